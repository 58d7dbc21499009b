using System.Numerics;

namespace PocketSiege.Platform;

// The tag layers: the colliders of each tag asked for, in cells of their own, kept up to date at each sync.
public sealed partial class PhysicsWorld
{
    readonly Dictionary<string, TagLayer> layers = new(StringComparer.Ordinal);

    TagLayer AddLayer(string tag)
    {
        var layer = new TagLayer(tag);
        layers[tag] = layer;
        // every collider placed so far whose object has the tag joins
        stamp++;
        foreach (var list in cells.Values)
            foreach (var c in list)
            {
                if (c.queryStamp == stamp) continue;
                c.queryStamp = stamp;
                if (c.Tag == tag && !c.ofInterface) layer.Place(c);
            }
        foreach (var c in large)
            if (c.Tag == tag && !c.ofInterface) layer.Place(c);
        return layer;
    }

    // whether the collider stands where its tag says: in its tag's layer, or in none when its tag has none
    bool InItsLayer(Collider c) =>
        c.layer != null ? c.layer.Tag == c.Tag : ReferenceEquals(c.layerlessTag, c.Tag) && c.layerlessAmong == layers.Count;

    // A tag has one layer, for good: a collider still of its layer's tag goes back there without a lookup, and one
    // whose tag had none when it last looked, with no layer added since, looks no more.
    void PlaceInLayer(Collider c)
    {
        var tag = c.Tag;
        var layer = c.layer;
        if (layer != null && layer.Tag != tag) { layer.Remove(c); layer = null; }
        if (layer == null)
        {
            if (ReferenceEquals(c.layerlessTag, tag) && c.layerlessAmong == layers.Count) return;
            if (!layers.TryGetValue(tag, out layer)) { (c.layerlessTag, c.layerlessAmong) = (tag, layers.Count); return; }
        }
        layer.Place(c);
    }

    /// <summary>
    /// The colliders of one tag in coarse cells of their own, each cell in creation order. A cell keeps with each
    /// collider its bounds as placed and where it begins, so a query passes over those it cannot meet, and meets one
    /// that lies in several of its cells once, without looking at the collider itself.
    /// </summary>
    internal sealed class TagLayer
    {
        const float Cell = 8f;
        const int LargeCells = 64;

        struct Entry
        {
            public Collider Collider;
            public long Id;
            public Vector3 Min, Max;
            public int X0, Z0; // the first of the layer's cells the collider lies in
        }

        readonly CellGrid<Entry> cells = new(Cell);
        readonly List<Collider> large = new();
        long stamp;

        public TagLayer(string tag) => Tag = tag;

        public string Tag { get; }

        /// <summary>Entries of cells the queries of this layer read.</summary>
        public long Tested;

        public void Place(Collider c)
        {
            int x0 = cells.CellOf(c.boundsMin.X), z0 = cells.CellOf(c.boundsMin.Z);
            int x1 = cells.CellOf(c.boundsMax.X), z1 = cells.CellOf(c.boundsMax.Z);
            bool isLarge = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCells;
            if (c.layer == this)
            {
                if (isLarge && c.layerLarge) return;
                if (!isLarge && !c.layerLarge && x0 == c.layerX0 && z0 == c.layerZ0 && x1 == c.layerX1 && z1 == c.layerZ1)
                {
                    // the same cells: only the bounds kept with it change
                    for (int x = x0; x <= x1; x++)
                        for (int z = z0; z <= z1; z++)
                        {
                            var here = cells.Cell(x, z);
                            int at = x == x0 && z == z0 ? IndexInFirst(here, c) : IndexIn(here, c);
                            if (at >= 0) (here[at].Min, here[at].Max) = (c.boundsMin, c.boundsMax);
                        }
                    return;
                }
                Remove(c);
            }
            c.layer = this;
            c.layerLarge = isLarge;
            if (isLarge) { large.Add(c); return; }
            (c.layerX0, c.layerZ0, c.layerX1, c.layerZ1) = (x0, z0, x1, z1);
            var entry = new Entry { Collider = c, Id = c.Id, Min = c.boundsMin, Max = c.boundsMax, X0 = x0, Z0 = z0 };
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    // in creation order, so the first and the last of a cell that touch a sphere are found from its two ends
                    var list = cells.Cell(x, z);
                    int at = list.IsEmpty || list[^1].Id < c.Id ? list.Length : LowerBound(list, c.Id);
                    if (at == list.Length) cells.Add(x, z, entry);
                    else cells.Insert(x, z, at, entry);
                    if (x == x0 && z == z0) c.layerSlot = at;
                }
        }

