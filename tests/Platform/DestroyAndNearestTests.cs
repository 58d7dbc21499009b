/*
 * Tests when destroyed objects leave the world, and whether the fast tag and sphere searches agree
 * with plain ones. The destruction tests use small behaviours that record what physics queries
 * return during a step or while their object is being removed. The search tests build a seeded
 * random world, work out the expected answer with a simple walk or a full sphere query, compare,
 * then change one thing and repeat, so an index that misses a change shows up in a later round.
 * Seeds are fixed, so a failing row repeats with the same sequence.
 */
namespace PocketSiege.Tests.Platform;

public class DestroyAndNearestTests
{
    /// <summary>
    /// Asks for its owner's destruction in its first physics step; Steps stays at 1 only if no
    /// later step reaches it.
    /// </summary>
    sealed class SelfDestroyingStep : Behaviour
    {
        public int Steps;
        protected override void OnPhysics()
        {
            Steps++;
            World.Destroy(Owner);
        }
    }

    /// <summary>
    /// Adds one entry per physics step, so the list shows both how many steps ran and what each one
    /// met.
    /// </summary>
    sealed class Prober : Behaviour
    {
        public readonly List<int> Seen = new();
        readonly List<Collider> found = new();
        protected override void OnPhysics() => Seen.Add(World.Physics.QuerySphere(Owner.Position, 5f, found));
    }

    [Fact]
    public void An_object_destroyed_at_once_in_a_step_takes_no_part_in_the_later_steps_of_the_frame()
    {
        var w = new World();
        var probe = w.Create("probe").Add<Prober>();
        var o = w.Create("doomed");
        o.Add<SphereCollider>();
        var self = o.Add<SelfDestroyingStep>();
        w.Step(0f);
        // 0.0201 s at scale 3 is 0.0603 s of game time, a little over three times 0.02, so several
        // physics steps fall within one frame.
        w.Time.TimeScale = 3f;
        w.Step(0.0201f);   // three steps
        Assert.Equal(1, self.Steps);
        Assert.False(o.Exists());
        // The probe has no collider of its own, so the 1 is the doomed object, still met in the
        // first step and gone from the next two.
        Assert.Equal(new[] { 1, 0, 0 }, probe.Seen);
    }

