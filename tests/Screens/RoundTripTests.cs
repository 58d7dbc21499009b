/*
 * Checks that repeated trips from the menu to a match and back leave the world's counts unchanged.
 */
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Screens;

public class RoundTripTests
{
    [Fact]
    public void Menu_and_match_round_trips_keep_nothing_of_the_matches_they_left()
    {
        var f = Match.At(MenuScene.Name);
        WorldCounts Trip()
        {
            f.Play();
            f.Host.Step(30);
            f.Click(Widgets.PauseButton);
            f.ClickAndLoad(Widgets.MenuButton);
            f.Wait(10f); // the ad on the way out comes and goes
            Assert.Equal(MenuScene.Name, f.Scene);
            return f.World.Counts();
        }

        // The first trip is the baseline, so what is created once does not fail the test, but
        // growth per trip does.
        var first = Trip();
        Trip();
        Assert.Equal(first, Trip());
    }
}
