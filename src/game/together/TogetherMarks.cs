using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Makes the objects a match played together shows for the people and not the match (the other's selection rings,
/// ping markers, chat lines, the connection's corner). Every one of them is made here, so that they all can be made
/// as the interface's, apart from the match's own objects: the two machines show different ones, and the match must
/// not count them.
/// </summary>
public static class TogetherMarks
{
    public static SceneObject Make(World w, string name, SceneObject? parent = null)
    {
        using (w.InterfaceScope()) return w.Create(name, parent);
    }
}
