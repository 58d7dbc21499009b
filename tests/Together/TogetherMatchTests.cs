/*
 * Runs a match without a window, with FakeTogether registered as its ITogether service, and checks
 * how TogetherDesk and the controls around it respond. Tests start from Playing, then change the
 * fake, feed an order or send input, and read the result from the scene's widgets or from the
 * fake's lists. A change to the fake reaches the screen only when a frame runs, so a step comes
 * between the two; the one exception calls WhileWaiting, which refreshes the text with no frame.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Together;

/// <summary>A match played together, against a fake connection: rings, shared selection, pings, chat, who paused, the corner.</summary>
public class TogetherMatchTests
{
    /// <summary>
    /// Person 0 hosts and person 1 is the one who joined. The service goes in after the match is
    /// built, so one step follows to let the game see it before the test acts.
    /// </summary>
    static (Match m, FakeTogether t) Playing(byte person = 0)
    {
        var m = new Match();
        m.Click(Widgets.InfoOkButton); // the task card read
        var t = FakeTogether.Playing(person);
        m.World.Services.Set<ITogether>(t);
        m.Host.Step();
        return (m, t);
    }

    static TogetherDesk Desk(Match m) => m.Rig.Get<TogetherDesk>()!;

    /// <summary>
    /// Counts a ring only if it exists and it and its parents are active, so it makes no difference
    /// whether an unneeded ring is hidden or destroyed.
    /// </summary>
    static List<SceneObject> ShownRings(Match m) =>
        m.World.AllObjects.Where(o => o.Name == Widgets.TogetherRing && o.Exists() && o.ActiveInTree).ToList();

    // open ground on the camera's side of the city centre
    static Vector3 Ground(Match m) => m.Center.Position + new Vector3(4, 0, -6);

    [Fact]
    public void The_others_selection_shows_as_rings_on_those_units_and_follows_it_as_it_changes()
    {
        var (m, t) = Playing();
        var v = m.Villagers();
        t.OtherSelection = [v[0].Id, v[1].Id];
        m.Host.Step();
        // on the units, as they stood when the rings were placed this frame (the villagers walk on)
        static void On(IEnumerable<SceneObject> units, List<SceneObject> rings) =>
            Assert.All(units, u => Assert.Contains(rings, r => Vector3.Distance(r.Position, u.Position) < 0.25f));
        // The count is needed beside On, which only looks for some ring near each unit and would
        // not notice one too many.
        Assert.Equal(2, ShownRings(m).Count);
        On([v[0], v[1]], ShownRings(m));

        t.OtherSelection = [v[1].Id, 987654321]; // a unit gone or never there shows nothing
        m.Host.Step();
        Assert.Single(ShownRings(m));
        On([v[1]], ShownRings(m));

        t.OtherSelection = [];
        m.Host.Step();
        Assert.Empty(ShownRings(m));
    }

    [Fact]
    public void This_selection_is_told_when_it_changes_and_not_every_frame()
    {
        var (m, t) = Playing();
        var v = m.Villagers();
        DeskSelection.SelectOnly(m.World, [v[0]], m.Gc);
        // Five frames with an unchanged selection must leave a single entry; telling it every
        // frame would leave five.
        m.Host.Step(5);
        Assert.Equal([[v[0].Id]], t.Shared);
        DeskSelection.SelectOnly(m.World, [v[0], v[1]], m.Gc);
        m.Host.Step(5);
        // The second message holds the whole selection, not just the unit added. Sorting by id
        // makes the order of sending irrelevant, but relies on the first two villagers having
        // rising ids.
        Assert.Equal([v[0].Id, v[1].Id], t.Shared[^1].Order());
        Assert.Equal(2, t.Shared.Count);
    }

    [Fact]
    public void Alt_click_on_the_ground_pings_that_point_and_orders_no_unit()
    {
        var (m, t) = Playing();
        var v = m.Villagers()[0];
        DeskSelection.SelectOnly(m.World, [v], m.Gc);
        m.Host.Step();
        // open ground in the upper middle of the screen, clear of the villager's panels
        var screen = new Vector2(640, 280);
        // Makes sure that no widget lies under the point, since one would take the click before
        // the ground could.
        Assert.Equal(PressSpot.Open, m.World.Ui.SpotAt(screen));
        // The expected point is found before the click, by a ray through the same camera and the
        // same pixel.
        Assert.True(m.World.Physics.CastRayFromCamera(m.Camera, screen, out var ground));
        m.Host.Hand.Click(screen, Key.Alt);
        Platform.SceneGraphTests.AssertNear(ground.Point, Assert.Single(t.Pings), 0.01f);
        // The pattern covers both ways of having no order: no marker at all, or one that is
        // switched off.
        Assert.False(Match.Pc(v).targetMarker is { ActiveFlag: true });
        // The click must not leave a selection box half drawn either.
        Assert.False(m.Rig.Get<DeskCommands>()!.Boxing);
    }

    [Fact]
    public void Alt_click_on_the_minimap_pings_its_place_and_leaves_the_view_where_it_is()
    {
        var (m, t) = Playing();
        var r = m.Get<DotMap>(Widgets.Minimap).Rect;
        var spot = new Vector2(r.X + r.Width * 0.3f, r.Y + r.Height * 0.6f);
        // The expected place comes from the minimap's own conversion, so this checks that the ping
        // uses it, not that the conversion itself is right.
        Assert.True(m.Rig.Get<Minimap>()!.WorldPointAt(spot, out var place));
        var view = m.Rig.Position;
        m.Host.Hand.Click(spot, Key.Alt);
        Platform.SceneGraphTests.AssertNear(place, Assert.Single(t.Pings), 0.01f);
        Assert.Equal(view, m.Rig.Position);
    }

    [Fact]
    public void Not_playing_together_Alt_click_pings_nothing_and_nothing_of_it_shows()
    {
        var (m, t) = Playing();
        // Switched off after a frame of playing, so whatever the desk already showed has to
        // disappear again.
        t.State = TogetherState.Off;
        m.Host.Step();
        m.Host.Hand.Click(m.Host.ScreenOf(Ground(m)), Key.Alt);
        Assert.Empty(t.Pings);
        Assert.False(m.Shown(Widgets.TogetherCorner));
        m.Key(Key.Enter);
        Assert.False(Desk(m).Chatting);
    }

    [Fact]
    public void Enter_opens_the_line_typing_fills_it_and_Enter_sends_it_while_the_keys_command_nothing()
    {
        var (m, t) = Playing();
        // With a soldier selected, the A key has a unit that it could arm an attack-move for;
        // without one the check below would prove little.
        var army = m.Spawn(UnitKind.swordman, Ground(m));
        DeskSelection.SelectOnly(m.World, [army], m.Gc);
        m.Key(Key.Enter);
        Assert.True(Desk(m).Chatting);
        m.Host.Hand.Type("go ");
        m.Key(Key.A); // typing "a" presses the key too: no attack-move waits for it
        m.Host.Hand.Type("left!");
        Assert.False(m.Rig.Get<DeskCommands>()!.AttackMoveArmed);
        m.Key(Key.Enter);
        // Key presses and typed text are separate inputs here: Key.A adds no letter, so the line
        // is "go " and "left!" joined.
        Assert.Equal(["go left!"], t.Said);
        Assert.False(Desk(m).Chatting);
    }

    [Fact]
    public void While_a_building_waits_to_be_placed_Enter_builds_it_and_opens_no_line()
    {
        var (m, _) = Playing();
        var v = m.Villagers()[0];
        DeskSelection.SelectOnly(m.World, [v], m.Gc);
        v.Get<builder>()!.buildHouse();
        v.Get<builder>()!.startBuild();
        m.Host.Step(3);
        // Proves that the ghost exists before Enter; otherwise the null check at the end would
        // pass even if placing had never begun.
        Assert.NotNull(m.World.FindByTag(PocketSiege.Game.Vocabulary.Construction.GhostTag));
        m.Key(Key.Enter);
        Assert.False(Desk(m).Chatting);
        Assert.Null(m.World.FindByTag(PocketSiege.Game.Vocabulary.Construction.GhostTag));
    }

    [Fact]
    public void Esc_in_the_line_cancels_it_and_opens_no_pause_menu()
    {
        var (m, t) = Playing();
        m.Key(Key.Enter);
        m.Host.Hand.Type("oops");
        m.Key(Key.Escape);
        Assert.False(Desk(m).Chatting);
        Assert.Empty(t.Said);
        // One press of Esc could serve both the line and the pause menu; the line must use it up.
        Assert.False(m.Shown(Widgets.PanelMenu));
        // The first Enter opens a new line and the second sends it. That nothing is sent also
        // shows that "oops" was dropped, not kept for the next line.
        m.Key(Key.Enter);
        m.Key(Key.Enter); // an empty line sends nothing
        Assert.Empty(t.Said);
    }

    [Fact]
    public void Lines_and_pings_that_come_show_for_a_few_seconds()
    {
        var (m, t) = Playing();
        // All three notes wait in the queue and a single step has to take them all. The local
        // person is 0, so a chat from 1 is headed with the other's name and one from 0 with "You".
        t.Notes.Enqueue(new TogetherNote(TogetherNoteKind.Chat, 1, Text: "hello"));
        t.Notes.Enqueue(new TogetherNote(TogetherNoteKind.Ping, 1, Ground(m)));
        t.Notes.Enqueue(new TogetherNote(TogetherNoteKind.Chat, 0, Text: "hi Sam"));
        m.Host.Step();
        // The list is fixed here, so the same labels can be checked again once their time is up,
        // when they are hidden.
        var lines = m.World.AllObjects.Where(o => o.Name == Widgets.TogetherChatLine).Select(o => o.FindChild("togetherChatText")!.Get<Label>()!).ToList();
        Assert.Equal(["Sam: hello", "You: hi Sam"], lines.Where(l => l.Owner.ActiveInTree).Select(l => l.Text));
        var marker = Assert.Single(m.World.AllObjects, o => o.Name == Widgets.TogetherPing && o.ActiveInTree);
        Assert.Equal(Ground(m), marker.Position);
        m.Wait(0.5f);
        Assert.NotEmpty(m.Get<DotMap>(Widgets.Minimap).Pings);

        // With the half second already waited, this comes to LineSeconds plus one second, past the
        // end of the lines. The ping's marker must be gone by then too.
        m.Wait(TogetherDesk.LineSeconds + 0.5f);
        Assert.All(lines, l => Assert.False(l.Owner.ActiveInTree));
        Assert.DoesNotContain(m.World.AllObjects, o => o.Name == Widgets.TogetherPing && o.ActiveInTree);
    }

    /// <summary>
    /// The line depends on whether the order's Person differs from the local person, not on who
    /// hosts: 0 against 1 and 1 against 0 both name Sam, while 0 against 0 stays blank.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Sam paused")] // this machine hosts; the one who joined paused
    [InlineData(1, 0, "Sam paused")]
    [InlineData(0, 0, "")] // one's own pause says nothing
    public void A_pause_from_the_other_person_says_who_paused(byte local, byte pausedBy, string shown)
    {
        var (m, _) = Playing(local);
        // Fed straight into the order book, so the pause carries the person given here whichever
        // machine the test plays.
        OrderBook.Of(m.World).Feed(new Order { Kind = OrderKind.Pause, Person = pausedBy });
        m.Host.Step(2);
        Assert.Equal(shown, m.Text(Widgets.TogetherPausedLine));
        // The local person resumes, even where the other one paused: either may end a pause, and
        // the line clears.
        OrderBook.Of(m.World).Feed(new Order { Kind = OrderKind.Resume, Person = local });
        m.Host.Step(2);
        Assert.Equal("", m.Text(Widgets.TogetherPausedLine));
    }

    /// <summary>
    /// Seconds are rounded up, so 22.3 reads 23 and 0.2 reads 1, and the countdown does not show 0
    /// while time is left. A round trip of -1 gives an ellipsis in place of a number.
    /// </summary>
    [Theory]
    [InlineData(TogetherState.Playing, 45, 0f, "Round trip\n45 ms", "")]
    [InlineData(TogetherState.Stalled, 310, 22.3f, "Round trip\n310 ms", "Waiting for your friend… 23 s")]
    [InlineData(TogetherState.Stalled, -1, 0.2f, "Round trip\n…", "Waiting for your friend… 1 s")]
    public void The_corner_gives_the_round_trip_red_and_with_the_countdown_while_stalled(TogetherState state, int ms, float left, string corner, string wait)
    {
        var (m, t) = Playing();
        (t.State, t.RoundTripMs, t.StallSecondsLeft) = (state, ms, left);
        m.Host.Step();
        Assert.Equal(corner, m.Text("togetherCornerText"));
        Assert.Equal(wait, m.Text(Widgets.TogetherStallLine));
        var colour = m.Get<Label>("togetherCornerText").Color;
        // Compares two truths, so it fails both when a stalled corner is not red and when a
        // playing one is.
        Assert.Equal(state == TogetherState.Stalled, colour.R > 0.9f && colour.G < 0.5f);
    }

    [Fact]
    public void While_the_match_waits_for_the_other_and_runs_no_step_the_countdown_is_kept_true()
    {
        var (m, t) = Playing();
        (t.State, t.StallSecondsLeft) = (TogetherState.Stalled, 29.5f);
        // Kept to prove at the end that the text was refreshed without the match moving on by a
        // frame.
        long frame = m.World.Time.FrameCount;
        // Called directly because no frame runs to update the desk. The seconds round up here as
        // well: 29.5 gives 30 and 11.2 gives 12.
        Desk(m).WhileWaiting();
        Assert.Equal("Waiting for your friend… 30 s", m.Text(Widgets.TogetherStallLine));
        t.StallSecondsLeft = 11.2f;
        Desk(m).WhileWaiting();
        Assert.Equal("Waiting for your friend… 12 s", m.Text(Widgets.TogetherStallLine));
        Assert.True(m.Get<Label>("togetherCornerText").Color.R > 0.9f);
        Assert.Equal(frame, m.World.Time.FrameCount);
    }

    [Theory]
    [InlineData("The games went out of step at frame 1830", false)]
    [InlineData("The other player left: you play on alone.", true)]
    public void When_the_game_together_ends_the_screen_says_why_and_leads_to_the_menu_or_on_alone(string why, bool playsOn)
    {
        var (m, t) = Playing();
        // Some ordinary frames first, to show that the end panel stays away while the game
        // together is going on.
        m.Host.Step(5);
        Assert.False(Desk(m).EndShown);
        (t.State, t.Status, t.PlaysOn) = (TogetherState.Ended, why, playsOn);
        m.Host.Step();
        Assert.True(m.Shown(TogetherDesk.EndPanelName));
        Assert.Equal(why, m.Text(TogetherDesk.EndLineName));
        // The button for playing on is offered only if the fake's PlaysOn says the match can
        // continue alone.
        Assert.Equal(playsOn, m.Shown(TogetherDesk.EndPlayOnName));
        if (playsOn)
        {
            m.Click(TogetherDesk.EndPlayOnName);
            Assert.False(m.Shown(TogetherDesk.EndPanelName));
            // Half a minute's worth is not needed, only enough frames to show that the match keeps
            // running in its own scene and that playing on never calls Leave.
            m.Host.Step(30);
            Assert.Equal(Vocabulary.Scenes.Game, m.World.SceneName);
            Assert.Equal(0, t.Leaves);
            return;
        }
        // the one way on leaves the game together and the match, for the menu
        m.Click(TogetherDesk.EndLeaveName);
        m.Host.Step(2);
        Assert.Equal(1, t.Leaves);
        Assert.Equal(Vocabulary.Scenes.Menu, m.World.SceneName);
    }
}
