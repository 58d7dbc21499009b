using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>Keeps the widgets, answers "is this point over the interface", and turns pointer presses into clicks.</summary>
public sealed class UiSystem
{
    readonly World world;
    readonly List<Widget> widgets = new();
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sortedCanvases = new();
    Button? pressed;

    internal UiSystem(World world) => this.world = world;

    /// <summary>Pixels per interface unit; hosts set it from the window size.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Raised after a button's operation ran (hosts play a click).</summary>
    public event Action<Button>? Clicked;

    // the widgets that may take the pointer, in the order of the list of all widgets: those that block it, and every
    // widget of a kind that decides for itself whether it does
    readonly List<Widget> blockers = new();
    readonly Dictionary<Type, bool> decidesForItself = new();
    long registered;

    // of those, the ones shown, in the same order: most blockers sit on panels kept hidden (every unit has its own),
    // so the pointer's search reads only these; made again from the blockers when one is shown, hidden, comes or goes
    readonly List<Widget> shownBlockers = new();
    bool shownBlockersStale = true;

    internal void BlockerShownOrHidden() => shownBlockersStale = true;

    List<Widget> ShownBlockers()
    {
        if (shownBlockersStale)
        {
            shownBlockers.Clear();
            for (int i = 0; i < blockers.Count; i++)
            {
                var w = blockers[i];
                if (w.IsAlive && w.Owner.ActiveInTree) shownBlockers.Add(w);
            }
            shownBlockersStale = false;
        }
        return shownBlockers;
    }

    internal void Register(Widget w)
    {
        widgets.Add(w);
        if (w is Canvas c) canvases.Add(c);
        w.uiOrder = ++registered;
        if (w.BlocksPointer || DecidesForItself(w))
        {
            blockers.Add(w);
            w.inBlockers = true;
            shownBlockersStale = true;
        }
    }

    // where a blocker is, or would go, in the list kept in the order of registration
    int BlockerIndex(Widget w)
    {
        int lo = 0, hi = blockers.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (blockers[mid].uiOrder < w.uiOrder) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    bool DecidesForItself(Widget w)
    {
        var type = w.GetType();
        if (!decidesForItself.TryGetValue(type, out bool own))
        {
            var property = type.GetProperty(nameof(Widget.BlocksPointer));
            own = property?.GetMethod?.DeclaringType != typeof(Widget);
            decidesForItself[type] = own;
        }
        return own;
    }

    internal void BlockingChanged(Widget w)
    {
        if (w.BlocksPointer == w.inBlockers || DecidesForItself(w)) return;
        shownBlockersStale = true;
        int at = BlockerIndex(w);
        if (w.inBlockers)
        {
            // a widget made not to block just after it came (a bar, a label's plate) is found at once at the end
            if (at < blockers.Count && blockers[at] == w) blockers.RemoveAt(at);
            else blockers.Remove(w);
            w.inBlockers = false;
            return;
        }
        blockers.Insert(at, w);
        w.inBlockers = true;
    }

    /// <summary>Widgets kept, canvases included; destroyed ones wait a few frames for their sweep but never count.</summary>
    public int WidgetCount { get { Prune(); return widgets.Count; } }

    internal void Prune()
    {
        widgets.RemoveAll(w => !w.IsAlive);
        canvases.RemoveAll(c => !c.IsAlive);
        if (blockers.RemoveAll(w => !w.IsAlive) > 0)
        {
            shownBlockersStale = true;
            shownBlockers.Clear(); // made again when next asked for; meanwhile it keeps no widget that is gone
        }
    }

    /// <summary>Whether the point is over an active widget that takes the pointer.</summary>
    public bool IsOverWidget(Vector2 point) => TopWidgetAt(point) != null;

    /// <summary>What a press at this point lands on.</summary>
    public PressSpot SpotAt(Vector2 point)
    {
        var top = TopWidgetAt(point);
        return top == null ? PressSpot.Open : top.TakesMouse ? PressSpot.MouseWidget : PressSpot.Interface;
    }

    /// <summary>The widget that takes the pointer at this point, topmost first.</summary>
    public Widget? TopWidgetAt(Vector2 point)
    {
        Widget? best = null;
        int bestOrder = int.MinValue;
        var blockers = ShownBlockers();
        for (int i = 0; i < blockers.Count; i++)
        {
            var w = blockers[i];
            if (!w.IsAlive || !w.BlocksPointer || !w.Owner.ActiveInTree) continue;
            if (!w.Rect.Contains(point)) continue;
            var canvas = CanvasOf(w);
            int order = canvas?.SortOrder ?? 0;
            if (best == null || order > bestOrder || (order == bestOrder && DrawnAfter(w.Owner, best.Owner)))
            {
                best = w; bestOrder = order;
            }
        }
        return best;
    }

    static Canvas? CanvasOf(Widget w)
    {
        for (var o = w.Owner; o != null; o = o.Parent)
        {
            var c = o.Get<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Whether <paramref name="a"/> is drawn after <paramref name="b"/>, on top of it: the drawing goes depth first, so
    /// an object after its ancestors and after everything under an earlier sibling of any of them, whatever the depths.
    /// Objects under different roots go by when their outermost canvases came, as the canvases of one sort order are drawn.
    /// </summary>
    static bool DrawnAfter(SceneObject a, SceneObject b)
    {
        int da = Depth(a), db = Depth(b);
        SceneObject x = a, y = b;
        for (int d = da; d > db; d--) x = x.Parent!;
        for (int d = db; d > da; d--) y = y.Parent!;
        if (x == y) return da > db;
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        if (x.Parent == null) return OutermostCanvasOrder(a) > OutermostCanvasOrder(b);
        var siblings = x.Parent.Children;
        return IndexIn(siblings, x) > IndexIn(siblings, y);
    }

    // when the outermost canvas over the object came: the root canvases of one sort order are drawn in that order (the
    // creation numbers cannot tell it, as the interface and the match count them apart)
    static long OutermostCanvasOrder(SceneObject o)
    {
        long order = 0;
        for (var p = o; p != null; p = p.Parent)
            if (p.Get<Canvas>() is { } c) order = c.uiOrder;
        return order;
    }

    static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    static int IndexIn(IReadOnlyList<SceneObject> list, SceneObject o)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == o) return i;
        return 0;
    }

    /// <summary>The active canvases' widgets in drawing order (canvases by sort order, then in the order they came, then depth first).</summary>
    public void CollectDrawList(List<Widget> into)
    {
        into.Clear();
        Prune();
        sortedCanvases.Clear();
        foreach (var c in canvases) if (c.Owner.ActiveInTree && CanvasOf(c) == c && IsRootCanvas(c)) sortedCanvases.Add(c);
        sortedCanvases.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.uiOrder.CompareTo(b.uiOrder));
        foreach (var c in sortedCanvases) Walk(c.Owner, into);
    }

