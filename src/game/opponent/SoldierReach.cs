using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The frame both opponent soldiers share: the countdown falls; with no player collider in reach the soldier seeks the
/// nearest player object, otherwise it halts, and ends the frame facing the last player collider in reach. Every one
/// in reach would turn it in query order, so only the last is needed, and the first when a strike is due.
/// </summary>
static class SoldierReach
{
    /// <summary>
    /// Counts down and halts or seeks. True when a player collider is in reach: then <paramref name="last"/> is the
    /// one to face once the soldier has struck, and <paramref name="first"/> the first in query order when
    /// <paramref name="wantsFirst"/> and the countdown has run out.
    /// </summary>
    public static bool InReach(Behaviour soldier, float range, ref float tim, NavAgent? agent, bool wantsFirst, out Collider? first,
        out Collider last)
    {
        var self = soldier.Owner;
        tim -= soldier.World.Time.FrameTime;
        first = null;
        if (!soldier.World.Physics.LastInSphere(self.Position, range, Vocabulary.Tags.Player, out var found))
        {
            Seeking.Nearest(soldier.World, Vocabulary.Tags.Player, self, agent);
            last = null!;
            return false;
        }
        if (wantsFirst && tim <= 0f) soldier.World.Physics.FirstInSphere(self.Position, range, Vocabulary.Tags.Player, out first);
        Seeking.Halt(self, agent);
        last = found!;
        return true;
    }
}
