using System.Numerics;
using PocketSiege.Desktop.Input;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Replays;

/// <summary>Which kinds of random input to give, and which buttons to leave alone.</summary>
public sealed class RandomInputOptions
{
    /// <summary>Zero, tiny, huge, negative and non-number frame times now and then.</summary>
    public bool OddFrameTimes { get; init; }

    /// <summary>Window resizes, from none at all to very large.</summary>
    public bool Resizes { get; init; }

    /// <summary>The window losing and regaining focus.</summary>
    public bool FocusLoss { get; init; }

    /// <summary>Keys the game knows, held briefly or long.</summary>
    public bool Keys { get; init; } = true;

    /// <summary>Buttons not to press (by object name), for a run that must stay in one place.</summary>
    public IReadOnlySet<string> AvoidButtons { get; init; } = new HashSet<string>();

    /// <summary>Everything, for hunting faults.</summary>
    public static RandomInputOptions Everything => new() { OddFrameTimes = true, Resizes = true, FocusLoss = true };
}

/// <summary>
/// A random player at the window: taps on the buttons it sees and on what the camera shows, taps and drags anywhere,
/// pinches, the wheel, keys, and if asked window resizes, focus loss and odd frame times. It knows no button or
/// rule by name: it finds what is on the screen each time an action begins, so whatever the game adds is in reach.
/// Seeded, so the same seed plays the same way against the same game.
/// </summary>
public sealed class RandomInput
{
    /// <summary>A frame of random input is one step of the window.</summary>
    public const float NormalFrame = FixedSteps.Seconds;

    static readonly float[] OddTimes = { 0f, 1e-6f, 1f / 30f, 0.1f, 0.5f, 5f, 1e30f, float.NaN, -1f, float.PositiveInfinity };
    static readonly (int w, int h)[] Sizes =
        { (1280, 720), (1920, 1080), (800, 600), (320, 200), (1, 1), (0, 0), (2560, 720), (720, 1280), (7680, 4320) };

    enum Act { Button, Tap, TapObject, Drag, Pinch, Wheel, KeyPress, Resize, Unfocus, Idle }

    readonly Random rng;
    readonly RandomInputOptions options;
    readonly List<Widget> drawList = new();
    readonly List<Button> buttons = new();
    readonly List<SceneObject> shown = new();

    Act act = Act.Idle;
    int frame, length;
    Vector2 a, b, c, d;
    bool quick;
    Key key;
    int width = 1280, height = 720;
    int wheel;

    public RandomInput(int seed, RandomInputOptions? options = null)
    {
        rng = new Random(seed);
        this.options = options ?? new RandomInputOptions();
        length = 0;
    }

    /// <summary>Actions begun so far.</summary>
    public long Actions { get; private set; }

    /// <summary>Fills the next frame of input for this world, beginning a new action when the last one is over.</summary>
    public void Next(World world, InputFrame f)
    {
        f.BeginFrame();
        if (frame >= length) Begin(world, f);
        f.Width = width;
        f.Height = height;
        f.WheelTotal = wheel;
        f.RealSeconds = options.OddFrameTimes && rng.Next(20) == 0 ? OddTimes[rng.Next(OddTimes.Length)] : NormalFrame;
        f.Focused = true;
        Play(f);
        frame++;
    }

    void Begin(World world, InputFrame f)
    {
        Actions++;
        frame = 0;
        int roll = rng.Next(100);
        act = roll switch
        {
            < 35 => Act.Button,
            < 47 => Act.Tap,
            < 60 => Act.TapObject,
            < 68 => Act.Drag,
            < 72 => Act.Pinch,
            < 76 => Act.Wheel,
            < 84 => options.Keys ? Act.KeyPress : Act.Tap,
            < 87 => options.Resizes ? Act.Resize : Act.Idle,
            < 89 => options.FocusLoss ? Act.Unfocus : Act.Idle,
            _ => Act.Idle,
        };
        quick = rng.Next(2) == 0;
        switch (act)
        {
            case Act.Button:
                if (!PickButton(world, out a)) { act = Act.Tap; a = Anywhere(); }
                length = quick ? 2 : 2 + rng.Next(4);
                break;
            case Act.Tap:
                a = Anywhere();
                length = quick ? 2 : 2 + rng.Next(4);
                break;
            case Act.TapObject:
                if (!PickObject(world, out a)) a = Anywhere();
                act = Act.Tap;
                length = quick ? 2 : 2 + rng.Next(3);
                break;
            case Act.Drag:
                a = Anywhere();
                b = Anywhere();
                length = 3 + rng.Next(20);
                break;
            case Act.Pinch:
                a = Anywhere(); b = Anywhere(); c = Anywhere(); d = Anywhere();
                length = 3 + rng.Next(10);
                break;
            case Act.Wheel:
                length = 1;
                break;
            case Act.KeyPress:
                key = (Key)rng.Next(InputFeeder.KeyCount);
                length = quick ? 2 : 2 + rng.Next(40);
                break;
            case Act.Resize:
                (width, height) = Sizes[rng.Next(Sizes.Length)];
                length = 1 + rng.Next(30);
                break;
            case Act.Unfocus:
                length = 1 + rng.Next(30);
                break;
            default:
                length = 1 + rng.Next(rng.Next(10) == 0 ? 400 : 30);
                break;
        }
        // a press that would land on a button to leave alone waits instead
        if (options.AvoidButtons.Count > 0 && act is Act.Tap or Act.Drag or Act.Pinch &&
            (Avoided(world, a) || act == Act.Drag && Avoided(world, b)))
            act = Act.Idle;
    }

