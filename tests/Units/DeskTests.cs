/*
 * Plays the mouse and keyboard commands in whole matches through the headless host and reads the
 * outcome from the scene: selection, orders, view, alerts and minimap. A unit's order is read from
 * its PlayerController, where ono holds the object it was sent to; an order to the ground shows as
 * the unit's own targetMarker, moved there and switched on. Tests place units, let the host step
 * so that they settle, turn world points into screen points, then send input. Screen points must
 * be taken after the last move of the view, as they depend on it.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Units;

/// <summary>Commanding with a mouse and keyboard through the headless host's input, in the real match.</summary>
public class DeskTests
{
    // open ground on the camera's side of the city centre, above the unit panel on the screen
    static Vector3 Ground(Match m, float dx, float dz) => m.Center.Position + new Vector3(4 + dx, 0, -6 + dz);

    static Vector2 Screen(Match m, Vector3 world) => m.Host.ScreenOf(world);

    /// <summary>
    /// Aims one unit of height above the position, so that the press meets the body and not the
    /// ground at the feet.
    /// </summary>
    static Vector2 BodyOf(Match m, SceneObject unit) => Screen(m, unit.Position + new Vector3(0, 1f, 0));

    static PlayerController Pc(SceneObject o) => Match.Pc(o);

    /// <summary>
    /// Objects without a PlayerController drop out in the pattern. Buildings carry one too, so a
    /// selected city centre counts here.
    /// </summary>
    static List<PlayerController> Selected(Match m) =>
        m.World.AllObjects.Select(o => o.Get<PlayerController>()).Where(pc => pc is { isSelected: true }).ToList()!;

    /// <summary>
    /// Returns the units in the order of the kinds asked for, in a row 2.5 apart: three kinds stand
    /// at x offsets 0, 2.5 and 5. Tests rely on that order when they index the array.
    /// </summary>
    static (Match m, SceneObject[] units) Army(params UnitKind[] kinds)
    {
        var m = new Match();
        var units = kinds.Select((k, i) => m.Spawn(k, Ground(m, 2.5f * i, 0))).ToArray();
        m.Host.Step(20);
        foreach (var u in units) u.Get<NavAgent>()!.ResetPath(); // stand where they are put
        m.Host.Step();
        return (m, units);
    }

    static ControlGroups Groups(Match m) => m.Rig.Get<ControlGroups>()!;

    static DeskCommands Desk(Match m) => m.Rig.Get<DeskCommands>()!;

    // ---------------------------------------------------------------- right click

    [Fact]
    public void A_right_click_on_the_ground_moves_the_selection_as_a_tap_would_and_keeps_it_selected()
    {
        var (m, units) = Army(UnitKind.swordman, UnitKind.archer);
        // Leaves the single selection mode, so that the second tap adds its unit instead of
        // replacing the first.
        m.Gc.mutliMod();
        foreach (var u in units) m.TapUnit(u);
        var point = Ground(m, -3, -5);
        m.Host.RightClick(Screen(m, point));
        Assert.All(units, u =>
        {
            var pc = Pc(u);
            Assert.True(pc.isSelected);
            // An order to the ground is told by ono being the unit's own marker; each unit has its
            // own, so both markers are checked for the place.
            Assert.Same(pc.targetMarker, pc.ono);
            Assert.True(pc.targetMarker!.ActiveFlag);
            Platform.SceneGraphTests.AssertNear(point, pc.targetMarker.Position, 0.05f);
        });
        // the right button is no tap: the view did not move and nothing else was selected
        Assert.Equal(2, Selected(m).Count);
    }

    /// <summary>
    /// The order held before is kept and compared by reference, so even a new order to the same
    /// place would show through the marker being switched on.
    /// </summary>
    [Fact]
    public void A_right_click_on_ones_own_unit_or_on_a_button_orders_nothing()
    {
        var (m, units) = Army(UnitKind.swordman, UnitKind.spearman);
        m.TapUnit(units[0]);
        var before = Pc(units[0]).ono;
        m.Host.RightClick(BodyOf(m, units[1]));
        m.Host.RightClick(m.Get<Button>(Widgets.PauseButton).Rect.Center);
        Assert.Same(before, Pc(units[0]).ono);
        Assert.False(Pc(units[0]).targetMarker!.ActiveFlag);
        Assert.True(Pc(units[0]).isSelected);
        Assert.False(Pc(units[1]).isSelected);
        Assert.Equal(1f, m.TimeScale); // the pause button did not take the right button's press
    }

    /// <summary>
    /// The mouse is fed frame by frame, because a button counts as held through the calls that name
    /// it; the call without a button lets it go. The exact comparison of positions demands that the
    /// view did not move at all.
    /// </summary>
    [Fact]
    public void A_right_drag_and_a_held_wheel_button_do_not_move_the_view()
    {
        var m = new Match();
        var start = m.Rig.Position;
        m.Host.Mouse(new Vector2(600, 300), right: true);
        for (int i = 1; i <= 10; i++) m.Host.Mouse(new Vector2(600 + 20 * i, 300 + 10 * i), right: true);
        m.Host.Mouse(new Vector2(800, 400));
        m.Host.Mouse(new Vector2(600, 300), middle: true);
        for (int i = 1; i <= 10; i++) m.Host.Mouse(new Vector2(600 - 20 * i, 300), middle: true);
        m.Host.Mouse(new Vector2(400, 300));
        Assert.Equal(start, m.Rig.Position);
        // a plain left drag still pans
        m.Host.MouseDrag(new Vector2(600, 300), new Vector2(700, 350));
        // This is the control: it shows that the view can be panned from here, so the stillness
        // above is due to the buttons used.
        Assert.NotEqual(start, m.Rig.Position);
    }

    // ---------------------------------------------------------------- the box

    [Fact]
    public void A_shift_drag_selects_the_units_inside_in_multi_selection_without_panning_or_ordering()
    {
        var (m, units) = Army(UnitKind.swordman, UnitKind.archer, UnitKind.spearman, UnitKind.axeman);
        var outside = units[3];
        var rig = m.Rig.Position;
        Vector2 Body(SceneObject u) => Screen(m, u.Position + new Vector3(0, 0.9f, 0)); // a unit counts where its body shows
        var a = Body(units[0]);
        var c = Body(units[2]);
        // The box spans the first and third bodies with 15 pixels to spare. The second stands
        // between them, so it falls inside without being measured.
        var from = new Vector2(MathF.Min(a.X, c.X) - 15, MathF.Min(a.Y, c.Y) - 15);
        var to = new Vector2(MathF.Max(a.X, c.X) + 15, MathF.Max(a.Y, c.Y) + 15);
        // Makes sure that the fourth unit really lies outside; otherwise the false expected for it
        // below would rest on the camera's angle.
        Assert.False(new ScreenRect(from.X, from.Y, to.X - from.X, to.Y - from.Y).Contains(Body(outside)));
        var ordersBefore = units.Select(u => Pc(u).ono).ToArray();

        // The drag is spelled out frame by frame, since the rectangle can be seen only while the
        // button is down. Shift stays held until after the release, so the whole gesture is a box.
        m.Host.HoldKeys(Key.Shift);
        m.Host.Mouse(from, left: true);
        m.Host.Mouse(Vector2.Lerp(from, to, 0.5f), left: true);
        Assert.True(m.Shown(Widgets.SelectionBox)); // the rectangle is drawn while dragging
        m.Host.Mouse(to, left: true);
        m.Host.Mouse(to);
        m.Host.ReleaseKeys(Key.Shift);

        Assert.False(m.Shown(Widgets.SelectionBox));
        Assert.Equal(new[] { true, true, true, false }, units.Select(u => Pc(u).isSelected));
        Assert.True(m.Gc.multiModOff); // the touch's selection mode stays as it was
        Assert.Equal(rig, m.Rig.Position);
        Assert.Equal(ordersBefore, units.Select(u => Pc(u).ono)); // the press was no tap: no move order
        Assert.DoesNotContain(m.Villagers(), v => Pc(v).isSelected);
    }

    /// <summary>
    /// The unit stays outside the first box, and the centre is alone in it, which gives a selection
    /// that the empty box could lose.
    /// </summary>
    [Fact]
    public void A_box_over_a_building_alone_selects_it_and_an_empty_box_keeps_the_selection()
    {
        var (m, units) = Army(UnitKind.swordman);
        var centre = Screen(m, m.Center.Position);
        // the villagers stand in front of the centre: keep the box to its far side
        foreach (var v in m.Villagers()) v.Position = Ground(m, 10, 6);
        m.Host.Step();
        m.Host.HoldKeys(Key.Shift);
        m.Host.MouseDrag(centre - new Vector2(20, 20), centre + new Vector2(20, 20), 3);
        Assert.True(Pc(m.Center).isSelected);
        Assert.False(Pc(units[0]).isSelected);

        m.Host.MouseDrag(new Vector2(20, 200), new Vector2(60, 240), 3); // nothing of the player's there
        m.Host.ReleaseKeys(Key.Shift);
        Assert.True(Pc(m.Center).isSelected);
    }

    /// <summary>
    /// Shift and click is a toggle: on a unit outside the selection it adds, on one inside it
    /// removes, and the others are left alone.
    /// </summary>
    [Fact]
    public void Shift_click_adds_a_unit_and_takes_it_out_again()
    {
        var (m, units) = Army(UnitKind.swordman, UnitKind.archer);
        m.TapUnit(units[0]);
        m.Host.HoldKeys(Key.Shift);
        m.Host.Click(BodyOf(m, units[1]));
        Assert.True(Pc(units[0]).isSelected && Pc(units[1]).isSelected);
        m.Host.Click(BodyOf(m, units[0]));
        m.Host.ReleaseKeys(Key.Shift);
        Assert.False(Pc(units[0]).isSelected);
        Assert.True(Pc(units[1]).isSelected);
    }

    /// <summary>
    /// The ways to select several units by desk; each must leave the touch mode at one, so that the
    /// next plain click replaces the selection.
    /// </summary>
    public enum Many { Box, DoubleClick, CtrlA }

    [Theory]
    [InlineData(Many.Box)]
    [InlineData(Many.DoubleClick)]
    [InlineData(Many.CtrlA)]
    public void After_a_desk_multi_selection_a_plain_click_selects_only_what_it_lands_on(Many how)
    {
        // Two of the three are archers, so the double click also selects at least two, while the
        // box and Ctrl+A can reach all three.
        var (m, units) = Army(UnitKind.archer, UnitKind.archer, UnitKind.swordman);
        foreach (var v in m.Villagers()) v.Position = Ground(m, 10, 6); // keep them out of the box and the clicks
        m.Host.Step();
        switch (how)
        {
            case Many.Box:
                var a = BodyOf(m, units[0]);
                var c = BodyOf(m, units[2]);
                m.Host.Hand.Drag(Vector2.Min(a, c) - new Vector2(20, 20), Vector2.Max(a, c) + new Vector2(20, 20), 4, MouseButton.Left, Key.Shift);
                break;
            case Many.DoubleClick:
                m.Host.Hand.DoubleClick(BodyOf(m, units[0]));
                break;
            default:
                m.Host.Hand.Key(Key.A, Key.Control);
                break;
        }
        Assert.True(Selected(m).Count >= 2);
        Assert.True(m.Gc.multiModOff);
        // The flag and the text on the button are checked separately, as the player sees only the
        // text.
        Assert.Equal("Select: one", m.Obj(Widgets.MultiSelectButton).FindChild(Widgets.ButtonText)!.Get<Label>()!.Text);

        // The wait keeps this click apart from the ones before it, so that it is taken as a single
        // click. The aim is 1.5 above the ground, on the building itself.
        m.Host.Hand.Wait(30).Click(Screen(m, m.Center.Position + new Vector3(0, 1.5f, 0)));
        Assert.Equal(new[] { m.Center }, Selected(m).Select(pc => pc.Owner));

        m.Host.Hand.Wait(30).Click(BodyOf(m, units[0]));
        // The list must hold exactly this archer. If the click were taken for a double click, the
        // other archer would be in it too.
        Assert.Equal(new[] { units[0] }, Selected(m).Select(pc => pc.Owner));
        m.Host.Hand.Click(BodyOf(m, units[2]), Key.Shift); // Shift + click adds
        Assert.Equal(2, Selected(m).Count);
    }

    /// <summary>
    /// The many mode belongs to the finger. A mouse click ignores it and replaces the selection,
    /// yet leaves it switched on, which the last tap shows by adding to the clicked unit.
    /// </summary>
    [Fact]
    public void In_the_many_mode_a_tap_adds_but_a_desk_click_selects_only_its_unit()
    {
        var (m, units) = Army(UnitKind.archer, UnitKind.swordman, UnitKind.spearman);
        m.Gc.mutliMod();
        m.TapUnit(units[0]);
        m.TapUnit(units[1]);
        Assert.Equal(2, Selected(m).Count);
        m.Host.Hand.Click(BodyOf(m, units[2]));
        Assert.Equal(new[] { units[2] }, Selected(m).Select(pc => pc.Owner));
        Assert.False(m.Gc.multiModOff);
        m.TapUnit(units[0]);
        Assert.Equal(2, Selected(m).Count);
    }

    // ---------------------------------------------------------------- double click and Ctrl+A

    [Fact]
    public void A_double_click_takes_every_unit_of_that_kind_on_screen_and_Ctrl_A_the_army_without_villagers()
    {
        var (m, units) = Army(UnitKind.archer, UnitKind.swordman, UnitKind.archer);
        var far = m.Spawn(UnitKind.archer, m.Center.Position + new Vector3(60, 0, 60)); // off screen
        m.Host.Step();
        m.Host.Click(BodyOf(m, units[0]));
        m.Host.Click(BodyOf(m, units[0]));
        // Both archers in view are taken from clicks on one of them. The swordman between them
        // shows that the kind decides, and the far archer that the screen does.
        Assert.True(Pc(units[0]).isSelected && Pc(units[2]).isSelected);
        Assert.False(Pc(units[1]).isSelected);
        Assert.False(Pc(far).isSelected);

        // two clicks too far apart in time are two single clicks
        m.Gc.mutliMod();
        m.Host.Click(BodyOf(m, units[1]));
        m.Host.StepSeconds(DeskCommands.DoubleClickSeconds + 0.1f);
        m.Host.Click(BodyOf(m, units[1]));
        Assert.Single(Selected(m));

        m.Host.PressKey(Key.A, Key.Control);
        // Unlike the double click, Ctrl+A reaches beyond the screen, so the far archer is expected
        // here.
        Assert.True(units.Append(far).All(u => Pc(u).isSelected));
        Assert.DoesNotContain(m.Villagers(), v => Pc(v).isSelected);
        Assert.False(Pc(m.Center).isSelected);
        Assert.False(Desk(m).AttackMoveArmed); // Ctrl+A is not the attack-move's A
    }

    // ---------------------------------------------------------------- control groups

    [Fact]
    public void A_group_is_recalled_without_its_fallen_member_and_a_double_press_centres_the_view()
    {
        var (m, units) = Army(UnitKind.swordman, UnitKind.archer, UnitKind.spearman);
        m.Host.PressKey(Key.A, Key.Control);
        m.Host.PressKey(Key.D2, Key.Control);
        Assert.Equal(3, Groups(m).BadgesShown());
        Assert.All(m.World.AllObjects.Where(o => o.Name == Widgets.GroupBadge && o.ActiveInTree),
            b => Assert.Equal("2", b.FindChild(Widgets.ButtonText)!.Get<Label>()!.Text));

        // Selects something else first, so that recalling the group has to replace a selection and
        // not just confirm it.
        m.TapUnit(m.Villagers()[0]);
        var fallen = units[1].Get<hpAll>()!;   // struck down by the damage contract: hidden, later destroyed
        fallen.hp = 0f;
        // Setting hp alone does not fell the unit; hpUpdate acts on the new value, and the step
        // lets the rest of the match take notice.
        fallen.hpUpdate();
        m.Host.Step();
        Assert.False(units[1].ActiveInTree);
        m.Host.PressKey(Key.D2);
        Assert.True(Pc(units[0]).isSelected && Pc(units[2]).isSelected);
        Assert.False(Pc(m.Villagers()[0]).isSelected);
        Assert.Equal(2, Groups(m).BadgesShown());

        // Moves the view away so that the next press, the second of the same digit, has a visible
        // effect.
        m.Rig.Position = Vector3.Zero;
        m.Host.PressKey(Key.D2);
        var middle = (units[0].Position + units[2].Position) / 2;
        // Height is set to zero on both sides, since only the place on the ground matters; the
        // middle is taken over the two survivors.
        Platform.SceneGraphTests.AssertNear(middle with { Y = 0 }, m.Rig.Position with { Y = 0 }, 0.2f);
    }

    /// <summary>
    /// A later assignment takes the unit out of its earlier group: after Ctrl+1 and Ctrl+3 group 1
    /// is empty. Once its one member is destroyed, group 3 must neither clear the selection nor
    /// fail, even on a double press.
    /// </summary>
    [Fact]
    public void A_unit_is_in_one_group_at_a_time_and_a_group_of_the_dead_changes_nothing()
    {
        var (m, units) = Army(UnitKind.swordman, UnitKind.archer);
        m.TapUnit(units[0]);
        m.Host.PressKey(Key.D1, Key.Control);
        m.Host.PressKey(Key.D3, Key.Control);
        Assert.Empty(Groups(m).Group(1));
        Assert.Single(Groups(m).Group(3));

        m.World.Destroy(units[0]);
        m.Host.Step();
        m.TapUnit(units[1]);
        m.Host.PressKey(Key.D3);
        m.Host.PressKey(Key.D3);
        m.Host.PressKey(Key.D5); // never assigned
        // A group that was empty until now can still be filled, and the digit with Ctrl leaves the
        // selection as it is.
        m.Host.PressKey(Key.D5, Key.Control); // assigns units[1]
        Assert.True(Pc(units[1]).isSelected);
        Assert.Single(Selected(m));
        Assert.Single(Groups(m).Group(5));
    }

    // ---------------------------------------------------------------- keys for finding things

    [Fact]
    public void H_selects_the_city_centre_and_centres_the_view_and_period_cycles_the_idle_villagers()
    {
        var (m, units) = Army(UnitKind.swordman);
        m.TapUnit(units[0]);
        // Puts the view away from the centre, so that the position after H must come from the key.
        m.Rig.Position = new Vector3(30, 0, 30);
        m.Host.PressKey(Key.H);
        Assert.True(Pc(m.Center).isSelected);
        Assert.False(Pc(units[0]).isSelected);
        Platform.SceneGraphTests.AssertNear(m.Center.Position, m.Rig.Position, 0.01f);

        var villagers = m.Villagers();
        m.Host.StepSeconds(8f); // the villagers reach their rally flag and stand there
        // one villager is busy walking to a marker: it is passed over
        m.TurnToFace(villagers[1].Position);
        m.TapUnit(villagers[1]);
        var busy = Selected(m).Single().Owner; // whichever villager of the huddle the tap met
        m.Host.TapWorld(busy.Position + new Vector3(-8, 0, -8));
        // The lit marker proves that the villager has an order on its way; without it there would
        // be no busy villager to pass over.
        Assert.True(Pc(busy).targetMarker!.ActiveFlag);
        m.Host.Step(20);
        var seen = new List<SceneObject>();
        // Three presses are one more than there are idle villagers, which shows both that each
        // gets its turn and that the round starts again. Single also demands that each press drops
        // the villager before.
        for (int i = 0; i < 3; i++)
        {
            m.Host.PressKey(Key.Period);
            var chosen = Selected(m).Single();
            Assert.True(chosen.villager);
            seen.Add(chosen.Owner);
            Platform.SceneGraphTests.AssertNear(chosen.Owner.Position, m.Rig.Position, 0.2f); // it may have stepped aside since
        }
        Assert.DoesNotContain(busy, seen);
        Assert.Equal(seen[0], seen[2]); // two idle villagers: the third press comes round again
        Assert.NotEqual(seen[0], seen[1]);
    }

    /// <summary>
    /// Time is counted from the first recruit. The waits add up to Cooldown plus one second before
    /// the third one is spawned, so its alert is due again, while the second recruit after half a
    /// second is held back.
    /// </summary>
    [Fact]
    public void Space_goes_to_the_last_alert_and_an_alert_kind_sounds_at_most_once_in_its_cooldown()
    {
        var m = new Match();
        var alerts = m.Get<Alerts>(Objects.Scripts);
        m.Rig.Position = Vector3.Zero;
        m.Host.PressKey(Key.Space); // no alert yet: nothing happens
        Assert.Equal(Vector3.Zero, m.Rig.Position);

        // recruits appear: a villager ready alert, once in the cooldown however many come
        var first = m.Spawn(UnitKind.villager, Ground(m, 0, 0));
        m.Host.StepSeconds(0.5f);
        m.Spawn(UnitKind.villager, Ground(m, 2, 0));
        m.Host.StepSeconds(0.5f);
        Assert.Equal(1, alerts.Raised);
        Assert.Equal("Villager ready", m.Text(Widgets.AlertLine));
        Assert.True(m.Shown(Widgets.AlertLine));
        Assert.Equal(Sounds.Alert, m.Host.Audio.LastClip);
        Platform.SceneGraphTests.AssertNear(Ground(m, 0, 0), alerts.LastPlace!.Value, 1.5f); // where the recruit appeared
        m.Host.PressKey(Key.Space);
        Platform.SceneGraphTests.AssertNear(alerts.LastPlace.Value, m.Rig.Position, 0.01f);

        m.Host.StepSeconds(Alerts.LineSeconds);
        Assert.False(m.Shown(Widgets.AlertLine));
        // LineSeconds has already passed in the wait above, so the rest of the cooldown is what
        // remains.
        m.Host.StepSeconds(Alerts.Cooldown - Alerts.LineSeconds);
        m.Spawn(UnitKind.villager, Ground(m, 4, 0));
        m.Host.StepSeconds(0.5f);
        Assert.Equal(2, alerts.Raised);
        // other kinds have their own limits
        Assert.True(alerts.Raise(AlertKind.UpgradeComplete, Vector3.Zero));
        Assert.False(alerts.Raise(AlertKind.UpgradeComplete, Vector3.Zero));
        // Refused because the third recruit has just raised this kind; the refusal of one kind
        // does not depend on the other.
        Assert.False(alerts.Raise(AlertKind.VillagerReady, Vector3.Zero));
    }

    // ---------------------------------------------------------------- a press: a click orders, a drag moves the view

    public enum Hold { Click, Drag, DragAndBack, Finger }

    /// <summary>
    /// A mouse press cannot be judged until it is let go, as it may become a drag, while a finger
    /// orders at once. For that reason the finger case expects both an order and a moved view, and
    /// the mouse cases expect one or neither.
    /// </summary>
    [Theory]
    [InlineData(Hold.Click)]
    [InlineData(Hold.Drag)]
    [InlineData(Hold.DragAndBack)]
    [InlineData(Hold.Finger)]
    public void With_units_selected_a_left_drag_moves_the_view_and_no_unit_and_a_click_orders_as_it_is_let_go(Hold hold)
    {
        var (m, units) = Army(UnitKind.villager, UnitKind.swordman);
        DeskSelection.SelectOnly(m.World, units, m.Gc);
        m.Host.Step();
        var point = Ground(m, -6, -6);   // clear of the panels the selection opens
        var at = Screen(m, point);
        var rig = m.Rig.Position;
        // The orders held before are kept, so that the drag cases can show that they are the same
        // objects afterwards.
        var before = units.Select(u => Pc(u).ono).ToArray();
        // True when every unit's order is its own lit marker. It is used before the release as
        // well as after, to find the moment at which the order is given.
        bool Ordered() => units.All(u => Pc(u).ono == Pc(u).targetMarker && Pc(u).targetMarker!.ActiveFlag);
        switch (hold)
        {
            case Hold.Click:
                m.Host.Hand.Press(at);
                Assert.False(Ordered());   // not yet: the press may become a drag
                m.Host.Hand.Release();
                break;
            case Hold.Drag:
                m.Host.Hand.Drag(at, at + new Vector2(220, 80), 10);
                break;
            case Hold.DragAndBack:
                // Ends where it began, so the distance between press and release is zero. It must
                // still not count as a click, which means that the way travelled decides.
                m.Host.Hand.Press(at).MoveTo(at + new Vector2(60, 0), 4).MoveTo(at, 4).Release();
                break;
            default:
                m.Host.Press(at);
                Assert.True(Ordered());    // a finger orders as it goes down, whatever it does next
                for (int i = 1; i <= 5; i++) m.Host.HoldAt(at + new Vector2(30 * i, 0));
                m.Host.Release();
                break;
        }
        Assert.All(units, u => Assert.True(Pc(u).isSelected));
        if (hold is Hold.Click or Hold.Finger)
        {
            Assert.True(Ordered());
            Assert.All(units, u => Platform.SceneGraphTests.AssertNear(point, Pc(u).targetMarker!.Position, 0.05f));
        }
        else
        {
            Assert.Equal(before, units.Select(u => Pc(u).ono));
            Assert.All(units, u => Assert.False(Pc(u).targetMarker!.ActiveFlag));
        }
        if (hold == Hold.Click) Assert.Equal(rig, m.Rig.Position);
        if (hold is Hold.Drag or Hold.Finger) Assert.True(Vector3.Distance(rig, m.Rig.Position) > 1f);
    }

    /// <summary>
    /// Things that wait for a press in the world and could mistake the start of a drag for it.
    /// </summary>
    public enum Waiting { Ghost, RallyFlag, DepositPanel }

    /// <summary>
    /// Each case supplies a done function that tells whether the waiting thing took the press. It
    /// must be false beforehand, and afterwards equal to whether a click was made.
    /// </summary>
    [Theory]
    [InlineData(Waiting.Ghost, false)]
    [InlineData(Waiting.Ghost, true)]
    [InlineData(Waiting.RallyFlag, false)]
    [InlineData(Waiting.RallyFlag, true)]
    [InlineData(Waiting.DepositPanel, false)]
    [InlineData(Waiting.DepositPanel, true)]
    public void What_waits_for_a_tap_takes_a_click_and_lets_a_drag_of_the_view_pass(Waiting waiting, bool click)
    {
        var m = new Match();
        // Closes the task card that a new match shows, because it would otherwise take presses
        // meant for the world.
        m.Click(Widgets.InfoOkButton);
        var point = Ground(m, -3, -5);
        Func<bool> done;
        switch (waiting)
        {
            case Waiting.Ghost:
                m.Res.wood = 500;
                var menu = m.Villagers()[0].Get<builder>()!;
                menu.buildHouse();
                menu.startBuild();
                m.Host.Step(2);
                var ghost = m.Obj(Vocabulary.Construction.GhostObject);
                // Compares x and z alone, since the ghost's height is its own matter and the point
                // lies on the ground.
                done = () => Vector2.Distance(new(ghost.Position.X, ghost.Position.Z), new(point.X, point.Z)) < 0.05f;
                break;
            case Waiting.RallyFlag:
                var centre = m.Center.Get<center>()!;
                centre.setFlagON();
                // Both parts are needed: the flag no longer waits, and it stands at the place that
                // was clicked.
                done = () => !centre.setFlag && Vector3.Distance(centre.flag!.Position, point) < 0.05f;
                break;
            default:
                var tree = m.World.AllObjects.Select(o => o.Get<resourceFWG>()).OfType<resourceFWG>().First(d => d.wood && d.panel != null);
                m.TurnToFace(tree.Owner.Position);
                // The tree replaces the ground point chosen above, so the click lands on its body,
                // one unit up.
                point = tree.Owner.Position + new Vector3(0, 1f, 0);
                // Proves that the ray through this pixel meets this tree and not something in
                // front of it; otherwise a failure to open the panel would say nothing about the
                // press.
                Assert.True(m.World.Physics.CastRayFromCamera(m.Camera, Screen(m, point), out var hit) && hit.Object == tree.Owner);
                done = () => tree.panel!.ActiveFlag;
                break;
        }
        var at = Screen(m, point);
        // Guards against a case that is done before any input, in which the click would prove
        // nothing.
        Assert.False(done());
        if (click) m.Host.Hand.Click(at);
        else m.Host.Hand.Drag(at, at + new Vector2(-200, 60), 8);
        m.Host.Step();
        Assert.Equal(click, done());
    }

    // ---------------------------------------------------------------- a press a widget takes reaches nothing under it

    public enum Behind { Tree, Unit, RallyFlagWaiting }

    /// <summary>
    /// Puts something that answers a press exactly behind the card's button, then presses the
    /// button. The card must close and the thing behind must stay untouched, for a finger as for
    /// the mouse.
    /// </summary>
    [Theory]
    [InlineData(Behind.Tree, false)]
    [InlineData(Behind.Tree, true)]
    [InlineData(Behind.Unit, false)]
    [InlineData(Behind.Unit, true)]
    [InlineData(Behind.RallyFlagWaiting, false)]
    [InlineData(Behind.RallyFlagWaiting, true)]
    public void A_click_on_Lets_go_closes_the_task_card_and_reaches_nothing_behind_it(Behind behind, bool finger)
    {
        var m = new Match();
        var letsGo = m.Get<Button>(Widgets.InfoOkButton).Rect.Center;
        // Finds the ground that the button covers by casting through its centre, so the target can
        // be put on the line of sight and not just near it.
        Assert.True(m.World.Physics.CastRayFromCamera(m.Camera, letsGo, out var ground));
        var under = new Vector3(ground.Point.X, 0, ground.Point.Z);
        SceneObject? target;
        Func<bool> reached;
        if (behind == Behind.RallyFlagWaiting)
        {
            var centre = m.Center.Get<center>()!;
            centre.setFlagON();
            target = null;   // the ground behind the button
            // With the flag waiting the ground itself is the target; a press that got through
            // would end the wait.
            reached = () => !centre.setFlag;
        }
        else if (behind == Behind.Tree)
        {
            var tree = m.World.AllObjects.Select(o => o.Get<resourceFWG>()).OfType<resourceFWG>().First(d => d.wood && d.panel != null);
            tree.Owner.Position = under;
            target = tree.Owner;
            reached = () => tree.panel!.ActiveFlag;
        }
        else
        {
            target = m.Spawn(UnitKind.swordman, under);
            reached = () => Pc(target).isSelected;
        }
        m.Host.Step(2);
        // Stops the swordman, who might walk out from behind the button. A tree has no NavAgent
        // and the ground case has no target, so both pass over this.
        target?.Get<NavAgent>()?.ResetPath();
        // it stands where the press would meet the world if the button were not there
        Assert.True(m.World.Physics.CastRayFromCamera(m.Camera, letsGo, out var behindHit) && (target == null || behindHit.Object.Root == target));

        if (finger) m.Host.Tap(letsGo);
        else m.Host.Hand.Click(letsGo);
        m.Host.Step();
        Assert.False(m.Shown(Widgets.InfoPanel));
        Assert.False(reached());
    }

    /// <summary>
    /// The cards that lie over the whole match. The timeline card is reached through the end of the
    /// match and the pause card through Escape.
    /// </summary>
    public enum Card { Timeline, Pause }

    /// <summary>
    /// The presses tried on a card: a click over a HUD button behind it, a drag begun at the
    /// window's edge, and drags from the middle by mouse and by finger.
    /// </summary>
    public enum Touch { CornerClick, EdgeDrag, MiddleDrag, MiddleFingerDrag }

    [Theory]
    [InlineData(Card.Timeline, Touch.CornerClick)]
    [InlineData(Card.Timeline, Touch.EdgeDrag)]
    [InlineData(Card.Timeline, Touch.MiddleDrag)]
    [InlineData(Card.Timeline, Touch.MiddleFingerDrag)]
    [InlineData(Card.Pause, Touch.CornerClick)]
    [InlineData(Card.Pause, Touch.MiddleDrag)]
    [InlineData(Card.Pause, Touch.MiddleFingerDrag)]
    public void A_card_over_the_match_takes_every_press_and_drag_so_the_HUD_and_the_view_behind_stay_still(Card card, Touch touch)
    {
        var m = new Match();
        if (card == Card.Timeline)
        {
            // Brings the opponent's centre to zero hp, which ends the match and so brings up the
            // button that opens the timeline.
            var hp = m.World.Find(Objects.EnemyCityCenter)!.Get<hpAll>()!;
            hp.hp = 0;
            hp.hpUpdate();
            m.Host.Step();
            m.Click(Widgets.TimelineButton);
        }
        else m.Key(Key.Escape);
        m.Host.Step();
        var rig = m.Rig.Position;
        // The mode would flip if a click reached the Select button behind the card, so it stands
        // for the HUD in the last assertion.
        bool one = m.Gc.multiModOff;
        float w = m.World.Screen.Width, h = m.World.Screen.Height;
        var select = m.Get<Button>(Widgets.MultiSelectButton).Rect;
        switch (touch)
        {
            case Touch.CornerClick:
                // the corner of the Select button nearest the window's corner
                m.Host.Hand.Click(new Vector2(select.X + 3, select.Y + select.Height - 3));
                break;
            case Touch.EdgeDrag:
                // Starts 6 pixels from the side of the window, where a card that stopped short of
                // the edge would let the drag through.
                m.Host.Hand.Drag(new Vector2(6, h / 2), new Vector2(6, h / 2 - 250), 10);
                break;
            case Touch.MiddleDrag:
                m.Host.Hand.Drag(new Vector2(w / 2, h / 2), new Vector2(w / 2 - 250, h / 2 - 60), 10);
                break;
            default:
                m.Host.Drag(new Vector2(w / 2, h / 2), new Vector2(w / 2 - 250, h / 2 - 60), 10);
                break;
        }
        m.Host.Step();
        Assert.Equal(rig, m.Rig.Position);
        Assert.Equal(one, m.Gc.multiModOff);
    }

    // ---------------------------------------------------------------- the minimap

    [Fact]
    public void The_minimap_shows_both_sides_and_the_view_and_its_clicks_move_the_view_or_order_there()
    {
        var (m, units) = Army(UnitKind.swordman);
        m.Host.StepSeconds(0.5f);
        var map = m.Get<DotMap>(Widgets.Minimap);
        var mine = OwnerColors.Swatch(1);
        var theirs = OwnerColors.Swatch(2);
        Assert.Contains(map.Dots, d => d.Color == mine);
        // The opponent's dots may be drawn in the plain swatch or darkened to 0.8 of it, so either
        // is accepted. The darkened one is told by its red channel.
        Assert.Contains(map.Dots, d => d.Color.R == theirs.R * 0.8f || d.Color == theirs);
        var r = map.Rect;
        // The corners of the view frame are parts of the map's width, so they stay between 0 and 1
        // even when the view reaches past the field.
        Assert.All(map.Frame, c => Assert.InRange(c.X, 0f, 1f));

        // a left press there moves the view to that place, with no tap or drag of the view behind it
        var spot = new Vector2(r.X + r.Width * 0.7f, r.Y + r.Height * 0.3f);
        // The expected place comes from the minimap's own conversion, here for a point 70 percent
        // across and 30 percent down its rectangle in y. The test holds the click to that
        // conversion.
        Assert.True(m.Rig.Get<Minimap>()!.WorldPointAt(spot, out var place));
        m.Host.Click(spot);
        Platform.SceneGraphTests.AssertNear(place, m.Rig.Position with { Y = 0 }, 0.01f);

        // a right click there orders the selection to that place
        m.TurnToFace(units[0].Position);
        // The order from the minimap needs a selection, and the view has just been moved away, so
        // the unit is brought back into sight before the tap.
        m.TapUnit(units[0]);
        var target = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        m.Rig.Get<Minimap>()!.WorldPointAt(target, out var goal);
        m.Host.RightClick(target);
        Assert.Same(Pc(units[0]).targetMarker, Pc(units[0]).ono);
        Platform.SceneGraphTests.AssertNear(goal, Pc(units[0]).targetMarker!.Position, 0.01f);
        Assert.True(Pc(units[0]).isSelected);
    }
}

/// <summary>Desk orders at opponents and deposits, and the attack-move, with the real fight rules.</summary>
public class DeskFightTests
{
    static PlayerController Pc(SceneObject o) => Match.Pc(o);

    static hpAll Foe(Match m, Vector3 at) =>
        m.World.Instantiate(BattleScene.StandIn(UnitKind.swordman), at, Quaternion.Identity).Get<hpAll>()!;

    /// <summary>
    /// One selection of a soldier and a villager gets both orders in turn. On the deposit both are
    /// sent to the same tree, but resourceCollector is set for the villager alone.
    /// </summary>
    [Fact]
    public void A_right_click_on_an_opponent_is_an_attack_and_on_a_deposit_a_gathering_order_for_villagers_and_both_keep_the_selection()
    {
        var m = new Match();
        var here = m.Center.Position + new Vector3(4, 0, -6);
        var s = m.Spawn(UnitKind.swordman, here);
        var v = m.Spawn(UnitKind.villager, here + new Vector3(2, 0, 0));
        var foe = Foe(m, here + new Vector3(-4, 0, -3));
        m.Host.Step(2);
        m.TurnToFace(here);
        m.Host.HoldKeys(Key.Shift);
        // The corners are two world points beside the pair, widened by 40 pixels. The order of the
        // corners on the screen depends on the camera.
        m.Host.MouseDrag(m.Host.ScreenOf(here + new Vector3(-1, 0, 1)) - new Vector2(40, 40),
            m.Host.ScreenOf(here + new Vector3(3, 0, -1)) + new Vector2(40, 40), 3);
        m.Host.ReleaseKeys(Key.Shift);
        Assert.True(Pc(s).isSelected && Pc(v).isSelected);

        m.Host.RightClick(m.Host.ScreenOf(foe.Owner.Position + new Vector3(0, 1, 0)));
        Assert.Same(foe.Owner, Pc(s).ono);
        Assert.Same(foe.Owner, Pc(v).ono);
        Assert.True(Pc(s).isSelected && Pc(v).isSelected);
        Assert.True(foe.redTarget!.ActiveFlag); // marked as a tap on it marks it

        // The nearest tree is picked by squared distance, which gives the same order as the
        // distance itself.
        var trees = new List<SceneObject>();
        m.World.FindAllByTag(Tags.Wood, trees);
        var tree = trees.OrderBy(t => Vector3.DistanceSquared(t.Position, here)).First();
        m.TurnToFace(tree.Position);
        m.Host.RightClick(m.Host.ScreenOf(tree.Position + new Vector3(0, 0.5f, 0)));
        Assert.Same(tree, Pc(v).ono);
        Assert.True(Pc(v).resourceCollector);
        Assert.Same(tree, Pc(s).ono);          // a soldier walks there but gathers nothing, as by tap
        Assert.False(Pc(s).resourceCollector);
        Assert.True(Pc(s).isSelected && Pc(v).isSelected);
    }

    /// <summary>
    /// Both cases walk the same way past the same opponent, and only the kind of order differs. The
    /// damage done and the mode at the end therefore have to follow attackMove.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_attack_move_engages_what_it_meets_on_the_way_and_a_plain_move_passes_by(bool attackMove)
    {
        var m = new Match();
        var mid = m.Center.Position + new Vector3(6, 0, -10);
        var start = mid + new Vector3(-7, 0, 7);
        // Start and goal lie 7 to either side of mid on both axes, so the straight way runs
        // through mid. The opponent at (4, 4) from mid stands square to it, about 5.7 away.
        var goal = mid + new Vector3(7, 0, -7);
        var s = m.Spawn(UnitKind.swordman, start);
        m.Host.Step(2);
        s.Get<NavAgent>()!.ResetPath();
        m.TurnToFace(mid);
        m.TapUnit(s);
        Pc(s).modeAttackOff();                     // a defender: by itself it strikes only what comes within reach
        var foe = Foe(m, mid + new Vector3(4, 0, 4)); // beside the way, beyond reach, within notice
        m.Host.Step();
        float full = foe.hp;

        if (attackMove)
        {
            // A arms the order and the next click gives its place. The hint shows for as long as
            // the order waits for that click.
            m.Host.PressKey(Key.A);
            Assert.True(m.Shown(Widgets.AttackMoveHint));
            m.Host.Click(m.Host.ScreenOf(goal));
            Assert.False(m.Shown(Widgets.AttackMoveHint));
        }
        else m.Host.RightClick(m.Host.ScreenOf(goal));
        Assert.Same(Pc(s).targetMarker, Pc(s).ono);
        Platform.SceneGraphTests.AssertNear(goal, Pc(s).targetMarker!.Position, 0.3f);
        Assert.True(Pc(s).isSelected);

        m.Wait(5f);
        // The one line covers both cases: hp must have fallen after the attack-move and must be
        // untouched after the plain move.
        Assert.Equal(attackMove, foe.hp < full);
        // The mode was switched off above, so finding it on means that the attack-move turned it
        // on.
        Assert.Equal(attackMove, Pc(s).attackMode);
    }

    /// <summary>
    /// Each kind of target has its own line of text, but the same rule: the first hit raises an
    /// alert, and further hits within the cooldown raise none.
    /// </summary>
    [Theory]
    [InlineData("unit", "Your units are under attack")]
    [InlineData("centre", "The city centre is under attack")]
    [InlineData("house", "A building is under attack")]
    public void Damage_raises_its_alert_once_in_the_cooldown_with_a_ping_on_the_minimap(string what, string line)
    {
        var m = new Match();
        var target = what switch
        {
            "centre" => m.Center,
            "house" => m.World.Instantiate(ConstructionTemplates.Building(BuildingKind.house), m.Center.Position + new Vector3(12, 0, -12),
                Quaternion.Identity),
            _ => m.Spawn(UnitKind.swordman, m.Center.Position + new Vector3(4, 0, -6)),
        };
        var hp = target.Get<hpAll>()!;
        var alerts = m.Get<Alerts>(Objects.Scripts);
        m.Host.StepSeconds(0.5f);
        // Counted after half a second, so that alerts from the start of the match or from the new
        // object are not taken for the one tested.
        int before = alerts.Raised;
        var firstHit = target.Position;
        // Ten hits over 3 seconds, all inside one cooldown, must add a single alert. hpUpdate
        // follows each change, as the damage is reported through it.
        for (int i = 0; i < 10; i++)
        {
            hp.hp -= 1f;
            hp.hpUpdate();
            m.Host.StepSeconds(0.3f);
        }
        Assert.Equal(before + 1, alerts.Raised);
        Assert.Equal(line, m.Text(Widgets.AlertLine));
        Assert.NotEmpty(m.Get<DotMap>(Widgets.Minimap).Pings);
        Platform.SceneGraphTests.AssertNear(firstHit, alerts.LastPlace!.Value, 1.5f); // where it was when first hit
        // Waits a full cooldown after the last hit, which is more than enough after the alert, so
        // one more hit must raise the second.
        m.Host.StepSeconds(Alerts.Cooldown);
        hp.hp -= 1f;
        hp.hpUpdate();
        m.Host.StepSeconds(0.3f);
        Assert.Equal(before + 2, alerts.Raised);
    }

    /// <summary>
    /// Each step counts from the same starting number: no alert for the new buildings, one for the
    /// raised sword level, two after the workshop's new level. LastPlace tells which building the
    /// alert points to.
    /// </summary>
    [Fact]
    public void An_upgrade_alerts_at_the_blacksmith_and_a_workshops_new_level_at_the_workshop_but_a_new_workshop_does_not()
    {
        var m = new Match();
        var here = m.Center.Position + new Vector3(10, 0, -14);
        var alerts = m.Get<Alerts>(Objects.Scripts);
        m.Host.StepSeconds(0.5f);
        int before = alerts.Raised;
        var smith = m.World.Instantiate(ConstructionTemplates.Building(BuildingKind.blacksmith), here, Quaternion.Identity);
        var shop = m.World.Instantiate(ConstructionTemplates.Building(BuildingKind.workshop), here + new Vector3(14, 0, 0), Quaternion.Identity);
        m.Host.StepSeconds(0.5f);
        Assert.Equal(before, alerts.Raised); // new buildings only make themselves known

        m.Res.lvSword += 1;
        m.Host.StepSeconds(0.5f);
        Assert.Equal(before + 1, alerts.Raised);
        Assert.Equal(AlertKind.UpgradeComplete, alerts.LastKind);
        Assert.Equal("Upgrade complete", m.Text(Widgets.AlertLine));
        Platform.SceneGraphTests.AssertNear(smith.Position, alerts.LastPlace!.Value);

        // Lets the cooldown pass, so that the sword's alert cannot hold back the one for the
        // workshop.
        m.Host.StepSeconds(Alerts.Cooldown);
        (m.Res.wood, m.Res.gold) = (1000, 1000);
        var level = shop.Get<unitShop>()!;
        int was = level.Level;
        level.levUP2();
        // Proves that the level really rose; a refused upgrade would otherwise look like a missing
        // alert.
        Assert.True(level.Level > was);
        m.Host.StepSeconds(0.5f);
        Assert.Equal(before + 2, alerts.Raised);
        Platform.SceneGraphTests.AssertNear(shop.Position, alerts.LastPlace!.Value);
    }
}

/// <summary>A right click does what a tap does, whatever it lands on, however quick the click.</summary>
public class RightClickTargetTests
{
    /// <summary>
    /// What the press lands on: a building, a soldier, a deposit, or the bare ground, for which
    /// there is no object.
    /// </summary>
    public enum Target { OpponentCentre, OpponentSoldier, GoldMine, Ground }

    public enum Way { Tap, RightClick, QuickRightClick }

    /// <summary>
    /// Builds the same scene for each call with the same kind, so units at the same index can be
    /// compared between two matches. The target is null for the ground, and at is the screen point
    /// to press once the view has been centred.
    /// </summary>
    static (Match m, SceneObject[] units, SceneObject? target, Vector2 at) Stage(Target kind)
    {
        var m = new Match();
        var centre = m.World.Find(Objects.EnemyCityCenter)!;
        var here = centre.Position + new Vector3(10, 0, -10);
        SceneObject? target = kind switch
        {
            Target.OpponentCentre => centre,
            Target.OpponentSoldier => m.World.Instantiate(BattleScene.StandIn(UnitKind.swordman), here + new Vector3(-4, 0, 3), Quaternion.Identity),
            Target.GoldMine => m.World.Instantiate(Deposits.Template(Resource.gold, 500), here + new Vector3(-5, 0, -4), Quaternion.Identity),
            _ => null,
        };
        // An archer and a villager stand for those who fight and those who gather, and both get
        // the order.
        var units = new[] { m.Spawn(UnitKind.archer, here), m.Spawn(UnitKind.villager, here + new Vector3(2, 0, 0)) };
        if (kind == Target.Ground)
        {
            // open ground: no tree's crown over the point clicked
            foreach (var d in m.World.AllObjects.Where(o => o.Exists() && o.Get<resourceFWG>() != null && Vector3.Distance(o.Position, here + new Vector3(-3, 0, -6)) < 6f).ToList())
                m.World.Destroy(d);
        }
        m.Host.Step(2);
        DeskSelection.CentreView(m.World, here);
        m.Host.Step();
        DeskSelection.SelectOnly(m.World, units, m.Gc);
        m.Host.Step();
        // For the ground this is the same point around which the deposits were removed above; the
        // two offsets must be changed together.
        var point = target?.Position ?? here + new Vector3(-3, 0, -6);
        // Objects are aimed at one unit above their position, to meet the body; the ground is
        // aimed at directly.
        var at = m.Host.ScreenOf(point + new Vector3(0, kind == Target.Ground ? 0 : 1f, 0));
        return (m, units, target, at);
    }

    /// <summary>
    /// The tap is the measure and not a case of its own: it is played in one match, the right click
    /// in a second, and the orders are compared unit by unit.
    /// </summary>
    [Theory]
    [InlineData(Target.OpponentCentre, Way.RightClick)]
    [InlineData(Target.OpponentCentre, Way.QuickRightClick)]
    [InlineData(Target.OpponentSoldier, Way.QuickRightClick)]
    [InlineData(Target.GoldMine, Way.QuickRightClick)]
    [InlineData(Target.Ground, Way.QuickRightClick)]
    public void A_right_click_orders_the_selection_where_a_tap_does(Target kind, Way way)
    {
        var (tm, tapped, _, tapAt) = Stage(kind);
        tm.Host.Tap(tapAt);
        var (m, units, target, at) = Stage(kind);
        if (way == Way.RightClick) m.Host.RightClick(at);
        else m.Host.Hand.QuickClick(at, MouseButton.Right);
        m.Host.Step(); // the order the desk gave in its frame applies at the next step
        for (int i = 0; i < units.Length; i++)
        {
            // The two orders belong to different worlds and cannot be the same object. Ground
            // orders are therefore compared by the marker's position, and the others by the
            // target's name.
            var byTap = Match.Pc(tapped[i]).ono;
            var byClick = Match.Pc(units[i]).ono;
            if (target == null)
            {
                Assert.Same(Match.Pc(units[i]).targetMarker, byClick);
                Platform.SceneGraphTests.AssertNear(Match.Pc(tapped[i]).targetMarker!.Position, byClick!.Position, 0.05f);
                Assert.True(byClick.ActiveFlag);
            }
            else Assert.Equal(byTap?.Name, byClick?.Name);
            Assert.NotNull(byClick);
            Assert.True(Match.Pc(units[i]).isSelected); // and the click keeps the selection
        }
        // A name alone could belong to another object, so for the opponent's centre the order is
        // also held to the very object of this match.
        if (kind == Target.OpponentCentre) Assert.Same(target, Match.Pc(units[0]).ono);
    }
}
