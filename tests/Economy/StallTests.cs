using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Economy;

/// <summary>The economy says when it stalls: a deposit used up under the player's villagers, and the villagers left idle.</summary>
public class StallTests
{
    static resourceFWG NearestTree(Match m, Vector3 from, int skip = 0) =>
        m.World.AllObjects.Where(o => o.Tag == Tags.Wood && o.Exists()).OrderBy(o => Vector3.Distance(o.Position, from)).Skip(skip).First()
            .Get<resourceFWG>()!;

    static void Gather(Match m, SceneObject villager, resourceFWG deposit)
    {
        var pc = Match.Pc(villager);
        pc.selectPlayer();
        pc.OrderAt(deposit.Owner, deposit.Owner.Position);
        m.Host.Step();
    }

    static void WaitUntilGone(Match m, resourceFWG deposit)
    {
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
        second.takeSome();
        m.Wait(0.5f);
        Assert.Equal(raised, alerts.Raised);
        var third = NearestTree(m, villagers[2].Position);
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

        m.Rig.Position = new Vector3(40, 0, 40);
        m.Click(Widgets.IdleVillagersButton);
        var chosen = villagers.Where(v => Match.Pc(v).isSelected).ToList();
        Assert.Single(chosen);
        Assert.NotEqual(villagers[0], chosen[0]);
        Platform.SceneGraphTests.AssertNear(chosen[0].Position, m.Rig.Position, 0.2f);
        // the next click takes the next idle villager, as the period key would
        m.Click(Widgets.IdleVillagersButton);
        var next = villagers.Single(v => Match.Pc(v).isSelected);
        Assert.NotEqual(chosen[0], next);
    }
}
