/*
 * Checks the object tree of a World: when behaviour hooks run, what lookups return, when objects
 * disappear, and whether world transforms agree with the local ones. SceneWith loads a small scene
 * whose objects each carry a Recorder writing to one shared log, so the order of hooks across
 * objects can be compared as a list of strings. Tests that need no hooks use a bare World. Load
 * hooks run while a scene is loaded or a template instantiated, the other hooks only in Step, and
 * several tests depend on that difference.
 */
namespace PocketSiege.Tests.Platform;

/// <summary>Records the hooks it runs, in a shared log.</summary>
sealed class Recorder : Behaviour
{
    /// <summary>
    /// SceneWith swaps this for the shared list. That has to happen before the load hook runs, or
    /// the first entry lands in a list nobody reads.
    /// </summary>
    public List<string> log = new();
    public string id = "";

    protected override void OnLoad() => log.Add(id + ":load");
    protected override void OnStart() => log.Add(id + ":start");
    protected override void OnFrame() => log.Add(id + ":frame");
    protected override void OnPhysics() => log.Add(id + ":physics");

    /// <summary>
    /// Called by its name through SendObjectMessage, so the test's string must match the spelling
    /// here.
    /// </summary>
    public void ping() => log.Add(id + ":ping");
    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine, so entries can be
    /// compared as text.
    /// </summary>
    public void later() => log.Add(id + ":later@" + World.Time.Now.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
}

sealed class OtherPing : Behaviour
{
    /// <summary>
    /// A second behaviour with an operation of the same name, to show that one message reaches
    /// both.
    /// </summary>
    public int pings;
    public void ping() => pings++;
}

public class SceneGraphTests
{
    /// <summary>
    /// A parent must be listed before its children, because it is looked up by name among the
    /// objects created so far and First throws when there is none. The catalog also holds an empty
    /// scene for tests that load another one.
    /// </summary>
    static (World world, List<string> log) SceneWith(params (string name, string? parent)[] objects)
    {
        var log = new List<string>();
        var catalog = new SceneCatalog().Add("s", w =>
        {
            foreach (var (name, parent) in objects)
            {
                var o = w.Create(name, parent == null ? null : w.AllObjects.First(x => x.Name == parent));
                var r = o.Add<Recorder>();
                // Set after Add, yet the load entries carry the right id and reach the shared log:
                // the hooks wait until the scene's factory has finished.
                r.log = log;
                r.id = name;
            }
        }).Add("empty", _ => { });
        var world = new World(catalog);
        // Loads within the call, so the load entries are already in the log when this returns,
        // before any step.
        world.LoadSceneNow("s");
        return (world, log);
    }

    [Fact]
    public void Load_hooks_of_a_scene_all_run_before_any_start_and_starts_before_the_first_frame()
    {
        var (world, log) = SceneWith(("a", null), ("b", null));
        Assert.Equal(new[] { "a:load", "b:load" }, log);
        world.Step(0.02f);
        // The order goes by phase and then by object: all starts, then all physics, then all
        // frames.
        Assert.Equal(new[] { "a:load", "b:load", "a:start", "b:start", "a:physics", "b:physics", "a:frame", "b:frame" }, log);
    }

    [Fact]
    public void Hidden_objects_and_children_of_hidden_parents_run_no_hooks_and_are_not_found()
    {
        var (world, log) = SceneWith(("parent", null), ("child", "parent"));
        // The references are taken while both objects are visible, since Find passes over hidden
        // ones.
        var parent = world.Find("parent")!;
        var child = parent.FindChild("child")!;
        child.Tag = "T";
        var col = child.Add<SphereCollider>();
        world.Step(0.02f);
        // Drops the entries of the first, visible step, so whatever is logged after this comes
        // from the hidden objects.
        log.Clear();

        parent.SetActiveFlag(false);
        world.Step(0.02f);
        Assert.Empty(log);
        Assert.Null(world.Find("child"));
        Assert.Null(world.FindByTag("T"));
        // Hiding the parent leaves the child's own flag set; only ActiveInTree takes the parents
        // into account.
        Assert.True(child.ActiveFlag);
        Assert.False(child.ActiveInTree);
        var hits = new List<Collider>();
        Assert.Equal(0, world.Physics.QuerySphere(Vector3.Zero, 5, hits));

        parent.SetActiveFlag(true);
        // Lookups and queries find the child again at once, without a step.
        Assert.Same(child, world.Find("child"));
        Assert.Equal(1, world.Physics.QuerySphere(Vector3.Zero, 5, hits));
        Assert.Same(col, hits[0]);
    }

    [Fact]
    public void An_object_first_shown_later_loads_and_starts_then()
    {
        var log = new List<string>();
        var world = new World();
        world.Build(() =>
        {
            var o = world.Create("late");
            // Hidden inside Build, before the hooks would run, so even the load hook is held back.
            o.SetActiveFlag(false);
            var r = o.Add<Recorder>();
            r.log = log;
            r.id = "late";
        });
        world.Step(0.02f);
        Assert.Empty(log);
        // AllObjects includes hidden objects; Find would not return this one.
        world.AllObjects.Single(o => o.Name == "late").SetActiveFlag(true);
        world.Step(0.02f);
        Assert.Equal(new[] { "late:load", "late:start", "late:physics", "late:frame" }, log);
    }

