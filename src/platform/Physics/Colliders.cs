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
    internal bool layerLarge;
    internal long layerStamp;
    internal bool layerTouches; // what the layer's test found, for the query of layerStamp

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

    internal virtual bool TouchesSphere(Vector3 c, float r) => Vector3.DistanceSquared(ClosestPoint(c), c) <= r * r;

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
        return d.LengthSquared() <= r * r ? p : c + Vector3.Normalize(d) * r;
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
        var ax = Vector3.Abs(Vector3.Transform(new Vector3(h.X, 0, 0), q));
        var ay = Vector3.Abs(Vector3.Transform(new Vector3(0, h.Y, 0), q));
        var az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, h.Z), q));
        var e = ax + ay + az;
        min = c - e; max = c + e;
    }

    internal override bool CastRay(in Ray ray, float maxDistance, out float distance)
    {
        var inv = Quaternion.Inverse(Owner.Rotation);
        var d = Vector3.Transform(ray.Direction, inv);
        if (rayParts == null || rayParts.Count == 0)
            return Geometry.RayAabb(Vector3.Transform(ray.Origin - WorldCenter, inv), d, -HalfExtents, HalfExtents, maxDistance, out distance);
        distance = float.MaxValue;
        bool any = false;
        foreach (var part in rayParts)
        {
            var h = Vector3.Abs(part.Size * Owner.WorldScale) * 0.5f;
            var o = Vector3.Transform(ray.Origin - Owner.LocalToWorld(part.Center), inv);
            if (Geometry.RayAabb(o, d, -h, h, maxDistance, out var t) && t < distance) { distance = t; any = true; }
        }
        if (!any) distance = 0f;
        return any;
    }

    public override Vector3 ClosestPoint(Vector3 p)
    {
        var q = Owner.Rotation; var c = WorldCenter; var h = HalfExtents;
        var l = Vector3.Transform(p - c, Quaternion.Inverse(q));
        l = Vector3.Clamp(l, -h, h);
        return c + Vector3.Transform(l, q);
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
        Vector3.DistanceSquared(ClosestPoint(placedA, placedB, placedR, c), c) <= r * r;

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
        return d.LengthSquared() <= r * r ? p : s + Vector3.Normalize(d) * r;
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

/// <summary>Moves its object by its velocity each physics step, with gravity when asked, and reports collisions.</summary>
public sealed class RigidBody : Component
{
    public bool GravityOn { get; set; } = true;

    /// <summary>Moved only by code: no gravity, no velocity, but still collides.</summary>
    public bool MovedByCode { get; set; }

    public Vector3 Velocity { get; set; }

    protected internal override void OnAttached() => World.Physics.Register(this);

    protected internal override void OnDetached() => World.PlatformComponentGone();
}

/// <summary>What a ray query found.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, float Distance)
{
    public SceneObject Object => Collider.Owner;
}

static class Geometry
{
    public static bool RaySphere(in Ray ray, Vector3 c, float r, float maxD, out float t)
    {
        t = 0;
        var m = ray.Origin - c;
        float b = Vector3.Dot(m, ray.Direction);
        float cc = m.LengthSquared() - r * r;
        if (cc > 0 && b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = MathF.Max(0, -b - MathF.Sqrt(disc));
        return t <= maxD;
    }

    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxD, out float t)
    {
        float tmin = 0, tmax = maxD;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < lo || oi > hi) { t = 0; return false; }
                continue;
            }
            float inv = 1f / di;
            float t1 = (lo - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) { t = 0; return false; }
        }
        t = tmin;
        return true;
    }

    /// <summary>Whether two turned boxes overlap or touch: no separating axis among the 15 candidates.</summary>
    public static bool BoxesOverlap(Vector3 ca, Vector3 ha, Quaternion qa, Vector3 cb, Vector3 hb, Quaternion qb)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        ax[0] = Vector3.Transform(Vector3.UnitX, qa); ax[1] = Vector3.Transform(Vector3.UnitY, qa); ax[2] = Vector3.Transform(Vector3.UnitZ, qa);
        bx[0] = Vector3.Transform(Vector3.UnitX, qb); bx[1] = Vector3.Transform(Vector3.UnitY, qb); bx[2] = Vector3.Transform(Vector3.UnitZ, qb);
        Span<float> ea = stackalloc float[3] { ha.X, ha.Y, ha.Z };
        Span<float> eb = stackalloc float[3] { hb.X, hb.Y, hb.Z };
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<float> t = stackalloc float[3];
        var d = cb - ca;
        const float eps = 1e-5f; // keeps near-parallel edges from making a false separating axis
        for (int i = 0; i < 3; i++)
        {
            t[i] = Vector3.Dot(d, ax[i]);
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ax[i], bx[j]);
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                float rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }
        return true;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static bool RayCapsule(in Ray ray, Vector3 a, Vector3 b, float r, float maxD, out float t)
    {
        // march-free: test the two end spheres and the cylinder between them
        bool hit = false; t = float.MaxValue;
        if (RaySphere(ray, a, r, maxD, out var ta)) { hit = true; t = ta; }
        if (RaySphere(ray, b, r, maxD, out var tb) && tb < t) { hit = true; t = tb; }
        var ab = b - a; float len = ab.Length();
        if (len > 1e-6f)
        {
            var axis = ab / len;
            var m = ray.Origin - a;
            var dPerp = ray.Direction - axis * Vector3.Dot(ray.Direction, axis);
            var mPerp = m - axis * Vector3.Dot(m, axis);
            float A = dPerp.LengthSquared(), B = 2 * Vector3.Dot(dPerp, mPerp), C = mPerp.LengthSquared() - r * r;
            if (A > 1e-12f)
            {
                float disc = B * B - 4 * A * C;
                if (disc >= 0)
                {
                    float tc = (-B - MathF.Sqrt(disc)) / (2 * A);
                    if (C <= 0) tc = 0;
                    if (tc >= 0 && tc <= maxD)
                    {
                        float along = Vector3.Dot(ray.At(tc) - a, axis);
                        if (along >= 0 && along <= len && tc < t) { hit = true; t = tc; }
                    }
                }
            }
        }
        if (!hit) t = 0;
        return hit;
    }
}
