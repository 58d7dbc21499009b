using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Input;

/// <summary>A finger as the system reports it: its own id and where it is, in window pixels.</summary>
public readonly record struct RawTouch(int Id, Vector2 Position);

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
}

/// <summary>
/// Turns the window's mouse, wheel, keys and touches into the game's input for one frame.
/// The left button is the primary pointer and finger 0; real touches, when there are any, replace the mouse
/// (the system also reports them as mouse presses). Losing focus lets go of everything.
/// </summary>
public sealed class InputFeeder
{
    /// <summary>Wheel units of one notch, as the system counts them.</summary>
    public const int WheelUnitsPerNotch = 120;

    /// <summary>The scroll axis for one notch: widest to closest zoom (20 to 5) in five notches.</summary>
    public const float ScrollPerNotch = 3f;

    public static readonly int KeyCount = Enum.GetValues<Key>().Length;

    Vector2 lastPointer;
    bool pointerWasHeld;
    bool focused = true;
    int? lastWheel;
    readonly Dictionary<int, Finger> fingers = new();
    readonly List<int> gone = new();
    Touch[] touchBuffer = new Touch[10];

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
            pointerWasHeld = false;
            // the pointer still hovers over an unfocused window, but holds nothing
            if (float.IsFinite(frame.Mouse.X) && float.IsFinite(frame.Mouse.Y)) lastPointer = frame.Mouse;
            input.SetPointer(false, lastPointer);
            input.SetTouches(ReadOnlySpan<Touch>.Empty);
            input.SetScroll(0);
            for (int k = 0; k < KeyCount; k++) input.SetKey((Key)k, false);
            return;
        }
        focused = true;

        for (int k = 0; k < KeyCount; k++) input.SetKey((Key)k, k < frame.Keys.Length && frame.Keys[k]);
        input.SetScroll(wheelDelta / (float)WheelUnitsPerNotch * ScrollPerNotch);

        if (frame.Touches.Length > 0)
        {
            input.SetNoMouse();
            FeedTouches(input, frame.Touches);
        }
        else
        {
            fingers.Clear();
            // a press that a desk command claims (Shift held, an aimed order) is not a tap or a drag of the view
            input.SetMouse(frame.Mouse, frame.LeftButton, frame.RightButton, frame.MiddleButton);
            FeedMouse(input, frame.Mouse, input.LeftForPointer);
        }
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
