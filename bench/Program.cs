// Benchmarks: each prints its figures, one line per measurement.
if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine("usage: dotnet run -c Release --project bench -- agents");
    return args.Length == 0 ? 2 : 0;
}
Console.Error.WriteLine($"unknown benchmark '{args[0]}'");
return 2;
