using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>A surface look: a main colour, whether it is see-through, whether light shades it, whether it is an owner's skin.</summary>
public sealed class Material
{
    /// <summary>The name of the main colour.</summary>
    public const string MainColor = "_Color";

    public Material(string name, Rgba color, bool transparent = false)
    {
        Name = name;
        Color = color;
        Transparent = transparent;
    }

    public string Name { get; set; }

    /// <summary>The main colour (<see cref="MainColor"/>).</summary>
    public Rgba Color { get; set; }

    public bool Transparent { get; set; }

    /// <summary>Drawn at full brightness, ignoring light (markers, rings).</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// An owner's skin: a part painted with it is drawn in whatever skin its unit's body wears, so one skin change
    /// on the body dresses every such part.
    /// </summary>
    public bool FollowsOwnerSkin { get; init; }

    public void SetColor(string property, Rgba c)
    {
        if (property == MainColor) Color = c;
    }

    public Rgba GetColor(string property) => property == MainColor ? Color : Rgba.White;

    public Material Clone() => new(Name + " (Instance)", Color, Transparent) { Unlit = Unlit, FollowsOwnerSkin = FollowsOwnerSkin };
}

/// <summary>A triangle mesh with per-vertex normals and colours, built on the CPU.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Rgba[] colors, int[] indices)
        : this(name, positions, normals, colors, indices, null) { }

    /// <param name="tintMask">Per vertex, how much the material's colour applies (1 fully, 0 not at all); null for all.</param>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Rgba[] colors, int[] indices, float[]? tintMask)
    {
        if (tintMask != null && tintMask.Length != positions.Length)
            throw new ArgumentException("one tint weight per vertex", nameof(tintMask));
        Name = name;
        TintMask = tintMask;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = positions.Length > 0 ? min : Vector3.Zero;
        BoundsMax = positions.Length > 0 ? max : Vector3.Zero;
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Rgba[] Colors { get; }
    public int[] Indices { get; }
    /// <summary>
    /// Per vertex, how much an opaque material's colour tints it: 1 takes the owner's colour, 0 keeps its own
    /// (stone, wood, skin). Null tints every vertex. See-through materials tint the whole mesh.
    /// </summary>
    public float[]? TintMask { get; }

    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    /// <summary>A cheaper stand-in (fewer sides, no small details) a host may draw where the object shows small.</summary>
    public Mesh? Coarse { get; set; }

    /// <summary>Seen from both sides (flags, leaves); otherwise a host may skip the faces turned away from the camera.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>A slot a host may use to keep its copy of the mesh.</summary>
    public object? HostData { get; set; }
}

/// <summary>Draws a mesh at its object's transform with a material whose colour multiplies the vertex colours.</summary>
public sealed class MeshRenderer : Component
{
    Material? material;
    bool ownsInstance;

    public Mesh? Mesh { get; set; }

    /// <summary>The shared material; replacing it drops this renderer's own instance.</summary>
    public Material? CommonMaterial
    {
        get => material;
        set { material = value; ownsInstance = false; }
    }

    /// <summary>This renderer's own copy of its material, made on first use.</summary>
    public Material Material
    {
        get
        {
            material ??= new Material("default", Rgba.White);
            if (!ownsInstance) { material = material.Clone(); ownsInstance = true; }
            return material;
        }
        set { material = value; ownsInstance = true; }
    }

    /// <summary>Drawn instead, where the object shows small: one merged stand-in for a whole model.</summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Left out where the object shows small, because a far stand-in draws it there (its shadow stays).</summary>
    public bool OnlyNear { get; set; }

    /// <summary>Radius of the soft round shadow drawn under this renderer's object on the ground; 0 for none.</summary>
    public float BlobShadow { get; set; }

    public bool Visible { get; set; } = true;

    protected internal override void OnAttached() => World.Renderers.Add(this);

    protected internal override void OnDetached() => World.PlatformComponentGone();
}

/// <summary>Every renderer of the world, for the host to draw.</summary>
public sealed class RenderRegistry
{
    readonly List<MeshRenderer> all = new();

