using System.Diagnostics;
using System.Globalization;
using PocketSiege.Desktop;
using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Replays;
using PocketSiege.Platform;

namespace PocketSiege.Bench;

/// <summary>
/// Saving and continuing a long match: the scripted player plays M game minutes against hard at game speed 3 and
/// the run is saved as the command line's --save does; then the save is brought back three times, and what a write
/// of the save file costs is measured: the frame's part (the state's hash, its time and the bytes it allocates) and
/// the write itself, done on another thread in play. One line each.
/// </summary>
static class SaveBench
{
    public static int Run(string[] args)
    {
        double minutes = 20;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--minutes" && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out minutes)) i++;
        var dir = Directory.CreateTempSubdirectory("pocketsiege-bench-").FullName;
        try
        {
            var path = Path.Combine(dir, "bench.save");
            // at game speed 3 a game minute is 20 s of frames; the logo and the menu come first
            int frames = (int)(minutes * 20 * 60) + 600;
            var quiet = Console.Out;
            Console.SetOut(TextWriter.Null);
            int code = PocketSiege.Desktop.Program.Run(new[] { "--headless", "--autoplay", "hard", "--seed", "7", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--save", path });
            Console.SetOut(quiet);
            if (code != 0) return code;
            var saved = SaveFile.Read(path);
            MatchRestore? last = null;
            for (int run = 0; run < 3; run++)
            {
                last?.Dispose();
                last = new MatchRestore(PocketSiege.Desktop.Program.Catalog(), saved, new DesktopDevice(() => { }), new DesktopAudio(silent: true));
                while (!last.Step(4096)) { }
                double game = last.Host.World.Time.Now;
                Console.WriteLine(FormattableString.Invariant(
                    $"restore game_min={game / 60:0.0} frames={saved.Frames} bytes={saved.Bytes.Length} restore_s={last.Seconds:0.00} speedup={game / last.Seconds:0} matched={last.Matched}"));
            }
            var world = last!.Host.World;
            StateHash.Of(world); // the first hash of a type compiles its plan
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            const int n = 20;
            for (int i = 0; i < n; i++) StateHash.Of(world);
            double hashMs = sw.Elapsed.TotalMilliseconds / n;
            long hashBytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / n;
            sw.Restart();
            for (int i = 0; i < n; i++) SaveFile.Write(path, saved.Body, saved.Frames, saved.Hash);
            double writeMs = sw.Elapsed.TotalMilliseconds / n;
            Console.WriteLine(FormattableString.Invariant(
                $"checkpoint objects={world.AllObjects.Count} frame_ms={hashMs:0.00} hash_bytes={hashBytes} write_ms={writeMs:0.0} (every {MatchKeeper.CheckpointSeconds:0} s of play; the write on another thread)"));
            last.Dispose();
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
