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

    ReplayViewer Viewer() => new(Program.Catalog(), SaveFile.Check(saved.Bytes, "replay file"), "a match", new DesktopAudio(silent: true));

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
}
