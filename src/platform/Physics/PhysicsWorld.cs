using System.Numerics;
using System.Runtime.InteropServices;

namespace PocketSiege.Platform;

/// <summary>
/// Colliders in a uniform grid of cells on the ground plane, so that a query looks only at what is near it;
/// rigid bodies moved each fixed step; collision begin and end between a body's colliders and any other.
/// Results come in a fixed order: overlaps by creation, ray hits by distance then creation.
/// </summary>
public sealed class PhysicsWorld
{
    public const float CellSize = 4f;
    const int LargeCells = 256;

    readonly World world;
    readonly List<SceneObject> moved = new();
    readonly Dictionary<long, List<Collider>> cells = new();
    readonly List<Collider> large = new();
    readonly List<RigidBody> bodies = new();
    readonly List<Collider> scratch = new();
    readonly List<Collider> bodyColliders = new();
    readonly Dictionary<(long, long), (Collider a, Collider b)> contacts = new();
    readonly Dictionary<(long, long), (Collider a, Collider b)> nextContacts = new();
    readonly List<(Collider a, Collider b)> ended = new();
    readonly List<(Collider a, Collider b)> begun = new();
    readonly Stack<List<Collider>> spareLists = new();
    readonly Dictionary<string, TagLayer> layers = new(StringComparer.Ordinal);
    long stamp;
    float minY = float.MaxValue, maxY = float.MinValue;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Sphere queries of every kind (listing, counting, first and last) answered since the world began.</summary>
    public long SphereQueries { get; private set; }

    /// <summary>Entries of cells those queries read: each collider met in a cell counts, whether or not it touched.</summary>
    public long CollidersTested
    {
        get
        {
            long n = tested;
            foreach (var layer in layers.Values) n += layer.Tested;
            return n;
        }
    }

    long tested;

    internal PhysicsWorld(World world) => this.world = world;

    internal void Register(Collider c)
    {
        c.Owner.AddCollider(c);
        Moved(c.Owner);
    }

    /// <summary>An object with colliders moved or a collider changed shape: its cells are brought up to date at the next sync.</summary>
    internal void Moved(SceneObject o)
    {
        if (o.queuedForPhysics) return;
        o.queuedForPhysics = true;
        moved.Add(o);
    }

    internal void Register(RigidBody b) => bodies.Add(b);

    /// <summary>Rigid bodies kept.</summary>
    // destroyed bodies wait a few frames for a sweep; a count never includes them
    public int BodyCount { get { PruneBodies(); return bodies.Count; } }

    internal void PruneBodies() => bodies.RemoveAll(static b => !b.IsAlive);

    internal void Unregister(Collider c)
    {
        c.Owner.RemoveCollider(c);
        RemoveFromCells(c);
        c.layer?.Remove(c);
    }

    // ---------------------------------------------------------------- broad phase

    static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>Brings the cells of the colliders that moved since the last sync up to date; the world calls it each frame and queries before they look.</summary>
    public void Sync()
    {
        for (int i = 0; i < moved.Count; i++)
        {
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
        c.boundsMin = min; c.boundsMax = max;
        if (layers.Count > 0 || c.layer != null) PlaceInLayer(c);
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

    static bool Usable(Collider c) => c.IsAlive && c.Owner.ActiveInTree;

    // ---------------------------------------------------------------- queries

    /// <summary>Every active collider that touches the sphere, in creation order, into <paramref name="results"/> (cleared first).</summary>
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
        first = last = null;
        if (!float.IsFinite(radius) || radius < 0 || !float.IsFinite(center.X + center.Y + center.Z)) return false;
        Sync();
        if (!layers.TryGetValue(tag, out var layer)) layer = AddLayer(tag);
        SphereQueries++;
        layer.Extremes(center, radius, out first, out last);
        return first != null;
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
                if (c.Tag == tag) layer.Place(c);
            }
        foreach (var c in large)
            if (c.Tag == tag) layer.Place(c);
        return layer;
    }

