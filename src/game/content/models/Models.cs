using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>What a unit model gives the unit's template: the animation parameters, the body that takes the owner's skin, and held parts.</summary>
public sealed record UnitModel(SceneObject Root, AnimationController AnimationController, MeshRenderer Skin, SceneObject? Axe, SceneObject? Pick, SceneObject Muzzle);

/// <summary>The deposits of the map, by look.</summary>
public enum DepositKind { forestTree, desertTree, goldMine, foodField }

/// <summary>
/// Procedural low-poly models, built in code and shared between instances.
/// Unit models hang their parts at named joints ("legL", "legR", "armL", "armR", "head"; the knight's
/// "horseLeg…", the catapult's "wheel" and "throwArm"), which the desktop host swings from the animation
/// parameters; "carryFood", "carryWood" and "carryGold" are loads it shows only while they are carried.
/// </summary>
public static class Models
{
    static readonly Dictionary<string, Mesh> cache = new();

    /// <summary>
    /// The one mesh cache of models and scenery: the mesh made once under this key, with (unless <paramref name="coarse"/>
    /// is false) its coarse stand-in made by the same code.
    /// </summary>
    internal static Mesh Cached(string key, Func<Mesh> make, bool coarse = true)
    {
        lock (cache)
        {
            if (cache.TryGetValue(key, out var m)) return m;
            m = make();
            if (coarse)
            {
                Mesh stand;
                using (MeshBuilder.CoarseScope()) stand = make();
                if (stand.Indices.Length < m.Indices.Length * 0.9f) m.Coarse = stand;
            }
            cache[key] = m;
            return m;
        }
    }

    internal static MeshRenderer Part(World w, SceneObject parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = w.Create(name, parent);
        o.LocalPosition = at;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.CommonMaterial = material;
        return r;
    }

    /// <summary>Parts that keep their own colours.</summary>
    public static readonly Material Plain = new("plain", Rgba.White);

    /// <summary>Unit skins: the tintable parts of a unit (tunic, sleeves, shield, caparison) take the colour.</summary>
    public static readonly Material SkinBlue = new("blue", OwnerColors.SwatchBlue) { FollowsOwnerSkin = true };
    public static readonly Material SkinRed = new("red", OwnerColors.SwatchRed) { FollowsOwnerSkin = true };
    public static readonly Material SkinGreen = new("green", OwnerColors.SwatchGreen) { FollowsOwnerSkin = true };

    /// <summary>A unit of the given kind under <paramref name="parent"/>: a "model" object with the animation parameters and its parts.</summary>
    public static UnitModel Unit(World w, UnitKind kind, SceneObject parent)
    {
        var kit = UnitTable.Of(kind).Kit;
        var model = UnitModels.Build(w, kit, parent);
        AddFarStandIn(kit, model);
        return model;
    }

    // parts that come and go (tools, carried loads) or mark the unit; the far stand-in leaves them out
    static readonly HashSet<string> Transient = new() { Parts.Axe, Parts.Pick, Joints.CarryFood, Joints.CarryWood, Joints.CarryGold, Objects.SelectionRing };

    /// <summary>
    /// Far out, where a unit is a few pixels tall, one merged mesh of its parts' coarse looks draws it in place of
    /// its parts: far fewer triangles for a crowd, at the price of the walk cycle at that distance.
    /// </summary>
    static void AddFarStandIn(UnitKit kit, UnitModel model)
    {
        var parts = new List<MeshRenderer>();
        CollectParts(model.Root, parts);
        if (parts.Count == 0) return;
        var mesh = Cached("far-" + kit.Key, () => Merge("far-" + kit.Key, model.Root, parts));
        foreach (var p in parts) p.OnlyNear = true;
        var far = model.Root.Add<MeshRenderer>();
        far.FarMesh = mesh;
        far.CommonMaterial = SkinBlue;   // a skin, so the unit's owner colour reaches it
    }

    static void CollectParts(SceneObject o, List<MeshRenderer> into)
    {
        foreach (var c in o.Children)
        {
            if (Transient.Contains(c.Name) || !c.ActiveFlag) continue;
            var r = c.Get<MeshRenderer>();
            if (r?.Mesh != null) into.Add(r);
            CollectParts(c, into);
        }
    }

