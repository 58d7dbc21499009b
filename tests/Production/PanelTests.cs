/*
 * Builds the production panels on bare buildings and checks that their buttons can be reached,
 * show the unit table's texts and drive the right component. Built creates a tagged building with
 * Bare, lets the kind's panel builder fill it, steps the world and returns the component a test
 * asks for. Tests about layout select the building and tap through the host, since Reachable needs
 * the button active and on top; tests about texts call OnClick directly and skip that. Prices are
 * checked by giving a world exactly the stock it needs, or one less.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Production;

/// <summary>The production panels as content builds them, on a bare building in the small production world.</summary>
public class PanelTests
{
    /// <summary>
    /// Supplies what the panel builders are given to work on: the player's tag, a position and a
    /// controller marked as a building. Both callers run it inside World.Build.
    /// </summary>
    static SceneObject Bare(ProductionWorld w, Vector3 at)
    {
        var o = w.World.Create("building");
        o.Tag = Tags.Player;
        o.Position = at;
        var pc = o.Add<PlayerController>();
        pc.build = true;
        return o;
    }

    // a bare building of the kind with its own empty panel, filled by one of the production panels
    static T Built<T>(ProductionWorld w, BuildingKind kind, Vector3? at = null) where T : Behaviour
    {
        // The variable is set inside the callback and read after it, so the callback must have run
        // by the time Build returns. The step then lets the new components run once before a test
        // touches them.
        SceneObject b = null!;
        w.World.Build(() =>
        {
            b = Bare(w, at ?? Vector3.Zero);
            BuildingTable.Of(kind).Panel!(w.World, b, ProductionPanels.OwnPanel(w.World, b, kind));
        });
        w.Step();
        return b.Get<T>()!;
    }

    /// <summary>
    /// Searching below the building keeps equally named buttons of different buildings apart. A
    /// missing button makes the test fail here instead of at a later check.
    /// </summary>
    static Button ButtonIn(SceneObject building, string name) => building.FindDescendant(name)!.Get<Button>()!;

    /// <summary>Where the pointer would press to reach the button, and whether a press there reaches it.</summary>
    static bool Reachable(ProductionWorld w, Button b) =>
        b.Owner.ActiveInTree && w.World.Ui.TopWidgetAt(b.Rect.Center) == b;

    static void Select(SceneObject building) => building.Get<PlayerController>()!.selectPlayer();

    [Fact]
    public void Every_kind_can_be_recruited_somewhere_and_the_stronger_ones_only_behind_levels()
    {
        // A kind with no recruiting place could never be trained, so each row of the unit table
        // must name at least one.
        Assert.All(UnitTable.Rows, r => Assert.NotEmpty(r.RecruitedAt));
        Assert.Equal(2, UnitTable.Of(UnitKind.crossbowman).LevelIn(BuildingKind.archery));
        Assert.Equal(2, UnitTable.Of(UnitKind.knight).LevelIn(BuildingKind.workshop));
        Assert.Equal(3, UnitTable.Of(UnitKind.viking).LevelIn(BuildingKind.workshop));
        Assert.Equal(3, UnitTable.Of(UnitKind.catapult).LevelIn(BuildingKind.workshop));
    }

    [Fact]
    public void A_workshop_level_reveals_the_kinds_beneath_its_button_only_when_it_is_bought()
    {
        // Level 2 costs 150 wood and 200 gold, so this stock is short by a single gold.
        var w = new ProductionWorld(wood: 150, gold: 199);
        var s = Built<unitShop>(w, BuildingKind.workshop);
        Select(s.Owner);
        var spear = ButtonIn(s.Owner, ProductionWidgets.ChooseButton(UnitKind.spearman));
        var knight = ButtonIn(s.Owner, ProductionWidgets.ChooseButton(UnitKind.knight));
        var viking = ButtonIn(s.Owner, ProductionWidgets.ChooseButton(UnitKind.viking));
        var catapult = ButtonIn(s.Owner, ProductionWidgets.ChooseButton(UnitKind.catapult));
        var lv2 = ButtonIn(s.Owner, ProductionWidgets.Level2Button);
        var lv3 = ButtonIn(s.Owner, ProductionWidgets.Level3Button);
        Assert.True(Reachable(w, spear));
        // A kind's button counts as out of reach when another widget lies on top of it, even if it
        // is active itself.
        Assert.False(Reachable(w, knight) || Reachable(w, viking) || Reachable(w, catapult));

        w.Host.Tap(lv2.Rect.Center);                     // one gold short
        Assert.Equal(1, s.Level);
        Assert.Equal("You need WOOD or GOLD", s.noMoneyInfo2!.Text);
        Assert.False(Reachable(w, knight));

        // Exactly enough for both levels: 150 + 190 = 340 wood and 200 + 240 = 440 gold. The stock
        // of 0 at the end also shows that the refused tap on level 3 cost nothing.
        w.SetStock(0, 150 + 190, 200 + 240);
        // The money for level 3 is there, so this refusal comes from the missing level 2 and the
        // message says so.
        w.Host.Tap(lv3.Rect.Center);                      // level 3 before level 2
        Assert.Equal("Update to Lv2", s.noMoneyInfo2.Text);
        Assert.False(Reachable(w, viking));
        w.Host.Tap(lv2.Rect.Center);
        Assert.True(Reachable(w, knight));
        Assert.False(Reachable(w, viking) || Reachable(w, catapult));
        w.Host.Tap(lv3.Rect.Center);
        Assert.True(Reachable(w, viking) && Reachable(w, catapult));
        Assert.Equal(0f, w.Stock);

        // Tapping a revealed kind opens its page: ShownKind changes and the second panel shows,
        // while nothing is ordered yet.
        w.Host.Tap(catapult.Rect.Center);
        Assert.Equal(UnitKind.catapult, s.ShownKind);
        Assert.True(s.panelBuild2.Shown());
    }

    [Fact]
    public void The_archery_unlocks_crossbowmen_at_level_2_and_has_no_third_level()
    {
        var w = new ProductionWorld(wood: 150, gold: 200);
        var s = Built<unitShop>(w, BuildingKind.archery);
        Select(s.Owner);
        var cross = ButtonIn(s.Owner, ProductionWidgets.ChooseButton(UnitKind.crossbowman));
        Assert.False(Reachable(w, cross));
        // The archery has no button for level 3 at all, so code shared with the workshop must
        // accept null here.
        Assert.Null(s.lv3Button);
        w.Host.Tap(ButtonIn(s.Owner, ProductionWidgets.Level2Button).Rect.Center);
        Assert.True(Reachable(w, cross));
    }

    // each offered kind's order panel shows the cost line the unit table gives for it
    [Theory]
    [MemberData(nameof(ShopKinds))]
    public void The_order_panel_shows_the_tables_cost_line(bool workshop, UnitKind kind)
    {
        var w = new ProductionWorld();
        var s = Built<unitShop>(w, workshop ? BuildingKind.workshop : BuildingKind.archery);
        // Calling OnClick directly bypasses the layout, so kinds still locked behind a level, such
        // as the crossbowman, can be checked in a new shop.
        ButtonIn(s.Owner, ProductionWidgets.ChooseButton(kind)).OnClick!();
        Assert.Equal(UnitTable.Of(kind).CostLine, s.unitInfo1!.Text);
        Assert.Equal(UnitTable.Of(kind).Title, s.unitName!.Text);
    }

    /// <summary>
    /// The rows are drawn from the unit table, so a kind newly added to either building is tested
    /// without a change here. The flag is false for the archery and true for the workshop.
    /// </summary>
    public static TheoryData<bool, UnitKind> ShopKinds()
    {
        var d = new TheoryData<bool, UnitKind>();
        foreach (var r in UnitTable.RecruitedIn(BuildingKind.archery)) d.Add(false, r.Kind);
        foreach (var r in UnitTable.RecruitedIn(BuildingKind.workshop)) d.Add(true, r.Kind);
        return d;
    }

    [Fact]
    public void A_barrack_panel_recruits_through_its_buttons_and_its_soldiers_walk_to_its_flag()
    {
        // The stock is set for a swordsman and does not stretch to an archer, so one tap can be
        // refused and the other succeed in the same world.
        var w = ProductionWorld.Priced(UnitKind.swordman);
        var c = Built<center>(w, BuildingKind.barrack, new Vector3(-4, 0, -4));
        Select(c.Owner);
        var sword = ButtonIn(c.Owner, ProductionWidgets.BuyButton(UnitKind.swordman));
        var archer = ButtonIn(c.Owner, ProductionWidgets.BuyButton(UnitKind.archer));
        w.Host.Tap(archer.Rect.Center);                   // short of wood: the swordsman button stays
        Assert.True(Reachable(w, sword));
        Assert.Equal("You need WOOD or GOLD", c.costInfoTx!.Text);
        w.Host.Tap(sword.Rect.Center);
        Assert.Equal(1, c.recruitSwordman);
        // While a swordsman is in the queue the archer button is hidden, and it returns once the
        // unit has been made. The refused tap before did not hide the swordsman button.
        Assert.False(archer.Owner.ActiveInTree);
        Assert.True(c.buttonX.Shown());
        w.Seconds(10);
        var s = w.Units(UnitKind.swordman).Single();
        Platform.SceneGraphTests.AssertNear(c.flag!.Position, s.Get<NavAgent>()!.Destination, 0.01f);
        Assert.True(archer.Owner.ActiveInTree);
        Assert.Equal(Tags.FlagBarrack, c.flag.Tag);
    }

    [Fact]
    public void The_bar_over_a_working_building_shows_whether_it_is_selected_or_not()
    {
        var w = new ProductionWorld(wood: 300, gold: 200);
        var s = Built<updatesShop>(w, BuildingKind.blacksmith);
        Select(s.Owner);
        ButtonIn(s.Owner, ProductionWidgets.BowButton).OnClick!();
        Assert.Equal("1Lv to2Lv", s.updateInfo1!.Text);
        ButtonIn(s.Owner, ProductionWidgets.UpgradeButton).OnClick!();
        // Unselecting hides the panel and the bar inside it, but the bar over the building must
        // stay, or progress could not be seen without selecting the building.
        s.Owner.Get<PlayerController>()!.unselectPlayer();
        w.Seconds(5);
        Assert.True(s.barPanel2.Shown());
        Assert.False(s.barPanel1.Shown());                // in the hidden panel
        // The expected point is the building's position raised by the kind's BarHeight less 0.9,
        // projected to the screen. Both points get z 0 so that the 3D comparison can be used, with
        // a tolerance of 0.5.
        var screen = w.World.MainCamera!.WorldToScreen(s.Owner.Position + new Vector3(0, BuildingTable.Of(BuildingKind.blacksmith).BarHeight - 0.9f, 0));
        Platform.SceneGraphTests.AssertNear(new Vector3(screen, 0), new Vector3(s.barPanel2!.Get<Widget>()!.ScreenPoint!.Value, 0), 0.5f);
    }

    [Fact]
    public void Every_panel_is_wired()
    {
        var w = new ProductionWorld();
        // The controller is asked for because Bare gives one to each building, while the
        // production component differs by kind. Check throws on a gap, so getting through the loop
        // is the pass.
        foreach (var kind in new[] { BuildingKind.cityCenter, BuildingKind.barrack, BuildingKind.archery, BuildingKind.workshop, BuildingKind.blacksmith })
            ProductionPanels.Check(Built<PlayerController>(w, kind).Owner);
    }

    [Fact]
    public void A_building_that_brings_its_own_rally_flag_keeps_it_and_gets_no_second()
    {
        var w = new ProductionWorld();
        SceneObject b = null!, own = null!;
        w.World.Build(() =>
        {
            b = Bare(w, Vector3.Zero);
            // The flag is created and assigned to the controller before the panel builder runs. In
            // the other order the builder would find no flag to keep.
            own = w.World.Create(Tags.FlagBarrack, b);
            own.Tag = Tags.FlagBarrack;
            b.Get<PlayerController>()!.flag = own;
            BuildingTable.Of(BuildingKind.workshop).Panel!(w.World, b, ProductionPanels.OwnPanel(w.World, b, BuildingKind.workshop));
        });
        w.Step();
        Assert.Same(own, b.Get<unitShop>()!.flag);
        Assert.True(b.Get<PlayerController>()!.haveFlag);
        // Besides using the given flag, the builder must not leave a second one with the same tag
        // among the building's children.
        Assert.Single(b.Children, o => o.Tag == Tags.FlagBarrack);
    }
}
