using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Opponent;

public class EconomyTests
{
    static void Stock(centerEnemy c, int food, int wood, int gold) => (c.food, c.wood, c.gold) = (food, wood, gold);

    // the opponent's kinds cost what the player's kinds they look like cost
    static readonly UnitRow Villager = UnitTable.Of(UnitKind.villager), Sword = UnitTable.Of(UnitKind.swordman), Bow = UnitTable.Of(UnitKind.archer);

    // A standing house and barrack, room for more units, and more villagers than soldiers: the army step runs.
    static EconomyFixture ArmyReady(Action<gameSetting>? difficulty = null)
    {
        var f = new EconomyFixture(difficulty);
        var c = f.Cen;
        (c.houseQuantity, c.barrackQuantity, c.buildsQuantity) = (1, 1, 2);
        (c.villagerQuantityF, c.unitsQuantity, c.unitsLimit) = (3, 3, 20);
        c.towerQuantity = 1;
        return f;
    }

    [Theory]
    [InlineData("sandbox", 120)]
    [InlineData("easy", 70)]
    [InlineData("medium", 35)]
    [InlineData("hard", 10)]
    [InlineData(null, 55)]   // no settings object: the editor's value stays
    public void The_difficulty_is_a_surcharge_on_every_recruit_and_never_on_buildings(string? difficulty, int d)
    {
        Action<gameSetting>? choose = difficulty switch
        {
            "sandbox" => s => s.piaskownica(),
            "easy" => s => s.latwy(),
            "medium" => s => s.sredni(),
            "hard" => s => s.trudny(),
            _ => null,
        };
        var f = new EconomyFixture(choose, c => c.difficultyNumer = 55);
        var c = f.Cen;
        Assert.Equal(d, c.difficultyNumer);

        c.unitsLimit = 10;
        Stock(c, Villager.Food, 0, 0);
        f.Frame();
        Assert.Equal((-d, 1, 1), (c.food, c.unitsQuantity, f.Count("villagerF")));

        var a = ArmyReady(choose);
        Stock(a.Cen, Sword.Food, Bow.Wood, Sword.Gold + 40);
        a.Frame();
        // the swordman is paid first and leaves 40 - d gold, which only hard keeps at the archer's price
        Assert.Equal(1, a.Count("swordman"));
        int left = 40 - a.Cen.difficultyNumer;
        Assert.Equal(difficulty == "hard", left >= Bow.Gold);
        if (difficulty == "hard")
            Assert.Equal((0, 0, left - Bow.Gold - a.Cen.difficultyNumer, 1), (a.Cen.food, a.Cen.wood, a.Cen.gold, a.Count("archer")));
        else
            Assert.Equal((0, Bow.Wood, left, 0), (a.Cen.food, a.Cen.wood, a.Cen.gold, a.Count("archer")));

        // buildings pay their price and nothing more
        var b = new EconomyFixture(choose);
        Stock(b.Cen, 0, centerEnemy.HouseWood, 0);
        b.Frame();
        Assert.Equal((0, 1), (b.Cen.wood, b.Count("house")));
    }

    [Fact]
    public void An_easy_swordman_leaves_a_debt_of_70_gold_and_the_next_one_waits_until_gathering_pays_it_off()
    {
        var f = ArmyReady(s => s.latwy());
        var c = f.Cen;
        Stock(c, Sword.Food, 0, Sword.Gold);
        f.Frame();
        Assert.Equal((0, -70, 1, 4), (c.food, c.gold, c.swordmanQuantity, c.unitsQuantity));

        c.food = 200;
        c.gold = Sword.Gold - 1;       // gathered back to just below the base price
        f.Frame(5);
        Assert.Equal((1, 4), (c.swordmanQuantity, c.unitsQuantity));
        c.gold = Sword.Gold;
        f.Frame();
        Assert.Equal((2, 200 - Sword.Food, -70), (c.swordmanQuantity, c.food, c.gold));
        Assert.Equal(2, f.Count("swordman"));
    }

    [Fact]
    public void Two_soldiers_in_one_frame_push_the_count_past_the_limit_and_only_the_barrack_and_tower_steps_still_run()
    {
        var f = ArmyReady(s => s.trudny());
        var c = f.Cen;
        c.unitsQuantity = c.unitsLimit - 1;
        c.towerQuantity = 0;
        // enough for a swordman, and for an archer with what the swordman leaves of the gold
        Stock(c, Sword.Food, Bow.Wood, Sword.Gold + OpponentTable.Surcharge.Hard + Bow.Gold);
        f.Frame();
        Assert.Equal((c.unitsLimit + 1, 1, 1), (c.unitsQuantity, c.swordmanQuantity, c.archerQuantity));
        var quantity = c.unitsQuantity;

        // plenty of everything: no house and no unit any more
        Stock(c, 1000, 1000, 1000);
        f.Frame(10);
        Assert.Equal((0, 1, 1, 0), (f.Count("house"), f.Count("swordman"), f.Count("archer"), f.Count("villagerF")));
        Assert.Equal(quantity, c.unitsQuantity);

        // a lost barrack is still put back, and with four houses the tower still goes up
        c.barrackQuantity = 0;
        c.buildsQuantity -= 1;
        c.houseQuantity = 4;
        f.Frame();
        Assert.Equal((1, 1, 1, 1), (c.barrackQuantity, c.towerQuantity, f.Count("barrack"), f.Count("tower")));
        Assert.Equal(quantity, c.unitsQuantity);
    }

