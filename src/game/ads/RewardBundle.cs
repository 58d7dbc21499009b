namespace PocketSiege.Game;

/// <summary>What the rewarded video grants, and the words the offer and the reward panel show it in.</summary>
public static class RewardBundle
{
    public const float Food = 200, Wood = 150, Gold = 100;

    /// <summary>"200 food, 150 wood and 100 gold".</summary>
    public static string Line => Show.Float(Food) + " food, " + Show.Float(Wood) + " wood and " + Show.Float(Gold) + " gold";
}
