using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Production;

/// <summary>
/// Every operation of every production building, pressed in a random order and any number of times, with the stock
/// empty or plentiful and the population full or not, and the building sometimes destroyed on the way: nothing throws,
/// and every resource is in the stock, in a queue, in a unit on the map, or in a bought level.
/// </summary>
public class ProductionAnyOrderTests
{
    // what a unit of each kind holds of the stock: its whole price, all resources together
    static readonly Dictionary<UnitKind, float> Price = UnitTable.Rows.ToDictionary(r => r.Kind, r => (float)(r.Food + r.Wood + r.Gold));

    /// <summary>
    /// Values the living units at what they cost. A unit that died would take its price out of the
    /// balance.
    /// </summary>
    static float OnMap(ProductionWorld w) => Price.Sum(p => w.Count(p.Key) * p.Value);

    // every button of the building's panel, at any depth
    static IEnumerable<Button> Buttons(SceneObject o) =>
        (o.Get<Button>() is { } b ? new[] { b } : Array.Empty<Button>()).Concat(o.Children.SelectMany(Buttons));

    static float Queued(center c) => center.Kinds.Sum(k => c.Queued(k) * Price[k]);

    public static TheoryData<int, float, int> Cases()
    {
        var data = new TheoryData<int, float, int>();
        foreach (int seed in new[] { 1, 2, 3 })
        {
            data.Add(seed, 0, 50);       // nothing to pay with
            data.Add(seed, 5000, 50);    // plenty
            data.Add(seed, 5000, 0);     // population full
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void City_centre_and_barrack_buttons(int seed, float stock, int limit)
    {
        var w = new ProductionWorld(stock, stock, stock, unitsLimit: limit);
        var c = w.Recruiting();
        var rng = new Random(seed);
        var buttons = Buttons(c.Owner).ToArray();
        Action[] ops = { c.setFlagON, c.cancelBuy, c.costInfoOFF, () => w.Host.Tap(w.Sky), () => w.Host.TapWorld(new Vector3(2, 0, 2)) };
        float total = 3 * stock, lost = 0;
        for (int i = 0; i < 400; i++)
        {
            int pick = rng.Next(10);
            // a tap on the ground may have closed the panel: the player opens it again to press a button
            if (pick < 5 && c.Owner.Exists()) c.Owner.Get<PlayerController>()?.selectPlayer();
            if (pick < 5) buttons[rng.Next(buttons.Length)].Click();
            else if (pick < 7) ops[rng.Next(ops.Length)]();
            else w.Step(rng.Next(1, 30));
            if (i == 300 && seed == 3)
            {
                lost = Queued(c);   // a fallen building takes its queue
                w.World.DestroyNow(c.Owner);
            }
            float queued = c.Owner.IsDestroyed ? 0 : Queued(c);
            Assert.Equal(total, w.Stock + queued + OnMap(w) + lost);
            Assert.True(w.Res.food >= 0 && w.Res.wood >= 0 && w.Res.gold >= 0);
            Assert.False(c.swordmanOn && c.archerOn);
        }
        if (stock > 0 && limit > 0) Assert.True(OnMap(w) > 0);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Workshop_operations(int seed, float stock, int limit)
    {
        var w = new ProductionWorld(stock, stock, stock, unitsLimit: limit);
        var s = w.Shop(timeToUpdate: 3);
        var rng = new Random(seed);
        Action[] ops =
        {
            s.buyVillager, s.buySwordman, s.buyArcher, s.buyCatapult, s.buySpearman, s.buyAxeman, s.buyCrossbowman, s.buyKnight, s.buyViking,
            s.buyThisUnit, s.buyThisUnit, s.buyThisUnit, s.buyCANCEL, s.levUP2, s.levUP3, s.setFlagON, s.costInfoOFF2,
            () => w.Host.Tap(w.Sky), () => w.Host.TapWorld(new Vector3(-2, 0, 1)),
        };
        float total = 3 * stock, lost = 0;
        for (int i = 0; i < 400; i++)
        {
            if (rng.Next(4) == 0) w.Step(rng.Next(1, 20));
            else ops[rng.Next(ops.Length)]();
            const float lv2 = unitShop.Lv2Wood + unitShop.Lv2Gold, lv3 = unitShop.Lv3Wood + unitShop.Lv3Gold;
            float levels = s.Level switch { 2 => lv2, 3 => lv2 + lv3, _ => 0 };
            float queued = s.Chosen == null ? 0 : s.orderQuantity * Price[Enum.Parse<UnitKind>(s.Chosen, ignoreCase: true)];
            if (i == 300 && seed == 3)
            {
                lost = queued;
                w.World.DestroyNow(s.Owner);
            }
            if (s.Owner.IsDestroyed) queued = 0;
            Assert.Equal(total, w.Stock + queued + OnMap(w) + levels + lost);
        }
        if (stock > 0 && limit > 0) Assert.True(OnMap(w) > 0);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Blacksmith_operations_with_two_shops(int seed, float stock, int limit)
    {
        var w = new ProductionWorld(stock, stock, stock, unitsLimit: limit);
        // Both shops raise the same two levels in the shared resources, so their operations can
        // get in each other's way.
        var a = w.Blacksmith(timeToUpdate: 2);
        var b = w.Blacksmith(timeToUpdate: 3, at: new Vector3(6, 0, 0));
        var rng = new Random(seed);
        Action[] ops =
        {
            a.updateSword1, a.updateBow1, a.updateItem, a.updateItem, a.updateCANCEL, a.costInfoOFF,
            b.updateSword1, b.updateBow1, b.updateItem, b.updateItem, b.updateCANCEL, b.costInfoOFF,
        };
        for (int i = 0; i < 400; i++)
        {
            if (rng.Next(4) == 0) w.Step(rng.Next(1, 15));
            else ops[rng.Next(ops.Length)]();
            if (i == 200 && seed == 3) w.World.DestroyNow(b.Owner);   // a running upgrade falls with its building
            Assert.True(w.Res.lvSword <= 3 && w.Res.lvBow <= 3);
        }
        // Lets running upgrades finish. A price paid for a level not yet reached would upset the
        // comparison below.
        w.Seconds(10);
        // The total paid to reach a level: 450 for level 2 and 450 + 1125 = 1575 for level 3.
        float Sword(int lv) => lv >= 2 ? 450 + (lv >= 3 ? 1125 : 0) : 0;
        float Bow(int lv) => lv >= 2 ? 500 + (lv >= 3 ? 1250 : 0) : 0;
        float paid = 3 * stock - w.Stock;
        float earned = Sword(w.Res.lvSword) + Bow(w.Res.lvBow);
        // Both levels start at 1, so a sum above 2 means that at least one upgrade went through.
        if (stock > 0) Assert.True(w.Res.lvSword + w.Res.lvBow > 2);
        // With this seed the second shop is destroyed halfway, and an upgrade running there may
        // have been paid for without raising a level.
        if (seed == 3) Assert.True(paid >= earned);
        else Assert.Equal(earned, paid);
        // Each level above the first adds one point of attack, so at level 3 the bow has 7 and the
        // sword 8.
        Assert.Equal(5 + w.Res.lvBow - 1, w.Res.attackBow);
        Assert.Equal(6 + w.Res.lvSword - 1, w.Res.attackSword);
    }
}