        // Where the collider stands in the first of its cells: most likely where it stood when last placed or found
        // there, as the others of a cell come and go less often than a unit moves; else found by creation order.
        static int IndexInFirst(Span<Entry> list, Collider c)
        {
            int hint = c.layerSlot;
            if ((uint)hint < (uint)list.Length && ReferenceEquals(list[hint].Collider, c)) return hint;
            int at = IndexIn(list, c);
            if (at >= 0) c.layerSlot = at;
            return at;
        }

        // where the collider stands in a cell, found by its creation order; -1 when it is not there
        static int IndexIn(Span<Entry> list, Collider c)
        {
            int at = LowerBound(list, c.Id);
            return at < list.Length && ReferenceEquals(list[at].Collider, c) ? at : -1;
        }

        static int LowerBound(Span<Entry> entries, long id)
        {
            int lo = 0, hi = entries.Length;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (entries[mid].Id < id) lo = mid + 1; else hi = mid;
            }
            return lo;
        }

        public void Remove(Collider c)
        {
            if (c.layer != this) return;
            c.layer = null;
            if (c.layerLarge) { large.Remove(c); return; }
            for (int x = c.layerX0; x <= c.layerX1; x++)
                for (int z = c.layerZ0; z <= c.layerZ1; z++)
                {
                    var here = cells.Cell(x, z);
                    int at = x == c.layerX0 && z == c.layerZ0 ? IndexInFirst(here, c) : IndexIn(here, c);
                    if (at >= 0) cells.RemoveAt(x, z, at);
                }
        }

        // the occupied cells a sphere's square around the centre covers, with the cells made ready to be read
        (int X0, int X1, int Z0, int Z1) CellSpan(Vector3 center, float radius)
        {
            cells.Prepare();
            return (Math.Max(cells.MinX, cells.CellOf(center.X - radius)), Math.Min(cells.MaxX, cells.CellOf(center.X + radius)),
                    Math.Max(cells.MinZ, cells.CellOf(center.Z - radius)), Math.Min(cells.MaxZ, cells.CellOf(center.Z + radius)));
        }

        public int Count(Vector3 center, float radius, int stopAt)
        {
            int n = 0;
            for (int i = 0; i < large.Count; i++)
                if (Counts(large[i], center, radius) && ++n >= stopAt) return n;
            if (cells.Count == 0) return n;
            var (x0, x1, z0, z1) = CellSpan(center, radius);
            // the count does not depend on the order, so the centre's own cell goes first: where a few suffice they
            // are most likely there
            int cx = cells.CellOf(center.X), cz = cells.CellOf(center.Z);
            bool centreIn = cx >= x0 && cx <= x1 && cz >= z0 && cz <= z1;
            if (centreIn && cells.Cell(cx, cz) is { IsEmpty: false } own)
            {
                n += CountIn(own, cx, cz, x0, z0, center, radius, stopAt - n);
                if (n >= stopAt) return n;
            }
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (centreIn && x == cx && z == cz) continue;
                    var list = cells.Cell(x, z);
                    if (list.IsEmpty) continue;
                    n += CountIn(list, x, z, x0, z0, center, radius, stopAt - n);
                    if (n >= stopAt) return n;
                }
            return n;
        }

        // how many of the cell's colliders touch the sphere, no more than stopAt; each collider counts only in the
        // first of its cells that the query covers
        int CountIn(Span<Entry> entries, int x, int z, int x0, int z0, Vector3 center, float radius, int stopAt)
        {
            int n = 0;
            for (int i = 0; i < entries.Length; i++)
            {
                ref var e = ref entries[i];
                Tested++;
                if (Math.Max(e.X0, x0) != x || Math.Max(e.Z0, z0) != z) continue;
                if (!MayTouch(e.Min, e.Max, center, radius)) continue;
                var c = e.Collider;
                if (Usable(c) && c.TouchesSphereAsPlaced(center, radius) && ++n >= stopAt) return n;
            }
            return n;
        }

        // The first and the last of those that touch, or only the one of them asked for: which are first and last
        // does not depend on the order of the cells, so the centre's own goes first, as what it finds there most
        // likely stops the scans of the others early.
        public void Extremes(Vector3 center, float radius, bool wantFirst, bool wantLast, out Collider? first, out Collider? last)
        {
            stamp++;
            first = last = null;
            for (int i = 0; i < large.Count; i++)
                if (Counts(large[i], center, radius)) Keep(large[i], ref first, ref last);
            if (cells.Count == 0) return;
            var (x0, x1, z0, z1) = CellSpan(center, radius);
            int cx = cells.CellOf(center.X), cz = cells.CellOf(center.Z);
            bool centreIn = cx >= x0 && cx <= x1 && cz >= z0 && cz <= z1;
            if (centreIn) ScanEnds(cells.Cell(cx, cz), center, radius, wantFirst, wantLast, ref first, ref last);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    if (!centreIn || x != cx || z != cz) ScanEnds(cells.Cell(x, z), center, radius, wantFirst, wantLast, ref first, ref last);
        }

        // A cell is in creation order: from the front up to the first that touches, from the back up to the last, and
        // no further than what was found already. A front scan that went through the whole cell met none that touches,
        // so there is nothing for the back scan to find. A query for the last alone goes from the back only.
        void ScanEnds(Span<Entry> entries, Vector3 center, float radius, bool wantFirst, bool wantLast,
            ref Collider? first, ref Collider? last)
        {
            if (wantFirst)
            {
                int front = 0;
                for (; front < entries.Length; front++)
                {
                    ref var e = ref entries[front];
                    Tested++;
                    if (first != null && e.Id >= first.Id) break;
                    if (Touches(ref e, center, radius)) { first = e.Collider; break; }
                }
                if (front == entries.Length) return;
            }
            if (!wantLast) return;
            for (int i = entries.Length - 1; i >= 0; i--)
            {
                ref var e = ref entries[i];
                Tested++;
                if (last != null && e.Id <= last.Id) break;
                if (Touches(ref e, center, radius)) { last = e.Collider; break; }
            }
        }

        // whether the collider touches the sphere, worked out once per query however many cells it lies in, and only
        // for one whose bounds the sphere reaches
        bool Touches(ref Entry e, Vector3 center, float radius)
        {
            if (!MayTouch(e.Min, e.Max, center, radius)) return false;
            var c = e.Collider;
            if (c.layerStamp != stamp)
            {
                c.layerStamp = stamp;
                c.layerTouches = Usable(c) && c.TouchesSphereAsPlaced(center, radius);
            }
            return c.layerTouches;
        }

        static void Keep(Collider c, ref Collider? first, ref Collider? last)
        {
            if (first == null || c.Id < first.Id) first = c;
            if (last == null || c.Id > last.Id) last = c;
        }

        public void Collect(Vector3 center, float radius, List<Collider> into)
        {
            for (int i = 0; i < large.Count; i++)
                if (Counts(large[i], center, radius)) into.Add(large[i]);
            if (cells.Count == 0) return;
            var (x0, x1, z0, z1) = CellSpan(center, radius);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    var entries = cells.Cell(x, z);
                    Tested += entries.Length;
                    for (int i = 0; i < entries.Length; i++)
                    {
                        ref var e = ref entries[i];
                        if (Math.Max(e.X0, x0) != x || Math.Max(e.Z0, z0) != z) continue;
                        if (!MayTouch(e.Min, e.Max, center, radius)) continue;
                        var c = e.Collider;
                        if (Usable(c) && c.TouchesSphereAsPlaced(center, radius)) into.Add(c);
                    }
                }
        }

        // a collider of the large list lies in no cell, so it is met once
        bool Counts(Collider c, Vector3 center, float radius)
        {
            Tested++;
            return MayTouch(c.boundsMin, c.boundsMax, center, radius) && Usable(c) && c.TouchesSphereAsPlaced(center, radius);
        }
    }
}
