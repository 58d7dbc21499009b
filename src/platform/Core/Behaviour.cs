using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// Game logic attached to a scene object. The engine runs its hooks: load when the object is created
/// (or first shown), start before its first frame, then frame, physics and collision hooks while its object is active.
/// </summary>
[Hashed("Enabled", "loaded", "started"), NotHashed(Because.Cache, "queuedForStart", "runsFrame", "runsPhysics", "frameSlot", "physicsSlot", "resting", "watchesView")]
public abstract class Behaviour : Component
{
    internal bool loaded;
    internal bool started;
    internal bool queuedForStart;
    // whether its type has a frame or a physics hook at all; the world passes over the others in those loops
    internal bool runsFrame = true, runsPhysics = true;
    // its places in the world's lists of frame and physics hooks (-1: not in that list), and whether it rests
    internal int frameSlot = -1, physicsSlot = -1;
    internal bool resting;
    internal bool watchesView;

    /// <summary>When false the frame and physics hooks are skipped.</summary>
    public bool Enabled { get; set; } = true;

    protected internal virtual void OnLoad() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysics() { }
    protected internal virtual void OnCollisionBegin(Collision collision) { }
    protected internal virtual void OnCollisionEnd(Collision collision) { }

    // ---- resting ----

    /// <summary>Whether the frame and physics hooks are skipped until something this behaviour watches changes.</summary>
    public bool Resting => resting;

    /// <summary>
    /// Skips this behaviour's frame and physics hooks from now until it is woken: by a move of its object or a show or
    /// hide of an object it watches, by a change of the view when it watches the view, or by <see cref="Wake"/>.
    /// For a behaviour whose hooks would change nothing until one of those happens: the loops of a frame then pass
    /// over it without looking at it, and its hooks run again from the first loop after the change.
    /// </summary>
    protected void Rest()
    {
        if (!resting && IsAlive) World.Resting(this);
    }

    /// <summary>Ends a rest: the hooks run again from the next loop that reaches this behaviour.</summary>
    public void Wake()
    {
        if (resting) World.WakeNow(this);
    }

    /// <summary>Moves (of the world transform, by its own or its parents' moves), shows and hides of this behaviour's object wake it from now on.</summary>
    protected void WakeOnMoveOrShowOrHide()
    {
        if (IsAlive) Owner.AddWatcher(this, moves: true);
    }

    /// <summary>Shows and hides of <paramref name="obj"/> (its own or its parents') wake this behaviour from now on.</summary>
    protected void WakeOnShowOrHideOf(SceneObject? obj)
    {
        if (obj.Exists() && IsAlive) obj!.AddWatcher(this, moves: false);
    }

    /// <summary>Changes of what the main camera shows (its camera, place, turn and size, and the screen's size) wake this behaviour from now on.</summary>
    protected void WakeOnViewChange()
    {
        if (IsAlive) World.WatchView(this);
    }

    // ---- engine services, as a behaviour sees them ----

    protected SceneObject sceneObject => Owner;
    protected GameTime Time => World.Time;
    protected InputState Input => World.Input;

    /// <summary>Scaled seconds since the previous frame.</summary>
    protected float frameTime => World.Time.FrameTime;

    protected SceneObject? Find(string name) => World.Find(name);

    protected void FindByTag(string tag, List<SceneObject> into) => World.FindAllByTag(tag, into);

    protected SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        World.Instantiate(template, position, rotation);

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    protected void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj.Exists()) World.Destroy(obj!, delay);
    }

    /// <summary>Runs one of this behaviour's operations after <paramref name="delay"/> game seconds.</summary>
    protected void CallLater(Action operation, float delay) => World.CallLater(this, operation, delay);

    protected void SendObjectMessage(SceneObject target, string operation) => World.SendObjectMessage(target, operation);

    protected Camera? MainCamera => World.MainCamera;

    protected PhysicsWorld Physics => World.Physics;

    protected Services Services => World.Services;
}

/// <summary>What a collision hook is told.</summary>
public sealed class Collision
{
    public Collision(Collider self, Collider other)
    {
        Self = self;
        Other = other;
    }

    public Collider Self { get; }
    public Collider Other { get; }
    public SceneObject OtherObject => Other.Owner;
}
