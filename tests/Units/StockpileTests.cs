using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Units;

public class StockpileTests
{
    static string[] Shown(resources r) => new[] { r.foodTx, r.woodTx, r.goldTx, r.unitsLimitTx }.Select(l => l!.Text).ToArray();

    // a price is paid only when every resource holds at least its part, and then whole; the labels follow at once
    [Theory]
    [InlineData(40, 0, 10, 40, 10, 10, true)]     // exactly the price
    [InlineData(40, 0, 10, 39, 10, 10, false)]    // one food short
    [InlineData(40, 0, 10, 40, 10, 9, false)]     // one gold short, food enough
    [InlineData(0, 100, 30, 5, 150, 30, true)]    // a resource the price leaves out may be anything
    public void TryPay_takes_the_whole_price_or_nothing(float food, float wood, float gold, float haveFood, float haveWood, float haveGold, bool paid)
    {
        var r = new SmallScene().Res;
        (r.food, r.wood, r.gold) = (haveFood, haveWood, haveGold);
        r.resourcesUpdate();
        var before = Shown(r);

        Assert.Equal(paid, r.TryPay(new Price(food, wood, gold)));

        var (f, w, g) = paid ? (haveFood - food, haveWood - wood, haveGold - gold) : (haveFood, haveWood, haveGold);
        Assert.Equal((f, w, g), (r.food, r.wood, r.gold));
        Assert.Equal(paid ? new[] { Show.Float(f), Show.Float(w), Show.Float(g), before[3] } : before, Shown(r));
    }

    [Fact]
    public void Refund_gain_and_enlist_change_what_they_name_and_the_labels_follow()
    {
        var r = new SmallScene().Res;
        (r.food, r.wood, r.gold, r.units, r.unitsLimit) = (0, 0, 0, 0, 5);

        r.Refund(new Price(40, 0, 10));
        r.Gain(Resource.wood, 1);
        r.Enlist(1);
        r.Enlist(0, 5);

        Assert.Equal((40f, 1f, 10f, 1, 10), (r.food, r.wood, r.gold, r.units, r.unitsLimit));
        Assert.Equal(new[] { "40", "1", "10", "1/10" }, Shown(r));
    }

    [Fact]
    public void Gain_of_a_value_that_names_no_resource_is_refused_and_changes_nothing()
    {
        var r = new SmallScene().Res;
        (r.food, r.wood, r.gold) = (1, 2, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Gain((Resource)7, 5));
        Assert.Equal((1f, 2f, 3f), (r.food, r.wood, r.gold));
    }
}
