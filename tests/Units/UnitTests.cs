/*
 * Checks how units are selected, sent to a point, counted and labelled, by driving a running game
 * and reading its state back. Most tests build a Match, spawn units on open ground, step the host,
 * send taps at world or screen points and then look at each unit's PlayerController. The rally and
 * population tests use FlagWorld instead, a bare world that they step themselves with a chosen
 * time step. Each test makes its own world, so none depends on another; only the number format
 * test touches state outside it, the current culture, and puts it back.
 */
using System.Globalization;
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Units;

public class UnitTests
{
    // open ground on the camera's side of the city centre, above the unit panel on the screen
    static Vector3 Ground(Match m, float dx, float dz) => m.Center.Position + new Vector3(4 + dx, 0, -6 + dz);

    /// <summary>
    /// Ground(m, 0, 0) lies at (4, 0, -6) from the city centre, so the order to Ground(m, -2, -3)
    /// goes to (2, 0, -9).
    /// </summary>
    [Fact]
    public void Single_selection_keeps_exactly_the_last_tapped_unit()
    {
        var m = new Match();
        var a = m.Spawn(UnitKind.swordman, Ground(m, 0, 0));
        var b = m.Spawn(UnitKind.archer, Ground(m, 3, 0));
        m.Host.Step(90);
        m.TapUnit(a);
        m.Host.TapWorld(Ground(m, -2, -3));      // a takes a move order: its marker shows
        Assert.True(Match.Pc(a).targetMarker!.ActiveFlag);
        m.TapUnit(b);
        Assert.False(Match.Pc(a).isSelected);
        Assert.True(Match.Pc(b).isSelected);
        // The marker of a goes out with its selection, and so does its panel.
        Assert.False(Match.Pc(a).targetMarker!.ActiveFlag);
        Assert.False(Match.Pc(a).GOCanvas!.ActiveFlag);
        Assert.True(b.FindChild(Objects.SelectionRing)!.ActiveFlag);
        // A second tap on the selected unit must not toggle it off.
        m.TapUnit(b);
        Assert.True(Match.Pc(b).isSelected);
        // Counts over every object in the world, so a villager left selected would fail here too.
        Assert.Single(m.World.AllObjects, o => o.Get<PlayerController>() is { isSelected: true });
    }

    [Fact]
    public void Multi_selection_adds_units_and_a_ground_tap_sends_each_to_its_own_marker()
    {
        var m = new Match();
        var units = new[] { m.Spawn(UnitKind.swordman, Ground(m, 0, 0)), m.Spawn(UnitKind.spearman, Ground(m, 2, 1)), m.Spawn(UnitKind.axeman, Ground(m, 4, 2)) };
        m.Host.Step(30); // tapped while still apart: on the way to the rally flag they fall into line and hide each other
        // mutliMod is a switch: this call turns multi-selection on, and the same call at the end
        // turns it off.
        m.Gc.mutliMod();
        foreach (var u in units) m.TapUnit(u);
        Assert.All(units, u => Assert.True(Match.Pc(u).isSelected));
        var point = Ground(m, -4, -6);
        m.Host.TapWorld(point);
        Assert.All(units, u =>
        {
            var pc = Match.Pc(u);
            Assert.True(pc.isSelected);
            // After a ground tap, ono refers to the unit's own marker; the tests below use this
            // reference to tell whether an order was given.
            Assert.Same(pc.targetMarker, pc.ono);
            Platform.SceneGraphTests.AssertNear(point, pc.targetMarker!.Position, 0.05f);
        });
        // All three markers stand on the same point, so the position check alone would also pass
        // with one shared marker. Three distinct references rule that out.
        Assert.Equal(3, units.Select(u => Match.Pc(u).targetMarker).Distinct().Count());

        // leaving multi-selection deselects everything that was listed
        m.Gc.mutliMod();
        Assert.All(units, u => Assert.False(Match.Pc(u).isSelected));
    }

    [Fact]
    public void A_ground_tap_selects_nothing_and_deselects_nothing()
    {
        var m = new Match();
        var a = m.Spawn(UnitKind.swordman, Ground(m, 0, 0));
        m.Host.Step(90);
        m.TapUnit(a);
        m.Host.TapWorld(Ground(m, -3, -3));
        Assert.True(Match.Pc(a).isSelected);
        Assert.False(Match.Pc(m.Villagers()[0]).isSelected);
    }

