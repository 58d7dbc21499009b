using PocketSiege.Desktop.Replays;
using PocketSiege.Game;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Bench;

/// <summary>
/// Random input through the window's own input path, from the logo through the menu into matches and back: taps on
/// every button it sees, taps on what the camera shows, taps, drags and pinches anywhere, the wheel, keys, window
/// resizes, focus loss and odd frame times. Checks the invariants after every frame and keeps the first failure as
/// a replay file.
/// </summary>
static class MonkeyBench
{
    public static int Run(string[] args)
    {
        int events = 10000, seed = 1;
        if (Harness.Unknown(args, "--events", "--seed") is { } bad) { Console.Error.WriteLine($"monkey: unknown option '{bad}'"); return 2; }
        if (!Harness.Number(args, "--events", ref events, 1, out var e1) || !Harness.Number(args, "--seed", ref seed, 0, out e1))
        {
            Console.Error.WriteLine($"monkey: {e1}");
            return 2;
        }

        var h = new Harness();
        string first = Scenes.Catalog().FirstScene ?? MenuScene.Name;
        var file = new MemoryStream();
        var writer = new ReplayWriter(file, PlaySession.HeaderFor(first, seed), ownsStream: false);
        using var session = new PlaySession(seed, record: writer, randomOptions: RandomInputOptions.Everything);
        session.Attach(h.Host);
        h.Host.Load(first);
        var invariants = new Invariants(h);
        long frames = 0;
        string? saved = null;
        var perScene = new Dictionary<string, long>(StringComparer.Ordinal);
        int matches = 0;
        string? last = null;
        while (true)
        {
            session.Next(h.World, h.Frame);
            if (session.Actions > events) break;
            int before = h.Exceptions;
            h.Step();
            frames++;
            var scene = h.World.SceneName ?? "";
            perScene[scene] = perScene.GetValueOrDefault(scene) + 1;
            if (scene != last && scene == Vocabulary.Scenes.Game) matches++;
            last = scene;
            bool held = invariants.Check();
            if ((!held || h.Exceptions != before) && saved == null) saved = Save(writer, h.World, seed);
        }
        if (saved != null)
        {
            Console.Error.WriteLine($"monkey: the first failure ({invariants.First ?? "an exception"}) is kept in {saved}");
            Console.Error.WriteLine($"  watch it: dotnet run --project src/desktop -- --replay {saved}");
        }
        Console.Error.WriteLine($"monkey: frames by scene: {string.Join(", ", perScene.Select(kv => $"{kv.Key}={kv.Value}"))}; matches begun: {matches}; quits asked: {h.Quits}");
        Console.WriteLine($"monkey events={events} frames={frames} exceptions={h.Exceptions} invariant_failures={invariants.Failures} seed={seed}");
        return h.Exceptions == 0 && invariants.Failures == 0 ? 0 : 1;
    }

    static string Save(ReplayWriter writer, World world, int seed)
    {
        var path = Path.GetFullPath($"monkey-seed{seed}.replay");
        try
        {
            using var f = File.Create(path);
            writer.CopyTo(f, StateHash.Of(world));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"monkey: could not keep the failure as {path}: {ex.Message}");
        }
        return path;
    }
}
