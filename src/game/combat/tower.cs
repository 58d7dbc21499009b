using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The player's tower: turns toward opponent objects within reach and shoots a projectile every `speedAttack` seconds.</summary>
[Hashed("range", "speedAttack", "tim"), NotHashed(Because.Link, "arrow", "pos"), NotHashed(Because.Scratch, "inReach")]
public sealed class tower : Behaviour
{
    public float range;
    public int speedAttack;
    public float tim;
    public Template? arrow;
    public SceneObject? pos;

    readonly List<Collider> inReach = new();

    protected override void OnFrame() => TowerShooting.Frame(this, sceneObject, Vocabulary.Tags.Enemy, range, speedAttack, ref tim, arrow, pos, inReach);
}

/// <summary>The frame of either side's tower: count down, turn to each target in reach, shoot when ready.</summary>
static class TowerShooting
{
    public static void Frame(Behaviour shooter, SceneObject self, string targetTag, float range, int speedAttack, ref float tim,
        Template? projectile, SceneObject? muzzle, List<Collider> inReach)
    {
        tim -= shooter.World.Time.FrameTime;
        shooter.World.Physics.QuerySphere(self.Position, range, inReach);
        for (int i = 0; i < inReach.Count; i++)
        {
            if (inReach[i].Tag != targetTag) continue;
            self.TurnToFace(inReach[i].Owner.Position);
            if (tim <= 0f)
            {
                tim = speedAttack;
                Strikes.Launch(shooter, projectile, muzzle);
            }
        }
    }
}
