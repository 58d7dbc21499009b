using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// Walking for agents on a grid of walkable cells baked from the map and carved by obstacles.
/// Each step: obstacles are carved or taken out; the searches still waiting from earlier steps run; then one pass
/// over the agents decides for each whether it stands or needs a new path (searched at once while the step's budget
/// lasts, queued otherwise), walks it along its path and steers it apart from its neighbours.
/// </summary>
public sealed class NavigationWorld
{
    const float ArriveEpsilon = 1e-3f;
    const float TurnSpeed = 12f; // radians per second
    const float StuckSeconds = 1f;
    const byte Standing = 0, Walking = 1, Escaping = 2, Absent = 3;

    readonly List<NavAgent> agents = new();
    readonly List<NavObstacle> obstacles = new();
    bool agentsLeft;

    NavGrid? grid;
    PathSearch? search;
    float clearance = 0.5f;

    // agents waiting for a search, first come first served
    NavAgent?[] queue = new NavAgent?[64];
    int queueHead, queueCount;
    int searchesThisStep, workThisStep;

    // Where each agent (by its index in the list) stood after the last step and how: neighbours steer by this, so
    // the order of the agents does not matter. The step writes the next snapshot beside it and then swaps the two.
    Snapshot last = new(64), next = new(64);
    int lastCount;
    // the snapshot sorted by bucket: slot, position and radius side by side, so a neighbour scan reads memory in order
    int[] bucketItems = new int[64];
    float[] bucketX = new float[64], bucketZ = new float[64], bucketR = new float[64];
    float[] bucketGoalX = new float[64], bucketGoalZ = new float[64], bucketGoalDist = new float[64];
    byte[] bucketMode = new byte[64];
    bool[] bucketStands = new bool[64];
    int[] bucketStart = new int[2];
    float bucketSize = 1f;
    int bucketsX = 1, bucketsZ = 1;

    sealed class Snapshot
    {
        public float[] X, Z, R, GoalX, GoalZ, GoalDist;
        public byte[] Mode;
        public bool[] Stands;

        public Snapshot(int n)
        {
            X = new float[n]; Z = new float[n]; R = new float[n];
            GoalX = new float[n]; GoalZ = new float[n]; GoalDist = new float[n];
            Mode = new byte[n];
            Stands = new bool[n];
        }

        public int Capacity => X.Length;

        public void Grow(int n)
        {
            Array.Resize(ref X, n); Array.Resize(ref Z, n); Array.Resize(ref R, n);
            Array.Resize(ref GoalX, n); Array.Resize(ref GoalZ, n); Array.Resize(ref GoalDist, n);
            Array.Resize(ref Mode, n);
            Array.Resize(ref Stands, n);
        }

        public void Copy(int from, int to)
        {
            if (from == to) return;
            X[to] = X[from]; Z[to] = Z[from]; R[to] = R[from];
            GoalX[to] = GoalX[from]; GoalZ[to] = GoalZ[from]; GoalDist[to] = GoalDist[from];
            Mode[to] = Mode[from];
            Stands[to] = Stands[from];
        }
    }

