namespace PocketSiege.Tests.Platform;

/// <summary>Counts its hooks and rests after each, waking on what it was told to watch.</summary>
sealed class Sleeper : Behaviour
{
    public int frames, physics;
    public bool rest = true, watchMoves, watchView;
    public SceneObject? watchShown;
    public List<string>? log;
    public string id = "";
    public Action? onFrame;

    protected override void OnStart()
    {
        if (watchMoves) WakeOnMoveOrShowOrHide();
        if (watchView) WakeOnViewChange();
        WakeOnShowOrHideOf(watchShown);
    }

    protected override void OnFrame()
    {
        frames++;
        log?.Add(id);
        onFrame?.Invoke();
        if (rest) Rest();
    }

    protected override void OnPhysics()
    {
        physics++;
        if (rest) Rest();
    }
}

public class RestingTests
{
    sealed class Scene
    {
        public readonly World W = new();
        public SceneObject Rig = null!, Unit = null!, Body = null!, Bar = null!, Rock = null!;
        public Camera Camera = null!;
        public Sleeper S = null!;

        public Scene(Action<Sleeper> setUp)
        {
            W.Build(() =>
            {
                Rig = W.Create("rig");
                var eye = W.Create("eye", Rig);
                Camera = eye.Add<Camera>();
                Rock = W.Create("rock");
                Unit = W.Create("unit");
                Body = W.Create("body", Unit);
                Bar = W.Create("bar", Body);
                S = Body.Add<Sleeper>();
                setUp(S);
            });
            W.Step(0.02f);
            W.Step(0.02f);
        }

        // frame and physics hooks run over the next steps, of one physics step each
        public (int frames, int physics) RunsOver(int steps)
        {
            int f = S.frames, p = S.physics;
            for (int i = 0; i < steps; i++) W.Step(0.02f);
            return (S.frames - f, S.physics - p);
        }
    }

    [Fact]
    public void A_resting_behaviour_runs_no_hooks_until_something_it_watches_changes()
    {
        var s = new Scene(b => (b.watchMoves, b.watchView) = (true, true));
        Assert.True(s.S.Resting);
        long hooks = s.W.FrameHooksRun + s.W.PhysicsHooksRun;
        Assert.Equal((0, 0), s.RunsOver(3));
        Assert.Equal(hooks, s.W.FrameHooksRun + s.W.PhysicsHooksRun); // the world counts no hook it did not run
        s.Unit.Position += Vector3.UnitX;
        Assert.False(s.S.Resting);
        // the next physics step runs it and it rests again
        Assert.Equal((0, 1), s.RunsOver(1));
        Assert.Equal((0, 0), s.RunsOver(3));
        s.S.Wake();
        Assert.Equal((0, 1), s.RunsOver(1));
        Assert.Equal(hooks + 2, s.W.FrameHooksRun + s.W.PhysicsHooksRun);
    }