    // each part as a box around its coarse look, in its average colour: a unit reads as a little figure far out
    static Mesh Merge(string name, SceneObject root, List<MeshRenderer> parts)
    {
        var b = new MeshBuilder();
        foreach (var r in parts)
        {
            var mesh = r.Mesh!.Coarse ?? r.Mesh!;
            if (mesh.Positions.Length == 0) continue;
            var m = Matrix4x4.Identity;
            for (var o = r.Owner; o != root && o != null; o = o.Parent)
                m *= Matrix4x4.CreateScale(o.LocalScale) * Matrix4x4.CreateFromQuaternion(o.LocalRotation) * Matrix4x4.CreateTranslation(o.LocalPosition);
            float cr = 0, cg = 0, cb = 0, tinted = 0;
            for (int i = 0; i < mesh.Colors.Length; i++)
            {
                var c = mesh.Colors[i];
                cr += c.R; cg += c.G; cb += c.B;
                tinted += mesh.TintMask?[i] ?? 1f;
            }
            float n = mesh.Colors.Length;
            var colour = new Rgba(cr / n, cg / n, cb / n);
            bool skin = r.CommonMaterial?.FollowsOwnerSkin == true && tinted / n >= 0.5f;
            var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
            var size = Vector3.Max(mesh.BoundsMax - mesh.BoundsMin, new Vector3(0.05f));
            b.At(m);
            if (skin) b.Tinted(); else b.Fixed();
            b.Box(centre, size, skin ? Rgba.White : colour);
            b.Reset();
        }
        return b.Build(name);
    }

    /// <summary>A building of the given kind, named "blenderModel"; its renderer's own material takes the owner's tint.</summary>
    public static MeshRenderer Building(World w, BuildingKind kind, SceneObject parent)
    {
        var r = Part(w, parent, Parts.BuildingModel, BuildingModels.Mesh(kind), new Material("building", OwnerColors.SwatchBlue), Vector3.Zero);
        r.BlobShadow = BuildingTable.Of(kind).ShadowRadius;
        return r;
    }

    /// <summary>A building kind's construction site, named "buildPlane", hidden until a construction shows it.</summary>
    public static MeshRenderer BuildingSite(World w, BuildingKind kind, SceneObject parent)
    {
        var r = Part(w, parent, Parts.BuildingSite, BuildingModels.SiteMesh(kind), new Material("site", OwnerColors.SwatchBlue), Vector3.Zero);
        r.BlobShadow = BuildingTable.Of(kind).ShadowRadius;
        r.Owner.SetActiveFlag(false);
        return r;
    }

    /// <summary>A deposit's look under <paramref name="parent"/>; <paramref name="variant"/> picks among a few shapes.</summary>
    public static MeshRenderer Deposit(World w, DepositKind kind, SceneObject parent, int variant = 0)
    {
        variant = ((variant % SceneryModels.Variants) + SceneryModels.Variants) % SceneryModels.Variants;
        var (name, mesh, shadow) = kind switch
        {
            DepositKind.forestTree => ("treeForest", SceneryModels.ForestTree(variant), 1.1f),
            DepositKind.desertTree => ("treeDesert", SceneryModels.DesertTree(variant), 0.9f),
            DepositKind.goldMine => ("goldMine", SceneryModels.GoldMine(), 1.9f),
            _ => ("foodField", SceneryModels.FoodField(), 0f),
        };
        var r = Part(w, parent, name, mesh, Plain, Vector3.Zero);
        r.BlobShadow = shadow;
        return r;
    }

    /// <summary>The two looks of a wood deposit, one for each map style.</summary>
    public static MeshRenderer Tree(World w, SceneObject parent, bool desert, int variant = 0) =>
        Deposit(w, desert ? DepositKind.desertTree : DepositKind.forestTree, parent, variant);

    /// <summary>The ground of the map: near-white tiles of varying lightness for the terrain material to colour, reaching well past the playing area.</summary>
    public static Mesh Ground(float half) => SceneryModels.Ground(half);

    public static Mesh Marker() => SceneryModels.Marker();

    public static Mesh SelectionRing(float radius) => SceneryModels.SelectionRing(radius);

    /// <summary>A rally flag: its cloth takes the flag material's colour.</summary>
    public static Mesh Flag() => SceneryModels.Flag();
}
