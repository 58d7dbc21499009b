using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// A box footprint that agents walk around, centred at the object and turned with its heading. While the
/// object is active the footprint (plus the world's clearance) is carved out of the walkable grid.
/// </summary>
public sealed class NavObstacle : Component
{
    Vector2 size = new(2, 2);

    /// <summary>Width and depth of the footprint (along the object's X and Z, turned with it).</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            size = new Vector2(Math.Clamp(value.X, 0f, 1e4f), Math.Clamp(value.Y, 0f, 1e4f));
        }
    }

    /// <summary>Whether the footprint is carved into the grid now.</summary>
    public bool IsCarving => carved;

    protected internal override void OnAttached() => World.Navigation.Register(this);

    // ---- the footprint as carved, so it can be taken out again exactly ----

    internal bool carved;
    internal int seenVersion = -1;
    internal Vector2 carvedSize;
    internal float cx, cz, rx, rz, fx, fz, hx, hz, extX, extZ;
    internal int x0, x1, z0, z1;
}
