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
        Physics.QuerySphere(self.Position, range, inReach);
        for (int i = 0; i < inReach.Count; i++)
        {
            var c = inReach[i];
            if (c.Tag != Vocabulary.Tags.Player) continue;
            var target = c.Owner;
            if (agent != null) agent.Destination = self.Position;
            self.TurnToFace(target.Position);
            if (tim <= 0f)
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
        }
    }

    void maleAttack()
    {
        anim?.AttackOff();
        audioWeapon?.Stop();
    }
}
