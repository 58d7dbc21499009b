/*
 * Plays whole matches through the headless host and checks that a key bound to a panel button acts
 * as the button does, and that labels, tooltips, help text and the controls card name the same
 * keys. The bindings come from DeskKeys: Buttons maps the name of a button's object to its key,
 * and Controls pairs each press with what it does. A test builds a match, selects something so
 * that its panel opens, steps the host, then sends keys and reads the scene. Each test makes its
 * own Match, so no state passes from one to another.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;
using C = PocketSiege.Game.Vocabulary.Construction;
using P = PocketSiege.Game.Vocabulary.ProductionWidgets;

namespace PocketSiege.Tests.Units;

/// <summary>Keys on the buttons of the selected panels, in the real match.</summary>
public class DeskKeysTests
{
    /// <summary>
    /// Searches the whole subtree, so a button deep in a panel is found from its unit or building.
    /// A missing name throws here; an object without a Button gives null, which fails at the
    /// caller's first use of it.
    /// </summary>
    static Button ButtonOf(SceneObject owner, string name) => owner.FindDescendant(name)!.Get<Button>()!;

    /// <summary>
    /// Ctrl+A selects both units first. Their attackMode is asserted true before X is pressed, so
    /// the false that follows can come from the key alone, and Z then has something to turn back.
    /// </summary>
    [Fact]
    public void A_mode_key_switches_every_selected_unit_and_shows_on_the_button_and_its_tooltip()
    {
        var m = new Match();
        var here = m.Center.Position + new Vector3(4, 0, -6);
        var a = m.Spawn(UnitKind.swordman, here);
        var b = m.Spawn(UnitKind.archer, here + new Vector3(2.5f, 0, 0));
        m.Host.Step(2);
        m.Host.PressKey(Key.A, Key.Control);
        Assert.True(Match.Pc(a).attackMode && Match.Pc(b).attackMode);
        m.Host.PressKey(Key.X);
        Assert.False(Match.Pc(a).attackMode);
        Assert.False(Match.Pc(b).attackMode);
        m.Host.PressKey(Key.Z);
        Assert.True(Match.Pc(a).attackMode && Match.Pc(b).attackMode);

        var button = ButtonOf(a, Widgets.DefenceModeButton);
        Assert.Equal("X", button.Owner.FindChild(Widgets.HotkeyLabel)!.Get<Label>()!.Text);
        Assert.EndsWith("Key: X", button.Tooltip);
        Assert.StartsWith("Defence mode", button.Tooltip);
    }

    /// <summary>
    /// Food serves as the witness of a purchase: it stays the same while no panel is open, and
    /// falls once H has selected the centre and N is pressed. The fall is checked, not its amount.
    /// </summary>
    [Fact]
    public void The_city_centres_key_recruits_a_villager_as_its_button_does_and_its_tooltip_tells_cost_and_purpose()
    {
        var m = new Match();
        float food = m.Res.food;
        m.Host.PressKey(Key.N); // nothing selected: no panel, no purchase
        Assert.Equal(food, m.Res.food);
        m.Host.PressKey(Key.H);
        m.Host.PressKey(Key.N);
        Assert.True(m.Res.food < food);
        var buy = ButtonOf(m.Center, P.BuyButton(UnitKind.villager));
        Assert.Contains(UnitTable.Of(UnitKind.villager).CostLine, buy.Tooltip);
        Assert.Contains("Gathers food, wood and gold", buy.Tooltip);
        Assert.EndsWith("Key: N", buy.Tooltip);

        // not while the pause menu is up
        m.Click(Widgets.PauseButton);
        // Read again because the purchase above has already lowered the food; the comparison must
        // start from the amount held when the menu opened.
        float after = m.Res.food;
        m.Host.PressKey(Key.N);
        Assert.Equal(after, m.Res.food);
    }

    /// <summary>
    /// The expected kinds come from the unit table itself, so a row added for one of these
    /// buildings is demanded of its panel without a change here.
    /// </summary>
    public static TheoryData<BuildingKind, UnitKind[]> Shops => new()
    {
        { BuildingKind.cityCenter, UnitTable.RecruitedIn(BuildingKind.cityCenter).Select(r => r.Kind).ToArray() },
        { BuildingKind.barrack, UnitTable.RecruitedIn(BuildingKind.barrack).Select(r => r.Kind).ToArray() },
        { BuildingKind.archery, UnitTable.RecruitedIn(BuildingKind.archery).Select(r => r.Kind).ToArray() },
        { BuildingKind.workshop, UnitTable.RecruitedIn(BuildingKind.workshop).Select(r => r.Kind).ToArray() },
    };

    /// <summary>
    /// Compares the table with the panel in both directions: a row without a button and a button
    /// without a matching offer both make the two lists at the end differ.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shops))]
    public void Each_kind_a_shop_offers_has_a_button_with_its_rows_key_and_a_tooltip_saying_what_it_does(BuildingKind kind, UnitKind[] offers)
    {
        var m = new Match();
        // The match already has a city centre, so that one is used; the other kinds are put down
        // beside it.
        var building = kind == BuildingKind.cityCenter ? m.Center
            : m.World.Instantiate(ConstructionTemplates.Building(kind), m.Center.Position + new Vector3(8, 0, -12), Quaternion.Identity);
        m.Host.Step(2);
        // Finishes the construction at once, since the panel under test belongs to a finished
        // building. The null check lets a building without buildTime through.
        building.Get<buildTime>()?.buildDone();
        m.Host.Step(2);
        DeskSelection.SelectOnly(m.World, new[] { building }, m.Gc);
        m.Host.Step(20);
        var shown = new List<UnitKind>();
        // Goes over the whole table rather than the offers, so a button for a kind that this
        // building should not recruit is noticed too.
        foreach (var row in UnitTable.Rows)
            foreach (var name in new[] { P.BuyButton(row.Kind), P.ChooseButton(row.Kind) })
            {
                // A kind may have a buy button or a choose button, depending on the building, and
                // a name that is not there is passed over. A kind with both would be listed twice
                // and fail the last comparison.
                if (building.FindDescendant(name)?.Get<Button>() is not { } b) continue;
                shown.Add(row.Kind);
                Assert.Equal(row.Key.ToString(), b.Owner.FindChild(Widgets.HotkeyLabel)?.Get<Label>()?.Text);
                Assert.Contains(row.Purpose, b.Tooltip);
                Assert.Contains(row.RecruitLine, b.Tooltip);
                Assert.EndsWith("Key: " + row.Key, b.Tooltip);
            }
        // Both lists are sorted because the table's order and the order of the offers need not
        // agree; duplicates still count.
        Assert.Equal(offers.Order(), shown.Order());
    }

    /// <summary>
    /// The same letter can serve on different pages: U opens the house's page from the first page,
    /// V goes back, and after a second U the B key starts the building, which brings out the ghost.
    /// </summary>
    [Fact]
    public void A_villagers_build_keys_open_the_second_page_and_go_back_and_say_what_the_building_does()
    {
        var m = new Match();
        var v = m.Villagers()[0];
        m.TurnToFace(v.Position);
        m.TapUnit(v);
        // Villagers stand close together, so the tap may meet another than the one aimed at. The
        // test goes on with whichever was selected, and Single fails if there is none or more than
        // one.
        var selected = m.World.AllObjects.Single(o => o.Get<PlayerController>() is { isSelected: true, villager: true });
        var page2 = selected.FindDescendant(C.PanelBuild2)!;
        m.Host.PressKey(Key.U);
        Assert.True(page2.ActiveInTree);
        m.Host.PressKey(Key.V);
        Assert.False(page2.ActiveInTree);
        var house = ButtonOf(selected, C.ChooseButton(BuildingKind.house));
        Assert.Contains(BuildingTable.Of(BuildingKind.house).PanelLine, house.Tooltip);
        Assert.Contains(BuildingTable.Of(BuildingKind.house).CostLine, house.Tooltip);
        Assert.EndsWith("Key: U", house.Tooltip);

        // the ghost's own keys show on its buttons too
        m.Host.PressKey(Key.U);
        m.Host.PressKey(Key.B);
        m.Host.StepSeconds(0.3f);
        var ghost = m.World.Find(C.GhostObject)!;
        Assert.Equal("Enter", ghost.FindDescendant(C.ConfirmButton)!.FindChild(Widgets.HotkeyLabel)!.Get<Label>()!.Text);
        Assert.Equal("R", ghost.FindDescendant(C.LeftButton)!.FindChild(Widgets.HotkeyLabel)!.Get<Label>()!.Text);
    }

    /// <summary>
    /// Several selected villagers have their panels in the same place, so the test must find the
    /// panel on top before it can tell whether the key turned the right page. Double click and box
    /// are two ways to the same selection.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_several_villagers_selected_a_build_key_turns_the_page_of_the_panel_that_shows(bool doubleClick)
    {
        var m = new Match();
        var villagers = m.Villagers();
        m.TurnToFace(villagers[0].Position);
        m.Host.Step(2);
        var points = villagers.Select(v => m.Host.ScreenOf(v.Position + new Vector3(0, 1f, 0))).ToList();
        if (doubleClick) m.Host.Hand.DoubleClick(points[0]).Wait(20);
        else
        {
            // Min and Max work on each component, which gives the corners of the smallest box
            // round the points, then widened by 30 pixels. Points (100, 200) and (160, 180) give
            // lo (70, 150) and hi (190, 230).
            var lo = points.Aggregate(Vector2.Min) - new Vector2(30, 30);
            var hi = points.Aggregate(Vector2.Max) + new Vector2(30, 30);
            m.Host.Hand.Drag(lo, hi, 4, MouseButton.Left, Key.Shift).Wait(20);
        }
        // With fewer than two selected there would be no stack of panels, and the rest would prove
        // nothing.
        Assert.True(villagers.Count(v => Match.Pc(v).isSelected) >= 2);

        // the panel a person sees is the one on top where its house button stands
        var house = villagers.Select(v => ButtonOf(v, C.ChooseButton(BuildingKind.house))).First(b => b.IsActive);
        var top = Assert.IsType<Button>(m.World.Ui.TopWidgetAt(house.Rect.Center));
        // Goes from the widget back to its villager by comparing the button's owner, since the
        // active button found first may belong to a panel lying underneath.
        var shown = villagers.Single(v => v.FindDescendant(C.ChooseButton(BuildingKind.house)) == top.Owner);
        var page2 = shown.FindDescendant(C.PanelBuild2)!;

        m.Host.Hand.Key(Key.U).Wait();
        Assert.True(page2.ActiveInTree);
        m.Host.Hand.Key(Key.V).Wait();
        Assert.False(page2.ActiveInTree);
        // V has closed the page, so it must be opened again before B can start the building.
        m.Host.Hand.Key(Key.U).Wait();
        m.Host.Hand.Key(Key.B).Wait(20);
        Assert.NotNull(m.World.Find(C.GhostObject));
    }

    /// <summary>
    /// Two rules are kept here: no panel key is a command key or a digit, and the bound buttons
    /// that can be seen together have different keys. The same key on two pages that replace each
    /// other is allowed.
    /// </summary>
    [Fact]
    public void No_letter_serves_two_buttons_that_show_together_nor_a_key_the_commands_use()
    {
        Key[] commands = { Key.A, Key.H, Key.Q, Key.E, Key.R, Key.T, Key.Space, Key.Period, Key.Enter, Key.Backspace, Key.Delete, Key.Escape };
        // The range test covers the ten digits, which call up the control groups. It relies on D0
        // to D9 standing in a row in the Key enum.
        Assert.DoesNotContain(DeskKeys.Used, k => commands.Contains(k) || k is >= Key.D0 and <= Key.D9);
        var m = new Match();
        var here = m.Center.Position + new Vector3(4, 0, -6);
        // every panel of the match as its objects carry it: no two bound buttons under one page share a key
        var owners = Enum.GetValues<UnitKind>().Select(k => m.Spawn(k, here)).Append(m.Center)
            .Concat(ConstructionTemplates.AllBuildings.Select((t, i) => m.World.Instantiate(t, here + new Vector3(12 * i, 0, 20), Quaternion.Identity)))
            .Where(o => Match.Pc(o).GOCanvas != null).ToList();
        m.Host.Step();
        foreach (var owner in owners)
        {
            var canvas = Match.Pc(owner).GOCanvas!;
            foreach (var page in Pages(canvas))
            {
                // The lookup by name cannot miss, because Pages returns just those buttons whose
                // names are in the dictionary.
                var keys = page.Select(b => DeskKeys.Buttons[b.Owner.Name].Key).ToList();
                Assert.Equal(keys.Count, keys.Distinct().Count());
            }
        }
    }

    // the bound buttons that can show at once: those outside any page, with those of one page at a time
    static IEnumerable<List<Button>> Pages(SceneObject canvas)
    {
        var all = new List<Button>();
        // Walks the tree depth first and collects bound buttons whether or not they are active, so
        // panels that are closed at the moment are examined as well.
        void Walk(SceneObject o) { if (o.Get<Button>() is { } b && DeskKeys.Buttons.ContainsKey(o.Name)) all.Add(b); foreach (var c in o.Children) Walk(c); }
        Walk(canvas);
        // Climbs from the button to its nearest page; null means that it lies outside the pages
        // and shows beside each of them.
        static SceneObject? PageOf(SceneObject o)
        {
            for (var p = o.Parent; p != null; p = p.Parent)
                if (p.Name is C.PanelBuild1 or C.PanelBuild2) return p; // the build menu's and the shops' pages share these names
            return null;
        }
        var common = all.Where(b => PageOf(b.Owner) == null).ToList();
        var pages = all.Where(b => PageOf(b.Owner) != null).GroupBy(b => PageOf(b.Owner)).ToList();
        // Without this a panel that has no pages would return no list, and its buttons would go
        // unchecked. With two common buttons and pages of three and one, the lists hold five and
        // three.
        if (pages.Count == 0) yield return common;
        foreach (var p in pages) yield return common.Concat(p).ToList();
    }
}

/// <summary>
/// Holds the command line's usage text and the controls card to the one list in DeskKeys.Controls,
/// so a binding added there must turn up in both places. The card shows press and meaning as
/// separate labels, while the usage text joins them with a colon.
/// </summary>
public class DeskControlsTests
{
    [Fact]
    public void Every_binding_is_in_the_help_text_and_on_the_pause_menus_controls_card()
    {
        var usage = global::PocketSiege.Desktop.CommandLine.Usage;
        var m = new Match();
        m.Click(Widgets.PauseButton);
        m.Click(Widgets.ControlsButton);
        Assert.True(m.Shown(Widgets.ControlsCard));
        var shown = m.Obj(Widgets.ControlsCard).Children.Select(c => c.Get<Label>()?.Text).ToList();
        foreach (var (press, does) in DeskKeys.Controls)
        {
            Assert.Contains(press + ": " + does, usage);
            Assert.Contains(press, shown);
            Assert.Contains(does, shown);
        }
        // the letters of the panels and the minimap are among them
        Assert.Contains(DeskKeys.Controls, c => c.Does.Contains("attack-move"));
        m.Click(Widgets.ControlsBackButton);
        Assert.False(m.Shown(Widgets.ControlsCard));
        Assert.True(m.Shown(Widgets.PanelMenu));
    }
}

/// <summary>A panel key does what a click at the middle of its button does, a button covered by another included.</summary>
public class CoveredKeyTests
{
    /// <summary>
    /// Sets up a finished shop, selected and with its panel open, in a new match. The 900 of each
    /// resource keeps cost from deciding what a press does. Calling it twice with the same
    /// arguments gives two like matches, one to click in and one to press keys in.
    /// </summary>
    static (Match m, unitShop shop, Button button) Open(BuildingKind kind, UnitKind covered)
    {
        var m = new Match();
        (m.Res.food, m.Res.wood, m.Res.gold) = (900, 900, 900);
        var building = m.World.Instantiate(ConstructionTemplates.Building(kind), m.Center.Position + new Vector3(8, 0, -12), Quaternion.Identity);
        m.Host.Step(2);
        building.Get<buildTime>()!.buildDone();
        m.Host.Step(2);
        DeskSelection.SelectOnly(m.World, new[] { building }, m.Gc);
        m.Host.Step(20);
        var shop = building.Get<unitShop>()!;
        var button = building.FindDescendant(P.ChooseButton(covered))!.Get<Button>()!;
        return (m, shop, button);
    }

    /// <summary>
    /// Puts all that a press on the panel could change into one string, so one comparison covers it
    /// and a failure shows both sides in full. A shop without a second panel counts as having its
    /// order page closed.
    /// </summary>
    static string State(Match m, unitShop shop) =>
        $"level {shop.Level} chosen {shop.Chosen} order page {shop.panelBuild2 is { ActiveInTree: true }} food {m.Res.food} wood {m.Res.wood} gold {m.Res.gold}";

    /// <summary>
    /// The click and the key are played in separate matches from the same start, so the effect of
    /// one cannot hide that of the other. What the covering button does is not spelled out; the two
    /// results have to agree.
    /// </summary>
    [Theory]
    [InlineData(BuildingKind.workshop, UnitKind.knight)]
    [InlineData(BuildingKind.workshop, UnitKind.viking)]
    [InlineData(BuildingKind.archery, UnitKind.crossbowman)]
    public void A_key_of_a_button_the_level_button_covers_does_what_a_click_there_does(BuildingKind kind, UnitKind covered)
    {
        var key = DeskKeys.Buttons[P.ChooseButton(covered)].Key;
        var (clicked, clickedShop, button) = Open(kind, covered);
        Assert.True(button.IsActive);
        Assert.NotSame(button, clicked.World.Ui.TopWidgetAt(button.Rect.Center)); // covered at level 1
        clicked.Host.Hand.Click(button.Rect.Center).Wait();
        var (keyed, keyedShop, _) = Open(kind, covered);
        keyed.Host.Hand.Key(key).Wait();
        Assert.Equal(State(clicked, clickedShop), State(keyed, keyedShop));
        // The case is ignored because the chosen name and the enum's name may be written
        // differently.
        Assert.NotEqual(covered.ToString(), keyedShop.Chosen, StringComparer.OrdinalIgnoreCase); // no knight, viking or crossbowman at level 1

        // once the level shows it, the key chooses the kind as a click does
        keyedShop.Owner.FindDescendant(P.Level2Button)?.Get<Button>()?.Click();
        keyed.Host.Step(20);
        if (keyed.World.Ui.TopWidgetAt(button.Rect.Center) == button)
        {
            keyed.Host.Hand.Key(key).Wait();
            Assert.Equal(covered.ToString(), keyedShop.Chosen, StringComparer.OrdinalIgnoreCase);
        }
    }
}

/// <summary>The build menu's first page answers each kind's key from its row.</summary>
public class BuildKeyTests
{
    public static TheoryData<BuildingKind> Kinds => new(ConstructionTemplates.Placeable);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kinds_key_opens_its_page_on_the_selected_villagers_menu(BuildingKind kind)
    {
        var m = new Match();
        m.Click(Widgets.InfoOkButton);
        var villager = m.Villagers()[0];
        DeskSelection.SelectOnly(m.World, new[] { villager }, m.Gc);
        m.Host.Step(20);
        var row = BuildingTable.Of(kind);
        // NotNull does two things: it fails for a placeable kind whose row has no key, and it
        // unwraps the nullable key for the lines below.
        var key = Assert.NotNull(row.Key);
        m.Host.Hand.Key(key).Wait(5);
        var menu = villager.Get<builder>()!;
        Assert.True(menu.panelBuild2!.ActiveInTree);
        Assert.Equal(row.Name, menu.unitName!.Text);
        Assert.Equal(key.ToString(), villager.FindDescendant(C.ChooseButton(kind))!.FindChild(Widgets.HotkeyLabel)!.Get<Label>()!.Text);
    }
}

/// <summary>With several villagers selected their panels lie in one place: a key presses the one drawn on top, as a click would.</summary>
public class StackedPanelKeyTests
{
    /// <summary>
    /// One villager is the plain case and three the stacked one. The keys are looked up by button
    /// name, so a changed letter needs no change here.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_house_key_then_the_build_key_put_a_ghost_out_however_many_villagers_are_selected(int villagers)
    {
        var m = new Match();
        m.Click(Widgets.InfoOkButton);
        DeskSelection.SelectOnly(m.World, m.Villagers().Take(villagers).ToArray(), m.Gc);
        m.Host.Step(20);
        m.Host.Hand.Key(DeskKeys.Buttons[Vocabulary.Construction.ChooseButton(BuildingKind.house)].Key).Wait(5);
        m.Host.Hand.Key(DeskKeys.Buttons[Vocabulary.Construction.StartBuildButton].Key).Wait(5);
        Assert.NotNull(m.World.FindByTag(Vocabulary.Construction.GhostTag));
    }
}

/// <summary>
/// Compares the plain keys with the same keys under Ctrl or Alt on a ghost that is ready to be
/// placed. Plain R turns it and plain Enter builds the house; with a modifier held, heading, wood
/// and scene must stay as they were.
/// </summary>
public class GhostShortcutTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData(Key.Alt, false)]
    [InlineData(Key.Alt, true)]        // pressed and let go between two frames, as a synthetic key gives them
    [InlineData(Key.Control, false)]
    public void Keys_with_Ctrl_or_Alt_held_do_not_reach_a_waiting_ghost(Key? modifier, bool quick)
    {
        var m = new Match();
        m.Res.wood = 500;
        var menu = m.Villagers()[0].Get<builder>()!;
        menu.buildHouse();
        menu.startBuild();
        m.Host.Step(2);
        var ghost = m.Get<buildPlane>(Vocabulary.Construction.GhostObject);
        ghost.Owner.Position = new Vector3(-70, 0.7f, 70);
        m.Host.Step(3);
        // Enter can build only from a good place, so this must hold first; otherwise the modifier
        // cases would pass without proving anything.
        Assert.True(ghost.goodPlace);
        int heading = ghost.rotacjaNaPlus;
        var modifiers = modifier is Key k ? new[] { k } : Array.Empty<Key>();
        // R goes first because Enter places the house, after which there would be no waiting ghost
        // to turn.
        foreach (var key in new[] { Key.R, Key.Enter })
        {
            if (quick) m.Host.Hand.QuickKey(key, modifiers).Wait(2);
            else m.Host.Hand.Key(key, modifiers).Wait(2);
        }
        bool plain = modifier == null;
        Assert.Equal(plain ? heading + 20 : heading, ghost.rotacjaNaPlus);
        // The house costs 40 wood: 500 falls to 460 with the plain key and stays at 500 under a
        // modifier.
        Assert.Equal(plain ? 460f : 500f, m.Res.wood);
        Assert.Equal(plain, m.World.Find(nameof(BuildingKind.house) + Objects.Clone) != null);
    }
}
