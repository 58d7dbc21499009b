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
/// </summary>
static class BattleBench
{
    const float Dt = 1f / 60f;
    const float Speed = 3f;
    const int Rows = 50;
    const float Spacing = 1.6f;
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
        int[] sizes = { 500, 1000, 2000, 4000 };
        if (args.Length > 0)
        {
            sizes = new int[args.Length];
            for (int i = 0; i < args.Length; i++)
                if (!int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out sizes[i]) || sizes[i] < 2)
                {
                    Console.Error.WriteLine($"battle: '{args[i]}' is not a number of units (both sides together)");
                    return 2;
                }
        }
        // a throwaway run first so the hot code is compiled for speed before anything is measured
        Measure(1000, report: false);
        Measure(500, report: false);
        Thread.Sleep(1000);
        foreach (int n in sizes) Measure(n, report: true);
        return 0;
    }

    static void Measure(int units, bool report)
    {
        var host = new HeadlessHost(Scenes.Catalog());
        host.Device.FixedSecond = 0;
        host.Load(GameScene.Name);
        host.Step(10);
        var w = host.World;

        int perSide = units / 2;
        var placed = new List<PlayerController>(perSide);
        for (int i = 0; i < perSide; i++)
        {
            int row = i % Rows, col = i / Rows;
            float z = (row - (Rows - 1) / 2f) * Spacing;
            var mine = w.Instantiate(Templates.Unit(Fighters[i % Fighters.Length]), new Vector3(-2f - col * Spacing, 0, z), Angles.Euler(0, 90, 0));
            placed.Add(mine.Get<PlayerController>()!);
            // the opponent's own soldiers, swordsmen and archers in turn; neither side falls, so every block sees the same fight
            var foe = w.Instantiate(OpponentTemplates.Unit(i % 2 == 0 ? OpponentKind.swordman : OpponentKind.archer),
                new Vector3(2f + col * Spacing, 0, z + Spacing / 2), Angles.Euler(0, -90, 0));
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

        GC.Collect();
        var blockMs = new double[Blocks];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long searches = w.Navigation.TotalSearches;
        var watch = new Stopwatch();
        for (int b = 0; b < Blocks; b++)
        {
            watch.Restart();
            for (int f = 0; f < BlockFrames; f++) host.Step(1, Dt);
            watch.Stop();
            blockMs[b] = watch.Elapsed.TotalMilliseconds / BlockFrames;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        searches = w.Navigation.TotalSearches - searches;
        Array.Sort(blockMs);
        int projectiles = w.AllObjects.Count(o => o.Get<arrow>() != null);
        int bars = w.AllObjects.Count(o => o.Get<hpFollow>() != null);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"battle units={2 * perSide} ms_per_frame={blockMs[Blocks / 2]:F3}"));
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  blocks_ms={blockMs[0]:F3}..{blockMs[^1]:F3} projectiles_in_flight={projectiles} bars={bars} path_searches_per_frame={searches / (double)(Blocks * BlockFrames):F2} bytes_allocated_per_frame={allocated / (Blocks * BlockFrames)}"));
    }
}