    // counts, while its object is being taken apart, the colliders a sphere around that object meets
    sealed class CountsOnRemoval : Behaviour
    {
        public readonly List<int> Seen = new();
        readonly List<Collider> found = new();
        protected override void OnDetached()
        {
            var at = Owner.Position;
            // Four entries, one per kind of query, all expected to be 0; int.MaxValue as the limit
            // keeps the count from stopping early.
            Seen.Add(World.Physics.QuerySphere(at, 3f, found));
            Seen.Add(World.Physics.CountInSphere(at, 3f, "Enemy", int.MaxValue));
            Seen.Add(World.Physics.FirstInSphere(at, 3f, "Enemy", out _) ? 1 : 0);
            Seen.Add(World.Physics.LastInSphere(at, 3f, "Enemy", out _) ? 1 : 0);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_runs_while_an_object_is_destroyed_meets_none_of_its_colliders(bool colliderFirst)
    {
        var w = new World();
        var o = w.Create("doomed");
        o.Tag = "Enemy";
        CountsOnRemoval probe;
        // Both orders of adding are tried because the result must not depend on whether the
        // collider or the probe is taken off first.
        if (colliderFirst) { o.Add<SphereCollider>(); probe = o.Add<CountsOnRemoval>(); }
        else { probe = o.Add<CountsOnRemoval>(); o.Add<SphereCollider>(); }
        // the tag's layer exists before the destruction, so the tagged queries read it
        Assert.Equal(1, w.Physics.CountInSphere(o.Position, 3f, "Enemy", int.MaxValue));
        // The removal runs inside this call, so the probe has its four entries when it returns.
        w.DestroyNow(o);
        Assert.Equal(new[] { 0, 0, 0, 0 }, probe.Seen);
    }

    [Fact]
    public void A_destruction_asked_for_again_keeps_the_earliest_request()
    {
        var w = new World();
        var o = w.Create("o");
        w.Destroy(o, 2f);
        w.Destroy(o, 1f);
        w.Destroy(o, 3f);
        // 45 steps make 0.9 s, just short of the 1 s request; ten more make 1.1 s, past it but
        // well before the 2 s and 3 s ones. Only the earliest request fits both checks.
        for (int i = 0; i < 45; i++) w.Step(0.02f);
        Assert.True(o.Exists());
        for (int i = 0; i < 10; i++) w.Step(0.02f);
        Assert.False(o.Exists());

        // asked "at once" after a delayed request: gone at the end of the frame
        var p = w.Create("p");
        w.Destroy(p, 5f);
        w.Destroy(p);
        w.Step(0.02f);
        Assert.False(p.Exists());
    }

    // farFlung: two objects of the tag kilometres apart make the cells' span too wide for a flat array, so the
    // search finds its cells by hash
    [Theory]
    // spanX, spanZ: how far from the origin the objects stand along each axis; a narrow band or a small patch leaves
    // most of the points searched from beyond the objects' cells in one direction or both
    [InlineData(1, false, 40, 40)]
    [InlineData(2, false, 40, 40)]
    [InlineData(3, false, 40, 40)]
    [InlineData(6, true, 40, 40)]
    [InlineData(7, false, 40, 3)]
    [InlineData(8, false, 3, 40)]
    [InlineData(9, false, 2, 2)]
    public void The_nearest_by_tag_is_what_a_walk_through_the_lookup_order_finds(int seed, bool farFlung, int spanX, int spanZ)
    {
        // The upper bound of Next is exclusive, so a span of 40 gives whole numbers from -40 to
        // 39.
        Vector3 Place(Random rng) => new(rng.Next(-spanX, spanX), 0, rng.Next(-spanZ, spanZ));
        var rng = new Random(seed);
        var w = new World();
        var all = new List<SceneObject>();
        for (int i = 0; i < 300; i++)
        {
            var o = w.Create("o" + i);
            o.Tag = rng.Next(3) == 0 ? "Other" : "Enemy";
            // whole-number positions make equal distances common, so ties are tested too
            o.Position = Place(rng);
            all.Add(o);
        }
        if (farFlung)
            foreach (var corner in new[] { new Vector3(-3000, 0, -3000), new Vector3(3000, 0, 3000) })
            {
                // The far pair is kept out of the list of objects to change, so no round moves,
                // retags or destroys them directly and the span stays wide.
                var far = w.Create("far");
                far.Tag = "Enemy";
                far.Position = corner;
            }
        var found = new List<SceneObject>();
        for (int round = 0; round < 200; round++)
        {
            var p = new Vector3(rng.Next(-50, 50), 0, rng.Next(-50, 50));
            // The expected answer is rebuilt from the lookup each round, so the test needs no rule
            // of its own for which objects count.
            w.FindAllByTag("Enemy", found);
            SceneObject? expect = null;
            float best = float.MaxValue;
            foreach (var f in found)
            {
                float d = Vector3.DistanceSquared(f.Position, p);
                // The strict comparison keeps the first of equals: with two objects at squared
                // distance 25, the earlier in lookup order wins, and the search must return that
                // same object.
                if (expect == null || d < best) { expect = f; best = d; }
            }
            Assert.Same(expect, w.FindNearestByTag("Enemy", p));

            // the world changes between lookups: moves, hides, shows, retags, removals, new objects
            var x = all[rng.Next(all.Count)];
            switch (rng.Next(6))
            {
                case 0: x.Position += new Vector3(rng.Next(-9, 9), 0, rng.Next(-9, 9)); break;
                case 1: x.SetActiveFlag(!x.ActiveFlag); break;
                case 2: x.Tag = x.Tag == "Enemy" ? "Other" : "Enemy"; break;
                // Taken off the list as well, so a later round does not pick a destroyed object.
                case 3: w.DestroyNow(x); all.Remove(x); break;
                case 4:
                    var n = w.Create("new");
                    n.Tag = "Enemy";
                    n.Position = Place(rng);
                    all.Add(n);
                    break;
                default:
                    var parent = all[rng.Next(all.Count)];
                    // The guard prevents a cycle in the tree. Without keeping the world transform,
                    // x lands somewhere else though its Position was never set, and moving the
                    // parent afterwards carries its children along; the search must notice both.
                    if (parent != x && !IsAncestor(x, parent)) x.SetParent(parent, keepWorldTransform: false);
                    parent.Position += new Vector3(1, 0, 0);
                    break;
            }
        }
        Assert.Null(new World().FindNearestByTag("Enemy", Vector3.Zero));
    }

    // Points on and just beside the lines of the search's cells (every 4 m), at different heights, and a search radius
    // now and then: a search that passes over cells too eagerly misses the nearest or a tie there.
    [Theory]
    [InlineData(11, 0f)]
    [InlineData(12, 1e-4f)]
    [InlineData(13, 0.37f)]
    public void The_nearest_by_tag_near_cell_edges_is_what_the_walk_finds(int seed, float offset)
    {
        var rng = new Random(seed);
        var w = new World();
        Vector3 Near()
        {
            // Gives a multiple of 4 from -48 to 44, shifted by -offset, nothing or +offset: 8 with
            // offset 1e-4 becomes 7.9999, 8 or 8.0001, on either side of a cell line.
            float Edge() => rng.Next(-12, 12) * 4f + (rng.Next(3) - 1) * offset;
            return new Vector3(Edge(), rng.Next(3) * 0.5f, Edge());
        }
        var all = new List<SceneObject>();
        for (int i = 0; i < 150; i++)
        {
            var o = w.Create("o" + i);
            o.Tag = "Enemy";
            o.Position = Near();
            all.Add(o);
        }
        var found = new List<SceneObject>();
        for (int round = 0; round < 400; round++)
        {
            var p = Near();
            // About one round in four limits the radius to 1 to 8 m; the others search without a
            // limit.
            float max = rng.Next(4) == 0 ? rng.Next(1, 9) : float.PositiveInfinity;
            w.FindAllByTag("Enemy", found);
            SceneObject? expect = null;
            float best = float.MaxValue;
            foreach (var f in found)
            {
                float d = Vector3.DistanceSquared(f.Position, p);
                // An object exactly at the radius still counts: 4 m away with max 4 gives 16 > 16,
                // which is false. An infinite max squares to infinity and skips nothing.
                if (d > max * max) continue;
                if (expect == null || d < best) { expect = f; best = d; }
            }
            Assert.Same(expect, w.FindNearestByTag("Enemy", p, max));

            var x = all[rng.Next(all.Count)];
            if (rng.Next(2) == 0) x.Position = Near();
            else x.SetActiveFlag(!x.ActiveFlag);
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Counting_a_tag_in_a_sphere_agrees_with_a_sphere_query(int seed)
    {
        var rng = new Random(seed);
        var w = new World();
        var all = new List<SceneObject>();
        for (int i = 0; i < 200; i++)
        {
            var o = w.Create("o" + i);
            o.Tag = rng.Next(2) == 0 ? "Player" : "Enemy";
            o.Position = new Vector3(rng.Next(-30, 30), 0, rng.Next(-30, 30));
            // Every seventh object is a box up to 29 m wide, which a sphere can touch far from the
            // object's position, so a search by position alone would miss it.
            if (i % 7 == 0) o.Add<BoxCollider>().Size = new Vector3(rng.Next(1, 30), 2, rng.Next(1, 30));
            else o.Add<SphereCollider>().Radius = 0.5f + rng.Next(3);
            all.Add(o);
        }
        var found = new List<Collider>();
        for (int round = 0; round < 300; round++)
        {
            var p = new Vector3(rng.Next(-40, 40), 1, rng.Next(-40, 40));
            float r = rng.Next(1, 15);
            w.Physics.QuerySphere(p, r, found);
            // Each object carries a single collider, so counting colliders by tag also counts
            // objects.
            int expect = found.Count(c => c.Tag == "Enemy");
            Assert.Equal(expect, w.Physics.CountInSphere(p, r, "Enemy"));
            // The last argument caps the count: five matches give 2, one match gives 1.
            Assert.Equal(Math.Min(expect, 2), w.Physics.CountInSphere(p, r, "Enemy", 2));

            var x = all[rng.Next(all.Count)];
            switch (rng.Next(5))
            {
                case 0: x.Position += new Vector3(rng.Next(-9, 9), 0, rng.Next(-9, 9)); break;
                case 1: x.SetActiveFlag(!x.ActiveFlag); break;
                case 2: x.Tag = x.Tag == "Enemy" ? "Player" : "Enemy"; break;
                case 3: w.DestroyNow(x); all.Remove(x); break;
                default:
                    var c = x.Get<SphereCollider>();
                    // Changes the reach without moving the object; boxes have no sphere collider
                    // and are left as they are.
                    if (c != null) c.Radius = 0.5f + rng.Next(4);
                    break;
            }
        }
    }

    static bool IsAncestor(SceneObject a, SceneObject of)
    {
        // Walks up from the parent of the second argument, so an object is not its own ancestor;
        // the caller tests that case separately.
        for (var p = of.Parent; p != null; p = p.Parent) if (p == a) return true;
        return false;
    }
}
