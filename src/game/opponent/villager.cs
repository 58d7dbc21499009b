using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The opponent's villager: walks to the nearest deposit of its resource and, while it stands in reach, takes one
/// unit every <see cref="speedAttack"/> seconds for the opponent. Its timer runs once for every deposit in reach,
/// so two deposits at once gather twice as fast; a used-up deposit sends it on to the next nearest.
/// </summary>
[Hashed("food", "gold", "range", "speedAttack", "tim", "wood"), NotHashed(Because.Link, "agent", "anim"), NotHashed(Because.Scratch, "inReach")]
public sealed class villager : Behaviour
{
    public bool food;
    public bool wood;
    public bool gold;
    public float speedAttack;
    public float tim;
    public float range;
    NavAgent? agent;
    animeXD? anim;

    readonly List<Collider> inReach = new();

    protected override void OnStart()
    {
        agent = sceneObject.Get<NavAgent>();
        anim = sceneObject.Get<animeXD>();
    }

    protected override void OnFrame()
    {
        if (food) Gather(Vocabulary.Tags.Food);
        if (wood) Gather(Vocabulary.Tags.Wood);
        if (gold) Gather(Vocabulary.Tags.Gold);
    }

    void Gather(string tag)
    {
        var self = sceneObject;
        Seeking.Nearest(World, tag, self, agent);
        // the deposit colliders in reach, in query order: each halts the villager and turns it to it; the turn is made
        // once, to the last
        if (Physics.QuerySphere(self.Position, range, tag, inReach) == 0) return;
        var last = inReach[^1];
        if (agent != null) agent.Destination = self.Position;
        self.TurnToFace(last.Owner.Position);
        // still walking (on the ground plane's x, or y): no take yet
        if (agent != null && (agent.Velocity.X != 0f || agent.Velocity.Y != 0f)) return;
        // the countdown runs once for every deposit collider in reach
        for (int i = 0; i < inReach.Count; i++)
        {
            var c = inReach[i];
            if (c.Tag != tag) continue; // the tag as it stands at each take, as the plain query's filter read it
            tim -= frameTime;
            if (tim > 0f) continue;
            tim = speedAttack;
            c.Owner.Get<resourceFWG>()?.takeSomeEnemy();
            if (tag == Vocabulary.Tags.Food) anim?.resourcesFoodOn();
            else if (tag == Vocabulary.Tags.Wood) anim?.resourcesWoodOn();
            else anim?.resourcesGoldOn();
        }
    }
}
