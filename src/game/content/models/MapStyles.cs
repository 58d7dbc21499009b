using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// The two map styles: the ground materials and the decorative scenery (no colliders, nothing to walk around)
/// of the forest and the desert, for the match and the menu's small diorama.
/// </summary>
public static class MapStyles
{
    /// <summary>Grass; the ground's vertices are near white, so the material gives the hue.</summary>
    public static readonly Material ForestGround = new("forest", new Rgba(0.44f, 0.64f, 0.31f));

    public static readonly Material DesertGround = new("desert", new Rgba(0.90f, 0.78f, 0.52f));

    // the scenery has no coarse stand-in: it is drawn as one mesh at every distance
    static Mesh Cached(string key, Func<Mesh> make) => Models.Cached(key, make, coarse: false);

    /// <summary>
    /// Dresses the match's terrain: its material follows the map style (<see cref="settings"/>) and the forest or the
    /// desert scenery is shown (<see cref="objectMapChose"/>), kept clear of the start places and the opponent's centre.
    /// </summary>
    public static void DressMatch(World w, SceneObject terrain, MeshRenderer ground)
    {
        ground.Mesh = Models.Ground(Values.Map.Half);   // near-white tiles that the style's material colours
        ground.CommonMaterial = ForestGround;
        var style = terrain.Add<settings>();
        style.terrainSkin = ground;
        style.forest = ForestGround;
        style.desert = DesertGround;

        var keepClear = Values.StartPlaces.Select(p => p.Position).Append(Values.EnemyCenter.Position).ToArray();
        // and out of the way of the deposits, so no rock or bush stands in a grove or on a field
        var spots = Spots(Values.Map.Half - 4f, 11f, keepClear, 15f)
            .Where(s => !Deposits.Layout.Any(d => Vector2.Distance(new(d.Position.X, d.Position.Z), new(s.At.X, s.At.Z)) < Deposits.Clearance(d.Resource) + 1.6f))
            .ToList();
        var forest = Scenery(w, Objects.ObjectForest, terrain, Cached("forest-match", () => ForestMesh(spots)));
        var desert = Scenery(w, Objects.ObjectDesert, terrain, Cached("desert-match", () => DesertMesh(spots)));
        desert.SetActiveFlag(false);
        var chooser = terrain.Add<objectMapChose>();
        chooser.objectForest = forest;
        chooser.objectDesert = desert;
    }

    /// <summary>The menu's diorama: a patch of ground with the scenery of each style around a clearing.</summary>
    public static objectMapChose Diorama(World w, SceneObject parent)
    {
        var spots = Spots(13f, 3.2f, new[] { Vector3.Zero }, 6.5f).Where(s => s.At.Length() < 13.5f).ToList();
        var forest = Scenery(w, Objects.ObjectForest, parent, Cached("forest-menu", () => ForestMesh(spots)));
        Patch(w, forest, ForestGround);
        var desert = Scenery(w, Objects.ObjectDesert, parent, Cached("desert-menu", () => DesertMesh(spots)));
        Patch(w, desert, DesertGround);
        desert.SetActiveFlag(false);
        var chooser = parent.Add<objectMapChose>();
        chooser.objectForest = forest;
        chooser.objectDesert = desert;
        return chooser;
    }

    static SceneObject Scenery(World w, string name, SceneObject parent, Mesh mesh)
    {
        var o = w.Create(name, parent);
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.CommonMaterial = Models.Plain;
        return o;
    }

    static void Patch(World w, SceneObject parent, Material material)
    {
        var o = w.Create("ground", parent);
        var r = o.Add<MeshRenderer>();
        r.Mesh = Cached("patch", () =>
        {
            var b = new MeshBuilder();
            b.Cylinder(new Vector3(0, -0.3f, 0), 15f, 15f, 0.3f, Rgba.White, 28);
            return b.Build("patch");
        });
        r.CommonMaterial = material;
    }

    // Points on a jittered grid within the square, each kept about half the time and never near the given places.
    static List<(Vector3 At, int Seed)> Spots(float half, float spacing, Vector3[] keepClear, float clearance)
    {
        var list = new List<(Vector3, int)>();
        for (float x = -half; x <= half; x += spacing)
            for (float z = -half; z <= half; z += spacing)
            {
                int h = Hash(x, z);
                if ((h & 3) == 0) continue;
                var p = new Vector3(x + ((h >> 4) & 15) / 15f * spacing * 0.6f, 0, z + ((h >> 8) & 15) / 15f * spacing * 0.6f);
                if (MathF.Abs(p.X) > half || MathF.Abs(p.Z) > half) continue;
                if (keepClear.Any(c => Vector2.Distance(new(c.X, c.Z), new(p.X, p.Z)) < clearance)) continue;
                list.Add((p, h));
            }
        return list;
    }

    static int Hash(float x, float z)
    {
        unchecked
        {
            int h = (int)(x * 73856093) ^ (int)(z * 19349663);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            return (h ^ (h >> 15)) & int.MaxValue;
        }
    }

