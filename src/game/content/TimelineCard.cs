using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>The end panel's "Timeline" view: charts of how the match went for both sides, kept by <see cref="MatchTimeline"/>.</summary>
public static class TimelineCard
{
    public static void Build(World w, SceneObject scripts)
    {
        scripts.Add<MatchTimeline>();
    }
}
