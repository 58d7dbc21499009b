/*
 * Exercises the physics of a World: sphere queries, ray casts from a point or through a camera,
 * and the collision hooks of a falling body. The query and ray tests never step the world, so each
 * change to a position, parent or radius must be visible to the very next call. Sphere places most
 * of the colliders, and the order in which a test creates them matters, because results and ties
 * follow it. The last test steps time and reads the hooks logged by Contacts.
 */
namespace PocketSiege.Tests.Platform;

sealed class Contacts : Behaviour
{
    /// <summary>
    /// Filled in the order the hooks fire, so a test can compare the whole sequence at once.
    /// </summary>
    public List<string> events = new();
    protected override void OnCollisionBegin(Collision c) => events.Add("begin " + c.OtherObject.Name);
    protected override void OnCollisionEnd(Collision c) => events.Add("end " + c.OtherObject.Name);
}

public class PhysicsTests
{
    static SceneObject Sphere(World w, string name, Vector3 at, float r = 0.5f)
    {
        var o = w.Create(name);
        o.Position = at;
        o.Add<SphereCollider>().Radius = r;
        return o;
    }

    [Fact]
    public void Overlaps_come_in_creation_order_and_only_what_is_near_is_found()
    {
        var w = new World();
        // Created first but out of reach, so that once moved close it must head the list, although
        // it arrived last.
        var far = Sphere(w, "far", new Vector3(50, 0, 50));
        var b = Sphere(w, "b", new Vector3(1, 0, 0));
        var a = Sphere(w, "a", new Vector3(-1, 0, 0));
        var box = w.Create("box");
        // Turned by 45 degrees, the box has its near corner at z = 1.4 - 0.71 = 0.69, inside the
        // query radius of 1.
        box.Position = new Vector3(0, 0, 1.4f);
        box.Rotation = Angles.Euler(0, 45, 0);
        box.Add<BoxCollider>().Size = new Vector3(1, 1, 1);
        var hits = new List<Collider>();
        w.Physics.QuerySphere(Vector3.Zero, 1f, hits);
        // b was created before a, so a result sorted by name would fail.
        Assert.Equal(new[] { "b", "a", "box" }, hits.Select(h => h.Owner.Name));

        // moving an object moves it in the broad phase too
        far.Position = new Vector3(0.2f, 0, 0);
        // The same list is passed again and must end up with four entries, so a query replaces
        // what the list held.
        w.Physics.QuerySphere(Vector3.Zero, 1f, hits);
        Assert.Equal(new[] { "far", "b", "a", "box" }, hits.Select(h => h.Owner.Name));
    }

    [Fact]
    public void Queries_see_colliders_that_grew_or_moved_with_their_parent()
    {
        var w = new World();
        var hits = new List<Collider>();
        var grows = Sphere(w, "grows", new Vector3(20, 0, 0), 0.5f);
        var parent = w.Create("parent");
        parent.Position = new Vector3(-30, 0, 0);
        var child = Sphere(w, "child", Vector3.Zero);
        child.SetParent(parent);
        // Puts the child at its parent's place, x = -30, away from the query until the parent
        // moves.
        child.LocalPosition = Vector3.Zero;
        Assert.Equal(0, w.Physics.QuerySphere(Vector3.Zero, 1f, hits));

        // The surface now reaches from x = 20 back to 0.5, inside the query, though the centre has
        // not moved.
        grows.Get<SphereCollider>()!.Radius = 19.5f;
        parent.Position = new Vector3(0.5f, 0, 0);
        w.Physics.QuerySphere(Vector3.Zero, 1f, hits);
        Assert.Equal(new[] { "grows", "child" }, hits.Select(h => h.Owner.Name));
    }

