/*
 * Checks the hit-point component hpAll: its label and bar, the effect of armour, the fall at zero,
 * and the counts and unit limit that change when an object starts or falls. Tests either lower hp
 * by hand and then call hpUpdate, or call TakeHit, which takes off armour and applies the result
 * in one go. Falls reach listeners through the world's FallNotice, and the nested FallCounter is
 * such a listener. Most tests use the Arena, while one builds a bare World to control the order of
 * creation.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Combat;

public class HitPointsTests
{
    static readonly Vector3 Far = new(20, 0, 20);

    [Fact]
    public void The_label_shows_hit_points_and_maximum_and_the_bar_their_ratio()
    {
        var a = new Arena();
        var h = a.Target(Vocabulary.Tags.Player, Far, 100f, withController: true);
        Assert.Equal("Hp: 100/ 100", h.hpTx!.Text);
        // 100 - 12.5 = 87.5 gives a bar scale of 0.875 in X only. These values are exact in
        // binary, so plain equality holds.
        h.hp -= 12.5f;
        h.hpUpdate();
        Assert.Equal("Hp: 87.5/ 100", h.hpTx.Text);
        Assert.Equal(new Vector3(0.875f, 1, 1), h.greenBar!.LocalScale);
    }

    // the label is written on every hit but formatted only when read; whenever it is read, and however many hits
    // went unread before, it reads what the plain rule writes for the hit points at that moment
    [Theory]
    [InlineData(100f, new[] { 12.5f }, new[] { 0 })]
    [InlineData(100f, new[] { 1f, 2f, 3f, 0.1f }, new[] { 3 })]
    [InlineData(100f, new[] { 1f, 2f, 3f, 0.1f }, new[] { 0, 1, 2, 3 })]
    [InlineData(45f, new[] { 7.3f, 7.3f, 7.3f, 30f, 5f }, new[] { 1, 4 })]
    [InlineData(1000000f, new[] { 0.3f, 123456.7f }, new[] { 1 })]
    public void The_label_read_after_any_number_of_unread_hits_reads_the_plain_text(float start, float[] hits, int[] readAfter)
    {
        var a = new Arena();
        var h = a.Target(Vocabulary.Tags.Player, Far, start, withController: true);
        for (int i = 0; i < hits.Length; i++)
        {
            // In the row starting at 45, the hits bring the value to about 30.4 after index 1 and
            // about -11.9 after index 4. The label is therefore also read after the fall, when it
            // shows a negative number.
            h.hp -= hits[i];
            h.hpUpdate();
            // The expected text is built from h.hp itself, so it carries the same rounding as the
            // component. The invariant culture keeps the decimal point the same on every machine.
            if (Array.IndexOf(readAfter, i) >= 0)
                Assert.Equal("Hp: " + h.hp.ToString("G7", System.Globalization.CultureInfo.InvariantCulture) + "/ "
                    + start.ToString("G7", System.Globalization.CultureInfo.InvariantCulture), h.hpTx!.Text);
        }
    }

    [Fact]
    public void Every_object_counts_once_at_start_and_a_house_gives_five_places()
    {
        var a = new Arena();
        a.Target(Vocabulary.Tags.Enemy, Far, 50f);
        a.Target(Vocabulary.Tags.Player, Far + new Vector3(5, 0, 0), 50f, withController: true);
        a.Target(Vocabulary.Tags.Player, Far + new Vector3(10, 0, 0), 300f, set: h => h.house = true, withController: true);
        Assert.Equal(1f, a.Stat.units2);
        Assert.Equal(2f, a.Stat.units1);
        // The house counts as a player object in units1 and raises the limit by five, but neither
        // player object here adds to the population, which stays 0 in the label.
        int limit = Values.Stockpile.UnitsLimit + 5;
        Assert.Equal(limit, a.Res.unitsLimit);
        Assert.Equal("0/" + limit, a.Res.unitsLimitTx!.Text);
    }

    [Fact]
    public void An_opponent_object_at_exactly_zero_falls_hidden_counted_once_and_goes_ten_seconds_later()
    {
        var a = new Arena();
        var h = a.Target(Vocabulary.Tags.Enemy, Far, 10f);
        var o = h.Owner;
        // 10 - 10 is exactly 0, so zero itself must count as fallen.
        h.hp -= 10f;
        h.hpUpdate();
        Assert.False(o.ActiveFlag);
        Assert.Equal(1f, a.Stat.kils2);
        // a second hit in the same step (two arrows, two colliders of one body) counts nothing more
        h.hp -= 5f;
        h.hpUpdate();
        Assert.Equal(1f, a.Stat.kils2);
        // The checks at 9.9 s and 10.1 s stand on both sides of the ten seconds. Until then the
        // object is only hidden, and references to it still find it existing.
        a.Host.StepSeconds(9.9f);
        Assert.True(o.Exists());
        a.Host.StepSeconds(0.2f);
        Assert.False(o.Exists());
    }

    [Fact]
    public void A_fallen_player_unit_leaves_the_population_once_and_stays_hidden()
    {
        var a = new Arena();
        var s = a.Unit(UnitKind.swordman, Far);
        var h = s.Add<hpAll>();
        h.hp = 20f;
        // A frame of zero length gives the added component its first frame while no game time
        // passes.
        a.Host.Step(1, 0f);
        Assert.Equal(1, a.Res.units);
        var pc = Arena.Pc(s);
        Assert.False(pc.startUnit);
        h.hp -= 5f;
        h.hpUpdate();
        Assert.True(pc.startUnit); // a unit that is hit fights from then on
        // From 15 the unit goes to 0 and then to -15. The second update must change nothing, or
        // the population would drop to -1 and kils1 would rise to 2.
        h.hp -= 15f;
        h.hpUpdate();
        h.hp -= 15f;
        h.hpUpdate();
        Assert.Equal(0, a.Res.units);
        Assert.Equal(1f, a.Stat.kils1);
        Assert.False(pc.targetMarker!.ActiveFlag);
        // Twelve seconds is longer than the ten after which a fallen opponent object is destroyed.
        // A player unit stays in the world, inactive.
        a.Host.StepSeconds(12f);
        Assert.True(s.Exists());
        Assert.False(s.ActiveFlag);
    }

    [Theory]
    [InlineData(true, 5)]      // a house gives back its five places
    [InlineData(false, 0)]     // another building leaves population and limit alone
    public void A_fallen_building_changes_the_limit_only_when_it_is_a_house(bool house, int limitDrop)
    {
        var a = new Arena();
        // The population is set to 5 so that a building wrongly taken for a unit would show up as
        // 4.
        a.Res.units = 5;
        var h = a.Target(Vocabulary.Tags.Player, Far, 40f, set: x => x.house = house, withController: true);
        // Read after the building has been added, so for a house this limit already includes the
        // five places that the fall takes back.
        int limit = a.Res.unitsLimit;
        h.hp = 0f;
        h.hpUpdate();
        Assert.Equal(limit - limitDrop, a.Res.unitsLimit);
        Assert.Equal(5, a.Res.units);
    }

    [Theory]
    [InlineData(true, "YOU WINN")]
    [InlineData(false, "YOU LOSE")]
    public void A_fallen_city_centre_ends_the_match(bool opponents, string headline)
    {
        var a = new Arena();
        var h = opponents
            ? a.Target(Vocabulary.Tags.Enemy, Far, 500f, set: x => x.centerEnemy = true)
            : a.Target(Vocabulary.Tags.Player, Far, 500f, set: x => x.centerPlayer = true, withController: true);
        // Leaves 1 hit point, which checks that the panel stays hidden right up to the fall.
        h.hp -= 499f;
        h.hpUpdate();
        Assert.False(a.Stat.endGamePanel!.ActiveFlag);
        h.hp -= 1f;
        h.hpUpdate();
        Assert.True(a.Stat.endGamePanel.ActiveFlag);
        Assert.Equal(headline, a.Stat.endGamePanelText!.Text);
        Assert.Equal(1f, opponents ? a.Stat.kils2 : a.Stat.kils1);
        h.hp -= 1f;
        h.hpUpdate();
        Assert.Equal(1, a.Host.Device.Vibrations); // the end comes once
    }

    [Fact]
    public void The_red_marker_shows_for_one_second_from_the_first_tap()
    {
        var a = new Arena();
        var h = a.Target(Vocabulary.Tags.Enemy, Far, 50f);
        h.target();
        // The second tap comes at 0.5 s and the last check at 1.05 s. The marker is off by then,
        // so another tap while it shows does not start the second anew.
        a.Host.StepSeconds(0.5f);
        h.target();
        Assert.True(h.redTarget!.ActiveFlag);
        a.Host.StepSeconds(0.55f);
        Assert.False(h.redTarget.ActiveFlag);
    }

    [Theory]
    [InlineData(false, 3, 5f, 48f)]   // a player object's armour comes off the opponent's attack
    [InlineData(false, 5, 5f, 50f)]   // armour equal to the attack blocks it
    [InlineData(false, 8, 5f, 50f)]   // and a larger one does not heal
    [InlineData(true, 0, 5f, 45f)]    // the player's hits on the opponent meet no armour
    [InlineData(true, 0, 0f, 50f)]    // a hit of nothing still applies the hit points (a stone without strength)
    public void One_hit_takes_the_attack_less_the_players_armour_and_never_heals(bool opponents, int armor, float attack, float left)
    {
        var a = new Arena();
        var h = opponents
            ? a.Target(Vocabulary.Tags.Enemy, Far, 50f)
            : a.Target(Vocabulary.Tags.Player, Far, 50f, withController: true);
        // Only the player's target was built with a controller, so armour can be set on that side
        // alone.
        if (!opponents) h.Owner.Get<PlayerController>()!.armor = armor;
        // The loss is the attack less the armour, but not below zero: 5 - 3 takes 2 and leaves 48,
        // while 5 - 8 takes nothing. Even a fully blocked hit sets startUnit, so the unit starts
        // to fight.
        h.TakeHit(attack);
        Assert.Equal(left, h.hp);
        Assert.Equal(new Vector3(left / 50f, 1, 1), h.greenBar!.LocalScale);
        if (!opponents) Assert.True(h.Owner.Get<PlayerController>()!.startUnit);
    }

    [Fact]
    public void A_fall_is_told_once_to_every_living_keeper_and_not_to_one_that_is_gone()
    {
        var a = new Arena();
        var stays = a.World.Create("keeper").Add<FallCounter>();
        var goes = a.World.Create("gone keeper").Add<FallCounter>();
        a.Host.Step(1, 0f);
        // The keeper is destroyed after it began to listen, so its registration must end with it.
        a.World.DestroyNow(goes.Owner);
        var h = a.Target(Vocabulary.Tags.Enemy, Far, 10f);
        h.TakeHit(10f);
        h.TakeHit(10f);    // already fallen: told no more
        Assert.Equal(1, stays.Heard);
        Assert.Same(h, stays.Last);
        Assert.Equal(0, goes.Heard);
        Assert.Equal(1f, a.Stat.kils2);
    }

    [Fact]
    public void Telling_a_fall_allocates_nothing()
    {
        var a = new Arena();
        a.World.Create("keeper").Add<FallCounter>();
        a.Host.Step(1, 0f);
        var h = a.Target(Vocabulary.Tags.Enemy, Far, 10f);
        var notice = FallNotice.Of(a.World);
        var stat = a.Stat;
        // The first call runs before measuring, so one-time costs such as compiling the method
        // stay out of the count. For the same reason notice and stat are fetched beforehand.
        notice.TellFell(h);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) notice.TellFell(h);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One call before the measurement and 100 within it make 101. TellFell itself does not
        // filter repeats, so the caller must tell each fall only once.
        Assert.Equal(101f, stat.kils2);
    }

    [Fact]
    public void A_fall_in_a_scene_loaded_again_counts_in_the_new_statistics_only()
    {
        var a = new Arena();
        // Keeps the statistics of the first scene, because a.Stat gives a different object after
        // the reload. The old one must stay at 0, which shows that it no longer hears falls.
        var old = a.Stat;
        a.World.LoadSceneNow(Arena.SceneName);
        a.Host.Step(1, 0f);
        var h = a.Target(Vocabulary.Tags.Enemy, Far, 10f, set: x => x.centerEnemy = true);
        h.TakeHit(10f);
        Assert.NotSame(old, a.Stat);
        Assert.Equal(1f, a.Stat.kils2);
        Assert.Equal(0f, old.kils2);
        Assert.Equal(1, a.Host.Device.Vibrations);   // one match end, the new scene's
    }

    [Fact]
    public void Objects_built_before_the_scripts_object_in_the_same_scene_still_count_and_give_room()
    {
        var w = new World();
        w.Build(() =>
        {
            // The house and the foe are created before the object that holds the stockpile and
            // statistics. Counting must therefore not need that object to exist when they are
            // created, yet be done after one step.
            var house = w.Create("house");
            house.Tag = Vocabulary.Tags.Player;
            house.Add<PlayerController>().build = true;
            var h = house.Add<hpAll>();
            (h.hp, h.house) = (300f, true);
            var foe = w.Create("foe");
            foe.Tag = Vocabulary.Tags.Enemy;
            var e = foe.Add<hpAll>();
            (e.hp, e.enemy) = (10f, true);
            var scripts = w.Create(Vocabulary.Objects.Scripts);
            SmallScene.Stockpile(scripts.Add<resources>());
            scripts.Add<allStatistic>();
        });
        w.Step(1 / 60f);
        var scriptsObject = w.Find(Vocabulary.Objects.Scripts)!;
        var stat = scriptsObject.Get<allStatistic>()!;
        Assert.Equal((1f, 1f), (stat.units1, stat.units2));
        Assert.Equal(Values.Stockpile.UnitsLimit + 5, scriptsObject.Get<resources>()!.unitsLimit);
    }

    /// <summary>A keeper that counts the falls it hears.</summary>
    sealed class FallCounter : Behaviour
    {
        public int Heard;
        public hpAll? Last;

        /// <summary>
        /// Passing itself as the listener ties the registration to this behaviour's life. It
        /// happens on load, so a keeper hears only the falls told after that.
        /// </summary>
        protected override void OnLoad() => FallNotice.Of(World).Listen(this, null, Fell);

        void Fell(hpAll fallen)
        {
            Heard++;
            Last = fallen;
        }
    }
}
