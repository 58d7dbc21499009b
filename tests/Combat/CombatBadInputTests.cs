using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Combat;

public class CombatBadInputTests
{
    [Fact]
    public void A_melee_strike_at_something_without_hit_points_only_resets_the_countdown()
    {
        var a = new Arena();
        var s = a.Unit(UnitKind.swordman, Vector3.Zero);
        var rock = a.World.Create("rock");
        // The tag makes the rock count as an opponent although it has no hpAll, the component a
        // strike would take hit points from.
        rock.Tag = Tags.Enemy;
        rock.Position = new Vector3(1f, 0, 0);
        rock.Add<SphereCollider>().Radius = 0.4f;
        var pc = Arena.Pc(s);
        (pc.startUnit, pc.ono) = (true, rock);
        int sounds = a.Host.Audio.PlayCount;
        a.Host.Step(1, 0.01f);
        // The countdown stands above zero after a step of only 0.01 s, so the strike was made and
        // the wait for the next one has begun.
        Assert.True(pc.tim > 0f);
        Assert.Equal(sounds, a.Host.Audio.PlayCount);
    }

    [Fact]
    public void A_used_up_deposit_or_a_fallen_foe_takes_no_order()
    {
        var a = new Arena();
        var v = a.Unit(UnitKind.villager, new Vector3(-3, 0, -3));
        var d = a.World.Instantiate(Deposits.Template(Resource.wood, 10), new Vector3(3, 0, 3), Quaternion.Identity);
        a.Host.Step();
        var pc = Arena.Pc(v);
        // the same tap on a deposit that has something left is an order
        pc.selectPlayer();
        a.Host.Press(a.Host.ScreenOf(d.Position + new Vector3(0, 1.5f, 0)));
        a.Host.Release();
        Assert.Same(d, pc.ono);
        // Puts the target back to the unit's own marker. Otherwise the deposit from the first tap
        // would still be there and the second tap would prove nothing.
        pc.ono = pc.targetMarker;

        // With one unit left, a single takeSome empties the deposit. No frame is stepped in
        // between, so the press comes while the object is only just being removed.
        d.Get<resourceFWG>()!.quantity = 1;
        d.Get<resourceFWG>()!.takeSome();      // used up: gone at the end of this frame
        pc.selectPlayer();
        a.Host.Press(a.Host.ScreenOf(d.Position + new Vector3(0, 1.5f, 0)));
        a.Host.Release();
        Assert.Same(pc.targetMarker, pc.ono);
        Assert.False(d.Exists());
    }

    [Fact]
    public void Taps_while_the_end_panel_is_up_give_no_orders_and_nothing_throws()
    {
        var m = new Match();
        var enemy = m.World.Find(Objects.EnemyCityCenter)!.Get<hpAll>()!;
        enemy.hp = 0f;
        // Setting hp alone ends nothing; hpUpdate is the call that notices the zero and brings up
        // the end panel.
        enemy.hpUpdate();
        Assert.True(m.Shown(Widgets.EndGamePanel));
        var v = m.Villagers()[0];
        var pc = Match.Pc(v);
        pc.selectPlayer();
        var before = pc.ono;
        m.Host.Tap(new Vector2(640, 360));     // the middle of the screen, under the panel
        m.Host.Step(10);
        Assert.Same(before, pc.ono);
    }

    // only the opponent's own unit kinds and its house and barrack count in its counters: anything else is an error
    // where the template is built, and leaves the object counting as nothing
    [Theory]
    [InlineData(null, BuildingKind.tower)]
    [InlineData(null, BuildingKind.cityCenter)]
    [InlineData(null, (BuildingKind)99)]
    [InlineData((OpponentKind)99, null)]
    public void Counting_as_a_kind_the_opponent_does_not_count_is_refused(OpponentKind? unit, BuildingKind? building)
    {
        var hp = new World().Create("x").Add<hpAll>();
        Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            if (unit is { } u) hp.CountAs(u);
            else hp.CountAs(building!.Value);
        });
        Assert.Equal(default, hp.Counts);
        Assert.False(hp.enemyVillagerF || hp.enemyVillagerW || hp.enemyVillagerG || hp.enemySwordman || hp.enemyArcher || hp.enemyHouse || hp.enemyBarrack);
    }
}
