using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Keys for the buttons of the selected units' and buildings' panels: each such button shows its key in a corner and
/// in its tooltip, and the key does what a click at its middle would, while it shows (so a button covered by
/// another cannot be reached by its key either). A mode button is pressed on every selected
/// unit's panel; any other once, on the panel drawn on top where it shows. Panels are dressed with their keys when first seen.
/// </summary>
[NotHashed(Because.Interface)]
[Hashed("ScanSeconds", "nextScan"), NotHashed(Because.Link, "Desk"), NotHashed(Because.Cache, "panels"), NotHashed(Because.Scratch, "found", "ghosts", "gone", "selected")]
public sealed class PanelHotkeys : Behaviour
{
    public DeskCommands? Desk;

    /// <summary>Real seconds between two looks for panels not dressed yet.</summary>
    public float ScanSeconds = 0.25f;

    static readonly Rgba KeyColor = new(1f, 0.9f, 0.55f, 0.85f);

    sealed class Dressed
    {
        public int Children = -1;
        public readonly List<(Button button, DeskKeys.Binding binding)> Buttons = new();
    }

    readonly Dictionary<SceneObject, Dressed> panels = new();
    readonly List<PlayerController> selected = new();
    readonly List<SceneObject> gone = new();
    readonly List<Button> found = new();
    readonly List<SceneObject> ghosts = new();
    double nextScan;

    protected override void OnFrame()
    {
        if (Time.RealNow >= nextScan)
        {
            nextScan = Time.RealNow + ScanSeconds;
            DeskSelection.Selected(World, selected);
            DressSelected();
            FindByTag(Vocabulary.Construction.GhostTag, ghosts);
            foreach (var g in ghosts) Dress(g, ghost: true);
            Forget();
        }
        if (Desk != null && Desk.Blocked()) return;
        if (Input.ShortcutHeld) return;
        foreach (var key in DeskKeys.Used)
            if (Input.WasKeyPressed(key)) Press(key);
    }

    /// <summary>Presses the shown button bound to this key, as a click on it would.</summary>
    public void Press(Key key)
    {
        DeskSelection.Selected(World, selected);
        DressSelected();
        Button? covered = null;
        foreach (var pc in selected)
        {
            var canvas = pc.GOCanvas;
            if (canvas == null || !canvas.ActiveInTree || !panels.TryGetValue(canvas, out var dressed)) continue;
            foreach (var (button, binding) in dressed.Buttons)
            {
                if (binding.Key != key || !button.IsActive || !button.Interactable) continue;
                if (binding.EverySelected) ClickAtMiddle(button, everySelected: true);
                else if (World.Ui.TopWidgetAt(button.Rect.Center) == button)
                {
                    // the panel drawn on top, where a click lands
                    button.Click();
                    return;
                }
                else covered ??= button;
                break;
            }
        }
        if (covered != null) ClickAtMiddle(covered, everySelected: false);
    }

    /// <summary>
    /// What a click at the middle of the button does: it presses whatever button is on top there (a level button
    /// covering the kinds it unlocks, say), and nothing where something else covers it. A mode key presses each
    /// unit's own button where the same button is on top, so it reaches every unit.
    /// </summary>
    void ClickAtMiddle(Button button, bool everySelected)
    {
        if (World.Ui.TopWidgetAt(button.Rect.Center) is not Button { IsActive: true, Interactable: true } top) return;
        if (everySelected && top.Owner.Name == button.Owner.Name) button.Click();
        else top.Click();
    }

    void DressSelected()
    {
        foreach (var pc in selected)
            if (pc.GOCanvas is { } canvas && canvas.Exists()) Dress(canvas);
    }

    // gives each bound button of the panel its key label and tooltip, once (again if the panel grew); a ghost's
    // buttons only get their label, since the ghost reads its keys itself
    void Dress(SceneObject canvas, bool ghost = false)
    {
        int count = CountDescendants(canvas);
        if (panels.TryGetValue(canvas, out var dressed) && dressed.Children == count) return;
        dressed ??= new Dressed();
        panels[canvas] = dressed;
        dressed.Children = count;
        found.Clear();
        CollectButtons(canvas, found);
        foreach (var b in found)
        {
            if (ghost)
            {
                if (DeskKeys.GhostButtons.TryGetValue(b.Owner.Name, out var shown) && b.Owner.FindChild(Widgets.HotkeyLabel) == null)
                    KeyLabel(b, shown);
                continue;
            }
            if (!DeskKeys.Buttons.TryGetValue(b.Owner.Name, out var binding)) continue;
            bool known = false;
            foreach (var (kb, _) in dressed.Buttons) known |= kb == b;
            if (known) continue;
            dressed.Buttons.Add((b, binding));
            b.Tooltip = DeskKeys.Tooltip(b.Tooltip, b.Owner.Name, binding.Key);
            KeyLabel(b, binding.Key.ToString());
        }
        dressed.Children = CountDescendants(canvas);
    }

    void KeyLabel(Button b, string text)
    {
        var label = World.Create(Widgets.HotkeyLabel, b.Owner).Add<Label>();
        label.Anchor(0f, 0f);
        label.Offset = new Vector2(4, 2);
        label.Size = new Vector2(text.Length * 8 + 6, 14);
        label.FontSize = 12;
        label.Align = TextAlign.Left;
        label.Color = KeyColor;
        label.Text = text;
    }

    static int CountDescendants(SceneObject o)
    {
        int n = 0;
        foreach (var c in o.Children) n += 1 + CountDescendants(c);
        return n;
    }

    static void CollectButtons(SceneObject o, List<Button> into)
    {
        if (o.Get<Button>() is { } b) into.Add(b);
        foreach (var c in o.Children) CollectButtons(c, into);
    }

    void Forget()
    {
        gone.Clear();
        foreach (var canvas in panels.Keys) if (!canvas.Exists()) gone.Add(canvas);
        foreach (var c in gone) panels.Remove(c);
    }
}
