using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

// Growing the settlement: houses before the population is full, a barrack, a blacksmith and the other buildings,
// each put down by a placing order on open ground near the city centre that the ghost itself would take.
public sealed partial class ScriptedPlayer
{
    resources? Stock => Find(Vocabulary.Objects.Scripts)?.Get<resources>();

    static bool Finished(SceneObject building) => building.GetInChildren<buildTime>() == null;

    static bool Is(SceneObject b, BuildingKind kind) => b.Name == kind + Vocabulary.Objects.Clone;

    SceneObject? Building(BuildingKind kind, bool finishedOnly = false)
    {
        foreach (var b in buildings)
            if (Is(b, kind) && (!finishedOnly || Finished(b))) return b;
        return null;
    }

    int CountBuildings(BuildingKind kind)
    {
        int n = 0;
        foreach (var b in buildings) if (Is(b, kind)) n++;
        return n;
    }

    bool AnyUnfinished()
    {
        foreach (var b in buildings) if (!Finished(b)) return true;
        return false;
    }

    static bool Affords(resources r, BuildingKind kind) => BuildingTable.Of(kind).MenuAllows(r.wood, r.gold);

    /// <summary>The next building it wants, if the stock allows it now (the build menu asks for more than the price).</summary>
    BuildingKind? NextBuilding(resources r)
    {
        if (AnyUnfinished()) return null;
        int room = r.unitsLimit - r.units;
        // saving wood for the sword level once the gold for it is there: a house only when no room is left at all
        bool saving = Profile.SavesForUpgrades && Building(BuildingKind.blacksmith, finishedOnly: true) != null && r.lvSword == 1 && r.gold >= updatesShop.SwordGold1;
        if (room <= (saving ? 0 : Profile.HouseMargin) && CountBuildings(BuildingKind.house) < 12 && Affords(r, BuildingKind.house)) return BuildingKind.house;
        if (saving) return null;
        if (Building(BuildingKind.barrack) == null) return villagers.Count >= 5 && Affords(r, BuildingKind.barrack) ? BuildingKind.barrack : null;
        if (Building(BuildingKind.blacksmith) == null) return soldiers.Count >= 3 && Affords(r, BuildingKind.blacksmith) ? BuildingKind.blacksmith : null;
        if (CountBuildings(BuildingKind.tower) < 2 && r.wood > 160 && r.gold > 60) return BuildingKind.tower;
        if (Building(BuildingKind.archery) == null && r.wood > 200) return BuildingKind.archery;
        return null;
    }

    IEnumerable<object?>? Growth(SceneObject centerObject)
    {
        var r = Stock;
        if (r == null) return null;
        var kind = NextBuilding(r);
        return kind != null ? Build(kind.Value) : null;
    }

    /// <summary>
    /// Looks for open ground near the city centre where the kind may stand, turned as it comes out of the build menu,
    /// and orders it put down there. A villager must be at hand, as the build menu is a villager's.
    /// </summary>
    IEnumerable<object?> Build(BuildingKind kind)
    {
        Doing = "building a " + kind;
        PlayerController? worker = null;
        foreach (var v in villagers)
            if (!RecentlyTried(v.Owner, 2f) && v.Owner.Get<builder>() != null) { worker = v; break; }
        if (worker == null) yield break;
        Tried(worker.Owner);
        var home = MyCenter;
        if (home == null) yield break;
        var foot = BuildingTable.Of(kind).Footprint;
        float radius = MathF.Max(foot.X, foot.Y) * 0.75f + 1.2f;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            if (!FreeSpot(home.Position, radius, out var spot)) break;
            if (BuildingPlacement.CanPlace(World, kind, spot, PlacedDegrees))
            {
                Give(new Order(OrderKind.Place, Person, point: spot, arg: (int)kind, arg2: PlacedDegrees));
                foreach (var f in Busy(PlacingFrames)) yield return f;
                yield break;
            }
            BlockedSpot(spot);
        }
    }

    /// <summary>How the build menu's ghost comes out: not turned.</summary>
    const int PlacedDegrees = 0;

    readonly List<Vector3> blockedSpots = new();
    readonly List<Collider> spotContacts = new();

    void BlockedSpot(Vector3 spot)
    {
        if (blockedSpots.Count > 200) blockedSpots.Clear();
        blockedSpots.Add(spot);
    }

    /// <summary>Open ground on rings round the city centre: nothing within the radius but the ground.</summary>
    bool FreeSpot(Vector3 around, float radius, out Vector3 spot)
    {
        float start = (float)(rng.NextDouble() * MathF.Tau);
        for (float ring = 10f; ring <= 34f; ring += 4f)
        {
            int steps = (int)(ring * 0.9f);
            for (int i = 0; i < steps; i++)
            {
                float a = start + i * MathF.Tau / steps;
                var p = around + new Vector3(StableMath.Cos(a) * ring, 0, StableMath.Sin(a) * ring);
                if (MathF.Abs(p.X) > 74f || MathF.Abs(p.Z) > 74f) continue;
                bool blocked = false;
                foreach (var b in blockedSpots) if (StableMath.DistanceSquared(b, p) < 4f) { blocked = true; break; }
                if (blocked) continue;
                Physics.QuerySphere(p + new Vector3(0, 1f, 0), radius, spotContacts);
                bool clear = true;
                foreach (var c in spotContacts) if (c is not GroundCollider && c.Owner.Root.Tag != Vocabulary.Construction.GhostTag) { clear = false; break; }
                if (!clear) continue;
                spot = p;
                return true;
            }
        }
        spot = default;
        return false;
    }
}
