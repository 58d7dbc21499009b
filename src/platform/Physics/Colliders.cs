using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>A shape on a scene object that queries and collisions find. Its tag is its object's tag.</summary>
public abstract class Collider : Component
{
    static long nextId;

    internal int cellX0, cellZ0, cellX1, cellZ1;
    internal bool inHash, inLarge;
    internal long queryStamp;
    internal Vector3 boundsMin, boundsMax;
    // its place in the layer of its tag, when that tag has one (see PhysicsWorld.CountInSphere)
    internal PhysicsWorld.TagLayer? layer;
    internal int layerX0, layerZ0, layerX1, layerZ1;
    internal int layerSlot; // where it stood in the first of its cells in the layer, when last placed or found there
    internal bool layerLarge;
    internal long layerStamp;
    internal bool layerTouches; // what the layer's test found, for the query of layerStamp
    // the tag it had when it last found no layer for it, and how many layers there were then
    internal string? layerlessTag;
    internal int layerlessAmong;
    // on an object of the interface: the match's queries pass over it (kept here so they need not ask the object)
    internal bool ofInterface;

    protected Collider() => Id = Interlocked.Increment(ref nextId);

    /// <summary>Creation order, the tie-breaker of every query.</summary>
    public long Id { get; }

    Vector3 center;

    /// <summary>Offset from the object's origin, in its local space.</summary>
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    /// <summary>The shape changed without its object moving: the broad phase places it again.</summary>
    protected void ShapeChanged()
    {
        if (IsAlive) World.Physics.Moved(Owner);
    }

    public string Tag => Owner.Tag;

    public Vector3 WorldCenter => Owner.LocalToWorld(Center);

    protected internal override void OnAttached() => World.Physics.Register(this);
    protected internal override void OnDetached() => World.Physics.Unregister(this);

    internal abstract void ComputeBounds(out Vector3 min, out Vector3 max);

    /// <summary>Distance along the ray to the first point of the shape, when it is hit within <paramref name="maxDistance"/>.</summary>
    internal abstract bool CastRay(in Ray ray, float maxDistance, out float distance);

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 p);

    internal virtual bool TouchesSphere(Vector3 c, float r) => StableMath.DistanceSquared(ClosestPoint(c), c) <= r * r;

    /// <summary>
    /// <see cref="TouchesSphere"/> for queries that brought the broad phase up to date first: a shape may answer from
    /// what it worked out when it was last placed, which is what it would work out now.
    /// </summary>
    internal virtual bool TouchesSphereAsPlaced(Vector3 c, float r) => TouchesSphere(c, r);

    /// <summary>The shape as a turned box (centre, half extents, rotation), for shapes that are one.</summary>
    internal virtual bool GetBox(out Vector3 center, out Vector3 half, out Quaternion rotation)
    {
        center = half = default; rotation = Quaternion.Identity;
        return false;
    }

    internal static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}

public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    public float WorldRadius => radius * MaxAbs(Owner.WorldScale);

    internal override void ComputeBounds(out Vector3 min, out Vector3 max)
    {
        var c = WorldCenter; var r = new Vector3(WorldRadius);
        min = c - r; max = c + r;
    }

    internal override bool CastRay(in Ray ray, float maxDistance, out float distance) =>
        Geometry.RaySphere(ray, WorldCenter, WorldRadius, maxDistance, out distance);

    public override Vector3 ClosestPoint(Vector3 p)
    {
        var c = WorldCenter; var d = p - c; float r = WorldRadius;
        return StableMath.LengthSquared(d) <= r * r ? p : c + StableMath.Normalize(d) * r;
    }
}

/// <summary>A box in an object's own space: its centre and size.</summary>
public readonly record struct BoxPart(Vector3 Center, Vector3 Size);

