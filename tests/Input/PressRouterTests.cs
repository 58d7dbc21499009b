using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Input;

/// <summary>A press on the map is routed once, after the widgets: what a tap, a click or a panel button makes of it is an order.</summary>
public class PressRouterTests
{
    static PlayerController Pc(SceneObject o) => Match.Pc(o);

    /// <summary>Every order the book applies from now on, in the order applied.</summary>
    static List<Order> Applied(Match m)
    {
        var log = new List<Order>();
        OrderBook.Of(m.World).Applied = (_, orders) => log.AddRange(orders);
        return log;
    }

    static long[] Ids(IEnumerable<SceneObject> units) => units.Select(u => u.Id).Order().ToArray();

    /// <summary>
    /// Open ground away from the city centre, in view, with a gold mine, an opponent soldier and two villagers beside
    /// them, both selected; no tree near the place.
    /// </summary>
    static (Match m, SceneObject[] units, SceneObject mine, SceneObject foe, Vector3 here) Stage()
    {
        var m = new Match();
        var here = m.World.Find(Objects.EnemyCityCenter)!.Position + new Vector3(10, 0, -10);
        foreach (var d in m.World.AllObjects.Where(o => o.Exists() && o.Get<resourceFWG>() != null && Vector3.Distance(o.Position, here) < 10f).ToList())
            m.World.Destroy(d);
        var mine = m.World.Instantiate(Deposits.Template(Resource.gold, 500), here + new Vector3(-5, 0, -4), Quaternion.Identity);
        var foe = m.World.Instantiate(BattleScene.StandIn(UnitKind.swordman), here + new Vector3(-4, 0, 3), Quaternion.Identity);
        var units = new[] { m.Spawn(UnitKind.villager, here), m.Spawn(UnitKind.villager, here + new Vector3(2, 0, 0)) };
        m.Host.Step(2);
        DeskSelection.CentreView(m.World, here);
        m.Host.Step();
        DeskSelection.SelectOnly(m.World, units, m.Gc);
        m.Host.Step();
        return (m, units, mine, foe, here);
    }

    static Vector2 On(Match m, SceneObject o) => m.Host.ScreenOf(o.Position + new Vector3(0, 1f, 0));

    [Fact]
    public void A_tap_on_a_deposit_gives_one_command_naming_the_selected_villagers_and_the_deposit_and_they_gather_from_it()
    {
        var (m, units, mine, _, _) = Stage();
        var log = Applied(m);
        m.Host.Tap(On(m, mine));

        var order = Assert.Single(log);
        Assert.Equal(OrderKind.Command, order.Kind);
        Assert.Equal(mine.Id, order.Target);
        Assert.Equal(Ids(units), order.Units.ToArray().Order().ToArray());
        // the same tap opens the deposit's panel, and the order is carried out within the tap's own step
        Assert.True(mine.Get<resourceFWG>()!.panel!.ActiveFlag);
        Assert.All(units, u =>
        {
            Assert.Same(mine, Pc(u).ono);
            Assert.True(Pc(u).resourceCollector);
        });

        var deposit = mine.Get<resourceFWG>()!;
        int before = deposit.quantity;
        m.Wait(8f);
        Assert.True(deposit.quantity < before, "the villagers took nothing from the mine");
        Assert.Single(log); // gathering gives no more orders
    }

