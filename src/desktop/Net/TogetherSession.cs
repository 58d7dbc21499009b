using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using PocketSiege.Game;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Net;

/// <summary>
/// A game played together by two machines over UDP: the host listens on the port its player chose (only while
/// hosting), the other joins it; a handshake refuses a game of another build; then both run the same match in
/// lockstep of orders. The orders given at this machine go from the order book's scheduler into the coming turns and
/// to the other machine; a step runs only once both people's orders for it are here, and both machines feed them in
/// the same order. Every few steps each sends its state hash: a difference stops both (each match stands paused,
/// taking no more turns, until its person leaves it), with a report of the first objects and fields that differ. A machine that goes silent pauses the match for a countdown; the one who joined
/// can join again (the host sends every order so far, and the game is played again from its start out of sight);
/// when the countdown ends the one left plays on alone, as it does at once when the other leaves (the match left, the
/// window closed). Each machine keeps the match as its own person's recording (the window's keeper records it).
///
/// Everything runs on the thread that calls <see cref="Poll"/> and the steps: the network's events are taken there.
/// Nothing received is used but as the numbers and orders it is read as.
/// </summary>
public sealed class TogetherSession : ITogether, IDisposable
{
    const string Key = "pocket-siege";
    static readonly byte[] DiscoverAsk = "pocket-siege?"u8.ToArray();
    static readonly byte[] DiscoverAnswer = "pocket-siege!"u8.ToArray();

    readonly TogetherOptions options;
    readonly EventBasedNetListener listener = new();
    readonly NetWire.Writer writer = new();
    NetManager? net;
    NetPeer? peer;
    bool peerGreeted;
    double refuseAt = -1;

    // the match
    World? world;
    OrderBook? book;
    Lockstep? lockstep;
    MatchSetup setup;
    int second;
    bool alone, resimulating;
    long sentThrough = -1, peerHas = -1;
    bool ordersWaiting;
    readonly List<(long Step, Order Order)> history = new();

    // hashes and digests of the last hash steps
    readonly Dictionary<long, ulong> ownHashes = new(), theirHashes = new();
    readonly List<StateHash.Digest>[] digests = { new(), new(), new(), new() };
    readonly long[] digestStep = { -1, -1, -1, -1 };
    long outOfStepAt = -1;

    // stalls
    double lastHeard, stallSince = -1;

    readonly List<string> found = new();
    readonly Queue<TogetherNote> notes = new();
    long[] otherSelection = Array.Empty<long>();

    public TogetherSession(TogetherOptions options)
    {
        this.options = options;
        listener.ConnectionRequestEvent += OnRequest;
        listener.PeerConnectedEvent += OnConnected;
        listener.PeerDisconnectedEvent += OnDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkReceiveUnconnectedEvent += OnUnconnected;
        feed = Feed;
    }

    readonly Action<long, Order> feed;

    public TogetherState State { get; private set; }
    public bool IsHost { get; private set; }
    public byte LocalPerson => IsHost ? (byte)0 : (byte)1;
    public string Status { get; private set; } = "";
    public string Address { get; private set; } = "";
    public IReadOnlyList<string> Found => found;
    public int RoundTripMs => peer is not { ConnectionState: ConnectionState.Connected } p ? -1 : rtts.Count > 0 ? SteadyRoundTrip() : p.RoundTripTime;

    public float StallSecondsLeft =>
        stallSince < 0 ? options.StallSeconds : (float)Math.Max(0, options.StallSeconds - (options.Clock() - stallSince));

    public IReadOnlyList<long> OtherSelection => otherSelection;

    public MatchSetup? HostSetup { get; private set; }

    // the host's setup as its menu has it now, and as the one who joined was last told it
    MatchSetup? offered, told;

    public void Offer(MatchSetup matchSetup)
    {
        if (!IsHost || !matchSetup.IsValid) return;
        offered = matchSetup;
        TellSetup();
    }

    void TellSetup()
    {
        if (!IsHost || State != TogetherState.Lobby || !peerGreeted || offered is not { } s || told == s) return;
        writer.Begin(WireKind.Setup).Setup(s);
        Send(DeliveryMethod.ReliableOrdered);
        told = s;
    }

    /// <summary>The match world played together, once started.</summary>
    public World? World => world;

    /// <summary>The turns, once the match started (the benchmark and tests look at them).</summary>
    public Lockstep? Turns => lockstep;

    /// <summary>Whether the other left for good and this machine plays on by itself.</summary>
    public bool Alone => alone;

    public bool PlaysOn => alone;

    /// <summary>
    /// The wall clock's second the match here reads (the host's, the same on both machines) while there is one; null
    /// once it was left, when the clock's own second is read again.
    /// </summary>
    public int? MatchSecond { get; private set; }