    bool Avoided(World world, Vector2 p) =>
        world.Ui.TopWidgetAt(p) is Button bt && options.AvoidButtons.Contains(bt.Owner.Name);

    void Play(InputFrame f)
    {
        bool first = frame == 0, last = frame == length - 1;
        switch (act)
        {
            case Act.Button or Act.Tap:
                f.Mouse = a;
                if (quick)
                {
                    if (first) { f.AddEdge(RawEdge.Mouse(true, a)); f.AddEdge(RawEdge.Mouse(false, a)); }
                    f.LeftButton = false;
                }
                else
                {
                    f.LeftButton = !last;
                    if (first) f.AddEdge(RawEdge.Mouse(true, a));
                    if (last) f.AddEdge(RawEdge.Mouse(false, a));
                }
                break;
            case Act.Drag:
            {
                var p = Vector2.Lerp(a, b, length > 1 ? frame / (float)(length - 1) : 1f);
                f.Mouse = p;
                f.LeftButton = !last;
                if (first) f.AddEdge(RawEdge.Mouse(true, p));
                if (last) f.AddEdge(RawEdge.Mouse(false, p));
                break;
            }
            case Act.Pinch:
            {
                f.LeftButton = false;
                if (last) break; // both fingers lift
                float t = length > 1 ? frame / (float)(length - 1) : 1f;
                var p = Vector2.Lerp(a, c, t);
                var q = Vector2.Lerp(b, d, t);
                f.AddTouch(new RawTouch(100, p));
                f.AddTouch(new RawTouch(101, q));
                if (first) { f.AddEdge(RawEdge.Finger(100, true, p)); f.AddEdge(RawEdge.Finger(101, true, q)); }
                break;
            }
            case Act.Wheel:
                wheel += (rng.Next(2) == 0 ? -1 : 1) * InputFeeder.WheelUnitsPerNotch * (1 + rng.Next(3));
                f.WheelTotal = wheel;
                f.LeftButton = false;
                break;
            case Act.KeyPress:
                f.LeftButton = false;
                if (quick)
                {
                    if (first) { f.AddEdge(RawEdge.KeyEdge(key, true)); f.AddEdge(RawEdge.KeyEdge(key, false)); }
                    f.SetKey(key, false);
                }
                else
                {
                    f.SetKey(key, !last);
                    if (first) f.AddEdge(RawEdge.KeyEdge(key, true));
                    if (last) f.AddEdge(RawEdge.KeyEdge(key, false));
                }
                break;
            case Act.Unfocus:
                f.Focused = last;
                break;
            default:
                f.LeftButton = false;
                break;
        }
    }

    Vector2 Anywhere() => new(rng.NextSingle() * Math.Max(1, width), rng.NextSingle() * Math.Max(1, height));

    bool PickButton(World world, out Vector2 at)
    {
        at = default;
        world.Ui.CollectDrawList(drawList);
        buttons.Clear();
        foreach (var w in drawList)
            if (w is Button bt && bt.Interactable && !options.AvoidButtons.Contains(bt.Owner.Name)) buttons.Add(bt);
        if (buttons.Count == 0) return false;
        var r = buttons[rng.Next(buttons.Count)].Rect;
        at = new Vector2(r.X + r.Width * (0.2f + 0.6f * rng.NextSingle()), r.Y + r.Height * (0.2f + 0.6f * rng.NextSingle()));
        return float.IsFinite(at.X) && float.IsFinite(at.Y);
    }

    bool PickObject(World world, out Vector2 at)
    {
        at = default;
        var cam = world.MainCamera;
        if (cam == null) return false;
        shown.Clear();
        foreach (var o in world.AllObjects)
            if (!o.IsDestroyed && o.ActiveInTree && o.Tag != SceneObject.Untagged) shown.Add(o);
        for (int tries = 0; tries < 8 && shown.Count > 0; tries++)
        {
            var p = cam.WorldToScreen(shown[rng.Next(shown.Count)].Position + new Vector3(0, 0.8f, 0));
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && p.X >= 0 && p.Y >= 0 && p.X < world.Screen.Width && p.Y < world.Screen.Height)
            {
                at = p;
                return true;
            }
        }
        return false;
    }
}
