using System.Net;
using PocketSiege.Desktop.Net;
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests;

/// <summary>
/// One machine of a game played together, headless, on the loopback address: its session, and the match world the
/// session started. It gives random orders a person could give (commands of its side's units to points near its
/// centre, villagers recruited at the centre), from a seeded source, on the steps it runs.
/// </summary>
class TogetherPeer : IDisposable
{
    public readonly TogetherSession Session;
    public HeadlessHost? Host;
    readonly Random rng;
    readonly List<SceneObject> units = new();

    public TogetherPeer(int seed, Func<TogetherOptions, TogetherOptions>? change = null)
    {
        rng = new Random(seed);
        var options = new TogetherOptions
        {
            StartMatch = StartMatch,
            // a match played again out of sight runs its steps as this machine runs them
            StepOutOfSight = _ => StepOnce(),
            ListenV4 = IPAddress.Loopback,
            ListenV6 = IPAddress.IPv6Loopback,
            Second = 17,
            FixedDelay = 8,
            Report = _ => { },
        };
        Session = new TogetherSession(change?.Invoke(options) ?? options);
    }

    World? world;

    World StartMatch(MatchSetup setup, int second) => world = Begin(setup, second);

    /// <summary>Builds the match the session starts, through its first moment.</summary>
    protected virtual World Begin(MatchSetup setup, int second)
    {
        Host = new HeadlessHost(global::PocketSiege.Game.Content.Scenes.Catalog());
        Host.World.StrictHooks = false;
        Host.Device.FixedSecond = second;
        setup.StartIn(Host.World);
        if (ScriptedKeep >= 0)
        {
            // both machines run the same scripted player and each gives its share of its orders
            var player = ScriptedPlayer.Install(Host.World, ScriptedSeed, "easy");
            (player.ShareEvery, player.ShareKeep) = (2, ScriptedKeep);
        }
        return Host.World;
    }

    public World World => world!;

    /// <summary>Steps this machine ran of the match.</summary>
    public long Steps => Session.Turns?.Next ?? 0;

    /// <summary>When 0 or 1, this machine gives no random orders: it runs the scripted player and gives every second of its orders, these.</summary>
    public int ScriptedKeep = -1;
    public int ScriptedSeed = 5;

    /// <summary>One in <see cref="OrderEvery"/> steps, on average, this machine gives an order.</summary>
    public int OrderEvery = 40;

    public int Given { get; private set; }

    /// <summary>Runs the steps the lockstep allows, up to <paramref name="upTo"/> and at most a batch; whether any ran.</summary>
    public bool Run(long upTo, int batch = 120)
    {
        Session.Poll();
        int ran = 0;
        // a match gone out of step stands: its turns are over
        while (ran < batch && Session.OutOfStepAt < 0 && (Session.Turns == null || Session.Alone || Steps < upTo) && AloneStepsBelow(upTo) && Session.TryStep())
        {
            GiveRandom();
            StepOnce();
            Session.AfterStep();
            AfterStep();
            ran++;
        }
        Session.Poll();
        return ran > 0;
    }

    /// <summary>Runs one step of the match.</summary>
    protected virtual void StepOnce() => World.Step(global::PocketSiege.Desktop.FixedSteps.Seconds);

    /// <summary>After a step and the session's look at it.</summary>
    protected virtual void AfterStep() { }

    bool AloneStepsBelow(long upTo) => !Session.Alone || World.Time.FrameCount < upTo;

    void GiveRandom()
    {
        if (world == null || ScriptedKeep >= 0 || rng.Next(OrderEvery) != 0) return;
        var w = World;
        var book = OrderBook.Of(w);
        var centre = w.Find(Vocabulary.Objects.PlayerCityCenter);
        if (centre == null) return;
        if (rng.Next(4) == 0)
        {
            book.Give(Order.At(OrderKind.Recruit, book.LocalPerson, centre.Id, (int)UnitKind.villager));
            Given++;
            return;
        }
        units.Clear();
        w.FindAllByTag(Vocabulary.Tags.Player, units);
        units.RemoveAll(u => u.Get<PlayerController>() == null || !u.Exists());
        if (units.Count == 0) return;
        int n = 1 + rng.Next(Math.Min(units.Count, 4));
        var ids = new long[n];
        for (int i = 0; i < n; i++) ids[i] = units[rng.Next(units.Count)].Id;
        var to = centre.Position + new Vector3(rng.Next(-12, 13), 0f, rng.Next(-12, 13));
        book.Give(Order.CommandUnits(book.LocalPerson, ids, 0, to));
        Given++;
    }

    public virtual void Dispose() => Session.Dispose();
}

/// <summary>A host and a joiner on the loopback address, connected and through the lobby.</summary>
static class TogetherPair
{
    public static readonly MatchSetup Setup = new(1, false, 1, 2);

    /// <summary>Polls both until <paramref name="done"/> holds; false when it did not within the polls allowed.</summary>
    public static bool Until(Func<bool> done, IEnumerable<TogetherPeer> peers, int polls = 4000)
    {
        for (int i = 0; i < polls; i++)
        {
            foreach (var p in peers) p.Session.Poll();
            if (done()) return true;
            Thread.Sleep(2);
        }
        return done();
    }

    public static int Port(TogetherPeer host) => int.Parse(host.Session.Address[(host.Session.Address.LastIndexOf(':') + 1)..]);

    /// <summary>The host hosts on a free port (unless it already does), the joiner joins it (or a relay's port); both reach the lobby.</summary>
    public static void Connect(TogetherPeer host, TogetherPeer joiner, int? through = null)
    {
        if (host.Session.State != TogetherState.Hosting) host.Session.Host(0);
        Assert.Equal(TogetherState.Hosting, host.Session.State);
        joiner.Session.Join("127.0.0.1", through ?? Port(host));
        Assert.True(Until(() => host.Session.State == TogetherState.Lobby && joiner.Session.State == TogetherState.Lobby, [host, joiner]),
            $"host: {host.Session.Status}; joiner: {joiner.Session.Status}");
    }

    /// <summary>Connects, starts the match and plays both to the step; false when the lockstep could not get there in the rounds allowed.</summary>
    public static bool Play(TogetherPeer a, TogetherPeer b, long steps, int idleRounds = 8000)
    {
        int idle = 0;
        while (a.Steps < steps || b.Steps < steps)
        {
            bool ran = a.Run(steps) | b.Run(steps);
            if (ran) { idle = 0; continue; }
            if (++idle > idleRounds) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    public static void Start(TogetherPeer host, TogetherPeer joiner)
    {
        host.Session.Start(Setup);
        Assert.True(Until(() => joiner.Session.State == TogetherState.Playing, [host, joiner]), joiner.Session.Status);
    }
}
