using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The economic mind of the computer opponent, on its city centre "cityCenterE": its stock, population and counts,
/// and one decision per frame: a barrack, a tower, a house, soldiers or a villager. Every recruited unit costs the
/// difficulty's surcharge on top of its price; the stock is checked against the base price only, so the surcharge
/// may leave a debt that the opponent's gathering has to pay off before the next purchase of that resource.
/// </summary>
[Hashed("allArmyQuantity", "allVillagersQuantity", "archerQuantity", "barrackQuantity", "buildsQuantity", "difficultyNumer", "food", "gold", "houseQuantity", "standing", "swordmanQuantity", "towerQuantity", "unitsLimit", "unitsQuantity", "villagerQuantityF", "villagerQuantityG", "villagerQuantityW", "wood"), NotHashed(Because.Link, "Placed", "archer", "barrack", "door", "house", "housePlace", "setting", "swordman", "tower", "villagerF", "villagerG", "villagerW")]
public sealed class centerEnemy : Behaviour
{
    /// <summary>Build places the opponent's buildings take.</summary>
    public const int BuildPlaces = 10;

    public int difficultyNumer;
    public int food;
    public int wood;
    public int gold;
    public int unitsQuantity;
    public int unitsLimit;
    public Template? villagerF;
    public Template? villagerW;
    public Template? villagerG;
    public Template? swordman;
    public Template? archer;
    public Template? house;
    public Template? barrack;
    public Template? tower;
    public int villagerQuantityF;
    public int villagerQuantityW;
    public int villagerQuantityG;
    public int allVillagersQuantity;
    public int swordmanQuantity;
    public int archerQuantity;
    public int allArmyQuantity;
    public int houseQuantity;
    public int barrackQuantity;
    public int towerQuantity;
    public int buildsQuantity;
    public SceneObject?[] housePlace = new SceneObject?[BuildPlaces];
    public SceneObject? door;
    gameSetting? setting;

    // What stands on each build place. A place is free again once its building is hidden by its destruction or gone.
    // The next building goes to the place of index buildsQuantity; when a loss has lowered the count onto a place that
    // is still built on, it goes to the lowest free place instead, so two buildings never stand in one spot.
    SceneObject?[] standing = new SceneObject?[BuildPlaces];

    /// <summary>Told of every unit it recruits and every building it puts up, as it appears (for a mind that steers them).</summary>
    internal Action<SceneObject>? Placed;

    // its buildings cost what the player's do
    public static int HouseWood => BuildingTable.Of(BuildingKind.house).Wood;
    public static int BarrackWood => BuildingTable.Of(BuildingKind.barrack).Wood;
    public static int TowerWood => BuildingTable.Of(BuildingKind.tower).Wood;
    public static int TowerGold => BuildingTable.Of(BuildingKind.tower).Gold;
    public const int MaxHouses = 8;

    protected override void OnStart()
    {
        setting = Find(Vocabulary.Objects.Setting)?.Get<gameSetting>();
        if (setting != null)
        {
            if (setting.sandbox) difficultyNumer = OpponentTable.Surcharge.Sandbox;
            if (setting.easy) difficultyNumer = OpponentTable.Surcharge.Easy;
            if (setting.medium) difficultyNumer = OpponentTable.Surcharge.Medium;
            if (setting.hard) difficultyNumer = OpponentTable.Surcharge.Hard;
        }
        NoteBuildingsAlreadyStanding();
    }

    protected override void OnLoad() => FallNotice.Of(World).Listen(this, null, Fell);

    // A fallen unit or building of the opponent lowers the count of what it counts as; the population and its limit
    // stay as they were, and a tower counts nothing.
    void Fell(hpAll fallen)
    {
        var counts = fallen.Counts;
        if (counts.Unit is { } unit) CountOf(unit) -= 1;
        if (counts.Building is { } building)
        {
            CountOf(building) -= 1;
            buildsQuantity -= 1;
        }
    }

