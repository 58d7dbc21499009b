/*
 * Tests how agents find paths around obstacle footprints, keep apart from each other and come to
 * rest. A test places agents and obstacles in a world of its own, sets destinations, steps the
 * world and reads back positions, velocities and the search counters of w.Navigation.
 * WalkUntilStanding drives the cases that follow one walker, while groups are stepped in loops
 * that use the same rule of thirty still frames. Distances and footprints are measured on the
 * ground plane, because agents keep their own height. Many checks run during the walk and not just
 * at its end, since an agent could cut through a building and still arrive.
 */
namespace PocketSiege.Tests.Platform;

public class NavigationTests
{
    /// <summary>
    /// Sixty steps make one second, so 1800 frames are half a minute and 30 still frames half a
    /// second.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>
    /// Position is set before the component is added, so the agent starts at its place and does not
    /// appear at the origin first.
    /// </summary>
    static NavAgent Agent(World w, Vector3 at, string name = "agent")
    {
        var o = w.Create(name);
        o.Position = at;
        return o.Add<NavAgent>();
    }

    /// <summary>
    /// Size.X is the width along the box's own X axis and Size.Y its depth along its own Z axis;
    /// yaw is in degrees. The transform is set before the obstacle is added.
    /// </summary>
    static NavObstacle Obstacle(World w, Vector3 at, Vector2 size, float yaw = 0f)
    {
        var o = w.Create("building");
        o.Position = at;
        o.Rotation = Angles.Euler(0, yaw, 0);
        var ob = o.Add<NavObstacle>();
        ob.Size = size;
        return ob;
    }

    /// <summary>Whether a point lies in a turned box footprint grown by <paramref name="margin"/>.</summary>
    static bool Inside(NavObstacle o, Vector3 p, float margin = 0f)
    {
        // Going into the box's own space undoes its turn, so two plain comparisons are enough and
        // height plays no part. The margin grows the rectangle with square corners: for a 6 by 6
        // box and a margin of 1, the local point (3.9, 3.9) counts as inside though it is about
        // 1.27 from the corner. A point exactly on the border is outside.
        var local = o.Owner.WorldToLocal(p);
        return MathF.Abs(local.X) < o.Size.X / 2 + margin && MathF.Abs(local.Z) < o.Size.Y / 2 + margin;
    }

