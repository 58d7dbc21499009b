/*
 * Plays whole matches between two sessions on the loopback address and checks that both worlds end
 * with the same state hash. Most tests go through TogetherPair: Connect brings both peers to the
 * lobby, Start begins the match, Play runs steps on both, and Until only polls the sessions.
 * Around that path the tests add packet loss, another build, a killed machine, a world changed
 * behind the orders' back, and malformed packets. The peers take their random orders from fixed
 * seeds, so that a run can be repeated and compared.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using PocketSiege.Desktop.Net;
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests;

/// <summary>Two headless games played together on the loopback address.</summary>
public class TogetherTests
{
    /// <summary>
    /// 5 minutes of 60 seconds at 60 steps each: 18,000 steps.
    /// </summary>
    const long FiveMinutes = 5 * 60 * 60;

    /// <summary>
    /// The first row connects directly with a delay of 8 steps. The second goes through the relay,
    /// with a delay of 600 steps to cover late and lost packets.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 8)]
    [InlineData(70, 130, 5, 600)]
    public void Two_games_given_orders_on_both_machines_play_five_minutes_to_the_same_hash(int latencyMin, int latencyMax, int loss, int delay)
    {
        TogetherOptions Net(TogetherOptions o) => o with { FixedDelay = delay, SilenceSeconds = 10f, DisconnectMs = 20000 };
        using var host = new TogetherPeer(1, Net);
        using var joiner = new TogetherPeer(2, Net);
        host.Session.Host(0);
        // The joiner connects to the relay's port when there is one; a null port makes Connect use
        // the host's own.
        using var wire = latencyMax > 0 ? new LossyRelay(TogetherPair.Port(host), latencyMin, latencyMax, loss) : null;
        TogetherPair.Connect(host, joiner, wire?.Port);
        TogetherPair.Start(host, joiner);
        Assert.True(TogetherPair.Play(host, joiner, FiveMinutes), $"stuck at {host.Steps} / {joiner.Steps}: {host.Session.Status}; {joiner.Session.Status}");

        Assert.Equal(-1, host.Session.OutOfStepAt);
        Assert.Equal(-1, joiner.Session.OutOfStepAt);
        Assert.Equal(StateHash.Of(host.World), StateHash.Of(joiner.World));
        // both people's orders reached both matches, in the same order
        Assert.True(host.Given > 50 && joiner.Given > 50);
        // Equal counts come first, then equal step sequences below: together they show that no
        // order is missing on one side or filed under another step.
        Assert.Equal(host.Session.History.Count, joiner.Session.History.Count);
        Assert.Contains(host.Session.History, h => h.Order.Person == 1);
        Assert.Contains(host.Session.History, h => h.Order.Person == 0);
        Assert.Equal(host.Session.History.Select(h => h.Step), joiner.Session.History.Select(h => h.Step));
        if (wire != null) Assert.True(wire.Dropped > 100, "the relay lost packets");
    }

    [Fact]
    public void The_scripted_players_orders_shared_between_the_two_people_play_five_minutes_to_the_same_hash()
    {
        // Both machines run the same scripted player from the same seed, with ShareEvery at 2. One
        // keeps share 0 and the other share 1, so each order is given by just one of them.
        using var host = new TogetherPeer(1) { ScriptedKeep = 0 };
        using var joiner = new TogetherPeer(2) { ScriptedKeep = 1 };
        host.Session.Host(0);
        TogetherPair.Connect(host, joiner, null);
        TogetherPair.Start(host, joiner);
        Assert.True(TogetherPair.Play(host, joiner, FiveMinutes), $"stuck at {host.Steps} / {joiner.Steps}: {host.Session.Status}; {joiner.Session.Status}");

        Assert.Equal(-1, host.Session.OutOfStepAt);
        Assert.Equal(StateHash.Of(host.World), StateHash.Of(joiner.World));
        var history = host.Session.History;
        Assert.True(history.Count(h => h.Order.Person == 0) > 10 && history.Count(h => h.Order.Person == 1) > 10,
            $"{history.Count} orders");
        // the people took turns with the scripted player's orders, so the match had each of them once
        var player = ScriptedPlayer.Of(host.World)!;
        Assert.Equal(player.OrdersGiven, ScriptedPlayer.Of(joiner.World)!.OrdersGiven);
        // An order entered by both people would push the history above the player's own count. The
        // lower bound allows up to eight orders not yet in the history when play stops.
        Assert.InRange(history.Count, player.OrdersGiven - 8, player.OrdersGiven);
        // and played: its recruits joined the side
        Assert.True(host.World.Find(Objects.Scripts)!.Get<resources>()!.units > 5);
    }

    /// <summary>
    /// Each row changes one of the three values and leaves the other two right, so each check must
    /// refuse by itself. The exclusive or with 1 flips just the lowest bit of the fingerprint.
    /// </summary>
    public static TheoryData<string, ulong, ushort> OtherBuilds => new()
    {
        { "0.0.0.1-other", NetWire.ContentFingerprint, NetWire.ProtocolVersion },
        { NetWire.BuildVersion, NetWire.ContentFingerprint ^ 1, NetWire.ProtocolVersion },
        { NetWire.BuildVersion, NetWire.ContentFingerprint, NetWire.ProtocolVersion + 1 },
    };

    [Theory, MemberData(nameof(OtherBuilds))]
    public void A_game_of_another_build_is_refused_on_both_sides(string build, ulong fingerprint, ushort protocol)
    {
        using var host = new TogetherPeer(1);
        using var joiner = new TogetherPeer(2, o => o with { BuildVersion = build, Fingerprint = fingerprint, Protocol = protocol });
        host.Session.Host(0);
        joiner.Session.Join("127.0.0.1", TogetherPair.Port(host));
        Assert.True(TogetherPair.Until(() => joiner.Session.State == TogetherState.Ended && host.Session.Status.StartsWith("Refused"), [host, joiner]),
            $"host: {host.Session.State} {host.Session.Status}; joiner: {joiner.Session.State} {joiner.Session.Status}");
        Assert.StartsWith("Refused by the host: the other game is another build", joiner.Session.Status);
        Assert.StartsWith("Refused a player: the other game is another build", host.Session.Status);
        // the host never let them into the lobby, and still waits for a friend of its own build
        Assert.Equal(TogetherState.Hosting, host.Session.State);
        // No turns exist because no match was started for the refused player.
        Assert.Null(host.Session.Turns);
    }

    [Fact]
    public void The_one_who_joined_is_told_the_hosts_setup_and_told_again_when_it_changes()
    {
        using var host = new TogetherPeer(1);
        using var joiner = new TogetherPeer(2);
        var first = new MatchSetup(3, true, 2, 1);
        host.Session.Host(0);
        host.Session.Offer(first); // set before anyone joined: told once they have
        TogetherPair.Connect(host, joiner);
        Assert.True(TogetherPair.Until(() => joiner.Session.HostSetup == first, [host, joiner]));
        host.Session.Offer(TogetherPair.Setup);
        Assert.True(TogetherPair.Until(() => joiner.Session.HostSetup == TogetherPair.Setup, [host, joiner]));

        // what is no setup a menu can make, is cut short or runs on, or is not the sender's to tell, is dropped
        int joinerBad = joiner.Session.Malformed, hostBad = host.Session.Malformed;
        // The first three packets have the right length but a value that is refused; the fourth is
        // a byte short and the fifth a byte too long.
        foreach (var bad in new byte[][] { [11, 9, 0, 1, 2], [11, 1, 2, 1, 2], [11, 1, 0, 0, 2], [11, 1, 0, 1], [11, 1, 0, 1, 2, 0] })
            host.Session.SendUnchecked(bad, reliable: true);
        // This packet is well formed, but only the host may tell the setup. The host must
        // therefore count it as malformed and keep its own HostSetup null.
        joiner.Session.SendUnchecked([11, 2, 0, 1, 2], reliable: true);
        Assert.True(TogetherPair.Until(() => joiner.Session.Malformed == joinerBad + 5 && host.Session.Malformed == hostBad + 1, [host, joiner]),
            $"{joiner.Session.Malformed - joinerBad} / {host.Session.Malformed - hostBad}");
        Assert.Equal(TogetherPair.Setup, joiner.Session.HostSetup);
        Assert.Null(host.Session.HostSetup);

        joiner.Session.Leave();
        Assert.Null(joiner.Session.HostSetup);
    }

    [Fact]
    public void A_joiner_killed_and_joined_again_plays_on_to_the_same_hash()
    {
        // The short silence limit makes the host notice the killed machine within a fraction of a
        // second instead of slowing the test.
        TogetherOptions Quick(TogetherOptions o) => o with { FixedDelay = 8, SilenceSeconds = 0.3f, DisconnectMs = 1500 };
        using var host = new TogetherPeer(1, Quick);
        var first = new TogetherPeer(2, Quick);
        TogetherPair.Connect(host, first);
        TogetherPair.Start(host, first);
        Assert.True(TogetherPair.Play(host, first, 1200));
        // Kill ends the session without the host being told, so the host has to notice the silence
        // and stall, keeping the place open.
        first.Session.Kill();

        Assert.True(TogetherPair.Until(() => host.Session.State == TogetherState.Stalled, [host]), host.Session.Status);
        Assert.True(host.Session.StallSecondsLeft > 0);
        long stalledAt = host.Steps;
        host.Run(stalledAt + 100);
        // Both stand at step 1200 and the host is asked for 1300. It holds the other's turns for
        // at most the fixed delay, so it must stop by 1208.
        Assert.True(host.Steps <= first.Steps + 8, "the host ran on past the turns it had");

        using var again = new TogetherPeer(3, Quick);
        again.Session.Join("127.0.0.1", TogetherPair.Port(host));
        // Until only polls, yet the new machine catches up here: the session plays the match again
        // through the peer's StepOutOfSight, which runs StepOnce.
        Assert.True(TogetherPair.Until(() => again.Session.State == TogetherState.Playing && host.Session.State == TogetherState.Playing, [host, again]),
            $"host: {host.Session.Status}; again: {again.Session.Status}");
        Assert.Equal(host.Steps, again.Steps); // played again from the start to where the host stands

        Assert.True(TogetherPair.Play(host, again, 2400));
        Assert.Equal(StateHash.Of(host.World), StateHash.Of(again.World));
        Assert.Equal(-1, host.Session.OutOfStepAt);
        first.Dispose();
    }

    [Fact]
    public void When_the_countdown_ends_the_one_left_plays_on_alone()
    {
        // StallSeconds is the countdown that must run out before the host goes on alone; it is cut
        // to 0.3 so the test need not wait long.
        TogetherOptions Short(TogetherOptions o) => o with { FixedDelay = 8, SilenceSeconds = 0.2f, StallSeconds = 0.3f };
        using var host = new TogetherPeer(1, Short);
        using var joiner = new TogetherPeer(2, Short);
        TogetherPair.Connect(host, joiner);
        TogetherPair.Start(host, joiner);
        Assert.True(TogetherPair.Play(host, joiner, 300));
        joiner.Session.Kill();
        Assert.True(TogetherPair.Until(() => host.Session.Alone, [host]), host.Session.Status);
        Assert.Equal("The other player did not come back: you play on alone.", host.Session.Status);

        var book = OrderBook.Of(host.World);
        long applied = book.AppliedCount;
        var centre = host.World.Find(Objects.PlayerCityCenter)!;
        book.Give(Order.At(OrderKind.Recruit, 0, centre.Id, (int)UnitKind.villager));
        // The step is run by hand rather than through Run, which might add a random order and
        // raise AppliedCount by itself.
        Assert.True(host.Session.TryStep());
        host.World.Step(global::PocketSiege.Desktop.FixedSteps.Seconds);
        Assert.True(book.AppliedCount > applied, "an order given alone applies at once");
        // With no scheduler, orders no longer wait for a turn.
        Assert.Null(book.Scheduler);
    }

    [Fact]
    public void Games_that_part_stop_both_at_the_frame_and_the_report_names_what_differs()
    {
        using var host = new TogetherPeer(1);
        using var joiner = new TogetherPeer(2);
        TogetherPair.Connect(host, joiner);
        TogetherPair.Start(host, joiner);
        Assert.True(TogetherPair.Play(host, joiner, 100));
        // something no order did moves on one machine only
        var centre = joiner.World.Find(Objects.PlayerCityCenter)!;
        // Setting the position directly bypasses the order book, so the host never hears of it and
        // only the state hashes can show the difference.
        centre.Position += new Vector3(0.5f, 0f, 0f);
        // The result is ignored because step 400 cannot be reached: Run stops once OutOfStepAt is
        // set, and Play gives up after 300 idle rounds.
        TogetherPair.Play(host, joiner, 400, idleRounds: 300);

        // The move was made at step 100 and both must name the same later frame, 120, where the
        // hashes were found to differ.
        Assert.Equal("The games went out of step at frame 120", host.Session.Status);
        Assert.Equal("The games went out of step at frame 120", joiner.Session.Status);
        Assert.Equal(TogetherState.Ended, joiner.Session.State);
        Assert.True(host.Steps < 200 && joiner.Steps < 200, "both stopped soon after the frame");
        // The report may come after the stop, since it needs details from the other machine, so
        // both sessions are polled until they have it.
        Assert.True(TogetherPair.Until(() => host.Session.LastReport != null && joiner.Session.LastReport != null, [host, joiner]));
        Assert.Contains($"#{centre.Id} {Objects.PlayerCityCenter} object", host.Session.LastReport);
        Assert.Contains($"#{centre.Id} {Objects.PlayerCityCenter} object", joiner.Session.LastReport);
    }

    [Fact]
    public void Ten_thousand_random_and_malformed_packets_change_nothing_of_the_match()
    {
        // The run with no packets is the reference. Both runs use the same seeds and the packets
        // draw from a generator of their own, so the people's orders are the same in both.
        ulong clean = Hostile(0, out _, out _);
        ulong attacked = Hostile(10_000, out int dropped, out int ignored);
        Assert.Equal(clean, attacked);
        Assert.True(dropped > 4000, $"dropped {dropped}");
        Assert.True(ignored > 0, "orders naming the host's person from the joiner are ignored");
    }

    // a match of 2000 steps; along the way the joiner's machine sends the host half the packets given, malformed or
    // speaking for the wrong person, and a stranger's socket on the loopback address sends it the other half
    static ulong Hostile(int packets, out int dropped, out int ignored)
    {
        using var host = new TogetherPeer(1);
        using var joiner = new TogetherPeer(2);
        TogetherPair.Connect(host, joiner);
        TogetherPair.Start(host, joiner);
        var rng = new Random(9);
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var to = new IPEndPoint(IPAddress.Loopback, TogetherPair.Port(host));
        int sent = 0;
        // Twenty rounds of 100 steps, each followed by a twentieth of the packets: 10,000 packets
        // make 500 a round, sent while the match is under way.
        for (long until = 100; until <= 2000; until += 100)
        {
            Assert.True(TogetherPair.Play(host, joiner, until));
            for (int i = 0; i < packets / 20; i++, sent++)
            {
                var bad = Malformed(rng, joiner.Steps);
                // Even packets come from a socket that never joined and odd ones from the real
                // joiner's session, so 10,000 packets give 5,000 of each.
                if (sent % 2 == 0) stranger.Send(bad, bad.Length, to);
                else joiner.Session.SendUnchecked(bad, reliable: rng.Next(2) == 0);
            }
        }
        // The condition never holds, so this is simply 50 polls with a short sleep after each; the
        // false result is expected.
        TogetherPair.Until(() => false, [host, joiner], polls: 50); // what is still on its way arrives
        // A hundred more steps give anything wrongly accepted time to show in the hashes.
        Assert.True(TogetherPair.Play(host, joiner, 2100));
        Assert.Equal(StateHash.Of(host.World), StateHash.Of(joiner.World));
        dropped = host.Session.Malformed;
        ignored = host.Session.Ignored;
        return StateHash.Of(host.World);
    }

    // random bytes, real kinds cut short or run long, turns far out of turn, orders for the other person
    static byte[] Malformed(Random rng, long step)
    {
        switch (rng.Next(6))
        {
            case 0:
            {
                var b = new byte[rng.Next(1, 200)];
                rng.NextBytes(b);
                return b;
            }
            case 1:
            {
                var b = new byte[rng.Next(1, 40)];
                rng.NextBytes(b);
                // The upper bound of Next is exclusive, so the kind runs from 1 to the one just
                // below Bye. A Bye from the joiner could end the match this test needs to go on.
                b[0] = (byte)rng.Next(1, (int)WireKind.Bye); // a real leave is no malformed packet
                return b;
            }
            case 2: // turns a whole window ahead
                // The first step lies between Window and Window + 999 steps past the joiner's,
                // with one empty turn.
                return Turns((int)step + Lockstep.Window + rng.Next(1000), 1, null);
            case 3: // the joiner speaking for the host's person
                // The packet is well formed, but its order names person 0 while the joiner is
                // person 1. This is what the host's Ignored count is checked for.
                return Turns((int)step + 2000 + rng.Next(1000), 1, Order.At(OrderKind.Recruit, 0, 1, (int)UnitKind.villager));
            case 4: // a count beyond the bytes
            {
                // An empty turn is a single zero byte, so cutting the last byte leaves a packet
                // that announces three turns and holds two.
                var b = Turns((int)step + 3000, 3, null);
                return b[..^1];
            }
            default: // a greeting again, a start to the host, a hash with bytes to spare
                return rng.Next(3) switch
                {
                    0 => [(byte)WireKind.Hello, 1, 0],
                    1 => [(byte)WireKind.Start, 1, 0, 1, 2, 7, 8, 0],
                    _ => [(byte)WireKind.Hash, 0, 0, 0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9],
                };
        }
    }

    /// <summary>
    /// Builds a turns packet that is well formed in layout, so that callers can spoil just the
    /// step, the person or the length. Only the first turn carries the order, if there is one; the
    /// rest are empty.
    /// </summary>
    static byte[] Turns(int first, int steps, Order? order)
    {
        var w = new NetWire.Writer().Begin(WireKind.Turns);
        w.I32(-1);
        w.I32(1);
        w.I32(0);
        w.U16(0);
        w.I32(first);
        // The count of turns comes before the turns, and each turn begins with its own count of
        // orders: 1 followed by the order, or 0 alone. Changing this sequence would make every
        // such packet malformed for the wrong reason.
        w.U16((ushort)steps);
        for (int i = 0; i < steps; i++)
        {
            if (order is { } o && i == 0) { w.U8(1); w.Order(o); }
            else w.U8(0);
        }
        return w.Span.ToArray();
    }
}
