using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The opponent's archer: walks to the nearest player object and, with a player object in reach, looses an
/// opponent arrow from its bow one second after deciding to shoot, wherever the bow points by then.
/// </summary>
[Hashed("range", "speedAttack", "tim"), NotHashed(Because.Link, "agent", "anim", "arrow", "bow"), NotHashed(Because.Cache, "shooterAttackCall")]
public sealed class ArcherUnit : Behaviour
{
    public float range;
    public float speedAttack;
    public float tim;
    NavAgent? agent;
    animeXD? anim;
    public Template? arrow;
    public SceneObject? bow;
    Action? shooterAttackCall; // made once, not at every shot

    protected override void OnStart()
    {
        agent = sceneObject.Get<NavAgent>();
        anim = sceneObject.Get<animeXD>();
    }

    protected override void OnFrame()
    {
        // as the swordman: halted by any player collider in reach, facing the last of them
        if (!SoldierReach.InReach(this, range, ref tim, agent, wantsFirst: false, out _, out var last)) return;
        if (tim <= 0f)
        {
            tim = speedAttack;
            Strikes.Draw(this, anim, OpponentTable.Of(OpponentKind.archer).StrikeDelay, shooterAttackCall ??= shooterAttack);
        }
        sceneObject.TurnToFace(last.Owner.Position);
    }

    // an archer that fell during the draw shoots nothing
    void shooterAttack() => Strikes.Loose(this, arrow, bow, anim);
}
