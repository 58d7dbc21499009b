/*
 * Follows typed text along its path: a raw window frame goes through the feeder into the input
 * state, the step clock carries text from drawn frames into game steps, and a focused text field
 * takes it in a headless host. The last two tests also cover what holding the keyboard does to the
 * game's own keys. Each test builds its own objects, so they can run in any order.
 */
using PocketSiege.Desktop;
using PocketSiege.Game;

namespace PocketSiege.Tests.Platform;

/// <summary>Typed text from the window to the game, and a text field that takes the keyboard from the game's keys.</summary>
public class TypedTextTests
{
    [Theory]
    [InlineData("192.168.1.20:7777", "192.168.1.20:7777")]
    [InlineData("a\bb\r\n\tc\u001b", "abc")] // Backspace, Enter, Tab and Esc are keys, not text
    [InlineData("Ünï ok!", "Ünï ok!")]
    public void What_was_typed_reaches_the_game_for_one_frame_without_control_characters(string typed, string seen)
    {
        var feeder = new InputFeeder();
        var input = new InputState();
        var keys = new bool[InputFeeder.KeyCount];
        feeder.Feed(input, new RawFrame { Focused = true, Keys = keys, Text = typed });
        Assert.Equal(seen, input.Typed.ToString());
        // The same keys with no text: the earlier text must not linger into a second frame.
        feeder.Feed(input, new RawFrame { Focused = true, Keys = keys });
        Assert.Equal("", input.Typed.ToString());
        feeder.Feed(input, new RawFrame { Focused = false, Keys = keys, Text = typed }); // typed into a window that lost focus
        Assert.Equal("", input.Typed.ToString());
    }

    [Fact]
    public void Text_typed_between_steps_goes_whole_with_the_next_step_and_once()
    {
        var clock = new FixedSteps();
        var drawn = new InputFrame { Focused = true };
        int Draw(float seconds, string text)
        {
            drawn.BeginFrame();
            drawn.RealSeconds = seconds;
            drawn.AddText(text);
            return clock.Take(drawn);
        }
        // Two draws of 0.004 s add up to 0.008 s, too little for a step, so their text has to
        // wait; the third adds a whole step's time and makes one step due.
        Assert.Equal(0, Draw(0.004f, "10."));
        Assert.Equal(0, Draw(0.004f, "0.1"));
        Assert.Equal(1, Draw(FixedSteps.Seconds, ""));
        var step = clock.Next();
        // Only the first TextCount characters of the buffer belong to this step.
        Assert.Equal("10.0.1", new string(step.Text, 0, step.TextCount));
        Assert.Equal(0, clock.Next().TextCount);
    }

    [Fact]
    public void Keys_pressed_before_the_text_was_typed_act_on_the_field_before_it_joins()
    {
        var host = new HeadlessHost(new SceneCatalog().Add("field", w => w.Create("field").Add<TextField>())).Load("field");
        var field = host.World.Find("field")!.Get<TextField>()!;
        field.Value = "7777";
        field.Focus();
        // Four Backspaces empty "7777" before "80" joins. Were the text added first, "777780"
        // would lose its last four characters and leave "77".
        host.Hand.Type("80", Key.Backspace, Key.Backspace, Key.Backspace, Key.Backspace);
        host.Step(10);
        Assert.Equal("80", field.Value);
    }

    [Fact]
    public void A_field_with_the_keyboard_hides_the_keys_from_the_game_until_it_lets_go_is_hidden_or_is_gone()
    {
        var host = new HeadlessHost(new SceneCatalog().Add("field", w => w.Create("field").Add<TextField>())).Load("field");
        host.Step();
        var field = host.World.Find("field")!.Get<TextField>()!;
        // Q stays held from here on, so each change in what the game sees comes from the field
        // alone.
        host.HoldKeys(Key.Q);
        host.Step();
        Assert.True(host.Input.IsKeyHeld(Key.Q));

        field.Focus();
        host.Hand.Type("ab");
        Assert.False(host.Input.IsKeyHeld(Key.Q));
        Assert.Equal("ab", field.Value);
        field.Blur();
        Assert.True(host.Input.IsKeyHeld(Key.Q));

        // Focus is taken anew before hiding and before destroying, so each is tested as its own
        // way of letting go.
        field.Focus();
        field.Owner.SetActiveFlag(false);
        Assert.True(host.Input.IsKeyHeld(Key.Q));
        field.Owner.SetActiveFlag(true);
        field.Focus();
        host.World.Destroy(field.Owner);
        host.Step();
        Assert.True(host.Input.IsKeyHeld(Key.Q));
        Assert.Null(host.Input.KeyboardOwner);
    }
}
