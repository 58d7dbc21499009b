using System.Diagnostics;
using PocketSiege.Game;

namespace PocketSiege.Bench;

/// <summary>
/// The scripted player plays against hard at 3x through the window's input path for M game minutes of matches:
/// from the menu into a match, and when a match is decided, the end panel's Main menu and a new match, as a
/// player would. Only time in a match counts. Exceptions, managed memory and the number of objects are measured as
/// a new match begins, the first time from minute 10 on and again once M minutes are played: the same moment of
/// a match each time, so what grows between the two is what the game kept, not a bigger army.
/// </summary>
static class SoakBench
{
    const int MaxFramesOutsideAMatch = 60 * 60;

    // a match that goes on this long past the M minutes is measured where it stands
    const double MaxOvertimeSeconds = 30 * 60;

    public static int Run(string[] args)
    {
        int minutes = 120, seed = 1;
        if (Harness.Unknown(args, "--minutes", "--seed") is { } bad) { Console.Error.WriteLine($"soak: unknown option '{bad}'"); return 2; }
        if (!Harness.Number(args, "--minutes", ref minutes, 11, out var error) || !Harness.Number(args, "--seed", ref seed, 0, out error))
        {
            Console.Error.WriteLine($"soak: {error}");
            return 2;
        }

        var wall = Stopwatch.StartNew();
        var h = new Harness(second: seed % 60);
        h.Host.Load(Vocabulary.Scenes.Menu);
        // hard: the longest matches, with the most units on the map
        var player = ScriptedPlayer.Install(h.World, seed, "hard", gameSpeed: 3);

        double played = 0, end = minutes * 60.0;
        long kib10 = -1, kibEnd = -1;
        int objects10 = 0, objectsEnd = 0, matches = 0, outside = 0, wins = 0, losses = 0;
        bool inMatch = false, stuck = false;
        while (kibEnd < 0)
        {
            h.Idle(1);
            bool match = h.World.SceneName == Vocabulary.Scenes.Game;
            if (match && !inMatch)
            {
                matches++;
                if (kib10 < 0 && played >= 600) (kib10, objects10) = (Harness.ManagedKiB(), h.World.AllObjects.Count);
                else if (played >= end) (kibEnd, objectsEnd) = (Harness.ManagedKiB(), h.World.AllObjects.Count);
            }
            inMatch = match;
            if (match && !player.MatchOver)
            {
                played += h.World.Time.FrameTime;
                outside = 0;
                if (played >= end + MaxOvertimeSeconds)
                {
                    Console.Error.WriteLine("soak: the last match went on too long; measured in the middle of it");
                    (kibEnd, objectsEnd) = (Harness.ManagedKiB(), h.World.AllObjects.Count);
                }
                continue;
            }
            if (++outside > MaxFramesOutsideAMatch)
            {
                Console.Error.WriteLine($"soak: no match going for a minute, in '{h.World.SceneName}' (last button: {h.Host.LastButton}; the player: {player.Doing})");
                stuck = true;
                (kibEnd, objectsEnd) = (Harness.ManagedKiB(), h.World.AllObjects.Count);
            }
            // the end panel stays up two seconds, then Main menu
            if (!match) continue;
            if (outside == 120) { if (MatchBench.Result(h.World) == "win") wins++; else losses++; }
            if (outside > 120) h.Click(Vocabulary.Widgets.EndMenuButton);
        }
        Console.Error.WriteLine($"soak: {matches} matches begun, {wins} won, {losses} lost");
        Console.WriteLine(FormattableString.Invariant(
            $"soak game_minutes={played / 60:0} exceptions={h.Exceptions} managed_kib_10min={Math.Max(0, kib10)} managed_kib_end={kibEnd} objects_10min={objects10} objects_end={objectsEnd} wall_s={wall.Elapsed.TotalSeconds:0}"));
        return h.Exceptions == 0 && !stuck && played >= end ? 0 : 1;
    }
}
