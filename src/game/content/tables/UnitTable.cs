using PocketSiege.Platform;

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

/// <summary>A reference to a named field of a behaviour, for a row to set or read it.</summary>
public delegate ref T FieldOf<in TOwner, T>(TOwner owner);

/// <summary>A building that recruits a kind, and the building's level from which it does.</summary>
public readonly record struct RecruitPlace(BuildingKind Building, int Level = 1);

/// <summary>An attack or armour strength of the stockpile that unit kinds copy, and what it is when the match begins.</summary>
public sealed record UnitStat(int Start, FieldOf<resources, int> Field);

/// <summary>The stockpile's strengths, several of which more than one kind reads; the blacksmith raises some of them.</summary>
public static class UnitStats
{
    public static readonly UnitStat Villager = new(3, r => ref r.attackVillager);
    public static readonly UnitStat Sword = new(6, r => ref r.attackSword);
    public static readonly UnitStat Bow = new(5, r => ref r.attackBow);
    public static readonly UnitStat Crossbow = new(9, r => ref r.attackCrossbowman);
    // A catapult's stone deals the crossbow strength (no upgrade changes it), so the catapult's panel shows that same
    // number rather than a figure no projectile ever deals.
    public static readonly UnitStat Catapult = new(Crossbow.Start, r => ref r.attackCatapult);
    public static readonly UnitStat Spearman = new(6, r => ref r.attackSpearman);
    public static readonly UnitStat Axeman = new(7, r => ref r.attackAxeman);
    public static readonly UnitStat Viking = new(9, r => ref r.attackViking);
    public static readonly UnitStat KnightArmor = new(3, r => ref r.armorKnight);
    public static readonly UnitStat VikingArmor = new(2, r => ref r.armorViking);
}

/// <summary>
/// One unit kind: what a designer tunes and what the template, the shops' panels, the desk's keys, the opponent, the
/// animation flags and the model are derived from. A row says where the kind is recruited; the shops and panels list
/// the rows that name them and keep their state per kind. New columns take a default so that rows that do not need
/// them stay as they are.
/// </summary>
public sealed record UnitRow
{
    /// <summary>The time a city centre or a barrack takes over one recruit, in game seconds.</summary>
    public const float CityRecruitTime = 10f;

    /// <summary>Seconds from a melee strike to the end of its animation and sound.</summary>
    public const float MeleeStrikeDelay = 0.6f;

    public required UnitKind Kind { get; init; }

    /// <summary>Shown on the unit's panel.</summary>
    public required string Title { get; init; }

    /// <summary>What recruiting one costs, in whole units of each resource.</summary>
    public int Food { get; init; }
    public int Wood { get; init; }
    public int Gold { get; init; }

    /// <summary>What recruiting one costs, as the stockpile takes it.</summary>
    public Price Price => new(Food, Wood, Gold);

    /// <summary>The price as the training buildings' panels write it ("40 food, 10 gold").</summary>
    public string CostLine => string.Join(", ", Costs().Select(c => c.Amount + " " + c.Name));

    /// <summary>
    /// The kind with its price ("Villager: 30 food"): the city centre's and barrack's caption once its buy button is
    /// pressed, and the start of the buy and choose buttons' tooltips.
    /// </summary>
    public string RecruitLine => Title + ": " + CostLine;

    /// <summary>The city centre's and barrack's message when the stockpile is short of its price ("You need FOOD or GOLD").</summary>
    public string RecruitRefusal => "You need " + string.Join(" or ", Costs().Select(c => c.Name.ToUpperInvariant()));

    /// <summary>The workshop's message for a refused order ("You need FOOD / GOLD or more HOUSES").</summary>
    public string OrderRefusal => "You need " + string.Join(" / ", Costs().Select(c => c.Name.ToUpperInvariant())) + " or more HOUSES";

    /// <summary>Whether a stock holds the price in every resource the price asks for (whatever it holds of the others).</summary>
    public bool CoveredBy(float food, float wood, float gold) =>
        (Food == 0 || food >= Food) && (Wood == 0 || wood >= Wood) && (Gold == 0 || gold >= Gold);

    // the resources it costs, in the order food, wood, gold
    IEnumerable<(int Amount, string Name)> Costs()
    {
        if (Food > 0) yield return (Food, nameof(Resource.food));
        if (Wood > 0) yield return (Wood, nameof(Resource.wood));
        if (Gold > 0) yield return (Gold, nameof(Resource.gold));
    }

