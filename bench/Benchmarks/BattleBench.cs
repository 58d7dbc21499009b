using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using PocketSiege.Game;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Bench;

/// <summary>
/// A battle in the match scene: N player units of the eight fighting kinds, all in attack mode, against N of the opponent's
/// swordsmen and archers across a front line in the middle of the map. Measures one real frame at 3x game speed
/// (the frame hooks once, the physics steps that fall into 3/60 s, delayed calls, walking), the median of several
/// blocks, on one thread. Neither side falls, so every block sees the same fight.
/// Each side stands in ranks of 50 rows, 1.6 m apart; when the ranks would reach past the edge of the map the front
/// grows wider instead (more rows), so every unit starts on the map. <c>--rows R</c> keeps R rows however deep that
/// makes the ranks: with 50 rows and 8000 units, 3200 start beyond the map's edges and pile up along them.
/// </summary>
static class BattleBench
{
    const float Dt = 1f / 60f;
    const float Speed = 3f;
    const int Rows = 50;
    const float Spacing = 1.6f;
    // the ranks start 2 m either side of the front and keep 2 m from the map's edge
    const float Front = 2f, EdgeMargin = 2f;
    static readonly int MaxColumns = (int)((Values.Map.Half - EdgeMargin - Front) / Spacing) + 1;
    const int WarmupFrames = 90;
    const int Blocks = 5;
    const int BlockFrames = 60;

    static readonly UnitKind[] Fighters =
    {
        UnitKind.swordman, UnitKind.archer, UnitKind.spearman, UnitKind.crossbowman,
        UnitKind.axeman, UnitKind.catapult, UnitKind.knight, UnitKind.viking,
    };

