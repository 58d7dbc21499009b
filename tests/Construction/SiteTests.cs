/*
 * Checks how a placed building goes from site to finished model as game time passes. Placed puts
 * the building down through the menu and the ghost and hands back the yard, the building and its
 * buildTime. The tests then step the clock to just before and just after the build time and
 * compare which parts are switched on. The buildTime component is gone once the work is done, so
 * the parts it points to are read beforehand.
 */
using PocketSiege.Game;

namespace PocketSiege.Tests.Construction;

public class SiteTests
{
    static (Yard yard, SceneObject building, buildTime site) Placed(int seconds = 30, bool tower = false)
    {
        // The yard gives the ghost this one template for each kind, so the name here must match
        // the one looked up below.
        var y = new Yard(500, 100, Yard.Building(tower ? "tower" : "house", seconds, tower));
        var g = y.OpenGhost(m => { if (tower) m.buildTower(); else m.buildHouse(); });
        y.TapGround(new Vector3(20, 0, 0));
        g.builgHere();
        y.Host.Step();
        var b = y.World.Find((tower ? "tower" : "house") + "(Clone)")!;
        return (y, b, b.Get<buildTime>()!);
    }

    [Fact]
    public void A_thirty_second_site_fills_half_its_bar_at_fifteen_and_stands_finished_at_thirty()
    {
        var (y, b, site) = Placed();
        // These are kept now because finishing removes the component and destroys the canvas.
        var model = site.blenderModel!;
        var siteModel = site.buildPlane!;
        var bar = site.buildBar!;
        var canvas = site.buildCanvas!;
        Assert.False(model.ActiveFlag);
        Assert.True(siteModel.ActiveFlag);
        Assert.True(bar.ActiveFlag);

        // Placed has already run one step since confirming, so one frame is left off to land on 15
        // of 30 seconds, half the bar.
        y.Host.StepSeconds(15f - 1f / 60f);
        Assert.Equal(0.5f, site.whiteBar!.LocalScale.X, 1);
        Assert.False(model.ActiveFlag);
        // the bar floats over the site, where the camera shows it
        var over = y.World.MainCamera!.WorldToScreen(b.Position + new Vector3(0, site.highBuildBarbar, 0));
        Assert.True(Vector2.Distance(over, bar.Get<Widget>()!.ScreenPoint!.Value) < 1f);

        // About 29.8 seconds have passed here, and 30.1 after the next step.
        y.Host.StepSeconds(14.8f);
        Assert.False(model.ActiveFlag);
        y.Host.StepSeconds(0.3f);
        Assert.True(model.ActiveFlag);
        Assert.False(siteModel.ActiveFlag);
        Assert.True(canvas.IsDestroyed);
        Assert.Null(b.Get<buildTime>());
    }

    [Theory]
    [InlineData(2f, 15f)]
    [InlineData(1f, 30f)]
    public void Construction_runs_on_game_time(float speed, float realSeconds)
    {
        var (y, b, site) = Placed();
        var model = site.blenderModel!;
        y.World.Time.TimeScale = speed;
        // At double speed 14.8 real seconds are 29.6 of game time, and 0.3 more make 30.2.
        y.Host.StepSeconds(realSeconds - 0.2f);
        Assert.False(model.ActiveFlag);
        y.Host.StepSeconds(0.3f);
        Assert.True(model.ActiveFlag);

        var (paused, _, pausedSite) = Placed();
        // Sixty real seconds are twice the build time, yet with time stopped the count must stay
        // near 0.
        paused.World.Time.TimeScale = 0;
        paused.Host.StepSeconds(60f);
        Assert.False(pausedSite.blenderModel!.ActiveFlag);
        Assert.Equal(0f, pausedSite.tim, 1);
    }

    [Fact]
    public void The_panel_opens_for_at_most_one_physics_step_during_construction_and_stays_open_after()
    {
        var (y, b, site) = Placed(seconds: 5);
        var pc = b.Get<PlayerController>()!;
        for (int i = 0; i < 10; i++)
        {
            pc.selectPlayer();
            Assert.True(pc.GOCanvas!.ActiveFlag);
            // The world is stepped directly, so a single step of 0.02 lies between opening the
            // panel and finding it closed.
            y.World.Step(0.02f);
            Assert.False(pc.GOCanvas.ActiveFlag);
        }
        y.Host.StepSeconds(5f);
        Assert.Null(b.Get<buildTime>());
        pc.selectPlayer();
        // Ten frames show that nothing closes the panel once the site is finished.
        y.Host.Step(10);
        Assert.True(pc.GOCanvas!.ActiveFlag);
    }

    [Fact]
    public void A_towers_shooting_part_is_hidden_until_completion_and_other_buildings_have_none()
    {
        var (y, _, site) = Placed(seconds: 10, tower: true);
        var bow = site.towerBow!;
        y.Host.StepSeconds(9.5f);
        Assert.False(bow.ActiveFlag);
        y.Host.StepSeconds(1f);
        // The bow hangs under the model, so ActiveInTree asks for both to be switched on.
        Assert.True(bow.ActiveInTree);

        var (house, _, houseSite) = Placed(seconds: 1);
        Assert.Null(houseSite.towerBow);
        house.Host.StepSeconds(1.5f);
        Assert.True(houseSite.blenderModel!.ActiveFlag);
    }

    [Fact]
    public void A_placed_building_blocks_the_next_ghost()
    {
        var (y, _, _) = Placed();
        var g = y.OpenGhost();
        // The building covers X from 18.5 to 21.5 and a ghost at 21 covers 19.5 to 22.5, so they
        // overlap; at 30 it is well clear.
        y.TapGround(new Vector3(21, 0, 1));
        Assert.False(g.goodPlace);
        y.TapGround(new Vector3(30, 0, 0));
        Assert.True(g.goodPlace);
    }
}
