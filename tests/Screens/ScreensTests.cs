/*
 * Checks how the program moves between logo, menu and match, and what must not outlive a change of
 * scene. Most tests start a Match in a chosen scene, wait in game time, press widgets by name and
 * read the world's state; two use a bare HeadlessHost for control over frames or an empty world.
 * Timed behaviour is checked on both sides of its limit, just before and just after. The ad
 * service takes part in several tests, since ads come between a button and its effect and hold
 * handlers that a finished match has to give up.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Screens;

public class ScreensTests
{
    [Fact]
    public void The_program_starts_on_the_logo_then_the_menu_then_the_match()
    {
        // Order counts in this comparison, and the logo test below relies on it by loading the
        // catalog's first scene.
        Assert.Equal(new[] { LogoScene.Name, MenuScene.Name, GameScene.Name }, global::PocketSiege.Game.Content.Scenes.Catalog().Names);
    }

    // frames of the logo screen: (count, seconds each); a long frame needs a higher cap on game time per frame
    [Theory]
    [InlineData(174, 1f / 60, false)]   // 2.9 s
    [InlineData(186, 1f / 60, true)]    // 3.1 s
    [InlineData(1, 3.5f, true)]         // one frame longer than 3 s
    [InlineData(1, 2.9f, false)]
    public void The_logo_hands_over_to_the_menu_once_3_s_have_passed(int frames, float frameTime, bool menu)
    {
        var host = new HeadlessHost(global::PocketSiege.Game.Content.Scenes.Catalog());
        // Without the raised cap the single 3.5 s frame would be cut short and the hand-over would
        // not come in that frame.
        host.World.Time.MaxFrameTime = 10f;
        host.Load(global::PocketSiege.Game.Content.Scenes.Catalog().FirstScene!);
        host.Step(frames, frameTime);
        Assert.Equal(menu ? MenuScene.Name : LogoScene.Name, host.World.SceneName);
    }

    /// <summary>
    /// The first match lets the flash run out: alive at 0.5 s, destroyed at 1.1 s. A second, fresh
    /// match is needed for the click, which only switches the panel off. Its timer goes on and
    /// still destroys it, so hidden and destroyed are checked apart.
    /// </summary>
    [Fact]
    public void The_menus_white_flash_goes_after_1_s_and_a_click_hides_it_at_once()
    {
        var f = Match.At();
        var flash = f.Obj(Widgets.WhitePanel);
        f.Wait(0.5f);
        Assert.True(flash.ActiveInTree);
        f.Wait(0.6f);
        Assert.True(flash.IsDestroyed);

        var g = Match.At();
        var again = g.Obj(Widgets.WhitePanel);
        g.Click(Widgets.WhitePanel);
        Assert.False(again.ActiveFlag);
        Assert.False(again.IsDestroyed);
        g.Wait(1.1f);
        Assert.True(again.IsDestroyed);
        g.Get<mm>(Objects.MenuScripts).whitePanelOff();     // pressing it again once it is gone does nothing
        g.Host.Step();
    }

    [Fact]
    public void An_effect_object_removes_itself_2_s_after_it_starts()
    {
        // An empty catalog gives a world with no scene in it, so nothing but the effect itself can
        // remove the object. The checks fall at 1.9 s and 2.1 s.
        var host = new HeadlessHost(new SceneCatalog());
        var o = host.World.Create("puff");
        o.Add<efektS>();
        host.StepSeconds(1.9f);
        Assert.False(o.IsDestroyed);
        host.StepSeconds(0.2f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void The_information_panel_opens_when_the_match_begins_and_its_button_closes_it()
    {
        var f = Match.At(GameScene.Name);
        Assert.True(f.Shown(Widgets.InfoPanel));
        f.Click(Widgets.InfoOkButton);
        Assert.False(f.Shown(Widgets.InfoPanel));
        Assert.Equal(1f, f.TimeScale);
    }

    [Theory]
    [InlineData(Widgets.MenuButton)]     // from the pause menu, paused
    [InlineData(Widgets.EndMenuButton)]  // from the end panel, at 3x
    public void Menu_and_match_round_trips_leave_one_settings_object_time_scale_1_and_no_handler_of_an_old_match(string leaveBy)
    {
        var f = Match.At(LogoScene.Name);
        f.Wait(3.1f);
        Assert.Equal(MenuScene.Name, f.Scene);
        // Leftovers would add up from round to round: a match that kept its four handlers would
        // make the second round count eight.
        for (int round = 0; round < 3; round++)
        {
            f.Click(Widgets.DesertButton);
            f.Play();
            Assert.Equal(1, f.SettingsObjects);
            Assert.True(f.Setting!.mapDesert);
            Assert.Equal(4, f.Ads.RewardedHandlerCount);
            // Each way out begins from a different time scale, paused or sped up, and both must
            // come back to 1 in the menu. The end panel's button can be reached only after winnEnd
            // has brought the panel up.
            if (leaveBy == Widgets.MenuButton) f.Click(Widgets.PauseButton);
            else
            {
                f.Click(Widgets.SpeedButton);
                f.Click(Widgets.SpeedButton);
                f.Stats.winnEnd();
            }
            f.ClickAndLoad(leaveBy);
            Assert.Equal(MenuScene.Name, f.Scene);
            Assert.Equal(1, f.SettingsObjects);
            // Desert was chosen before the match, so forest being set shows that this is a new
            // settings object and not the old one kept alive.
            Assert.True(f.Setting!.mapForest);    // the fresh one, at its defaults
            Assert.Equal(1f, f.TimeScale);
            Assert.Equal(0, f.Ads.RewardedHandlerCount);
        }

        // in the last match a closed video reaches this match's handlers only
        f.Play();
        // The wait lets the video arrive, and the log is cleared afterwards so that it holds only
        // what closing the video writes. A handler left from an earlier round would write the line
        // again, and Single would fail on the second one.
        f.Wait(1.2f);
        f.Log.Clear();
        f.Get<reklamaNagroda>(Objects.Scripts).showaAd();
        f.Ads.CloseButtonWidget.Click();
        Assert.Single(f.Log, "skonczone i zamykam wideo");
    }

    [Fact]
    public void Quitting_from_the_menu_shows_the_quit_ad_first_and_quits_when_it_is_closed()
    {
        var f = Match.At();
        f.Wait(1.2f);
        f.Click(Widgets.QuitButton);
        Assert.True(f.Ads.IsShowing);
        Assert.False(f.Host.Device.QuitRequested);
        // Five seconds pass with the ad open to show that time alone does not quit; only closing
        // the ad does.
        f.Wait(5f);
        Assert.False(f.Host.Device.QuitRequested);
        f.Ads.CloseButtonWidget.Click();
        f.Host.Step();
        Assert.True(f.Host.Device.QuitRequested);
    }

    /// <summary>
    /// Covers an ad still on its way at 0.2 s, one that failed and one that never comes. Quit must
    /// not wait for any of them, so the request is checked right after the click with no further
    /// step.
    /// </summary>
    [Theory]
    [InlineData(AdOutcome.Arrive, 0.2f)]    // pressed before the ad arrived
    [InlineData(AdOutcome.Fail, 3f)]
    [InlineData(AdOutcome.Never, 3f)]
    public void With_no_ad_to_show_Quit_quits_at_once(AdOutcome outcome, float wait)
    {
        var f = Match.At(outcome: outcome);
        f.Wait(wait);
        f.Click(Widgets.QuitButton);
        Assert.False(f.Ads.IsShowing);
        Assert.True(f.Host.Device.QuitRequested);
    }

    [Fact]
    public void The_clock_runs_on_behind_the_end_panel_out_of_sight_and_shows_again_once_the_panel_is_closed()
    {
        var f = Match.At(GameScene.Name);
        f.Click(Widgets.InfoOkButton);
        f.Wait(12f);
        var clock = f.Obj(Widgets.TimeTx);
        Assert.True(clock.ActiveInTree);
        f.Stats.winnEnd();
        f.Host.Step();
        var end = f.Text("endGameTimeTx");
        Assert.False(clock.ActiveInTree);
        f.Wait(11f);
        // the clock never stops, but only the end's time is on the screen
        Assert.Equal(end, f.Text("endGameTimeTx"));
        // The two texts differ in their prefix, so the prefix is made equal first. Otherwise they
        // would differ even if the clock had stopped.
        Assert.NotEqual(end.Replace("GAME TIME: ", "TIME: "), f.Stats.timeTx!.Text);
        Assert.False(clock.ActiveInTree);
        // nor under the timeline that stands in the panel's place
        f.Click(Widgets.TimelineButton);
        Assert.True(f.Shown(Widgets.TimelineCard));
        Assert.False(clock.ActiveInTree);
        f.Get<TimelineView>(Objects.Gui).showStatistics();
        f.Host.Step();
        // Continuing may bring up an ad, and the panel is judged only after half a second and
        // after closing the ad if one is there.
        f.Get<Button>(Widgets.ContinueButton).Click();
        f.Wait(0.5f);
        if (f.Ads.IsShowing) f.Ads.CloseButtonWidget.Click();
        f.Host.Step();
        Assert.False(f.Shown(Widgets.EndGamePanel));
        Assert.True(clock.ActiveInTree);
    }
}
