using PocketSiege.Desktop;
using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Input;
using PocketSiege.Desktop.Replays;
using PocketSiege.Game;

namespace PocketSiege.Tests.Desktop;

/// <summary>Watching a kept replay: the speeds, the jumps and the watcher's own view, through the window's viewer.</summary>
public class WatchTests(SavedMatchFixture saved) : IClassFixture<SavedMatchFixture>
{
    static InputFrame Window(float seconds = 1f / 60f) => new() { RealSeconds = seconds, Width = 1280, Height = 720, Focused = true };

    ReplayViewer Viewer() => Measured(new(Program.Catalog(), SaveFile.Check(saved.Bytes, "replay file"), "a match", new DesktopAudio(silent: true)));

    /// <summary>The viewer once its bar counts game time (it measures that on another thread as it opens).</summary>
    internal static ReplayViewer Measured(ReplayViewer v)
    {
        v.WaitUntilMeasured();
        Assert.True(v.Measured);
        return v;
    }

    static void Until(ReplayViewer v, Func<bool> done)
    {
        for (int i = 0; i < 100000 && !done(); i++) v.Update(Window());
        Assert.True(done());
    }

    [Fact]
    public void Played_at_any_speed_with_jumps_back_and_forth_the_replay_ends_where_it_was_recorded()
    {
        using var v = Viewer();
        v.Speed = 8;
        Until(v, () => v.Frame >= 300);
        v.Seek(2.0);  // back: from the start, out of sight
        Assert.True(v.Jumping >= 0f);
        Until(v, () => v.Jumping < 0f);
        Assert.Equal(120, v.Frame, 1.0);
        v.Speed = 3;  // not one of the four: unchanged
        Assert.Equal(8, v.Speed);
        v.Seek(v.Length + 100); // past the end: the end
        Until(v, () => v.Jumping < 0f);
        v.Update(Window());
        Assert.Equal(SaveFile.Check(saved.Bytes).Frames, v.Frame);
        Assert.True(v.Paused);
        Assert.Null(v.Failure);
        // the stand-in for the scripted player is part of the watched world until the end; its last state is the recording's
        var hands = v.Watched.World.Find(ReplayedPlayer.ObjectName);
        if (hands != null) v.Watched.World.DestroyNow(hands);
        Assert.Equal(SaveFile.Check(saved.Bytes).Hash, StateHash.Of(v.Watched.World));
    }

    [Fact]
    public void While_it_plays_ahead_its_line_stands_on_a_plate_over_the_replays_own_panels()
    {
        using var v = Viewer();
        v.Update(Window());
        var jumping = v.Controls.World.AllObjects.Single(o => o.Name == "watchJumping");
        Assert.False(jumping.ActiveInTree);
        v.Seek(v.Length);
        v.Update(Window());
        Assert.True(v.Jumping >= 0f);
        Assert.True(jumping.ActiveInTree);
        var plate = jumping.Get<Image>();
        Assert.NotNull(plate);
        Assert.True(plate!.Color.A >= 0.8f);
        var text = jumping.FindDescendant("text")!.Get<Label>()!;
        Assert.StartsWith("Playing ahead to the moment", text.Text);
        Assert.True(plate.Rect.Contains(text.Rect.Center) && text.Rect.Width <= plate.Rect.Width);
        Until(v, () => v.Jumping < 0f);
        v.Update(Window());
        Assert.False(jumping.ActiveInTree);
    }

    /// <summary>An easy match on the forest map begun and being recorded, as a person's.</summary>
    static (DesktopHost host, ReplayWriter writer, MemoryStream file) RecordedMatch()
    {
        var setup = new MatchSetup(1, false, 1, 2);
        var file = new MemoryStream();
        var writer = new ReplayWriter(file, new ReplayHeader(Vocabulary.Scenes.Game, ReplayHeader.Person, -1, setup), ownsStream: false);
        var host = new DesktopHost(Program.Catalog(), new DesktopDevice(() => { }), new DesktopAudio(silent: true));
        host.Begin(Vocabulary.Scenes.Game, setup);
        host.Record(writer);
        return (host, writer, file);
    }

    /// <summary>A match sped up to game speed 3 by two orders at its start, recorded for 900 steps.</summary>
    static SavedRecording FastMatch()
    {
        var (host, writer, file) = RecordedMatch();
        for (int i = 0; i < 900; i++)
        {
            if (i is 30 or 31) OrderBook.Of(host.World).Give(new Order(OrderKind.Speed));
            host.Frame(Window());
        }
        Assert.Equal(3f, host.World.Time.TimeScale);
        writer.End(host.EndHash());
        return SaveFile.Check(file.ToArray(), "replay file");
    }

