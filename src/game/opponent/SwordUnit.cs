using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The opponent's swordman: walks to the nearest player object and strikes whatever player object is in reach,
/// its attack less the target's armour, once every <see cref="speedAttack"/> seconds.
/// </summary>
public sealed class SwordUnit : Behaviour
{
    public float range;
    public float attack;
    public float speedAttack;
    public float tim;
    NavAgent? agent;
    animeXD? anim;
    public SoundSource? audioWeapon;

    readonly List<Collider> inReach = new();

    protected override void OnStart()
    {
        agent = sceneObject.Get<NavAgent>();
        anim = sceneObject.Get<animeXD>();
    }

    protected override void OnFrame()
    {
        var self = sceneObject;
        Seeking.Nearest(World, Vocabulary.Tags.Player, self, agent);
        tim -= frameTime;
        if (Physics.CountInSphere(self.Position, range, Vocabulary.Tags.Player, stopAt: 1) == 0) return;
        Physics.QuerySphere(self.Position, range, inReach);
        // every player collider in reach halts the unit and turns it to face it, and the first one when the countdown
        // has run out takes the strike (which resets the countdown): so the strike goes to the first, the unit ends
        // facing the last, and the turn is made once
        Collider? first = null, last = null;
        for (int i = 0; i < inReach.Count; i++)
        {
            if (inReach[i].Tag != Vocabulary.Tags.Player) continue;
            first ??= inReach[i];
            last = inReach[i];
        }
        if (first == null) return;
        if (agent != null) agent.Destination = self.Position;
        if (tim <= 0f) Strike(first.Owner);
        self.TurnToFace(last!.Owner.Position);
    }

    void Strike(SceneObject target)
    {
        tim = speedAttack;
        var hp = target.Get<hpAll>();
        if (hp != null)
        {
            hp.hp -= hpAll.ArmouredDamage(attack, target.Get<PlayerController>()?.armor ?? 0);
            hp.hpUpdate();
        }
        anim?.AttackOn();
        audioWeapon?.Play();
        CallLater(maleAttack, 0.5f);
    }

    void maleAttack()
    {
        anim?.AttackOff();
        audioWeapon?.Stop();
    }
}
