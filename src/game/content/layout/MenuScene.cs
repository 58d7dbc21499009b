/*
 * Builds the whole menu in one pass: Build creates the diorama, then the behaviours that answer
 * clicks, then the canvas whose buttons call them. References run both ways: buttons take methods
 * of those behaviours as callbacks, and the finished labels and buttons are stored back into the
 * behaviours' fields. BuildSettingsCard fills the settings object this way, using Row for a
 * caption with its value label and Choice for a button below it. MarkChosen then groups those
 * buttons by their order among the card's children, so the order of calls there decides behaviour
 * as well as looks.
 */
using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// The menu scene "menu": the settings object, the match settings card, play and quit, the voluntary ad button,
/// and a small diorama behind it that shows the chosen map style.
/// </summary>
public static class MenuScene
{
    public const string Name = Vocabulary.Scenes.Menu;

    public static void Build(World w)
    {
        BuildDiorama(w);
        AdTimeHold.Directly(w);

        // Created before the card because the choice buttons bind directly to its methods;
        // BuildSettingsCard then gives it the labels and colour buttons it works with.
        var setting = w.Create(Objects.Setting).Add<gameSetting>();
        var scripts = w.Create(Objects.MenuScripts);
        var menu = scripts.Add<mm>();
        var quitAd = scripts.Add<reklamaFSquitGame>();
        var clickAd = scripts.Add<reklamaShopClick>();
        var quitter = scripts.Add<QuitAfterAd>();
        // Quitting goes through this behaviour rather than straight to the menu, so it needs both
        // the quit ad and the menu before QUIT can be clicked.
        quitter.Ads = quitAd;
        quitter.Menu = menu;

        var canvas = UiKit.Canvas(w, "menuCanvas", 0).Owner;
        UiKit.Label(w, canvas, "title", "POCKET SIEGE", anchor: Anchor.TopLeft, offset: new(40, 24), size: new(600, 70), fontSize: 56,
            align: TextAlign.Left, color: UiKit.GoldText);
        UiKit.Label(w, canvas, "tagline", "One settlement, one opponent, one map.", anchor: Anchor.TopLeft, offset: new(44, 88),
            size: new(600, 30), fontSize: 20, align: TextAlign.Left);
        BuildSettingsCard(w, canvas, setting);

        UiKit.Button(w, canvas, Widgets.PlayButton, "PLAY", menu.GRA, anchor: Anchor.BottomRight, offset: new(-40, -36), size: new(260, 72),
            fontSize: 34, tooltip: "Start a match with these settings");
        UiKit.Button(w, canvas, Widgets.QuitButton, "QUIT", quitter.Quit, anchor: Anchor.BottomLeft, offset: new(40, -36),
            size: new(150, 50), fontSize: 22, tooltip: "Leave the game");
        var support = UiKit.Button(w, canvas, Widgets.SupportAdButton, "Watch an ad to support us", clickAd.interstitialOn2,
            anchor: Anchor.BottomLeft, offset: new(206, -36), size: new(300, 50), fontSize: 18,
            tooltip: "Shows one short ad; the button goes away once you have seen it");
        // The button needs clickAd for its callback and clickAd needs the button's object, so this
        // half of the link can be set only once the button exists.
        clickAd.buttonClickAdsOn = support.Owner;
        KeptMatchesMenu.Build(w, canvas, scripts);
        TogetherCard.Build(w, canvas, scripts, setting);

        // a white flash over the menu as it opens; a click dismisses it sooner
        var flashCanvas = UiKit.Canvas(w, "flashCanvas", 100).Owner;
        // The flash has a canvas of its own, given 100 against the menu's 0, and is stretched
        // across it, so while it is up it takes the click instead of the buttons beneath.
        var flash = w.Create(Widgets.WhitePanel, flashCanvas);
        var flashImage = flash.Add<Button>();
        flashImage.Stretch();
        flashImage.Color = Rgba.White;
        flashImage.OnClick = menu.whitePanelOff;
        flash.Add<whitePanel>();
        var fade = flash.Add<FadeImage>();
        // The button is itself the picture that fades, so one component both catches the click and
        // shows the white.
        fade.Image = flashImage;
        fade.Seconds = 1f;
        // Completes the link begun by the OnClick above: whitePanelOff belongs to the menu, which
        // learns here which object is its panel.
        menu.whitePanel = flash;
        // Runs last, when the card, the buttons and the flash have all been created.
        HudLayout.MenuPortrait(w);
    }

