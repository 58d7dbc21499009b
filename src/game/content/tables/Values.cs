using System.Numerics;

namespace PocketSiege.Game.Content;

/// <summary>The tuning values of the match scene beyond the kinds' tables (<see cref="UnitTable"/>, <see cref="BuildingTable"/>).</summary>
public static class Values
{
    /// <summary>The player's stockpile and army when the match begins.</summary>
    public static class Stockpile
    {
        public const float Food = 200, Wood = 200, Gold = 100;
        public const int Units = 0, UnitsLimit = 5;
        // the blacksmith's prices start at level 1
        public const byte LvSword = 1, LvBow = 1, LvSpear = 0, LvAxe = 0;
    }

    /// <summary>Villagers the player starts with, beside the city centre.</summary>
    public const int StartingVillagers = 3;

    /// <summary>The map: ground and walkable area, within the camera's bounds.</summary>
    public static class Map
    {
        public const float Half = CameraMove.Bound;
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
        // facing up the map: at -30 the scripted player's new villagers from here stood idle at the rally point and
        // its matches dragged on for 20 to 40 minutes
        (new(45f, 0f, -55f), 0f),
        (new(-20f, 0f, -25f), 45f),
        (new(-45f, 0f, 20f), 90f),
        (new(20f, 0f, -45f), 10f),
    };
}
