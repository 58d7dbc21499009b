using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>A rectangle on the screen in pixels, from the top-left corner.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A user-interface element on a scene object. Its rectangle is laid out in its parent widget's rectangle
/// (or the whole screen): anchors as fractions of the parent, an offset and a size in interface units,
/// which the interface scale turns into pixels. The object's local scale stretches it about its pivot.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Anchors as fractions of the parent's rectangle: (0,0) its top-left corner, (1,1) its bottom-right.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the widget that the offset places, as a fraction of its own size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>From the anchors' reference point to the pivot, in interface units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Added to the anchored span, in interface units (the whole size when both anchors coincide).</summary>
    public Vector2 Size { get; set; } = new(100, 30);

    /// <summary>When set, the pivot sits at this screen point instead (world-to-screen placement).</summary>
    public Vector2? ScreenPoint { get; set; }

    /// <summary>Whether a pointer over this widget counts as over the interface.</summary>
    public virtual bool BlocksPointer
    {
        get => blocksPointer;
        set
        {
            if (blocksPointer == value) return;
            blocksPointer = value;
            // the interface keeps the widgets that take the pointer apart, so the pointer's search passes over no other
            if (IsAlive) World.Ui.BlockingChanged(this);
        }
    }

    bool blocksPointer;
    internal long uiOrder;
    internal bool inBlockers;

    /// <summary>A desk's mouse presses on it are its own (a minimap), not taps or drags of the view.</summary>
    public bool TakesMouse { get; set; }

    /// <summary>Helper to anchor to one point of the parent.</summary>
    public Widget Anchor(float x, float y)
    {
        AnchorMin = AnchorMax = new Vector2(x, y);
        Pivot = new Vector2(x, y);
        return this;
    }

    /// <summary>Helper to stretch over the parent with margins (interface units).</summary>
    public Widget Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Vector2.Zero;
        Offset = new Vector2(left, top);
        Size = new Vector2(-left - right, -top - bottom);
        return this;
    }

    Widget? ParentWidget
    {
        get
        {
            for (var p = Owner.Parent; p != null; p = p.Parent)
            {
                var w = p.Get<Widget>();
                if (w != null) return w;
            }
            return null;
        }
    }

    /// <summary>Where the widget is on the screen now.</summary>
    public ScreenRect Rect
    {
        get
        {
            float scale = World.Ui.Scale;
            var parent = ParentWidget;
            var pr = parent?.Rect ?? new ScreenRect(0, 0, World.Screen.Width, World.Screen.Height);
            var aMin = new Vector2(pr.X + AnchorMin.X * pr.Width, pr.Y + AnchorMin.Y * pr.Height);
            var aMax = new Vector2(pr.X + AnchorMax.X * pr.Width, pr.Y + AnchorMax.Y * pr.Height);
            var size = (aMax - aMin) + Size * scale;
            var ls = Owner.LocalScale;
            size = new Vector2(Math.Max(0, size.X * ls.X), Math.Max(0, size.Y * ls.Y));
            var pivotPos = ScreenPoint ?? (aMin + (aMax - aMin) * Pivot + Offset * scale);
            var min = pivotPos - size * Pivot;
            return new ScreenRect(min.X, min.Y, size.X, size.Y);
        }
    }

    protected internal override void OnAttached() => World.Ui.Register(this);

    protected internal override void OnDetached()
    {
        if (inBlockers) World.Ui.BlockerShownOrHidden();
        World.PlatformComponentGone();
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (inBlockers) World.Ui.BlockerShownOrHidden();
    }
}

/// <summary>The root of a layer of interface; higher sort orders draw on top.</summary>
public sealed class Canvas : Widget
{
    public Canvas() => Stretch();

    // a canvas and everything under it is the interface's
    protected internal override void OnAttached()
    {
        Owner.MarkInterface();
        base.OnAttached();
    }

    public int SortOrder { get; set; }
}

/// <summary>A filled rectangle with a colour; panels are images too.</summary>
public class Image : Widget
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Corner rounding in interface units, for the host's look.</summary>
    public float Rounding { get; set; }

    /// <summary>An optional picture name the host may draw instead of a plain fill (an icon).</summary>
    public string? Icon { get; set; }

    public Image() => BlocksPointer = true;
}

/// <summary>A line (or lines) of text.</summary>
public sealed class Label : Widget
{
    string text = "";

    // a text written as a formatter and its two numbers, turned into a string only when someone reads it: a label
    // rewritten on every hit while its panel is closed costs no string
    Func<float, float, string>? pendingFormat;
    float pendingA, pendingB;

    public string Text
    {
        get
        {
            if (pendingFormat != null)
            {
                text = pendingFormat(pendingA, pendingB);
                pendingFormat = null;
            }
            return text;
        }
        set
        {
            text = value;
            pendingFormat = null;
        }
    }

    /// <summary>
    /// Sets the text to what <paramref name="format"/> writes for <paramref name="a"/> and <paramref name="b"/>; the
    /// string is made at the first read of <see cref="Text"/> (drawing, measuring, a test), so it reads exactly the
    /// same, and a label rewritten many times unread makes none. <paramref name="format"/> must depend on its two
    /// numbers alone.
    /// </summary>
    public void SetText(Func<float, float, string> format, float a, float b)
    {
        pendingFormat = format;
        (pendingA, pendingB) = (a, b);
    }

    public float FontSize { get; set; } = 20f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Shadow { get; set; } = true;
}

/// <summary>A clickable image bound to an operation; it runs when a press on it is released on it.</summary>
public sealed class Button : Image
{
    public Action? OnClick { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>A hint a desktop host may show while the pointer rests on the button.</summary>
    public string? Tooltip { get; set; }

    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }

    /// <summary>Runs the bound operation as a click would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActive) return;
        World.Ui.RaiseClick(this);
    }
}
