using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// A rally flag set on a deposit: each villager that this building puts out afterwards walks to the flag as any
/// recruit does and, once it arrives there, gathers from that deposit (or, should it be gone by then, from the nearest
/// of its kind by the flag), as if the player had clicked the villager and then the deposit. A villager the player
/// takes over on its way, or that another order reached, is left alone. Sits on the building beside its recruiting.
/// </summary>
[Hashed("Deposit", "ArriveReach", "DoorReach", "NextReach", "StopReach", "WatchSeconds", "flagSeen", "newestSeen", "nextWatch", "walking"), NotHashed(Because.Link, "Door", "Flag"), NotHashed(Because.Scratch, "found", "under")]
public sealed class DepositRally : Behaviour
{
    /// <summary>The building's rally flag, and its door, where its villagers appear.</summary>
    public SceneObject? Flag;
    public SceneObject? Door;

    /// <summary>A villager closer than this to the flag has arrived; one that stopped within <see cref="StopReach"/> has too.</summary>
    public float ArriveReach = 3f, StopReach = 8f;

    /// <summary>How far from the door a new villager counts as this building's.</summary>
    public float DoorReach = 4f;

    /// <summary>Should the deposit be gone when a villager arrives: the nearest of its kind this near the flag.</summary>
    public float NextReach = 10f;

    /// <summary>Real seconds between two looks for new and arrived villagers.</summary>
    public float WatchSeconds = 0.2f;

    const float FlagProbe = 0.3f, StoppedSpeed = 0.2f, WalkingSeconds = 1f;

    readonly List<Collider> under = new();
    readonly List<SceneObject> found = new();
    readonly List<(PlayerController villager, SceneObject deposit, double since)> walking = new();
    Vector3 flagSeen = new(float.NaN);
    long newestSeen = -1;
    double nextWatch;

    /// <summary>The deposit the flag stands on now, if it stands on one.</summary>
    public SceneObject? Deposit { get; private set; }

    /// <summary>Villagers on their way to the flag that will gather once there.</summary>
    public int Walking => walking.Count;

    protected override void OnFrame()
    {
        if (Time.RealNow < nextWatch) return;
        nextWatch = Time.RealNow + WatchSeconds;
        WatchFlag();
        WatchNewVillagers();
        WatchArrivals();
    }

    // the flag moved: does it stand on a deposit now?
    void WatchFlag()
    {
        if (!Flag.Exists()) { Deposit = null; return; }
        var at = Flag!.Position;
        if (at == flagSeen) return;
        flagSeen = at;
        Deposit = null;
        Physics.QuerySphere(at, FlagProbe, under);
        foreach (var c in under)
            if (IsDeposit(c.Owner)) { Deposit = c.Owner; break; }
    }

    static bool IsDeposit(SceneObject? o) =>
        o.Exists() && (o!.Tag == Tags.Food || o.Tag == Tags.Wood || o.Tag == Tags.Gold) && o.Get<resourceFWG>() is { Removed: false };

    // villagers newer than every one seen before that stand by this building's door are its recruits; the first look
    // only learns those already there
    void WatchNewVillagers()
    {
        FindByTag(Tags.Player, found);
        long newest = newestSeen;
        var door = Door.Exists() ? Door!.Position : sceneObject.Position;
        foreach (var o in found)
        {
            if (o.Get<PlayerController>() is not { villager: true, build: false } pc || o.Id <= newestSeen) continue;
            newest = Math.Max(newest, o.Id);
            if (newestSeen < 0 || Deposit == null) continue;
            if (Flat(o.Position - door) <= DoorReach) walking.Add((pc, Deposit, Time.RealNow));
        }
        newestSeen = Math.Max(newest, 0);
    }

    void WatchArrivals()
    {
        for (int i = walking.Count - 1; i >= 0; i--)
        {
            var (pc, deposit, since) = walking[i];
            if (!pc.IsAlive || TakenOver(pc)) { walking.RemoveAt(i); continue; }
            if (!Arrived(pc, since)) continue;
            walking.RemoveAt(i);
            var target = IsDeposit(deposit) ? deposit : Nearest(deposit.Tag);
            if (target == null) continue; // nothing of its kind left by the flag: it stands there as any recruit
            // as the player's click on the villager and then on the deposit
            SendObjectMessage(pc.Owner, Messages.SelectPlayer);
            pc.OrderAt(target, target.Position);
            if (pc.isSelected) SendObjectMessage(pc.Owner, Messages.UnselectPlayer);
        }
    }

    // its own thinking started (the player selected it, or it was hit), or it has an order other than its first walk;
    // the selection itself is the person's (a selection starts its thinking, which the match sees)
    static bool TakenOver(PlayerController pc) => pc.startUnit || (pc.ono.Exists() && pc.ono != pc.targetMarker);

    bool Arrived(PlayerController pc, double since)
    {
        if (!Flag.Exists()) return false;
        float d = Flat(pc.Owner.Position - Flag!.Position);
        if (d <= ArriveReach) return true;
        var agent = pc.Owner.Get<NavAgent>();
        bool stopped = agent == null || StableMath.LengthSquared(agent.Velocity) < StoppedSpeed * StoppedSpeed;
        return stopped && d <= StopReach && Time.RealNow - since >= WalkingSeconds;
    }

    SceneObject? Nearest(string tag)
    {
        var n = World.FindNearestByTag(tag, Flag!.Position, NextReach);
        return IsDeposit(n) ? n : null;
    }

    static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
