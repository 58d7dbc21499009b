using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>One finger on the screen.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 Movement);

/// <summary>Keys a desktop host reports, for conveniences of our own (panning, turning, pausing).</summary>
public enum Key { Left, Right, Up, Down, W, A, S, D, Q, E, Escape, Space, Enter, F11, R, T, Backspace, Delete }

/// <summary>
/// Input as the game reads it in one frame: touches, the primary pointer, the scroll axis and a few keys.
/// Screen points are in pixels from the top-left corner. Hosts and tests feed it before each frame.
/// </summary>
public sealed class InputState
{
    readonly List<Touch> touches = new();
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> pressed = new();
    bool pointerHeldBefore;

    public int TouchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>The primary pointer went down in this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer is held.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer was released in this frame.</summary>
    public bool PointerUp { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public float ScrollWheel { get; private set; }

    /// <summary>A named axis; "Mouse ScrollWheel" is the wheel, in notches of 0.1.</summary>
    public float Axis(string name) => name == "Mouse ScrollWheel" ? ScrollWheel : 0f;

    public bool IsKeyHeld(Key k) => held.Contains(k);

    public bool WasKeyPressed(Key k) => pressed.Contains(k);

    // ---- feeding ----

    /// <summary>The primary pointer's state for the coming frame.</summary>
    public void SetPointer(bool isHeld, Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) position = PointerPosition;
        PointerDown = isHeld && !pointerHeldBefore;
        PointerUp = !isHeld && pointerHeldBefore;
        PointerHeld = isHeld;
        pointerHeldBefore = isHeld;
        PointerPosition = position;
    }

    /// <summary>The touches of the coming frame (replacing the previous ones).</summary>
    public void SetTouches(ReadOnlySpan<Touch> current)
    {
        touches.Clear();
        foreach (var t in current) touches.Add(t);
    }

    public void SetScroll(float value) => ScrollWheel = float.IsFinite(value) ? value : 0f;

    public void SetKey(Key k, bool isHeld)
    {
        if (isHeld) { if (held.Add(k)) pressed.Add(k); }
        else held.Remove(k);
    }

    /// <summary>Releases everything (focus lost).</summary>
    public void ReleaseAll()
    {
        held.Clear();
        touches.Clear();
        SetPointer(false, PointerPosition);
        ScrollWheel = 0;
    }

    internal void EndFrame()
    {
        pressed.Clear();
        PointerDown = false;
        PointerUp = false;
    }
}
