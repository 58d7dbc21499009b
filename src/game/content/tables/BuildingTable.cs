using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>The building kinds a player can place, plus the city centre.</summary>
public enum BuildingKind { cityCenter, house, barrack, archery, tower, blacksmith, farm, workshop, wall }

/// <summary>
/// Fills a building's own panel under its name and hit points: the building's root, and the panel's frame to add
/// widgets to (it may be resized; it hangs from the bottom of the screen). Behaviours the panel's buttons call go on
/// the building.
/// </summary>
public delegate void BuildingPanel(World w, SceneObject building, Image panel);

/// <summary>
/// One building kind: what a designer tunes and what its template, panel, bars and models are derived from.
/// New columns take a default so that rows that do not need them stay as they are.
/// </summary>
public sealed record BuildingRow
{
    float? shadow;

    public required BuildingKind Kind { get; init; }

    /// <summary>The name shown on its panel and in the build menu.</summary>
    public required string Name { get; init; }

    /// <summary>What it costs, as the build menu writes it ("40 wood"); empty for what is never built.</summary>
    public required string CostLine { get; init; }

    /// <summary>The ground it covers, width (x) by depth (z): its collider, its obstacle and its site.</summary>
    public required Vector2 Footprint { get; init; }

    /// <summary>How high its collider reaches.</summary>
    public required float Height { get; init; }

    /// <summary>Its starting and greatest hit points.</summary>
    public required float HitPoints { get; init; }

    /// <summary>Seconds of game time it stands as a construction site.</summary>
    public required int BuildTime { get; init; }

    /// <summary>How high above its origin its bars float, world units.</summary>
    public required int BarHeight { get; init; }

    /// <summary>Seconds of game time one unit or one upgrade takes in it, where it trains or upgrades on a timer of its own.</summary>
    public int ProductionTime { get; init; }

    /// <summary>Draws its finished model, front towards +Z.</summary>
    public required Action<MeshBuilder> Model { get; init; }

    /// <summary>Draws its construction site on its footprint.</summary>
    public Action<MeshBuilder, Vector2> SiteModel { get; init; } = BuildingModels.Site;

    /// <summary>The line its panel shows under its name when <see cref="Panel"/> gives it no other contents.</summary>
    public string PanelLine { get; init; } = "";

    /// <summary>What its panel offers (recruiting, the shop, upgrades); none for a panel of name, hit points and <see cref="PanelLine"/>.</summary>
    public BuildingPanel? Panel { get; init; }

    /// <summary>It trains soldiers, who gather at its rally flag (tagged "flagBarrack") once it stands.</summary>
    public bool RallyFlag { get; init; }

    /// <summary>The radius of its blob shadow; by default a little more than half its narrow side.</summary>
    public float ShadowRadius
    {
        get => shadow ?? MathF.Min(Footprint.X, Footprint.Y) * 0.62f + 0.4f;
        init => shadow = value;
    }

    /// <summary>The radius of its selection ring: clear of its widest side.</summary>
    public float RingRadius => MathF.Max(Footprint.X, Footprint.Y) / 2 + 1.6f;
}

/// <summary>The building kinds, one row each.</summary>
public static class BuildingTable
{
    public static readonly IReadOnlyList<BuildingRow> Rows = new BuildingRow[]
    {
        // a city centre stands ten minutes against eight swordmen, so a siege is a fight with the defenders and their
        // reinforcements rather than a rush (at 24000 the median medium match ended before minute 10); left alone, the
        // player's lasts nine minutes against hard and 22 against sandbox
        new()
        {
            Kind = BuildingKind.cityCenter, Name = "City Center", CostLine = "", Footprint = new(6f, 6f), Height = 4f,
            HitPoints = 28000f, BuildTime = 0, BarHeight = 8, Model = BuildingModels.CityCenter,
        },
        new()
        {
            Kind = BuildingKind.house, Name = "House", CostLine = "40 wood", Footprint = new(3.6f, 3.6f), Height = 3.4f,
            HitPoints = 300f, BuildTime = 20, BarHeight = 4, Model = BuildingModels.House,
            PanelLine = "Room for 5 more units",
        },
        new()
        {
            Kind = BuildingKind.barrack, Name = "Barrack", CostLine = "80 wood", Footprint = new(5f, 5f), Height = 3.5f,
            HitPoints = 600f, BuildTime = 35, BarHeight = 5, Model = BuildingModels.Barrack,
            PanelLine = "Trains swordmen and archers", RallyFlag = true, Panel = ProductionPanels.Barrack,
        },
        new()
        {
            Kind = BuildingKind.archery, Name = "Archery", CostLine = "90 wood", Footprint = new(5f, 5f), Height = 3.5f,
            HitPoints = 600f, BuildTime = 35, BarHeight = 5, ProductionTime = 10, Model = BuildingModels.Archery,
            PanelLine = "Trains units", RallyFlag = true, Panel = ProductionPanels.Archery,
        },
        new()
        {
            Kind = BuildingKind.tower, Name = "Tower", CostLine = "100 wood, 30 gold", Footprint = new(3f, 3f), Height = 6f,
            HitPoints = 500f, BuildTime = 30, BarHeight = 8, Model = BuildingModels.Tower,
            PanelLine = "Shoots at enemies in reach",
        },
        new()
        {
            Kind = BuildingKind.blacksmith, Name = "Blacksmith", CostLine = "120 wood", Footprint = new(5f, 5f), Height = 3.5f,
            HitPoints = 500f, BuildTime = 40, BarHeight = 5, ProductionTime = 30, Model = BuildingModels.Blacksmith,
            PanelLine = "Raises weapon levels", Panel = ProductionPanels.Blacksmith,
        },
        new()
        {
            Kind = BuildingKind.farm, Name = "Farm", CostLine = "100 wood", Footprint = new(6f, 6f), Height = 2f,
            HitPoints = 300f, BuildTime = 25, BarHeight = 3, Model = BuildingModels.Farm, ShadowRadius = 1.5f,
            Panel = ConstructionPanels.Farm,
        },
        new()
        {
            Kind = BuildingKind.workshop, Name = "Workshop", CostLine = "150 wood", Footprint = new(6f, 6f), Height = 3.5f,
            HitPoints = 600f, BuildTime = 45, BarHeight = 5, ProductionTime = 14, Model = BuildingModels.Workshop,
            PanelLine = "Trains units", RallyFlag = true, Panel = ProductionPanels.Workshop,
        },
        new()
        {
            Kind = BuildingKind.wall, Name = "Wall", CostLine = "80 wood", Footprint = new(4f, 1.2f), Height = 2.8f,
            HitPoints = 800f, BuildTime = 15, BarHeight = 4, Model = BuildingModels.Wall,
            PanelLine = "Blocks the way",
        },
    };

    static readonly Dictionary<BuildingKind, BuildingRow> byKind = Rows.ToDictionary(r => r.Kind);

    /// <summary>The row of a kind.</summary>
    public static BuildingRow Of(BuildingKind kind) => byKind[kind];
}
