/*
 * Runs the benchmark named by the first argument and hands it the arguments after that name. The
 * number its Run returns becomes the exit code of the process, so a script can tell a failed run
 * from a good one. A missing name counts as an empty one and, like an unknown name, ends with code
 * 2 and a hint on standard error.
 */
using PocketSiege.Bench;

// Benchmarks: each prints its figures, one line per measurement.
switch (args.Length > 0 ? args[0] : "")
{
    case "agents": return AgentsBench.Run(args[1..]);
    case "render": return RenderBench.Run(args[1..]);
    case "battle": return BattleBench.Run(args[1..]);
    case "match": return MatchBench.Run(args[1..]);
    case "sweep": return SweepBench.Run(args[1..]);
    case "sweep-match": return SweepBench.RunChild(args[1..]);
    case "monkey": return MonkeyBench.Run(args[1..]);
    case "soak": return SoakBench.Run(args[1..]);
    case "trips": return TripsBench.Run(args[1..]);
    case "save": return SaveBench.Run(args[1..]);
    case "net": return NetBench.Run(args[1..]);
    case "--help" or "-h":
        Console.WriteLine("usage: dotnet run -c Release --project bench -- agents [N ...] | render | battle [N ...] [--rows R] [--blocks B] | match [LEVEL ...] [--seed S] | sweep [--seeds N] [--jobs J] [--difficulty D ...] [--player scripted|passive] [--minutes M] [--csv FILE] | monkey [--events N] [--seed S] | soak [--minutes M] [--seed S] | trips [--count N] | save [--minutes M]");
        return 0;
    default:
        Console.Error.WriteLine($"unknown benchmark '{(args.Length > 0 ? args[0] : "")}'; try agents, render, battle, match, sweep, monkey, soak, trips or save");
        return 2;
}
