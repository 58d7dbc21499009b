/*
 * Builds the menu's saved-match and replay interface and wires it to two components added to the
 * scripts object, SavedMatchMenu and ReplaysList. Build creates the components first, because
 * button callbacks are bound to their methods, then stores the widgets it makes in their fields.
 * Two buttons and a note go on the menu's own canvas; the cards go on a canvas of their own, and
 * Modal makes each as a hidden shade with a card inside. Nothing is opened here, so a card shows
 * only once its shade is switched on.
 */
using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// The menu's cards for kept matches: Continue and Replays beside Play, the card for a saved match that cannot be
/// continued, the progress of bringing one back, the list of replays and a notice card.
/// </summary>
public static class KeptMatchesMenu
{
    /// <summary>
    /// The same values as the private Muted in MatchScreens; change both to keep secondary text
    /// alike in the menu and the match.
    /// </summary>
    static readonly Rgba Muted = new(0.8f, 0.78f, 0.7f);
    const float BarWidth = 420f;

    public static void Build(World w, SceneObject canvas, SceneObject scripts)
    {
        var menu = scripts.Add<SavedMatchMenu>();
        var list = scripts.Add<ReplaysList>();

        menu.ContinueButton = UiKit.Button(w, canvas, Widgets.ContinueSavedButton, "CONTINUE", menu.ContinueMatch, anchor: Anchor.BottomRight,
            offset: new(-40, -120), size: new(260, 60), fontSize: 28, tooltip: "Go on with the match you saved").Owner;
        // Sits just over the Continue button, whose top edge is 120 + 60 = 180 units up; moving or
        // resizing that button means moving this note too.
        menu.ReplaceNote = UiKit.Label(w, canvas, "replaceNote", SavedMatchMenu.ReplacesText, anchor: Anchor.BottomRight,
            offset: new(-40, -182), size: new(260, 22), fontSize: 14, color: Muted).Owner;
        menu.ReplaysButton = UiKit.Button(w, canvas, Widgets.ReplaysButton, "Replays", list.ShowList, anchor: Anchor.BottomRight,
            offset: new(-310, -36), size: new(150, 50), fontSize: 22, tooltip: "Watch one of your last matches again").Owner;

        // over everything else in the menu
        var cards = UiKit.Canvas(w, "keptMatchesCanvas", 50).Owner;

        var (problemShade, problem) = Modal(w, cards, Widgets.SavedProblemCard, new Vector2(600, 260), "SAVED MATCH");
        menu.ProblemText = UiKit.Label(w, problem, "problemText", "", anchor: Anchor.Top, offset: new(0, 60), size: new(560, 110), fontSize: 19);
        UiKit.Button(w, problem, Widgets.DiscardSavedButton, "Discard it", menu.DiscardSaved, anchor: Anchor.Bottom, offset: new(-110, -18),
            size: new(190, 48), fontSize: 22, tooltip: "Delete the saved match");
        UiKit.Button(w, problem, Widgets.KeepSavedButton, "Not now", menu.KeepSaved, anchor: Anchor.Bottom, offset: new(110, -18),
            size: new(190, 48), fontSize: 22, tooltip: "Leave the file as it is");
        menu.ProblemCard = problemShade;

        var (shade, progress) = Modal(w, cards, Widgets.RestoreCard, new Vector2(520, 170), "CONTINUE");
        var track = UiKit.Panel(w, progress, "restoreTrack", anchor: Anchor.Top, offset: new(0, 70), size: new(BarWidth, 26), color: new Rgba(0.25f, 0.23f, 0.2f)).Owner;
        // Starts at zero width against the track's left edge, so widening it fills the bar from
        // left to right. BarWidth is both the track's width and the full width handed to the menu:
        // a half-full bar is 210 of 420 units.
        var fill = UiKit.Panel(w, track, "restoreFill", anchor: Anchor.Left, offset: Vector2.Zero, size: new(0, 26), color: UiKit.GoldText);
        fill.Owner.Get<Image>()!.Rounding = 6;
        menu.ProgressFill = fill;
        menu.ProgressWidth = BarWidth;
        menu.ProgressText = UiKit.Label(w, progress, "restoreText", "Bringing your match back: 0%", anchor: Anchor.Top, offset: new(0, 108),
            size: new(480, 30), fontSize: 19, color: Muted);
        menu.ProgressCard = shade;

        var (noticeShade, notice) = Modal(w, cards, Widgets.NoticeCard, new Vector2(620, 220), "NOTE");
        menu.NoticeText = UiKit.Label(w, notice, "noticeText", "", anchor: Anchor.Top, offset: new(0, 56), size: new(580, 90), fontSize: 18);
        UiKit.Button(w, notice, Widgets.NoticeOkButton, "OK", menu.CloseNotice, anchor: Anchor.Bottom, offset: new(0, -16), size: new(160, 44),
            fontSize: 22);
        menu.NoticeCard = noticeShade;

        BuildReplaysCard(w, cards, list);
    }

