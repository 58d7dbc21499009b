using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Bench;

/// <summary>
/// Navigation at scale: N agents on a 160 m map with a few dozen buildings, each sent to a new far point every two
/// game seconds (at its own phase) and given the same point again in every other frame. Measures the navigation
/// step at 60 frames per game second on one thread.
/// </summary>
static class AgentsBench
{
    const float Dt = 1f / 60f;
    const float Half = 80f;
    const float Period = 2f;
    const int WarmupFrames = 240;
    const int Blocks = 5;
    const int BlockFrames = 120;

    public static int Run(string[] args)
    {
        int[] sizes = { 250, 1000, 2000 };
        if (args.Length > 0)
        {
            sizes = new int[args.Length];
            for (int i = 0; i < args.Length; i++)
                if (!int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out sizes[i]) || sizes[i] < 1)
                {
                    Console.Error.WriteLine($"agents: '{args[i]}' is not a number of agents");
                    return 2;
                }
        }
        // a throwaway run first, and a pause for the runtime to finish compiling the hot code for speed, so the first
        // size measured is not charged for it
        Measure(1000, report: false, warmupFrames: 900);
        Thread.Sleep(500);
        foreach (int n in sizes) Measure(n, report: true);
        return 0;
    }

    static void Measure(int n, bool report, int warmupFrames = WarmupFrames)
    {
        var rng = new Random(1234 + n);
        var world = new World();
        var nav = world.Navigation;
        nav.Bake(new Vector2(-Half), new Vector2(Half), 1f);

        // buildings: a few dozen footprints of 4 to 8 m, some turned
        for (int i = 0; i < 36; i++)
        {
            var b = world.Create("building" + i);
            b.Position = new Vector3(Range(rng, -70, 70), 0, Range(rng, -70, 70));
            b.Rotation = Angles.Euler(0, rng.Next(4) == 0 ? 45f : rng.Next(4) * 90f, 0);
            b.Add<NavObstacle>().Size = new Vector2(Range(rng, 4, 8), Range(rng, 4, 8));
        }

        var agents = new NavAgent[n];
        var goals = new Vector3[n];
        var due = new float[n];
        for (int i = 0; i < n; i++)
        {
            var o = world.Create("agent" + i);
            o.Position = nav.NearestWalkable(new Vector3(Range(rng, -75, 75), 0, Range(rng, -75, 75)));
            var a = o.Add<NavAgent>();
            a.Speed = 3.5f;
            a.Radius = 0.5f;
            agents[i] = a;
            due[i] = (float)rng.NextDouble() * Period;
            goals[i] = o.Position;
        }

        float time = 0f;
        void Frame()
        {
            for (int i = 0; i < n; i++)
            {
                if (time >= due[i])
                {
                    goals[i] = FarPoint(rng, agents[i].Owner.Position);
                    due[i] += Period;
                }
                agents[i].Destination = goals[i];
            }
            time += Dt;
        }

        for (int f = 0; f < warmupFrames; f++) { Frame(); world.Step(Dt); }
        if (!report) return;

        // several blocks of two game seconds; the median block is reported, so a hiccup of the machine does not count
        GC.Collect();
        var blockMs = new double[Blocks];
        long searches = 0, gridSearches = 0, cells = 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        for (int b = 0; b < Blocks; b++)
        {
            watch.Restart();
            watch.Stop();
            for (int f = 0; f < BlockFrames; f++)
            {
                Frame();
                watch.Start();
                world.Step(Dt);
                watch.Stop();
                searches += nav.SearchesLastFrame;
                gridSearches += nav.GridSearchesLastFrame;
                cells += nav.CellsSearchedLastFrame;
            }
            blockMs[b] = watch.Elapsed.TotalMilliseconds / BlockFrames;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(blockMs);

        int frames = Blocks * BlockFrames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"agents={n} ms_per_frame={blockMs[Blocks / 2]:F3} searches_per_frame={(double)searches / frames:F3}"));
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  blocks_ms={blockMs[0]:F3}..{blockMs[^1]:F3} grid_searches_per_frame={(double)gridSearches / frames:F3} cells_per_frame={(double)cells / frames:F0} pending={nav.PendingSearches} bytes_allocated={allocated}"));
    }

    static float Range(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

    /// <summary>
    /// A point 60 m away in a random direction, folded back into the map where it would leave it. Unlike a random
    /// point of the map at least 60 m away, this keeps the agents spread over the map instead of drawing them all
    /// into one crowd in the middle (they only walk 7 m before the next point).
    /// </summary>
    static Vector3 FarPoint(Random rng, Vector3 from)
    {
        float angle = (float)rng.NextDouble() * MathF.Tau;
        return new Vector3(Fold(from.X + 60f * MathF.Cos(angle)), 0, Fold(from.Z + 60f * MathF.Sin(angle)));
    }

    static float Fold(float v)
    {
        const float Edge = 75f;
        // mirror at the edges until inside (a few times at most for a 60 m step)
        for (int k = 0; k < 4 && MathF.Abs(v) > Edge; k++) v = v > Edge ? 2 * Edge - v : -2 * Edge - v;
        return Math.Clamp(v, -Edge, Edge);
    }
}