/// <summary>A box turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;
    IReadOnlyList<BoxPart>? rayParts;

    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    /// <summary>
    /// Boxes in the object's own space that rays meet instead of the whole box (a building's walls and roof inside
    /// its footprint), so a tap lands only where the object is drawn; queries and contacts still meet the whole box.
    /// None, or an empty list: rays meet the whole box.
    /// </summary>
    public IReadOnlyList<BoxPart>? RayParts { get => rayParts; set { rayParts = value; ShapeChanged(); } }

    Vector3 HalfExtents => Vector3.Abs(Size * Owner.WorldScale) * 0.5f;

    internal override bool GetBox(out Vector3 center, out Vector3 half, out Quaternion rotation)
    {
        center = WorldCenter; half = HalfExtents; rotation = Owner.Rotation;
        return true;
    }

    internal override void ComputeBounds(out Vector3 min, out Vector3 max)
    {
        var q = Owner.Rotation;
        Extent(WorldCenter, HalfExtents, q, out min, out max);
        // the parts rays meet are within the bounds too, also where they stand above the box
        if (rayParts != null)
            foreach (var part in rayParts)
            {
                Extent(Owner.LocalToWorld(part.Center), Vector3.Abs(part.Size * Owner.WorldScale) * 0.5f, q, out var pMin, out var pMax);
                min = Vector3.Min(min, pMin);
                max = Vector3.Max(max, pMax);
            }
    }

    static void Extent(Vector3 c, Vector3 h, Quaternion q, out Vector3 min, out Vector3 max)
    {
        var ax = Vector3.Abs(StableMath.Rotate(new Vector3(h.X, 0, 0), q));
        var ay = Vector3.Abs(StableMath.Rotate(new Vector3(0, h.Y, 0), q));
        var az = Vector3.Abs(StableMath.Rotate(new Vector3(0, 0, h.Z), q));
        var e = ax + ay + az;
        min = c - e; max = c + e;
    }

    internal override bool CastRay(in Ray ray, float maxDistance, out float distance)
    {
        var inv = StableMath.Inverse(Owner.Rotation);
        var d = StableMath.Rotate(ray.Direction, inv);
        if (rayParts == null || rayParts.Count == 0)
            return Geometry.RayAabb(StableMath.Rotate(ray.Origin - WorldCenter, inv), d, -HalfExtents, HalfExtents, maxDistance, out distance);
        distance = float.MaxValue;
        bool any = false;
        foreach (var part in rayParts)
        {
            var h = Vector3.Abs(part.Size * Owner.WorldScale) * 0.5f;
            var o = StableMath.Rotate(ray.Origin - Owner.LocalToWorld(part.Center), inv);
            if (Geometry.RayAabb(o, d, -h, h, maxDistance, out var t) && t < distance) { distance = t; any = true; }
        }
        if (!any) distance = 0f;
        return any;
    }

    public override Vector3 ClosestPoint(Vector3 p)
    {
        var q = Owner.Rotation; var c = WorldCenter; var h = HalfExtents;
        var l = StableMath.Rotate(p - c, StableMath.Inverse(q));
        l = Vector3.Clamp(l, -h, h);
        return c + StableMath.Rotate(l, q);
    }
}

/// <summary>A capsule standing along its object's up axis; <see cref="Height"/> includes the round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f, height = 2f;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public float Height { get => height; set { height = value; ShapeChanged(); } }

    internal void Segment(out Vector3 a, out Vector3 b, out float r)
    {
        var s = Owner.WorldScale;
        r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        float half = MathF.Max(0f, Height * MathF.Abs(s.Y) * 0.5f - r);
        var c = WorldCenter; var up = Owner.Up;
        a = c - up * half; b = c + up * half;
    }

    // the axis and radius as of the last placement
    Vector3 placedA, placedB;
    float placedR;

    internal override void ComputeBounds(out Vector3 min, out Vector3 max)
    {
        Segment(out var a, out var b, out var r);
        (placedA, placedB, placedR) = (a, b, r);
        min = Vector3.Min(a, b) - new Vector3(r);
        max = Vector3.Max(a, b) + new Vector3(r);
    }

    internal override bool TouchesSphereAsPlaced(Vector3 c, float r) =>
        StableMath.DistanceSquared(ClosestPoint(placedA, placedB, placedR, c), c) <= r * r;

    internal override bool CastRay(in Ray ray, float maxDistance, out float distance)
    {
        Segment(out var a, out var b, out var r);
        return Geometry.RayCapsule(ray, a, b, r, maxDistance, out distance);
    }

    public override Vector3 ClosestPoint(Vector3 p)
    {
        Segment(out var a, out var b, out var r);
        return ClosestPoint(a, b, r, p);
    }

    static Vector3 ClosestPoint(Vector3 a, Vector3 b, float r, Vector3 p)
    {
        var s = Geometry.ClosestOnSegment(a, b, p);
        var d = p - s;
        return StableMath.LengthSquared(d) <= r * r ? p : s + StableMath.Normalize(d) * r;
    }
}

/// <summary>The flat ground: a horizontal rectangle at its object's height.</summary>
public sealed class GroundCollider : Collider
{
    /// <summary>Corners of the rectangle on the X-Z plane, in world units.</summary>
    Vector2 min = new(-100, -100), max = new(100, 100);

    public Vector2 Min { get => min; set { min = value; ShapeChanged(); } }
    public Vector2 Max { get => max; set { max = value; ShapeChanged(); } }

    float Height => WorldCenter.Y;

    internal override void ComputeBounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(Min.X, Height - 0.01f, Min.Y);
        max = new Vector3(Max.X, Height + 0.01f, Max.Y);
    }

    internal override bool CastRay(in Ray ray, float maxDistance, out float distance)
    {
        distance = 0;
        if (MathF.Abs(ray.Direction.Y) < 1e-8f) return false;
        float t = (Height - ray.Origin.Y) / ray.Direction.Y;
        if (t < 0 || t > maxDistance) return false;
        var p = ray.At(t);
        if (p.X < Min.X || p.X > Max.X || p.Z < Min.Y || p.Z > Max.Y) return false;
        distance = t;
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 p) =>
        new(Math.Clamp(p.X, Min.X, Max.X), Height, Math.Clamp(p.Z, Min.Y, Max.Y));

    internal override bool GetBox(out Vector3 center, out Vector3 half, out Quaternion rotation)
    {
        var mid = (Min + Max) * 0.5f; var ext = Vector2.Abs(Max - Min) * 0.5f;
        center = new Vector3(mid.X, Height, mid.Y); half = new Vector3(ext.X, 0.01f, ext.Y); rotation = Quaternion.Identity;
        return true;
    }
}
