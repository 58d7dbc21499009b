using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>What a unit model gives the unit's template: the animation parameters, the body that takes the owner's skin, and held parts.</summary>
public sealed record UnitModel(SceneObject Root, Animator Animator, MeshRenderer Skin, SceneObject? Axe, SceneObject? Pick, SceneObject Muzzle);

/// <summary>Procedural low-poly models, built in code and shared between instances.</summary>
public static class Models
{
    static readonly Dictionary<string, Mesh> cache = new();

    static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var m)) cache[key] = m = make();
            return m;
        }
    }

    static MeshRenderer Part(World w, SceneObject parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = w.Create(name, parent);
        o.LocalPosition = at;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    public static readonly Material Plain = new("plain", Rgba.White);

    /// <summary>Unit skins: white vertices take the material's colour.</summary>
    public static readonly Material SkinBlue = new("blue", Rgba.FromBytes(58, 90, 215));
    public static readonly Material SkinRed = new("red", Rgba.FromBytes(250, 99, 89));
    public static readonly Material SkinGreen = new("green", Rgba.FromBytes(60, 200, 60));

    /// <summary>A unit of the given kind under <paramref name="parent"/>: a "model" object with the animation parameters and its parts.</summary>
    public static UnitModel Unit(World w, UnitKind kind, SceneObject parent)
    {
        var model = w.Create("model", parent);
        var anim = model.Add<Animator>();
        var skinMesh = Cached("unit-body", () => new MeshBuilder()
            .Box(new Vector3(0, 0.95f, 0), new Vector3(0.6f, 0.8f, 0.35f), Rgba.White)
            .Build("unit-body"));
        var skin = Part(w, model, "body", skinMesh, SkinBlue, Vector3.Zero);
        skin.BlobShadow = 0.5f;
        var head = Cached("unit-head", () => new MeshBuilder()
            .Box(new Vector3(0, 1.55f, 0), new Vector3(0.35f, 0.35f, 0.35f), new Rgba(0.93f, 0.78f, 0.62f))
            .Box(new Vector3(-0.15f, 0.3f, 0), new Vector3(0.18f, 0.6f, 0.2f), new Rgba(0.35f, 0.25f, 0.18f))
            .Box(new Vector3(0.15f, 0.3f, 0), new Vector3(0.18f, 0.6f, 0.2f), new Rgba(0.35f, 0.25f, 0.18f))
            .Build("unit-head"));
        Part(w, model, "head", head, Plain, Vector3.Zero);
        var muzzle = w.Create("bow", model);
        muzzle.LocalPosition = new Vector3(0.3f, 1.1f, 0.4f);
        SceneObject? axe = null, pick = null;
        if (kind == UnitKind.villager)
        {
            axe = Part(w, model, "axe", Cached("axe", () => new MeshBuilder()
                .Box(new Vector3(0.38f, 0.9f, 0.15f), new Vector3(0.06f, 0.7f, 0.06f), new Rgba(0.45f, 0.3f, 0.15f))
                .Box(new Vector3(0.38f, 1.2f, 0.25f), new Vector3(0.05f, 0.2f, 0.2f), new Rgba(0.7f, 0.7f, 0.75f))
                .Build("axe")), Plain, Vector3.Zero).Owner;
            pick = Part(w, model, "pick", Cached("pick", () => new MeshBuilder()
                .Box(new Vector3(0.38f, 0.9f, 0.15f), new Vector3(0.06f, 0.7f, 0.06f), new Rgba(0.45f, 0.3f, 0.15f))
                .Box(new Vector3(0.38f, 1.25f, 0.15f), new Vector3(0.05f, 0.06f, 0.45f), new Rgba(0.6f, 0.6f, 0.65f))
                .Build("pick")), Plain, Vector3.Zero).Owner;
        }
        return new UnitModel(model, anim, skin, axe, pick, muzzle);
    }

    /// <summary>A building of the given kind; its renderer's own material takes the owner's tint.</summary>
    public static MeshRenderer Building(World w, BuildingKind kind, SceneObject parent)
    {
        var mesh = Cached("building-" + kind, () => new MeshBuilder()
            .Box(new Vector3(0, 1.5f, 0), new Vector3(5, 3, 5), Rgba.White)
            .Prism(new Vector3(0, 3f, 0), new Vector3(5.6f, 1.6f, 5.6f), new Rgba(0.6f, 0.3f, 0.2f))
            .Build("building-" + kind));
        var r = Part(w, parent, "blenderModel", mesh, new Material("building", Rgba.FromBytes(58, 90, 215)), Vector3.Zero);
        r.BlobShadow = 3.5f;
        return r;
    }

    /// <summary>The ground of the map, a patchwork of slightly different greens.</summary>
    public static Mesh Ground(float half) => Cached("ground-" + half, () =>
    {
        var b = new MeshBuilder();
        const float tile = 8f;
        for (float x = -half; x < half; x += tile)
            for (float z = -half; z < half; z += tile)
            {
                int hash = (int)(x * 73856093) ^ (int)(z * 19349663);
                float k = 0.9f + (hash & 7) * 0.02f;
                var c = new Rgba(0.42f * k, 0.62f * k, 0.30f * k);
                b.Quad(new Vector3(x, 0, z), new Vector3(x, 0, z + tile), new Vector3(x + tile, 0, z + tile), new Vector3(x + tile, 0, z), c);
            }
        return b.Build("ground");
    });

    public static Mesh Marker() => Cached("marker", () => new MeshBuilder()
        .Ring(new Vector3(0, 0.05f, 0), 0.35f, 0.55f, new Rgba(1f, 0.9f, 0.2f), 16)
        .Build("marker"));

    public static Mesh SelectionRing(float radius) => Cached("ring-" + radius, () => new MeshBuilder()
        .Ring(new Vector3(0, 0.04f, 0), radius, radius + 0.12f, new Rgba(0.3f, 1f, 0.3f), 24)
        .Build("ring"));

    public static Mesh Flag() => Cached("flag", () => new MeshBuilder()
        .Cylinder(Vector3.Zero, 0.05f, 0.05f, 2.2f, new Rgba(0.4f, 0.3f, 0.2f), 6)
        .Box(new Vector3(0.35f, 1.9f, 0), new Vector3(0.7f, 0.45f, 0.04f), Rgba.White)
        .Build("flag"));
}
