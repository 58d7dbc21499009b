namespace PocketSiege.Tests.Platform;

/// <summary>
/// The sphere queries that look only at one tag's colliders, and the plain sphere query with its shortcuts, against
/// the plain rule worked out here: every live collider of a shown object whose nearest point lies within the radius,
/// in creation order.
/// </summary>
public class TaggedQueryTests
{
    static List<Collider> Plain(World w, Vector3 p, float r, string? tag)
    {
        var all = new List<Collider>();
        foreach (var o in w.AllObjects)
            foreach (var comp in o.Components)
                if (comp is Collider c && c.IsAlive && o.ActiveInTree && (tag == null || c.Tag == tag) &&
                    Vector3.DistanceSquared(c.ClosestPoint(p), p) <= r * r)
                    all.Add(c);
        return all.OrderBy(c => c.Id).ToList();
    }

    // farFlung: colliders of both tags kilometres apart make each tag's span of cells too wide for a flat array, so
    // the queries find their cells by hash
    [Theory]
    [InlineData(11, false)]
    [InlineData(12, false)]
    [InlineData(13, false)]
    [InlineData(14, true)]
    public void Tagged_queries_and_their_first_and_last_together_or_alone_agree_with_the_plain_rule(int seed, bool farFlung)
    {
        var rng = new Random(seed);
        var w = new World();
        var all = new List<SceneObject>();
        SceneObject Make(SceneObject? parent)
        {
            var o = w.Create("o" + all.Count, parent);
            o.Tag = rng.Next(3) == 0 ? "Enemy" : "Player";
            o.LocalPosition = new Vector3(rng.Next(-25, 25) * 0.7f, rng.Next(0, 3) * 0.5f, rng.Next(-25, 25) * 0.7f);
            o.LocalRotation = Angles.Euler(rng.Next(0, 4) * 30, rng.Next(0, 12) * 30, 0);
            if (rng.Next(5) == 0) o.LocalScale = new Vector3(1 + rng.Next(3) * 0.5f);
            switch (rng.Next(4))
            {
                case 0: o.Add<SphereCollider>().Radius = 0.3f + rng.Next(4) * 0.4f; break;
                case 1: o.Add<BoxCollider>().Size = new Vector3(rng.Next(1, 12), 2, rng.Next(1, 6)); break;
                default:
                    var cap = o.Add<CapsuleCollider>();
                    cap.Radius = 0.3f + rng.Next(3) * 0.2f;
                    cap.Height = 1f + rng.Next(4);
                    break;
            }
            all.Add(o);
            return o;
        }
        for (int i = 0; i < 160; i++) Make(i > 20 && rng.Next(4) == 0 ? all[rng.Next(all.Count)] : null);
        // the ground, in every query where its tag is asked
        var ground = w.Create("ground");
        ground.Tag = "Player";
        ground.Add<GroundCollider>();
        if (farFlung)
            foreach (var tag in new[] { "Player", "Enemy" })
                foreach (float at in new[] { -5000f, 5000f })
                {
                    var far = w.Create("far");
                    far.Tag = tag;
                    far.Position = new Vector3(at, 0, at);
                    far.Add<SphereCollider>().Radius = 1f;
                }

        var found = new List<Collider>();
        for (int round = 0; round < 400; round++)
        {
            var p = new Vector3(rng.Next(-30, 30) * 0.6f, rng.Next(-2, 4) * 0.5f, rng.Next(-30, 30) * 0.6f);
            float r = rng.Next(1, 20) * 0.5f;
            string tag = rng.Next(2) == 0 ? "Player" : "Enemy";

            var expect = Plain(w, p, r, tag);
            w.Physics.QuerySphere(p, r, tag, found);
            Assert.Equal(expect, found);
            Assert.Equal(expect.Count > 0, w.Physics.FirstAndLastInSphere(p, r, tag, out var first, out var last));
            Assert.Same(expect.FirstOrDefault(), first);
            Assert.Same(expect.LastOrDefault(), last);
            // one end alone
            Assert.Equal(expect.Count > 0, w.Physics.LastInSphere(p, r, tag, out var lastOnly));
            Assert.Same(expect.LastOrDefault(), lastOnly);
            Assert.Equal(expect.Count > 0, w.Physics.FirstInSphere(p, r, tag, out var firstOnly));
            Assert.Same(expect.FirstOrDefault(), firstOnly);
            Assert.Equal(Math.Min(expect.Count, 2), w.Physics.CountInSphere(p, r, tag, 2));
            w.Physics.QuerySphere(p, r, found);
            Assert.Equal(Plain(w, p, r, null), found);

            // the world changes between queries: moves and turns (of parents too), shapes, hiding, retagging, removals
            var x = all[rng.Next(all.Count)];
            switch (rng.Next(8))
            {
                case 0: x.Position += new Vector3(rng.Next(-6, 6), 0, rng.Next(-6, 6)); break;
                case 1: x.Rotation = Angles.Euler(rng.Next(0, 4) * 30, rng.Next(0, 12) * 30, 0); break;
                case 2: x.SetActiveFlag(!x.ActiveFlag); break;
                case 3: x.Tag = x.Tag == "Enemy" ? "Player" : "Enemy"; break;
                case 4: w.DestroyNow(x); all.RemoveAll(o => o.IsDestroyed); break;
                case 5:
                    if (x.Get<CapsuleCollider>() is { } cap) cap.Height = 1f + rng.Next(5);
                    else if (x.Get<SphereCollider>() is { } s) s.Radius = 0.3f + rng.Next(5) * 0.4f;
                    break;
                case 6: x.LocalScale = new Vector3(1 + rng.Next(3) * 0.5f); break;
                default:
                    // a parent moved twice with nothing read in between: its children's colliders go along both times
                    var top = x.Root;
                    top.Position += new Vector3(rng.Next(-3, 3), 0, rng.Next(-3, 3));
                    top.Rotation = Angles.Euler(0, rng.Next(0, 12) * 30, 0);
                    break;
            }
            if (all.Count < 40) Make(null);
        }
    }

