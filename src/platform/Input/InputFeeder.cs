using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>A finger as the system reports it: its own id and where it is, in window pixels.</summary>
public readonly record struct RawTouch(int Id, Vector2 Position);

/// <summary>What a press or release belongs to: a mouse button, a key, or a finger.</summary>
public enum RawEdgeKind : byte { Mouse, Key, Finger }

/// <summary>
/// One press or release as the system delivered it: which button (a mouse button's <see cref="RawEdge"/> code:
/// 0 left, 2 wheel, 3 right; a <see cref="Key"/>'s number; a finger's id) and where the pointer or finger was,
/// in window pixels (not a number when the system did not say).
/// </summary>
public readonly record struct RawEdge(RawEdgeKind Kind, long Code, bool Down, Vector2 Position)
{
    public const long LeftButton = 0, MiddleButton = 2, RightButton = 3;

    public static RawEdge Mouse(bool down, Vector2 at) => new(RawEdgeKind.Mouse, LeftButton, down, at);
    public static RawEdge Right(bool down, Vector2 at) => new(RawEdgeKind.Mouse, RightButton, down, at);
    public static RawEdge Middle(bool down, Vector2 at) => new(RawEdgeKind.Mouse, MiddleButton, down, at);
    public static RawEdge KeyEdge(Key key, bool down) => new(RawEdgeKind.Key, (int)key, down, new Vector2(float.NaN));
    public static RawEdge Finger(long id, bool down, Vector2 at) => new(RawEdgeKind.Finger, id, down, at);
}

/// <summary>What the window saw in one frame, before it means anything to the game.</summary>
public ref struct RawFrame
{
    public bool Focused;
    public Vector2 Mouse;
    public bool LeftButton;

    /// <summary>The right and wheel buttons: desk commands only, never the primary pointer.</summary>
    public bool RightButton;
    public bool MiddleButton;

    /// <summary>The wheel's running total, in the system's units (120 a notch).</summary>
    public int WheelTotal;

    /// <summary>Held state of every <see cref="Key"/>, indexed by the key's number.</summary>
    public ReadOnlySpan<bool> Keys;

    public ReadOnlySpan<RawTouch> Touches;

    /// <summary>
    /// Every press and release the system delivered since the last frame, oldest first. The held states above are
    /// read once a frame and miss a press and release that both fall between two reads; these do not.
    /// </summary>
    public ReadOnlySpan<RawEdge> Edges;

    /// <summary>The characters typed since the last frame, in order (the system's text input, with its layout and Shift applied).</summary>
    public ReadOnlySpan<char> Text;
}

/// <summary>
/// Turns the window's mouse, wheel, keys and touches into the game's input for one frame.
/// The left button is the primary pointer and finger 0; real touches, when there are any, replace the mouse
/// (the system also reports them as mouse presses). The right and wheel buttons, and a left press that a desk command
/// claims (begun with Shift held, on the minimap, or aimed), reach the game as the desk's mouse only, never as the
/// pointer, so they neither tap nor drag the view. Losing focus lets go of everything.
/// Each button changes at most once a frame, so a press and a release that arrive together become a press in
/// this frame and a release in the next: the game sees every edge the system delivered, in order (a release that
/// follows a press in the same delivery waits a frame too, so what was held when a key went down stays held for it).
/// The window, the headless host (and so every test), replays and the random-input harness all feed through here.
/// </summary>
public sealed class InputFeeder
{
    /// <summary>Wheel units of one notch, as the system counts them.</summary>
    public const int WheelUnitsPerNotch = 120;

    /// <summary>The scroll axis for one notch: widest to closest zoom (20 to 5) in five notches.</summary>
    public const float ScrollPerNotch = 3f;

    public static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>Edges kept for later frames at most; a flood beyond it keeps the oldest.</summary>
    public const int MaxPendingEdges = 256;

    Vector2 lastPointer;
    bool pointerWasHeld;
    bool focused = true;
    int? lastWheel;
    readonly Dictionary<int, Finger> fingers = new();
    readonly List<int> gone = new();
    Touch[] touchBuffer = new Touch[10];
    RawTouch[] rawBuffer = new RawTouch[10];
    readonly List<RawEdge> pending = new(MaxPendingEdges);
    readonly bool[] keyFed = new bool[KeyCount];
    readonly bool[] keyChanged = new bool[KeyCount];
    bool mouseFed, rightFed, middleFed;

    sealed class Finger { public int Number; public Vector2 Last; public bool Seen; }

