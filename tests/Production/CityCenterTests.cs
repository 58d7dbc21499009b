/*
 * Checks recruiting and production buildings inside a full match: the city centre's panel, door
 * and flags, the barracks that take over its soldiers' rally point, and the wiring of the
 * production building templates. Buildings come either from a hand-made object filled by its panel
 * builder or from a construction template through Raise. Tests then set stock and unit limit on
 * m.Res, order a unit, wait past the recruiting time and compare the new unit's NavAgent
 * destination with the expected flag. Raise returns while its building is still a construction
 * site, so a test that trains there must first wait out the build time.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Production;

/// <summary>The player's city centre in the real match: its recruiting panel, its door and its rally flags.</summary>
public class CityCenterTests
{
    [Fact]
    public void Tapping_the_centre_opens_its_panel_and_its_villager_button_recruits_one_that_walks_to_the_centres_flag()
    {
        var m = new Match();
        var centre = m.Center;
        var c = centre.Get<center>()!;
        m.TurnToFace(centre.Position);
        // The tap goes to a world point 3.9 above the centre's origin, so selection is reached the
        // way a player's press reaches it and not by calling selectPlayer.
        m.Host.TapWorld(centre.Position + new Vector3(0, 3.9f, 0));
        Assert.True(Match.Pc(centre).isSelected);
        Assert.True(Match.Pc(centre).GOCanvas.Shown());
        Assert.Equal("Units", c.costInfoTxInBuildPanel!.Text);
        Assert.Equal(Tags.FlagCenter, c.flag!.Tag);

        var buy = centre.FindDescendant(ProductionWidgets.BuyButton(UnitKind.villager))!.Get<Button>()!;
        float food = m.Res.food;
        // Counted before the purchase, so that the new villager can be told from those the match
        // starts with.
        int before = m.Villagers().Count;
        m.Host.Tap(buy.Rect.Center);
        Assert.Equal(food - UnitTable.Of(UnitKind.villager).Food, m.Res.food);
        Assert.Equal("Villager: 30 food", c.costInfoTxInBuildPanel.Text);
        Assert.True(c.buttonX.Shown());
        Assert.True(Match.Pc(centre).isSelected);          // a press on the panel is no tap on the map

        m.Wait(10.1f);
        // Skipping the first entries finds the newcomer only while Villagers() lists the older
        // ones first. Single also fails if the one press produced two villagers.
        var made = m.Villagers().Except(m.Villagers().Take(before)).Single();
        // The position is checked soon after the villager appears, while it is still within 1.5 of
        // the door; its destination is already the flag.
        Assert.True(Vector3.Distance(made.Position, c.door!.Position) < 1.5f);
        Platform.SceneGraphTests.AssertNear(c.flag.Position, made.Get<NavAgent>()!.Destination, 0.01f);
        // With nothing left in the queue, the cancel button goes and the cost line returns to its
        // resting text.
        Assert.False(c.buttonX.Shown());
        Assert.Equal("Units", c.costInfoTxInBuildPanel.Text);
    }

    [Fact]
    public void The_match_starts_with_sword_and_bow_at_level_1_so_the_blacksmith_asks_its_first_price()
    {
        // Level 1 is the lowest level with a price. At level 0 the weapon page would not open, so
        // a match starting there could not upgrade.
        var m = new Match();
        Assert.Equal(1, m.Res.lvSword);
        Assert.Equal(1, m.Res.lvBow);
    }

    [Fact]
    public void The_centre_keeps_a_soldiers_flag_until_a_barrack_stands_and_new_soldiers_then_go_to_the_barracks_flag()
    {
        var m = new Match();
        var centre = m.Center;
        // This flag belongs to the centre but carries the barracks' tag, so soldiers have a rally
        // point before a barrack exists.
        var fallback = centre.Get<FallbackRallyFlag>()!.flag!;
        Assert.True(fallback.ActiveInTree);
        Assert.Equal(Tags.FlagBarrack, fallback.Tag);

        var at = centre.Position + centre.Right * 14f;
        center barrack = null!;
        // The order inside matters: the controller is added before the panel builder runs, and
        // center is fetched after it because the builder is what supplies that component.
        m.World.Build(() =>
        {
            var b = m.World.Create(BuildingKind.barrack.ToString());
            b.Tag = Tags.Player;
            b.Position = at;
            b.Add<PlayerController>().build = true;
            BuildingTable.Of(BuildingKind.barrack).Panel!(m.World, b, ProductionPanels.OwnPanel(m.World, b, BuildingKind.barrack));
            barrack = b.Get<center>()!;
        });
        m.Host.Step();
        Assert.False(fallback.ActiveInTree);
        // Ample stock and a limit of 50 keep price and population from blocking the purchase, so a
        // missing swordsman can only point to recruiting itself.
        m.Res.food = m.Res.gold = 500;
        m.Res.unitsLimit = 50;
        barrack.swordManBuy();
        m.Wait(10.1f);
        // Single relies on the match having no other swordsman, so the unit found is the one just
        // trained.
        var s = m.World.AllObjects.Single(o => o.Name == Objects.UnitOf(UnitKind.swordman));
        Platform.SceneGraphTests.AssertNear(barrack.flag!.Position, s.Get<NavAgent>()!.Destination, 0.01f);
    }

    // a building of the kind placed by the centre, through its construction site to the finished building
    static SceneObject Raise(Match m, BuildingKind kind, float right)
    {
        // The building comes back one step after placing, with its construction still running. The
        // site lies right units to the centre's right and 12 behind it.
        var centre = m.Center;
        var at = centre.Position + centre.Right * right - centre.Forward * 12f;
        var b = m.World.Instantiate(ConstructionTemplates.Building(kind), at, centre.Rotation);
        m.Host.Step();
        return b;
    }

    [Theory]
    [InlineData(BuildingKind.barrack)]
    [InlineData(BuildingKind.archery)]
    [InlineData(BuildingKind.workshop)]
    [InlineData(BuildingKind.blacksmith)]
    public void Every_production_building_template_carries_its_production_wired(BuildingKind kind)
    {
        var m = new Match();
        // Check throws when something is unwired, so returning is the pass. It runs on a building
        // still under construction, which means the production parts must be wired from the start.
        ProductionPanels.Check(Raise(m, kind, 0));
    }

    // the state kept by kind is checked like the named fields were: a kind left without its template or count is caught
    [Theory]
    [InlineData(BuildingKind.workshop, "the template of knight")]
    [InlineData(BuildingKind.archery, "the picture of crossbowman")]
    [InlineData(BuildingKind.barrack, "the count of archer")]
    public void A_production_building_with_a_kind_left_unwired_fails_the_check(BuildingKind kind, string missing)
    {
        var m = new Match();
        var b = Raise(m, kind, 0);
        // One piece is removed per row: the workshop's knight template, the archery's crossbowman
        // picture, or the barrack's archer count. The barrack has no unitShop and so takes the
        // last branch.
        if (b.Get<unitShop>() is { } s)
        {
            if (kind == BuildingKind.workshop) s.SetTemplate(UnitKind.knight, null);
            else s.SetPicture(UnitKind.crossbowman, null);
        }
        else b.Get<center>()!.SetCount(UnitKind.archer, null);
        // The message must name both the missing piece and its kind, for example "the template of
        // knight", so a failed check tells where to look.
        Assert.Contains(missing, Assert.Throws<InvalidOperationException>(() => ProductionPanels.Check(b)).Message);
    }

    [Fact]
    public void A_barrack_trains_once_it_is_built_and_its_soldiers_gather_at_its_flag_not_the_centres()
    {
        var m = new Match();
        var fallback = m.Center.Get<FallbackRallyFlag>()!.flag!;
        var b = Raise(m, BuildingKind.barrack, 10f);
        Assert.True(fallback.ActiveInTree);                  // the site has no flag yet
        // The half second beyond the build time lets construction finish. Only then does the
        // barrack's own flag replace the centre's.
        m.Wait(BuildingTable.Of(BuildingKind.barrack).BuildTime + 0.5f);
        Assert.False(fallback.ActiveInTree);

        (m.Res.food, m.Res.gold, m.Res.unitsLimit) = (400, 400, 50);
        // The building is selected before its buy button is clicked.
        Match.Pc(b).selectPlayer();
        b.FindDescendant(ProductionWidgets.BuyButton(UnitKind.swordman))!.Get<Button>()!.Click();
        // The click gives an order that a step applies; without this step the queue count and the
        // food would still be the old ones.
        m.Host.Step(1, 0f);
        var c = b.Get<center>()!;
        Assert.Equal(1, c.recruitSwordman);
        Assert.Equal(400f - UnitTable.Of(UnitKind.swordman).Food, m.Res.food);
        m.Wait(10.2f);
        var s = m.World.AllObjects.Single(o => o.Name == Objects.UnitOf(UnitKind.swordman));
        Platform.SceneGraphTests.AssertNear(Match.Pc(b).flag!.Position, s.Get<NavAgent>()!.Destination, 0.01f);
        // The controller and the production component must hold the same flag object, so that
        // moving the flag also moves where recruits go.
        Assert.Same(Match.Pc(b).flag, c.flag);
    }
}
