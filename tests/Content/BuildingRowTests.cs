using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Content;

/// <summary>What a building row derives from its price: the menu's cost line and refusal, and what the menu lets out.</summary>
public class BuildingRowTests
{
    static BuildingRow Priced(int wood, int gold) => BuildingTable.Of(BuildingKind.house) with { Wood = wood, Gold = gold };

    [Theory]
    [InlineData(40, 0, "40 wood", "You need WOOD")]
    [InlineData(100, 30, "100 wood, 30 gold", "You need WOOD or GOLD")]
    // no group separator, whatever the machine's language
    [InlineData(1500, 0, "1500 wood", "You need WOOD")]
    // what is never built shows no cost
    [InlineData(0, 0, "", "You need WOOD")]
    public void The_cost_line_and_the_refusal_are_written_from_the_price(int wood, int gold, string line, string refusal)
    {
        var row = Priced(wood, gold);
        Assert.Equal(line, row.CostLine);
        Assert.Equal(refusal, row.ShortText);
    }

    [Theory]
    [InlineData(40, 0, 40f, 0f, false)]
    [InlineData(40, 0, 41f, 0f, true)]
    // a price of wood alone asks nothing of the gold, even a debt of it
    [InlineData(40, 0, 41f, -5f, true)]
    [InlineData(100, 30, 101f, 30f, false)]
    [InlineData(100, 30, 100f, 31f, false)]
    [InlineData(100, 30, 101f, 31f, true)]
    public void The_menu_lets_a_kind_out_for_strictly_more_of_each_resource_its_price_names(int wood, int gold, float haveWood, float haveGold,
        bool allowed) =>
        Assert.Equal(allowed, Priced(wood, gold).MenuAllows(haveWood, haveGold));
}
