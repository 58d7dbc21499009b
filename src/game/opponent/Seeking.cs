using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// How the opponent's units pick where to walk: every shown object with the tag, in lookup order; the running nearest
/// (replaced only by a strictly nearer one) becomes the destination after each object. With none the destination stays.
/// </summary>
static class Seeking
{
    public static void Nearest(World world, string tag, SceneObject self, NavAgent? agent, List<SceneObject> scratch)
    {
        world.FindAllByTag(tag, scratch);
        if (agent == null) return;
        var here = self.Position;
        SceneObject? nearest = null;
        float best = 0f;
        for (int i = 0; i < scratch.Count; i++)
        {
            var o = scratch[i];
            float d = Vector3.DistanceSquared(o.Position, here);
            if (nearest == null || d < best)
            {
                nearest = o;
                best = d;
            }
            agent.Destination = nearest.Position;
        }
    }
}
