using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The news of objects with hit points in one world: <see cref="hpAll"/> tells when one stands (at its start) and
/// when one falls (once, when its hit points destroy it). Whoever keeps something these change (the population and
/// house room, the statistics and the match end, the opponent's counters) listens from its load, so it hears every
/// object that starts after it, and reads what stood or fell from that object's own fields. A keeper that is gone
/// hears nothing more: it is dropped at the next telling, and every gone keeper is dropped when the scene is replaced,
/// so a finished match is not kept alive by its listeners. Telling allocates nothing.
/// </summary>
public sealed class FallNotice : IWorldService
{
    readonly Listeners stood = new(), fell = new();

    /// <summary>The notice of this world, made at its first use.</summary>
    public static FallNotice Of(World world) => world.Service<FallNotice>();

    /// <summary>How many keepers listen for starts and for falls, gone ones not yet dropped included.</summary>
    public (int stood, int fell) ListenerCounts => (stood.Count, fell.Count);

    void IWorldService.SceneReplaced()
    {
        stood.DropGone();
        fell.DropGone();
    }

    /// <summary>
    /// While <paramref name="keeper"/> lives, <paramref name="onStood"/> runs whenever an object with hit points starts
    /// in this world and <paramref name="onFell"/> whenever one falls.
    /// </summary>
    public void Listen(Behaviour keeper, Action<hpAll>? onStood, Action<hpAll>? onFell)
    {
        if (onStood != null) stood.Add(keeper, onStood);
        if (onFell != null) fell.Add(keeper, onFell);
    }

    /// <summary>Tells every living keeper, in the order they started listening, that <paramref name="standing"/> stands.</summary>
    public void TellStood(hpAll standing) => stood.Tell(standing);

    /// <summary>Tells every living keeper, in the order they started listening, that <paramref name="fallen"/> fell.</summary>
    public void TellFell(hpAll fallen) => fell.Tell(fallen);

    sealed class Listeners
    {
        readonly List<(Behaviour keeper, Action<hpAll> heard)> list = new();
        bool anyGone;

        public int Count => list.Count;

        public void Add(Behaviour keeper, Action<hpAll> heard) => list.Add((keeper, heard));

        public void DropGone()
        {
            list.RemoveAll(static l => !l.keeper.IsAlive);
            anyGone = false;
        }

        public void Tell(hpAll about)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var (keeper, heard) = list[i];
                if (!keeper.IsAlive) { anyGone = true; continue; }
                heard(about);
            }
            if (anyGone) DropGone();
        }
    }
}