    [Theory]
    // what the object carries besides a sphere at its centre, where the query stands, its reach, and how many touch
    [InlineData("box beside", 0f, 1f, 2)]
    [InlineData("box beside", -1f, 1f, 1)]
    [InlineData("box removed", 0f, 1f, 1)]
    [InlineData("child's box", 0f, 1f, 1)]
    [InlineData("hidden", 0f, 1f, 0)]
    [InlineData("box beside", -9f, 1f, 0)]
    public void The_colliders_of_one_object_that_touch_a_sphere_are_its_own_live_ones(string setUp, float x, float r, int expected)
    {
        var w = new World();
        var o = w.Create("o");
        o.Add<Sleeper>(); // a piece that is no collider comes first
        o.Add<SphereCollider>().Radius = 0.5f;
        var holder = setUp == "child's box" ? w.Create("child", o) : o;
        var box = holder.Add<BoxCollider>();
        box.Center = new Vector3(1.5f, 0, 0);
        box.Size = Vector3.One;
        if (setUp == "box removed") w.RemoveComponent(box);
        if (setUp == "hidden") o.SetActiveFlag(false);
        Assert.Equal(expected, w.Physics.CountTouching(o, new Vector3(x, 0, 0), r));
    }

    // a sphere with a centre or radius that is no number, endless or negative finds nothing, though a player
    // collider stands at the origin
    [Theory]
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(float.PositiveInfinity, 0f, 1f)]
    [InlineData(0f, float.NegativeInfinity, 1f)]
    [InlineData(0f, 0f, float.NaN)]
    [InlineData(0f, 0f, float.PositiveInfinity)]
    [InlineData(0f, 0f, -1f)]
    public void Tagged_queries_of_a_bad_sphere_find_nothing(float x, float z, float r)
    {
        var w = new World();
        var o = w.Create("p");
        o.Tag = "Player";
        o.Add<SphereCollider>().Radius = 1f;
        Assert.True(w.Physics.FirstAndLastInSphere(Vector3.Zero, 1f, "Player", out _, out _));

        var p = new Vector3(x, 0, z);
        Assert.False(w.Physics.FirstAndLastInSphere(p, r, "Player", out var first, out var last));
        Assert.False(w.Physics.FirstInSphere(p, r, "Player", out var firstOnly));
        Assert.False(w.Physics.LastInSphere(p, r, "Player", out var lastOnly));
        Assert.Null(first ?? last ?? firstOnly ?? lastOnly);
        Assert.Equal(0, w.Physics.CountInSphere(p, r, "Player"));
    }

    [Fact]
    public void A_grandchild_sees_every_move_of_its_root_in_its_transform_version_even_unread_and_after_a_new_parent()
    {
        var w = new World();
        var root = w.Create("root");
        var child = w.Create("child", root);
        var grandchild = w.Create("grandchild", child);
        grandchild.LocalPosition = new Vector3(0, 0, 1);
        var seen = new HashSet<int> { grandchild.TransformVersion };
        for (int i = 1; i <= 3; i++)
        {
            // nothing reads the grandchild's place between the moves
            root.Position = new Vector3(i, 0, 0);
            Assert.True(seen.Add(grandchild.TransformVersion));
        }
        Assert.Equal(new Vector3(3, 0, 1), grandchild.Position);

        // a new parent whose own count is far behind still leaves the version at a value not seen before
        var other = w.Create("other");
        grandchild.SetParent(other);
        Assert.True(seen.Add(grandchild.TransformVersion));
        other.Position = new Vector3(0, 0, 5);
        Assert.True(seen.Add(grandchild.TransformVersion));
        Assert.Equal(new Vector3(0, 0, 6), grandchild.Position);

        // setting what it already holds is no change
        int now = grandchild.TransformVersion;
        other.Position = new Vector3(0, 0, 5);
        Assert.Equal(now, grandchild.TransformVersion);
    }
}
