using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// The controls shown over a replay being watched, in a world of their own above the replay's (so nothing of
/// them is part of the match played back): a bar along the bottom with pause, the speeds, the minutes and the way
/// back, the replay's title and a hint on a plate above it, and a line while it plays ahead to a moment.
/// </summary>
public static class WatchScreen
{
    public const string Name = "watch";
    // the bar fits the least room every screen is laid out for, with a margin each side
    const float PanelWidth = HudLayout.LeastWidth - 2 * HudLayout.Margin, BarWidth = 454f;

    // the plates hide the replay's own panels under them rather than letting their text show through
    static readonly Rgba Opaque = UiKit.PanelColor with { A = 1f };

    public static SceneCatalog With(SceneCatalog catalog) => catalog.Add(Name, Build);

    public static void Build(World w)
    {
        var canvas = UiKit.Canvas(w, "watchCanvas", 0).Owner;
        var controls = canvas.Add<ReplayControls>();
        controls.PlainColor = UiKit.ButtonColor;
        controls.ChosenColor = new Rgba(0.78f, 0.58f, 0.25f);
        controls.BarWidth = BarWidth;

        // the title and the hint share one plate just above the bar, so no text of theirs falls on the replay's own
        // panels' text: the plate hides what is under it instead of mixing with it
        var top = UiKit.Panel(w, canvas, "watchTitle", anchor: Anchor.Bottom, offset: new(0, -8 - 64 - 4), size: new(PanelWidth, 30),
            color: Opaque).Owner;
        top.Get<Image>()!.BlocksPointer = false;
        controls.TitleText = UiKit.Label(w, top, "title", "REPLAY", anchor: Anchor.Left, offset: new(12, 0), size: new(330, 26), fontSize: 17,
            align: TextAlign.Left, color: UiKit.GoldText);
        controls.FollowButton = UiKit.Button(w, top, "watchFollow", "Player's view", controls.ToggleFollow, anchor: Anchor.Left, offset: new(348, 0),
            size: new(140, 26), fontSize: 14, tooltip: "Follow the view of the person who played, as it moved");
        UiKit.Label(w, top, "watchHint", "Drag or arrow keys: move the view · wheel: zoom · H: back on the player's", anchor: Anchor.Right,
            offset: new(-12, 0), size: new(580, 26), fontSize: 14, align: TextAlign.Right, color: new Rgba(0.95f, 0.93f, 0.88f, 0.85f));

        var panel = UiKit.Panel(w, canvas, "watchBar", anchor: Anchor.Bottom, offset: new(0, -8), size: new(PanelWidth, 64), color: Opaque).Owner;
        var pause = UiKit.Button(w, panel, "watchPause", "Pause", controls.TogglePause, anchor: Anchor.Left, offset: new(10, 0), size: new(100, 44),
            fontSize: 20, tooltip: "Pause or play on (Space)");
        controls.PauseText = pause.Owner.FindChild(Widgets.ButtonText)!.Get<Label>();
        Action[] speeds = { controls.Speed1, controls.Speed2, controls.Speed4, controls.Speed8 };
        controls.SpeedButtons = new Button[speeds.Length];
        for (int i = 0; i < speeds.Length; i++)
        {
            int x = ReplayControls.Speeds[i];
            controls.SpeedButtons[i] = UiKit.Button(w, panel, "watchSpeed" + x, x + "×", speeds[i], anchor: Anchor.Left, offset: new(120 + i * 58, 0),
                size: new(52, 44), fontSize: 20, tooltip: $"Watch at {x} times the speed it was played (key {i + 1})");
        }

        var bar = UiKit.Button(w, panel, "watchTimeline", "", controls.JumpToPointer, anchor: Anchor.Left, offset: new(362, 0), size: new(BarWidth, 30),
            tooltip: "Click to jump there; the marks are the minutes");
        bar.Color = new Rgba(0.22f, 0.2f, 0.18f);
        controls.Bar = bar;
        var fill = UiKit.Panel(w, bar.Owner, "watchTimelineFill", anchor: Anchor.Left, offset: Vector2.Zero, size: new(0, 30), color: new Rgba(0.78f, 0.58f, 0.25f, 0.85f));
        fill.BlocksPointer = false;
        controls.BarFill = fill;
        controls.MinuteMarks = new Image[60];
        for (int i = 0; i < controls.MinuteMarks.Length; i++)
        {
            var mark = UiKit.Panel(w, bar.Owner, "watchMinute" + (i + 1), anchor: Anchor.Left, offset: Vector2.Zero, size: new(2, 30),
                color: new Rgba(0.95f, 0.93f, 0.88f, 0.5f));
            mark.BlocksPointer = false;
            mark.Owner.SetActiveFlag(false);
            controls.MinuteMarks[i] = mark;
        }
        controls.TimeText = UiKit.Label(w, panel, "watchTime", "0:00 / 0:00", anchor: Anchor.Left, offset: new(372 + BarWidth, 0), size: new(140, 40), fontSize: 20);
        UiKit.Button(w, panel, "watchLeave", "Menu", controls.Leave, anchor: Anchor.Right, offset: new(-10, 0), size: new(110, 44), fontSize: 20,
            tooltip: "Stop watching and go back to the menu (Esc)");

        // on a plate of its own: the replay's panels go on being drawn under it
        var jump = UiKit.Panel(w, canvas, "watchJumping", anchor: Anchor.Centre, offset: Vector2.Zero, size: new(600, 48));
        jump.BlocksPointer = false;
        controls.JumpPlate = jump.Owner;
        controls.JumpText = UiKit.Label(w, jump.Owner, "text", "", anchor: Anchor.Centre, offset: Vector2.Zero, size: new(580, 40), fontSize: 24,
            color: UiKit.GoldText);
        jump.Owner.SetActiveFlag(false);
    }
}
