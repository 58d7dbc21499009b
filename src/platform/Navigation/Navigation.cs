using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// Walking for agents on a grid of walkable cells baked from the map and carved by obstacles.
/// </summary>
public sealed class NavigationWorld
{
    readonly World world;
    readonly List<NavAgent> agents = new();
    readonly List<NavObstacle> obstacles = new();

    internal NavigationWorld(World world) => this.world = world;

    /// <summary>Lays out the walkable area: a rectangle on the ground plane split into square cells.</summary>
    public void Bake(Vector2 min, Vector2 max, float cellSize = 1f)
    {
        // TODO navigation: grid
    }

    /// <summary>Path searches run in the last frame.</summary>
    public int SearchesLastFrame { get; private set; }

    internal void Register(NavAgent a) => agents.Add(a);
    internal void Register(NavObstacle o) => obstacles.Add(o);

    internal void Step(float dt)
    {
        // TODO navigation: searches, steering, movement
        foreach (var a in agents)
        {
            if (!a.IsAlive || !a.IsActive || !a.HasDestination || dt <= 0) continue;
            var pos = a.Owner.Position;
            var to = a.Destination - pos; to.Y = 0;
            float d = to.Length();
            if (d <= a.StoppingDistance || d < 1e-4f) { a.Velocity = Vector3.Zero; continue; }
            float step = Math.Min(d - a.StoppingDistance, a.Speed * dt);
            var v = to / d * (step / dt);
            a.Velocity = v;
            a.Owner.Position = pos + v * dt;
        }
    }
}

/// <summary>Walks its object to a destination on the navigation grid, keeping apart from other agents.</summary>
public sealed class NavAgent : Component
{
    Vector3 destination;

    public float Speed { get; set; } = 3.5f;
    public float Radius { get; set; } = 0.5f;

    /// <summary>The agent stops this far from its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Turn the object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Where the agent is going. Setting the same or a nearby point again does not search again.</summary>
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

    /// <summary>World units per second the agent moved in the last frame.</summary>
    public Vector3 Velocity { get; internal set; }

    protected internal override void OnAttached()
    {
        destination = Owner.Position;
        World.Navigation.Register(this);
    }
}

/// <summary>A footprint that agents walk around; while active it carves the grid.</summary>
public sealed class NavObstacle : Component
{
    /// <summary>Width and depth of the footprint (X and Z of the object, turned with it).</summary>
    public Vector2 Size { get; set; } = new(2, 2);

    protected internal override void OnAttached() => World.Navigation.Register(this);
}
