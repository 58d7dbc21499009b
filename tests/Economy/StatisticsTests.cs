/*
 * Checks the match clock, the difficulty caption and the end panel, which all show through
 * allStatistic. The clock keeps minutes, tens of seconds and seconds in separate fields, and its
 * tests run it alone on a headless host with chosen frame times. The caption and end panel tests
 * go through a Match, because they depend on the menu, the device and the ads as well.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Economy;

public class StatisticsTests
{
    static (HeadlessHost host, allStatistic stats) Clock()
    {
        var host = new HeadlessHost(new SceneCatalog());
        var stats = host.World.Create(Objects.Scripts).Add<allStatistic>();
        stats.timeTx = host.World.Create(Widgets.TimeTx).Add<Label>();
        // A first frame of zero length gets the component running without moving its clock, so the
        // tests count from 0.
        host.Step(1, 0f);
        return (host, stats);
    }

    // the clock's fields before the frame, the frame's real time and the time scale, and what it then shows
    [Theory]
    [InlineData(0, 0, 9.98f, 0.05f, 1f, "TIME: 0:10")]    // the 0.03 s beyond 10 are dropped
    [InlineData(0, 5, 9.9f, 0.2f, 1f, "TIME: 1:00")]
    [InlineData(12, 0, 5.2f, 0.01f, 1f, "TIME: 12:05")]
    [InlineData(0, 0, 5.5f, 0.3f, 0f, "TIME: 0:05")]      // paused
    [InlineData(0, 0, 8.8f, 0.15f, 2f, "TIME: 0:09")]     // 2x: 0.3 s of game time
    [InlineData(0, 3, 9.8f, 0.15f, 2f, "TIME: 0:40")]
    public void The_clock_counts_scaled_game_time_in_steps_of_ten_seconds(int minutes, int tens, float seconds, float frame, float scale, string shown)
    {
        var (host, stats) = Clock();
        (stats.timM, stats.timS2, stats.timS1) = (minutes, tens, seconds);
        host.World.Time.TimeScale = scale;
        // With 3 tens and 9.8 seconds, a 0.15 s frame at 2x adds 0.3 and passes 10, so the tens
        // become 4 and the clock shows 0:40. With 5 tens the carry goes on into the minutes.
        host.Step(1, frame);
        Assert.Equal(shown, stats.timeTx!.Text);
        // A shown time ending in 0 means a step of ten was just completed, and the seconds must
        // restart at exactly 0, without the excess.
        if (shown.EndsWith('0') && scale > 0) Assert.Equal(0f, stats.timS1);
    }

    [Fact]
    public void At_2x_the_clock_runs_two_seconds_per_real_second()
    {
        var (host, stats) = Clock();
        host.World.Time.TimeScale = 2f;
        // 2.25 real seconds at 2x make 4.5 game seconds, and the clock shows only the whole 4.
        host.StepSeconds(2.25f);
        Assert.Equal("TIME: 0:04", stats.timeTx!.Text);
    }

    [Theory]
    [InlineData(null, "Difficulty: SANDBOX")]   // the scene's own caption stays
    [InlineData(Widgets.EasyButton, "Difficulty: EASY")]
    [InlineData(Widgets.MediumButton, "Difficulty: MEDIUM")]
    [InlineData(Widgets.HardButton, "Difficulty: HARD")]
    public void The_difficulty_caption_follows_the_menu_and_a_sandbox_match_keeps_the_scenes_text(string? button, string caption)
    {
        var f = Match.At();
        if (button != null) f.Click(button);
        f.Play();
        Assert.Equal(caption, f.Stats.difficultyTx!.Text);
    }

    [Fact]
    public void A_win_then_a_loss_rewrite_the_end_panel_vibrate_twice_and_ask_for_one_ad_each_while_the_clock_runs_on()
    {
        var f = Match.At(GameScene.Name);
        var s = f.Stats;
        Assert.False(f.Shown(Widgets.EndGamePanel));
        f.Host.Step(10);   // the opponent's opening recruits count themselves in before the figures are set
        (s.food1, s.wood1, s.gold1, s.kils1, s.units1) = (112, 40, 12.5f, 3, 9);
        (s.food2, s.wood2, s.gold2, s.kils2, s.units2) = (80, 61, 7, 2, 14);
        (s.timM, s.timS2, s.timS1) = (7, 0, 3.2f);
        f.Host.Step();

        // No frame runs between this call and the checks, so winnEnd itself must fill the panel; 7
        // minutes and a little over 3.2 seconds read as 7:03.
        s.winnEnd();
        Assert.True(f.Shown(Widgets.EndGamePanel));
        Assert.Equal("YOU WINN", s.endGamePanelText!.Text);
        Assert.Equal(new[] { "112", "40", "12.5", "3", "9" }, new[] { s.foodTx1, s.woodTx1, s.goldTx1, s.kilsTx1, s.unitsTx1 }.Select(l => l!.Text));
        Assert.Equal(new[] { "80", "61", "7", "2", "14" }, new[] { s.foodTx2, s.woodTx2, s.goldTx2, s.kilsTx2, s.unitsTx2 }.Select(l => l!.Text));
        Assert.Equal("GAME TIME: 7:03", s.endGameTimeTx!.Text);
        Assert.Equal(1, f.Host.Device.Vibrations);
        var firstAd = f.Get<reklamaWinnLose>(Objects.Scripts).interstitial;
        Assert.NotNull(firstAd);
        Assert.Equal(1f, f.TimeScale);

        // Two more seconds take the clock from about 3.2 to 5.2, so the running label and the
        // panel now differ.
        f.Wait(2f);
        Assert.Equal("GAME TIME: 7:03", s.endGameTimeTx.Text);   // the figures of the moment of the end
        Assert.Equal("TIME: 7:05", s.timeTx!.Text);              // the clock goes on
        // Changing one figure between the two endings shows that loseEnd reads the values afresh.
        s.kils1 = 4;
        s.loseEnd();
        Assert.Equal(("YOU LOSE", "4", "GAME TIME: 7:05"), (s.endGamePanelText.Text, s.kilsTx1!.Text, s.endGameTimeTx.Text));
        Assert.Equal(2, f.Host.Device.Vibrations);
        // A different object from firstAd shows that the second ending asked for an ad of its own.
        Assert.NotSame(firstAd, f.Get<reklamaWinnLose>(Objects.Scripts).interstitial);
        Assert.False(f.Ads.IsShowing);
    }
}
