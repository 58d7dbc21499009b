using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// Where an agent wants to go in a step, before steering: along its path toward the next corner (and, when it makes
/// no progress for a while, standing or searching again), or out of a blocked cell it stands in.
/// </summary>
internal static class PathFollower
{
    const float StuckSeconds = 1f;

    /// <summary>Out of a blocked cell (an obstacle placed on the agent) by the shortest way.</summary>
    public static StepMode Escape(NavAgent a, NavGrid g, Vector2 p, float dt, ref Vector2 move)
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
        float d = StableMath.Length(to);
        if (d <= 1e-5f) return StepMode.Standing;
        move = to / d * MathF.Min(d, MathF.Max(a.Speed, 1f) * dt);
        a.lastIntent = move;
        return StepMode.Escaping;
    }

    /// <summary>Where the agent wants to go this step along its path, before steering.</summary>
    public static StepMode Follow(NavAgent a, NavGrid g, PathPlanner planner, Vector2 p, Vector2 goal, float dt, ref Vector2 move, ref bool reachedEnd)
    {
        // the last leg heads for the destination as it is now; while a new search waits for a goal that moved far,
        // only when the straight line to it is clear
        bool liveGoal = !a.redirected;
        if (liveGoal && a.queued && planner.MovedFar(goal, a.planGoal, p))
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
            float d0 = StableMath.Distance(t0, p);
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
                if ((blockedByOthers && !a.redirected) || a.stuckSearches >= 2) { a.Arrive(p, goal); return StepMode.Standing; }
                a.stuckSearches++;
                a.stuckSearch = true;
                a.motion = NavMotion.Replan;
            }
        }

        for (int guard = 0; guard <= a.pathCount; guard++)
        {
            bool isLast = idx == last;
            var t = isLast && liveGoal ? goal : a.path[idx];
            var to = t - cur;
            float d = StableMath.Length(to);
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
        return StepMode.Walking;
    }
}