    /// <summary>Packets and orders from the network that were dropped: malformed, out of turn, or naming the other person.</summary>
    public int Malformed { get; private set; }
    public int Ignored { get; private set; }

    /// <summary>The step the games went out of step at, or -1.</summary>
    public long OutOfStepAt => outOfStepAt;

    /// <summary>The last report of where the games parted, once both sides' digests were compared.</summary>
    public string? LastReport { get; private set; }

    /// <summary>Bytes this machine sent so far (the benchmark's figure).</summary>
    public long BytesSent => net?.Statistics.BytesSent ?? 0;

    /// <summary>Told of each order this machine commits, with the step it will apply at (the benchmark times orders).</summary>
    public Action<long, Order>? Committed { get; set; }

    /// <summary>Told whenever a match starts here: a new one, or one brought back by playing it again.</summary>
    public Action<World>? Started { get; set; }

    /// <summary>Every order fed so far, with its step.</summary>
    public IReadOnlyList<(long Step, Order Order)> History => history;

    // ---------------------------------------------------------------- connecting

    public void Host(int port)
    {
        Leave();
        IsHost = true;
        var n = NewManager();
        n.BroadcastReceiveEnabled = true;
        if (port is < 0 or > 65535 || !n.Start(options.ListenV4, options.ListenV6, port))
        {
            State = TogetherState.Ended;
            Status = $"Port {port} cannot be opened: another program may use it.";
            net = null;
            return;
        }
        net = n;
        State = TogetherState.Hosting;
        Address = $"{LocalAddress()}:{n.LocalPort}";
        Status = $"Waiting for a friend to join {Address}";
    }

    public void Join(string address, int port)
    {
        Leave();
        IsHost = false;
        var n = NewManager();
        if (!n.Start())
        {
            State = TogetherState.Ended;
            Status = "The network cannot be used.";
            return;
        }
        net = n;
        State = TogetherState.Joining;
        Status = $"Joining {address}:{port}";
        try { n.Connect(address, port, Key); }
        catch (Exception ex) when (ex is SocketException or ArgumentException or FormatException)
        {
            State = TogetherState.Ended;
            Status = $"{address}:{port} cannot be reached.";
        }
    }

    public void Discover()
    {
        if (net == null)
        {
            var n = NewManager();
            if (!n.Start()) return;
            net = n;
        }
        net.SendBroadcast(DiscoverAsk, TogetherOptions.DefaultPort);
    }

    NetManager NewManager()
    {
        var n = new NetManager(listener)
        {
            UnconnectedMessagesEnabled = true,
            EnableStatistics = true,
            DisconnectTimeout = options.DisconnectMs,
            AutoRecycle = true,
            IPv6Enabled = true,
        };
        return n;
    }

