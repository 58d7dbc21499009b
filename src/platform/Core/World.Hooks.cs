/*
 * Carries behaviours from being added, through load and start, to collision hooks. ComponentAdded
 * registers a behaviour and loads it, or parks it in pendingLoad while a build is open;
 * RunPendingLoads empties that list once the build closes. Load runs the load hook and queues the
 * start, which waits for RunStarts. BecameActive sends behaviours along the same path when their
 * object is shown. Flags on the behaviour keep each step from happening twice, and dead entries
 * stay listed until CompactBehaviours sweeps them.
 */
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

    void CompactBehaviours()
    {
        behaviours.RemoveAll(static b => !b.IsAlive);
        framers.RemoveAll(static b => !b.IsAlive);
        physicsers.RemoveAll(static b => !b.IsAlive);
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
            if (b.runsFrame) framers.Add(b);
            if (b.runsPhysics) physicsers.Add(b);
            // Already registered above, but its load waits until BecameActive.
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