    [Fact]
    public void A_tap_on_a_widget_on_ones_own_unit_or_with_a_placement_ghost_waiting_gives_the_units_no_order()
    {
        var (m, units, mine, _, here) = Stage();
        var log = Applied(m);
        m.Host.Tap(m.Get<Image>(Widgets.ResourceBar).Rect.Center);
        Assert.Empty(log);
        m.Gc.mutliMod();
        m.TapUnit(units[1]); // selects it, as the camera's tap rule says, and orders nothing
        Assert.Empty(log);
        Assert.True(Pc(units[0]).isSelected && Pc(units[1]).isSelected);

        // a stand-in for a waiting ghost: the tap on the map is the ghost's place, and the units stay where they are
        var ghost = m.World.Create("ghost stand-in");
        ghost.Tag = Vocabulary.Construction.GhostTag;
        var before = units.Select(u => Pc(u).ono).ToArray();
        m.Host.TapWorld(here + new Vector3(-2, 0, -2));
        Assert.Empty(log);
        Assert.Equal(before, units.Select(u => Pc(u).ono).ToArray());
        // the deposit's panel still answers a tap, as it did beside a waiting ghost
        m.Host.Tap(On(m, mine));
        Assert.Empty(log);
        Assert.True(mine.Get<resourceFWG>()!.panel!.ActiveFlag);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_while_the_centre_waits_for_its_flag_gives_a_rally_order_there(bool unitsSelected)
    {
        var (m, units, _, _, here) = Stage();
        if (!unitsSelected) m.Gc.unselectAll();
        var centre = m.Center.Get<center>()!;
        centre.setFlagON();
        var log = Applied(m);
        var point = here + new Vector3(-2, 0, -3);
        m.Host.TapWorld(point);

        var rally = Assert.Single(log, o => o.Kind == OrderKind.Rally);
        Assert.Equal(m.Center.Id, rally.Target);
        Platform.SceneGraphTests.AssertNear(point, rally.Point, 0.05f);
        Assert.False(centre.setFlag);
        Platform.SceneGraphTests.AssertNear(point, centre.flag!.Position, 0.05f);
        // the same tap still orders the selected units there, as before
        Assert.Equal(unitsSelected ? 2 : 1, log.Count);
        if (unitsSelected) Assert.Equal(Ids(units), log.Single(o => o.Kind == OrderKind.Command).Units.ToArray().Order().ToArray());

        // the next tap is a tap again
        log.Clear();
        m.Host.TapWorld(point + new Vector3(1, 0, 0));
        Assert.DoesNotContain(log, o => o.Kind == OrderKind.Rally);
    }

    public enum DeskWay { RightClickOnFoe, AttackMoveOnGround, RightClickOnMinimap }

    [Theory]
    [InlineData(DeskWay.RightClickOnFoe)]
    [InlineData(DeskWay.AttackMoveOnGround)]
    [InlineData(DeskWay.RightClickOnMinimap)]
    public void The_desk_gives_one_order_for_the_selection_and_keeps_it_selected(DeskWay way)
    {
        var (m, units, _, foe, here) = Stage();
        var log = Applied(m);
        var ground = here + new Vector3(-3, 0, -6);
        Vector3 minimapPoint = default;
        switch (way)
        {
            case DeskWay.RightClickOnFoe:
                m.Host.RightClick(On(m, foe));
                break;
            case DeskWay.AttackMoveOnGround:
                m.Host.PressKey(Key.A);
                m.Host.Click(m.Host.ScreenOf(ground));
                break;
            case DeskWay.RightClickOnMinimap:
                var r = m.Get<DotMap>(Widgets.Minimap).Rect;
                var at = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
                Assert.True(m.Rig.Get<Minimap>()!.WorldPointAt(at, out minimapPoint));
                m.Host.RightClick(at);
                break;
        }
        m.Host.Step();

        var order = Assert.Single(log);
        Assert.Equal(way == DeskWay.AttackMoveOnGround ? OrderKind.AttackMove : OrderKind.Command, order.Kind);
        Assert.Equal(Ids(units), order.Units.ToArray().Order().ToArray());
        switch (way)
        {
            case DeskWay.RightClickOnFoe:
                Assert.Equal(foe.Id, order.Target);
                Assert.All(units, u => Assert.Same(foe, Pc(u).ono));
                break;
            case DeskWay.AttackMoveOnGround:
                Platform.SceneGraphTests.AssertNear(ground, order.Point, 0.3f);
                Assert.All(units, u => Assert.True(Pc(u).attackMode));
                break;
            case DeskWay.RightClickOnMinimap:
                Assert.Equal(0, order.Target);
                Platform.SceneGraphTests.AssertNear(minimapPoint, order.Point, 0.01f);
                break;
        }
        // an attack order deselects a unit, as a tap's does; the desk selects it again once the order is applied
        Assert.All(units, u => Assert.True(Pc(u).isSelected));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_unit_panels_mode_buttons_give_a_stance_order_for_that_unit(bool attack)
    {
        var (m, units, _, _, _) = Stage();
        DeskSelection.SelectOnly(m.World, units.Take(1).ToList(), m.Gc);
        m.Host.Step();
        var pc = Pc(units[0]);
        foreach (var u in units)
            if (attack) Pc(u).modeAttackOff(); else Pc(u).modeAttackOn();
        var log = Applied(m);
        var button = pc.GOCanvas!.FindDescendant(attack ? Widgets.AttackModeButton : Widgets.DefenceModeButton)!.Get<Button>()!;
        m.Host.Tap(button.Rect.Center);

        var order = Assert.Single(log);
        Assert.Equal(OrderKind.Stance, order.Kind);
        Assert.Equal(attack ? 1 : 0, order.Arg);
        Assert.Equal(new[] { units[0].Id }, order.Units.ToArray());
        Assert.Equal(attack, pc.attackMode);
        Assert.NotEqual(attack, Pc(units[1]).attackMode); // the other, not selected, keeps its mode
    }

    [Fact]
    public void Orders_naming_a_fallen_unit_a_gone_target_or_a_gone_shop_do_nothing_and_the_living_carry_theirs_out()
    {
        var (m, units, mine, foe, here) = Stage();
        long fallen = units[1].Id, goneFoe = foe.Id, goneMine = mine.Id;
        m.World.Destroy(units[1]);
        m.World.Destroy(foe);
        m.World.Destroy(mine);
        m.Host.Step();
        var book = OrderBook.Of(m.World);
        var point = here + new Vector3(-2, 0, -4);
        book.Give(Order.CommandUnits(0, new[] { fallen }, goneMine, point));
        book.Give(new Order(OrderKind.Stance, 0, arg: 1, units: new[] { fallen }));
        book.Give(new Order(OrderKind.Rally, 0, goneFoe, point));
        var ex = Record.Exception(() => m.Host.Step(2));
        Assert.Null(ex);

        // a live unit named beside the fallen one, aimed at what is gone, moves to the point as a tap on the ground there
        book.Give(Order.CommandUnits(0, new[] { fallen, units[0].Id }, goneFoe, point, attackMove: false));
        m.Host.Step();
        var pc = Pc(units[0]);
        Assert.Same(pc.targetMarker, pc.ono);
        Platform.SceneGraphTests.AssertNear(point, pc.targetMarker!.Position, 0.05f);
    }
}
