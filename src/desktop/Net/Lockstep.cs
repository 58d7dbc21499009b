using PocketSiege.Game;

namespace PocketSiege.Desktop.Net;

/// <summary>
/// The turns of two people, step by step: what each has committed to every coming step (possibly nothing), so that a
/// step runs only once both people's orders for it are known, and each machine feeds them in the same order (person
/// 0's, then person 1's, each in the order given). The person at this machine commits the orders given at step s to
/// step s + <see cref="Delay"/>; the other's arrive from the network, in any order and more than once.
/// </summary>
public sealed class Lockstep
{
    /// <summary>Steps held at once: no turn is taken further than this ahead of the next step to run.</summary>
    public const int Window = 8192;

    readonly List<Order>[][] slots = { new List<Order>[Window], new List<Order>[Window] };
    readonly bool[][] got = { new bool[Window], new bool[Window] };
    readonly long[] through = { -1, -1 };

    public Lockstep(byte local, int delay)
    {
        Local = local;
        Delay = Math.Clamp(delay, 1, Window / 2);
        for (int p = 0; p < 2; p++)
            for (int i = 0; i < Window; i++) slots[p][i] = new List<Order>();
        // the first steps, before any turn could arrive, are empty for both
        through[0] = through[1] = Delay - 1;
    }

    public byte Local { get; }

    public byte Remote => (byte)(1 - Local);

    /// <summary>Steps from an order given to the step it applies at.</summary>
    public int Delay { get; set; }

    /// <summary>The next step to run.</summary>
    public long Next { get; private set; }

    /// <summary>The last step known of the person's orders with every step before it.</summary>
    public long Through(byte person) => through[person];

    /// <summary>Whether both people's orders for the next step are known.</summary>
    public bool Ready => Next <= through[0] && Next <= through[1];

    /// <summary>Turns from the network dropped because they were too far ahead.</summary>
    public int OutOfTurn { get; private set; }

    /// <summary>
    /// The orders of a person for a step still held (empty when none or not known); this machine's own stay held for
    /// steps already run, until the window comes round to them.
    /// </summary>
    public IReadOnlyList<Order> At(byte person, long step) => slots[person][Slot(step)];

    static int Slot(long step) => (int)(step & (Window - 1));

    /// <summary>
    /// The orders given at this machine while step <paramref name="running"/> runs: they go to step running + delay,
    /// or just after the last step committed when the delay shrank; every step up to there is committed. Returns the
    /// step they went to.
    /// </summary>
    public long Commit(long running, List<Order> given)
    {
        long target = running + Delay;
        if (given.Count > 0 && target <= through[Local]) target = through[Local] + 1;
        for (long s = through[Local] + 1; s <= target; s++)
        {
            slots[Local][Slot(s)].Clear();
            got[Local][Slot(s)] = true;
        }
        if (target > through[Local]) through[Local] = target;
        slots[Local][Slot(target)].AddRange(given);
        return target;
    }

    /// <summary>
    /// The other person's orders for a step. Taken when the step is still to run, within the window and not yet
    /// known; a step already run or already known is passed over; one beyond the window is counted and dropped.
    /// </summary>
    public bool Receive(long step, List<Order> orders)
    {
        var p = Remote;
        if (step < Next || step <= through[p]) return true;
        if (step >= Next + Window) { OutOfTurn++; return false; }
        int i = Slot(step);
        if (got[p][i]) return true;
        slots[p][i].Clear();
        slots[p][i].AddRange(orders);
        got[p][i] = true;
        while (got[p][Slot(through[p] + 1)] && through[p] + 1 < Next + Window) through[p]++;
        return true;
    }

    /// <summary>Hands the next step's orders to <paramref name="feed"/>, person 0's first, and moves on to the step after.</summary>
    public void Take(Action<long, Order> feed)
    {
        long s = Next;
        int i = Slot(s);
        for (int p = 0; p < 2; p++)
            foreach (var o in slots[p][i]) feed(s, o);
        // this machine's own turns stay until the window comes round (the other may still lack them); the other's go
        slots[Remote][i].Clear();
        got[Remote][i] = false;
        Next++;
    }

    /// <summary>
    /// Starts again from a step with turns already known (a game brought back): every step before it is done, and each
    /// person's turns are known through the step given.
    /// </summary>
    public void Resume(long next, long through0, long through1)
    {
        for (int p = 0; p < 2; p++)
            for (int i = 0; i < Window; i++) { slots[p][i].Clear(); got[p][i] = false; }
        Next = next;
        through[0] = Math.Max(through0, next - 1);
        through[1] = Math.Max(through1, next - 1);
        for (int p = 0; p < 2; p++)
            for (long s = next; s <= through[p]; s++) got[p][Slot(s)] = true;
    }

    /// <summary>Puts a known turn back in place while resuming (before play goes on).</summary>
    public void Restore(byte person, long step, in Order o)
    {
        if (step < Next || step >= Next + Window) return;
        slots[person][Slot(step)].Add(o);
    }
}