    /// <summary>
    /// A card over a shade of the whole menu, so the menu's buttons are out of reach while it shows; the shade,
    /// named as the card, is what shows and hides (hidden at first).
    /// </summary>
    static (SceneObject shade, SceneObject card) Modal(World w, SceneObject parent, string name, Vector2 size, string heading)
    {
        var shade = w.Create(name, parent);
        var dim = shade.Add<Image>();
        dim.Stretch();
        dim.Color = new Rgba(0f, 0f, 0f, 0.55f);
        var card = MatchScreens.Card(w, shade, name + "Box", size, heading);
        // MatchScreens.Card returns its card hidden. Switching it on here lets the shade's flag
        // alone decide whether the pair shows; otherwise opening the shade would dim the menu with
        // no card on it.
        card.SetActiveFlag(true);
        shade.SetActiveFlag(false);
        return (shade, card);
    }

    static void BuildReplaysCard(World w, SceneObject cards, ReplaysList list)
    {
        const int rows = 10;
        const float top = 60, step = 40;
        // The height is 60 + 10 * 40 + 80 = 540. The last row starts at 60 + 9 * 40 = 420 and ends
        // at 456, clear of the Close button, which starts at 540 - 16 - 44 = 480.
        var (shade, card) = Modal(w, cards, Widgets.ReplaysCard, new Vector2(620, top + rows * step + 80), "REPLAYS");
        list.Card = shade;
        list.Empty = UiKit.Label(w, card, "noReplays", "No match has been played yet.", anchor: Anchor.Top, offset: new(0, top + 20),
            size: new(500, 30), fontSize: 19, color: Muted);
        for (int i = 0; i < rows; i++)
        {
            var holder = UiKit.Panel(w, card, "replayRow" + i, anchor: Anchor.Top, offset: new(0, top + i * step), size: new(560, 36),
                color: new Rgba(0, 0, 0, 0)).Owner;
            // The row must exist before its button, whose callback is bound to this instance's
            // Watch; each button so acts for its own row without capturing the loop variable.
            var row = holder.Add<ReplayRow>();
            row.Index = i;
            row.List = list;
            var b = UiKit.Button(w, holder, Widgets.ReplayRowButton, "", row.Watch, anchor: Anchor.Centre, offset: Vector2.Zero, size: new(560, 34),
                fontSize: 18, tooltip: "Watch this match");
            // The button is made with an empty caption, so its label is kept for the row to write
            // to.
            row.Text = b.Owner.FindChild(Widgets.ButtonText)!.Get<Label>();
            list.Rows.Add(row);
        }
        UiKit.Button(w, card, Widgets.ReplaysCloseButton, "Close", list.HideList, anchor: Anchor.Bottom, offset: new(0, -16), size: new(160, 44),
            fontSize: 22);
    }
}