    [Fact]
    public void A_move_order_shows_the_marker_which_hides_on_arrival_and_the_unit_stays_selected()
    {
        var m = new Match();
        var s = m.Spawn(UnitKind.swordman, Ground(m, 0, 0));
        m.Host.Step(120);
        m.TapUnit(s);
        var pc = Match.Pc(s);
        var goal = Ground(m, -3, -4);
        m.Host.TapWorld(goal);
        Assert.True(pc.targetMarker!.ActiveFlag);
        // The order sets the stopping distance to zero, so the agent heads for the point itself.
        Assert.Equal(0f, s.Get<NavAgent>()!.StoppingDistance);
        // Ends as soon as the marker hides; the cap of 600 steps makes a unit that never arrives
        // fail the next assertion instead of looping forever.
        for (int i = 0; i < 600 && pc.targetMarker.ActiveFlag; i++) m.Host.Step();
        Assert.False(pc.targetMarker.ActiveFlag);
        Assert.True(Vector3.Distance(s.Position, goal) < 1.0f);
        Assert.True(pc.isSelected);

        // The second order comes without another tap on the unit, which works only because arrival
        // left it selected; the same marker is shown again at the new point.
        var next = Ground(m, 2, -2);
        m.Host.TapWorld(next);
        Assert.True(pc.targetMarker.ActiveFlag);
        Platform.SceneGraphTests.AssertNear(next, pc.targetMarker.Position, 0.05f);
    }

    [Fact]
    public void No_order_from_two_fingers_a_tap_on_the_interface_or_a_tap_on_a_player_object()
    {
        var m = new Match();
        var s = m.Spawn(UnitKind.swordman, Ground(m, 0, 0));
        var other = m.Spawn(UnitKind.archer, Ground(m, 4, 0));
        m.Host.Step(120);
        // Multi-selection keeps s selected when other is tapped later. In single selection that
        // tap would deselect s and hide its marker anyway, and the last checks would prove nothing
        // about orders.
        m.Gc.mutliMod();
        m.TapUnit(s);
        var pc = Match.Pc(s);
        var before = pc.ono;

        m.Host.TwoFingerTap(m.Host.ScreenOf(Ground(m, -3, -3)), new Vector2(100, 100));
        Assert.Same(before, pc.ono);

        // the unit's own panel button lies over the map: it switches the mode and gives no order
        pc.modeAttackOff();
        // The mode was switched off just before, so attackMode being true after the tap shows that
        // the button really received it.
        var modeButton = pc.GOCanvas!.FindDescendant(Widgets.AttackModeButton)!.Get<Button>()!;
        m.Host.Tap(modeButton.Rect.Center);
        Assert.True(pc.attackMode);
        Assert.Same(before, pc.ono);
        Assert.False(pc.targetMarker!.ActiveFlag);
        var bar = m.World.Find(Widgets.ResourceBar)!.Get<Image>()!;
        m.Host.Tap(bar.Rect.Center);
        Assert.Same(before, pc.ono);

        m.TapUnit(other);
        Assert.Same(before, pc.ono);
        Assert.False(pc.targetMarker.ActiveFlag);
        Assert.True(Match.Pc(other).isSelected);
    }

    /// <summary>
    /// Builds a world with only a stockpile, a population label and the given flags. Flags are
    /// created in argument order, which the tie between equally near flags relies on. The label is
    /// attached before resourcesUpdate, so it already shows its text when the world is returned.
    /// </summary>
    static World FlagWorld(params (string tag, Vector3 at)[] flags)
    {
        var w = new World();
        w.Build(() =>
        {
            var scripts = w.Create(Objects.Scripts);
            var res = scripts.Add<resources>();
            SmallScene.Stockpile(res);
            res.unitsLimitTx = w.Create("pop").Add<Label>();
            res.resourcesUpdate();
            foreach (var (tag, at) in flags)
            {
                var f = w.Create(tag);
                f.Tag = tag;
                f.Position = at;
            }
        });
        return w;
    }

    /// <summary>
    /// From the origin the centre flags are 10, 10 and about 28.3 away, so the villager takes the
    /// first of the two tens. The barrack flags are 6 and 5 away, so the knight takes the second
    /// one: distance decides before order does.
    /// </summary>
    [Fact]
    public void New_units_walk_to_the_nearest_rally_flag_of_their_kind_and_the_first_of_equals_wins()
    {
        var w = FlagWorld((Tags.FlagCenter, new Vector3(0, 0, 10)), (Tags.FlagCenter, new Vector3(10, 0, 0)), (Tags.FlagCenter, new Vector3(20, 0, 20)),
            (Tags.FlagBarrack, new Vector3(-6, 0, 0)), (Tags.FlagBarrack, new Vector3(0, 0, -5)));
        var villager = w.Instantiate(Templates.Unit(UnitKind.villager), Vector3.Zero, Quaternion.Identity);
        var knight = w.Instantiate(Templates.Unit(UnitKind.knight), Vector3.Zero, Quaternion.Identity);
        w.Step(1 / 60f);
        Assert.Equal(new Vector3(0, 0, 10), villager.Get<NavAgent>()!.Destination);
        Assert.Equal(new Vector3(0, 0, -5), knight.Get<NavAgent>()!.Destination);
    }

