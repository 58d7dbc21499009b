using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>A named, tagged object of the scene graph with a transform, children and components.</summary>
public sealed class SceneObject
{
    readonly World world;
    string name;
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string Untagged = "Untagged";

    string tag = Untagged;
    bool activeFlag = true;
    bool activeInTree = true;
    SceneObject? parent;
    readonly List<SceneObject> children = new();
    readonly List<Component> components = new();

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    bool worldDirty = true;
    // children whose world transform is up to date: a move of this object tells only those (see MovedWithParent)
    int cleanChildren;

    // colliders on this object, so that only moves of objects with colliders reach the broad phase, and it finds
    // them without looking through every component
    internal Collider[] colliders = Array.Empty<Collider>();
    internal int colliderCount;
    internal bool queuedForPhysics;
    // place in the nearest-by-tag cells of this object's tag, when that tag has them
    internal TagGrid? tagGrid;
    internal bool tagPlaced;
    // the cells whose queue of moved objects holds this one (a retagged object may still sit in its old tag's queue)
    internal TagGrid? tagQueuedIn;
    internal int tagCellX, tagCellZ, tagSlot;
    // behaviours that this object's moves, shows and hides wake when they rest, and the cameras on it, whose view its
    // moves change; kept apart, as few objects have any
    internal Watchers? watchers;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;

    internal SceneObject(World world, string name, long id, bool ofInterface)
    {
        this.world = world;
        this.name = name;
        Id = id;
        madeForInterface = interfaceInTree = ofInterface;
    }

    /// <summary>Creation numbers from here up belong to objects of the interface, which count on their own.</summary>
    public const long FirstInterfaceId = 1L << 62;

    /// <summary>Whether a creation number is one the interface gave.</summary>
    public static bool IsInterfaceId(long id) => id >= FirstInterfaceId;

    // made for the interface (in an interface scope, under an interface object, or it carries a canvas or a camera),
    // and whether it or an object above it was
    bool madeForInterface;
    bool interfaceInTree;

    public World World => world;

    /// <summary>
    /// Creation order; lookups return objects in this order. The match's objects count from 1; the interface's count
    /// on their own from <see cref="FirstInterfaceId"/>, so that what a person's interface makes never moves the
    /// numbers of the match's objects made after it.
    /// </summary>
    public long Id { get; }

    /// <summary>
    /// Part of the interface, not of the match: what a person sees and touches (widgets, the camera, the placement
    /// ghost, selection rings, labels). It is made so, or stands under an object that is. The state hash leaves it
    /// out, and the match's physics queries do not see its colliders.
    /// </summary>
    public bool IsInterface => interfaceInTree;

    /// <summary>Makes this object, and so everything under it, the interface's (its creation number stays as it is).</summary>
    public void MarkInterface()
    {
        if (madeForInterface) return;
        madeForInterface = true;
        RefreshInterface();
    }

    void RefreshInterface()
    {
        bool now = madeForInterface || (parent != null && parent.interfaceInTree);
        if (now == interfaceInTree) return;
        interfaceInTree = now;
        if (colliderCount > 0) world.Physics.InterfaceChanged(this, now);
        for (int i = 0; i < children.Count; i++) children[i].RefreshInterface();
    }

    public bool IsDestroyed { get; internal set; }

    // pending destruction: queued for the end of the frame (or step), and the earliest delayed due time
    internal bool destroyQueued;
    internal bool inDestroyLater;
    internal double destroyDue = double.PositiveInfinity;

    /// <summary>Its destruction "at once" was asked for: it goes at the end of this physics step or frame.</summary>
    public bool DestroyPending => destroyQueued && !IsDestroyed;

