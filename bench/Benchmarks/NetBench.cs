using System.Diagnostics;
using System.Globalization;
using System.Net;
using PocketSiege.Desktop;
using PocketSiege.Desktop.Net;
using PocketSiege.Game;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Bench;

/// <summary>
/// Two headless games played together on the loopback address, paced in real time as two windows would run them
/// (a step each sixtieth of a second, catching up at most eight steps at once), with the network's latency, its
/// jitter and its loss simulated. Each machine gives a random order of its person about once a second. One line: the
/// frames both ran, whether they ended on the same hash, the games gone out of step, the order delay from the order
/// given to its step run on the other machine (median and 95th percentile), the stalls (a step due that waited for
/// the other machine's turns more than two turns' time) per minute, and the bytes each machine sent a second.
/// </summary>
static class NetBench
{
    const int MostAtOnce = 8;

    // the first seconds compile the game's code: a step that takes long then is no network's doing
    const double WarmUpSeconds = 3;

    // two turns of the session's three steps
    const double StallSeconds = 2 * 3 * FixedSteps.Seconds;

    public static int Run(string[] args)
    {
        double latency = 0, jitter = 0, loss = 0, minutes = 1;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (!double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) continue;
            switch (args[i])
            {
                case "--latency": latency = v; i++; break;
                case "--jitter": jitter = v; i++; break;
                case "--loss": loss = v; i++; break;
                case "--minutes": minutes = v; i++; break;
            }
        }
        var clock = Stopwatch.StartNew();
        var peers = new[] { new Peer(1, clock), new Peer(2, clock) };
        var (host, joiner) = (peers[0], peers[1]);
        host.Session.Host(0);
        int port = int.Parse(host.Session.Address[(host.Session.Address.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture);
        using var wire = latency > 0 || jitter > 0 || loss > 0
            ? new LossyRelay(port, (int)Math.Max(0, latency - jitter), (int)(latency + jitter), loss) : null;
        joiner.Session.Join("127.0.0.1", wire?.Port ?? port);
        if (!Wait(peers, () => host.Session.State == TogetherState.Lobby && joiner.Session.State == TogetherState.Lobby))
        {
            Console.Error.WriteLine($"net: no connection ({host.Session.Status}; {joiner.Session.Status})");
            return 1;
        }
        // a few seconds for the round trip to be measured before the host starts
        Wait(peers, () => false, 2.0);
        host.Session.Start(new MatchSetup(1, false, 1, 2));
        if (!Wait(peers, () => joiner.Session.State == TogetherState.Playing)) return 1;
        host.Other = joiner;
        joiner.Other = host;

        double start = clock.Elapsed.TotalSeconds;
        long bytes0 = host.Session.BytesSent, bytes1 = joiner.Session.BytesSent;
        foreach (var p in peers) p.Begin(start);
        double end = start + minutes * 60;
        while (clock.Elapsed.TotalSeconds < end)
        {
            foreach (var p in peers) p.Tick(clock.Elapsed.TotalSeconds, giving: true);
            Thread.Sleep(1);
            if (peers.Any(p => p.Session.OutOfStepAt >= 0)) break;
        }
        double wall = clock.Elapsed.TotalSeconds - start;
        long sent = Math.Max(host.Session.BytesSent - bytes0, joiner.Session.BytesSent - bytes1);
        // both to the same step, no more orders, to compare
        long last = peers.Max(p => p.Steps) + 1;
        Wait(peers, () =>
        {
            foreach (var p in peers) p.RunTo(last);
            return peers.All(p => p.Steps >= last) || peers.Any(p => p.Session.OutOfStepAt >= 0);
        }, 30);
        bool same = host.Steps == joiner.Steps && StateHash.Of(host.World) == StateHash.Of(joiner.World);
        int desyncs = peers.Count(p => p.Session.OutOfStepAt >= 0) > 0 ? 1 : 0;
        var delays = peers.SelectMany(p => p.Delays).OrderBy(d => d).ToList();
        double P(double q) => delays.Count == 0 ? 0 : delays[Math.Min(delays.Count - 1, (int)(q * delays.Count))];
        double stalls = peers.Max(p => p.Stalls) / Math.Max(wall / 60, 1e-9);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"net minutes={minutes:0.##} frames={Math.Min(host.Steps, joiner.Steps)} hash_equal={(same ? 1 : 0)} desyncs={desyncs} " +
            $"order_delay_ms_p50={P(0.5):0} order_delay_ms_p95={P(0.95):0} stalls_per_min={stalls:0.00} bytes_per_s_per_peer={sent / Math.Max(wall, 1e-9):0}"));
        foreach (var p in peers) p.Session.Dispose();
        return 0;
    }

    static bool Wait(Peer[] peers, Func<bool> done, double seconds = 10)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed.TotalSeconds < seconds)
        {
            foreach (var p in peers) p.Session.Poll();
            if (done()) return true;
            Thread.Sleep(1);
        }
        return done();
    }

    sealed class Peer
    {
        public readonly TogetherSession Session;
        public Peer? Other;
        public readonly List<double> Delays = new();
        public int Stalls;
        readonly Stopwatch clock;
        readonly Random rng;
        readonly Queue<double> givenAt = new();
        readonly List<SceneObject> units = new();
        HeadlessHost? host;
        double startedAt, waitingSince = -1, countFrom;
        long dropped;

        public Peer(int seed, Stopwatch clock)
        {
            this.clock = clock;
            rng = new Random(seed);
            Session = new TogetherSession(new TogetherOptions
            {
                StartMatch = StartMatch,
                ListenV4 = IPAddress.Loopback,
                ListenV6 = IPAddress.IPv6Loopback,
                Second = 17,
            });
            Session.Committed = (_, _) => givenAt.Enqueue(clock.Elapsed.TotalSeconds);
        }

        World StartMatch(MatchSetup setup, int second)
        {
            host = new HeadlessHost(Scenes.Catalog());
            host.World.StrictHooks = false;
            host.Device.FixedSecond = second;
            setup.StartIn(host.World);
            byte me = Session.LocalPerson;
            // an order of the other person applied here: its delay since the other machine gave it
            OrderBook.Of(host.World).Applied = (_, orders) =>
            {
                foreach (var o in orders)
                    if (o.Person != me && Other != null && Other.givenAt.TryDequeue(out double t))
                        if (t > countFrom) Delays.Add((clock.Elapsed.TotalSeconds - t) * 1000);
            };
            return host.World;
        }

        public World World => host!.World;
        public long Steps => Session.Turns?.Next ?? 0;

        public void Begin(double now)
        {
            startedAt = now - Steps * FixedSteps.Seconds;
            countFrom = now + WarmUpSeconds;
        }

        public void Tick(double now, bool giving)
        {
            Session.Poll();
            long due = (long)((now - startedAt) / FixedSteps.Seconds) - dropped;
            // a window runs at most a few steps a drawn frame: time beyond them is dropped
            if (due - Steps > MostAtOnce)
            {
                dropped += due - Steps - MostAtOnce;
                due = Steps + MostAtOnce;
            }
            while (Steps < due)
            {
                if (!Session.TryStep())
                {
                    if (waitingSince < 0) waitingSince = now;
                    break;
                }
                if (waitingSince >= 0 && now - waitingSince > StallSeconds && now > countFrom) Stalls++;
                waitingSince = -1;
                if (giving) GiveRandom();
                World.Step(FixedSteps.Seconds);
                Session.AfterStep();
            }
            Session.Poll();
        }

        public void RunTo(long step)
        {
            while (Steps < step && Session.TryStep())
            {
                World.Step(FixedSteps.Seconds);
                Session.AfterStep();
            }
        }

        void GiveRandom()
        {
            if (rng.Next(60) != 0) return;
            var book = OrderBook.Of(World);
            var centre = World.Find(Vocabulary.Objects.PlayerCityCenter);
            if (centre == null) return;
            units.Clear();
            World.FindAllByTag(Vocabulary.Tags.Player, units);
            units.RemoveAll(u => u.Get<PlayerController>() == null || !u.Exists());
            if (units.Count == 0 || rng.Next(5) == 0)
            {
                book.Give(Order.At(OrderKind.Recruit, book.LocalPerson, centre.Id, (int)UnitKind.villager));
                return;
            }
            var ids = new long[1 + rng.Next(Math.Min(3, units.Count))];
            for (int i = 0; i < ids.Length; i++) ids[i] = units[rng.Next(units.Count)].Id;
            book.Give(Order.CommandUnits(book.LocalPerson, ids, 0, centre.Position + new System.Numerics.Vector3(rng.Next(-12, 13), 0, rng.Next(-12, 13))));
        }
    }
}