    static void BuildDiorama(World w)
    {
        SceneObject rig;
        // Only the creation happens inside the interface scope; it closes at the end of this
        // statement, before the camera is added and placed.
        using (w.InterfaceScope()) rig = w.Create(Objects.MainCamera);
        rig.Tag = Tags.MainCamera;
        // Must come before the position is set below, which is measured along the rig's own right
        // axis and so depends on this rotation.
        rig.Rotation = Angles.Euler(Values.View.StartRotation);
        var cam = rig.Add<Camera>();
        cam.OrthographicSize = 11f;
        cam.Background = new Rgba(0.42f, 0.6f, 0.82f);
        // the diorama sits right of the settings card
        rig.Position = -rig.Right * 9f + new Vector3(0, 0.5f, 0);

        var diorama = w.Create("diorama");
        MapStyles.Diorama(w, diorama);
        var keep = w.Create("menuCityCenter", diorama);
        keep.Rotation = Angles.Euler(0, 200, 0);
        var tint = Models.Building(w, BuildingKind.cityCenter, keep).Owner.Add<MenuDioramaTint>();
        tint.OfPlayer = true;
    }

    static void BuildSettingsCard(World w, SceneObject canvas, gameSetting s)
    {
        var card = UiKit.Panel(w, canvas, "settingsCard", anchor: Anchor.Left, offset: new(40, 30), size: new(560, 420)).Owner;
        UiKit.Label(w, card, "heading", "MATCH SETTINGS", anchor: Anchor.Top, offset: new(0, 12), size: new(500, 34), fontSize: 26,
            align: TextAlign.Center, color: UiKit.GoldText);

        // Row returns the value label, still empty, for the settings object to hold. Players, Map
        // size and Victory get no choice buttons on this card.
        s.playesrsTx = Row(w, card, "Players", 60);
        s.difficultyTx = Row(w, card, "Difficulty", 98);
        // the times are the balance sweep's (bench -- sweep --player passive): the median arrival of the first opponent
        // soldier within 35 m of the city centre, and how long the city centre of a player who does nothing lasts
        Choice(w, card, Widgets.SandboxButton, "Sandbox", s.piaskownica, 0, 132,
            "Room to try things: every unit costs the opponent 120 extra. Its first soldiers reach you at about 9:50; left alone, your city centre falls near 21:50.");
        Choice(w, card, Widgets.EasyButton, "Easy", s.latwy, 1, 132,
            "Every unit costs the opponent 70 extra, and it starts with a good store. Its first soldiers reach you at about 2:40; left alone, your city centre falls near 11:40.");
        Choice(w, card, Widgets.MediumButton, "Medium", s.sredni, 2, 132,
            "Every unit costs the opponent 35 extra, and it starts with a good store. Its first soldiers reach you at about 1:40; left alone, your city centre falls near 9:20.");
        Choice(w, card, Widgets.HardButton, "Hard", s.trudny, 3, 132,
            "Every unit costs the opponent 10 extra, and it starts with a little store. Its first soldiers reach you at about 1:40; left alone, your city centre falls near 9:00.");
        // Column 4 is the last that fits: it starts at 24 + 4 * 104 = 440 and ends at 538 on a
        // card 560 wide. A sixth would end at 642.
        Choice(w, card, Widgets.WarlordButton, "Warlord", s.WarlordOn, 4, 132,
            "Every unit costs it 34 extra, but it never stops: fallen units are replaced, its soldiers gather and attack in growing waves that slip past your army to your base and regroup when beaten, a few at home turn on attackers while the rest raid you, and lost buildings go up again. Its first wave leaves at 3:00 and reaches you at about 3:20; left alone, your city centre falls near 9:40.");
        // Choice buttons sit 34 below their row (184 and 218, as 98 and 132 above), which clears
        // the 30-high label by 4.
        s.mapStyleTx = Row(w, card, "Map style", 184);
        Choice(w, card, Widgets.ForestButton, "Forest", s.mapForestOn, 0, 218, "Green grass and pine woods");
        Choice(w, card, Widgets.DesertButton, "Desert", s.mapDesertOn, 1, 218, "Sand, cacti and rocks");
        s.mapSizeTx = Row(w, card, "Map size", 270);
        s.victoryTx = Row(w, card, "Victory", 304);

        // This caption also ends the Victory row for MarkChosen; without a child between them, the
        // colour button would be taken for a victory choice.
        UiKit.Label(w, card, "colour1Caption", "Your colour", anchor: Anchor.TopLeft, offset: new(24, 352), size: new(140, 30), fontSize: 20,
            align: TextAlign.Left);
        s.color1 = UiKit.Button(w, card, Widgets.Color1, "", s.color1player, anchor: Anchor.TopLeft, offset: new(160, 348),
            size: new(80, 38), fontSize: 16, tooltip: "Your colour: click for the next one (never the opponent's)");
        UiKit.Label(w, card, "colour2Caption", "Player 2", anchor: Anchor.TopLeft, offset: new(290, 352), size: new(120, 30), fontSize: 20,
            align: TextAlign.Left);
        s.color2 = UiKit.Button(w, card, Widgets.Color2, "", s.color2player, anchor: Anchor.TopLeft, offset: new(400, 348),
            size: new(80, 38), fontSize: 16, tooltip: "Player 2's colour: click for the next one");
        // Has to follow every Row and Choice call, since it reads the children present now; a
        // button added to the card later joins no row.
        MarkChosen(card);
    }

