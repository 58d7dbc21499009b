using System.Runtime.CompilerServices;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The news of a fall in one world: <see cref="hpAll"/> tells it once for each object its hit points destroy, and
/// whoever keeps something a fall changes (the population and house room, the statistics and the match end, the
/// opponent's counters) listens from its start and reads what fell from the fallen object's own fields. A keeper that
/// is gone (its scene left) hears nothing more and is dropped. Telling allocates nothing.
/// </summary>
public sealed class FallNotice
{
    static readonly ConditionalWeakTable<World, FallNotice> ofWorld = new();

    readonly List<(Behaviour keeper, Action<hpAll> heard)> listeners = new();
    bool anyGone;

    /// <summary>The notice of this world, made at its first use.</summary>
    public static FallNotice Of(World world) => ofWorld.GetValue(world, static _ => new FallNotice());

    /// <summary><paramref name="heard"/> runs at every later fall in this world while <paramref name="keeper"/> lives.</summary>
    public void Listen(Behaviour keeper, Action<hpAll> heard) => listeners.Add((keeper, heard));

    /// <summary>Tells every living keeper, in the order they started listening, that <paramref name="fallen"/> fell.</summary>
    public void Tell(hpAll fallen)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            var (keeper, heard) = listeners[i];
            if (!keeper.IsAlive) { anyGone = true; continue; }
            heard(fallen);
        }
        if (!anyGone) return;
        anyGone = false;
        listeners.RemoveAll(static l => !l.keeper.IsAlive);
    }
}
