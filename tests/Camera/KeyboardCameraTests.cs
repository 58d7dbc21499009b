using PocketSiege.Game;

namespace PocketSiege.Tests.CameraControl;

public class KeyboardCameraTests
{
    static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0 });

    static float PanFor(Match m, Key key, float zoom, int frames)
    {
        m.Camera.OrthographicSize = zoom;
        m.Rig.Position = Vector3.Zero;
        m.Host.Input.SetKey(key, true);
        m.Host.Step(frames);
        m.Host.Input.SetKey(key, false);
        m.Host.Step();
        return m.Rig.Position.Length();
    }

    [Fact]
    public void Keys_pan_along_the_ground_faster_when_zoomed_out_and_while_paused()
    {
        var m = new Match();
        float near = PanFor(m, Key.D, 6f, 20);
        float far = PanFor(m, Key.Right, 12f, 20);
        Assert.True(near > 0.5f);
        Assert.Equal(2f, far / near, 1);

        m.Rig.Position = Vector3.Zero;
        m.Host.Input.SetKey(Key.W, true);
        m.Host.Step(10);
        var moved = m.Rig.Position;
        Assert.Equal(0f, moved.Y, 4);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Flat(m.Camera.Owner.Forward)) > 0.999f);
        m.Host.Input.SetKey(Key.W, false);

        m.World.Time.TimeScale = 0f;
        Assert.True(PanFor(m, Key.A, 12f, 10) > 0.5f);
    }

    [Fact]
    public void Q_and_E_turn_the_view_like_the_turn_buttons()
    {
        var m = new Match();
        float before = m.CameraMove.rotQuant;
        m.Host.Input.SetKey(Key.Q, true);
        m.Host.Step(5); // held: one turn only
        m.Host.Input.SetKey(Key.Q, false);
        m.Host.Step();
        Assert.Equal(before + 45f, m.CameraMove.rotQuant);
        m.Host.Input.SetKey(Key.E, true);
        m.Host.Step();
        m.Host.Input.SetKey(Key.E, false);
        m.Host.Input.SetKey(Key.E, true);
        m.Host.Step();
        Assert.Equal(before - 45f, m.CameraMove.rotQuant);
    }
}
