using System.Numerics;
using System.Text;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// With more than one object selected, a short list says how many of each kind are selected ("Archer ×7", "Villager ×3"),
/// a kind a line, the largest groups first. Each selected object still shows its own panel in its place; the list stands
/// in the bottom-left column, where it stays whatever the selection shows. Looked at a few times a second.
/// </summary>
[NotHashed(Because.Interface)]
[Hashed("RefreshSeconds"), NotHashed(Because.Looks, "Panel", "Text", "nextRefresh", "shown"), NotHashed(Because.Scratch, "kinds", "selected", "text")]
public sealed class SelectionSummary : Behaviour
{
    public Image? Panel;
    public Label? Text;

    /// <summary>Real seconds between two looks at the selection.</summary>
    public float RefreshSeconds = 0.2f;

    /// <summary>Kinds per line before the next line starts.</summary>
    public const int KindsPerLine = 1;

    const float Padding = 8f;

    readonly List<PlayerController> selected = new();
    readonly List<(string name, int count)> kinds = new();
    readonly StringBuilder text = new();
    double nextRefresh;
    string shown = "";

    protected override void OnStart() => Panel?.Owner.SetActiveFlag(false);

    protected override void OnFrame()
    {
        if (Time.RealNow < nextRefresh) return;
        nextRefresh = Time.RealNow + RefreshSeconds;
        Refresh();
    }

    /// <summary>Counts the selection again and shows or hides the line.</summary>
    public void Refresh()
    {
        if (Panel == null || Text == null) return;
        DeskSelection.Selected(World, selected);
        if (selected.Count < 2)
        {
            Panel.Owner.SetActiveFlag(false);
            return;
        }
        kinds.Clear();
        foreach (var pc in selected)
        {
            string name = NameOf(pc);
            int i = kinds.Count - 1;
            while (i >= 0 && kinds[i].name != name) i--;
            if (i < 0) kinds.Add((name, 1));
            else kinds[i] = (name, kinds[i].count + 1);
        }
        // the largest groups first; equal ones in the order they were first seen
        for (int i = 1; i < kinds.Count; i++)
            for (int j = i; j > 0 && kinds[j].count > kinds[j - 1].count; j--) (kinds[j], kinds[j - 1]) = (kinds[j - 1], kinds[j]);
        text.Clear();
        for (int i = 0; i < kinds.Count; i++)
        {
            if (i > 0) text.Append(i % KindsPerLine == 0 ? "\n" : ",  ");
            text.Append(kinds[i].name).Append(" \u00d7").Append(kinds[i].count);
        }
        var line = text.ToString();
        if (line != shown) { shown = line; Text.Text = line; }
        int lines = (kinds.Count + KindsPerLine - 1) / KindsPerLine;
        Panel.Size = new Vector2(HudLayout.SummaryWidth, lines * HudLayout.SummaryLine + Padding);
        Panel.Owner.SetActiveFlag(true);
    }

    /// <summary>What the object is, as its panel names it.</summary>
    public static string NameOf(PlayerController pc)
    {
        if (DeskSelection.KindOf(pc) is UnitKind kind) return UnitTable.Of(kind).Title;
        var title = pc.GOCanvas?.FindDescendant(Widgets.PanelTitle)?.Get<Label>();
        return title != null && title.Text.Length > 0 ? title.Text : pc.Owner.Name.Replace(Objects.Clone, "");
    }
}
