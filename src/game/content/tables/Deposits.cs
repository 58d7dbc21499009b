using System.Numerics;

namespace PocketSiege.Game.Content;

/// <summary>The resource a deposit gives.</summary>
public enum Resource { food, wood, gold }

/// <summary>One deposit kind: what it gives, how much, and how it stands on the map.</summary>
public sealed record DepositRow
{
    public required Resource Resource { get; init; }

    /// <summary>Shown on its panel.</summary>
    public required string Title { get; init; }

    /// <summary>Starting amount of one deposit near a start place, and of one in the rich middle of the map.</summary>
    public required int Quantity { get; init; }
    public required int RichQuantity { get; init; }

    /// <summary>Its body for taps: a box of this size (x, height, z), standing on the ground, as it is drawn.</summary>
    public required Vector3 Body { get; init; }

    /// <summary>
    /// The ground (x, z) its body covers for reach and placement, when wider than what taps meet: the ground carved
    /// round it for walkers and a little more, so a villager led to the edge of that ground, or nudged off it by
    /// another, still reaches it.
    /// </summary>
    public Vector2? Reach { get; init; }

    /// <summary>The ground walkers go round, or none for a field they walk over.</summary>
    public Vector2? Obstacle { get; init; }

    /// <summary>How high its panel floats and how wide its marker ring is.</summary>
    public required float PanelHeight { get; init; }
    public required float MarkerRadius { get; init; }

    public string Tag => Resource.ToString();
}

/// <summary>
/// The deposits: one row per kind, their templates, and where they lie on the map. Every start place and the
/// opponent's base have a grove, a gold mine and a food field a short walk away; the middle of the map, where both
/// sides meet, has larger forests and richer mines and fields. A match runs for tens of minutes before the nearest
/// deposits run dry: a player's villager takes a unit every 1.2 s, an opponent's every second, and a base's own
/// deposits hold about 2500 units.
/// </summary>
public static partial class Deposits
{
    public static readonly IReadOnlyList<DepositRow> Rows = new DepositRow[]
    {
        // a tree holds 200 (260 in the middle): four villagers take a minute over it, a house is a fifth of one, and a
        // settlement's wood takes walking from tree to tree (at 40, four villagers felled one in twelve seconds)
        new()
        {
            Resource = Resource.wood, Title = "Tree", Quantity = 200, RichQuantity = 260, Body = new(2.2f, 3.2f, 2.2f),
            Reach = new(2.6f, 2.6f), Obstacle = new(0.9f, 0.9f), PanelHeight = 4.2f, MarkerRadius = 1.1f,
        },
        new()
        {
            Resource = Resource.gold, Title = "Gold mine", Quantity = 400, RichQuantity = 900, Body = new(3.4f, 1.8f, 3.0f),
            Reach = new(4.6f, 4.2f), Obstacle = new(2.8f, 2.4f), PanelHeight = 3.2f, MarkerRadius = 2.2f,
        },
        new()
        {
            Resource = Resource.food, Title = "Food field", Quantity = 300, RichQuantity = 700, Body = new(3.4f, 0.5f, 3.4f),
            PanelHeight = 2.4f, MarkerRadius = 2.3f,
        },
    };

    public static DepositRow Of(Resource r) => Rows[r switch { Resource.wood => 0, Resource.gold => 1, _ => 2 }];
}
