using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// Walking for agents on a grid of walkable cells baked from the map and carved by obstacles.
/// Each step: obstacles are carved or taken out (<see cref="ObstacleCarver"/>); the searches still waiting from
/// earlier steps run (<see cref="PathPlanner"/>); then one pass over the agents (<see cref="NavCrowd"/>) decides for
/// each whether it stands or needs a new path (searched at once while the step's budget lasts, queued otherwise),
/// walks it along its path (<see cref="PathFollower"/>) and steers it apart from its neighbours (<see cref="Neighbours"/>).
/// This class holds the grid, the settings, the figures and the queries.
/// </summary>
public sealed class NavigationWorld
{
    readonly ObstacleCarver carver = new();
    readonly Neighbours neighbours = new();
    readonly PathPlanner planner;
    readonly NavCrowd crowd;

    NavGrid? grid;

    internal NavigationWorld(World world)
    {
        planner = new PathPlanner(neighbours, carver);
        crowd = new NavCrowd(planner, neighbours);
    }

    /// <summary>Lets go of agents that are gone (a scene was replaced) in the lists kept between steps.</summary>
    internal void ForgetGone() => planner.ForgetGone();

    // ------------------------------------------------------------------ settings and figures

    /// <summary>Lays out the walkable area: a rectangle on the ground plane split into square cells. Obstacles are carved again.</summary>
    public void Bake(Vector2 min, Vector2 max, float cellSize = 1f)
    {
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y)) return;
        if (!float.IsFinite(cellSize) || cellSize <= 0f) cellSize = 1f;
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        if (hi.X - lo.X < cellSize) hi.X = lo.X + cellSize;
        if (hi.Y - lo.Y < cellSize) hi.Y = lo.Y + cellSize;
        // keep the grid to a few million cells whatever is asked
        while ((hi.X - lo.X) / cellSize * ((hi.Y - lo.Y) / cellSize) > 4e6f) cellSize *= 2f;
        grid = new NavGrid(lo.X, lo.Y, hi.X, hi.Y, cellSize);
        planner.Use(grid);
        carver.Forget();
        crowd.Forget();
    }

    /// <summary>Lower corner of the walkable area (X, Z).</summary>
    public Vector2 Min { get { var g = Grid; return new Vector2(g.MinX, g.MinZ); } }

    /// <summary>Upper corner of the walkable area (X, Z).</summary>
    public Vector2 Max { get { var g = Grid; return new Vector2(g.MaxX, g.MaxZ); } }

    public float CellSize => Grid.Cell;

    /// <summary>
    /// How far beyond their footprints obstacles block the grid, so agents of about this radius do not clip corners.
    /// Changing it carves every obstacle again.
    /// </summary>
    public float Clearance
    {
        get => carver.Clearance;
        set
        {
            if (!float.IsFinite(value)) return;
            value = Math.Clamp(value, 0f, 50f);
            if (value == carver.Clearance) return;
            carver.Clearance = value;
            if (grid != null) Bake(new Vector2(grid.MinX, grid.MinZ), new Vector2(grid.MaxX, grid.MaxZ), grid.Cell);
        }
    }

    /// <summary>Most path searches started in one step; the rest wait for the next steps.</summary>
    public int MaxSearchesPerFrame { get => planner.MaxSearchesPerFrame; set => planner.MaxSearchesPerFrame = value; }

    /// <summary>Grid cells (expanded or crossed by a line) that the searches of one step may visit before the rest wait; the first search of a step always runs.</summary>
    public int SearchBudgetPerFrame { get => planner.SearchBudgetPerFrame; set => planner.SearchBudgetPerFrame = value; }

    /// <summary>A destination that moved less than this from the one the path was made for is walked to without a new search.</summary>
    public float ReplanDistance { get => planner.ReplanDistance; set => planner.ReplanDistance = value; }

    /// <summary>... or less than this fraction of the agent's distance to it (far goals tolerate larger moves).</summary>
    public float ReplanFraction { get => planner.ReplanFraction; set => planner.ReplanFraction = value; }

    /// <summary>Path searches run in the last step (each tries the straight line first, then the grid).</summary>
    public int SearchesLastFrame { get; private set; }

    /// <summary>Of those, the searches that needed the grid because the straight line was blocked.</summary>
    public int GridSearchesLastFrame => planner.GridSearches;

    /// <summary>Grid cells visited by the searches of the last step.</summary>
    public int CellsSearchedLastFrame { get; private set; }

    /// <summary>Path searches run since the world began.</summary>
    public long TotalSearches { get; private set; }

    /// <summary>Steering steps of agents since the world began (one per agent per step, when it steers).</summary>
    public long SteeringSteps => neighbours.Steered;

    /// <summary>Neighbours those steering steps read (every agent in the buckets looked at, near enough or not).</summary>
    public long NeighboursRead => neighbours.Read;

    /// <summary>Steering steps cut short by the most neighbours one step reads or is pushed by (a pile, not a crowd).</summary>
    public long SteeringStepsCapped => neighbours.Capped;

    /// <summary>Agents waiting for a path search.</summary>
    public int PendingSearches => planner.Pending;

    /// <summary>Whether agents may stand at this point (X, Z).</summary>
    public bool IsWalkable(Vector3 point)
    {
        var g = Refresh();
        var p = new Vector2(point.X, point.Z);
        return g.Inside(p) && g.WalkableAt(p.X, p.Y);
    }

    /// <summary>The walkable point nearest to <paramref name="point"/>, at its height; the point itself when walkable.</summary>
    public Vector3 NearestWalkable(Vector3 point)
    {
        var g = Refresh();
        var p = g.ClampInside(new Vector2(point.X, point.Z));
        if (g.WalkableAt(p.X, p.Y)) return new Vector3(p.X, point.Y, p.Y);
        int work = 0;
        int c = g.NearestCell(p, -1, ref work);
        if (c < 0) return point;
        var q = g.NearestPointIn(c, p);
        return new Vector3(q.X, point.Y, q.Y);
    }

    /// <summary>Whether the straight line between two points crosses only walkable ground.</summary>
    public bool IsClear(Vector3 from, Vector3 to)
    {
        var g = Refresh();
        int work = 0;
        return g.Clear(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), ref work);
    }

    NavGrid Grid
    {
        get
        {
            if (grid == null) Bake(new Vector2(-100f), new Vector2(100f), 1f);
            return grid!;
        }
    }

    NavGrid Refresh()
    {
        var g = Grid;
        carver.Sync(g, crowd.Agents);
        return g;
    }

    internal void Register(NavAgent a) => crowd.Register(a);
    internal void Register(NavObstacle o) => carver.Register(o);
    internal void AgentLeft() => crowd.AgentLeft();

    // ------------------------------------------------------------------ the step

    internal void Step(float dt)
    {
        var g = Refresh();
        crowd.CompactIfLeft();
        planner.BeginStep();

        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            // paused: nothing walks and nothing is searched
            crowd.Halt();
            SearchesLastFrame = 0;
            CellsSearchedLastFrame = 0;
            return;
        }

        crowd.Step(g, dt);

        SearchesLastFrame = planner.Searches;
        CellsSearchedLastFrame = planner.Work;
        TotalSearches += planner.Searches;
    }
}
