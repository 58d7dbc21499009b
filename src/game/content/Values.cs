using System.Numerics;

namespace PocketSiege.Game.Content;

/// <summary>The nine unit kinds, in the order the game tests them.</summary>
public enum UnitKind { villager, swordman, archer, catapult, spearman, axeman, crossbowman, knight, viking }

/// <summary>The building kinds a player can place, plus the city centre.</summary>
public enum BuildingKind { cityCenter, house, barrack, archery, tower, blacksmith, farm, workshop, wall }

/// <summary>What a designer tunes on a unit template.</summary>
/// <param name="Title">Shown on the unit's panel.</param>
/// <param name="Range">Reach for striking and gathering.</param>
/// <param name="RangeAttackMode">How far the unit notices enemies in attack mode.</param>
/// <param name="SpeedAttack">Seconds between strikes.</param>
/// <param name="StartTim">The strike countdown when the unit appears.</param>
/// <param name="AttackMode">Starts in attack mode rather than defence.</param>
/// <param name="Armor">Armour of kinds that do not copy it from the stockpile.</param>
/// <param name="Speed">Walking speed, world units per second.</param>
/// <param name="Radius">Body radius for walking and taps.</param>
public sealed record UnitValues(string Title, float Range, float RangeAttackMode, float SpeedAttack, float StartTim,
    bool AttackMode, int Armor, float Speed, float Radius);

/// <summary>The tuning tables of the match scene.</summary>
public static class Values
{
    public static readonly IReadOnlyDictionary<UnitKind, UnitValues> Units = new Dictionary<UnitKind, UnitValues>
    {
        [UnitKind.villager] = new("Villager", 1.6f, 6f, 1.2f, 0f, false, 0, 3.5f, 0.45f),
        [UnitKind.swordman] = new("Swordman", 1.7f, 9f, 1.0f, 0f, true, 1, 3.5f, 0.5f),
        [UnitKind.archer] = new("Archer", 8f, 11f, 1.6f, 0f, true, 0, 3.5f, 0.45f),
        [UnitKind.catapult] = new("Catapult", 12f, 14f, 4f, 0f, true, 2, 2.2f, 0.9f),
        [UnitKind.spearman] = new("Spearman", 2.2f, 9f, 1.2f, 0f, true, 1, 3.5f, 0.5f),
        [UnitKind.axeman] = new("Axeman", 1.7f, 9f, 1.1f, 0f, true, 1, 3.6f, 0.5f),
        [UnitKind.crossbowman] = new("Crossbowman", 9f, 12f, 2.0f, 0f, true, 0, 3.3f, 0.45f),
        [UnitKind.knight] = new("Knight", 1.9f, 11f, 1.0f, 0f, true, 0, 5.5f, 0.7f),
        [UnitKind.viking] = new("Viking", 1.8f, 9f, 0.9f, 0f, true, 0, 4.0f, 0.55f),
    };

    /// <summary>The player's stockpile and army when the match begins.</summary>
    public static class Stockpile
    {
        public const float Food = 200, Wood = 200, Gold = 100;
        public const int Units = 0, UnitsLimit = 5;
        public const int AttackVillager = 3, AttackSword = 6, AttackBow = 5, AttackCatapult = 20, AttackSpearman = 6,
            AttackAxeman = 7, AttackCrossbowman = 7, AttackViking = 9, ArmorKnight = 3, ArmorViking = 2;
        public const byte LvSword = 0, LvBow = 0, LvSpear = 0, LvAxe = 0;
    }

    /// <summary>Villagers the player starts with, beside the city centre.</summary>
    public const int StartingVillagers = 3;

    /// <summary>The map: ground and walkable area, within the camera's bounds.</summary>
    public static class Map
    {
        public const float Half = 80f;
        public const float NavCell = 1f;
        public const float NavClearance = 0.7f;
    }

    public static class View
    {
        public const float ZoomMin = 5f, ZoomMax = 20f, StartSize = 12f;
        public static readonly Vector3 StartRotation = new(30f, -45f, 0f);
    }

    /// <summary>The opponent's city centre and the player's eight candidate places (position, heading in degrees).</summary>
    public static readonly (Vector3 Position, float Heading) EnemyCenter = (new(55f, 0f, 55f), 225f);

    public static readonly (Vector3 Position, float Heading)[] StartPlaces =
    {
        (new(-55f, 0f, -55f), 45f),
        (new(-55f, 0f, 0f), 90f),
        (new(0f, 0f, -55f), 0f),
        (new(-55f, 0f, 45f), 120f),
        (new(45f, 0f, -55f), -30f),
        (new(-20f, 0f, -25f), 45f),
        (new(-45f, 0f, 20f), 90f),
        (new(20f, 0f, -45f), 10f),
    };
}
