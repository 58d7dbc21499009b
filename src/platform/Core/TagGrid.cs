using System.Numerics;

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

    readonly CellGrid<Entry> grid = new(CellSize);
    readonly List<SceneObject> moved = new();

    /// <summary>Searches made, the cells they looked at (empty or not) and the entries of cells they read.</summary>
    public long Searches, Cells, Read;

    public TagGrid(List<SceneObject>? members)
    {
        if (members == null) return;
        foreach (var o in members) Add(o);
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
            int x = grid.CellOf(p.X), z = grid.CellOf(p.Z);
            if (o.tagPlaced)
            {
                if (o.tagCellX == x && o.tagCellZ == z)
                {
                    // same cell: only what it is kept with changes, at the slot it keeps
                    ref var entry = ref grid.Cell(x, z)[o.tagSlot];
                    entry.Position = p;
                    entry.Active = o.ActiveInTree;
                    continue;
                }
                TakeOut(o);
            }
            o.tagCellX = x; o.tagCellZ = z;
            o.tagSlot = grid.Add(x, z, new Entry { Object = o, Position = p, Active = o.ActiveInTree });
            o.tagPlaced = true;
        }
        moved.Clear();
    }

    void TakeOut(SceneObject o)
    {
        // the order within a cell does not matter (ties go by creation, not by place), so the last entry fills the gap
        int x = o.tagCellX, z = o.tagCellZ, slot = o.tagSlot;
        grid.RemoveAtSwapLast(x, z, slot);
        var rest = grid.Cell(x, z);
        if (slot < rest.Length) rest[slot].Object.tagSlot = slot;
        o.tagPlaced = false;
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
        if (grid.Count == 0 || !float.IsFinite(point.X + point.Y + point.Z)) return null;
        grid.Prepare();
        int cx = grid.CellOf(point.X), cz = grid.CellOf(point.Z);
        int minX = grid.MinX, minZ = grid.MinZ, maxX = grid.MaxX, maxZ = grid.MaxZ;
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
                if (grid.ColumnEmpty(x)) continue;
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
                    var entries = grid.Cell(x, z);
                    if (entries.IsEmpty) continue;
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
