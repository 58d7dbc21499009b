using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The player's tower: turns toward opponent objects within reach and shoots a projectile every `speedAttack` seconds.</summary>
public sealed class tower : TowerShooting
{
    protected override string TargetTag => Vocabulary.Tags.Enemy;
}

/// <summary>The frame of either side's tower: count down, turn to each target in reach, shoot when ready.</summary>
[Hashed("range", "speedAttack", "tim"), NotHashed(Because.Link, "arrow", "pos"), NotHashed(Because.Scratch, "inReach")]
public abstract class TowerShooting : Behaviour
{
    public float range;
    public int speedAttack;
    public float tim;
    public Template? arrow;
    public SceneObject? pos;

    readonly List<Collider> inReach = new();

    /// <summary>The tag of what the tower shoots at: the other side's.</summary>
    protected abstract string TargetTag { get; }

    protected override void OnFrame()
    {
        tim -= World.Time.FrameTime;
        World.Physics.QuerySphere(sceneObject.Position, range, inReach);
        for (int i = 0; i < inReach.Count; i++)
        {
            if (inReach[i].Tag != TargetTag) continue;
            sceneObject.TurnToFace(inReach[i].Owner.Position);
            if (tim <= 0f)
            {
                tim = speedAttack;
                Strikes.Launch(this, arrow, pos);
            }
        }
    }
}
