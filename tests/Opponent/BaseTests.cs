/*
 * Checks what the opponent is made of and how it starts: its templates, the layout of its build
 * places, and its opening stock and counts. The template test needs only a bare world and compares
 * each instance's flags with the opponent table. The others load the game scene, either as it is
 * or through a match setup with a chosen difficulty, and read the enemy centre right after the
 * start, before play has moved anything on.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Opponent;

public class BaseTests
{
    [Fact]
    public void Every_opponent_template_is_an_enemy_whose_loss_lowers_its_own_count()
    {
        var w = new World();
        foreach (var t in OpponentTemplates.All)
        {
            // All instances share one point, which does no harm because the world is never stepped
            // here; only their components are read.
            var o = w.Instantiate(t, Vector3.Zero, Quaternion.Identity);
            Assert.Equal(t.Name + Objects.Clone, o.Name);
            Assert.Equal(Tags.Enemy, o.Tag);
            var hp = o.Get<hpAll>()!;
            Assert.True(hp.enemy && hp.hp > 0f, t.Name);
            // The order matters: five unit kinds, then house and barrack. The comparison with
            // Counts further down builds its list in the same order.
            var flags = new[] { hp.enemyVillagerF, hp.enemyVillagerW, hp.enemyVillagerG, hp.enemySwordman, hp.enemyArcher, hp.enemyHouse, hp.enemyBarrack };
            // one kind each, none for the tower, which no loss counts
            Assert.Equal(t == OpponentTemplates.Tower ? 0 : 1, flags.Count(f => f));
            Assert.Equal(hp.enemyHouse, o.Get<houseE>() != null);
            // what it counts as is its own row's kind, and the flag set names the same kind
            var row = OpponentTable.Rows.FirstOrDefault(r => r.Name == t.Name);
            // The tower matches neither building, so its kind stays null and its expected count
            // names no building.
            BuildingKind? building = t == OpponentTemplates.House ? BuildingKind.house : t == OpponentTemplates.Barrack ? BuildingKind.barrack : null;
            Assert.Equal(new OpponentCount(row?.Kind, building), hp.Counts);
            // Turns Counts back into seven flags. For villagerG this gives false, false, true and
            // four more false, which must match the flags read from the component.
            Assert.Equal(flags, new[] { OpponentKind.villagerF, OpponentKind.villagerW, OpponentKind.villagerG, OpponentKind.swordman, OpponentKind.archer }
                .Select(k => hp.Counts.Unit == k).Append(building == BuildingKind.house).Append(building == BuildingKind.barrack));
            Assert.Null(o.Get<PlayerController>());
        }
        var v = w.Instantiate(OpponentTemplates.Unit(OpponentKind.villagerG), Vector3.Zero, Quaternion.Identity).Get<villager>()!;
        Assert.Equal((false, false, true), (v.food, v.wood, v.gold));
        var a = w.Instantiate(OpponentTemplates.Unit(OpponentKind.archer), Vector3.Zero, Quaternion.Identity).Get<ArcherUnit>()!;
        Assert.NotNull(a.arrow);
        Assert.NotNull(a.bow);
        Assert.NotNull(w.Instantiate(OpponentTemplates.Unit(OpponentKind.swordman), Vector3.Zero, Quaternion.Identity).Get<SwordUnit>()!.audioWeapon);
    }

    [Fact]
    public void The_ten_build_places_keep_clear_of_each_other_the_centre_its_door_and_every_deposit()
    {
        var m = Match.At(GameScene.Name);
        var cen = m.World.Find(Objects.EnemyCityCenter)!.Get<centerEnemy>()!;
        Assert.Equal(10, cen.housePlace.Length);
        var places = cen.housePlace.Select(p => p!.Position).ToList();
        // the widest building (a barrack, 5 by 5) on each, and a lane of 2 between neighbours
        const float half = 2.5f;
        // Gap between two axis-aligned squares given by middle point and half width: the larger of
        // the gaps along X and Z, negative when they overlap. Two barracks 8 apart on X and level
        // on Z give max(8 - 5, 0 - 5) = 3. For squares apart on both axes it is the wider axis
        // gap, not the distance between corners.
        static float Gap(Vector3 a, float ha, Vector3 b, float hb) =>
            MathF.Max(MathF.Abs(a.X - b.X) - ha - hb, MathF.Abs(a.Z - b.Z) - ha - hb);
        for (int i = 0; i < places.Count; i++)
        {
            // Keeps the whole footprint on the map: the middle must stay half a building plus 1
            // away from the edge.
            Assert.InRange(MathF.Abs(places[i].X), 0, Values.Map.Half - half - 1);
            Assert.InRange(MathF.Abs(places[i].Z), 0, Values.Map.Half - half - 1);
            // Starting at i + 1 tests each pair once and never a place against itself, which would
            // overlap.
            for (int j = i + 1; j < places.Count; j++) Assert.True(Gap(places[i], half, places[j], half) >= 2f, $"places {i} and {j}");
            // The centre is taken as a square 6 wide and the door as one 2 wide, each with the
            // same lane of 2 as between buildings.
            Assert.True(Gap(places[i], half, cen.Owner.Position, 3f) >= 2f, $"place {i} and the centre");
            Assert.True(Gap(places[i], half, cen.door!.Position, 1f) >= 2f, $"place {i} and the door");
        }
        // the deposits on the map, and those of the map's layout wherever they are placed
        var deposits = m.World.AllObjects.Where(o => o.Get<resourceFWG>() != null).Select(o => o.Position)
            .Concat(Deposits.Layout.Select(s => s.Position)).ToList();
        // A deposit is taken as 3.4 wide and needs a gap of only 1, less than the lane between
        // buildings.
        foreach (var d in deposits)
            for (int i = 0; i < places.Count; i++)
                Assert.True(Gap(places[i], half, d, 1.7f) >= 1f, $"place {i} and the deposit at {d}");
    }

    [Fact]
    public void The_opponent_starts_with_its_stock_and_counts_and_without_a_settings_object_plays_as_a_sandbox()
    {
        var m = Match.At(GameScene.Name);
        var cen = m.World.Find(Objects.EnemyCityCenter)!.Get<centerEnemy>()!;
        Assert.Equal(120, cen.difficultyNumer);
        Assert.Equal(OpponentTable.Base.UnitsLimit, cen.unitsLimit);
        Assert.Equal(0, cen.houseQuantity + cen.barrackQuantity + cen.towerQuantity + cen.buildsQuantity + cen.allArmyQuantity);
        Assert.True(cen.Owner.Get<hpAll>() is { centerEnemy: true, enemy: true });

        // its first recruits step out of the door: food villagers first
        var firstVillager = m.World.AllObjects.First(o => o.Name == Vocabulary.OpponentObjects.VillagerF + Objects.Clone);
        // The tolerance leaves no room for walking, so this holds only while the villager still
        // stands where it was made.
        Assert.True(Vector3.Distance(firstVillager.Position, cen.door!.Position) < 0.01f);
        // The food is already 150 down although just one unit is counted, so both values belong to
        // this early moment and change with further play.
        Assert.Equal(OpponentTable.Base.Food - 150, cen.food);
        Assert.Equal(1, cen.unitsQuantity);

        // food to last a long match, beyond the field every base has
        var food = m.World.AllObjects.Select(o => o.Get<resourceFWG>()).Where(d => d is { food: true }
            && Vector3.Distance(d.Owner.Position, cen.Owner.Position) < 20f).Sum(d => d!.quantity);
        // Only food deposits less than 20 from the enemy centre are summed; objects without a
        // deposit gave null and were dropped by the pattern before their owner was read.
        Assert.True(food >= 3000, $"{food} food by the opponent's base");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_opponent_opens_with_the_stock_of_the_difficulty_chosen_in_the_menu(byte difficulty)
    {
        var host = new HeadlessHost(global::PocketSiege.Game.Content.Scenes.Catalog());
        new MatchSetup(difficulty, false, 1, 2).StartIn(host.World);
        var cen = host.World.Find(Objects.EnemyCityCenter)!.Get<centerEnemy>()!;
        // Difficulty 0 falls to the last arm and expects the base stock, the same as having no
        // level chosen.
        var stock = difficulty switch
        {
            1 => OpponentTable.Base.EasyStock,
            2 => OpponentTable.Base.MediumStock,
            3 => OpponentTable.Base.HardStock,
            _ => (OpponentTable.Base.Food, OpponentTable.Base.Wood, OpponentTable.Base.Gold),
        };
        // Tuples compare by position, so the table's stocks have to be in the order food, wood,
        // gold.
        Assert.Equal(stock, (cen.food, cen.wood, cen.gold));
    }
}
