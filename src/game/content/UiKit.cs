/*
 * Creates the widgets from which the screens are composed: canvases, panels, labels and buttons.
 * Each helper makes a new object under the given parent, adds one widget and returns that widget,
 * whose Owner then serves as the parent for further ones. Panel, Label and Button share Place for
 * their position, and Button uses Label for its caption.
 */
using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>Shorthands for building interface objects in content.</summary>
public static class UiKit
{
    public static readonly Rgba PanelColor = new(0.10f, 0.09f, 0.08f, 0.82f);
    public static readonly Rgba ButtonColor = new(0.55f, 0.40f, 0.22f, 1f);
    public static readonly Rgba TextColor = new(0.98f, 0.95f, 0.86f, 1f);
    public static readonly Rgba GoldText = new(1f, 0.84f, 0.35f, 1f);

    /// <summary>Anchors a widget at (ax, ay) of its parent with its pivot at the same fraction of itself.</summary>
    public static T Place<T>(T widget, float ax, float ay, Vector2 offset, Vector2 size) where T : Widget
    {
        // The offset counts from the anchored point, so a widget at the right edge needs a
        // negative x to move inwards: anchor (1, 0) with offset (-12, 8) leaves 12 free on the
        // right and 8 above.
        widget.Anchor(ax, ay);
        widget.Offset = offset;
        widget.Size = size;
        return widget;
    }

    public static Canvas Canvas(World w, string name, int sortOrder, SceneObject? parent = null)
    {
        var o = w.Create(name, parent);
        var c = o.Add<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A panel anchored at (ax, ay) of its parent, with its pivot at the same fraction of itself.</summary>
    public static Image Panel(World w, SceneObject parent, string name, float ax, float ay, Vector2 offset, Vector2 size, Rgba? color = null)
    {
        var img = Place(w.Create(name, parent).Add<Image>(), ax, ay, offset, size);
        // Passing no colour gives the translucent default, so an invisible panel has to ask for
        // Rgba.Clear.
        img.Color = color ?? PanelColor;
        img.Rounding = 6;
        return img;
    }

    public static Label Label(World w, SceneObject parent, string name, string text, float ax, float ay, Vector2 offset, Vector2 size,
        float fontSize = 20, TextAlign align = TextAlign.Center, Rgba? color = null)
    {
        var l = Place(w.Create(name, parent).Add<Label>(), ax, ay, offset, size);
        l.Text = text;
        l.FontSize = fontSize;
        l.Align = align;
        l.Color = color ?? TextColor;
        return l;
    }

    public static Button Button(World w, SceneObject parent, string name, string text, Action? onClick, float ax, float ay, Vector2 offset, Vector2 size,
        float fontSize = 18, string? tooltip = null)
    {
        var b = Place(w.Create(name, parent).Add<Button>(), ax, ay, offset, size);
        var o = b.Owner;
        b.Color = ButtonColor;
        b.Rounding = 6;
        // May be null, which leaves the button without a handler.
        b.OnClick = onClick;
        b.Tooltip = tooltip;
        // The name is a contract: code that changes a caption later finds the label by
        // Widgets.ButtonText.
        var l = Label(w, o, Widgets.ButtonText, text, 0.5f, 0.5f, Vector2.Zero, size, fontSize);
        l.Stretch();
        return b;
    }
}
