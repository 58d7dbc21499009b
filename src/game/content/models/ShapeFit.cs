using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// What a tap meets of a building: a few upright boxes, stacked, that stay inside the model's outline, so a tap
/// lands on a building only where the building is drawn. The lowest box takes the walls (as high as the drawn shape
/// keeps most of its ground plan), the ones above ever narrower parts (a pitched roof in steps, a tower's upper
/// floors); spires, flagpoles and chimney tops stay out. Worked out once per mesh.
/// </summary>
public static class ShapeFit
{
    public readonly record struct Box(Vector3 Size, Vector3 Center);

    /// <summary>How much of the ground plan each box keeps, from the walls up.</summary>
    static readonly float[] Shares = { 0.8f, 0.6f, 0.35f, 0.12f };

    /// <summary>The most boxes a shape gets.</summary>
    public static int MaxBoxes => Shares.Length;

    static readonly Dictionary<Mesh, Box[]> fitted = new();

    /// <summary>The boxes of a mesh drawn standing on its origin, in the mesh's own space; none for an empty mesh.</summary>
    public static Box[] Boxes(Mesh mesh)
    {
        lock (fitted)
        {
            if (!fitted.TryGetValue(mesh, out var boxes)) fitted[mesh] = boxes = Fit(mesh);
            return boxes;
        }
    }

    static readonly Dictionary<Mesh, BoxPart[]> parts = new();

    /// <summary>
    /// Lets rays meet the box only where the mesh is drawn: its boxes become the box's ray parts, while queries and
    /// contacts (placement, reach) still meet the whole box on the footprint. An empty mesh leaves the whole box.
    /// </summary>
    public static void Apply(Mesh mesh, BoxCollider box)
    {
        BoxPart[] p;
        lock (parts)
        {
            if (!parts.TryGetValue(mesh, out p!))
                parts[mesh] = p = Array.ConvertAll(Boxes(mesh), b => new BoxPart(b.Center, b.Size));
        }
        box.RayParts = p.Length == 0 ? null : p;
    }

    static Box[] Fit(Mesh mesh)
    {
        float top = mesh.BoundsMax.Y;
        if (mesh.Positions.Length == 0 || top <= 0.05f) return Array.Empty<Box>();
        float step = MathF.Max(0.05f, top / 150f);
        if (!Section(mesh, MathF.Min(0.1f, top * 0.05f), out var lo, out var hi)) return Array.Empty<Box>();
        float plan = Area(lo, hi);
        var result = new List<Box>();
        float bottom = 0f, from = step;
        foreach (var share in Shares)
        {
            // as high as the part of the cross-section every higher one also covers stays this large
            var (bLo, bHi, reached) = Climb(mesh, lo, hi, from, step, top, share * plan);
            if (reached <= bottom) continue; // nothing this large above: the next, smaller share tries
            result.Add(Upright(bLo, bHi, bottom, reached));
            if (!Section(mesh, reached + step, out lo, out hi)) break;
            (lo, hi) = (Vector2.Max(lo, bLo), Vector2.Min(hi, bHi)); // each box stands within the one below
            (bottom, from) = (reached, reached + step);
        }
        return result.ToArray();
    }

    // goes up from a cross-section while the part of it that every higher cross-section also covers stays large
    static (Vector2 lo, Vector2 hi, float top) Climb(Mesh mesh, Vector2 lo, Vector2 hi, float from, float step, float top, float least)
    {
        float reached = from - step; // below where it starts: nothing reached
        for (float y = from; y <= top; y += step)
        {
            if (!Section(mesh, y, out var sLo, out var sHi)) break;
            var nLo = Vector2.Max(lo, sLo);
            var nHi = Vector2.Min(hi, sHi);
            if (Area(nLo, nHi) < least) break;
            (lo, hi, reached) = (nLo, nHi, y);
        }
        return (lo, hi, reached);
    }

    static Box Upright(Vector2 lo, Vector2 hi, float bottom, float top)
    {
        var mid = (lo + hi) * 0.5f;
        var size = hi - lo;
        return new Box(new Vector3(size.X, top - bottom, size.Y), new Vector3(mid.X, (bottom + top) * 0.5f, mid.Y));
    }

    static float Area(Vector2 lo, Vector2 hi) => MathF.Max(0, hi.X - lo.X) * MathF.Max(0, hi.Y - lo.Y);

    /// <summary>The ground-plan bounds (x, z) of where the mesh's surface crosses the height y.</summary>
    static bool Section(Mesh mesh, float y, out Vector2 lo, out Vector2 hi)
    {
        lo = new Vector2(float.MaxValue);
        hi = new Vector2(float.MinValue);
        bool any = false;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                var a = p[idx[t + e]];
                var b = p[idx[t + (e + 1) % 3]];
                if ((a.Y - y) * (b.Y - y) > 0 || a.Y == b.Y) continue;
                var at = Vector3.Lerp(a, b, (y - a.Y) / (b.Y - a.Y));
                var q = new Vector2(at.X, at.Z);
                lo = Vector2.Min(lo, q);
                hi = Vector2.Max(hi, q);
                any = true;
            }
        return any;
    }
}
