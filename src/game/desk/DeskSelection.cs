using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// How the desk's commands select: through the same "selectPlayer" and "unselectPlayer" messages a tap uses.
/// The touch's selection mode ("Select: one" or "many") is left as it is: on the desk a plain click selects only
/// what it lands on and Shift + click adds, whatever the mode.
/// </summary>
public static class DeskSelection
{
    // emptied after each use, so it keeps no object of a match that has ended
    [ThreadStatic] static List<SceneObject>? scratch;

    /// <summary>The player's objects that are selected now, in tag order.</summary>
    public static void Selected(World world, List<PlayerController> into)
    {
        into.Clear();
        var all = Scratch();
        world.FindAllByTag(Tags.Player, all);
        foreach (var o in all)
            if (o.Get<PlayerController>() is { isSelected: true } pc) into.Add(pc);
        all.Clear();
    }

    /// <summary>
    /// Deselects every selected player object, then selects exactly these (skipping dead ones and strangers). The
    /// controller is the touch's selection mode, which the desk leaves alone.
    /// </summary>
    public static void SelectOnly(World world, IReadOnlyList<SceneObject> objects, GameController? controller)
    {
        var all = Scratch();
        world.FindAllByTag(Tags.Player, all);
        foreach (var o in all)
            if (o.Get<PlayerController>() is { isSelected: true } && !Contains(objects, o)) world.SendObjectMessage(o, Messages.UnselectPlayer);
        all.Clear();
        foreach (var o in objects)
            if (Selectable(o) && !o.Get<PlayerController>()!.isSelected) world.SendObjectMessage(o, Messages.SelectPlayer);
    }

    /// <summary>Adds one object to the selection.</summary>
    public static void Add(World world, SceneObject o, GameController? controller)
    {
        if (!Selectable(o)) return;
        world.SendObjectMessage(o, Messages.SelectPlayer);
    }

    public static void Remove(World world, SceneObject o)
    {
        if (o.Exists() && o.Get<PlayerController>() is { isSelected: true }) world.SendObjectMessage(o, Messages.UnselectPlayer);
    }

    /// <summary>One of the player's living, shown objects with a controller.</summary>
    public static bool Selectable(SceneObject? o) =>
        o.Exists() && o!.ActiveInTree && o.Tag == Tags.Player && o.Get<PlayerController>() != null;

    /// <summary>A unit (not a building) of the player's.</summary>
    public static bool IsUnit(SceneObject? o) => Selectable(o) && !o!.Get<PlayerController>()!.build;

    /// <summary>The unit's kind from its kind flags, or none for a building.</summary>
    public static UnitKind? KindOf(PlayerController pc) => pc.build ? null : UnitTable.Of(pc)?.Kind;

    /// <summary>Moves the view so that the ground point is in its middle, as the first focus on the city centre does.</summary>
    public static void CentreView(World world, Vector3 point)
    {
        var cam = world.MainCamera;
        if (cam == null || !float.IsFinite(point.X + point.Y + point.Z)) return;
        float b = CameraMove.Bound;
        cam.Owner.Position = new Vector3(Math.Clamp(point.X, -b, b), Math.Clamp(point.Y, -b, b), Math.Clamp(point.Z, -b, b));
    }

    /// <summary>Whether the world point shows inside the screen.</summary>
    public static bool OnScreen(World world, Vector3 point)
    {
        var cam = world.MainCamera;
        if (cam == null) return false;
        var s = cam.WorldToScreen(point);
        return s.X >= 0 && s.Y >= 0 && s.X <= world.Screen.Width && s.Y <= world.Screen.Height;
    }

    static bool Contains(IReadOnlyList<SceneObject> list, SceneObject o)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == o) return true;
        return false;
    }

    static List<SceneObject> Scratch() => scratch ??= new List<SceneObject>();
}