    [Fact]
    public void With_four_houses_and_no_tower_nothing_is_bought_until_the_tower_can_be_paid()
    {
        var f = ArmyReady();
        var c = f.Cen;
        var tower = BuildingTable.Of(BuildingKind.tower);
        (c.houseQuantity, c.towerQuantity) = (4, 0);
        Stock(c, 1000, tower.Wood - 1, 1000);
        f.Frame(10);
        Assert.Equal((3, 0, 0), (c.unitsQuantity, c.swordmanQuantity, c.towerQuantity));
        Assert.Equal((1000, tower.Wood - 1, 1000), (c.food, c.wood, c.gold));

        c.wood = tower.Wood;
        c.gold = tower.Gold - 1;
        f.Frame(3);
        Assert.Equal(0, c.towerQuantity);

        c.gold = tower.Gold;
        f.Frame();
        Assert.Equal((1, 0, 0), (c.towerQuantity, c.wood, c.gold));
        Assert.Equal((3, 1), (c.unitsQuantity, f.Count("tower")));  // the tower was the whole decision of that frame

        c.gold = 1000;
        f.Frame();
        Assert.Equal(1, c.swordmanQuantity);
    }

    [Fact]
    public void A_lost_barrack_comes_back_with_a_house_and_80_wood_but_a_lost_tower_never_does()
    {
        var f = new EconomyFixture();
        var c = f.Cen;
        (c.unitsQuantity, c.unitsLimit) = (20, 20);   // at the limit with eight houses: nothing but the building steps
        (c.houseQuantity, c.buildsQuantity) = (8, 8);
        Stock(c, 0, 180, 30);
        f.Frame();
        Assert.Equal((1, 1, 10), (c.barrackQuantity, c.towerQuantity, c.buildsQuantity));
        var tower = f.All("tower").Single();
        var barrack = f.All("barrack").Single();

        f.Lose(tower);
        f.Lose(barrack);
        Stock(c, 0, 79, 1000);
        f.Frame(5);
        Assert.Equal(0, f.Count("barrack"));

        c.wood = 1000;
        f.Frame(5);
        Assert.Equal((1, 1, 0), (f.Count("barrack"), c.towerQuantity, f.Count("tower")));
        Assert.Equal(920, c.wood);

        // without a house standing the barrack stays down
        f.Lose(f.All("barrack").Single());
        c.houseQuantity = 0;
        c.unitsQuantity = c.unitsLimit + 1;   // no house would go up either
        f.Frame(5);
        Assert.Equal(0, f.Count("barrack"));
    }

    [Fact]
    public void Soldiers_need_both_a_house_and_a_barrack_and_a_missing_barrack_does_not_turn_into_villagers()
    {
        var f = new EconomyFixture();
        var c = f.Cen;
        (c.barrackQuantity, c.villagerQuantityF, c.unitsQuantity, c.unitsLimit) = (1, 3, 3, 10);
        c.housePlace = Array.Empty<SceneObject?>();   // nowhere to build: only units can be bought
        Stock(c, 1000, 1000, 1000);
        f.Frame();
        Assert.Equal((0, 0, 4), (c.swordmanQuantity, c.archerQuantity, c.villagerQuantityF + c.villagerQuantityW));

        (c.houseQuantity, c.barrackQuantity) = (1, 0);
        var before = c.unitsQuantity;
        f.Frame(5);
        Assert.Equal(before, c.unitsQuantity);
        Assert.Equal((1000 - Villager.Food - c.difficultyNumer, 1000), (c.food, c.wood));
    }

    [Fact]
    public void Eight_houses_at_the_limit_try_a_house_every_frame_and_recruit_again_once_one_is_lost_and_rebuilt()
    {
        // without archers one unit comes per frame, so the count meets the limit instead of jumping past it
        var f = new EconomyFixture(editor: c => (c.unitsLimit, c.archer) = (2, null));
        var c = f.Cen;
        Stock(c, 100000, 100000, 100000);
        f.Frame(200);
        Assert.Equal((8, 8), (c.houseQuantity, f.Count("house")));
        Assert.Equal(c.unitsLimit, c.unitsQuantity);
        Assert.Equal(42, c.unitsLimit);
        var wood = c.wood;
        f.Frame(20);
        Assert.Equal((wood, 42), (c.wood, c.unitsQuantity));

        f.Lose(f.All("house")[2]);
        f.Frame(10);
        Assert.Equal((8, 47), (f.Count("house"), c.unitsLimit));
        Assert.Equal(47, c.unitsQuantity);
    }

