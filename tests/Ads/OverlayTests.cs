/*
 * Checks the screen an ad puts over a match, and how the ad service is looked up. The tests that
 * show an ad start a Match at the game scene, wait 1.2 seconds, and open the ad through the game's
 * own buttons: Continue after a win, or the reward question. They then read the overlay back from
 * the interface, by hit test, draw list and card texts. The last test needs no match, only a bare
 * world and a headless host.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Ads;

public class OverlayTests
{
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 2f)]
    [InlineData(2, 3f)]
    public void An_ad_stops_game_time_covers_everything_and_gives_back_the_speed_it_found(int speedPresses, float scale)
    {
        var f = Match.At(GameScene.Name);
        f.Click(Widgets.InfoOkButton);
        // Each press moves one step up from speed 1, so two presses give 3; the ad must later
        // restore that number and not a plain 1.
        for (int i = 0; i < speedPresses; i++) f.Click(Widgets.SpeedButton);
        f.Stats.winnEnd();
        f.Wait(1.2f);
        f.Click(Widgets.ContinueButton);
        Assert.True(f.Ads.IsShowing);
        Assert.Equal(0f, f.TimeScale);

        var clock = f.Stats.timeTx!.Text;
        // Waiting moves the host on even at time scale 0, so an unchanged clock text shows that
        // the match itself stood still.
        f.Wait(3f);
        Assert.Equal(clock, f.Stats.timeTx.Text);
        var pauseAt = f.Get<Button>(Widgets.PauseButton).Rect.Center;
        var top = f.World.Ui.TopWidgetAt(pauseAt)!;
        // The topmost widget over the pause button must be a direct child of the overlay, so the
        // tap that follows cannot reach the button.
        Assert.Same(f.Ads.Overlay, top.Owner.Parent);
        f.Host.Tap(pauseAt);
        Assert.False(f.Shown(Widgets.PanelMenu));

        f.Host.Tap(f.Ads.CloseButtonWidget.Rect.Center);
        Assert.False(f.Ads.IsShowing);
        Assert.False(f.Ads.Overlay.ActiveFlag);
        Assert.Equal(scale, f.TimeScale);
    }

    [Fact]
    public void The_overlay_is_drawn_above_every_other_canvas_with_a_tip_and_says_what_kind_of_ad_it_is_in_the_players_words()
    {
        var f = Match.At(GameScene.Name);
        f.Stats.winnEnd();
        f.Wait(1.2f);
        f.Click(Widgets.ContinueButton);
        var list = new List<Widget>();
        f.World.Ui.CollectDrawList(list);
        // The last entry is drawn on top, so the overlay's close caption has to end the list.
        Assert.Same(f.Ads.CloseButtonWidget.Owner.FindChild("Text")!.Get<Label>(), list[^1]);
        // Card children without a label give null here, which is why the search for identifiers
        // below skips nulls.
        var texts = f.Ads.Overlay.FindDescendant("card")!.Children.Select(c => c.Get<Label>()?.Text).ToList();
        Assert.Equal(AdIds.WinLose, f.Ads.ShowingAdUnit);
        Assert.Contains(f.Ads.Settings.InterstitialCaption, texts);
        // no identifier of the service reaches the screen
        Assert.DoesNotContain(texts, t => t != null && (t.Contains('/') || t.Contains(AdIds.WinLose)));
        Assert.Contains(texts, t => f.Ads.Settings.Tips.Contains(t));
        Assert.Contains(texts, t => HouseAds.Tips.Contains(t));   // the game's own house ads, not the platform's
        Assert.Contains(HouseAds.Heading, texts);
    }

    [Fact]
    public void A_rewarded_video_says_so_and_shows_no_identifier_of_the_service()
    {
        var f = Match.At(GameScene.Name);
        f.Wait(1.2f);
        f.Click(Widgets.ButtonAD);
        f.Click(Widgets.WatchButton);
        Assert.Equal(AdIds.Rewarded, f.Ads.ShowingAdUnit);
        var texts = f.Ads.Overlay.FindDescendant("card")!.Children.Select(c => c.Get<Label>()?.Text).ToList();
        Assert.Contains(f.Ads.Settings.RewardedCaption, texts);
        Assert.DoesNotContain(texts, t => t != null && (t.Contains('/') || t.Contains(AdIds.Rewarded)));
    }

    [Fact]
    public void Looking_the_service_up_never_installs_one_the_host_does()
    {
        // A world without a host has no service, so the lookup throws instead of making one.
        Assert.Throws<InvalidOperationException>(() => Advertising.Of(new World()));
        var host = new HeadlessHost(new SceneCatalog());
        Assert.Same(host.Ads, Advertising.Of(host.World));
        Assert.Empty(host.Ads.Settings.Tips);   // the platform brings no texts of its own
    }
}
