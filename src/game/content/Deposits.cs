using System.Numerics;
using PocketSiege.Platform;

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

    /// <summary>Its body for taps and reach: a box of this size (x, height, z), standing on the ground.</summary>
    public required Vector3 Body { get; init; }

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
public static class Deposits
{
    public static readonly IReadOnlyList<DepositRow> Rows = new DepositRow[]
    {
        // a tree holds 200 (260 in the middle): four villagers take a minute over it, a house is a fifth of one, and a
        // settlement's wood takes walking from tree to tree (at 40, four villagers felled one in twelve seconds)
        new()
        {
            Resource = Resource.wood, Title = "Tree", Quantity = 200, RichQuantity = 260, Body = new(2.2f, 3.2f, 2.2f),
            Obstacle = new(0.9f, 0.9f), PanelHeight = 4.2f, MarkerRadius = 1.1f,
        },
        new()
        {
            Resource = Resource.gold, Title = "Gold mine", Quantity = 400, RichQuantity = 900, Body = new(3.4f, 1.8f, 3.0f),
            Obstacle = new(3.2f, 2.8f), PanelHeight = 3.2f, MarkerRadius = 2.2f,
        },
        new()
        {
            Resource = Resource.food, Title = "Food field", Quantity = 300, RichQuantity = 700, Body = new(3.4f, 0.5f, 3.4f),
            PanelHeight = 2.4f, MarkerRadius = 2.3f,
        },
    };

    public static DepositRow Of(Resource r) => Rows[r switch { Resource.wood => 0, Resource.gold => 1, _ => 2 }];

    /// <summary>One deposit to place: its kind, where, how much, and which tree model variant.</summary>
    public readonly record struct Spot(Resource Resource, Vector3 Position, float Heading, int Quantity, int Variant);

    static readonly Dictionary<(Resource, int, int), Template> templates = new();

    /// <summary>The template of a deposit of this kind and amount (a tree of a model variant).</summary>
    public static Template Template(Resource resource, int quantity, int variant = 0)
    {
        lock (templates)
        {
            var key = (resource, quantity, variant);
            if (!templates.TryGetValue(key, out var t))
                templates[key] = t = new Template(resource.ToString(), w => Build(w, Of(resource), quantity, variant));
            return t;
        }
    }

    static SceneObject Build(World w, DepositRow row, int quantity, int variant)
    {
        var o = w.Create(row.Tag);
        o.Tag = row.Tag;
        var body = o.Add<BoxCollider>();
        body.Size = row.Body;
        body.Center = new Vector3(0, row.Body.Y / 2, 0);
        if (row.Obstacle is Vector2 footprint) o.Add<NavObstacle>().Size = footprint;

        var d = o.Add<resourceFWG>();
        d.quantity = quantity;
        d.food = row.Resource == Resource.food;
        d.wood = row.Resource == Resource.wood;
        d.gold = row.Resource == Resource.gold;
        d.animActive = true;
        switch (row.Resource)
        {
            case Resource.wood:
                d.treeForest = Models.Tree(w, o, desert: false, variant).Owner;
                d.treeDesert = Models.Tree(w, o, desert: true, variant).Owner;
                d.treeDesert.SetActiveFlag(false);
                break;
            case Resource.gold:
                Models.Deposit(w, DepositKind.goldMine, o);
                break;
            default:
                Models.Deposit(w, DepositKind.foodField, o);
                break;
        }
        d.yelowTarget = CombatKit.Marker(w, o, red: false, row.MarkerRadius);
        var som = w.Create(Vocabulary.CombatObjects.PickupPoint, o);
        som.LocalPosition = new Vector3(0, row.Body.Y + 0.3f, 0);
        d.som = som;
        d.some = Pickup(row.Resource);
        d.destroyEffestObject = Effects.Dust;
        BuildPanel(w, o, d, row);
        return o;
    }

    // The information panel: a small plate over the deposit with its name and what is left of it.
    static void BuildPanel(World w, SceneObject o, resourceFWG d, DepositRow row)
    {
        var canvas = UiKit.Canvas(w, Vocabulary.CombatObjects.HpCanvas, CombatKit.BarsSortOrder + 1, o);
        var panel = w.Create(Vocabulary.CombatObjects.DepositPanel, canvas.Owner).Add<Image>();
        panel.Size = new Vector2(150, 46);
        panel.Color = UiKit.PanelColor;
        panel.Rounding = 6;
        panel.BlocksPointer = false;
        UiKit.Label(w, panel.Owner, "title", row.Title, Anchor.Top, new Vector2(0, 3), new Vector2(140, 20), 16, TextAlign.Center, UiKit.GoldText);
        d.quantityTx = UiKit.Label(w, panel.Owner, Vocabulary.CombatObjects.QuantityTx, "0/0", Anchor.Bottom, new Vector2(0, -3), new Vector2(140, 22), 18);
        d.panel = panel.Owner;
        panel.Owner.SetActiveFlag(false);
        var follow = o.Add<hpFollow>();
        follow.hpBars = panel.Owner;
        follow.hpCanvas = canvas.Owner;
        follow.highHPbar = row.PanelHeight;
    }

    static readonly Dictionary<Resource, Template> pickups = new();

