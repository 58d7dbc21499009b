/*
 * Checks how InputFeeder derives pointer, touches, scroll axis and held keys from successive raw
 * frames. Each result is a difference from the frame before, so the order of the calls is part of
 * every case. The left button and real touches both come out as numbered fingers, with the first
 * also acting as the pointer. The last test carries the scroll axis on into a real match, to its
 * camera.
 */
using PocketSiege.Desktop.Input;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Desktop;

public class InputFeederTests
{
    readonly InputFeeder feeder = new();
    readonly InputState input = new();
    readonly bool[] keys = new bool[InputFeeder.KeyCount];

    /// <summary>
    /// The wheel argument is a running total and not a turn, so a test that scrolls passes the
    /// total on every call.
    /// </summary>
    void Mouse(float x, float y, bool left, int wheel = 0, bool focused = true, params RawTouch[] touches) =>
        feeder.Feed(input, new RawFrame { Focused = focused, Mouse = new Vector2(x, y), LeftButton = left, WheelTotal = wheel, Keys = keys, Touches = touches });

    [Fact]
    public void Left_button_is_the_primary_pointer_and_finger_zero_with_movement_since_last_frame()
    {
        Mouse(100, 100, false);
        Assert.Equal(0, input.TouchCount);

        Mouse(110, 105, true);
        Assert.True(input.PointerDown);
        Assert.True(input.PointerHeld);
        Assert.Equal(new Vector2(110, 105), input.PointerPosition);
        Assert.Equal(new Touch(0, new Vector2(110, 105), Vector2.Zero), input.GetTouch(0)); // no movement on the press itself

        Mouse(130, 95, true);
        Assert.False(input.PointerDown);
        Assert.Equal(1, input.TouchCount);
        // Movement is the new position less the last one: 130 - 110 = 20 and 95 - 105 = -10.
        Assert.Equal(new Vector2(20, -10), input.GetTouch(0).Movement);

        Mouse(130, 95, false);
        Assert.True(input.PointerUp);
        Assert.False(input.PointerHeld);
        Assert.Equal(0, input.TouchCount);
    }

    /// <summary>
    /// The axis is units / 40, so 120 units read as 3 and 60 units as 1.5.
    /// </summary>
    [Theory]
    [InlineData(120, 3f)]
    [InlineData(-240, -6f)]
    [InlineData(60, 1.5f)]
    public void Wheel_turns_into_the_scroll_axis_by_notches(int units, float expected)
    {
        Mouse(0, 0, false, wheel: 1000); // the running total before play starts is not a turn
        Assert.Equal(0f, input.Axis(Axes.ScrollWheel));
        Mouse(0, 0, false, wheel: 1000 + units);
        Assert.Equal(expected, input.Axis(Axes.ScrollWheel), 4);
        // The same total fed again means no turn, so the axis falls back to zero after one frame.
        Mouse(0, 0, false, wheel: 1000 + units);
        Assert.Equal(0f, input.Axis(Axes.ScrollWheel));
    }

    [Fact]
    public void Losing_focus_mid_drag_lets_go_of_pointer_touches_and_keys()
    {
        keys[(int)Key.W] = true;
        Mouse(50, 50, true);
        Mouse(60, 50, true);
        Assert.True(input.IsKeyHeld(Key.W));

        Mouse(60, 50, true, focused: false); // the system still reports the button and the key
        Assert.False(input.PointerHeld);
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.IsKeyHeld(Key.W));

        // back in focus with the button still down: a fresh press with no jump in movement
        Mouse(300, 200, true);
        Assert.True(input.PointerDown);
        Assert.Equal(Vector2.Zero, input.GetTouch(0).Movement);
    }

    [Fact]
    public void Real_touches_get_finger_numbers_in_order_of_arrival_and_keep_them()
    {
        // 57, 12 and 99 are the system's ids. The game sees small finger numbers instead, the
        // lowest free one for each new touch.
        Mouse(0, 0, false, touches: new RawTouch(57, new Vector2(10, 10)));
        Mouse(0, 0, false, touches: new[] { new RawTouch(57, new Vector2(12, 10)), new RawTouch(12, new Vector2(200, 50)) });
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(new Touch(0, new Vector2(12, 10), new Vector2(2, 0)), input.GetTouch(0));
        Assert.Equal(new Touch(1, new Vector2(200, 50), Vector2.Zero), input.GetTouch(1));
        // The pointer follows finger zero here, not the mouse, which stays at (0, 0).
        Assert.Equal(new Vector2(12, 10), input.PointerPosition);

        // the first finger lifts: the second keeps its number; a new finger takes the free one
        Mouse(0, 0, false, touches: new RawTouch(12, new Vector2(190, 50)));
        // GetTouch takes a place in the list, not a finger number: place 0 holds finger 1 while
        // that is the only touch.
        Assert.Equal(new Touch(1, new Vector2(190, 50), new Vector2(-10, 0)), input.GetTouch(0));
        Mouse(0, 0, false, touches: new[] { new RawTouch(12, new Vector2(190, 50)), new RawTouch(99, new Vector2(5, 5)) });
        // The new touch comes second in the raw frame but takes the free number 0, and is listed
        // ahead of finger 1.
        Assert.Equal(0, input.GetTouch(0).FingerId);
        Assert.Equal(new Vector2(5, 5), input.GetTouch(0).Position);
        Assert.True(input.PointerHeld);
    }

    [Fact]
    public void Five_notches_take_the_match_camera_from_widest_to_closest()
    {
        var match = new Match();
        var host = match.Host;
        match.Camera.OrthographicSize = Values.View.ZoomMax;
        int wheel = 0;
        // The wheel grows after each feed, so the first pass only sets the starting total at 0 and
        // the loop delivers four notches.
        for (int notch = 0; notch < 5; notch++)
        {
            feeder.Feed(host.Input, new RawFrame { Focused = true, Mouse = new Vector2(640, 360), WheelTotal = wheel, Keys = keys });
            host.World.Step(1f / 60f);
            wheel += InputFeeder.WheelUnitsPerNotch;
        }
        // The fifth notch, added at the end of the last pass, is delivered here. The world steps
        // after each feed so that the camera can act on it.
        feeder.Feed(host.Input, new RawFrame { Focused = true, Mouse = new Vector2(640, 360), WheelTotal = wheel, Keys = keys });
        host.World.Step(1f / 60f);
        Assert.Equal(Values.View.ZoomMin, match.Camera.OrthographicSize, 3);
    }
}
