/*
 * Feeds raw window frames through an InputFeeder and checks what the game then reads from
 * InputState: buttons, claimed presses, touches and taps. The order of frames is the test itself,
 * since a press, a drag or a release exists only as a difference between one frame and the next.
 * The feeder, the state and the key array are therefore shared by all frames of a test. SpotAt
 * stands in for the interface and tells the feeder what lies under a point.
 */
using PocketSiege.Desktop.Input;
using PocketSiege.Desktop.Replays;

namespace PocketSiege.Tests.Desktop;

/// <summary>The window's mouse buttons and modifiers as the feeder hands them to the game.</summary>
public class DeskInputTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no press or claim carries
    /// over from one case to another.
    /// </summary>
    readonly InputFeeder feeder = new();
    readonly InputState input = new();
    /// <summary>
    /// Each frame is given this same array, so a key set here stays held until a test clears it.
    /// </summary>
    readonly bool[] keys = new bool[InputFeeder.KeyCount];

    /// <summary>
    /// A button that isn't named is up, so a plain Frame after a press is its release.
    /// </summary>
    void Frame(float x, float y, bool left = false, bool right = false, bool middle = false) =>
        feeder.Feed(input, new RawFrame { Focused = true, Mouse = new Vector2(x, y), LeftButton = left, RightButton = right, MiddleButton = middle, Keys = keys });

    [Fact]
    public void The_right_and_wheel_buttons_never_hold_the_pointer_or_make_a_touch()
    {
        Frame(100, 100);
        Frame(100, 100, right: true);
        Assert.True(input.RightDown);
        Assert.False(input.PointerDown);
        Frame(200, 150, right: true, middle: true);
        Assert.True(input.RightHeld && input.MiddleHeld);
        // RightDown belongs only to the frame in which the button went down, while RightHeld lasts
        // as long as the press.
        Assert.False(input.RightDown);
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.PointerHeld);
        Frame(200, 150);
        Assert.True(input.RightUp);
        Assert.Equal(new Vector2(200, 150), input.MousePosition);
    }

    [Fact]
    public void A_press_begun_with_Shift_on_the_open_view_is_the_desks_while_one_on_the_interface_stays_a_tap()
    {
        // Left of 50 is the interface, right of 1000 a mouse widget such as the minimap, and the
        // rest is open view.
        input.SpotAt = p => p.X < 50 ? PressSpot.Interface : p.X > 1000 ? PressSpot.MouseWidget : PressSpot.Open;
        keys[(int)Key.Shift] = true;
        Frame(300, 300);
        Frame(300, 300, left: true);
        Assert.True(input.LeftDown && input.LeftClaimed);
        Assert.False(input.PointerDown);
        keys[(int)Key.Shift] = false;      // letting go of Shift mid-drag keeps the press the desk's
        Frame(400, 350, left: true);
        Assert.False(input.PointerHeld);
        Assert.Equal(0, input.TouchCount);
        Frame(400, 350);
        Assert.True(input.LeftUp);
        Assert.False(input.PointerUp);

        keys[(int)Key.Shift] = true;       // on a button: a plain press, so the button clicks
        Frame(20, 20, left: true);
        Assert.False(input.LeftClaimed);
        Assert.True(input.PointerDown);
        Frame(20, 20);
        keys[(int)Key.Shift] = false;

        // Shift is up by now, so the claim comes from the place alone.
        Frame(1100, 600, left: true);      // on the minimap: always the desk's
        Assert.True(input.LeftClaimed);
        Assert.False(input.PointerDown);
        Frame(1100, 600);
    }

    [Fact]
    public void A_claimed_next_press_is_one_press_only_and_losing_focus_forgets_it()
    {
        Frame(300, 300);
        input.ClaimNextPress = true;
        Frame(300, 300, left: true);
        Assert.True(input.LeftClaimed);
        Frame(300, 300);
        Frame(300, 300, left: true);
        Assert.False(input.LeftClaimed);
        Assert.True(input.PointerDown);
        Frame(300, 300);

        // The unfocused frame falls between the claim and the press, so the press that follows is
        // a plain one.
        input.ClaimNextPress = true;
        feeder.Feed(input, new RawFrame { Focused = false, Mouse = new Vector2(300, 300), Keys = keys });
        Frame(300, 300, left: true);
        Assert.True(input.PointerDown);
    }

    public enum PressPath { Still, Trembling, Dragged, DraggedAndBack, OnInterface, PanelOpenedUnder, FocusLost }

    // what became of one left press: the frames in which a tap reached the world, and whether each was the release
    List<bool> PressAlong(PressPath path)
    {
        // The SpotAt function reads this variable on each call, so setting it later turns the
        // whole view into interface in the middle of a press.
        bool panel = false;
        input.SpotAt = p => panel || p.X < 50 ? PressSpot.Interface : PressSpot.Open;
        float x = path == PressPath.OnInterface ? 20 : 300;
        var taps = new List<bool>();
        // Notes a tap only in a frame that has one, and with it whether the pointer was let go in
        // that same frame.
        void Seen() { if (input.Tapped) taps.Add(input.PointerUp); }
        Frame(x, 300);
        Frame(x, 300, left: true);
        Assert.True(input.PointerDown);
        Seen();
        switch (path)
        {
            // Three pixels across and three down make a distance of about 4.24, just inside the
            // limit.
            case PressPath.Trembling: Frame(x + 3, 303, left: true); Seen(); break;   // under five pixels away
            case PressPath.Dragged: Frame(x + 40, 300, left: true); Seen(); break;
            case PressPath.DraggedAndBack:
                Frame(x + 40, 300, left: true); Seen();
                Frame(x, 300, left: true); Seen();
                break;
            // No frame is fed here: the panel opens between the press and the release, which then
            // falls on the interface.
            case PressPath.PanelOpenedUnder: panel = true; break;
            // The raw button is still down in this frame, so it is the loss of focus that ends the
            // press.
            case PressPath.FocusLost:
                feeder.Feed(input, new RawFrame { Focused = false, Mouse = new Vector2(x, 300), LeftButton = true, Keys = keys });
                Seen();
                break;
        }
        // The trembling press is let go where it last stood, so the release adds no movement of
        // its own.
        Frame(path == PressPath.Trembling ? x + 3 : x, path == PressPath.Trembling ? 303 : 300);
        Seen();
        // One more idle frame would show a tap that came late or came twice.
        Frame(x, 300);
        Seen();
        return taps;
    }

    [Theory]
    [InlineData(PressPath.Still, true)]
    [InlineData(PressPath.Trembling, true)]
    [InlineData(PressPath.Dragged, false)]
    [InlineData(PressPath.DraggedAndBack, false)]   // the view went along and came back: still a drag
    [InlineData(PressPath.OnInterface, false)]      // the widget's press
    [InlineData(PressPath.PanelOpenedUnder, false)] // let go on a panel that opened meanwhile
    [InlineData(PressPath.FocusLost, false)]        // let go by the system, not by the hand
    public void A_mouse_press_taps_the_world_once_as_it_is_let_go_only_if_it_stayed_put_off_the_interface(PressPath path, bool taps)
    {
        var seen = PressAlong(path);
        // A single true means exactly one tap, in the frame of the release; a tap on the way down
        // would be noted as false.
        Assert.Equal(taps ? new[] { true } : Array.Empty<bool>(), seen);
    }

    [Fact]
    public void A_finger_taps_as_it_goes_down_even_when_it_then_drags_but_not_on_the_interface()
    {
        input.SpotAt = p => p.X < 50 ? PressSpot.Interface : PressSpot.Open;
        // The mouse follows the first finger and jumps to (300, 300) when none is left, with its
        // button up throughout, so a tap can come only from the touches.
        void Fingers(RawTouch[] touches) =>
            feeder.Feed(input, new RawFrame { Focused = true, Mouse = touches.Length > 0 ? touches[0].Position : new Vector2(300, 300), Keys = keys, Touches = touches });

        Fingers(new[] { new RawTouch(7, new Vector2(300, 300)) });
        Assert.True(input.PointerDown && input.Tapped);
        Assert.False(input.PressOnWidget);
        Fingers(new[] { new RawTouch(7, new Vector2(380, 300)) });
        Assert.False(input.Tapped);
        Fingers(Array.Empty<RawTouch>());   // the mouse feeds the lift: still no second tap
        Assert.True(input.PointerUp);
        Assert.False(input.Tapped);

        // A new finger, number 8, starts a new press; number 7 kept its number above and so stayed
        // one press while it moved.
        Fingers(new[] { new RawTouch(8, new Vector2(20, 300)) });
        Assert.True(input.PointerDown && input.PressOnWidget);
        Assert.False(input.Tapped);
        Fingers(Array.Empty<RawTouch>());
        Assert.False(input.Tapped);
    }
}
