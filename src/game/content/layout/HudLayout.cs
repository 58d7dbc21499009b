using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// The room the interface is laid out in, and where its groups stand, in interface units. Every screen is laid out to
/// fit <see cref="LeastWidth"/> by <see cref="LeastHeight"/> units; the window gets 1 pixel a unit at 1280×720, more as
/// it grows, and where it is smaller than the least room at full size, the whole interface scales down as one.
/// </summary>
public static class HudLayout
{
    public const float BaseWidth = 1280f, BaseHeight = 720f;

    /// <summary>The least room every screen is laid out to fit.</summary>
    public const float LeastWidth = 1120f, LeastHeight = 560f;

    /// <summary>
    /// The least room on a screen taller than wide, where some groups stand one above the other (<see cref="Portrait"/>):
    /// narrower, so that the text of a portrait screen is not drawn as small as a landscape room would need.
    /// </summary>
    public const float PortraitLeastWidth = 760f, PortraitLeastHeight = 1000f;

    /// <summary>The interface is never drawn larger than this many pixels a unit, nor smaller.</summary>
    public const float LargestScale = 3f, SmallestScale = 0.2f;

    /// <summary>
    /// Pixels per interface unit for a window: grows with the window from 1 at 1280×720, and where the least room does
    /// not fit at that, the largest scale at which it does (never above 1).
    /// </summary>
    /// <param name="portraitRoom">whether the screen shown is laid out for portrait (<see cref="LaidOutForPortrait"/>); one that
    /// is not keeps the wide room on a portrait screen too</param>
    public static float Scale(int width, int height, bool portraitRoom = true)
    {
        if (width <= 0 || height <= 0) return SmallestScale;
        float grown = MathF.Min(width / BaseWidth, height / BaseHeight);
        var (leastW, leastH) = portraitRoom && PortraitLayout.IsPortrait(width, height) ? (PortraitLeastWidth, PortraitLeastHeight) : (LeastWidth, LeastHeight);
        float fits = MathF.Min(1f, MathF.Min(width / leastW, height / leastH));
        return Math.Clamp(MathF.Max(grown, fits), SmallestScale, LargestScale);
    }

    /// <summary>
    /// The strip along the top of a panel button where the desk shows its key's letter (from 2 to 16 units down, 12-unit
    /// letters); the button's caption is centred below it.
    /// </summary>
    public const float KeyStrip = 14f;

    /// <summary>Space between a group and the screen's edge, and between two groups.</summary>
    public const float Margin = 12f, Gap = 8f;

    // ---------------------------------------------------------------- the bottom: selection panels

    /// <summary>A unit's own panel and a plain building's.</summary>
    public static readonly Vector2 UnitPanel = new(420, 124), BuildingPanel = new(420, 96);

    /// <summary>Buttons a row of the build menu's first page holds, and the step from one row to the next.</summary>
    public const int BuildMenuColumns = 4;
    public const float BuildMenuRowStep = 47f;

    /// <summary>Buy buttons a row of a city centre's or barrack's panel holds; choose buttons a row of a shop's list holds; the step between rows.</summary>
    public const int QueueColumns = 3, ShopColumns = 5;
    public const float ProductionRowStep = 70f;

    /// <summary>Rows of buttons for so many kinds at so many a row (at least one).</summary>
    public static int RowsFor(int kinds, int perRow) => Math.Max(1, (kinds + perRow - 1) / perRow);

    /// <summary>A villager's build menu with so many rows of kinds: two rows' height at least, for the second page's picture.</summary>
    public static Vector2 BuildMenuFor(int rows) => new(440, MathF.Max(128, 34 + rows * BuildMenuRowStep));

    /// <summary>A recruiting or upgrading building's panel with so many rows of buttons.</summary>
    public static Vector2 ProductionPanelFor(int rows) => new(700, 170 + (Math.Max(1, rows) - 1) * ProductionRowStep);

    /// <summary>The build menu, grown to the kinds a villager places.</summary>
    public static readonly Vector2 BuildMenu = BuildMenuFor(RowsFor(BuildingTable.Placeable.Count, BuildMenuColumns));

    /// <summary>Every recruiting or upgrading building's panel, grown to the building that offers the most rows of kinds.</summary>
    public static readonly Vector2 ProductionPanel = ProductionPanelFor(BuildingTable.Rows
        .Where(b => b.Trains != Training.None)
        .Select(b => RowsFor(UnitTable.RecruitedIn(b.Kind).Length, b.Trains == Training.Queues ? QueueColumns : ShopColumns))
        .DefaultIfEmpty(1).Max());

    /// <summary>The short message over the build menu, and the one over a building's panel.</summary>
    public static readonly Vector2 BuildMessage = new(300, 34), PanelMessage = new(460, 40);

    /// <summary>From the bottom edge to the top of the highest selection panel with its message.</summary>
    public static float PanelsTop => MathF.Max(Margin + UnitPanel.Y + Gap + BuildMenu.Y + Gap + BuildMessage.Y,
        Margin + ProductionPanel.Y + Gap + PanelMessage.Y);

