using System.Numerics;

namespace PocketSiege.Platform;

// Sphere queries: the plain one over the broad phase, those of one tag over the tag's own layer, and the count of one
// object's colliders.
public sealed partial class PhysicsWorld
{
    /// <summary>Every active collider of the match that touches the sphere, in creation order, into <paramref name="results"/> (cleared first).</summary>
    public int QuerySphere(Vector3 center, float radius, List<Collider> results)
    {
        results.Clear();
        if (!float.IsFinite(radius) || radius < 0 || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        Sync();
        stamp++;
        SphereQueries++;
        long tested = large.Count;
        int x0 = CellOf(center.X - radius), x1 = CellOf(center.X + radius);
        int z0 = CellOf(center.Z - radius), z1 = CellOf(center.Z + radius);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list)) continue;
                tested += list.Count;
                for (int i = 0; i < list.Count; i++) Consider(list[i], center, radius, results);
            }
        for (int i = 0; i < large.Count; i++) Consider(large[i], center, radius, results);
        this.tested += tested;
        results.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return results.Count;
    }

    /// <summary>
    /// How many active colliders with this tag touch the sphere, counting no further than <paramref name="stopAt"/>:
    /// what a sphere query followed by a count of the tag would tell, without collecting or ordering anything. It looks
    /// only at the colliders of that tag, in coarse cells of their own, so a query where none of them is near is cheap
    /// however crowded the place is with others.
    /// </summary>
    public int CountInSphere(Vector3 center, float radius, string tag, int stopAt = int.MaxValue)
    {
        if (stopAt <= 0 || !float.IsFinite(radius) || radius < 0 || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        Sync();
        if (!layers.TryGetValue(tag, out var layer)) layer = AddLayer(tag);
        SphereQueries++;
        return layer.Count(center, radius, stopAt);
    }

    /// <summary>
    /// The first and the last, in creation order, of the active colliders with this tag that touch the sphere: what a
    /// sphere query would list first and last of that tag, found among the tag's own colliders without collecting or
    /// ordering them. False, with both null, when none touches.
    /// </summary>
    public bool FirstAndLastInSphere(Vector3 center, float radius, string tag, out Collider? first, out Collider? last)
    {
        Extremes(center, radius, tag, true, true, out first, out last);
        return first != null;
    }

    /// <summary>
    /// The first, in creation order, of the active colliders with this tag that touch the sphere: the first of
    /// <see cref="FirstAndLastInSphere"/>, without the scans for the last. False, with null, when none touches.
    /// </summary>
    public bool FirstInSphere(Vector3 center, float radius, string tag, out Collider? first)
    {
        Extremes(center, radius, tag, true, false, out first, out _);
        return first != null;
    }

    /// <summary>
    /// The last, in creation order, of the active colliders with this tag that touch the sphere: the last of
    /// <see cref="FirstAndLastInSphere"/>, without the scans for the first. False, with null, when none touches.
    /// </summary>
    public bool LastInSphere(Vector3 center, float radius, string tag, out Collider? last)
    {
        Extremes(center, radius, tag, false, true, out _, out last);
        return last != null;
    }

    // the first and/or the last of a tag's colliders touching the sphere; none for a sphere that is not a real one
    void Extremes(Vector3 center, float radius, string tag, bool wantFirst, bool wantLast, out Collider? first, out Collider? last)
    {
        first = last = null;
        if (!float.IsFinite(radius) || radius < 0 || !float.IsFinite(center.X + center.Y + center.Z)) return;
        Sync();
        if (!layers.TryGetValue(tag, out var layer)) layer = AddLayer(tag);
        SphereQueries++;
        layer.Extremes(center, radius, wantFirst, wantLast, out first, out last);
    }

    /// <summary>
    /// Every active collider with this tag that touches the sphere, in creation order, into <paramref name="results"/>
    /// (cleared first): a sphere query with the others left out, looking only at the tag's own colliders.
    /// </summary>
    public int QuerySphere(Vector3 center, float radius, string tag, List<Collider> results)
    {
        results.Clear();
        if (!float.IsFinite(radius) || radius < 0 || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        Sync();
        if (!layers.TryGetValue(tag, out var layer)) layer = AddLayer(tag);
        SphereQueries++;
        layer.Collect(center, radius, results);
        if (results.Count > 1) results.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return results.Count;
    }

    /// <summary>How many of the object's own active colliders touch the sphere (those a sphere query would list for it).</summary>
    public int CountTouching(SceneObject obj, Vector3 center, float radius)
    {
        if (!float.IsFinite(radius) || radius < 0 || !float.IsFinite(center.X + center.Y + center.Z) || !obj.ActiveInTree) return 0;
        // the object keeps its colliders apart from its other pieces: only those are read
        int n = 0;
        var colliders = obj.colliders;
        for (int i = 0; i < obj.colliderCount; i++)
            if (Usable(colliders[i]) && colliders[i].TouchesSphere(center, radius)) n++;
        return n;
    }

    void Consider(Collider c, Vector3 center, float radius, List<Collider> results)
    {
        if (c.queryStamp == stamp || c.ofInterface) return;
        c.queryStamp = stamp;
        // the bounds first: they lie in the collider itself, while whether it is usable asks its object
        if (MayTouch(c, center, radius) && Usable(c) && c.TouchesSphereAsPlaced(center, radius)) results.Add(c);
    }
}

// A turned box asked of the world: what a footprint placed there would touch.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Whether a box (centre, half sizes, turn) touches any active collider for which <paramref name="counts"/> says
    /// yes, by the true shapes; <paramref name="scratch"/> is used and left empty.
    /// </summary>
    public bool BoxTouchesAny(Vector3 center, Vector3 half, Quaternion turn, List<Collider> scratch, Func<Collider, bool> counts)
    {
        scratch.Clear();
        if (!float.IsFinite(center.X + center.Y + center.Z) || !float.IsFinite(half.X + half.Y + half.Z)) return false;
        QuerySphere(center, StableMath.Length(half), scratch);
        bool touches = false;
        for (int i = 0; i < scratch.Count && !touches; i++)
        {
            var c = scratch[i];
            if (!counts(c)) continue;
            touches = c switch
            {
                SphereCollider s => BoxTouchesSphere(center, half, turn, s.WorldCenter, s.WorldRadius),
                CapsuleCollider cap => BoxTouchesCapsule(center, half, turn, cap),
                _ => c.GetBox(out var bc, out var bh, out var bq) && Geometry.BoxesOverlap(center, half, turn, bc, bh, bq),
            };
        }
        scratch.Clear();
        return touches;
    }

    static Vector3 ClosestInBox(Vector3 center, Vector3 half, Quaternion turn, Vector3 p)
    {
        var local = StableMath.Rotate(p - center, StableMath.Inverse(turn));
        var clamped = new Vector3(Math.Clamp(local.X, -half.X, half.X), Math.Clamp(local.Y, -half.Y, half.Y), Math.Clamp(local.Z, -half.Z, half.Z));
        return center + StableMath.Rotate(clamped, turn);
    }

    static bool BoxTouchesSphere(Vector3 center, Vector3 half, Quaternion turn, Vector3 s, float r) =>
        StableMath.DistanceSquared(ClosestInBox(center, half, turn, s), s) <= r * r;

    static bool BoxTouchesCapsule(Vector3 center, Vector3 half, Quaternion turn, CapsuleCollider c)
    {
        c.Segment(out var p0, out var p1, out var r);
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 40 && hi - lo > 1e-5f; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            var a = StableMath.Lerp(p0, p1, m1);
            var b = StableMath.Lerp(p0, p1, m2);
            if (StableMath.DistanceSquared(ClosestInBox(center, half, turn, a), a) <= StableMath.DistanceSquared(ClosestInBox(center, half, turn, b), b)) hi = m2;
            else lo = m1;
        }
        var m = StableMath.Lerp(p0, p1, (lo + hi) * 0.5f);
        return StableMath.DistanceSquared(ClosestInBox(center, half, turn, m), m) <= r * r;
    }
}
