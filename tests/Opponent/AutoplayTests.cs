/*
 * Plays whole matches with the scripted player on a headless host and judges it by the world it
 * leaves behind and by the orders it reports through its Acted hook. Play is the shared path: it
 * loads the menu, installs the player, then runs frames of 1/60 second until a limit or a stop
 * condition, with callbacks for looking at the world or stocking it. OrdersOf and the test of
 * applied orders set Acted from Play's frame callback, because the player exists only once Play
 * has installed it. The two defence tests build a Match instead and place tower, soldiers and
 * intruder by hand, so that distances and timing are known.
 */
using PocketSiege.Desktop;
using PocketSiege.Game;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Tests.Opponent;

public class AutoplayTests
{
    /// <summary>
    /// The level after --autoplay is optional: when another option follows directly, as in
    /// "--autoplay --scene game", the level stays null instead of taking "--scene" as its value. A
    /// missing seed likewise stays null, and the options may come in either order.
    /// </summary>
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

    /// <summary>
    /// The rows fail in different ways: a seed without a value, a seed that is no number, an
    /// unknown level, and --autoplay combined with --replay. In each case the parser must return no
    /// options at all, so a caller can't go on with half-read ones.
    /// </summary>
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
        // 120 frames are two seconds of unscaled time, the limit for getting from the menu into
        // the match. There is no early exit, so the checks below see the world as it stands after
        // the last frame.
        for (int i = 0; i < 120; i++) ScriptedPlayer.RunFrame(host.World, 1f / 60f);
        Assert.Equal(GameScene.Name, host.World.SceneName);
        var setting = host.World.Find(Vocabulary.Objects.Setting)!.Get<gameSetting>()!;
        // Both flags are compared together, so "easy" needs (true, false) and a menu that left
        // both set would fail.
        Assert.Equal((level == "easy", level == "hard"), (setting.easy, setting.hard));
        Assert.Equal(3f, host.World.Time.TimeScale);
        // The player was installed while the menu was loaded; finding the same instance now shows
        // that it outlived the change of scene.
        Assert.Same(p, ScriptedPlayer.Of(host.World));
    }

    /// <summary>The scripted player from the menu at a level, headless at game speed 3, for up to this many game minutes.</summary>
    static (World world, ScriptedPlayer player) Play(string level, int seed, float gameMinutes, bool untilTheEnd = true,
        Func<World, bool>? stopWhen = null, Action<resources>? stock = null, Action<World>? afterFrame = null)
    {
        var host = new HeadlessHost(PocketSiege.Game.Content.Scenes.Catalog());
        host.Device.FixedSecond = seed % 60;
        host.Load(MenuScene.Name);
        var p = ScriptedPlayer.Install(host.World, seed, level, gameSpeed: 3);
        // At game speed 3 a game minute takes 20 seconds of frames, hence 60 * 20 per minute: 15
        // game minutes are at most 18000 frames. Frames spent in the menu count towards the limit
        // too.
        for (int i = 0; i < 60 * 20 * gameMinutes; i++)
        {
            ScriptedPlayer.RunFrame(host.World, 1f / 60f);
            // Runs before the stock and stop checks, so the callback also sees the frame on which
            // the loop ends.
            afterFrame?.Invoke(host.World);
            // The stock can be set only once the game scene and its resources exist, which is some
            // frames after the menu. Clearing the delegate makes it a single gift: what the player
            // spends afterwards is not refilled.
            if (stock != null && host.World.SceneName == GameScene.Name && host.World.Find(Objects.Scripts)?.Get<resources>() is { } r)
            {
                stock(r);
                stock = null;
            }
            // Running out of frames also ends the loop without any error, so a caller that needs a
            // finished match has to check MatchOver itself.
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
        // Instances carry a suffix after the template's name, so the kind is matched as a prefix.
        Assert.Contains(mine, n => n.StartsWith(nameof(BuildingKind.house)));
        Assert.Contains(mine, n => n.StartsWith(nameof(BuildingKind.barrack)));
        Assert.True(w.Find(Objects.Scripts)!.Get<resources>()!.units > 3);
        Assert.True(stats.kils2 >= 1);
    }

    /// <summary>Every order the scripted player gives in a match, in the order given, with the frame it was given in.</summary>
    static List<(long frame, Order order)> OrdersOf(string level, int seed, float gameMinutes, out World world)
    {
        var given = new List<(long, Order)>();
        World? w = null;
        (world, _) = Play(level, seed, gameMinutes, untilTheEnd: false, afterFrame: x =>
        {
            // Play calls this after every frame, but the hook is set only the first time; w
            // doubles as the mark that this has been done.
            if (w != null) return;
            w = x;
            // The frame number is read at the moment the order is given, so two runs with equal
            // orders at different times do not compare as equal.
            ScriptedPlayer.Of(x)!.Acted = a => { if (a.Kind == ScriptedActionKind.Order) given.Add((w.Time.FrameCount, a.Order)); };
        });
        return given;
    }

    [Fact]
    public void The_same_seed_gives_the_same_orders()
    {
        var a = OrdersOf("easy", seed: 5, gameMinutes: 2, out var wa);
        var b = OrdersOf("easy", seed: 5, gameMinutes: 2, out var wb);
        // Guards the comparison below: two empty or nearly empty lists would be equal without
        // proving anything.
        Assert.True(a.Count > 10, $"only {a.Count} orders");
        Assert.Equal(a, b);
        // The hash compares the worlds at the end as well, which catches a difference that has not
        // yet changed an order.
        Assert.Equal(StateHash.Of(wa), StateHash.Of(wb));
        // Without this a player that ignored its seed would pass. Play also sets the device's
        // second from the seed, so seeds 5 and 6 differ in both.
        Assert.NotEqual(a, OrdersOf("easy", seed: 6, gameMinutes: 2, out _));
    }

    [Fact]
    public void With_a_rich_stock_it_uses_the_blacksmith_and_the_other_buildings_too()
    {
        static resources Res(World w) => w.Find(Objects.Scripts)!.Get<resources>()!;
        // A building under construction has a buildTime among its children; only when that is gone
        // does it count as built.
        static bool Built(World w, BuildingKind kind) =>
            w.AllObjects.Any(o => o.ActiveInTree && o.Name == kind + Objects.Clone && o.GetInChildren<buildTime>() == null);
        // The scene name is tested first because Res needs the scripts object of the game scene
        // and would throw while the menu is still loaded.
        var (w, p) = Play("sandbox", seed: 1, gameMinutes: 12, untilTheEnd: false,
            stopWhen: w => w.SceneName == GameScene.Name && Res(w).lvSword >= 2 && Built(w, BuildingKind.tower),
            stock: r => (r.food, r.wood, r.gold) = (5000, 5000, 5000));
        Assert.True(Res(w).lvSword >= 2, $"sword level {Res(w).lvSword}; last: {p.Doing}");
        Assert.True(Built(w, BuildingKind.blacksmith));
        Assert.True(Built(w, BuildingKind.tower));
    }

    [Fact]
    public void Its_defence_orders_the_army_at_an_intruder_behind_its_own_tower_and_the_army_reaches_it()
    {
        // hard seed 5's start place, its own tower by the centre and an opponent swordman standing behind it as the
        // view first sees it, within reach of the defence: what a ray from the view could not get past
        var m = new Match(second: 5);
        var w = m.World;
        var p = ScriptedPlayer.Install(w, seed: 5, gameSpeed: 1);
        var orders = new List<Order>();
        p.Acted = a => { if (a.Kind == ScriptedActionKind.Order) orders.Add(a.Order); };
        var centre = m.Center.Position;
        var forward = m.Rig.Forward;
        // The view's direction is flattened to the ground and made unit length again, so the
        // distances below are true ground distances. The side vector is perpendicular to it: ahead
        // (0, 0, 1) gives side (-1, 0, 0).
        var ahead = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
        var side = new Vector3(-ahead.Z, 0, ahead.X);
        var towerAt = centre + side * 9f;
        w.Instantiate(ConstructionTemplates.Building(BuildingKind.tower), towerAt, Quaternion.Identity);
        // Lets the tower finish, with a second to spare, before the intruder appears.
        m.Wait(BuildingTable.Of(BuildingKind.tower).BuildTime + 1f);
        var intruder = w.Instantiate(OpponentTemplates.Unit(OpponentKind.swordman), towerAt + ahead * 2.2f, Quaternion.Identity);
        // With its own behaviour off and far more hit points than the fight can take, the intruder
        // stays a fixed target for the whole test.
        intruder.Get<SwordUnit>()!.Enabled = false;
        intruder.Get<hpAll>()!.hp = 1e6f;
        var army = new[] { -4f, 0f, 4f }.Select(x => m.Spawn(UnitKind.swordman, centre - side * 6f + ahead * x)).ToList();
        // Checks the setup, not the player: the intruder stands 9 to the side and 2.2 ahead, about
        // 9.27 from the centre, and has to lie inside the defence radius or no answer could be
        // expected.
        Assert.True(Vector3.DistanceSquared(intruder.Position, centre) < p.DefenceRadius * p.DefenceRadius);

        // within half a minute of play the army is ordered at the intruder (a soldier that turned on it by itself
        // needs no order) and each soldier stands within its reach
        var row = UnitTable.Of(UnitKind.swordman);
        // Distances run between middle points, so the weapon's range is widened by a radius for
        // each of the two bodies, plus 0.5 of slack.
        float reach = row.Range + 2 * row.Radius + 0.5f;
        bool Reached() => army.All(s => Vector3.Distance(s.Position, intruder.Position) <= reach);
        for (int i = 0; i < 60 * 30 && !Reached(); i++) ScriptedPlayer.RunFrame(w, 1f / 60f);
        Assert.Contains(orders, o => o.Kind == OrderKind.Command && o.Target == intruder.Id && o.Units.Length > 0);
        Assert.All(army, s => Assert.Same(intruder, s.Get<PlayerController>()!.ono));
        Assert.True(Reached(), "the army did not reach the intruder: " + string.Join(", ", army.Select(s => Vector3.Distance(s.Position, intruder.Position))));
    }

    /// <summary>What an order of the scripted player shows once it has applied: false when it did nothing.</summary>
    static bool Took(World w, Order o, float speedBefore)
    {
        // The look-up happens after the order has applied, so the target may have fallen in the
        // meantime and come back as null.
        var target = w.WithId(o.Target);
        switch (o.Kind)
        {
            case OrderKind.Command:
            case OrderKind.AttackMove:
                if (target == null || !target.ActiveInTree) return true; // gone since: a move, as a person's tap on it
                // Units that are gone or inactive are skipped; each one still active must hold the
                // ordered target.
                foreach (var id in o.Units)
                    if (w.WithId(id)?.Get<PlayerController>() is { IsActive: true } pc && pc.ono != target) return false;
                return o.Units.Length > 0 && (o.Kind == OrderKind.Command || w.WithId(o.Units[0])!.Get<PlayerController>()!.attackMode);
            case OrderKind.Place:
                var name = (BuildingKind)o.Arg + Objects.Clone;
                // Compares ground positions only, since the building's height may differ from that
                // of the ordered point.
                return w.AllObjects.Any(b => b.ActiveInTree && b.Name == name && Vector2.Distance(new(b.Position.X, b.Position.Z), new(o.Point.X, o.Point.Z)) < 0.01f);
            case OrderKind.Recruit:
                var shop = target?.Get<center>();
                // The counter for the ordered kind must be above zero; a kind not listed yields 0
                // and so counts as not taken.
                return shop != null && (UnitKind)o.Arg switch
                {
                    UnitKind.villager => shop.recruitVillager,
                    UnitKind.swordman => shop.recruitSwordman,
                    UnitKind.archer => shop.recruitArcher,
                    _ => 0,
                } > 0;
            case OrderKind.Upgrade:
                return target?.Get<updatesShop>()?.updateStart == true;
            case OrderKind.Speed:
                return w.Time.TimeScale != speedBefore;
            default:
                // An order kind without a case counts as failed, so a new kind shows up in the
                // test until its effect is described here.
                return false;
        }
    }

    [Theory]
    [InlineData("sandbox")]
    [InlineData("easy")]
    [InlineData("medium")]
    [InlineData("hard")]
    [InlineData("warlord")]
    public void Every_order_it_gives_applies_and_does_what_it_asks(string level)
    {
        // the orders given in a frame apply at the start of the next step: each is looked at once that step is over
        var given = new List<(Order order, float speed)>();
        var failed = new List<string>();
        var kinds = new HashSet<OrderKind>();
        World? world = null;
        int applied = 0; // what was given before the last frame ended, and so has applied by the end of this one
        Play(level, seed: 3, gameMinutes: 4, untilTheEnd: false, stock: r => (r.food, r.wood, r.gold) = (3000, 3000, 3000), afterFrame: w =>
        {
            if (world == null)
            {
                world = w;
                // The time scale is stored when the order is given, before it applies, so that a
                // speed order can be seen to have changed it.
                ScriptedPlayer.Of(w)!.Acted = a => { if (a.Kind == ScriptedActionKind.Order) given.Add((a.Order, w.Time.TimeScale)); };
            }
            // Checking lags one frame behind. If frame 10 gives two orders, applied becomes 2;
            // should frame 11 give a third, only the first two are checked and removed then, and
            // the third waits for frame 12.
            for (int i = 0; i < applied; i++)
            {
                kinds.Add(given[i].order.Kind);
                if (!Took(w, given[i].order, given[i].speed)) failed.Add(given[i].order.ToString());
            }
            given.RemoveRange(0, applied);
            applied = given.Count;
        });
        Assert.Empty(failed);
        // An empty failure list would also come from a player that did nothing, so these five
        // kinds must have been seen. AttackMove may occur but is not required.
        Assert.Superset(new HashSet<OrderKind> { OrderKind.Speed, OrderKind.Command, OrderKind.Recruit, OrderKind.Place, OrderKind.Upgrade }, kinds);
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
        // Replaced before the first frame runs, so no look at the match is made at another
        // profile's pace.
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
            // The first soldier to hold the intruder as its target settles the time; the others
            // need not have turned yet.
            if (army.Any(s => s.Get<PlayerController>()!.ono == intruder)) answered = w.Time.Now - since;
        }
        Assert.NotNull(answered);
        // Answering too early fails as much as answering too late. With a NoticeAfter of 1 and a
        // ThinkEvery of 0.5, for example, the answer must come between 1 and 4 seconds.
        Assert.InRange(answered!.Value, profile.NoticeAfter, profile.NoticeAfter + 2 * profile.ThinkEvery + 2.0);
    }
}
