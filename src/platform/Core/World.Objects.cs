using System.Numerics;

namespace PocketSiege.Platform;

// Scene objects: creating, finding by name or tag, destroying, and the indexes that keep them findable.
public sealed partial class World
{
    long nextId = 1;
    long nextInterfaceId = SceneObject.FirstInterfaceId;
    int interfaceScopes;
    int buildDepth;
    readonly List<SceneObject> objects = new();
    readonly Dictionary<long, SceneObject> byId = new();
    // the indexes by name and by tag, the match's objects and the interface's apart: each list grows at its end as
    // objects are made, and a lookup reads the match's objects first, then the interface's
    readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<SceneObject>> interfaceByName = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<SceneObject>> interfaceByTag = new(StringComparer.Ordinal);

    Dictionary<string, List<SceneObject>> NamesOf(SceneObject o) => SceneObject.IsInterfaceId(o.Id) ? interfaceByName : byName;
    Dictionary<string, List<SceneObject>> TagsOf(SceneObject o) => SceneObject.IsInterfaceId(o.Id) ? interfaceByTag : byTag;
    readonly Dictionary<string, TagGrid> tagGrids = new(StringComparer.Ordinal);
    readonly List<SceneObject> destroyAtEnd = new();
    // objects with a pending delayed destruction; each keeps only its earliest due time
    readonly List<SceneObject> destroyLater = new();

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> AllObjects { get; }

    // Destroyed objects leave the list of all objects when it is next read, all in one sweep: taking each out as it
    // goes would shift the whole list once per destroyed object.
    int destroyedInList;

    void DropDestroyed()
    {
        if (destroyedInList == 0) return;
        objects.RemoveAll(static o => o.IsDestroyed);
        destroyedInList = 0;
    }

    /// <summary>The list of all objects as readers see it: without the destroyed ones.</summary>
    sealed class LiveObjects : IReadOnlyList<SceneObject>
    {
        readonly World world;

        public LiveObjects(World world) => this.world = world;

        public SceneObject this[int index] { get { world.DropDestroyed(); return world.objects[index]; } }

        public int Count { get { world.DropDestroyed(); return world.objects.Count; } }

        public IEnumerator<SceneObject> GetEnumerator()
        {
            world.DropDestroyed();
            return world.objects.GetEnumerator();
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>
    /// A new, empty, active object at the origin. Made in an interface scope or under an interface object, it is the
    /// interface's and takes its number from the interface's own count.
    /// </summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        bool ofInterface = interfaceScopes > 0 || parent is { IsInterface: true };
        var o = new SceneObject(this, name, ofInterface ? nextInterfaceId++ : nextId++, ofInterface);
        objects.Add(o);
        byId.Add(o.Id, o);
        Index(NamesOf(o), name, o);
        Index(TagsOf(o), o.Tag, o);
        if (tagGrids.TryGetValue(o.Tag, out var grid)) grid.Add(o);
        if (parent != null) o.SetParent(parent);
        return o;
    }

    /// <summary>Runs a template's factory, names the root "&lt;name&gt;(Clone)", places it and runs its load hooks.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        // a template of the interface, or one built under an interface object, builds interface objects
        bool ofInterface = template.IsInterface || parent is { IsInterface: true };
        buildDepth++;
        if (ofInterface) interfaceScopes++;
        SceneObject root;
        try
        {
            root = template.Build(this);
            root.Name = template.Name + "(Clone)";
            if (parent != null) root.SetParent(parent);
            root.Position = position;
            root.Rotation = rotation;
        }
        finally
        {
            buildDepth--;
        }
        // what its load hooks make is the interface's too
        try { RunPendingLoads(); }
        finally { if (ofInterface) interfaceScopes--; }
        return root;
    }

    /// <summary>
    /// Until the scope is disposed, every object made is the interface's: <c>using (world.InterfaceScope()) { ... }</c>.
    /// Scopes nest.
    /// </summary>
    public InterfaceScope InterfaceScope()
    {
        interfaceScopes++;
        return new InterfaceScope(this);
    }

    internal void LeaveInterfaceScope()
    {
        if (interfaceScopes > 0) interfaceScopes--;
    }

    /// <summary>Builds objects in one go: their load hooks run together when the build ends, after all values are set.</summary>
    public void Build(Action build)
    {
        buildDepth++;
        try { build(); }
        finally { buildDepth--; }
        RunPendingLoads();
    }

    /// <summary>The first active object with this name, in creation order (the match's before the interface's).</summary>
    public SceneObject? Find(string name) => FirstActive(byName, name) ?? FirstActive(interfaceByName, name);

    /// <summary>The first active object with this tag, in creation order (the match's before the interface's).</summary>
    public SceneObject? FindByTag(string tag) => FirstActive(byTag, tag) ?? FirstActive(interfaceByTag, tag);

    static SceneObject? FirstActive(Dictionary<string, List<SceneObject>> map, string key)
    {
        if (!map.TryGetValue(key, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInTree) return list[i];
        return null;
    }

    /// <summary>All active objects with this tag, in creation order (the match's before the interface's), into <paramref name="into"/> (cleared first).</summary>
    public void FindAllByTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        AddActive(byTag, tag, into);
        AddActive(interfaceByTag, tag, into);
    }

