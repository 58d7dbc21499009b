/*
 * Checks the deposit layout as plain data, measuring flat distances between its spots and the
 * bases, then follows one deposit built from its template until it is gone. The first two tests
 * run no world at all; the third drives an Arena frame by frame through its host.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;
using PocketSiege.Tests.Combat;

namespace PocketSiege.Tests.Economy;

public class LayoutTests
{
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void Every_base_has_each_resource_a_short_walk_away_and_none_stands_on_it()
    {
        var bases = Values.StartPlaces.Append(Values.EnemyCenter).Select(p => p.Position).ToList();
        foreach (var b in bases)
        {
            foreach (var r in Enum.GetValues<Resource>())
                Assert.True(Deposits.Layout.Any(s => s.Resource == r && Flat(s.Position, b) < 24f), $"no {r} near {b}");
            Assert.DoesNotContain(Deposits.Layout, s => Flat(s.Position, b) < 10.5f);
        }
    }

    [Fact]
    public void Deposits_keep_clear_of_each_other_and_the_middle_is_richer()
    {
        var spots = Deposits.Layout;
        // Starting k after i compares each pair once and no spot with itself; the clearance used
        // is that of the later spot, less 0.01 for rounding.
        for (int i = 0; i < spots.Count; i++)
            for (int k = i + 1; k < spots.Count; k++)
                Assert.True(Flat(spots[i].Position, spots[k].Position) >= Deposits.Clearance(spots[k].Resource) - 0.01f,
                    $"{spots[i]} and {spots[k]} overlap");
        foreach (var r in Enum.GetValues<Resource>())
        {
            // DefaultIfEmpty(0) keeps Max from throwing when a resource has no spot within 30 of
            // the origin, so the assertion below can name it.
            var middle = spots.Where(s => s.Resource == r && s.Position.Length() < 30f).Select(s => s.Quantity).DefaultIfEmpty(0).Max();
            Assert.True(middle > Deposits.Of(r).Quantity, $"no rich {r} in the middle");
        }
    }

    [Fact]
    public void A_deposit_template_shows_its_count_opens_its_panel_on_a_tap_and_leaves_dust_when_used_up()
    {
        var a = new Arena();
        var d = a.World.Instantiate(Deposits.Template(Resource.gold, 3), new Vector3(2, 0, 2), Quaternion.Identity);
        a.Host.Step();
        var fwg = d.Get<resourceFWG>()!;
        Assert.Equal(Vocabulary.Tags.Gold, d.Tag);
        Assert.Equal("3/3", fwg.quantityTx!.Text);
        a.Host.TapWorld(d.Position + new Vector3(0, 0.5f, 0));
        Assert.True(fwg.panel!.ActiveFlag);
        fwg.takeSome();
        Assert.Contains(a.World.AllObjects, o => o.Get<someFWG>() != null);
        // The template holds 3, so these two takes after the first empty it; a frame then runs
        // before its removal is checked.
        fwg.takeSome();
        fwg.takeSome();
        a.Host.Step();
        Assert.False(d.Exists());
        Assert.Contains(a.World.AllObjects, o => o.Name == "depositDust(Clone)");
    }
}
