/*
 * Checks the blacksmith's upgrade shop in a small production world: its pages, prices, timer and
 * refusals, and what a finished upgrade does to units. Most tests follow one path: open a weapon
 * page with updateSword1 or updateBow1, confirm with updateItem, then let simulated seconds pass
 * until the level in w.Res rises. The levels and the stock live in w.Res and are shared by the
 * blacksmiths of one world, which the tests with several shops or a stale page rely on. The last
 * test confirms through the order book instead, so it must step the host before it looks at
 * results.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Production;

public class BlacksmithTests
{
    /// <summary>
    /// The world is stepped once between placing the unit and returning its controller, so a test
    /// reads the unit after its first step. Units stand at z -8 and are told apart by x.
    /// </summary>
    static PlayerController Unit(ProductionWorld w, UnitKind kind, float x)
    {
        var o = w.World.Instantiate(Templates.Unit(kind), new Vector3(x, 0, -8), Quaternion.Identity);
        w.Step();
        return o.Get<PlayerController>()!;
    }

    // the weapon, its level, and the page's level and price lines
    [Theory]
    [InlineData(true, 1, "Sword", "1Lv to 2Lv", "200 wood, 250 gold")]
    [InlineData(true, 2, "Sword", "2Lv to 3Lv", "500 wood, 625 gold")]
    [InlineData(false, 1, "Bow", "1Lv to2Lv", "300 wood, 200 gold")]
    [InlineData(false, 2, "Bow", "2Lv to3Lv", "750 wood, 500 gold")]
    public void A_page_shows_the_level_line_and_the_price_of_the_next_level(bool sword, byte level, string name, string line, string price)
    {
        // The levels are written after the shop has been built, so a page must read them from
        // w.Res at the moment it opens.
        var w = new ProductionWorld();
        var s = w.Blacksmith();
        if (sword) w.Res.lvSword = level; else w.Res.lvBow = level;
        if (sword) s.updateSword1(); else s.updateBow1();
        Assert.False(s.panelBuild1.Shown());
        Assert.True(s.panelBuild2.Shown());
        Assert.Equal(name, s.updateName!.Text);
        // The text is compared exactly, and the two weapons differ in spacing: "1Lv to 2Lv" for
        // the sword but "1Lv to2Lv" for the bow. Changing either format breaks its rows.
        Assert.Equal(line, s.updateInfo1!.Text);
        Assert.Equal(price, s.updateInfo2!.Text);
        Assert.Equal(sword, s.imageSword.Shown());
        Assert.Equal(!sword, s.imageBow.Shown());
        Assert.Equal(sword, s.sword);
        Assert.Equal(!sword, s.bow);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]   // no price below level 1: an upgrade is never had for nothing
    public void A_page_does_not_open_outside_the_price_table(byte level)
    {
        // A stock of 1000 wood and 1000 gold covers both sword prices, so a refusal here comes
        // from the level and not from a shortage.
        var w = new ProductionWorld(wood: 1000, gold: 1000);
        var s = w.Blacksmith();
        w.Res.lvSword = level;
        s.updateSword1();
        Assert.True(s.panelBuild1.Shown());
        Assert.False(s.panelBuild2.Shown());
        // The label follows the level even when the page stays shut, since the level was changed
        // after the shop was built.
        Assert.Equal(level.ToString(), s.levelInfoSword!.Text);
        // With no page opened there is no weapon to upgrade, so confirming must neither start the
        // timer nor touch the stock of 1000 + 1000.
        s.updateItem();
        Assert.False(s.updateStart);
        Assert.Equal(2000f, w.Stock);
    }

    [Fact]
    public void The_sword_upgrade_is_paid_at_once_and_at_completion_every_swordsman_and_knight_fights_harder()
    {
        // The stock is exactly the first sword price, 200 wood and 250 gold, so paying it leaves 0
        // and shows that an exact amount is enough.
        var w = new ProductionWorld(wood: 200, gold: 250);
        var sw = Unit(w, UnitKind.swordman, 0);
        var kn = Unit(w, UnitKind.knight, 2);
        var ar = Unit(w, UnitKind.archer, 4);
        var s = w.Blacksmith(timeToUpdate: 20);
        Assert.Equal("1", s.levelInfoSword!.Text);
        s.updateSword1();
        s.updateItem();
        Assert.Equal(0f, w.Stock);
        Assert.Equal("0", w.Res.woodTx!.Text);
        Assert.True(s.updateStart);

        // Ten of the 20 seconds have passed, so both bars stand at 10 / 20 = 0.5. Confirming has
        // also led back to the first panel.
        w.Seconds(10);
        Assert.True(s.barPanel1.Shown() && s.barPanel2.Shown());
        Assert.Equal(0.5f, s.whiteBarIn1.Progress(), 4);
        Assert.Equal(0.5f, s.whiteBarOut2.Progress(), 4);
        Assert.True(s.panelBuild1.Shown());
        Assert.False(s.panelBuild2.Shown());
        // The price is taken at the start but the gain comes at the end: halfway through, the
        // swordsman still has 6.
        Assert.Equal(6, sw.Attack);

        w.Seconds(10);
        Assert.False(s.updateStart);
        Assert.False(s.barPanel1.Shown() || s.barPanel2.Shown());
        Assert.Equal("2", s.levelInfoSword.Text);
        Assert.Equal(2, w.Res.lvSword);
        Assert.Equal(7, w.Res.attackSword);
        // Units that already stand are raised too, from 6 to 7, together with their label. The
        // knight shares the sword's value, while the archer keeps the bow's 5.
        Assert.Equal(7, sw.Attack);
        Assert.Equal("Attack: 7", sw.attackTx!.Text);
        Assert.Equal(7, kn.Attack);
        Assert.Equal("Attack: 5", ar.attackTx!.Text);
        Assert.Equal(5, w.Res.attackBow);
        Assert.Equal(7, Unit(w, UnitKind.swordman, 6).Attack);   // and those made later

        // the next page asks the level-2 price
        s.updateSword1();
        Assert.Equal("500 wood, 625 gold", s.updateInfo2!.Text);
    }

    /// <summary>
    /// Each row is one short of the 200 wood and 250 gold in a single resource, so both must be
    /// checked before either is charged.
    /// </summary>
    [Theory]
    [InlineData(199, 250)]
    [InlineData(200, 249)]
    public void One_short_refuses_with_the_message_for_one_second_and_charges_nothing(float wood, float gold)
    {
        var w = new ProductionWorld(wood: wood, gold: gold);
        var s = w.Blacksmith();
        s.updateSword1();
        s.updateItem();
        Assert.False(s.updateStart);
        Assert.Equal(wood + gold, w.Stock);
        Assert.True(s.noMoneyInfoPanel.Shown());
        Assert.Equal("You need WOOD or GOLD", s.noMoneyInfo!.Text);
        // A refusal leaves the weapon page open.
        Assert.True(s.panelBuild2.Shown());
        // The two readings bracket the moment the message goes: it must still stand after 0.75
        // seconds and be gone one step later.
        w.Seconds(0.75f);
        Assert.True(s.noMoneyInfoPanel.Shown());
        w.Step();
        Assert.False(s.noMoneyInfoPanel.Shown());
    }

    [Fact]
    public void During_an_upgrade_both_buttons_only_refresh_the_level_labels()
    {
        var w = new ProductionWorld(wood: 2000, gold: 2000);
        var s = w.Blacksmith();
        s.updateBow1();
        s.updateItem();
        w.Step();
        w.Res.lvSword = 2;                               // a label that is out of date
        s.updateSword1();
        Assert.Equal("2", s.levelInfoSword!.Text);
        Assert.False(s.panelBuild2.Shown());
        // Pressing the sword button while the bow is being upgraded must not switch the choice, or
        // the running timer would finish for the wrong weapon.
        Assert.True(s.bow);
        Assert.False(s.sword);
        s.updateBow1();
        Assert.False(s.panelBuild2.Shown());
        s.updateItem();                                  // paid once only
        s.updateCANCEL();
        // One bow price, 300 wood + 200 gold = 500, has left the stock. The second confirm charged
        // nothing and the cancel gave nothing back; the upgrade then still completes.
        Assert.Equal(2000f + 2000f - 500f, w.Stock);
        w.Seconds(20);
        Assert.Equal(2, w.Res.lvBow);
        Assert.Equal(6, w.Res.attackBow);
        // The sword's attack stays 6 although its level was set to 2 by hand: attack rises when an
        // upgrade completes, not when the level is written.
        Assert.Equal(6, w.Res.attackSword);
    }

    [Fact]
    public void Pause_stops_the_upgrade_timer()
    {
        var w = new ProductionWorld(wood: 300, gold: 200);
        var s = w.Blacksmith(timeToUpdate: 8);
        s.updateBow1();
        s.updateItem();
        w.Seconds(4);
        w.World.Time.TimeScale = 0;
        // Four hundred steps at time scale 0 must add nothing, so Elapsed is compared exactly with
        // the 4 seconds run before. The other 4 of the 8 then complete the upgrade.
        w.Step(400);
        Assert.Equal(4f, s.Elapsed);
        Assert.Equal(1, w.Res.lvBow);
        w.World.Time.TimeScale = 1;
        w.Seconds(4);
        Assert.Equal(2, w.Res.lvBow);
    }

    [Fact]
    public void Back_returns_to_the_first_page_and_forgets_the_choice()
    {
        var w = new ProductionWorld(wood: 1000, gold: 1000);
        var s = w.Blacksmith();
        s.updateSword1();
        s.updateCANCEL();
        Assert.True(s.panelBuild1.Shown());
        Assert.False(s.panelBuild2.Shown());
        Assert.False(s.sword || s.bow);
        // Going back cleared the chosen weapon, so confirming does nothing even though the stock
        // would cover the price.
        s.updateItem();
        Assert.False(s.updateStart);
        Assert.Equal(2000f, w.Stock);
    }

    [Fact]
    public void A_second_blacksmith_does_not_make_the_step_the_first_is_making_and_a_stale_page_shows_the_new_price()
    {
        var w = new ProductionWorld(wood: 5000, gold: 5000);
        var a = w.Blacksmith(timeToUpdate: 10);
        var b = w.Blacksmith(timeToUpdate: 10, at: new Vector3(8, 0, 0));
        a.updateSword1();
        b.updateSword1();
        a.updateItem();
        b.updateItem();
        Assert.True(a.updateStart);
        Assert.False(b.updateStart);
        Assert.Equal(updatesShop.BusyElsewhere, b.noMoneyInfo!.Text);
        // One price of 200 + 250 = 450 was paid. The second shop's page also showed level 1, but
        // the first shop already holds that step, so its order is refused before any payment.
        Assert.Equal(10000f - 450f, w.Stock);

        b.updateCANCEL();
        b.updateBow1();
        b.updateItem();                                  // the other weapon may run beside it
        Assert.True(b.updateStart);

        var c = w.Blacksmith(at: new Vector3(-8, 0, 0));
        c.updateSword1();                                // opened at level 1, while a is raising it to 2
        w.Seconds(10);
        Assert.Equal(2, w.Res.lvSword);
        c.updateItem();                                  // the page is refreshed, not paid at the old price
        Assert.False(c.updateStart);
        Assert.Equal("2Lv to 3Lv", c.updateInfo1!.Text);
        Assert.Equal("500 wood, 625 gold", c.updateInfo2!.Text);
        // Read after the refused confirm, so the difference is the level-2 price alone: 500 wood +
        // 625 gold = 1125.
        float before = w.Stock;
        c.updateItem();
        Assert.True(c.updateStart);
        Assert.Equal(before - 1125f, w.Stock);
    }

    [Fact]
    public void An_upgrade_ordered_from_a_page_of_a_level_left_since_opens_the_page_again_and_pays_nothing()
    {
        var w = new ProductionWorld(wood: 5000, gold: 5000);
        var s = w.Blacksmith();
        // ShowSword opens a page without choosing a weapon in the shop, unlike updateSword1.
        // ShownWeapon 0 is the sword, and ShownLevel is the level the page was drawn for.
        s.ShowSword();
        Assert.Equal((0, 1), (s.ShownWeapon, s.ShownLevel));
        Assert.False(s.sword);                           // the page is the person's: nothing is chosen in the shop yet
        w.Res.lvSword = 2;                               // raised meanwhile in another blacksmith
        // The order carries the weapon and level read from the page at the time of the call. The
        // first one says level 1 while the sword is at 2, so it redraws the page; the second reads
        // level 2, matches and pays 1125.
        void Confirm() => OrderBook.Of(w.World).Give(new Order(OrderKind.Upgrade, 0, s.Owner.Id, arg: s.ShownWeapon, arg2: s.ShownLevel));
        Confirm();
        // An order handed to the book is applied by a host step, so the results can be checked
        // only after it.
        w.Host.Step(1, 0f);
        Assert.False(s.updateStart);
        Assert.Equal(10000f, w.Stock);
        Assert.Equal("2Lv to 3Lv", s.updateInfo1!.Text);
        Assert.Equal(2, s.ShownLevel);
        Confirm();
        w.Host.Step(1, 0f);
        Assert.True(s.updateStart);
        Assert.Equal(10000f - 1125f, w.Stock);
    }
}
