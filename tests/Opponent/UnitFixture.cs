using PocketSiege.Game;
using PocketSiege.Tests.Combat;

namespace PocketSiege.Tests.Opponent;

/// <summary>Opponent units and deposits on the combat arena, with the opponent's city centre far off in a corner.</summary>
sealed class UnitFixture
{
    public readonly Arena A = new();
    public readonly centerEnemy Cen;

    public UnitFixture()
    {
        centerEnemy c = null!;
        World.Build(() =>
        {
            var o = World.Create(Vocabulary.Objects.EnemyCityCenter);
            o.Tag = Vocabulary.Tags.Enemy;
            o.Position = new Vector3(-38, 0, -38);
            c = o.Add<centerEnemy>();
            // nothing to buy with: the centre only keeps the stock here
            c.unitsQuantity = 1000;
        });
        Cen = c;
        A.Host.Step(1, 0f);
    }

    public World World => A.World;
    public HeadlessHost Host => A.Host;

    static SceneObject Body(World w, string name, float speed = 3.5f)
    {
        var o = w.Create(name);
        o.Tag = Vocabulary.Tags.Enemy;
        var body = o.Add<CapsuleCollider>();
        body.Radius = 0.45f;
        body.Height = 1.9f;
        body.Center = new Vector3(0, 0.95f, 0);
        var agent = o.Add<NavAgent>();
        agent.Speed = speed;
        agent.Radius = 0.45f;
        o.Add<animeXD>().swordman = true;
        return o;
    }

    public SwordUnit Sword(Vector3 at, float attack = 6f, float range = 1.7f, float speedAttack = 1f, float tim = 0f)
    {
        SwordUnit s = null!;
        World.Build(() =>
        {
            var o = Body(World, "swordmanE");
            o.Position = at;
            s = o.Add<SwordUnit>();
            (s.attack, s.range, s.speedAttack, s.tim) = (attack, range, speedAttack, tim);
            s.audioWeapon = o.Add<SoundSource>();
        });
        return s;
    }

    public static readonly Template Arrow = new("arrowE", w => w.Create("arrowE"));

    public ArcherUnit Archer(Vector3 at, float range = 8f, float speedAttack = 2f)
    {
        ArcherUnit s = null!;
        World.Build(() =>
        {
            var o = Body(World, "archerE");
            o.Position = at;
            s = o.Add<ArcherUnit>();
            (s.range, s.speedAttack, s.tim) = (range, speedAttack, 0f);
            s.arrow = Arrow;
            s.bow = World.Create("bow", o);
            s.bow.LocalPosition = new Vector3(0.3f, 1.3f, 0.4f);
        });
        return s;
    }

    public villager Villager(Vector3 at, string kind, float speedAttack = 1f, float range = 1.6f)
    {
        villager v = null!;
        World.Build(() =>
        {
            var o = Body(World, "villagerE");
            o.Position = at;
            v = o.Add<villager>();
            (v.food, v.wood, v.gold) = (kind == Vocabulary.Tags.Food, kind == Vocabulary.Tags.Wood, kind == Vocabulary.Tags.Gold);
            (v.speedAttack, v.tim, v.range) = (speedAttack, speedAttack, range);
        });
        return v;
    }

    public resourceFWG Deposit(string kind, int quantity, Vector3 at)
    {
        resourceFWG d = null!;
        World.Build(() =>
        {
            var o = World.Create(kind);
            o.Tag = kind;
            o.Position = at;
            o.Add<SphereCollider>().Radius = 0.8f;
            d = o.Add<resourceFWG>();
            d.quantity = quantity;
            (d.food, d.wood, d.gold) = (kind == Vocabulary.Tags.Food, kind == Vocabulary.Tags.Wood, kind == Vocabulary.Tags.Gold);
        });
        return d;
    }

    /// <summary>A player object with hit points and a controller carrying the armour.</summary>
    public hpAll Player(Vector3 at, float hp = 100f, int armor = 0)
    {
        var h = A.Target(Vocabulary.Tags.Player, at, hp, withController: true);
        h.Owner.Get<PlayerController>()!.armor = armor;
        return h;
    }

    public void Step(int frames = 1) => Host.Step(frames, 0.02f);

    public void Seconds(float s) => Host.Step((int)MathF.Round(s / 0.02f), 0.02f);
}
