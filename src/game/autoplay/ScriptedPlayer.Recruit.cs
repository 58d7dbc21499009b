using PocketSiege.Game.Content;
using PocketSiege.Platform;
using P = PocketSiege.Game.Vocabulary.ProductionWidgets;

namespace PocketSiege.Game;

// Recruiting at the city centre and the barrack, and weapon levels at the blacksmith, through the buildings' panels.
public sealed partial class ScriptedPlayer
{
    /// <summary>Villagers it keeps at work before it stops recruiting them.</summary>
    public int WantVillagers { get; set; } = PlayerProfiles.Full.WantVillagers;

    IEnumerable<object?>? Recruiting(SceneObject centreObject)
    {
        var r = Stock;
        if (r == null) return null;
        // a weapon level first, the moment the stock allows it: every soldier gains by it
        var smith = Building(BuildingKind.blacksmith, finishedOnly: true);
        var up = smith?.Get<updatesShop>();
        if (up != null && !up.updateStart && !RecentlyTried(smith!, 20f))
        {
            if (r.lvSword is 1 && r.wood >= updatesShop.SwordWood1 && r.gold >= updatesShop.SwordGold1)
                return Upgrade(smith!, P.SwordButton, "raising the sword level");
            if (r.lvBow is 1 && r.wood >= updatesShop.BowWood1 && r.gold >= updatesShop.BowGold1)
                return Upgrade(smith!, P.BowButton, "raising the bow level");
        }
        int room = r.unitsLimit - r.units;
        if (room <= 0) return null;

        var centre = centreObject.Get<center>();
        if (centre != null && villagers.Count + centre.recruitVillager < WantVillagers && centre.recruitVillager < 2 && Affords(r, UnitKind.villager)
            && !RecentlyTried(centreObject, 1f))
            return Press(centreObject, P.BuyButton(UnitKind.villager), "recruiting a villager");

        var barrack = Building(BuildingKind.barrack, finishedOnly: true);
        var shop = barrack?.Get<center>();
        if (shop != null && shop.recruitSwordman + shop.recruitArcher < 2 && !RecentlyTried(barrack!, 1f))
        {
            // swordsmen mostly, an archer now and then; the panel runs one of the two queues at a time, so a running
            // queue gets more of its own kind
            bool archer = shop.archerOn || (!shop.swordmanOn && rng.Next(3) == 0);
            if (archer && !shop.swordmanOn && Affords(r, UnitKind.archer)) return Press(barrack!, P.BuyButton(UnitKind.archer), "recruiting an archer");
            if (!shop.archerOn && Affords(r, UnitKind.swordman)) return Press(barrack!, P.BuyButton(UnitKind.swordman), "recruiting a swordman");
        }

        return null;
    }

    static bool Affords(resources r, UnitKind kind) => UnitTable.Of(kind).CoveredBy(r.food, r.wood, r.gold);

    /// <summary>Selects a building by tapping it (unless it is selected already) and presses a button of its panel.</summary>
    IEnumerable<object?> Press(SceneObject building, string button, string doing)
    {
        Doing = doing;
        Tried(building);
        var pc = building.Get<PlayerController>();
        if (pc is not { isSelected: true })
            foreach (var s in Tap(building)) yield return s;
        if (pc is not { isSelected: true }) yield break;
        Click(building.FindDescendant(button));
        yield return null;
    }

    /// <summary>The blacksmith's panel: the weapon on the first page, then the upgrade on the second.</summary>
    IEnumerable<object?> Upgrade(SceneObject smith, string weaponButton, string doing)
    {
        foreach (var s in Press(smith, weaponButton, doing)) yield return s;
        if (!Click(smith.FindDescendant(P.UpgradeButton))) yield break;
        yield return null;
        Click(smith.FindDescendant(P.BackButton));
        yield return null;
    }
}
