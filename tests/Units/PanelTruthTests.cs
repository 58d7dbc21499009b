/*
 * Drives whole matches through clicks, mouse moves and selection calls, then reads the resulting
 * labels, rectangles and visibility from the scene. Each test builds its own Match and presses the
 * info OK button before acting, so no state passes between tests. Expected texts come partly from
 * live objects and tables, so changes to hit points, quantities or building names need no edit
 * here.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Units;

/// <summary>The panels tell the truth: what a selection of several holds, and what an opponent object is.</summary>
public class PanelTruthTests
{
    [Fact]
    public void Several_selected_show_how_many_of_each_kind_over_their_panels_and_one_shows_no_line()
    {
        var m = new Match();
        m.Click(Widgets.InfoOkButton);
        var at = m.Center.Position + new Vector3(6, 0, 6);
        var army = new List<SceneObject>();
        for (int i = 0; i < 7; i++) army.Add(m.Spawn(UnitKind.archer, at + new Vector3(i, 0, 0)));
        army.Add(m.Spawn(UnitKind.swordman, at));
        var villager = m.Villagers()[0];
        army.Add(villager);
        var summary = m.Obj(Widgets.SelectionSummary).FindChild(Widgets.ButtonText)!.Get<Label>()!;

        DeskSelection.SelectOnly(m.World, army, m.Gc);
        m.Wait(0.3f);
        Assert.True(m.Shown(Widgets.SelectionSummary));
        // The swordman joined the army before the villager yet is listed after it, so the lines do
        // not simply follow selection order.
        Assert.Equal("Archer \u00d77\nVillager \u00d71\nSwordman \u00d71", summary.Text);
        // every selected unit still shows its own panel, and the list stands in the bottom-left column over the idle
        // villagers' button, clear of every panel shown and of the middle of the map
        Assert.All(army, u => Assert.True(Match.Pc(u).GOCanvas!.ActiveInTree));
        var line = m.Get<Image>(Widgets.SelectionSummary).Rect;
        var idle = m.Get<Button>(Widgets.IdleVillagersButton).Rect;
        // Y grows downwards: this is the space from the summary's bottom edge to the button's top.
        // Zero means touching, and a negative value, an overlap, fails.
        Assert.InRange(idle.Y - (line.Y + line.Height), 0f, 2 * HudLayout.Gap);
        Assert.True(line.X < idle.X + idle.Width && line.Y > m.World.Screen.Height / 2f, $"{line} by {idle}");
        var panels = army.SelectMany(u => Match.Pc(u).GOCanvas!.Children).Select(c => c.Get<Image>()).OfType<Image>().Where(i => i.Owner.ActiveInTree);
        // A panel is clear if it starts at or right of the summary's right edge, or ends at or
        // above its top; either is enough.
        Assert.All(panels, p => Assert.True(p.Rect.X >= line.X + line.Width || p.Rect.Y + p.Rect.Height <= line.Y, $"{line} over {p.Owner.Name} {p.Rect}"));

        DeskSelection.SelectOnly(m.World, new[] { army[0] }, m.Gc);
        m.Wait(0.3f);
        Assert.False(m.Shown(Widgets.SelectionSummary));
    }

    [Fact]
    public void A_click_on_an_opponent_shows_what_it_is_and_its_hit_points_without_selecting_or_ordering()
    {
        var m = new Match();
        m.Click(Widgets.InfoOkButton);
        var enemy = m.World.AllObjects.First(o => o.Name == Objects.EnemyCityCenter);
        var hp = enemy.Get<hpAll>()!;
        // Taking damage first moves the current value, so the label check below can tell it from
        // HpStart.
        hp.hp -= 25;
        m.TurnToFace(enemy.Position);
        var villagers = m.Villagers();
        // ToList takes the snapshot before the click; a lazy query would be read afterwards and
        // compare the new state with itself.
        var before = villagers.Select(v => (Match.Pc(v).ono, Match.Pc(v).isSelected)).ToList();

        m.Host.Click(m.Host.ScreenOf(enemy.Position + new Vector3(0, 2, 0)));
        m.Host.Step();
        var info = m.Get<OpponentInfo>(Objects.MainCamera);
        Assert.Equal(enemy, info.Shown);
        Assert.True(m.Shown(Widgets.OpponentInfo));
        Assert.Equal("Opponent's " + BuildingTable.Of(BuildingKind.cityCenter).Name, m.Obj(Widgets.OpponentInfo).FindChild(Widgets.PanelTitle)!.Get<Label>()!.Text);
        Assert.Equal("Hp: " + Show.Float(hp.hp) + "/ " + Show.Float(hp.HpStart),
            m.Obj(Widgets.OpponentInfo).FindChild(CombatObjects.HpTx)!.Get<Label>()!.Text);
        Assert.Equal(before, villagers.Select(v => (Match.Pc(v).ono, Match.Pc(v).isSelected)).ToList());
        // Searches the whole world, so a selected unit of any kind fails this, not only one of the
        // villagers compared above.
        Assert.DoesNotContain(m.World.AllObjects, o => o.Exists() && o.Get<PlayerController>() is { isSelected: true });

        // a click on open ground closes it
        m.Host.Click(m.Host.ScreenOf(enemy.Position + new Vector3(-14, 0, -14)));
        m.Host.Step();
        Assert.Null(info.Shown);
        Assert.False(m.Shown(Widgets.OpponentInfo));
    }
}

/// <summary>The label by the pointer over a deposit, and never over the interface.</summary>
public class WorldHoverLabelTests
{
    [Fact]
    public void The_mouse_over_a_deposit_names_it_with_what_is_left_and_the_label_hides_over_the_interface()
    {
        var m = new Match();
        m.Click(Widgets.InfoOkButton);
        // Takes the existing wood deposit nearest the city centre; First throws if the map has
        // none.
        var tree = m.World.AllObjects.Where(o => o.Tag == Tags.Wood && o.Exists()).OrderBy(o => Vector3.Distance(o.Position, m.Center.Position)).First();
        var d = tree.Get<resourceFWG>()!;
        m.TurnToFace(tree.Position);
        var over = m.Host.ScreenOf(tree.Position + new Vector3(0, 1.5f, 0));
        var label = m.World.Find(Objects.MainCamera)!.Get<WorldHoverLabel>()!;

        for (int i = 0; i < 10; i++) m.Host.Mouse(over);
        Assert.Same(d, label.Shown);
        Assert.True(m.Shown(Widgets.HoverLabel));
        Assert.Equal("Tree " + d.quantity + "/" + d.QuantityStart, m.Obj(Widgets.HoverLabel).FindChild(Widgets.ButtonText)!.Get<Label>()!.Text);
        var plate = m.Get<Image>(Widgets.HoverLabel).Rect;
        // The whole plate must lie inside the screen, edges included, not just its corner near the
        // pointer.
        Assert.True(plate.X >= 0 && plate.Y >= 0 && plate.X + plate.Width <= m.World.Screen.Width && plate.Y + plate.Height <= m.World.Screen.Height);

        // over a HUD button: gone
        var minimap = m.Get<DotMap>(Widgets.Minimap).Rect.Center;
        // One mouse call must be enough to hide the label here, while the checks over the world
        // allow ten.
        m.Host.Mouse(minimap);
        Assert.False(m.Shown(Widgets.HoverLabel));
        Assert.Null(label.Shown);
        // back over the tree, then over something else
        for (int i = 0; i < 10; i++) m.Host.Mouse(over);
        // Proves the label is back before the pointer leaves the tree; without this, the final
        // hidden check could pass on a label that never returned.
        Assert.True(m.Shown(Widgets.HoverLabel));
        var ground = m.Host.ScreenOf(m.Center.Position + new Vector3(0, 2, 0)); // the city centre: no deposit
        for (int i = 0; i < 10; i++) m.Host.Mouse(ground);
        Assert.False(m.Shown(Widgets.HoverLabel));
    }
}
