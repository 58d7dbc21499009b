using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Combat;

/// <summary>The real projectile and tower templates, in the small field.</summary>
public class CombatContentTests
{
    [Theory]
    [InlineData(ProjectileKind.arrow, UnitKind.archer)]            // the stockpile's bow strength, as an archer reads it
    [InlineData(ProjectileKind.towerArrow, UnitKind.archer)]
    [InlineData(ProjectileKind.bolt, UnitKind.crossbowman)]        // the crossbow strength
    [InlineData(ProjectileKind.stone, UnitKind.crossbowman)]
    public void A_player_projectile_template_hurts_an_opponent_by_the_strength_its_flag_reads(ProjectileKind kind, UnitKind strengthOf)
    {
        int damage = UnitTable.Of(strengthOf).AttackStat.Start;
        var a = new Arena();
        var foe = a.Target(Vocabulary.Tags.Enemy, new Vector3(5, 0, 0), 100f);
        // Starts at height 1 facing +x, in line with the foe at x = 5, whose body reaches from the
        // ground to 1.9.
        var p = a.World.Instantiate(ProjectileTable.Template(kind), new Vector3(0, 1, 0), Arena.East);
        Assert.Null(p.Get<Collider>());
        // Running past the whole lifetime means the projectile must be gone by now, and the exact
        // hit points show that it hurt the foe only once.
        a.Host.StepSeconds(ProjectileTable.Of(kind).Lifetime + 0.1f);
        Assert.Equal(100f - damage, foe.hp);
        Assert.False(p.Exists());
    }

    [Fact]
    public void The_opponents_arrow_template_hurts_a_player_object_by_its_strength_less_armour()
    {
        var a = new Arena();
        // The controller is needed because armour is kept there, not with the hit points; 2 armour
        // takes 2 off the arrow's strength.
        var u = a.Target(Vocabulary.Tags.Player, new Vector3(5, 0, 0), 100f, withController: true);
        u.Owner.Get<PlayerController>()!.armor = 2;
        a.World.Instantiate(ProjectileTable.Template(ProjectileKind.arrowE), new Vector3(0, 1, 0), Arena.East);
        a.Host.StepSeconds(1f);
        Assert.Equal(100f - (ProjectileTable.Of(ProjectileKind.arrowE).OpponentAttack!.Value - 2f), u.hp);
    }

    [Fact]
    public void The_opponents_tower_shoots_at_player_objects_in_reach_every_two_seconds_and_can_be_brought_down()
    {
        var a = new Arena();
        var t = a.World.Instantiate(CombatTemplates.EnemyTower, new Vector3(0, 0, 0), Quaternion.Identity);
        a.Host.Step();
        var hp = t.Get<hpAll>()!;
        Assert.True(hp.enemy);
        Assert.True(t.FindChild(Vocabulary.CombatObjects.HpCanvas)!.ActiveFlag); // the opponent's bar shows from the start
        // The tower's own side stands nearer, at 6 against 7, so a tower that ignored sides would
        // have a reason to hit it.
        var foe = a.Target(Vocabulary.Tags.Enemy, new Vector3(6, 0, 0), 100f);
        var mine = a.Target(Vocabulary.Tags.Player, new Vector3(0, 0, 7), 100f, withController: true);
        a.Host.StepSeconds(4.5f);
        Assert.Equal(100f, foe.hp);
        float perShot = ProjectileTable.Of(ProjectileKind.arrowE).OpponentAttack!.Value;
        // Three hits in 4.5 seconds at one every two seconds means the first comes within the
        // first half second, for example at 0.3, 2.3 and 4.3.
        Assert.Equal(100f - 3 * perShot, mine.hp);

        hp.hp = 0f;
        // Writing the hit points alone is not relied on to bring the tower down; this call acts on
        // the zero at once, before any further step.
        hp.hpUpdate();
        Assert.False(t.ActiveFlag);
        Assert.Contains(a.World.AllObjects, o => o.Name == "deathUnit(Clone)");
        // A full shot interval, so a tower still firing would land a fourth hit in this time.
        a.Host.StepSeconds(2f);
        Assert.Equal(100f - 3 * perShot, mine.hp);   // a fallen tower shoots no more
    }

    [Fact]
    public void A_death_effect_sounds_once_and_is_gone_after_its_lifetime()
    {
        var a = new Arena();
        // Sounds are compared with this count, so anything the arena played while starting does
        // not matter.
        int before = a.Host.Audio.PlayCount;
        var e = a.World.Instantiate(Effects.Death, Vector3.Zero, Quaternion.Identity);
        a.Host.Step();
        Assert.Equal(before + 1, a.Host.Audio.PlayCount);
        Assert.Equal(Vocabulary.CombatSounds.Death, a.Host.Audio.LastClip);
        a.Host.StepSeconds(1.5f);
        Assert.False(e.Exists());
    }
}
