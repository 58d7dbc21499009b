/*
 * Drives the game without a window and fails when any interface panel does not fit. A test builds
 * a Match, brings one panel up through clicks, keys or direct calls on components, and hands the
 * match to AssertFits, which resizes that same match through the listed sizes and gathers what
 * ScreenFit reports. Cases come from three sources: the named moves in Screens, the placeable
 * buildings, and panels built by hand with extra table rows. Most moves end in a host step,
 * because a change made from outside needs a frame before the interface shows it. One further test
 * compares widget rectangles before and after a turn to portrait.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;
using C = PocketSiege.Game.Vocabulary.Construction;
using P = PocketSiege.Game.Vocabulary.ProductionWidgets;

namespace PocketSiege.Tests.Screens;

/// <summary>
/// Every screen fits every window: each one is opened once and then laid out at each size of <see cref="ScreenFit.Sizes"/>.
/// A new screen or panel is a row of <see cref="Screens"/>: a name and the moves that open it.
/// </summary>
public class ScreenFitTests
{
    /// <summary>
    /// The key is more than a label: Every_screen_fits_every_window looks at its beginning to pick
    /// the starting scene. A key beginning with "menu" gets its moves run on the menu, and any
    /// other key gets them run in a match, so a menu screen named differently would look for its
    /// buttons in the wrong scene.
    /// </summary>
    internal static readonly Dictionary<string, Action<Match>> Screens = new()
    {
        ["menu"] = m => { },
        ["menu with a saved match and ten replays"] = m => KeptMatches(m, SavedMatchState.Ready),
        ["menu: a saved match that cannot be continued"] = m => KeptMatches(m, SavedMatchState.Broken),
        ["menu: the replays list"] = m => { KeptMatches(m, SavedMatchState.Ready); m.Click(Widgets.ReplaysButton); },
        ["menu: bringing a saved match back"] = m => { KeptMatches(m, SavedMatchState.Ready).RestoreProgress = 0.4f; m.Host.Step(); },
        ["menu: playing together, the host with a friend there"] = m =>
        {
            // The fake is registered before the button is pressed, since the button opens
            // something else when no such service exists, as the last menu row shows. State and
            // Status are changed only after the clicks, and the closing step lets the panel take
            // them up.
            var t = Together(m);
            m.Click(Widgets.TogetherButton);
            m.Click(Widgets.TogetherHostButton);
            m.Click(Widgets.TogetherListenButton);
            t.State = PocketSiege.Game.TogetherState.Lobby;
            t.Status = "A friend joined from 192.168.1.31.";
            m.Host.Step();
        },
        ["menu: playing together, joining with hosts found"] = m =>
        {
            var t = Together(m);
            // The third host is the widest case for the list: a bracketed address with a
            // five-digit port, 33 characters against 17 for the others.
            t.Found.AddRange(["192.168.1.20:7777", "192.168.1.31:7777", "[fe80::1c2b:3a4d:5e6f:7a8b]:65535"]);
            m.Click(Widgets.TogetherButton);
            m.Click(Widgets.TogetherJoinButton);
            t.Status = "The host plays another build of the game, and refused.";
            m.Host.Step();
        },
        ["menu: Play together where there is none"] = m => m.Click(Widgets.TogetherButton),
        ["match start, with the task card"] = m => { },
        ["match, nothing selected"] = CloseTask,
        ["villager and its build menu"] = m => { CloseTask(m); SelectOnly(m, m.Villagers()[0]); },
        ["build menu's second page, short of wood"] = m =>
        {
            CloseTask(m);
            SelectOnly(m, m.Villagers()[0]);
            // Wood is emptied before the workshop is chosen and startBuild is called, so the
            // attempt meets an empty store.
            m.Res.wood = 0;
            m.Villagers()[0].Get<builder>()!.buildWorkshop();
            m.Host.Step();
            m.Villagers()[0].Get<builder>()!.startBuild();
            m.Host.Step();
        },
        ["ghost, with another villager selected"] = m =>
        {
            CloseTask(m);
            var v = m.Villagers();
            // Both villagers are selected but only the first gets a building to place, so the
            // ghost has to share the screen with a selection of two.
            SelectOnly(m, v[0], v[1]);
            v[0].Get<builder>()!.buildHouse();
            v[0].Get<builder>()!.startBuild();
            m.Host.Step(3);
        },
        ["blocked ghost"] = m =>
        {
            CloseTask(m);
            SelectOnly(m, m.Villagers()[0]);
            m.Villagers()[0].Get<builder>()!.buildHouse();
            m.Villagers()[0].Get<builder>()!.startBuild();
            m.Host.Step(3);
            // The ghost can be found by its tag only once startBuild has run and the steps have
            // passed, hence the order. Moving it onto the city centre puts it where something
            // already stands, and five more steps let it notice.
            var ghost = m.World.FindByTag(C.GhostTag)!;
            ghost.Position = m.Center.Position;
            m.Host.Step(5);
        },
        ["an army of several kinds with the messages up"] = m =>
        {
            // Five spawned units of four kinds, archer being there twice, join the villagers so
            // that the selection panel has many entries. This row does not press the task card's
            // button, unlike most other rows that select something.
            var army = new List<SceneObject>();
            foreach (var kind in new[] { UnitKind.archer, UnitKind.archer, UnitKind.swordman, UnitKind.knight, UnitKind.catapult })
                army.Add(m.Spawn(kind, m.Center.Position + new Vector3(6, 0, 6)));
            army.AddRange(m.Villagers());
            SelectOnly(m, army.ToArray());
            m.Key(Key.A);
            m.Click(Widgets.SpeedButton);
            m.World.Find(Objects.Scripts)!.Get<Alerts>()!.Raise(AlertKind.CityCentreAttacked, m.Center.Position);
            m.Host.Step();
        },
        ["city centre recruiting, short of food"] = m =>
        {
            CloseTask(m);
            SelectOnly(m, m.Center);
            // The first villager is bought while there is food and the second after it is zeroed,
            // so the panel has to hold an order under way and a refused one together.
            m.Center.Get<RecruitButtons>()!.Buy(UnitKind.villager);
            m.Res.food = 0;
            m.Center.Get<RecruitButtons>()!.Buy(UnitKind.villager);
            m.Host.Step(3);
        },
        ["match played together, stalled, with lines, a ping and the chat open"] = m =>
        {
            CloseTask(m);
            var t = Together(m, playing: true);
            // Six long lines fill the chat, with i % 2 giving the persons 0, 1, 0, 1, 0, 1 so that
            // both senders' looks are laid out.
            for (int i = 0; i < 6; i++) t.Notes.Enqueue(new(PocketSiege.Game.TogetherNoteKind.Chat, (byte)(i % 2), Text: "Send the archers to the gold mine by the river, now"));
            t.Notes.Enqueue(new(PocketSiege.Game.TogetherNoteKind.Ping, 1, m.Center.Position));
            (t.State, t.RoundTripMs, t.StallSecondsLeft) = (PocketSiege.Game.TogetherState.Stalled, 1234, 28f);
            m.Host.Step();
            // Enter is pressed once, to open the chat. The typed line is not sent, so the entry
            // field is still open and full when the sizes are tried.
            m.Key(Key.Enter);
            m.Host.Hand.Type("On my way with the knights and the catapults, hold the line");
        },
        ["pause menu, paused by the other person"] = m =>
        {
            Together(m, playing: true);
            m.Host.Step();
            // The pause arrives as an order from person 1, not through the local button, and needs
            // a step to be carried out. Only then is the pause button pressed to bring up the
            // menu.
            PocketSiege.Game.OrderBook.Of(m.World).Feed(new PocketSiege.Game.Order { Kind = PocketSiege.Game.OrderKind.Pause, Person = 1 });
            m.Host.Step();
            m.Click(Widgets.PauseButton);
        },
        ["pause menu"] = m => m.Click(Widgets.PauseButton),
        ["controls card"] = m => { m.Click(Widgets.PauseButton); m.Click(Widgets.ControlsButton); },
        ["end panel"] = m =>
        {
            CloseTask(m);
            // The panel is switched on and given its text directly, without winnEnd, so only its
            // layout is at stake and the match itself is not ended.
            m.Stats.endGamePanel!.SetActiveFlag(true);
            m.Stats.endGamePanelText!.Text = "VICTORY";
            m.Host.Step();
        },
        ["end panel's timeline"] = m =>
        {
            // The timeline button sits on the end panel, so that panel has to be up and stepped
            // once before the click.
            CloseTask(m);
            m.Stats.endGamePanel!.SetActiveFlag(true);
            m.Stats.endGamePanelText!.Text = "VICTORY";
            m.Host.Step();
            m.Click(Widgets.TimelineButton);
        },
        ["free resources offer"] = m => { CloseTask(m); m.Click(Widgets.ButtonAD); },
        ["reward waiting"] = m => { CloseTask(m); m.Obj(Widgets.Nagroda).SetActiveFlag(true); m.Host.Step(); },
        ["an ad showing"] = m =>
        {
            var ad = m.Ads.CreateInterstitial("fit");
            ad.Load(m.Ads.BuildRequest());
            // A requested ad arrives only after the set latency. The extra half second makes sure
            // that it is there before Show is called.
            m.Wait(m.Ads.Settings.Latency + 0.5f);
            ad.Show();
            m.Host.Step();
        },
    };

    /// <summary>
    /// Puts a fake partner into the world's services and steps once so the interface finds it. The
    /// fake is returned because the rows go on to change its state, status and notes. The partner's
    /// name is 20 characters long to strain the labels, and playing picks a fake that is already in
    /// a match.
    /// </summary>
    static PocketSiege.Tests.Together.FakeTogether Together(Match m, bool playing = false)
    {
        var t = playing ? PocketSiege.Tests.Together.FakeTogether.Playing() : new PocketSiege.Tests.Together.FakeTogether();
        t.OtherName = "Alexandra-Marguerite";
        m.World.Services.Set<PocketSiege.Game.ITogether>(t);
        m.Host.Step();
        return t;
    }

    /// <summary>A store of kept matches as the window's would be, with a saved match in the given state and ten replays.</summary>
    static KeptStore KeptMatches(Match m, SavedMatchState saved)
    {
        var store = new KeptStore { Saved = saved };
        // Each replay starts an hour before the one above it, from 15:45 down to 06:45 for i = 9,
        // and even rows are won while odd ones are lost, so both results are laid out.
        for (int i = 0; i < 10; i++) store.Replays.Add(new KeptReplay(new DateTime(2026, 12, 24, 15, 45, 0).AddHours(-i), "Medium", i % 2 == 0 ? "Won" : "Lost"));
        m.World.Services.Set<IMatchStore>(store);
        m.Host.Step(2);
        return store;
    }

    /// <summary>
    /// Holds just enough for the menu to draw from: values can be set by a row, while saving,
    /// continuing and watching do nothing. DiscardSaved is the only method that changes anything.
    /// SavedProblem gives its text in each state, not only when the saved match is broken.
    /// </summary>
    sealed class KeptStore : IMatchStore
    {
        public SavedMatchState Saved { get; set; }
        public string SavedProblem => "the file was cut short";
        public bool CanSave => true;
        public float RestoreProgress { get; set; } = -1f;
        public List<KeptReplay> Replays { get; } = new();
        /// <summary>
        /// The public property stays a List so KeptMatches can add to it, while code that goes
        /// through the interface gets the same list as read-only.
        /// </summary>
        IReadOnlyList<KeptReplay> IMatchStore.Replays => Replays;
        public void SaveAndLeave() { }
        public void ContinueSaved() { }
        public void DiscardSaved() => Saved = SavedMatchState.None;
        public void Watch(int index) { }
        public string? TakeNotice() => null;
    }

    /// <summary>Each building's own panel, and the second pages of those that have one.</summary>
    public static IEnumerable<object[]> BuildingPanels()
    {
        // The flag in each pair asks for the second page. Placeable kinds come from the game's own
        // list, so a new one is covered without a change here, but a new second page has to be
        // added to the array below by hand.
        foreach (var kind in ConstructionTemplates.Placeable) yield return new object[] { kind, false };
        foreach (var kind in new[] { BuildingKind.archery, BuildingKind.workshop, BuildingKind.blacksmith }) yield return new object[] { kind, true };
    }

    /// <summary>
    /// Only the key is handed to the test, which looks the moves up again, so a failing case is
    /// known by its screen's name.
    /// </summary>
    public static IEnumerable<object[]> ScreenNames() => Screens.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Every_screen_fits_every_window(string screen)
    {
        bool menu = screen.StartsWith("menu", StringComparison.Ordinal);
        var m = menu ? Match.At() : new Match();
        // The menu starts under a white flash that lasts 1 s, so the moves wait until it is gone.
        if (menu) m.Wait(1.5f);
        Screens[screen](m);
        AssertFits(m, screen);
    }

    [Theory]
    [MemberData(nameof(BuildingPanels))]
    public void Every_building_panel_fits_every_window(BuildingKind kind, bool secondPage)
    {
        var m = new Match();
        CloseTask(m);
        // The building is stepped once before buildDone and once after, so that it has started
        // before it is finished and is finished before it is selected. A building without
        // buildTime skips that call.
        var b = m.World.Instantiate(ConstructionTemplates.Building(kind), m.Center.Position + new Vector3(-14, 0, 8), Quaternion.Identity);
        m.Host.Step();
        b.Get<buildTime>()?.buildDone();
        m.Host.Step();
        SelectOnly(m, b);
        if (secondPage)
        {
            // Buying the first item is what leads to the second page. An archery buys a spearman
            // and then an archer, while a building with an updatesShop buys its first sword
            // upgrade. A missing component just skips its line.
            if (b.Get<unitShop>() is { } shop) shop.buySpearman();
            if (b.Get<updatesShop>() is { } smith) smith.updateSword1();
            if (b.Get<unitShop>() is { } s && kind == BuildingKind.archery) s.buyArcher();
        }
        m.Host.Step(2);
        AssertFits(m, kind + (secondPage ? " second page" : ""));
    }

    /// <summary>
    /// Takes the rectangles at 1280x720, turns the window to 720x1280 to check the stacking, then
    /// turns it back and expects the first rectangles again. Two villagers are selected and a house
    /// is being placed, so the selection panels are up throughout.
    /// </summary>
    [Fact]
    public void A_match_turned_to_portrait_stacks_its_groups_and_turned_back_stands_as_it_stood()
    {
        var m = new Match();
        var v = m.Villagers();
        SelectOnly(m, v[0], v[1]);
        v[0].Get<builder>()!.buildHouse();
        v[0].Get<builder>()!.startBuild();
        m.Host.Step(3);
        m.Wait(0.3f);
        // the interface's own widgets, not those that follow the world (health bars)
        static bool Laid(SceneObject o)
        {
            // The walk begins at the object itself and goes up to the root, because a label inside
            // a health bar has no ScreenPoint of its own but moves with the parent that has one.
            for (var p = o; p != null; p = p.Parent)
                if (p.Get<Widget>() is { ScreenPoint: not null }) return false;
            return o.Get<Widget>() != null;
        }
        // The id goes into the key because names repeat, and ToDictionary throws on a duplicate
        // key.
        Dictionary<string, ScreenRect> Rects() => m.World.AllObjects.Where(o => o.ActiveInTree && Laid(o))
            .ToDictionary(o => o.Id + " " + o.Name, o => o.Get<Widget>()!.Rect);
        ScreenFit.Resize(m.Host, 1280, 720);
        var wide = Rects();

        ScreenFit.Resize(m.Host, 720, 1280);
        Assert.Equal(720f / HudLayout.PortraitLeastWidth, m.World.Ui.Scale, 4);
        Assert.Empty(ScreenFit.Problems(m.World));
        // the stockpile bar has a row of its own under the clock, the minimap stands over the selection panels
        var clock = m.Obj(Widgets.TimeTx).Parent!.Get<Image>()!.Rect;
        Assert.True(m.Get<Image>(Widgets.ResourceBar).Rect.Y >= clock.Y + clock.Height);
        // Y grows downwards, so the smallest Y among the selected villagers' build panels is the
        // highest edge, the one the minimap must stay above.
        var panelTop = v.Select(u => Match.Pc(u).GOCanvas!.FindDescendant(PocketSiege.Game.Vocabulary.Construction.BuildPanel)!.Get<Image>()!.Rect.Y).Min();
        Assert.True(m.Get<Image>(Widgets.MinimapFrame).Rect.Y + m.Get<Image>(Widgets.MinimapFrame).Rect.Height <= panelTop);

        ScreenFit.Resize(m.Host, 1280, 720);
        var back = Rects();
        // This comparison comes first for its message, which lists only the widgets that moved or
        // vanished. It cannot see a widget that is there only after the turn back, and the plain
        // comparison below catches that.
        Assert.Equal("", string.Join("\n", wide.Where(kv => !back.TryGetValue(kv.Key, out var r) || r != kv.Value).Select(kv => kv.Key + " " + kv.Value + " -> " + (back.TryGetValue(kv.Key, out var r2) ? r2.ToString() : "gone"))));
        Assert.Equal(wide, back);
    }

    // ---- the panels laid out for two more kinds of each sort than the tables hold

    static UnitRow TrialUnit(UnitKind like, int n, RecruitPlace at) =>
        UnitTable.Of(like) with { Kind = (UnitKind)(100 + n), Title = "Trial " + (char)('A' + n), RecruitedAt = [at] };

    /// <summary>
    /// The copy keeps the blacksmith's row except for kind and name: n = 1 gives kind 101 and
    /// "Trial hall 1". TrialUnit numbers its kinds in the same way, and there n = 1 gives the title
    /// "Trial B".
    /// </summary>
    static BuildingRow TrialBuilding(int n) => BuildingTable.Of(BuildingKind.blacksmith) with { Kind = (BuildingKind)(100 + n), Name = "Trial hall " + n };

    /// <summary>
    /// Apart from "build menu", each name is parsed as a BuildingKind further down, so it must be
    /// spelled exactly like the enum member.
    /// </summary>
    public static TheoryData<string> TrialPanels => new() { "build menu", "barrack", "archery", "workshop" };

    [Theory]
    [MemberData(nameof(TrialPanels))]
    public void Every_panel_still_fits_with_two_more_kinds_of_its_sort(string panel)
    {
        var m = new Match();
        CloseTask(m);
        // Assigned inside the Build callback, which has to have run before the object is stepped
        // and selected below.
        SceneObject o = null!;
        m.World.Build(() =>
        {
            o = m.World.Create("trial " + panel);
            o.Tag = Tags.Player;
            o.Position = m.Center.Position + new Vector3(-14, 0, 8);
            var pc = o.Add<PlayerController>();
            // Marks the object as a building in all cases but the build menu, which belongs to a
            // unit.
            pc.build = panel != "build menu";
            if (panel == "build menu")
            {
                var canvas = UiKit.Canvas(m.World, Vocabulary.Parts.UnitCanvas, 5, o).Owner;
                var unitPanel = UiKit.Panel(m.World, canvas, "unitPanel", Anchor.Bottom, new Vector2(0, -HudLayout.Margin), HudLayout.UnitPanel,
                    UiKit.SelectionPanelColor);
                pc.GOCanvas = canvas;
                ConstructionTemplates.BuildMenu(m.World, o, canvas, unitPanel, [.. BuildingTable.Placeable, TrialBuilding(1), TrialBuilding(2)]);
                // Leaves only the callback, so the build menu is still selected and measured with
                // the rest.
                return;
            }
            var kind = Enum.Parse<BuildingKind>(panel);
            var own = ProductionPanels.OwnPanel(m.World, o, kind);
            if (kind == BuildingKind.barrack)
                ProductionPanels.Queues(m.World, o, own, kind,
                    [.. UnitTable.RecruitedIn(kind), TrialUnit(UnitKind.swordman, 1, new(kind)), TrialUnit(UnitKind.archer, 2, new(kind))]);
            else
                // the trial kinds come at the top level, so its button runs on into a second row in the workshop
                ProductionPanels.Shop(m.World, o, own, kind,
                    [.. UnitTable.RecruitedIn(kind), TrialUnit(UnitKind.axeman, 1, new(kind, 3)), TrialUnit(UnitKind.crossbowman, 2, new(kind, 3))]);
        });
        m.Host.Step();
        SelectOnly(m, o);
        m.Host.Step(2);
        AssertFits(m, "trial " + panel);
    }

    /// <summary>
    /// Collects the problems of all sizes before asserting, so one run shows each window that fails
    /// and not just the first. The sizes are tried one after another on the same match, so a layout
    /// that does not recover from an earlier size shows up too. The message stops at 60 lines.
    /// </summary>
    static void AssertFits(Match m, string screen)
    {
        m.Wait(0.3f); // the desk dresses the panels shown with their keys a few times a second
        var problems = new List<string>();
        foreach (var (w, h) in ScreenFit.Sizes)
        {
            ScreenFit.Resize(m.Host, w, h);
            foreach (var p in ScreenFit.Problems(m.World)) problems.Add($"{w}x{h} {p}");
        }
        Assert.True(problems.Count == 0, screen + ":\n" + string.Join("\n", problems.Take(60)));
    }

    /// <summary>
    /// Needs the task card a match opens with, so it belongs at the start of a row.
    /// </summary>
    static void CloseTask(Match m) => m.Click(Widgets.InfoOkButton);

    /// <summary>
    /// Replaces the current selection and steps once, so the panels of the new one are up when it
    /// returns.
    /// </summary>
    static void SelectOnly(Match m, params SceneObject[] objects)
    {
        DeskSelection.SelectOnly(m.World, objects, m.Gc);
        m.Host.Step();
    }
}