    static bool IsRootCanvas(Canvas c)
    {
        for (var p = c.Owner.Parent; p != null; p = p.Parent)
            if (p.Get<Canvas>() != null) return false;
        return true;
    }

    static void Walk(SceneObject o, List<Widget> into)
    {
        if (!o.ActiveInTree) return;
        var w = o.Get<Widget>();
        if (w != null) into.Add(w);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], into);
    }

    // the buttons that may be hovered or pressed: every other live button already has both off, so the pass of a
    // frame turns these off and then lights the one under the pointer, instead of visiting every button
    readonly List<Button> lit = new();

    /// <summary>Hover, press and click from the primary pointer; runs before the frame hooks.</summary>
    internal void ProcessPointer()
    {
        var input = world.Input;
        var top = TopWidgetAt(input.PointerPosition) as Button;
        for (int i = 0; i < lit.Count; i++)
        {
            var b = lit[i];
            if (!b.IsAlive) continue; // a dead button keeps what it showed last
            b.Hovered = false;
            b.Pressed = false;
        }
        lit.Clear();
        if (top != null)
        {
            // what the pass over every button would give the one under the pointer
            top.Hovered = top.Interactable;
            top.Pressed = top == pressed && top.Hovered;
            if (top.Hovered) lit.Add(top);
        }

        if (input.PointerDown)
        {
            pressed = top != null && top.Interactable ? top : null;
            if (pressed != null) pressed.Pressed = true;
        }
        else if (input.PointerUp)
        {
            var p = pressed;
            pressed = null;
            if (p != null) p.Pressed = false;
            if (p != null && p == top && p.IsActive && p.Interactable) RaiseClick(p);
        }
        else if (!input.PointerHeld && pressed != null)
        {
            pressed.Pressed = false;
            pressed = null;
        }
    }

    internal void RaiseClick(Button b)
    {
        var op = b.OnClick;
        try
        {
            op?.Invoke();
        }
        catch (Exception ex) when (!world.StrictHooks)
        {
            world.CountFailure();
            world.Services.Device.Log($"button '{b.Owner.Name}' failed: {ex.GetType().Name}: {ex.Message}");
        }
        Clicked?.Invoke(b);
    }
}
