using System.Diagnostics;
using System.Numerics;
using PocketSiege.Desktop;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Bench;

/// <summary>
/// Frame cost of drawing a busy view in a real window: the match scene with 300 units (all nine kinds, a third
/// of them walking, each with its health bar), 40 buildings and 100 projectiles in flight in view at 1280×720, vsync off. Needs a display (xvfb-run on a server).
/// RENDER_BENCH_TIMELINE=1 shows the end panel's timeline over it all, six charts of 20 minutes of both sides.
/// Prints the mean over the measured frames after a warm-up.
/// </summary>
static class RenderBench
{
    const int WarmUp = 90, Measured = 400;
    static int Units = 300, Buildings = 40;
    static int Projectiles = int.TryParse(Environment.GetEnvironmentVariable("RENDER_BENCH_PROJECTILES"), out var p) ? p : 100;
    static readonly bool Timeline = Environment.GetEnvironmentVariable("RENDER_BENCH_TIMELINE") == "1";

    public static int Run(string[] args)
    {
        if (args.Length >= 4) { Units = int.Parse(args[2]); Buildings = int.Parse(args[3]); }
        DesktopGame? game = null;
        bool placed = false;
        long placedAt = -1, start = 0;
        int gc0 = 0; long alloc0 = 0;
        double stepMs = 0, drawMs = 0, buildMs = 0, uploadMs = 0;
        int triangles = 0, drawn = 0;
        var walkers = new List<NavAgent>();
        var flying = new List<SceneObject>();
        var turnPoints = new List<(Vector3 a, Vector3 b)>();
        try
        {
            game = new DesktopGame(new WindowSettings
            {
                Catalog = Scenes.Catalog(),
                Scene = GameScene.Name,
                VSync = false,
                Width = args.Length >= 2 && int.TryParse(args[0], out var bw) ? bw : 1280,
                Height = args.Length >= 2 && int.TryParse(args[1], out var bh) ? bh : 720,
                Silent = true,
                AfterFrame = frame =>
                {
                    var w = game!.World!;
                    // the camera rig settles on the player's city centre first; fill the view around it then
                    if (!placed)
                    {
                        if (w.Time.Now < 0.5) return;
                        Populate(w, walkers, turnPoints);
                        if (Timeline) ShowTimeline(w);
                        placed = true;
                        placedAt = frame;
                        return;
                    }
                    Walk(walkers, turnPoints);
                    Shoot(w, flying);
                    long since = frame - placedAt;
                    if (since == WarmUp) { start = Stopwatch.GetTimestamp(); gc0 = GC.CollectionCount(0); alloc0 = GC.GetTotalAllocatedBytes(); }
                    else if (since > WarmUp)
                    {
                        stepMs += game.LastStepMs;
                        drawMs += game.LastDrawMs;
                        buildMs += game.LastBuildMs;
                        uploadMs += game.LastUploadMs;
                        triangles = game.LastTriangles;
                        drawn = game.LastDrawn;
                    }
                    if (since == WarmUp + Measured)
                    {
                        if (Environment.GetEnvironmentVariable("RENDER_BENCH_SHOT") is string shot) game.CaptureNextFrame(shot);
                        else game.Exit();
                    }
                    if (since > WarmUp + Measured) game.Exit();
                },
            });
            game.Run();
        }
        catch (Exception ex) when (game == null || !game.Started)
        {
            Console.Error.WriteLine($"render benchmark: no window ({ex.GetType().Name}: {ex.Message}); run it under xvfb-run");
            return 1;
        }
        finally
        {
            game?.Dispose();
        }
        if (start == 0)
        {
            Console.Error.WriteLine("render benchmark: the window closed before the measurement ended");
            return 1;
        }
        double total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long allocated = GC.GetTotalAllocatedBytes() - alloc0;
        Console.WriteLine($"render units={Units} ms_per_frame={total / Measured:0.00}");
        Console.WriteLine($"render buildings={Buildings} projectiles={Projectiles} frames={Measured} step_ms={stepMs / Measured:0.00} draw_ms={drawMs / Measured:0.00} " +
                          $"renderers={drawn} triangles={triangles} gen0_collections={GC.CollectionCount(0) - gc0} bytes_allocated_per_frame={allocated / Measured}  build_ms={buildMs / Measured:0.00} upload_ms={uploadMs / Measured:0.00}");
        return 0;
    }

