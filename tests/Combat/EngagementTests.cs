/*
 * Stages small fights in an Arena and checks how player units carry out their orders. A test puts
 * a unit and an opponent into the arena, gives the order by a tap or by setting the controller's
 * fields through Engaged, steps the host, then reads hit points, the agent's destination or the
 * number of projectiles. Time moves on through Host.Step and StepSeconds, so the few hundredths of
 * a second around a delay are deliberate margins in simulated time. In defence mode a unit fights
 * the order target in ono; in attack mode it looks for the nearest opponent itself.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Combat;

/// <summary>Player units fighting: orders by tap, strikes and their delays, defence and attack mode.</summary>
public class EngagementTests
{
    /// <summary>
    /// The set-up action is empty, so nothing is added here that would steer the projectile or deal
    /// damage. The name must stay in step with the one Shots looks for.
    /// </summary>
    static readonly Template Shot = Arena.Projectile("shot", _ => { });

    /// <summary>
    /// Finds launched copies by the name an instantiated template gets, its own name plus
    /// "(Clone)", so the template itself is not counted.
    /// </summary>
    static int Shots(Arena a) => a.World.AllObjects.Count(o => o.Name == "shot(Clone)");

    /// <summary>
    /// Puts a unit into the state of having an order without going through selection and a tap:
    /// released to act, with its target in ono. Melee units get the projectile template too, though
    /// they launch nothing from it.
    /// </summary>
    static PlayerController Engaged(SceneObject unit, SceneObject target)
    {
        var pc = Arena.Pc(unit);
        pc.startUnit = true;
        pc.ono = target;
        pc.arrow = Shot;
        return pc;
    }

    [Fact]
    public void An_attack_order_by_tap_deselects_the_unit_marks_the_target_and_follows_it_as_it_moves()
    {
        var a = new Arena();
        var s = a.Unit(UnitKind.swordman, new Vector3(-4, 0, -4));
        var foe = a.Target(Vocabulary.Tags.Enemy, new Vector3(2, 0, 2), 50f);
        var pc = Arena.Pc(s);
        pc.selectPlayer();
        // Aims one unit above the target's position, so that the tap meets its body and not the
        // ground at its feet.
        a.Host.TapWorld(foe.Owner.Position + new Vector3(0, 1, 0));
        Assert.False(pc.isSelected);
        Assert.Same(foe.Owner, pc.ono);
        // An order on an object shows the red mark on that object, and the unit's own ground
        // marker stays hidden.
        Assert.False(pc.targetMarker!.ActiveFlag);
        Assert.True(foe.redTarget!.ActiveFlag);
        Assert.False(pc.resourceCollector);

        // The target moves after the order and one step follows, so the destination must be
        // refreshed while the order lasts; a point taken once at the tap would still be (2, 0, 2).
        foe.Owner.Position = new Vector3(6, 0, -2);
        a.Host.Step();
        Assert.Equal(foe.Owner.Position, s.Get<NavAgent>()!.Destination);
    }

    [Fact]
    public void A_tap_on_an_opponent_object_without_hit_points_gives_no_order()
    {
        var a = new Arena();
        var s = a.Unit(UnitKind.swordman, new Vector3(-4, 0, -4));
        var rock = a.World.Create("rock");
        // The rock has the opponent's tag and a collider but no hit points, so the tag alone must
        // not be enough for an order.
        rock.Tag = Vocabulary.Tags.Enemy;
        rock.Position = new Vector3(2, 0, 2);
        rock.Add<SphereCollider>().Radius = 1f;
        var pc = Arena.Pc(s);
        pc.selectPlayer();
        var before = pc.ono;
        a.Host.TapWorld(rock.Position);
        Assert.True(pc.isSelected);
        Assert.Same(before, pc.ono);
    }

    /// <summary>
    /// Lets a unit walk twelve units first, so its attack timer has had time to run out and the
    /// first blow must fall on arrival. The expected damage and times come from the unit's table
    /// row, so a change of balance there needs no change here.
    /// </summary>
    [Theory]
    [InlineData(UnitKind.swordman)]
    [InlineData(UnitKind.knight)]     // the knight's own armour does not change its damage
    [InlineData(UnitKind.viking)]
    [InlineData(UnitKind.villager)]
    public void A_melee_unit_after_a_long_walk_strikes_at_once_for_exactly_its_attack_then_each_speedAttack(UnitKind kind)
    {
        var row = UnitTable.Of(kind);
        float attack = row.AttackStat.Start;
        var a = new Arena();
        var u = a.Unit(kind, new Vector3(-12, 0, 0));
        var foe = a.Target(Vocabulary.Tags.Enemy, new Vector3(0, 0, 0), 100f);
        var pc = Engaged(u, foe.Owner);
        var anim = u.GetInChildren<AnimationController>()!;
        // The frame limit ends the loop if the unit never arrives; the hit points are then still
        // 100 and the next assertion fails.
        int frames = 0;
        while (foe.hp == 100f && frames++ < 600) a.Host.Step();
        Assert.Equal(100f - attack, foe.hp);
        Assert.True(pc.tim > 0f);
        Assert.True(anim.GetBool(Vocabulary.AnimParams.Sword));
        Assert.True(a.Host.Audio.PlayCount > 0);
        a.Host.StepSeconds(row.StrikeDelay + 0.02f);
        Assert.False(anim.GetBool(Vocabulary.AnimParams.Sword));
        // StrikeDelay cancels out over the two waits: (StrikeDelay + 0.02) + (SpeedAttack -
        // StrikeDelay - 0.1) is SpeedAttack - 0.08 after the first blow, still too early for a
        // second. The next 0.12 leads to SpeedAttack + 0.04, when exactly two blows must have
        // fallen.
        a.Host.StepSeconds(row.SpeedAttack - row.StrikeDelay - 0.1f);
        Assert.Equal(100f - attack, foe.hp);
        a.Host.StepSeconds(0.12f);
        Assert.Equal(100f - 2 * attack, foe.hp);
    }

    [Theory]
    [InlineData(UnitKind.archer)]
    [InlineData(UnitKind.catapult)]
    [InlineData(UnitKind.crossbowman)]
    public void A_ranged_unit_starts_its_attack_at_once_and_the_projectile_leaves_the_bow_its_delay_later(UnitKind kind)
    {
        float delay = UnitTable.Of(kind).StrikeDelay;
        var a = new Arena();
        var u = a.Unit(kind, new Vector3(-4, 0, 0));
        var foe = a.Target(Vocabulary.Tags.Enemy, new Vector3(0, 0, 0), 100f);
        var pc = Engaged(u, foe.Owner);
        // Steps of 0.01 make the launch time visible. The first step and the next wait add up to
        // delay - 0.02, with no projectile yet; 0.04 more gives delay + 0.02, with exactly one.
        a.Host.Step(1, 0.01f);
        Assert.True(pc.tim > 0f);
        Assert.Equal(0, Shots(a));
        a.Host.StepSeconds(delay - 0.03f, 0.01f);
        Assert.Equal(0, Shots(a));
        a.Host.StepSeconds(0.04f, 0.01f);
        Assert.Equal(1, Shots(a));
        var shot = a.World.AllObjects.First(o => o.Name == "shot(Clone)");
        Assert.Equal(pc.bow!.Position, shot.Position);
        Assert.True(shot.Forward.X > 0.95f);  // turned towards its target
        Assert.Equal(100f, foe.hp);           // the strike itself deals nothing
    }

    [Fact]
    public void An_archer_that_fell_before_its_shot_launches_nothing_and_nothing_throws()
    {
        var a = new Arena();
        var u = a.Unit(UnitKind.archer, new Vector3(-4, 0, 0));
        var foe = a.Target(Vocabulary.Tags.Enemy, new Vector3(0, 0, 0), 100f);
        Engaged(u, foe.Owner);
        var h = u.Add<hpAll>();
        h.hp = 5f;
        // One step lets the attack begin, so the archer falls with its shot still pending. An
        // exception while that shot comes due would fail the test from inside StepSeconds.
        a.Host.Step();
        h.hp = 0f;
        h.hpUpdate();
        a.Host.StepSeconds(1.5f);
        Assert.Equal(0, Shots(a));
    }

    [Fact]
    public void In_attack_mode_the_unit_heads_for_the_nearest_opponent_of_the_whole_scene_and_strikes_only_it()
    {
        var a = new Arena();
        var s = a.Unit(UnitKind.swordman, new Vector3(0, 0, 0), attackMode: true);
        var pc = Arena.Pc(s);
        pc.startUnit = true;
        pc.ono = pc.targetMarker;
        // The order marker lies the opposite way, so a unit that still followed its order would
        // show a different destination.
        pc.targetMarker!.Position = new Vector3(-20, 0, 0);
        // a wide body that reaches into notice, and a nearer opponent beyond notice
        var wide = a.Target(Vocabulary.Tags.Enemy, new Vector3(12, 0, 0), 100f, radius: 4f);
        // Distance counts from position to position: the wide body's edge is 12 - 4 = 8 away but
        // its centre 12, so the opponent at 10 is the nearest.
        var nearer = a.Target(Vocabulary.Tags.Enemy, new Vector3(0, 0, 10f), 100f);
        a.Host.Step(1, 0.01f);
        Assert.Equal(nearer.Owner.Position, s.Get<NavAgent>()!.Destination);

        // two within reach: only the nearest is struck
        var a2 = new Arena();
        var s2 = a2.Unit(UnitKind.swordman, new Vector3(0, 0, 0), attackMode: true);
        var pc2 = Arena.Pc(s2);
        pc2.ono = pc2.targetMarker;
        var farther = a2.Target(Vocabulary.Tags.Enemy, new Vector3(1.5f, 0, 0), 100f, radius: 0.3f);
        var nearest = a2.Target(Vocabulary.Tags.Enemy, new Vector3(0, 0, 1.2f), 100f, radius: 0.3f);
        pc2.startUnit = true;
        a2.Host.StepSeconds(2.5f);
        Assert.Equal(100f, farther.hp);
        Assert.True(nearest.hp < 100f);
    }

    [Fact]
    public void In_attack_mode_equally_near_opponents_go_to_the_first_in_lookup_order()
    {
        var a = new Arena();
        var s = a.Unit(UnitKind.swordman, new Vector3(0, 0, 0), attackMode: true);
        var pc = Arena.Pc(s);
        pc.startUnit = true;
        pc.ono = pc.targetMarker;
        // All three stand exactly 7 away. A search that let an equal distance replace the earlier
        // find would end at (-7, 0, 0) instead.
        var first = a.Target(Vocabulary.Tags.Enemy, new Vector3(0, 0, 7f), 100f);
        a.Target(Vocabulary.Tags.Enemy, new Vector3(7f, 0, 0), 100f);
        a.Target(Vocabulary.Tags.Enemy, new Vector3(-7f, 0, 0), 100f);
        a.Host.Step(1, 0.01f);
        Assert.Equal(first.Owner.Position, s.Get<NavAgent>()!.Destination);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_attack_mode_a_strike_that_fells_the_nearest_turns_the_unit_to_the_next_only_when_another_opponent_was_noticed(bool second)
    {
        var a = new Arena();
        var s = a.Unit(UnitKind.swordman, new Vector3(0, 0, 0), attackMode: true);
        var pc = Arena.Pc(s);
        pc.ono = pc.targetMarker;
        var weak = a.Target(Vocabulary.Tags.Enemy, new Vector3(1.2f, 0, 0), 6f, radius: 0.3f);
        // The weak one has 6 hit points and falls to the first blow. With the next at 6 the unit
        // turns to it; at 12 it goes unnoticed, and the destination stays where the fallen one
        // stood.
        var next = a.Target(Vocabulary.Tags.Enemy, new Vector3(0, 0, second ? 6f : 12f), 100f, radius: 0.3f);
        pc.startUnit = true;
        a.Host.Step(1, 0.01f);
        Assert.True(weak.Fallen);
        Assert.Equal(second ? next.Owner.Position : weak.Owner.Position, s.Get<NavAgent>()!.Destination);
    }

    [Fact]
    public void In_attack_mode_with_nothing_noticed_not_even_the_order_target_is_engaged()
    {
        var a = new Arena();
        var s = a.Unit(UnitKind.swordman, new Vector3(0, 0, 0), attackMode: true);
        // A dummy with the player's own tag is no opponent, so the search of attack mode finds
        // nothing although ono points at a target within reach.
        var dummy = a.Target(Vocabulary.Tags.Player, new Vector3(1, 0, 0), 100f, withController: true);
        var pc = Engaged(s, dummy.Owner);
        a.Host.StepSeconds(1f);
        Assert.Equal(100f, dummy.hp);
        pc.modeAttackOff();      // in defence mode the order target itself is struck
        a.Host.StepSeconds(0.1f);
        Assert.Equal(100f - a.Res.attackSword, dummy.hp);
    }

    [Fact]
    public void A_removed_order_target_leaves_the_unit_idle_where_it_stands_and_a_hidden_one_is_still_followed()
    {
        var a = new Arena();
        var s = a.Unit(UnitKind.swordman, new Vector3(-15, 0, 0));
        // The 25 units between the two keep the unit walking through both seconds, so standing
        // still would show a dropped order and not an arrival.
        var foe = a.Target(Vocabulary.Tags.Enemy, new Vector3(10, 0, 0), 100f);
        var pc = Engaged(s, foe.Owner);
        a.Host.StepSeconds(1f);
        foe.Owner.SetActiveFlag(false);           // hidden: still headed for
        var before = s.Position;
        a.Host.StepSeconds(1f);
        Assert.True(s.Position.X > before.X + 1f);
        Assert.Same(foe.Owner, pc.ono);

        a.World.DestroyNow(foe.Owner);             // removed: the unit stops where it is
        a.Host.Step(2);
        var stop = s.Position;
        a.Host.StepSeconds(2f);
        // The small allowance covers the agent coming to rest; a unit that kept walking would go
        // much farther in two seconds.
        Assert.True(Vector3.Distance(stop, s.Position) < 0.3f);
        Assert.Null(pc.ono);
    }
}