    public static TheoryData<string, bool, bool, bool> Changes => new()
    {
        // what changes, and whether it wakes a watcher of its object's moves / of the view / of the bar's shows
        { "own move", true, false, false },
        { "parent move", true, false, false },
        { "parent move after an earlier one", true, false, false },
        // a turn on the spot wakes the watchers of moves too; a parent's turn swings its children
        { "own turn", true, false, false },
        { "own move after a turn", true, false, false },
        { "parent move after an own turn", true, false, false },
        { "parent turn", true, false, false },
        { "camera turned", false, true, false },
        { "hidden parent", true, false, true },
        { "bar hidden", false, false, true },
        { "camera rig moved", false, true, false },
        { "camera rig moved twice", false, true, false },
        { "camera zoomed", false, true, false },
        { "screen resized", false, true, false },
        { "camera no longer main", false, true, false },
        { "camera removed", false, true, false },
        { "other object moved", false, false, false },
        { "screen resized to its size", false, false, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_wakes_a_resting_behaviour(string change, bool wakesMoveWatcher, bool wakesViewWatcher, bool wakesShowWatcher)
    {
        foreach (var watch in new[] { "moves", "view", "shows" })
        {
            var s = new Scene(b =>
            {
                b.watchMoves = watch == "moves";
                b.watchView = watch == "view";
                if (watch == "shows") b.watchShown = b.Owner.Children[0];
            });
            if (change == "parent move after an earlier one")
            {
                // the first move wakes it; it runs and rests, and the second move must be told too
                s.Unit.Position += Vector3.UnitZ;
                s.RunsOver(1);
            }
            if (change == "camera rig moved twice")
            {
                s.Rig.Position += Vector3.UnitZ;
                s.RunsOver(1);
            }
            Assert.True(s.S.Resting);
            switch (change)
            {
                case "own move": s.Body.Position += Vector3.UnitX; break;
                case "parent move" or "parent move after an earlier one": s.Unit.Position += Vector3.UnitX; break;
                case "own turn": s.Body.Rotation = Angles.Euler(0, 30, 0); break;
                case "own move after a turn":
                    s.Body.Rotation = Angles.Euler(0, 30, 0);
                    s.RunsOver(1);
                    s.Body.Position += Vector3.UnitX;
                    break;
                case "parent move after an own turn":
                    // the turn leaves the object out of date; the parent's move must still reach what watches it
                    s.Body.Rotation = Angles.Euler(0, 30, 0);
                    s.RunsOver(1);
                    s.Body.Rotation = Angles.Euler(0, 60, 0);
                    s.Unit.Position += Vector3.UnitX;
                    break;
                case "parent turn":
                    s.Body.LocalPosition = Vector3.UnitX;
                    s.RunsOver(1);
                    s.Unit.Rotation = Angles.Euler(0, 30, 0);
                    break;
                case "camera turned": s.Camera.Owner.Rotation = Angles.Euler(10, 30, 0); break;
                case "hidden parent": s.Unit.SetActiveFlag(false); s.Unit.SetActiveFlag(true); break;
                case "bar hidden": s.Bar.SetActiveFlag(false); break;
                case "camera rig moved" or "camera rig moved twice": s.Rig.Position += Vector3.UnitX; break;
                case "camera zoomed": s.Camera.OrthographicSize *= 2; break;
                case "screen resized": s.W.Screen.Resize(640, 480); break;
                case "camera no longer main": s.Camera.IsMain = false; break;
                case "camera removed": s.W.RemoveComponent(s.Camera); break;
                case "other object moved": s.Rock.Position += Vector3.UnitX; s.Rock.SetActiveFlag(false); break;
                case "screen resized to its size": s.W.Screen.Resize(s.W.Screen.Width, s.W.Screen.Height); break;
            }
            bool expected = watch switch { "moves" => wakesMoveWatcher, "view" => wakesViewWatcher, _ => wakesShowWatcher };
            Assert.True(expected != s.S.Resting, $"{change}, watching {watch}");
            var (frames, physics) = s.RunsOver(1);
            Assert.Equal(expected ? 1 : 0, frames + physics);
        }
    }

    [Fact]
    public void The_loops_keep_their_order_and_reach_one_woken_by_an_earlier_hook_of_the_same_loop()
    {
        var w = new World();
        var log = new List<string>();
        Sleeper a = null!, b = null!, c = null!;
        w.Build(() =>
        {
            a = w.Create("a").Add<Sleeper>();
            b = w.Create("b").Add<Sleeper>();
            c = w.Create("c").Add<Sleeper>();
            foreach (var (s, id) in new[] { (a, "a"), (b, "b"), (c, "c") }) (s.log, s.id, s.watchMoves) = (log, id, true);
            a.rest = false;
        });
        w.Step(0f);
        log.Clear();
        // a wakes c, which comes after it, and b, which comes before c; both run in the same loop, in their order
        a.onFrame = () => { c.Owner.Position += Vector3.UnitX; b.Wake(); };
        w.Step(0f);
        Assert.Equal(new[] { "a", "b", "c" }, log);
        log.Clear();
        // c wakes a, which has run already in this loop: a runs in the next loop, once
        a.onFrame = null;
        a.rest = true;
        w.Step(0f);
        log.Clear();
        c.onFrame = () => a.Wake();
        c.Wake();
        w.Step(0f);
        Assert.Equal(new[] { "c" }, log);
        c.onFrame = null;
        w.Step(0f);
        Assert.Equal(new[] { "c", "a" }, log);
    }

    [Fact]
    public void A_behaviour_removed_or_destroyed_while_resting_is_never_run_again()
    {
        var s = new Scene(b => b.watchMoves = true);
        // more watchers of one object than it keeps in place
        var others = Enumerable.Range(0, 3).Select(_ => s.Body.Add<Sleeper>()).ToList();
        foreach (var o in others) o.watchMoves = true;
        var other = others[^1];
        s.RunsOver(1);
        Assert.True(s.S.Resting && others.All(o => o.Resting));
        s.W.RemoveComponent(s.S);
        int removedRuns = s.S.frames + s.S.physics;
        var (otherFrames, otherPhysics) = (other.frames, other.physics);
        s.Unit.Position += Vector3.UnitX;
        s.S.Wake();
        Assert.True(others.All(o => !o.Resting));
        for (int i = 0; i < 40; i++) s.W.Step(0.02f); // through a sweep of the lists
        Assert.Equal(removedRuns, s.S.frames + s.S.physics);
        // the one that stays was woken by the move, ran one physics step and rested again
        Assert.Equal((0, 1), (other.frames - otherFrames, other.physics - otherPhysics));

        s.W.Destroy(s.Unit);
        s.W.Step(0.02f);
        int otherRuns = other.frames + other.physics;
        other.Wake();
        for (int i = 0; i < 40; i++) s.W.Step(0.02f);
        Assert.Equal(otherRuns, other.frames + other.physics);
    }
}
