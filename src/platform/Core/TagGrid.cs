using System.Numerics;
using System.Runtime.InteropServices;

namespace PocketSiege.Platform;

/// <summary>
/// The objects of one tag in cells on the ground plane, kept up to date as they move, so that "the nearest object
/// with this tag" looks only at the cells around the point. Built the first time the tag is asked for.
/// </summary>
sealed class TagGrid
{
    const float CellSize = 4f;

    // each object with its position and whether it was active, as of its last sync, so a search reads the cell, not
    // every object in it (an object's moves and changes of its active state queue it for the sync)
    struct Entry
    {
        public SceneObject Object;
        public Vector3 Position;
        public bool Active;
    }

    readonly Dictionary<long, List<Entry>> cells = new();
    readonly List<SceneObject> moved = new();
    readonly Stack<List<Entry>> spareLists = new();
    int count;
    int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;

    // The same cells in a flat array over the span they cover, when that span is of a sane size, so that a search
    // that widens ring by ring pays an index, not a hash lookup, for each cell it passes (most of them empty).
    const int MaxDenseCells = 1 << 18;
    List<Entry>?[]? dense;
    // objects kept in each column of the flat array: a search passes over a column with none in one read
    int[]? columnCount;
    int denseX, denseZ, denseWidth, denseHeight;
    bool denseStale = true;

    /// <summary>Searches made, the cells they looked at (empty or not) and the entries of cells they read.</summary>
    public long Searches, Cells, Read;

    bool InDense(int x, int z, out int index)
    {
        index = 0;
        if (dense == null || denseStale) return false;
        int dx = x - denseX, dz = z - denseZ;
        if ((uint)dx >= (uint)denseWidth || (uint)dz >= (uint)denseHeight) return false;
        index = dx * denseHeight + dz;
        return true;
    }

    void RebuildDense()
    {
        denseStale = false;
        dense = null;
        columnCount = null;
        if (count == 0) return;
        long w = (long)maxX - minX + 1, h = (long)maxZ - minZ + 1;
        if (w * h > MaxDenseCells) return;
        (denseX, denseZ, denseWidth, denseHeight) = (minX, minZ, (int)w, (int)h);
        dense = new List<Entry>?[w * h];
        columnCount = new int[w];
        foreach (var (k, list) in cells)
        {
            int x = (int)(k >> 32), z = (int)(uint)k;
            if (!InDense(x, z, out int i)) continue;
            dense[i] = list;
            columnCount[x - denseX] += list.Count;
        }
    }

