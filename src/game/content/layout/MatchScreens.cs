/*
 * Builds the match's clock, speed control, task card, reward offer, end panel and pause menu, and
 * wires them to the components that run them. Build adds those components first, on the scripts
 * object and a new Gui object, since the builders bind buttons to their methods and fill their
 * fields. Standing controls go on the hud, while cards go on a separate canvas and start hidden.
 * Speed, pause, resume, leave and collect buttons give orders through PersonOrders; plain opening
 * and closing goes through a PanelSwitch. HudLayout.Portrait finds several of these objects by
 * name, so it can move them only once they are built.
 */
using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// The match's screens beyond the map and the stockpile: the clock and difficulty caption, pause and speed with the
/// pause menu (also on Esc), the information panel at the start, the rewarded-video offer, and the end panel.
/// Ads show only at calm moments: the end panel's Continue (win/lose) and the pause menu's way back to the menu (shop-in).
/// </summary>
public static class MatchScreens
{
    /// <summary>
    /// The same black at 0.55 opacity that KeptMatchesMenu.Modal writes out for itself; change both
    /// to keep the shades alike.
    /// </summary>
    static readonly Rgba Dim = new(0f, 0f, 0f, 0.55f);
    static readonly Rgba Muted = new(0.8f, 0.78f, 0.7f);

    /// <summary>The panels over the map are nearly opaque so the battle behind does not show through the text.</summary>
    static readonly Rgba CardColor = new(0.10f, 0.09f, 0.08f, 0.98f);

    public static void Build(World w, SceneObject scripts, SceneObject hud)
    {
        var stats = scripts.Add<allStatistic>();
        var winLose = scripts.Add<reklamaWinnLose>();
        var reward = scripts.Add<reklamaNagroda>();

        var gui = w.Create(Objects.Gui);
        var speed = gui.Add<pause>();
        var toMenu = gui.Add<goToMenu>();
        var shopIn = gui.Add<reklamaShopIn>();
        var info = gui.Add<infoStart>();
        var esc = gui.Add<PauseMenuKey>();

        var screens = UiKit.Canvas(w, "screensCanvas", 20).Owner;

        BuildClock(w, hud, stats);
        BuildSpeed(w, hud, speed);
        info.infoPanel = BuildInfoPanel(w, screens, gui);
        BuildRewardOffer(w, hud, screens, gui, reward);
        BuildEndPanel(w, screens, gui, stats, winLose, toMenu);
        // the clock runs on behind the end panel: it stays out of sight while the panel gives the time of the end
        var clockAway = gui.Add<HiddenWhile>();
        // The label's parent is the clock panel, so the difficulty caption goes out of sight with
        // the time. BuildClock fills timeTx and BuildEndPanel fills endGamePanel, so this wiring
        // has to come after both calls.
        clockAway.Target = stats.timeTx!.Owner.Parent;
        clockAway.While.Add(stats.endGamePanel!);
        var menu = BuildPauseMenu(w, hud, screens, gui, speed, toMenu, shopIn);
        // The pause component and the Esc handler get the same shade that the menu's own
        // PanelSwitch targets, so buttons and key deal with one object.
        speed.panelMenu = menu;
        esc.PauseControl = speed;
        esc.PanelMenu = menu;
    }

    /// <summary>A button that runs several operations in order, as a scene editor's button with several listeners.</summary>
    static Action Then(Action first, Action next) => first + next;

    /// <summary>
    /// Adds a new switch at each call, so gui carries one for each panel wired this way. Bind
    /// buttons to the returned instance: a lookup by type on gui would not tell which panel a
    /// switch serves.
    /// </summary>
    static PanelSwitch Switch(SceneObject holder, SceneObject target)
    {
        var s = holder.Add<PanelSwitch>();
        s.Target = target;
        return s;
    }

    /// <summary>
    /// Returns the card centred and hidden, its heading 20 units narrower on each side (a 540-unit
    /// card gets 500). The caller must see to it that the card is shown: KeptMatchesMenu.Modal
    /// switches it on at once, while the cards here stay hidden until something opens them.
    /// </summary>
    internal static SceneObject Card(World w, SceneObject parent, string name, Vector2 size, string heading)
    {
        var card = UiKit.Panel(w, parent, name, anchor: Anchor.Centre, offset: Vector2.Zero, size: size, color: CardColor).Owner;
        UiKit.Label(w, card, "heading", heading, anchor: Anchor.Top, offset: new(0, 14), size: new(size.X - 40, 36), fontSize: 28,
            align: TextAlign.Center, color: UiKit.GoldText);
        card.SetActiveFlag(false);
        return card;
    }