    void PlaceInLayer(Collider c)
    {
        var tag = c.Tag;
        if (c.layer != null && c.layer.Tag != tag) c.layer.Remove(c);
        if (layers.TryGetValue(tag, out var layer)) layer.Place(c);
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

        readonly Dictionary<long, List<Entry>> cells = new();
        readonly List<Collider> large = new();
        readonly Stack<List<Entry>> spare = new();
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        long stamp;

        public TagLayer(string tag) => Tag = tag;

        public string Tag { get; }

        /// <summary>Entries of cells the queries of this layer read.</summary>
        public long Tested;

        static int CellOf(float v)
        {
            float c = MathF.Floor(v / Cell);
            return float.IsFinite(c) ? (int)Math.Clamp(c, -1e6f, 1e6f) : 0;
        }

        public void Place(Collider c)
        {
            int x0 = CellOf(c.boundsMin.X), z0 = CellOf(c.boundsMin.Z), x1 = CellOf(c.boundsMax.X), z1 = CellOf(c.boundsMax.Z);
            bool isLarge = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCells;
            if (c.layer == this)
            {
                if (isLarge && c.layerLarge) return;
                if (!isLarge && !c.layerLarge && x0 == c.layerX0 && z0 == c.layerZ0 && x1 == c.layerX1 && z1 == c.layerZ1)
                {
                    // the same cells: only the bounds kept with it change
                    for (int x = x0; x <= x1; x++)
                        for (int z = z0; z <= z1; z++)
                            if (cells.TryGetValue(Key(x, z), out var here))
                            {
                                int at = IndexIn(here, c);
                                if (at < 0) continue;
                                ref var e = ref CollectionsMarshal.AsSpan(here)[at];
                                (e.Min, e.Max) = (c.boundsMin, c.boundsMax);
                            }
                    return;
                }
                Remove(c);
            }
            c.layer = this;
            c.layerLarge = isLarge;
            if (isLarge) { large.Add(c); return; }
            (c.layerX0, c.layerZ0, c.layerX1, c.layerZ1) = (x0, z0, x1, z1);
            minX = Math.Min(minX, x0); minZ = Math.Min(minZ, z0); maxX = Math.Max(maxX, x1); maxZ = Math.Max(maxZ, z1);
            var entry = new Entry { Collider = c, Id = c.Id, Min = c.boundsMin, Max = c.boundsMax, X0 = x0, Z0 = z0 };
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    var k = Key(x, z);
                    if (!cells.TryGetValue(k, out var list))
                    {
                        list = spare.Count > 0 ? spare.Pop() : new List<Entry>(4);
                        cells[k] = list;
                    }
                    // in creation order, so the first and the last of a cell that touch a sphere are found from its two ends
                    if (list.Count == 0 || list[^1].Id < c.Id) list.Add(entry);
                    else list.Insert(LowerBound(list, c.Id), entry);
                }
        }

        // where the collider stands in a cell, found by its creation order; -1 when it is not there
        static int IndexIn(List<Entry> list, Collider c)
        {
            int at = LowerBound(list, c.Id);
            return at < list.Count && ReferenceEquals(list[at].Collider, c) ? at : -1;
        }

