using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// The objects of one tag in cells on the ground plane, kept up to date as they move, so that "the nearest object
/// with this tag" looks only at the cells around the point. Built the first time the tag is asked for.
/// </summary>
sealed class TagGrid
{
    const float CellSize = 4f;

    readonly Dictionary<long, List<SceneObject>> cells = new();
    readonly List<SceneObject> moved = new();
    readonly Stack<List<SceneObject>> spareLists = new();
    int count;
    int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;

    public TagGrid(List<SceneObject>? members)
    {
        if (members == null) return;
        foreach (var o in members) Add(o);
    }

    static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    static int CellOf(float v)
    {
        float c = MathF.Floor(v / CellSize);
        return float.IsFinite(c) ? (int)Math.Clamp(c, -1e6f, 1e6f) : 0;
    }

    public void Add(SceneObject o)
    {
        o.tagGrid = this;
        o.tagPlaced = false;
        Moved(o);
    }

    public void Remove(SceneObject o)
    {
        if (o.tagGrid != this) return;
        if (o.tagPlaced) TakeOut(o);
        o.tagGrid = null;
        // a queued entry is skipped at the next sync because its grid is no longer this one
    }

    public void Moved(SceneObject o)
    {
        if (o.tagQueuedIn == this) return;
        o.tagQueuedIn = this;
        moved.Add(o);
    }

    void Sync()
    {
        for (int i = 0; i < moved.Count; i++)
        {
            var o = moved[i];
            if (o.tagQueuedIn == this) o.tagQueuedIn = null;
            if (o.tagGrid != this || o.IsDestroyed) continue;
            var p = o.Position;
            int x = CellOf(p.X), z = CellOf(p.Z);
            if (o.tagPlaced)
            {
                if (o.tagCellX == x && o.tagCellZ == z) continue;
                TakeOut(o);
            }
            o.tagCellX = x; o.tagCellZ = z;
            var k = Key(x, z);
            if (!cells.TryGetValue(k, out var list))
            {
                list = spareLists.Count > 0 ? spareLists.Pop() : new List<SceneObject>(4);
                cells[k] = list;
            }
            list.Add(o);
            o.tagPlaced = true;
            count++;
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minZ = Math.Min(minZ, z); maxZ = Math.Max(maxZ, z);
        }
        moved.Clear();
    }

    void TakeOut(SceneObject o)
    {
        var k = Key(o.tagCellX, o.tagCellZ);
        if (cells.TryGetValue(k, out var list))
        {
            list.Remove(o);
            if (list.Count == 0) { cells.Remove(k); spareLists.Push(list); }
        }
        o.tagPlaced = false;
        count--;
    }

    /// <summary>
    /// The active object nearest to the point by squared distance, no farther than <paramref name="maxDistanceSquared"/>;
    /// of equally near objects the one created first, just as a walk through the tag's lookup order that keeps the
    /// running nearest (replaced only by a strictly nearer one) would choose.
    /// </summary>
    public SceneObject? Nearest(Vector3 point, float maxDistanceSquared)
    {
        Sync();
        if (count == 0 || !float.IsFinite(point.X + point.Y + point.Z)) return null;
        int cx = CellOf(point.X), cz = CellOf(point.Z);
        SceneObject? best = null;
        float bestD = float.PositiveInfinity;
        int maxRing = Math.Max(Math.Max(cx - minX, maxX - cx), Math.Max(cz - minZ, maxZ - cz));
        for (int r = 0; r <= maxRing; r++)
        {
            // every cell of ring r lies at least (r - 1) cells from the point on the ground plane
            float bound = MathF.Max(0, r - 1) * CellSize;
            float bound2 = bound * bound;
            if (bound2 > maxDistanceSquared || (best != null && bound2 > bestD)) break;
            for (int x = cx - r; x <= cx + r; x++)
            {
                if (x < minX || x > maxX) continue;
                bool edge = x == cx - r || x == cx + r;
                int step = edge ? 1 : 2 * r;
                for (int z = cz - r; z <= cz + r; z += Math.Max(1, step))
                {
                    if (z < minZ || z > maxZ) continue;
                    if (!cells.TryGetValue(Key(x, z), out var list)) continue;
                    for (int i = 0; i < list.Count; i++)
                    {
                        var o = list[i];
                        if (!o.ActiveInTree) continue;
                        float d = Vector3.DistanceSquared(o.Position, point);
                        if (d > maxDistanceSquared) continue;
                        if (best == null || d < bestD || (d == bestD && o.Id < best.Id))
                        {
                            best = o;
                            bestD = d;
                        }
                    }
                }
            }
        }
        return best;
    }
}
