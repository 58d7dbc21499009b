namespace PocketSiege.Bench;

/// <summary>Frame cost of drawing a busy view in a real window.</summary>
static class RenderBench
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("render benchmark not built yet");
        return 1;
    }
}
