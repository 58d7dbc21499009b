using System.Numerics;
using System.Reflection;

namespace PocketSiege.Platform;

/// <summary>
/// The running game: every scene object, the hooks and their order within a frame, time, delayed calls,
/// object messages, scene loading and the engine services (physics, navigation, input, interface, devices).
/// One thread only.
/// </summary>
public sealed class World
{
    long nextId = 1;
    long nextCallSeq;
    int buildDepth;
    double physicsAccumulator;
    string? pendingScene;

    readonly List<SceneObject> objects = new();
    readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);
    readonly Dictionary<string, TagGrid> tagGrids = new(StringComparer.Ordinal);
    readonly List<Behaviour> behaviours = new();
    // those with a frame hook and those with a physics hook, in creation order: the loops of a frame touch no others
    readonly List<Behaviour> framers = new();
    readonly List<Behaviour> physicsers = new();
    int framesSinceCompaction;
    readonly List<Behaviour> pendingLoad = new();
    readonly List<Behaviour> startQueue = new();
    readonly List<Behaviour> startBatch = new();
    List<Behaviour>? spareLoadBatch = new();
    readonly List<DelayedCall> delayed = new();
    readonly List<DelayedCall> dueCalls = new();
    readonly List<SceneObject> destroyAtEnd = new();
    // objects with a pending delayed destruction; each keeps only its earliest due time
    readonly List<SceneObject> destroyLater = new();
    readonly List<Camera> cameras = new();
    readonly Dictionary<(Type, string), Action<Behaviour>?> messageCache = new();
    bool behavioursNeedCompaction;
    bool platformListsNeedPruning;

    public World(SceneCatalog? catalog = null, Services? services = null)
    {
        Catalog = catalog ?? new SceneCatalog();
        Services = services ?? new Services();
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Ui = new UiSystem(this);
        Input.SpotAt = Ui.SpotAt;
        Renderers = new RenderRegistry();
        AllObjects = new LiveObjects(this);
    }

    public SceneCatalog Catalog { get; }
    public Services Services { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public Screen Screen { get; } = new();
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public UiSystem Ui { get; }
    public RenderRegistry Renderers { get; }

    /// <summary>The name of the scene last loaded.</summary>
    public string? SceneName { get; private set; }

    /// <summary>When set, an exception in a hook is rethrown (tests); otherwise it goes to the debug log and the game goes on.</summary>
    public bool StrictHooks { get; set; } = true;

    /// <summary>Failures of hooks, delayed calls, object messages and button operations caught while <see cref="StrictHooks"/> was off.</summary>
    public int HookFailures { get; private set; }

    internal void CountFailure() => HookFailures++;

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

    // ---------------------------------------------------------------- objects

    /// <summary>A new, empty, active object at the origin.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, nextId++);
        objects.Add(o);
        Index(byName, name, o);
        Index(byTag, o.Tag, o);
        if (tagGrids.TryGetValue(o.Tag, out var grid)) grid.Add(o);
        if (parent != null) o.SetParent(parent);
        return o;
    }

    /// <summary>Runs a template's factory, names the root "&lt;name&gt;(Clone)", places it and runs its load hooks.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        buildDepth++;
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
        RunPendingLoads();
        return root;
    }

    /// <summary>Builds objects in one go: their load hooks run together when the build ends, after all values are set.</summary>
    public void Build(Action build)
    {
        buildDepth++;
        try { build(); }
        finally { buildDepth--; }
        RunPendingLoads();
    }

    /// <summary>The first active object with this name, in creation order.</summary>
    public SceneObject? Find(string name)
    {
        if (!byName.TryGetValue(name, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInTree) return list[i];
        return null;
    }

    /// <summary>The first active object with this tag, in creation order.</summary>
    public SceneObject? FindByTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInTree) return list[i];
        return null;
    }

    /// <summary>All active objects with this tag, in creation order, into <paramref name="into"/> (cleared first).</summary>
    public void FindAllByTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        if (!byTag.TryGetValue(tag, out var list)) return;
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
        obj.DetachAll();
        Unindex(byName, obj.Name, obj);
        Unindex(byTag, obj.Tag, obj);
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

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public void MakePersistent(SceneObject obj) => obj.Root.IsPersistent = true;

    // ---------------------------------------------------------------- scenes

    /// <summary>Asks for a scene; it replaces the current one at the end of the frame. Unknown names are refused.</summary>
    public bool LoadScene(string name)
    {
        if (!Catalog.Contains(name))
        {
            Services.Device.Log($"no scene named '{name}'");
            return false;
        }
        pendingScene = name;
        return true;
    }

    /// <summary>Replaces the current scene at once: every object that is not persistent is destroyed, then the scene is built.</summary>
    public void LoadSceneNow(string name)
    {
        var builder = Catalog.Get(name) ?? throw new ArgumentException($"no scene named '{name}'", nameof(name));
        pendingScene = null;
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.Parent == null && !o.IsPersistent) DestroyNow(o);
        }
        DropDestroyed();
        foreach (var o in destroyAtEnd) o.destroyQueued = false;
        destroyAtEnd.Clear();
        destroyLater.RemoveAll(static o => o.IsDestroyed);
        delayed.RemoveAll(d => !d.Owner.IsAlive);
        CompactBehaviours();
        PrunePlatformLists();
        SceneName = name;
        Build(() => builder(this));
    }

    // ---------------------------------------------------------------- frame

    /// <summary>One frame of <paramref name="realSeconds"/> real time: starts, physics steps, frame hooks, delayed calls, agents, end of frame.</summary>
    public void Step(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        Time.RealFrameTime = realSeconds;
        Time.FrameTime = Math.Min(realSeconds * Time.TimeScale, Time.MaxFrameTime);
        Time.Now += Time.FrameTime;
        Time.RealNow += realSeconds;

        Physics.Sync();
        RunStarts();
        Ui.ProcessPointer();
        // what a button made (a placement ghost) starts before this frame's physics steps report its contacts
        RunStarts();

        physicsAccumulator += Time.FrameTime;
        int steps = 0;
        while (physicsAccumulator >= Time.PhysicsStep - 1e-7 && steps < 50)
        {
            physicsAccumulator -= Time.PhysicsStep;
            steps++;
            // what was destroyed at once before or during a step takes part in no later step of this frame
            DestroyQueued();
            Time.InPhysicsStep = true;
            int n = physicsers.Count;
            for (int i = 0; i < n; i++)
            {
                var b = physicsers[i];
                if (b.started && b.Enabled && b.IsActive) Run(b, HookKind.Physics);
            }
            Time.InPhysicsStep = false;
            DestroyQueued();
            Physics.Step(Time.PhysicsStep);
        }
        if (steps == 50) physicsAccumulator = 0;

        RunStarts();
        {
            int n = framers.Count;
            for (int i = 0; i < n; i++)
            {
                var b = framers[i];
                if (b.started && b.Enabled && b.IsActive) Run(b, HookKind.Frame);
            }
        }
        RunDelayedCalls();
        Navigation.Step(Time.FrameTime);
        EndOfFrame();
        Input.EndFrame();
        Time.FrameCount++;
    }

    void EndOfFrame()
    {
        if (destroyLater.Count > 0)
        {
            double now = Time.Now + 1e-9;
            int w = 0;
            for (int i = 0; i < destroyLater.Count; i++)
            {
                var o = destroyLater[i];
                if (o.IsDestroyed) { o.inDestroyLater = false; continue; }
                if (o.destroyDue <= now)
                {
                    o.inDestroyLater = false;
                    QueueDestroy(o);
                    continue;
                }
                destroyLater[w++] = o;
            }
            destroyLater.RemoveRange(w, destroyLater.Count - w);
        }
        DestroyQueued();
        // the lists drop removed behaviours now and then rather than every frame something goes: the loops pass
        // over a removed one cheaply, while a sweep of every behaviour is not cheap
        if (behavioursNeedCompaction && ++framesSinceCompaction >= 30) CompactBehaviours();
        if (platformListsNeedPruning && ++framesSincePruning >= 30) PrunePlatformLists();
        if (pendingScene != null) LoadSceneNow(pendingScene);
    }

    void DestroyQueued()
    {
        if (destroyAtEnd.Count == 0) return;
        // DestroyNow may queue nothing new, but index by count so a growing list is still drained
        for (int i = 0; i < destroyAtEnd.Count; i++)
        {
            destroyAtEnd[i].destroyQueued = false;
            DestroyNow(destroyAtEnd[i]);
        }
        destroyAtEnd.Clear();
    }

    /// <summary>A widget, renderer, rigid body or camera was destroyed: the lists that hold them drop it soon.</summary>
    internal void PlatformComponentGone() => platformListsNeedPruning = true;

    int framesSincePruning;

    // whatever host runs the world, destroyed pieces leave every list within a few frames, and before the lists are
    // counted; the users of the lists pass over a dead entry cheaply, while a sweep of every renderer and widget each
    // frame that an arrow goes is not cheap
    void PrunePlatformLists()
    {
        framesSincePruning = 0;
        Ui.Prune();
        Renderers.Prune();
        Physics.PruneBodies();
        cameras.RemoveAll(static c => !c.IsAlive);
        platformListsNeedPruning = false;
    }

    /// <summary>How many entries the world's lists hold, for checks that nothing dead is kept.</summary>
    public WorldCounts Counts()
    {
        DropDestroyed();
        if (platformListsNeedPruning) PrunePlatformLists();
        return new(objects.Count, behaviours.Count, Ui.WidgetCount, Renderers.Count, Physics.BodyCount, cameras.Count, delayed.Count);
    }

    void CompactBehaviours()
    {
        behaviours.RemoveAll(static b => !b.IsAlive);
        framers.RemoveAll(static b => !b.IsAlive);
        physicsers.RemoveAll(static b => !b.IsAlive);
        framesSinceCompaction = 0;
        startQueue.RemoveAll(b => !b.IsAlive);
        behavioursNeedCompaction = false;
    }

    void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var b in startBatch)
            {
                b.queuedForStart = false;
                if (!b.IsAlive || b.started) continue;
                if (!b.IsActive) continue; // started when its object is shown
                b.started = true;
                Run(b, HookKind.Start);
            }
        }
    }

    void RunPendingLoads()
    {
        if (buildDepth > 0) return;
        while (pendingLoad.Count > 0)
        {
            // a load hook that instantiates comes back here while the batch is being run: that call takes a list of its own
            var batch = spareLoadBatch ?? new List<Behaviour>();
            spareLoadBatch = null;
            batch.AddRange(pendingLoad);
            pendingLoad.Clear();
            foreach (var b in batch) Load(b);
            batch.Clear();
            spareLoadBatch = batch;
        }
    }

    void Load(Behaviour b)
    {
        if (b.loaded || !b.IsAlive || !b.IsActive) return;
        b.loaded = true;
        Run(b, HookKind.Load);
        QueueStart(b);
    }

    void QueueStart(Behaviour b)
    {
        if (b.started || b.queuedForStart) return;
        b.queuedForStart = true;
        startQueue.Add(b);
    }

    internal void ComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            (b.runsFrame, b.runsPhysics) = HooksOf(b.GetType());
            behaviours.Add(b);
            if (b.runsFrame) framers.Add(b);
            if (b.runsPhysics) physicsers.Add(b);
            if (!c.Owner.ActiveInTree) return;
            if (buildDepth > 0) pendingLoad.Add(b);
            else Load(b);
        }
        else if (c is Camera cam) cameras.Add(cam);
    }

    internal void BecameActive(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is not Behaviour b || !b.IsAlive) continue;
            if (!b.loaded)
            {
                if (buildDepth > 0) pendingLoad.Add(b);
                else Load(b);
            }
            else QueueStart(b);
        }
    }

    readonly Dictionary<Type, (bool frame, bool physics)> hooksByType = new();

    (bool frame, bool physics) HooksOf(Type type)
    {
        if (hooksByType.TryGetValue(type, out var h)) return h;
        const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        bool Overrides(string name) => type.GetMethod(name, Any, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
        h = (Overrides(nameof(Behaviour.OnFrame)), Overrides(nameof(Behaviour.OnPhysics)));
        hooksByType[type] = h;
        return h;
    }

    enum HookKind { Load, Start, Frame, Physics }

    void Run(Behaviour b, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Load: b.OnLoad(); break;
                case HookKind.Start: b.OnStart(); break;
                case HookKind.Frame: b.OnFrame(); break;
                case HookKind.Physics: b.OnPhysics(); break;
            }
        }
        catch (Exception ex) when (!StrictHooks)
        {
            HookFailed(b, ex);
        }
    }

    internal void HookFailed(Behaviour b, Exception ex)
    {
        HookFailures++;
        Services.Device.Log($"{b.GetType().Name} on '{(b.IsAlive ? b.Owner.Name : "?")}' failed: {ex.GetType().Name}: {ex.Message}");
    }

    /// <summary>Runs a collision hook on every active behaviour of <paramref name="obj"/>.</summary>
    internal void RaiseCollision(SceneObject obj, Collision collision, bool begin)
    {
        if (!obj.ActiveInTree) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsAlive || !b.started || !b.Enabled) continue;
            try
            {
                if (begin) b.OnCollisionBegin(collision);
                else b.OnCollisionEnd(collision);
            }
            catch (Exception ex) when (!StrictHooks)
            {
                HookFailed(b, ex);
            }
        }
    }

    // ---------------------------------------------------------------- delayed calls

    readonly record struct DelayedCall(Behaviour Owner, Action Operation, double Due, long Seq);

    /// <summary>Runs <paramref name="operation"/>, an operation of <paramref name="owner"/>, after <paramref name="delay"/> game seconds.</summary>
    public void CallLater(Behaviour owner, Action operation, float delay)
    {
        if (!ReferenceEquals(operation.Target, owner))
            throw new ArgumentException("a delayed call names an operation of the behaviour that asks for it", nameof(operation));
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        delayed.Add(new DelayedCall(owner, operation, Time.Now + delay, nextCallSeq++));
    }

    void RunDelayedCalls()
    {
        if (delayed.Count == 0) return;
        dueCalls.Clear();
        double now = Time.Now + 1e-9;
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            var d = delayed[i];
            if (!d.Owner.IsAlive) { delayed.RemoveAt(i); continue; }
            if (d.Due <= now) { dueCalls.Add(d); delayed.RemoveAt(i); }
        }
        if (dueCalls.Count == 0) return;
        dueCalls.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        foreach (var d in dueCalls)
        {
            if (!d.Owner.IsAlive) continue;
            try { d.Operation(); }
            catch (Exception ex) when (!StrictHooks) { HookFailed(d.Owner, ex); }
        }
        dueCalls.Clear();
    }

    // ---------------------------------------------------------------- object messages

    /// <summary>Runs the operation of this name on every behaviour of <paramref name="target"/> that has one.</summary>
    public void SendObjectMessage(SceneObject target, string operation)
    {
        if (!target.Exists()) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsAlive) continue;
            var call = Resolve(b.GetType(), operation);
            if (call == null) continue;
            try { call(b); }
            catch (Exception ex) when (!StrictHooks) { HookFailed(b, ex); }
        }
    }

    Action<Behaviour>? Resolve(Type type, string operation)
    {
        var key = (type, operation);
        if (messageCache.TryGetValue(key, out var cached)) return cached;
        Action<Behaviour>? call = null;
        var m = type.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m != null && m.ReturnType == typeof(void))
        {
            var make = typeof(World).GetMethod(nameof(MakeCall), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(type);
            call = (Action<Behaviour>)make.Invoke(null, new object[] { m })!;
        }
        messageCache[key] = call;
        return call;
    }

    static Action<Behaviour> MakeCall<T>(MethodInfo m) where T : Behaviour
    {
        var d = (Action<T>)m.CreateDelegate(typeof(Action<T>));
        return b => d((T)b);
    }

    // ---------------------------------------------------------------- cameras

    /// <summary>The first active camera marked main.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.IsAlive) { cameras.RemoveAt(i); i--; continue; }
                if (c.IsMain && c.IsActive) return c;
            }
            return null;
        }
    }

    // ---------------------------------------------------------------- indexes

    internal void Renamed(SceneObject o, string old)
    {
        if (o.IsDestroyed) return;
        Unindex(byName, old, o);
        Index(byName, o.Name, o);
    }

    internal void Retagged(SceneObject o, string old)
    {
        if (o.IsDestroyed) return;
        Unindex(byTag, old, o);
        Index(byTag, o.Tag, o);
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

/// <summary>Entries in the world's lists: objects, behaviours, widgets, renderers, rigid bodies, cameras, delayed calls.</summary>
public readonly record struct WorldCounts(int Objects, int Behaviours, int Widgets, int Renderers, int Bodies, int Cameras, int DelayedCalls)
{
    public int Total => Objects + Behaviours + Widgets + Renderers + Bodies + Cameras + DelayedCalls;
}

/// <summary>The size of the view in pixels, set by the host.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>Whether the window fills the screen (hosts say so; edge scrolling needs it).</summary>
    public bool FullScreen { get; set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