    static void BuildClock(World w, SceneObject hud, allStatistic stats)
    {
        var panel = UiKit.Panel(w, hud, "clockPanel", anchor: Anchor.TopLeft, offset: new(8, 8), size: HudLayout.ClockBox).Owner;
        stats.timeTx = UiKit.Label(w, panel, Widgets.TimeTx, "TIME: 0:00", anchor: Anchor.TopLeft, offset: new(12, 4), size: new(220, 30),
            fontSize: 22, align: TextAlign.Left);
        // the caption of a sandbox match; the other difficulties write their own at the start
        stats.difficultyTx = UiKit.Label(w, panel, "difficultyTx", "Difficulty: SANDBOX", anchor: Anchor.TopLeft, offset: new(12, 34),
            size: new(220, 22), fontSize: 16, align: TextAlign.Left, color: Muted);
    }

    static void BuildSpeed(World w, SceneObject hud, pause speed)
    {
        // The click only gives the order; the caption is not changed here but through the label
        // kept in opisSpeed. The right edge at 72 leaves 8 units to the pause button, which spans
        // 12 to 64 from the screen's edge.
        var button = UiKit.Button(w, hud, Widgets.SpeedButton, "X1", () => PersonOrders.Give(w, OrderKind.Speed), anchor: Anchor.TopRight, offset: new(-72, 8),
            size: new(64, 44), fontSize: 22, tooltip: "Game speed: 1x, 2x, 3x");
        speed.opisSpeed = button.Owner.FindChild(Widgets.ButtonText)!.Get<Label>();

        var banner = UiKit.Panel(w, hud, Widgets.TextSpeedGame, anchor: Anchor.Top, offset: new(0, HudLayout.SpeedBannerTop), size: new(380, 42)).Owner;
        speed.textGameSpeed = UiKit.Label(w, banner, Widgets.TextGameSpeed, "GAME SPEED X1", anchor: Anchor.Centre, offset: Vector2.Zero,
            size: new(360, 36), fontSize: 26, align: TextAlign.Center, color: UiKit.GoldText);
        // The banner lies over the map, so its image must not take the clicks meant for what is
        // beneath it.
        banner.Get<Image>()!.BlocksPointer = false;
        speed.textSpeedGame = banner;
        banner.SetActiveFlag(false);
    }

    /// <summary>
    /// Only the closing is wired here: the card comes back still hidden, and Build hands it to
    /// infoStart.
    /// </summary>
    static SceneObject BuildInfoPanel(World w, SceneObject screens, SceneObject gui)
    {
        // under the clock, clear of the middle of the map where the first orders are given
        // narrow enough that the message lines in the top middle pass it
        var card = Card(w, screens, Widgets.InfoPanel, HudLayout.TaskCard, "YOUR TASK");
        // Card centres what it makes, so the card is placed again. The clock box ends at 8 + 62 =
        // 70, 8 units above it. At the least width of 1120 the card ends at 8 + 320 = 328, while a
        // centred 440-unit message line starts at 560 - 220 = 340.
        UiKit.Place(card.Get<Image>()!, anchor: Anchor.TopLeft, offset: new(8, 78), size: HudLayout.TaskCard);
        UiKit.Label(w, card, "infoText",
            "Bring down the enemy's city\ncentre before it brings down yours.\n" +
            "Villagers gather food, wood\nand gold. Click a unit, then\nclick where it should go.\n" +
            "Esc or the pause button\nstops the game.",
            anchor: Anchor.Top, offset: new(0, 50), size: new(300, 136), fontSize: 16);
        var close = Switch(gui, card);
        UiKit.Button(w, card, Widgets.InfoOkButton, "Let's go", close.Hide, anchor: Anchor.Bottom, offset: new(0, -12), size: new(160, 40),
            fontSize: 20);
        return card;
    }