    public bool IsPersistent { get; internal set; }

    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            var old = name;
            name = value;
            world.Renamed(this, old);
        }
    }

    public string Tag
    {
        get => tag;
        set
        {
            value ??= Untagged;
            if (tag == value) return;
            var old = tag;
            tag = value;
            world.Retagged(this, old);
        }
    }


    // ---- active state ----

    public bool ActiveFlag => activeFlag;

    /// <summary>Active itself and under active parents.</summary>
    public bool ActiveInTree => activeInTree && !IsDestroyed;

    public void SetActiveFlag(bool value)
    {
        if (activeFlag == value || IsDestroyed) return;
        activeFlag = value;
        RefreshActive();
    }

    void RefreshActive()
    {
        bool now = activeFlag && (parent == null || parent.activeInTree);
        if (now == activeInTree) return;
        activeInTree = now;
        tagGrid?.Moved(this); // the tag's cells keep whether it is active
        watchers?.Changed(world, moved: false);
        for (int i = 0; i < components.Count; i++) components[i].OwnerActiveChanged(now);
        for (int i = 0; i < components.Count; i++) components[i].OnActiveChanged(now);
        if (now) world.BecameActive(this);
        for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
    }

    // ---- hierarchy ----

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    public SceneObject Root => parent == null ? this : parent.Root;

    /// <summary>Moves this object under <paramref name="newParent"/>; the world transform is kept when asked.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldTransform = false)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        var pos = Position; var rot = Rotation;
        int version = TransformVersion;
        if (parent != null)
        {
            parent.children.Remove(this);
            if (!worldDirty) parent.cleanChildren--;
        }
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (!worldDirty) newParent.cleanChildren++;
        }
        // the version goes on from where it stood under the old parent
        unchecked { ownVersion = version - (newParent?.TransformVersion ?? 0); }
        MarkDirty();
        if (keepWorldTransform) { Position = pos; Rotation = rot; }
        RefreshActive();
        RefreshInterface();
    }

    /// <summary>A child by name, or a path of names separated by '/'.</summary>
    public SceneObject? FindChild(string path)
    {
        SceneObject? cur = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in cur!.children)
                if (c.name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>The first descendant (depth first) with this name.</summary>
    public SceneObject? FindDescendant(string childName)
    {
        foreach (var c in children)
        {
            if (c.name == childName && !c.IsDestroyed) return c;
            var d = c.FindDescendant(childName);
            if (d != null) return d;
        }
        return null;
    }

    // ---- components ----

    public IReadOnlyList<Component> Components => components;

    public T Add<T>() where T : Component, new()
    {
        var c = new T();
        Add(c);
        return c;
    }

    public T Add<T>(T c) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        components.Add(c);
        c.Attach(this);
        world.ComponentAdded(c);
        return c;
    }

    /// <summary>The first live component of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsAlive) return t;
        return null;
    }

    /// <summary>All live components of type <typeparamref name="T"/> into <paramref name="into"/>.</summary>
    public void GetAll<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsAlive) into.Add(t);
    }

    /// <summary>The first component of type T on this object or a descendant.</summary>
    public T? GetInChildren<T>() where T : class
    {
        var own = Get<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            var d = c.GetInChildren<T>();
            if (d != null) return d;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    // cache hints for what a move of this object wakes: its watchers, and the behaviours they hold
    internal void LoadWatchers() => MemoryHint.Load(watchers);
    internal void LoadWatching() => watchers?.LoadWatching();

    internal void InactiveForGood()
    {
        for (int i = 0; i < components.Count; i++) components[i].OwnerActiveChanged(false);
    }

    internal void DetachAll()
    {
        for (int i = 0; i < components.Count; i++) components[i].Detach();
    }

    internal void DetachFromParent()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        if (!worldDirty) parent.cleanChildren--;
        parent = null;
    }

    internal void AddCollider(Collider c)
    {
        if (colliderCount == colliders.Length) Array.Resize(ref colliders, Math.Max(2, 2 * colliderCount));
        colliders[colliderCount++] = c;
    }

    internal void RemoveCollider(Collider c)
    {
        int i = Array.IndexOf(colliders, c, 0, colliderCount);
        if (i < 0) return;
        colliders[i] = colliders[--colliderCount];
        colliders[colliderCount] = null!;
    }

    // ---- watchers ----

    internal void AddWatcher(Behaviour b, bool moves) => (watchers ??= new Watchers()).Add(b, moves);

    internal void CameraAdded() => (watchers ??= new Watchers()).Cameras++;

    internal void CameraRemoved()
    {
        if (watchers != null) watchers.Cameras--;
    }

    /// <summary>Brings the world transform up to date, so that the next move of a parent reaches this object.</summary>
    internal void RefreshTransform() => Refresh();

    // ---- transform ----

    // Setting a transform to exactly what it holds changes nothing, so nothing is marked: units that face the same
    // foe or stand where they stand every frame cost no update of their children, their colliders or their cells.
    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);
    static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    void SetLocalPosition(Vector3 value)
    {
        if (Same(value, localPosition)) return;
        localPosition = value;
        MarkDirty();
    }

    void SetLocalRotation(Quaternion normalized)
    {
        if (Same(normalized, localRotation)) return;
        localRotation = normalized;
        MarkDirty();
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => SetLocalPosition(value);
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => SetLocalRotation(StableMath.Normalize(value));
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (Same(value, localScale)) return;
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            if (parent == null) SetLocalPosition(value);
            else
            {
                var inv = StableMath.Inverse(parent.Rotation);
                var local = StableMath.Rotate(value - parent.Position, inv);
                var s = parent.WorldScale;
                SetLocalPosition(new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z)));
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            value = StableMath.Normalize(value);
            SetLocalRotation(parent == null ? value : StableMath.Normalize(StableMath.Multiply(StableMath.Inverse(parent.Rotation), value)));
        }
    }

    /// <summary>Euler angles in degrees (see <see cref="Angles"/>).</summary>
    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.Euler(value);
    }

    public Vector3 WorldScale { get { Refresh(); return worldScale; } }

    public Vector3 Forward => StableMath.Rotate(Vector3.UnitZ, Rotation);
    public Vector3 Right => StableMath.Rotate(Vector3.UnitX, Rotation);
    public Vector3 Up => StableMath.Rotate(Vector3.UnitY, Rotation);

    /// <summary>Changes whenever the world transform of this object may have changed.</summary>
    /// <remarks>
    /// The sum of the own changes of this object and of every object above it, so a move of a parent changes it
    /// without visiting the children; it only ever grows (a new parent is made up for), so no value comes back.
    /// </remarks>
    public int TransformVersion => unchecked(ownVersion + (parent?.TransformVersion ?? 0));

    int ownVersion;

    /// <summary>Turns the object so its forward axis points at <paramref name="point"/>.</summary>
    public void TurnToFace(Vector3 point)
    {
        var d = point - Position;
        if (StableMath.LengthSquared(d) < 1e-12f) return;
        Rotation = Angles.LookRotation(d);
    }

    /// <summary>Moves the object along its own axes.</summary>
    public void TranslateLocal(Vector3 delta) => Position += StableMath.Rotate(delta, Rotation);

    /// <summary>Maps a point from this object's local space to the world.</summary>
    public Vector3 LocalToWorld(Vector3 local) => Position + StableMath.Rotate(local * WorldScale, Rotation);

    /// <summary>Maps a world point into this object's local space.</summary>
    public Vector3 WorldToLocal(Vector3 world)
    {
        var l = StableMath.Rotate(world - Position, StableMath.Inverse(Rotation));
        var s = WorldScale;
        return new Vector3(Div(l.X, s.X), Div(l.Y, s.Y), Div(l.Z, s.Z));
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    void MarkDirty()
    {
        unchecked { ownVersion++; }
        MovedWithParent();
    }

    // The world transform may have changed: the broad phase and the tag's cells hear of it, and it is worked out
    // again when next read. An object that is already out of date has out-of-date children that were told already
    // (bringing one up to date brings its parents first) and is still queued where it needs to be (being taken from
    // those queues reads its transform), so the walk down stops there; and since telling an out-of-date child
    // changes nothing, a parent counts its up-to-date children and, with none, does not look at them at all.
    void MovedWithParent()
    {
        if (colliderCount > 0) world.Physics.Moved(this);
        tagGrid?.Moved(this);
        watchers?.Changed(world, moved: true);
        if (worldDirty) return;
        worldDirty = true;
        if (parent != null) parent.cleanChildren--;
        if (cleanChildren == 0) return;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].worldDirty) children[i].MovedWithParent();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            var pr = parent.Rotation;
            var ps = parent.WorldScale;
            worldPosition = parent.Position + StableMath.Rotate(localPosition * ps, pr);
            worldRotation = StableMath.Normalize(StableMath.Multiply(pr, localRotation));
            worldScale = ps * localScale;
        }
        worldDirty = false;
        if (parent != null) parent.cleanChildren++;
    }

    public override string ToString() => name;
}

