namespace PocketSiege.Platform;

// Delayed calls: an operation of a behaviour run after some game seconds, in due order.
public sealed partial class World
{
    readonly record struct DelayedCall(Behaviour Owner, Action Operation, double Due, long Seq);

    long nextCallSeq;
    readonly List<DelayedCall> delayed = new();
    readonly List<DelayedCall> dueCalls = new();

    /// <summary>Runs <paramref name="operation"/>, an operation of <paramref name="owner"/>, after <paramref name="delay"/> game seconds.</summary>
    public void CallLater(Behaviour owner, Action operation, float delay)
    {
        // A static method or a lambda that captures locals has another target, so it throws here.
        if (!ReferenceEquals(operation.Target, owner))
            throw new ArgumentException("a delayed call names an operation of the behaviour that asks for it", nameof(operation));
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        delayed.Add(new DelayedCall(owner, operation, Time.Now + delay, nextCallSeq++));
    }

    /// <summary>The match's calls waiting, in the order they were asked for: whose, which operation (by name) and when.</summary>
    internal void HashDelayedCalls(StateHash.Hasher h)
    {
        int n = 0;
        for (int i = 0; i < delayed.Count; i++)
            if (StateHash.Reads(delayed[i].Owner)) n++;
        h.Add(n);
        for (int i = 0; i < delayed.Count; i++)
        {
            var d = delayed[i];
            if (!StateHash.Reads(d.Owner)) continue;
            h.Add(d.Owner);
            h.Add(d.Operation.Method.Name);
            h.Add(d.Due);
        }
    }

    void RunDelayedCalls()
    {
        if (delayed.Count == 0) return;
        dueCalls.Clear();
        double now = Time.Now + 1e-9;
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            var d = delayed[i];
            if (!d.Owner.IsAlive) { delayed.RemoveAt(i); continue; }
            if (d.Due <= now) { dueCalls.Add(d); delayed.RemoveAt(i); }
        }
        if (dueCalls.Count == 0) return;
        // The backward scan gathered entries in reverse; Seq restores the order of asking among
        // equal due times.
        dueCalls.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        foreach (var d in dueCalls)
        {
            // An earlier operation of this batch may have ended this owner's life.
            if (!d.Owner.IsAlive) continue;
            try { d.Operation(); }
            catch (Exception ex) when (!StrictHooks) { HookFailed(d.Owner, ex); }
        }
        dueCalls.Clear();
    }
}
