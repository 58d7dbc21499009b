using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Screens;

public class PauseTests
{
    static Flow Match()
    {
        var f = new Flow(GameScene.Name);
        f.Host.Step(3);
        return f;
    }

    [Theory]
    [InlineData(1, 2f, "X2")]
    [InlineData(2, 3f, "X3")]
    [InlineData(3, 1f, "X1")]
    [InlineData(4, 2f, "X2")]
    public void The_speed_button_cycles_1x_2x_3x_with_caption_and_banner(int presses, float scale, string caption)
    {
        var f = Match();
        Assert.Equal(("X1", 1f), (f.Get<pause>("GUI").opisSpeed!.Text, f.TimeScale));
        for (int i = 0; i < presses; i++) f.Click("speedButton");
        Assert.Equal(scale, f.TimeScale);
        Assert.Equal(caption, f.Get<pause>("GUI").opisSpeed!.Text);
        Assert.True(f.Shown("textSpeedGame"));
        Assert.Equal("GAME SPEED " + caption, f.Text("textGameSpeed"));
    }

    [Fact]
    public void The_banner_stays_for_2_s_of_game_time_and_stands_still_while_paused()
    {
        var f = Match();
        f.Click("speedButton");            // 2x
        f.Wait(0.5f);                      // 1 s of game time
        f.Click("pauseButton");
        Assert.Equal(0f, f.TimeScale);
        Assert.True(f.Shown("panelMenu"));
        f.Wait(10f);
        Assert.True(f.Shown("textSpeedGame"));
        f.Click("resumeButton");           // back at 1x
        Assert.Equal(1f, f.TimeScale);
        Assert.False(f.Shown("panelMenu"));
        f.Wait(0.8f);
        Assert.True(f.Shown("textSpeedGame"));
        f.Wait(0.3f);
        Assert.False(f.Shown("textSpeedGame"));
    }

    [Fact]
    public void Resume_after_3x_runs_at_1x_keeps_the_caption_and_the_cycle_goes_on_to_1x()
    {
        var f = Match();
        f.Click("speedButton");
        f.Click("speedButton");
        f.Click("pauseButton");
        f.Click("resumeButton");
        var p = f.Get<pause>("GUI");
        Assert.Equal((1f, "X3"), (f.TimeScale, p.opisSpeed!.Text));
        f.Click("speedButton");
        Assert.Equal((1f, "X1", "GAME SPEED X1"), (f.TimeScale, p.opisSpeed.Text, f.Text("textGameSpeed")));
    }

    [Fact]
    public void While_the_pause_menu_is_open_its_shade_takes_every_tap_so_the_speed_button_cannot_restart_the_game()
    {
        var f = Match();
        f.Click("pauseButton");
        var speedAt = f.Get<Button>("speedButton").Rect.Center;
        Assert.Same(f.Get<Image>("panelMenu"), f.World.Ui.TopWidgetAt(speedAt));
        f.Host.Tap(speedAt);
        Assert.Equal((0f, "X1"), (f.TimeScale, f.Get<pause>("GUI").opisSpeed!.Text));
    }

    [Fact]
    public void Esc_opens_and_closes_the_pause_menu_but_not_while_an_ad_covers_the_screen()
    {
        var f = Match();
        f.Key(Key.Escape);
        Assert.Equal((0f, true), (f.TimeScale, f.Shown("panelMenu")));
        f.Key(Key.Escape);
        Assert.Equal((1f, false), (f.TimeScale, f.Shown("panelMenu")));

        f.Wait(1.2f);                      // the rewarded video has arrived
        f.Click("buttonAD");
        f.Click("watchButton");
        Assert.True(f.Ads.IsShowing);
        f.Key(Key.Escape);
        Assert.False(f.Shown("panelMenu"));
        f.Ads.CloseButtonWidget.Click();
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void The_build_panel_slides_by_its_ON_parameter()
    {
        var host = new HeadlessHost(new SceneCatalog());
        var o = host.World.Create("buildPanel");
        var anim = o.Add<AnimationController>();
        var panel = o.Add<guiAnimPanelBuild>();
        panel.anim = anim;
        anim.SetBool("ON", true);
        host.Step();
        Assert.True(anim.HasBool("ON"));
        Assert.False(anim.GetBool("ON"));
        panel.upPanel();
        Assert.True(anim.GetBool("ON"));
        panel.upPanel();
        Assert.False(anim.GetBool("ON"));
    }
}
