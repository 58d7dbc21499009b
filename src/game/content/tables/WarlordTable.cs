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

    /// <summary>
    /// Once <see cref="VillagersFirst"/> villagers work, soldiers come before more villagers until <see cref="EarlySoldiers"/>
    /// stand; a soldier it cannot pay for yet gives way to a villager while the workforce is short.
    /// </summary>
    public required int VillagersFirst { get; init; }
    public required int EarlySoldiers { get; init; }

    /// <summary>Houses it puts up at most (the opponent's own limit is higher): with them its villagers and army set its population.</summary>
    public required int MostHouses { get; init; }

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

    /// <summary>A wave marches on the player's city centre together and each soldier turns to fight the first player object this near it.</summary>
    public required float EngageRadius { get; init; }

    /// <summary>
    /// Marching soldiers walk past the player's soldiers until they are this near the player's city centre; its
    /// villagers and buildings they fight wherever they meet them.
    /// </summary>
    public required float ArriveRadius { get; init; }

    /// <summary>A player object this near its centre is an attack on its base.</summary>
    public required float DefenceRadius { get; init; }

    /// <summary>Soldiers this near its centre when the base is attacked go to meet the attackers.</summary>
    public required float RecallRadius { get; init; }

    /// <summary>A wave worn down below this share of the soldiers it left with goes back to the muster to join the next.</summary>
    public required float RegroupBelow { get; init; }

    /// <summary>The most soldiers it holds back to meet an attack on its base; the rest gather as before.</summary>
    public required int MostDefenders { get; init; }

    /// <summary>While its base is attacked, soldiers gathered beyond its defence leave for the player's base once this many stand.</summary>
    public required int RaidSize { get; init; }

    /// <summary>Seconds between its looks for attackers at its base.</summary>
    public required float WatchEvery { get; init; }
}

public static class WarlordTable
{
    public static readonly WarlordRow Row = new()
    {
        // with room coming back and waves, the scripted player won none of 20 at hard's surcharge of 10, 2 at 30, 13 at
        // 35 and 10 at 34; from a richer start (400 food, 200 wood, 200 gold) it won none
        Surcharge = 34,
        // from 150 food, 120 wood and 40 gold the scripted player's first push (minute 3) broke its economy before any
        // wave was out, and most of its wins saw no wave at all; this start survives it
        Food = 300, Wood = 200, Gold = 100,
        // up to 24 villagers gave a strong economy but a thin army: a passive player's centre lasted 14 minutes; with
        // 18 it falls before minute 12
        Villagers = 15, MostVillagers = 18, SpendAbove = 300,
        VillagersFirst = 8, EarlySoldiers = 4,
        MostHouses = 8, HouseAhead = 2,
        TowerAfterHouses = 2,
        ReserveWood = 100,
        MusterDistance = 20f, MusterSpacing = 1.6f,
        // the first wave out at minute 3 with 3 soldiers, one every 2 minutes after; with regrouping each is an attack
        // of its own (every 150 s from minute 4, the median was 2 waves; growing by 3 a wave, also 2)
        FirstWaveAt = 180f, WaveInterval = 120f,
        FirstWave = 3, WaveGrowth = 2, LargestWave = 16,
        PatienceIntervals = 1f,
        EngageRadius = 12f, ArriveRadius = 40f, DefenceRadius = 30f, RecallRadius = 45f,
        // a wave coming back below 40% of its size won the scripted player 5 of 20 at 2 waves; at 70%, 6 of 20 with
        // 3 undecided; 60% gives 9 of 20 and 3 waves
        MostDefenders = 6, RaidSize = 4, RegroupBelow = 0.6f,
        WatchEvery = 0.5f,
    };
}
