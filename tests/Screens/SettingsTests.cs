/*
 * Covers the choices made in the menu and what they do to the match that follows. A test presses
 * the menu's buttons by name, reads the flags and labels of the gameSetting object, and in some
 * cases goes on with Play to see the terrain, units and buildings wear the choice. The settings
 * object has to survive the load of the match, yet a menu must end up with a single fresh one, so
 * several tests count it. Player colours are numbered 1 blue, 2 red and 3 green throughout.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Screens;

public class SettingsTests
{
    /// <summary>
    /// Indexed by colour number, so the first entry only fills place 0.
    /// </summary>
    static readonly Rgba[] Swatches = { default, OwnerColors.SwatchBlue, OwnerColors.SwatchRed, OwnerColors.SwatchGreen };

    [Fact]
    public void A_fresh_menu_shows_the_defaults_and_keeps_its_settings_object_across_the_load_of_the_match()
    {
        var f = Match.At();
        var s = f.Setting!;
        // The labels and the flags are set separately, so both are checked: a label could be right
        // while the match reads a wrong flag.
        Assert.Equal(new[] { "2 Players", "Sandbox", "Forest", "Small", "Destroy City Center" },
            new[] { s.playesrsTx, s.difficultyTx, s.mapStyleTx, s.mapSizeTx, s.victoryTx }.Select(l => l!.Text));
        Assert.Equal((true, false, false), (s.players2, s.players3, s.players4));
        Assert.Equal((true, false, false, false), (s.sandbox, s.easy, s.medium, s.hard));
        Assert.Equal((true, false), (s.mapForest, s.mapDesert));
        AssertColours(s, 1, 2);

        f.Play();
        Assert.Equal(GameScene.Name, f.Scene);
        // It must be the same object, not an equal one, since the match reads the menu's choices
        // from it.
        Assert.Same(s, f.Setting);
        Assert.Equal(1, f.SettingsObjects);
    }

    // presses of player 1's ("1") and player 2's ("2") colour buttons from the defaults (blue, red)
    [Theory]
    [InlineData("1", 3, 2)]        // red is passed over
    [InlineData("11", 1, 2)]
    [InlineData("1221", 2, 1)]     // player 1 green, player 2 blue: player 1's button gives red
    [InlineData("2", 1, 3)]
    [InlineData("22", 1, 1)]       // player 2 may take player 1's colour: both swatches blue
    [InlineData("222", 1, 2)]
    public void Colour_buttons_cycle_blue_red_green_and_player_1_never_takes_player_2s_colour(string presses, int p1, int p2)
    {
        var f = Match.At();
        // For "1221" the colours go from (1, 2) to (3, 2), as red is taken, then (3, 3), then (3,
        // 1), and the last press moves player 1 from green past the taken blue to red, giving (2,
        // 1). The rule is one-sided: player 2's button skips nothing.
        foreach (var p in presses) f.Click(p == '1' ? Widgets.Color1 : Widgets.Color2);
        AssertColours(f.Setting!, p1, p2);
    }

    /// <summary>
    /// Compares all three flags of each player at once, so a flag left on from an earlier colour
    /// fails too, and then the swatch the person sees.
    /// </summary>
    static void AssertColours(gameSetting s, int p1, int p2)
    {
        Assert.Equal((p1 == 1, p1 == 2, p1 == 3), (s.blue1p, s.red1p, s.green1p));
        Assert.Equal((p2 == 1, p2 == 2, p2 == 3), (s.blue2p, s.red2p, s.green2p));
        Assert.Equal(Swatches[p1], s.color1!.Color);
        Assert.Equal(Swatches[p2], s.color2!.Color);
    }

    [Theory]
    [InlineData(new[] { Widgets.EasyButton, Widgets.MediumButton }, "Medium", "medium")]
    [InlineData(new[] { Widgets.HardButton }, "Hard", "hard")]
    [InlineData(new[] { Widgets.HardButton, Widgets.EasyButton }, "Easy", "easy")]
    [InlineData(new[] { Widgets.MediumButton, Widgets.SandboxButton }, "Sandbox", "sandbox")]
    [InlineData(new[] { Widgets.EasyButton, Widgets.WarlordButton }, "Warlord", "warlord")]
    [InlineData(new[] { Widgets.WarlordButton, Widgets.HardButton }, "Hard", "hard")]
    public void Difficulty_buttons_set_exactly_one_flag_and_the_label(string[] presses, string label, string flag)
    {
        var f = Match.At();
        foreach (var p in presses) f.Click(p);
        var s = f.Setting!;
        Assert.Equal(label, s.difficultyTx!.Text);
        // All five flags are compared together, so the one set by an earlier press must have been
        // cleared. Most cases press two buttons for that reason.
        Assert.Equal((flag == "sandbox", flag == "easy", flag == "medium", flag == "hard", flag == "warlord"), (s.sandbox, s.easy, s.medium, s.hard, s.Warlord));
    }

    /// <summary>
    /// Goes to desert and back, because forest is already on at the start and pressing it alone
    /// would prove nothing.
    /// </summary>
    [Fact]
    public void Desert_then_forest_leaves_forest_and_the_menus_scenery_follows_each_choice_at_once()
    {
        var f = Match.At();
        var forest = f.Obj(Objects.ObjectForest);
        var desert = f.Obj(Objects.ObjectDesert);
        Assert.True(forest.ActiveFlag);
        Assert.False(desert.ActiveFlag);

        f.Click(Widgets.DesertButton);
        Assert.Equal(("Desert", false, true), (f.Setting!.mapStyleTx!.Text, f.Setting.mapForest, f.Setting.mapDesert));
        Assert.False(forest.ActiveFlag);
        Assert.True(desert.ActiveFlag);

        f.Click(Widgets.ForestButton);
        Assert.Equal(("Forest", true, false), (f.Setting!.mapStyleTx!.Text, f.Setting.mapForest, f.Setting.mapDesert));
        Assert.True(forest.ActiveFlag);
        Assert.False(desert.ActiveFlag);
    }

    [Theory]
    [InlineData("forest")]
    [InlineData("desert")]
    public void The_match_wears_the_chosen_map_style_on_its_terrain_and_scenery(string style)
    {
        var f = Match.At();
        // The style doubles as the beginning of the button's name, so "forest" presses
        // "forestButton".
        f.Click(style + "Button");
        f.Play();
        var terrain = f.Obj(Objects.Terrain);
        // Checks for the shared material itself, so a copy of the same colour would not pass.
        Assert.Same(style == "forest" ? MapStyles.ForestGround : MapStyles.DesertGround, terrain.Get<MeshRenderer>()!.CommonMaterial);
        Assert.Equal(style == "forest", terrain.FindChild(Objects.ObjectForest)!.ActiveFlag);
        Assert.Equal(style == "desert", terrain.FindChild(Objects.ObjectDesert)!.ActiveFlag);
        // the two looks are far apart: grass is green above red, sand red above green
        var g = MapStyles.ForestGround.Color;
        var d = MapStyles.DesertGround.Color;
        Assert.True(g.G > g.R + 0.1f && d.R > d.G + 0.05f);
    }

    // the colour buttons pressed in the menu for player 1 blue, red and green
    [Theory]
    [InlineData("", "blue")]
    [InlineData("21", "red")]
    [InlineData("1", "green")]
    public void Owner_colours_dress_both_sides_and_everything_created_during_the_match(string presses, string playerColour)
    {
        var f = Match.At();
        // "21" first moves player 2 from red to green, which frees red for player 1's single
        // press. With "1" alone red is taken and player 1 lands on green.
        foreach (var p in presses) f.Click(p == '1' ? Widgets.Color1 : Widgets.Color2);
        f.Play();
        f.Host.Step(5);

        // Units and buildings wear a colour in different ways: a unit's body carries one of three
        // shared skin materials, compared by identity, while a building has its model's material
        // tinted, compared by colour.
        var skins = new Dictionary<string, Material> { ["blue"] = Models.SkinBlue, ["red"] = Models.SkinRed, ["green"] = Models.SkinGreen };
        var tints = new Dictionary<string, Rgba>
        {
            ["blue"] = OwnerColors.Tint(1), ["red"] = OwnerColors.Tint(2), ["green"] = OwnerColors.Tint(3),
        };
        // The opponent's colour is worked out from the player's alone, not read from player 2's
        // swatch: blue meets red, red meets green and green meets blue.
        string opponentColour = playerColour switch { "blue" => "red", "red" => "green", _ => "blue" };

        static MeshRenderer Body(SceneObject unit) => unit.FindDescendant(Joints.Body)!.Get<MeshRenderer>()!;
        var villagers = f.World.AllObjects.Where(o => o.Name == Objects.UnitOf(UnitKind.villager)).ToList();
        Assert.NotEmpty(villagers);
        Assert.All(villagers, v => Assert.Same(skins[playerColour], Body(v).CommonMaterial));
        Assert.Equal(tints[playerColour], f.Obj(Objects.PlayerCityCenter).FindChild(Parts.BuildingModel)!.Get<MeshRenderer>()!.Material.Color);
        Assert.Equal(tints[opponentColour], f.Obj(Objects.EnemyCityCenter).FindChild(Parts.BuildingModel)!.Get<MeshRenderer>()!.Material.Color);

        // a unit recruited later, and an opponent unit (a small stand-in until opponent templates exist)
        var late = f.World.Instantiate(Templates.Unit(UnitKind.knight), new Vector3(0, 0, 0), Quaternion.Identity);
        var foe = f.World.Create("foe");
        var foeBody = foe.Add<MeshRenderer>();
        var foeColour = foe.Add<color>();
        (foeColour.unitSkin, foeColour.blue, foeColour.red, foeColour.green) = (foeBody, Models.SkinBlue, Models.SkinRed, Models.SkinGreen);
        f.Host.Step();
        Assert.Same(skins[playerColour], Body(late).CommonMaterial);
        Assert.Same(skins[opponentColour], foeBody.CommonMaterial);
    }

    [Fact]
    public void A_match_started_on_its_own_falls_back_to_blue_sandbox_forest_and_its_way_back_brings_one_settings_object()
    {
        // Starting in the match scene skips the menu, so there is no settings object and the match
        // has to use its own defaults. Going back through the pause menu must then create exactly
        // one.
        var f = Match.At(GameScene.Name);
        f.Host.Step(5);
        Assert.Null(f.Setting);
        Assert.Same(Models.SkinBlue, f.Obj(Objects.UnitOf(UnitKind.villager)).FindDescendant(Joints.Body)!.Get<MeshRenderer>()!.CommonMaterial);
        Assert.Same(MapStyles.ForestGround, f.Obj(Objects.Terrain).Get<MeshRenderer>()!.CommonMaterial);
        Assert.True(f.Shown(Objects.ObjectForest));
        Assert.Equal("Difficulty: SANDBOX", f.Stats.difficultyTx!.Text);

        f.Click(Widgets.PauseButton);
        f.ClickAndLoad(Widgets.MenuButton);
        Assert.Equal(MenuScene.Name, f.Scene);
        Assert.Equal(1, f.SettingsObjects);
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void A_menu_loaded_while_an_old_settings_object_lives_keeps_only_the_fresh_one()
    {
        var f = Match.At();
        // Desert marks the old settings object. After the reload a count of one is not enough by
        // itself, as the survivor could be the old one; forest being set shows that it is the new
        // one.
        f.Click(Widgets.DesertButton);
        f.World.LoadScene(MenuScene.Name);   // not through the match's way back
        f.Host.Step(3);
        Assert.Equal(1, f.SettingsObjects);
        Assert.True(f.Setting!.mapForest);
    }

    [Fact]
    public void Every_button_of_a_choice_row_wears_the_chosen_look_once_pressed_and_only_it()
    {
        var f = Match.At();
        var rows = f.World.AllObjects.Select(o => o.Get<ChoiceRow>()).OfType<ChoiceRow>().ToList();
        // A row is recognised by the label it writes to, as the rows are not told apart by name
        // here.
        var difficulty = rows.Single(r => r.Value == f.Setting!.difficultyTx);
        var style = rows.Single(r => r.Value == f.Setting!.mapStyleTx);
        Assert.Equal(2, rows.Count);
        // Subset asks only that these four are among the row's buttons, so the row may hold more.
        // The style row below must match exactly, in order.
        Assert.Subset(difficulty.Buttons.Select(b => b.Owner.Name).ToHashSet(),
            new[] { Widgets.SandboxButton, Widgets.EasyButton, Widgets.MediumButton, Widgets.HardButton }.ToHashSet());
        Assert.Equal(new[] { Widgets.ForestButton, Widgets.DesertButton }, style.Buttons.Select(b => b.Owner.Name));
        // the colour buttons keep their swatches
        AssertColours(f.Setting!, 1, 2);

        // Looks at each button in the row, so the one chosen before must have gone back to the
        // plain face.
        void Chosen(ChoiceRow row, Button chosen)
        {
            Assert.Same(chosen, row.Chosen);
            foreach (var b in row.Buttons) Assert.Equal(b == chosen ? row.ChosenFace : row.PlainFace, b.Color);
        }
        Chosen(difficulty, f.Get<Button>(Widgets.SandboxButton));
        Chosen(style, f.Get<Button>(Widgets.ForestButton));
        // The style row is walked backwards because forest, its first button, is already chosen:
        // desert is pressed first, so each press there is a real change.
        foreach (var row in rows)
            foreach (var b in row.Buttons.AsEnumerable().Reverse())
            {
                f.Click(b.Owner.Name);
                Chosen(row, b);
            }
        // If the two faces were the same colour, the face checks above would pass whichever button
        // was chosen.
        Assert.NotEqual(difficulty.PlainFace, difficulty.ChosenFace);
    }
}
