using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// Game logic attached to a scene object. The engine runs its hooks: load when the object is created
/// (or first shown), start before its first frame, then frame, physics and collision hooks while its object is active.
/// </summary>
[Hashed("Enabled", "loaded", "started"), NotHashed(Because.Cache, "queuedForStart", "runsFrame", "runsPhysics")]
public abstract class Behaviour : Component
{
    internal bool loaded;
    internal bool started;
    internal bool queuedForStart;
    // whether its type has a frame or a physics hook at all; the world passes over the others in those loops
    internal bool runsFrame = true, runsPhysics = true;

    /// <summary>When false the frame and physics hooks are skipped.</summary>
    public bool Enabled { get; set; } = true;

    protected internal virtual void OnLoad() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysics() { }
    protected internal virtual void OnCollisionBegin(Collision collision) { }
    protected internal virtual void OnCollisionEnd(Collision collision) { }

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