    [Fact]
    public void The_bar_and_the_time_count_the_matchs_game_time_as_its_clock_does()
    {
        var fast = FastMatch();
        using var v = Measured(new(Program.Catalog(), fast, "a match", new DesktopAudio(silent: true)));
        double start = v.Watched.World.Time.Now;
        // played at game speed 3 for most of it: far more game time than seconds of play
        Assert.True(v.Length > fast.RealSeconds * 1.5, $"{v.Length} game s");
        v.Seek(v.Length / 2);
        Until(v, () => v.Jumping < 0f);
        Assert.InRange(v.Watched.World.Time.Now - start, v.Length / 2, v.Length / 2 + 0.1);
        Assert.Equal(v.Watched.World.Time.Now - start, v.Seconds, 9);
        v.Seek(v.Length);
        Until(v, () => v.Jumping < 0f);
        Assert.Equal(v.Watched.World.Time.Now - start, v.Length, 9);
    }

    [Fact]
    public void Every_line_of_the_watchers_controls_stands_on_an_opaque_plate_so_none_mixes_with_the_replays_panels()
    {
        using var v = Viewer();
        for (int i = 0; i < 3; i++) v.Update(Window());
        var lines = v.Controls.World.AllObjects.Where(o => o.ActiveInTree && o.Get<Label>() is { Text.Length: > 0 }).Select(o => o.Get<Label>()!).ToList();
        Assert.Contains(lines, l => l.Text == v.Title);
        foreach (var l in lines)
        {
            var r = l.Rect;
            bool onPlate = false;
            for (var p = l.Owner.Parent; p != null && !onPlate; p = p.Parent)
                onPlate = p.Get<Image>() is { Color.A: >= 1f } plate && plate.Rect.Contains(new Vector2(r.X, r.Y)) &&
                          plate.Rect.Contains(new Vector2(r.X + r.Width, r.Y + r.Height));
            Assert.True(onPlate, $"'{l.Text}' is not on an opaque plate");
        }
    }

    [Fact]
    public void At_its_end_the_clock_reads_the_whole_length()
    {
        using var v = Viewer();
        Assert.NotEqual(Math.Floor(v.Length), Math.Ceiling(v.Length)); // not a whole number of seconds, if only by a trace
        v.Seek(v.Length);
        Until(v, () => v.Jumping < 0f);
        v.Update(Window());
        v.Update(Window()); // the controls show what the frame before left
        var clock = v.Controls.World.Find("watchTime")!.Get<Label>()!.Text.Split(" / ");
        Assert.Equal(clock[1], clock[0]);
    }

