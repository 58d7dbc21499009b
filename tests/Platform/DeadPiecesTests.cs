/*
 * Makes an object with a canvas, label, renderer, body and camera, destroys it, and compares the
 * world's Counts() with those taken before it existed. One host step after the destruction must be
 * enough, at once or deferred, running or paused.
 */
namespace PocketSiege.Tests.Platform;

public class DeadPiecesTests
{
    static SceneObject Pieces(World w)
    {
        var o = w.Create("pieces");
        o.Add<Canvas>();
        w.Create("label", o).Add<Label>();
        o.Add<MeshRenderer>();
        o.Add<RigidBody>();
        o.Add<Camera>();
        return o;
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)] // paused: no physics step runs to drop the body
    [InlineData(true, 0f)]
    public void Destroyed_widgets_renderers_bodies_and_cameras_leave_every_list_by_the_end_of_their_frame(bool now, float timeScale)
    {
        var host = new HeadlessHost(new SceneCatalog());
        var w = host.World;
        w.Time.TimeScale = timeScale;
        host.Step();
        var before = w.Counts();
        var o = Pieces(w);
        host.Step();
        // Proves that the pieces did enter the lists; otherwise equal counts at the end would mean
        // nothing.
        Assert.NotEqual(before, w.Counts());

        if (now) w.DestroyNow(o);
        else w.Destroy(o);
        host.Step(); // no window collects a draw list here
        Assert.Equal(before, w.Counts());
    }
}