    [Fact]
    public void Find_returns_active_objects_in_creation_order()
    {
        var world = new World();
        var a = world.Create("x"); a.Tag = "T";
        var b = world.Create("x"); b.Tag = "T";
        var c = world.Create("y"); c.Tag = "T";
        a.SetActiveFlag(false);
        Assert.Same(b, world.Find("x"));
        var found = new List<SceneObject>();
        // a is the oldest but hidden, so it is left out here.
        world.FindAllByTag("T", found);
        Assert.Equal(new[] { b, c }, found);
        // a retagged older object takes its place by creation, not by the time of retagging
        a.SetActiveFlag(true);
        // Taking the tag off and putting it back must not change where c stands in the list.
        c.Tag = "U"; c.Tag = "T";
        world.FindAllByTag("T", found);
        Assert.Equal(new[] { a, b, c }, found);
    }

    [Fact]
    public void Templates_name_their_instance_and_run_load_hooks_after_the_factory_set_values()
    {
        var world = new World();
        string? seen = null;
        var t = new Template("cityCenter", w =>
        {
            var o = w.Create("cityCenter");
            var r = o.Add<Recorder>();
            r.id = "set-by-factory";
            r.log = new List<string>();
            return o;
        });
        var inst = world.Instantiate(t, new Vector3(1, 0, 2), Quaternion.Identity);
        // Single throws unless there is exactly one entry, so the load hook ran once and no start
        // hook has run yet.
        seen = inst.Get<Recorder>()!.log.Single();
        Assert.Equal("cityCenter(Clone)", inst.Name);
        Assert.Equal("set-by-factory:load", seen);
        Assert.Same(inst, world.Find("cityCenter(Clone)"));
        Assert.Equal(new Vector3(1, 0, 2), inst.Position);
    }

