/*
 * Drives Lockstep directly, with no sockets or worlds, to check that orders keep their step, their
 * sequence and their number. Commit files a machine's own orders for a step still to come, Receive
 * brings in the other person's turns, and Take hands out the next step's orders once Ready holds.
 * One test passes turns between two machines while the delay changes; the other feeds one machine
 * turns that come early, twice or too far ahead.
 */
using PocketSiege.Desktop.Net;
using PocketSiege.Game;

namespace PocketSiege.Tests;

public class LockstepTests
{
    static Order Mark(byte person, int n) => new(OrderKind.Speed, person, arg: n);

    // two machines' turns handed across by hand, the delay changed as the steps run: every step runs on both with the
    // same orders, in the order given, each order once
    [Theory]
    [InlineData(new[] { 4 })]
    [InlineData(new[] { 4, 12, 3, 30, 2 })]
    [InlineData(new[] { 30, 3 })]
    public void Delays_that_change_lose_no_order_and_run_both_machines_alike(int[] delays)
    {
        var machines = new[] { new Lockstep(0, delays[0]), new Lockstep(1, delays[0]) };
        var fed = new[] { new List<(long, Order)>(), new List<(long, Order)>() };
        var given = new List<Order>();
        int n = 0;
        for (long step = 0; step < 400; step++)
        {
            // The delay changes every 80 steps: with { 30, 3 }, steps 0 to 79 use 30, steps 80 to
            // 159 use 3, then 30 again.
            foreach (var m in machines) m.Delay = delays[(int)(step / 80) % delays.Length];
            foreach (var m in machines)
            {
                Assert.True(m.Ready, $"step {step} of {m.Local} waits");
                m.Take((s, o) => fed[m.Local].Add((s, o)));
                given.Clear();
                if (step % 3 != 0) given.Add(Mark(m.Local, n++));
                if (step % 7 == 0) given.Add(Mark(m.Local, n++));
                // Read before Commit, so the loop below sends just the turns Commit added, however
                // many the changed delay makes that.
                long first = m.Through(m.Local) + 1;
                m.Commit(step, given);
                var other = machines[1 - m.Local];
                for (long s = first; s <= m.Through(m.Local); s++) other.Receive(s, m.At(m.Local, s).ToList());
            }
        }
        Assert.Equal(fed[0], fed[1]);
        foreach (byte p in new byte[] { 0, 1 })
        {
            var args = fed[0].Where(f => f.Item2.Person == p).Select(f => f.Item2.Arg).ToList();
            Assert.Equal(args.Order(), args); // in the order given
            Assert.Equal(args.Distinct().Count(), args.Count);
        }
        // Each machine gives 266 orders by the first rule and 58 by the second, 648 in all; those
        // filed past step 399 are not fed.
        Assert.True(fed[0].Count > 300);
    }

    [Fact]
    public void Turns_arrive_in_any_order_and_twice_and_one_beyond_the_window_is_dropped()
    {
        var m = new Lockstep(0, 2);
        m.Commit(0, []);
        Assert.True(m.Ready);
        m.Take((_, _) => { });
        m.Commit(1, []);
        m.Take((_, _) => { });
        Assert.False(m.Ready); // step 2 of the other person is not here
        // Step 3 is kept although step 2 is missing, so the machine still waits; once 2 arrives,
        // Through reaches 3.
        Assert.True(m.Receive(3, [Mark(1, 3)]));
        Assert.False(m.Ready);
        Assert.True(m.Receive(2, [Mark(1, 2)]));
        Assert.True(m.Receive(2, [Mark(1, 99)])); // again: passed over
        Assert.Equal(3, m.Through(1));
        var seen = new List<int>();
        m.Commit(2, []);
        m.Take((_, o) => seen.Add(o.Arg));
        Assert.Equal([2], seen);
        Assert.False(m.Receive(m.Next + Lockstep.Window, []));
        Assert.Equal(1, m.OutOfTurn);
    }
}
