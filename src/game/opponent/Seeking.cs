using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// How the opponent's units pick where to walk: every shown object with the tag, in lookup order; the running nearest
/// (replaced only by a strictly nearer one) becomes the destination after each object. With none the destination stays.
/// A soldier with a foe in reach then halts, its destination its own place.
/// </summary>
static class Seeking
{
    // The nearest by tag from the world's cells gives exactly what the walk in lookup order gives, at the cost of
    // what lies near the unit.
    public static void Nearest(World world, string tag, SceneObject self, NavAgent? agent)
    {
        if (agent == null) return;
        var nearest = world.FindNearestByTag(tag, self.Position);
        if (nearest != null) agent.Destination = nearest.Position;
    }

    // A soldier with a foe in reach halts where it stands. Its own place replaces whatever the nearest would have
    // given, so the search is not run for it. The one case where the halt does not take, a place that is not a finite
    // point, is the one where the search finds nothing either: the destination stays as it was both ways.
    public static void Halt(SceneObject self, NavAgent? agent)
    {
        if (agent != null) agent.Destination = self.Position;
    }
}
