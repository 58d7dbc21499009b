using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>The match's screens beyond the map and the stockpile: pause, speed, statistics, end panel, offers.</summary>
public static class MatchScreens
{
    public static void Build(World w, SceneObject scripts, SceneObject hud)
    {
    }
}
