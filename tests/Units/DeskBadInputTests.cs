/*
 * Brings a match into one of six awkward states, runs one fixed sequence of key and mouse input
 * over it, and compares orders, attack mode and zoom with a snapshot. The snapshot is taken after
 * the state is set up, because the set-up itself taps and presses keys. Behind the pause menu, the
 * end panel or an ad nothing in the snapshot may change. In the other states a selected unit may
 * rightly obey, so only units left unselected are held to their earlier order.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Units;

/// <summary>Every desk binding at awkward moments: nothing throws and nothing is ordered that was not asked for.</summary>
public class DeskBadInputTests
{
    public enum Moment { NothingSelected, PauseMenu, EndPanel, AdShowing, GroupAllDead, Ghost }

    static Vector3 Ground(Match m, float dx, float dz) => m.Center.Position + new Vector3(4 + dx, 0, -6 + dz);

    /// <summary>Every binding once, in a row, with a swordman (and perhaps others) on screen.</summary>
    static void EveryBinding(Match m, SceneObject unit)
    {
        var h = m.Host;
        // These screen points are worked out once, before the first key. A key that moves the
        // view, such as H, leaves them where they are on the screen, over other ground.
        var ground = h.ScreenOf(Ground(m, -3, -4));
        var body = h.ScreenOf(unit.Position + new Vector3(0, 1, 0));
        var map = m.Get<DotMap>(Widgets.Minimap).Rect.Center;
        // Each key goes in alone, with Control and with Shift, so the run includes selecting the
        // army, storing a group and recalling it.
        foreach (var k in new[] { Key.A, Key.H, Key.Period, Key.Space, Key.D1, Key.D9, Key.B, Key.Z })
        {
            h.PressKey(k);
            h.PressKey(k, Key.Control);
            h.PressKey(k, Key.Shift);
        }
        h.PressKey(Key.A);
        h.Click(ground);                                     // attack-move, if one was armed
        h.PressKey(Key.A);
        h.Click(map);
        h.RightClick(ground);
        h.RightClick(map);
        h.RightClick(body);
        h.HoldKeys(Key.Shift);
        h.MouseDrag(ground - new Vector2(100, 100), new Vector2(-300, -200), 4);   // a box dragged out of the window
        h.MouseDrag(map, map + new Vector2(40, 40), 3);
        h.ReleaseKeys(Key.Shift);
        h.Mouse(ground, left: true, right: true);            // both buttons at once
        h.Mouse(ground, right: true);
        h.Mouse(ground);
        h.Click(body);
        h.Click(body);                                       // a double click (the taps select as taps do)
        // The press at NaN is followed by a release far outside the window. Taken as a drag, such
        // points would carry into the camera rig's position, which the finite check at the end of
        // the test looks at.
        h.Mouse(new Vector2(float.NaN, 5), left: true);
        h.Mouse(new Vector2(1e9f, -1e9f));
        h.Step(3);
    }

    [Theory]
    [InlineData(Moment.NothingSelected)]
    [InlineData(Moment.PauseMenu)]
    [InlineData(Moment.EndPanel)]
    [InlineData(Moment.AdShowing)]
    [InlineData(Moment.GroupAllDead)]
    [InlineData(Moment.Ghost)]
    public void Every_binding_at_an_awkward_moment_orders_nothing_unasked(Moment moment)
    {
        var m = new Match();
        var unit = m.Spawn(UnitKind.swordman, Ground(m, 0, 0));
        m.Host.Step(20);
        unit.Get<NavAgent>()!.ResetPath();
        switch (moment)
        {
            case Moment.PauseMenu:
                m.Click(Widgets.PauseButton);
                break;
            case Moment.EndPanel:
                m.Stats.winnEnd();
                m.Host.Step();
                break;
            case Moment.AdShowing:
                m.Wait(1.2f);
                m.Get<reklamaNagroda>(Objects.Scripts).showaAd();
                Assert.True(m.Ads.IsShowing);
                break;
            case Moment.Ghost:
                var v = m.Villagers()[0];
                m.TurnToFace(v.Position);
                m.TapUnit(v);
                m.Host.PressKey(Key.U);
                m.Host.PressKey(Key.B);          // the house's ghost waits to be placed
                Assert.NotNull(m.World.Find(Vocabulary.Construction.GhostObject));
                // The view goes back to the swordman's ground, because EveryBinding aims its
                // clicks at where that ground and the unit show on the screen.
                m.TurnToFace(Ground(m, 0, 0));
                break;
            case Moment.GroupAllDead:
                var doomed = m.Spawn(UnitKind.archer, Ground(m, 3, 0));
                // The archer is stored as group 1 and then destroyed. The group is recalled twice
                // because a second press also centres the view, and neither press may select
                // anything.
                m.TapUnit(doomed);
                m.Host.PressKey(Key.D1, Key.Control);
                m.World.Destroy(doomed);
                m.Host.Step();
                m.Host.PressKey(Key.D1);
                m.Host.PressKey(Key.D1);
                Assert.DoesNotContain(m.World.AllObjects, o => o.Get<PlayerController>() is { isSelected: true });
                break;
        }
        float zoom = m.Camera.OrthographicSize;
        bool mode = Match.Pc(unit).attackMode;
        // Both lists are filled now, in the same order, so an order is found again by its unit's
        // index and objects created during the input are left out.
        var players = m.World.AllObjects.Where(o => o.Get<PlayerController>() != null).ToList();
        var orders = players.Select(o => Match.Pc(o).ono).ToList();
        bool blocked = moment is Moment.PauseMenu or Moment.EndPanel or Moment.AdShowing;

        EveryBinding(m, unit);

        // a unit that nothing selected takes no order from any binding; behind a panel or an ad none is selected either
        if (moment is Moment.NothingSelected or Moment.GroupAllDead or Moment.Ghost)
            Assert.True(players.Where(o => !Match.Pc(o).isSelected).All(o => Match.Pc(o).ono == orders[players.IndexOf(o)]));
        // Here the whole list of orders must match, selected units included, and group 1 must
        // still be empty although Control+1 was pressed.
        if (blocked)
        {
            Assert.Equal(orders, players.Select(o => Match.Pc(o).ono));
            Assert.Equal(mode, Match.Pc(unit).attackMode);
            Assert.False(m.Rig.Get<DeskCommands>()!.AttackMoveArmed);
            Assert.Empty(m.Get<ControlGroups>(Objects.MainCamera).Group(1));
            Assert.Equal(zoom, m.Camera.OrthographicSize);
        }
        // The Shift drag left the window before its button came up, and the box must not stay on
        // the screen after it.
        Assert.False(m.Shown(Widgets.SelectionBox));
        Assert.True(float.IsFinite(m.Rig.Position.X + m.Rig.Position.Z));
    }
}