    /// <summary>Game seconds per recruit in a city centre or a barrack (a workshop trains at its building's own pace).</summary>
    public float RecruitTime { get; init; } = CityRecruitTime;

    /// <summary>The kinds whose pictures on a workshop's order panel choosing this kind hides.</summary>
    public UnitKind[] Hides { get; init; } = [];

    /// <summary>The colour of its picture's tile on a workshop's order panel.</summary>
    public required Rgba PictureColor { get; init; }

    /// <summary>The key of its buy or choose button on the desk.</summary>
    public required Key Key { get; init; }

    /// <summary>What it does, as the tooltips of its buy and choose buttons add.</summary>
    public required string Purpose { get; init; }

    /// <summary>The buildings that recruit it, each from a level of its own, in the order their panels list it.</summary>
    public required RecruitPlace[] RecruitedAt { get; init; }

    /// <summary>Whether a building of this kind recruits it (at any level).</summary>
    public bool RecruitedIn(BuildingKind building) => Array.Exists(RecruitedAt, p => p.Building == building);

    /// <summary>The level from which a building of this kind recruits it.</summary>
    public int LevelIn(BuildingKind building) => Array.Find(RecruitedAt, p => p.Building == building).Level;

    /// <summary>Reach for striking and gathering.</summary>
    public required float Range { get; init; }

    /// <summary>How far the unit notices enemies in attack mode.</summary>
    public required float RangeAttackMode { get; init; }

    /// <summary>Seconds between strikes.</summary>
    public required float SpeedAttack { get; init; }

    /// <summary>Seconds from a strike to its end: a melee strike's animation and sound stop, a ranged one's projectile leaves.</summary>
    public float StrikeDelay { get; init; } = MeleeStrikeDelay;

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

    /// <summary>The stockpile strength the unit's attack is copied from.</summary>
    public required UnitStat AttackStat { get; init; }

    /// <summary>The stockpile strength the unit's armour is copied from, for kinds that copy it; they show an armour line.</summary>
    public UnitStat? ArmorStat { get; init; }

    /// <summary>The sound of its strikes.</summary>
    public required string WeaponSound { get; init; }

