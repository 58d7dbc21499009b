/*
 * Sends the two projectile scripts, arrow for the player's side and arrowE for the opponent's,
 * through a small arena and checks whom they hurt, by how much and when they vanish. Launches go
 * one unit above the ground towards the east, along the line where the targets stand. An arrow
 * reads its strength from the stockpile at impact and hurts one opponent, while arrowE carries its
 * own attack and hurts each player object in its sphere, less armour.
 */
using PocketSiege.Game;

namespace PocketSiege.Tests.Combat;

public class ProjectileTests
{
    /// <summary>
    /// At speed 10 a target 2 to 4 units away is met in well under half a second, so one second of
    /// stepping covers the flight. The flags choose which strength is used and whether the
    /// projectile lingers after its hit.
    /// </summary>
    static Template PlayerArrow(bool archer = true, bool crossbow = false, bool stone = false, float time = 3f) =>
        Arena.Projectile("arrow", o =>
        {
            var p = o.Add<arrow>();
            (p.speed, p.range, p.time, p.archer, p.crossbowman, p.stone) = (10f, 0.6f, time, archer, crossbow, stone);
        });

    /// <summary>
    /// The range of 1.2 is wide enough for two objects standing half a unit to either side of the
    /// flight line to be caught by one hit.
    /// </summary>
    static Template OpponentArrow(float attack, float time = 3f) => Arena.Projectile("arrowE", o =>
    {
        var p = o.Add<arrowE>();
        (p.speed, p.range, p.time, p.attack) = (10f, 1.2f, time, attack);
    });

    static readonly Vector3 Launch = new(0, 1, 0);

    [Fact]
    public void A_player_arrow_hurts_only_the_first_opponent_it_meets_with_the_bow_strength_at_impact()
    {
        var a = new Arena();
        var first = a.Target(Vocabulary.Tags.Enemy, new Vector3(4, 0, 0), 50f);
        var second = a.Target(Vocabulary.Tags.Enemy, new Vector3(4, 0, 0.4f), 50f);   // in the same sphere
        // Stands on the line before the opponents, so the arrow passes it first and must neither
        // hurt it nor be spent on it.
        var own = a.Target(Vocabulary.Tags.Player, new Vector3(2, 0, 0), 50f, withController: true);
        var p = a.World.Instantiate(PlayerArrow(), Launch, Arena.East);
        a.Res.attackBow = 8;     // an upgrade while the arrow flies counts
        a.Host.StepSeconds(1f);
        Assert.Equal(42f, first.hp);
        Assert.Equal(50f, second.hp);
        Assert.Equal(50f, own.hp);
        Assert.False(p.Exists());
    }

    [Fact]
    public void A_bolt_deals_the_crossbow_strength_and_a_stone_stays_a_moment_after_its_hit()
    {
        var a = new Arena();
        var t = a.Target(Vocabulary.Tags.Enemy, new Vector3(3, 0, 0), 50f);
        a.World.Instantiate(PlayerArrow(archer: false, crossbow: true), Launch, Arena.East);
        a.Host.StepSeconds(1f);
        float bolted = 50f - a.Res.attackCrossbowman;
        Assert.Equal(bolted, t.hp);

        // Archer and stone are both set: the damage is then attackBow, and the stone flag only
        // changes how long the projectile stays.
        var s = a.World.Instantiate(PlayerArrow(archer: true, stone: true), Launch, Arena.East);
        // steps of one physics step each, until the stone has hit
        int steps = 0;
        while (t.hp == bolted && steps++ < 100) a.Host.Step(1, 0.02f);
        Assert.Equal(bolted - a.Res.attackBow, t.hp);
        var hitAt = s.Position;
        // Five steps make 0.1 s, when the stone still exists, and six more make 0.22 s, when it is
        // gone. Its hit points check in between shows that it strikes only once.
        a.Host.Step(5, 0.02f);
        Assert.True(s.Exists());
        Assert.True(s.Position.X > hitAt.X);   // flies on without effect
        Assert.Equal(bolted - a.Res.attackBow, t.hp);
        a.Host.Step(6, 0.02f);
        Assert.False(s.Exists());
    }

    [Fact]
    public void An_opponent_arrow_hurts_every_player_object_in_its_sphere_and_spares_its_own_side()
    {
        var a = new Arena();
        var u1 = a.Target(Vocabulary.Tags.Player, new Vector3(4, 0, -0.5f), 30f, withController: true);
        var u2 = a.Target(Vocabulary.Tags.Player, new Vector3(4, 0, 0.5f), 30f, withController: true);
        // This object of the arrow's own side is nearer than the two units, so the arrow must pass
        // it unspent.
        var friend = a.Target(Vocabulary.Tags.Enemy, new Vector3(2, 0, 0), 30f);
        var p = a.World.Instantiate(OpponentArrow(6f), Launch, Arena.East);
        a.Host.StepSeconds(1f);
        Assert.Equal(24f, u1.hp);
        Assert.Equal(24f, u2.hp);
        Assert.Equal(30f, friend.hp);
        Assert.False(p.Exists());
    }

    [Theory]
    [InlineData(0, 25f)]
    [InlineData(5, 30f)]    // armour equal to the attack: no damage, but the arrow is spent
    [InlineData(8, 30f)]    // larger armour never heals
    public void Armour_takes_off_an_opponent_hit_but_never_heals(int armor, float left)
    {
        var a = new Arena();
        var u = a.Target(Vocabulary.Tags.Player, new Vector3(3, 0, 0), 30f, withController: true);
        u.Owner.Get<PlayerController>()!.armor = armor;
        var p = a.World.Instantiate(OpponentArrow(5f), Launch, Arena.East);
        a.Host.StepSeconds(1f);
        Assert.Equal(left, u.hp);
        // The lifetime is 3 s, so an arrow gone after 1 s was used up by its hit, even where
        // armour took all the damage.
        Assert.False(p.Exists());
    }

    [Fact]
    public void An_opponent_arrow_destroyed_at_its_hit_takes_no_part_in_the_later_steps_of_a_fast_frame()
    {
        var a = new Arena();
        var u = a.Target(Vocabulary.Tags.Player, new Vector3(2, 0, 0), 30f, withController: true);
        // Launched only 0.8 short of the target in X, so it is in reach from the start. One hit
        // leaves 30 - 4 = 26, and a second in the same frame would leave 22.
        a.World.Instantiate(OpponentArrow(4f), Launch + new Vector3(1.2f, 0, 0), Arena.East);
        a.World.Time.TimeScale = 3f;
        a.Host.Step(1, 1f / 60f);     // three physics steps in one frame, the arrow in reach in each
        Assert.Equal(26f, u.hp);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_projectile_that_meets_nothing_is_gone_after_its_lifetime(bool players)
    {
        var a = new Arena();
        var t = players ? PlayerArrow(time: 0.5f) : OpponentArrow(3f, time: 0.5f);
        var p = a.World.Instantiate(t, Launch, Arena.East);
        // With a lifetime of 0.5 s, the checks at 0.45 s and 0.55 s stand on both sides of the
        // end.
        a.Host.StepSeconds(0.45f);
        Assert.True(p.Exists());
        a.Host.StepSeconds(0.1f);
        Assert.False(p.Exists());
    }
}