    public void Feed(InputState input, in RawFrame frame)
    {
        int wheelDelta = lastWheel is int w ? frame.WheelTotal - w : 0;
        lastWheel = frame.WheelTotal;

        if (!frame.Focused)
        {
            if (focused) input.ReleaseAll();
            focused = false;
            fingers.Clear();
            pending.Clear();
            Array.Clear(keyFed);
            mouseFed = rightFed = middleFed = false;
            pointerWasHeld = false;
            // the pointer still hovers over an unfocused window, but holds nothing
            if (float.IsFinite(frame.Mouse.X) && float.IsFinite(frame.Mouse.Y)) lastPointer = frame.Mouse;
            input.SetPointer(false, lastPointer);
            input.SetTouches(ReadOnlySpan<Touch>.Empty);
            input.SetScroll(0);
            input.SetText(ReadOnlySpan<char>.Empty);
            textCount = 0;
            for (int k = 0; k < KeyCount; k++) input.SetKey((Key)k, false);
            return;
        }
        focused = true;

        foreach (var e in frame.Edges)
            if (pending.Count < MaxPendingEdges) pending.Add(e);

        var raw = GatherTouches(frame.Touches);
        bool mouseChanged = ApplyEdges(raw.Length > 0, out var mouseAt);

        for (int k = 0; k < KeyCount; k++)
        {
            if (!keyChanged[k] && !keyWaits[k]) keyFed[k] = k < frame.Keys.Length && frame.Keys[k];
            input.SetKey((Key)k, keyFed[k]);
        }
        input.SetScroll(wheelDelta / (float)WheelUnitsPerNotch * ScrollPerNotch);
        FeedText(input, frame.Text);

        if (raw.Length > 0)
        {
            input.SetNoMouse();
            FeedTouches(input, raw);
        }
        else
        {
            fingers.Clear();
            if (!mouseChanged) { if (!leftWaits) mouseFed = frame.LeftButton; mouseAt = frame.Mouse; }
            else if (!float.IsFinite(mouseAt.X) || !float.IsFinite(mouseAt.Y)) mouseAt = frame.Mouse;
            if (!rightChanged && !rightWaits) rightFed = frame.RightButton;
            if (!middleChanged && !middleWaits) middleFed = frame.MiddleButton;
            // a press that a desk command claims (Shift held, an aimed order, the minimap) is not a tap or a drag of the view
            input.SetMouse(mouseAt, mouseFed, rightFed, middleFed);
            FeedMouse(input, mouseAt, input.LeftForPointer);
        }
    }

    readonly char[] text = new char[InputFrame.MaxText];
    int textCount;

    /// <summary>
    /// Typed text goes to the game once the key presses delivered before it have been taken: a Backspace pressed before
    /// a digit was typed takes a character off before the digit joins, though the presses reach the game a frame each.
    /// </summary>
    void FeedText(InputState input, ReadOnlySpan<char> typed)
    {
        foreach (char c in typed)
            if (textCount < text.Length) text[textCount++] = c;
        foreach (var e in pending)
            if (e.Kind == RawEdgeKind.Key)
            {
                input.SetText(ReadOnlySpan<char>.Empty);
                return;
            }
        input.SetText(text.AsSpan(0, textCount));
        textCount = 0;
    }

