namespace PocketSiege.Game.Content;

/// <summary>
/// The warlord: the opponent of the fifth difficulty. It recruits and builds with the opponent's own purchases and
/// prices; these are the numbers of its own decisions (waves, defence, rebuilding and spending). The figures are
/// set by the sweep benchmark (bench -- sweep --difficulty warlord); each says why it is what it is.
/// </summary>
public sealed record WarlordRow
{
    /// <summary>What it adds to the price of every recruit, as the other difficulties do.</summary>
    public required int Surcharge { get; init; }

    /// <summary>Its stock when the match starts.</summary>
    public required int Food { get; init; }
    public required int Wood { get; init; }
    public required int Gold { get; init; }

    /// <summary>The villagers it keeps at work; losses are replaced before any soldier is bought.</summary>
    public required int Villagers { get; init; }

    /// <summary>Villagers it may add beyond <see cref="Villagers"/> when food or wood piles up past <see cref="SpendAbove"/> and no soldier could be bought.</summary>
    public required int MostVillagers { get; init; }
    public required int SpendAbove { get; init; }

    /// <summary>Soldiers it keeps recruiting alongside its villagers until these stand: below it, every other buy is a soldier.</summary>
    public required int EarlySoldiers { get; init; }

    /// <summary>Room it keeps ahead: a house goes up when the free places fall to this many.</summary>
    public required int HouseAhead { get; init; }

    /// <summary>Houses that must stand before its tower goes up (and goes up again after a loss).</summary>
    public required int TowerAfterHouses { get; init; }

    /// <summary>Wood it keeps back for rebuilding; what is gathered beyond it buys houses ahead of need.</summary>
    public required int ReserveWood { get; init; }

    /// <summary>Where soldiers gather, metres from its centre towards the middle of the map.</summary>
    public required float MusterDistance { get; init; }

    /// <summary>How far apart the gathered soldiers stand, so they do not crowd one point.</summary>
    public required float MusterSpacing { get; init; }

    /// <summary>Seconds from the start of the match to the first wave, and between one wave and the next.</summary>
    public required float FirstWaveAt { get; init; }
    public required float WaveInterval { get; init; }

    /// <summary>Soldiers in the first wave, and how many more each wave after it takes, up to the largest wave.</summary>
    public required int FirstWave { get; init; }
    public required int WaveGrowth { get; init; }
    public required int LargestWave { get; init; }

    /// <summary>
    /// A wave that has waited this many intervals past its time without filling leaves with what has gathered, so
    /// losses at the muster do not hold the attack back for good.
    /// </summary>
    public required float PatienceIntervals { get; init; }

    /// <summary>A player object this near its centre is an attack on its base.</summary>
    public required float DefenceRadius { get; init; }

    /// <summary>Soldiers this near its centre when the base is attacked go to meet the attackers.</summary>
    public required float RecallRadius { get; init; }

    /// <summary>Seconds between its looks for attackers at its base.</summary>
    public required float WatchEvery { get; init; }
}

public static class WarlordTable
{
    public static readonly WarlordRow Row = new()
    {
        // hard's surcharge and a richer start: what makes it harder than hard is that it keeps playing
        Surcharge = OpponentTable.Surcharge.Hard,
        Food = 150, Wood = 120, Gold = 40,
        Villagers = 15, MostVillagers = 24, SpendAbove = 300,
        EarlySoldiers = 4,
        HouseAhead = 2,
        TowerAfterHouses = 2,
        ReserveWood = 100,
        MusterDistance = 20f, MusterSpacing = 1.6f,
        FirstWaveAt = 240f, WaveInterval = 110f,
        FirstWave = 5, WaveGrowth = 2, LargestWave = 16,
        PatienceIntervals = 1f,
        DefenceRadius = 30f, RecallRadius = 45f,
        WatchEvery = 0.5f,
    };
}
