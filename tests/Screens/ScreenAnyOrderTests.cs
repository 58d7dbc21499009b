/*
 * Plays 600 random actions from the logo scene, with a fixed seed per row so that the same choices
 * repeat, and then checks that the player can still reach a running match. The rows also vary how
 * the ads turn out.
 */
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Screens;

public class ScreenAnyOrderTests
{
    [Theory]
    [InlineData(1, AdOutcome.Arrive)]
    [InlineData(2, AdOutcome.Fail)]
    [InlineData(3, AdOutcome.Never)]
    [InlineData(4, AdOutcome.Arrive)]
    public void Any_button_key_or_tap_in_any_order_never_throws_and_never_leaves_the_game_stuck(int seed, AdOutcome outcome)
    {
        var f = Match.At(LogoScene.Name, outcome, latency: 0.5f);
        var rnd = new Random(seed);
        for (int i = 0; i < 600; i++)
        {
            // Listed anew each round, since the last action may have changed the scene or hidden a
            // button.
            var buttons = f.World.AllObjects.Select(o => o.Get<Button>()).OfType<Button>().Where(b => b.IsActive).ToList();
            switch (rnd.Next(6))
            {
                case 0 or 1:
                    if (buttons.Count > 0) buttons[rnd.Next(buttons.Count)].Click();
                    f.Host.Step();
                    break;
                case 2: f.Key(Key.Escape); break;
                // The range starts at -50, so some taps fall off the screen.
                case 3: f.Host.Tap(new Vector2(rnd.Next(-50, 1330), rnd.Next(-50, 770))); break;
                case 4: f.Host.Step(rnd.Next(1, 20), (float)rnd.NextDouble() * 0.4f); break;
                default:
                    if (f.Scene == GameScene.Name)
                    {
                        // Nothing here checks whether the match has already ended, so a win or
                        // loss may be called again.
                        if (rnd.Next(2) == 0) f.Stats.winnEnd(); else f.Stats.loseEnd();
                    }
                    break;
            }
        }

        // whatever state it ended in, the player can get back to a running match
        if (f.Ads.IsShowing) f.Ads.CloseButtonWidget.Click();
        Assert.False(f.Ads.IsShowing);
        f.Host.Step();
        if (f.Scene == LogoScene.Name) f.Wait(3.1f);
        if (f.Scene == GameScene.Name)
        {
            if (!f.Shown(Widgets.PanelMenu)) f.Click(Widgets.PauseButton);
            f.ClickAndLoad(Widgets.MenuButton);
            if (f.Ads.IsShowing) f.Ads.CloseButtonWidget.Click();
        }
        Assert.Equal(MenuScene.Name, f.Scene);
        f.Play();
        Assert.Equal(GameScene.Name, f.Scene);
        Assert.Equal(1f, f.TimeScale);
        // Settings objects or ad handlers piling up over the scene loads would raise these counts
        // above 1 and 4.
        Assert.Equal(1, f.SettingsObjects);
        Assert.Equal(4, f.Ads.RewardedHandlerCount);
    }
}
