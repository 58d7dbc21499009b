/*
 * Guards against a picture from an earlier choice staying on top of a shop's order page. The test
 * builds and selects a shop, then for each name chooses the kind, steps, looks up what is drawn
 * last over the picture's centre, and cancels back to the list before the next choice.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Production;

/// <summary>A shop's order page shows the chosen kind's picture, whatever was chosen before.</summary>
public class ShopPictureTests
{
    // kinds chosen one after the other, each time back to the list in between
    [Theory]
    [InlineData(BuildingKind.workshop, "axeman catapult")]
    [InlineData(BuildingKind.workshop, "catapult axeman")]
    [InlineData(BuildingKind.workshop, "knight catapult spearman catapult")]
    [InlineData(BuildingKind.archery, "crossbowman archer crossbowman")]
    public void The_picture_on_top_is_the_chosen_kinds_after_any_earlier_choice(BuildingKind kind, string choices)
    {
        var w = new ProductionWorld();
        SceneObject b = null!;
        w.World.Build(() =>
        {
            b = w.World.Create("building");
            b.Tag = Tags.Player;
            b.Add<PlayerController>().build = true;
            var panel = ProductionPanels.OwnPanel(w.World, b, kind);
            // No offers are passed, unlike in ProductionWorld.Shop, which hands over every kind.
            ProductionPanels.Shop(w.World, b, panel, kind);
        });
        w.Step();
        var s = b.Get<unitShop>()!;
        b.Get<PlayerController>()!.selectPlayer();
        w.Step();
        var drawn = new List<Widget>();
        foreach (var name in choices.Split(' '))
        {
            var row = UnitTable.Of(Enum.Parse<UnitKind>(name));
            s.Choose(row.Kind);
            w.Step();
            var spot = s.PictureOf(row.Kind)!.Get<Image>()!.Rect.Center;
            w.World.Ui.CollectDrawList(drawn);
            // Later entries are drawn over earlier ones, so the last matching label is the visible
            // one. Last throws if no initials cover the spot.
            var top = drawn.Last(d => d is Label && d.Rect.Contains(spot) && d.Owner.Name == "initials");
            Assert.Equal(row.Title[..2].ToUpperInvariant(), ((Label)top).Text);
            // The label's parent holds the coloured image, so letters and colour are checked on
            // the same picture.
            Assert.Equal(row.PictureColor, top.Owner.Parent!.Get<Image>()!.Color);
            s.buyCANCEL();   // nothing queued: back to the list
            w.Step();
        }
    }
}
