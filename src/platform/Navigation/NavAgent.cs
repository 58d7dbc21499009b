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
    public bool HasPath => hasPlan && !arrived;

    /// <summary>Forgets the destination and the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        HasDestination = false;
        if (IsAlive) destination = Owner.Position;
        hasPlan = false;
        arrived = false;
        Velocity = Vector3.Zero;
    }

    /// <summary>Moves the object to a point at once; the path to the destination is searched again from there.</summary>
    public void Warp(Vector3 position)
    {
        if (!IsAlive || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return;
        Owner.Position = position;
        hasPlan = false;
        arrived = false;
    }

    protected internal override void OnAttached()
    {
        destination = Owner.Position;
        World.Navigation.Register(this);
    }

    protected internal override void OnDetached() => World.Navigation.AgentLeft();

    static float Sane(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : min;

    // ---- walking state, kept by the navigation world ----

    internal bool queued;
    internal bool needPlan;
    internal bool hasPlan;
    internal bool arrived;
    internal bool redirected;
    internal bool claiming;
    internal Vector2 planGoal;
    internal Vector2 restPoint;
    internal Vector2[] path = new Vector2[16];
    internal int pathCount;
    internal int pathIndex;
    internal int stuckIndex = -1;
    internal float bestDistance;
    internal float stuckTime;
    internal int stuckSearches;
    internal bool stuckSearch;
    internal Vector2 escape;
    internal int escapeVersion = -1;
    internal Quaternion facedRotation;
    internal float facedYaw;
    internal Vector2 lastIntent;
}