    [Fact]
    public void Villagers_come_food_wood_food_gold_and_a_lost_villager_is_replaced_first()
    {
        var f = new EconomyFixture(editor: c => c.difficultyNumer = 0);
        var c = f.Cen;
        c.unitsLimit = 9;
        var order = new List<string>();
        for (int i = 0; i < 9; i++)
        {
            c.food = Villager.Food;
            f.Frame();
            order.Add(f.NewestVillager.Name[8..9]);
        }
        Assert.Equal("FWFGWFGWF", string.Concat(order));
        Assert.Equal((4, 3, 2), (c.villagerQuantityF, c.villagerQuantityW, c.villagerQuantityG));

        c.unitsLimit = 11;
        c.villagerQuantityW -= 1;        // a wood villager fell
        c.food = Villager.Food;
        f.Frame();
        Assert.Equal((4, 3, 2), (c.villagerQuantityF, c.villagerQuantityW, c.villagerQuantityG));
        Assert.Equal(Vocabulary.OpponentObjects.VillagerW + Vocabulary.Objects.Clone, f.NewestVillager.Name);
        Assert.Equal(10, c.unitsQuantity);
    }

    [Fact]
    public void Buildings_take_the_places_in_order_and_after_a_loss_the_lowest_free_place_never_one_still_built_on()
    {
        var f = new EconomyFixture(editor: c => c.unitsLimit = 0);
        var c = f.Cen;
        int house = BuildingTable.Of(BuildingKind.house).Wood, barrack = BuildingTable.Of(BuildingKind.barrack).Wood;
        c.wood = house;
        f.Frame();                                      // at the limit: a house on place 0
        c.wood = barrack;
        f.Frame();                                      // a house stands: the barrack on place 1
        Assert.Equal(0, f.PlaceOf(f.All("house")[0]));
        Assert.Equal(1, f.PlaceOf(f.All("barrack")[0]));
        c.unitsQuantity = c.unitsLimit;
        c.wood = house;
        f.Frame();
        Assert.Equal(2, f.PlaceOf(f.All("house")[1]));
        Assert.Equal(3, c.buildsQuantity);
        f.Frame();                                      // the second house starts and raises the limit

        // the first house falls: the count says place 2 is next, but a house stands there; place 0 is empty
        f.Lose(f.All("house")[0]);
        c.unitsQuantity = c.unitsLimit;
        c.wood = house;
        f.Frame();
        var houses = f.All("house");
        Assert.Equal(new[] { 2, 0 }, houses.Select(f.PlaceOf));
        Assert.Equal((2, 3), (c.houseQuantity, c.buildsQuantity));
        Assert.All(Enumerable.Range(0, 10), i =>
            Assert.True(f.Buildings.Count(o => f.PlaceOf(o) == i) <= 1));

        // where the count points at a free place, that is the one: the editor's count of 3 with nothing built yet
        var g = new EconomyFixture(editor: c => (c.unitsLimit, c.buildsQuantity) = (0, 3));
        g.Cen.wood = house;
        g.Frame();
        Assert.Equal(3, g.PlaceOf(g.All("house")[0]));
    }

    [Fact]
    public void A_new_house_raises_the_limit_when_it_starts_so_reaching_the_limit_builds_one_house_only()
    {
        var f = new EconomyFixture(editor: c => c.unitsLimit = 3);
        var c = f.Cen;
        Stock(c, 0, 1000, 0);
        c.unitsQuantity = 3;
        f.Frame();
        Assert.Equal((1, 3, 1000 - centerEnemy.HouseWood), (c.houseQuantity, c.unitsLimit, c.wood));
        f.Frame();
        Assert.Equal(8, c.unitsLimit);
        f.Frame(10);
        Assert.Equal((1, 1000 - centerEnemy.HouseWood - centerEnemy.BarrackWood), (f.Count("house"), c.wood));   // the barrack, and nothing more until units are bought
        Assert.Equal(1, c.barrackQuantity);
    }

    [Fact]
    public void Bad_content_buys_nothing_and_never_throws()
    {
        var f = new EconomyFixture();
        var c = f.Cen;
        (c.villagerF, c.house, c.barrack, c.door) = (null, null, null, null);
        c.housePlace = null!;
        Stock(c, 1000, 1000, 1000);
        c.unitsLimit = 5;
        f.Frame(10);
        Assert.Equal((0, 0, 1000, 1000), (c.unitsQuantity, c.houseQuantity, c.food, c.wood));

        c.villagerF = new Template("v", w => w.Create("v"));
        f.Frame();
        Assert.Equal(1, c.unitsQuantity);
        Assert.Equal(c.Owner.Position, f.World.AllObjects.Last().Position);  // out of the centre, with no door
    }
}