    [Fact]
    public void A_ray_hits_the_nearest_collider_and_ties_go_to_the_older_one()
    {
        var w = new World();
        var ground = w.Create("ground");
        ground.Add<GroundCollider>();
        // Older than first but farther along the ray, so distance has to win over age; first and
        // twin share one place, so there age decides.
        var second = Sphere(w, "second", new Vector3(0, 0.5f, 10));
        var first = Sphere(w, "first", new Vector3(0, 0.5f, 5));
        var twin = Sphere(w, "twin", new Vector3(0, 0.5f, 5));
        var cap = w.Create("cap");
        cap.Position = new Vector3(3, 0, 0);
        cap.Add<CapsuleCollider>().Center = new Vector3(0, 1, 0);

        // The ray runs level at y = 0.5 and never meets the ground. It enters the sphere at z = 5
        // - 0.5 = 4.5.
        Assert.True(w.Physics.CastRay(new Ray(new Vector3(0, 0.5f, -20), Vector3.UnitZ), 100, out var hit));
        Assert.Same(first, hit.Object);
        SceneGraphTests.AssertNear(new Vector3(0, 0.5f, 4.5f), hit.Point);

        Assert.True(w.Physics.CastRay(new Ray(new Vector3(3, 10, 0), -Vector3.UnitY), 100, out hit));
        Assert.Same(cap, hit.Object);
        Assert.True(w.Physics.CastRay(new Ray(new Vector3(20, 10, 20), -Vector3.UnitY), 100, out hit));
        Assert.Same(ground, hit.Object);
        // Length 3 from z = -20 ends long before the nearest sphere.
        Assert.False(w.Physics.CastRay(new Ray(new Vector3(0, 0.5f, -20), Vector3.UnitZ), 3, out _));
        // A NaN origin must give a plain miss, not an exception or a hit.
        Assert.False(w.Physics.CastRay(new Ray(new Vector3(float.NaN, 0, 0), Vector3.UnitZ), 3, out _));
    }

    [Fact]
    public void A_camera_ray_through_a_screen_point_hits_what_shows_there()
    {
        var w = new World();
        w.Screen.Resize(800, 600);
        var camObj = w.Create("cam");
        camObj.Rotation = Angles.Euler(30, -45, 0);
        var cam = camObj.Add<Camera>();
        cam.OrthographicSize = 10;
        w.Create("ground").Add<GroundCollider>();
        var target = Sphere(w, "target", new Vector3(6, 0.5f, -2));
        var screen = cam.WorldToScreen(target.Position);
        // The pixel was projected from the target's centre, so the ray through it has to lead back
        // to the target.
        Assert.True(w.Physics.CastRayFromCamera(cam, screen, out var hit));
        Assert.Same(target, hit.Object);
        // screen-to-world and back lands on the same pixel
        var back = cam.WorldToScreen(cam.ScreenToWorld(new Vector2(123, 456)));
        Assert.True(Vector2.Distance(new Vector2(123, 456), back) < 1e-2f);
    }

    [Fact]
    public void Rigid_bodies_fall_and_report_collision_begin_and_end()
    {
        var w = new World();
        Contacts seen = null!;
        SceneObject ball = null!;
        // The callback fills ball and seen, which start as null and are read only after Build
        // returns.
        w.Build(() =>
        {
            ball = Sphere(w, "ball", new Vector3(0, 3, 0), 0.25f);
            var rb = ball.Add<RigidBody>();
            rb.Velocity = new Vector3(0, 0, 0);
            seen = ball.Add<Contacts>();
        });
        var block = w.Create("block");
        // The block spans y from 1.3 to 1.7, and the ball starts above it at 3 with radius 0.25.
        block.Position = new Vector3(0, 1.5f, 0);
        block.Add<BoxCollider>().Size = new Vector3(1, 0.4f, 1);
        // Stops as soon as both events are in, with two simulated seconds as the limit.
        for (int i = 0; i < 120 && seen.events.Count < 2; i++) w.Step(1 / 60f);
        Assert.Equal(new[] { "begin block", "end block" }, seen.events);
        // Below the underside of the block: the contact is reported but does not hold the ball up.
        Assert.True(ball.Position.Y < 1.3f);
    }
}
