using PocketSiege.Desktop.Drawing;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Screens;

/// <summary>A label too wide for its box shrinks until it fits, as far as it may shrink.</summary>
public class TextFitTests
{
    static readonly Lazy<TextLayout> text = new(TextLayout.Bundled);

    // texts of the game at window scales where one step of shrinking measured still a little too wide
    [Theory]
    [InlineData("Level 2\n150 wood, 200 gold", 15f, 128f, 720f / 760f)]
    [InlineData("select; with units selected, click where to go, an enemy or a deposit", 15f, 486f, 720f / 760f)]
    [InlineData("make the selection a group; 1 to 9 selects it, twice centres on it", 15f, 486f, 480f / 760f)]
    public void A_label_shrunk_to_its_box_fits_it(string caption, float fontSize, float width, float scale)
    {
        var w = new World();
        w.Screen.Resize(1280, 720);
        w.Ui.Scale = scale;
        var canvas = UiKit.Canvas(w, "c", 0).Owner;
        var label = UiKit.Label(w, canvas, "l", caption, Anchor.TopLeft, Vector2.Zero, new Vector2(width, 60), fontSize);
        var laid = text.Value.Lay(label, scale);
        Assert.True(laid.Extent.X <= label.Rect.Width, $"{laid.Extent.X} in {label.Rect.Width}");
    }
}
