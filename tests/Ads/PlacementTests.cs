/*
 * Covers the four interstitial placements, two living in the menu and two in the match, plus the
 * support button and the ways a player meets these ads. Each placement has a load step that
 * requests an ad and a show step that presents it only if it has already arrived. Open wraps a
 * placement in a common record, so one theory can run the same steps on all four. The simulated
 * ads take more than 0.3 s and at most 1.2 s to arrive, which is what the waits are chosen around.
 */
using System.Reflection;
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Ads;

public class PlacementTests
{
    /// <summary>One placement in its real scene: its load step, its show step and its current interstitial.</summary>
    sealed record Placement(Match Match, Action Load, Action Show, Func<IInterstitial?> Current, string AdUnit);

    /// <summary>
    /// Starts a fresh match in the scene that holds the placement, so cases share no state. Current
    /// is a delegate and not a value because a load step replaces the interstitial, and a stored
    /// reference would go on pointing at the old one.
    /// </summary>
    static Placement Open(string name)
    {
        switch (name)
        {
            case "quit":
            {
                var f = Match.At();
                var p = f.Get<reklamaFSquitGame>(Objects.MenuScripts);
                return new(f, p.interstitialOn1, p.interstitialOn2, () => p.interstitial, AdIds.QuitGame);
            }
            case "shopClick":
            {
                var f = Match.At();
                var p = f.Get<reklamaShopClick>(Objects.MenuScripts);
                return new(f, p.interstitialOn1, p.interstitialOn2, () => p.interstitial, AdIds.ShopClick);
            }
            case "shopIn":
            {
                var f = Match.At(GameScene.Name);
                var p = f.Get<reklamaShopIn>(Objects.Gui);
                return new(f, p.interstitialOn1, p.interstitialOn2, () => p.interstitial, AdIds.ShopIn);
            }
            // Every name not listed above ends up here, so a misspelt name in a theory row would
            // silently test the win/lose placement.
            default:
            {
                var f = Match.At(GameScene.Name);
                var p = f.Get<reklamaWinnLose>(Objects.Scripts);
                return new(f, p.interstitialOn1, p.interstitialOn2, () => p.interstitial, AdIds.WinLose);
            }
        }
    }

    [Fact]
    public void The_identifiers_are_build_settings_and_every_placement_initialises_the_service_with_the_application_id()
    {
        var meta = typeof(AdIds).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().ToDictionary(a => a.Key, a => a.Value);
        // The order here must match the key order in the comparison below, since the two sequences
        // are compared position by position.
        var units = new[] { AdIds.QuitGame, AdIds.ShopClick, AdIds.ShopIn, AdIds.WinLose, AdIds.Rewarded };
        Assert.Equal(meta["AdAppId"], AdIds.App);
        Assert.Equal(new[] { "AdUnitQuitGame", "AdUnitShopClick", "AdUnitShopIn", "AdUnitWinLose", "AdUnitRewarded" }.Select(k => meta[k]), units);
        Assert.All(units.Append(AdIds.App), id => Assert.False(string.IsNullOrWhiteSpace(id)));
        // Five different values prove that no two placements share an ad unit, which the
        // ShowingAdUnit checks elsewhere rely on to tell them apart.
        Assert.Equal(5, units.Distinct().Count());

        var f = Match.At();
        Assert.Equal((AdIds.App, 2), (f.Ads.AppId, f.Ads.InitializeCount));   // the menu's two placements
        f.Play();
        // The count runs on across the scene change: 2 from the menu plus 2 from the match.
        Assert.Equal(4, f.Ads.InitializeCount);                               // and the match's two
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("shopClick")]
    [InlineData("shopIn")]
    [InlineData("winLose")]
    public void A_second_load_step_leaves_only_the_second_interstitial_reachable(string name)
    {
        var p = Open(name);
        p.Load();
        var first = p.Current()!;
        p.Load();
        var second = p.Current()!;
        Assert.NotSame(first, second);
        // Long enough for both requests to have arrived, so the first one staying unloaded means
        // it was dropped and is not merely late.
        p.Match.Wait(1.5f);
        Assert.False(first.IsLoaded);
        Assert.True(second.IsLoaded);
        p.Show();
        Assert.Equal(p.AdUnit, p.Match.Ads.ShowingAdUnit);
        Assert.Equal(1, p.Match.Ads.ShownCount);
        Assert.False(second.IsLoaded);          // an ad is shown once
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("shopClick")]
    [InlineData("shopIn")]
    [InlineData("winLose")]
    public void A_show_step_before_the_ad_arrived_does_nothing_then_or_later(string name)
    {
        var p = Open(name);
        // The other three placements already have a request running when their scene has started.
        // This one has none, so its show step is tried twice: once with no interstitial at all,
        // then again straight after the load.
        if (name == "winLose")
        {
            Assert.Null(p.Current());           // nothing requested before the match ends
            p.Show();
            p.Load();
        }
        p.Show();
        p.Match.Wait(3f);
        // The ad did arrive in the end, which shows that the early show step was forgotten and not
        // kept waiting for the arrival.
        Assert.True(p.Current()!.IsLoaded);
        Assert.False(p.Match.Ads.IsShowing);
        Assert.Equal(0, p.Match.Ads.ShownCount);
    }

