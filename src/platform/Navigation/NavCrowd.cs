using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// The agents and their step: one pass over them decides for each whether it stands or needs a new path (asked of the
/// planner), walks it along its path, steers it apart from its neighbours and turns it the way it goes.
/// </summary>
internal sealed class NavCrowd
{
    const float ArriveEpsilon = 1e-3f;
    const float TurnSpeed = 12f; // radians per second

    public readonly List<NavAgent> Agents = new();
    bool agentsLeft;

    readonly PathPlanner planner;
    readonly Neighbours neighbours;

    public NavCrowd(PathPlanner planner, Neighbours neighbours)
    {
        this.planner = planner;
        this.neighbours = neighbours;
    }

    public void Register(NavAgent a) => Agents.Add(a);
    public void AgentLeft() => agentsLeft = true;

    /// <summary>A new grid: every agent searches its path again, and the way out of a blocked cell too.</summary>
    public void Forget()
    {
        foreach (var a in Agents) { a.motion = NavMotion.Idle; a.escapeVersion = -1; }
    }

    /// <summary>Drops agents that were removed, moving the snapshot of the others along with them.</summary>
    public void CompactIfLeft()
    {
        if (!agentsLeft) return;
        var agents = Agents;
        int keep = 0, keptWithSnapshot = 0;
        for (int i = 0; i < agents.Count; i++)
        {
            if (!agents[i].IsAlive) continue;
            if (neighbours.Keep(i, keep)) keptWithSnapshot = keep + 1;
            agents[keep++] = agents[i];
        }
        agents.RemoveRange(keep, agents.Count - keep);
        neighbours.LastCount = keptWithSnapshot;
        agentsLeft = false;
    }

    /// <summary>Paused: nothing walks.</summary>
    public void Halt()
    {
        for (int i = 0; i < Agents.Count; i++) Agents[i].Velocity = Vector3.Zero;
    }

    /// <summary>Neighbours as of the last step, then the searches still waiting from earlier steps, then every agent.</summary>
    public void Step(NavGrid g, float dt)
    {
        int n = Agents.Count;
        neighbours.EnsureCapacity(n);
        neighbours.Fill(g);
        planner.RunQueue(g);
        for (int i = 0; i < n; i++)
        {
            // cache hints: the agent eight ahead, the scene object of the one four ahead (hinted four steps ago), and
            // what a move of the next ones wakes (their objects' watchers, then the watching behaviours)
            if (i + 8 < n) MemoryHint.Load(Agents[i + 8]);
            if (i + 4 < n && Agents[i + 4].IsAlive) MemoryHint.Load(Agents[i + 4].Owner);
            if (i + 2 < n && Agents[i + 2].IsAlive) Agents[i + 2].Owner.LoadWatchers();
            if (i + 1 < n && Agents[i + 1].IsAlive) Agents[i + 1].Owner.LoadWatching();
            StepAgent(i, g, dt);
        }
        neighbours.Swap(n);
    }

    /// <summary>One agent's step: stand or search, walk, steer, turn, and note how it stands for its neighbours.</summary>
    void StepAgent(int i, NavGrid g, float dt)
    {
        var a = Agents[i];
        if (!a.IsActive)
        {
            a.Velocity = Vector3.Zero;
            neighbours.NoteAbsent(i);
            return;
        }
        var p3 = a.Owner.Position;
        var p = new Vector2(p3.X, p3.Z);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            a.Velocity = Vector3.Zero;
            neighbours.NoteAbsent(i);
            return;
        }
        var d3 = a.Destination;
        var goal = new Vector2(d3.X, d3.Z);
        float dg = StableMath.Distance(p, goal);

        if (Decide(a, p, goal, dg)) planner.Request(a, g, p);

        var move = Vector2.Zero;
        var mode = StepMode.Standing;
        bool reachedEnd = false;
        if (!g.Inside(p) || !g.WalkableAt(p.X, p.Y)) mode = PathFollower.Escape(a, g, p, dt, ref move);
        else if (a.HasDestination && a.motion.HasPlan()) mode = PathFollower.Follow(a, g, planner, p, goal, dt, ref move, ref reachedEnd);

        if (mode != StepMode.Escaping && neighbours.Steer(g, i, a, p, goal, dg, mode, dt, ref move))
        {
            // crowded out: a neighbour with the same goal already stands nearer to it
            a.Arrive(p, goal);
            mode = StepMode.Standing;
            reachedEnd = false;
            move = Vector2.Zero;
        }

        var np = p;
        float total = StableMath.Length(move);
        if (total > 1e-7f)
        {
            if (mode == StepMode.Escaping) np = g.ClampInside(p + move);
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

        if (mode == StepMode.Standing) a.Velocity = Vector3.Zero;
        else
        {
            a.Velocity = new Vector3(disp.X / dt, 0f, disp.Y / dt);
            // face the way the agent means to go, so small pushes from its neighbours do not twitch it around
            if (a.UpdateRotation && disp != Vector2.Zero) Turn(a, a.lastIntent, dt);
        }
        if (reachedEnd && !a.queued && a.motion.HasPlan()) a.Arrive(np, goal);

        neighbours.Note(i, np, a.Radius, mode, a.motion == NavMotion.Arrived && a.HasDestination, goal);
    }

    /// <summary>Whether the agent stands, and whether it needs a new path (true: search for it).</summary>
    bool Decide(NavAgent a, Vector2 p, Vector2 goal, float dg)
    {
        if (!a.HasDestination) return false;
        if (a.motion == NavMotion.Arrived)
        {
            if (planner.MovedFar(goal, a.planGoal, p)) a.motion = NavMotion.Idle;
            else if (dg > a.StoppingDistance + ArriveEpsilon && StableMath.Distance(p, a.restPoint) > MathF.Max(0.5f, a.Radius))
            {
                // pushed well away from where it stopped: walk back
                a.motion = NavMotion.Idle;
            }
            else return false;
        }
        if (dg <= a.StoppingDistance + ArriveEpsilon)
        {
            a.Arrive(p, goal);
            return false;
        }
        if (a.queued) return false;
        return a.motion != NavMotion.Following || planner.MovedFar(goal, a.planGoal, p);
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
            var f = StableMath.Rotate(Vector3.UnitZ, rot);
            yaw = StableMath.Atan2(f.X, f.Z);
        }
        float want = StableMath.Atan2(dir.X, dir.Y);
        float diff = want - yaw;
        if (diff > MathF.PI) diff -= 2f * MathF.PI;
        else if (diff < -MathF.PI) diff += 2f * MathF.PI;
        if (MathF.Abs(diff) < 0.02f) return; // about a degree: not worth a turn
        float maxTurn = TurnSpeed * dt;
        yaw += Math.Clamp(diff, -maxTurn, maxTurn);
        a.Owner.Rotation = Angles.AroundY(yaw);
        a.facedRotation = a.Owner.Rotation;
        a.facedYaw = yaw;
    }
}