    /// <summary>The frame's fingers, with any finger that touched down and lifted again since the last frame.</summary>
    ReadOnlySpan<RawTouch> GatherTouches(ReadOnlySpan<RawTouch> current)
    {
        int brief = 0;
        foreach (var e in pending) if (e.Kind == RawEdgeKind.Finger && e.Down) brief++;
        if (brief == 0) return current;
        if (rawBuffer.Length < current.Length + brief) rawBuffer = new RawTouch[(current.Length + brief) * 2];
        current.CopyTo(rawBuffer);
        int n = current.Length;
        int w = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            bool keep = false;
            if (e.Kind == RawEdgeKind.Finger && e.Down && !Contains(rawBuffer.AsSpan(0, n), e.Code))
            {
                // lifted before this frame read it: shown for this frame, gone in the next; a finger still shown
                // from the last frame lifts first
                if (fingers.ContainsKey((int)e.Code)) keep = true;
                else rawBuffer[n++] = new RawTouch((int)e.Code, e.Position);
            }
            if (keep || e.Kind != RawEdgeKind.Finger) pending[w++] = e;
        }
        pending.RemoveRange(w, pending.Count - w);
        return rawBuffer.AsSpan(0, n);
    }

    static bool Contains(ReadOnlySpan<RawTouch> touches, long id)
    {
        foreach (var t in touches) if (t.Id == id) return true;
        return false;
    }

    // whether each button changed this frame, or has an edge waiting for a later frame (its polled state then
    // does not count: what the game saw stands until the edge is taken)
    bool rightChanged, middleChanged;
    bool leftWaits, rightWaits, middleWaits;
    readonly bool[] keyWaits = new bool[KeyCount];

    /// <summary>
    /// Takes the waiting edges oldest first, as far as one frame can show them in order: each button changes at most
    /// once, and once a press is taken a later release waits, so a key pressed with a modifier that is let go right
    /// after (a quick Ctrl+A, a Shift+click) is seen with the modifier held. Whatever cannot be taken, and every
    /// edge after it, waits for the next frame. Returns whether the left button changed, and where (the right and
    /// wheel buttons' changes are kept in fields of their own).
    /// </summary>
    bool ApplyEdges(bool fingersDown, out Vector2 mouseAt)
    {
        Array.Clear(keyChanged);
        Array.Clear(keyWaits);
        bool mouseChanged = false;
        rightChanged = middleChanged = leftWaits = rightWaits = middleWaits = false;
        mouseAt = default;
        bool pressed = false, stop = false;
        int w = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.Kind == RawEdgeKind.Finger) { pending[w++] = e; continue; } // finger presses are taken by GatherTouches
            if (!stop)
            {
                bool taken = TakeEdge(e, fingersDown, ref pressed, ref mouseChanged, ref mouseAt, out bool waits);
                stop = waits;
                if (taken || !waits) continue;
            }
            pending[w++] = e;
            switch (e.Kind)
            {
                case RawEdgeKind.Key when e.Code >= 0 && e.Code < KeyCount: keyWaits[e.Code] = true; break;
                case RawEdgeKind.Mouse when e.Code == RawEdge.LeftButton: leftWaits = true; break;
                case RawEdgeKind.Mouse when e.Code == RawEdge.RightButton: rightWaits = true; break;
                case RawEdgeKind.Mouse when e.Code == RawEdge.MiddleButton: middleWaits = true; break;
            }
        }
        pending.RemoveRange(w, pending.Count - w);
        return mouseChanged;
    }

    /// <summary>One edge: taken (it changed its button), dropped (it changes nothing), or it must wait.</summary>
    bool TakeEdge(in RawEdge e, bool fingersDown, ref bool pressed, ref bool mouseChanged, ref Vector2 mouseAt, out bool waits)
    {
        waits = false;
        ref bool fed = ref mouseFed;
        bool changed;
        switch (e.Kind)
        {
            case RawEdgeKind.Key when e.Code >= 0 && e.Code < KeyCount:
                fed = ref keyFed[e.Code];
                changed = keyChanged[e.Code];
                break;
            case RawEdgeKind.Mouse when e.Code == RawEdge.RightButton:
                fed = ref rightFed;
                changed = rightChanged;
                break;
            case RawEdgeKind.Mouse when e.Code == RawEdge.MiddleButton:
                fed = ref middleFed;
                changed = middleChanged;
                break;
            case RawEdgeKind.Mouse when e.Code == RawEdge.LeftButton && fingersDown:
                mouseFed = false; // real fingers replace the mouse
                return false;
            case RawEdgeKind.Mouse when e.Code == RawEdge.LeftButton:
                changed = mouseChanged;
                break;
            default:
                return false; // a key or button the game has no use for
        }
        if (e.Down == fed && !changed) return false; // the game already sees it so
        if (changed || (!e.Down && pressed)) { waits = true; return false; }
        fed = e.Down;
        pressed |= e.Down;
        switch (e.Kind)
        {
            case RawEdgeKind.Key: keyChanged[e.Code] = true; break;
            case RawEdgeKind.Mouse when e.Code == RawEdge.RightButton: rightChanged = true; break;
            case RawEdgeKind.Mouse when e.Code == RawEdge.MiddleButton: middleChanged = true; break;
            default: mouseChanged = true; mouseAt = e.Position; break;
        }
        return true;
    }

    void FeedMouse(InputState input, Vector2 mouse, bool held)
    {
        if (!float.IsFinite(mouse.X) || !float.IsFinite(mouse.Y)) mouse = lastPointer;
        var delta = held && pointerWasHeld ? mouse - lastPointer : Vector2.Zero;
        input.SetPointer(held, mouse);
        if (held)
        {
            touchBuffer[0] = new Touch(0, mouse, delta);
            input.SetTouches(touchBuffer.AsSpan(0, 1));
        }
        else input.SetTouches(ReadOnlySpan<Touch>.Empty);
        lastPointer = mouse;
        pointerWasHeld = held;
    }

    void FeedTouches(InputState input, ReadOnlySpan<RawTouch> raw)
    {
        foreach (var f in fingers.Values) f.Seen = false;
        int count = 0;
        if (touchBuffer.Length < raw.Length) touchBuffer = new Touch[raw.Length * 2];
        foreach (var t in raw)
        {
            if (!float.IsFinite(t.Position.X) || !float.IsFinite(t.Position.Y)) continue;
            if (fingers.TryGetValue(t.Id, out var f))
            {
                if (f.Seen) continue; // the same finger twice in one frame
                touchBuffer[count++] = new Touch(f.Number, t.Position, t.Position - f.Last);
                f.Last = t.Position;
                f.Seen = true;
            }
            else
            {
                var nf = new Finger { Number = LowestFreeNumber(), Last = t.Position, Seen = true };
                fingers[t.Id] = nf;
                touchBuffer[count++] = new Touch(nf.Number, t.Position, Vector2.Zero);
            }
        }
        gone.Clear();
        foreach (var (id, f) in fingers) if (!f.Seen) gone.Add(id);
        foreach (var id in gone) fingers.Remove(id);

        var span = touchBuffer.AsSpan(0, count);
        span.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
        bool held = count > 0;
        var primary = held ? span[0].Position : lastPointer;
        input.SetPointer(held, primary);
        input.SetTouches(span);
        lastPointer = primary;
        pointerWasHeld = held;
    }

    int LowestFreeNumber()
    {
        for (int n = 0; ; n++)
        {
            bool taken = false;
            foreach (var f in fingers.Values) if (f.Number == n) { taken = true; break; }
            if (!taken) return n;
        }
    }
}
