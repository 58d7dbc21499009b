using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The game's house ads: what the local advertising service shows in an interstitial.</summary>
public static class HouseAds
{
    public const string Heading = "POCKET SIEGE TIP";

    /// <summary>Tips about the game, shown in turn.</summary>
    public static readonly IReadOnlyList<string> Tips = new[]
    {
        "Every house raises your population limit by 5.",
        "Tap one of your units, then an enemy, to send it to attack.",
        "In attack mode your soldiers go for enemies near them on their own.",
        "Villagers gather food, wood and gold. Keep them busy!",
        "The blacksmith raises the attack of all your swordsmen and archers.",
        "Short of time? The speed button runs the game at 2x or 3x.",
        "Bring down the enemy's city centre to win the match.",
        "Press Esc to pause the match at any time.",
    };

    /// <summary>Settings for a local advertising service that shows the game's house ads.</summary>
    public static LocalAdSettings Settings() => new() { HouseAdHeading = Heading, Tips = Tips };
}
