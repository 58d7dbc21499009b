using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Orders;

public class CommandOrderTests
{
    [Theory]
    [InlineData(false)] // a move to a point
    [InlineData(true)]  // a gathering order on a deposit
    public void A_unit_nobody_selected_carries_out_an_order_that_names_it(bool onDeposit)
    {
        // an order names its units: whether this person's interface ever selected them is no part of the match
        var m = new Match();
        var w = m.World;
        var villager = m.Spawn(UnitKind.villager, m.Center.Position + new Vector3(0, 0, -7f));
        var pc = villager.Get<PlayerController>()!;
        Assert.False(pc.isSelected);
        var deposit = w.AllObjects.Where(o => o.ActiveInTree && o.Tag == Tags.Wood)
            .OrderBy(o => Vector3.DistanceSquared(o.Position, villager.Position)).First();
        var goal = onDeposit ? deposit.Position : villager.Position + new Vector3(8f, 0, 0);
        float before = Vector3.Distance(villager.Position, goal);

        OrderBook.Of(w).Give(Order.CommandUnits(0, new[] { villager.Id }, onDeposit ? deposit.Id : 0, goal));
        m.Wait(4f);

        Assert.True(Vector3.Distance(villager.Position, goal) < before - 4f, $"still {Vector3.Distance(villager.Position, goal)} m from {before} m away");
        if (onDeposit) Assert.Same(deposit, pc.ono);
    }
}

public class WakeOrderTests
{
    [Fact]
    public void A_first_selection_reaches_the_match_as_an_order_and_that_order_alone_wakes_the_unit_elsewhere()
    {
        // the person's world: a selection starts the unit's thinking, and the book hands on what it changed
        var m = new Match();
        var villager = m.Spawn(UnitKind.villager, m.Center.Position + new Vector3(0, 0, -7f));
        var given = new List<Order>();
        OrderBook.Of(m.World).Applied = (_, orders) => given.AddRange(orders);
        villager.Get<PlayerController>()!.selectPlayer();
        villager.Get<PlayerController>()!.selectPlayer(); // a second selection changes nothing more
        m.Wait(0.1f);
        var wake = Assert.Single(given);
        Assert.Equal(OrderKind.Wake, wake.Kind);
        Assert.Equal([villager.Id], wake.Units.ToArray());

        // another world that only gets the order: the same unit wakes, unselected
        var other = new Match();
        var twin = other.Spawn(UnitKind.villager, other.Center.Position + new Vector3(0, 0, -7f));
        Assert.Equal(villager.Id, twin.Id);
        Assert.False(twin.Get<PlayerController>()!.startUnit);
        OrderBook.Of(other.World).Feed(wake);
        other.Wait(0.1f);
        Assert.True(twin.Get<PlayerController>()!.startUnit);
        Assert.False(twin.Get<PlayerController>()!.isSelected);
    }
}