    /// <summary>Units in rows in the front half of the view, buildings in the back half, all facing about.</summary>
    static void Populate(World w, List<NavAgent> walkers, List<(Vector3, Vector3)> turns)
    {
        var cam = w.MainCamera!;
        cam.OrthographicSize = 20f;
        var rig = cam.Owner;
        rig.Rotation = Angles.Euler(30f, -45f, 0f); // the same view whichever start place the match picked
        var right = Vector3.Normalize(rig.Right with { Y = 0 });
        var ahead = Vector3.Normalize(rig.Forward with { Y = 0 });
        var center = rig.Position with { Y = 0 };
        var rng = new Random(1);
        var kinds = Enum.GetValues<UnitKind>();
        for (int i = 0; i < Units; i++)
        {
            int col = i % 20, row = i / 20;
            var p = center + right * ((col - 9.5f) * 3.1f) + ahead * (-4f - row * 2.1f);
            var unit = w.Instantiate(Templates.Unit(kinds[i % kinds.Length]), p, Angles.Euler(0, rng.Next(360), 0));
            if (i % 3 == 0 && unit.Get<NavAgent>() is NavAgent agent)
            {
                walkers.Add(agent);
                turns.Add((p - right * 2.5f, p + right * 2.5f));
            }
        }
        var buildingKinds = Enum.GetValues<BuildingKind>();
        for (int i = 0; i < Buildings; i++)
        {
            int col = i % 8, row = i / 8;
            var o = w.Create("benchBuilding");
            o.Tag = PocketSiege.Game.Vocabulary.Tags.Player;
            o.Position = center + right * ((col - 3.5f) * 8f) + ahead * (6f + row * 6.5f);
            o.Rotation = Angles.Euler(0, rng.Next(8) * 45f, 0);
            Models.Building(w, buildingKinds[i % buildingKinds.Length], o);
        }
    }

    /// <summary>The end panel's timeline over the view, its six charts with 20 minutes of samples of both sides.</summary>
    static void ShowTimeline(World w)
    {
        var rng = new Random(3);
        foreach (var o in w.AllObjects)
        {
            if (o.Get<LineChart>() is not LineChart chart) continue;
            foreach (var series in chart.Series)
            {
                series.Points.Clear();
                float v = 100f;
                for (int i = 0; i <= 120; i++) series.Points.Add(new Vector2(i / 6f, v = MathF.Max(0f, v + rng.Next(-40, 60))));
            }
            chart.Refresh();
        }
        w.AllObjects.First(o => o.Name == PocketSiege.Game.Vocabulary.Widgets.TimelineCard).SetActiveFlag(true);
    }

    static readonly ProjectileKind[] Shots = { ProjectileKind.arrow, ProjectileKind.bolt, ProjectileKind.stone };
    static readonly Random shotRng = new(7);

    /// <summary>Keeps 100 of the player's projectiles in flight across the view (nothing there for them to hit).</summary>
    static void Shoot(World w, List<SceneObject> flying)
    {
        flying.RemoveAll(static p => !p.Exists());
        var rig = w.MainCamera!.Owner;
        var right = Vector3.Normalize(rig.Right with { Y = 0 });
        var ahead = Vector3.Normalize(rig.Forward with { Y = 0 });
        var center = rig.Position with { Y = 0 };
        while (flying.Count < Projectiles)
        {
            var from = center + right * ((float)shotRng.NextDouble() * 50f - 25f) + ahead * ((float)shotRng.NextDouble() * 24f - 16f) + new Vector3(0, 1.3f, 0);
            var heading = Angles.Euler(0, shotRng.Next(360), 0);
            flying.Add(w.Instantiate(ProjectileTable.Template(Shots[flying.Count % Shots.Length]), from, heading));
        }
    }

    /// <summary>Sends the walkers back and forth so walk cycles and moving shadows are part of the cost.</summary>
    static void Walk(List<NavAgent> walkers, List<(Vector3 a, Vector3 b)> turns)
    {
        for (int i = 0; i < walkers.Count; i++)
        {
            var agent = walkers[i];
            if (!agent.IsAlive) continue;
            var (a, b) = turns[i];
            if (!agent.HasDestination || Vector3.Distance(agent.Owner.Position, agent.Destination) < 0.6f)
                agent.Destination = Vector3.Distance(agent.Owner.Position, a) < Vector3.Distance(agent.Owner.Position, b) ? b : a;
        }
    }
}