    /// <summary>
    /// Makes two cards. The question is opened by the hud's offer button and closed by Not now; the
    /// prize card is only handed over hidden. Nothing here leads from Watch to the prize, so that
    /// step belongs to the reward component, which holds both cards and the offer button.
    /// </summary>
    static void BuildRewardOffer(World w, SceneObject hud, SceneObject screens, SceneObject gui, reklamaNagroda reward)
    {
        var question = Card(w, screens, Widgets.AdQuestion, new Vector2(540, 250), "FREE RESOURCES");
        UiKit.Label(w, question, "offerText", "Watch a short video and receive\n" + RewardBundle.Line + ".", anchor: Anchor.Top,
            offset: new(0, 60), size: new(500, 70), fontSize: 21);
        reward.helpTx = UiKit.Label(w, question, "helpTx", "Not collected yet", anchor: Anchor.Top, offset: new(0, 136), size: new(400, 24),
            fontSize: 15, align: TextAlign.Center, color: Muted);
        var ask = Switch(gui, question);
        UiKit.Button(w, question, Widgets.WatchButton, "Watch", reward.showaAd, anchor: Anchor.Bottom, offset: new(-100, -16),
            size: new(170, 46), fontSize: 22, tooltip: "Play the video");
        UiKit.Button(w, question, Widgets.NotNowButton, "Not now", ask.Hide, anchor: Anchor.Bottom, offset: new(100, -16),
            size: new(170, 46), fontSize: 22);

        var prize = Card(w, screens, Widgets.Nagroda, new Vector2(480, 210), "YOUR REWARD");
        UiKit.Label(w, prize, "prizeText", RewardBundle.Line + "\nare waiting for you.", anchor: Anchor.Top, offset: new(0, 60),
            size: new(440, 70), fontSize: 21);
        // Collect gives the order and nothing more; it does not hide the prize card itself.
        UiKit.Button(w, prize, Widgets.CollectButton, "Collect", () => PersonOrders.Give(w, OrderKind.Reward), anchor: Anchor.Bottom, offset: new(0, -16),
            size: new(180, 46), fontSize: 22);

        // Starts at 60, which is 8 units under the pause and speed buttons (8 + 44 = 52).
        var offer = UiKit.Button(w, hud, Widgets.ButtonAD, "Free resources", ask.Show, anchor: Anchor.TopRight, offset: new(-12, 60),
            size: new(190, 40), fontSize: 18, tooltip: "Watch a video for " + RewardBundle.Line);

        reward.adQuestion = question;
        reward.nagroda = prize;
        reward.buttonAD = offer.Owner;
    }

    static void BuildEndPanel(World w, SceneObject screens, SceneObject gui, allStatistic stats, reklamaWinnLose winLose, goToMenu toMenu)
    {
        // Not made with Card, because its title is a larger label that starts empty and is kept in
        // stats. The panel therefore has to be hidden by hand at the end of this method.
        var card = UiKit.Panel(w, screens, Widgets.EndGamePanel, anchor: Anchor.Centre, offset: Vector2.Zero, size: new(640, 470),
            color: CardColor).Owner;
        stats.endGamePanelText = UiKit.Label(w, card, "endGamePanelText", "", anchor: Anchor.Top, offset: new(0, 14), size: new(580, 60),
            fontSize: 46, align: TextAlign.Center, color: UiKit.GoldText);

        // Captions span 36 to 316, your figures 330 to 460 and the opponent's 480 to 610, inside a
        // card 640 wide.
        const float captionX = 36, youX = 330, themX = 480, top = 92, step = 38;
        Cell(w, card, "youHeading", "YOU", youX, top, 130, UiKit.GoldText);
        Cell(w, card, "opponentHeading", "OPPONENT", themX, top, 130, UiKit.GoldText);
        // The order is tied to the assignments after the loop: index 3, Losses, goes to kilsTx1
        // and kilsTx2. A sixth caption would run past the five-element arrays, and its line at 92
        // + 38 * 6 = 320 would collide with the game time at 326.
        string[] rows = { "Food gathered", "Wood gathered", "Gold gathered", "Losses", "Units and buildings" };
        var mine = new Label[5];
        var theirs = new Label[5];
        for (int i = 0; i < rows.Length; i++)
        {
            // The added 1 leaves the first line to the column headings: row 0 stands at 130 and
            // row 4 at 282.
            float y = top + step * (i + 1);
            UiKit.Label(w, card, "row" + i, rows[i], anchor: Anchor.TopLeft, offset: new(captionX, y), size: new(280, 32), fontSize: 21,
                align: TextAlign.Left, color: Muted);
            mine[i] = Cell(w, card, "you" + i, "0", youX, y, 130, UiKit.TextColor);
            theirs[i] = Cell(w, card, "opponent" + i, "0", themX, y, 130, UiKit.TextColor);
        }
        (stats.foodTx1, stats.woodTx1, stats.goldTx1, stats.kilsTx1, stats.unitsTx1) = (mine[0], mine[1], mine[2], mine[3], mine[4]);
        (stats.foodTx2, stats.woodTx2, stats.goldTx2, stats.kilsTx2, stats.unitsTx2) = (theirs[0], theirs[1], theirs[2], theirs[3], theirs[4]);
        stats.endGameTimeTx = UiKit.Label(w, card, "endGameTimeTx", "GAME TIME: 0:00", anchor: Anchor.Top,
            offset: new(0, top + step * 6 + 6), size: new(400, 34), fontSize: 24);

        var panel = Switch(gui, card);
        // One click runs both in order, so the panel closes only after interstitialOn2 returns; an
        // exception there would leave it open.
        UiKit.Button(w, card, Widgets.ContinueButton, "Continue", Then(winLose.interstitialOn2, panel.Hide), anchor: Anchor.Bottom,
            offset: new(-110, -18), size: new(190, 48), fontSize: 22, tooltip: "Close this panel and look over the battlefield");
        UiKit.Button(w, card, Widgets.EndMenuButton, "Main menu", () => PersonOrders.Give(w, OrderKind.Leave), anchor: Anchor.Bottom, offset: new(110, -18),
            size: new(190, 48), fontSize: 22, tooltip: "Back to the menu for a new match");
        stats.endGamePanel = card;
        card.SetActiveFlag(false);
    }

