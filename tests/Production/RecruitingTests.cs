/*
 * Checks a training building's recruit queues: paying, refusing, cancelling, timing, pausing at
 * full population, and where new soldiers walk. The tests build a ProductionWorld, take a selected
 * building from Recruiting, press panel buttons through Click, then move time on with Step or
 * Seconds. A Click runs one step of zero length, so the press takes effect while the queue timers
 * stand still and the frame counts after it can be exact. Villagers run on timCenter, while
 * swordsmen and archers share timBarrack. Waits are written out for a ten-second recruit, which is
 * forty quarter-second frames.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Production;

public class RecruitingTests
{
    /// <summary>
    /// Presses a panel button by its widget name. The lookup also finds hidden buttons, which the
    /// swordsman test relies on when it presses the archer button; a name missing under the
    /// building fails here with a null reference.
    /// </summary>
    static void Click(ProductionWorld w, center c, string button)
    {
        c.Owner.FindDescendant(button)!.Get<Button>()!.Click();
        w.Host.Step(1, 0f);     // the button's order applies in the step after it, which takes no game time
    }

    [Fact]
    public void Five_villagers_from_150_food_come_out_of_the_door_one_every_ten_seconds_and_the_bar_restarts_after_each()
    {
        int price = UnitTable.Of(UnitKind.villager).Food;
        var w = new ProductionWorld(food: 5 * price);
        var c = w.Recruiting();
        for (int i = 1; i <= 5; i++)
        {
            Click(w, c, ProductionWidgets.BuyButton(UnitKind.villager));
            // The price is taken at the press, not when the unit comes out: at 30 food each the
            // stock goes 120, 90, 60, 30, 0.
            Assert.Equal(5 * price - price * i, w.Res.food);
        }
        Assert.Equal(5, c.recruitVillager);
        Assert.Equal("Villager: 30 food", c.costInfoTxInBuildPanel!.Text);
        Assert.True(c.buttonX.Shown());

        for (int made = 1; made <= 5; made++)
        {
            // The first round waits 39 frames. Later rounds wait 38, because the Step at the end
            // of the round before has already used the new unit's first frame. Both stop one frame
            // short of ten seconds, at 9.75 / 10 = 0.975.
            w.Step(made == 1 ? 39 : 38);
            Assert.Equal(made - 1, w.Count(UnitKind.villager));
            Assert.Equal(0.975f, c.whiteBar.Progress(), 4);
            Assert.True(c.whitePanel.Shown() && c.canvasWhitePanel.Shown());
            w.Step();
            Assert.Equal(made, w.Count(UnitKind.villager));
            Assert.Equal(5 - made, c.recruitVillager);
            // Forty quarter seconds hit ten exactly, so the timer reads zero in the very frame the
            // unit appears.
            Assert.Equal(0f, c.timCenter);
            // After the fifth unit no bar restarts. Leaving here also keeps the closing asserts on
            // the frame in which the last villager came out.
            if (made == 5) break;
            w.Step();
            // One frame of the new unit: 0.25 / 10 = 0.025.
            Assert.Equal(0.025f, c.whiteBar2.Progress(), 4);   // the next one starts from the beginning
        }
        Assert.False(c.villagerOn);
        Assert.False(c.buttonX.Shown());
        Assert.False(c.whitePanel.Shown());
        Assert.Equal("Units", c.costInfoTxInBuildPanel.Text);
        Assert.Equal("0", c.villagerTx!.Text);
    }

    // the stock before the press: exactly the price, one short of a resource, plenty of what the price does not ask for;
    // the message when it does not pass
    [Theory]
    [InlineData(UnitKind.villager, null, 0, null)]
    [InlineData(UnitKind.villager, Resource.food, 500, "You need FOOD")]
    [InlineData(UnitKind.swordman, null, 0, null)]
    [InlineData(UnitKind.swordman, Resource.food, 0, "You need FOOD or GOLD")]
    [InlineData(UnitKind.swordman, Resource.gold, 500, "You need FOOD or GOLD")]
    [InlineData(UnitKind.archer, null, 0, null)]
    [InlineData(UnitKind.archer, Resource.wood, 500, "You need WOOD or GOLD")]
    [InlineData(UnitKind.archer, Resource.gold, 0, "You need WOOD or GOLD")]
    public void A_purchase_passes_with_exactly_the_cost_and_one_short_shows_the_kinds_message_for_one_second(
        UnitKind kind, Resource? shortOf, float elsewhere, string? message)
    {
        var w = new ProductionWorld();
        var c = w.Recruiting();
        // The short resource gets its price minus one, and elsewhere fills only resources with a
        // zero price. The villager row short of food therefore has 29 food beside 500 wood and 500
        // gold, which must not help to pay.
        var (food, wood, gold) = ProductionWorld.PriceStock(kind, shortOf, elsewhere);
        bool passes = shortOf == null;
        w.SetStock(food, wood, gold);
        Click(w, c, ProductionWidgets.BuyButton(kind));
        if (passes)
        {
            // The passing rows all have elsewhere at 0, so paying the exact price empties all
            // three resources.
            Assert.Equal(0f, w.Stock);
            Assert.Equal("0", w.Res.foodTx!.Text);
            Assert.False(c.costInfo.Shown());
            Assert.True(c.buttonX.Shown());
            return;
        }
        // A refusal takes nothing, not even the part of the price that was there.
        Assert.Equal(food + wood + gold, w.Stock);
        Assert.True(c.costInfo.Shown());
        Assert.Equal(message, c.costInfoTx!.Text);
        Assert.False(c.buttonX.Shown());
        // The press took no game time, so three frames are 0.75 s with the message still up, and
        // the fourth completes the second and hides it.
        w.Step(3);
        Assert.True(c.costInfo.Shown());
        w.Step(1);
        Assert.False(c.costInfo.Shown());
    }

    [Fact]
    public void A_full_population_refuses_a_purchase_silently_and_charges_nothing()
    {
        // 200 of each resource would pay for both presses, so the population, 5 of 5, is the one
        // reason left to refuse them.
        var w = new ProductionWorld(food: 200, gold: 200, wood: 200, units: 5, unitsLimit: 5);
        var c = w.Recruiting();
        Click(w, c, ProductionWidgets.BuyButton(UnitKind.villager));
        Click(w, c, ProductionWidgets.BuyButton(UnitKind.swordman));
        Assert.Equal(600f, w.Stock);
        Assert.Equal(0, c.recruitVillager + c.recruitSwordman);
        Assert.False(c.costInfo.Shown());
        Assert.Equal(UnitTable.Of(UnitKind.swordman).RecruitLine, c.costInfoTxInBuildPanel!.Text);   // the caption follows every press
        // The archer button is hidden by a swordsman entering the queue, not by the press itself.
        Assert.True(c.buttonBuyArcher.Shown());
    }

    [Fact]
    public void Cancel_with_three_queued_at_six_seconds_refunds_one_and_the_next_comes_four_seconds_later()
    {
        int price = UnitTable.Of(UnitKind.villager).Food;
        var w = new ProductionWorld(food: 3 * price);
        var c = w.Recruiting();
        for (int i = 0; i < 3; i++) Click(w, c, ProductionWidgets.BuyButton(UnitKind.villager));
        w.Seconds(6);
        Assert.Equal(6f, c.timCenter);
        Click(w, c, ProductionWidgets.CancelButton);
        Assert.Equal(2, c.recruitVillager);
        Assert.Equal(price, w.Res.food);
        Assert.Equal("2", c.villagerTx!.Text);
        // Cancelling lowers the count but leaves the timer alone while units remain queued.
        Assert.Equal(6f, c.timCenter);
        // the queue runs on: the bar over the building shows the progress kept
        Assert.True(c.canvasWhitePanel.Shown());
        Assert.Equal(6f / UnitTable.Of(UnitKind.villager).RecruitTime, c.whiteBar2.Progress(), 4);
        // 6 + 3.75 = 9.75 s, one frame before the unit is due. Had the cancel reset the timer, the
        // Step below would bring nothing out.
        w.Seconds(3.75f);
        Assert.Equal(0, w.Count(UnitKind.villager));
        w.Step();
        Assert.Equal(1, w.Count(UnitKind.villager));
    }

    // the cancelled kind's button and the other barrack button that must come back with the emptied queue
    [Theory]
    [InlineData(UnitKind.villager, null)]
    [InlineData(UnitKind.swordman, UnitKind.archer)]
    [InlineData(UnitKind.archer, UnitKind.swordman)]
    public void Cancelling_the_last_unit_gives_the_whole_cost_back_shows_Units_and_hides_the_cancel_button(UnitKind kind, UnitKind? otherKind)
    {
        string buy = ProductionWidgets.BuyButton(kind);
        // Villagers have a queue of their own and hide no other button, so their row passes null
        // and skips both checks on the other button.
        string? other = otherKind is UnitKind o ? ProductionWidgets.BuyButton(o) : null;
        var w = new ProductionWorld(food: 100, wood: 100, gold: 100);
        var c = w.Recruiting();
        Click(w, c, buy);
        if (other != null) Assert.False(c.Owner.FindDescendant(other).Shown());
        // The unit is half done when it is cancelled, yet the refund is the full price and the
        // stock returns to 300.
        w.Seconds(5);
        Click(w, c, ProductionWidgets.CancelButton);
        Assert.Equal(300f, w.Stock);
        Assert.Equal("Units", c.costInfoTxInBuildPanel!.Text);
        Assert.False(c.buttonX.Shown());
        Assert.False(c.whitePanel.Shown() || c.canvasWhitePanel.Shown());
        Assert.False(c.villagerOn || c.swordmanOn || c.archerOn);
        // Adding the timers covers whichever one the kind uses. Emptying the queue clears the
        // progress, unlike a cancel that leaves units waiting.
        Assert.Equal(0f, c.timCenter + c.timBarrack);
        if (other != null) Assert.True(c.Owner.FindDescendant(other).Shown());
        // Twice the recruit time, so a queue still running behind the hidden bar would have
        // delivered its unit by now.
        w.Seconds(20);
        Assert.Equal(0, w.CountUnits());
    }

    [Fact]
    public void A_refused_swordsman_leaves_the_archer_button_and_a_passing_one_hides_it_until_its_queue_empties()
    {
        var sword = UnitTable.Of(UnitKind.swordman);
        // One food short with gold to spare, so the first press is refused and must leave the
        // panel as it was.
        var w = new ProductionWorld(food: sword.Food - 1, gold: 100);
        var c = w.Recruiting();
        Click(w, c, ProductionWidgets.BuyButton(UnitKind.swordman));
        Assert.True(c.buttonBuyArcher.Shown());
        Assert.False(c.buttonX.Shown());

        // Exactly the price of two swordsmen, so both presses pass.
        w.SetStock(2 * sword.Food, 0, 2 * sword.Gold);
        Click(w, c, ProductionWidgets.BuyButton(UnitKind.swordman));
        Click(w, c, ProductionWidgets.BuyButton(UnitKind.swordman));
        Assert.False(c.buttonBuyArcher.Shown());
        Click(w, c, ProductionWidgets.BuyButton(UnitKind.archer));                  // hidden: the archer queue stays idle
        Assert.False(c.archerOn);
        Assert.Equal(2, c.recruitSwordman);

        // The two are trained one after the other, ten seconds each, and the panel is checked in
        // the frame that empties the queue.
        w.Seconds(20);
        Assert.Equal(2, w.Count(UnitKind.swordman));
        Assert.True(c.buttonBuyArcher.Shown());
        Assert.False(c.buttonX.Shown());
        Assert.Equal("Units", c.costInfoTxInBuildPanel!.Text);
    }

    [Fact]
    public void Two_cancels_of_three_swordsmen_refund_two_and_the_third_keeps_its_progress()
    {
        var sword = UnitTable.Of(UnitKind.swordman);
        var w = ProductionWorld.Priced(UnitKind.swordman, 3);
        var c = w.Recruiting();
        for (int i = 0; i < 3; i++) Click(w, c, ProductionWidgets.BuyButton(UnitKind.swordman));
        Assert.Equal(0f, w.Stock);
        w.Seconds(4);
        // Each press takes one unit off, 3 to 2 to 1, and returns one price. The last unit keeps
        // its four seconds and so needs only six more.
        Click(w, c, ProductionWidgets.CancelButton);
        Click(w, c, ProductionWidgets.CancelButton);
        Assert.Equal(2 * sword.Food, w.Res.food);
        Assert.Equal(2 * sword.Gold, w.Res.gold);
        Assert.Equal(1, c.recruitSwordman);
        Assert.Equal(4f, c.timBarrack);
        Assert.True(c.buttonX.Shown());
        w.Seconds(6);
        Assert.Equal(1, w.Count(UnitKind.swordman));
    }

    [Fact]
    public void A_full_population_pauses_the_queue_and_a_new_place_lets_it_go_on_from_where_it_stood()
    {
        // The nine are set only in the units counter and no units are placed for them, so Count
        // sees just the villagers recruited here.
        var w = new ProductionWorld(food: 300, units: 9, unitsLimit: 10);
        var c = w.Recruiting();
        // only the units on the map count: nine of ten places taken, and four may still be queued
        for (int i = 0; i < 4; i++) Click(w, c, ProductionWidgets.BuyButton(UnitKind.villager));
        Assert.Equal(4, c.recruitVillager);
        w.Seconds(10);
        w.Step();
        Assert.Equal(10, w.Res.units);
        // At 10 of 10 the next villager's timer does not even start: it is still zero after three
        // seconds, with three left in the queue.
        w.Seconds(3);
        Assert.Equal(0f, c.timCenter);
        Assert.Equal(3, c.recruitVillager);

        // One place opens, and the timer runs from zero to seven.
        w.Res.unitsLimit = 11;
        w.Seconds(7);
        float stood = c.timCenter;
        Assert.Equal(7f, stood);
        w.Res.unitsLimit = 10;                          // a house falls: the bar stands still
        w.Seconds(20);
        Assert.Equal(stood, c.timCenter);
        Assert.Equal(stood / 10f, c.whiteBar.Progress(), 4);
        w.Res.unitsLimit = 20;
        // 7 + 3 = 10 s: the second villager comes out only if the paused seven seconds were kept.
        w.Seconds(3);
        Assert.Equal(2, w.Count(UnitKind.villager));
    }

    // sixteenth-second real frames; the frames after which the unit comes out: 5 s at 2x, about 3.3 s at 3x
    [Theory]
    [InlineData(1f, 160)]
    [InlineData(2f, 80)]
    [InlineData(3f, 54)]
    public void At_higher_game_speed_a_unit_comes_out_sooner_in_real_time(float speed, int frames)
    {
        var w = ProductionWorld.Priced(UnitKind.villager);
        var c = w.Recruiting();
        Click(w, c, ProductionWidgets.BuyButton(UnitKind.villager));
        w.World.Time.TimeScale = speed;
        // A frame adds speed / 16 of game time. At 3x, 53 frames make 9.9375 s and 54 make 10.125
        // s, so the unit is due in the 54th. A sixteenth is exact in binary, so the sums do not
        // drift.
        w.Host.Step(frames - 1, 1 / 16f);
        Assert.Equal(0, w.Count(UnitKind.villager));
        w.Host.Step(1, 1 / 16f);
        Assert.Equal(1, w.Count(UnitKind.villager));
    }

    [Fact]
    public void Pause_stops_the_queue_timer()
    {
        var w = ProductionWorld.Priced(UnitKind.villager);
        var c = w.Recruiting();
        Click(w, c, ProductionWidgets.BuyButton(UnitKind.villager));
        w.Seconds(2);
        w.World.Time.TimeScale = 0;
        // Counted in frames because Seconds divides by the time scale, which is zero here. At
        // normal speed 200 frames would be 50 s, ample for the unit.
        w.Step(200);
        Assert.Equal(2f, c.timCenter);
        Assert.Equal(0, w.Count(UnitKind.villager));
    }

    [Fact]
    public void The_rally_flag_goes_where_the_ground_is_tapped_and_a_tap_into_the_sky_keeps_the_mode_on()
    {
        var w = new ProductionWorld(food: 100);
        var c = w.Recruiting();
        var start = c.flag!.Position;
        c.setFlagON();
        Assert.True(c.InfoFlag.Shown());
        // The tap meets no collider and so gives no ground point; the flag must stay and the mode
        // must wait for another tap.
        w.Host.Tap(w.Sky);
        Assert.True(c.setFlag);
        Assert.True(c.InfoFlag.Shown());
        Assert.Equal(start, c.flag.Position);

        var spot = new Vector3(-5, 0, 4);
        w.Host.TapWorld(spot);
        Assert.False(c.setFlag);
        Assert.False(c.InfoFlag.Shown());
        Platform.SceneGraphTests.AssertNear(spot, c.flag.Position, 0.05f);
        w.Host.TapWorld(new Vector3(3, 0, 3));           // the mode is over: the flag stays
        Platform.SceneGraphTests.AssertNear(spot, c.flag.Position, 0.05f);
    }

    [Fact]
    public void A_new_soldier_leaves_the_door_and_walks_to_the_barracks_rally_flag()
    {
        var w = ProductionWorld.Priced(UnitKind.swordman);
        var c = w.Recruiting();
        Click(w, c, ProductionWidgets.BuyButton(UnitKind.swordman));
        w.Seconds(10);
        var s = w.Units(UnitKind.swordman).Single();
        // The ten seconds end in the frame the soldier appears, so he has hardly left the door.
        Platform.SceneGraphTests.AssertNear(c.door!.Position, s.Position, 0.3f);
        w.Seconds(8);
        Assert.True(Vector3.Distance(s.Position, c.flag!.Position) < 1.5f);
        Assert.Equal(1, w.Res.units);
    }

    [Fact]
    public void The_city_centres_soldier_flag_steps_aside_while_a_training_building_has_one_so_soldiers_go_to_their_own()
    {
        var w = ProductionWorld.Priced(UnitKind.swordman);
        var centre = w.World.Create("cityCenter");
        var fallback = ProductionWorld.Obj(centre, Tags.FlagBarrack);
        fallback.Tag = Tags.FlagBarrack;
        // This flag is 6 from the barrack at (6, 0, 0), and the barrack's own flag will be 14
        // away. A choice by distance alone would send the soldier here, which is what the test has
        // to tell apart.
        fallback.Position = new Vector3(6, 0, 6);
        centre.Add<FallbackRallyFlag>().flag = fallback;
        w.Step();
        Assert.True(fallback.ActiveInTree);

        var c = w.Recruiting(at: new Vector3(6, 0, 0));
        c.flag!.Position = new Vector3(-8, 0, 0);        // far out: the centre's flag is nearer to the door
        w.Step();
        Assert.False(fallback.ActiveInTree);
        Click(w, c, ProductionWidgets.BuyButton(UnitKind.swordman));
        w.Seconds(10);
        w.Step();
        var s = w.Units(UnitKind.swordman).Single();
        // The destination is compared rather than the position, so the long walk need not finish.
        Platform.SceneGraphTests.AssertNear(c.flag.Position, s.Get<NavAgent>()!.Destination, 0.01f);

        // With its training building gone, the centre's flag has to return within one step.
        w.World.DestroyNow(c.Owner);
        w.Step();
        Assert.True(fallback.ActiveInTree);
    }

    [Fact]
    public void Of_two_orders_in_one_step_for_kinds_on_one_timer_only_the_first_queues_and_is_charged()
    {
        // 1000 of each resource pays for both units, so the stock cannot be what stops the archer.
        var w = new ProductionWorld(food: 1000, wood: 1000, gold: 1000);
        var c = w.Recruiting();
        // The orders go straight into the book because Click steps after each press, and the first
        // would hide the archer button. This way both reach the same step, swordsman first.
        var book = OrderBook.Of(w.World);
        foreach (var kind in new[] { UnitKind.swordman, UnitKind.archer })
            book.Give(Order.At(OrderKind.Recruit, 0, c.Owner.Id, (int)kind));
        w.Host.Step(1, 0f);
        Assert.Equal((1, 0), (c.recruitSwordman, c.recruitArcher));
        Assert.False(c.archerOn);
        var sword = UnitTable.Of(UnitKind.swordman);
        // All three resources are compared, so a charge for the archer would show as well.
        Assert.Equal((1000f - sword.Food, 1000f - sword.Wood, 1000f - sword.Gold), (w.Res.food, w.Res.wood, w.Res.gold));
    }
}
