using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Economy;

/// <summary>
/// A villager sent to a tree of its own grove stands where its reach meets the tree and gathers: the spot it is led to
/// at the edge of the tree's carved ground is never beyond what its reach can touch.
/// </summary>
public class GroveReachTests
{
    public static IEnumerable<object[]> NearTrees() => Enumerable.Range(0, 12).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(NearTrees))]
    public void A_villager_sent_to_any_tree_near_the_city_centre_gathers_from_it(int nearest)
    {
        var m = new Match();
        var tree = m.World.AllObjects.Where(o => o.Tag == Vocabulary.Tags.Wood && o.Exists())
            .OrderBy(o => (o.Position - m.Center.Position).LengthSquared()).ElementAt(nearest);
        var deposit = tree.Get<resourceFWG>()!;
        int before = deposit.quantity;
        var villager = Match.Pc(m.Villagers()[0]);
        villager.selectPlayer();
        villager.OrderAt(tree, tree.Position);
        m.Host.StepSeconds(25f);
        Assert.True(deposit.quantity < before,
            $"the villager stood {(villager.Owner.Position - tree.Position).Length():F2} from the tree's centre and took nothing");
    }
}
