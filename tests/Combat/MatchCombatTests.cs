/*
 * Plays short scenes in a full match and checks them by what the player would see: panels, labels,
 * bars and statistics. Each test makes its own Match, takes or spawns units, gives orders by tap
 * or by setting state directly, and lets time run with Wait or Host.Step. Many expected numbers
 * come from the content tables, but some labels are written out, such as the swordman's 80 hit
 * points, so a change of those values has to be made here too.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Combat;

/// <summary>Fights in the real match scene, with the real templates.</summary>
public class MatchCombatTests
{
    [Fact]
    public void Bringing_down_the_opponents_city_centre_wins_and_losing_ones_own_loses()
    {
        var m = new Match();
        var enemy = m.World.Find(Objects.EnemyCityCenter)!.Get<hpAll>()!;
        Assert.True(enemy.enemy && enemy.centerEnemy);
        Assert.Equal(BuildingTable.Of(BuildingKind.cityCenter).HitPoints, enemy.hp);
        // a swordman sent at it by tap strikes it down once it is nearly gone
        enemy.hp = 3f;
        var s = m.Spawn(UnitKind.swordman, enemy.Owner.Position + new Vector3(-6, 0, -6));
        Match.Pc(s).modeAttackOff();   // so the opponent's villagers by the centre do not draw it off
        // The view is turned before the taps because they aim at world points through the camera.
        m.TurnToFace(enemy.Owner.Position);
        m.TapUnit(s);
        m.Host.TapWorld(enemy.Owner.Position + new Vector3(0, 2, 0));
        Assert.Same(enemy.Owner, Match.Pc(s).ono);
        m.Wait(6f);
        Assert.False(enemy.Owner.ActiveFlag);
        Assert.True(m.Shown(Widgets.EndGamePanel));
        Assert.Equal("YOU WINN", m.Stats.endGamePanelText!.Text);

        var mine = m.Center.Get<hpAll>()!;
        Assert.True(mine.centerPlayer);
        // The match has already been won at this point, and the fall of the player's own centre
        // still rewrites the headline.
        mine.hp = 0f;
        mine.hpUpdate();
        Assert.Equal("YOU LOSE", m.Stats.endGamePanelText!.Text);
    }

    [Fact]
    public void A_unit_shows_its_hit_points_on_its_panel_and_fights_back_at_its_rally_flag_once_hit()
    {
        var m = new Match();
        var s = m.Spawn(UnitKind.swordman, m.Center.Position + new Vector3(4, 0, -6));
        m.Wait(4f);      // at the rally flag, never selected
        var pc = Match.Pc(s);
        var hp = s.Get<hpAll>()!;
        Assert.Equal("Hp: 80/ 80", hp.hpTx!.Text);
        Assert.False(pc.startUnit);
        var foe = m.World.Instantiate(BattleScene.StandIn(UnitKind.swordman), s.Position + new Vector3(1.2f, 0, 0), Quaternion.Identity).Get<hpAll>()!;
        m.Host.Step();
        // The two stand 1.2 apart for two seconds and the foe loses nothing, because the unit was
        // never selected or hit and its startUnit is still false.
        m.Wait(2f);
        Assert.Equal(UnitTable.Of(UnitKind.swordman).HitPoints, foe.hp); // inert: it does not react to what passes
        // A hit applied by hand, 80 - 12.5 = 67.5. Its update sets the unit fighting, which the
        // foe's loss in the next two seconds confirms.
        hp.hp -= 12.5f;
        hp.hpUpdate();
        Assert.Equal("Hp: 67.5/ 80", hp.hpTx.Text);
        m.Wait(2f);
        Assert.True(foe.hp < UnitTable.Of(UnitKind.swordman).HitPoints);
    }

    [Fact]
    public void The_catapults_panel_shows_the_damage_its_stone_deals_and_it_outreaches_a_tower()
    {
        var m = new Match();
        var c = m.Spawn(UnitKind.catapult, m.Center.Position + new Vector3(4, 0, -6));
        var pc = Match.Pc(c);
        var foe = m.World.Instantiate(BattleScene.StandIn(UnitKind.swordman), c.Position + new Vector3(0, 0, 6), Quaternion.Identity).Get<hpAll>()!;
        m.Host.Step();
        float before = foe.hp;
        // The stone is launched from the template without waiting for the catapult to fire. With
        // no rotation it flies along Z, where the foe stands 6 away, and the foe's loss must equal
        // the figure on the panel.
        m.World.Instantiate(pc.arrow!, c.Position + new Vector3(0, 1, 0), Quaternion.Identity);
        m.Wait(1.2f);
        Assert.Equal("Attack: " + Show.Float(before - foe.hp), pc.attackTx!.Text);
        Assert.True(pc.range > CombatTemplates.TowerShot.Range);
        Assert.True(UnitTable.Rows.All(r => r.Kind == UnitKind.catapult || r.Range < pc.range));
    }

    [Fact]
    public void A_villager_sent_to_a_deposit_of_the_map_gathers_into_the_stockpile_with_rising_pickups()
    {
        var m = new Match();
        var v = m.Villagers()[0];
        var found = new List<SceneObject>();
        m.World.FindAllByTag(Tags.Wood, found);
        var tree = found.OrderBy(t => Vector3.DistanceSquared(t.Position, v.Position)).First();
        // Guards the set-up: a deposit too far off would otherwise fail later as a gathering
        // timeout.
        Assert.True(Vector3.Distance(tree.Position, v.Position) < 30f);
        m.TurnToFace(tree.Position);
        Match.Pc(v).selectPlayer();
        m.Host.TapWorld(tree.Position + new Vector3(0, 1.5f, 0));
        Assert.True(Match.Pc(v).resourceCollector);
        float wood = m.Res.wood;
        bool rose = false;
        // Runs for at most 1500 frames and ends early once three units of wood have come in.
        for (int i = 0; i < 25 * 60 && m.Res.wood < wood + 3; i++)
        {
            m.Host.Step();
            // The result is kept across frames, since a pickup seen in one frame may be gone when
            // the loop ends.
            rose |= m.World.AllObjects.Any(o => o.Get<someFWG>() != null);
        }
        Assert.True(m.Res.wood >= wood + 3);
        Assert.True(rose);
        Assert.Equal(m.Res.wood - wood, m.Stats.wood1);
    }

    [Fact]
    public void Bars_keep_over_their_objects_while_the_game_is_paused_and_the_view_is_dragged_and_draw_under_the_hud()
    {
        var m = new Match();
        var v = m.Villagers()[0];
        var follow = v.Get<hpFollow>()!;
        var bar = follow.hpBars!.Get<Widget>()!;
        // With no game time passing, the bar must still follow the moved view within one frame.
        m.World.Time.TimeScale = 0f;
        m.Rig.Position += new Vector3(3, 0, -2);
        m.Host.Step();
        Assert.Equal(m.Camera.WorldToScreen(v.Position + new Vector3(0, follow.highHPbar, 0)), bar.ScreenPoint);

        var drawn = new List<Widget>();
        m.World.Ui.CollectDrawList(drawn);
        int lastBar = drawn.FindLastIndex(w => w.Owner.Name == CombatObjects.HpBars);
        int firstHud = drawn.FindIndex(w => w.Owner.Name == Objects.Hud);
        // FindLastIndex gives -1 when no bar is drawn, and without the first check any HUD widget
        // would then satisfy the second.
        Assert.True(lastBar >= 0 && firstHud > lastBar);
    }
}
