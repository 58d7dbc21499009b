using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

// Recruiting at the city centre and the barrack, weapon levels at the blacksmith and sowing fallow fields: orders on
// the buildings that a person gives with their panels' buttons.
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
                return OrderOn(smith!, OrderKind.Upgrade, 0, "raising the sword level");
            if (r.lvBow is 1 && r.wood >= updatesShop.BowWood1 && r.gold >= updatesShop.BowGold1)
                return OrderOn(smith!, OrderKind.Upgrade, 1, "raising the bow level");
        }
        int room = r.unitsLimit - r.units;
        if (room <= 0) return null;

        var centre = centreObject.Get<center>();
        if (centre != null && villagers.Count + centre.recruitVillager < WantVillagers && centre.recruitVillager < 2 && Affords(r, UnitKind.villager)
            && !RecentlyTried(centreObject, 1f))
            return OrderOn(centreObject, OrderKind.Recruit, (int)UnitKind.villager, "recruiting a villager");

        var barrack = Building(BuildingKind.barrack, finishedOnly: true);
        var shop = barrack?.Get<center>();
        if (shop != null && shop.recruitSwordman + shop.recruitArcher < 2 && !RecentlyTried(barrack!, 1f))
        {
            // swordsmen mostly, an archer now and then; the panel runs one of the two queues at a time, so a running
            // queue gets more of its own kind
            bool archer = shop.archerOn || (!shop.swordmanOn && rng.Next(3) == 0);
            if (archer && !shop.swordmanOn && Affords(r, UnitKind.archer)) return OrderOn(barrack!, OrderKind.Recruit, (int)UnitKind.archer, "recruiting an archer");
            if (!shop.archerOn && Affords(r, UnitKind.swordman)) return OrderOn(barrack!, OrderKind.Recruit, (int)UnitKind.swordman, "recruiting a swordman");
        }

        return null;
    }

    static bool Affords(resources r, UnitKind kind) => UnitTable.Of(kind).CoveredBy(r.food, r.wood, r.gold);

    /// <summary>An order on one of its buildings, as the building's panel button gives it.</summary>
    IEnumerable<object?> OrderOn(SceneObject building, OrderKind kind, int arg, string doing)
    {
        Doing = doing;
        Tried(building);
        Give(Game.Order.At(kind, Person, building.Id, arg));
        foreach (var f in Busy(PanelOrderFrames)) yield return f;
    }
}