    // real seconds waited in the menu and what the ads do; the button goes only when an ad was shown
    [Theory]
    [InlineData(0.3f, AdOutcome.Arrive, false)]
    [InlineData(1.2f, AdOutcome.Arrive, true)]
    [InlineData(3f, AdOutcome.Fail, false)]
    [InlineData(3f, AdOutcome.Never, false)]
    public void The_support_button_shows_its_ad_and_goes_away_only_when_one_was_shown(float wait, AdOutcome outcome, bool shown)
    {
        // The outcome applies to the ads of the whole match. With Arrive, 0.3 s is too early and
        // 1.2 s is enough; with Fail and Never even 3 s brings nothing, so the button must stay.
        var f = Match.At(outcome: outcome);
        f.Wait(wait);
        f.Click(Widgets.SupportAdButton);
        Assert.Equal(shown, f.Ads.IsShowing);
        Assert.Equal(!shown, f.Shown(Widgets.SupportAdButton));
    }

    [Fact]
    public void Winning_asks_for_one_win_lose_ad_that_only_the_end_panels_Continue_shows()
    {
        var f = Match.At(GameScene.Name);
        f.Stats.winnEnd();
        // Well past the arrival time, so the ad is ready here and still must not open without the
        // click.
        f.Wait(3f);
        Assert.False(f.Ads.IsShowing);
        f.Click(Widgets.ContinueButton);
        Assert.Equal(AdIds.WinLose, f.Ads.ShowingAdUnit);
        Assert.False(f.Shown(Widgets.EndGamePanel));
        f.Ads.CloseButtonWidget.Click();
        f.Click(Widgets.ContinueButton);              // hidden now: nothing
        Assert.Equal(1, f.Ads.ShownCount);
    }

    [Fact]
    public void Leaving_the_match_from_the_pause_menu_shows_the_shop_in_ad_over_the_menu_which_then_runs_at_1x()
    {
        var f = Match.At(GameScene.Name);
        f.Wait(1.2f);
        f.Click(Widgets.PauseButton);
        f.ClickAndLoad(Widgets.MenuButton);
        Assert.Equal(MenuScene.Name, f.Scene);
        Assert.Equal(AdIds.ShopIn, f.Ads.ShowingAdUnit);
        // Zero alone cannot tell the ad's hold from time left stopped by the match. The 1x after
        // the close is what proves that the menu really runs.
        Assert.Equal(0f, f.TimeScale);
        f.Ads.CloseButtonWidget.Click();
        Assert.Equal(1f, f.TimeScale);
        // Going from the match back to the menu must not leave a second settings object behind.
        Assert.Equal(1, f.SettingsObjects);
    }
}
