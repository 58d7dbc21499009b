/*
 * Builds a match for a given second of the minute and checks which start place the player's city
 * centre gets. The number respawnPlayer stores in czas runs from 1 while places are indexed from
 * 0, so czas 8 means place 7, and czas 0 shares place 0 with czas 1.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Opponent;

public class StartPlaceTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(8, 8, 7)]
    [InlineData(9, 1, 0)]
    [InlineData(16, 8, 7)]
    [InlineData(17, 1, 0)]
    [InlineData(33, 1, 0)]
    [InlineData(49, 1, 0)]
    [InlineData(56, 8, 7)]
    [InlineData(57, 2, 1)]
    [InlineData(59, 4, 3)]
    public void The_city_centre_stands_at_the_place_the_second_chooses(int second, int czas, int place)
    {
        var m = new Match(second);
        var resp = m.World.Find(Objects.Respawn)!.Get<respawPlayer>()!;
        Assert.Equal(czas, resp.czas);
        var centres = m.World.AllObjects.Where(o => o.Name == Objects.PlayerCityCenter).ToList();
        Assert.Single(centres);
        Platform.SceneGraphTests.AssertNear(Values.StartPlaces[place].Position, centres[0].Position);
    }

    [Fact]
    public void Over_a_minute_the_first_place_comes_eight_times_and_the_last_seven()
    {
        // Math.Max folds the 0 that second 0 gives into 1, so the first place has seconds 0, 1, 9,
        // 17, 25, 33, 41 and 49.
        var counts = Enumerable.Range(0, 60).Select(respawPlayer.PlaceNumber).Select(c => Math.Max(c, 1)).GroupBy(c => c)
            .ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new[] { 8, 8, 8, 8, 7, 7, 7, 7 }, Enumerable.Range(1, 8).Select(k => counts[k]));
    }
}
