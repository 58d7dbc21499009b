/*
 * Run starts a match from the menu, brings it to 3x, then lets RandomInput fill each frame before
 * the Harness steps it, until the world's clock reaches the end. Memory and objects are read once
 * after ten minutes and again after the loop. The exit code is 0 only if no exception was counted
 * and the match was never left; the growth is printed for the reader to judge.
 */
using System.Diagnostics;
using PocketSiege.Desktop.Replays;
using PocketSiege.Game;

namespace PocketSiege.Bench;

/// <summary>
/// One long match at 3x with random orders through the window's input path (taps on units, the map and the match's
/// own buttons; never pause, speed or leave), for M game minutes. Measures exceptions, managed memory and the
/// number of objects at minute 10 and at the end.
/// </summary>
static class SoakBench
{
    /// <summary>
    /// Handed to RandomInput as the buttons to avoid: a tap on one of them could pause the match,
    /// change its speed or end it. Names are compared exactly, case included.
    /// </summary>
    static readonly HashSet<string> StayInTheMatch = new(StringComparer.Ordinal)
    {
        Vocabulary.Widgets.PauseButton, Vocabulary.Widgets.SpeedButton, Vocabulary.Widgets.MenuButton,
        Vocabulary.Widgets.EndMenuButton, Vocabulary.Widgets.ResumeButton, Vocabulary.Widgets.QuitButton,
    };

    public static int Run(string[] args)
    {
        int minutes = 120, seed = 1;
        if (Harness.Unknown(args, "--minutes", "--seed") is { } bad) { Console.Error.WriteLine($"soak: unknown option '{bad}'"); return 2; }
        // At least 11 minutes, so that the reading at minute 10 falls before the end.
        if (!Harness.Number(args, "--minutes", ref minutes, 11, out var error) || !Harness.Number(args, "--seed", ref seed, 0, out error))
        {
            Console.Error.WriteLine($"soak: {error}");
            return 2;
        }

        var wall = Stopwatch.StartNew();
        // Brings any seed into 0 to 59: seed 61 gives second 1.
        var h = new Harness(second: seed % 60);
        h.Host.Load(Vocabulary.Scenes.Menu);
        h.Idle(5);
        bool started = h.ClickUntil(Vocabulary.Widgets.PlayButton, () => h.World.SceneName == Vocabulary.Scenes.Game);
        h.Idle(10);
        // The && chain stops at the first click that fails. The info panel has to be gone before
        // the speed button is clicked twice, and the next check confirms that this really gave 3x.
        started = started && h.ClickUntil(Vocabulary.Widgets.InfoOkButton, () => h.ButtonNamed(Vocabulary.Widgets.InfoOkButton) == null) &&
                  h.Click(Vocabulary.Widgets.SpeedButton) && h.Click(Vocabulary.Widgets.SpeedButton);
        if (!started || h.World.Time.TimeScale != 3f)
        {
            Console.Error.WriteLine($"soak: could not start a match at 3x (in '{h.World.SceneName}', time scale {h.World.Time.TimeScale})");
            return 1;
        }

        var orders = new RandomInput(seed, new RandomInputOptions { Keys = false, AvoidButtons = StayInTheMatch });
        double start = h.World.Time.Now;
        // Both marks count from the match's own start: with start = 12, they are 612 and, for 120
        // minutes, 7212.
        double tenMinutes = start + 600, end = start + minutes * 60.0;
        long kib10 = 0, kibEnd;
        int objects10 = 0, left = 0;
        bool measured10 = false;
        while (h.World.Time.Now < end)
        {
            orders.Next(h.World, h.Frame);
            h.Step();
            // Leaving the match ends the run early. The end figures are still taken and printed,
            // but the exit code becomes 1.
            if (h.World.SceneName != Vocabulary.Scenes.Game) { left++; break; }
            // The flag keeps this to the first frame at or past the mark. If the match is left
            // earlier, both figures print as 0.
            if (!measured10 && h.World.Time.Now >= tenMinutes)
            {
                measured10 = true;
                kib10 = Harness.ManagedKiB();
                objects10 = h.World.AllObjects.Count;
            }
        }
        kibEnd = Harness.ManagedKiB();
        int objectsEnd = h.World.AllObjects.Count;
        if (left > 0) Console.Error.WriteLine($"soak: the match was left at {(h.World.Time.Now - start) / 60:0.0} game minutes, for '{h.World.SceneName}' (last button: {h.Host.LastButton})");
        Console.WriteLine(FormattableString.Invariant(
            $"soak game_minutes={(h.World.Time.Now - start) / 60:0} exceptions={h.Exceptions} managed_kib_10min={kib10} managed_kib_end={kibEnd} objects_10min={objects10} objects_end={objectsEnd} wall_s={wall.Elapsed.TotalSeconds:0}"));
        return h.Exceptions == 0 && left == 0 ? 0 : 1;
    }
}
