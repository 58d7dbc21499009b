/*
 * Checks how the player's tower and the enemy's towerBowE pick a target and pace their shots.
 * Build sets up an arena with one tower at the origin, the tests then add targets and step the
 * host, and Shots counts the projectile clones left in the world. No state is shared, since each
 * test case builds its own arena. The count goes by object name, so renaming the "shot" projectile
 * means changing the lookups too.
 */
using PocketSiege.Game;

namespace PocketSiege.Tests.Combat;

public class TowerTests
{
    // a tower at the origin whose muzzle sits on the turning object; shots are counted by the projectiles they leave
    static (Arena a, SceneObject tower) Build(bool players, int speedAttack = 2, float tim = 0f)
    {
        var a = new Arena();
        var projectile = Arena.Projectile("shot", o => o.Add<ShotMarker>());
        SceneObject t = null!;
        a.World.Build(() =>
        {
            t = a.World.Create("tower");
            var muzzle = a.World.Create("pos", t);
            muzzle.LocalPosition = new Vector3(0, 0, 0.5f);
            if (players)
            {
                var b = t.Add<tower>();
                (b.range, b.speedAttack, b.tim, b.arrow, b.pos) = (10f, speedAttack, tim, projectile, muzzle);
            }
            else
            {
                var b = t.Add<towerBowE>();
                (b.range, b.speedAttack, b.tim, b.arrow, b.pos) = (10f, speedAttack, tim, projectile, muzzle);
            }
        });
        // Runs one frame of zero length, so the new tower enters the world before any game time
        // has passed.
        a.Host.Step(1, 0f);
        return (a, t);
    }

    static int Shots(Arena a) => a.World.AllObjects.Count(o => o.Name == "shot(Clone)");

    sealed class ShotMarker : Behaviour { }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tower_shoots_once_a_frame_at_the_first_target_and_ignores_its_own_side(bool players)
    {
        var (a, t) = Build(players);
        string foe = players ? Vocabulary.Tags.Enemy : Vocabulary.Tags.Player;
        string own = players ? Vocabulary.Tags.Player : Vocabulary.Tags.Enemy;
        // This target is 3 units away, well inside the range of 10, so distance cannot explain the
        // missing shots.
        a.Target(own, new Vector3(-3, 0, 0), 10f, withController: !players);
        a.Host.Step(3);
        Assert.Equal(0, Shots(a));

        var first = a.Target(foe, new Vector3(5, 0, 0), 10f, withController: players is false);
        a.Target(foe, new Vector3(0, 0, 6), 10f, withController: players is false);
        a.Host.Step(1);
        Assert.Equal(1, Shots(a));
        var shot = a.World.AllObjects.First(o => o.Name == "shot(Clone)");
        // the shot left towards the first target; the tower ends the frame facing the last one
        Assert.True(Vector3.Dot(shot.Forward, Vector3.Normalize(first.Owner.Position - t.Position)) > 0.99f);
        Assert.True(t.Forward.Z > 0.99f);
    }

    [Theory]
    [InlineData(1f, 3)]   // every 2 s of game time: 0, 2, 4
    [InlineData(3f, 3)]   // at 3x the same shots in a third of the real time
    public void A_tower_keeps_its_cadence_in_game_time(float speed, int shots)
    {
        var (a, _) = Build(players: true, speedAttack: 2);
        a.Target(Vocabulary.Tags.Enemy, new Vector3(5, 0, 0), 10f);
        a.World.Time.TimeScale = speed;
        // Dividing by the scale keeps the game time at 5 s: 5 real seconds at 1x, about 1.67 at
        // 3x. The next shot would be due at 6 s.
        a.Host.StepSeconds(5f / speed);
        Assert.Equal(shots, Shots(a));
    }

    [Fact]
    public void A_tower_that_waited_shoots_in_the_first_frame_a_target_is_in_reach()
    {
        var (a, _) = Build(players: true, speedAttack: 2, tim: 2f);
        a.Host.StepSeconds(3f);
        Assert.Equal(0, Shots(a));
        a.Target(Vocabulary.Tags.Enemy, new Vector3(5, 0, 0), 10f);
        // No Step stands between placing the target and this count, so the shot has to come while
        // Target itself runs.
        Assert.Equal(1, Shots(a));
    }
}
