using PocketSiege.Game;

namespace PocketSiege.Tests.CameraControl;

public class KeyboardCameraTests
{
    static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0 });

    static float PanFor(Match m, Key key, float zoom, int frames)
    {
        m.Camera.OrthographicSize = zoom;
        m.Rig.Position = Vector3.Zero;
        m.Host.HoldKeys(key);
        m.Host.Step(frames);
        m.Host.ReleaseKeys(key);
        m.Host.Step();
        return m.Rig.Position.Length();
    }

    [Fact]
    public void Keys_pan_along_the_ground_faster_when_zoomed_out_and_while_paused()
    {
        var m = new Match();
        float near = PanFor(m, Key.Right, 6f, 20);
        float far = PanFor(m, Key.Right, 12f, 20);
        Assert.True(near > 0.5f);
        Assert.Equal(2f, far / near, 1);

        m.Rig.Position = Vector3.Zero;
        m.Host.HoldKeys(Key.Up);
        m.Host.Step(10);
        var moved = m.Rig.Position;
        Assert.Equal(0f, moved.Y, 4);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Flat(m.Camera.Owner.Forward)) > 0.999f);
        m.Host.ReleaseKeys(Key.Up);

        m.World.Time.TimeScale = 0f;
        Assert.True(PanFor(m, Key.Left, 12f, 10) > 0.5f);

        // letters are commands (A is attack-move): they leave the view alone
        Assert.Equal(0f, PanFor(m, Key.A, 12f, 10));
    }

    [Theory]
    [InlineData(true, 640, 1, true)]      // full screen, mouse on the top edge: pans
    [InlineData(true, 1279, 360, true)]   // full screen, right edge
    [InlineData(true, 640, 360, false)]   // full screen, middle of the screen
    [InlineData(false, 640, 1, false)]    // in a window the edges never pan
    public void The_mouse_on_an_edge_pans_in_full_screen_only(bool fullScreen, float x, float y, bool pans)
    {
        var m = new Match();
        m.World.Screen.FullScreen = fullScreen;
        m.Rig.Position = Vector3.Zero;
        m.Host.Mouse(new Vector2(x, y));
        m.Host.Step(10);
        Assert.Equal(pans, m.Rig.Position.Length() > 0.5f);
    }

    [Fact]
    public void The_mouse_on_an_edge_pans_nothing_under_the_pause_menu()
    {
        var m = new Match();
        m.World.Screen.FullScreen = true;
        m.Key(Key.Escape);
        Assert.Equal(0f, m.World.Time.TimeScale);
        m.Rig.Position = Vector3.Zero;
        m.Host.Mouse(new Vector2(640, 1));
        m.Host.Step(10);
        Assert.Equal(Vector3.Zero, m.Rig.Position);
        // the arrow keys still pan while paused
        Assert.True(PanFor(m, Key.Left, 12f, 10) > 0.5f);
    }

    [Fact]
    public void Q_and_E_turn_the_view_like_the_turn_buttons()
    {
        var m = new Match();
        float before = m.CameraMove.rotQuant;
        m.Host.HoldKeys(Key.Q);
        m.Host.Step(5); // held: one turn only
        m.Host.ReleaseKeys(Key.Q);
        m.Host.Step();
        Assert.Equal(before + 45f, m.CameraMove.rotQuant);
        m.Host.HoldKeys(Key.E);
        m.Host.Step();
        m.Host.ReleaseKeys(Key.E);
        m.Host.HoldKeys(Key.E);
        m.Host.Step(2); // a release and a press between two frames reach the game one frame each
        Assert.Equal(before - 45f, m.CameraMove.rotQuant);
    }
}
