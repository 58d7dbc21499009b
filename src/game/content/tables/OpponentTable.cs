using System.Numerics;

namespace PocketSiege.Game.Content;

/// <summary>The opponent's unit kinds: its three villagers (one per resource), its swordman and its archer.</summary>
public enum OpponentKind { villagerF, villagerW, villagerG, swordman, archer }

/// <summary>
/// What an opponent object counts as in its city centre's counters: one of its unit kinds or one of its buildings
/// (neither for whatever no counter follows). Its template sets it from its row, through <see cref="hpAll.CountAs(OpponentKind)"/>.
/// </summary>
public readonly record struct OpponentCount(OpponentKind? Unit, BuildingKind? Building);

/// <summary>One opponent unit kind: what a designer tunes on its template.</summary>
public sealed record OpponentRow
{
    public required OpponentKind Kind { get; init; }

    /// <summary>The template's name, so its instances read as the opponent's ("swordmanE(Clone)").</summary>
    public required string Name { get; init; }

    /// <summary>The player kind whose model it wears, in the opponent's colours.</summary>
    public required UnitKind Look { get; init; }

    public required float HitPoints { get; init; }

    /// <summary>Reach: of a strike, a shot or a take; a soldier's is that of the player's kind it looks like.</summary>
    public float Range
    {
        get => range ?? UnitTable.Of(Look).Range;
        init => range = value;
    }

    float? range;

    /// <summary>
    /// Seconds from a swordman's strike to the end of its animation and sound, or from an archer's decision to shoot to
    /// its arrow leaving the bow: the delay of the player's kind it looks like, unless its row sets its own.
    /// </summary>
    public float StrikeDelay
    {
        get => strikeDelay ?? UnitTable.Of(Look).StrikeDelay;
        init => strikeDelay = value;
    }

    float? strikeDelay;

    /// <summary>Seconds between strikes, shots or takes.</summary>
    public required float SpeedAttack { get; init; }

    /// <summary>The countdown when it appears: 0 strikes at once on arrival.</summary>
    public float StartTim { get; init; }

    /// <summary>A swordman's strength before the target's armour.</summary>
    public float Attack { get; init; }

    /// <summary>The resource a villager gathers.</summary>
    public Resource? Gathers { get; init; }

    /// <summary>The resource the difficulty's surcharge on each recruit is paid in.</summary>
    public required Resource SurchargeIn { get; init; }

    /// <summary>Its price before the surcharge: the price of the player's kind it looks like.</summary>
    public UnitRow Price => UnitTable.Of(Look);

    public required float Speed { get; init; }
    public float Radius { get; init; } = 0.45f;
}

/// <summary>
/// The opponent: its unit kinds, one row each, and its base as the editor would have set it up.
/// The difficulty only adds to the price of every recruit, so these numbers are the same at every level and the
/// pace comes from gathering against the surcharge: see <see cref="OpponentTable.Base"/>. The numbers are set by the
/// sweep benchmark (bench -- sweep), the scripted player against each difficulty; each says why it is what it is.
/// </summary>
public static class OpponentTable
{
    public static readonly IReadOnlyList<OpponentRow> Rows = new OpponentRow[]
    {
        // villagers take a load a second: the surcharge is paid in what they gather, so this sets how much the
        // difficulty tells (at 1.1 the scripted player won nine in ten on hard)
        new()
        {
            Kind = OpponentKind.villagerF, Name = Vocabulary.OpponentObjects.VillagerF, Look = UnitKind.villager, Gathers = Resource.food,
            SurchargeIn = Resource.food, HitPoints = 25f, Range = 1.8f, SpeedAttack = 1.0f, StartTim = 1.0f, Speed = 3.4f,
        },
        new()
        {
            Kind = OpponentKind.villagerW, Name = Vocabulary.OpponentObjects.VillagerW, Look = UnitKind.villager, Gathers = Resource.wood,
            SurchargeIn = Resource.food, HitPoints = 25f, Range = 1.6f, SpeedAttack = 1.0f, StartTim = 1.0f, Speed = 3.4f,
        },
        new()
        {
            Kind = OpponentKind.villagerG, Name = Vocabulary.OpponentObjects.VillagerG, Look = UnitKind.villager, Gathers = Resource.gold,
            SurchargeIn = Resource.food, HitPoints = 25f, Range = 2.2f, SpeedAttack = 1.0f, StartTim = 1.0f, Speed = 3.4f,
        },
        // soldiers that outfight the player's one to one (100 hit points and 8 attack against 80 and 6), so hard's
        // numbers tell: at 60 and 6, with archers of 40, the scripted player won 17 of 20 on hard, at 90 and 7 twelve
        new()
        {
            Kind = OpponentKind.swordman, Name = Vocabulary.OpponentObjects.Swordman, Look = UnitKind.swordman, SurchargeIn = Resource.gold,
            HitPoints = 100f, SpeedAttack = 1.2f, Attack = 8f, Speed = 3.3f, Radius = 0.5f,
            StrikeDelay = 0.5f, // its swing ends sooner than the player's swordman's
        },
        new()
        {
            Kind = OpponentKind.archer, Name = Vocabulary.OpponentObjects.Archer, Look = UnitKind.archer, SurchargeIn = Resource.gold,
            HitPoints = 55f, SpeedAttack = 2f, Speed = 3.3f,
        },
    };

