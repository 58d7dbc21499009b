using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// Path searches for agents: at once while the step's budget lasts, otherwise in a queue, first come first served,
/// worked off in the next steps. A goal that is blocked or cut off is replaced by a reachable point at its edge, and
/// several agents sent to one such goal are given different free spots there.
/// </summary>
internal sealed class PathPlanner
{
    readonly Neighbours neighbours;
    readonly ObstacleCarver carver;
    PathSearch? search;

    // agents waiting for a search, first come first served
    NavAgent?[] queue = new NavAgent?[64];
    int queueHead, queueCount;

    /// <summary>Agents walking to, or standing at, a spot at the edge of what they were sent into.</summary>
    readonly List<NavAgent> claims = new();

    public PathPlanner(Neighbours neighbours, ObstacleCarver carver)
    {
        this.neighbours = neighbours;
        this.carver = carver;
    }

    public int MaxSearchesPerFrame = 32;
    public int SearchBudgetPerFrame = 40000;
    public float ReplanDistance = 0.5f;
    public float ReplanFraction = 0.25f;

    /// <summary>Searches run in this step so far.</summary>
    public int Searches;

    /// <summary>Grid cells visited by this step's searches so far.</summary>
    public int Work;

    /// <summary>Of this step's searches, those that needed the grid.</summary>
    public int GridSearches;

    public int Pending => queueCount;

    /// <summary>A new grid to search.</summary>
    public void Use(NavGrid g) => search = new PathSearch(g);

    public void BeginStep()
    {
        Searches = 0;
        Work = 0;
        GridSearches = 0;
    }

    /// <summary>
    /// Whether a destination moved far enough from the one the path was made for to search again: farther than the
    /// replanning distance, or than the replanning fraction of the agent's distance to it.
    /// </summary>
    public bool MovedFar(Vector2 goal, Vector2 planned, Vector2 pos) =>
        StableMath.Distance(goal, planned) > MathF.Max(ReplanDistance, ReplanFraction * StableMath.Distance(pos, planned));

    bool BudgetLeft() =>
        Searches < Math.Max(1, MaxSearchesPerFrame) && (Searches == 0 || Work < SearchBudgetPerFrame);

    /// <summary>An agent needs a path: searched at once while the budget lasts and nobody waits before it, queued otherwise.</summary>
    public void Request(NavAgent a, NavGrid g, Vector2 pos)
    {
        if (queueCount == 0 && BudgetLeft()) Plan(a, g, pos);
        else Enqueue(a);
    }

    /// <summary>Runs the searches that waited from earlier steps, oldest first, while the budget lasts.</summary>
    public void RunQueue(NavGrid g)
    {
        while (queueCount > 0 && BudgetLeft())
        {
            var a = queue[queueHead]!;
            queue[queueHead] = null;
            queueHead = (queueHead + 1) % queue.Length;
            queueCount--;
            a.queued = false;
            if (!a.IsActive || !a.HasDestination || a.motion == NavMotion.Arrived) continue;
            var p = a.Owner.Position;
            Plan(a, g, new Vector2(p.X, p.Z));
        }
    }

    void Enqueue(NavAgent a)
    {
        if (queueCount == queue.Length)
        {
            var bigger = new NavAgent?[queue.Length * 2];
            for (int k = 0; k < queueCount; k++) bigger[k] = queue[(queueHead + k) % queue.Length];
            queue = bigger;
            queueHead = 0;
        }
        queue[(queueHead + queueCount) % queue.Length] = a;
        queueCount++;
        a.queued = true;
    }

    /// <summary>Searches a path from where the agent stands to its destination, or to the nearest reachable point of it.</summary>
    void Plan(NavAgent a, NavGrid g, Vector2 pos)
    {
        Searches++;
        ref int work = ref Work;
        if (g.RegionsDirty) g.RebuildRegions();
        var goal = new Vector2(a.Destination.X, a.Destination.Z);
        var s = g.ClampInside(pos);
        int count = 0;
        int sc = g.IndexOf(s.X, s.Y);
        if (!g.Walkable(sc))
        {
            // standing inside an obstacle: first out to the nearest walkable cell
            sc = g.NearestCell(s, -1, ref work);
            if (sc < 0) { a.Arrive(pos, goal); return; } // nowhere to walk at all: stand until the goal changes
            s = g.NearestPointIn(sc, s);
            Append(ref a.path, ref count, s);
        }
        int region = g.Region[sc];
        var target = g.ClampInside(goal);
        bool redirected = target != goal;
        int gc = g.IndexOf(target.X, target.Y);
        if (g.Region[gc] != region)
        {
            // the obstacle the goal lies in: its edge is where the agent is meant to stand, not another's beside it
            var at = carver.FootprintAt(g, target);
            target = Reachable(g, target, s, region, at, ref work);
            // several agents sent into one building spread along its edge instead of queueing behind each other
            target = FreeSpot(g, a, goal, target, region, at, ref work);
            gc = g.IndexOf(target.X, target.Y);
            redirected = true;
        }
        if (g.Clear(s, target, ref work)) Append(ref a.path, ref count, target);
        else
        {
            GridSearches++;
            if (search!.Find(sc, gc, ref work)) count = search.Smooth(s, target, ref a.path, count, ref work);
            else Append(ref a.path, ref count, target);
        }
        a.pathCount = count;
        a.pathIndex = 0;
        a.motion = NavMotion.Following;
        a.planGoal = goal;
        a.redirected = redirected;
        if (redirected && !a.claiming)
        {
            a.claiming = true;
            claims.Add(a);
        }
        a.stuckIndex = -1;
        a.stuckTime = 0;
        if (!a.stuckSearch) a.stuckSearches = 0;
        a.stuckSearch = false;
    }

