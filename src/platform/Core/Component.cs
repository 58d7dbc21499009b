namespace PocketSiege.Platform;

/// <summary>A piece attached to a scene object: a behaviour, a collider, a renderer, a widget and so on.</summary>
public abstract class Component
{
    SceneObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => owner ?? throw new InvalidOperationException("component is not attached");

    public World World => Owner.World;

    /// <summary>False once the component was removed or its object destroyed.</summary>
    public bool IsAlive { get; private set; }

    /// <summary>Attached, alive, and its object is active in the hierarchy.</summary>
    public bool IsActive => IsAlive && ownerActive;

    // the object's active-in-hierarchy state, told by the object whenever it changes, so the loops of a frame that ask
    // every behaviour whether it runs read the behaviour alone (a destroyed object's components are no longer alive)
    bool ownerActive;

    internal void OwnerActiveChanged(bool active) => ownerActive = active;

    internal void Attach(SceneObject o)
    {
        owner = o;
        IsAlive = true;
        ownerActive = o.ActiveInTree;
        OnAttached();
    }

    internal void Detach()
    {
        if (!IsAlive) return;
        IsAlive = false;
        if (this is Behaviour b) owner!.World.BehaviourGone(b);
        OnDetached();
    }

    /// <summary>Called when the component joins its object (engine services register here).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the component is removed or its object destroyed.</summary>
    protected internal virtual void OnDetached() { }

    /// <summary>Called when the object's active-in-hierarchy state changes.</summary>
    protected internal virtual void OnActiveChanged(bool active) { }
}

public static class SceneObjectExtensions
{
    /// <summary>A reference to a destroyed object reads as no object.</summary>
    public static bool Exists(this SceneObject? o) => o is not null && !o.IsDestroyed;

    public static bool Exists(this Component? c) => c is not null && c.IsAlive;
}
