using PocketSiege.Desktop.Drawing;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Screens;

/// <summary>
/// Checks what a screen shows, as the window lays it out at a size: no widget or text leaves the screen, no text spills
/// out of its box, the pieces of one panel (buttons, captions, key letters) keep apart, and no two groups overlap. A
/// group is a widget hung straight on a canvas (the top bar, the clock box, a button, a panel, a message line, the
/// minimap) with all it holds, or a card. A card that takes the whole game over (the pause menu, the end panel, an ad)
/// hides what lies under it, so only it and what is drawn over it count while it shows. The panels of several selected
/// objects stand in one place on purpose: those may lie over each other, and nothing else may.
/// Widgets placed over the world (health bars, a deposit's plate, the bar over a building) and the badges under the
/// interface are not part of the screen's layout.
/// </summary>
static class ScreenFit
{
    /// <summary>The window sizes every screen is checked at.</summary>
    public static readonly (int W, int H)[] Sizes =
    {
        (800, 600), (1024, 768), (1280, 720), (1920, 1080), (2560, 1440), (3840, 2160), (720, 1280), (480, 700),
    };

    /// <summary>Cards that take the whole game over while they show.</summary>
    public static readonly HashSet<string> Covering = new()
    {
        Widgets.PanelMenu, Widgets.ControlsCard, Widgets.EndGamePanel, Widgets.TimelineCard, Widgets.AdQuestion, Widgets.Nagroda, Widgets.WhitePanel,
        "adOverlay", Widgets.SavedProblemCard, Widgets.ReplaysCard, Widgets.NoticeCard, Widgets.RestoreCard, Widgets.TogetherCard,
    };

    /// <summary>The panels of selected objects, which stand in one place and may lie over each other.</summary>
    public static readonly HashSet<string> SelectionPanels = new()
    {
        "unitPanel", "buildingPanel", ProductionWidgets.Panel, PocketSiege.Game.Vocabulary.Construction.BuildPanel,
    };

    static readonly Lazy<TextLayout> text = new(TextLayout.Bundled);

    /// <summary>Lays the world out at the window size as the window would and runs a frame for what places itself.</summary>
    public static void Resize(HeadlessHost host, int w, int h)
    {
        host.World.Screen.Resize(w, h);
        host.World.Ui.Scale = HudLayout.Scale(w, h, HudLayout.LaidOutForPortrait(host.World));
        host.Step();
    }

    /// <summary>Everything wrong with what the world shows now, one line each.</summary>
    public static List<string> Problems(World world)
    {
        var problems = new List<string>();
        float scale = world.Ui.Scale;
        float sw = world.Screen.Width, sh = world.Screen.Height, slack = MathF.Max(1f, scale);
        var drawn = new List<Widget>();
        world.Ui.CollectDrawList(drawn);

        // what counts: drawn over the frontmost covering card, on the interface's own layers
        int from = 0;
        for (int i = 0; i < drawn.Count; i++)
            if (Covering.Contains(drawn[i].Owner.Name) && (drawn[i] is Canvas || Counts(drawn[i]))) from = i;
        var shown = new List<Widget>();
        for (int i = from; i < drawn.Count; i++)
            if (Counts(drawn[i]) && Box(drawn[i], scale) is not null) shown.Add(drawn[i]);
        var isShown = shown.ToHashSet();

        foreach (var w in shown)
        {
            var b = Box(w, scale)!.Value;
            if (b.X < -slack || b.Y < -slack || b.X + b.Width > sw + slack || b.Y + b.Height > sh + slack)
                problems.Add($"{Path(w)} leaves the screen: {Show(b)}");
            if (w is Label l)
            {
                var laid = text.Value.Lay(l, scale);
                var r = l.Rect;
                if (laid.Extent.X > r.Width + slack || laid.Extent.Y > r.Height + 3 * slack)
                    problems.Add($"{Path(w)} \"{Flat(l.Text)}\" spills out of its box: text {laid.Extent.X:0}x{laid.Extent.Y:0} in {r.Width:0}x{r.Height:0}");
            }
        }

        // the pieces of one widget keep apart, unless one covers the other whole
        foreach (var family in shown.Where(k => ParentWidget(k) is not null and not Canvas).GroupBy(k => ParentWidget(k)!))
        {
            if (IsDrawing(family.Key)) continue;
            var kids = family.ToList();
            for (int i = 0; i < kids.Count; i++)
                for (int j = i + 1; j < kids.Count; j++)
                {
                    var a = Box(kids[i], scale)!.Value;
                    var c = Box(kids[j], scale)!.Value;
                    if (!Overlap(a, c, slack) || Inside(a, c)) continue; // the later one covers the earlier whole
                    problems.Add($"{Path(kids[i])} and {Path(kids[j])} overlap in {Path(family.Key)}: {Show(a)} / {Show(c)}");
                }
        }

        // groups keep apart
        // a shade over the whole screen is the backdrop of a card, not a group
        var groups = shown.Where(g => IsGroup(g) && !Covers(Box(g, scale)!.Value, sw, sh)).ToList();
        var extent = groups.ToDictionary(g => g, g => Extent(g, shown, isShown, scale));
        for (int i = 0; i < groups.Count; i++)
            for (int j = i + 1; j < groups.Count; j++)
            {
                var (a, c) = (groups[i], groups[j]);
                if (Contains(a, c) || Contains(c, a)) continue;
                if (StackedPanels(a, c)) continue;
                if (!Overlap(extent[a], extent[c], slack)) continue;
                problems.Add($"groups {Path(a)} and {Path(c)} overlap: {Show(extent[a])} / {Show(extent[c])}");
            }
        return problems;
    }

