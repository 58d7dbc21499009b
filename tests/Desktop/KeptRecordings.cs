using PocketSiege.Desktop;
using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Replays;
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Desktop;

/// <summary>
/// The recordings kept in tests/recordings from the build that still recorded the hand's input (the scripted player
/// on each difficulty, seeded random input, a person's match through the mouse and keys), and the outcome line each
/// of them played to when it was made: who won, the game minutes, the kills on each side and the recording's count of
/// the scripted player's actions. Later builds convert them and must reach the same outcome.
/// </summary>
public static class KeptRecordings
{
    public static string Folder
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                var f = Path.Combine(d.FullName, "tests", "recordings");
                if (Directory.Exists(f)) return f;
            }
            throw new DirectoryNotFoundException("tests/recordings");
        }
    }

    public static readonly string[] Names =
    {
        "autoplay-sandbox", "autoplay-easy", "autoplay-medium", "autoplay-hard", "autoplay-warlord", "random-6", "person-easy",
    };

    /// <summary>The recording's bytes (kept gzipped).</summary>
    public static byte[] Read(string name)
    {
        using var gz = new System.IO.Compression.GZipStream(File.OpenRead(Path.Combine(Folder, name + ".psreplay.gz")),
            System.IO.Compression.CompressionMode.Decompress);
        var m = new MemoryStream();
        gz.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>The outcome line kept for a recording.</summary>
    public static string KeptOutcome(string name) =>
        File.ReadAllLines(Path.Combine(Folder, "outcomes.txt")).Single(l => l.StartsWith(name + ":", StringComparison.Ordinal))[(name.Length + 2)..];

    /// <summary>How the match a world plays stands: the winner so far, game minutes, kills on each side.</summary>
    public static string Outcome(World world)
    {
        var stats = world.Find(Vocabulary.Objects.Scripts)?.Get<allStatistic>();
        var text = stats?.endGamePanelText?.Text ?? "";
        string winner = text == "YOU WINN" ? "player" : text == "YOU LOSE" ? "opponent" : "none";
        return FormattableString.Invariant(
            $"winner={winner} minutes={world.Time.Now / 60f:0.00} kills={stats?.kils1 ?? 0:0}/{stats?.kils2 ?? 0:0}");
    }

    static DesktopHost NewHost() => new(PocketSiege.Desktop.Program.Catalog(), new DesktopDevice(() => { }), new DesktopAudio(silent: true));

    /// <summary>Seeded random input from the menu, with every odd input on, as a recording.</summary>
    public static byte[] RecordRandom(int seed, int frames)
    {
        var file = new MemoryStream();
        using (var session = new PlaySession(seed, record: new ReplayWriter(file, PlaySession.HeaderFor(MenuScene.Name, seed), ownsStream: false),
                   randomOptions: RandomInputOptions.Everything))
        {
            var host = NewHost();
            session.Attach(host);
            host.Load(MenuScene.Name);
            session.AfterLoad(host.World, null);
            var f = new InputFrame();
            for (int i = 0; i < frames && session.Next(host.World, f); i++) host.Frame(f);
            session.Finish();
        }
        return file.ToArray();
    }

    /// <summary>
    /// A person's easy match at the window, as the menu starts it: the mouse and keys pick the city centre, recruit
    /// villagers, send one to a tree, drag the view, right-click the army somewhere, speed the game up and pause.
    /// </summary>
    public static byte[] RecordPerson()
    {
        var setup = new MatchSetup(1, false, 1, 2);
        var file = new MemoryStream();
        var writer = new ReplayWriter(file, new ReplayHeader(GameScene.Name, ReplayHeader.Person, -1, setup), ownsStream: false);
        var host = NewHost();
        host.Begin(GameScene.Name, setup);
        host.Record(writer);
        var hand = new DeskHand(host);
        hand.Wait(60);
        hand.Key(Key.H); // the city centre
        hand.Wait(10);
        var buy = host.World.AllObjects.Select(o => o.Get<Button>()).Where(b => b is { IsActive: true } && b.Owner.Name.Contains("uy")).ToList();
        for (int i = 0; i < 3 && buy.Count > 0; i++)
        {
            hand.Click(buy[0]!.Rect.Center);
            hand.Wait(20);
        }
        hand.Wait(600);
        hand.Key(Key.Period); // an idle villager
        hand.Wait(10);
        var cam = host.World.MainCamera!;
        var villager = host.World.AllObjects.FirstOrDefault(o => o.Get<PlayerController>() is { villager: true, isSelected: true });
        if (villager != null)
        {
            var tree = host.World.AllObjects.Where(o => o.Tag == Vocabulary.Tags.Wood && o.Exists())
                .OrderBy(o => System.Numerics.Vector3.Distance(o.Position, villager.Position)).FirstOrDefault();
            if (tree != null) hand.Click(cam.WorldToScreen(tree.Position + new System.Numerics.Vector3(0, 1, 0)), right: true);
        }
        hand.Wait(300);
        hand.Drag(new(640, 360), new(540, 300), 20);
        hand.Wait(120);
        hand.Key(Key.A, Key.Control);
        hand.Click(new(700, 400), right: true);
        var speed = host.World.Find(Vocabulary.Widgets.SpeedButton)?.Get<Button>();
        if (speed != null) hand.Click(speed.Rect.Center);
        hand.Wait(2400);
        hand.Key(Key.Escape);
        hand.Wait(120);
        hand.Key(Key.Escape);
        hand.Wait(1200);
        writer.End(host.EndHash());
        return file.ToArray();
    }

    /// <summary>A hand on the window's mouse and keys: every frame a step of 1/60 s at 1280×720.</summary>
    sealed class DeskHand(DesktopHost host)
    {
        readonly InputFrame f = new() { RealSeconds = FixedSteps.Seconds, Mouse = new(640, 360) };

        void Frame()
        {
            host.Frame(f);
            f.BeginFrame();
        }

        public void Wait(int frames)
        {
            for (int i = 0; i < frames; i++) Frame();
        }

        public void Key(Key k, Key? held = null)
        {
            if (held is Key h) { f.SetKey(h, true); f.AddEdge(RawEdge.KeyEdge(h, true)); }
            f.SetKey(k, true);
            f.AddEdge(RawEdge.KeyEdge(k, true));
            Frame();
            f.SetKey(k, false);
            f.AddEdge(RawEdge.KeyEdge(k, false));
            if (held is Key h2) { f.SetKey(h2, false); f.AddEdge(RawEdge.KeyEdge(h2, false)); }
            Frame();
        }

        public void Click(System.Numerics.Vector2 at, bool right = false)
        {
            f.Mouse = at;
            Frame();
            if (right) f.RightButton = true; else f.LeftButton = true;
            f.AddEdge(right ? RawEdge.Right(true, at) : RawEdge.Mouse(true, at));
            Frame();
            f.LeftButton = f.RightButton = false;
            f.AddEdge(right ? RawEdge.Right(false, at) : RawEdge.Mouse(false, at));
            Frame();
        }

        public void Drag(System.Numerics.Vector2 from, System.Numerics.Vector2 to, int steps)
        {
            f.Mouse = from;
            f.LeftButton = true;
            f.AddEdge(RawEdge.Mouse(true, from));
            Frame();
            for (int i = 1; i <= steps; i++)
            {
                f.Mouse = System.Numerics.Vector2.Lerp(from, to, i / (float)steps);
                Frame();
            }
            f.LeftButton = false;
            f.AddEdge(RawEdge.Mouse(false, to));
            Frame();
        }
    }
}