    [Fact]
    public void The_watchers_controls_fit_every_window()
    {
        using var v = Viewer();
        var problems = new List<string>();
        foreach (var (w, h) in PocketSiege.Tests.Screens.ScreenFit.Sizes)
        {
            for (int i = 0; i < 2; i++) v.Update(new InputFrame { RealSeconds = 1f / 60f, Width = w, Height = h, Focused = true });
            Assert.Equal((w, h), (v.Controls.World.Screen.Width, v.Controls.World.Screen.Height));
            foreach (var p in PocketSiege.Tests.Screens.ScreenFit.Problems(v.Controls.World)) problems.Add($"{w}x{h} {p}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(40)));
    }

    [Fact]
    public void The_watchers_hand_moves_only_the_view_never_the_match()
    {
        using var plain = Viewer();
        using var handled = Viewer();
        plain.Speed = handled.Speed = 4;
        var drag = Window();
        for (int i = 0; i < 200; i++)
        {
            plain.Update(Window());
            // the watcher drags across the map, turns the wheel and presses the game's keys meanwhile
            drag.BeginFrame();
            drag.RealSeconds = 1f / 60f;
            drag.Mouse = new Vector2(300 + i, 300);
            drag.LeftButton = i % 50 < 40;
            drag.WheelTotal = i / 10 * 120;
            if (i % 17 == 0) drag.AddEdge(RawEdge.KeyEdge(Key.H, true));
            drag.SetKey(Key.Left, i % 3 == 0);
            drag.SetKey(Key.A, true);
            handled.Update(drag);
        }
        Assert.True(handled.ViewMoved);
        Assert.False(plain.ViewMoved);
        Assert.Equal(plain.Frame, handled.Frame);
        Assert.Equal(StateHash.Of(plain.Watched.World), StateHash.Of(handled.Watched.World));
        // drawing lays the view over the recorded camera and takes it off again
        var cam = handled.Watched.World.MainCamera!;
        var before = (cam.Owner.Position, cam.OrthographicSize);
        handled.MoveView(new Vector2(200, 100));
        handled.ZoomView(2);
        handled.ApplyView();
        Assert.NotEqual(before, (cam.Owner.Position, cam.OrthographicSize));
        handled.RestoreView();
        Assert.Equal(before, (cam.Owner.Position, cam.OrthographicSize));
    }

    [Fact]
    public void Player_s_view_makes_the_watchers_view_follow_the_recorded_persons_camera()
    {
        // a match whose person moved the view twice and zoomed once
        var (host, writer, file) = RecordedMatch();
        var cam = host.World.MainCamera!;
        var start = cam.Owner.Position;
        for (int i = 0; i < 600; i++)
        {
            if (i == 100) cam.Owner.Position = start + new Vector3(8, 0, 3);
            if (i == 300) { cam.Owner.Position = start + new Vector3(-5, 0, 9); cam.OrthographicSize *= 1.5f; }
            host.Frame(Window());
        }
        writer.End(host.EndHash());
        var recording = SaveFile.Check(file.ToArray(), "replay file");
        using var v = Measured(new(Program.Catalog(), recording, "a match", new DesktopAudio(silent: true)));
        v.Update(Window());
        var follow = v.Controls.World.Find("watchFollow")!;
        Assert.True(follow.ActiveInTree);
        Assert.Equal("Player's view", follow.FindChild(Widgets.ButtonText)!.Get<Label>()!.Text);

        (Vector3, float) Drawn()
        {
            var c = v.Watched.World.MainCamera!;
            v.ApplyView();
            var seen = (c.Owner.Position, c.OrthographicSize);
            v.RestoreView();
            return seen;
        }
        v.Seek(400 * FixedSteps.Seconds);
        Until(v, () => v.Jumping < 0f);
        var own = Drawn();
        follow.Get<Button>()!.Click();
        Assert.True(v.FollowPlayer);
        Assert.Equal((start + new Vector3(-5, 0, 9), cam.OrthographicSize), Drawn());
        // the watcher's own move is laid over the followed view; off again, the view is the watcher's alone
        v.MoveView(new Vector2(50, 0));
        Assert.NotEqual(start + new Vector3(-5, 0, 9), Drawn().Item1);
        follow.Get<Button>()!.Click();
        v.ResetView();
        Assert.Equal(own, Drawn());
        Assert.NotEqual(own.Item1, start + new Vector3(-5, 0, 9));
    }
}

/// <summary>Watching a match the window kept when it was left for the menu.</summary>
public class KeptMatchWatchTests
{
    static readonly InputFrame Frame = new() { RealSeconds = 1f / 60f, Width = 1280, Height = 720, Focused = true };

    // a person's match from the menu, left with the pause menu's Main menu as the window delivers the clicks
    static SavedRecording KeptMatch(TempFolder dir)
    {
        var keeper = new MatchKeeper(Program.Catalog(), DataFolder.Open(dir.Path));
        var host = new DesktopHost(Program.Catalog(), new DesktopDevice(() => { }), new DesktopAudio(silent: true));
        host.Load(Vocabulary.Scenes.Menu);
        keeper.Attach(host);
        void Step(params RawEdge[] edges)
        {
            Frame.BeginFrame();
            Frame.RealSeconds = 1f / 60f;
            foreach (var e in edges) Frame.AddEdge(e);
            host.Frame(Frame);
            host = keeper.AfterFrame(host, Frame.RealSeconds);
        }
        void Steps(int n) { for (int i = 0; i < n; i++) Step(); }
        Steps(2);
        host.World.Find(Objects.MenuScripts)!.Get<mm>()!.GRA();
        Steps(240);
        // the orders of Esc and of the pause menu's Main menu
        OrderBook.Of(host.World).Give(new Order(OrderKind.Pause));
        Steps(3);
        OrderBook.Of(host.World).Give(new Order(OrderKind.Leave));
        Steps(4);
        Assert.Equal(Vocabulary.Scenes.Menu, host.World.SceneName);
        keeper.WaitForWrites();
        return SaveFile.Read(Directory.GetFiles(keeper.Folder.ReplaysPath).Single(), "replay file");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Played_or_jumped_to_its_end_it_stops_on_the_matchs_last_moment_not_the_menu(bool jump)
    {
        using var dir = new TempFolder();
        var kept = KeptMatch(dir);
        using var v = WatchTests.Measured(new ReplayViewer(Program.Catalog(), kept, "a match", new DesktopAudio(silent: true)));
        v.Speed = 8;
        if (jump) v.Seek(v.Length + 10);
        for (int i = 0; i < 10000 && !(v.Paused && v.Jumping < 0f); i++) v.Update(Frame);
        Assert.True(v.Paused);
        Assert.Null(v.Failure);
        Assert.Equal(kept.Frames - 1, v.Frame);
        Assert.Equal(Vocabulary.Scenes.Game, v.Watched.World.SceneName);
        Assert.Equal(0f, v.Watched.World.Time.TimeScale); // paused, as it was when left (the pause menu was the person's)
        Assert.Equal(v.Length, v.Seconds);
    }
}
