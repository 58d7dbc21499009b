/*
 * Builds the meshes of trees, gold mine, food field, ground, markers and flag from simple
 * primitives. The public methods hand Models.Cached a key and a function that fills a new
 * MeshBuilder, so whatever changes the shape, such as a variant or radius, has to be part of the
 * key. Scattered pieces come from Random with a fixed seed, and the ground's patches from Noise
 * and Hash, so the same arguments give the same shape again. Fixed and Tinted switch how the
 * following shapes are coloured, and stay in force until switched again.
 */
using System.Numerics;
using PocketSiege.Platform;
using static PocketSiege.Game.Content.Shapes;

namespace PocketSiege.Game.Content;

/// <summary>Deposits (trees, the gold mine, the food field), the ground, and the small markers of the map.</summary>
static class SceneryModels
{
    /// <summary>
    /// Variant numbers run from 0 to 2; ForestTree gives 2 a different kind of crown, so a higher
    /// count needs a look there.
    /// </summary>
    public const int Variants = 3;

    public static Mesh ForestTree(int variant) => Models.Cached("tree-forest-" + variant, () =>
    {
        var b = new MeshBuilder().Fixed();
        // Scale is 1, 1.12 or 1.24. The round crown of variant 2 has fixed sizes, so there it
        // lengthens just the trunk, whose top at about 1.36 stays hidden in the lowest sphere.
        float s = 1f + 0.12f * variant;
        b.Cylinder(Vector3.Zero, 0.22f, 0.16f, 1.1f * s, Palette.DarkWood, 6);
        if (variant == 2)
        {
            // a broad-leaved tree among the pines
            b.Sphere(new Vector3(0, 2.0f, 0), 1.05f, Palette.Leaf, 3, 7)
             .Sphere(new Vector3(0.5f, 2.5f, 0.2f), 0.7f, Palette.DarkLeaf, 3, 6)
             .Sphere(new Vector3(-0.45f, 2.55f, -0.25f), 0.65f, new Rgba(0.27f, 0.55f, 0.22f), 3, 6);
        }
        else
        {
            // The two greens swap places between variants 0 and 1. The cones overlap: at scale 1
            // the first spans 0.8 to 2.3 and the second starts at 1.6, which leaves no gap in the
            // crown.
            var c0 = variant == 0 ? Palette.DarkLeaf : Palette.Leaf;
            var c1 = variant == 0 ? Palette.Leaf : Palette.DarkLeaf;
            b.Cone(new Vector3(0, 0.8f * s, 0), 1.15f * s, 1.5f * s, c0, 7)
             .Cone(new Vector3(0, 1.6f * s, 0), 0.9f * s, 1.35f * s, c1, 7)
             .Cone(new Vector3(0, 2.35f * s, 0), 0.6f * s, 1.2f * s, c0, 7);
        }
        return b.Build("tree-forest");
    });

    public static Mesh DesertTree(int variant) => Models.Cached("tree-desert-" + variant, () =>
    {
        var b = new MeshBuilder().Fixed();
        float lean = 0.18f + 0.1f * variant, h = 3.2f + 0.3f * variant;
        var prev = Vector3.Zero;
        const int segments = 5;
        for (int i = 1; i <= segments; i++)
        {
            float t = i / (float)segments;
            // Sideways drift grows with the square of the height, so the trunk starts upright and
            // bends over. For variant 0 it ends at x 0.45, y 3.2.
            var p = new Vector3(lean * t * t * 2.5f, h * t, 0);
            // A segment begins 0.01 wider than the one below it ends (0.17, then 0.18), which
            // leaves a small ring at the joints.
            b.Rod(prev, p, 0.2f - 0.05f * t, 0.18f - 0.05f * t, i % 2 == 0 ? Palette.Wood : Palette.DarkWood, 6);
            prev = p;
        }
        var crown = prev;
        for (int i = 0; i < 7; i++)
        {
            // Seven fronds share the full circle; adding the variant as radians turns the crown so
            // that the trees do not look alike.
            float a = MathF.Tau * i / 7f + variant;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var side = Vector3.Cross(Vector3.UnitY, dir) * 0.22f;
            var mid = crown + dir * 0.9f + new Vector3(0, 0.25f, 0);
            var tip = crown + dir * 1.7f - new Vector3(0, 0.5f, 0);
            var color = i % 2 == 0 ? Palette.Palm : new Rgba(0.45f, 0.66f, 0.25f);
            // The same leaf is added twice with its corners in opposite order, so that it shows
            // from above and from below.
            b.Quad(crown, mid + side, tip, mid - side, color).Quad(crown, mid - side, tip, mid + side, color);
        }
        b.Sphere(crown + new Vector3(0.12f, -0.15f, 0.05f), 0.12f, Palette.DarkWood, 2, 5)
         .Sphere(crown + new Vector3(-0.1f, -0.17f, -0.08f), 0.12f, Palette.DarkWood, 2, 5);
        // a dry shrub at its foot
        b.Cone(new Vector3(0.6f, 0, 0.4f), 0.35f, 0.4f, new Rgba(0.6f, 0.55f, 0.3f), 5);
        return b.Build("tree-desert");
    });

