using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Economy;

public class TimelineTests
{
    /// <summary>
    /// The scripts object with the stockpile and the statistics, both city centres with their hit points (the
    /// opponent's economy without its decisions) and the timeline, on an empty world.
    /// </summary>
    sealed class Fixture
    {
        public readonly HeadlessHost Host = new(new SceneCatalog().Add("empty", _ => { }));
        public readonly resources Res;
        public readonly allStatistic Stats;
        public readonly centerEnemy Cen;
        public readonly hpAll EnemyCentre;
        public readonly hpAll PlayerCentre;
        public readonly MatchTimeline Timeline;

        public Fixture()
        {
            Host.Load("empty");
            var w = Host.World;
            var scripts = w.Create(Objects.Scripts);
            Res = scripts.Add<resources>();
            (Res.food, Res.wood, Res.gold) = (200, 150, 50);
            Stats = scripts.Add<allStatistic>();
            var enemy = w.Create(Objects.EnemyCityCenter);
            enemy.Tag = Tags.Enemy;
            Cen = enemy.Add<centerEnemy>();
            Cen.Enabled = false;   // its decisions would spend the stock the test sets
            (Cen.food, Cen.wood, Cen.gold) = (100, 80, 20);
            EnemyCentre = enemy.Add<hpAll>();
            (EnemyCentre.enemy, EnemyCentre.centerEnemy, EnemyCentre.hp) = (true, true, 500);
            var mine = w.Create(Objects.PlayerCityCenter);
            mine.Tag = Tags.Player;
            mine.Add<PlayerController>().build = true;
            PlayerCentre = mine.Add<hpAll>();
            (PlayerCentre.centerPlayer, PlayerCentre.hp) = (true, 500);
            Timeline = scripts.Add<MatchTimeline>();
            Host.FrameTime = 0.1f;
        }

        /// <summary>Runs frames until the game clock has passed <paramref name="seconds"/> since the first frame.</summary>
        public void RunTo(double seconds)
        {
            while (Host.World.Time.Now < seconds) Host.Step();
        }

        public SceneObject PlayerUnit(UnitKind kind)
        {
            var o = Host.World.Create(Objects.UnitOf(kind));
            o.Tag = Tags.Player;
            var pc = o.Add<PlayerController>();
            pc.Kind = kind;
            pc.Enabled = false;
            return o;
        }

        public static void Fall(hpAll hp)
        {
            hp.hp = 0;
            hp.hpUpdate();
        }
    }

    // frame times and game speeds: a sample on every tenth game second from the first frame on, one each, whatever the speed
    [Theory]
    [InlineData(0.1f, 1f, 35f)]
    [InlineData(1f / 60f, 3f, 65f)]
    [InlineData(0.05f, 2f, 100f)]
    [InlineData(0.5f, 3f, 50f)]    // frames cut to a third of a second of game time
    public void Samples_are_taken_every_ten_game_seconds_at_any_speed(float frame, float speed, float gameSeconds)
    {
        var f = new Fixture();
        f.Host.FrameTime = frame;
        f.Host.World.Time.TimeScale = speed;
        f.RunTo(gameSeconds);
        int expected = (int)(gameSeconds / MatchTimeline.Interval) + 1;
        Assert.Equal(Enumerable.Range(0, expected).Select(i => i * 10f), f.Timeline.Player.Select(s => s.Seconds));
        Assert.Equal(f.Timeline.Player.Select(s => s.Seconds), f.Timeline.Opponent.Select(s => s.Seconds));
    }

    [Fact]
    public void A_paused_game_takes_no_samples()
    {
        var f = new Fixture();
        f.RunTo(15);
        f.Host.World.Time.TimeScale = 0f;
        f.Host.Step(600);
        Assert.Equal(2, f.Timeline.Player.Count);
        f.Host.World.Time.TimeScale = 1f;
        f.RunTo(21);
        Assert.Equal(3, f.Timeline.Player.Count);
    }

