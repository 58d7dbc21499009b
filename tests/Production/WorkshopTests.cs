/*
 * Drives a unitShop through its public buy, cancel, level and flag calls and checks what it
 * charges, shows and produces. Each test makes a ProductionWorld with a chosen stock, takes a shop
 * from it, gives orders and then advances time with Seconds or Step. Orders, charges and refunds
 * take effect within the call itself, while production moves on only as the world steps. Stock is
 * the sum of food, wood and gold, so one number shows whether anything was taken. One Step is a
 * quarter of a second, so the tests stop one step before a deadline and then cross it.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Production;

public class WorkshopTests
{
    /// <summary>
    /// Each entry must be "image" followed by the name of a UnitKind in any case, because Image
    /// cuts off the prefix and parses the rest; any other name makes Enum.Parse throw.
    /// </summary>
    static readonly string[] Images =
        { "imageVillager", "imageSwordman", "imageArcher", "imageCatapult", "imageSpearman", "imageAxeman", "imageCrossbowman", "imageKnight", "imageViking" };

    static void Choose(unitShop s, UnitKind kind) => s.Choose(kind);

    // a kind's picture on the order panel, by the name of the shop's field for it ("imageSwordman")
    static SceneObject Image(unitShop s, string name) =>
        s.panelBuild2!.FindChild(ProductionWidgets.Picture(Enum.Parse<UnitKind>(name["image".Length..], ignoreCase: true)))!;

    // the kind: its row has the name, the cost line and the price the stock is funded with
    [Theory]
    [InlineData(UnitKind.villager)]
    [InlineData(UnitKind.swordman)]
    [InlineData(UnitKind.archer)]
    [InlineData(UnitKind.catapult)]
    [InlineData(UnitKind.spearman)]
    [InlineData(UnitKind.axeman)]
    [InlineData(UnitKind.crossbowman)]
    [InlineData(UnitKind.knight)]
    [InlineData(UnitKind.viking)]
    public void Each_kind_shows_its_texts_costs_its_price_and_comes_out_of_the_door_after_the_production_time(UnitKind kind)
    {
        // The expected texts come from the unit table, so the test holds the panel to the table
        // and not to wording of its own.
        var (name, cost) = (UnitTable.Of(kind).Title, UnitTable.Of(kind).CostLine);
        // The stock is exactly the price of one unit, which is why it must read 0 after the order.
        var w = ProductionWorld.Priced(kind);
        var s = w.Shop(timeToUpdate: 6);
        Choose(s, kind);
        Assert.False(s.panelBuild1.Shown());
        Assert.True(s.panelBuild2.Shown());
        Assert.Equal(name, s.unitName!.Text);
        Assert.Equal(cost, s.unitInfo1!.Text);
        Assert.Equal(name, s.Chosen);
        s.buyThisUnit();
        Assert.Equal(0f, w.Stock);
        Assert.Equal(1, s.orderQuantity);
        // Production takes 6 s here: at 5.75 s nothing may have come out, and the single Step
        // below reaches 6 s and brings the unit.
        w.Seconds(5.75f);
        Assert.Equal(0, w.CountUnits());
        Assert.True(s.barPanel1.Shown() && s.barPanel2.Shown());
        w.Step();
        // Single fails on two units as well as on none, so one order may give only one unit.
        var unit = w.Units(kind).Single();
        Platform.SceneGraphTests.AssertNear(s.door!.Position, unit.Position, 0.3f);
        Assert.False(s.barPanel1.Shown());
        // The finished unit leaves the queue, and its caption is already back at 0 in the frame
        // that brings the unit out.
        Assert.Equal("0", s.orderQuantityTX!.Text);
        Assert.Equal(name, s.Chosen);              // the kind stays chosen for more orders
        Assert.True(s.panelBuild2.Shown());
    }

    // choosing a kind, the pictures it shows and hides; the others are left as they stood (all shown beforehand)
    [Theory]
    [InlineData(UnitKind.villager, "imageVillager", "")]
    [InlineData(UnitKind.swordman, "imageSwordman", "imageSpearman imageAxeman imageKnight imageViking")]
    [InlineData(UnitKind.archer, "imageArcher", "imageCrossbowman")]
    [InlineData(UnitKind.catapult, "imageCatapult", "")]
    [InlineData(UnitKind.spearman, "imageSpearman", "imageSwordman imageAxeman imageKnight imageViking")]
    [InlineData(UnitKind.axeman, "imageAxeman", "imageSwordman imageSpearman imageKnight imageViking")]
    [InlineData(UnitKind.crossbowman, "imageCrossbowman", "imageArcher")]
    [InlineData(UnitKind.knight, "imageKnight", "imageSwordman imageSpearman imageAxeman imageViking")]
    [InlineData(UnitKind.viking, "imageViking", "imageSwordman imageSpearman imageAxeman imageKnight")]
    public void Choosing_a_kind_shows_its_picture_and_hides_those_of_its_rivals(UnitKind kind, string shown, string hidden)
    {
        // The stock does not matter here, as a kind is only chosen and nothing is ordered.
        var w = new ProductionWorld();
        var s = w.Shop();
        foreach (var i in Images) Image(s, i).SetActiveFlag(true);
        // The chosen kind's own picture is switched off first, so it can pass only if the choice
        // switches it on.
        Image(s, shown).SetActiveFlag(false);
        Choose(s, kind);
        var hides = hidden.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Goes over all nine pictures, so one hidden without being listed fails too. For an archer
        // only imageCrossbowman may be off, and the other eight must be on.
        foreach (var i in Images) Assert.Equal(!hides.Contains(i), Image(s, i).ActiveFlag);
    }

    [Fact]
    public void A_full_population_refuses_silently_and_queued_units_still_all_come_out_past_the_limit()
    {
        // Five units at a limit of five leave no room, while 200 food would pay for the villager,
        // so only the population can be the reason for the refusal.
        var w = new ProductionWorld(food: 200, units: 5, unitsLimit: 5);
        var s = w.Shop();
        s.buyVillager();
        s.buyThisUnit();
        Assert.Equal(200f, w.Res.food);
        Assert.False(s.noMoneyInfoPanel.Shown());
        Assert.Equal(0, s.orderQuantity);

        // One free place is enough for all five orders, since the limit is compared with the units
        // alive and not with those queued. Five villagers at 30 food take 150 of the 200.
        w.Res.units = 4;
        for (int i = 0; i < 5; i++) s.buyThisUnit();
        Assert.Equal(5, s.orderQuantity);
        Assert.Equal(50f, w.Res.food);
        w.Step();
        Assert.Equal("5", s.orderQuantityTX!.Text);
        // Five units at 10 s each need 50 s. The population ends at 4 + 5 = 9, above the limit of
        // 5, because the limit is not applied again when a queued unit comes out.
        w.Seconds(50);
        Assert.Equal(5, w.Count(UnitKind.villager));
        Assert.Equal(9, w.Res.units);
    }

    [Theory]
    [InlineData(UnitKind.villager, Resource.food, "You need FOOD or more HOUSES")]
    [InlineData(UnitKind.spearman, Resource.wood, "You need FOOD / WOOD or more HOUSES")]
    [InlineData(UnitKind.swordman, Resource.gold, "You need FOOD / GOLD or more HOUSES")]
    [InlineData(UnitKind.catapult, Resource.wood, "You need WOOD / GOLD or more HOUSES")]
    public void A_short_order_shows_its_message_until_a_unit_is_in_production(UnitKind kind, Resource shortOf, string message)
    {
        // Gives the kind's price with the named resource short, so the refusal comes from that one
        // resource.
        var (food, wood, gold) = ProductionWorld.PriceStock(kind, shortOf);
        var w = new ProductionWorld(food: food, wood: wood, gold: gold);
        var s = w.Shop();
        Choose(s, kind);
        s.buyThisUnit();
        // A refused order takes nothing, not even the resource there was enough of.
        Assert.Equal(food + wood + gold, w.Stock);
        Assert.Equal(0, s.orderQuantity);
        Assert.True(s.noMoneyInfoPanel.Shown());
        Assert.Equal(message, s.noMoneyInfo!.Text);
        w.Seconds(30);
        Assert.True(s.noMoneyInfoPanel.Shown());    // no timer hides it

        w.SetStock(500, 500, 500);
        s.buyThisUnit();
        // The accepted order does not clear the message by itself; the next step, which starts
        // production, does.
        Assert.True(s.noMoneyInfoPanel.Shown());
        w.Step();
        Assert.False(s.noMoneyInfoPanel.Shown());
    }

    [Fact]
    public void Leaving_the_order_panel_hides_the_message()
    {
        var w = new ProductionWorld();
        var s = w.Shop();
        s.buyKnight();
        s.buyThisUnit();
        Assert.True(s.noMoneyInfoPanel.Shown());
        s.buyCANCEL();
        // Reads the panel's own flag, so a message hidden only through a hidden parent would not
        // pass.
        Assert.False(s.noMoneyInfoPanel!.ActiveFlag);
        Assert.True(s.panelBuild1.Shown());
        Assert.Null(s.Chosen);
    }

    [Fact]
    public void Two_cancels_of_three_swordsmen_refund_two_and_the_third_continues_from_where_its_bar_was()
    {
        var sword = UnitTable.Of(UnitKind.swordman);
        // Pays for exactly three swordsmen, so the stock is 0 after the orders and whatever it
        // holds later is refund.
        var w = ProductionWorld.Priced(UnitKind.swordman, 3);
        var s = w.Shop();
        s.buySwordman();
        for (int i = 0; i < 3; i++) s.buyThisUnit();
        w.Seconds(4);
        // Cancels take waiting units off first. With three queued, two cancels leave the one in
        // production, and its 4 s of progress stay.
        s.buyCANCEL();
        s.buyCANCEL();
        Assert.Equal(2 * sword.Food, w.Res.food);
        Assert.Equal(2 * sword.Gold, w.Res.gold);
        Assert.Equal(1, s.orderQuantity);
        Assert.Equal(4f, s.tim);
        Assert.True(s.panelBuild2.Shown());
        // The count drops within the cancel, but the caption and the bar are read only after a
        // frame has passed.
        w.Step();
        Assert.Equal("1", s.orderQuantityTX!.Text);
        // The step adds 0.25 s to the 4 s already done, and 4.25 of 10 s is 0.425. The 5.75 s that
        // follow complete the 10 s.
        Assert.Equal(0.425f, s.whiteBarIn1.Progress(), 4);
        w.Seconds(5.75f);
        Assert.Equal(1, w.Count(UnitKind.swordman));
    }

    [Fact]
    public void Cancelling_the_only_unit_half_done_refunds_it_drops_its_progress_and_goes_back_to_the_list()
    {
        var w = ProductionWorld.Priced(UnitKind.catapult);
        float stock = w.Stock;
        var s = w.Shop();
        s.buyCatapult();
        s.buyThisUnit();
        // Half of the 10 s a unit takes. With a single unit queued, the cancel hits the one in
        // production, so its time has to go back to 0.
        w.Seconds(5);
        s.buyCANCEL();
        Assert.Equal(stock, w.Stock);
        Assert.Equal(0f, s.tim);
        Assert.False(s.barPanel1.Shown() || s.barPanel2.Shown());
        Assert.True(s.panelBuild1.Shown());
        Assert.False(s.panelBuild2.Shown());
        Assert.Null(s.Chosen);
        Assert.Equal("0", s.orderQuantityTX!.Text);
        Assert.True(Image(s, "imageCatapult").ActiveFlag);   // the pictures are left as they were
        // Twice the production time passes, to show that the cancelled unit is not still on its
        // way.
        w.Seconds(20);
        Assert.Equal(0, w.CountUnits());

        // cancel on the order panel with nothing queued: back to the list, nothing refunded
        s.buyCatapult();
        s.buyCANCEL();
        // 85 is the catapult's whole price, as the stock was funded for one. A refund for an empty
        // queue would raise it.
        Assert.Equal(85f, w.Stock);
        Assert.True(s.panelBuild1.Shown());
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0f)]
    public void Production_follows_game_speed_and_stops_in_pause(float speed)
    {
        var w = ProductionWorld.Priced(UnitKind.villager);
        var s = w.Shop(timeToUpdate: 10);
        s.buyVillager();
        s.buyThisUnit();
        w.World.Time.TimeScale = speed;
        // At speed 2, 79 frames of 1/16 s make 9.875 s of game time, just short of the 10 s
        // needed, and the 80th makes 10. At speed 0 game time stands still and no unit comes.
        w.Host.Step(79, 1 / 16f);                    // 4.94 s of real time
        Assert.Equal(0, w.CountUnits());
        w.Host.Step(1, 1 / 16f);                     // 5 s
        Assert.Equal(speed == 2f ? 1 : 0, w.CountUnits());
    }

    [Fact]
    public void The_counter_refuses_the_order_past_255_without_charging()
    {
        int price = UnitTable.Of(UnitKind.villager).Food;
        var w = ProductionWorld.Priced(UnitKind.villager, 300);
        var s = w.Shop();
        s.buyVillager();
        // The stock pays for all 300, so only the counter can stop the orders. 255 are accepted,
        // and the price of the other 45 stays in the stock.
        for (int i = 0; i < 300; i++) s.buyThisUnit();
        Assert.Equal(255, s.orderQuantity);
        Assert.Equal(price * 45, w.Res.food);
        Assert.False(s.noMoneyInfoPanel.Shown());
        // Each cancel gives back one price, so the full sum returns, and the one that empties the
        // queue leads back to the list.
        for (int i = 0; i < 255; i++) s.buyCANCEL();
        Assert.Equal(price * 300, w.Res.food);
        Assert.True(s.panelBuild1.Shown());
    }

    [Fact]
    public void Levels_cost_wood_and_gold_one_step_at_a_time_and_refusals_show_for_two_seconds()
    {
        // Exactly the price of level 2, 350 in all, so the refused jump to level 3 must leave 350
        // and the purchase must leave 0.
        var w = new ProductionWorld(wood: 150, gold: 200);
        var s = w.Shop();
        Assert.Equal(1, s.Level);

        // Level 3 asked for at level 1 is refused for the order of levels, and the message says so
        // rather than naming a resource.
        s.levUP3();
        Assert.True(s.noMoneyInfoPanel2.Shown());
        Assert.Equal("Update to Lv2", s.noMoneyInfo2!.Text);
        Assert.Equal(350f, w.Stock);
        // The refusal still shows at 1.75 s and goes with the step that reaches 2 s, unlike the
        // order panel's message, which no timer hides.
        w.Seconds(1.75f);
        Assert.True(s.noMoneyInfoPanel2.Shown());
        w.Step();
        Assert.False(s.noMoneyInfoPanel2.Shown());

        s.levUP2();
        Assert.Equal(0f, w.Stock);
        Assert.Equal(2, s.Level);
        Assert.False(s.lv2Button.Shown());
        Assert.False(s.noMoneyInfoPanel2.Shown());
        w.SetStock(0, 1000, 1000);
        s.levUP2();                                   // bought already: nothing at all
        Assert.Equal(2000f, w.Stock);
        Assert.False(s.noMoneyInfoPanel2.Shown());

        // One short of the 190 and 240 that level 3 costs; the second try below has the exact
        // price and ends with an empty stock.
        w.SetStock(0, 190, 239);
        s.levUP3();
        Assert.Equal("You need WOOD or GOLD", s.noMoneyInfo2.Text);
        Assert.Equal(2, s.Level);
        Assert.True(s.lv3Button.Shown());
        w.SetStock(0, 190, 240);
        s.levUP3();
        Assert.Equal(3, s.Level);
        Assert.Equal(0f, w.Stock);
        Assert.False(s.lv3Button.Shown());
    }

    [Fact]
    public void A_level_refused_for_want_of_gold_hides_no_button()
    {
        // One gold short of level 2. The button has to stay, or the level could not be bought once
        // the gold is there.
        var w = new ProductionWorld(wood: 150, gold: 199);
        var s = w.Shop();
        s.levUP2();
        Assert.Equal("You need WOOD or GOLD", s.noMoneyInfo2!.Text);
        Assert.True(s.lv2Button.Shown());
        Assert.Equal(1, s.Level);
        Assert.Equal(349f, w.Stock);
    }

    [Fact]
    public void The_rally_flag_shows_where_the_ground_is_tapped_and_the_sky_keeps_the_mode_on()
    {
        var w = new ProductionWorld();
        var s = w.Shop();
        s.flag!.SetActiveFlag(false);                    // not shown yet
        s.setFlagON();
        Assert.True(s.InfoFlag.Shown());
        // A tap that meets no ground gives no place for the flag, so placing goes on and the next
        // tap on the ground still counts.
        w.Host.Tap(w.Sky);
        Assert.True(s.PlacingFlag);
        Assert.False(s.flag.ActiveFlag);
        var spot = new Vector3(6, 0, -2);
        w.Host.TapWorld(spot);
        Assert.False(s.PlacingFlag);
        Assert.False(s.InfoFlag.Shown());
        Assert.True(s.flag.Shown());
        Platform.SceneGraphTests.AssertNear(spot, s.flag.Position, 0.05f);
    }

    [Fact]
    public void A_queue_keeps_its_kind_so_a_cancel_refunds_what_was_paid()
    {
        // The refund goes by the chosen kind. Had the stray villager call changed it, the cancel
        // would pay back a villager's price and the stock would not match.
        var w = ProductionWorld.Priced(UnitKind.viking);
        float stock = w.Stock;
        var s = w.Shop();
        s.buyViking();
        s.buyThisUnit();
        s.buyVillager();                              // the list page is hidden; a stray call changes nothing
        Assert.Equal("Viking", s.Chosen);
        s.buyCANCEL();
        Assert.Equal(stock, w.Stock);
        Assert.Equal(0f, w.Res.wood);
    }
}
