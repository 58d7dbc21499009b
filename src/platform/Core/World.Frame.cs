namespace PocketSiege.Platform;

// The frame loop: what one step of the world runs and in which order, the end of the frame, and the pruning of the lists.
public sealed partial class World
{
    double physicsAccumulator;
    bool platformListsNeedPruning;

    /// <summary>
    /// Run in every step once the widgets have taken the press and before the physics steps and frame hooks: where the
    /// game routes the rest of the press and applies the step's orders.
    /// </summary>
    public Action<World>? AfterWidgets { get; set; }

    /// <summary>Frame hooks and physics hooks run since the world began (resting behaviours run none).</summary>
    public long FrameHooksRun { get; private set; }

    /// <inheritdoc cref="FrameHooksRun"/>
    public long PhysicsHooksRun { get; private set; }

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
        // what the host's game does once the widgets have had the press: the rest of the press, and the orders of the step
        AfterWidgets?.Invoke(this);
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
            for (int i = NextAwake(physicsAwake, 0, n); i < n; i = NextAwake(physicsAwake, i + 1, n))
            {
                var b = physicsers[i];
                LoadAhead(physicsers, physicsAwake, i, n);
                if (!b.started || !b.Enabled || !b.IsActive) continue;
                PhysicsHooksRun++;
                Run(b, HookKind.Physics);
            }
            Time.InPhysicsStep = false;
            DestroyQueued();
            Physics.Step(Time.PhysicsStep);
        }
        if (steps == 50) physicsAccumulator = 0;

        RunStarts();
        {
            int n = framers.Count;
            for (int i = NextAwake(frameAwake, 0, n); i < n; i = NextAwake(frameAwake, i + 1, n))
            {
                var b = framers[i];
                LoadAhead(framers, frameAwake, i, n);
                if (!b.started || !b.Enabled || !b.IsActive) continue;
                FrameHooksRun++;
                Run(b, HookKind.Frame);
            }
        }
        RunDelayedCalls();
        Navigation.Step(Time.FrameTime);
        EndOfFrame();
        Input.EndFrame();
        Time.FrameCount++;
    }

    // Cache hints for the entries the loop reaches next: the object of the one after next, and the scene object of the
    // next, whose behaviour was hinted one entry earlier and so can be read without a stall.
    static void LoadAhead(List<Behaviour> list, byte[] awake, int i, int n)
    {
        int next = NextAwake(awake, i + 1, n);
        if (next >= n) return;
        var b = list[next];
        if (b.IsAlive) MemoryHint.Load(b.Owner);
        int after = NextAwake(awake, next + 1, n);
        if (after < n) MemoryHint.Load(list[after]);
    }

    // the first entry from i on (before n) that is not resting or gone, or n. The array is read afresh at each step,
    // so a behaviour woken by an earlier hook of the same loop still runs in it.
    static int NextAwake(byte[] awake, int i, int n)
    {
        while (i < n && awake[i] == 0) i++;
        return i;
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
}