    /// <summary>
    /// The caption doubles as the stem of both object names: "Map style" gives "Map styleCaption"
    /// and "Map styleValue". The caption is made first, which closes the row before it, and the
    /// value label last, so the buttons that follow belong to it.
    /// </summary>
    static Label Row(World w, SceneObject card, string caption, float y)
    {
        UiKit.Label(w, card, caption + "Caption", caption, anchor: Anchor.TopLeft, offset: new(24, y), size: new(160, 30), fontSize: 20,
            align: TextAlign.Left, color: new Rgba(0.8f, 0.78f, 0.7f));
        return UiKit.Label(w, card, caption + RowValue, "", anchor: Anchor.TopLeft, offset: new(190, y), size: new(340, 30), fontSize: 22,
            align: TextAlign.Left);
    }

    /// <summary>
    /// The choice buttons made right after a row's value label are that row's: they show which of them the label
    /// names. A button added to a row among the others joins it.
    /// </summary>
    static void MarkChosen(SceneObject card)
    {
        Label? value = null;
        ChoiceRow? row = null;
        // Example: "DifficultyValue" sets value, the five difficulty buttons share one ChoiceRow,
        // "Map styleCaption" clears both variables, and "Map styleValue" starts afresh for Forest
        // and Desert.
        foreach (var child in card.Children)
        {
            if (child.Get<Button>() is { } b)
            {
                // The ChoiceRow is added at the first button, so a value label with no buttons
                // after it, such as Players, gets none.
                if (value != null && row == null)
                {
                    row = value.Owner.Add<ChoiceRow>();
                    (row.Value, row.PlainFace, row.PlainText, row.ChosenFace, row.ChosenText) = (value, UiKit.ButtonColor, UiKit.TextColor, ChosenFace, ChosenText);
                }
                // With no value label open, as for the two colour buttons, row is null and the
                // button is passed over.
                row?.Buttons.Add(b);
                // Skips the reset below, so a button leaves its row open for the next one.
                continue;
            }
            (value, row) = (child.Name.EndsWith(RowValue, StringComparison.Ordinal) ? child.Get<Label>() : null, null);
        }
    }

    /// <summary>
    /// Shared by Row, which names the label, and MarkChosen, which finds it by this ending, case
    /// included. Another child of the card that is not a button must not have a name ending this
    /// way.
    /// </summary>
    const string RowValue = "Value";

    // a brighter, warmer face than the plain buttons', with the same light caption
    static readonly Rgba ChosenFace = new(0.88f, 0.58f, 0.14f, 1f), ChosenText = new(1f, 0.98f, 0.92f, 1f);

    // a row of up to five choices across the card
    static void Choice(World w, SceneObject card, string name, string text, Action choose, int column, float y, string tooltip) =>
        UiKit.Button(w, card, name, text, choose, anchor: Anchor.TopLeft, offset: new(24 + column * 104, y), size: new(98, 38),
            fontSize: 18, tooltip: tooltip);
}
