using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Opponent;

public class MatchTests
{
    /// <summary>The real match from the menu at a difficulty, run at game speed 3.</summary>
    static Match Start(string difficultyButton)
    {
        var m = Match.At();
        m.Click(difficultyButton);
        m.Play();
        m.World.Time.TimeScale = 3f;
        return m;
    }

    static centerEnemy Cen(Match m) => m.World.Find(Objects.EnemyCityCenter)!.Get<centerEnemy>()!;

    static void GameSeconds(Match m, float seconds) => m.Host.Step((int)(seconds / (3f / 60f)));

    static int Living(Match m, string template) =>
        m.World.AllObjects.Count(o => o.Name == template + Objects.Clone && o.ActiveInTree);

    static void Fall(SceneObject o)
    {
        var hp = o.Get<hpAll>()!;
        hp.hp = 0f;
        hp.hpUpdate();
    }

    // The counters say what stands: every kind's count is the number of its living objects.
    static void AssertCountsFollowTheField(Match m)
    {
        var c = Cen(m);
        Assert.Equal(Living(m, OpponentObjects.VillagerF), c.villagerQuantityF);
        Assert.Equal(Living(m, OpponentObjects.VillagerW), c.villagerQuantityW);
        Assert.Equal(Living(m, OpponentObjects.VillagerG), c.villagerQuantityG);
        Assert.Equal(Living(m, OpponentObjects.Swordman), c.swordmanQuantity);
        Assert.Equal(Living(m, OpponentObjects.Archer), c.archerQuantity);
        Assert.Equal(Living(m, OpponentObjects.House), c.houseQuantity);
        Assert.Equal(Living(m, OpponentObjects.Barrack), c.barrackQuantity);
    }

    [Theory]
    [InlineData(Widgets.SandboxButton)]
    [InlineData(Widgets.EasyButton)]
    [InlineData(Widgets.MediumButton)]
    [InlineData(Widgets.HardButton)]
    public void A_difficulty_tooltip_names_the_surcharge_the_opponent_then_pays_on_every_unit(string button)
    {
        var m = Match.At();
        string tooltip = m.Get<Button>(button).Tooltip ?? "";
        m.Click(button);
        m.Play();
        Assert.Contains($"every unit costs the opponent {Cen(m).difficultyNumer} extra", tooltip, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Taken_apart_piece_by_piece_the_opponent_keeps_its_counts_true_rebuilds_its_barrack_and_never_its_tower()
    {
        var m = Start(Widgets.HardButton);
        var c = Cen(m);
        c.wood += 400;   // enough for the tower early
        GameSeconds(m, 240);
        AssertCountsFollowTheField(m);
        Assert.True(c.houseQuantity >= 1 && c.barrackQuantity == 1, $"houses {c.houseQuantity}, barrack {c.barrackQuantity}");
        int limit = c.unitsLimit, recruited = c.unitsQuantity;

        // one opponent object falls every few seconds: buildings first, then whatever stands
        string[] order = { OpponentObjects.Barrack, Vocabulary.CombatObjects.EnemyTower, OpponentObjects.House, OpponentObjects.Swordman,
            OpponentObjects.Archer, OpponentObjects.VillagerF, OpponentObjects.VillagerW, OpponentObjects.VillagerG };
        bool towerFell = false;
        for (int round = 0; round < 24; round++)
        {
            var victim = order.Select(n => m.World.AllObjects.FirstOrDefault(o => o.Name == n + Objects.Clone && o.ActiveInTree))
                .FirstOrDefault(o => o != null);
            if (victim == null) break;
            towerFell |= victim.Name.StartsWith(Vocabulary.CombatObjects.EnemyTower);
            Fall(victim);
            GameSeconds(m, 4);
            AssertCountsFollowTheField(m);
            Assert.True(c.unitsQuantity >= recruited && c.unitsLimit >= limit, "losses never give back room");
            (recruited, limit) = (c.unitsQuantity, c.unitsLimit);
            Assert.True(c.buildsQuantity >= 0 && c.buildsQuantity <= 10);
        }
        // a standing house and 80 wood bring the barrack back; a fallen tower stays down
        c.wood += 200;
        GameSeconds(m, 30);
        if (c.houseQuantity >= 1) Assert.Equal(1, Living(m, OpponentObjects.Barrack));
        if (towerFell) Assert.Equal(0, Living(m, Vocabulary.CombatObjects.EnemyTower));
        // no building ever stands on another's place
        var places = c.housePlace.Select(p => p!.Position).ToList();
        var standing = m.World.AllObjects.Where(o => o.ActiveInTree && o.Tag == Tags.Enemy && o.Get<NavObstacle>() != null && o != c.Owner);
        Assert.All(places, p => Assert.True(standing.Count(o => Vector3.Distance(o.Position, p) < 0.1f) <= 1));
    }

    [Fact]
    public void With_every_player_villager_lost_and_the_population_at_its_limit_the_match_runs_on_and_the_soldiers_take_the_centre()
    {
        var m = Start(Widgets.HardButton);
        foreach (var v in m.Villagers()) Fall(v);
        m.Res.units = m.Res.unitsLimit;   // as if the population sat at its limit
        // however long the tables make the centre stand, within the half hour a passive player is given
        for (int half = 0; half < 60 && m.World.Find(Objects.PlayerCityCenter) != null; half++) GameSeconds(m, 30);
        AssertCountsFollowTheField(m);
        // nobody defends the player's centre: the opponent's soldiers brought it down
        Assert.Null(m.World.Find(Objects.PlayerCityCenter));
        Assert.Equal("YOU LOSE", m.Stats.endGamePanelText!.Text);
        // and the opponent goes on deciding behind the end panel
        var c = Cen(m);
        int before = c.unitsQuantity;
        (c.food, c.wood, c.gold) = (c.food + 1000, c.wood + 1000, c.gold + 1000);
        c.unitsLimit = c.unitsQuantity + 1;
        GameSeconds(m, 2);
        Assert.True(c.unitsQuantity > before);
    }
}
