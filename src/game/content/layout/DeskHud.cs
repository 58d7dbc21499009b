using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// The match's desk commands and what they show: the selection box, the attack-move hint, control-group badges,
/// the minimap in the bottom-right corner and the alert line, wired to the selection and the panels that block them.
/// </summary>
public static class DeskHud
{
    static readonly Rgba CardColor = new(0.10f, 0.09f, 0.08f, 0.98f);

    /// <summary>The card listing every mouse and key binding, opened from a button on the pause menu's card.</summary>
    static void ControlsCard(World w, SceneObject pauseMenu)
    {
        const float rowHeight = 27f, top = 58f;
        var rows = DeskKeys.Controls;
        var size = new Vector2(680, top + rows.Length * rowHeight + 64);
        var card = UiKit.Panel(w, pauseMenu, Widgets.ControlsCard, anchor: Anchor.Centre, offset: Vector2.Zero, size: size, color: CardColor).Owner;
        UiKit.Label(w, card, "heading", "CONTROLS", anchor: Anchor.Top, offset: new(0, 12), size: new(400, 36), fontSize: 28,
            color: UiKit.GoldText);
        for (int i = 0; i < rows.Length; i++)
        {
            float y = top + i * rowHeight;
            UiKit.Label(w, card, "press" + i, rows[i].Press, anchor: Anchor.TopLeft, offset: new(20, y), size: new(150, 24), fontSize: 16,
                align: TextAlign.Left, color: UiKit.GoldText);
            UiKit.Label(w, card, "does" + i, rows[i].Does, anchor: Anchor.TopLeft, offset: new(176, y), size: new(486, 24), fontSize: 16,
                align: TextAlign.Left, color: UiKit.TextColor);
        }
        var toggle = card.Add<PanelSwitch>();
        toggle.Target = card;
        UiKit.Button(w, card, Widgets.ControlsBackButton, "Back", toggle.Hide, anchor: Anchor.Bottom, offset: new(0, -12), size: new(160, 42),
            fontSize: 20, tooltip: "Back to the pause menu");
        card.SetActiveFlag(false);

        // the pause menu's own card gets the button that opens this one, in its top-right corner
        var pauseCard = pauseMenu.Children.FirstOrDefault(c => c.Get<Image>() != null && c != card);
        if (pauseCard != null)
            UiKit.Button(w, pauseCard, Widgets.ControlsButton, "Controls", toggle.Show, anchor: Anchor.Top, offset: new(0, MatchScreens.PauseRowTop(MatchScreens.PauseRows - 1)),
                size: MatchScreens.PauseButtonSize, fontSize: 24, tooltip: "Every mouse and key binding");
    }

    static readonly Rgba BoxColor = new(0.45f, 1f, 0.45f, 0.16f);
    static readonly Rgba BoxEdge = new(0.6f, 1f, 0.6f, 0.9f);