        static int LowerBound(List<Entry> list, long id)
        {
            var entries = CollectionsMarshal.AsSpan(list);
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
                    var k = Key(x, z);
                    if (!cells.TryGetValue(k, out var list)) continue;
                    int at = IndexIn(list, c);
                    if (at >= 0) list.RemoveAt(at);
                    if (list.Count == 0) { cells.Remove(k); spare.Push(list); }
                }
        }

        // the occupied cells a sphere's square around the centre covers
        (int X0, int X1, int Z0, int Z1) CellSpan(Vector3 center, float radius) =>
            (Math.Max(minX, CellOf(center.X - radius)), Math.Min(maxX, CellOf(center.X + radius)),
             Math.Max(minZ, CellOf(center.Z - radius)), Math.Min(maxZ, CellOf(center.Z + radius)));

        public int Count(Vector3 center, float radius, int stopAt)
        {
            int n = 0;
            for (int i = 0; i < large.Count; i++)
                if (Counts(large[i], center, radius) && ++n >= stopAt) return n;
            if (cells.Count == 0) return n;
            var (x0, x1, z0, z1) = CellSpan(center, radius);
            // the count does not depend on the order, so the centre's own cell goes first: where a few suffice they
            // are most likely there
            int cx = CellOf(center.X), cz = CellOf(center.Z);
            bool centreIn = cx >= x0 && cx <= x1 && cz >= z0 && cz <= z1;
            if (centreIn && cells.TryGetValue(Key(cx, cz), out var own))
            {
                n += CountIn(own, cx, cz, x0, z0, center, radius, stopAt - n);
                if (n >= stopAt) return n;
            }
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (centreIn && x == cx && z == cz) continue;
                    if (!cells.TryGetValue(Key(x, z), out var list)) continue;
                    n += CountIn(list, x, z, x0, z0, center, radius, stopAt - n);
                    if (n >= stopAt) return n;
                }
            return n;
        }

        // how many of the cell's colliders touch the sphere, no more than stopAt; each collider counts only in the
        // first of its cells that the query covers
        int CountIn(List<Entry> list, int x, int z, int x0, int z0, Vector3 center, float radius, int stopAt)
        {
            var entries = CollectionsMarshal.AsSpan(list);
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

        public void Extremes(Vector3 center, float radius, out Collider? first, out Collider? last)
        {
            stamp++;
            first = last = null;
            for (int i = 0; i < large.Count; i++)
                if (Counts(large[i], center, radius)) Keep(large[i], ref first, ref last);
            if (cells.Count == 0) return;
            var (x0, x1, z0, z1) = CellSpan(center, radius);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue(Key(x, z), out var list)) continue;
                    var entries = CollectionsMarshal.AsSpan(list);
                    // a cell is in creation order: from the front up to the first that touches, from the back up to
                    // the last, and no further than what was found already
                    for (int i = 0; i < entries.Length; i++)
                    {
                        ref var e = ref entries[i];
                        Tested++;
                        if (first != null && e.Id >= first.Id) break;
                        if (Touches(ref e, center, radius)) { first = e.Collider; break; }
                    }
                    for (int i = entries.Length - 1; i >= 0; i--)
                    {
                        ref var e = ref entries[i];
                        Tested++;
                        if (last != null && e.Id <= last.Id) break;
                        if (Touches(ref e, center, radius)) { last = e.Collider; break; }
                    }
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
                    if (!cells.TryGetValue(Key(x, z), out var list)) continue;
                    var entries = CollectionsMarshal.AsSpan(list);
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

    /// <summary>How many of the object's own active colliders touch the sphere (those a sphere query would list for it).</summary>
    public int CountTouching(SceneObject obj, Vector3 center, float radius)
    {
        if (!float.IsFinite(radius) || radius < 0 || !float.IsFinite(center.X + center.Y + center.Z) || !obj.ActiveInTree) return 0;
        int n = 0;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && Usable(c) && c.TouchesSphere(center, radius)) n++;
        return n;
    }

    void Consider(Collider c, Vector3 center, float radius, List<Collider> results)
    {
        if (c.queryStamp == stamp) return;
        c.queryStamp = stamp;
        // the bounds first: they lie in the collider itself, while whether it is usable asks its object
        if (MayTouch(c, center, radius) && Usable(c) && c.TouchesSphereAsPlaced(center, radius)) results.Add(c);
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
        if (ray.Direction.LengthSquared() < 1e-12f) return false;
        ray = ray with { Direction = Vector3.Normalize(ray.Direction) };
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

    // ---------------------------------------------------------------- bodies and contacts

    internal void Step(float dt)
    {
        int w = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsAlive) continue;
            bodies[w++] = b;
            if (b.MovedByCode || !b.Owner.ActiveInTree) continue;
            if (b.GravityOn) b.Velocity += Gravity * dt;
            if (b.Velocity != Vector3.Zero) b.Owner.Position += b.Velocity * dt;
        }
        bodies.RemoveRange(w, bodies.Count - w);
        Sync();
        FindContacts();
    }

    void FindContacts()
    {
        nextContacts.Clear();
        foreach (var b in bodies)
        {
            if (!b.IsAlive || !b.Owner.ActiveInTree) continue;
            bodyColliders.Clear();
            CollectColliders(b.Owner, bodyColliders);
            foreach (var own in bodyColliders)
            {
                own.ComputeBounds(out var mn, out var mx);
                var c = (mn + mx) * 0.5f;
                float r = (mx - mn).Length() * 0.5f;
                QuerySphere(c, r, scratch);
                foreach (var other in scratch)
                {
                    if (other.Owner.Root == own.Owner.Root) continue;
                    if (!Touch(own, other)) continue;
                    var key = own.Id < other.Id ? (own.Id, other.Id) : (other.Id, own.Id);
                    if (!nextContacts.ContainsKey(key)) nextContacts[key] = (own, other);
                }
            }
        }
        ended.Clear();
        foreach (var kv in contacts)
            if (!nextContacts.ContainsKey(kv.Key)) ended.Add(kv.Value);
        begun.Clear();
        foreach (var kv in nextContacts)
            if (!contacts.ContainsKey(kv.Key)) begun.Add(kv.Value);
        contacts.Clear();
        foreach (var kv in nextContacts) contacts[kv.Key] = kv.Value;

        // ends first: an object that left one collider and met another in the same step hears "end", then "begin"
        ended.Sort(static (x, y) => x.a.Id != y.a.Id ? x.a.Id.CompareTo(y.a.Id) : x.b.Id.CompareTo(y.b.Id));
        foreach (var (a, b) in ended) RaiseEnd(a, b);
        begun.Sort(static (x, y) => x.a.Id != y.a.Id ? x.a.Id.CompareTo(y.a.Id) : x.b.Id.CompareTo(y.b.Id));
        foreach (var (a, b) in begun) RaiseBegin(a, b);
    }

    void RaiseBegin(Collider a, Collider b)
    {
        if (!a.IsAlive || !b.IsAlive) return;
        world.RaiseCollision(a.Owner, new Collision(a, b), true);
        if (b.IsAlive && a.IsAlive) world.RaiseCollision(b.Owner, new Collision(b, a), true);
    }

    // A contact also ends when one side was destroyed: the side that is left still hears of it.
    void RaiseEnd(Collider a, Collider b)
    {
        if (a.IsAlive) world.RaiseCollision(a.Owner, new Collision(a, b), false);
        if (b.IsAlive) world.RaiseCollision(b.Owner, new Collision(b, a), false);
    }

    static void CollectColliders(SceneObject o, List<Collider> into)
    {
        o.GetAll(into);
        foreach (var c in o.Children) if (c.ActiveInTree) CollectColliders(c, into);
    }

    // The true shapes, turned as their objects are: spheres and capsules by distance, boxes (and the ground) by separating axes.
    static bool Touch(Collider a, Collider b)
    {
        if (a is SphereCollider s) return b.TouchesSphere(s.WorldCenter, s.WorldRadius);
        if (b is SphereCollider sb) return a.TouchesSphere(sb.WorldCenter, sb.WorldRadius);
        if (a is CapsuleCollider ca) return CapsuleTouches(ca, b);
        if (b is CapsuleCollider cb) return CapsuleTouches(cb, a);
        if (!a.GetBox(out var ac, out var ah, out var aq) || !b.GetBox(out var bc, out var bh, out var bq)) return false;
        return Geometry.BoxesOverlap(ac, ah, aq, bc, bh, bq);
    }

    // The distance from a point on the capsule's axis to a convex shape is convex along the axis: search its least value.
    static bool CapsuleTouches(CapsuleCollider c, Collider other)
    {
        c.Segment(out var p0, out var p1, out var r);
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 40 && hi - lo > 1e-5f; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (DistanceSquared(other, Vector3.Lerp(p0, p1, m1)) <= DistanceSquared(other, Vector3.Lerp(p0, p1, m2))) hi = m2;
            else lo = m1;
        }
        return DistanceSquared(other, Vector3.Lerp(p0, p1, (lo + hi) * 0.5f)) <= r * r;
    }

    static float DistanceSquared(Collider c, Vector3 p) => Vector3.DistanceSquared(c.ClosestPoint(p), p);
}