/// <summary>
/// The behaviours that an object's changes wake (its moves those that asked for moves, its shows and hides all), and
/// how many cameras it carries: its changes then change the view. The first two are kept in place (a unit has two),
/// any more in a list.
/// </summary>
sealed class Watchers
{
    Behaviour? first, second;
    bool firstMoves, secondMoves;
    List<(Behaviour b, bool moves)>? more;
    public int Cameras;

    /// <summary>Whether one of those woken by moves may be resting: until one rests, moves cost nothing more.</summary>
    public bool MoverMayRest;

    public void LoadWatching()
    {
        MemoryHint.Load(first);
        MemoryHint.Load(second);
    }

    public void Changed(World world, bool moved)
    {
        if (Cameras > 0) world.ViewChanged();
        if (!moved || MoverMayRest) Wake(world, moved);
    }

    public void Add(Behaviour b, bool onMoves)
    {
        if (first == b) { firstMoves |= onMoves; return; }
        if (second == b) { secondMoves |= onMoves; return; }
        if (first == null) { (first, firstMoves) = (b, onMoves); return; }
        if (second == null) { (second, secondMoves) = (b, onMoves); return; }
        more ??= new List<(Behaviour, bool)>();
        for (int i = 0; i < more.Count; i++)
            if (more[i].b == b)
            {
                more[i] = (b, more[i].moves | onMoves);
                return;
            }
        more.Add((b, onMoves));
    }

    // wakes the resting ones that this change concerns (a show or hide concerns all) and lets go of those that are gone
    void Wake(World world, bool moved)
    {
        MoverMayRest = false;
        if (first != null && !WakeOne(world, first, moved, firstMoves)) (first, firstMoves) = (null, false);
        if (second != null && !WakeOne(world, second, moved, secondMoves)) (second, secondMoves) = (null, false);
        if (more == null) return;
        for (int i = 0; i < more.Count; i++) WakeOne(world, more[i].b, moved, more[i].moves);
        more.RemoveAll(static e => !e.b.IsAlive);
    }

    static bool WakeOne(World world, Behaviour b, bool moved, bool onMoves)
    {
        if (!b.IsAlive) return false;
        if (b.resting && (!moved || onMoves)) world.WakeNow(b);
        return true;
    }
}