    public static int Run(string[] args)
    {
        int blocks = Blocks, rows = 0;
        var sizes = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rows")
            {
                if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out rows) || rows < 1)
                {
                    Console.Error.WriteLine("battle: --rows wants a number of rows, 1 or more");
                    return 2;
                }
                continue;
            }
            if (args[i] == "--blocks")
            {
                // 0 sets each battle up and warms it without measuring: an instruction count of a run with N blocks
                // less one of a run with none is what N blocks of frames cost
                if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out blocks) || blocks < 0)
                {
                    Console.Error.WriteLine("battle: --blocks wants a number of blocks of frames, 0 or more");
                    return 2;
                }
                continue;
            }
            if (!int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 2)
            {
                Console.Error.WriteLine($"battle: '{args[i]}' is not a number of units (both sides together)");
                return 2;
            }
            sizes.Add(n);
        }
        if (sizes.Count == 0) sizes.AddRange(new[] { 500, 1000, 2000, 4000 });
        // a throwaway run first so the hot code is compiled for speed before anything is measured
        Measure(1000, report: false, blocks, rows);
        Measure(500, report: false, blocks, rows);
        Thread.Sleep(1000);
        foreach (int n in sizes) Measure(n, report: blocks > 0, blocks, rows);
        return 0;
    }

    static void Measure(int units, bool report, int blocks, int fixedRows)
    {
        var host = new HeadlessHost(Scenes.Catalog());
        host.Device.FixedSecond = 0;
        host.Load(GameScene.Name);
        host.Step(10);
        var w = host.World;

        int perSide = units / 2;
        int rows = fixedRows > 0 ? fixedRows : Math.Max(Rows, (perSide + MaxColumns - 1) / MaxColumns);
        int offMap = 0;
        var placed = new List<PlayerController>(perSide);
        for (int i = 0; i < perSide; i++)
        {
            int row = i % rows, col = i / rows;
            float z = (row - (rows - 1) / 2f) * Spacing;
            float x = Front + col * Spacing;
            if (x > Values.Map.Half || MathF.Abs(z) + Spacing / 2 > Values.Map.Half) offMap += 2;
            var mine = w.Instantiate(Templates.Unit(Fighters[i % Fighters.Length]), new Vector3(-x, 0, z), Angles.Euler(0, 90, 0));
            placed.Add(mine.Get<PlayerController>()!);
            // the opponent's own soldiers, swordsmen and archers in turn; neither side falls, so every block sees the same fight
            var foe = w.Instantiate(OpponentTemplates.Unit(i % 2 == 0 ? OpponentKind.swordman : OpponentKind.archer),
                new Vector3(x, 0, z + Spacing / 2), Angles.Euler(0, -90, 0));
            foe.Get<hpAll>()!.hp = 1e9f;
            var hp = mine.Get<hpAll>();
            if (hp != null) hp.hp = 1e9f;
        }
        host.Step(1);
        // each unit holds its spot (its own hidden marker) in attack mode and fights from the start
        foreach (var pc in placed)
        {
            pc.modeAttackOn();
            pc.startUnit = true;
            if (pc.targetMarker.Exists())
            {
                pc.targetMarker!.Position = pc.Owner.Position;
                pc.ono = pc.targetMarker;
            }
        }

        w.Time.TimeScale = Speed;
        for (int f = 0; f < WarmupFrames; f++) host.Step(1, Dt);
        if (!report) return;

        var agents = new List<NavAgent>();
        foreach (var o in w.AllObjects)
            if (o.Get<NavAgent>() is { } a) agents.Add(a);
        var startPositions = new Vector3[agents.Count];

        GC.Collect();
        var blockMs = new double[blocks];
        // the process's processor time beside the wall clock: on a machine shared with other work, a frame that waits
        // for the processor counts in the one but not in the other
        var blockCpuMs = new double[blocks];
        var process = Process.GetCurrentProcess();
        long allocated = 0;
        var nav = w.Navigation;
        var physics = w.Physics;
        long searches = nav.TotalSearches, steered = nav.SteeringSteps, neighbours = nav.NeighboursRead, capped = nav.SteeringStepsCapped;
        long queries = physics.SphereQueries, tested = physics.CollidersTested;
        long nearest = w.NearestSearches, nearestRead = w.NearestObjectsRead, nearestCells = w.NearestCellsVisited;
        long frameHooks = w.FrameHooksRun, physicsHooks = w.PhysicsHooksRun;
        int stuck = 0, heldBack = 0;
        var watch = new Stopwatch();
        for (int b = 0; b < blocks; b++)
        {
            for (int i = 0; i < agents.Count; i++) startPositions[i] = agents[i].IsAlive ? agents[i].Owner.Position : default;
            long before = GC.GetAllocatedBytesForCurrentThread();
            process.Refresh();
            var cpuBefore = process.TotalProcessorTime;
            watch.Restart();
            for (int f = 0; f < BlockFrames; f++) host.Step(1, Dt);
            watch.Stop();
            process.Refresh();
            blockCpuMs[b] = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / BlockFrames;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            blockMs[b] = watch.Elapsed.TotalMilliseconds / BlockFrames;
            for (int i = 0; i < agents.Count; i++)
                switch (Classify(agents[i], startPositions[i]))
                {
                    case Walk.Stuck: stuck++; break;
                    case Walk.HeldBack: heldBack++; break;
                }
        }
        int frames = blocks * BlockFrames;
        searches = nav.TotalSearches - searches;
        steered = nav.SteeringSteps - steered;
        neighbours = nav.NeighboursRead - neighbours;
        capped = nav.SteeringStepsCapped - capped;
        queries = physics.SphereQueries - queries;
        tested = physics.CollidersTested - tested;
        nearest = w.NearestSearches - nearest;
        nearestRead = w.NearestObjectsRead - nearestRead;
        nearestCells = w.NearestCellsVisited - nearestCells;
        frameHooks = w.FrameHooksRun - frameHooks;
        physicsHooks = w.PhysicsHooksRun - physicsHooks;
        Array.Sort(blockMs);
        Array.Sort(blockCpuMs);
        int projectiles = w.AllObjects.Count(o => o.Get<arrow>() != null);
        int bars = w.AllObjects.Count(o => o.Get<hpFollow>() != null);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"battle units={2 * perSide} ms_per_frame={blockMs[blocks / 2]:F3} cpu_ms_per_frame={blockCpuMs[blocks / 2]:F3}"));
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  rows={rows} started_off_map={offMap} blocks_ms={blockMs[0]:F3}..{blockMs[^1]:F3} projectiles_in_flight={projectiles} bars={bars} bytes_allocated_per_frame={allocated / frames}"));
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  neighbours_per_unit_step={Per(neighbours, steered):F2} steering_steps_cut_short={capped} sphere_queries_per_frame={Per(queries, frames):F0} colliders_per_query={Per(tested, queries):F2} nearest_searches_per_frame={Per(nearest, frames):F0} cells_per_nearest_search={Per(nearestCells, nearest):F1} objects_per_nearest_search={Per(nearestRead, nearest):F2} path_searches_per_frame={Per(searches, frames):F2}"));
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frame_hooks_per_frame={Per(frameHooks, frames):F0} physics_hooks_per_frame={Per(physicsHooks, frames):F0} stuck_agents={Per(stuck, blocks):F1} held_back_agents={Per(heldBack, blocks):F1} (of {agents.Count}, per block of {BlockFrames * Dt * Speed:F0} game seconds)"));
    }

    static double Per(long n, long d) => d > 0 ? n / (double)d : 0;

    enum Walk { Fine, Stuck, HeldBack }

    /// <summary>
    /// How an agent fared over a block. Stuck: it has a destination more than a metre beyond its stopping distance and a
    /// path it means to walk (or one waiting to be searched), yet it ended the block less than a metre from where it
    /// began. Held back: it stands (no path, none waiting) more than a metre beyond its stopping distance from its
    /// destination, kept there by the crowd in front of it. Agents standing where they were told, or in reach of a foe
    /// (which sets their destination to their own position), are neither.
    /// </summary>
    static Walk Classify(NavAgent a, Vector3 start)
    {
        if (!a.IsAlive || !a.Owner.ActiveInTree || !a.HasDestination) return Walk.Fine;
        var p = a.Owner.Position;
        var d = a.Destination;
        float toGoal = MathF.Sqrt((p.X - d.X) * (p.X - d.X) + (p.Z - d.Z) * (p.Z - d.Z));
        if (toGoal <= a.StoppingDistance + 1f) return Walk.Fine;
        if (!a.HasPath && !a.PathPending) return Walk.HeldBack;
        float walked = MathF.Sqrt((p.X - start.X) * (p.X - start.X) + (p.Z - start.Z) * (p.Z - start.Z));
        return walked < 1f ? Walk.Stuck : Walk.Fine;
    }
}
