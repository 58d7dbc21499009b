using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The opponent's swordman: walks to the nearest player object and strikes whatever player object is in reach,
/// its attack less the target's armour, once every <see cref="speedAttack"/> seconds.
/// </summary>
[Hashed("attack", "range", "speedAttack", "tim"), NotHashed(Because.Link, "agent", "anim"), NotHashed(Because.Cache, "maleAttackCall"), NotHashed(Because.Looks, "audioWeapon")]
public sealed class SwordUnit : Behaviour
{
    public float range;
    public float attack;
    public float speedAttack;
    public float tim;
    NavAgent? agent;
    animeXD? anim;
    public SoundSource? audioWeapon;
    Action? maleAttackCall; // made once, not at every strike

    protected override void OnStart()
    {
        agent = sceneObject.Get<NavAgent>();
        anim = sceneObject.Get<animeXD>();
    }

    protected override void OnFrame()
    {
        // the first player collider in query order takes the strike when the countdown has run out (which resets it)
        if (!SoldierReach.InReach(this, range, ref tim, agent, wantsFirst: true, out var first, out var last)) return;
        if (first != null) Strike(first.Owner);
        sceneObject.TurnToFace(last.Owner.Position);
    }

    void Strike(SceneObject target)
    {
        tim = speedAttack;
        Strikes.Melee(this, target.Get<hpAll>(), attack, anim, audioWeapon, Row.StrikeDelay, maleAttackCall ??= maleAttack);
    }

    static OpponentRow Row => OpponentTable.Of(OpponentKind.swordman);

    void maleAttack() => Strikes.EndMelee(anim, audioWeapon);
}
