using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Combat;

/// <summary>Places a point over its object as the bars' rule says, in every physics step and frame, resting never.</summary>
sealed class PlainBarPlacer : Behaviour
{
    public hpFollow? follow;
    public Vector2? placed;

    protected override void OnPhysics() => Place();

    protected override void OnFrame() => Place();

    void Place()
    {
        var cam = MainCamera;
        if (cam == null || follow == null || !follow.hpBars!.ActiveInTree) return;
        placed = cam.WorldToScreen(sceneObject.Position + new Vector3(0, follow.highHPbar, 0));
    }
}

public class BarPlacementTests
{
    // walking units, the view panned, zoomed and resized, the game paused while the view is dragged, and bars hidden
    // and shown: after every frame each bar stands where placing it in every step and frame puts it
    [Theory]
    [InlineData("wwwwppppwwww")]
    [InlineData("wzwzwrwrww")]
    [InlineData("whwwhwwPwpwPww")]
    [InlineData("PpppPwwzzhh")]
    [InlineData("shpphsshzhs")]
    public void Resting_bars_stand_where_placing_them_in_every_step_and_frame_puts_them(string script)
    {
        var m = new Match();
        var units = m.Villagers();
        units.Add(m.Spawn(UnitKind.swordman, m.Center.Position + new Vector3(6, 0, 6)));
        var plain = units.Select(u =>
        {
            var p = u.Add<PlainBarPlacer>();
            p.follow = u.Get<hpFollow>();
            return p;
        }).ToList();
        // every other unit walks; the rest stand where they are
        for (int i = 0; i < units.Count; i++)
        {
            var agent = units[i].Get<NavAgent>()!;
            if (i % 2 == 0) agent.Destination = units[i].Position + new Vector3(8 - 3 * i, 0, 5 + i);
            else agent.ResetPath();
        }
        m.Host.Step();
        bool rested = false;
        foreach (char step in script)
        {
            switch (step)
            {
                case 'p': m.Rig.Position += new Vector3(0.8f, 0, -0.4f); break;
                case 'z': m.Camera.OrthographicSize *= 1.2f; break;
                case 'r': m.World.Screen.Resize(m.World.Screen.Width - 100, m.World.Screen.Height + 40); break;
                // a standing unit's bars hidden or shown
                case 'h': units[1].Get<hpFollow>()!.hpCanvas!.SetActiveFlag(!units[1].Get<hpFollow>()!.hpCanvas!.ActiveFlag); break;
                case 'P': m.World.Time.TimeScale = m.World.Time.TimeScale == 0 ? 1 : 0; break;
            }
            m.Host.Step();
            for (int i = 0; i < units.Count; i++)
            {
                var bar = units[i].Get<hpFollow>()!.hpBars!;
                if (!bar.ActiveInTree) continue;
                Assert.NotNull(plain[i].placed);
                Assert.Equal(plain[i].placed, bar.Get<Widget>()!.ScreenPoint);
                rested |= units[i].Get<hpFollow>()!.Resting;
            }
        }
        Assert.True(rested);
    }
}