    internal void Add(MeshRenderer r) => all.Add(r);

    /// <summary>Renderers kept.</summary>
    // destroyed renderers wait a few frames for a sweep; a count never includes them
    public int Count { get { Prune(); return all.Count; } }

    internal void Prune() => all.RemoveAll(static r => !r.IsAlive);

    /// <summary>Live renderers whose objects are active, into <paramref name="into"/> (cleared first).</summary>
    public void CollectVisible(List<MeshRenderer> into)
    {
        into.Clear();
        int w = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.IsAlive) continue;
            all[w++] = r;
            if (r.Visible && (r.Mesh != null || r.FarMesh != null) && r.Owner.ActiveInTree) into.Add(r);
        }
        all.RemoveRange(w, all.Count - w);
    }
}

/// <summary>Named boolean and float parameters that a host turns into motion.</summary>
public sealed class AnimationController : Component
{
    // A handful of parameters each, set every frame: short lists in the order first set, searched by the name
    // (the same string object first, the same text otherwise), cost less than a hashed lookup. Kept in the
    // controller itself (not readonly: they change in place), so a write reads no object between it and the values.
    Parameters<bool> bools = new();
    Parameters<float> floats = new();

    public void SetBool(string name, bool value) => bools.Set(name, value);
    public void SetFloat(string name, float value) => floats.Set(name, float.IsFinite(value) ? value : 0f);

    /// <summary>
    /// Where the float parameter <paramref name="name"/> is kept, for <see cref="SetFloatAt"/>; it is made (at 0) if
    /// it was never set. A place stays the parameter's for the controller's life.
    /// </summary>
    public int FloatSlot(string name) => floats.Slot(name);

    /// <summary>Sets the float parameter kept at <paramref name="slot"/> (from <see cref="FloatSlot"/>), as <see cref="SetFloat"/> would.</summary>
    public void SetFloatAt(int slot, float value) => floats.SetAt(slot, float.IsFinite(value) ? value : 0f);
    public bool GetBool(string name) => Read(name) && bools.TryGet(name, out var v) && v;
    public float GetFloat(string name) => Read(name) && floats.TryGet(name, out var v) ? v : 0f;
    public bool HasFloat(string name) => Read(name) && floats.Find(name) >= 0;
    public bool HasBool(string name) => Read(name) && bools.Find(name) >= 0;

    /// <summary>The names of the parameters set so far.</summary>
    public IEnumerable<string> ParameterNames => bools.Names().Concat(floats.Names());

    struct Parameters<T>
    {
        string[] names;
        T[] values;
        int count;

        public Parameters()
        {
            names = new string[4];
            values = new T[4];
            count = 0;
        }

        public readonly int Find(string name)
        {
            ArgumentNullException.ThrowIfNull(name);
            for (int i = 0; i < count; i++)
                if (ReferenceEquals(names[i], name)) return i;
            for (int i = 0; i < count; i++)
                if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
            return -1;
        }

        public void Set(string name, T value)
        {
            int i = Slot(name); // first: a new name may give the values a new array
            values[i] = value;
        }

        public int Slot(string name)
        {
            int i = Find(name);
            if (i >= 0) return i;
            if (count == names.Length)
            {
                Array.Resize(ref names, count * 2);
                Array.Resize(ref values, count * 2);
            }
            i = count++;
            names[i] = name;
            values[i] = default!;
            return i;
        }

        public readonly void SetAt(int slot, T value)
        {
            if ((uint)slot < (uint)count) values[slot] = value;
        }

        public readonly bool TryGet(string name, out T value)
        {
            int i = Find(name);
            value = i >= 0 ? values[i] : default!;
            return i >= 0;
        }

        public readonly IEnumerable<string> Names() => names[..count];
    }

    /// <summary>When set, every name asked for is added to it: how a test sees which parameters a reader reads.</summary>
    public ISet<string>? ReadLog { get; set; }

    bool Read(string name)
    {
        ReadLog?.Add(name);
        return true;
    }

    /// <summary>Seconds of motion so far, kept by the host for its cycles.</summary>
    public float Phase { get; set; }
}