    [Fact]
    public void Destroy_now_at_the_end_of_the_frame_or_after_a_delay()
    {
        var world = new World();
        var now = world.Create("now");
        var end = world.Create("end");
        var later = world.Create("later");
        world.DestroyNow(now);
        // DestroyNow takes effect within the call, while Destroy leaves the object in place until
        // the frame ends.
        Assert.True(now.IsDestroyed);
        Assert.False(now.Exists());

        world.Destroy(end);
        world.Destroy(later, 1f);
        Assert.True(end.Exists());
        world.Step(0.1f);
        Assert.False(end.Exists());
        Assert.True(later.Exists());
        // With the step above this makes ten steps of 0.1, the full second of the delay.
        for (int i = 0; i < 9; i++) world.Step(0.1f);
        Assert.False(later.Exists());
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_load_and_others_do_not()
    {
        var (world, _) = SceneWith(("keep", null), ("drop", null));
        var keep = world.Find("keep")!;
        var drop = world.Find("drop")!;
        world.MakePersistent(keep);
        Assert.True(world.LoadScene("empty"));
        // An unknown name is refused with false and must not cancel the load already waiting: the
        // world still ends up in the empty scene.
        Assert.False(world.LoadScene("no such scene"));
        Assert.True(drop.Exists());   // loads happen at the end of the frame
        world.Step(0.02f);
        Assert.True(keep.Exists());
        Assert.False(drop.Exists());
        Assert.Equal("empty", world.SceneName);
    }

    [Fact]
    public void Removing_one_behaviour_leaves_the_others_running()
    {
        var (world, log) = SceneWith(("a", null));
        var a = world.Find("a")!;
        var other = a.Add<OtherPing>();
        world.Step(0.02f);
        world.RemoveComponent(a.Get<Recorder>()!);
        // Cleared after the removal, so only hooks that run in the next step could fill it.
        log.Clear();
        world.Step(0.02f);
        Assert.Empty(log);
        Assert.Null(a.Get<Recorder>());
        Assert.Same(other, a.Get<OtherPing>());
    }

    [Fact]
    public void An_object_message_runs_on_every_behaviour_that_has_the_operation()
    {
        var (world, log) = SceneWith(("a", null));
        var a = world.Find("a")!;
        var other = a.Add<OtherPing>();
        world.SendObjectMessage(a, "ping");
        world.SendObjectMessage(a, "ping");
        // A name that no behaviour has must be ignored without an exception.
        world.SendObjectMessage(a, "nobody has this");
        // No step has run since the messages were sent, so they are delivered within the call.
        Assert.Equal(2, log.Count(l => l == "a:ping"));
        Assert.Equal(2, other.pings);
    }

    [Fact]
    public void World_transforms_follow_parents_and_setting_world_position_on_a_child_keeps_it()
    {
        var world = new World();
        var p = world.Create("p");
        var c = world.Create("c", p);
        p.Position = new Vector3(10, 0, 0);
        p.Rotation = Angles.Euler(0, 90, 0);
        c.LocalPosition = new Vector3(0, 0, 1);
        // A yaw of 90 degrees turns +Z into +X, so the local offset (0, 0, 1) becomes (1, 0, 0)
        // and is added to the parent's 10.
        AssertNear(new Vector3(11, 0, 0), c.Position);
        // The setter has to work back through the parent: the offset (-5, 1, 5) in the world
        // becomes (-5, 1, -5) in the turned parent's frame.
        c.Position = new Vector3(5, 1, 5);
        AssertNear(new Vector3(5, 1, 5), c.Position);
        AssertNear(new Vector3(30, 135, 0), Angles.ToEuler(Angles.Euler(30, 135, 0)));
    }

    // Moves, turns, reads, new parents and removals in a random order, some objects read often and some never: every
    // world position must be what the chain of local transforms gives, and a collider on a child deep in the tree must
    // be found where its parent took it, however out of date the objects between were when it moved.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void World_transforms_stay_right_through_moves_reads_and_new_parents(int seed)
    {
        // A fixed seed repeats the same sequence, so a failing case can be run again exactly.
        var rng = new Random(seed);
        var world = new World();
        var all = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            // Parents are picked from objects made earlier, so the tree starts without cycles;
            // about three in four get one. The test for i > 0 also keeps the pick off an empty
            // list.
            var o = world.Create("o" + i, i > 0 && rng.Next(4) != 0 ? all[rng.Next(all.Count)] : null);
            o.LocalPosition = new Vector3(rng.Next(-5, 5), 0, rng.Next(-5, 5));
            if (rng.Next(3) == 0) o.Add<SphereCollider>().Radius = 0.25f;
            all.Add(o);
        }
        var found = new List<Collider>();
        for (int round = 0; round < 600; round++)
        {
            var x = all[rng.Next(all.Count)];
            // Draws 5 and 6 go to the default case, and so does 4 once only ten or fewer objects
            // are left, which keeps the tree from running empty.
            switch (rng.Next(7))
            {
                case 0: x.LocalPosition += new Vector3(rng.Next(-3, 4), 0, rng.Next(-3, 4)); break;
                case 1: x.Rotation = Angles.Euler(0, rng.Next(8) * 45, 0); break;
                case 2: x.Position = new Vector3(rng.Next(-20, 20), 0, rng.Next(-20, 20)); break;
                case 3:
                    var to = rng.Next(5) == 0 ? null : all[rng.Next(all.Count)];
                    // An object may not be hung under itself or under one of its own descendants;
                    // that would make a cycle and the walks up the parents would never end.
                    if (to != x && (to == null || !IsBelow(to, x))) x.SetParent(to, keepWorldTransform: rng.Next(2) == 0);
                    break;
                case 4 when all.Count > 10:
                    world.DestroyNow(x);
                    // Sweeps the whole list rather than removing x alone, because objects below x
                    // can go with it.
                    all.RemoveAll(o => !o.Exists());
                    break;
                // A read on its own brings x up to date while its neighbours may stay stale, which
                // gives later moves a mixed state to deal with.
                default: _ = x.Position; break;
            }
            // Checking reads each object, which would hide stale ones if done in every round. At
            // every 25th, 24 times in all, changes pile up unread in between.
            if (round % 25 != 0) continue;
            foreach (var o in all)
            {
                var expect = Composed(o);
                AssertNear(expect, o.Position);
                var c = o.Get<SphereCollider>();
                if (c == null) continue;
                // The small sphere sits at the expected centre, so a collider still filed under
                // its old place is missed.
                world.Physics.QuerySphere(expect, 0.1f, found);
                Assert.Contains(c, found);
            }
        }
    }

    // the world position from the local transforms alone, root first
    static Vector3 Composed(SceneObject o)
    {
        if (o.Parent == null) return o.LocalPosition;
        var chain = new List<SceneObject>();
        // Collected from the object up to its root, so the loop below runs backwards to start at
        // the root.
        for (var p = o; p != null; p = p.Parent) chain.Add(p);
        var pos = Vector3.Zero;
        var rot = Quaternion.Identity;
        var scale = Vector3.One;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            // Uses the rotation and scale of the ancestors only, so this must come before the
            // object's own are multiplied in. A parent at (10, 0, 0) with yaw 90 and a child at
            // (0, 0, 1) give (11, 0, 0).
            pos += Vector3.Transform(chain[i].LocalPosition * scale, rot);
            // The local rotation goes on the right so that it applies first and the ancestors'
            // after it. Normalizing keeps rounding from building up along a deep chain.
            rot = Quaternion.Normalize(rot * chain[i].LocalRotation);
            scale *= chain[i].LocalScale;
        }
        return pos;
    }

    static bool IsBelow(SceneObject o, SceneObject ancestor)
    {
        // Starts at the parent, so an object is not below itself; the caller has to rule that case
        // out separately.
        for (var p = o.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Compares the straight distance, not each axis. A NaN in either vector fails too, because a
    /// comparison with NaN is false.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