    [Fact]
    public void With_no_flag_a_new_unit_stays_and_it_stays_inert_until_selected()
    {
        var w = FlagWorld();
        var pop = w.Find(Objects.Scripts)!.Get<resources>()!.unitsLimitTx!;
        Assert.Equal("0/5", pop.Text);
        var u = w.Instantiate(Templates.Unit(UnitKind.swordman), new Vector3(3, 0, 3), Quaternion.Identity);
        // Sixty steps of a sixtieth make one second, in which the unit is counted but neither
        // moves nor runs down tim.
        for (int i = 0; i < 60; i++) w.Step(1 / 60f);
        Assert.Equal("1/5", pop.Text);
        Platform.SceneGraphTests.AssertNear(new Vector3(3, 0, 3), u.Position);
        var pc = Match.Pc(u);
        Assert.False(pc.startUnit);
        Assert.Equal(UnitTable.Of(UnitKind.swordman).StartTim, pc.tim);   // the countdown does not run while inert
        pc.selectPlayer();
        // Sets ono to the unit's own marker, the state a ground tap leaves behind; from then on a
        // single half-second step is enough to bring tim below zero.
        pc.ono = pc.targetMarker;
        w.Step(0.5f);
        Assert.True(pc.tim < 0);
    }

    /// <summary>
    /// Placing the city centre brings three villagers with it; if the building counted as well, the
    /// label would read 4/5.
    /// </summary>
    [Fact]
    public void Buildings_do_not_count_in_the_population()
    {
        var w = FlagWorld();
        w.Instantiate(Templates.CityCenter, Vector3.Zero, Quaternion.Identity);
        w.Step(1 / 60f);
        w.Step(1 / 60f);
        Assert.Equal("3/5", w.Find(Objects.Scripts)!.Get<resources>()!.unitsLimitTx!.Text);   // only its three villagers
    }

    [Fact]
    public void Upgrades_reach_the_attack_labels_of_the_kinds_that_copy_them()
    {
        var m = new Match();
        var sword = m.Spawn(UnitKind.swordman, Ground(m, 0, 0));
        var knight = m.Spawn(UnitKind.knight, Ground(m, 2, 0));
        var archer = m.Spawn(UnitKind.archer, Ground(m, 4, 0));
        Assert.Equal($"Armor: {UnitStats.KnightArmor.Start}", Match.Pc(knight).armorTx!.Text);
        m.Res.attackSword += 1;
        m.Res.lvSword += 1;
        // The labels are refreshed by hand after the stockpile's values change. The swordman and
        // the knight both read the sword value, while the archer keeps the bow's.
        foreach (var o in new[] { sword, knight, archer }) Match.Pc(o).updateStatistic();
        Assert.Equal($"Attack: {UnitStats.Sword.Start + 1}", Match.Pc(sword).attackTx!.Text);
        Assert.Equal($"Attack: {UnitStats.Sword.Start + 1}", Match.Pc(knight).attackTx!.Text);
        Assert.Equal($"Attack: {UnitStats.Bow.Start}", Match.Pc(archer).attackTx!.Text);
        // Raising the fields directly costs nothing, so the food label still shows the starting
        // amount.
        Assert.Equal(Show.Float(Values.Stockpile.Food), m.Res.foodTx!.Text);
    }

    [Fact]
    public void Modes_switch_their_signs()
    {
        var m = new Match();
        var pc = Match.Pc(m.Spawn(UnitKind.swordman, Ground(m, 0, 0)));
        pc.modeAttackOff();
        Assert.False(pc.attackMode);
        Assert.False(pc.attackModTx!.ActiveFlag);
        Assert.True(pc.defenceModTx!.ActiveFlag);
        // Going off and then on checks both directions, and that exactly one of the two signs
        // shows each time.
        pc.modeAttackOn();
        Assert.True(pc.attackMode);
        Assert.True(pc.attackModTx.ActiveFlag);
        Assert.False(pc.defenceModTx.ActiveFlag);
    }

    [Theory]
    [InlineData(30f, "30")]
    [InlineData(12.5f, "12.5")]
    [InlineData(150f, "150")]
    [InlineData(1234567f, "1234567")]
    [InlineData(0.1f, "0.1")]
    public void Floats_show_in_general_form_on_any_culture(float value, string shown)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma and groups with points, so a culture-bound
            // result would be 12,5 instead of 12.5.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(shown, Show.Float(value));
            Assert.Equal("-1500", Show.Int(-1500));
        }
        finally
        {
            // Restored even when an assertion throws, since later tests on this thread would
            // otherwise format in German.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_player_starts_with_three_villagers_counted_in_the_population()
    {
        var m = new Match();
        Assert.Equal(Values.StartingVillagers, m.Villagers().Count);
        // The counter and its label are checked apart from the villagers found in the world, so a
        // villager that exists but was not counted is noticed.
        Assert.Equal(Values.StartingVillagers, m.Res.units);
        Assert.Equal($"{Values.StartingVillagers}/{Values.Stockpile.UnitsLimit}", m.Res.unitsLimitTx!.Text);
        Assert.Equal(Show.Float(Values.Stockpile.Food), m.Res.foodTx!.Text);
    }
}
