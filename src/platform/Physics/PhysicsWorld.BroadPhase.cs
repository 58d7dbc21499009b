using System.Numerics;

namespace PocketSiege.Platform;

// The broad phase: every collider in the cells of a uniform grid on the ground plane, brought up to date when the
// queries need it; a collider too large for a sane number of cells is kept in a list of its own.
public sealed partial class PhysicsWorld
{
    public const float CellSize = 4f;
    const int LargeCells = 256;

    readonly List<SceneObject> moved = new();
    readonly Dictionary<long, List<Collider>> cells = new();
    readonly List<Collider> large = new();
    readonly Stack<List<Collider>> spareLists = new();
    // the height band the colliders have reached, which a ray need not look outside
    float minY = float.MaxValue, maxY = float.MinValue;

    static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>Brings the cells of the colliders that moved since the last sync up to date; the world calls it each frame and queries before they look.</summary>
    public void Sync()
    {
        for (int i = 0; i < moved.Count; i++)
        {
            int n = moved.Count;
            // cache hints: the object eight ahead, and the first collider of the one four ahead (hinted four steps ago)
            if (i + 8 < n) MemoryHint.Load(moved[i + 8]);
            if (i + 4 < n && moved[i + 4] is { colliderCount: > 0 } soon) MemoryHint.Load(soon.colliders[0]);
            var o = moved[i];
            o.queuedForPhysics = false;
            if (o.IsDestroyed) continue;
            var colliders = o.colliders;
            for (int k = 0; k < o.colliderCount; k++)
                if (colliders[k].IsAlive) Place(colliders[k]);
        }
        moved.Clear();
    }

    void Place(Collider c)
    {
        c.ComputeBounds(out var min, out var max);
        // a collider whose object was set where it stood keeps its place in its tag's layer as it is
        bool sameBounds = (c.inHash || c.inLarge) && min == c.boundsMin && max == c.boundsMax;
        c.boundsMin = min; c.boundsMax = max;
        // the interface's colliders stay out of the tag layers, which only the match's queries read
        if (!c.ofInterface && (layers.Count > 0 || c.layer != null) && !(sameBounds && InItsLayer(c))) PlaceInLayer(c);
        minY = MathF.Min(minY, min.Y); maxY = MathF.Max(maxY, max.Y);
        int x0 = CellOf(min.X), z0 = CellOf(min.Z), x1 = CellOf(max.X), z1 = CellOf(max.Z);
        long count = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (count > LargeCells)
        {
            if (c.inHash) RemoveFromCells(c);
            if (!c.inLarge) { large.Add(c); c.inLarge = true; }
            return;
        }
        if (c.inLarge) { large.Remove(c); c.inLarge = false; }
        if (c.inHash && x0 == c.cellX0 && z0 == c.cellZ0 && x1 == c.cellX1 && z1 == c.cellZ1) return;
        if (c.inHash) RemoveFromCells(c);
        c.cellX0 = x0; c.cellZ0 = z0; c.cellX1 = x1; c.cellZ1 = z1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var k = Key(x, z);
                if (!cells.TryGetValue(k, out var list))
                {
                    list = spareLists.Count > 0 ? spareLists.Pop() : new List<Collider>(4);
                    cells[k] = list;
                }
                list.Add(c);
            }
        c.inHash = true;
    }

    void RemoveFromCells(Collider c)
    {
        if (c.inLarge) { large.Remove(c); c.inLarge = false; }
        if (!c.inHash) return;
        for (int x = c.cellX0; x <= c.cellX1; x++)
            for (int z = c.cellZ0; z <= c.cellZ1; z++)
            {
                var k = Key(x, z);
                if (!cells.TryGetValue(k, out var list)) continue;
                RemoveSame(list, c);
                if (list.Count == 0) { cells.Remove(k); spareLists.Push(list); }
            }
        c.inHash = false;
    }

    // by reference, not by asking each entry whether it equals the collider; the order of the rest is kept
    static void RemoveSame(List<Collider> list, Collider c)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], c)) { list.RemoveAt(i); return; }
    }

    // Whether the sphere reaches the collider's bounds, as placed at the last sync, with some slack for rounding. A shape
    // lies within its bounds, so a sphere that is clearly clear of them cannot touch it and the exact test is spared;
    // only queries that sync first may ask.
    static bool MayTouch(Collider c, Vector3 center, float radius) => MayTouch(c.boundsMin, c.boundsMax, center, radius);

    static bool MayTouch(Vector3 min, Vector3 max, Vector3 center, float radius)
    {
        float d2 = 0f;
        float dx = MathF.Max(min.X - center.X, center.X - max.X);
        if (dx > 0f) d2 += dx * dx;
        float dy = MathF.Max(min.Y - center.Y, center.Y - max.Y);
        if (dy > 0f) d2 += dy * dy;
        float dz = MathF.Max(min.Z - center.Z, center.Z - max.Z);
        if (dz > 0f) d2 += dz * dz;
        float reach = radius + 1e-3f + 1e-5f * (MathF.Abs(center.X) + MathF.Abs(center.Y) + MathF.Abs(center.Z) + radius);
        return !(d2 > reach * reach);
    }
}
