/*
 * Checks how a deposit pays out, shows itself and disappears, from a single take up to a villager
 * working on it until it is gone. Each test builds its own arena or match, so nothing carries over
 * between them. All but one get their deposit from a shared helper that starts it, and then act on
 * it directly, by a tap or through a unit while the host's clock is advanced. The numbers rest on
 * one rule: the take that uses a deposit up removes it and pays nothing, so a deposit of n pays n
 * - 1.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;
using PocketSiege.Tests.Combat;

namespace PocketSiege.Tests.Economy;

public class DepositTests
{
    /// <summary>A deposit of one kind with its panel, label, marker, pickup and removal effect.</summary>
    // a deposit from its real template, started
    static resourceFWG Deposit(Arena a, string kind, int quantity, Vector3 at, bool animActive = true)
    {
        var d = a.Scene.Deposit(kind, quantity, at);
        // Set before the first step, so the flag already holds when the deposit starts. The step
        // has zero length: it starts the deposit without moving the clock, so later waits count
        // from zero.
        d.animActive = animActive;
        a.Host.Step(1, 0f);
        return d;
    }

    static string Clone(Template t) => t.Name + Vocabulary.Objects.Clone;

    static readonly string Effect = Clone(Effects.Dust);

    static int Count(Arena a, string name) => a.World.AllObjects.Count(o => o.Name == name && o.Exists());

    [Fact]
    public void A_deposit_of_three_pays_two_and_the_third_take_removes_it_leaving_its_effect()
    {
        var a = new Arena();
        var d = Deposit(a, Vocabulary.Tags.Food, 3, new Vector3(5, 0, 5));
        Assert.Equal("3/3", d.quantityTx!.Text);
        float food = a.Res.food;
        d.takeSome();
        Assert.Equal("2/3", d.quantityTx.Text);
        d.takeSome();
        Assert.Equal("1/3", d.quantityTx.Text);
        Assert.Equal(food + 2, a.Res.food);
        Assert.Equal(2f, a.Stat.food1);
        // This take uses the deposit up, so the stock stays at two above its start: 3 units, 2
        // paid.
        d.takeSome();
        d.takeSome();   // a second take in the same frame finds it gone
        Assert.Equal(food + 2, a.Res.food);
        a.Host.Step();
        Assert.False(d.Owner.Exists());
        Assert.Equal(1, Count(a, Effect));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_deposit_of_one_is_removed_by_the_first_take_without_paying(bool players)
    {
        var a = new Arena();
        var d = Deposit(a, Vocabulary.Tags.Gold, 1, new Vector3(5, 0, 5), animActive: false);
        if (players) d.takeSome(); else d.takeSomeEnemy();
        a.Host.Step();
        Assert.False(d.Owner.Exists());
        Assert.Equal(Values.Stockpile.Gold, a.Res.gold);
        Assert.Equal(0f, a.Stat.gold1 + a.Stat.gold2);
        // With animActive off the removal leaves no dust, unlike the test above, where it is on
        // and one is left.
        Assert.Equal(0, Count(a, Effect));
    }

    [Fact]
    public void The_players_take_that_uses_up_a_deposit_pays_nothing_yet_redraws_count_and_stockpile_and_raises_a_pickup()
    {
        var a = new Arena();
        var d = Deposit(a, Vocabulary.Tags.Gold, 2, new Vector3(5, 0, 5));
        d.takeSome();
        Assert.Equal("1/2", d.quantityTx!.Text);
        float gold = a.Res.gold;
        a.Res.gold += 7f; // written without a redraw: the take's redraw shows it
        // The label is blanked so that finding 1/2 again proves the last take wrote it, and that
        // it wrote the count from before that take, not 0/2.
        d.quantityTx.Text = "";
        d.takeSome();
        Assert.Equal(gold + 7f, a.Res.gold);
        Assert.Equal(1f, a.Stat.gold1);
        Assert.Equal("1/2", d.quantityTx.Text);
        Assert.Equal(Show.Float(gold + 7f), a.Res.goldTx!.Text);
        // One pickup comes from the paying take and one from the take that paid nothing; no step
        // has run in between, so both still exist.
        Assert.Equal(2, Count(a, Clone(Deposits.Pickup(Resource.gold))));
        d.takeSome(); // a second take in the same frame finds it gone and does nothing
        Assert.Equal(2, Count(a, Clone(Deposits.Pickup(Resource.gold))));
        a.Host.Step();
        Assert.False(d.Owner.Exists());
        Assert.Equal(1, Count(a, Effect));
    }

    [Fact]
    public void Both_sides_share_one_count_and_only_the_players_takes_raise_a_pickup()
    {
        var a = new Arena();
        var d = Deposit(a, Vocabulary.Tags.Wood, 10, new Vector3(5, 0, 5));
        // Twelve takes are tried on ten units. The player makes takes 1, 3, 5, 7 and 9, the enemy
        // 2, 4, 6 and 8, all paid; take 10, the enemy's in the fifth round, removes the deposit
        // unpaid, and the sixth round finds it gone. That gives 5 and 4.
        for (int i = 0; i < 6; i++)
        {
            d.takeSome();
            d.takeSomeEnemy();
        }
        Assert.Equal(5f, a.Stat.wood1);
        Assert.Equal(4f, a.Stat.wood2);
        Assert.Equal(Values.Stockpile.Wood + 5, a.Res.wood);
        Assert.Equal(5, Count(a, Clone(Deposits.Pickup(Resource.wood))));
    }

    [Fact]
    public void A_pickup_rises_at_its_speed_and_is_gone_after_its_time()
    {
        var a = new Arena();
        var d = Deposit(a, Vocabulary.Tags.Gold, 10, new Vector3(5, 0, 5));
        d.takeSome();
        var p = a.World.AllObjects.Single(o => o.Name == Clone(Deposits.Pickup(Resource.gold)));
        var rise = p.Get<someFWG>()!;
        Assert.Equal(d.som!.Position.Y, p.Position.Y, 3);
        a.Host.StepSeconds(0.5f, 0.02f);
        Assert.Equal(d.som.Position.Y + rise.speed * 0.5f, p.Position.Y, 1);
        // Brings the pickup's age to time - 0.04 s (0.5 + time - 0.54), two steps of 0.02 before
        // its end; the next 0.1 s carries it to time + 0.06.
        a.Host.StepSeconds(rise.time - 0.54f, 0.02f);
        Assert.True(p.Exists());
        a.Host.StepSeconds(0.1f, 0.02f);
        Assert.False(p.Exists());
    }

    [Fact]
    public void The_yellow_marker_shows_for_one_and_a_half_seconds()
    {
        var a = new Arena();
        var d = Deposit(a, Vocabulary.Tags.Food, 10, new Vector3(5, 0, 5));
        d.target();
        // The two waits bracket the limit: 1.45 s is just before it, 1.55 s just after.
        a.Host.StepSeconds(1.45f);
        Assert.True(d.yelowTarget!.ActiveFlag);
        a.Host.StepSeconds(0.1f);
        Assert.False(d.yelowTarget.ActiveFlag);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_wood_deposit_shows_the_tree_of_the_map_style(bool forest, bool desert)
    {
        var a = new Arena();
        var s = a.World.Create(Vocabulary.Objects.Setting).Add<gameSetting>();
        a.Host.Step(1, 0f);
        // The style is set before the deposit is made, since the tree is expected to match right
        // after the deposit's start. Without this call the forest tree is expected.
        if (desert) s.mapDesertOn();
        var d = Deposit(a, Vocabulary.Tags.Wood, 10, new Vector3(5, 0, 5));
        Assert.Equal(forest, d.treeForest!.ActiveFlag);
        Assert.Equal(desert, d.treeDesert!.ActiveFlag);
    }

    [Fact]
    public void A_tap_opens_a_deposits_panel_and_a_tap_elsewhere_closes_them_all()
    {
        var a = new Arena();
        var first = Deposit(a, Vocabulary.Tags.Food, 10, new Vector3(3, 0, 3));
        var second = Deposit(a, Vocabulary.Tags.Gold, 10, new Vector3(-3, 0, -3));
        a.Host.TapWorld(first.Owner.Position);
        a.Host.TapWorld(second.Owner.Position);
        Assert.True(first.panel!.ActiveFlag);
        Assert.True(second.panel!.ActiveFlag);
        a.Host.TapWorld(new Vector3(6, 0, -6));
        Assert.False(first.panel.ActiveFlag);
        Assert.False(second.panel.ActiveFlag);
    }

    [Fact]
    public void What_the_routed_tap_met_belongs_to_its_world_and_is_let_go_when_the_scene_is_replaced()
    {
        var m = new Match();
        m.Click(Widgets.InfoOkButton);
        var tree = m.World.AllObjects.Where(o => o.Tag == Vocabulary.Tags.Wood && o.Exists())
            .OrderBy(o => Vector3.Distance(o.Position, m.Center.Position)).First();
        m.TurnToFace(tree.Position);
        m.Host.TapWorld(tree.Position + new Vector3(0, 1.5f, 0));
        Assert.Same(tree, m.World.Service<PressRouter>().Met);
        Assert.True(tree.Get<resourceFWG>()!.panel!.ActiveFlag);
        // A second match runs beside the first, so a router kept in static state would be caught
        // here by sharing its Met.
        var other = new Match();
        Assert.NotSame(m.World.Service<PressRouter>(), other.World.Service<PressRouter>());
        Assert.Null(other.World.Service<PressRouter>().Met);

        m.Host.Load(Vocabulary.Scenes.Menu);
        m.Host.Step(2);
        Assert.Null(m.World.Service<PressRouter>().Met);
    }

    [Fact]
    public void A_villager_gathers_once_each_speedAttack_carrying_on_the_spot_until_the_deposit_is_used_up_then_stands()
    {
        var a = new Arena();
        var v = a.Unit(UnitKind.villager, new Vector3(-6, 0, 0));
        var d = Deposit(a, Vocabulary.Tags.Wood, 4, new Vector3(2, 0, 0));
        var pc = Arena.Pc(v);
        pc.selectPlayer();
        a.Host.TapWorld(d.Owner.Position);
        Assert.False(pc.isSelected);
        Assert.True(pc.resourceCollector);
        Assert.True(d.yelowTarget!.ActiveFlag);
        Assert.False(pc.axe!.ActiveFlag);
        Assert.False(pc.pick!.ActiveFlag);

        var anim = v.GetInChildren<AnimationController>()!;
        // The cap of 600 frames ends the loop if the villager never gathers, so the test fails on
        // the next assertion instead of hanging.
        int frames = 0;
        while (a.Res.wood == Values.Stockpile.Wood && frames++ < 600) a.Host.Step();
        Assert.Equal(Values.Stockpile.Wood + 1, a.Res.wood);
        Assert.True(pc.axe.ActiveFlag);
        Assert.True(anim.GetBool(Vocabulary.AnimParams.WoodOn));
        a.Host.StepSeconds(0.52f);
        Assert.False(anim.GetBool(Vocabulary.AnimParams.WoodOn));
        // Three units are left after the first take. Of the three intervals waited, two bring paid
        // takes and the third removes the deposit, so the gain is 1 + 2 = 3.
        a.Host.StepSeconds(3 * UnitTable.Of(UnitKind.villager).SpeedAttack + 0.2f);
        Assert.Equal(Values.Stockpile.Wood + 3, a.Res.wood);      // four pays three
        Assert.False(d.Owner.Exists());
        var stop = v.Position;
        a.Host.StepSeconds(1f);
        Assert.True(Vector3.Distance(stop, v.Position) < 0.2f);
    }

    [Fact]
    public void An_archer_sent_to_a_deposit_stays_selected_gathers_nothing_and_shoots_at_it_harmlessly()
    {
        var a = new Arena();
        var u = a.Unit(UnitKind.archer, new Vector3(-3, 0, 0));
        var d = Deposit(a, Vocabulary.Tags.Gold, 10, new Vector3(3, 0, 0));
        var pc = Arena.Pc(u);
        pc.arrow = new Template("shot", w => w.Create("shot"));
        pc.selectPlayer();
        a.Host.TapWorld(d.Owner.Position);
        Assert.True(pc.isSelected);
        Assert.False(pc.resourceCollector);
        Assert.Same(d.Owner, pc.ono);
        Assert.False(d.yelowTarget!.ActiveFlag);
        a.Host.StepSeconds(2.5f);
        Assert.True(a.World.AllObjects.Count(o => o.Name == "shot(Clone)") >= 1);
        Assert.Equal(10, d.quantity);
    }

    [Fact]
    public void In_defence_mode_a_gathering_villager_shares_one_countdown_between_take_and_strike()
    {
        var a = new Arena();
        var v = a.Unit(UnitKind.villager, new Vector3(0, 0, 0));
        var d = Deposit(a, Vocabulary.Tags.Food, 20, new Vector3(1.2f, 0, 0));
        // Deposit and foe stand at equal distances on opposite sides of the villager, so nearness
        // cannot decide which is served.
        var foe = a.Target(Vocabulary.Tags.Enemy, new Vector3(-1.2f, 0, 0), 100f);
        var pc = Arena.Pc(v);
        (pc.ono, pc.resourceCollector, pc.startUnit) = (d.Owner, true, true);
        float speed = UnitTable.Of(UnitKind.villager).SpeedAttack;
        // Ending 0.05 s short of three intervals still leaves room for three actions, because the
        // first does not wait a full interval. Separate countdowns for take and strike would give
        // more than three in all.
        a.Host.StepSeconds(speed * 3 - 0.05f);
        // three actions in all, each going to the first of the two in query order (the deposit was made first)
        int takes = 20 - d.quantity;
        // A strike is taken as 3 hp, so a foe down to 94 would mean two.
        int strikes = (int)((100f - foe.hp) / 3f);
        Assert.Equal(3, takes + strikes);
        Assert.Equal(3, takes);
    }
}
