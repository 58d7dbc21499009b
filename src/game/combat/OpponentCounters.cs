namespace PocketSiege.Game;

// Where hit points and deposits reach the opponent's economy `centerEnemy` on "cityCenterE": a destruction lowers
// its counters, an opponent villager's take raises its stock.

partial class hpAll
{
    centerEnemy? cen;

    partial void FindOpponentEconomy() => cen = Find(Vocabulary.Objects.EnemyCityCenter)?.Get<centerEnemy>();

    partial void LowerOpponentCounters()
    {
        if (cen == null) return;
        if (enemyVillagerF) cen.villagerQuantityF -= 1;
        if (enemyVillagerW) cen.villagerQuantityW -= 1;
        if (enemyVillagerG) cen.villagerQuantityG -= 1;
        if (enemySwordman) cen.swordmanQuantity -= 1;
        if (enemyArcher) cen.archerQuantity -= 1;
        if (enemyHouse) { cen.houseQuantity -= 1; cen.buildsQuantity -= 1; }
        if (enemyBarrack) { cen.barrackQuantity -= 1; cen.buildsQuantity -= 1; }
    }
}

partial class resourceFWG
{
    centerEnemy? cen;

    partial void FindOpponentEconomy() => cen = Find(Vocabulary.Objects.EnemyCityCenter)?.Get<centerEnemy>();

    partial void RaiseOpponentStock(bool foodTaken, bool woodTaken, bool goldTaken)
    {
        if (cen == null) return;
        if (foodTaken) cen.food += 1;
        if (woodTaken) cen.wood += 1;
        if (goldTaken) cen.gold += 1;
    }
}