    static readonly Rgba Trunk = new(0.42f, 0.29f, 0.17f);
    static readonly Rgba Pine = new(0.16f, 0.40f, 0.22f);
    static readonly Rgba Leaf = new(0.30f, 0.55f, 0.24f);
    static readonly Rgba Bush = new(0.25f, 0.48f, 0.20f);
    static readonly Rgba Stone = new(0.55f, 0.56f, 0.58f);
    static readonly Rgba Cactus = new(0.35f, 0.58f, 0.30f);
    static readonly Rgba SandStone = new(0.78f, 0.60f, 0.40f);
    static readonly Rgba DryBush = new(0.62f, 0.52f, 0.30f);
    static readonly Rgba Bone = new(0.92f, 0.88f, 0.80f);

    static Mesh ForestMesh(List<(Vector3 At, int Seed)> spots)
    {
        var b = new MeshBuilder();
        foreach (var (at, seed) in spots)
        {
            float s = 0.8f + ((seed >> 12) & 7) * 0.07f;
            b.At(at, Quaternion.CreateFromYawPitchRoll(((seed >> 16) & 63) / 10f, 0, 0), new Vector3(s));
            switch ((seed >> 20) % 5)
            {
                case 0 or 1: // pine
                    b.Cylinder(Vector3.Zero, 0.25f, 0.2f, 1.2f, Trunk, 6);
                    b.Cone(new Vector3(0, 1.0f, 0), 1.4f, 2.0f, Pine, 7);
                    b.Cone(new Vector3(0, 2.1f, 0), 1.0f, 1.7f, Pine, 7);
                    break;
                case 2: // leafy tree
                    b.Cylinder(Vector3.Zero, 0.28f, 0.22f, 1.5f, Trunk, 6);
                    b.Cylinder(new Vector3(0, 1.4f, 0), 1.0f, 1.2f, 0.9f, Leaf, 7);
                    b.Cylinder(new Vector3(0, 2.3f, 0), 1.2f, 0.5f, 0.9f, Leaf, 7);
                    break;
                case 3: // bushes
                    b.Cylinder(Vector3.Zero, 0.7f, 0.4f, 0.6f, Bush, 6);
                    b.Cylinder(new Vector3(0.8f, 0, 0.3f), 0.5f, 0.3f, 0.45f, Bush, 6);
                    break;
                default: // rocks
                    b.Cylinder(Vector3.Zero, 0.8f, 0.45f, 0.55f, Stone, 5);
                    b.Cylinder(new Vector3(0.7f, 0, -0.4f), 0.45f, 0.2f, 0.35f, Stone, 5);
                    break;
            }
        }
        return b.Build("forest-scenery");
    }

    static Mesh DesertMesh(List<(Vector3 At, int Seed)> spots)
    {
        var b = new MeshBuilder();
        foreach (var (at, seed) in spots)
        {
            float s = 0.8f + ((seed >> 12) & 7) * 0.07f;
            b.At(at, Quaternion.CreateFromYawPitchRoll(((seed >> 16) & 63) / 10f, 0, 0), new Vector3(s));
            switch ((seed >> 20) % 5)
            {
                case 0 or 1: // cactus with two arms
                    b.Cylinder(Vector3.Zero, 0.3f, 0.28f, 2.4f, Cactus, 7);
                    b.Box(new Vector3(0.45f, 1.1f, 0), new Vector3(0.6f, 0.22f, 0.22f), Cactus);
                    b.Cylinder(new Vector3(0.7f, 1.0f, 0), 0.16f, 0.16f, 0.8f, Cactus, 6);
                    b.Box(new Vector3(-0.4f, 1.5f, 0), new Vector3(0.5f, 0.2f, 0.2f), Cactus);
                    b.Cylinder(new Vector3(-0.62f, 1.4f, 0), 0.14f, 0.14f, 0.6f, Cactus, 6);
                    break;
                case 2: // sandstone pillar
                    b.Cylinder(Vector3.Zero, 0.9f, 0.6f, 1.6f, SandStone, 6);
                    b.Cylinder(new Vector3(0, 1.6f, 0), 0.75f, 0.4f, 0.5f, SandStone, 6);
                    break;
                case 3: // dry bush and bones
                    b.Cylinder(Vector3.Zero, 0.55f, 0.2f, 0.5f, DryBush, 5);
                    b.Box(new Vector3(0.9f, 0.08f, 0.2f), new Vector3(0.7f, 0.12f, 0.12f), Bone);
                    break;
                default: // low rocks
                    b.Cylinder(Vector3.Zero, 0.9f, 0.5f, 0.45f, SandStone, 5);
                    b.Cylinder(new Vector3(-0.8f, 0, 0.5f), 0.4f, 0.2f, 0.3f, SandStone, 5);
                    break;
            }
        }
        return b.Build("desert-scenery");
    }
}
