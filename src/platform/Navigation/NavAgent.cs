using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>Walks its object to a destination on the navigation grid, keeping apart from other agents.</summary>
public sealed class NavAgent : Component
{
    Vector3 destination;
    float speed = 3.5f, radius = 0.5f, stoppingDistance;

    public float Speed { get => speed; set => speed = Sane(value, 0f, 1000f); }

    public float Radius { get => radius; set => radius = Sane(value, 0f, 10f); }

    /// <summary>The agent stops this far from its destination (on the ground plane).</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = Sane(value, 0f, 1e4f); }

    /// <summary>Turn the object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>
    /// Where the agent is going. Setting it only records the point: the path is searched in the navigation step, and
    /// only when the point moved far enough from the one the current path was made for, so setting the same or a
    /// nearby point every frame costs nothing.
    /// </summary>
    public Vector3 Destination
    {
        get => destination;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            destination = value;
            HasDestination = true;
        }
    }

    public bool HasDestination { get; private set; }

    /// <summary>World units per second the agent walked in the last frame; zero while it stands.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>A path search for this agent is waiting for its turn.</summary>
    public bool PathPending => queued;

    /// <summary>The agent has a path it is still walking.</summary>
    public bool HasPath => motion.HasPlan();

    /// <summary>Forgets the destination and the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        HasDestination = false;
        if (IsAlive) destination = Owner.Position;
        motion = NavMotion.Idle;
        Velocity = Vector3.Zero;
    }

    /// <summary>Moves the object to a point at once; the path to the destination is searched again from there.</summary>
    public void Warp(Vector3 position)
    {
        if (!IsAlive || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return;
        Owner.Position = position;
        motion = NavMotion.Idle;
    }

    protected internal override void OnAttached()
    {
        destination = Owner.Position;
        World.Navigation.Register(this);
    }

    protected internal override void OnDetached() => World.Navigation.AgentLeft();

    static float Sane(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : min;

    // ---- walking state, kept by the navigation world ----

    /// <summary>Where the agent is in its walk: without a path, walking one (that may need searching again), or standing at the goal.</summary>
    internal NavMotion motion;

    /// <summary>Stands at its destination, or as near as it gets: from here until the goal moves or the agent is pushed away.</summary>
    internal void Arrive(Vector2 at, Vector2 goal)
    {
        motion = NavMotion.Arrived;
        restPoint = at;
        planGoal = goal;
    }

    // the search queue and the spots at the edge of what agents are sent into (the planner's)
    internal bool queued;
    internal bool claiming;

    // the path walked, and the goal it was searched for (when arrived: the goal it stands at)
    internal Vector2 planGoal;
    internal bool redirected; // the path ends at a substitute for a goal that is blocked or cut off
    internal Vector2[] path = new Vector2[16];
    internal int pathCount;
    internal int pathIndex;
    internal Vector2 restPoint; // where it stopped

    // no progress toward the current corner (the path follower's)
    internal int stuckIndex = -1;
    internal float bestDistance;
    internal float stuckTime;
    internal int stuckSearches;
    internal bool stuckSearch;

    // the way out of a blocked cell, for this version of the grid
    internal Vector2 escape;
    internal int escapeVersion = -1;

    // facing
    internal Quaternion facedRotation;
    internal float facedYaw;
    internal Vector2 lastIntent;
}

/// <summary>An agent's movement state. The path-holding states come last, so <see cref="NavMotionExtensions.HasPlan"/> is one compare.</summary>
internal enum NavMotion : byte
{
    /// <summary>No path: one is searched as soon as the agent has a destination it does not stand at.</summary>
    Idle,

    /// <summary>Stands at its destination (or as near as it gets) until the goal moves or it is pushed well away.</summary>
    Arrived,

    /// <summary>Walks its path.</summary>
    Following,

    /// <summary>Walks its path but needs a new search: the path crosses a new obstacle, the agent is stuck, or a cut-off goal may be reachable now.</summary>
    Replan,
}

internal static class NavMotionExtensions
{
    public static bool HasPlan(this NavMotion m) => m >= NavMotion.Following;
}