    /// <summary>The load that rises from a deposit at each of the player's takes.</summary>
    public static Template Pickup(Resource resource)
    {
        lock (pickups)
        {
            if (!pickups.TryGetValue(resource, out var t))
                pickups[resource] = t = new Template("pickup" + resource, w =>
                {
                    var o = w.Create("pickup" + resource);
                    var r = o.Add<MeshRenderer>();
                    r.Mesh = CombatModels.Pickup(resource.ToString());
                    r.CommonMaterial = Models.Plain;
                    var s = o.Add<someFWG>();
                    (s.speed, s.time) = (1.6f, 0.9f);
                    return o;
                });
            return t;
        }
    }

    // ---------------------------------------------------------------- where they lie

    /// <summary>Every deposit of the match, in a fixed order.</summary>
    public static IReadOnlyList<Spot> Layout => layout.Value;

    static readonly Lazy<List<Spot>> layout = new(MakeLayout);

    static List<Spot> MakeLayout()
    {
        var spots = new List<Spot>();
        var bases = Values.StartPlaces.Append(Values.EnemyCenter).ToArray();
        // what must stay clear: every base's building and flags, and the ground right round them
        bool Free(Vector3 p, float radius)
        {
            if (MathF.Abs(p.X) > Values.Map.Half - 4 || MathF.Abs(p.Z) > Values.Map.Half - 4) return false;
            foreach (var (c, _) in bases) if (Flat(p - c) < 10.5f + radius) return false;
            foreach (var s in spots) if (Flat(p - s.Position) < radius + Clearance(s.Resource)) return false;
            return true;
        }
        var rng = new Random(20);

        // near each base: a grove behind one side, a gold mine behind the other, a field to the back
        foreach (var (c, heading) in bases)
        {
            var turn = Angles.Euler(0, heading, 0);
            Vector3 At(float x, float z) => c + Vector3.Transform(new Vector3(x, 0, z), turn);
            Grove(spots, rng, At(-14f, -4f), 9, 3.2f, rich: false, Free);
            // the first of these places that has room (bases near each other take each other's ground)
            foreach (var (x, z) in new[] { (14f, -3f), (12f, -12f), (14f, 8f), (-4f, -15f) })
                if (Place(spots, Resource.gold, At(x, z), heading, rich: false, Free, rings: 3)) break;
            foreach (var (x, z) in new[] { (3f, -14f), (-12f, 10f), (12f, 12f), (-15f, -12f) })
                if (Place(spots, Resource.food, At(x, z), heading, rich: false, Free, rings: 3)) break;
        }

        // the middle: two large forests, two rich mines and two rich fields about the diagonal where the sides meet
        Grove(spots, rng, new Vector3(-14f, 0, 22f), 22, 3.0f, rich: true, Free);
        Grove(spots, rng, new Vector3(24f, 0, -10f), 22, 3.0f, rich: true, Free);
        Place(spots, Resource.gold, new Vector3(10f, 0, 10f), 30f, rich: true, Free);
        Place(spots, Resource.gold, new Vector3(-6f, 0, 38f), 0f, rich: true, Free);
        Place(spots, Resource.food, new Vector3(2f, 0, 2f), 0f, rich: true, Free);
        Place(spots, Resource.food, new Vector3(32f, 0, 12f), 20f, rich: true, Free);
        // scattered woods between the bases
        Grove(spots, rng, new Vector3(-38f, 0, -30f), 8, 3.2f, rich: false, Free);
        Grove(spots, rng, new Vector3(-30f, 0, 62f), 8, 3.2f, rich: false, Free);
        Grove(spots, rng, new Vector3(62f, 0, -28f), 8, 3.2f, rich: false, Free);
        Grove(spots, rng, new Vector3(56f, 0, 22f), 10, 3.2f, rich: true, Free);
        return spots;
    }

    static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    /// <summary>How much room a deposit of this kind needs round its centre.</summary>
    // trees stand far enough apart that walkers pass between them
    public static float Clearance(Resource r) => r == Resource.wood ? 2.0f : 2.6f;

    static bool Place(List<Spot> spots, Resource r, Vector3 at, float heading, bool rich, Func<Vector3, float, bool> free, int rings = 6)
    {
        // the wanted spot, or the nearest free one on widening rings round it
        for (int ring = 0; ring < rings; ring++)
            for (int k = 0; k < Math.Max(1, ring * 6); k++)
            {
                float a = MathF.Tau * k / Math.Max(1, ring * 6);
                var p = at + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (ring * 2f);
                if (!free(p, Clearance(r))) continue;
                var row = Of(r);
                spots.Add(new Spot(r, p, heading, rich ? row.RichQuantity : row.Quantity, 0));
                return true;
            }
        return false;
    }

    // Trees in a loose clump round a point, each kept clear of the others.
    static void Grove(List<Spot> spots, Random rng, Vector3 center, int trees, float spread, bool rich, Func<Vector3, float, bool> free)
    {
        var row = Of(Resource.wood);
        int placed = 0;
        for (int attempt = 0; attempt < trees * 12 && placed < trees; attempt++)
        {
            float r = spread * MathF.Sqrt(attempt / 3f + 1f) * (float)rng.NextDouble();
            float a = (float)rng.NextDouble() * MathF.Tau;
            var p = center + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            if (!free(p, Clearance(Resource.wood))) continue;
            spots.Add(new Spot(Resource.wood, p, rng.Next(360), rich ? row.RichQuantity : row.Quantity, rng.Next(3)));
            placed++;
        }
    }

    /// <summary>Puts every deposit of the layout on the map.</summary>
    public static void PlaceAll(World w)
    {
        foreach (var s in Layout) w.Instantiate(Template(s.Resource, s.Quantity, s.Variant), s.Position, Angles.Euler(0, s.Heading, 0));
    }
}
