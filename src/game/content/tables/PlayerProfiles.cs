namespace PocketSiege.Game.Content;

/// <summary>How the scripted player plays: how often it acts, how soon it sees an attack, how it builds and sends soldiers.</summary>
public sealed record PlayerProfile
{
    public required string Name { get; init; }

    /// <summary>Game seconds between two looks at the match when nothing is in hand: each look starts at most one errand.</summary>
    public required float ThinkEvery { get; init; }

    /// <summary>Game seconds an enemy stands by its city centre before it turns its soldiers on it.</summary>
    public required float NoticeAfter { get; init; }

    /// <summary>How near to its city centre an enemy has to come for the soldiers to turn on it.</summary>
    public required float DefenceRadius { get; init; }

    /// <summary>Soldiers that wait by the base before they march on the opponent together; 1 sends each as it comes.</summary>
    public required int WaveSize { get; init; }

    /// <summary>Villagers it keeps at work before it stops recruiting them.</summary>
    public required int WantVillagers { get; init; }

    /// <summary>Free room at which it builds the next house: 0 waits until the population is full.</summary>
    public required int HouseMargin { get; init; }

    /// <summary>Whether it holds wood back for the sword level once the gold for it is there.</summary>
    public required bool SavesForUpgrades { get; init; }
}

/// <summary>The scripted player's profiles: the full one, which the balance targets were first set against, and a novice.</summary>
public static class PlayerProfiles
{
    public static readonly PlayerProfile Full = new()
    {
        Name = "scripted",
        ThinkEvery = 0.25f, NoticeAfter = 0f, DefenceRadius = 22f, WaveSize = 8, WantVillagers = 16, HouseMargin = 2,
        SavesForUpgrades = true,
    };

    /// <summary>
    /// A first-time player: one action about every one and a half game seconds, an attack seen some seconds after it
    /// has begun, buildings in a plain order with a house only once the population is full and nothing saved up, and
    /// every soldier sent on as soon as it is trained.
    /// </summary>
    public static readonly PlayerProfile Novice = new()
    {
        Name = "novice",
        ThinkEvery = 1.5f, NoticeAfter = 8f, DefenceRadius = 22f, WaveSize = 1, WantVillagers = 12, HouseMargin = 0,
        SavesForUpgrades = false,
    };

    public static readonly IReadOnlyList<PlayerProfile> All = new[] { Full, Novice };

    public static PlayerProfile? Named(string name) => All.FirstOrDefault(p => p.Name == name);
}