    // The counter of each unit kind and each building that falls count in.
    ref int CountOf(OpponentKind kind)
    {
        switch (kind)
        {
            case OpponentKind.villagerF: return ref villagerQuantityF;
            case OpponentKind.villagerW: return ref villagerQuantityW;
            case OpponentKind.villagerG: return ref villagerQuantityG;
            case OpponentKind.swordman: return ref swordmanQuantity;
            case OpponentKind.archer: return ref archerQuantity;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "an opponent kind without a counter");
        }
    }

    ref int CountOf(BuildingKind kind)
    {
        switch (kind)
        {
            case BuildingKind.house: return ref houseQuantity;
            case BuildingKind.barrack: return ref barrackQuantity;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "a building the opponent does not count");
        }
    }

    /// <summary>An opponent villager's take from a deposit: one unit into the stock of what it gathered.</summary>
    public void Gathered(bool foodTaken, bool woodTaken, bool goldTaken)
    {
        if (foodTaken) food += 1;
        if (woodTaken) wood += 1;
        if (goldTaken) gold += 1;
    }

    // Buildings the scene starts with on a build place hold it, like the ones the opponent puts up itself.
    void NoteBuildingsAlreadyStanding()
    {
        var places = housePlace ?? Array.Empty<SceneObject?>();
        if (standing.Length < places.Length) standing = new SceneObject?[places.Length];
        var enemies = new List<SceneObject>();
        FindByTag(Vocabulary.Tags.Enemy, enemies);
        for (int i = 0; i < places.Length; i++)
        {
            var place = places[i];
            if (!place.Exists()) continue;
            foreach (var e in enemies)
            {
                if (e == sceneObject || e.Parent != null) continue;
                var d = e.Position - place!.Position;
                if (d.X * d.X + d.Z * d.Z < 1f) { standing[i] = e; break; }
            }
        }
    }

    protected override void OnFrame()
    {
        allVillagersQuantity = villagerQuantityF + villagerQuantityW + villagerQuantityG;
        allArmyQuantity = swordmanQuantity + archerQuantity;
        if (houseQuantity >= 1)
        {
            if (barrackQuantity == 0) buildBarrack();
            if (houseQuantity >= 4 && towerQuantity == 0)
            {
                buildTower();
                return;
            }
        }
        if (unitsQuantity == unitsLimit)
        {
            buildHouse();
            return;
        }
        if (unitsQuantity < unitsLimit)
        {
            if (houseQuantity >= 1 && allArmyQuantity < allVillagersQuantity) buyArmy();
            else buyVillager();
        }
    }

    internal void buildBarrack()
    {
        if (wood < BarrackWood || barrackQuantity != 0) return;
        if (!Build(barrack)) return;
        wood -= BarrackWood;
        barrackQuantity += 1;
        buildsQuantity += 1;
    }

    internal void buildTower()
    {
        if (wood < TowerWood || gold < TowerGold || towerQuantity != 0) return;
        if (!Build(tower)) return;
        wood -= TowerWood;
        gold -= TowerGold;
        towerQuantity += 1;
        buildsQuantity += 1;
    }

    internal void buildHouse()
    {
        if (wood < HouseWood || houseQuantity > MaxHouses - 1) return;
        if (!Build(house)) return;
        wood -= HouseWood;
        houseQuantity += 1;
        buildsQuantity += 1;
    }

    internal void buyArmy()
    {
        if (barrackQuantity < 1) return;
        if (Affords(OpponentKind.swordman) && Recruit(swordman))
        {
            Pay(OpponentKind.swordman);
            unitsQuantity += 1;
            swordmanQuantity += 1;
        }
        if (Affords(OpponentKind.archer) && Recruit(archer))
        {
            Pay(OpponentKind.archer);
            unitsQuantity += 1;
            archerQuantity += 1;
        }
    }

    internal void buyVillager()
    {
        // the three villagers cost the same
        if (!Affords(OpponentKind.villagerF)) return;
        if (villagerQuantityF <= villagerQuantityW)
        {
            if (!Recruit(villagerF)) return;
            villagerQuantityF += 1;
        }
        else if (villagerQuantityW <= villagerQuantityG)
        {
            if (!Recruit(villagerW)) return;
            villagerQuantityW += 1;
        }
        else
        {
            if (!Recruit(villagerG)) return;
            villagerQuantityG += 1;
        }
        Pay(OpponentKind.villagerF);
        unitsQuantity += 1;
    }

    // The stock holds the kind's price in every resource the price asks for (a debt elsewhere does not matter).
    bool Affords(OpponentKind kind) => OpponentTable.Of(kind).Price.CoveredBy(food, wood, gold);

    // The kind's price, and the difficulty's surcharge on top in the resource the kind pays it in.
    void Pay(OpponentKind kind)
    {
        var row = OpponentTable.Of(kind);
        food -= row.Price.Food;
        wood -= row.Price.Wood;
        gold -= row.Price.Gold;
        switch (row.SurchargeIn)
        {
            case Resource.food: food -= difficultyNumer; break;
            case Resource.wood: wood -= difficultyNumer; break;
            default: gold -= difficultyNumer; break;
        }
    }

    // A unit steps out of the door; without a door, out of the centre itself. No template, no unit and no payment.
    bool Recruit(Template? template)
    {
        if (template == null) return false;
        var at = door.Exists() ? door! : sceneObject;
        var unit = Instantiate(template, at.Position, at.Rotation);
        Placed?.Invoke(unit);
        return true;
    }

    // With no free place (or no template) nothing is built or paid.
    bool Build(Template? template)
    {
        if (template == null) return false;
        int place = NextPlace();
        if (place < 0) return false;
        var p = housePlace[place]!;
        var built = standing[place] = Instantiate(template, p.Position, p.Rotation);
        Placed?.Invoke(built);
        return true;
    }

    /// <summary>The index of the build place the next building takes, or −1 when every place is built on or missing.</summary>
    public int NextPlace()
    {
        var places = housePlace;
        if (places == null) return -1;
        if (standing.Length < places.Length) Array.Resize(ref standing, places.Length);
        if (Free(buildsQuantity)) return buildsQuantity;
        for (int i = 0; i < places.Length; i++)
            if (Free(i)) return i;
        return -1;
    }

    bool Free(int i)
    {
        if (i < 0 || i >= housePlace.Length || !housePlace[i].Exists()) return false;
        var s = standing[i];
        return s == null || !s.ActiveInTree;
    }
}