    /// <summary>
    /// The point of the start's region to walk to for a goal that is blocked or cut off: where the straight line from
    /// the goal back to the start first reaches the region (the obstacle's edge on the agent's side), unless the
    /// nearest point of the region to the goal is much nearer. With the goal inside an obstacle, "nearer" is measured
    /// from that obstacle's edge, so a point on the far side of another obstacle standing beside it is not taken.
    /// </summary>
    static Vector2 Reachable(NavGrid g, Vector2 goal, Vector2 start, int region, NavObstacle? at, ref int work)
    {
        int near = g.NearestCell(goal, region, ref work);
        if (near < 0) return start;
        var pNear = g.NearestPointIn(near, goal);
        float dNear = StableMath.Distance(pNear, goal);

        float len = StableMath.Distance(goal, start);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (g.Cell * 0.25f)));
        for (int k = 1; k <= steps; k++)
        {
            var q = StableMath.Lerp(goal, start, (float)k / steps);
            int c = g.IndexOf(q.X, q.Y);
            work++;
            if (g.Region[c] != region) continue;
            var pSide = g.NearestPointIn(c, goal);
            bool nearSide = at != null
                ? ObstacleCarver.EdgeDistance(at, pSide) <= ObstacleCarver.EdgeDistance(at, pNear) + g.Cell
                : StableMath.Distance(pSide, goal) <= dNear * 1.5f + 2f * g.Cell;
            if (nearSide) return pSide;
            break;
        }
        return pNear;
    }

    /// <summary>
    /// <paramref name="preferred"/> when no other agent stands there or walks there; otherwise the free point near the
    /// goal that is closest to a wall (right at the edge first, then a row further out) and to <paramref name="preferred"/>,
    /// at most a few metres farther from the goal than it. With the goal inside an obstacle, the wall is that
    /// obstacle's edge, not that of another beside it.
    /// </summary>
    Vector2 FreeSpot(NavGrid g, NavAgent a, Vector2 goal, Vector2 preferred, int region, NavObstacle? at, ref int work)
    {
        float radius = a.Radius;
        PruneClaims();
        if (IsFree(g, a, preferred, radius)) return preferred;
        float limit = StableMath.Distance(preferred, goal) + 6f;
        int px = g.ColumnOf(goal.X), pz = g.RowOf(goal.Y);
        var best = preferred;
        float bestScore = float.MaxValue;
        int maxRing = (int)MathF.Ceiling(limit / g.Cell) + 1;
        for (int k = 0; k <= maxRing; k++)
        {
            // every cell of ring k is at least (k - 1) cells from the goal
            if ((k - 1) * g.Cell > limit) break;
            for (int z = pz - k; z <= pz + k; z++)
            {
                if (z < 1 || z > g.H) continue;
                int stepX = z == pz - k || z == pz + k ? 1 : Math.Max(1, 2 * k);
                for (int x = px - k; x <= px + k; x += stepX)
                {
                    if (x < 1 || x > g.W) continue;
                    int c = z * g.Stride + x;
                    work++;
                    if (g.Region[c] != region) continue;
                    var q = g.NearestPointIn(c, goal);
                    if (StableMath.Distance(q, goal) > limit) continue;
                    float wall = at != null ? ObstacleCarver.EdgeDistance(at, q) : RowsFromWall(g, c) * g.Cell;
                    float score = wall * 2f + 0.5f * StableMath.Distance(q, preferred);
                    if (score < bestScore && IsFree(g, a, q, radius)) { bestScore = score; best = q; }
                }
            }
        }
        return best;
    }

    /// <summary>0 for a cell beside a blocked one, 1 for a cell one further out, and so on up to 3.</summary>
    static int RowsFromWall(NavGrid g, int cell)
    {
        for (int r = 1; r <= 3; r++)
        {
            for (int dz = -r; dz <= r; dz++)
            {
                int step = dz == -r || dz == r ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += step)
                {
                    int i = cell + dz * g.Stride + dx;
                    if ((uint)i < (uint)g.Count && !g.Walkable(i)) return r - 1;
                }
            }
        }
        return 3;
    }

    /// <summary>Drops the claims of agents that are gone or no longer walk to a building's edge.</summary>
    internal void ForgetGone() => PruneClaims();

    void PruneClaims()
    {
        for (int i = claims.Count - 1; i >= 0; i--)
        {
            var c = claims[i];
            if (c.IsActive && c.redirected && c.motion != NavMotion.Idle) continue;
            c.claiming = false;
            claims[i] = claims[^1];
            claims.RemoveAt(claims.Count - 1);
        }
    }

    /// <summary>
    /// No other agent has this point as the spot it walks to at a building's edge, nor stands on it (agents that
    /// have arrived, as of the last step).
    /// </summary>
    bool IsFree(NavGrid g, NavAgent self, Vector2 q, float radius)
    {
        for (int i = 0; i < claims.Count; i++)
        {
            var c = claims[i];
            if (c == self) continue;
            var spot = c.motion == NavMotion.Arrived ? c.restPoint : c.path[c.pathCount - 1];
            float r = (radius + c.Radius) * 0.95f;
            if (StableMath.DistanceSquared(q, spot) < r * r) return false;
        }
        return !neighbours.AnyStandsNear(g, q, radius);
    }

    static void Append(ref Vector2[] into, ref int at, Vector2 p)
    {
        if (at == into.Length) Array.Resize(ref into, into.Length * 2);
        into[at++] = p;
    }
}