    internal NavigationWorld(World world) { }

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
        search = new PathSearch(grid);
        foreach (var o in obstacles) o.carved = false;
        foreach (var a in agents) { a.hasPlan = false; a.arrived = false; a.escapeVersion = -1; }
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
        get => clearance;
        set
        {
            if (!float.IsFinite(value)) return;
            value = Math.Clamp(value, 0f, 50f);
            if (value == clearance) return;
            clearance = value;
            if (grid != null) Bake(new Vector2(grid.MinX, grid.MinZ), new Vector2(grid.MaxX, grid.MaxZ), grid.Cell);
        }
    }

    /// <summary>Most path searches started in one step; the rest wait for the next steps.</summary>
    public int MaxSearchesPerFrame { get; set; } = 32;

    /// <summary>Grid cells (expanded or crossed by a line) that the searches of one step may visit before the rest wait; the first search of a step always runs.</summary>
    public int SearchBudgetPerFrame { get; set; } = 40000;

    /// <summary>A destination that moved less than this from the one the path was made for is walked to without a new search.</summary>
    public float ReplanDistance { get; set; } = 0.5f;

    /// <summary>... or less than this fraction of the agent's distance to it (far goals tolerate larger moves).</summary>
    public float ReplanFraction { get; set; } = 0.25f;

    /// <summary>Path searches run in the last step (each tries the straight line first, then the grid).</summary>
    public int SearchesLastFrame { get; private set; }

    /// <summary>Of those, the searches that needed the grid because the straight line was blocked.</summary>
    public int GridSearchesLastFrame { get; private set; }

    /// <summary>Grid cells visited by the searches of the last step.</summary>
    public int CellsSearchedLastFrame { get; private set; }

    /// <summary>Path searches run since the world began.</summary>
    public long TotalSearches { get; private set; }

    /// <summary>Agents waiting for a path search.</summary>
    public int PendingSearches => queueCount;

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
        SyncObstacles();
        return g;
    }

    internal void Register(NavAgent a) => agents.Add(a);
    internal void Register(NavObstacle o) => obstacles.Add(o);
    internal void AgentLeft() => agentsLeft = true;

    // ------------------------------------------------------------------ the step

    internal void Step(float dt)
    {
        var g = Refresh();
        if (agentsLeft) Compact();
        searchesThisStep = 0;
        workThisStep = 0;
        GridSearchesLastFrame = 0;

        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            // paused: nothing walks and nothing is searched
            for (int i = 0; i < agents.Count; i++) agents[i].Velocity = Vector3.Zero;
            SearchesLastFrame = 0;
            CellsSearchedLastFrame = 0;
            return;
        }

        int n = agents.Count;
        if (next.Capacity < n)
        {
            int size = Math.Max(n, next.Capacity * 2);
            last.Grow(size);
            next.Grow(size);
            Array.Resize(ref bucketItems, size);
            Array.Resize(ref bucketX, size);
            Array.Resize(ref bucketZ, size);
            Array.Resize(ref bucketR, size);
            Array.Resize(ref bucketGoalX, size);
            Array.Resize(ref bucketGoalZ, size);
            Array.Resize(ref bucketGoalDist, size);
            Array.Resize(ref bucketMode, size);
            Array.Resize(ref bucketStands, size);
        }
        FillBuckets(g);
        RunQueue(g);
        for (int i = 0; i < n; i++) StepAgent(i, g, dt);
        (last, next) = (next, last);
        lastCount = n;

        SearchesLastFrame = searchesThisStep;
        CellsSearchedLastFrame = workThisStep;
        TotalSearches += searchesThisStep;
    }

    /// <summary>Drops agents that were removed, moving the snapshot of the others along with them.</summary>
    void Compact()
    {
        int keep = 0, keptWithSnapshot = 0;
        for (int i = 0; i < agents.Count; i++)
        {
            if (!agents[i].IsAlive) continue;
            if (i < lastCount) { last.Copy(i, keep); keptWithSnapshot = keep + 1; }
            agents[keep++] = agents[i];
        }
        agents.RemoveRange(keep, agents.Count - keep);
        lastCount = keptWithSnapshot;
        agentsLeft = false;
    }

    bool BudgetLeft() =>
        searchesThisStep < Math.Max(1, MaxSearchesPerFrame) && (searchesThisStep == 0 || workThisStep < SearchBudgetPerFrame);

    /// <summary>Runs the searches that waited from earlier steps, oldest first, while the budget lasts.</summary>
    void RunQueue(NavGrid g)
    {
        while (queueCount > 0 && BudgetLeft())
        {
            var a = queue[queueHead]!;
            queue[queueHead] = null;
            queueHead = (queueHead + 1) % queue.Length;
            queueCount--;
            a.queued = false;
            if (!a.IsActive || !a.HasDestination || a.arrived) continue;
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

    float Threshold(Vector2 pos, Vector2 planned) =>
        MathF.Max(ReplanDistance, ReplanFraction * Vector2.Distance(pos, planned));

    static void Arrive(NavAgent a, Vector2 p, Vector2 goal)
    {
        a.arrived = true;
        a.hasPlan = false;
        a.needPlan = false;
        a.restPoint = p;
        a.planGoal = goal;
    }

    /// <summary>One agent's step: stand or search, walk, steer, turn, and note how it stands for its neighbours.</summary>
    void StepAgent(int i, NavGrid g, float dt)
    {
        var a = agents[i];
        if (!a.IsActive)
        {
            a.Velocity = Vector3.Zero;
            next.Mode[i] = Absent;
            return;
        }
        var p3 = a.Owner.Position;
        var p = new Vector2(p3.X, p3.Z);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            a.Velocity = Vector3.Zero;
            next.Mode[i] = Absent;
            return;
        }
        var d3 = a.Destination;
        var goal = new Vector2(d3.X, d3.Z);
        float dg = Vector2.Distance(p, goal);

        if (Decide(a, p, goal, dg))
        {
            // searched at once while the budget lasts and nobody waits before it
            if (queueCount == 0 && BudgetLeft()) Plan(a, g, p);
            else Enqueue(a);
        }

        var move = Vector2.Zero;
        byte mode = Standing;
        bool reachedEnd = false;
        if (!g.Inside(p) || !g.WalkableAt(p.X, p.Y)) mode = Escape(a, g, p, dt, ref move);
        else if (a.HasDestination && !a.arrived && a.hasPlan) mode = Follow(a, g, p, goal, dt, ref move, ref reachedEnd);

        if (mode != Escaping && Steer(i, a, p, goal, dg, mode, dt, ref move))
        {
            // crowded out: a neighbour with the same goal already stands nearer to it
            Arrive(a, p, goal);
            mode = Standing;
            reachedEnd = false;
            move = Vector2.Zero;
        }

        var np = p;
        float total = move.Length();
        if (total > 1e-7f)
        {
            if (mode == Escaping) np = g.ClampInside(p + move);
            else
            {
                // in steps shorter than half a cell, so a long frame cannot jump over a blocked cell
                int steps = Math.Max(1, (int)MathF.Ceiling(total / (g.Cell * 0.45f)));
                var step = move / steps;
                for (int s = 0; s < steps; s++) SlideStep(g, ref np, step);
            }
        }
        var disp = np - p;
        if (disp != Vector2.Zero) a.Owner.Position = new Vector3(np.X, p3.Y, np.Y);

        if (mode == Standing) a.Velocity = Vector3.Zero;
        else
        {
            a.Velocity = new Vector3(disp.X / dt, 0f, disp.Y / dt);
            // face the way the agent means to go, so small pushes from its neighbours do not twitch it around
            if (a.UpdateRotation && disp != Vector2.Zero) Turn(a, a.lastIntent, dt);
        }
        if (reachedEnd && !a.queued && a.hasPlan) Arrive(a, np, goal);

        next.X[i] = np.X;
        next.Z[i] = np.Y;
        next.R[i] = a.Radius;
        next.Mode[i] = mode;
        next.Stands[i] = a.arrived && a.HasDestination;
        next.GoalX[i] = goal.X;
        next.GoalZ[i] = goal.Y;
        next.GoalDist[i] = Vector2.Distance(np, goal);
    }

    /// <summary>Whether the agent stands, and whether it needs a new path (true: search for it).</summary>
    bool Decide(NavAgent a, Vector2 p, Vector2 goal, float dg)
    {
        if (!a.HasDestination) return false;
        if (a.arrived)
        {
            if (Vector2.Distance(goal, a.planGoal) > Threshold(p, a.planGoal)) a.arrived = false;
            else if (dg > a.StoppingDistance + ArriveEpsilon && Vector2.Distance(p, a.restPoint) > MathF.Max(0.5f, a.Radius))
            {
                // pushed well away from where it stopped: walk back
                a.arrived = false;
                a.hasPlan = false;
            }
            else return false;
        }
        if (dg <= a.StoppingDistance + ArriveEpsilon)
        {
            Arrive(a, p, goal);
            return false;
        }
        if (a.queued) return false;
        return !a.hasPlan || a.needPlan || Vector2.Distance(goal, a.planGoal) > Threshold(p, a.planGoal);
    }

    /// <summary>Searches a path from where the agent stands to its destination, or to the nearest reachable point of it.</summary>
    void Plan(NavAgent a, NavGrid g, Vector2 pos)
    {
        searchesThisStep++;
        ref int work = ref workThisStep;
        if (g.RegionsDirty) g.RebuildRegions();
        var goal = new Vector2(a.Destination.X, a.Destination.Z);
        var s = g.ClampInside(pos);
        int count = 0;
        int sc = g.IndexOf(s.X, s.Y);
        if (!g.Walkable(sc))
        {
            // standing inside an obstacle: first out to the nearest walkable cell
            sc = g.NearestCell(s, -1, ref work);
            if (sc < 0) { Arrive(a, pos, goal); return; } // nowhere to walk at all: stand until the goal changes
            s = g.NearestPointIn(sc, s);
            Append(ref a.path, ref count, s);
        }
        int region = g.Region[sc];
        var target = g.ClampInside(goal);
        bool redirected = target != goal;
        int gc = g.IndexOf(target.X, target.Y);
        if (g.Region[gc] != region)
        {
            target = Reachable(g, target, s, region, ref work);
            // several agents sent into one building spread along its edge instead of queueing behind each other
            target = FreeSpot(g, a, goal, target, region, ref work);
            gc = g.IndexOf(target.X, target.Y);
            redirected = true;
        }
        if (g.Clear(s, target, ref work)) Append(ref a.path, ref count, target);
        else
        {
            GridSearchesLastFrame++;
            if (search!.Find(sc, gc, ref work)) count = search.Smooth(s, target, ref a.path, count, ref work);
            else Append(ref a.path, ref count, target);
        }
        a.pathCount = count;
        a.pathIndex = 0;
        a.hasPlan = true;
        a.needPlan = false;
        a.arrived = false;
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
    /// nearest point of the region to the goal is much nearer.
    /// </summary>
    static Vector2 Reachable(NavGrid g, Vector2 goal, Vector2 start, int region, ref int work)
    {
        int near = g.NearestCell(goal, region, ref work);
        if (near < 0) return start;
        var pNear = g.NearestPointIn(near, goal);
        float dNear = Vector2.Distance(pNear, goal);

        float len = Vector2.Distance(goal, start);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (g.Cell * 0.25f)));
        for (int k = 1; k <= steps; k++)
        {
            var q = Vector2.Lerp(goal, start, (float)k / steps);
            int c = g.IndexOf(q.X, q.Y);
            work++;
            if (g.Region[c] != region) continue;
            var pSide = g.NearestPointIn(c, goal);
            if (Vector2.Distance(pSide, goal) <= dNear * 1.5f + 2f * g.Cell) return pSide;
            break;
        }
        return pNear;
    }

    /// <summary>
    /// <paramref name="preferred"/> when no other agent stands there or walks there; otherwise the free point near the
    /// goal that is closest to a wall (right at the edge first, then a row further out) and to <paramref name="preferred"/>,
    /// at most a few metres farther from the goal than it.
    /// </summary>
    Vector2 FreeSpot(NavGrid g, NavAgent a, Vector2 goal, Vector2 preferred, int region, ref int work)
    {
        float radius = a.Radius;
        PruneClaims();
        if (IsFree(g, a, preferred, radius)) return preferred;
        float limit = Vector2.Distance(preferred, goal) + 6f;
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
                    if (Vector2.Distance(q, goal) > limit) continue;
                    float score = RowsFromWall(g, c) * 2f * g.Cell + 0.5f * Vector2.Distance(q, preferred);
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

    /// <summary>Agents walking to, or standing at, a spot at the edge of what they were sent into.</summary>
    readonly List<NavAgent> claims = new();

    void PruneClaims()
    {
        for (int i = claims.Count - 1; i >= 0; i--)
        {
            var c = claims[i];
            if (c.IsActive && c.redirected && (c.hasPlan || c.arrived)) continue;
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
            var spot = c.arrived ? c.restPoint : c.path[c.pathCount - 1];
            float r = (radius + c.Radius) * 0.95f;
            if (Vector2.DistanceSquared(q, spot) < r * r) return false;
        }
        int bx = Math.Clamp((int)((q.X - g.MinX) / bucketSize), 0, bucketsX - 1);
        int bz = Math.Clamp((int)((q.Y - g.MinZ) / bucketSize), 0, bucketsZ - 1);
        int x0 = Math.Max(0, bx - 1), x1 = Math.Min(bucketsX - 1, bx + 1);
        for (int qz = Math.Max(0, bz - 1); qz <= Math.Min(bucketsZ - 1, bz + 1); qz++)
        {
            int end = bucketStart[qz * bucketsX + x1 + 1];
            for (int k = bucketStart[qz * bucketsX + x0]; k < end; k++)
            {
                if (!bucketStands[k]) continue;
                float reach = (radius + bucketR[k]) * 0.95f;
                if (Vector2.DistanceSquared(q, new Vector2(bucketX[k], bucketZ[k])) < reach * reach) return false;
            }
        }
        return true;
    }

    static void Append(ref Vector2[] into, ref int at, Vector2 p)
    {
        if (at == into.Length) Array.Resize(ref into, into.Length * 2);
        into[at++] = p;
    }

    /// <summary>Out of a blocked cell (an obstacle placed on the agent) by the shortest way.</summary>
    static byte Escape(NavAgent a, NavGrid g, Vector2 p, float dt, ref Vector2 move)
    {
        if (a.escapeVersion != g.Version)
        {
            int work = 0;
            var q = g.ClampInside(p);
            int c = g.WalkableAt(q.X, q.Y) ? g.IndexOf(q.X, q.Y) : g.NearestCell(q, -1, ref work);
            a.escape = c >= 0 ? g.NearestPointIn(c, p) : p;
            a.escapeVersion = g.Version;
        }
        var to = a.escape - p;
        float d = to.Length();
        if (d <= 1e-5f) return Standing;
        move = to / d * MathF.Min(d, MathF.Max(a.Speed, 1f) * dt);
        a.lastIntent = move;
        return Escaping;
    }

    /// <summary>Where the agent wants to go this step along its path, before steering.</summary>
    byte Follow(NavAgent a, NavGrid g, Vector2 p, Vector2 goal, float dt, ref Vector2 move, ref bool reachedEnd)
    {
        // the last leg heads for the destination as it is now; while a new search waits for a goal that moved far,
        // only when the straight line to it is clear
        bool liveGoal = !a.redirected;
        if (liveGoal && a.queued && Vector2.Distance(goal, a.planGoal) > Threshold(p, a.planGoal))
        {
            int w = 0;
            liveGoal = g.Clear(p, goal, ref w);
        }
        float remaining = a.Speed * dt;
        var cur = p;
        int last = a.pathCount - 1;
        int idx = Math.Min(a.pathIndex, last);

        // no progress toward the current corner for a while: crowded out at the goal, or pushed off the path
        {
            var t0 = idx == last && liveGoal ? goal : a.path[idx];
            float d0 = Vector2.Distance(t0, p);
            if (idx != a.stuckIndex || d0 < a.bestDistance - 0.05f)
            {
                a.stuckIndex = idx;
                a.bestDistance = d0;
                a.stuckTime = 0;
            }
            else if ((a.stuckTime += dt) > StuckSeconds)
            {
                a.stuckTime = 0;
                a.bestDistance = d0;
                int work = 0;
                // kept from the goal by others: stand here, or first look for another spot along a building's edge;
                // after a few searches that did not help, stand anyway
                bool blockedByOthers = idx == last && g.Clear(p, t0, ref work);
                if ((blockedByOthers && !a.redirected) || a.stuckSearches >= 2) { Arrive(a, p, goal); return Standing; }
                a.stuckSearches++;
                a.stuckSearch = true;
                a.needPlan = true;
            }
        }

        for (int guard = 0; guard <= a.pathCount; guard++)
        {
            bool isLast = idx == last;
            var t = isLast && liveGoal ? goal : a.path[idx];
            var to = t - cur;
            float d = to.Length();
            if (isLast)
            {
                float go = liveGoal ? d - a.StoppingDistance : d;
                if (go <= remaining)
                {
                    if (go > 0 && d > 1e-6f) cur += to * (go / d);
                    reachedEnd = true;
                }
                else cur += to * (remaining / d);
                break;
            }
            if (d <= remaining)
            {
                cur = t;
                remaining -= d;
                idx++;
                continue;
            }
            cur += to * (remaining / d);
            break;
        }
        a.pathIndex = idx;
        move = cur - p;
        if (move != Vector2.Zero) a.lastIntent = move;
        return Walking;
    }

    void FillBuckets(NavGrid g)
    {
        float maxRadius = 0f;
        for (int i = 0; i < lastCount; i++)
            if (last.Mode[i] < Escaping && last.R[i] > maxRadius) maxRadius = last.R[i];
        bucketSize = MathF.Max(2f * maxRadius, 1f); // neighbours within two radii lie in the 3 x 3 buckets around
        bucketsX = Math.Max(1, (int)MathF.Ceiling((g.MaxX - g.MinX) / bucketSize));
        bucketsZ = Math.Max(1, (int)MathF.Ceiling((g.MaxZ - g.MinZ) / bucketSize));
        int nb = bucketsX * bucketsZ;
        if (bucketStart.Length < nb + 1) bucketStart = new int[nb + 1];
        Array.Clear(bucketStart, 0, nb + 1);
        int total = 0;
        for (int i = 0; i < lastCount; i++)
        {
            if (last.Mode[i] >= Escaping) continue;
            bucketStart[Bucket(g, last.X[i], last.Z[i])]++;
            total++;
        }
        // counts become ends; filling back to front turns each end into its bucket's start
        for (int b = 1; b < nb; b++) bucketStart[b] += bucketStart[b - 1];
        bucketStart[nb] = total;
        for (int i = lastCount - 1; i >= 0; i--)
        {
            if (last.Mode[i] >= Escaping) continue;
            int k = --bucketStart[Bucket(g, last.X[i], last.Z[i])];
            bucketItems[k] = i;
            bucketX[k] = last.X[i];
            bucketZ[k] = last.Z[i];
            bucketR[k] = last.R[i];
            bucketMode[k] = last.Mode[i];
            bucketStands[k] = last.Stands[i];
            bucketGoalX[k] = last.GoalX[i];
            bucketGoalZ[k] = last.GoalZ[i];
            bucketGoalDist[k] = last.GoalDist[i];
        }
    }

    int Bucket(NavGrid g, float x, float z)
    {
        int bx = Math.Clamp((int)((x - g.MinX) / bucketSize), 0, bucketsX - 1);
        int bz = Math.Clamp((int)((z - g.MinZ) / bucketSize), 0, bucketsZ - 1);
        return bz * bucketsX + bx;
    }

    /// <summary>
    /// Adds to <paramref name="move"/> the push apart from overlapping neighbours (a standing agent yields less than
    /// a walking one) and, for a walking agent, a step around a neighbour in its way. Returns true when the agent is
    /// crowded out of its goal by a neighbour that already stands nearer to the same goal.
    /// </summary>
    bool Steer(int i, NavAgent a, Vector2 p, Vector2 goal, float dg, byte mode, float dt, ref Vector2 move)
    {
        var g = grid!;
        float ri = a.Radius;
        float x = p.X, z = p.Y;
        float sx = 0, sz = 0;
        float len = move.Length();
        float dirX = len > 1e-6f ? move.X / len : 0f, dirZ = len > 1e-6f ? move.Y / len : 0f;
        bool walking = mode == Walking;
        bool crowdedOut = false;
        int bx = Math.Clamp((int)((x - g.MinX) / bucketSize), 0, bucketsX - 1);
        int bz = Math.Clamp((int)((z - g.MinZ) / bucketSize), 0, bucketsZ - 1);
        int x0 = Math.Max(0, bx - 1), x1 = Math.Min(bucketsX - 1, bx + 1);
        for (int qz = Math.Max(0, bz - 1); qz <= Math.Min(bucketsZ - 1, bz + 1); qz++)
        {
            // the three buckets of a row lie side by side in the sorted snapshot
            int end = bucketStart[qz * bucketsX + x1 + 1];
            for (int k = bucketStart[qz * bucketsX + x0]; k < end; k++)
            {
                float dx = x - bucketX[k], dz = z - bucketZ[k];
                float reach = ri + bucketR[k];
                float d2 = dx * dx + dz * dz;
                if (d2 >= reach * reach) continue;
                int j = bucketItems[k];
                if (j == i) continue;
                float d = MathF.Sqrt(d2);
                float nx, nz;
                if (d > 1e-5f) { nx = dx / d; nz = dz / d; }
                else
                {
                    // on top of each other: part along a direction fixed by the pair
                    float ang = ((Math.Min(i, j) * 7919 + Math.Max(i, j) * 104729) % 628) * 0.01f;
                    nx = MathF.Cos(ang); nz = MathF.Sin(ang);
                    if (i > j) { nx = -nx; nz = -nz; }
                }
                float overlap = reach - d;
                bool otherWalks = bucketMode[k] == Walking;
                float share = walking == otherWalks ? 0.5f : walking ? 0.7f : 0.3f;
                sx += nx * overlap * share;
                sz += nz * overlap * share;
                if (!walking) continue;
                float ahead = -(nx * dirX + nz * dirZ);
                if (ahead <= 0f) continue;
                // the neighbour is in the way: step around it, on the side this agent is already on
                float rxv = dirZ, rzv = -dirX;
                float side = nx * rxv + nz * rzv >= 0f ? 1f : -1f;
                sx += rxv * side * overlap * 0.5f * ahead;
                sz += rzv * side * overlap * 0.5f * ahead;
                if (!a.redirected && bucketStands[k] && bucketGoalDist[k] < dg
                    && MathF.Abs(bucketGoalX[k] - goal.X) + MathF.Abs(bucketGoalZ[k] - goal.Y) < MathF.Max(1f, reach))
                    crowdedOut = true;
            }
        }
        if (crowdedOut) return true;
        float sl = MathF.Sqrt(sx * sx + sz * sz);
        if (sl <= 0f) return false;
        float cap = MathF.Max(a.Speed, 1f) * dt * 1.5f;
        if (sl > cap) { sx *= cap / sl; sz *= cap / sl; }
        move += new Vector2(sx, sz);
        return false;
    }

    /// <summary>One short move that never enters a blocked cell: slides along the blocked side instead.</summary>
    static void SlideStep(NavGrid g, ref Vector2 p, Vector2 step)
    {
        var to = g.ClampInside(p + step);
        int from = g.IndexOf(p.X, p.Y);
        int target = g.IndexOf(to.X, to.Y);
        if (target == from || (g.Walkable(target) && CornerFree(g, from, target)))
        {
            p = to;
            return;
        }
        if (g.Walkable(g.IndexOf(to.X, p.Y))) { p.X = to.X; return; }
        if (g.Walkable(g.IndexOf(p.X, to.Y))) p.Y = to.Y;
    }

    /// <summary>A diagonal move between cells needs both cells beside it free.</summary>
    static bool CornerFree(NavGrid g, int from, int to)
    {
        int d = to - from;
        int s = g.Stride;
        if (d == s + 1 || d == s - 1 || d == -s + 1 || d == -s - 1)
        {
            int dx = d == s + 1 || d == -s + 1 ? 1 : -1;
            int dz = d > 0 ? s : -s;
            return g.Walkable(from + dx) && g.Walkable(from + dz);
        }
        return true;
    }

    static void Turn(NavAgent a, Vector2 dir, float dt)
    {
        var rot = a.Owner.Rotation;
        float yaw;
        if (rot == a.facedRotation) yaw = a.facedYaw;
        else
        {
            var f = Vector3.Transform(Vector3.UnitZ, rot);
            yaw = MathF.Atan2(f.X, f.Z);
        }
        float want = MathF.Atan2(dir.X, dir.Y);
        float diff = want - yaw;
        if (diff > MathF.PI) diff -= 2f * MathF.PI;
        else if (diff < -MathF.PI) diff += 2f * MathF.PI;
        if (MathF.Abs(diff) < 0.02f) return; // about a degree: not worth a turn
        float maxTurn = TurnSpeed * dt;
        yaw += Math.Clamp(diff, -maxTurn, maxTurn);
        a.Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        a.facedRotation = a.Owner.Rotation;
        a.facedYaw = yaw;
    }

    // ------------------------------------------------------------------ obstacles

    /// <summary>Carves obstacles that appeared or moved and takes out those that are gone or hidden.</summary>
    void SyncObstacles()
    {
        var g = grid!;
        bool blocked = false, freed = false;
        int bx0 = int.MaxValue, bz0 = int.MaxValue, bx1 = int.MinValue, bz1 = int.MinValue;
        for (int i = obstacles.Count - 1; i >= 0; i--)
        {
            var o = obstacles[i];
            bool want = o.IsActive && o.Size.X > 0f && o.Size.Y > 0f;
            if (o.carved)
            {
                bool changed = !want || o.Size != o.carvedSize;
                if (!changed && o.Owner.TransformVersion != o.seenVersion)
                {
                    o.seenVersion = o.Owner.TransformVersion;
                    changed = FootprintMoved(o);
                }
                if (changed) Uncarve(g, o, ref freed);
            }
            if (want && !o.carved) Carve(g, o, ref blocked, ref bx0, ref bz0, ref bx1, ref bz1);
            if (!o.IsAlive)
            {
                obstacles[i] = obstacles[^1];
                obstacles.RemoveAt(obstacles.Count - 1);
            }
        }
        if (!blocked && !freed) return;
        g.Version++;
        g.RegionsDirty = true;
        if (blocked) InvalidatePaths(g, bx0, bz0, bx1, bz1);
        if (freed)
        {
            // a goal that was out of reach may be reachable now
            foreach (var a in agents)
            {
                if (!a.IsAlive || !a.redirected || !(a.hasPlan || a.arrived)) continue;
                a.needPlan = true;
                a.arrived = false;
            }
        }
    }

    void Footprint(NavObstacle o, out float cx, out float cz, out float rx, out float rz)
    {
        var p = o.Owner.Position;
        var right = Vector3.Transform(Vector3.UnitX, o.Owner.Rotation);
        var r = new Vector2(right.X, right.Z);
        float l = r.Length();
        r = l > 1e-4f ? r / l : Vector2.UnitX;
        cx = p.X; cz = p.Z; rx = r.X; rz = r.Y;
    }

    bool FootprintMoved(NavObstacle o)
    {
        Footprint(o, out float cx, out float cz, out float rx, out float rz);
        const float e = 1e-4f;
        return MathF.Abs(cx - o.cx) > e || MathF.Abs(cz - o.cz) > e || MathF.Abs(rx - o.rx) > e || MathF.Abs(rz - o.rz) > e;
    }

    void Carve(NavGrid g, NavObstacle o, ref bool blocked, ref int bx0, ref int bz0, ref int bx1, ref int bz1)
    {
        Footprint(o, out o.cx, out o.cz, out o.rx, out o.rz);
        o.seenVersion = o.Owner.TransformVersion;
        o.carvedSize = o.Size;
        // forward is the right axis turned a quarter to the left on the ground
        o.fx = -o.rz; o.fz = o.rx;
        o.hx = o.Size.X * 0.5f + clearance;
        o.hz = o.Size.Y * 0.5f + clearance;
        o.extX = o.hx * MathF.Abs(o.rx) + o.hz * MathF.Abs(o.fx);
        o.extZ = o.hx * MathF.Abs(o.rz) + o.hz * MathF.Abs(o.fz);
        o.x0 = g.ColumnOf(o.cx - o.extX); o.x1 = g.ColumnOf(o.cx + o.extX);
        o.z0 = g.RowOf(o.cz - o.extZ); o.z1 = g.RowOf(o.cz + o.extZ);
        o.carved = true;
        for (int z = o.z0; z <= o.z1; z++)
            for (int x = o.x0; x <= o.x1; x++)
            {
                if (!Covers(g, o, x, z)) continue;
                int i = z * g.Stride + x;
                if (g.Carve[i]++ == 0)
                {
                    blocked = true;
                    if (x < bx0) bx0 = x;
                    if (x > bx1) bx1 = x;
                    if (z < bz0) bz0 = z;
                    if (z > bz1) bz1 = z;
                }
            }
    }

    static void Uncarve(NavGrid g, NavObstacle o, ref bool freed)
    {
        for (int z = o.z0; z <= o.z1; z++)
            for (int x = o.x0; x <= o.x1; x++)
            {
                if (!Covers(g, o, x, z)) continue;
                int i = z * g.Stride + x;
                if (g.Carve[i] > 0 && --g.Carve[i] == 0) freed = true;
            }
        o.carved = false;
    }

    /// <summary>Whether the cell's square overlaps the footprint grown by the clearance (separating axes).</summary>
    static bool Covers(NavGrid g, NavObstacle o, int x, int z)
    {
        float h = g.Cell * 0.5f;
        float e = g.Cell * 1e-3f;
        float dx = g.MinX + (x - 0.5f) * g.Cell - o.cx;
        float dz = g.MinZ + (z - 0.5f) * g.Cell - o.cz;
        if (MathF.Abs(dx) >= h + o.extX - e || MathF.Abs(dz) >= h + o.extZ - e) return false;
        float du = dx * o.rx + dz * o.rz;
        if (MathF.Abs(du) >= o.hx + h * (MathF.Abs(o.rx) + MathF.Abs(o.rz)) - e) return false;
        float dv = dx * o.fx + dz * o.fz;
        if (MathF.Abs(dv) >= o.hz + h * (MathF.Abs(o.fx) + MathF.Abs(o.fz)) - e) return false;
        return true;
    }

    /// <summary>Agents whose remaining path crosses a newly blocked cell search again.</summary>
    void InvalidatePaths(NavGrid g, int bx0, int bz0, int bx1, int bz1)
    {
        foreach (var a in agents)
        {
            if (!a.IsAlive || !a.hasPlan || a.arrived || a.needPlan) continue;
            var p3 = a.Owner.Position;
            var prev = new Vector2(p3.X, p3.Z);
            for (int k = a.pathIndex; k < a.pathCount; k++)
            {
                var next = a.path[k];
                int cx0 = g.ColumnOf(MathF.Min(prev.X, next.X)), cx1 = g.ColumnOf(MathF.Max(prev.X, next.X));
                int cz0 = g.RowOf(MathF.Min(prev.Y, next.Y)), cz1 = g.RowOf(MathF.Max(prev.Y, next.Y));
                int work = 0;
                if (cx1 >= bx0 && cx0 <= bx1 && cz1 >= bz0 && cz0 <= bz1 && !g.Clear(prev, next, ref work))
                {
                    a.needPlan = true;
                    break;
                }
                prev = next;
            }
        }
    }
}
