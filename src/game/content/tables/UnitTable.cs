namespace PocketSiege.Game.Content;

/// <summary>The nine unit kinds, in the order the game tests them.</summary>
public enum UnitKind { villager, swordman, archer, catapult, spearman, axeman, crossbowman, knight, viking }

/// <summary>How a unit model stands: on foot, on a horse, or as a machine on wheels.</summary>
public enum UnitFrame { Foot, Mounted, Machine }

/// <summary>What a unit model wears on its head.</summary>
public enum Headgear { Helmet, StrawHat, Hood, KettleHat, LeatherCap, HornedHelmet, GreatHelm }

/// <summary>What a unit model holds in a hand.</summary>
public enum HeldItem
{
    None, Hammer, Sword, RoundShield, RimmedRoundShield, TallShield, KiteShield, Spear, GreatAxe, HandAxe, Bow, Crossbow, Lance,
}

/// <summary>
/// The parts a unit model is put together from. <see cref="Key"/> names its meshes in the mesh cache;
/// <see cref="Tools"/> gives it the axe and pick in its right hand and the three loads it carries.
/// </summary>
public sealed record UnitKit(string Key, UnitFrame Frame = UnitFrame.Foot, Headgear Headgear = Headgear.Helmet,
    HeldItem LeftHand = HeldItem.None, HeldItem RightHand = HeldItem.None, bool Armoured = false, bool Gloved = false,
    float Scale = 1f, bool Tools = false, bool Quiver = false);

/// <summary>
/// One unit kind: what a designer tunes and what the template, the panel, the animation flags and the model are
/// derived from. New columns take a default so that rows that do not need them stay as they are.
/// </summary>
public sealed record UnitRow
{
    public required UnitKind Kind { get; init; }

    /// <summary>Shown on the unit's panel.</summary>
    public required string Title { get; init; }

    /// <summary>What recruiting one costs, as the training buildings' panels write it ("30 food").</summary>
    public required string CostLine { get; init; }

    /// <summary>Reach for striking and gathering.</summary>
    public required float Range { get; init; }

    /// <summary>How far the unit notices enemies in attack mode.</summary>
    public required float RangeAttackMode { get; init; }

    /// <summary>Seconds between strikes.</summary>
    public required float SpeedAttack { get; init; }

    /// <summary>The strike countdown when the unit appears.</summary>
    public float StartTim { get; init; }

    /// <summary>Starts in attack mode rather than defence.</summary>
    public bool AttackMode { get; init; } = true;

    /// <summary>Armour of kinds that do not copy it from the stockpile.</summary>
    public int Armor { get; init; }

    /// <summary>Walking speed, world units per second.</summary>
    public required float Speed { get; init; }

    /// <summary>Body radius for walking and taps.</summary>
    public required float Radius { get; init; }

    /// <summary>The stockpile value the unit's attack is copied from.</summary>
    public required Func<resources, int> AttackFrom { get; init; }

    /// <summary>The stockpile value the unit's armour is copied from, for kinds that copy it; they show an armour line.</summary>
    public Func<resources, int>? ArmorFrom { get; init; }

    /// <summary>The sound of its strikes.</summary>
    public required string WeaponSound { get; init; }

    /// <summary>The animation parameter its strike switches (one of <see cref="Vocabulary.AnimParams.Strikes"/>).</summary>
    public required string Strike { get; init; }

    /// <summary>Sets the unit controller's flag of this kind.</summary>
    public required Action<PlayerController> KindFlag { get; init; }

    /// <summary>The parts of its model.</summary>
    public required UnitKit Kit { get; init; }

    /// <summary>Its starting and greatest hit points.</summary>
    public required float HitPoints { get; init; }

    /// <summary>What a ranged kind shoots; melee kinds shoot nothing.</summary>
    public ProjectileKind? Projectile { get; init; }

    /// <summary>How high above its feet its health bar floats, world units.</summary>
    public float BarHeight { get; init; } = 2.5f;

    /// <summary>Gathers and carries loads (the carrying animation and the tools).</summary>
    public bool Carries => Kit.Tools;

    /// <summary>The walk parameter its speed goes to: a machine rides, everything else walks.</summary>
    public string Walk => Kit.Frame == UnitFrame.Machine ? Vocabulary.AnimParams.Ride : Vocabulary.AnimParams.Speed;
}

