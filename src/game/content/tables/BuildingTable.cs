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
/// How a building trains units: not at all, on a queue per kind (the city centre and barrack: the units' rows that name
/// the building are its buy buttons), or on one order counter with levels (the units' rows name the level).
/// </summary>
public enum Training { None, Queues, Orders }

/// <summary>One tile of a build-menu picture: x, y, width and height as fractions of the picture from its top-left corner.</summary>
public readonly record struct PictureTile(float X, float Y, float W, float H, Rgba Color);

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

    /// <summary>Wood it costs; the build menu asks for strictly more, placing it charges this much.</summary>
    public int Wood { get; init; }

    /// <summary>Gold it costs; zero when its price is wood only.</summary>
    public int Gold { get; init; }

    /// <summary>What placing it costs, as the stockpile takes it.</summary>
    public Price Price => Price.Of(Wood, Gold);

    /// <summary>What it costs, as the build menu writes it ("40 wood", "100 wood, 30 gold"); empty for what is never built.</summary>
    public string CostLine => Gold > 0 ? Show.Int(Wood) + " wood, " + Show.Int(Gold) + " gold" : Wood > 0 ? Show.Int(Wood) + " wood" : "";

    /// <summary>What the build menu says when the stockpile has too little for it.</summary>
    public string ShortText => Gold > 0 ? "You need WOOD or GOLD" : "You need WOOD";

    /// <summary>Whether the build menu lets it out for this stockpile: strictly more of each resource its price names.</summary>
    public bool MenuAllows(float wood, float gold) => wood > Wood && (Gold == 0 || gold > Gold);

    /// <summary>The key of its button on the build menu's first page; none for what is never built (the villagers place every kind that has one).</summary>
    public Key? Key { get; init; }

    /// <summary>Its build-menu picture, tiles drawn in order over a tile of sky and grass.</summary>
    public PictureTile[] Picture { get; init; } = Array.Empty<PictureTile>();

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

    /// <summary>How it trains units; the units' rows say which.</summary>
    public Training Trains { get; init; }

    /// <summary>
    /// What its panel offers (recruiting, the shop, upgrades); by default the recruiting its <see cref="Trains"/> names,
    /// and none for a panel of name, hit points and <see cref="PanelLine"/>.
    /// </summary>
    public BuildingPanel? Panel
    {
        get => panel ??= ProductionPanels.For(Kind, Trains);
        init => panel = value;
    }

    BuildingPanel? panel;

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
            Kind = BuildingKind.cityCenter, Name = "City Center", Footprint = new(6f, 6f), Height = 4f,
            HitPoints = 28000f, BuildTime = 0, BarHeight = 8, Model = BuildingModels.CityCenter,
            Trains = Training.Queues, Panel = ProductionPanels.CityCenter,
        },
        new()
        {
            Kind = BuildingKind.house, Name = "House", Footprint = new(3.6f, 3.6f), Height = 3.4f,
            HitPoints = 300f, BuildTime = 20, BarHeight = 4, Model = BuildingModels.House,
            PanelLine = "Room for 5 more units",
            Wood = 40, Key = Key.U,
            Picture = new PictureTile[]
            {
                new(0.25f, 0.50f, 0.50f, 0.34f, Palette.Plaster), new(0.20f, 0.42f, 0.60f, 0.09f, BuildPictures.Roof),
                new(0.30f, 0.33f, 0.40f, 0.09f, BuildPictures.Roof), new(0.40f, 0.24f, 0.20f, 0.09f, BuildPictures.Roof),
                new(0.45f, 0.64f, 0.11f, 0.20f, Palette.DarkWood), new(0.30f, 0.56f, 0.09f, 0.08f, Palette.Dark),
            },
        },
        new()
        {
            Kind = BuildingKind.barrack, Name = "Barrack", Footprint = new(5f, 5f), Height = 3.5f,
            HitPoints = 600f, BuildTime = 35, BarHeight = 5, Model = BuildingModels.Barrack,
            PanelLine = "Trains swordmen and archers", RallyFlag = true, Trains = Training.Queues,
            Wood = 80, Key = Key.B,
            Picture = new PictureTile[]
            {
                new(0.12f, 0.50f, 0.72f, 0.34f, Palette.Wood), new(0.08f, 0.42f, 0.80f, 0.09f, BuildPictures.Roof),
                new(0.18f, 0.33f, 0.60f, 0.09f, BuildPictures.Roof), new(0.40f, 0.62f, 0.16f, 0.22f, Palette.Dark),
                new(0.86f, 0.12f, 0.03f, 0.72f, Palette.DarkWood), new(0.70f, 0.12f, 0.16f, 0.10f, BuildPictures.Banner),
            },
        },
        new()
        {
            Kind = BuildingKind.archery, Name = "Archery", Footprint = new(5f, 5f), Height = 3.5f,
            HitPoints = 600f, BuildTime = 35, BarHeight = 5, ProductionTime = 10, Model = BuildingModels.Archery,
            PanelLine = "Trains units", RallyFlag = true, Trains = Training.Orders,
            Wood = 90, Key = Key.C,
            Picture = new PictureTile[]
            {
                new(0.10f, 0.52f, 0.46f, 0.32f, Palette.Wood), new(0.06f, 0.44f, 0.54f, 0.09f, BuildPictures.Roof),
                new(0.16f, 0.35f, 0.34f, 0.09f, BuildPictures.Roof), new(0.64f, 0.46f, 0.26f, 0.26f, Palette.Straw),
                new(0.69f, 0.51f, 0.16f, 0.16f, Palette.Bone), new(0.74f, 0.56f, 0.06f, 0.06f, Palette.Berry),
                new(0.76f, 0.72f, 0.03f, 0.12f, Palette.DarkWood),
            },
        },
        new()
        {
            Kind = BuildingKind.tower, Name = "Tower", Footprint = new(3f, 3f), Height = 6f,
            HitPoints = 500f, BuildTime = 30, BarHeight = 8, Model = BuildingModels.Tower,
            PanelLine = "Shoots at enemies in reach",
            Wood = 100, Gold = 30, Key = Key.O,
            Picture = new PictureTile[]
            {
                new(0.36f, 0.26f, 0.28f, 0.58f, Palette.Stone), new(0.32f, 0.20f, 0.36f, 0.07f, Palette.DarkStone),
                new(0.32f, 0.13f, 0.08f, 0.07f, Palette.Stone), new(0.46f, 0.13f, 0.08f, 0.07f, Palette.Stone),
                new(0.60f, 0.13f, 0.08f, 0.07f, Palette.Stone), new(0.48f, 0.38f, 0.04f, 0.12f, Palette.Dark),
                new(0.44f, 0.70f, 0.12f, 0.14f, Palette.DarkWood),
            },
        },
        new()
        {
            Kind = BuildingKind.blacksmith, Name = "Blacksmith", Footprint = new(5f, 5f), Height = 3.5f,
            HitPoints = 500f, BuildTime = 40, BarHeight = 5, ProductionTime = 30, Model = BuildingModels.Blacksmith,
            PanelLine = "Raises weapon levels", Panel = ProductionPanels.Blacksmith,
            Wood = 120, Key = Key.K,
            Picture = new PictureTile[]
            {
                new(0.16f, 0.50f, 0.52f, 0.34f, Palette.Stone), new(0.12f, 0.42f, 0.60f, 0.09f, Palette.DarkWood),
                new(0.22f, 0.33f, 0.40f, 0.09f, Palette.DarkWood), new(0.66f, 0.20f, 0.12f, 0.40f, Palette.DarkStone),
                new(0.67f, 0.16f, 0.10f, 0.05f, Palette.Fire), new(0.72f, 0.70f, 0.18f, 0.06f, Palette.DarkSteel),
                new(0.78f, 0.76f, 0.06f, 0.08f, Palette.DarkSteel), new(0.36f, 0.64f, 0.12f, 0.20f, Palette.Dark),
            },
        },
        new()
        {
            Kind = BuildingKind.farm, Name = "Farm", Footprint = new(6f, 6f), Height = 2f,
            HitPoints = 300f, BuildTime = 25, BarHeight = 3, Model = BuildingModels.Farm, ShadowRadius = 1.5f,
            Panel = ConstructionPanels.Farm,
            Wood = 100, Key = Key.F,
            Picture = new PictureTile[]
            {
                new(0.08f, 0.50f, 0.84f, 0.36f, Palette.Soil), new(0.12f, 0.54f, 0.56f, 0.05f, Palette.Wheat),
                new(0.12f, 0.63f, 0.56f, 0.05f, Palette.Wheat), new(0.12f, 0.72f, 0.56f, 0.05f, Palette.Wheat),
                new(0.12f, 0.81f, 0.56f, 0.04f, Palette.Wheat), new(0.72f, 0.40f, 0.18f, 0.20f, Palette.Wood),
                new(0.70f, 0.34f, 0.22f, 0.07f, BuildPictures.Roof),
            },
        },
        new()
        {
            Kind = BuildingKind.workshop, Name = "Workshop", Footprint = new(6f, 6f), Height = 3.5f,
            HitPoints = 600f, BuildTime = 45, BarHeight = 5, ProductionTime = 14, Model = BuildingModels.Workshop,
            PanelLine = "Trains units", RallyFlag = true, Trains = Training.Orders,
            Wood = 150, Key = Key.W,
            Picture = new PictureTile[]
            {
                new(0.08f, 0.34f, 0.84f, 0.10f, BuildPictures.Roof), new(0.16f, 0.26f, 0.68f, 0.09f, BuildPictures.Roof),
                new(0.12f, 0.44f, 0.05f, 0.40f, Palette.DarkWood), new(0.83f, 0.44f, 0.05f, 0.40f, Palette.DarkWood),
                new(0.18f, 0.44f, 0.64f, 0.16f, Palette.Wood), new(0.50f, 0.60f, 0.22f, 0.22f, Palette.DarkWood),
                new(0.58f, 0.68f, 0.06f, 0.06f, Palette.Steel), new(0.24f, 0.74f, 0.22f, 0.05f, Palette.Wood),
            },
        },
        new()
        {
            Kind = BuildingKind.wall, Name = "Wall", Footprint = new(4f, 1.2f), Height = 2.8f,
            HitPoints = 800f, BuildTime = 15, BarHeight = 4, Model = BuildingModels.Wall,
            PanelLine = "Blocks the way",
            Wood = 80, Key = Key.L,
            Picture = new PictureTile[]
            {
                new(0.08f, 0.46f, 0.84f, 0.38f, Palette.Stone), new(0.06f, 0.80f, 0.88f, 0.05f, Palette.DarkStone),
                new(0.08f, 0.38f, 0.11f, 0.08f, Palette.Stone), new(0.26f, 0.38f, 0.11f, 0.08f, Palette.Stone),
                new(0.44f, 0.38f, 0.11f, 0.08f, Palette.Stone), new(0.62f, 0.38f, 0.11f, 0.08f, Palette.Stone),
                new(0.81f, 0.38f, 0.11f, 0.08f, Palette.Stone), new(0.16f, 0.58f, 0.16f, 0.06f, Palette.DarkStone),
                new(0.52f, 0.68f, 0.16f, 0.06f, Palette.DarkStone),
            },
        },
    };

    static readonly Dictionary<BuildingKind, BuildingRow> byKind = Checked(Rows);

    /// <summary>The rows by kind, once the table holds together: one row for every kind and no more. Fails at load otherwise.</summary>
    public static Dictionary<BuildingKind, BuildingRow> Checked(IReadOnlyList<BuildingRow> rows)
    {
        var by = new Dictionary<BuildingKind, BuildingRow>();
        foreach (var r in rows)
        {
            if (!Enum.IsDefined(r.Kind)) throw new InvalidOperationException($"a building row names no kind ({(int)r.Kind})");
            if (!by.TryAdd(r.Kind, r)) throw new InvalidOperationException($"two building rows of the kind {r.Kind}");
        }
        foreach (var kind in Enum.GetValues<BuildingKind>())
            if (!by.ContainsKey(kind)) throw new InvalidOperationException($"the building kind {kind} has no row");
        return by;
    }

    /// <summary>The kinds a villager can place, in the order of their rows: the order the build-selection flags are examined in.</summary>
    public static readonly IReadOnlyList<BuildingRow> Placeable = Rows.Where(r => r.Key != null).ToArray();

    /// <summary>The row of a kind.</summary>
    public static BuildingRow Of(BuildingKind kind) => byKind[kind];
}