    /// <summary>The placement ghost's panel stands in the right-hand column, over the minimap, clear of the selection panels.</summary>
    public static readonly Vector2 GhostPanel = new(208, 160);

    public static float GhostPanelBottom => MinimapBottom + MinimapFrame.Y + Gap;

    // ---------------------------------------------------------------- the corners

    /// <summary>The minimap's frame in the bottom-right corner, above the buttons that turn the view.</summary>
    public static readonly Vector2 MinimapFrame = new(188, 188);

    public const float CornerButtonHeight = 44f;

    public static float MinimapBottom => Margin + CornerButtonHeight + Gap;

    /// <summary>The bottom-left column: the selection mode button, the idle villagers' button above it.</summary>
    public static readonly Vector2 SideButton = new(170, 44), IdleButton = new(170, 38);

    // ---------------------------------------------------------------- the top: bar, clock and message lines

    public static readonly Vector2 ClockBox = new(240, 62), ResourceBar = new(560, 44), TaskCard = new(320, 250);

    /// <summary>The message lines in the top middle, one under the other, narrow enough to pass the task card.</summary>
    public const float MessageWidth = 440f;

    public const float SpeedBannerTop = 60f, AlertTop = 108f, HintTop = 146f;

    /// <summary>
    /// The selection summary stands in the bottom-left column above the idle villagers' button, a kind a line, as wide as
    /// the column: it stays in one place whatever is selected, clear of the map's middle and of the selection panels.
    /// </summary>
    public static float SummaryBottom => Margin + SideButton.Y + Gap + IdleButton.Y + Gap;

    public const float SummaryHeight = 30f, SummaryLine = 21f;

    public static float SummaryWidth => SideButton.X;

    // ---------------------------------------------------------------- portrait

    /// <summary>
    /// Where the groups stand on a portrait screen: the stockpile bar in a row of its own under the clock and the speed
    /// buttons, the message lines and the task card under it; the bottom corners (the selection mode and idle villagers'
    /// buttons with the selection summary, the minimap with the turn buttons, the ghost's panel) over the selection
    /// panels, which keep the bottom's whole width.
    /// </summary>
    public static void Portrait(World w)
    {
        var topRow = new Vector2(0, 100);
        var raise = new Vector2(0, -(PanelsTop + Gap));
        (string name, Vector2 shift)[] moves =
        {
            (Vocabulary.Widgets.ResourceBar, topRow), (Vocabulary.Widgets.TextSpeedGame, topRow),
            (Vocabulary.Widgets.AlertLine, new(0, 102)), (Vocabulary.Widgets.AttackMoveHint, new(0, 102)), (Vocabulary.Widgets.InfoPanel, new(0, 222)),
            (Vocabulary.Widgets.MultiSelectButton, raise), (Vocabulary.Widgets.IdleVillagersButton, raise), (Vocabulary.Widgets.SelectionSummary, raise),
            (Vocabulary.Widgets.RotLeftButton, raise), (Vocabulary.Widgets.RotRightButton, raise), (Vocabulary.Widgets.MinimapFrame, raise),
            (Vocabulary.Widgets.TogetherStallLine, new(0, 102)), (Vocabulary.Widgets.TogetherPausedLine, new(0, 102)),
            (Vocabulary.Widgets.TogetherChatLine, new(0, 102)), (Vocabulary.Widgets.TogetherChatBox, new(0, 102)),
            (Vocabulary.Widgets.TogetherCorner, TogetherHud.PortraitCornerShift),
        };
        var layout = Shifts(w, moves);
        layout.TemplatePanels.Add((Vocabulary.Construction.GhostTag, Vocabulary.Construction.PanelYN, raise));
        layout.TemplatePanels.Add((Vocabulary.Construction.GhostTag, Vocabulary.Construction.PanelX, raise));
    }

    /// <summary>On a portrait screen the menu's ad button stands over the quit button, out of the play button's row.</summary>
    public static void MenuPortrait(World w) => Shifts(w, [(Vocabulary.Widgets.SupportAdButton, new(-166, -62)), (Vocabulary.Widgets.TogetherButton, new(0, -60)), (Vocabulary.Widgets.TogetherUnavailable, new(0, -60))]);

    /// <summary>Whether the world's screen moves its groups for a portrait screen, and so may use the narrower room there.</summary>
    public static bool LaidOutForPortrait(World w) => w.Find(PortraitLayoutName) != null;

    const string PortraitLayoutName = "portraitLayout";

    static PortraitLayout Shifts(World w, (string name, Vector2 shift)[] moves)
    {
        // made or not by the screen's shape: the interface's, so it moves no number of the match
        PortraitLayout layout;
        using (w.InterfaceScope()) layout = w.Create(PortraitLayoutName).Add<PortraitLayout>();
        foreach (var (name, shift) in moves)
            foreach (var o in w.AllObjects)
                if (o.Name == name && o.Get<Widget>() is { } widget) layout.Moves.Add((widget, shift));
        return layout;
    }
}
