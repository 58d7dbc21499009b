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

    /// <summary>Files the objects that moved since the last query (the queue lets go of them).</summary>
    internal void SyncQueued() => Sync();

    void Sync()
    {
        for (int i = 0; i < moved.Count; i++)
        {
            int n = moved.Count;
            // a cache hint: the object eight ahead
            if (i + 8 < n) MemoryHint.Load(moved[i + 8]);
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

    // what a search looks for and the best it has found so far
    struct Search
    {
        public Vector3 Point;
        public float MaxDistanceSquared;
        // the bounds of cells are lowered by a little, so an object kept on the edge of its cell by rounding is never missed
        public float Slack;
        public SceneObject? Best;
        public float BestD;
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
        var s = new Search
        {
            Point = point, MaxDistanceSquared = maxDistanceSquared, BestD = float.PositiveInfinity,
            Slack = 1e-3f + 1e-5f * (MathF.Abs(point.X) + MathF.Abs(point.Z)),
        };
        int maxRing = Math.Max(Math.Max(cx - minX, maxX - cx), Math.Max(cz - minZ, maxZ - cz));
        // how far the point lies from the nearest side of its own cell
        float inCell = MathF.Min(MathF.Min(point.X - cx * CellSize, (cx + 1) * CellSize - point.X),
                                 MathF.Min(point.Z - cz * CellSize, (cz + 1) * CellSize - point.Z));
        inCell = float.IsFinite(inCell) ? Math.Clamp(inCell, 0f, CellSize) : 0f;
        // rings that hold no cell of the span are passed over at once
        int firstRing = Math.Max(0, Math.Max(Math.Max(cx - maxX, minX - cx), Math.Max(cz - maxZ, minZ - cz)));
        for (int r = firstRing; r <= maxRing; r++)
        {
            // every cell of ring r lies beyond the square of the rings inside it
            float bound = r == 0 ? 0f : MathF.Max(0f, (r - 1) * CellSize + inCell - s.Slack);
            float bound2 = bound * bound;
            if (bound2 > maxDistanceSquared || (s.Best != null && bound2 > s.BestD)) break;
            // The ring's columns from the point's own outwards, and an edge column's cells from the point's row
            // outwards, so the nearest cells are read first and the best found soon rules out those beyond it. Which
            // object wins does not depend on the order, only how many are read.
            for (int k = 0; k <= r; k++)
                for (int side = k == 0 ? 1 : -1; side <= 1; side += 2)
                {
                    int x = cx + side * k;
                    if (x < minX || x > maxX || grid.ColumnEmpty(x)) continue;
                    float gapX = MathF.Max(0f, MathF.Max(x * CellSize - point.X, point.X - (x + 1) * CellSize) - s.Slack);
                    float gapX2 = gapX * gapX;
                    if (gapX2 > maxDistanceSquared || gapX2 > s.BestD) continue;
                    if (k < r)
                    {
                        // the others only in the ring's first and last row
                        if (cz - r >= minZ) Visit(x, cz - r, gapX2, ref s);
                        if (cz + r <= maxZ) Visit(x, cz + r, gapX2, ref s);
                        continue;
                    }
                    // an edge column is read whole, from the row of the span nearest the point's outwards: a side is
                    // done at its first cell beyond the best so far, as every cell past it lies farther still
                    int lo = Math.Max(cz - r, minZ), hi = Math.Min(cz + r, maxZ);
                    int from = Math.Clamp(cz, lo, hi);
                    for (int z = from; z <= hi && Visit(x, z, gapX2, ref s); z++) { }
                    for (int z = from - 1; z >= lo && Visit(x, z, gapX2, ref s); z--) { }
                }
        }
        return s.Best;
    }

    // Reads one cell unless its nearest point lies farther than the best so far or the limit (then it holds no winner,
    // nor a tie); false in that case, so a walk outwards along a column can stop there.
    bool Visit(int x, int z, float gapX2, ref Search s)
    {
        Cells++;
        float gapZ = MathF.Max(0f, MathF.Max(z * CellSize - s.Point.Z, s.Point.Z - (z + 1) * CellSize) - s.Slack);
        float gap2 = gapX2 + gapZ * gapZ;
        if (gap2 > s.MaxDistanceSquared || gap2 > s.BestD) return false;
        var entries = grid.Cell(x, z);
        Read += entries.Length;
        for (int i = 0; i < entries.Length; i++)
        {
            // from what the entry keeps: an object itself is looked at only for a tie
            ref var e = ref entries[i];
            float d = StableMath.DistanceSquared(e.Position, s.Point);
            if (d > s.MaxDistanceSquared || !e.Active) continue;
            if (s.Best != null && !(d < s.BestD) && !(d == s.BestD && e.Object.Id < s.Best.Id)) continue;
            s.Best = e.Object;
            s.BestD = d;
        }
        return true;
    }
}
