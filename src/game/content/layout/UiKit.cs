using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// Where a widget hangs on its parent: the point of the parent, as fractions of its width and height, that the
/// widget's own pivot (the same fractions of the widget) sits on, before its offset.
/// </summary>
public static class Anchor
{
    public static readonly Vector2 TopLeft = new(0f, 0f), Top = new(0.5f, 0f), TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f), Bottom = new(0.5f, 1f), BottomRight = new(1f, 1f);
}

/// <summary>
/// Shorthands for building interface objects in content. Each places its widget by an <paramref name="anchor"/>
/// (see <see cref="Content.Anchor"/>), an offset from that point and a size, in interface units; callers name them.
/// </summary>
public static class UiKit
{
    public static readonly Rgba PanelColor = new(0.10f, 0.09f, 0.08f, 0.82f);

    /// <summary>The panels of selected objects stack in one place: the top one hides those under it.</summary>
    public static readonly Rgba SelectionPanelColor = new(0.10f, 0.09f, 0.08f, 1f);
    public static readonly Rgba ButtonColor = new(0.55f, 0.40f, 0.22f, 1f);
    public static readonly Rgba TextColor = new(0.98f, 0.95f, 0.86f, 1f);
    public static readonly Rgba GoldText = new(1f, 0.84f, 0.35f, 1f);

    /// <summary>Hangs the widget at <paramref name="anchor"/> of its parent, moved by <paramref name="offset"/>.</summary>
    public static T Place<T>(T widget, Vector2 anchor, Vector2 offset, Vector2 size) where T : Widget
    {
        widget.Anchor(anchor.X, anchor.Y);
        widget.Offset = offset;
        widget.Size = size;
        return widget;
    }

    /// <summary>A canvas is the interface's, and so is everything made under it: it takes the interface's own numbers.</summary>
    public static Canvas Canvas(World w, string name, int sortOrder, SceneObject? parent = null)
    {
        SceneObject o;
        using (w.InterfaceScope()) o = w.Create(name, parent);
        var c = o.Add<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public static Image Panel(World w, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Rgba? color = null)
    {
        var img = Place(w.Create(name, parent).Add<Image>(), anchor, offset, size);
        img.Color = color ?? PanelColor;
        img.Rounding = 6;
        return img;
    }

    public static Label Label(World w, SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        float fontSize = 20, TextAlign align = TextAlign.Center, Rgba? color = null)
    {
        var l = Place(w.Create(name, parent).Add<Label>(), anchor, offset, size);
        l.Text = text;
        l.FontSize = fontSize;
        l.Align = align;
        l.Color = color ?? TextColor;
        return l;
    }

    /// <summary>Whether the desk gives this panel button a key, shown in its corner.</summary>
    public static bool HasKey(string buttonName) => DeskKeys.Buttons.ContainsKey(buttonName) || DeskKeys.GhostButtons.ContainsKey(buttonName);

    public static Button Button(World w, SceneObject parent, string name, string text, Action? onClick, Vector2 anchor, Vector2 offset,
        Vector2 size, float fontSize = 18, string? tooltip = null)
    {
        var b = Place(w.Create(name, parent).Add<Button>(), anchor, offset, size);
        var o = b.Owner;
        b.Color = ButtonColor;
        b.Rounding = 6;
        b.OnClick = onClick;
        b.Tooltip = tooltip;
        var l = Label(w, o, Widgets.ButtonText, text, anchor: Content.Anchor.Centre, offset: Vector2.Zero, size: size, fontSize: fontSize);
        // a button with a key shows the key's letter in its top-left corner: its caption keeps below that strip
        l.Stretch(top: HasKey(name) ? HudLayout.KeyStrip : 0);
        return b;
    }
}
