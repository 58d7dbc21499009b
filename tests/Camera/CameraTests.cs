/*
 * Checks how the view of a match moves: the focus at the start, pinch and wheel zoom, dragging,
 * turning, and the buttons that follow an object. Input goes through the host as touches or mouse
 * moves, and results are read from the camera and its rig. Most drag checks remember the world
 * point under the pointer and expect the same point under it after the move, which holds at
 * whatever zoom or angle the match starts with.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.CameraControl;

public class CameraTests
{
    [Fact]
    public void The_view_focuses_the_city_centre_two_tenths_of_a_second_after_the_start()
    {
        // Without settling frames the test sees the time before the focus, which other tests skip.
        var m = new Match(3, settleFrames: 0);
        m.Host.Step(6);   // 0.1 s
        Assert.NotEqual(m.Center.Position, m.Rig.Position);
        // 6 + 7 = 13 frames at 60 a second are about 0.217 s.
        m.Host.Step(7);   // past 0.2 s
        Platform.SceneGraphTests.AssertNear(m.Center.Position, m.Rig.Position);
        Assert.Same(m.Center, m.CameraMove.spawnCityCenter);
    }

    [Theory]
    [InlineData(20f, 100f, 19f)]     // fingers 100 px further apart: one size closer
    [InlineData(20f, -100f, 20f)]    // pinching together at the widest stays at the widest
    [InlineData(6f, 300f, 5f)]       // never closer than the minimum
    [InlineData(12f, -50f, 12.5f)]
    public void Pinching_zooms_by_one_hundredth_of_the_change_in_finger_distance(float size, float spread, float expected)
    {
        var m = new Match();
        m.Camera.OrthographicSize = size;
        // The fingers start 200 px apart around the screen centre and each moves half the spread.
        // A spread of 100 takes 20 to 20 - 100/100 = 19, and -50 takes 12 to 12.5. A spread of 300
        // would take 6 to 3, so it is held at 5.
        var c = new Vector2(640, 360);
        var a0 = c - new Vector2(100, 0); var b0 = c + new Vector2(100, 0);
        m.Host.Pinch(a0, b0, a0 - new Vector2(spread / 2, 0), b0 + new Vector2(spread / 2, 0));
        Assert.Equal(expected, m.Camera.OrthographicSize, 3);
    }

    [Fact]
    public void A_hands_left_drag_with_the_mouse_carries_the_view_and_a_quick_click_does_not()
    {
        var m = new Match();
        var from = new Vector2(700, 450);
        var grabbed = m.Camera.ScreenToWorld(from);
        m.Host.Hand.Press(from).MoveTo(from + new Vector2(300, 0), steps: 20);
        Platform.SceneGraphTests.AssertNear(grabbed, m.Camera.ScreenToWorld(from + new Vector2(300, 0)), 1e-2f);
        m.Host.Hand.Release();
        // Taken after the release, so the comparison covers the click alone; it is exact because
        // even a tiny shift would count as a drag.
        var rig = m.Rig.Position;
        m.Host.Hand.QuickClick(from).Wait(2);
        Assert.Equal(rig, m.Rig.Position);
    }

    [Fact]
    public void The_wheel_never_takes_the_zoom_outside_its_range()
    {
        var m = new Match();
        for (int i = 0; i < 20; i++) m.Host.Scroll(3f);
        Assert.Equal(5f, m.Camera.OrthographicSize);
        for (int i = 0; i < 20; i++) m.Host.Scroll(-3f);
        Assert.Equal(20f, m.Camera.OrthographicSize);
    }

    [Fact]
    public void A_drag_keeps_the_world_point_under_the_finger_and_the_rig_inside_its_bounds()
    {
        var m = new Match();
        var from = new Vector2(600, 400);
        var grabbed = m.Camera.ScreenToWorld(from);
        m.Host.Press(from);
        // Five moves of (30, -20) add up to the offset (150, -100) used in the check.
        for (int i = 1; i <= 5; i++) m.Host.HoldAt(from + new Vector2(30 * i, -20 * i));
        Platform.SceneGraphTests.AssertNear(grabbed, m.Camera.ScreenToWorld(from + new Vector2(150, -100)), 1e-2f);
        m.Host.Release();

        // Repeating one long drag in the same direction adds up to far more than a single gesture
        // could, pushing the rig against its limit.
        for (int i = 0; i < 40; i++) m.Host.Drag(new Vector2(1200, 700), new Vector2(10, 10), 3);
        var p = m.Rig.Position;
        Assert.All(new[] { p.X, p.Y, p.Z }, v => Assert.InRange(v, -CameraMove.Bound, CameraMove.Bound));
    }

    [Fact]
    public void The_turn_buttons_step_the_view_by_45_degrees()
    {
        var m = new Match();
        for (int i = 0; i < 4; i++) m.CameraMove.rotLeft();
        // Four turns add 180 degrees, so the view starts at -45. Five turns back take 135 to -90,
        // which the Euler angles report as 270.
        Assert.Equal(135f, m.CameraMove.rotQuant);
        Platform.SceneGraphTests.AssertNear(new Vector3(30, 135, 0), m.Rig.EulerAngles);
        for (int i = 0; i < 5; i++) m.CameraMove.rotRight();
        Assert.Equal(-90f, m.CameraMove.rotQuant);
        Platform.SceneGraphTests.AssertNear(new Vector3(30, 270, 0), m.Rig.EulerAngles);
    }

    [Fact]
    public void Follow_buttons_stay_beside_their_object_as_the_view_moves()
    {
        var m = new Match();
        var hud = m.World.Find(Objects.Hud)!;
        var b1 = m.World.Create("b1", hud); b1.Add<Button>();
        var b2 = m.World.Create("b2", hud); b2.Add<Button>();
        var follow = m.Center.Add<buttonFollow>();
        follow.button1 = b1; follow.button2 = b2;
        m.Host.Step(2);
        // Pan, turn and zoom are all changed, as each of them alone moves the object's place on
        // the screen.
        m.Host.Drag(new Vector2(640, 360), new Vector2(500, 300), 4);
        m.CameraMove.rotLeft();
        m.Host.Scroll(3);
        var p = m.Center.Position;
        // The offset of 1.5 is in world units and is projected together with the position, so the
        // gap in pixels varies with the zoom.
        Assert.Equal(m.Camera.WorldToScreen(p + new Vector3(-1.5f, -1.5f, 0)), b1.Get<Button>()!.Rect.Center);
        Assert.Equal(m.Camera.WorldToScreen(p + new Vector3(1.5f, -1.5f, 0)), b2.Get<Button>()!.Rect.Center);
    }
}