    static Label Cell(World w, SceneObject card, string name, string text, float x, float y, float width, Rgba color) =>
        UiKit.Label(w, card, name, text, anchor: Anchor.TopLeft, offset: new(x, y), size: new(width, 32), fontSize: 22,
            align: TextAlign.Center, color: color);

    /// <summary>The pause card's buttons stand in one column: this many rows (the controls card's button is the last).</summary>
    public const int PauseRows = 4;

    /// <summary>
    /// At 52 high in rows 64 apart, 12 units stay between buttons. PauseRowTop holds that step as a
    /// plain number, so a taller button may need it raised too.
    /// </summary>
    public static readonly Vector2 PauseButtonSize = new(240, 52);

    /// <summary>Where the pause card's row of this number starts, from the card's top.</summary>
    public static float PauseRowTop(int row) => 78 + row * 64;

    static SceneObject BuildPauseMenu(World w, SceneObject hud, SceneObject screens, SceneObject gui, pause speed, goToMenu toMenu, reklamaShopIn shopIn)
    {
        // a full-screen shade: while the menu is open nothing else on the screen takes a tap
        var shade = w.Create(Widgets.PanelMenu, screens);
        var dim = shade.Add<Image>();
        dim.Stretch();
        dim.Color = Dim;
        // The height is 78 + 4 * 64 + 30 = 364. This method fills rows 0 to 2; row 3 would end at
        // 78 + 192 + 52 = 322, just above the hint, which starts at 364 - 14 - 22 = 328. The card
        // stays active, as hiding the shade hides it too.
        var card = UiKit.Panel(w, shade, "pauseCard", anchor: Anchor.Centre, offset: Vector2.Zero, size: new(380, PauseRowTop(PauseRows) + 30),
            color: CardColor).Owner;
        UiKit.Label(w, card, "heading", "PAUSED", anchor: Anchor.Top, offset: new(0, 16), size: new(340, 44), fontSize: 36,
            align: TextAlign.Center, color: UiKit.GoldText);
        var menu = Switch(gui, shade);
        UiKit.Button(w, card, Widgets.ResumeButton, "Resume", Then(() => PersonOrders.Give(w, OrderKind.Resume), menu.Hide), anchor: Anchor.Top, offset: new(0, PauseRowTop(0)),
            size: PauseButtonSize, fontSize: 24, tooltip: "Back to the match at normal speed (Esc)");
        // The Leave order follows in the same click, as soon as interstitialOn2 returns.
        var leave = UiKit.Button(w, card, Widgets.MenuButton, "Main menu", Then(shopIn.interstitialOn2, () => PersonOrders.Give(w, OrderKind.Leave)), anchor: Anchor.Top,
            offset: new(0, PauseRowTop(1)), size: PauseButtonSize, fontSize: 24, tooltip: "Leave this match for the menu (it is not kept)");
        var keep = gui.Add<SaveAndQuit>();
        keep.SaveButton = UiKit.Button(w, card, Widgets.SaveAndQuitButton, "Save and quit", keep.SaveMatch, anchor: Anchor.Top,
            offset: new(0, PauseRowTop(2)), size: PauseButtonSize, fontSize: 24, tooltip: "Keep this match to continue it later, and go to the menu");
        shopIn.buttonClickAdsOn = leave.Owner;
        UiKit.Label(w, card, "hint", "Esc resumes", anchor: Anchor.Bottom, offset: new(0, -14), size: new(300, 22), fontSize: 15,
            align: TextAlign.Center, color: Muted);
        // Hangs on the shade because it is 700 wide and the card only 380. Centred 222 below the
        // middle, it starts at 200, under the card's edge at 182. That offset is fixed: one more
        // pause row would move the edge to 214, into the note.
        keep.Note = UiKit.Label(w, shade, "saveNote", "", anchor: Anchor.Centre, offset: new(0, 222), size: new(700, 44), fontSize: 17,
            align: TextAlign.Center, color: UiKit.GoldText);
        shade.SetActiveFlag(false);

        // Stands on the hud, since anything on the shade is hidden until the menu opens. It gives
        // the order and then shows the shade; Resume does the reverse, giving its order and then
        // hiding it.
        UiKit.Button(w, hud, Widgets.PauseButton, "II", Then(() => PersonOrders.Give(w, OrderKind.Pause), menu.Show), anchor: Anchor.TopRight, offset: new(-12, 8),
            size: new(52, 44), fontSize: 22, tooltip: "Pause (Esc)");
        return shade;
    }
}
