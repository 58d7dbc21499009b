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
        Assert.Equal("Archer \u00d77,  Villager \u00d71,  Swordman \u00d71", summary.Text);
        // every selected unit still shows its own panel, and the line stands above the highest (the villager's build menu)
        Assert.All(army, u => Assert.True(Match.Pc(u).GOCanvas!.ActiveInTree));
        var line = m.Get<Image>(Widgets.SelectionSummary).Rect;
        var menu = villager.FindDescendant(PocketSiege.Game.Vocabulary.Construction.BuildPanel)!.Get<Image>()!.Rect;
        Assert.True(line.Y + line.Height <= menu.Y - 40, $"{line} over {menu}");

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
        hp.hp -= 25;
        m.TurnToFace(enemy.Position);
        var villagers = m.Villagers();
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
        Assert.DoesNotContain(m.World.AllObjects, o => o.Exists() && o.Get<PlayerController>() is { isSelected: true });

        // a click on open ground closes it
        m.Host.Click(m.Host.ScreenOf(enemy.Position + new Vector3(-14, 0, -14)));
        m.Host.Step();
        Assert.Null(info.Shown);
        Assert.False(m.Shown(Widgets.OpponentInfo));
    }
}