    public static Mesh GoldMine() => Models.Cached("gold-mine", () =>
    {
        var b = new MeshBuilder().Fixed();
        // a heap of rock with gold showing through
        b.At(new Vector3(0, 0.3f, 0), null, new Vector3(1.7f, 1f, 1.5f)).Sphere(Vector3.Zero, 1f, Palette.DarkStone, 3, 8).Reset()
         .At(new Vector3(-0.9f, 0.2f, 0.5f), null, new Vector3(0.8f, 0.7f, 0.7f)).Sphere(Vector3.Zero, 1f, Palette.Stone, 3, 7).Reset()
         .At(new Vector3(1.0f, 0.15f, -0.3f), null, new Vector3(0.7f, 0.8f, 0.8f)).Sphere(Vector3.Zero, 1f, Palette.Stone, 3, 7).Reset();
        // The fixed seed keeps the nuggets in place from run to run. They use three draws each
        // (distance, height, size), so an added or reordered draw moves the later ones.
        var rng = new Random(5);
        for (int i = 0; i < 9; i++)
        {
            float a = MathF.Tau * i / 9f;
            float r = 0.6f + (float)rng.NextDouble() * 0.7f;
            // Height falls with distance to follow the dome of rock: before the random part it is
            // 0.54 at r 0.6 and about 0.3 at r 1.3. X is stretched because the heap is wider than
            // deep.
            var p = new Vector3(MathF.Sin(a) * r * 1.2f, 0.75f + (float)rng.NextDouble() * 0.45f - r * 0.35f, MathF.Cos(a) * r);
            b.Sphere(p, 0.16f + (float)rng.NextDouble() * 0.1f, Palette.Gold, 2, 5);
        }
        // the mine's mouth
        b.Box(new Vector3(0, 0.55f, 1.3f), new Vector3(0.9f, 1.0f, 0.2f), Palette.Dark)
         .Box(new Vector3(-0.5f, 0.6f, 1.42f), new Vector3(0.14f, 1.2f, 0.14f), Palette.Wood)
         .Box(new Vector3(0.5f, 0.6f, 1.42f), new Vector3(0.14f, 1.2f, 0.14f), Palette.Wood)
         .Box(new Vector3(0, 1.2f, 1.42f), new Vector3(1.2f, 0.14f, 0.16f), Palette.Wood);
        // a cart of ore
        b.Box(new Vector3(1.2f, 0.35f, 1.3f), new Vector3(0.6f, 0.35f, 0.45f), Palette.DarkWood)
         .Box(new Vector3(1.2f, 0.56f, 1.3f), new Vector3(0.5f, 0.1f, 0.36f), Palette.Gold)
         .Disc(new Vector3(0.88f, 0.16f, 1.3f), Vector3.UnitX, 0.15f, 0.05f, Palette.Dark, 6)
         .Disc(new Vector3(1.52f, 0.16f, 1.3f), Vector3.UnitX, 0.15f, 0.05f, Palette.Dark, 6);
        return b.Build("gold-mine");
    });

