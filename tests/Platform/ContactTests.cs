/*
 * Checks the physics world through small scenes: a Contacts component on a body records "begin
 * name" and "end name" strings, and the tests compare the recorded list in order. Block makes an
 * obstacle with a box collider; Body makes a block with a rigid body and a recorder and runs one
 * step, so contacts present from the start are already in the list. Tests then move or destroy
 * something and step again, because changes are heard in a step. The last test covers ray casts
 * and needs no steps.
 */
namespace PocketSiege.Tests.Platform;

/// <summary>Collision begin and end between a moved-by-code body and what it meets, and the true turned shapes.</summary>
public class ContactTests
{
    static SceneObject Block(World w, string name, Vector3 at, Vector3 size, float yaw = 0)
    {
        var o = w.Create(name);
        o.Position = at;
        o.Rotation = Angles.Euler(0, yaw, 0);
        o.Add<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>
    /// Gravity is off so that the body stays exactly where a test puts it and contacts change by
    /// position alone. Object, body and recorder are made within one Build, and the step after it
    /// brings the first contacts.
    /// </summary>
    static (SceneObject body, Contacts seen) Body(World w, Vector3 at, Vector3 size, float yaw = 0)
    {
        SceneObject o = null!;
        Contacts seen = null!;
        w.Build(() =>
        {
            o = Block(w, "body", at, size, yaw);
            o.Add<RigidBody>().GravityOn = false;
            seen = o.Add<Contacts>();
        });
        w.Step(0.02f);
        return (o, seen);
    }

    [Fact]
    public void A_body_moved_from_one_obstacle_straight_onto_another_hears_the_end_before_the_begin()
    {
        var w = new World();
        Block(w, "first", new Vector3(0, 0, 0), Vector3.One * 2);
        Block(w, "second", new Vector3(20, 0, 0), Vector3.One * 2);
        var (body, seen) = Body(w, Vector3.Zero, Vector3.One);
        Assert.Equal(new[] { "begin first" }, seen.events);

        // The jump leaves the first block and lands inside the second within a single step, so
        // both events fall in the same step and their order is what is tested.
        body.Position = new Vector3(20, 0, 0);
        w.Step(0.02f);
        Assert.Equal(new[] { "begin first", "end first", "begin second" }, seen.events);
    }

    [Theory]
    // a long thin bar turned 45° lies along (1, 0, -1): its bounding box covers (1.2, 1.2), the bar itself passes by
    [InlineData(45f, 1.2f, 1.2f, false)]
    [InlineData(45f, 2.4f, -2.4f, true)]
    [InlineData(0f, 3f, 0.6f, true)]
    [InlineData(0f, 3f, 1f, false)]
    public void A_turned_box_touches_only_where_its_true_shape_reaches(float yaw, float x, float z, bool touches)
    {
        // The bar is 8 long and 0.6 wide, so unturned it reaches z = 0.3. A unit block at z 0.6
        // begins at 0.1 and touches; at z 1 it begins at 0.5 and does not.
        var w = new World();
        Block(w, "block", new Vector3(x, 0, z), Vector3.One);
        var (_, seen) = Body(w, Vector3.Zero, new Vector3(8, 1, 0.6f), yaw);
        Assert.Equal(touches ? new[] { "begin block" } : Array.Empty<string>(), seen.events);
    }

    [Theory]
    // along (1, 0, 1) the box turned 45° shows a face at 1; its bounding box reaches 1.41 on both axes
    [InlineData(1.4f, true)]
    [InlineData(1.6f, false)]
    public void A_capsule_touches_a_turned_box_by_its_true_shape(float distance, bool touches)
    {
        var w = new World();
        var unit = w.Create("unit");
        // The capsule of radius 0.5 must touch up to 1 + 0.5 = 1.5 from the centre, between the
        // two cases. At 1.6 its centre is near (1.13, 1.13), still inside the bounding box, so a
        // test by bounding boxes would wrongly report a contact.
        unit.Position = Vector3.Normalize(new Vector3(1, 0, 1)) * distance;
        var cap = unit.Add<CapsuleCollider>();
        cap.Radius = 0.5f;
        cap.Height = 2f;
        var (_, seen) = Body(w, Vector3.Zero, new Vector3(2, 2, 2), 45f);
        Assert.Equal(touches ? new[] { "begin unit" } : Array.Empty<string>(), seen.events);
    }

    [Fact]
    public void A_box_resting_above_the_ground_does_not_touch_it_and_one_reaching_down_does()
    {
        var w = new World();
        w.Create("ground").Add<GroundCollider>();
        // The box is 1 high, so with its centre at 0.7 its underside is at 0.2, clear of the
        // ground; at 0.4 it is at -0.1 and reaches in.
        var (body, seen) = Body(w, new Vector3(0, 0.7f, 0), new Vector3(3, 1, 3), 30f);
        Assert.Empty(seen.events);
        body.Position = new Vector3(0, 0.4f, 0);
        w.Step(0.02f);
        Assert.Equal(new[] { "begin ground" }, seen.events);
    }

    [Fact]
    public void When_the_other_side_is_destroyed_the_side_left_hears_the_contact_end()
    {
        var w = new World();
        var block = Block(w, "block", Vector3.Zero, Vector3.One * 2);
        var (_, seen) = Body(w, Vector3.Zero, Vector3.One);
        // The block is gone before the next step runs, yet the end must still be reported to the
        // body, and with the block's name.
        w.DestroyNow(block);
        w.Step(0.02f);
        Assert.Equal(new[] { "begin block", "end block" }, seen.events);
    }

    [Fact]
    public void A_body_made_by_a_button_hears_the_contact_it_is_born_into()
    {
        var host = new HeadlessHost(new SceneCatalog(), 800, 600) { FrameTime = 0.02f };
        var w = host.World;
        Block(w, "block", Vector3.Zero, Vector3.One * 2);
        Contacts? seen = null;
        var canvas = w.Create("ui").Add<Canvas>();
        var button = w.Create("make", canvas.Owner).Add<Button>();
        button.Size = new Vector2(100, 100);
        // The body is made while the click is being handled, already overlapping the block. No
        // step is asked for after the tap, so the begin must arrive in the frames that the tap
        // itself runs.
        button.OnClick = () =>
        {
            var o = Block(w, "body", Vector3.Zero, Vector3.One);
            o.Add<RigidBody>().GravityOn = false;
            seen = o.Add<Contacts>();
        };
        // The middle of the 800 by 600 screen, where the button lies as it is given no position of
        // its own.
        var centre = new Vector2(400, 300);
        host.Tap(centre);
        Assert.NotNull(seen);
        Assert.Equal(new[] { "begin block" }, seen!.events);
    }

    [Fact]
    public void A_ray_can_pass_over_one_object_and_its_children()
    {
        var w = new World();
        w.Create("ground").Add<GroundCollider>();
        var ghost = Block(w, "ghost", new Vector3(0, 1, 0), Vector3.One);
        var part = Block(w, "part", new Vector3(0, 3, 0), Vector3.One);
        // Keeping the world transform leaves the part at height 3, above its parent, so a ray from
        // above meets the child first.
        part.SetParent(ghost, keepWorldTransform: true);
        var down = new Ray(new Vector3(0, 10, 0), -Vector3.UnitY);
        Assert.True(w.Physics.CastRay(down, 100, out var hit));
        Assert.Same(part, hit.Object);
        // Passing over the ghost must also pass over its child, which leaves the ground. The cast
        // after this one names no object and hits the part again: the exception lasts for one
        // call.
        Assert.True(w.Physics.CastRay(down, 100, out hit, ghost));
        Assert.Equal("ground", hit.Object.Name);
        Assert.True(w.Physics.CastRay(down, 100, out hit));
        Assert.Same(part, hit.Object);
    }
}
