/*
 * Follows the rewarded video from its request to the granted bundle, mainly through the lines the
 * match logs. A request goes out when the match starts, the video arrives within 1.2 seconds, and
 * showing it stops game time. Its end opens the reward panel and sends the next request.
 * EmptyStockpile sets up each match, and its outcome argument decides whether the load arrives or
 * fails.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Ads;

public class RewardTests
{
    static Match EmptyStockpile(AdOutcome outcome = AdOutcome.Arrive)
    {
        var f = Match.At(GameScene.Name, outcome);
        // With the stocks at zero, the totals after collecting are the bundle itself: 0 + 200 food
        // reads 200.
        var r = f.Res;
        (r.food, r.wood, r.gold) = (0, 0, 0);
        r.resourcesUpdate();
        return f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_watched_or_cut_short_video_opens_the_reward_panel_and_collecting_grants_the_whole_bundle(bool closeEarly)
    {
        var f = EmptyStockpile();
        Assert.Equal(new[] { "jestrequwst" }, f.Log);
        f.Wait(1.2f);
        Assert.Equal("zaladowane", f.Log[^1]);
        f.Click(Widgets.ButtonAD);
        Assert.True(f.Shown(Widgets.AdQuestion));
        // Emptied so that the exact comparisons below see only what showing the video writes,
        // without the earlier request and arrival.
        f.Log.Clear();
        f.Click(Widgets.WatchButton);
        Assert.Equal(new[] { "jest" }, f.Log);
        Assert.Equal(0f, f.TimeScale);

        if (closeEarly)
        {
            f.Wait(1f);
            f.Ads.CloseButtonWidget.Click();
            f.Host.Step(); // the ad's end reaches the match as an order
        }
        else f.Wait(3.1f);
        var expected = new List<string> { "jest", "skonczone i zamykam wideo", "jestrequwst" };
        // A video watched to its end logs four lines, with this one second; one cut short logs
        // three. The panel and the bundle are the same either way.
        if (!closeEarly) expected.Insert(1, "dostales zloto 1 coins");
        Assert.Equal(expected, f.Log);
        Assert.Equal(1f, f.TimeScale);
        Assert.True(f.Shown(Widgets.Nagroda));
        Assert.False(f.Shown(Widgets.AdQuestion));

        f.Click(Widgets.CollectButton);
        Assert.Equal((200f, 150f, 100f), (f.Res.food, f.Res.wood, f.Res.gold));
        Assert.Equal(new[] { "200", "150", "100" }, new[] { f.Res.foodTx, f.Res.woodTx, f.Res.goldTx }.Select(l => l!.Text));
        Assert.False(f.Shown(Widgets.Nagroda));
        Assert.False(f.Shown(Widgets.ButtonAD));
        Assert.Equal("YES", f.Get<reklamaNagroda>(Objects.Scripts).helpTx!.Text);
    }

    [Fact]
    public void Asking_for_the_video_before_it_arrived_only_writes_the_debug_line()
    {
        var f = EmptyStockpile();
        f.Click(Widgets.ButtonAD);
        f.Click(Widgets.WatchButton);
        Assert.Equal(new[] { "jestrequwst", "nie zaladowal sie" }, f.Log);
        Assert.False(f.Ads.IsShowing);
        Assert.True(f.Shown(Widgets.AdQuestion));
        Assert.False(f.Shown(Widgets.Nagroda));
        // Long enough for the video to arrive, so this shows that the early press is not kept and
        // played later.
        f.Wait(3f);
        Assert.False(f.Ads.IsShowing);
    }

    [Fact]
    public void A_failed_load_is_logged_with_the_message_appended_and_not_retried()
    {
        var f = EmptyStockpile(AdOutcome.Fail);
        // More than twice the 1.2 seconds a load needs elsewhere, so a retry would show as a
        // second request line.
        f.Wait(3f);
        Assert.Equal(new[] { "jestrequwst", "bladNo fill" }, f.Log);
        f.Click(Widgets.ButtonAD);
        f.Click(Widgets.WatchButton);
        Assert.Equal("nie zaladowal sie", f.Log[^1]);
    }

    [Fact]
    public void After_a_closed_video_the_next_one_is_requested_at_once_and_can_be_shown_later_in_the_same_match()
    {
        var f = EmptyStockpile();
        var reward = f.Get<reklamaNagroda>(Objects.Scripts);
        f.Wait(1.2f);
        // Calls the show step directly, without the button and question panel.
        reward.showaAd();
        f.Wait(3.1f);
        // The wait before this one lets the first video run out, which sends the new request; this
        // one lets that request arrive.
        f.Wait(1.2f);
        f.Log.Clear();
        reward.showaAd();
        Assert.Equal("jest", f.Log.Single());
        Assert.True(f.Ads.IsShowing);
    }
}
