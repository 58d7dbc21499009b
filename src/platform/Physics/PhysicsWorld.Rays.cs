using System.Numerics;

namespace PocketSiege.Platform;

// Rays: the nearest collider along a ray, found by walking the cells it crosses nearest first.
public sealed partial class PhysicsWorld
{
    // colliders under this root are passed over by the ray being cast
    SceneObject? rayIgnores;

    /// <summary>The nearest active collider along the ray (ties: the older collider).</summary>
    public bool CastRay(Ray ray, float maxDistance, out RayHit hit) => CastRay(ray, maxDistance, out hit, null);

    /// <summary>The nearest active collider along the ray that is not part of <paramref name="ignoreRoot"/>'s tree.</summary>
    public bool CastRay(Ray ray, float maxDistance, out RayHit hit, SceneObject? ignoreRoot)
    {
        rayIgnores = ignoreRoot;
        try { return Cast(ray, maxDistance, out hit); }
        finally { rayIgnores = null; }
    }

    bool Cast(Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (!float.IsFinite(ray.Origin.X + ray.Origin.Y + ray.Origin.Z + ray.Direction.X + ray.Direction.Y + ray.Direction.Z)) return false;
        if (StableMath.LengthSquared(ray.Direction) < 1e-12f) return false;
        ray = ray with { Direction = StableMath.Normalize(ray.Direction) };
        if (float.IsNaN(maxDistance) || maxDistance < 0) return false;
        if (float.IsPositiveInfinity(maxDistance) || maxDistance > 1e6f) maxDistance = 1e6f;
        Sync();
        stamp++;
        Collider? best = null;
        float bestD = float.MaxValue;

        for (int i = 0; i < large.Count; i++) Test(large[i], ray, maxDistance, ref best, ref bestD);

        // the stretch of the ray that lies within the height band where colliders are
        float t0 = 0, t1 = maxDistance;
        if (minY <= maxY)
        {
            if (MathF.Abs(ray.Direction.Y) > 1e-8f)
            {
                float ta = (minY - ray.Origin.Y) / ray.Direction.Y, tb = (maxY - ray.Origin.Y) / ray.Direction.Y;
                if (ta > tb) (ta, tb) = (tb, ta);
                t0 = MathF.Max(t0, ta); t1 = MathF.Min(t1, tb);
            }
            else if (ray.Origin.Y < minY || ray.Origin.Y > maxY) t1 = -1;
        }
        if (t0 <= t1 && cells.Count > 0) Walk(ray, t0, t1, ref best, ref bestD);

        if (best == null) return false;
        hit = new RayHit(best, ray.At(bestD), bestD);
        return true;
    }

    /// <summary>The nearest collider under a screen point, seen through the camera.</summary>
    public bool CastRayFromCamera(Camera camera, Vector2 screenPoint, out RayHit hit) =>
        CastRay(camera.RayThrough(screenPoint), float.PositiveInfinity, out hit);

    /// <summary>The nearest collider under a screen point that is not part of <paramref name="ignoreRoot"/>'s tree.</summary>
    public bool CastRayFromCamera(Camera camera, Vector2 screenPoint, out RayHit hit, SceneObject? ignoreRoot) =>
        CastRay(camera.RayThrough(screenPoint), float.PositiveInfinity, out hit, ignoreRoot);

    void Test(Collider c, in Ray ray, float maxD, ref Collider? best, ref float bestD)
    {
        if (c.queryStamp == stamp) return;
        c.queryStamp = stamp;
        if (!Usable(c)) return;
        if (rayIgnores != null && c.Owner.Root == rayIgnores.Root) return;
        if (!c.CastRay(ray, maxD, out var d)) return;
        if (d < bestD - 1e-5f || (MathF.Abs(d - bestD) <= 1e-5f && best != null && c.Id < best.Id))
        {
            best = c; bestD = d;
        }
    }

    // grid walk over the cells the ray crosses on the ground plane, nearest first
    void Walk(in Ray ray, float t0, float t1, ref Collider? best, ref float bestD)
    {
        var start = ray.At(t0);
        int cx = CellOf(start.X), cz = CellOf(start.Z);
        float dx = ray.Direction.X, dz = ray.Direction.Z;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float tDeltaX = MathF.Abs(dx) > 1e-9f ? CellSize / MathF.Abs(dx) : float.MaxValue;
        float tDeltaZ = MathF.Abs(dz) > 1e-9f ? CellSize / MathF.Abs(dz) : float.MaxValue;
        float nextX = MathF.Abs(dx) > 1e-9f ? t0 + (((cx + (dx > 0 ? 1 : 0)) * CellSize) - start.X) / dx : float.MaxValue;
        float nextZ = MathF.Abs(dz) > 1e-9f ? t0 + (((cz + (dz > 0 ? 1 : 0)) * CellSize) - start.Z) / dz : float.MaxValue;
        float tCell = t0;
        for (int guard = 0; guard < 100000; guard++)
        {
            // a hit nearer than where this cell begins cannot be beaten by later cells
            if (best != null && bestD < tCell) return;
            if (cells.TryGetValue(Key(cx, cz), out var list))
                for (int i = 0; i < list.Count; i++) Test(list[i], ray, t1, ref best, ref bestD);
            if (nextX < nextZ) { tCell = nextX; if (nextX > t1) return; cx += stepX; nextX += tDeltaX; }
            else { tCell = nextZ; if (nextZ > t1) return; cz += stepZ; nextZ += tDeltaZ; }
        }
    }
}

/// <summary>What a ray query found.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, float Distance)
{
    public SceneObject Object => Collider.Owner;
}
