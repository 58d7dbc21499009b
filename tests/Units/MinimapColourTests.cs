using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Units;

/// <summary>The minimap tells the sides and the deposits apart in the colours the map shows them in.</summary>
public class MinimapColourTests
{
    static float Distance(Rgba a, Rgba b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    // one press of the colour button per step from blue: blue, green (red is player 2's), then round again
    [Theory]
    [InlineData(0, (byte)1, (byte)2)]   // blue: the opponent wears red
    [InlineData(1, (byte)3, (byte)1)]   // green: the opponent wears blue, not player 2's red of the menu
    public void The_opponent_shows_in_the_colour_its_units_wear(int presses, byte player, byte opponent)
    {
        var m = Match.At();
        for (int i = 0; i < presses; i++) m.Click(Widgets.Color1);
        Assert.Equal(player, OwnerColors.PlayerColour(m.Setting));
        m.Play();
        m.Host.Step(20);
        var map = m.Get<Minimap>(Objects.MainCamera);
        Assert.Equal(OwnerColors.Swatch(player), map.PlayerColour);
        Assert.Equal(OwnerColors.Swatch(opponent), map.OpponentColour);

        // the opponent's city centre's dot wears that colour (a building's dot is a shade darker)
        var dots = m.Get<DotMap>(Widgets.Minimap).Dots;
        var opponentDot = OwnerColors.Swatch(opponent).Scale(0.8f);
        Assert.Contains(dots, d => d.Color == opponentDot);
        // and the opponent's units wear it too
        var unit = m.World.AllObjects.First(o => o.Tag == Tags.Enemy && o.Exists() && o.Get<color>() is { buildOrMachine: false, unitSkin: not null });
        var skin = unit.Get<color>()!;
        var worn = skin.unitSkin!.CommonMaterial;
        Assert.Equal(opponent switch { 2 => skin.red, 3 => skin.green, _ => skin.blue }, worn);
    }

    [Fact]
    public void No_deposit_colour_can_be_taken_for_a_side_or_for_another_deposit()
    {
        Rgba[] deposits = { Minimap.Food, Minimap.Wood, Minimap.Gold };
        var sides = new List<Rgba>();
        foreach (byte n in new byte[] { 1, 2, 3 }) sides.AddRange(new[] { OwnerColors.Swatch(n), OwnerColors.Swatch(n).Scale(0.8f) });
        foreach (var d in deposits)
        {
            foreach (var s in sides) Assert.True(Distance(d, s) > 0.35f, $"{d} is too near the side colour {s}");
            foreach (var e in deposits) if (e != d) Assert.True(Distance(d, e) > 0.35f, $"{d} is too near {e}");
        }
    }
}