    public static Mesh FoodField() => Models.Cached("food-field", () =>
    {
        var b = new MeshBuilder().Fixed();
        b.Box(new Vector3(0, 0.04f, 0), new Vector3(3.4f, 0.08f, 3.4f), Palette.Soil);
        for (int row = 0; row < 4; row++)
            for (int i = 0; i < 5; i++)
            {
                // The plants stand on y 0.08, the top of the soil slab, and stay within its half
                // width of 1.7.
                var p = new Vector3(-1.3f + i * 0.65f, 0.08f, -1.2f + row * 0.8f);
                // Alternating like a chessboard gives ten bushes and ten patches of wheat.
                if ((row + i) % 2 == 0)
                {
                    // berry bushes
                    b.Sphere(p + new Vector3(0, 0.3f, 0), 0.32f, Palette.Leaf, 3, 6)
                     .Sphere(p + new Vector3(0.15f, 0.45f, 0.2f), 0.07f, Palette.Berry, 2, 4)
                     .Sphere(p + new Vector3(-0.18f, 0.38f, 0.16f), 0.07f, Palette.Berry, 2, 4)
                     .Sphere(p + new Vector3(0.02f, 0.58f, -0.1f), 0.07f, Palette.Berry, 2, 4);
                }
                else
                {
                    // wheat
                    b.Box(p + new Vector3(0, 0.3f, 0), new Vector3(0.4f, 0.6f, 0.4f), Palette.Wheat)
                     .Box(p + new Vector3(0, 0.64f, 0), new Vector3(0.3f, 0.1f, 0.3f), new Rgba(0.85f, 0.68f, 0.22f));
                }
            }
        b.Cylinder(new Vector3(1.9f, 0, 1.6f), 0.3f, 0.22f, 0.6f, Palette.Straw, 8);
        return b.Build("food-field");
    });

    /// <summary>
    /// The map's ground: a patchwork of lighter and darker tiles, near white so that the terrain material gives the
    /// hue (grass or sand), with tufts in a deeper shade of it and grey stones; it reaches well past the playing area.
    /// </summary>
    public static Mesh Ground(float half) => Models.Cached("ground-" + half, () =>
    {
        var b = new MeshBuilder();
        const float tile = 5f;
        // The extra 70 units go on each side. With half 30 the ground runs from -100 to 100, which
        // makes 40 by 40 tiles.
        float outer = half + 70f;
        for (float x = -outer; x < outer; x += tile)
            for (float z = -outer; z < outer; z += tile)
            {
                // Broad patches weigh 0.6 and finer ones 0.4, so n stays within 0 to 1 and the
                // brightness k within 0.84 to 1.14.
                float n = Noise(x * 0.035f, z * 0.035f) * 0.6f + Noise(x * 0.11f + 17f, z * 0.11f - 5f) * 0.4f;
                float k = 0.84f + n * 0.3f;
                // Measured from the tile's centre to the square playing area; positive means
                // outside. Tiles darken from there on, down to the floor of 0.75 at 22.5 units
                // out.
                float edge = MathF.Max(MathF.Abs(x + tile / 2), MathF.Abs(z + tile / 2)) - half;
                if (edge > 0) k *= MathF.Max(0.75f, 1f - edge / 90f);
                // Noise below about 0.56 gives no dryness and the peak gives 0.084, which raises
                // red and lowers blue for a warmer patch.
                float dry = Math.Clamp(Noise(x * 0.02f - 40f, z * 0.02f + 9f) * 1.6f - 0.9f, 0f, 1f) * 0.12f;
                var c = new Rgba(k * (1f + dry), k, k * (1f - dry));
                b.Quad(new Vector3(x, 0, z), new Vector3(x, 0, z + tile), new Vector3(x + tile, 0, z + tile), new Vector3(x + tile, 0, z), c);
            }
        var rng = new Random(21);
        b.Details();
        for (int i = 0; i < 900; i++)
        {
            var p = new Vector3((float)(rng.NextDouble() * 2 - 1) * outer, 0, (float)(rng.NextDouble() * 2 - 1) * outer);
            // One in five is a stone: 180 stones and 720 tufts, however large the ground is. Both
            // branches set Fixed or Tinted themselves, because the previous turn may have left the
            // other one on.
            if (i % 5 == 0)
                b.Fixed().At(p, Ry((float)rng.NextDouble() * 360f), new Vector3(0.5f + (float)rng.NextDouble() * 0.6f, 0.25f, 0.5f))
                 .Sphere(Vector3.Zero, 0.5f, new Rgba(0.55f, 0.54f, 0.5f), 2, 5).Reset();
            else
            {
                float g = 0.62f + (float)rng.NextDouble() * 0.15f;
                b.Tinted().At(p, Ry((float)rng.NextDouble() * 360f)).Cone(Vector3.Zero, 0.3f, 0.35f + (float)rng.NextDouble() * 0.2f, new Rgba(g, g, g), 3).Reset();
            }
        }
        return b.Build("ground");
    });