    /// <summary>The animation parameter its strike switches (one of <see cref="Vocabulary.AnimParams.Strikes"/>).</summary>
    public required string Strike { get; init; }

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
            Kind = UnitKind.villager, Title = "Villager", Food = 30, AttackMode = false, HitPoints = 40f,
            Range = 1.6f, RangeAttackMode = 6f, SpeedAttack = 1.2f, Speed = 3.5f, Radius = 0.45f,
            AttackStat = UnitStats.Villager, WeaponSound = Sounds.Sword, Strike = AnimParams.Sword,
            Key = Key.N, Purpose = "Gathers food, wood and gold, and builds", PictureColor = new(0.55f, 0.48f, 0.25f),
            RecruitedAt = [new(BuildingKind.cityCenter)],
            Kit = new("villager", Headgear: Headgear.StrawHat, LeftHand: HeldItem.Hammer, Tools: true),
        },
        new()
        {
            Kind = UnitKind.swordman, Title = "Swordman", Food = 40, Gold = 10, Armor = 1, HitPoints = 80f,
            Range = 1.7f, RangeAttackMode = 9f, SpeedAttack = 1.0f, Speed = 3.5f, Radius = 0.5f,
            AttackStat = UnitStats.Sword, WeaponSound = Sounds.Sword, Strike = AnimParams.Sword,
            Key = Key.S, Purpose = "Fights up close", PictureColor = new(0.45f, 0.5f, 0.58f),
            Hides = [UnitKind.spearman, UnitKind.axeman, UnitKind.knight, UnitKind.viking],
            RecruitedAt = [new(BuildingKind.barrack)],
            Kit = new("swordman", Headgear: Headgear.Helmet, LeftHand: HeldItem.RoundShield, RightHand: HeldItem.Sword, Armoured: true, Gloved: true),
        },
        new()
        {
            Kind = UnitKind.archer, Title = "Archer", Wood = 15, Gold = 20, HitPoints = 50f, Projectile = ProjectileKind.arrow,
            Range = 8f, RangeAttackMode = 11f, SpeedAttack = 1.6f, Speed = 3.5f, Radius = 0.45f,
            AttackStat = UnitStats.Bow, WeaponSound = Sounds.Bow, Strike = AnimParams.Bow,
            Key = Key.C, Purpose = "Shoots from a distance", PictureColor = new(0.3f, 0.5f, 0.3f),
            StrikeDelay = 1.0f, Hides = [UnitKind.crossbowman],
            RecruitedAt = [new(BuildingKind.barrack), new(BuildingKind.archery)],
            Kit = new("archer", Headgear: Headgear.Hood, LeftHand: HeldItem.Bow, Quiver: true),
        },
        new()
        {
            // the longest reach, beyond a tower's, so it can bring buildings down from where they cannot answer
            Kind = UnitKind.catapult, Title = "Catapult", Wood = 60, Gold = 25, Armor = 2, HitPoints = 120f, Projectile = ProjectileKind.stone, BarHeight = 2.8f,
            Range = 16f, RangeAttackMode = 18f, SpeedAttack = 3.5f, Speed = 2.2f, Radius = 0.9f,
            AttackStat = UnitStats.Catapult, WeaponSound = Sounds.Sword, Strike = AnimParams.ShotCatapult,
            Key = Key.M, Purpose = "Throws stones from far off, slowly", PictureColor = new(0.5f, 0.36f, 0.22f),
            StrikeDelay = 0.35f,
            RecruitedAt = [new(BuildingKind.workshop, 3)],
            Kit = new("catapult", UnitFrame.Machine),
        },
        new()
        {
            Kind = UnitKind.spearman, Title = "Spearman", Food = 30, Wood = 20, Armor = 1, HitPoints = 80f,
            Range = 2.2f, RangeAttackMode = 9f, SpeedAttack = 1.2f, Speed = 3.5f, Radius = 0.5f,
            AttackStat = UnitStats.Spearman, WeaponSound = Sounds.Sword, Strike = AnimParams.Spear,
            Key = Key.P, Purpose = "Fights up close, with a longer reach", PictureColor = new(0.5f, 0.42f, 0.6f),
            Hides = [UnitKind.swordman, UnitKind.axeman, UnitKind.knight, UnitKind.viking],
            RecruitedAt = [new(BuildingKind.workshop)],
            Kit = new("spearman", Headgear: Headgear.KettleHat, LeftHand: HeldItem.TallShield, RightHand: HeldItem.Spear, Armoured: true, Gloved: true),
        },
        new()
        {
            Kind = UnitKind.axeman, Title = "Axeman", Food = 35, Gold = 10, Armor = 1, HitPoints = 90f,
            Range = 1.7f, RangeAttackMode = 9f, SpeedAttack = 1.1f, Speed = 3.6f, Radius = 0.5f,
            AttackStat = UnitStats.Axeman, WeaponSound = Sounds.Sword, Strike = AnimParams.Sword,
            Key = Key.I, Purpose = "Fights up close", PictureColor = new(0.62f, 0.32f, 0.25f),
            Hides = [UnitKind.swordman, UnitKind.spearman, UnitKind.knight, UnitKind.viking],
            RecruitedAt = [new(BuildingKind.workshop)],
            Kit = new("axeman", Headgear: Headgear.LeatherCap, RightHand: HeldItem.GreatAxe, Gloved: true, Scale: 1.05f),
        },
        new()
        {
            Kind = UnitKind.crossbowman, Title = "Crossbowman", Wood = 20, Gold = 20, HitPoints = 60f, Projectile = ProjectileKind.bolt,
            Range = 9f, RangeAttackMode = 12f, SpeedAttack = 2.0f, Speed = 3.3f, Radius = 0.45f,
            AttackStat = UnitStats.Crossbow, WeaponSound = Sounds.Bow, Strike = AnimParams.Crossbow,
            Key = Key.Y, Purpose = "Shoots from a distance", PictureColor = new(0.25f, 0.45f, 0.45f),
            StrikeDelay = 0.9f, Hides = [UnitKind.archer],
            RecruitedAt = [new(BuildingKind.archery, 2)],
            Kit = new("crossbowman", Headgear: Headgear.KettleHat, RightHand: HeldItem.Crossbow, Gloved: true, Quiver: true),
        },
        new()
        {
            Kind = UnitKind.knight, Title = "Knight", Food = 50, Gold = 20, HitPoints = 140f, BarHeight = 3.3f,
            Range = 1.9f, RangeAttackMode = 11f, SpeedAttack = 1.0f, Speed = 5.5f, Radius = 0.7f,
            AttackStat = UnitStats.Sword, ArmorStat = UnitStats.KnightArmor, WeaponSound = Sounds.Sword, Strike = AnimParams.Sword,
           
            Key = Key.K, Purpose = "A fast rider in armour", PictureColor = new(0.6f, 0.55f, 0.3f),
            Hides = [UnitKind.swordman, UnitKind.spearman, UnitKind.axeman, UnitKind.viking],
            RecruitedAt = [new(BuildingKind.workshop, 2)],
            Kit = new("knight", UnitFrame.Mounted, Headgear.GreatHelm, HeldItem.KiteShield, HeldItem.Lance, Armoured: true, Gloved: true),
        },
        new()
        {
            Kind = UnitKind.viking, Title = "Viking", Food = 70, Gold = 35, HitPoints = 110f,
            Range = 1.8f, RangeAttackMode = 9f, SpeedAttack = 0.9f, Speed = 4.0f, Radius = 0.55f,
            AttackStat = UnitStats.Viking, ArmorStat = UnitStats.VikingArmor, WeaponSound = Sounds.Sword, Strike = AnimParams.Sword,
           
            Key = Key.J, Purpose = "Fights up close, in armour", PictureColor = new(0.35f, 0.35f, 0.55f),
            Hides = [UnitKind.swordman, UnitKind.spearman, UnitKind.axeman, UnitKind.knight],
            RecruitedAt = [new(BuildingKind.workshop, 3)],
            Kit = new("viking", Headgear: Headgear.HornedHelmet, LeftHand: HeldItem.RimmedRoundShield, RightHand: HeldItem.HandAxe, Scale: 1.06f),
        },
    };

    static readonly Dictionary<UnitKind, UnitRow> byKind = Checked(Rows);

    /// <summary>
    /// The rows by kind, once the table holds together: one row for every kind and no more, and every building it
    /// names as recruiting is one that trains units, at a level it has (1 for a queue, 1 to 3 for an order counter).
    /// Fails at load otherwise.
    /// </summary>
    public static Dictionary<UnitKind, UnitRow> Checked(IReadOnlyList<UnitRow> rows)
    {
        var by = new Dictionary<UnitKind, UnitRow>();
        foreach (var r in rows)
        {
            if (!Enum.IsDefined(r.Kind)) throw new InvalidOperationException($"a unit row names no kind ({(int)r.Kind})");
            if (!by.TryAdd(r.Kind, r)) throw new InvalidOperationException($"two unit rows of the kind {r.Kind}");
            foreach (var place in r.RecruitedAt)
                if (BuildingTable.Of(place.Building).Trains is var t && (t == Training.None || place.Level < 1 || place.Level > (t == Training.Queues ? 1 : 3)))
                    throw new InvalidOperationException($"{r.Title} is recruited at {place.Building} level {place.Level}, which trains no units there");
        }
        foreach (var kind in Enum.GetValues<UnitKind>())
            if (!by.ContainsKey(kind)) throw new InvalidOperationException($"the unit kind {kind} has no row");
        return by;
    }

    /// <summary>The row of a kind.</summary>
    public static UnitRow Of(UnitKind kind) => byKind[kind];

    /// <summary>The row of the unit controller's kind, or null for a building.</summary>
    public static UnitRow? Of(PlayerController pc) => pc.Kind is UnitKind k ? Of(k) : null;

    /// <summary>The rows of the kinds a building of this kind recruits, in the order its panel lists them: by level, then by row.</summary>
    public static UnitRow[] RecruitedIn(BuildingKind building) =>
        Rows.Where(r => r.RecruitedIn(building)).OrderBy(r => r.LevelIn(building)).ToArray();

    /// <summary>Every stockpile strength some kind reads, once each: what a match sets up in the stockpile.</summary>
    public static readonly IReadOnlyList<UnitStat> Stats =
        Rows.SelectMany(r => r.ArmorStat is { } armor ? new[] { r.AttackStat, armor } : new[] { r.AttackStat }).Distinct().ToArray();

    /// <summary>Sets every strength of the stockpile to what it is when the match begins.</summary>
    public static void StartStats(resources res)
    {
        foreach (var stat in Stats) stat.Field(res) = stat.Start;
    }
}
