/*
 * Drives the opponent's swordmen, archers and villagers frame by frame on a small arena and checks
 * how they choose goals, strike, shoot, gather and report their loss. Each test builds its own
 * UnitFixture, places targets or deposits before the unit, then advances time and reads hit
 * points, countdowns, agent destinations or the city centre's stock and counters. Targets are
 * felled by hand, by setting hp to zero and calling hpUpdate, so a loss comes at a chosen frame.
 * The order in which objects are made matters, since ties and multiple targets are settled by it.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Opponent;

/// <summary>
/// Time moves in frames of 0.02 s and Seconds rounds to whole frames, so 0.5 s is 25 frames. Checks
/// around a moment therefore sit a few frames before and after it.
/// </summary>
public class UnitsTests
{
    [Theory]
    [InlineData(6f, 2, 4f)]
    [InlineData(6f, 6, 0f)]
    [InlineData(6f, 9, 0f)]    // more armour than attack blocks the hit and never heals
    [InlineData(7.5f, 0, 7.5f)]
    public void A_swordman_strikes_its_attack_less_the_armour_and_strikes_at_once_after_a_long_walk(float attack, int armor, float lost)
    {
        var f = new UnitFixture();
        var target = f.Player(new Vector3(10, 0, 0), 100f, armor);
        var s = f.Sword(new Vector3(0, 0, 0), attack, speedAttack: 1.5f);
        // The countdown starts at zero and the target stands 10 away, so an untouched target here
        // shows that a ready strike still waits for reach.
        f.Seconds(1.2f);
        Assert.Equal(100f, target.hp);              // still on the way
        // the countdown kept running all the way, so the first strike comes in the frame it arrives
        for (int i = 0; i < 400 && target.hp == 100f && lost > 0f; i++) f.Step();
        // A fully blocked hit leaves no change in hp to wait for, so the loop above is skipped and
        // a fixed 4 s gives the swordman time to arrive.
        if (lost == 0f) f.Seconds(4f);
        Assert.InRange(Vector3.Distance(s.Owner.Position, target.Owner.Position), 0f, s.range + 0.6f);
        Assert.Equal(100f - (lost > 0f ? lost : 0f), target.hp);
        // The countdown is refilled by the strike itself, even when armour swallowed the damage.
        Assert.True(s.tim > 0f);

        if (lost > 0f)
        {
            // With speedAttack 1.5 the next strike falls between 1.4 s and 1.6 s after the first:
            // an attack of 6 against armour 2 leaves 96 here and 92 after the second wait.
            f.Seconds(1.4f);
            Assert.Equal(100f - lost, target.hp);   // the next only after speedAttack
            f.Seconds(0.2f);
            Assert.Equal(100f - 2 * lost, target.hp);
        }
    }

    [Fact]
    public void Soldiers_head_for_the_nearest_player_object_ties_to_the_first_and_keep_the_last_goal_when_none_is_left()
    {
        var f = new UnitFixture();
        var first = f.Player(new Vector3(10, 0, 5));
        var second = f.Player(new Vector3(10, 0, -5));   // just as near
        // At 25 away against about 11.2 for the other two, this one must not be chosen while
        // either of them stands.
        var far = f.Player(new Vector3(-25, 0, 0));
        var s = f.Sword(new Vector3(0, 0, 0));
        var agent = s.Owner.Get<NavAgent>()!;
        f.Step();
        Assert.Equal(first.Owner.Position, agent.Destination);

        first.hp = 0; first.hpUpdate();
        f.Step();
        Assert.Equal(second.Owner.Position, agent.Destination);

        second.hp = 0; second.hpUpdate();
        far.hp = 0; far.hpUpdate();
        var last = agent.Destination;
        f.Step(30);
        Assert.Equal(last, agent.Destination);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_soldier_with_a_player_object_in_reach_halts_on_its_own_place_and_seeks_the_nearest_again_once_none_is(bool archer)
    {
        var f = new UnitFixture();
        var inReach = f.Player(new Vector3(2, 0, 0));
        var far = f.Player(new Vector3(-20, 0, 3));
        // A speedAttack of 100 leaves room for one strike or shot at most, so the target falls
        // only when the test says so.
        Behaviour s = archer ? f.Archer(Vector3.Zero, range: 3f, speedAttack: 100f) : f.Sword(Vector3.Zero, range: 3f, speedAttack: 100f);
        var agent = s.Owner.Get<NavAgent>()!;
        f.Step();
        Assert.Equal(s.Owner.Position, agent.Destination);
        f.Step(5);
        Assert.Equal(s.Owner.Position, agent.Destination);
        Assert.Equal(Vector3.Zero, s.Owner.Position);   // it stood still all along

        inReach.hp = 0; inReach.hpUpdate();
        f.Step();
        Assert.Equal(far.Owner.Position, agent.Destination);
    }

    // three player objects in reach on both sides of a cell border, made in the order given: the strike goes to the
    // one made first, and the soldier ends facing the one made last, whichever lies nearest
    [Theory]
    [InlineData(false, "012")]
    [InlineData(false, "210")]
    [InlineData(false, "120")]
    [InlineData(true, "201")]
    [InlineData(true, "021")]
    public void A_soldier_with_several_in_reach_strikes_the_first_made_and_faces_the_last_made(bool archer, string order)
    {
        // All three lie within the range of 3, at about 2.06, 2.55 and 1.80, so the last place is
        // the nearest whatever the order of making.
        var places = new[] { new Vector3(2, 0, 0.5f), new Vector3(0.5f, 0, 2.5f), new Vector3(-1.5f, 0, -1) };
        var f = new UnitFixture();
        // Each digit is an index into places, and made keeps the order of making: "120" makes
        // place 1 first and place 0 last.
        var made = order.Select(c => f.Player(places[c - '0'])).ToList();
        Behaviour s = archer ? f.Archer(Vector3.Zero, range: 3f, speedAttack: 100f)
                             : f.Sword(Vector3.Zero, attack: 5f, range: 3f, speedAttack: 100f);
        f.Step();
        // An archer's arrow comes only later, so just the swordman's damage can be read after a
        // single frame.
        if (!archer) Assert.Equal(new[] { 95f, 100f, 100f }, made.Select(h => h.hp));
        var toLast = made[^1].Owner.Position - s.Owner.Position;
        var facing = s.Owner.Forward;
        // Height is dropped from both directions, and a dot product above 0.999 allows under three
        // degrees of error.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(toLast.X, 0, toLast.Z)), Vector3.Normalize(new Vector3(facing.X, 0, facing.Z))) > 0.999f);
    }

    // the opponent swordman's strike ends sooner than a player's melee strike: its attack animation stops after its own delay
    [Fact]
    public void A_swordman_s_strike_animation_ends_after_the_opponent_s_strike_delay_not_the_player_s()
    {
        var f = new UnitFixture();
        var target = f.Player(new Vector3(1, 0, 0), 100f, 0);
        var s = f.Sword(new Vector3(0, 0, 0), 6f, speedAttack: 5f);
        var anim = s.Owner.GetInChildren<AnimationController>()!;
        // Stops in the very frame the hit lands, which is the zero point for the delay measured
        // below; speedAttack 5 keeps a second strike from restarting the animation.
        for (int i = 0; i < 60 && target.hp == 100f; i++) f.Step();
        Assert.True(anim.GetBool(Vocabulary.AnimParams.Sword));
        float delay = OpponentTable.Of(OpponentKind.swordman).StrikeDelay;
        // Were the two delays equal, the checks below could not tell whose delay ends the
        // animation.
        Assert.True(delay < UnitTable.Of(UnitKind.swordman).StrikeDelay);
        f.Seconds(delay - 0.05f);
        Assert.True(anim.GetBool(Vocabulary.AnimParams.Sword));
        f.Seconds(0.08f);
        Assert.False(anim.GetBool(Vocabulary.AnimParams.Sword));
    }

    [Fact]
    public void An_archer_looses_its_arrow_a_second_after_deciding_even_at_a_target_that_fell_meanwhile()
    {
        var f = new UnitFixture();
        var target = f.Player(new Vector3(5, 0, 0));
        var a = f.Archer(new Vector3(0, 0, 0), range: 8f, speedAttack: 3f);
        int Arrows() => f.World.AllObjects.Count(o => o.Name == "arrowE(Clone)");
        f.Step();
        // The countdown refills when the shot is decided, not when the arrow leaves.
        Assert.Equal(3f, a.tim, 3);
        f.Seconds(0.5f);
        target.hp = 0; target.hpUpdate();
        f.Seconds(0.4f);
        Assert.Equal(0, Arrows());
        // Brings the time since the decision from 0.9 s to 1.04 s, just past the one-second draw.
        f.Seconds(0.14f);
        var arrow = Assert.Single(f.World.AllObjects, o => o.Name == "arrowE(Clone)");
        Assert.Equal(a.bow!.Position, arrow.Position);
        Assert.Equal(a.bow.Rotation, arrow.Rotation);
        Assert.True(Vector3.Dot(arrow.Forward, Vector3.UnitX) > 0.99f, "the bow still points where the target stood");

        // nothing in reach any more: no further shot
        f.Seconds(4f);
        // Four seconds outlast the speedAttack of 3, so a second shot would have shown by now.
        Assert.Equal(1, Arrows());
    }

    [Fact]
    public void An_archer_that_falls_while_drawing_shoots_nothing()
    {
        var f = new UnitFixture();
        f.Player(new Vector3(5, 0, 0));
        var a = f.Archer(new Vector3(0, 0, 0));
        f.Step();
        // The archer is switched off after its decision but before the arrow is due; 1.5 s then
        // covers the whole draw.
        a.Owner.SetActiveFlag(false);
        f.Seconds(1.5f);
        Assert.DoesNotContain(f.World.AllObjects, o => o.Name == "arrowE(Clone)");
    }

    [Fact]
    public void A_villager_takes_only_while_it_stands_and_twice_as_fast_within_reach_of_two_deposits()
    {
        var f = new UnitFixture();
        var d1 = f.Deposit(Vocabulary.Tags.Wood, 100, new Vector3(0, 0, 1.2f));
        var d2 = f.Deposit(Vocabulary.Tags.Wood, 100, new Vector3(0, 0, -1.2f));
        f.Deposit(Vocabulary.Tags.Food, 100, new Vector3(1.2f, 0, 0));   // not its resource
        var v = f.Villager(new Vector3(0, 0, 0), Vocabulary.Tags.Wood, speedAttack: 1f, range: 1.6f);
        f.Step();
        f.Seconds(5f);
        // one countdown, run down once per deposit in reach: two takes a second
        int taken = 200 - d1.quantity - d2.quantity;
        // Two deposits run the 1 s countdown down at double speed, one take per 0.5 s, so 5 s give
        // about 10; one deposit alone would give about 5.
        Assert.InRange(taken, 9, 11);
        Assert.Equal(taken, f.Cen.wood);
        Assert.Equal((0, 0), (f.Cen.food, f.Cen.gold));
        Assert.Equal(taken, (int)f.A.Stat.wood2);
    }

    [Fact]
    public void A_walking_villager_takes_nothing_and_one_whose_deposit_runs_out_walks_on_to_the_next()
    {
        var f = new UnitFixture();
        var near = f.Deposit(Vocabulary.Tags.Gold, 4, new Vector3(8, 0, 0)); // far enough that 0.6 s of walking stays out of reach
        var next = f.Deposit(Vocabulary.Tags.Gold, 50, new Vector3(-12, 0, 0));
        var v = f.Villager(new Vector3(0, 0, 0), Vocabulary.Tags.Gold, speedAttack: 0.5f);
        var agent = v.Owner.Get<NavAgent>()!;
        f.Step();
        Assert.Equal(near.Owner.Position, agent.Destination);
        float startTim = v.tim;
        f.Seconds(0.6f);
        // Equal to the value after the first frame, so the countdown runs only within reach,
        // unlike a swordman's.
        Assert.Equal(startTim, v.tim);                    // on the way the countdown stands still

        for (int i = 0; i < 1000 && near.Owner.Exists(); i++) f.Step();
        Assert.False(near.Owner.Exists());                // 3 paid, the fourth take removed it
        Assert.Equal(3, f.Cen.gold);
        f.Step();
        Assert.Equal(next.Owner.Position, agent.Destination);
        f.Seconds(10f);
        Assert.True(next.quantity < 50);
        // Ten seconds at 0.5 s a take allow about 20 takes, so the deposit of 50 cannot run out
        // and each unit missing from it was paid to the centre.
        Assert.Equal(3 + 50 - next.quantity, f.Cen.gold);

        // none left: the villager keeps its last goal
        next.Owner.SetActiveFlag(false);
        var last = agent.Destination;
        f.Seconds(1f);
        Assert.Equal(last, agent.Destination);
    }

    [Fact]
    public void Losses_come_back_as_lowered_counters_but_never_as_room_in_the_population()
    {
        var f = new UnitFixture();
        var c = f.Cen;
        (c.villagerQuantityF, c.villagerQuantityW, c.villagerQuantityG, c.swordmanQuantity, c.archerQuantity) = (3, 3, 3, 3, 3);
        (c.houseQuantity, c.barrackQuantity, c.buildsQuantity) = (4, 1, 6);
        (c.unitsQuantity, c.unitsLimit, c.towerQuantity) = (20, 25, 1);
        // The kind is given while the target is being made, because the loss is booked by hpUpdate
        // and needs to know which counter to lower.
        void Fall(Action<hpAll> kind)
        {
            var h = f.A.Target(Vocabulary.Tags.Enemy, new Vector3(20, 0, 20), 10f, set: kind);
            h.hp = 0;
            h.hpUpdate();
        }
        // one of every kind a row makes, each lowering its own counter
        foreach (var row in OpponentTable.Rows) Fall(h => h.CountAs(row.Kind));
        Fall(h => h.CountAs(BuildingKind.house));
        Fall(h => h.CountAs(BuildingKind.barrack));
        Fall(_ => { });                                     // a tower has no kind of its own
        Assert.Equal((2, 2, 2, 2, 2), (c.villagerQuantityF, c.villagerQuantityW, c.villagerQuantityG, c.swordmanQuantity, c.archerQuantity));
        // Three buildings fell, yet buildsQuantity drops only from 6 to 4: the tower, having no
        // kind, is not taken off.
        Assert.Equal((3, 0, 4), (c.houseQuantity, c.barrackQuantity, c.buildsQuantity));
        // Five units and a house are gone, but both population numbers stay, so a loss frees no
        // place for a new recruit.
        Assert.Equal((20, 25, 1), (c.unitsQuantity, c.unitsLimit, c.towerQuantity));
    }
}
