/*
 * Checks a villager's build menu in the small Yard world, from choosing a kind to the ghost that
 * comes out. Choosing opens the kind's page; startBuild then compares the stock with the kind's
 * row and either shows a message or lets out a ghost and raises the kind's flag in resources. The
 * stock must be greater than the price, so an equal amount is refused. The menu takes no payment:
 * the stock falls when the ghost is confirmed with builgHere. The flags must be down again after a
 * refusal, after going back and after placement.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Construction;

public class BuildMenuTests
{
    /// <summary>
    /// Operations and flags are passed as names and resolved by reflection in Choose and Flag.
    /// Using nameof lets the compiler catch a rename, but a new kind needs its own row here.
    /// </summary>
    public static TheoryData<string, BuildingKind, string> Kinds => new()
    {
        // choose operation, kind (its row has the name, the price and the cost line), flag
        { nameof(builder.buildHouse), BuildingKind.house, nameof(resources.houseSelect) },
        { nameof(builder.buildBarrack), BuildingKind.barrack, nameof(resources.barrackSelect) },
        { nameof(builder.buildArchery), BuildingKind.archery, nameof(resources.archerySelect) },
        { nameof(builder.buildTower), BuildingKind.tower, nameof(resources.towerSelect) },
        { nameof(builder.buildBlacksmith), BuildingKind.blacksmith, nameof(resources.blacksmithSelect) },
        { nameof(builder.buildFarm), BuildingKind.farm, nameof(resources.farmSelect) },
        { nameof(builder.buildWorkshop), BuildingKind.workshop, nameof(resources.workshopSelect) },
        { nameof(builder.buildWall), BuildingKind.wall, nameof(resources.wallSelect) },
    };

    static void Choose(builder menu, string operation) => typeof(builder).GetMethod(operation)!.Invoke(menu, null);

    static bool Flag(resources res, string flag) => (bool)typeof(resources).GetProperty(flag)!.GetValue(res)!;

    /// <summary>
    /// Two rounds on one yard: a stock of exactly the price is refused and leaves the page open,
    /// then one more of wood and gold lets the same button through.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_shows_its_page_refuses_its_exact_cost_and_passes_one_more_without_charging(
        string choose, BuildingKind kind, string flag)
    {
        var row = BuildingTable.Of(kind);
        float wood = row.Wood, gold = row.Gold;
        var y = new Yard(wood, gold);
        Choose(y.Menu, choose);
        Assert.Equal(row.Name, y.Menu.unitName!.Text);
        Assert.Equal(row.CostLine, y.Menu.buildInfoTx!.Text);
        Assert.False(y.Menu.panelBuild1!.ActiveFlag);
        Assert.True(y.Menu.panelBuild2!.ActiveFlag);
        // The page's pictures are told from its texts and buttons by having neither a Label nor a
        // Button. Exactly one may show, and its name must be the kind's.
        var pictures = y.Menu.panelBuild2.Children.Where(c => c.Get<Label>() == null && c.Get<Button>() == null).ToList();
        Assert.Equal(new[] { kind.ToString() }, pictures.Where(p => p.ActiveFlag).Select(p => p.Name));

        y.Menu.startBuild();
        y.Host.Step();
        Assert.True(y.Menu.noMoneyInfo!.ActiveInTree);
        // The message depends on the price, not on what is short: a kind that costs gold names
        // both resources.
        Assert.Equal(gold > 0 ? "You need WOOD or GOLD" : "You need WOOD", y.Menu.noMoneyInfoTx!.Text);
        Assert.Null(y.GhostObject);
        Assert.False(y.AnyFlag);
        Assert.True(y.Menu.panelBuild2.ActiveFlag);

        y.Res.wood = wood + 1;
        y.Res.gold = gold + 1;
        // Selected on purpose, so the checks below can show that a successful start deselects the
        // villager and closes its canvas.
        y.Pc.selectPlayer();
        y.Menu.startBuild();
        y.Host.Step();
        Assert.NotNull(y.GhostObject);
        Assert.True(Flag(y.Res, flag));
        Assert.Equal(wood + 1, y.Res.wood);
        Assert.Equal(gold + 1, y.Res.gold);
        Assert.False(y.Pc.isSelected);
        Assert.False(y.Pc.GOCanvas!.ActiveFlag);
        Assert.True(y.Menu.panelBuild1.ActiveFlag);
        Assert.False(y.Menu.panelBuild2.ActiveFlag);
        Assert.False(y.Menu.noMoneyInfo.ActiveFlag);
    }

    [Fact]
    public void The_ghost_comes_out_at_the_menus_creation_point()
    {
        float wood = BuildingTable.Of(BuildingKind.house).Wood + 1;
        var y = new Yard(wood);
        // A heading other than zero shows that the ghost takes over the villager's rotation.
        y.Villager.Rotation = Angles.Euler(0, 70, 0);
        var spot = y.Menu.buildPlaneInstance!;
        y.OpenGhost();
        PocketSiege.Tests.Platform.SceneGraphTests.AssertNear(spot.Position, y.GhostObject!.Position);
        Assert.Equal(70f, Angles.Yaw(y.GhostObject.Rotation), 2);
        Assert.Equal(wood, y.Res.wood);   // the menu charges nothing
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void The_tower_asks_strictly_more_gold_too(float moreGold, bool passes)
    {
        var tower = BuildingTable.Of(BuildingKind.tower);
        // Wood is 50 above the price in both cases, so gold alone decides: an equal amount is
        // refused, one more passes.
        var y = new Yard(tower.Wood + 50, tower.Gold + moreGold);
        y.Menu.buildTower();
        y.Menu.startBuild();
        y.Host.Step();
        Assert.Equal(passes, y.Res.towerSelect);
        Assert.Equal(passes, y.GhostObject != null);
        Assert.Equal(!passes, y.Menu.noMoneyInfo!.ActiveFlag);
        if (!passes) Assert.Equal("You need WOOD or GOLD", y.Menu.noMoneyInfoTx!.Text);
    }

    [Fact]
    public void The_message_hides_itself_after_two_seconds_and_at_once_on_back()
    {
        // Ten wood is below the price of a house, so the message comes up. It is read at 1.9 s,
        // still shown, and at 2.1 s, gone.
        var y = new Yard(10);
        y.Menu.buildHouse();
        y.Menu.startBuild();
        y.Host.StepSeconds(1.9f);
        Assert.True(y.Menu.noMoneyInfo!.ActiveFlag);
        y.Host.StepSeconds(0.2f);
        Assert.False(y.Menu.noMoneyInfo.ActiveFlag);
        Assert.True(y.Menu.panelBuild2!.ActiveFlag);

        // Brings up a fresh message and goes back after a single step, long before its two seconds
        // are over.
        y.Menu.startBuild();
        y.Host.Step();
        y.Menu.backToPanel1();
        Assert.False(y.Menu.noMoneyInfo.ActiveFlag);
    }

    [Fact]
    public void Back_leaves_no_kind_chosen_so_a_later_build_button_builds_nothing()
    {
        // The stock would pay for a farm, so the missing ghost comes from no kind being chosen;
        // that is also why no message about money appears.
        var y = new Yard(500);
        y.Menu.buildFarm();
        y.Menu.backToPanel1();
        Assert.True(y.Menu.panelBuild1!.ActiveFlag);
        Assert.False(y.Menu.panelBuild2!.ActiveFlag);
        Assert.All(y.Menu.panelBuild2.Children.Where(c => c.Get<Label>() == null && c.Get<Button>() == null), p => Assert.False(p.ActiveFlag));
        y.Menu.startBuild();
        y.Host.Step();
        Assert.Null(y.GhostObject);
        Assert.False(y.AnyFlag);
        Assert.False(y.Menu.noMoneyInfo!.ActiveFlag);
    }

    [Fact]
    public void A_build_started_while_a_ghost_waits_replaces_it_and_only_the_new_kind_stays_chosen()
    {
        var y = new Yard(500, 100);
        y.OpenGhost(m => m.buildHouse());
        var first = y.GhostObject!;
        y.OpenGhost(m => m.buildTower());
        Assert.True(first.IsDestroyed);
        var ghosts = y.World.AllObjects.Where(o => o.Name == "buildPlane(Clone)").ToList();
        Assert.Single(ghosts);
        Assert.True(y.Res.towerSelect);
        Assert.False(y.Res.houseSelect);

        Assert.True(ghosts[0].Get<buildPlane>()!.goodPlace);
        ghosts[0].Get<buildPlane>()!.builgHere();
        y.Host.Step();
        // One tower is charged, 500 - 100 wood and 100 - 30 gold; the replaced house ghost costs
        // nothing.
        Assert.Equal(400f, y.Res.wood);
        Assert.Equal(70f, y.Res.gold);
        Assert.False(y.AnyFlag);
    }
}
