/*
 * Checks the match's speed button, its pause menu and the keys that open and close it, together
 * with the sliding build panel. Most tests start from Running, act through clicks, taps or keys,
 * and read the result from the world's time scale, the caption held by the pause component and the
 * banner. Pausing sets the time scale to 0 and resuming sets it to 1, whatever speed was chosen
 * before. The last test needs no match and builds its panel in an empty host.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Screens;

public class PauseTests
{
    /// <summary>
    /// Steps three frames after loading, so that the scene is built and started before a test looks
    /// for its widgets.
    /// </summary>
    static Match Running()
    {
        var f = Match.At(GameScene.Name);
        f.Host.Step(3);
        return f;
    }

    /// <summary>
    /// The third press wraps round to 1x and the fourth gives 2x again, so the cycle has three
    /// speeds.
    /// </summary>
    [Theory]
    [InlineData(1, 2f, "X2")]
    [InlineData(2, 3f, "X3")]
    [InlineData(3, 1f, "X1")]
    [InlineData(4, 2f, "X2")]
    public void The_speed_button_cycles_1x_2x_3x_with_caption_and_banner(int presses, float scale, string caption)
    {
        var f = Running();
        Assert.Equal(("X1", 1f), (f.Get<pause>(Objects.Gui).opisSpeed!.Text, f.TimeScale));
        for (int i = 0; i < presses; i++) f.Click(Widgets.SpeedButton);
        Assert.Equal(scale, f.TimeScale);
        Assert.Equal(caption, f.Get<pause>(Objects.Gui).opisSpeed!.Text);
        Assert.True(f.Shown(Widgets.TextSpeedGame));
        Assert.Equal("GAME SPEED " + caption, f.Text(Widgets.TextGameSpeed));
    }

    [Fact]
    public void The_banner_stays_for_2_s_of_game_time_and_stands_still_while_paused()
    {
        var f = Running();
        f.Click(Widgets.SpeedButton);            // 2x
        f.Wait(0.5f);                      // 1 s of game time
        f.Click(Widgets.PauseButton);
        Assert.Equal(0f, f.TimeScale);
        Assert.True(f.Shown(Widgets.PanelMenu));
        // Ten real seconds at time scale 0 add nothing to the banner's time, which stays near 1 s.
        f.Wait(10f);
        Assert.True(f.Shown(Widgets.TextSpeedGame));
        f.Click(Widgets.ResumeButton);           // back at 1x
        Assert.Equal(1f, f.TimeScale);
        Assert.False(f.Shown(Widgets.PanelMenu));
        // Back at 1x, 0.8 s brings the banner to about 1.8 s of its 2 s; the next 0.3 s takes it
        // past the end.
        f.Wait(0.8f);
        Assert.True(f.Shown(Widgets.TextSpeedGame));
        f.Wait(0.3f);
        Assert.False(f.Shown(Widgets.TextSpeedGame));
    }

    // The caption and the cycle follow Resume to 1x: a caption that kept "X2" or "X3" would state a speed the game
    // does not run at, and the next press would jump past 2x.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(2, true)]   // Esc resumes the same way
    public void Resume_runs_at_1x_with_the_caption_X1_and_the_next_press_goes_to_2x(int presses, bool byEsc)
    {
        var f = Running();
        for (int i = 0; i < presses; i++) f.Click(Widgets.SpeedButton);
        f.Click(Widgets.PauseButton);
        if (byEsc) f.Key(Key.Escape);
        else f.Click(Widgets.ResumeButton);
        var p = f.Get<pause>(Objects.Gui);
        Assert.Equal((1f, "X1", false), (f.TimeScale, p.opisSpeed!.Text, f.Shown(Widgets.PanelMenu)));
        f.Click(Widgets.SpeedButton);
        Assert.Equal((2f, "X2", "GAME SPEED X2"), (f.TimeScale, p.opisSpeed.Text, f.Text(Widgets.TextGameSpeed)));
    }

    [Fact]
    public void While_the_pause_menu_is_open_its_shade_takes_every_tap_so_the_speed_button_cannot_restart_the_game()
    {
        var f = Running();
        f.Click(Widgets.PauseButton);
        var speedAt = f.Get<Button>(Widgets.SpeedButton).Rect.Center;
        Assert.Same(f.Get<Image>(Widgets.PanelMenu), f.World.Ui.TopWidgetAt(speedAt));
        // Taps the point on the screen instead of calling the button's Click, which would go
        // straight to the button and never meet the shade above it.
        f.Host.Tap(speedAt);
        Assert.Equal((0f, "X1"), (f.TimeScale, f.Get<pause>(Objects.Gui).opisSpeed!.Text));
    }

    [Fact]
    public void Esc_opens_and_closes_the_pause_menu_but_not_while_an_ad_covers_the_screen()
    {
        var f = Running();
        f.Key(Key.Escape);
        Assert.Equal((0f, true), (f.TimeScale, f.Shown(Widgets.PanelMenu)));
        f.Key(Key.Escape);
        Assert.Equal((1f, false), (f.TimeScale, f.Shown(Widgets.PanelMenu)));

        f.Wait(1.2f);                      // the rewarded video has arrived
        f.Click(Widgets.ButtonAD);
        f.Click(Widgets.WatchButton);
        Assert.True(f.Ads.IsShowing);
        // Esc must not open the menu beneath the ad. The time scale of 1 after the ad closes shows
        // that no pause was left behind.
        f.Key(Key.Escape);
        Assert.False(f.Shown(Widgets.PanelMenu));
        f.Ads.CloseButtonWidget.Click();
        f.Host.Step(); // the ad's end reaches the match as an order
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
        // The parameter is set before the first frame, so finding it false afterwards proves that
        // the panel's start cleared it and not that it was merely unset. Each upPanel call then
        // flips it.
        anim.SetBool(PanelAnimParams.On, true);
        host.Step();
        Assert.True(anim.HasBool(PanelAnimParams.On));
        Assert.False(anim.GetBool(PanelAnimParams.On));
        panel.upPanel();
        Assert.True(anim.GetBool(PanelAnimParams.On));
        panel.upPanel();
        Assert.False(anim.GetBool(PanelAnimParams.On));
    }
}
