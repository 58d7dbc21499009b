using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// The end panel's "Timeline" view: a card over most of the screen with six charts of how the match went for both
/// sides (food, wood and gold in the stockpile, population, army, losses), a legend, and the ways back to the
/// statistics and to the menu. The end panel gets the button that opens it.
/// </summary>
public static class TimelineCard
{
    static readonly Rgba CardColor = new(0.10f, 0.09f, 0.08f, 0.96f);
    static readonly Rgba ShadeColor = new(0f, 0f, 0f, 0.55f);
    static readonly Rgba Muted = new(0.8f, 0.78f, 0.7f);

    static readonly (string title, TimelineMeasure measure)[] Charts =
    {
        ("Food", TimelineMeasure.Food), ("Wood", TimelineMeasure.Wood), ("Gold", TimelineMeasure.Gold),
        ("Population", TimelineMeasure.Population), ("Army", TimelineMeasure.Army), ("Losses", TimelineMeasure.Losses),
    };

    const int Columns = 3;
    const float Gap = 12f;

    public static void Build(World w, SceneObject scripts)
    {
        var timeline = scripts.Add<MatchTimeline>();
        var endPanel = scripts.Get<allStatistic>()?.endGamePanel;
        var gui = w.Find(Objects.Gui);
        if (endPanel == null || gui == null) return;

        // on the end panel's layer, over every card there but the pause menu, which is moved back on top; a shade over
        // the whole screen under the card, so that no button of the match around its edges takes a press or a drag
        var layer = endPanel.Parent ?? UiKit.Canvas(w, "timelineCanvas", 20).Owner;
        var shade = w.Create(Widgets.TimelineCard, layer);
        var dim = shade.Add<Image>();
        dim.Stretch();
        dim.Color = ShadeColor;
        var card = UiKit.Panel(w, shade, "timelineBody", anchor: Anchor.Centre, offset: Vector2.Zero, size: Vector2.Zero,
            color: CardColor).Owner;
        card.Get<Image>()!.Stretch(20, 20, 20, 20);
        UiKit.Label(w, card, "heading", "TIMELINE", anchor: Anchor.Top, offset: new(0, 10), size: new(400, 38), fontSize: 28,
            color: UiKit.GoldText);

        var view = gui.Add<TimelineView>();
        view.Timeline = timeline;
        view.Statistics = endPanel;
        view.Card = shade;
        // the legend in the top-left corner, what the time axis counts in the top-right one
        view.PlayerSwatch = LegendEntry(w, card, "legendYou", "You", 24);
        view.OpponentSwatch = LegendEntry(w, card, "legendOpponent", "Opponent", 130);
        UiKit.Label(w, card, "timeCaption", "Time in minutes", anchor: Anchor.TopRight, offset: new(-24, 16), size: new(220, 30),
            fontSize: 18, align: TextAlign.Right, color: Muted);

        var grid = UiKit.Panel(w, card, "charts", anchor: Anchor.Centre, offset: Vector2.Zero, size: Vector2.Zero, color: new Rgba(0, 0, 0, 0));
        grid.Stretch(16, 56, 16, 74);
        grid.BlocksPointer = false;
        int rows = (Charts.Length + Columns - 1) / Columns;
        for (int i = 0; i < Charts.Length; i++)
        {
            int column = i % Columns, row = i / Columns;
            var chart = w.Create("chart" + Charts[i].measure, grid.Owner).Add<LineChart>();
            chart.AnchorMin = new Vector2((float)column / Columns, (float)row / rows);
            chart.AnchorMax = new Vector2((float)(column + 1) / Columns, (float)(row + 1) / rows);
            chart.Pivot = Vector2.Zero;
            chart.Offset = new Vector2(Gap / 2f, Gap / 2f);
            chart.Size = new Vector2(-Gap, -Gap);
            chart.Title = Charts[i].title;
            chart.TitleColor = UiKit.TextColor;
            chart.TextColor = Muted;
            chart.WholeValues = true;   // stock, heads and losses are whole numbers
            view.Charts.Add((chart, Charts[i].measure));
        }

        UiKit.Button(w, card, Widgets.StatisticsButton, "Statistics", view.showStatistics, anchor: Anchor.Bottom, offset: new(-110, -16),
            size: new(190, 48), fontSize: 22, tooltip: "Back to the match statistics");
        var toMenu = gui.Get<goToMenu>();
        if (toMenu != null)
            UiKit.Button(w, card, Widgets.TimelineMenuButton, "Main menu", () => PersonOrders.Give(w, OrderKind.Leave), anchor: Anchor.Bottom, offset: new(110, -16),
                size: new(190, 48), fontSize: 22, tooltip: "Back to the menu for a new match");
        shade.SetActiveFlag(false);
        var pauseMenu = gui.Get<pause>()?.panelMenu;
        if (pauseMenu != null && pauseMenu.Parent == layer)
        {
            pauseMenu.SetParent(null);
            pauseMenu.SetParent(layer);
        }

        UiKit.Button(w, endPanel, Widgets.TimelineButton, "Timeline", view.showTimeline, anchor: Anchor.TopRight, offset: new(-14, 16),
            size: new(130, 40), fontSize: 19, tooltip: "Charts of how the match went, for both sides");

        // the desk's keys and drags stay off while the charts are up, as under the end panel
        w.Find(Objects.MainCamera)?.Get<DeskCommands>()?.Blockers.Add(shade);
    }

    static Image LegendEntry(World w, SceneObject card, string name, string text, float x)
    {
        var swatch = UiKit.Panel(w, card, name, anchor: Anchor.TopLeft, offset: new(x, 27), size: new(26, 8), color: Rgba.White);
        swatch.Rounding = 2;
        swatch.BlocksPointer = false;
        UiKit.Label(w, card, name + "Text", text, anchor: Anchor.TopLeft, offset: new(x + 32, 16), size: new(100, 30), fontSize: 18,
            align: TextAlign.Left);
        return swatch;
    }
}