    List<Entry>? CellAt(int x, int z)
    {
        if (dense != null) return InDense(x, z, out int i) ? dense[i] : null;
        return cells.TryGetValue(Key(x, z), out var list) ? list : null;
    }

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
                if (o.tagCellX == x && o.tagCellZ == z)
                {
                    // same cell: only what it is kept with changes, at the slot it keeps
                    ref var entry = ref CollectionsMarshal.AsSpan(CellAt(x, z) ?? cells[Key(x, z)])[o.tagSlot];
                    entry.Position = p;
                    entry.Active = o.ActiveInTree;
                    continue;
                }
                TakeOut(o);
            }
            o.tagCellX = x; o.tagCellZ = z;
            var k = Key(x, z);
            if (!cells.TryGetValue(k, out var list))
            {
                list = spareLists.Count > 0 ? spareLists.Pop() : new List<Entry>(4);
                cells[k] = list;
                if (x < minX || x > maxX || z < minZ || z > maxZ) denseStale = true;
                else if (InDense(x, z, out int at)) dense![at] = list;
            }
            o.tagSlot = list.Count;
            list.Add(new Entry { Object = o, Position = p, Active = o.ActiveInTree });
            if (InDense(x, z, out _)) columnCount![x - denseX]++;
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
            // the order within a cell does not matter (ties go by creation, not by place), so the last entry fills the gap
            int slot = o.tagSlot, lastSlot = list.Count - 1;
            if (slot < lastSlot)
            {
                var filler = list[lastSlot];
                list[slot] = filler;
                filler.Object.tagSlot = slot;
            }
            list.RemoveAt(lastSlot);
            if (InDense(o.tagCellX, o.tagCellZ, out _)) columnCount![o.tagCellX - denseX]--;
            if (list.Count == 0)
            {
                cells.Remove(k);
                spareLists.Push(list);
                if (InDense(o.tagCellX, o.tagCellZ, out int at)) dense![at] = null;
            }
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
        Searches++;
        if (count == 0 || !float.IsFinite(point.X + point.Y + point.Z)) return null;
        if (denseStale) RebuildDense();
        int cx = CellOf(point.X), cz = CellOf(point.Z);
        SceneObject? best = null;
        float bestD = float.PositiveInfinity;
        int maxRing = Math.Max(Math.Max(cx - minX, maxX - cx), Math.Max(cz - minZ, maxZ - cz));
        // the bounds below are lowered by a little, so an object kept on the edge of its cell by rounding is never missed
        float slack = 1e-3f + 1e-5f * (MathF.Abs(point.X) + MathF.Abs(point.Z));
        // how far the point lies from the nearest side of its own cell
        float inCell = MathF.Min(MathF.Min(point.X - cx * CellSize, (cx + 1) * CellSize - point.X),
                                 MathF.Min(point.Z - cz * CellSize, (cz + 1) * CellSize - point.Z));
        inCell = float.IsFinite(inCell) ? Math.Clamp(inCell, 0f, CellSize) : 0f;
        for (int r = 0; r <= maxRing; r++)
        {
            // every cell of ring r lies beyond the square of the rings inside it
            float bound = r == 0 ? 0f : MathF.Max(0f, (r - 1) * CellSize + inCell - slack);
            float bound2 = bound * bound;
            if (bound2 > maxDistanceSquared || (best != null && bound2 > bestD)) break;
            // only the columns and rows of the ring that lie where objects are kept
            int xFrom = Math.Max(cx - r, minX), xTo = Math.Min(cx + r, maxX);
            for (int x = xFrom; x <= xTo; x++)
            {
                if (columnCount != null && columnCount[x - denseX] == 0) continue;
                float gapX = MathF.Max(0f, MathF.Max(x * CellSize - point.X, point.X - (x + 1) * CellSize) - slack);
                bool edge = x == cx - r || x == cx + r;
                int step = edge ? 1 : 2 * r;
                int zFrom = cz - r, zTo = Math.Min(cz + r, maxZ);
                // an edge column is read whole; the others only in the ring's first and last row
                if (edge) zFrom = Math.Max(zFrom, minZ);
                for (int z = zFrom; z <= zTo; z += Math.Max(1, step))
                {
                    if (z < minZ) continue;
                    Cells++;
                    // a cell whose nearest point is farther than the best so far holds no winner (nor a tie)
                    float gapZ = MathF.Max(0f, MathF.Max(z * CellSize - point.Z, point.Z - (z + 1) * CellSize) - slack);
                    float gap2 = gapX * gapX + gapZ * gapZ;
                    if (gap2 > maxDistanceSquared || gap2 > bestD) continue;
                    var list = CellAt(x, z);
                    if (list == null) continue;
                    var entries = CollectionsMarshal.AsSpan(list);
                    Read += entries.Length;
                    for (int i = 0; i < entries.Length; i++)
                    {
                        // from what the entry keeps: an object itself is looked at only for a tie
                        ref var e = ref entries[i];
                        float d = Vector3.DistanceSquared(e.Position, point);
                        if (d > maxDistanceSquared || !e.Active) continue;
                        if (best != null && !(d < bestD) && !(d == bestD && e.Object.Id < best.Id)) continue;
                        best = e.Object;
                        bestD = d;
                    }
                }
            }
        }
        return best;
    }
}
