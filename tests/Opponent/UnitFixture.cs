using PocketSiege.Game;
using PocketSiege.Game.Content;
using PocketSiege.Tests.Combat;

namespace PocketSiege.Tests.Opponent;

/// <summary>
/// Opponent units from their real templates and deposits on the combat arena, with the opponent's city centre far off
/// in a corner.
/// </summary>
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

    // an opponent unit from its real template; what a test sets is set before the unit starts
    T Unit<T>(OpponentKind kind, Vector3 at, Action<T> set) where T : Behaviour
    {
        var o = World.Instantiate(OpponentTemplates.Unit(kind), at, Quaternion.Identity);
        var b = o.Get<T>()!;
        set(b);
        return b;
    }

    /// <summary>A swordman from its template; what is not given is its row's.</summary>
    public SwordUnit Sword(Vector3 at, float? attack = null, float? range = null, float? speedAttack = null, float tim = 0f) =>
        Unit<SwordUnit>(OpponentKind.swordman, at, s =>
        {
            s.attack = attack ?? s.attack;
            s.range = range ?? s.range;
            s.speedAttack = speedAttack ?? s.speedAttack;
            s.tim = tim;
        });

    /// <summary>A projectile that only shows where and when it was loosed.</summary>
    public static readonly Template Arrow = new("arrowE", w => w.Create("arrowE"));

    /// <summary>An archer from its template, loosing <see cref="Arrow"/>; what is not given is its row's.</summary>
    public ArcherUnit Archer(Vector3 at, float? range = null, float? speedAttack = null) =>
        Unit<ArcherUnit>(OpponentKind.archer, at, s =>
        {
            s.range = range ?? s.range;
            s.speedAttack = speedAttack ?? s.speedAttack;
            s.tim = 0f;
            s.arrow = Arrow;
        });

    /// <summary>A villager of the kind that gathers <paramref name="kind"/>, its countdown starting full.</summary>
    public villager Villager(Vector3 at, string kind, float? speedAttack = null, float? range = null)
    {
        var k = kind == Vocabulary.Tags.Food ? OpponentKind.villagerF : kind == Vocabulary.Tags.Wood ? OpponentKind.villagerW : OpponentKind.villagerG;
        return Unit<villager>(k, at, v =>
        {
            v.speedAttack = speedAttack ?? v.speedAttack;
            v.range = range ?? v.range;
            v.tim = v.speedAttack;
        });
    }

    public resourceFWG Deposit(string kind, int quantity, Vector3 at) => A.Scene.Deposit(kind, quantity, at);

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