    /// <summary>
    /// Smooth value noise from 0 to 1: blends the hashes of the four surrounding grid corners.
    /// Halfway between them, at fx = fy = 0.5, the result is their plain average.
    /// </summary>
    static float Noise(float x, float y)
    {
        // Floor, unlike a cast, rounds downwards below zero too: -0.3 gives cell -1 and fraction
        // 0.7, so the pattern runs on across the origin.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    static float Hash(int x, int y)
    {
        unchecked
        {
            // The products overflow int for quite small coordinates; the wrap-around is part of
            // the mixing and needs the unchecked block.
            uint h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177;
            // Keeps the low 16 bits, so the result lies between 0 and 1, both included.
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }

    public static Mesh Marker() => Models.Cached("marker", () =>
    {
        var b = new MeshBuilder()
            .Ring(new Vector3(0, 0.05f, 0), 0.4f, 0.6f, new Rgba(1f, 0.9f, 0.2f), 16)
            .Ring(new Vector3(0, 0.05f, 0), 0.12f, 0.2f, new Rgba(1f, 0.9f, 0.2f), 10);
        // an arrow pointing down at the spot
        b.At(new Vector3(0, 0.35f, 0), Rx(180f)).Cone(new Vector3(0, -0.6f, 0), 0.28f, 0.6f, new Rgba(1f, 0.75f, 0.1f), 6).Reset();
        // The shaft starts at 0.95, where the half turn has put the base of the arrow's cone; its
        // point is at 0.35.
        b.Cylinder(new Vector3(0, 0.95f, 0), 0.08f, 0.08f, 0.45f, new Rgba(1f, 0.75f, 0.1f), 6);
        return b.Build("marker");
    });

    /// <summary>
    /// The segment count follows the radius within limits: 1.5 gives 20, 3 gives 30 and 5 gives 48.
    /// Each distinct radius has a key of its own.
    /// </summary>
    public static Mesh SelectionRing(float radius) => Models.Cached("ring-" + radius, () => new MeshBuilder()
        .Ring(new Vector3(0, 0.04f, 0), radius, radius + 0.14f, new Rgba(0.35f, 1f, 0.35f), Math.Clamp((int)(radius * 10), 20, 48))
        .Build("ring"));

    public static Mesh Flag() => Models.Cached("flag", () =>
    {
        var b = new MeshBuilder().Fixed();
        b.Cylinder(Vector3.Zero, 0.07f, 0.05f, 2.4f, new Rgba(0.4f, 0.3f, 0.2f), 6)
         .Sphere(new Vector3(0, 2.45f, 0), 0.09f, Palette.Gold, 2, 6)
         .Cylinder(Vector3.Zero, 0.25f, 0.18f, 0.12f, Palette.DarkStone, 6);
        // the cloth takes the flag material's colour, with a swallowtail
        b.Tinted();
        // The seven points run round the cloth from its upper corner at the pole; point 3, pulled
        // back to x 0.75, is the notch between the two tails. Small z offsets give it a wave.
        var p = new Vector3(0.05f, 2.3f, 0);
        Vector3[] pts = { p, p + new Vector3(0.5f, 0.04f, 0.08f), p + new Vector3(0.95f, 0, 0), p + new Vector3(0.75f, -0.28f, 0.04f),
                          p + new Vector3(0.95f, -0.55f, 0), p + new Vector3(0.5f, -0.52f, 0.08f), p + new Vector3(0, -0.55f, 0) };
        for (int s = 0; s < 2; s++)
        {
            bool back = s == 1;
            // Swapping the last two corners on the second pass reverses the winding, so the cloth
            // shows from both sides.
            void T(Vector3 a, Vector3 c, Vector3 d) { if (back) b.Triangle(a, d, c, Rgba.White); else b.Triangle(a, c, d, Rgba.White); }
            T(pts[0], pts[1], pts[5]); T(pts[0], pts[5], pts[6]); T(pts[1], pts[2], pts[3]); T(pts[1], pts[3], pts[5]); T(pts[5], pts[3], pts[4]);
        }
        return b.Build("flag");
    });
}
