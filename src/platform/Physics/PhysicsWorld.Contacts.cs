using System.Numerics;

namespace PocketSiege.Platform;

// Rigid bodies and their contacts: bodies moved each fixed step, then collision begin and end for every pair that
// started or stopped touching.
public sealed partial class PhysicsWorld
{
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    readonly List<RigidBody> bodies = new();
    readonly List<Collider> scratch = new();

    /// <summary>Empties the lists the contact pass reuses, so they hold no collider of a scene that went.</summary>
    internal void ForgetScratch()
    {
        scratch.Clear();
        bodyColliders.Clear();
    }
    readonly List<Collider> bodyColliders = new();
    readonly Dictionary<(long, long), (Collider a, Collider b)> contacts = new();
    readonly Dictionary<(long, long), (Collider a, Collider b)> nextContacts = new();
    readonly List<(Collider a, Collider b)> ended = new();
    readonly List<(Collider a, Collider b)> begun = new();

    internal void Register(RigidBody b) => bodies.Add(b);

    /// <summary>Rigid bodies kept.</summary>
    // destroyed bodies wait a few frames for a sweep; a count never includes them
    public int BodyCount { get { PruneBodies(); return bodies.Count; } }

    internal void PruneBodies() => bodies.RemoveAll(static b => !b.IsAlive);

    internal void Step(float dt)
    {
        int w = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsAlive) continue;
            bodies[w++] = b;
            if (b.MovedByCode || !b.Owner.ActiveInTree) continue;
            if (b.GravityOn) b.Velocity += Gravity * dt;
            if (b.Velocity != Vector3.Zero) b.Owner.Position += b.Velocity * dt;
        }
        bodies.RemoveRange(w, bodies.Count - w);
        Sync();
        FindContacts();
    }

    void FindContacts()
    {
        nextContacts.Clear();
        foreach (var b in bodies)
        {
            if (!b.IsAlive || !b.Owner.ActiveInTree) continue;
            bodyColliders.Clear();
            CollectColliders(b.Owner, bodyColliders);
            foreach (var own in bodyColliders)
            {
                own.ComputeBounds(out var mn, out var mx);
                var c = (mn + mx) * 0.5f;
                float r = StableMath.Length(mx - mn) * 0.5f;
                QuerySphere(c, r, scratch);
                foreach (var other in scratch)
                {
                    if (other.Owner.Root == own.Owner.Root) continue;
                    if (!Touch(own, other)) continue;
                    var key = own.Id < other.Id ? (own.Id, other.Id) : (other.Id, own.Id);
                    if (!nextContacts.ContainsKey(key)) nextContacts[key] = (own, other);
                }
            }
        }
        ended.Clear();
        foreach (var kv in contacts)
            if (!nextContacts.ContainsKey(kv.Key)) ended.Add(kv.Value);
        begun.Clear();
        foreach (var kv in nextContacts)
            if (!contacts.ContainsKey(kv.Key)) begun.Add(kv.Value);
        contacts.Clear();
        foreach (var kv in nextContacts) contacts[kv.Key] = kv.Value;

        // ends first: an object that left one collider and met another in the same step hears "end", then "begin"
        ended.Sort(static (x, y) => x.a.Id != y.a.Id ? x.a.Id.CompareTo(y.a.Id) : x.b.Id.CompareTo(y.b.Id));
        foreach (var (a, b) in ended) RaiseEnd(a, b);
        begun.Sort(static (x, y) => x.a.Id != y.a.Id ? x.a.Id.CompareTo(y.a.Id) : x.b.Id.CompareTo(y.b.Id));
        foreach (var (a, b) in begun) RaiseBegin(a, b);
    }

    // A contact between the interface and the match is heard by the interface's side alone (a ghost turns red), so
    // that no behaviour of the match learns of it.
    static bool Hears(Collider self, Collider other) => self.ofInterface || !other.ofInterface;

    void RaiseBegin(Collider a, Collider b)
    {
        if (!a.IsAlive || !b.IsAlive) return;
        if (Hears(a, b)) world.RaiseCollision(a.Owner, new Collision(a, b), true);
        if (b.IsAlive && a.IsAlive && Hears(b, a)) world.RaiseCollision(b.Owner, new Collision(b, a), true);
    }

    // A contact also ends when one side was destroyed: the side that is left still hears of it.
    void RaiseEnd(Collider a, Collider b)
    {
        if (a.IsAlive && Hears(a, b)) world.RaiseCollision(a.Owner, new Collision(a, b), false);
        if (b.IsAlive && Hears(b, a)) world.RaiseCollision(b.Owner, new Collision(b, a), false);
    }

    static void CollectColliders(SceneObject o, List<Collider> into)
    {
        o.GetAll(into);
        foreach (var c in o.Children) if (c.ActiveInTree) CollectColliders(c, into);
    }

    // The true shapes, turned as their objects are: spheres and capsules by distance, boxes (and the ground) by separating axes.
    static bool Touch(Collider a, Collider b)
    {
        if (a is SphereCollider s) return b.TouchesSphere(s.WorldCenter, s.WorldRadius);
        if (b is SphereCollider sb) return a.TouchesSphere(sb.WorldCenter, sb.WorldRadius);
        if (a is CapsuleCollider ca) return CapsuleTouches(ca, b);
        if (b is CapsuleCollider cb) return CapsuleTouches(cb, a);
        if (!a.GetBox(out var ac, out var ah, out var aq) || !b.GetBox(out var bc, out var bh, out var bq)) return false;
        return Geometry.BoxesOverlap(ac, ah, aq, bc, bh, bq);
    }

    // The distance from a point on the capsule's axis to a convex shape is convex along the axis: search its least value.
    static bool CapsuleTouches(CapsuleCollider c, Collider other)
    {
        c.Segment(out var p0, out var p1, out var r);
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 40 && hi - lo > 1e-5f; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (DistanceSquared(other, StableMath.Lerp(p0, p1, m1)) <= DistanceSquared(other, StableMath.Lerp(p0, p1, m2))) hi = m2;
            else lo = m1;
        }
        return DistanceSquared(other, StableMath.Lerp(p0, p1, (lo + hi) * 0.5f)) <= r * r;
    }

    static float DistanceSquared(Collider c, Vector3 p) => StableMath.DistanceSquared(c.ClosestPoint(p), p);
}
