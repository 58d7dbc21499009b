/*
 * Answers yes-or-no shape questions from the values passed in and keeps no state, so calls may
 * come in any order. The ray tests also give the distance to the entry point; the capsule test
 * joins two sphere tests to a cylinder test of its own and keeps the nearest hit. PhysicsWorld
 * calls the turned-box test both for contacts and for its box query, after its grid has narrowed
 * the candidates.
 */
using System.Numerics;

namespace PocketSiege.Platform;

// The shapes' arithmetic: rays against spheres, boxes and capsules, and turned boxes against each other.
static class Geometry
{
    /// <summary>
    /// Solves t² + 2bt + cc = 0, which holds only for a direction of unit length. With the centre 5
    /// ahead and radius 1, b = -5, cc = 24 and disc = 1, so t = 4.
    /// </summary>
    public static bool RaySphere(in Ray ray, Vector3 c, float r, float maxD, out float t)
    {
        t = 0;
        var m = ray.Origin - c;
        float b = StableMath.Dot(m, ray.Direction);
        float cc = StableMath.LengthSquared(m) - r * r;
        // Outside the sphere and heading away: both roots lie behind the origin.
        if (cc > 0 && b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        // From inside, the nearer root is negative, so the hit counts as distance 0.
        t = MathF.Max(0, -b - MathF.Sqrt(disc));
        return t <= maxD;
    }

    /// <summary>
    /// Narrows the stretch tmin..tmax by each axis's pair of faces; it is a hit if something
    /// remains. Distances are in lengths of d, and an origin inside gives 0.
    /// </summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxD, out float t)
    {
        float tmin = 0, tmax = maxD;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            // Parallel to these faces, the ray never crosses them, so only the origin's place
            // between them matters; dividing could give NaN.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < lo || oi > hi) { t = 0; return false; }
                continue;
            }
            float inv = 1f / di;
            float t1 = (lo - oi) * inv, t2 = (hi - oi) * inv;
            // A ray going down the axis meets the high face first.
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
        ax[0] = StableMath.Rotate(Vector3.UnitX, qa); ax[1] = StableMath.Rotate(Vector3.UnitY, qa); ax[2] = StableMath.Rotate(Vector3.UnitZ, qa);
        bx[0] = StableMath.Rotate(Vector3.UnitX, qb); bx[1] = StableMath.Rotate(Vector3.UnitY, qb); bx[2] = StableMath.Rotate(Vector3.UnitZ, qb);
        Span<float> ea = stackalloc float[3] { ha.X, ha.Y, ha.Z };
        Span<float> eb = stackalloc float[3] { hb.X, hb.Y, hb.Z };
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<float> t = stackalloc float[3];
        var d = cb - ca;
        const float eps = 1e-5f; // keeps near-parallel edges from making a false separating axis
        for (int i = 0; i < 3; i++)
        {
            // The offset between centres, measured along a's axes; the later tests all work in
            // that frame.
            t[i] = StableMath.Dot(d, ax[i]);
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = StableMath.Dot(ax[i], bx[j]);
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        // The axes of b: its offset and a's reach are rebuilt from the same matrix, read by
        // column.
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        // Cross products of one edge from each box. An edge adds nothing along an axis
        // perpendicular to it, so only the other two half sizes of each box count.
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
        float len2 = StableMath.LengthSquared(ab);
        // Ends that nearly coincide would make the division below blow up.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(StableMath.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static bool RayCapsule(in Ray ray, Vector3 a, Vector3 b, float r, float maxD, out float t)
    {
        // march-free: test the two end spheres and the cylinder between them
        bool hit = false; t = float.MaxValue;
        if (RaySphere(ray, a, r, maxD, out var ta)) { hit = true; t = ta; }
        if (RaySphere(ray, b, r, maxD, out var tb) && tb < t) { hit = true; t = tb; }
        var ab = b - a; float len = StableMath.Length(ab);
        if (len > 1e-6f)
        {
            var axis = ab / len;
            var m = ray.Origin - a;
            // Without the parts along the axis, the cylinder becomes a circle in a plane.
            var dPerp = ray.Direction - axis * StableMath.Dot(ray.Direction, axis);
            var mPerp = m - axis * StableMath.Dot(m, axis);
            float A = StableMath.LengthSquared(dPerp), B = 2 * StableMath.Dot(dPerp, mPerp), C = StableMath.LengthSquared(mPerp) - r * r;
            if (A > 1e-12f)
            {
                float disc = B * B - 4 * A * C;
                if (disc >= 0)
                {
                    float tc = (-B - MathF.Sqrt(disc)) / (2 * A);
                    // The origin is already within the endless cylinder, so the entry is at 0.
                    if (C <= 0) tc = 0;
                    if (tc >= 0 && tc <= maxD)
                    {
                        float along = StableMath.Dot(ray.At(tc) - a, axis);
                        // Beyond the segment's ends the surface belongs to the spheres.
                        if (along >= 0 && along <= len && tc < t) { hit = true; t = tc; }
                    }
                }
            }
        }
        if (!hit) t = 0;
        return hit;
    }
}
