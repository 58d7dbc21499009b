namespace PocketSiege.Game;

// ============================================================================================================
// THE ONE SPOT where hit points and deposits reach the opponent's economy `centerEnemy` on the scene object
// "cityCenterE": a destruction lowers its counters, an opponent villager's take raises its stock.
//
// `centerEnemy` does not exist yet: the opponent issue adds it. Until then the partial methods below have no
// bodies, so the calls to them compile away and the counters are skipped, as everywhere a behaviour looks up
// another behaviour on an object that lacks it.
//
// When `centerEnemy` lands, replace this comment block's commented code with the real code (it is written to
// compile as it stands against the opponent economy's fields):
//
//   partial class hpAll
//   {
//       centerEnemy? cen;
//       partial void FindOpponentEconomy() => cen = Find(Vocabulary.Objects.EnemyCityCenter)?.Get<centerEnemy>();
//       partial void LowerOpponentCounters()
//       {
//           if (cen == null) return;
//           if (enemyVillagerF) cen.villagerQuantityF -= 1;
//           if (enemyVillagerW) cen.villagerQuantityW -= 1;
//           if (enemyVillagerG) cen.villagerQuantityG -= 1;
//           if (enemySwordman) cen.swordmanQuantity -= 1;
//           if (enemyArcher) cen.archerQuantity -= 1;
//           if (enemyHouse) { cen.houseQuantity -= 1; cen.buildsQuantity -= 1; }
//           if (enemyBarrack) { cen.barrackQuantity -= 1; cen.buildsQuantity -= 1; }
//       }
//   }
//
//   partial class resourceFWG
//   {
//       centerEnemy? cen;
//       partial void FindOpponentEconomy() => cen = Find(Vocabulary.Objects.EnemyCityCenter)?.Get<centerEnemy>();
//       partial void RaiseOpponentStock(bool foodTaken, bool woodTaken, bool goldTaken)
//       {
//           if (cen == null) return;
//           if (foodTaken) cen.food += 1;
//           if (woodTaken) cen.wood += 1;
//           if (goldTaken) cen.gold += 1;
//       }
//   }
// ============================================================================================================
