/*
 * Prints a notice to standard error and returns 1, whatever the arguments.
 */
namespace PocketSiege.Bench;

/// <summary>Navigation at scale.</summary>
static class AgentsBench
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("agents benchmark not built yet");
        return 1;
    }
}
