using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// Runs a world without a window: builds a scene by name and steps frames with a chosen frame time and
/// scripted input. Tests, benchmarks and the headless command line use it. Every frame's input goes through
/// the window's own <see cref="InputFeeder"/>, as a raw frame of held buttons, pointer, wheel total, keys,
/// touches and the delivered press and release edges, so a test's drag or click runs the code a player's does.
/// <see cref="Hand"/> speaks of a person's hand on the mouse and keys; the older calls below are built on it.
/// </summary>
public sealed class HeadlessHost
{
    readonly InputFeeder feeder = new();
    readonly InputFrame frame = new();
    readonly List<RawTouch> fingers = new();

    /// <summary>A world for the catalog's scenes, with a local advertising service of the given settings.</summary>
    public HeadlessHost(SceneCatalog catalog, int width = 1280, int height = 720, LocalAdSettings? ads = null)
    {
        Device = new HeadlessDevice();
        Audio = new SilentAudio();
        World = new World(catalog, new Services { Device = Device, Audio = Audio });
        World.Screen.Resize(width, height);
        Ads = LocalAdvertising.Install(World, ads);
        Hand = new Hand(this);
        frame.Mouse = new Vector2(width / 2f, height / 2f);
        // the feeder learns the wheel's running total and the pointer's place, so the first turn counts
        feeder.Feed(World.Input, frame.ToRaw());
    }

    public World World { get; }
    public LocalAdvertising Ads { get; }
    public HeadlessDevice Device { get; }
    public SilentAudio Audio { get; }

    /// <summary>The person's hand on the mouse and the keys.</summary>
    public Hand Hand { get; }

    /// <summary>Frame time used when none is given.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public InputState Input => World.Input;

    /// <summary>What the next frame hands the feeder (the hand changes it; held states carry on from frame to frame).</summary>
    internal InputFrame Raw => frame;

    /// <summary>Builds the scene at once.</summary>
    public HeadlessHost Load(string scene)
    {
        World.LoadSceneNow(scene);
        return this;
    }

    /// <summary>One frame: the raw frame through the feeder, then the world's step; the frame's edges are spent.</summary>
    internal void Frame(float? frameTime = null)
    {
        frame.TouchCount = 0;
        foreach (var t in fingers) frame.AddTouch(t);
        feeder.Feed(World.Input, frame.ToRaw());
        World.Step(frameTime ?? FrameTime);
        frame.EdgeCount = 0;
        frame.TextCount = 0;
    }

    /// <summary>Steps frames with no new input (whatever is held stays held).</summary>
    public void Step(int frames = 1, float? frameTime = null)
    {
        for (int i = 0; i < frames; i++) Frame(frameTime);
    }

    /// <summary>Steps until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(Math.Max(1, frames), dt);
    }

    // ---- fingers: the primary pointer as a touch screen gives it ----

    /// <summary>Puts fingers down or moves them to these places (finger ids 0, 1 … in order); lifts the others.</summary>
    void Fingers(params Vector2[] at)
    {
        // the system's own mouse follows the first finger, so a lifted finger leaves the pointer where it was
        if (at.Length > 0) frame.Mouse = at[0];
        for (int i = 0; i < at.Length; i++)
        {
            if (i >= fingers.Count || fingers[i].Id != i) frame.AddEdge(RawEdge.Finger(i, true, at[i]));
            if (i < fingers.Count) fingers[i] = new RawTouch(i, at[i]);
            else fingers.Add(new RawTouch(i, at[i]));
        }
        while (fingers.Count > at.Length)
        {
            var gone = fingers[^1];
            frame.AddEdge(RawEdge.Finger(gone.Id, false, gone.Position));
            fingers.RemoveAt(fingers.Count - 1);
        }
    }

    /// <summary>One frame in which the primary pointer (finger 0) goes down at the point.</summary>
    public void Press(Vector2 screen)
    {
        Fingers(screen);
        Frame();
    }

    /// <summary>One frame with the finger held and moved to the point.</summary>
    public void HoldAt(Vector2 screen)
    {
        Fingers(screen);
        Frame();
    }

    /// <summary>One frame in which the finger (or fingers) lift.</summary>
    public void Release()
    {
        Fingers();
        Frame();
    }

    /// <summary>A tap: down in one frame, up in the next.</summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    /// <summary>A tap at the screen point where the main camera shows this world point.</summary>
    public void TapWorld(Vector3 world) => Tap(ScreenOf(world));

    public Vector2 ScreenOf(Vector3 world) =>
        (World.MainCamera ?? throw new InvalidOperationException("no main camera")).WorldToScreen(world);

    /// <summary>A frame with two fingers down: the first at <paramref name="a"/> (the primary pointer), the second at <paramref name="b"/>.</summary>
    public void TwoFingerTap(Vector2 a, Vector2 b)
    {
        Fingers(a, b);
        Frame();
        Release();
    }

    /// <summary>
    /// One frame of two fingers that moved from (a0, b0) to (a1, b1); fingers not already there are put down
    /// there in a frame of their own first.
    /// </summary>
    public void Pinch(Vector2 a0, Vector2 b0, Vector2 a1, Vector2 b1)
    {
        if (fingers.Count != 2 || fingers[0].Position != a0 || fingers[1].Position != b0)
        {
            Fingers(a0, b0);
            Frame();
        }
        Fingers(a1, b1);
        Frame();
    }

    /// <summary>A held drag from one point to another over <paramref name="frames"/> frames, then release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Press(from);
        for (int i = 1; i <= frames; i++) HoldAt(Vector2.Lerp(from, to, (float)i / frames));
        Release();
    }

    // ---- a desk: the mouse and the keyboard, through the hand ----

    /// <summary>
    /// One frame of the mouse at the point with the buttons held as given; the left button holds the primary
    /// pointer (finger 0) unless a desk command claimed the press.
    /// </summary>
    public void Mouse(Vector2 at, bool left = false, bool right = false, bool middle = false)
    {
        Hand.Set(at, left, right, middle);
        Frame();
    }

    /// <summary>A left click: pressed in one frame, released in the next.</summary>
    public void Click(Vector2 at) => Hand.Click(at);

    public void RightClick(Vector2 at) => Hand.Click(at, MouseButton.Right);

    /// <summary>A left drag from one point to another over <paramref name="frames"/> frames, then release.</summary>
    public void MouseDrag(Vector2 from, Vector2 to, int frames = 10) => Hand.Drag(from, to, frames);

    /// <summary>Holds keys from the next frame on (modifiers for the clicks that follow).</summary>
    public void HoldKeys(params Key[] keys) => Hand.Hold(keys);

    public void ReleaseKeys(params Key[] keys) => Hand.Let(keys);

    /// <summary>Presses a key for one frame, with <paramref name="modifiers"/> held around it.</summary>
    public void PressKey(Key key, params Key[] modifiers) => Hand.Key(key, modifiers);

    /// <summary>One frame with the wheel turned by <paramref name="value"/> on the scroll axis (3 a notch).</summary>
    public void Scroll(float value) => Hand.Wheel(value);
}

