using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The match's half of placing a building: a confirmed ghost's order pays the kind's price and puts its building on
/// the ground at the place, turned as the ghost was. A place off the map, a kind that cannot be placed or a stockpile
/// that cannot pay builds nothing and charges nothing.
/// </summary>
public static class BuildingPlacement
{
    public static bool Place(World w, BuildingKind kind, Vector3 at, int degrees)
    {
        if (!float.IsFinite(at.X + at.Z) || MathF.Abs(at.X) > Values.Map.Half || MathF.Abs(at.Z) > Values.Map.Half) return false;
        if (!BuildingTable.Placeable.Any(r => r.Kind == kind)) return false;
        var res = w.Find(Vocabulary.Objects.Scripts)?.Get<resources>();
        if (res == null || !res.TryPay(BuildingTable.Of(kind).Price)) return false;
        w.Instantiate(ConstructionTemplates.Building(kind), new Vector3(at.X, 0f, at.Z), Angles.Euler(0f, degrees, 0f));
        return true;
    }
}