    /// <summary>
    /// Leaves out Y: a goal may lie at another height than the agent, which would otherwise never
    /// seem to arrive.
    /// </summary>
    static float Ground(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Steps until the agent stands (zero velocity for half a second), checking <paramref name="each"/> every frame.</summary>
    static int WalkUntilStanding(World w, NavAgent a, int maxFrames = 1800, Action? each = null)
    {
        // Counts still frames in a row and starts over at any movement, so a short halt, such as
        // waiting for a path, is not taken for arrival. An agent that never moves gives 30.
        int still = 0;
        for (int f = 1; f <= maxFrames; f++)
        {
            a.Destination = a.Destination; // the game sets it again every frame
            w.Step(Dt);
            each?.Invoke();
            still = a.Velocity == Vector3.Zero ? still + 1 : 0;
            if (still >= 30) return f;
        }
        // Running out of frames fails the test here; a plain return would let an agent that
        // circles forever pass for one that arrived.
        throw new Xunit.Sdk.XunitException($"still walking after {maxFrames} frames at {a.Owner.Position}");
    }

    [Theory]
    [InlineData(0f, 6f, 6f)]    // a square building
    [InlineData(45f, 6f, 6f)]   // turned on its corner
    [InlineData(0f, 2f, 16f)]   // a long wall across the way
    [InlineData(30f, 2f, 16f)]
    public void An_agent_walks_around_an_obstacle_and_never_into_it(float yaw, float width, float depth)
    {
        var w = new World();
        var ob = Obstacle(w, Vector3.Zero, new Vector2(width, depth), yaw);
        // Start and goal lie slightly to either side of the X axis, so the straight line between
        // them runs through the middle of the building and a detour is needed.
        var a = Agent(w, new Vector3(-12, 0.5f, 0.3f));
        a.Destination = new Vector3(12, 0, -0.3f);
        bool searchedGrid = false;

        WalkUntilStanding(w, a, each: () =>
        {
            // The counter covers the last frame alone, so it is gathered during the walk; read at
            // the end it would say nothing about the first search.
            searchedGrid |= w.Navigation.GridSearchesLastFrame > 0;
            // The margin is a little under the full radius, so grazing the wall is tolerated but
            // walking into it is not.
            Assert.False(Inside(ob, a.Owner.Position, a.Radius * 0.9f), $"agent at {a.Owner.Position} touches the building");
        });

        Assert.True(searchedGrid);
        Assert.True(Ground(a.Owner.Position, a.Destination) < 0.05f, $"stopped at {a.Owner.Position}");
        Assert.Equal(0.5f, a.Owner.Position.Y); // walks at its own height
    }

    [Fact]
    public void A_goal_inside_an_obstacle_leads_to_its_edge_on_the_agent_side_and_the_agent_then_stands()
    {
        var w = new World();
        // The footprint reaches from z = 2 to z = 8 and the agent comes from z = -15, so the edge
        // on its side is z = 2, the 5 - 3 checked below.
        var ob = Obstacle(w, new Vector3(5, 0, 5), new Vector2(6, 6));
        var a = Agent(w, new Vector3(5, 0, -15));
        a.StoppingDistance = 1f;
        a.Destination = ob.Owner.Position;

        WalkUntilStanding(w, a);
        var p = a.Owner.Position;
        Assert.False(Inside(ob, p, a.Radius));
        // The margin of 2.5 leaves room for the stopping distance of 1 and the agent's own size,
        // and still catches an agent that gave up on the way.
        Assert.True(Inside(ob, p, 2.5f), $"stopped at {p}, away from the edge");
        Assert.True(p.Z < 5 - 3, "stops on the side it came from");

        // standing there with the same goal set every frame costs no search and does not move
        long searches = w.Navigation.TotalSearches;
        for (int f = 0; f < 120; f++) { a.Destination = ob.Owner.Position; w.Step(Dt); }
        Assert.Equal(searches, w.Navigation.TotalSearches);
        Assert.Equal(p, a.Owner.Position);
        Assert.Equal(Vector3.Zero, a.Velocity);
    }

    // a thin wall stands close before the goal's obstacle on the agent's side: the agent goes round to the goal's own
    // edge rather than stopping behind the wall, whatever the obstacle's heading
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(45f)]
    public void A_goal_inside_an_obstacle_with_another_close_before_it_leads_to_its_own_edge_not_behind_the_other(float yaw)
    {
        var w = new World();
        var ob = Obstacle(w, new Vector3(5, 0, 5), new Vector2(2, 2), yaw);
        // The wall covers z from 1.9 to 2.9. Unturned, the goal's building begins at z = 4, which
        // leaves a gap of 1.1 between the two.
        var wall = Obstacle(w, new Vector3(5, 0, 2.4f), new Vector2(5, 1));
        var a = Agent(w, new Vector3(5, 0, -15));
        a.Destination = ob.Owner.Position;

        WalkUntilStanding(w, a);
        var p = a.Owner.Position;
        Assert.False(Inside(ob, p, a.Radius));
        Assert.False(Inside(wall, p, a.Radius));
        // The permitted distance is built from the navigation's own clearance and cell size, since
        // the agent can stop no closer than the grid resolves. One held up before the wall would
        // fail this.
        Assert.True(Inside(ob, p, w.Navigation.Clearance + 1.5f * w.Navigation.CellSize), $"stopped at {p}, away from the goal's edge");
    }

    [Fact]
    public void Agents_sent_into_one_building_spread_along_its_edge()
    {
        var w = new World();
        var ob = Obstacle(w, Vector3.Zero, new Vector2(6, 6));
        var group = new List<NavAgent>();
        // Two rows of four: x is -1.8, -0.6, 0.6 and 1.8, and i / 4 is a whole-number division
        // that puts the second row 1.2 further back.
        for (int i = 0; i < 8; i++) group.Add(Agent(w, new Vector3(-1.8f + i % 4 * 1.2f, 0, -20 - i / 4 * 1.2f), "unit" + i));
        int still = 0;
        for (int f = 0; f < 1800 && still < 30; f++)
        {
            foreach (var a in group) a.Destination = Vector3.Zero;
            w.Step(Dt);
            still = group.All(a => a.Velocity == Vector3.Zero) ? still + 1 : 0;
        }
        // The loop ends either on 30 still frames or on running out of time; this tells the two
        // apart.
        Assert.Equal(30, still);
        Assert.All(group, a => Assert.False(Inside(ob, a.Owner.Position, a.Radius)));
        // One of the eight may end up in a second row behind the others, hence the limit of seven
        // below.
        int atTheWall = group.Count(a => Inside(ob, a.Owner.Position, 1.5f));
        Assert.True(atTheWall >= 7, $"only {atTheWall} of 8 reached the wall");
    }