/// <summary>A mouse button of the hand.</summary>
public enum MouseButton { Left, Right, Middle }

/// <summary>
/// A person's hand on a headless host's mouse and keyboard: press, move in steps, release, click, double click,
/// with modifiers held around them. Each call runs the frames a hand takes (a press or release is one frame, a
/// move one frame a step) and feeds them as the window would: the held buttons and keys, and the press and release
/// edges the system delivers, through the host's input feeder.
/// </summary>
public sealed class Hand
{
    readonly HeadlessHost host;

    internal Hand(HeadlessHost host) => this.host = host;

    InputFrame Raw => host.Raw;

    /// <summary>Where the mouse is.</summary>
    public Vector2 At => Raw.Mouse;

    /// <summary>Puts the mouse and its buttons in this state for the next frame, with the edges a change delivers.</summary>
    internal void Set(Vector2 at, bool left, bool right, bool middle)
    {
        Raw.Mouse = at;
        if (left != Raw.LeftButton) Raw.AddEdge(RawEdge.Mouse(left, at));
        if (right != Raw.RightButton) Raw.AddEdge(RawEdge.Right(right, at));
        if (middle != Raw.MiddleButton) Raw.AddEdge(RawEdge.Middle(middle, at));
        Raw.LeftButton = left;
        Raw.RightButton = right;
        Raw.MiddleButton = middle;
    }

    void SetButton(MouseButton b, bool down)
    {
        bool left = Raw.LeftButton, right = Raw.RightButton, middle = Raw.MiddleButton;
        switch (b)
        {
            case MouseButton.Left: left = down; break;
            case MouseButton.Right: right = down; break;
            default: middle = down; break;
        }
        Set(Raw.Mouse, left, right, middle);
    }

    /// <summary>Moves to the point and presses the button there: one frame.</summary>
    public Hand Press(Vector2 at, MouseButton button = MouseButton.Left)
    {
        Raw.Mouse = at;
        SetButton(button, true);
        host.Frame();
        return this;
    }

    /// <summary>Moves the mouse to the point in equal steps, one frame each, buttons as they are held.</summary>
    public Hand MoveTo(Vector2 to, int steps = 1)
    {
        var from = Raw.Mouse;
        steps = Math.Max(1, steps);
        for (int i = 1; i <= steps; i++)
        {
            Raw.Mouse = Vector2.Lerp(from, to, (float)i / steps);
            host.Frame();
        }
        return this;
    }

    /// <summary>Lets go of the button where the mouse is: one frame.</summary>
    public Hand Release(MouseButton button = MouseButton.Left)
    {
        SetButton(button, false);
        host.Frame();
        return this;
    }

    /// <summary>A press at the point and a release in the next frame, with the modifiers held around both.</summary>
    public Hand Click(Vector2 at, MouseButton button = MouseButton.Left, params Key[] modifiers)
    {
        Hold(modifiers);
        Press(at, button);
        Release(button);
        Let(modifiers);
        return this;
    }