    [Fact]
    public void Each_sample_holds_both_sides_stockpile_population_army_and_losses_of_its_moment()
    {
        var f = new Fixture();
        f.RunTo(5);
        var first = f.Timeline.Player.Single();
        Assert.Equal(new TimelineSample(0, 200, 150, 50, 0, 0, 0), first);
        Assert.Equal(new TimelineSample(0, 100, 80, 20, 0, 0, 0), f.Timeline.Opponent.Single());

        // between the samples at 10 and 20 both sides change
        f.RunTo(12);
        f.PlayerUnit(UnitKind.villager);
        f.PlayerUnit(UnitKind.swordman);
        f.PlayerUnit(UnitKind.knight);
        var fallen = f.PlayerUnit(UnitKind.archer);
        f.Host.Step();
        var hp = fallen.Add<hpAll>();
        hp.hp = 1;
        f.Host.Step();
        Fixture.Fall(hp);   // one loss: a soldier less in the army and the population
        (f.Res.food, f.Res.wood, f.Res.gold) = (12, 0, 340);
        // the opponent's purchases may leave it in debt
        (f.Cen.food, f.Cen.wood, f.Cen.gold) = (-70, 15, -40);
        (f.Cen.villagerQuantityF, f.Cen.villagerQuantityW, f.Cen.villagerQuantityG) = (3, 2, 1);
        (f.Cen.swordmanQuantity, f.Cen.archerQuantity) = (4, 2);
        f.Stats.kils2 = 5;
        f.RunTo(25);

        Assert.Equal(new TimelineSample(10, 200, 150, 50, 0, 0, 0), f.Timeline.Player[1]);
        Assert.Equal(new TimelineSample(20, 12, 0, 340, 3, 2, 1), f.Timeline.Player[2]);
        Assert.Equal(new TimelineSample(20, -70, 15, -40, 12, 6, 5), f.Timeline.Opponent[2]);
    }

    // which centre falls, and when: one last sample at that moment, counting the fall, then none
    [Theory]
    [InlineData(true, 23.4)]
    [InlineData(false, 41.05)]
    [InlineData(true, 29.96)]   // in the frame that also reaches a sample's moment: that sample, then the end's
    public void The_fall_of_a_city_centre_ends_the_timeline_with_a_sample_of_that_moment(bool opponentFalls, double at)
    {
        var f = new Fixture();
        f.Host.FrameTime = 0.05f;
        f.RunTo(at);
        double now = f.Host.World.Time.Now;
        Fixture.Fall(opponentFalls ? f.EnemyCentre : f.PlayerCentre);
        f.Host.Step();
        f.RunTo(90);

        Assert.True(f.Timeline.Decided);
        var last = f.Timeline.Player[^1];
        Assert.InRange(last.Seconds, (float)now, (float)now + 0.06f);
        Assert.Equal(last.Seconds, f.Timeline.Opponent[^1].Seconds);
        Assert.Equal(opponentFalls ? 1f : 0f, f.Timeline.Opponent[^1].Losses);
        Assert.Equal(opponentFalls ? 0f : 1f, last.Losses);
        var times = f.Timeline.Player.Select(s => s.Seconds).ToList();
        Assert.Equal(times.Distinct().Count(), times.Count);
        Assert.True(times.Zip(times.Skip(1)).All(p => p.First < p.Second));
        Assert.True(times.Where(t => t < now - 0.01).All(t => t % 10 == 0));
    }

    [Fact]
    public void In_the_real_match_the_timeline_samples_both_sides_from_the_start()
    {
        var f = new Match(settleFrames: 0);
        var timeline = f.Get<MatchTimeline>(Objects.Scripts);
        f.Host.StepSeconds(31f, 0.1f);
        Assert.Equal(new[] { 0f, 10f, 20f, 30f }, timeline.Player.Select(s => s.Seconds));
        Assert.Equal(new[] { 0f, 10f, 20f, 30f }, timeline.Opponent.Select(s => s.Seconds));
        var start = timeline.Player[0];
        Assert.Equal((Values.Stockpile.Food, Values.Stockpile.Wood, Values.Stockpile.Gold), (start.Food, start.Wood, start.Gold));
        // the starting villagers are on the map by the first ten seconds, on both sides
        Assert.True(timeline.Player[1].Population > 0);
        Assert.True(timeline.Opponent[^1].Population > 0);
        Assert.False(timeline.Decided);
    }
}