    // on the interface's own layers and not placed over the world
    static bool Counts(Widget w)
    {
        if (w is Canvas) return false;
        if (w.Owner.Name == Widgets.SelectionBox) return false;
        for (var o = w.Owner; o != null; o = o.Parent)
        {
            if (o.Get<Widget>() is { ScreenPoint: not null }) return false;
            if (o.Get<Canvas>() is { } c) return c.SortOrder >= 0;
        }
        return true;
    }

    // what a widget shows: a label its text, anything else its rectangle; nothing for what draws nothing
    static ScreenRect? Box(Widget w, float scale)
    {
        switch (w)
        {
            case Label l:
                if (string.IsNullOrEmpty(l.Text) || l.Color.A <= 0f) return null;
                return text.Value.Lay(l, scale).Rect;
            case Image i:
                var r = i.Rect;
                if (r.Width <= 0 || r.Height <= 0 || (i.Color.A <= 0f && i is not Button)) return null;
                return r;
            default:
                var d = w.Rect;
                return d.Width <= 0 || d.Height <= 0 ? null : d;
        }
    }

    static ScreenRect Extent(Widget group, List<Widget> shown, HashSet<Widget> isShown, float scale)
    {
        var e = Box(group, scale)!.Value;
        foreach (var w in shown)
        {
            if (w == group || !Contains(group, w)) continue;
            var b = Box(w, scale)!.Value;
            float x0 = MathF.Min(e.X, b.X), y0 = MathF.Min(e.Y, b.Y);
            float x1 = MathF.Max(e.X + e.Width, b.X + b.Width), y1 = MathF.Max(e.Y + e.Height, b.Y + b.Height);
            e = new ScreenRect(x0, y0, x1 - x0, y1 - y0);
        }
        return e;
    }

    // a picture drawn of plain tiles lying over each other: no text, nothing to press
    static bool IsDrawing(Widget w) =>
        w.Owner.Children.Count > 0 && w is not Button && !Descendants(w.Owner).Any(o => o.Get<Label>() != null || o.Get<Button>() != null);

    static IEnumerable<SceneObject> Descendants(SceneObject o) => o.Children.SelectMany(c => Descendants(c).Prepend(c));

    static bool IsGroup(Widget w) => Covering.Contains(w.Owner.Name) || ParentWidget(w) is Canvas;

    static bool StackedPanels(Widget a, Widget c) =>
        SelectionPanels.Contains(a.Owner.Name) && SelectionPanels.Contains(c.Owner.Name) && CanvasOf(a) != CanvasOf(c);

    static Canvas? CanvasOf(Widget w)
    {
        for (var o = w.Owner.Parent; o != null; o = o.Parent)
            if (o.Get<Canvas>() is { } c) return c;
        return null;
    }

    static Widget? ParentWidget(Widget w)
    {
        for (var o = w.Owner.Parent; o != null; o = o.Parent)
            if (o.Get<Widget>() is { } p) return p;
        return null;
    }

    static bool Contains(Widget ancestor, Widget w)
    {
        for (var o = w.Owner.Parent; o != null; o = o.Parent)
            if (o == ancestor.Owner) return true;
        return false;
    }

    static bool Covers(ScreenRect r, float w, float h) => r.X <= 0.5f && r.Y <= 0.5f && r.X + r.Width >= w - 0.5f && r.Y + r.Height >= h - 0.5f;

    static bool Overlap(ScreenRect a, ScreenRect b, float slack) =>
        a.X + slack < b.X + b.Width && b.X + slack < a.X + a.Width && a.Y + slack < b.Y + b.Height && b.Y + slack < a.Y + a.Height;

    static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f &&
        inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    static string Path(Widget w)
    {
        var names = new List<string>();
        for (var o = w.Owner; o != null && names.Count < 3; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    static string Flat(string s) => s.Replace("\n", " | ");

    static string Show(ScreenRect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}
