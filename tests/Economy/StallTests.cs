/*
 * Plays whole matches to check the economy's warnings and the rally flag on a deposit. The first
 * class sends villagers to gather by selecting and ordering them, runs deposits dry, and reads the
 * alert, the minimap pings and the idle count. The second sets the city centre's flag by button
 * and tap, buys a villager and follows it from the walk to the flag into gathering. Both step the
 * host at 60 frames to the second, and their waiting loops are capped, so a villager that never
 * arrives fails the test instead of hanging it.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Economy;

/// <summary>The economy says when it stalls: a deposit used up under the player's villagers, and the villagers left idle.</summary>
public class StallTests
{
    /// <summary>
    /// Sorts the existing trees by distance and returns the one after skip nearer ones, so skip 1
    /// gives the second nearest. A tree used up earlier is not offered again.
    /// </summary>
    static resourceFWG NearestTree(Match m, Vector3 from, int skip = 0) =>
        m.World.AllObjects.Where(o => o.Tag == Tags.Wood && o.Exists()).OrderBy(o => Vector3.Distance(o.Position, from)).Skip(skip).First()
            .Get<resourceFWG>()!;

    /// <summary>
    /// Orders as a player does, by selecting the villager and then naming the target; the step
    /// afterwards lets the order take hold before the caller reads any state.
    /// </summary>
    static void Gather(Match m, SceneObject villager, resourceFWG deposit)
    {
        var pc = Match.Pc(villager);
        pc.selectPlayer();
        pc.OrderAt(deposit.Owner, deposit.Owner.Position);
        m.Host.Step();
    }

    static void WaitUntilGone(Match m, resourceFWG deposit)
    {
        // 4000 frames are about 67 s. The half second after the removal gives the alert time to be
        // raised and shown.
        for (int i = 0; i < 4000 && deposit.Owner.Exists(); i++) m.Host.Step();
        Assert.False(deposit.Owner.Exists());
        m.Wait(0.5f);
    }

    [Fact]
    public void A_deposit_used_up_under_the_players_villagers_raises_its_alert_with_a_ping_once_in_the_cooldown()
    {
        var m = new Match();
        var alerts = m.Get<Alerts>(Objects.Scripts);
        var map = m.Get<DotMap>(Widgets.Minimap);
        var villagers = m.Villagers();
        var first = NearestTree(m, villagers[0].Position);
        var second = NearestTree(m, villagers[0].Position, skip: 1);
        first.quantity = 2;
        second.quantity = 2;
        Gather(m, villagers[0], first);
        Gather(m, villagers[1], second);
        int before = alerts.Raised;

        WaitUntilGone(m, first);
        Assert.Equal(AlertKind.DepositUsedUp, alerts.LastKind);
        Assert.Equal("A deposit is used up", m.Text(Widgets.AlertLine));
        Assert.True(m.Shown(Widgets.AlertLine));
        Assert.NotEmpty(map.Pings);
        Platform.SceneGraphTests.AssertNear(first.Owner.Position, alerts.LastPlace!.Value, 0.01f);
        int raised = alerts.Raised;
        Assert.True(raised > before);

        // the second runs out within the cooldown: no second alert of the kind; after it, the next one sounds again
        second.quantity = 1;
        // Taking the last unit by hand fixes the moment of removal, instead of waiting on the
        // villager's own pace.
        second.takeSome();
        m.Wait(0.5f);
        Assert.Equal(raised, alerts.Raised);
        var third = NearestTree(m, villagers[2].Position);
        // The villager is put to work before the wait, because a deposit that no villager of the
        // player's gathered from raises no alert, as the next test shows.
        Gather(m, villagers[2], third);
        m.Wait(Alerts.Cooldown);
        third.quantity = 1;
        third.takeSome();
        m.Wait(0.5f);
        Assert.Equal(AlertKind.DepositUsedUp, alerts.LastKind);
        Assert.True(alerts.Raised > raised);
    }

    [Fact]
    public void A_deposit_no_villager_of_the_players_gathered_from_goes_without_an_alert()
    {
        var m = new Match();
        var alerts = m.Get<Alerts>(Objects.Scripts);
        var tree = NearestTree(m, m.Center.Position);
        tree.quantity = 1;
        m.Wait(0.5f);
        tree.takeSomeEnemy();
        m.Wait(1f);
        Assert.False(tree.Owner.Exists());
        Assert.NotEqual(AlertKind.DepositUsedUp, alerts.LastKind);
    }

    [Theory]
    [InlineData(Tags.Wood)]
    [InlineData(Tags.Gold)]
    [InlineData(Tags.Food)]
    public void A_villager_at_work_on_a_deposit_never_counts_as_idle(string tag)
    {
        var m = new Match();
        m.Click(Widgets.InfoOkButton);
        var v = m.Villagers()[0];
        var deposit = m.World.AllObjects.Where(o => o.Tag == tag && o.Exists()).OrderBy(o => Vector3.Distance(o.Position, v.Position)).First()
            .Get<resourceFWG>()!;
        Gather(m, v, deposit);
        var pc = Match.Pc(v);
        var idleAt = new List<string>();
        // Up to 2400 frames, 40 s, ending early once the deposit is gone, since from then on the
        // villager may rightly be idle.
        for (int i = 0; i < 60 * 40 && deposit.Owner.Exists(); i++)
        {
            m.Host.Step();
            // Sampled every quarter of a second. The moments are collected rather than asserted at
            // once, so a failure lists them all with their state.
            if (i % 15 == 0 && DeskCommands.Idle(pc))
                idleAt.Add($"{i / 60f:F1}s ono={pc.ono?.Name ?? "none"} collector={pc.resourceCollector}");
        }
        Assert.Empty(idleAt);
    }

    static SceneObject Wall(Match m, Vector3 at, float heading)
    {
        var o = m.World.Instantiate(ConstructionTemplates.Building(BuildingKind.wall), at, Angles.Euler(0, heading, 0));
        m.Host.Step();
        o.Get<buildTime>()!.buildDone();
        return o;
    }

    // a villager with no work is idle whatever its last order was: its deposit ran out, or it stands by a deposit that
    // is walled in, out of its reach, and takes nothing
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_villager_left_without_work_by_its_gathering_order_is_counted_idle_and_the_period_key_finds_it(bool walledIn)
    {
        var m = new Match();
        m.Click(Widgets.InfoOkButton);
        var idle = m.Get<IdleVillagers>(Widgets.IdleVillagersButton);
        var villagers = m.Villagers();
        var others = villagers.Skip(1).ToList();
        // With the others removed the count can only be 1, and the period key can only choose this
        // villager.
        foreach (var o in others) m.World.Destroy(o);
        var v = villagers[0];
        var tree = NearestTree(m, v.Position);
        if (walledIn)
        {
            // Four walls of length side, each half a side from the tree at headings 0, 90, 180 and
            // 270, form a closed square round it, their ends meeting at the corners.
            float side = BuildingTable.Of(BuildingKind.wall).Footprint.X;
            for (int k = 0; k < 4; k++)
            {
                var dir = Vector3.Transform(Vector3.UnitZ, Angles.Euler(0, 90f * k, 0));
                Wall(m, tree.Owner.Position + dir * (side / 2), 90f * k);
            }
        }
        else tree.quantity = 3;
        m.Wait(1f);
        Gather(m, v, tree);
        var pc = Match.Pc(v);
        m.Wait(12f);
        // The walled-in tree must still stand and the open one, with its 3 units, must be used up,
        // which shows that each case became idle for its own reason.
        Assert.Equal(walledIn, tree.Owner.Exists());
        Assert.True(DeskCommands.Idle(pc), $"ono={pc.ono?.Name ?? "none"}, standing {Vector3.Distance(v.Position, tree.Owner.Position):F1} from the tree");
        m.Wait(0.5f);
        Assert.Equal(1, idle.Count);
        // The gathering order has already deselected the villager, so the selection found after
        // the key press is the key's doing.
        Assert.False(pc.isSelected);
        m.Key(Key.Period);
        Assert.True(pc.isSelected);
    }

    [Fact]
    public void The_idle_button_counts_the_villagers_without_work_and_its_click_does_what_the_period_key_does()
    {
        var m = new Match();
        m.Click(Widgets.InfoOkButton);
        var idle = m.Get<IdleVillagers>(Widgets.IdleVillagersButton);
        var villagers = m.Villagers();
        m.Wait(8f); // the starting villagers reach their rally flag and stand there
        Assert.Equal(villagers.Count, idle.Count);
        Assert.Equal("Idle villagers: " + villagers.Count, m.Obj(Widgets.IdleVillagersButton).FindChild(Widgets.ButtonText)!.Get<Label>()!.Text);

        var tree = NearestTree(m, villagers[0].Position);
        Gather(m, villagers[0], tree);
        m.Wait(0.5f);
        Assert.Equal(villagers.Count - 1, idle.Count);

        // The view is moved away first, so finding it by the chosen villager proves the click
        // brought it there.
        m.Rig.Position = new Vector3(40, 0, 40);
        m.Click(Widgets.IdleVillagersButton);
        var chosen = villagers.Where(v => Match.Pc(v).isSelected).ToList();
        Assert.Single(chosen);
        Assert.NotEqual(villagers[0], chosen[0]);
        Platform.SceneGraphTests.AssertNear(chosen[0].Position, m.Rig.Position, 0.2f);
        // the next click takes the next idle villager, as the period key would
        m.Click(Widgets.IdleVillagersButton);
        // Single also checks that the second click replaced the selection rather than adding to
        // it.
        var next = villagers.Single(v => Match.Pc(v).isSelected);
        Assert.NotEqual(chosen[0], next);
    }
}

/// <summary>The city centre's rally flag set on a deposit sends its new villagers on to gather it.</summary>
public class DepositRallyTests
{
    static SceneObject NearestOf(Match m, string tag) =>
        m.World.AllObjects.Where(o => o.Tag == tag && o.Exists()).OrderBy(o => Vector3.Distance(o.Position, m.Center.Position)).First();

    // the centre selected, its rally button pressed, then a click on the point (the view over it)
    static void SetFlag(Match m, Vector3 at)
    {
        m.Click(Widgets.InfoOkButton);
        DeskSelection.SelectOnly(m.World, new[] { m.Center }, m.Gc);
        m.Host.Step();
        // The press makes the next tap on the world place the flag; the view is turned to the
        // point before that tap so that it can be hit.
        m.Center.FindDescendant(ProductionWidgets.RallyButton)!.Get<Button>()!.Click();
        m.Host.Step();
        m.TurnToFace(at);
        m.Host.TapWorld(at);
    }

    /// <summary>
    /// Tells the recruit apart by comparing with the villagers present before the purchase. Waits
    /// up to 840 frames, 14 s; Single throws if none has come by then, or more than one.
    /// </summary>
    static SceneObject Recruit(Match m)
    {
        var before = m.Villagers().ToHashSet();
        m.Center.Get<RecruitButtons>()!.Buy(UnitKind.villager);
        for (int i = 0; i < 60 * 14 && m.Villagers().All(before.Contains); i++) m.Host.Step();
        m.Host.Step(2); // it starts and sets off
        return m.Villagers().Single(v => !before.Contains(v));
    }

    [Theory]
    [InlineData("gold")]
    [InlineData("wood")]
    [InlineData("food")]
    public void A_new_villager_walks_to_a_flag_on_a_deposit_and_gathers_it_once_there(string tag)
    {
        var m = new Match();
        var deposit = NearestOf(m, tag);
        SetFlag(m, deposit.Position + new Vector3(0, 0.2f, 0));
        var flag = Match.Pc(m.Center).flag!;
        Assert.True(Vector3.Distance(flag.Position, deposit.Position) < 3f);
        m.Host.Step(15);
        Assert.Equal(deposit, m.Center.Get<DepositRally>()!.Deposit);

        var v = Recruit(m);
        var pc = Match.Pc(v);
        // the walk to the flag is the walk of every recruit
        Assert.True(Vector3.Distance(flag.Position with { Y = 0 }, v.Get<NavAgent>()!.Destination with { Y = 0 }) < 3f);
        Assert.False(pc.resourceCollector);
        for (int i = 0; i < 60 * 30 && !pc.resourceCollector; i++) m.Host.Step();
        Assert.True(pc.resourceCollector);
        Assert.Equal(deposit, pc.ono);
        Assert.False(pc.isSelected);
        Assert.True(Vector3.Distance(v.Position with { Y = 0 }, flag.Position with { Y = 0 }) < 8f); // it went there first

        float Stock() => tag == "gold" ? m.Res.gold : tag == "wood" ? m.Res.wood : m.Res.food;
        float stock = Stock();
        m.Wait(8f);
        Assert.True(Stock() > stock);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(2.5f)]
    [InlineData(3.0f)]
    public void A_flag_set_by_a_click_on_a_trees_crown_sends_the_new_villager_to_gather_it(float height)
    {
        var m = new Match();
        var tree = NearestOf(m, Vocabulary.Tags.Wood);
        // The height moves the tap up the tree, from 0.5 to 3 above its base, and each time the
        // flag must still resolve to that tree rather than to the ground behind it.
        SetFlag(m, tree.Position + new Vector3(0, height, 0));
        m.Host.Step(15);
        Assert.Equal(tree, m.Center.Get<DepositRally>()!.Deposit);
        var pc = Match.Pc(Recruit(m));
        for (int i = 0; i < 60 * 30 && !pc.resourceCollector; i++) m.Host.Step();
        Assert.True(pc.resourceCollector, $"the villager stands {Vector3.Distance(pc.Owner.Position, Match.Pc(m.Center).flag!.Position):F1} from the flag, idle");
        Assert.Equal(tree, pc.ono);
    }

    [Fact]
    public void A_flag_on_the_ground_leaves_the_new_villager_standing_by_it()
    {
        var m = new Match();
        SetFlag(m, m.Center.Position + new Vector3(0, 0, 12));
        m.Host.Step(15);
        Assert.Null(m.Center.Get<DepositRally>()!.Deposit);
        var v = Recruit(m);
        m.Wait(12f);
        Assert.False(Match.Pc(v).resourceCollector);
        Assert.True(DeskCommands.Idle(Match.Pc(v)));
    }

    [Fact]
    public void A_villager_the_player_takes_over_on_its_way_keeps_the_players_order()
    {
        var m = new Match();
        var deposit = NearestOf(m, "gold");
        SetFlag(m, deposit.Position + new Vector3(0, 0.2f, 0));
        m.Host.Step(15);
        var v = Recruit(m);
        var pc = Match.Pc(v);
        pc.selectPlayer();
        // A null target makes this a plain move order. It is given while the villager is still
        // walking to the flag, so the rally must not send it on to the deposit afterwards.
        pc.OrderAt(null, v.Position + new Vector3(-6, 0, 0));
        pc.unselectPlayer();
        m.Wait(14f);
        Assert.False(pc.resourceCollector);
        // A move order leaves ono on the villager's own marker; had the rally still acted, ono
        // would be the deposit.
        Assert.Equal(pc.targetMarker, pc.ono);
    }
}