    static void AddActive(Dictionary<string, List<SceneObject>> map, string key, List<SceneObject> into)
    {
        if (!map.TryGetValue(key, out var list)) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInTree) into.Add(list[i]);
    }

    /// <summary>
    /// The active object with this tag nearest to <paramref name="point"/> (squared distance between positions), within
    /// <paramref name="maxDistance"/>; of equally near objects the one created first. It gives what walking every object
    /// of the tag in lookup order and keeping the strictly nearer one would give, but looks only at the cells near the point.
    /// </summary>
    public SceneObject? FindNearestByTag(string tag, Vector3 point, float maxDistance = float.PositiveInfinity)
    {
        if (!tagGrids.TryGetValue(tag, out var grid))
        {
            byTag.TryGetValue(tag, out var members);
            tagGrids[tag] = grid = new TagGrid(members);
            if (interfaceByTag.TryGetValue(tag, out var more)) foreach (var o in more) grid.Add(o);
        }
        float max2 = float.IsNaN(maxDistance) ? -1f : maxDistance * maxDistance;
        return grid.Nearest(point, max2);
    }

    /// <summary>Nearest-by-tag searches made since the world began, of every tag.</summary>
    public long NearestSearches
    {
        get
        {
            long n = 0;
            foreach (var g in tagGrids.Values) n += g.Searches;
            return n;
        }
    }

    /// <summary>Cells those searches looked at, empty ones included.</summary>
    public long NearestCellsVisited
    {
        get
        {
            long n = 0;
            foreach (var g in tagGrids.Values) n += g.Cells;
            return n;
        }
    }

    /// <summary>Objects those searches read from their cells (each one looked at counts, winner or not).</summary>
    public long NearestObjectsRead
    {
        get
        {
            long n = 0;
            foreach (var g in tagGrids.Values) n += g.Read;
            return n;
        }
    }

    /// <summary>Destroys the object and its children now.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        for (int i = obj.Children.Count - 1; i >= 0; i--) DestroyNow(obj.Children[i]);
        obj.IsDestroyed = true;
        byId.Remove(obj.Id);
        // no longer active in the hierarchy: what its pieces' removal runs sees none of them as active
        obj.InactiveForGood();
        obj.DetachAll();
        Unindex(NamesOf(obj), obj.Name, obj);
        Unindex(TagsOf(obj), obj.Tag, obj);
        obj.tagGrid?.Remove(obj);
        obj.DetachFromParent();
        destroyedInList++;
        behavioursNeedCompaction = true;
    }

    /// <summary>
    /// Destroys the object "at once" (at the end of this frame, or right after the current physics step, so it takes
    /// part in no later step of the frame), or after <paramref name="delay"/> game seconds. A destruction requested
    /// again keeps only the earliest request, so asking every step costs nothing and queues nothing more.
    /// </summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0f && float.IsFinite(delay))
        {
            double due = Time.Now + delay;
            if (obj.destroyQueued || due >= obj.destroyDue) return;
            obj.destroyDue = due;
            if (!obj.inDestroyLater)
            {
                obj.inDestroyLater = true;
                destroyLater.Add(obj);
            }
        }
        else QueueDestroy(obj);
    }

    void QueueDestroy(SceneObject obj)
    {
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyAtEnd.Add(obj);
    }

    /// <summary>Removes one component from its object.</summary>
    public void RemoveComponent(Component c)
    {
        if (!c.IsAlive) return;
        var owner = c.Owner;
        c.Detach();
        owner.RemoveComponentEntry(c);
        behavioursNeedCompaction = true;
    }

    /// <summary>The live object with this creation number, or null (never made, or destroyed).</summary>
    public SceneObject? WithId(long id) => byId.TryGetValue(id, out var o) && !o.IsDestroyed ? o : null;

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public void MakePersistent(SceneObject obj) => obj.Root.IsPersistent = true;

    // the indexes by name and by tag, each in creation order

    internal void Renamed(SceneObject o, string old)
    {
        if (o.IsDestroyed) return;
        Unindex(NamesOf(o), old, o);
        Index(NamesOf(o), o.Name, o);
    }

    internal void Retagged(SceneObject o, string old)
    {
        if (o.IsDestroyed) return;
        Unindex(TagsOf(o), old, o);
        Index(TagsOf(o), o.Tag, o);
        o.tagGrid?.Remove(o);
        if (tagGrids.TryGetValue(o.Tag, out var grid)) grid.Add(o);
        // its colliders move to the layer of the new tag
        if (o.colliderCount > 0) Physics.Moved(o);
    }

    static void Index(Dictionary<string, List<SceneObject>> map, string key, SceneObject o)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<SceneObject>();
        // creation order: new objects go last, a re-keyed older object goes to its place
        if (list.Count == 0 || list[^1].Id < o.Id) { list.Add(o); return; }
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].Id < o.Id) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, o);
    }

    static void Unindex(Dictionary<string, List<SceneObject>> map, string key, SceneObject o)
    {
        if (!map.TryGetValue(key, out var list)) return;
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var id = list[mid].Id;
            if (id == o.Id) { list.RemoveAt(mid); return; }
            if (id < o.Id) lo = mid + 1; else hi = mid - 1;
        }
    }
}

/// <summary>While it lasts, the objects its world makes are the interface's (see <see cref="World.InterfaceScope"/>).</summary>
public readonly struct InterfaceScope : IDisposable
{
    readonly World? world;

    internal InterfaceScope(World world) => this.world = world;

    public void Dispose() => world?.LeaveInterfaceScope();
}