    static readonly Dictionary<OpponentKind, OpponentRow> byKind = Rows.ToDictionary(r => r.Kind);

    public static OpponentRow Of(OpponentKind kind) => byKind[kind];

    /// <summary>What each difficulty adds to the price of every recruit.</summary>
    public static class Surcharge
    {
        public const int Sandbox = 120, Easy = 70, Medium = 35, Hard = 10;
    }

    /// <summary>What the opponent's city centre starts the match with.</summary>
    public static class Base
    {
        // a poor start: no gold for a first soldier and too little wood for house and barrack, so from the first minute
        // its army waits on gathering, and the surcharge of the difficulty shows at once
        public const int Food = 100, Wood = 50, Gold = 0;

        /// <summary>The stock easy, medium and hard start with in place of the one above (food, wood, gold).</summary>
        // against the novice profile (bench -- sweep --player novice) the poor start let it win easy, medium and
        // sandbox alike, 20 of 20 by minute 11; from these it wins easy 20 of 20 at a median of 13.6 minutes and medium
        // 11 of 20 (at 350, 160, 100 the full scripted player lost one medium match)
        public static readonly (int Food, int Wood, int Gold) EasyStock = (400, 200, 120), MediumStock = (300, 140, 80);

        // once the scripted player's defence turned its view to reach intruders behind its own buildings it won 14 of
        // 20 on hard from the poor start (and 4 more went the full 40 minutes); from this one it wins 8
        public static readonly (int Food, int Wood, int Gold) HardStock = (150, 80, 20);

        /// <summary>Units at the start, and room for them: eight villagers, then the first house.</summary>
        // eight villagers before the first house (and so the barrack), each at the difficulty's price: its first
        // soldiers reach the player at about minute 2 on hard, 4 on medium, 6 on easy and 10 on sandbox (with five,
        // before minute 3 on easy, medium and hard alike)
        public const int UnitsQuantity = 0, UnitsLimit = 8;

        /// <summary>The surcharge of a match without a settings object: a sandbox.</summary>
        public const int DifficultyNumer = Surcharge.Sandbox;

        /// <summary>Where recruits step out: in front of the centre, on its side towards the map.</summary>
        public static readonly Vector3 DoorLocal = new(0f, 0f, 4.8f);
    }

    /// <summary>
    /// The ten build places, in the order buildings take them (a house first, then the barrack, then houses, the
    /// tower sixth, once four houses stand). World positions round the centre at (55, 55); each is clear of the
    /// others, of the centre and its door, and of the grove, mine and field by the base (on its right and behind it), with
    /// room to walk between.
    /// </summary>
    public static readonly (Vector3 Position, float Heading)[] BuildPlaces =
    {
        (new(46f, 0f, 58f), 225f),    // a house, on the centre's left
        (new(46f, 0f, 48f), 225f),    // the barrack, by the door, facing the map
        (new(38f, 0f, 58f), 225f),
        (new(48f, 0f, 75f), 225f),
        (new(56f, 0f, 75f), 225f),
        (new(38f, 0f, 42f), 225f),    // the tower, out in front on the left flank
        (new(64f, 0f, 75f), 225f),
        (new(38f, 0f, 66f), 225f),
        (new(72f, 0f, 75f), 225f),
        (new(30f, 0f, 54f), 225f),
    };

    /// <summary>Food fields of the opponent's own beyond the one every base has: it builds no farms, and these last a long match.</summary>
    public static readonly (Vector3 Position, int Quantity)[] FoodFields =
    {
        (new(56f, 0f, 66f), 1500),
        (new(64f, 0f, 60f), 1500),
    };
}
