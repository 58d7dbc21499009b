using PocketSiege.Desktop.Input;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Desktop;

/// <summary>Presses and releases that both fall between two reads of the window still reach the game.</summary>
public class QuickInputTests
{
    readonly InputFeeder feeder = new();
    readonly bool[] keys = new bool[InputFeeder.KeyCount];

    void Feed(InputState input, Vector2 mouse, bool left, ReadOnlySpan<RawTouch> touches, params RawEdge[] edges) =>
        feeder.Feed(input, new RawFrame { Focused = true, Mouse = mouse, LeftButton = left, Keys = keys, Touches = touches, Edges = edges });

    /// <summary>What the game sees of one button, frame by frame: 'v' went down, '^' came up, '-' held, '.' free.</summary>
    static char Seen(InputState input, string channel) => channel switch
    {
        "mouse" or "finger" => input.PointerDown ? 'v' : input.PointerUp ? '^' : input.PointerHeld ? '-' : '.',
        _ => input.WasKeyPressed(Key.Escape) ? 'v' : input.IsKeyHeld(Key.Escape) ? '-' : '.',
    };

    static RawEdge Edge(string channel, bool down, Vector2 at) => channel switch
    {
        "mouse" => RawEdge.Mouse(down, at),
        "finger" => RawEdge.Finger(7, down, at),
        _ => RawEdge.KeyEdge(Key.Escape, down),
    };

    [Theory]
    // one quick press and release between two frames: a press in one frame, a release in the next
    [InlineData("mouse", "vu", "v^..")]
    [InlineData("key", "vu", "v...")]
    [InlineData("finger", "vu", "v^..")]
    // two quick clicks in one frame: both reach the game, one edge a frame
    [InlineData("mouse", "vuvu", "v^v^.")]
    [InlineData("key", "vuvu", "v.v..")]
    public void Every_edge_the_system_delivered_reaches_the_game(string channel, string edges, string expected)
    {
        var world = new World();
        var input = world.Input;
        var at = new Vector2(300, 200);
        var first = edges.Select(c => Edge(channel, c == 'v', at)).ToArray();
        var seen = "";
        for (int frame = 0; frame < expected.Length; frame++)
        {
            // the held state read at each frame is already "let go"
            Feed(input, at, false, ReadOnlySpan<RawTouch>.Empty, frame == 0 ? first : Array.Empty<RawEdge>());
            seen += Seen(input, channel);
            world.Step(1f / 60f);
        }
        Assert.Equal(expected, seen);
        if (channel != "key" && expected[0] == 'v') Assert.Equal(at, input.PointerPosition);
    }

    [Fact]
    public void A_slow_press_seen_both_ways_is_one_press_at_the_place_it_went_down()
    {
        var world = new World();
        var input = world.Input;
        var down = new Vector2(100, 100);
        Feed(input, new Vector2(104, 100), true, ReadOnlySpan<RawTouch>.Empty, RawEdge.Mouse(true, down));
        Assert.True(input.PointerDown);
        Assert.Equal(down, input.PointerPosition); // where the press was, not where the mouse went since
        world.Step(1f / 60f);
        Feed(input, new Vector2(110, 100), true, ReadOnlySpan<RawTouch>.Empty);
        Assert.False(input.PointerDown);
        Assert.Equal(new Vector2(10, 0), input.GetTouch(0).Movement); // from where it went down
        world.Step(1f / 60f);
        Feed(input, new Vector2(120, 100), false, ReadOnlySpan<RawTouch>.Empty, RawEdge.Mouse(false, new Vector2(118, 100)));
        Assert.True(input.PointerUp);
        world.Step(1f / 60f);
        Feed(input, new Vector2(120, 100), false, ReadOnlySpan<RawTouch>.Empty);
        Assert.False(input.PointerUp || input.PointerHeld);
    }

    [Fact]
    public void A_finger_tap_between_frames_is_shown_next_to_a_finger_that_stays()
    {
        var world = new World();
        var input = world.Input;
        var stays = new[] { new RawTouch(1, new Vector2(50, 50)) };
        Feed(input, default, false, stays);
        world.Step(1f / 60f);
        Feed(input, default, false, stays, RawEdge.Finger(2, true, new Vector2(400, 300)), RawEdge.Finger(2, false, new Vector2(400, 300)));
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(new Vector2(400, 300), input.GetTouch(1).Position);
        world.Step(1f / 60f);
        Feed(input, default, false, stays);
        Assert.Equal(1, input.TouchCount);
    }

    [Fact]
    public void Quick_click_and_quick_escape_work_in_the_real_match()
    {
        var host = new HeadlessHost(global::PocketSiege.Game.Content.Scenes.Catalog());
        host.Device.FixedSecond = 0;
        host.Load(GameScene.Name);
        host.Step(5);
        var ok = host.World.AllObjects.Single(o => o.Name == Widgets.InfoOkButton);
        Assert.True(ok.ActiveInTree);
        var at = ok.Get<Button>()!.Rect.Center;

        host.Hand.QuickClick(at).Wait();
        Assert.False(ok.ActiveInTree);

        var menu = host.World.AllObjects.Single(o => o.Name == Widgets.PanelMenu);
        host.Hand.QuickKey(Key.Escape).Wait();
        Assert.True(menu.ActiveInTree);
        Assert.Equal(0f, host.World.Time.TimeScale);
    }

    /// <summary>What a frame shows of a key and a modifier: the key's press with the modifier held or not.</summary>
    [Theory]
    // Ctrl held in one frame, then A pressed and Ctrl and A let go before the next: A is seen with Ctrl held
    [InlineData(new[] { "C+", "A+ C- A-" }, "--.", ".v.")]
    // all four between two frames
    [InlineData(new[] { "C+ A+ A- C-" }, "-..", "v..")]
    // Ctrl let go before A goes down: A is seen without it
    [InlineData(new[] { "C+", "C- A+ A-" }, "-..", ".v.")]
    public void A_key_pressed_with_a_modifier_let_go_right_after_is_seen_with_the_modifier(string[] frames, string ctrl, string a)
    {
        var world = new World();
        var input = world.Input;
        string seenCtrl = "", seenA = "";
        for (int f = 0; f < ctrl.Length; f++)
        {
            var edges = f < frames.Length
                ? frames[f].Split(' ').Select(e => RawEdge.KeyEdge(e[0] == 'C' ? Key.Control : Key.A, e[1] == '+')).ToArray()
                : Array.Empty<RawEdge>();
            Feed(input, default, false, ReadOnlySpan<RawTouch>.Empty, edges);
            seenCtrl += input.IsKeyHeld(Key.Control) ? '-' : '.';
            seenA += input.WasKeyPressed(Key.A) ? 'v' : '.';
            world.Step(1f / 60f);
        }
        Assert.Equal(a, seenA);
        Assert.Equal(ctrl, seenCtrl);
    }
}