    [Fact]
    public void The_same_or_a_nearby_goal_is_not_searched_again_and_a_moving_goal_is_followed()
    {
        var w = new World();
        Obstacle(w, Vector3.Zero, new Vector2(2, 12)); // a wall, so the first search needs the grid
        var a = Agent(w, new Vector3(-10, 0, 0));
        var goal = new Vector3(10, 0, 0);
        a.Destination = goal;
        // A single step is enough for the search to be asked for and done; with the wall in
        // between it counts both as a search and as a grid search.
        w.Step(Dt);
        Assert.Equal(1, w.Navigation.SearchesLastFrame);
        Assert.Equal(1, w.Navigation.GridSearchesLastFrame);

        // the same point, then points jittering within a few tenths of it
        for (int f = 0; f < 60; f++) { a.Destination = goal; w.Step(Dt); }
        // The goal hops around a circle of 0.3 from one frame to the next. Searching for such
        // small moves would cost a search per frame for a unit chasing a target that barely stirs.
        for (int f = 0; f < 60; f++) { a.Destination = goal + new Vector3(MathF.Sin(f) * 0.3f, 0, MathF.Cos(f) * 0.3f); w.Step(Dt); }
        Assert.Equal(1, w.Navigation.TotalSearches);

        // a goal that walks away: searched again now and then, never every frame, and caught up with
        var target = goal;
        long before = w.Navigation.TotalSearches;
        const int frames = 600;
        for (int f = 0; f < frames; f++)
        {
            // At 1.5 units a second the goal moves 15 units in the 600 frames, far too much for
            // the first path to remain good.
            target += new Vector3(0, 0, 1.5f * Dt); // slower than the agent
            a.Destination = target;
            w.Step(Dt);
        }
        long searches = w.Navigation.TotalSearches - before;
        // At least one new search, and at most 60 in 600 frames: on average no more than one in
        // ten.
        Assert.InRange(searches, 1, frames / 10);
        Assert.True(Ground(a.Owner.Position, target) < 0.5f, $"{Ground(a.Owner.Position, target)} m behind its goal");
    }

