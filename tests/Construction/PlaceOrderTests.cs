/*
 * Compares two ways of putting a building down in a full match: builgHere, which acts directly,
 * and Confirm, which gives a place order that the match carries out on a later step. Ghost
 * prepares a ghost through a villager's menu on ground found by FreeSpot, and Sites collects the
 * resulting buildings. The remaining tests check that a blocked ghost gives no order, and that an
 * impossible order handed straight to the order book changes neither the world nor the stock.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;
using C = PocketSiege.Game.Vocabulary.Construction;

namespace PocketSiege.Tests.Construction;

/// <summary>The ghost's confirm as an order, and what the match does with a place order, in the real match.</summary>
public class PlaceOrderTests
{
    /// <summary>
    /// Searches rings around the centre from radius 14 outwards in steps of 3, with 16 directions
    /// per ring, 22.5 degrees apart. The first candidate is centre + (14, 0, 0). The order is
    /// fixed, so the same layout gives the same spot.
    /// </summary>
    static Vector3 FreeSpot(Match m)
    {
        var hits = new List<Collider>();
        var c = m.Center.Position;
        for (float r = 14; r < 60; r += 3)
            for (int a = 0; a < 16; a++)
            {
                var p = c + new Vector3(MathF.Cos(a * MathF.Tau / 16) * r, 0, MathF.Sin(a * MathF.Tau / 16) * r);
                // Keeps at least 10 units from the map's edge, so that a rejected placement cannot
                // come from the border.
                if (MathF.Abs(p.X) > Values.Map.Half - 10 || MathF.Abs(p.Z) > Values.Map.Half - 10) continue;
                // The sphere of radius 6 sits one unit up and so reaches the ground as well, which
                // is why ground colliders are let through while anything else rules the point out.
                m.World.Physics.QuerySphere(p + Vector3.UnitY, 6f, hits);
                if (hits.All(h => h is GroundCollider)) return p;
            }
        throw new InvalidOperationException("no free ground near the centre");
    }

    // a ghost of the kind let out through a villager's menu, moved to the spot and turned, seen by the physics there
    static buildPlane Ghost(Match m, BuildingKind kind, Vector3 at, int turns)
    {
        (m.Res.wood, m.Res.gold) = (1000, 1000);
        var menu = m.Villagers()[0].Get<builder>()!;
        menu.Choose(kind);
        menu.startBuild();
        m.Host.Step(2);
        var ghost = m.Get<buildPlane>(C.GhostObject);
        ghost.MoveTo(at);
        // The sign of turns picks the direction: 2 is two left turns, -1 is one right turn, and 0
        // leaves the heading alone.
        for (int i = 0; i < Math.Abs(turns); i++)
            if (turns > 0) ghost.leftRotation(); else ghost.rightRotation();
        // goodPlace follows from contacts, so the physics has to run at the new position before a
        // caller reads it.
        m.Host.Step(3);
        return ghost;
    }

    /// <summary>
    /// A building is recognised by its buildTime component, not by name, so this works for every
    /// kind.
    /// </summary>
    static List<SceneObject> Sites(Match m) => m.World.AllObjects.Where(o => !o.IsDestroyed && o.Get<buildTime>() != null).ToList();

    public static TheoryData<BuildingKind, int> Turned()
    {
        var data = new TheoryData<BuildingKind, int>();
        foreach (var kind in ConstructionTemplates.Placeable) data.Add(kind, 2);
        data.Add(BuildingKind.house, 0);     // the heading the ghost was made with
        data.Add(BuildingKind.house, -1);
        data.Add(BuildingKind.wall, 19);     // a full turn and more
        return data;
    }

    [Theory]
    [MemberData(nameof(Turned))]
    public void The_confirm_orders_the_building_that_builgHere_puts_down(BuildingKind kind, int turns)
    {
        var direct = new Match();
        // The spot is searched for once and used in both matches, since the final comparison needs
        // identical positions.
        var at = FreeSpot(direct);
        var g = Ghost(direct, kind, at, turns);
        Assert.True(g.goodPlace);
        g.builgHere();
        direct.Host.Step();

        var ordered = new Match();
        var applied = new List<Order>();
        // Records the orders as the book applies them, which proves that the building came from
        // exactly one order and not from the ghost directly.
        OrderBook.Of(ordered.World).Applied = (_, orders) => applied.AddRange(orders);
        var ghost = Ghost(ordered, kind, at, turns);
        var point = ghost.PlacePoint;
        ghost.Confirm();
        Assert.False(ordered.Res.Selecting(kind));           // the person's ghost is gone at once
        ordered.Host.Step();
        var order = Assert.Single(applied);
        // The order carries the kind as a number and the heading in degrees, next to the ground
        // point. This is what the match has to rebuild the placement from.
        Assert.Equal(new Order(OrderKind.Place, 0, 0, point, (int)kind, ghost.Degrees), order);

        var (a, b) = (Assert.Single(Sites(direct)), Assert.Single(Sites(ordered)));
        Assert.Equal(a.Name, b.Name);
        Assert.Equal(a.Position, b.Position);
        // After a turn the rotations must match exactly. For an untouched ghost only the yaw is
        // compared, rounded to whole degrees.
        if (turns != 0) Assert.Equal(a.Rotation, b.Rotation);
        else Assert.Equal(Angles.Yaw(a.Rotation), Angles.Yaw(b.Rotation), 0);
        Assert.Equal((direct.Res.wood, direct.Res.gold), (ordered.Res.wood, ordered.Res.gold));
        // Equal stocks alone would also pass if both routes charged nothing or twice, so the
        // single cost is checked too.
        Assert.Equal((1000f - BuildingTable.Of(kind).Wood, 1000f - BuildingTable.Of(kind).Gold), (ordered.Res.wood, ordered.Res.gold));
        Assert.Throws<InvalidOperationException>(() => ordered.Obj(C.GhostObject));
    }

    [Fact]
    public void A_confirm_on_a_blocked_place_orders_nothing_and_the_ghost_stays()
    {
        var m = new Match();
        // The centre's own position is occupied by the centre, which makes the place bad.
        var ghost = Ghost(m, BuildingKind.house, m.Center.Position, 0);
        Assert.False(ghost.goodPlace);
        ghost.Confirm();
        // The key is tried as well as the method, so both ways of confirming have to respect the
        // blocked place.
        m.Host.PressKey(Key.Enter);
        m.Host.Step(3);
        Assert.Empty(OrderBook.Of(m.World).Given);
        Assert.Equal(0, OrderBook.Of(m.World).AppliedCount);
        Assert.Empty(Sites(m));
        Assert.Equal((1000f, 1000f), (m.Res.wood, m.Res.gold));
        Assert.True(ghost.IsAlive);
        Assert.True(m.Res.houseSelect);
    }

    // an order no ghost could give: on a building, off the map, not a number, a kind that is not placed, one the
    // stockpile cannot pay for
    [Theory]
    [InlineData("on the centre", (int)BuildingKind.house, 1000f)]
    [InlineData("off the map", (int)BuildingKind.house, 1000f)]
    [InlineData("not a number", (int)BuildingKind.house, 1000f)]
    [InlineData("free", (int)BuildingKind.cityCenter, 1000f)]
    [InlineData("free", 99, 1000f)]
    [InlineData("free", (int)BuildingKind.tower, 99f)]
    public void A_place_order_that_cannot_be_carried_out_builds_nothing_and_charges_nothing(string where, int kind, float wood)
    {
        var m = new Match();
        (m.Res.wood, m.Res.gold) = (wood, 1000);
        var point = where switch
        {
            "on the centre" => m.Center.Position,
            "off the map" => new Vector3(Values.Map.Half + 4f, 0, 0),
            "not a number" => new Vector3(float.NaN, 0, 0),
            _ => FreeSpot(m),
        };
        OrderBook.Of(m.World).Give(new Order(OrderKind.Place, point: point, arg: kind, arg2: 40));
        m.Host.Step(2);
        // The order still counts as applied: it was taken from the book and handled, but had no
        // effect.
        Assert.Equal(1, OrderBook.Of(m.World).AppliedCount);
        Assert.Empty(Sites(m));
        Assert.Equal((wood, 1000f), (m.Res.wood, m.Res.gold));
    }
}
