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
        var self = sceneObject;
        tim -= frameTime;
        // every player collider in reach halts the unit and turns it to face it, and the first one when the countdown
        // has run out takes the strike (which resets the countdown): so the strike goes to the first in query order,
        // the unit ends facing the last, and only those two are needed, the first only when it strikes
        if (!Physics.LastInSphere(self.Position, range, Vocabulary.Tags.Player, out var last))
        {
            Seeking.Nearest(World, Vocabulary.Tags.Player, self, agent);
            return;
        }
        Collider? first = null;
        if (tim <= 0f) Physics.FirstInSphere(self.Position, range, Vocabulary.Tags.Player, out first);
        Seeking.Halt(self, agent);
        if (first != null) Strike(first.Owner);
        self.TurnToFace(last!.Owner.Position);
    }

    void Strike(SceneObject target)
    {
        tim = speedAttack;
        target.Get<hpAll>()?.TakeHit(attack);
        anim?.AttackOn();
        audioWeapon?.Play();
        CallLater(maleAttackCall ??= maleAttack, 0.5f);
    }

    void maleAttack()
    {
        anim?.AttackOff();
        audioWeapon?.Stop();
    }
}
