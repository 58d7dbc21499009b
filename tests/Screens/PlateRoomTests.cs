/*
 * Checks where two plates drawn over the map are placed: the label for what the pointer rests on
 * and the plate of a clicked opponent. Both tests start a match, close its info card, turn the
 * view to a real object and work out its point on the screen. They then compare the plate's
 * rectangle with the panels or the resource bar through Overlap, and with the edges of the screen.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Screens;

/// <summary>The plates laid over the map (a deposit's hover label, an opponent's plate) keep off the interface.</summary>
public class PlateRoomTests
{
    // panels put around the pointer, in pixels from it: right and below, left, above; all four sides
    public static TheoryData<string, bool> Sides => new()
    {
        { "right-below", true },
        { "right-below left-below", true },
        { "right-below left-below right-above", true },
        { "right-below left-below right-above left-above", false },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void The_hover_label_stands_on_a_side_of_the_pointer_clear_of_panels_and_hides_where_none_is(string blocked, bool shows)
    {
        var m = new Match();
        m.Click(Widgets.InfoOkButton);
        // The tree nearest the city centre is taken.
        var tree = m.World.AllObjects.Where(o => o.Tag == Tags.Wood && o.Exists()).OrderBy(o => Vector3.Distance(o.Position, m.Center.Position)).First();
        m.TurnToFace(tree.Position);
        var over = m.Host.ScreenOf(tree.Position + new Vector3(0, 1.5f, 0));
        var layer = UiKit.Canvas(m.World, "testPanels", 0).Owner;
        var panels = new List<Image>();
        foreach (var side in blocked.Split(' '))
        {
            // a panel that leaves the pointer itself free, 6 px off it, reaching far on its side
            float x = side.StartsWith("right") ? over.X + 6 : over.X - 6 - 300, y = side.EndsWith("below") ? over.Y + 6 : over.Y - 6 - 120;
            // The zero pivot makes ScreenPoint the panel's upper left corner, and dividing the
            // size by the interface scale keeps it 300 by 120 pixels. With the pointer at x 400, a
            // right panel starts at 406 and a left one spans 94 to 394.
            var p = m.World.Create("panel " + side, layer).Add<Image>();
            (p.Pivot, p.ScreenPoint, p.Size) = (Vector2.Zero, new Vector2(x, y), new Vector2(300, 120) / m.World.Ui.Scale);
            panels.Add(p);
        }
        var label = m.World.Find(Objects.MainCamera)!.Get<WorldHoverLabel>()!;
        for (int i = 0; i < 10; i++) m.Host.Mouse(over);

        // The label has found its object in all four cases, so where it stays hidden the reason is
        // the lack of room.
        Assert.NotNull(label.Shown);
        Assert.Equal(shows, m.Shown(Widgets.HoverLabel));
        if (!shows) return;
        var plate = m.Get<Image>(Widgets.HoverLabel).Rect;
        foreach (var p in panels) Assert.False(Overlap(plate, p.Rect), $"{plate} over {p.Owner.Name} {p.Rect}");
        Assert.True(plate.X >= 0 && plate.Y >= 0 && plate.X + plate.Width <= m.World.Screen.Width && plate.Y + plate.Height <= m.World.Screen.Height);
    }

    [Fact]
    public void An_opponents_plate_near_the_top_keeps_clear_of_the_resource_bar()
    {
        var m = new Match();
        m.Click(Widgets.InfoOkButton);
        var enemy = m.World.AllObjects.First(o => o.Name == Objects.EnemyCityCenter);
        var bar = m.Get<Image>(Widgets.ResourceBar).Rect;
        // the view moved so that the point clicked stands just below the bar, in its middle
        var aim = enemy.Position + new Vector3(0, 2, 0);
        m.TurnToFace(enemy.Position);
        var from = m.Host.ScreenOf(aim);
        // Moves the view one unit up to measure how many pixels the point shifts, then puts it
        // back. Dividing the wanted shift by that gives the distance: from y 300 to 80 at 40
        // pixels a unit is -5.5 units.
        m.Rig.Position += m.Rig.Up;
        var perUnit = m.Host.ScreenOf(aim) - from;
        m.Rig.Position -= m.Rig.Up;
        m.Rig.Position += m.Rig.Up * ((bar.Y + bar.Height + 20 - from.Y) / perUnit.Y);
        m.Host.Step();
        var click = m.Host.ScreenOf(aim);
        // Makes sure the click lands within 40 pixels below the bar; farther down, the plate might
        // clear the bar without having to avoid it.
        Assert.InRange(click.Y, bar.Y + bar.Height, bar.Y + bar.Height + 40);

        m.Host.Click(click);
        m.Host.Step();
        Assert.Equal(enemy, m.Get<OpponentInfo>(Objects.MainCamera).Shown);
        var plate = m.Get<Image>(Widgets.OpponentInfo).Rect;
        Assert.False(Overlap(plate, bar), $"{plate} under the bar {bar}");
        Assert.True(plate.Y >= 0 && plate.Y + plate.Height <= m.World.Screen.Height);
    }

    /// <summary>
    /// Rectangles that touch, or share up to half a pixel, do not count as overlapping, which
    /// leaves room for rounding. A plate ending at x 100 is clear of a panel starting at 99.5 but
    /// not of one at 99, if they also meet in height.
    /// </summary>
    static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