    [Fact]
    public void Many_searches_asked_at_once_are_spread_over_frames_and_waiting_agents_stand()
    {
        var w = new World();
        Obstacle(w, new Vector3(0, 0, 0), new Vector2(2, 40));
        var agents = new List<NavAgent>();
        // Ten columns from x = -10 to -19 and ten rows from z = -10 to 8, behind a wall that
        // reaches from z = -20 to 20, so none has a free line to the goal.
        for (int i = 0; i < 100; i++) agents.Add(Agent(w, new Vector3(-10 - i % 10, 0, -10 + i / 10 * 2f)));
        foreach (var a in agents) a.Destination = new Vector3(12, 0, 0);

        int total = 0, frames = 0;
        var perFrame = new List<int>();
        while (agents.Any(a => !a.HasPath) && frames < 60)
        {
            // Setting the same goal again while a search is still waiting must not queue it a
            // second time; the total of exactly 100 below would show it.
            foreach (var a in agents) a.Destination = new Vector3(12, 0, 0);
            w.Step(Dt);
            frames++;
            perFrame.Add(w.Navigation.SearchesLastFrame);
            total += w.Navigation.SearchesLastFrame;
            foreach (var a in agents)
                if (a.PathPending) Assert.Equal(Vector3.Zero, a.Velocity); // no path yet: it waits
        }

        // The first frame has to begin the work but may run at most 32 searches. The next check
        // divides whole numbers, so 100 / 32 asks for at least three frames.
        Assert.True(perFrame[0] is > 0 and <= 32, $"first frame ran {perFrame[0]} searches");
        Assert.True(frames >= 100 / 32, $"all searched in {frames} frames");
        Assert.Equal(100, total);
        Assert.Equal(0, w.Navigation.PendingSearches);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    public void An_agent_reaches_its_destination_stops_within_the_stopping_distance_and_faces_its_way(float stopping)
    {
        var w = new World();
        var a = Agent(w, new Vector3(0, 2, 0));
        a.Speed = 4f;
        a.StoppingDistance = stopping;
        a.Destination = new Vector3(0, 7, 10); // the goal's height plays no part
        w.Step(Dt);
        // After one step the agent already goes at its full speed and faces its goal: it neither
        // speeds up slowly nor turns first.
        Assert.Equal(4f, a.Velocity.Length(), 3);
        Assert.True(Vector3.Dot(a.Owner.Forward, Vector3.UnitZ) > 0.99f);

        WalkUntilStanding(w, a);
        float left = Ground(a.Owner.Position, a.Destination);
        // It has to stop at the stopping distance and not merely inside it: with 2.5 it must stand
        // between 2.45 and 2.55 from the goal.
        Assert.InRange(left, stopping - 0.05f, stopping + 0.05f);
        Assert.Equal(2f, a.Owner.Position.Y);
        Assert.Equal(Vector3.Zero, a.Velocity);
    }

    [Fact]
    public void While_paused_nothing_moves_and_nothing_is_searched()
    {
        var host = new HeadlessHost(new SceneCatalog());
        var w = host.World;
        var a = Agent(w, Vector3.Zero);
        a.Destination = new Vector3(10, 0, 0);
        host.Step(10);
        var at = a.Owner.Position;
        Assert.NotEqual(Vector3.Zero, a.Velocity);

        // Frames still run at a scale of 0, but the velocity has to read zero instead of keeping
        // its last value, and the new goal waits without being searched.
        w.Time.TimeScale = 0f;
        a.Destination = new Vector3(-10, 0, 5);
        host.Step(30);
        Assert.Equal(at, a.Owner.Position);
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.Equal(0, w.Navigation.SearchesLastFrame);

        w.Time.TimeScale = 1f;
        // The waiting goal is searched in the first frame after the pause. The old goal lay
        // towards +X and the new one lies towards -X, so a falling X shows that the new path is
        // followed.
        host.Step(1);
        Assert.Equal(1, w.Navigation.SearchesLastFrame);
        Assert.True(a.Owner.Position.X < at.X);
    }

    [Fact]
    public void A_building_placed_across_a_path_is_walked_around_and_its_removal_frees_the_ground()
    {
        var w = new World();
        var a = Agent(w, new Vector3(-15, 0, 0));
        a.Destination = new Vector3(15, 0, 0);
        for (int f = 0; f < 30; f++) { a.Destination = a.Destination; w.Step(Dt); }
        Assert.Equal(1, w.Navigation.TotalSearches); // a straight line so far

        // The wall covers z from -7 to 7 across the straight path the agent is already walking.
        // Its destination does not change, so the second search has to come from the obstacle.
        var wall = Obstacle(w, Vector3.Zero, new Vector2(2, 14));
        WalkUntilStanding(w, a, each: () => Assert.False(Inside(wall, a.Owner.Position, a.Radius * 0.9f)));
        Assert.True(Ground(a.Owner.Position, a.Destination) < 0.05f);
        Assert.True(w.Navigation.TotalSearches >= 2);

        Assert.False(w.Navigation.IsWalkable(Vector3.Zero));
        // Hiding and showing the building changes the ground at once, without a step. Destroying
        // it below is followed by a step before the ground is checked.
        wall.Owner.SetActiveFlag(false);
        Assert.True(w.Navigation.IsWalkable(Vector3.Zero));
        wall.Owner.SetActiveFlag(true);
        Assert.False(w.Navigation.IsWalkable(Vector3.Zero));
        w.Destroy(wall.Owner);
        w.Step(Dt);
        Assert.True(w.Navigation.IsWalkable(Vector3.Zero));
    }

    [Fact]
    public void An_agent_under_a_new_building_walks_out_of_it()
    {
        var w = new World();
        var a = Agent(w, new Vector3(0.5f, 0, 0.2f));
        // One step on free ground first, so the building really arrives on top of an agent that
        // already stands. The agent has no destination and must leave on its own.
        w.Step(Dt);
        var b = Obstacle(w, Vector3.Zero, new Vector2(4, 4));
        // Two seconds to get from near the middle of a box reaching 2 units each way to ground
        // that is walkable again, and to stand there.
        for (int f = 0; f < 120; f++) w.Step(Dt);
        Assert.False(Inside(b, a.Owner.Position, a.Radius));
        Assert.True(w.Navigation.IsWalkable(a.Owner.Position));
        Assert.Equal(Vector3.Zero, a.Velocity);
    }

    [Fact]
    public void A_group_sent_to_one_point_stands_apart_and_out_of_buildings_and_a_walker_nudges_past_one_standing()
    {
        var w = new World();
        // the point is right beside a building: the crowd around it must not be pushed into the building
        var building = Obstacle(w, new Vector3(8, 0, 2.6f), new Vector2(8, 2));
        var group = new List<NavAgent>();
        for (int i = 0; i < 12; i++) group.Add(Agent(w, new Vector3(-10 + i % 4, 0, -2 + i / 4 * 1.5f), "unit" + i));
        var goal = new Vector3(8, 0, 0);
        int still = 0;
        for (int f = 0; f < 1200 && still < 30; f++)
        {
            foreach (var a in group) a.Destination = goal;
            w.Step(Dt);
            still = group.All(a => a.Velocity == Vector3.Zero) ? still + 1 : 0;
            // Checked after each step, since pushing among the agents could force one into the
            // building for a moment and let it out again.
            foreach (var a in group) Assert.False(Inside(building, a.Owner.Position, a.Radius * 0.9f), $"{a.Owner.Name} pushed into the building");
        }
        Assert.Equal(30, still);
        // Two demands that pull against each other: all stay within 4 units of the goal, yet any
        // two stand more than 0.8 apart. The inner loop starts at i + 1 to take each pair once.
        for (int i = 0; i < group.Count; i++)
        {
            Assert.True(Ground(group[i].Owner.Position, goal) < 4f, $"unit{i} stopped {Ground(group[i].Owner.Position, goal)} m away");
            for (int j = i + 1; j < group.Count; j++)
                Assert.True(Ground(group[i].Owner.Position, group[j].Owner.Position) > 0.8f, $"unit{i} and unit{j} overlap");
        }

        // one that stands in a walker's way is nudged aside, and the walker gets through
        var w2 = new World();
        // The stander lies exactly on the walker's line, so they meet head on with no side given.
        // It may be moved less than 1.2, nudged and not carried along.
        var stander = Agent(w2, new Vector3(0, 0, 0), "stander");
        var walker = Agent(w2, new Vector3(-6, 0, 0), "walker");
        walker.Destination = new Vector3(6, 0, 0);
        WalkUntilStanding(w2, walker, each: () =>
            Assert.True(Ground(stander.Owner.Position, walker.Owner.Position) > 0.7f));
        Assert.True(Ground(walker.Owner.Position, walker.Destination) < 0.05f);
        Assert.True(Ground(stander.Owner.Position, Vector3.Zero) < 1.2f);
    }

    // A small agent beside a large one, just overlapping, in every direction and at every place against the lines
    // of the neighbour buckets: both are pushed apart, the small one too, though the large one lies beyond twice its
    // own radius.
    [Theory]
    [InlineData(0.0f, 0.0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0.999f, 0.001f)]
    [InlineData(0.3f, 0.95f)]
    public void Overlapping_agents_of_different_sizes_both_give_way(float fx, float fz)
    {
        // Sixteen directions, 22.5 degrees apart, for each of the given places within a bucket.
        for (int k = 0; k < 16; k++)
        {
            var w = new World();
            float angle = k * MathF.Tau / 16;
            var at = new Vector3(10 + fx, 0, -4 + fz);
            var small = Agent(w, at, "small");
            small.Radius = 0.3f;
            // The radii add up to 1.2, so at 1.15 the two overlap by 0.05. The distance is also
            // more than 0.6, twice the small radius, so a search reaching just that far would miss
            // the large one.
            var big = Agent(w, at + 1.15f * new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)), "big");
            big.Radius = 0.9f;
            // Noted before the steps: each agent is measured against the other's old place. If the
            // large one alone gave way, the small one would still be 1.15 from bigAt and the first
            // check would fail.
            var bigAt = big.Owner.Position;
            w.Step(Dt);
            w.Step(Dt);
            Assert.True(Ground(small.Owner.Position, bigAt) > 1.15f + 1e-3f, $"the small one stayed at {small.Owner.Position} (direction {k})");
            Assert.True(Ground(big.Owner.Position, at) > 1.15f + 1e-3f, $"the big one stayed at {big.Owner.Position} (direction {k})");
        }
    }

    // Eighty agents dropped on one spot: each step an agent is pushed by a bounded number of those it meets, and the
    // pile still comes apart into a crowd in which no two overlap by much.
    [Fact]
    public void A_pile_on_one_spot_comes_apart()
    {
        var w = new World();
        var pile = new List<NavAgent>();
        // With all eighty on the same point there is no direction from one to another, so the
        // separation has to find one itself.
        for (int i = 0; i < 80; i++) pile.Add(Agent(w, new Vector3(5, 0, 5), "unit" + i));
        for (int f = 0; f < 900; f++) w.Step(Dt);
        // Makes sure the pile was dense enough to reach the limit on pushes; otherwise the test
        // would pass without having tried it.
        Assert.True(w.Navigation.SteeringStepsCapped > 0, "the pile never cut a step short");
        for (int i = 0; i < pile.Count; i++)
            for (int j = i + 1; j < pile.Count; j++)
                Assert.True(Ground(pile[i].Owner.Position, pile[j].Owner.Position) > 0.6f, $"unit{i} and unit{j} still overlap");
    }

    [Fact]
    public void A_standing_agent_pushed_toward_a_wall_is_stopped_at_the_wall()
    {
        var w = new World();
        // The wall covers z from 0 to 1, so its near face is 1.5 in front of the stander.
        var wall = Obstacle(w, new Vector3(0, 0, 0.5f), new Vector2(20, 1));
        var stander = Agent(w, new Vector3(0, 0, -1.5f), "stander");
        var walker = Agent(w, new Vector3(0.1f, 0, -8), "walker");
        walker.Destination = new Vector3(0, 0, -1.3f); // beyond the stander, which it pushes toward the wall
        WalkUntilStanding(w, walker, each: () =>
        {
            // Both checks run every frame: the footprint with a little tolerance, and the
            // navigation's own view that the stander is still on walkable ground.
            Assert.False(Inside(wall, stander.Owner.Position, stander.Radius * 0.9f), $"stander pushed to {stander.Owner.Position}");
            Assert.True(w.Navigation.IsWalkable(stander.Owner.Position));
        });
        // Without this the test would also pass if the walker never touched the stander.
        Assert.True(stander.Owner.Position.Z > -1.5f, "the stander was not nudged at all");
    }

    [Fact]
    public void Bad_settings_are_refused_or_clamped_and_the_step_goes_on()
    {
        var w = new World();
        var nav = w.Navigation;
        nav.Bake(new Vector2(float.NaN, 0), new Vector2(10, 10), 1f); // refused: the default area stays
        Assert.Equal(new Vector2(-100, -100), nav.Min);
        nav.Bake(new Vector2(20, 20), new Vector2(-20, -20), 0f);     // corners swapped, cell size restored
        Assert.Equal(new Vector2(-20, -20), nav.Min);
        Assert.Equal(1f, nav.CellSize);

        // One bad number spoils the whole size: the 3 is not kept either, and the obstacle stays
        // at 2 by 2.
        var odd = Obstacle(w, new Vector3(5, 0, 5), new Vector2(float.NaN, 3));
        Assert.Equal(new Vector2(2, 2), odd.Size);
        odd.Size = new Vector2(-4, 3);
        Assert.True(nav.IsWalkable(new Vector3(5, 0, 5))); // no footprint, nothing carved

        var lost = Agent(w, Vector3.Zero, "lost");
        // The setters treat bad values differently: a negative speed and a NaN radius become 0,
        // while an infinite destination is not taken at all.
        lost.Speed = -3f;
        lost.Radius = float.NaN;
        lost.Destination = new Vector3(float.PositiveInfinity, 0, 0);
        Assert.Equal(0f, lost.Speed);
        Assert.Equal(0f, lost.Radius);
        Assert.False(lost.HasDestination);
        // Set on the object itself, past the agent's own setters, so the step has to cope with a
        // position that is not a number and must not let it spoil the other agent's walk.
        lost.Owner.Position = new Vector3(float.NaN, 0, 0);

        var walker = Agent(w, new Vector3(0, 0, 3), "walker");
        // The area was baked from -20 to 20, so the walker has to stop just inside x = 20 and come
        // to rest there instead of pushing on towards 500.
        walker.Destination = new Vector3(500, 0, 3); // far outside the walkable area: walks to its edge
        WalkUntilStanding(w, walker);
        Assert.True(walker.Owner.Position.X is > 19f and < 20f, $"stopped at {walker.Owner.Position}");
        Assert.Equal(Vector3.Zero, lost.Velocity);
    }
}
