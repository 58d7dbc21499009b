using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>
/// Colliders in a uniform grid of cells on the ground plane, so that a query looks only at what is near it;
/// rigid bodies moved each fixed step; collision begin and end between a body's colliders and any other.
/// Results come in a fixed order: overlaps by creation, ray hits by distance then creation.
/// Colliders of the interface's objects (a placement ghost) are met by rays and by their own bodies' contacts, never by
/// sphere or tag queries nor by the match's bodies: what the interface shows cannot change what the match finds.
/// The room is in parts: the cells of every collider (broad phase), sphere queries, rays, the cells of each tag
/// (tag layers), and bodies with their contacts.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly World world;
    // marks the colliders a query has met already, so one that lies in several cells is looked at once
    long stamp;

    /// <summary>Sphere queries of every kind (listing, counting, first and last) answered since the world began.</summary>
    public long SphereQueries { get; private set; }

    /// <summary>Entries of cells those queries read: each collider met in a cell counts, whether or not it touched.</summary>
    public long CollidersTested
    {
        get
        {
            long n = tested;
            foreach (var layer in layers.Values) n += layer.Tested;
            return n;
        }
    }

    long tested;

    internal PhysicsWorld(World world) => this.world = world;

    internal void Register(Collider c)
    {
        c.ofInterface = c.Owner.IsInterface;
        c.Owner.AddCollider(c);
        Moved(c.Owner);
    }

    /// <summary>An object with colliders moved or a collider changed shape: its cells are brought up to date at the next sync.</summary>
    internal void Moved(SceneObject o)
    {
        if (o.queuedForPhysics) return;
        o.queuedForPhysics = true;
        moved.Add(o);
    }

    /// <summary>
    /// The object became the interface's or stopped being it: its colliders leave the tag layers or may join them, and
    /// are placed again at the next sync.
    /// </summary>
    internal void InterfaceChanged(SceneObject o, bool ofInterface)
    {
        var colliders = o.colliders;
        for (int i = 0; i < o.colliderCount; i++)
        {
            var c = colliders[i];
            c.ofInterface = ofInterface;
            c.layer?.Remove(c);
            c.layer = null;
            c.layerlessTag = null;
        }
        Moved(o);
    }

    internal void Unregister(Collider c)
    {
        c.Owner.RemoveCollider(c);
        RemoveFromCells(c);
        c.layer?.Remove(c);
    }

    // alive and on an object active in the hierarchy, as the collider itself keeps it: a query reads the collider
    // alone, not its object as well
    static bool Usable(Collider c) => c.IsActive;
}