    static string LocalAddress()
    {
        try
        {
            foreach (var a in Dns.GetHostAddresses(Dns.GetHostName()))
                if (a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a)) return a.ToString();
        }
        catch (SocketException) { }
        return "127.0.0.1";
    }

    void OnRequest(ConnectionRequest request)
    {
        // one friend at a time: a second one while the first plays is turned away; while the first is silent, the
        // one asking may be them again, on a new connection
        // nor is anyone let in once the match went on alone or stopped
        if (!IsHost || State == TogetherState.Ended) { request.Reject(); return; }
        if (peer != null && peer.ConnectionState == ConnectionState.Connected)
        {
            if (State != TogetherState.Stalled) { request.Reject(); return; }
            var old = peer;
            peer = null;
            peerGreeted = false;
            net?.DisconnectPeerForce(old);
        }
        request.AcceptIfKey(Key);
    }

    void OnConnected(NetPeer p)
    {
        peer = p;
        peerGreeted = false;
        lastHeard = options.Clock();
        p.ResendFixedDelay = 15;
        p.ResendRttMultiplier = 1.2f;
        var w = writer.Begin(WireKind.Hello);
        w.U16(options.Protocol);
        w.U64(options.Fingerprint);
        w.Text(options.BuildVersion);
        Send(DeliveryMethod.ReliableOrdered);
    }

    static readonly byte[] ByeData = [(byte)WireKind.Bye];

    void OnDisconnected(NetPeer p, DisconnectInfo info)
    {
        if (p != peer) return;
        bool bye = peerGreeted && info.Reason == DisconnectReason.RemoteConnectionClose && info.AdditionalData is { AvailableBytes: 1 } d &&
            d.GetRemainingBytesSpan()[0] == (byte)WireKind.Bye;
        peer = null;
        peerGreeted = false;
        if (bye)
        {
            OtherLeft();
            return;
        }
        if (State == TogetherState.Lobby)
        {
            notes.Enqueue(new TogetherNote(TogetherNoteKind.Left, (byte)(1 - LocalPerson)));
            if (IsHost) { State = TogetherState.Hosting; Status = $"Waiting for a friend to join {Address}"; }
            else { State = TogetherState.Ended; Status = "The host closed the game."; }
        }
        else if (State == TogetherState.Joining)
        {
            State = TogetherState.Ended;
            if (Status.StartsWith("Joining", StringComparison.Ordinal)) Status = "The host cannot be reached.";
        }
        else if (State == TogetherState.Playing) BeginStall();
    }

    void OnUnconnected(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        var data = reader.GetRemainingBytesSpan();
        if (IsHost && data.SequenceEqual(DiscoverAsk))
        {
            var answer = new byte[DiscoverAnswer.Length + 2];
            DiscoverAnswer.CopyTo(answer, 0);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(answer.AsSpan(DiscoverAnswer.Length), (ushort)(net?.LocalPort ?? 0));
            net?.SendUnconnectedMessage(answer, from);
        }
        else if (!IsHost && data.Length == DiscoverAnswer.Length + 2 && data[..DiscoverAnswer.Length].SequenceEqual(DiscoverAnswer))
        {
            int port = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(data[DiscoverAnswer.Length..]);
            string at = $"{from.Address}:{port}";
            found.Remove(at);
            found.Add(at);
            if (found.Count > 16) found.RemoveAt(0);
        }
        else Malformed++;
    }

    public void Leave()
    {
        // the goodbye rides on the disconnection itself: a packet sent just before the network stops may never go
        if (peer != null && peer.ConnectionState == ConnectionState.Connected) net?.DisconnectPeer(peer, ByeData);
        net?.Stop(true);
        net = null;
        peer = null;
        peerGreeted = false;
        if (book != null && !alone) book.Scheduler = null;
        world = null;
        book = null;
        lockstep = null;
        alone = false;
        history.Clear();
        ownHashes.Clear();
        theirHashes.Clear();
        found.Clear();
        stallSince = -1;
        outOfStepAt = -1;
        HostSetup = offered = told = null;
        MatchSecond = null;
        State = TogetherState.Off;
        Status = "";
        Address = "";
    }

    /// <summary>Stops the network at once, saying nothing to the other machine (as a game killed would).</summary>
    public void Kill()
    {
        net?.Stop(false);
        net = null;
        peer = null;
    }

    public void Dispose() => Leave();

    // ---------------------------------------------------------------- the lobby and the start

    public void Start(MatchSetup matchSetup)
    {
        if (!IsHost || State != TogetherState.Lobby || !matchSetup.IsValid) return;
        int s = Math.Clamp(options.Second ?? DateTime.Now.Second, 0, 59);
        int delay = options.FixedDelay ?? AdaptedDelay();
        var w = writer.Begin(WireKind.Start);
        w.Setup(matchSetup);
        w.U8((byte)s);
        w.U16((ushort)delay);
        Send(DeliveryMethod.ReliableOrdered);
        BeginMatch(matchSetup, s, delay);
    }

    void BeginMatch(MatchSetup m, int s, int delay)
    {
        setup = m;
        second = s;
        MatchSecond = s;
        Attach(options.StartMatch(m, s), delay);
        State = TogetherState.Playing;
        Status = "Playing together";
        Started?.Invoke(world!);
    }

    void Attach(World w, int delay)
    {
        world = w;
        book = OrderBook.Of(w);
        book.LocalPerson = LocalPerson;
        book.Closed = false;
        book.Scheduler = OnGiven;
        lockstep = new Lockstep(LocalPerson, delay);
        history.Clear();
        ownHashes.Clear();
        theirHashes.Clear();
        Array.Fill(digestStep, -1);
        sentThrough = quickThrough = lockstep.Through(LocalPerson);
        peerHas = -1;
        rtts.Clear();
        alone = false;
        outOfStepAt = -1;
    }

    // the orders given here while a step runs: committed to a coming turn, in the order given, as this machine's person
    void OnGiven(long frame, List<Order> given)
    {
        if (lockstep == null || resimulating) return;
        for (int i = 0; i < given.Count; i++)
            if (given[i].Person != LocalPerson) given[i] = given[i] with { Person = LocalPerson };
        if (given.Count > OrderLimit) given.RemoveRange(OrderLimit, given.Count - OrderLimit);
        long at = lockstep.Commit(lockstep.Next - 1, given);
        if (given.Count > 0)
        {
            ordersWaiting = true;
            if (Committed != null) foreach (var o in given) Committed(at, o);
        }
    }

    const int OrderLimit = NetWire.MaxOrdersPerStep;

    // ---------------------------------------------------------------- the steps

    /// <summary>
    /// Whether the match may run its next step now; when it may, both people's orders for it have been fed to the
    /// book, and the caller runs the step and then calls <see cref="AfterStep"/>. A match not played together (or
    /// played on alone) always may; one paused for the other machine may not; one gone out of step runs paused,
    /// taking no turns, until it is left.
    /// </summary>
    public bool TryStep()
    {
        if (lockstep == null || alone) return State != TogetherState.Ended || alone || world == null;
        if (outOfStepAt >= 0) return true;
        if (outOfStepAt >= 0 || State != TogetherState.Playing || !lockstep.Ready) return false;
        lockstep.Take(feed);
        return true;
    }

    void Feed(long step, Order o)
    {
        history.Add((step, o));
        book!.Feed(o);
    }

    /// <summary>After a step ran: the state hash when one is due, and the turns committed sent on.</summary>
    public void AfterStep()
    {
        if (lockstep == null || world == null) return;
        // this person left the match (to the menu, saved or not): the other is told, plays on alone, and the port closes
        if (world.SceneName != Vocabulary.Scenes.Game)
        {
            Leave();
            return;
        }
        if (alone || outOfStepAt >= 0) return;
        long step = lockstep.Next - 1;
        if (step % options.HashEvery == 0)
        {
            ulong h = StateHash.Of(world);
            ownHashes[step] = h;
            int slot = (int)(step / options.HashEvery % digests.Length);
            StateHash.Digests(world, digests[slot]);
            digestStep[slot] = step;
            var w = writer.Begin(WireKind.Hash);
            w.I32((int)step);
            w.U64(h);
            Send(DeliveryMethod.ReliableOrdered);
            Compare(step);
            ownHashes.Remove(step - 64L * options.HashEvery);
        }
        Flush(false);
    }

    void Compare(long step)
    {
        if (outOfStepAt >= 0 || !ownHashes.TryGetValue(step, out var ours) || !theirHashes.TryGetValue(step, out var theirs)) return;
        theirHashes.Remove(step);
        if (ours != theirs) OutOfStep(step, tell: true);
    }

    void OutOfStep(long step, bool tell)
    {
        if (outOfStepAt >= 0) return;
        outOfStepAt = step;
        State = TogetherState.Ended;
        Status = $"The games went out of step at frame {step}";
        // the match stands here, paused, and takes no more turns: its steps go on only for the screen, which says why,
        // and the one way on is to leave it (it is kept, to be continued alone)
        if (book != null)
        {
            book.Scheduler = OutOfStepGiven;
            book.Feed(new Order(OrderKind.Pause, LocalPerson));
        }
        if (!tell) return;
        var w = writer.Begin(WireKind.OutOfStep);
        w.I32((int)step);
        Send(DeliveryMethod.ReliableOrdered);
        SendDigests(step);
    }

    // what is given in a match gone out of step goes nowhere, but leaving it
    void OutOfStepGiven(long frame, List<Order> given)
    {
        foreach (var o in given)
            if (o.Kind == OrderKind.Leave) book?.Feed(o);
    }

    void SendDigests(long step)
    {
        int slot = Array.IndexOf(digestStep, step);
        var w = writer.Begin(WireKind.Digests);
        w.I32((int)step);
        var list = slot < 0 ? new List<StateHash.Digest>() : digests[slot];
        w.I32(list.Count);
        foreach (var d in list)
        {
            w.I32((int)d.Object);
            w.U64(d.Value);
        }
        Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Takes the network's events and sends what is due; call it once a drawn frame (and while waiting for turns).</summary>
    public void Poll()
    {
        if (net == null) return;
        net.PollEvents();
        double now = options.Clock();
        if (refuseAt >= 0 && now >= refuseAt)
        {
            refuseAt = -1;
            if (peer != null) net.DisconnectPeer(peer);
        }
        if (lockstep != null && !alone && outOfStepAt < 0)
        {
            if (State == TogetherState.Playing && peer != null && now - lastHeard > options.SilenceSeconds) BeginStall();
            if (State == TogetherState.Stalled && StallSecondsLeft <= 0) GoAlone("The other player did not come back: you play on alone.");
            if (options.FixedDelay == null && lockstep.Next != lastSampled && lockstep.Next % 30 == 0)
            {
                lastSampled = lockstep.Next;
                lockstep.Delay = AdaptedDelay();
            }
            Flush(false);
        }
        net.TriggerUpdate();
    }

    readonly List<int> rtts = new();
    readonly List<int> sorted = new();
    long lastSampled = -1;

    // the turns' own round trips: each turns packet carries the time it was sent and echoes the last one received,
    // with how long that was held, so every packet that arrives measures one (the last few dozen are kept)
    uint theirStamp;
    double theirStampAt;

    uint Stamp() => (uint)(long)(options.Clock() * 1000.0);

    void NoteRoundTrip(uint stamp, uint echo, ushort held)
    {
        theirStamp = stamp;
        theirStampAt = options.Clock();
        if (echo == 0) return;
        long sample = (long)(uint)(Stamp() - echo) - held;
        if (sample is < 0 or > 10_000) return;
        rtts.Add((int)sample);
        if (rtts.Count > 40) rtts.RemoveAt(0);
    }

    // the lower quarter of the last round trips measured: what the network takes, without the moments a packet waited
    int SteadyRoundTrip()
    {
        if (rtts.Count == 0) return peer?.RoundTripTime ?? -1;
        sorted.Clear();
        sorted.AddRange(rtts);
        sorted.Sort();
        return sorted[sorted.Count / 4];
    }

    int AdaptedDelay()
    {
        int rtt = SteadyRoundTrip();
        if (rtt < 0) return TogetherOptions.MinDelay + options.TurnSteps;
        // half the round trip to reach the other machine, a turn for the empty steps to be sent, and two steps to spare
        int steps = (int)Math.Ceiling(rtt / 2.0 / (FixedSteps.Seconds * 1000.0)) + options.TurnSteps + 2;
        return Math.Clamp(steps, TogetherOptions.MinDelay, TogetherOptions.MaxDelay);
    }

    void BeginStall()
    {
        if (State != TogetherState.Playing) return;
        State = TogetherState.Stalled;
        stallSince = options.Clock();
        Status = "The other player stopped answering: waiting for them";
    }

    void EndStall()
    {
        if (State != TogetherState.Stalled) return;
        State = TogetherState.Playing;
        stallSince = -1;
        Status = "Playing together";
    }

    void GoAlone(string why)
    {
        if (lockstep == null || book == null || alone) return;
        alone = true;
        // the orders this machine committed but no step has applied yet still apply, at the coming step
        for (long s = lockstep.Next; s <= lockstep.Through(LocalPerson); s++)
            foreach (var o in lockstep.At(LocalPerson, s)) book.Feed(o);
        book.Scheduler = null;
        State = TogetherState.Ended;
        Status = why;
        stallSince = -1;
        notes.Enqueue(new TogetherNote(TogetherNoteKind.Left, (byte)(1 - LocalPerson)));
        if (IsHost && peer != null) net?.DisconnectPeer(peer);
    }

    // every turn committed here goes on the reliable channel, a few turns to a packet; each turn also goes at once,
    // unreliably and more than once, with every step the other machine may still lack, so that a packet lost costs
    // no wait for the reliable channel's resend
    void Flush(bool force)
    {
        if (lockstep == null || peer == null || !peerGreeted || alone) return;
        long through = lockstep.Through(LocalPerson);
        double now = options.Clock();
        // while the steps stand still (both wait, or the other lacks what a lost packet held) the turns go again
        bool late = now - quickAt > options.TurnSteps * FixedSteps.Seconds;
        if (through <= quickThrough && through <= sentThrough && !(late && peerHas < through)) return;
        if (force || ordersWaiting || through - quickThrough >= options.TurnSteps || (late && peerHas < through))
        {
            quickAt = now;
            long again = Math.Min(Math.Max(peerHas + 1, through - Lockstep.Window / 2), quickThrough + 1);
            bool fits = WriteTurns(again, through) || WriteTurns(quickThrough + 1, through);
            // a turn with orders goes once more: what a person did is what must not wait
            if (fits)
                for (int i = 0, n = options.SpareCopies + (ordersWaiting ? 1 : 0); i < n; i++) Send(DeliveryMethod.Unreliable);
            else force = true;
            quickThrough = through;
            ordersWaiting = false;
        }
        if (through > sentThrough && (force || through - sentThrough >= ReliableTurns * options.TurnSteps ||
            now - reliableAt > ReliableTurns * options.TurnSteps * FixedSteps.Seconds))
        {
            reliableAt = now;
            WriteTurns(sentThrough + 1, through);
            Send(DeliveryMethod.ReliableOrdered);
            sentThrough = through;
        }
    }

    /// <summary>Turns a reliable packet gathers.</summary>
    const int ReliableTurns = 4;

    long quickThrough = -1;
    double quickAt, reliableAt;

    // whether what was written fits one unreliable packet
    bool WriteTurns(long first, long last)
    {
        last = Math.Min(last, first + NetWire.MaxStepsPerPacket - 1);
        var w = writer.Begin(WireKind.Turns);
        w.I32((int)lockstep!.Through(lockstep.Remote));
        uint now = Stamp();
        w.I32((int)(now == 0 ? 1 : now));
        w.I32((int)theirStamp);
        w.U16((ushort)Math.Clamp((options.Clock() - theirStampAt) * 1000.0, 0, ushort.MaxValue));
        w.I32((int)first);
        w.U16((ushort)(last - first + 1));
        for (long s = first; s <= last; s++)
        {
            var orders = lockstep.At(LocalPerson, s);
            w.U8((byte)orders.Count);
            foreach (var o in orders) w.Order(o);
        }
        return peer != null && w.Length <= peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable);
    }

    void Send(DeliveryMethod how)
    {
        if (peer == null || peer.ConnectionState != ConnectionState.Connected) return;
        if (how == DeliveryMethod.Unreliable && writer.Length > peer.GetMaxSinglePacketSize(how)) return;
        peer.Send(writer.Span, how);
    }

    // ---------------------------------------------------------------- what arrives

    readonly List<Order> incoming = new();
    readonly List<(long Step, int Count)> incomingSteps = new();
    readonly List<Order> oneStep = new();

    void OnReceive(NetPeer from, NetPacketReader reader, byte channel, DeliveryMethod how)
    {
        if (from != peer) return;
        lastHeard = options.Clock();
        if (State == TogetherState.Stalled) EndStall();
        int size = reader.AvailableBytes;
        if (size < 1 || size > NetWire.MaxPacket) { Malformed++; return; }
        if (!Read(reader.GetRemainingBytesSpan())) Malformed++;
    }

    /// <summary>Reads one packet from the other machine; false when it was malformed or out of turn (and nothing was used).</summary>
    bool Read(ReadOnlySpan<byte> data)
    {
        var r = new NetWire.Reader(data);
        if (!r.U8(out byte k)) return false;
        var kind = (WireKind)k;
        if (kind == WireKind.Hello) return ReadHello(ref r);
        if (!peerGreeted) return false;
        switch (kind)
        {
            case WireKind.Start:
                if (IsHost || State != TogetherState.Lobby) return false;
                if (!r.Setup(out var m) || !r.U8(out byte s) || s > 59 || !r.U16(out ushort delay) || !r.AtEnd) return false;
                if (delay is < 1 or > Lockstep.Window / 2) return false;
                BeginMatch(m, s, delay);
                return true;
            case WireKind.Setup:
                if (IsHost || State != TogetherState.Lobby || !r.Setup(out var chosen) || !r.AtEnd) return false;
                HostSetup = chosen;
                return true;
            case WireKind.Turns: return ReadTurns(ref r);
            case WireKind.Hash:
            {
                if (lockstep == null || !r.I32(out int step) || !r.U64(out ulong h) || !r.AtEnd || step < 0) return false;
                if (step > lockstep.Next + Lockstep.Window) return false;
                theirHashes[step] = h;
                Compare(step);
                if (theirHashes.Count > 256) theirHashes.Clear();
                return true;
            }
            case WireKind.OutOfStep:
            {
                if (lockstep == null || !r.I32(out int step) || !r.AtEnd || step < 0) return false;
                if (step % options.HashEvery != 0 || step > lockstep.Next + Lockstep.Window) return false;
                if (outOfStepAt < 0) { OutOfStep(step, tell: false); SendDigests(step); }
                return true;
            }
            case WireKind.Digests: return ReadDigests(ref r);
            case WireKind.Resume: return ReadResume(ref r);
            case WireKind.Note:
            {
                if (!r.U8(out byte nk) || !r.Point(out var at) || !r.Text(out var text) || !r.AtEnd) return false;
                if (nk != (byte)TogetherNoteKind.Ping && nk != (byte)TogetherNoteKind.Chat) return false;
                notes.Enqueue(new TogetherNote((TogetherNoteKind)nk, (byte)(1 - LocalPerson), at, text));
                while (notes.Count > 64) notes.Dequeue();
                return true;
            }
            case WireKind.Selection:
            {
                if (!r.U16(out ushort n) || n > OrderCodec.MaxUnits || r.Left != 4 * n) return false;
                var ids = new long[n];
                for (int i = 0; i < n; i++)
                {
                    r.I32(out int id);
                    ids[i] = (uint)id;
                }
                otherSelection = ids;
                return true;
            }
            case WireKind.Bye:
                if (!r.AtEnd) return false;
                OtherLeft();
                return true;
            default:
                return false;
        }
    }

    void OtherLeft()
    {
        // games gone out of step stay stopped, saying so, whoever leaves first
        if (lockstep != null) { if (outOfStepAt < 0) GoAlone("The other player left: you play on alone."); }
        else if (IsHost)
        {
            if (State == TogetherState.Lobby) notes.Enqueue(new TogetherNote(TogetherNoteKind.Left, 1));
            State = TogetherState.Hosting;
            Status = $"Waiting for a friend to join {Address}";
        }
        else { State = TogetherState.Ended; Status = "The host closed the game."; }
    }

    bool ReadHello(ref NetWire.Reader r)
    {
        if (peerGreeted || !r.U16(out ushort protocol) || !r.U64(out ulong fingerprint) || !r.Text(out var build) || !r.AtEnd) return false;
        if (protocol != options.Protocol || fingerprint != options.Fingerprint || build != options.BuildVersion)
        {
            string why = $"the other game is another build ({build}, protocol {protocol}); this one is {options.BuildVersion}, protocol {options.Protocol}";
            if (IsHost)
            {
                Status = $"Refused a player: {why}.";
                refuseAt = options.Clock() + 1.0; // time for our own greeting to reach them, so they see why
            }
            else
            {
                State = TogetherState.Ended;
                Status = $"Refused by the host: {why}.";
            }
            return true;
        }
        peerGreeted = true;
        if (IsHost && lockstep != null && !alone)
        {
            SendResume();
            EndStall();
            notes.Enqueue(new TogetherNote(TogetherNoteKind.Joined, 1));
            return true;
        }
        State = TogetherState.Lobby;
        Status = IsHost ? "A friend joined: start when ready" : "Joined: waiting for the host to start";
        notes.Enqueue(new TogetherNote(TogetherNoteKind.Joined, (byte)(1 - LocalPerson)));
        told = null;
        TellSetup();
        return true;
    }

    bool ReadTurns(ref NetWire.Reader r)
    {
        if (lockstep == null || alone) return false;
        if (!r.I32(out int ack) || !r.I32(out int stamp) || !r.I32(out int echo) || !r.U16(out ushort held) ||
            !r.I32(out int first) || !r.U16(out ushort count) || first < 0 || count > NetWire.MaxStepsPerPacket) return false;
        incoming.Clear();
        incomingSteps.Clear();
        byte remote = lockstep.Remote;
        int ignored = 0;
        for (int i = 0; i < count; i++)
        {
            if (!r.U8(out byte n) || n > NetWire.MaxOrdersPerStep) return false;
            int kept = 0;
            for (int j = 0; j < n; j++)
            {
                if (!r.Order(out var o)) return false;
                // the other machine speaks only for its own person
                if (o.Person != remote) { ignored++; continue; }
                incoming.Add(o);
                kept++;
            }
            incomingSteps.Add((first + (long)i, kept));
        }
        if (!r.AtEnd) return false;
        // a turn that speaks for the other person is no turn of theirs: none of it is taken
        Ignored += ignored;
        if (ignored > 0) return false;
        if (ack > peerHas && ack <= lockstep.Through(LocalPerson)) peerHas = ack;
        NoteRoundTrip((uint)stamp, (uint)echo, held);
        int at = 0;
        var one = oneStep;
        bool whole = true;
        foreach (var (step, kept) in incomingSteps)
        {
            one.Clear();
            for (int j = 0; j < kept; j++) one.Add(incoming[at + j]);
            at += kept;
            whole &= lockstep.Receive(step, one);
        }
        return whole;
    }

    bool ReadDigests(ref NetWire.Reader r)
    {
        if (lockstep == null || !r.I32(out int step) || !r.I32(out int count) || count < 0 || r.Left != 12L * count) return false;
        int slot = Array.IndexOf(digestStep, (long)step);
        var lines = new List<string> { $"The games went out of step at frame {step}" };
        if (slot < 0) lines.Add("  (this machine no longer keeps its digests of that frame)");
        else
        {
            var ours = digests[slot];
            int shown = 0;
            for (int i = 0; i < count && shown < 12; i++)
            {
                r.I32(out int id);
                r.U64(out ulong value);
                if (i >= ours.Count) { lines.Add($"  the other machine has more: #{(uint)id} and after"); break; }
                var d = ours[i];
                if ((uint)d.Object != (uint)id) { lines.Add($"  the objects part at #{d.Object} {d.Name} (theirs #{(uint)id})"); break; }
                if (d.Value != value) { lines.Add($"  #{d.Object} {d.Name} {d.Field}: ours {d.Value:x16} theirs {value:x16}"); shown++; }
            }
            if (count < ours.Count && shown == 0) lines.Add($"  this machine has more: #{ours[count].Object} {ours[count].Name} and after");
        }
        LastReport = string.Join('\n', lines);
        options.Report(LastReport);
        return true;
    }

    void SendResume()
    {
        var ls = lockstep!;
        var w = writer.Begin(WireKind.Resume);
        w.Setup(setup);
        w.U8((byte)second);
        w.U16((ushort)ls.Delay);
        w.I32((int)ls.Next);
        w.I32((int)ls.Through(0));
        w.I32((int)ls.Through(1));
        int count = history.Count;
        for (byte p = 0; p < 2; p++)
            for (long s = ls.Next; s <= ls.Through(p); s++) count += ls.At(p, s).Count;
        w.I32(count);
        foreach (var (step, o) in history)
        {
            w.I32((int)step);
            w.Order(o);
        }
        for (byte p = 0; p < 2; p++)
            for (long s = ls.Next; s <= ls.Through(p); s++)
                foreach (var o in ls.At(p, s))
                {
                    w.I32((int)s);
                    w.Order(o);
                }
        Send(DeliveryMethod.ReliableOrdered);
        sentThrough = quickThrough = ls.Through(0);
        peerHas = -1;
    }

    bool ReadResume(ref NetWire.Reader r)
    {
        if (IsHost || (State != TogetherState.Lobby && lockstep != null)) return false;
        if (!r.Setup(out var m) || !r.U8(out byte s) || s > 59 || !r.U16(out ushort delay) || delay is < 1 or > Lockstep.Window / 2) return false;
        if (!r.I32(out int next) || !r.I32(out int through0) || !r.I32(out int through1) || !r.I32(out int count)) return false;
        if (next < 0 || through0 < next - 1 || through1 < next - 1 || through0 >= next + Lockstep.Window / 2 ||
            through1 >= next + Lockstep.Window / 2 || count < 0 || count > r.Left / OrderCodec.HeadSize) return false;
        var entries = new List<(long, Order)>(count);
        long last = -1;
        for (int i = 0; i < count; i++)
        {
            if (!r.I32(out int step) || !r.Order(out var o) || step < 0) return false;
            if (step < next && step < last) return false; // the orders run in their steps' order
            if (step < next) last = step;
            entries.Add((step, o));
        }
        if (!r.AtEnd) return false;
        setup = m;
        second = s;
        MatchSecond = s;
        Attach(options.StartMatch(m, s), delay);
        // played again from the start out of sight: each step's orders fed as they were
        resimulating = true;
        try
        {
            int at = 0;
            for (long step = 0; step < next; step++)
            {
                while (at < entries.Count && entries[at].Item1 == step)
                {
                    history.Add(entries[at]);
                    book!.Feed(entries[at].Item2);
                    at++;
                }
                options.StepOutOfSight(world!);
            }
            lockstep!.Resume(next, through0, through1);
            for (; at < entries.Count; at++)
                lockstep.Restore(entries[at].Item2.Person, entries[at].Item1, entries[at].Item2);
        }
        finally { resimulating = false; }
        sentThrough = quickThrough = through1;
        peerHas = through1;
        State = TogetherState.Playing;
        Status = "Playing together";
        Started?.Invoke(world!);
        return true;
    }

    // ---------------------------------------------------------------- what people show each other

    public void Ping(Vector3 at) => SendNote(TogetherNoteKind.Ping, at, "");

    public void Say(string text) => SendNote(TogetherNoteKind.Chat, default, text ?? "");

    void SendNote(TogetherNoteKind kind, Vector3 at, string text)
    {
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(at.Z)) return;
        var w = writer.Begin(WireKind.Note);
        w.U8((byte)kind);
        w.F32(at.X);
        w.F32(at.Y);
        w.F32(at.Z);
        w.Text(text);
        Send(DeliveryMethod.ReliableOrdered);
        notes.Enqueue(new TogetherNote(kind, LocalPerson, at, text.Length > NetWire.MaxText ? text[..NetWire.MaxText] : text));
    }

    public void ShareSelection(IReadOnlyList<long> units)
    {
        int n = Math.Min(units.Count, OrderCodec.MaxUnits);
        var w = writer.Begin(WireKind.Selection);
        w.U16((ushort)n);
        for (int i = 0; i < n; i++) w.I32((int)(uint)Math.Clamp(units[i], 0, uint.MaxValue));
        Send(DeliveryMethod.ReliableOrdered);
    }

    public bool TryTakeNote(out TogetherNote note) => notes.TryDequeue(out note);

    /// <summary>Sends bytes to the other machine as they are, unchecked: how a test plays a hostile or broken peer.</summary>
    public void SendUnchecked(ReadOnlySpan<byte> data, bool reliable)
    {
        if (peer == null || peer.ConnectionState != ConnectionState.Connected || data.Length == 0) return;
        if (!reliable && data.Length > peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable)) return;
        peer.Send(data, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
    }
}
