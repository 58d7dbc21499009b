using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;
using C = PocketSiege.Game.Vocabulary.Construction;

namespace PocketSiege.Game;

// Growing the settlement: houses before the population is full, a barrack, a blacksmith and the other buildings,
// each through a villager's build menu and the placement ghost.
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
        if (AnyUnfinished() || GhostWaiting()) return null;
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

    bool GhostWaiting()
    {
        FindByTag(Vocabulary.Construction.GhostTag, scratch);
        return scratch.Count > 0;
    }

    /// <summary>
    /// A villager's build menu: select a villager, choose the kind and press build; then tap free ground near the
    /// city centre for the ghost and confirm it there once it shows green.
    /// </summary>
    IEnumerable<object?> Build(BuildingKind kind)
    {
        Doing = "building a " + kind;
        PlayerController? worker = null;
        foreach (var v in villagers)
            if (!RecentlyTried(v.Owner, 2f) && v.Owner.Get<builder>() != null) { worker = v; break; }
        if (worker == null) yield break;
        Tried(worker.Owner);
        foreach (var s in Tap(worker.Owner)) yield return s;
        if (!worker.isSelected) yield break;
        // the build menu's buttons: the kind on the first page, then build on the second
        if (!Click(worker.Owner.FindDescendant(C.ChooseButton(kind)))) yield break;
        yield return null;
        if (!Click(worker.Owner.FindDescendant(C.StartBuildButton)))
        {
            Click(worker.Owner.FindDescendant(C.BackButton));
            yield break;
        }
        yield return null;
        FindByTag(Vocabulary.Construction.GhostTag, scratch);
        var ghostObject = scratch.Count > 0 ? scratch[^1] : null;
        var ghost = ghostObject?.Get<buildPlane>();
        if (ghost == null) yield break;

        var home = MyCenter;
        if (home == null) { Click(ghostObject!.FindDescendant(C.CancelButton)); yield break; }
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var foot = BuildingTable.Of(kind).Footprint;
            if (!FreeSpot(home.Position, MathF.Max(foot.X, foot.Y) * 0.75f + 1.2f, ghostObject!, out var spot)) break;
            bool tapped = false;
            foreach (var s in TapGround(spot, ghostObject, t => tapped = t)) yield return s;
            if (!ghost.IsAlive) yield break;
            // a few physics steps for the ghost to meet what it stands on
            yield return null;
            yield return null;
            yield return null;
            if (tapped && ghost.goodPlace && StableMath.Distance(new Vector2(ghostObject!.Position.X, ghostObject.Position.Z), new Vector2(spot.X, spot.Z)) < 1f
                && Click(ghostObject.FindDescendant(C.ConfirmButton)))
            {
                yield return null;
                yield break;
            }
            BlockedSpot(spot);
        }
        if (ghost.IsAlive) Click(ghostObject!.FindDescendant(C.CancelButton));
    }

    readonly List<Vector3> blockedSpots = new();
    readonly List<Collider> spotContacts = new();

    void BlockedSpot(Vector3 spot)
    {
        if (blockedSpots.Count > 200) blockedSpots.Clear();
        blockedSpots.Add(spot);
    }

    /// <summary>Open ground on rings round the city centre: nothing within the radius but the ground (and the ghost itself).</summary>
    bool FreeSpot(Vector3 around, float radius, SceneObject ghost, out Vector3 spot)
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
                foreach (var c in spotContacts) if (c is not GroundCollider && c.Owner.Root != ghost) { clear = false; break; }
                if (!clear) continue;
                spot = p;
                return true;
            }
        }
        spot = default;
        return false;
    }
}
