using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>One finger on the screen.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 Movement);

/// <summary>
/// Keys a desktop host reports, for conveniences of our own (panning, turning, pausing, placing, commanding).
/// New keys go at the end, so a key keeps its number.
/// </summary>
public enum Key
{
    Left, Right, Up, Down, W, A, S, D, Q, E, Escape, Space, Enter, F11, R, T, Backspace, Delete,
    Shift, Control, Alt, Period,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    B, C, F, G, H, I, J, K, L, M, N, O, P, U, V, X, Y, Z,
}

/// <summary>What lies under a press: open view, the interface, or a widget that takes the mouse itself (a minimap).</summary>
public enum PressSpot { Open, Interface, MouseWidget }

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

    /// <summary>How far, in pixels, a mouse press may travel before its release and still be a click, not a drag.</summary>
    public const float ClickPixels = 5f;

    // where the primary pointer's press went down, whether a mouse made it (a finger's press may end in a frame the
    // mouse feeds), and whether it has since gone further than a click may
    Vector2 pressAt;
    bool pressByMouse;
    bool pressTravelled;

    /// <summary>
    /// The primary pointer's press (held now, or just released) went down on a widget, which takes it: it reaches
    /// nothing under it, neither as a tap nor as a drag of the view.
    /// </summary>
    public bool PressOnWidget { get; private set; }

    /// <summary>
    /// A tap reaches the world in this frame: what orders units, selects, opens a deposit's panel, moves a waiting
    /// ghost or sets a rally flag reads this. With touches it is the primary pointer going down; with a mouse the
    /// release of a left press that stayed within <see cref="ClickPixels"/> of where it went down (a click; a press
    /// that went further dragged the view and orders nothing). Never a press that went down, or a click let go, on a
    /// widget.
    /// </summary>
    public bool Tapped { get; private set; }

    public float ScrollWheel { get; private set; }

    /// <summary>A named axis; "Mouse ScrollWheel" is the wheel, in notches of 0.1.</summary>
    public float Axis(string name) => name == "Mouse ScrollWheel" ? ScrollWheel : 0f;

    /// <summary>Whether the key is held; never while a text field has the keyboard (<see cref="KeyboardOwner"/>).</summary>
    public bool IsKeyHeld(Key k) => KeyboardOwner == null && held.Contains(k);

    /// <summary>Whether the key went down in this frame; never while a text field has the keyboard.</summary>
    public bool WasKeyPressed(Key k) => KeyboardOwner == null && pressed.Contains(k);

    // ---- typed text, and the text field that has the keyboard ----

    readonly char[] typed = new char[InputFrame.MaxText];
    int typedCount;
    Component? keyboardOwner;

    /// <summary>
    /// The printable characters typed in this frame, in order, as the system's layout made them ("7", ".", ":", "A").
    /// Control characters are left out: Enter, Backspace and Esc are read as keys.
    /// </summary>
    public ReadOnlySpan<char> Typed => typed.AsSpan(0, typedCount);

    /// <summary>
    /// The text field that has the keyboard, if any: while it has it, the keys are its own and the game's key reads
    /// (<see cref="IsKeyHeld"/>, <see cref="WasKeyPressed"/>) see none, so typing moves no camera, presses no panel
    /// letter and opens no pause menu. The field reads its keys with <see cref="FieldKeyPressed"/>. A field that is
    /// gone or hidden holds it no more.
    /// </summary>
    public Component? KeyboardOwner
    {
        get
        {
            if (keyboardOwner != null && (!keyboardOwner.Exists() || !keyboardOwner.Owner.ActiveInTree)) keyboardOwner = null;
            return keyboardOwner;
        }
        set => keyboardOwner = value;
    }

    /// <summary>Whether the key went down in this frame, whoever has the keyboard (what a text field reads).</summary>
    public bool FieldKeyPressed(Key k) => pressed.Contains(k);

    /// <summary>The characters typed in the coming frame; a control character is dropped.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        typedCount = 0;
        foreach (char c in text)
            if (!char.IsControl(c) && !char.IsSurrogate(c) && typedCount < typed.Length) typed[typedCount++] = c;
    }

    /// <summary>
    /// Ctrl or Alt is held: a key pressed now belongs to a shortcut (full screen, a command's Ctrl+A or Ctrl+1…9),
    /// not to what plain keys do (panel letters, the ghost's keys).
    /// </summary>
    public bool ShortcutHeld => IsKeyHeld(Key.Control) || IsKeyHeld(Key.Alt);

    // ---- the desk mouse: both buttons as they are, whatever the touch model makes of them ----

    /// <summary>Whether a mouse fed this frame (a desk); false while touches drive the game.</summary>
    public bool HasMouse { get; private set; }

    public Vector2 MousePosition { get; private set; }

    public bool LeftHeld { get; private set; }
    public bool LeftDown { get; private set; }
    public bool LeftUp { get; private set; }
    public bool RightHeld { get; private set; }
    public bool RightDown { get; private set; }
    public bool RightUp { get; private set; }

    /// <summary>The wheel button is held.</summary>
    public bool MiddleHeld { get; private set; }

    /// <summary>Where the left button went down, for drags.</summary>
    public Vector2 LeftDownPosition { get; private set; }

    /// <summary>
    /// Set by a behaviour that waits for an aimed click: the next left press is taken for it and not fed to the
    /// primary pointer, so it is neither a tap nor a drag of the view. Cleared by that press.
    /// </summary>
    public bool ClaimNextPress { get; set; }

    /// <summary>
    /// Set while a left press begun with Alt held on the open view or a mouse widget means something of its own (a
    /// ping on the map when playing together): such a press is claimed, and so neither taps nor drags the view.
    /// </summary>
    public bool ClaimAltPresses { get; set; }

    /// <summary>The left press held now (or just released) was claimed because Alt was held (<see cref="ClaimAltPresses"/>).</summary>
    public bool LeftClaimedByAlt { get; private set; }

    /// <summary>What lies under a screen point; the world sets it to ask its interface.</summary>
    public Func<Vector2, PressSpot>? SpotAt { get; set; }

    /// <summary>
    /// The left press held now (or just released) is not the primary pointer's: it began on a widget that takes the
    /// mouse itself, or on the open view with Shift held or while <see cref="ClaimNextPress"/> was set. A press on
    /// any other widget stays the pointer's, so buttons click as always.
    /// </summary>
    public bool LeftClaimed { get; private set; }

    /// <summary>Whether the left button should hold the primary pointer (what hosts feed to <see cref="SetPointer"/>).</summary>
    public bool LeftForPointer => LeftHeld && !LeftClaimed;

    // ---- feeding ----

    bool OnWidget(Vector2 at) => (SpotAt?.Invoke(at) ?? PressSpot.Open) != PressSpot.Open;

    /// <summary>The primary pointer's state for the coming frame.</summary>
    public void SetPointer(bool isHeld, Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) position = PointerPosition;
        PointerDown = isHeld && !pointerHeldBefore;
        PointerUp = !isHeld && pointerHeldBefore;
        PointerHeld = isHeld;
        pointerHeldBefore = isHeld;
        PointerPosition = position;
        if (PointerDown)
        {
            pressAt = position;
            pressByMouse = HasMouse;
            pressTravelled = false;
            PressOnWidget = OnWidget(position);
        }
        else if ((isHeld || PointerUp) && Vector2.DistanceSquared(position, pressAt) > ClickPixels * ClickPixels) pressTravelled = true;
        // a click let go where a panel has opened meanwhile is that panel's too
        Tapped = !PressOnWidget && (pressByMouse ? PointerUp && !pressTravelled && !OnWidget(position) : PointerDown);
    }

    /// <summary>The touches of the coming frame (replacing the previous ones).</summary>
    public void SetTouches(ReadOnlySpan<Touch> current)
    {
        touches.Clear();
        foreach (var t in current) touches.Add(t);
    }

    /// <summary>
    /// The mouse for the coming frame; keys first, since a press that begins with Shift held is claimed.
    /// Hosts then feed the primary pointer with <see cref="LeftForPointer"/>.
    /// </summary>
    public void SetMouse(Vector2 position, bool left, bool right, bool middle)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) position = MousePosition;
        HasMouse = true;
        MousePosition = position;
        LeftDown = left && !LeftHeld;
        LeftUp = !left && LeftHeld;
        if (LeftDown)
        {
            LeftDownPosition = position;
            var spot = SpotAt?.Invoke(position) ?? PressSpot.Open;
            LeftClaimedByAlt = ClaimAltPresses && spot != PressSpot.Interface && IsKeyHeld(Key.Alt);
            LeftClaimed = LeftClaimedByAlt || spot == PressSpot.MouseWidget || (spot == PressSpot.Open && (ClaimNextPress || IsKeyHeld(Key.Shift)));
            ClaimNextPress = false;
        }
        else if (!left && !LeftUp) LeftClaimed = LeftClaimedByAlt = false;
        LeftHeld = left;
        RightDown = right && !RightHeld;
        RightUp = !right && RightHeld;
        RightHeld = right;
        MiddleHeld = middle;
    }

    /// <summary>No mouse this frame (touches drive the game): its buttons are let go.</summary>
    public void SetNoMouse()
    {
        if (HasMouse) SetMouse(MousePosition, false, false, false);
        HasMouse = false;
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
        if (HasMouse) SetMouse(MousePosition, false, false, false);
        ClaimNextPress = false;
        typedCount = 0;
        pressTravelled = true; // a press let go because the window lost focus is no click
        SetPointer(false, PointerPosition);
        ScrollWheel = 0;
    }

    internal void EndFrame()
    {
        pressed.Clear();
        typedCount = 0;
        PointerDown = false;
        PointerUp = false;
        Tapped = false;
        LeftDown = LeftUp = RightDown = RightUp = false;
    }
}