    /// <summary>A left click with the modifiers held around it.</summary>
    public Hand Click(Vector2 at, params Key[] modifiers) => Click(at, MouseButton.Left, modifiers);

    /// <summary>
    /// A press and release that both reach the window between two frames (as a synthetic click gives them), with
    /// modifiers pressed and let go around them: only the edges tell the game, the held states it reads show all up.
    /// </summary>
    public Hand QuickClick(Vector2 at, MouseButton button = MouseButton.Left, params Key[] modifiers)
    {
        Raw.Mouse = at;
        foreach (var k in modifiers) if (!Raw.IsKeyHeld(k)) Raw.AddEdge(RawEdge.KeyEdge(k, true));
        var (down, up) = button switch
        {
            MouseButton.Left => (RawEdge.Mouse(true, at), RawEdge.Mouse(false, at)),
            MouseButton.Right => (RawEdge.Right(true, at), RawEdge.Right(false, at)),
            _ => (RawEdge.Middle(true, at), RawEdge.Middle(false, at)),
        };
        Raw.AddEdge(down);
        Raw.AddEdge(up);
        foreach (var k in modifiers) if (!Raw.IsKeyHeld(k)) Raw.AddEdge(RawEdge.KeyEdge(k, false));
        host.Frame();
        return this;
    }

    /// <summary>A key pressed and let go between two frames, with modifiers pressed and let go around it, as a synthetic key gives them.</summary>
    public Hand QuickKey(Key key, params Key[] modifiers)
    {
        foreach (var k in modifiers) Raw.AddEdge(RawEdge.KeyEdge(k, true));
        Raw.AddEdge(RawEdge.KeyEdge(key, true));
        Raw.AddEdge(RawEdge.KeyEdge(key, false));
        foreach (var k in modifiers) Raw.AddEdge(RawEdge.KeyEdge(k, false));
        host.Frame();
        return this;
    }

    /// <summary>
    /// Types the text in one frame, as the system's text input delivers it, after the keys given, each pressed and
    /// let go before it, all between two frames (a quick typist's Backspaces, then a digit).
    /// </summary>
    public Hand Type(string text, params Key[] keysBefore)
    {
        foreach (var k in keysBefore)
        {
            Raw.AddEdge(RawEdge.KeyEdge(k, true));
            Raw.AddEdge(RawEdge.KeyEdge(k, false));
        }
        Raw.AddText(text);
        host.Frame();
        return this;
    }

    /// <summary>Two left clicks at the point in four frames, with the modifiers held around them.</summary>
    public Hand DoubleClick(Vector2 at, params Key[] modifiers)
    {
        Hold(modifiers);
        Click(at);
        Click(at);
        Let(modifiers);
        return this;
    }

    /// <summary>Presses at one point, moves to the other in steps with the button held, and lets go there.</summary>
    public Hand Drag(Vector2 from, Vector2 to, int steps = 10, MouseButton button = MouseButton.Left, params Key[] modifiers)
    {
        Hold(modifiers);
        Press(from, button);
        MoveTo(to, steps);
        Release(button);
        Let(modifiers);
        return this;
    }

    /// <summary>Holds keys from the next frame on.</summary>
    public Hand Hold(params Key[] keys)
    {
        foreach (var k in keys)
        {
            if (!Raw.IsKeyHeld(k)) Raw.AddEdge(RawEdge.KeyEdge(k, true));
            Raw.SetKey(k, true);
        }
        return this;
    }

    /// <summary>Lets go of keys from the next frame on.</summary>
    public Hand Let(params Key[] keys)
    {
        foreach (var k in keys)
        {
            if (Raw.IsKeyHeld(k)) Raw.AddEdge(RawEdge.KeyEdge(k, false));
            Raw.SetKey(k, false);
        }
        return this;
    }

    /// <summary>
    /// Presses a key for one frame with the modifiers held around it, and lets all go in the next frame (two frames,
    /// so a key pressed again right after is a fresh press).
    /// </summary>
    public Hand Key(Key key, params Key[] modifiers)
    {
        Hold(modifiers);
        Hold(key);
        host.Frame();
        Let(key);
        Let(modifiers);
        host.Frame();
        return this;
    }

    /// <summary>Turns the wheel by this much of the scroll axis (3 a notch) in one frame.</summary>
    public Hand Wheel(float value)
    {
        float units = float.IsFinite(value) ? value / InputFeeder.ScrollPerNotch * InputFeeder.WheelUnitsPerNotch : 0f;
        Raw.WheelTotal = unchecked(Raw.WheelTotal + (int)MathF.Round(Math.Clamp(units, -1e6f, 1e6f)));
        host.Frame();
        return this;
    }

    /// <summary>Lets the frames pass with nothing changed.</summary>
    public Hand Wait(int frames = 1)
    {
        host.Step(frames);
        return this;
    }
}
