using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Moves some groups of the interface where the screen is taller than wide: the room is narrower there, so what stands
/// side by side on a wide screen stands one above the other. Each group is moved by its own shift from where the
/// layout put it, and moved back when the screen is wide again; the panels a template makes (the placement ghost's)
/// are found by their object's tag as they come.
/// </summary>
[NotHashed(Because.Interface)]
[NotHashed(Because.Link, "Moves", "TemplatePanels", "seen"), NotHashed(Because.Looks, "portrait")]
public sealed class PortraitLayout : Behaviour
{
    /// <summary>A widget of the scene and its shift in portrait, in interface units.</summary>
    public readonly List<(Widget widget, Vector2 shift)> Moves = new();

    /// <summary>A panel made with a template: the tag of the template's object, the panel's name under it, its shift.</summary>
    public readonly List<(string tag, string name, Vector2 shift)> TemplatePanels = new();

    readonly List<(SceneObject? owner, Widget? panel)> seen = new();
    bool portrait;

    /// <summary>Whether the groups stand as on a portrait screen now.</summary>
    public bool Portrait => portrait;

    /// <summary>Whether a screen of this size is laid out in portrait.</summary>
    public static bool IsPortrait(int width, int height) => height > width;

    protected override void OnFrame()
    {
        bool now = IsPortrait(World.Screen.Width, World.Screen.Height);
        if (now != portrait)
        {
            portrait = now;
            foreach (var (widget, shift) in Moves)
                if (widget.IsAlive) widget.Offset += now ? shift : -shift;
            for (int i = 0; i < seen.Count; i++)
                if (seen[i].panel is { IsAlive: true } p) p.Offset += now ? TemplatePanels[i].shift : -TemplatePanels[i].shift;
        }
        while (seen.Count < TemplatePanels.Count) seen.Add((null, null));
        for (int i = 0; i < TemplatePanels.Count; i++)
        {
            var (tag, name, shift) = TemplatePanels[i];
            var owner = World.FindByTag(tag);
            if (owner == seen[i].owner) continue;
            // a new object of the template: its panel stands as the layout put it, and takes the shift now
            var panel = owner?.FindDescendant(name)?.Get<Widget>();
            if (panel != null && portrait) panel.Offset += shift;
            seen[i] = (owner, panel);
        }
    }
}