public class KeptRecordingsMaker
{
    /// <summary>
    /// Makes the kept set again when PS_MAKE_RECORDINGS names the folder holding the scripted player's raw recordings
    /// (made with --headless --autoplay LEVEL --seed 5 --frames 9000 --record autoplay-LEVEL.psreplay): adds the random
    /// and the person's recordings, gzips them all and writes each one's outcome line as this build plays it.
    /// </summary>
    [Fact]
    public void Make_the_kept_recordings_when_asked()
    {
        var dir = Environment.GetEnvironmentVariable("PS_MAKE_RECORDINGS");
        if (string.IsNullOrEmpty(dir)) return;
        File.WriteAllBytes(Path.Combine(dir, "random-6.psreplay"), KeptRecordings.RecordRandom(6, 6000));
        File.WriteAllBytes(Path.Combine(dir, "person-easy.psreplay"), KeptRecordings.RecordPerson());
        var lines = new List<string>();
        foreach (var name in KeptRecordings.Names)
        {
            var raw = Path.Combine(dir, name + ".psreplay");
            var bytes = File.ReadAllBytes(raw);
            lines.Add($"{name}: {OutcomeOfV6(bytes)}");
            using (var gz = new System.IO.Compression.GZipStream(File.Create(raw + ".gz"), System.IO.Compression.CompressionLevel.SmallestSize))
                gz.Write(bytes);
            File.Delete(raw);
        }
        File.WriteAllLines(Path.Combine(dir, "outcomes.txt"), lines);
    }

    static string OutcomeOfV6(byte[] bytes)
    {
        var reader = new ReplayReader(new MemoryStream(bytes));
        var session = new PlaySession(replay: reader);
        var host = new DesktopHost(PocketSiege.Desktop.Program.Catalog(), new DesktopDevice(() => { }), new DesktopAudio(silent: true))
        {
            BeforeStep = session.ReplaysScriptedPlayer ? session.BeforeStep : null,
        };
        session.Attach(host);
        host.Begin(reader.Header.Scene, reader.Header.Setup);
        session.AfterLoad(host.World, null);
        var f = new InputFrame();
        int actions = 0;
        while (session.Next(host.World, f))
        {
            foreach (var a in reader.Actions)
                if (a.Kind is ScriptedActionKind.Press or ScriptedActionKind.Click) actions++;
            host.Frame(f);
        }
        string outcome = KeptRecordings.Outcome(host.World);
        var (line, matched) = session.Finish();
        Assert.True(matched, session.Mismatch);
        return $"{outcome} actions={actions} frames={reader.Frames} hash={reader.RecordedHash:x16}";
    }
}
