/*
 * Checks how a world's clock turns real frame times into game time, and how delayed calls and
 * physics steps follow it. Fixture builds a world holding one Timer, which records the game time
 * of each ring and counts its physics steps. The tests set TimeScale, feed frames through
 * World.Step and read those two records back.
 */
namespace PocketSiege.Tests.Platform;

sealed class Timer : Behaviour
{
    public List<double> fired = new();
    public int physicsSteps;

    public void ring() => fired.Add(World.Time.Now);
    protected override void OnPhysics() => physicsSteps++;
}

public class TimeTests
{
    static (World, Timer) Fixture()
    {
        var world = new World();
        Timer t = null!;
        world.Build(() => t = world.Create("timer").Add<Timer>());
        world.Step(0f);
        return (world, t);
    }

    [Theory]
    [InlineData(1f, 60)]    // one game second at 60 frames a second
    [InlineData(2f, 30)]    // twice as fast: half the real frames
    [InlineData(0.5f, 120)]
    public void Delayed_calls_count_game_seconds(float scale, int framesUntilDue)
    {
        var (world, t) = Fixture();
        world.Time.TimeScale = scale;
        world.CallLater(t, t.ring, 1f);
        // Stops one frame short: at scale 2, 29 frames make 29 × 2/60, about 0.97 game seconds, so
        // the call is not yet due.
        for (int i = 0; i < framesUntilDue - 1; i++) world.Step(1 / 60f);
        Assert.Empty(t.fired);
        // Two frames, not one, since summed float frame times may land just under the second.
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Single(t.fired);
    }

    [Fact]
    public void Paused_nothing_is_due_and_no_physics_step_runs()
    {
        var (world, t) = Fixture();
        world.CallLater(t, t.ring, 0.1f);
        world.Time.TimeScale = 0;
        int before = t.physicsSteps;
        for (int i = 0; i < 100; i++) world.Step(1 / 60f);
        Assert.Empty(t.fired);
        Assert.Equal(before, t.physicsSteps);
        Assert.Equal(0f, world.Time.FrameTime);
    }

    [Fact]
    public void Delayed_calls_die_with_their_object_and_must_name_an_operation_of_their_behaviour()
    {
        var (world, t) = Fixture();
        world.CallLater(t, t.ring, 0.1f);
        world.DestroyNow(t.Owner);
        for (int i = 0; i < 20; i++) world.Step(1 / 60f);
        Assert.Empty(t.fired);

        var (_, other) = Fixture();
        // The delegate's target is t, not the behaviour passed as its owner, so the call is
        // refused.
        Assert.Throws<ArgumentException>(() => world.CallLater(other, t.ring, 1f));
    }

    [Fact]
    public void Physics_steps_are_fixed_and_twice_as_many_run_at_double_speed()
    {
        var (world, t) = Fixture();
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        int normal = t.physicsSteps;
        world.Time.TimeScale = 2;
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        // Sixty frames make one game second, hence about 50 steps; one either way allows for time
        // left over between steps.
        Assert.InRange(normal, 49, 51);
        Assert.InRange(t.physicsSteps - normal, 99, 101);
    }

    [Fact]
    public void A_long_frame_is_capped_and_bad_frame_times_are_harmless()
    {
        var (world, _) = Fixture();
        world.Step(10f);
        Assert.Equal(world.Time.MaxFrameTime, world.Time.FrameTime);
        world.Step(float.NaN);
        world.Step(-1f);
        Assert.Equal(0f, world.Time.FrameTime);
        world.Time.TimeScale = float.NaN;
        Assert.Equal(1f, world.Time.TimeScale);
    }
}
