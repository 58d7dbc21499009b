using PocketSiege.Desktop;
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Opponent;

public class AutoplayTests
{
    [Theory]
    [InlineData(new[] { "--autoplay" }, null, null)]
    [InlineData(new[] { "--autoplay", "hard", "--seed", "7" }, "hard", 7)]
    [InlineData(new[] { "--seed", "3", "--autoplay", "--headless" }, null, 3)]
    [InlineData(new[] { "--autoplay", "--scene", "game" }, null, null)]
    public void The_command_line_starts_the_scripted_player_with_a_level_and_a_seed(string[] args, string? level, int? seed)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(error);
        Assert.True(o!.Autoplay);
        Assert.Equal(level, o.AutoplayDifficulty);
        Assert.Equal(seed, o.Seed);
    }

    [Theory]
    [InlineData("--autoplay", "--seed")]
    [InlineData("--autoplay", "--seed", "x")]
    [InlineData("--autoplay", "brutal")]         // not a level
    [InlineData("--autoplay", "--replay", "a.replay")]
    public void Bad_autoplay_options_get_a_message(params string[] args)
    {
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Theory]
    [InlineData("easy")]
    [InlineData("hard")]
    public void From_the_menu_it_picks_the_level_starts_the_match_and_sets_game_speed_3(string level)
    {
        var host = new HeadlessHost(PocketSiege.Game.Content.Scenes.Catalog());
        host.Device.FixedSecond = 0;
        host.Load(MenuScene.Name);
        var p = ScriptedPlayer.Install(host.World, seed: 1, level, gameSpeed: 3);
        for (int i = 0; i < 120; i++) ScriptedPlayer.RunFrame(host.World, 1f / 60f);
        Assert.Equal(GameScene.Name, host.World.SceneName);
        var setting = host.World.Find(Vocabulary.Objects.Setting)!.Get<gameSetting>()!;
        Assert.Equal((level == "easy", level == "hard"), (setting.easy, setting.hard));
        Assert.Equal(3f, host.World.Time.TimeScale);
        Assert.Same(p, ScriptedPlayer.Of(host.World));
    }

    [Fact]
    public void A_tap_is_a_press_in_one_frame_and_a_release_in_the_next_and_nothing_otherwise()
    {
        var host = new HeadlessHost(new SceneCatalog().Add("empty", _ => { }));
        host.Load("empty");
        var p = ScriptedPlayer.Install(host.World, 1);
        var input = host.World.Input;
        p.FeedInput(input);
        Assert.False(input.PointerHeld);
        p.TapAt(new Vector2(100, 200));
        p.FeedInput(input);
        Assert.True(input.PointerDown);
        Assert.Equal(new Vector2(100, 200), input.PointerPosition);
        Assert.Equal(1, input.TouchCount);
        host.World.Step(0.02f);
        p.FeedInput(input);
        Assert.True(input.PointerUp);
        Assert.Equal(0, input.TouchCount);
        Assert.Equal(1, p.Taps);
    }

    /// <summary>The scripted player from the menu at a level, headless at game speed 3, for up to this many game minutes.</summary>
    static (World world, ScriptedPlayer player) Play(string level, int seed, float gameMinutes, bool untilTheEnd = true,
        Func<World, bool>? stopWhen = null, Action<resources>? stock = null)
    {
        var host = new HeadlessHost(PocketSiege.Game.Content.Scenes.Catalog());
        host.Device.FixedSecond = seed % 60;
        host.Load(MenuScene.Name);
        var p = ScriptedPlayer.Install(host.World, seed, level, gameSpeed: 3);
        for (int i = 0; i < 60 * 20 * gameMinutes; i++)
        {
            ScriptedPlayer.RunFrame(host.World, 1f / 60f);
            if (stock != null && host.World.SceneName == GameScene.Name && host.World.Find(Objects.Scripts)?.Get<resources>() is { } r)
            {
                stock(r);
                stock = null;
            }
            if (untilTheEnd && p.MatchOver) break;
            if (stopWhen != null && stopWhen(host.World)) break;
        }
        return (host.World, p);
    }

    [Fact]
    public void The_scripted_player_builds_recruits_and_brings_down_a_sandbox_opponent()
    {
        var (w, p) = Play("sandbox", seed: 1, gameMinutes: 15);
        var stats = w.Find(Objects.Scripts)!.Get<allStatistic>()!;
        Assert.True(p.MatchOver, $"still playing after 15 game minutes: {p.Doing}");
        Assert.Equal("YOU WINN", stats.endGamePanelText!.Text);
        Assert.Null(w.Find(Objects.EnemyCityCenter));
        // it got there through its buildings and its army, not by its three first villagers alone
        var mine = w.AllObjects.Where(o => o.ActiveInTree && o.Tag == Tags.Player).Select(o => o.Name).ToList();
        Assert.Contains(mine, n => n.StartsWith(nameof(BuildingKind.house)));
        Assert.Contains(mine, n => n.StartsWith(nameof(BuildingKind.barrack)));
        Assert.True(w.Find(Objects.Scripts)!.Get<resources>()!.units > 3);
        Assert.True(stats.kils2 >= 1);
    }

    [Fact]
    public void The_same_seed_plays_the_same_match()
    {
        var (a, pa) = Play("easy", seed: 5, gameMinutes: 2, untilTheEnd: false);
        var (b, pb) = Play("easy", seed: 5, gameMinutes: 2, untilTheEnd: false);
        static (float, float, float, int) Stock(World w)
        {
            var r = w.Find(Objects.Scripts)!.Get<resources>()!;
            return (r.food, r.wood, r.gold, r.units);
        }
        Assert.True(pa.Taps > 10);
        Assert.Equal(pa.Taps, pb.Taps);
        Assert.Equal(Stock(a), Stock(b));
        Assert.Equal(a.AllObjects.Count(o => o.ActiveInTree), b.AllObjects.Count(o => o.ActiveInTree));
    }

    [Fact]
    public void With_a_rich_stock_it_uses_the_blacksmith_and_the_other_buildings_too()
    {
        static resources Res(World w) => w.Find(Objects.Scripts)!.Get<resources>()!;
        static bool Built(World w, BuildingKind kind) =>
            w.AllObjects.Any(o => o.ActiveInTree && o.Name == kind + Objects.Clone && o.GetInChildren<buildTime>() == null);
        var (w, p) = Play("sandbox", seed: 1, gameMinutes: 12, untilTheEnd: false,
            stopWhen: w => w.SceneName == GameScene.Name && Res(w).lvSword >= 2 && Built(w, BuildingKind.tower),
            stock: r => (r.food, r.wood, r.gold) = (5000, 5000, 5000));
        Assert.True(Res(w).lvSword >= 2, $"sword level {Res(w).lvSword}; last: {p.Doing}");
        Assert.True(Built(w, BuildingKind.blacksmith));
        Assert.True(Built(w, BuildingKind.tower));
    }

    [Fact]
    public void Its_defence_reaches_an_intruder_behind_its_own_tower_by_turning_the_view()
    {
        // hard seed 5's start place, its own tower by the centre and an opponent swordman standing behind it as the
        // view first sees it, within reach of the defence
        var m = new Match(second: 5);
        var w = m.World;
        var p = ScriptedPlayer.Install(w, seed: 5, gameSpeed: 1);
        var centre = m.Center.Position;
        var forward = m.Rig.Forward;
        var ahead = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
        var side = new Vector3(-ahead.Z, 0, ahead.X);
        var towerAt = centre + side * 9f;
        var tower = w.Instantiate(ConstructionTemplates.Building(BuildingKind.tower), towerAt, Quaternion.Identity);
        m.Wait(BuildingTable.Of(BuildingKind.tower).BuildTime + 1f);
        var intruder = w.Instantiate(OpponentTemplates.Unit(OpponentKind.swordman), towerAt + ahead * 2.2f, Quaternion.Identity);
        intruder.Get<SwordUnit>()!.Enabled = false;
        intruder.Get<hpAll>()!.hp = 1e6f;
        var army = new[] { -4f, 0f, 4f }.Select(x => m.Spawn(UnitKind.swordman, centre - side * 6f + ahead * x)).ToList();
        Assert.True(Vector3.DistanceSquared(intruder.Position, centre) < p.DefenceRadius * p.DefenceRadius);

        for (int i = 0; i < 60 * 20 && !army.All(s => s.Get<PlayerController>()!.ono == intruder); i++) ScriptedPlayer.RunFrame(w, 1f / 60f);
        Assert.All(army, s => Assert.Same(intruder, s.Get<PlayerController>()!.ono));
    }

    [Theory]
    [InlineData("scripted")]
    [InlineData("novice")]
    public void It_turns_its_soldiers_on_an_intruder_once_its_profile_has_noticed_it(string profileName)
    {
        var profile = PlayerProfiles.Named(profileName)!;
        var m = new Match(second: 5);
        var w = m.World;
        var p = ScriptedPlayer.Install(w, seed: 5, gameSpeed: 1);
        p.Profile = profile;
        var centre = m.Center.Position;
        var army = new[] { -3f, 3f }.Select(x => m.Spawn(UnitKind.swordman, centre + new Vector3(x, 0, -6f))).ToList();
        // a few seconds of play first, so the look at the match runs at the profile's pace
        for (int i = 0; i < 60 * 3; i++) ScriptedPlayer.RunFrame(w, 1f / 60f);
        var intruder = w.Instantiate(OpponentTemplates.Unit(OpponentKind.swordman), centre + new Vector3(0, 0, 12f), Quaternion.Identity);
        intruder.Get<SwordUnit>()!.Enabled = false;
        intruder.Get<hpAll>()!.hp = 1e6f;
        double since = w.Time.Now;
        double? answered = null;
        for (int i = 0; i < 60 * 30 && answered == null; i++)
        {
            ScriptedPlayer.RunFrame(w, 1f / 60f);
            if (army.Any(s => s.Get<PlayerController>()!.ono == intruder)) answered = w.Time.Now - since;
        }
        Assert.NotNull(answered);
        Assert.InRange(answered!.Value, profile.NoticeAfter, profile.NoticeAfter + 2 * profile.ThinkEvery + 2.0);
    }
}
