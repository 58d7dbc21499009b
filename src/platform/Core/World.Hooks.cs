using System.Reflection;

namespace PocketSiege.Platform;

// Behaviours: the lists of them, their load and start hooks, the frame and physics hooks they override, and collisions.
public sealed partial class World
{
    readonly List<Behaviour> behaviours = new();
    // those with a frame hook and those with a physics hook, in creation order: the loops of a frame touch no others
    readonly List<Behaviour> framers = new();
    readonly List<Behaviour> physicsers = new();
    int framesSinceCompaction;
    /// <summary>
    /// May hold a behaviour twice, when it is added and then shown within one build; the loaded
    /// flag makes the second Load do nothing.
    /// </summary>
    readonly List<Behaviour> pendingLoad = new();
    readonly List<Behaviour> startQueue = new();
    readonly List<Behaviour> startBatch = new();
    List<Behaviour>? spareLoadBatch = new();
    bool behavioursNeedCompaction;

    // for each entry of framers and physicsers: 0 when the behaviour rests or is gone, so the loops pass over it
    // without reading it; 1 when the loop looks at it (and runs its hook if it is started, enabled and active)
    byte[] frameAwake = new byte[64];
    byte[] physicsAwake = new byte[64];

    static void Append(List<Behaviour> list, ref byte[] awake, Behaviour b, out int slot)
    {
        slot = list.Count;
        list.Add(b);
        if (slot == awake.Length) Array.Resize(ref awake, 2 * slot);
        awake[slot] = 1;
    }

    // drops the removed behaviours from a hook list; the others keep their order and learn their new places
    static void Compact(List<Behaviour> list, byte[] awake, bool frame)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsAlive) continue;
            list[w] = b;
            awake[w] = awake[i];
            if (frame) b.frameSlot = w; else b.physicsSlot = w;
            w++;
        }
        list.RemoveRange(w, list.Count - w);
        Array.Clear(awake, w, awake.Length - w);
    }

    void CompactBehaviours()
    {
        behaviours.RemoveAll(static b => !b.IsAlive);
        Compact(framers, frameAwake, frame: true);
        Compact(physicsers, physicsAwake, frame: false);
        viewWatchers.RemoveAll(static b => !b.IsAlive);
        framesSinceCompaction = 0;
        startQueue.RemoveAll(b => !b.IsAlive);
        behavioursNeedCompaction = false;
    }

    /// <summary>
    /// Loops until the queue is empty, so a behaviour queued by a start hook starts in this same
    /// call. The copy into startBatch lets hooks add to startQueue without disturbing the foreach.
    /// </summary>
    void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var b in startBatch)
            {
                // Cleared before the checks, so a behaviour skipped as inactive can be queued
                // again by BecameActive.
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
        // Only the outermost build drains the list: a nested one leaves buildDepth at 1 and
        // returns here.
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
        // An inactive behaviour leaves with loaded still false, which is what makes BecameActive
        // load it later.
        if (b.loaded || !b.IsAlive || !b.IsActive) return;
        // Set before the hook runs, so a hook that hides and shows its own object does not load it
        // again.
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
            if (b.runsFrame) Append(framers, ref frameAwake, b, out b.frameSlot);
            if (b.runsPhysics) Append(physicsers, ref physicsAwake, b, out b.physicsSlot);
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

    // ---- resting behaviours ----

    readonly List<Behaviour> viewWatchers = new();

    internal void Resting(Behaviour b)
    {
        b.resting = true;
        SetAwake(b, 0);
        // its object's moves look for resting watchers from now on; an object out of date would not hear of its parent's
        // next move, so its transform is brought up to date
        var own = b.Owner;
        if (own.watchers != null)
        {
            own.RefreshTransform();
            own.watchers.MoverMayRest = true;
        }
        if (b.watchesView) MainCamera?.Owner.RefreshTransform();
    }

    internal void WakeNow(Behaviour b)
    {
        b.resting = false;
        if (b.IsAlive) SetAwake(b, 1);
    }

    void SetAwake(Behaviour b, byte awake)
    {
        if (b.frameSlot >= 0) frameAwake[b.frameSlot] = awake;
        if (b.physicsSlot >= 0) physicsAwake[b.physicsSlot] = awake;
    }

    /// <summary>A behaviour that is gone is passed over by the loops without being read.</summary>
    internal void BehaviourGone(Behaviour b) => SetAwake(b, 0);

    internal void WatchView(Behaviour b)
    {
        if (b.watchesView) return;
        b.watchesView = true;
        viewWatchers.Add(b);
    }

    /// <summary>
    /// What a camera shows may have changed: a camera's object moved, was shown or hidden, or a camera came, went, or
    /// changed its size or whether it is the main one; the screen was resized. Wakes the behaviours that watch the view.
    /// </summary>
    internal void ViewChanged()
    {
        for (int i = 0; i < viewWatchers.Count; i++)
        {
            var b = viewWatchers[i];
            if (b.resting) WakeNow(b);
        }
    }

    readonly Dictionary<Type, (bool frame, bool physics)> hooksByType = new();

    (bool frame, bool physics) HooksOf(Type type)
    {
        if (hooksByType.TryGetValue(type, out var h)) return h;
        const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // GetMethod finds the most derived version, so a declaring type other than Behaviour means
        // some class below it overrides the hook. A type overriding only OnFrame gives (true,
        // false) and joins framers alone.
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

    /// <summary>
    /// The hook may have destroyed its own behaviour before throwing, so the owner's name is read
    /// only while it is alive.
    /// </summary>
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
            // Requiring started means no collision hook runs before OnStart has been called.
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
}
