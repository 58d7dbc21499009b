using PocketSiege.Desktop;
using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Input;
using PocketSiege.Desktop.Replays;
using PocketSiege.Game;

namespace PocketSiege.Tests.Desktop;

/// <summary>The window steps the world in fixed steps of real time, whatever rate it draws at, and hands each step the input it read.</summary>
public class StepTests
{
    static readonly MatchSetup Setup = new(1, false, 1, 2);

    static DesktopHost NewMatch()
    {
        var h = new DesktopHost(Program.Catalog(), new DesktopDevice(() => { }), new DesktopAudio(silent: true));
        h.Device.SecondSource = () => 7;
        h.Begin(Vocabulary.Scenes.Game, Setup);
        return h;
    }

    /// <summary>One thing the hand does at a moment of real time: the mouse goes there, and a button or key goes down or up.</summary>
    readonly record struct Act(double At, Vector2 Mouse, RawEdge? Edge = null);

    // A drawn frame knows only that an edge came since the frame before it, so the hand acts just after moments every
    // drawing rate below draws at (each 0.04 s): then no rate can tell two of its moments apart differently.
    static double Moment(int m) => m * 0.04 + 0.002;

    /// <summary>
    /// A person's few seconds at the window, once the match has shown a second: "Let's go", a click on a villager, a
    /// right click on open ground, a drag of the view from there, W held a while, and Escape. The points are read from
    /// the match played to the step before the click on the villager.
    /// </summary>
    static Act[] Hand()
    {
        var probe = NewMatch();
        var f = new InputFrame { RealSeconds = FixedSteps.Seconds, Width = 1280, Height = 720, Focused = true };
        Vector2 letsGo = default;
        for (int step = 1; step < StepOf(35); step++)
        {
            f.BeginFrame();
            if (step == StepOf(32))
            {
                var ok = probe.World.Find(Widgets.InfoOkButton)!.Get<Button>()!.Rect;
                letsGo = new Vector2(ok.X + ok.Width / 2, ok.Y + ok.Height / 2);
                f.AddEdge(RawEdge.Mouse(true, letsGo));
                f.AddEdge(RawEdge.Mouse(false, letsGo));
            }
            probe.Frame(f);
        }
        var line = probe.StateLine();
        static Vector2 Point(string xy)
        {
            var p = xy.Split(',');
            return new Vector2(float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        string Field(string name) => line.Split(' ').First(f => f.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];
        var villager = Point(Field("villagers").Split(';')[0]);
        var open = Point(Field("open"));

        var acts = new List<Act>();
        void Click(int m, Vector2 at, bool right = false)
        {
            acts.Add(new Act(Moment(m), at, right ? RawEdge.Right(true, at) : RawEdge.Mouse(true, at)));
            acts.Add(new Act(Moment(m) + 0.001, at, right ? RawEdge.Right(false, at) : RawEdge.Mouse(false, at)));
        }
        Click(32, letsGo);
        Click(35, villager);
        Click(38, open, right: true);
        var dragged = open + new Vector2(150, 0);
        acts.Add(new Act(Moment(42), open, RawEdge.Mouse(true, open)));
        for (int i = 1; i <= 10; i++) acts.Add(new Act(Moment(42 + i), open + new Vector2(15 * i, 0)));
        acts.Add(new Act(Moment(53), dragged, RawEdge.Mouse(false, dragged)));
        acts.Add(new Act(Moment(60), dragged, RawEdge.KeyEdge(Key.W, true)));
        acts.Add(new Act(Moment(75), dragged, RawEdge.KeyEdge(Key.W, false)));
        acts.Add(new Act(Moment(90), open, RawEdge.KeyEdge(Key.Escape, true)));
        acts.Add(new Act(Moment(90) + 0.001, open, RawEdge.KeyEdge(Key.Escape, false)));
        return acts.ToArray();
    }

    /// <summary>The step a moment's edges reach: the first that ends after it.</summary>
    static int StepOf(int moment) => (int)(Moment(moment) * 60) + 1;

    /// <summary>What the system shows the window of an act: the mouse where it is, the held state, the edge.</summary>
    static void Deliver(InputFrame drawn, in Act a)
    {
        drawn.Mouse = a.Mouse;
        if (a.Edge is not RawEdge e) return;
        drawn.AddEdge(e);
        if (e.Kind == RawEdgeKind.Key) drawn.SetKey((Key)e.Code, e.Down);
        else if (e.Code == RawEdge.RightButton) drawn.RightButton = e.Down;
        else drawn.LeftButton = e.Down;
    }

    /// <summary>
    /// Plays the hand for <paramref name="seconds"/> of real time in a window that draws with these gaps between its
    /// frames, over and over; returns the recording of its steps and the state it left.
    /// </summary>
    static (byte[] recording, long steps, DesktopHost host) Play(Act[] hand, float[] gaps, double seconds)
    {
        var host = NewMatch();
        var file = new MemoryStream();
        var writer = new ReplayWriter(file, new ReplayHeader(Vocabulary.Scenes.Game, ReplayHeader.Person, -1, Setup), ownsStream: false);
        host.Record(writer);
        var clock = new FixedSteps();
        var drawn = new InputFrame { Width = 1280, Height = 720, Focused = true };
        double t = 0;
        int next = 0;
        for (int g = 0; t < seconds - 1e-5; g++)
        {
            float gap = gaps[g % gaps.Length];
            t += gap;
            drawn.BeginFrame();
            drawn.RealSeconds = gap;
            for (; next < hand.Length && hand[next].At <= t; next++) Deliver(drawn, hand[next]);
            int due = clock.Take(drawn);
            for (int i = 0; i < due; i++) host.Frame(clock.Next());
        }
        writer.End(host.EndHash());
        return (file.ToArray(), writer.Frames, host);
    }

    public static TheoryData<string, float[]> Rates => new()
    {
        { "a twenty-fifth of a second", new[] { 1f / 25f } },
        { "uneven", new[] { 0.001f, 0.003f, 0.025f, 0.011f, 0.04f, 0.013f, 0.007f, 0.02f } },
        { "a sixtieth, as the steps", new[] { 1f / 60f } },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_same_hand_makes_the_same_steps_and_state_whatever_rate_the_window_draws_at(string rate, float[] gaps)
    {
        var hand = Hand();
        var (fast, fastSteps, fastHost) = Play(hand, new[] { 1f / 300f }, 4.0);
        var (other, otherSteps, _) = Play(hand, gaps, 4.0);

        Assert.Equal(240, fastSteps); // 4 s of sixtieths
        Assert.Equal(fastSteps, otherSteps);
        Assert.True(fast.AsSpan().SequenceEqual(other), $"drawing at {rate} recorded other steps than drawing at 300 a second");
        // the hand did what it meant to: a villager selected and sent onto open ground (there, or on its way), and the
        // pause menu open
        var state = fastHost.StateLine();
        Assert.Matches(" selected=1 .* heading=(ground@|here)", state);
        Assert.Equal(0f, fastHost.World.Time.TimeScale);
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_steps_reaches_the_next_step_and_selects()
    {
        var hand = Hand();
        var villager = hand[2].Mouse;
        var host = NewMatch();
        var clock = new FixedSteps();
        var drawn = new InputFrame { Width = 1280, Height = 720, Focused = true };
        void Draw(float gap, RawEdge? edge = null)
        {
            drawn.BeginFrame();
            drawn.RealSeconds = gap;
            if (edge is RawEdge e) Deliver(drawn, new Act(0, e.Position, e));
            int due = clock.Take(drawn);
            for (int i = 0; i < due; i++) host.Frame(clock.Next());
        }
        // the match shown a second and "Let's go" clicked, as the hand does, up to the step before its click on the villager
        for (int n = 1; n < StepOf(35); n++)
        {
            if (n == StepOf(32)) Draw(0.004f, hand[0].Edge);
            if (n == StepOf(32)) Draw(0.004f, hand[1].Edge);
            Draw(n == StepOf(32) ? FixedSteps.Seconds - 0.008f : FixedSteps.Seconds);
        }
        Assert.DoesNotContain("selected=1", host.StateLine());

        // a step has just run: the press and the release come in two drawn frames before the next one is due
        Assert.Equal(0, clock.Take(Frame(drawn, 0.004f, RawEdge.Mouse(true, villager))));
        Assert.Equal(0, clock.Take(Frame(drawn, 0.004f, RawEdge.Mouse(false, villager))));
        Assert.Equal(1, clock.Take(Frame(drawn, 0.009f)));
        var step = clock.Next();
        Assert.Equal(2, step.EdgeCount);
        Assert.True(step.Edges[0].Down && !step.Edges[1].Down);
        Assert.False(step.LeftButton);
        host.Frame(step);
        Draw(FixedSteps.Seconds); // the release, a step later
        Draw(FixedSteps.Seconds);
        Assert.Contains("selected=1", host.StateLine());
    }

    static InputFrame Frame(InputFrame drawn, float gap, RawEdge? edge = null)
    {
        drawn.BeginFrame();
        drawn.RealSeconds = gap;
        if (edge is RawEdge e) Deliver(drawn, new Act(0, float.IsFinite(e.Position.X) ? e.Position : drawn.Mouse, e));
        return drawn;
    }

    [Theory]
    [InlineData(0.001f, 0)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.05f, 3)]
    [InlineData(2f / 15f, FixedSteps.MostPerDraw)]
    [InlineData(0.5f, FixedSteps.MostPerDraw)]      // a stall: the time beyond the cap is dropped
    [InlineData(30f, FixedSteps.MostPerDraw)]
    [InlineData(float.PositiveInfinity, 0)]          // not a time at all
    [InlineData(float.NaN, 0)]
    [InlineData(-1f, 0)]
    public void A_drawn_frame_runs_the_steps_its_time_calls_for_and_never_more_than_the_cap(float seconds, int steps)
    {
        var clock = new FixedSteps();
        Assert.Equal(steps, clock.Due(seconds));
        Assert.InRange(clock.Owed, -FixedSteps.Early, FixedSteps.Seconds);
        Assert.Equal(0, clock.Due(0f)); // nothing of a stall is owed to the next frame
    }

    [Fact]
    public void A_screen_refreshing_about_sixty_times_a_second_runs_one_step_every_frame()
    {
        var clock = new FixedSteps();
        double drawn = 0;
        long steps = 0;
        for (int i = 0; i < 600; i++)
        {
            float gap = (i % 3) switch { 0 => 0.0159f, 1 => 0.0174f, _ => 1f / 60f } + (i % 7 == 0 ? 0.0008f : -0.0001f);
            drawn += gap;
            int due = clock.Due(gap);
            Assert.True(due == 1, $"frame {i}: {due} steps");
            steps += due;
        }
        // and it keeps real time: never more than a step ahead or behind
        Assert.InRange(steps * (double)FixedSteps.Seconds - drawn, -FixedSteps.Seconds, FixedSteps.Seconds);
    }

    [Fact]
    public void A_long_stall_in_the_window_steps_the_world_at_most_the_cap()
    {
        var host = NewMatch();
        var clock = new FixedSteps();
        long before = host.World.Time.FrameCount;
        double game = host.World.Time.Now;
        int due = clock.Take(new InputFrame { RealSeconds = 3f, Width = 1280, Height = 720, Focused = true });
        for (int i = 0; i < due; i++) host.Frame(clock.Next());
        Assert.Equal(FixedSteps.MostPerDraw, host.World.Time.FrameCount - before);
        Assert.Equal(FixedSteps.MostPerDraw * FixedSteps.Seconds * host.World.Time.TimeScale, host.World.Time.Now - game, 4);
    }

    [Fact]
    public void A_drawn_frame_of_several_steps_hands_its_edges_to_the_first_only_and_its_held_state_to_all()
    {
        var clock = new FixedSteps();
        var drawn = new InputFrame { Width = 1280, Height = 720, Focused = true };
        Assert.Equal(0, clock.Take(Frame(drawn, 0.01f, RawEdge.KeyEdge(Key.W, true))));
        Deliver(Frame(drawn, 0.04f), new Act(0, new Vector2(300, 200), RawEdge.Mouse(true, new Vector2(300, 200))));
        Assert.Equal(3, clock.Take(drawn));
        var first = clock.Next();
        Assert.Equal(new[] { RawEdge.KeyEdge(Key.W, true), RawEdge.Mouse(true, new Vector2(300, 200)) }, first.Edges[..first.EdgeCount]);
        for (int i = 1; i < 3; i++)
        {
            var later = clock.Next();
            Assert.Equal(0, later.EdgeCount);
            Assert.True(later.LeftButton && later.IsKeyHeld(Key.W));
            Assert.Equal(new Vector2(300, 200), later.Mouse);
            Assert.Equal(FixedSteps.Seconds, later.RealSeconds);
        }
    }

    [Fact]
    public void Edges_waiting_for_a_step_are_let_go_when_the_window_loses_focus()
    {
        var clock = new FixedSteps();
        var drawn = new InputFrame { Width = 1280, Height = 720, Focused = true };
        Assert.Equal(0, clock.Take(Frame(drawn, 0.004f, RawEdge.Mouse(true, new Vector2(5, 5)))));
        drawn.Focused = false;
        Assert.Equal(0, clock.Take(Frame(drawn, 0.004f, RawEdge.Mouse(false, new Vector2(5, 5)))));
        drawn.Focused = true;
        Assert.Equal(1, clock.Take(Frame(drawn, 0.01f)));
        Assert.Equal(0, clock.Next().EdgeCount);
    }
}