/// <summary>The unit kinds, one row each.</summary>
public static class UnitTable
{
    public static readonly IReadOnlyList<UnitRow> Rows = new UnitRow[]
    {
        new()
        {
            Kind = UnitKind.villager, Title = "Villager", CostLine = "30 food", AttackMode = false, HitPoints = 40f,
            Range = 1.6f, RangeAttackMode = 6f, SpeedAttack = 1.2f, Speed = 3.5f, Radius = 0.45f,
            AttackFrom = r => r.attackVillager, WeaponSound = Sounds.Sword, Strike = AnimParams.Sword, KindFlag = pc => pc.villager = true,
            Kit = new("villager", Headgear: Headgear.StrawHat, LeftHand: HeldItem.Hammer, Tools: true),
        },
        new()
        {
            Kind = UnitKind.swordman, Title = "Swordman", CostLine = "40 food, 10 gold", Armor = 1, HitPoints = 80f,
            Range = 1.7f, RangeAttackMode = 9f, SpeedAttack = 1.0f, Speed = 3.5f, Radius = 0.5f,
            AttackFrom = r => r.attackSword, WeaponSound = Sounds.Sword, Strike = AnimParams.Sword, KindFlag = pc => pc.swordman = true,
            Kit = new("swordman", Headgear: Headgear.Helmet, LeftHand: HeldItem.RoundShield, RightHand: HeldItem.Sword, Armoured: true, Gloved: true),
        },
        new()
        {
            Kind = UnitKind.archer, Title = "Archer", CostLine = "15 wood, 20 gold", HitPoints = 50f, Projectile = ProjectileKind.arrow,
            Range = 8f, RangeAttackMode = 11f, SpeedAttack = 1.6f, Speed = 3.5f, Radius = 0.45f,
            AttackFrom = r => r.attackBow, WeaponSound = Sounds.Bow, Strike = AnimParams.Bow, KindFlag = pc => pc.archer = true,
            Kit = new("archer", Headgear: Headgear.Hood, LeftHand: HeldItem.Bow, Quiver: true),
        },
        new()
        {
            // the longest reach, beyond a tower's, so it can bring buildings down from where they cannot answer
            Kind = UnitKind.catapult, Title = "Catapult", CostLine = "60 wood, 25 gold", Armor = 2, HitPoints = 120f, Projectile = ProjectileKind.stone, BarHeight = 2.8f,
            Range = 16f, RangeAttackMode = 18f, SpeedAttack = 3.5f, Speed = 2.2f, Radius = 0.9f,
            AttackFrom = r => r.attackCatapult, WeaponSound = Sounds.Sword, Strike = AnimParams.ShotCatapult, KindFlag = pc => pc.catapult = true,
            Kit = new("catapult", UnitFrame.Machine),
        },
        new()
        {
            Kind = UnitKind.spearman, Title = "Spearman", CostLine = "30 food, 20 wood", Armor = 1, HitPoints = 80f,
            Range = 2.2f, RangeAttackMode = 9f, SpeedAttack = 1.2f, Speed = 3.5f, Radius = 0.5f,
            AttackFrom = r => r.attackSpearman, WeaponSound = Sounds.Sword, Strike = AnimParams.Spear, KindFlag = pc => pc.spearman = true,
            Kit = new("spearman", Headgear: Headgear.KettleHat, LeftHand: HeldItem.TallShield, RightHand: HeldItem.Spear, Armoured: true, Gloved: true),
        },
        new()
        {
            Kind = UnitKind.axeman, Title = "Axeman", CostLine = "35 food, 10 gold", Armor = 1, HitPoints = 90f,
            Range = 1.7f, RangeAttackMode = 9f, SpeedAttack = 1.1f, Speed = 3.6f, Radius = 0.5f,
            AttackFrom = r => r.attackAxeman, WeaponSound = Sounds.Sword, Strike = AnimParams.Sword, KindFlag = pc => pc.axeman = true,
            Kit = new("axeman", Headgear: Headgear.LeatherCap, RightHand: HeldItem.GreatAxe, Gloved: true, Scale: 1.05f),
        },
        new()
        {
            Kind = UnitKind.crossbowman, Title = "Crossbowman", CostLine = "20 wood, 20 gold", HitPoints = 60f, Projectile = ProjectileKind.bolt,
            Range = 9f, RangeAttackMode = 12f, SpeedAttack = 2.0f, Speed = 3.3f, Radius = 0.45f,
            AttackFrom = r => r.attackCrossbowman, WeaponSound = Sounds.Bow, Strike = AnimParams.Crossbow, KindFlag = pc => pc.crossbowman = true,
            Kit = new("crossbowman", Headgear: Headgear.KettleHat, RightHand: HeldItem.Crossbow, Gloved: true, Quiver: true),
        },
        new()
        {
            Kind = UnitKind.knight, Title = "Knight", CostLine = "50 food, 20 gold", HitPoints = 140f, BarHeight = 3.3f,
            Range = 1.9f, RangeAttackMode = 11f, SpeedAttack = 1.0f, Speed = 5.5f, Radius = 0.7f,
            AttackFrom = r => r.attackSword, ArmorFrom = r => r.armorKnight, WeaponSound = Sounds.Sword, Strike = AnimParams.Sword,
            KindFlag = pc => pc.knight = true,
            Kit = new("knight", UnitFrame.Mounted, Headgear.GreatHelm, HeldItem.KiteShield, HeldItem.Lance, Armoured: true, Gloved: true),
        },
        new()
        {
            Kind = UnitKind.viking, Title = "Viking", CostLine = "70 food, 35 gold", HitPoints = 110f,
            Range = 1.8f, RangeAttackMode = 9f, SpeedAttack = 0.9f, Speed = 4.0f, Radius = 0.55f,
            AttackFrom = r => r.attackViking, ArmorFrom = r => r.armorViking, WeaponSound = Sounds.Sword, Strike = AnimParams.Sword,
            KindFlag = pc => pc.viking = true,
            Kit = new("viking", Headgear: Headgear.HornedHelmet, LeftHand: HeldItem.RimmedRoundShield, RightHand: HeldItem.HandAxe, Scale: 1.06f),
        },
    };

    static readonly Dictionary<UnitKind, UnitRow> byKind = Rows.ToDictionary(r => r.Kind);

    /// <summary>The row of a kind.</summary>
    public static UnitRow Of(UnitKind kind) => byKind[kind];
}
