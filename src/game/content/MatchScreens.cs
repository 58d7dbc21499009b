/*
 * Assembles the match's overlay panels and connects them to the components that run them. Build
 * first adds those components, because each builder method takes the ones it needs, stores widget
 * references in them and hooks their methods to buttons. Widgets seen during play go on the hud
 * object, while cards and the pause shade go on a separate canvas and start inactive. Opening and
 * closing from a button goes through PanelSwitch components, which sit together on the gui object.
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
    static readonly Rgba Dim = new(0f, 0f, 0f, 0.55f);
    static readonly Rgba Muted = new(0.8f, 0.78f, 0.7f);

    /// <summary>The panels over the map are nearly opaque so the battle behind does not show through the text.</summary>
    static readonly Rgba CardColor = new(0.10f, 0.09f, 0.08f, 0.95f);

    /// <summary>
    /// The components have to exist before the builders run, since a button takes a method of the
    /// component as its click handler. The pause menu comes back as one object and is stored twice,
    /// in speed and in esc, so that the button and the key act on the same panel.
    /// </summary>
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

        // Sort order 20 is higher than the 5 of the unit and city centre panels.
        var screens = UiKit.Canvas(w, "screensCanvas", 20).Owner;

        BuildClock(w, hud, stats);
        BuildSpeed(w, hud, speed);
        info.infoPanel = BuildInfoPanel(w, screens, gui);
        BuildRewardOffer(w, hud, screens, gui, reward);
        BuildEndPanel(w, screens, gui, stats, winLose, toMenu);
        var menu = BuildPauseMenu(w, hud, screens, gui, speed, toMenu, shopIn);
        speed.panelMenu = menu;
        esc.PauseControl = speed;
        esc.PanelMenu = menu;
    }

    /// <summary>A button that runs several operations in order, as a scene editor's button with several listeners.</summary>
    static Action Then(Action first, Action next) => first + next;

    /// <summary>
    /// Adds a new PanelSwitch on each call, so one holder can carry several, each with its own
    /// Target. The holder is gui and not the panel itself, which keeps the switch off the object
    /// that gets deactivated. Callers pass the returned switch's Show or Hide straight to a button.
    /// </summary>
    static PanelSwitch Switch(SceneObject holder, SceneObject target)
    {
        var s = holder.Add<PanelSwitch>();
        s.Target = target;
        return s;
    }

    /// <summary>
    /// Makes a centred card with a gold heading and returns its object, to which the caller adds
    /// the content. The heading is 40 narrower than the card, so a card 540 wide gets a heading of
    /// 500, with 20 free on both sides.
    /// </summary>
    static SceneObject Card(World w, SceneObject parent, string name, Vector2 size, string heading)
    {
        var card = UiKit.Panel(w, parent, name, 0.5f, 0.5f, Vector2.Zero, size, CardColor).Owner;
        UiKit.Label(w, card, "heading", heading, 0.5f, 0f, new Vector2(0, 14), new Vector2(size.X - 40, 36), 28, TextAlign.Center, UiKit.GoldText);
        // A card is inactive from the start, and its content is added while it is hidden. Whoever
        // asks for a card must also see to it that something activates it.
        card.SetActiveFlag(false);
        return card;
    }

    static void BuildClock(World w, SceneObject hud, allStatistic stats)
    {
        var panel = UiKit.Panel(w, hud, "clockPanel", 0f, 0f, new Vector2(8, 8), new Vector2(240, 62)).Owner;
        // The label is handed to stats, so the text given here is just what stands there until
        // something writes to timeTx.
        stats.timeTx = UiKit.Label(w, panel, Widgets.TimeTx, "TIME: 0:00", 0f, 0f, new Vector2(12, 4), new Vector2(220, 30), 22, TextAlign.Left);
        // the caption of a sandbox match; the other difficulties write their own at the start
        stats.difficultyTx = UiKit.Label(w, panel, "difficultyTx", "Difficulty: SANDBOX", 0f, 0f, new Vector2(12, 34), new Vector2(220, 22), 16,
            TextAlign.Left, Muted);
    }

    static void BuildSpeed(World w, SceneObject hud, pause speed)
    {
        // The pause button covers 12 to 64 from the right edge. An offset of 72 puts this one 8 to
        // the left of it, so a change of width there has to be followed here.
        var button = UiKit.Button(w, hud, Widgets.SpeedButton, "X1", speed.speedUP, 1f, 0f, new Vector2(-72, 8), new Vector2(64, 44), 22,
            "Game speed: 1x, 2x, 3x");
        // UiKit.Button names its caption Widgets.ButtonText, and this lookup depends on it. With
        // another name FindChild would not find the caption, and the null-forgiving mark would
        // hide that until the match is built.
        speed.opisSpeed = button.Owner.FindChild(Widgets.ButtonText)!.Get<Label>();

        var banner = UiKit.Panel(w, hud, Widgets.TextSpeedGame, 0.5f, 0f, new Vector2(0, 64), new Vector2(380, 48)).Owner;
        // Two fields with nearly the same name are filled here: textGameSpeed is the label whose
        // words change, and textSpeedGame is the panel around it that is shown and hidden.
        speed.textGameSpeed = UiKit.Label(w, banner, Widgets.TextGameSpeed, "GAME SPEED X1", 0.5f, 0.5f, Vector2.Zero, new Vector2(360, 40), 28,
            TextAlign.Center, UiKit.GoldText);
        // The banner lies over the map near the top middle, so it must not take taps meant for
        // what is below.
        banner.Get<Image>()!.BlocksPointer = false;
        speed.textSpeedGame = banner;
        banner.SetActiveFlag(false);
    }

    static SceneObject BuildInfoPanel(World w, SceneObject screens, SceneObject gui)
    {
        // under the clock, clear of the middle of the map where the first orders are given
        var card = Card(w, screens, Widgets.InfoPanel, new Vector2(400, 230), "YOUR TASK");
        // Card centres what it makes, so the panel is placed again, now from the top left corner.
        // The clock panel ends at 8 + 62 = 70, and 78 leaves a gap of 8. The size is the one given
        // to Card and has to stay equal to it, because the heading's width was worked out from
        // that.
        UiKit.Place(card.Get<Image>()!, 0f, 0f, new Vector2(8, 78), new Vector2(400, 230));
        UiKit.Label(w, card, "infoText",
            "Bring down the enemy's city centre\nbefore it brings down yours.\n" +
            "Villagers gather food, wood and gold.\n" +
            "Tap a unit, then tap where it should go.\n" +
            "Esc or the pause button stops the game.",
            0.5f, 0f, new Vector2(0, 52), new Vector2(380, 120), 17);
        var close = Switch(gui, card);
        UiKit.Button(w, card, Widgets.InfoOkButton, "Let's go", close.Hide, 0.5f, 1f, new Vector2(0, -12), new Vector2(160, 40), 20);
        return card;
    }

    /// <summary>
    /// Builds three linked pieces: the button on the hud, the question it opens, and the prize
    /// card. The hud button and "Not now" share one switch on the question, while "Watch" and
    /// "Collect" call the reward component. No button here opens the prize card, so it is reached
    /// through reward.nagroda.
    /// </summary>
    static void BuildRewardOffer(World w, SceneObject hud, SceneObject screens, SceneObject gui, reklamaNagroda reward)
    {
        var question = Card(w, screens, Widgets.AdQuestion, new Vector2(540, 250), "FREE RESOURCES");
        UiKit.Label(w, question, "offerText", "Watch a short video and receive\n" + RewardBundle.Line + ".", 0.5f, 0f,
            new Vector2(0, 60), new Vector2(500, 70), 21);
        reward.helpTx = UiKit.Label(w, question, "helpTx", "Not collected yet", 0.5f, 0f, new Vector2(0, 136), new Vector2(400, 24), 15,
            TextAlign.Center, Muted);
        var ask = Switch(gui, question);
        UiKit.Button(w, question, Widgets.WatchButton, "Watch", reward.showaAd, 0.5f, 1f, new Vector2(-100, -16), new Vector2(170, 46), 22,
            "Play the video");
        UiKit.Button(w, question, Widgets.NotNowButton, "Not now", ask.Hide, 0.5f, 1f, new Vector2(100, -16), new Vector2(170, 46), 22);

        var prize = Card(w, screens, Widgets.Nagroda, new Vector2(480, 210), "YOUR REWARD");
        UiKit.Label(w, prize, "prizeText", RewardBundle.Line + "\nare waiting for you.", 0.5f, 0f, new Vector2(0, 60),
            new Vector2(440, 70), 21);
        UiKit.Button(w, prize, Widgets.CollectButton, "Collect", reward.collectReward, 0.5f, 1f, new Vector2(0, -16), new Vector2(180, 46), 22);

        // The offset of 60 puts the button 8 below the pause and speed buttons, which end at 8 +
        // 44 = 52.
        var offer = UiKit.Button(w, hud, Widgets.ButtonAD, "Free resources", ask.Show, 1f, 0f, new Vector2(-12, 60), new Vector2(190, 40), 18,
            "Watch a video for " + RewardBundle.Line);

        reward.adQuestion = question;
        reward.nagroda = prize;
        reward.buttonAD = offer.Owner;
    }

    static void BuildEndPanel(World w, SceneObject screens, SceneObject gui, allStatistic stats, reklamaWinnLose winLose, goToMenu toMenu)
    {
        var card = UiKit.Panel(w, screens, Widgets.EndGamePanel, 0.5f, 0.5f, Vector2.Zero, new Vector2(640, 470), CardColor).Owner;
        stats.endGamePanelText = UiKit.Label(w, card, "endGamePanelText", "", 0.5f, 0f, new Vector2(0, 14), new Vector2(580, 60), 46,
            TextAlign.Center, UiKit.GoldText);

        // These are left edges, measured from the card's top left corner. Captions end at 36 + 280
        // = 316, before the first column at 330, and the second column ends at 480 + 130 = 610 on
        // a card 640 wide.
        const float captionX = 36, youX = 330, themX = 480, top = 92, step = 38;
        Cell(w, card, "youHeading", "YOU", youX, top, 130, UiKit.GoldText);
        Cell(w, card, "opponentHeading", "OPPONENT", themX, top, 130, UiKit.GoldText);
        // The position in this list decides which field of stats a row feeds, through the two
        // tuple assignments after the loop. The label arrays hold five entries, so a sixth caption
        // would fail with an index out of range. A new row therefore needs larger arrays, a
        // further pair of fields and more room below.
        string[] rows = { "Food gathered", "Wood gathered", "Gold gathered", "Losses", "Units and buildings" };
        var mine = new Label[5];
        var theirs = new Label[5];
        for (int i = 0; i < rows.Length; i++)
        {
            // Row 0 is one step under the headings, at 92 + 38 = 130, and row 4 is at 282.
            float y = top + step * (i + 1);
            UiKit.Label(w, card, "row" + i, rows[i], 0f, 0f, new Vector2(captionX, y), new Vector2(280, 32), 21, TextAlign.Left, Muted);
            mine[i] = Cell(w, card, "you" + i, "0", youX, y, 130, UiKit.TextColor);
            theirs[i] = Cell(w, card, "opponent" + i, "0", themX, y, 130, UiKit.TextColor);
        }
        (stats.foodTx1, stats.woodTx1, stats.goldTx1, stats.kilsTx1, stats.unitsTx1) = (mine[0], mine[1], mine[2], mine[3], mine[4]);
        (stats.foodTx2, stats.woodTx2, stats.goldTx2, stats.kilsTx2, stats.unitsTx2) = (theirs[0], theirs[1], theirs[2], theirs[3], theirs[4]);
        // Six steps down is the line after the headings and five rows: 92 + 228 + 6 = 326. The
        // label ends at 360, clear of the buttons, whose upper edge is at 470 - 18 - 48 = 404.
        stats.endGameTimeTx = UiKit.Label(w, card, "endGameTimeTx", "GAME TIME: 0:00", 0.5f, 0f, new Vector2(0, top + step * 6 + 6),
            new Vector2(400, 34), 24);

        var panel = Switch(gui, card);
        // Then joins both calls into one delegate that runs them in the order given, so the
        // interstitial call comes before the panel is hidden. An exception in the first would keep
        // the second from running.
        UiKit.Button(w, card, Widgets.ContinueButton, "Continue", Then(winLose.interstitialOn2, panel.Hide), 0.5f, 1f, new Vector2(-110, -18),
            new Vector2(190, 48), 22, "Close this panel and look over the battlefield");
        UiKit.Button(w, card, Widgets.EndMenuButton, "Main menu", toMenu.goToMen, 0.5f, 1f, new Vector2(110, -18), new Vector2(190, 48), 22,
            "Back to the menu for a new match");
        stats.endGamePanel = card;
        card.SetActiveFlag(false);
    }

    /// <summary>
    /// Headings and numbers share one width and are centred in it, so a column stays aligned
    /// however many digits a number has.
    /// </summary>
    static Label Cell(World w, SceneObject card, string name, string text, float x, float y, float width, Rgba color) =>
        UiKit.Label(w, card, name, text, 0f, 0f, new Vector2(x, y), new Vector2(width, 32), 22, TextAlign.Center, color);

    static SceneObject BuildPauseMenu(World w, SceneObject hud, SceneObject screens, SceneObject gui, pause speed, goToMenu toMenu, reklamaShopIn shopIn)
    {
        // a full-screen shade: while the menu is open nothing else on the screen takes a tap
        var shade = w.Create(Widgets.PanelMenu, screens);
        var dim = shade.Add<Image>();
        dim.Stretch();
        dim.Color = Dim;
        // The card is a child of the shade, so activating or hiding the shade does the same for
        // the whole menu. That is why the switch below targets the shade and not the card.
        var card = UiKit.Panel(w, shade, "pauseCard", 0.5f, 0.5f, Vector2.Zero, new Vector2(380, 260), CardColor).Owner;
        UiKit.Label(w, card, "heading", "PAUSED", 0.5f, 0f, new Vector2(0, 16), new Vector2(340, 44), 36, TextAlign.Center, UiKit.GoldText);
        var menu = Switch(gui, shade);
        // Resume is called before the menu is hidden, and both belong together: hiding the panel
        // alone would not call into the pause component.
        UiKit.Button(w, card, Widgets.ResumeButton, "Resume", Then(speed.Resume, menu.Hide), 0.5f, 0f, new Vector2(0, 84), new Vector2(240, 52), 24,
            "Back to the match at normal speed (Esc)");
        var leave = UiKit.Button(w, card, Widgets.MenuButton, "Main menu", Then(shopIn.interstitialOn2, toMenu.goToMen), 0.5f, 0f,
            new Vector2(0, 150), new Vector2(240, 52), 24, "Leave this match for the menu");
        // The component also gets the button's object, in addition to being called by its click.
        shopIn.buttonClickAdsOn = leave.Owner;
        UiKit.Label(w, card, "hint", "Esc resumes", 0.5f, 1f, new Vector2(0, -14), new Vector2(300, 22), 15, TextAlign.Center, Muted);
        shade.SetActiveFlag(false);

        // Built last because its click needs the switch made above. It sits on the hud, outside
        // the shade, so it can be there while the menu is hidden.
        UiKit.Button(w, hud, Widgets.PauseButton, "II", Then(speed.PauseOn, menu.Show), 1f, 0f, new Vector2(-12, 8), new Vector2(52, 44), 22,
            "Pause (Esc)");
        return shade;
    }
}
