/*
 * Plays a batch of matches in child processes and reduces their figures to one summary line per
 * difficulty. Run checks the options, lists every difficulty and seed pair, and starts worker
 * threads that claim pairs through a shared counter. For each pair PlayInChild starts this same
 * program again with the child command; RunChild plays the match there and prints one line, which
 * the parent parses into a Row. Rows land in an array at the index of their pair, and once all
 * workers have joined, Summary and WriteCsv read it. The child's print order and the parent's
 * parse order must change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace PocketSiege.Bench;

/// <summary>
/// Whole matches over many seeds, several at a time: every chosen difficulty over seeds 1..N, each match in a
/// process of its own (so no match can touch another's world), J processes at once. A match's figures depend only
/// on its difficulty, player and seed, so any number of jobs gives the same lines as one. Prints one line per
/// difficulty; <c>--csv FILE</c> also writes one row per match.
/// </summary>
static class SweepBench
{
    static readonly string[] Levels = { "sandbox", "easy", "medium", "hard", "warlord" };

    const string Usage = "sweep [--seeds N] [--jobs J] [--difficulty D ...] [--player scripted|novice|passive] [--minutes M] [--csv FILE]";

    public static int Run(string[] args)
    {
        // By default at most six matches run at once, fewer on a machine with fewer processors.
        int seeds = 20, jobs = Math.Min(6, Environment.ProcessorCount), minutes = 40;
        string player = "scripted";
        string? csv = null;
        var levels = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a is "--seeds" or "--jobs" or "--minutes")
            {
                // A missing value, a non-number, zero and a negative number all end here, before
                // any match has started.
                if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < 1)
                    return Fail($"{a} needs a whole number of at least 1");
                if (a == "--seeds") seeds = v; else if (a == "--jobs") jobs = v; else minutes = v;
                i++;
            }
            else if (a == "--difficulty")
            {
                // one or more names after it
                int before = levels.Count;
                while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) levels.Add(args[++i]);
                // Comparing with the count from before this option catches an empty --difficulty
                // even when an earlier one supplied names.
                if (levels.Count == before) return Fail("--difficulty needs a name: " + string.Join(", ", Levels));
            }
            else if (a is "--player" or "--csv")
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return Fail($"{a} needs a value");
                if (a == "--player") player = args[++i]; else csv = args[++i];
            }
            else return Fail($"unknown option '{a}'");
        }
        foreach (var l in levels)
            if (Array.IndexOf(Levels, l) < 0) return Fail($"unknown difficulty '{l}'; try {string.Join(", ", Levels)}");
        if (player is not ("scripted" or "novice" or "passive")) return Fail($"unknown player '{player}'; try scripted, novice or passive");
        if (levels.Count == 0) levels.AddRange(Levels);
        // A repeated name would otherwise be played twice and summed up twice, since the summaries
        // select rows by difficulty name.
        levels = levels.Distinct().ToList();

        // The list is ordered by difficulty and then seed, and rows keep these indices, so the CSV
        // order does not depend on which match finishes first.
        var work = new List<(string level, int seed)>();
        foreach (var l in levels)
            for (int s = 1; s <= seeds; s++) work.Add((l, s));

        var clock = Stopwatch.StartNew();
        // Each index is claimed by a single worker, so the slots are written without a lock; a
        // slot left null marks a failed match.
        var rows = new Row?[work.Count];
        // Interlocked.Increment returns the new value, so starting at -1 makes the first claim
        // index 0.
        int next = -1, failed = 0;
        // There are never more threads than matches: one difficulty with 3 seeds and 6 jobs gives
        // 3 workers, and the total line then reports jobs=3.
        var workers = new Thread[Math.Min(jobs, work.Count)];
        for (int w = 0; w < workers.Length; w++)
        {
            workers[w] = new Thread(() =>
            {
                for (int k; (k = Interlocked.Increment(ref next)) < work.Count;)
                {
                    // This blocks the worker until its child has ended, which is what holds the
                    // number of running matches to the number of workers.
                    rows[k] = PlayInChild(player, work[k].level, work[k].seed, minutes, out var error);
                    if (rows[k] == null)
                    {
                        Interlocked.Increment(ref failed);
                        lock (rows) Console.Error.WriteLine($"sweep: {work[k].level} seed {work[k].seed}: {error}");
                    }
                }
            });
            workers[w].Start();
        }
        // The rows and the failure count are complete only after every worker has ended, so
        // nothing below may move above this.
        foreach (var w in workers) w.Join();

        foreach (var l in levels)
        {
            // Failed matches are left out of the figures, and a difficulty with no finished match
            // gets no line.
            var of = rows.Where(r => r != null && r.Difficulty == l).Select(r => r!).ToList();
            if (of.Count > 0) Console.WriteLine(Summary(player, l, of));
        }
        // This wall_s is the time elapsed for the whole sweep, while a difficulty's wall_s adds up
        // its matches' own times, so with several jobs the sums can exceed it.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sweep total matches={rows.Count(r => r != null)} failed={failed} jobs={workers.Length} wall_s={clock.Elapsed.TotalSeconds:0.0}"));
        if (csv != null && !WriteCsv(csv, rows.Where(r => r != null).Select(r => r!))) return 1;
        return failed > 0 ? 1 : 0;
    }

    /// <summary>
    /// Exit code 2 marks bad usage; 1 is kept for failed matches or an unwritable CSV.
    /// </summary>
    static int Fail(string message)
    {
        Console.Error.WriteLine($"sweep: {message}\nusage: {Usage}");
        return 2;
    }

    /// <summary>One match's figures, as its process printed them.</summary>
    sealed record Row(string Player, string Difficulty, int Seed, string Result, double GameMinutes, double? FirstAttack,
        int PlayerLosses, int OpponentLosses, int HookFailures, double WallSeconds, int AttackWaves, double IdleTail);

    // ---------------------------------------------------------------- one match, in its own process

    const string ChildCommand = "sweep-match";

    /// <summary>The child's side: plays one match and prints its one line of figures.</summary>
    public static int RunChild(string[] args)
    {
        if (args.Length != 4 || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)
            || !int.TryParse(args[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int minutes))
        {
            Console.Error.WriteLine($"usage: {ChildCommand} PLAYER DIFFICULTY SEED MINUTES");
            return 2;
        }
        var m = MatchBench.PlayMatch(args[0], args[1], seed, minutes);
        // The line is the command name and nine figures, split at spaces by the parent, so no
        // figure may contain a space. R keeps doubles exact through the text, and "none" stands
        // for a match without a first attack.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{ChildCommand} {m.Result} {m.GameMinutes:R} {(m.FirstAttackMinutes is double f ? f.ToString("R", CultureInfo.InvariantCulture) : "none")} " +
            $"{m.PlayerLosses:0} {m.OpponentLosses:0} {m.HookFailures} {m.WallSeconds:R} {m.AttackWaves} {m.IdleTailMinutes:R}"));
        return 0;
    }

    /// <summary>
    /// Returns null with the reason in error when the match gave no usable line; otherwise error is
    /// empty.
    /// </summary>
    static Row? PlayInChild(string player, string level, int seed, int minutes, out string error)
    {
        // Redirecting the streams requires UseShellExecute to be false.
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // this same program, run again: through the dotnet host when that is how it was started
        string self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        // The dotnet host needs the assembly's path as its first argument, ahead of the child
        // command.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(SweepBench).Assembly.Location);
        foreach (var a in new[] { ChildCommand, player, level, seed.ToString(CultureInfo.InvariantCulture), minutes.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start);
            if (p == null) { error = "could not start a match process"; return null; }
            // Standard error is drained in the background while standard output is read; otherwise
            // a child that filled the error pipe would block, and the parent would wait for it
            // forever.
            var errors = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            // Other output from the child is ignored, and the last matching line wins; Trim also
            // drops a carriage return left by the split.
            var line = output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith(ChildCommand + " ", StringComparison.Ordinal));
            var f = line?.Split(' ');
            // Ten fields are the command name in f[0] and the nine figures after it.
            if (p.ExitCode != 0 || f == null || f.Length != 10)
            {
                error = $"exit code {p.ExitCode}: {errors.Result.Trim()}";
                return null;
            }
            error = "";
            var inv = CultureInfo.InvariantCulture;
            return new Row(player, level, seed, f[1], double.Parse(f[2], inv), f[3] == "none" ? null : double.Parse(f[3], inv),
                int.Parse(f[4], inv), int.Parse(f[5], inv), int.Parse(f[6], inv), double.Parse(f[7], inv), int.Parse(f[8], inv),
                double.Parse(f[9], inv));
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or FormatException or IOException)
        {
            error = ex.Message;
            return null;
        }
    }

    // ---------------------------------------------------------------- figures

    static string Summary(string player, string level, List<Row> of)
    {
        var minutes = of.Select(r => r.GameMinutes).ToList();
        // a match without an attack counts as attacked later than any that had one
        var attacks = of.Select(r => r.FirstAttack ?? double.PositiveInfinity).ToList();
        var losses = of.Select(r => (double)r.PlayerLosses).ToList();
        var waves = of.Select(r => (double)r.AttackWaves).ToList();
        var tails = of.Select(r => r.IdleTail).ToList();
        int hooks = of.Sum(r => r.HookFailures);
        var sb = new StringBuilder("sweep ");
        // The player is named only when it is not the default one.
        if (player != "scripted") sb.Append("player=").Append(player).Append(' ');
        sb.Append(string.Create(CultureInfo.InvariantCulture,
            $"difficulty={level} matches={of.Count} wins={of.Count(r => r.Result == "win")} losses={of.Count(r => r.Result == "lose")} " +
            $"undecided={of.Count(r => r.Result == "none")} minutes_p10={Figure(Percentile(minutes, 0.1))} " +
            $"minutes_median={Figure(Percentile(minutes, 0.5))} minutes_p90={Figure(Percentile(minutes, 0.9))} " +
            $"first_attack_median={Figure(Percentile(attacks, 0.5))} attack_waves_median={Figure(Percentile(waves, 0.5))} " +
            $"idle_tail_min_median={Figure(Percentile(tails, 0.5))} player_losses_median={Figure(Percentile(losses, 0.5))} " +
            $"wall_s={of.Sum(r => r.WallSeconds):0.0}"));
        if (hooks > 0) sb.Append(" hook_failures=").Append(hooks);
        return sb.ToString();
    }

    /// <summary>The value below which this share of the values lie, straight between the two nearest ranks.</summary>
    public static double Percentile(IReadOnlyList<double> values, double share)
    {
        // NaN is shown as "-" by Figure.
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        // The rank is fractional: for 10, 20, 30, 40 and share 0.9 it is 2.7, so the result lies
        // between ranks 2 and 3, at 30 + 10 * 0.7 = 37.
        double at = share * (sorted.Length - 1);
        int lo = (int)Math.Floor(at), hi = (int)Math.Ceiling(at);
        // The equality test also covers two infinite neighbours, whose difference would be NaN.
        if (lo == hi || sorted[lo] == sorted[hi]) return sorted[lo];
        // With one match attacked at minute 5 and one never attacked, the median rank 0.5 falls
        // between 5 and infinity, and the figure reads "none".
        if (double.IsPositiveInfinity(sorted[hi])) return double.PositiveInfinity;
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }

    static string Figure(double v) =>
        double.IsPositiveInfinity(v) ? "none" : double.IsNaN(v) ? "-" : v.ToString("0.0", CultureInfo.InvariantCulture);

    static bool WriteCsv(string path, IEnumerable<Row> rows)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("player,difficulty,seed,result,game_minutes,first_attack_minutes,attack_waves,idle_tail_minutes,player_losses,opponent_losses,hook_failures,wall_s\n");
        // The values follow the header's order, which differs from the Row's, and are written
        // unquoted, so none may hold a comma. A match without an attack leaves its first attack
        // column empty.
        foreach (var r in rows)
            sb.Append(string.Create(inv,
                $"{r.Player},{r.Difficulty},{r.Seed},{r.Result},{r.GameMinutes:0.00},{(r.FirstAttack is double f ? f.ToString("0.00", inv) : "")},{r.AttackWaves},{r.IdleTail:0.00}," +
                $"{r.PlayerLosses},{r.OpponentLosses},{r.HookFailures},{r.WallSeconds:0.00}\n"));
        try
        {
            File.WriteAllText(path, sb.ToString());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The summaries are already printed by now, so a failed write loses only the CSV and
            // turns the exit code to 1.
            Console.Error.WriteLine($"sweep: could not write {path}: {ex.Message}");
            return false;
        }
    }
}
