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
/// the write itself, done on another thread in play; and the same match played in a window drawing 300 frames a
/// second, which records the same steps. One line each.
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
            // the same match played in a window that draws 300 frames a second: the window steps it a sixtieth at a
            // time, so the recording is the same, frame for frame
            var drawn = DrawnAt(300, frames);
            Console.WriteLine(FormattableString.Invariant(
                $"drawn fps=300 frames={drawn.Frames} bytes={drawn.Bytes.Length} same_recording={drawn.Bytes.AsSpan().SequenceEqual(saved.Bytes)}"));
            MatchRestore? last = null;
            for (int run = 0; run < 3; run++)
            {
                last?.Dispose();
                last = new MatchRestore(PocketSiege.Desktop.Program.Catalog(), saved, new DesktopDevice(() => { }), new DesktopAudio(silent: true));
                while (!last.Step(4096)) { }
                double game = last.Host.World.Time.Now;
                Console.WriteLine(FormattableString.Invariant(
                    $"restore game_min={game / 60:0.0} frames={saved.Frames} bytes={saved.Bytes.Length} bytes_per_min_played={saved.Bytes.Length / Math.Max(saved.RealSeconds / 60, 1e-9):0} restore_s={last.Seconds:0.00} speedup={game / last.Seconds:0} matched={last.Matched}"));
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

    /// <summary>
    /// The scripted player's match as the command line's --save plays it (hard, seed 7, game speed 3), stepped by the
    /// window's clock for drawn frames of 1/<paramref name="fps"/> s until it has run <paramref name="steps"/> steps.
    /// </summary>
    static SavedRecording DrawnAt(int fps, long steps)
    {
        var catalog = PocketSiege.Desktop.Program.Catalog();
        var scene = catalog.FirstScene!;
        var file = new MemoryStream();
        var writer = new ReplayWriter(file, PlaySession.HeaderFor(scene, 7, autoplay: true), ownsStream: false);
        using var audio = new DesktopAudio(silent: true);
        using var session = new PlaySession(record: writer, clockSeed: 7)
        {
            // the match begun from the menu is recorded from its start, built anew, as the command line does
            Catalog = catalog, Player = w => PocketSiege.Game.ScriptedPlayer.Install(w, 7, "hard", gameSpeed: 3).Owner,
        };
        var host = new DesktopHost(catalog, new DesktopDevice(() => { }), audio);
        session.Attach(host);
        host.Begin(scene, null);
        session.AfterLoad(host.World, PocketSiege.Game.ScriptedPlayer.Install(host.World, 7, "hard", gameSpeed: 3).Owner);
        var clock = new FixedSteps();
        var window = new InputFrame { Width = 1280, Height = 720, Focused = true };
        long ran = 0;
        while (ran < steps)
        {
            window.BeginFrame();
            window.RealSeconds = 1f / fps;
            int due = (int)Math.Min(clock.Take(window), steps - ran);
            for (int i = 0; i < due; i++)
            {
                host.Frame(clock.Next());
                host = session.AfterFrame(host);
                ran++;
            }
        }
        session.Finish();
        return SaveFile.Check(file.ToArray());
    }
}
