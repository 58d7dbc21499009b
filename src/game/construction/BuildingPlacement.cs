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
        if (!CanPlace(w, kind, at, degrees)) return false;
        var res = w.Find(Vocabulary.Objects.Scripts)?.Get<resources>();
        if (res == null || !res.TryPay(BuildingTable.Of(kind).Price)) return false;
        w.Instantiate(ConstructionTemplates.Building(kind), new Vector3(at.X, 0f, at.Z), Angles.Euler(0f, degrees, 0f));
        return true;
    }

    /// <summary>
    /// Whether a building of the kind may stand at the place, turned so: a placeable kind, on the map, and the ghost's
    /// body there touches nothing but the ground (the test a ghost's contacts make while a person moves it).
    /// </summary>
    public static bool CanPlace(World w, BuildingKind kind, Vector3 at, int degrees)
    {
        if (!float.IsFinite(at.X + at.Z) || MathF.Abs(at.X) > Values.Map.Half || MathF.Abs(at.Z) > Values.Map.Half) return false;
        if (!IsPlaceable(kind)) return false;
        var (size, center) = ConstructionTemplates.GhostBody(kind);
        var turn = Angles.Euler(0f, degrees, 0f);
        var middle = new Vector3(at.X, ConstructionTemplates.GhostHeight, at.Z) + StableMath.Rotate(center, turn);
        return !w.Physics.BoxTouchesAny(middle, size * 0.5f, turn, scratch, Blocks);
    }

    static bool IsPlaceable(BuildingKind kind)
    {
        foreach (var row in BuildingTable.Placeable) if (row.Kind == kind) return true;
        return false;
    }

    // worlds step on several threads at once in the tests: each thread has its own list
    [ThreadStatic] static List<Collider>? scratchList;
    static List<Collider> scratch => scratchList ??= new();
    static readonly Func<Collider, bool> Blocks = c => c is not GroundCollider && c.Owner.Root.Tag != Vocabulary.Construction.GhostTag;
}
