using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

// Where the deposits lie: the layout of the match's map, and placing it.
public static partial class Deposits
{
    /// <summary>One deposit to place: its kind, where, how much, and which tree model variant.</summary>
    public readonly record struct Spot(Resource Resource, Vector3 Position, float Heading, int Quantity, int Variant);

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
            Vector3 At(float x, float z) => c + StableMath.Rotate(new Vector3(x, 0, z), turn);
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
                var p = at + new Vector3(StableMath.Cos(a), 0, StableMath.Sin(a)) * (ring * 2f);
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
            var p = center + new Vector3(StableMath.Cos(a) * r, 0, StableMath.Sin(a) * r);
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