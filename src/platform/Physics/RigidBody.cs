using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>Moves its object by its velocity each physics step, with gravity when asked, and reports collisions.</summary>
public sealed class RigidBody : Component
{
    public bool GravityOn { get; set; } = true;

    /// <summary>Moved only by code: no gravity, no velocity, but still collides.</summary>
    public bool MovedByCode { get; set; }

    public Vector3 Velocity { get; set; }

    protected internal override void OnAttached() => World.Physics.Register(this);

    protected internal override void OnDetached() => World.PlatformComponentGone();
}
