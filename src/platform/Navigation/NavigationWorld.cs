using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// Walking for agents on a grid of walkable cells baked from the map and carved by obstacles.
/// Each step: obstacles are carved or taken out, the agents that need a path are queued, a budget of queued
/// searches runs, then every agent walks its path with local steering that keeps it apart from its neighbours.
/// </summary>
public sealed class NavigationWorld
{
    const float ArriveEpsilon = 1e-3f;
    const float TurnSpeed = 12f; // radians per second
    const float StuckSeconds = 1f;

    readonly World world;
    readonly List<NavAgent> agents = new();
    readonly List<NavObstacle> obstacles = new();
    bool agentsLeft;

    NavGrid? grid;
    PathSearch? search;
    float clearance = 0.5f;

    // agents waiting for a search, first come first served
    NavAgent?[] queue = new NavAgent?[64];
    int queueHead, queueCount;

    // this frame's active agents and their snapshot, index by slot
    NavAgent[] active = new NavAgent[64];
    int activeCount;
    float[] posX = new float[64], posY = new float[64], posZ = new float[64];
    float[] moveX = new float[64], moveZ = new float[64];
    float[] rad = new float[64];
    float[] goalX = new float[64], goalZ = new float[64], goalDist = new float[64];
    byte[] mode = new byte[64];
    bool[] reachedEnd = new bool[64];
    int[] bucketOf = new int[64];
    int[] bucketItems = new int[64];
    int[] bucketStart = new int[2];
    float bucketSize = 1f;
    int bucketsX = 1, bucketsZ = 1;

    const byte Standing = 0, Walking = 1, Escaping = 2;

