using PocketSiege.Bench;

// Benchmarks: each prints its figures, one line per measurement.
switch (args.Length > 0 ? args[0] : "")
{
    case "agents": return AgentsBench.Run(args[1..]);
    case "render": return RenderBench.Run(args[1..]);
    case "battle": return BattleBench.Run(args[1..]);
    case "match": return MatchBench.Run(args[1..]);
    case "--help" or "-h":
        Console.WriteLine("usage: dotnet run -c Release --project bench -- agents|render|battle|match");
        return 0;
    default:
        Console.Error.WriteLine($"unknown benchmark '{(args.Length > 0 ? args[0] : "")}'; try agents, render, battle or match");
        return 2;
}
