using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// How the opponent's units pick where to walk: every shown object with the tag, in lookup order; the running nearest
/// (replaced only by a strictly nearer one) becomes the destination after each object. With none the destination stays.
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
}