    /// <summary>
    /// Builds it all; <paramref name="pauseMenu"/> and <paramref name="endPanel"/> stop the commands while they show, and
    /// the pause menu gets a button for the card of controls.
    /// </summary>
    public static void Build(World w, SceneObject hud, SceneObject scripts, SceneObject rig, SceneObject? pauseMenu, SceneObject? endPanel)
    {
        var gc = scripts.Get<GameController>();
        var badges = UiKit.Canvas(w, Objects.DeskBadges, -1).Owner;
        var layer = UiKit.Canvas(w, Objects.DeskLayer, 5).Owner;

        var box = w.Create(Widgets.SelectionBox, layer).Add<Image>();
        box.Color = BoxColor;
        box.BlocksPointer = false;
        // a thin outline on the box's four sides
        (Vector2 min, Vector2 max, Vector2 size)[] edges =
        {
            (new(0, 0), new(1, 0), new(0, 2)), (new(0, 1), new(1, 1), new(0, 2)),
            (new(0, 0), new(0, 1), new(2, 0)), (new(1, 0), new(1, 1), new(2, 0)),
        };
        foreach (var (min, max, size) in edges)
        {
            var edge = w.Create("edge", box.Owner).Add<Image>();
            (edge.AnchorMin, edge.AnchorMax, edge.Pivot, edge.Size, edge.Offset) = (min, max, min, size, Vector2.Zero);
            edge.Color = BoxEdge;
            edge.BlocksPointer = false;
        }

        // the message lines in the top middle: the alert line, and the attack-move hint under it
        var hint = UiKit.Panel(w, layer, Widgets.AttackMoveHint, anchor: Anchor.Top, offset: new(0, HudLayout.HintTop),
            size: new(HudLayout.MessageWidth, 32)).Owner;
        hint.Get<Image>()!.BlocksPointer = false;
        UiKit.Label(w, hint, "hintText", "Attack-move: click where to go (right click cancels)", anchor: Anchor.Centre, offset: Vector2.Zero,
            size: new(HudLayout.MessageWidth - 16, 28), fontSize: 15, color: UiKit.GoldText);

        var frame = UiKit.Panel(w, hud, Widgets.MinimapFrame, anchor: Anchor.BottomRight, offset: new(-HudLayout.Margin, -HudLayout.MinimapBottom),
            size: HudLayout.MinimapFrame);
        frame.BlocksPointer = true;
        var dotMap = UiKit.Place(w.Create(Widgets.Minimap, frame.Owner).Add<DotMap>(), Anchor.Centre, Vector2.Zero, HudLayout.MinimapFrame - new Vector2(8, 8));
        dotMap.Backing = new Rgba(0.04f, 0.05f, 0.04f, 1f);

        var line = UiKit.Label(w, layer, Widgets.AlertLine, "", anchor: Anchor.Top, offset: new(0, HudLayout.AlertTop),
            size: new(HudLayout.MessageWidth, 34), fontSize: 22, color: new Rgba(1f, 0.55f, 0.4f));

        var minimap = rig.Add<Minimap>();
        minimap.Map = dotMap;
        minimap.Half = Values.Map.Half;

        var alerts = scripts.Add<Alerts>();
        alerts.Line = line;
        alerts.Map = minimap;
        // on the camera rig, so the window plays it in the middle at full volume wherever the alert happened
        var sound = rig.Add<SoundSource>();
        sound.Clip = Sounds.Alert;
        sound.Volume = 0.7f;
        alerts.Sound = sound;

        var desk = rig.Add<DeskCommands>();
        desk.Controller = gc;
        desk.Map = minimap;
        desk.Alerts = alerts;
        desk.Box = box;
        desk.AttackMoveHint = hint;
        if (pauseMenu != null)
        {
            desk.Blockers.Add(pauseMenu);
            ControlsCard(w, pauseMenu);
        }
        if (endPanel != null) desk.Blockers.Add(endPanel);

        rig.Add<PanelHotkeys>().Desk = desk;

        // above the selection mode button: how many villagers stand without work; a click selects the next of them
        var idleButton = UiKit.Button(w, hud, Widgets.IdleVillagersButton, "Idle villagers: 0", null, anchor: Anchor.BottomLeft,
            offset: new(HudLayout.Margin, -HudLayout.Margin - HudLayout.SideButton.Y - HudLayout.Gap), size: HudLayout.IdleButton, fontSize: 16,
            tooltip: "Select the next villager without work (period key)");
        var idle = idleButton.Owner.Add<IdleVillagers>();
        (idle.Desk, idle.Button, idle.Caption) = (desk, idleButton, idleButton.Owner.FindChild(Widgets.ButtonText)!.Get<Label>());

        // with several objects selected: how many of each kind, in the column above the idle villagers' button
        var summaryPanel = UiKit.Panel(w, layer, Widgets.SelectionSummary, anchor: Anchor.BottomLeft,
            offset: new(HudLayout.Margin, -HudLayout.SummaryBottom), size: new(HudLayout.SummaryWidth, HudLayout.SummaryHeight));
        summaryPanel.BlocksPointer = false;
        var summaryText = UiKit.Label(w, summaryPanel.Owner, Widgets.ButtonText, "", anchor: Anchor.Centre, offset: Vector2.Zero,
            size: Vector2.Zero, fontSize: 16, align: TextAlign.Left, color: UiKit.TextColor);
        summaryText.Stretch(left: 10, right: 6);
        var summary = rig.Add<SelectionSummary>();
        (summary.Panel, summary.Text) = (summaryPanel, summaryText);

        // a click on an opponent's unit or building: a plate over it with what it is and its hit points, under the HUD
        var infoLayer = UiKit.Canvas(w, Widgets.OpponentInfo + "Canvas", -5).Owner;
        var plate = UiKit.Panel(w, infoLayer, Widgets.OpponentInfo, anchor: Anchor.Centre, offset: Vector2.Zero, size: new(230, 50));
        plate.BlocksPointer = false;
        var info = rig.Add<OpponentInfo>();
        info.Plate = plate;
        info.Title = UiKit.Label(w, plate.Owner, Widgets.PanelTitle, "", anchor: Anchor.Top, offset: new(0, 3), size: new(220, 22), fontSize: 16,
            color: UiKit.GoldText);
        info.HitPoints = UiKit.Label(w, plate.Owner, CombatObjects.HpTx, "", anchor: Anchor.Bottom, offset: new(0, -3), size: new(220, 22),
            fontSize: 17, color: CombatKit.OpponentBar);

        // the mouse resting on a deposit: its name and what is left, by the pointer (never over the interface)
        var hoverLayer = UiKit.Canvas(w, Widgets.HoverLabel + "Canvas", 25).Owner;
        var hoverPlate = UiKit.Panel(w, hoverLayer, Widgets.HoverLabel, anchor: Anchor.Centre, offset: Vector2.Zero, size: new(180, 28));
        hoverPlate.BlocksPointer = false;
        var hover = rig.Add<WorldHoverLabel>();
        (hover.Plate, hover.Desk) = (hoverPlate, desk);
        hover.Text = UiKit.Label(w, hoverPlate.Owner, Widgets.ButtonText, "", anchor: Anchor.Centre, offset: Vector2.Zero, size: new(170, 24),
            fontSize: 16, color: UiKit.GoldText);

        TogetherHud.Build(w, rig, minimap, desk);

        var groups = rig.Add<ControlGroups>();
        groups.Controller = gc;
        groups.Desk = desk;
        groups.BadgeLayer = badges;
    }
}