    internal NavigationWorld(World world) => this.world = world;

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
        SearchesLastFrame = 0;
        GridSearchesLastFrame = 0;
        CellsSearchedLastFrame = 0;
        if (agentsLeft)
        {
            agents.RemoveAll(static a => !a.IsAlive);
            agentsLeft = false;
        }

        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            // paused: nothing walks
            for (int i = 0; i < agents.Count; i++) agents[i].Velocity = Vector3.Zero;
            return;
        }

        Gather();
        for (int i = 0; i < activeCount; i++) Decide(i);
        RunSearches(g);
        float maxRadius = 0f;
        for (int i = 0; i < activeCount; i++)
        {
            Intend(i, g, dt);
            if (mode[i] != Escaping && rad[i] > maxRadius) maxRadius = rad[i];
        }
        FillBuckets(g, maxRadius);
        for (int i = 0; i < activeCount; i++) Move(i, g, dt);
        Array.Clear(active, 0, activeCount);
    }

    void Gather()
    {
        int n = agents.Count;
        if (active.Length < n) Grow(n);
        activeCount = 0;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!a.IsActive) { a.Velocity = Vector3.Zero; continue; }
            int s = activeCount++;
            active[s] = a;
            var p = a.Owner.Position;
            posX[s] = p.X; posY[s] = p.Y; posZ[s] = p.Z;
            rad[s] = a.Radius;
            moveX[s] = 0; moveZ[s] = 0;
            mode[s] = Standing;
            reachedEnd[s] = false;
            var d = a.Destination;
            goalX[s] = d.X; goalZ[s] = d.Z;
            goalDist[s] = MathF.Sqrt((d.X - p.X) * (d.X - p.X) + (d.Z - p.Z) * (d.Z - p.Z));
        }
    }

    void Grow(int n)
    {
        int size = Math.Max(n, active.Length * 2);
        Array.Resize(ref active, size);
        Array.Resize(ref posX, size); Array.Resize(ref posY, size); Array.Resize(ref posZ, size);
        Array.Resize(ref moveX, size); Array.Resize(ref moveZ, size);
        Array.Resize(ref rad, size);
        Array.Resize(ref goalX, size); Array.Resize(ref goalZ, size); Array.Resize(ref goalDist, size);
        Array.Resize(ref mode, size);
        Array.Resize(ref reachedEnd, size);
        Array.Resize(ref bucketOf, size);
        Array.Resize(ref bucketItems, size);
    }

    float Threshold(Vector2 pos, Vector2 planned) =>
        MathF.Max(ReplanDistance, ReplanFraction * Vector2.Distance(pos, planned));

    /// <summary>Whether the agent stands, and whether it needs a new path.</summary>
    void Decide(int i)
    {
        var a = active[i];
        if (!a.HasDestination) return;
        var p = new Vector2(posX[i], posZ[i]);
        var goal = new Vector2(goalX[i], goalZ[i]);
        float dg = goalDist[i];
        if (a.arrived)
        {
            if (Vector2.Distance(goal, a.planGoal) > Threshold(p, a.planGoal)) a.arrived = false;
            else if (dg > a.StoppingDistance + ArriveEpsilon && Vector2.Distance(p, a.restPoint) > MathF.Max(0.5f, a.Radius))
            {
                // pushed well away from where it stopped: walk back
                a.arrived = false;
                a.hasPlan = false;
            }
            else return;
        }
        if (dg <= a.StoppingDistance + ArriveEpsilon)
        {
            Arrive(a, p, goal);
            return;
        }
        if (a.queued) return;
        if (!a.hasPlan || a.needPlan || Vector2.Distance(goal, a.planGoal) > Threshold(p, a.planGoal)) Enqueue(a);
    }

    static void Arrive(NavAgent a, Vector2 p, Vector2 goal)
    {
        a.arrived = true;
        a.hasPlan = false;
        a.needPlan = false;
        a.restPoint = p;
        a.planGoal = goal;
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

    void RunSearches(NavGrid g)
    {
        int done = 0, work = 0;
        int max = Math.Max(1, MaxSearchesPerFrame);
        while (queueCount > 0 && done < max && (done == 0 || work < SearchBudgetPerFrame))
        {
            var a = queue[queueHead]!;
            queue[queueHead] = null;
            queueHead = (queueHead + 1) % queue.Length;
            queueCount--;
            a.queued = false;
            if (!a.IsActive || !a.HasDestination || a.arrived) continue;
            Plan(a, g, ref work);
            done++;
        }
        SearchesLastFrame = done;
        CellsSearchedLastFrame = work;
        TotalSearches += done;
    }

    /// <summary>Searches a path from where the agent stands to its destination, or to the nearest reachable point of it.</summary>
    void Plan(NavAgent a, NavGrid g, ref int work)
    {
        if (g.RegionsDirty) g.RebuildRegions();
        var pos = a.Owner.Position;
        var goal = new Vector2(a.Destination.X, a.Destination.Z);
        var s = g.ClampInside(new Vector2(pos.X, pos.Z));
        int count = 0;
        int sc = g.IndexOf(s.X, s.Y);
        if (!g.Walkable(sc))
        {
            // standing inside an obstacle: first out to the nearest walkable cell
            sc = g.NearestCell(s, -1, ref work);
            if (sc < 0) { a.hasPlan = false; a.needPlan = false; a.planGoal = goal; return; }
            s = g.NearestPointIn(sc, s);
            Append(ref a.path, ref count, s);
        }
        int region = g.Region[sc];
        var target = g.ClampInside(goal);
        bool redirected = target != goal;
        int gc = g.IndexOf(target.X, target.Y);
        if (g.Region[gc] != region)
        {
            target = Reachable(g, target, s, region, ref work, out gc);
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
        a.stuckIndex = -1;
        a.stuckTime = 0;
    }

    /// <summary>
    /// The point of the start's region to walk to for a goal that is blocked or cut off: where the straight line from
    /// the goal back to the start first reaches the region (the obstacle's edge on the agent's side), unless the
    /// nearest point of the region to the goal is much nearer.
    /// </summary>
    static Vector2 Reachable(NavGrid g, Vector2 goal, Vector2 start, int region, ref int work, out int cell)
    {
        int near = g.NearestCell(goal, region, ref work);
        if (near < 0) { cell = g.IndexOf(start.X, start.Y); return start; }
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
            if (Vector2.Distance(pSide, goal) <= dNear * 1.5f + 2f * g.Cell) { cell = c; return pSide; }
            break;
        }
        cell = near;
        return pNear;
    }

    static void Append(ref Vector2[] into, ref int at, Vector2 p)
    {
        if (at == into.Length) Array.Resize(ref into, into.Length * 2);
        into[at++] = p;
    }

    /// <summary>Where the agent wants to go this step, before steering: along its path, or out of an obstacle.</summary>
    void Intend(int i, NavGrid g, float dt)
    {
        var a = active[i];
        var p = new Vector2(posX[i], posZ[i]);
        if (!g.Inside(p) || !g.WalkableAt(p.X, p.Y))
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
            if (d > 1e-5f)
            {
                float step = MathF.Min(d, MathF.Max(a.Speed, 1f) * dt);
                moveX[i] = to.X / d * step;
                moveZ[i] = to.Y / d * step;
                mode[i] = Escaping;
            }
            return;
        }
        if (!a.HasDestination || a.arrived || !a.hasPlan) return;

        var goal = new Vector2(goalX[i], goalZ[i]);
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
        int idx = Math.Min(a.pathIndex, a.pathCount - 1);
        int last = a.pathCount - 1;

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
                if (idx == last && g.Clear(p, t0, ref work)) { Arrive(a, p, goal); return; }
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
                    reachedEnd[i] = true;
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
        moveX[i] = cur.X - p.X;
        moveZ[i] = cur.Y - p.Y;
        mode[i] = Walking;
    }

    void FillBuckets(NavGrid g, float maxRadius)
    {
        bucketSize = MathF.Max(2f * MathF.Min(maxRadius, 5f), 1f);
        bucketsX = Math.Max(1, (int)MathF.Ceiling((g.MaxX - g.MinX) / bucketSize));
        bucketsZ = Math.Max(1, (int)MathF.Ceiling((g.MaxZ - g.MinZ) / bucketSize));
        int nb = bucketsX * bucketsZ;
        if (bucketStart.Length < nb + 1) bucketStart = new int[nb + 1];
        Array.Clear(bucketStart, 0, nb + 1);
        int total = 0;
        for (int i = 0; i < activeCount; i++)
        {
            if (mode[i] == Escaping) { bucketOf[i] = -1; continue; }
            int b = Bucket(g, posX[i], posZ[i]);
            bucketOf[i] = b;
            bucketStart[b]++;
            total++;
        }
        // counts become ends; filling back to front turns each end into its bucket's start
        for (int b = 1; b < nb; b++) bucketStart[b] += bucketStart[b - 1];
        bucketStart[nb] = total;
        for (int i = activeCount - 1; i >= 0; i--)
        {
            int b = bucketOf[i];
            if (b >= 0) bucketItems[--bucketStart[b]] = i;
        }
    }

    int Bucket(NavGrid g, float x, float z)
    {
        int bx = Math.Clamp((int)((x - g.MinX) / bucketSize), 0, bucketsX - 1);
        int bz = Math.Clamp((int)((z - g.MinZ) / bucketSize), 0, bucketsZ - 1);
        return bz * bucketsX + bx;
    }

    /// <summary>Steers the agent apart from its neighbours, keeps it on walkable cells, moves it and turns it.</summary>
    void Move(int i, NavGrid g, float dt)
    {
        var a = active[i];
        float mx = moveX[i], mz = moveZ[i];
        byte m = mode[i];
        float x = posX[i], z = posZ[i];

        if (m != Escaping)
        {
            float ri = rad[i];
            float sx = 0, sz = 0;
            float len = MathF.Sqrt(mx * mx + mz * mz);
            float dirX = len > 1e-6f ? mx / len : 0f, dirZ = len > 1e-6f ? mz / len : 0f;
            bool walking = m == Walking;
            bool crowdedOut = false;
            int b = bucketOf[i];
            int bx = b % bucketsX, bz = b / bucketsX;
            for (int qz = Math.Max(0, bz - 1); qz <= Math.Min(bucketsZ - 1, bz + 1); qz++)
            {
                for (int qx = Math.Max(0, bx - 1); qx <= Math.Min(bucketsX - 1, bx + 1); qx++)
                {
                    int q = qz * bucketsX + qx;
                    int end = bucketStart[q + 1];
                    for (int k = bucketStart[q]; k < end; k++)
                    {
                        int j = bucketItems[k];
                        if (j == i) continue;
                        float dx = x - posX[j], dz = z - posZ[j];
                        float reach = ri + rad[j];
                        float d2 = dx * dx + dz * dz;
                        if (d2 >= reach * reach) continue;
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
                        bool otherWalks = mode[j] == Walking;
                        float share = walking == otherWalks ? 0.5f : walking ? 0.7f : 0.3f;
                        sx += nx * overlap * share;
                        sz += nz * overlap * share;
                        if (walking)
                        {
                            float ahead = -(nx * dirX + nz * dirZ);
                            if (ahead > 0f)
                            {
                                // the neighbour is in the way: step around it, on the side we are already on
                                float rxv = dirZ, rzv = -dirX;
                                float side = nx * rxv + nz * rzv >= 0f ? 1f : -1f;
                                sx += rxv * side * overlap * 0.5f * ahead;
                                sz += rzv * side * overlap * 0.5f * ahead;
                                // the same goal and the neighbour already stands nearer to it: this is as close as it gets
                                var other = active[j];
                                if (other.arrived && other.HasDestination && goalDist[j] < goalDist[i]
                                    && MathF.Abs(goalX[j] - goalX[i]) + MathF.Abs(goalZ[j] - goalZ[i]) < MathF.Max(1f, reach))
                                    crowdedOut = true;
                            }
                        }
                    }
                }
            }
            if (crowdedOut)
            {
                Arrive(a, new Vector2(x, z), new Vector2(goalX[i], goalZ[i]));
                mx = 0; mz = 0;
                m = Standing;
                reachedEnd[i] = false;
            }
            float sl = MathF.Sqrt(sx * sx + sz * sz);
            float cap = MathF.Max(a.Speed, 1f) * dt * 1.5f;
            if (sl > cap) { sx *= cap / sl; sz *= cap / sl; }
            mx += sx; mz += sz;
        }

        float nxp = x, nzp = z;
        float total = MathF.Sqrt(mx * mx + mz * mz);
        if (total > 1e-7f)
        {
            if (m == Escaping)
            {
                var c = g.ClampInside(new Vector2(x + mx, z + mz));
                nxp = c.X; nzp = c.Y;
            }
            else
            {
                // in steps shorter than half a cell, so a long frame cannot jump over a blocked cell
                int steps = Math.Max(1, (int)MathF.Ceiling(total / (g.Cell * 0.45f)));
                float stx = mx / steps, stz = mz / steps;
                for (int s = 0; s < steps; s++) SlideStep(g, ref nxp, ref nzp, stx, stz);
            }
        }

        float dispX = nxp - x, dispZ = nzp - z;
        if (dispX != 0f || dispZ != 0f)
            a.Owner.Position = new Vector3(nxp, posY[i], nzp);

        if (m == Standing) a.Velocity = Vector3.Zero;
        else
        {
            a.Velocity = new Vector3(dispX / dt, 0f, dispZ / dt);
            if (a.UpdateRotation && dispX * dispX + dispZ * dispZ > 1e-10f) Turn(a, dispX, dispZ, dt);
        }

        if (reachedEnd[i] && !a.queued && a.hasPlan) Arrive(a, new Vector2(nxp, nzp), new Vector2(goalX[i], goalZ[i]));
    }

    /// <summary>One short move that never enters a blocked cell: slides along the blocked side instead.</summary>
    static void SlideStep(NavGrid g, ref float x, ref float z, float dx, float dz)
    {
        var to = g.ClampInside(new Vector2(x + dx, z + dz));
        int from = g.IndexOf(x, z);
        int target = g.IndexOf(to.X, to.Y);
        if (target == from || (g.Walkable(target) && CornerFree(g, from, target)))
        {
            x = to.X; z = to.Y;
            return;
        }
        int alongX = g.IndexOf(to.X, z);
        if (g.Walkable(alongX) && MathF.Abs(dx) >= MathF.Abs(dz) * 0.01f) { x = to.X; return; }
        int alongZ = g.IndexOf(x, to.Y);
        if (g.Walkable(alongZ)) z = to.Y;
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

    static void Turn(NavAgent a, float dx, float dz, float dt)
    {
        var rot = a.Owner.Rotation;
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        float yaw = MathF.Atan2(f.X, f.Z);
        float want = MathF.Atan2(dx, dz);
        float diff = want - yaw;
        while (diff > MathF.PI) diff -= 2f * MathF.PI;
        while (diff < -MathF.PI) diff += 2f * MathF.PI;
        float maxTurn = TurnSpeed * dt;
        if (MathF.Abs(diff) < 1e-4f) return;
        yaw += Math.Clamp(diff, -maxTurn, maxTurn);
        a.Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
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
