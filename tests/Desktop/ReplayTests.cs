/*
 * Checks that a recorded match, replayed from its file, ends on the same state hash as the run
 * that made it. The recording helpers drive a silent host through a PlaySession with a
 * ReplayWriter; Replay and PlayThrough read the bytes back into a new host and step it until the
 * session says the recording is over. A run goes in a fixed order: attach the session, begin or
 * load the scene, step, finish, then compare hashes. Further tests damage files, shift the
 * interface, convert files of the older version and run the command line. One lazily made
 * recording is shared between tests and must not be changed in place.
 */
using PocketSiege.Desktop;
using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Replays;
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Desktop;

public class ReplayTests
{

    /// <summary>
    /// The setup behind the matches begun directly, without the menu. It is written into the file's
    /// header, and a replay begins from the header's copy, so the two runs agree without passing it
    /// along.
    /// </summary>
    static readonly MatchSetup Easy = new(1, false, 1, 2);

    /// <summary>
    /// A new host per call gives a recording and its replay separate worlds, so equal hashes can't
    /// come from shared state.
    /// </summary>
    static DesktopHost NewHost() => new(Program.Catalog(), new DesktopDevice(() => { }), new DesktopAudio(silent: true));

    // a recording played to its end in a host of its own
    static (ReplayReader reader, PlaySession session, DesktopHost host) PlayThrough(byte[] bytes)
    {
        // Next gets the frame before the host steps on it, and its false ends the loop. Finish is
        // not called here: a caller that wants the verdict calls it on the returned session.
        var reader = new ReplayReader(new MemoryStream(bytes));
        var session = new PlaySession(replay: reader);
        var host = session.OutOfSight(global::PocketSiege.Game.Content.Scenes.Catalog(), new DesktopAudio(silent: true));
        var f = new InputFrame();
        while (session.Next(host.World, f)) host.Frame(f);
        return (reader, session, host);
    }

    /// <summary>A match from the menu's choices with a seeded order player at the controls, recorded; its file and final hash.</summary>
    static byte[] Record(int seed, int steps, out ulong hash, out int given, int width = 1280, int height = 720)
    {
        // The order matters: the player is hooked in and the session attached before Begin, so
        // that the first step is already recorded. ownsStream: false leaves the stream to this
        // method, which reads it after the session is disposed.
        var file = new MemoryStream();
        var player = new OrderPlayer(seed);
        var session = new PlaySession(record: new ReplayWriter(file, new ReplayHeader(GameScene.Name, ReplayHeader.Person, -1, Easy), ownsStream: false),
            clockSeed: seed);
        var host = NewHost();
        host.BeforeStep = player.BeforeStep;
        session.Attach(host);
        host.Begin(GameScene.Name, Easy);
        session.AfterLoad(host.World, null);
        var f = new InputFrame { RealSeconds = FixedSteps.Seconds, Width = width, Height = height };
        for (int i = 0; i < steps; i++) host.Frame(f);
        // Finish closes the recording and gives its summary line. The hash is then taken from the
        // world separately, so the next assertion compares the session's own report with an
        // independent reading, and the frame count with the number of host frames.
        var (line, _) = session.Finish();
        session.Dispose();
        hash = StateHash.Of(host.World);
        Assert.Equal($"record frames={steps} hash={hash:x16}", line);
        given = player.Given;
        return file.ToArray();
    }

    /// <summary>
    /// Made on first use and then kept, so the 2400 steps run once for all the tests that need
    /// them. The array is shared: a test that alters bytes has to work on a copy.
    /// </summary>
    static readonly Lazy<(byte[] file, ulong hash, int given)> Recorded = new(() =>
    {
        var file = Record(seed: 4, steps: 2400, out var hash, out int given);
        return (file, hash, given);
    });

    /// <summary>Plays a recording headless at a window size; the final hash and the session, finished.</summary>
    static ulong Replay(byte[] file, out PlaySession session, int width = 1280, int height = 720, Action<World>? meddle = null)
    {
        // Scene and setup come from the file's header, not from the caller. The meddle action runs
        // before each step in the place where a recording has its order player, which lets a test
        // disturb or inspect the world during the replay.
        var reader = new ReplayReader(new MemoryStream(file));
        session = new PlaySession(replay: reader);
        var host = NewHost();
        host.BeforeStep = meddle;
        session.Attach(host);
        host.Begin(reader.Header.Scene, reader.Header.Setup);
        session.AfterLoad(host.World, null);
        var f = new InputFrame { Width = width, Height = height };
        while (session.Next(host.World, f)) host.Frame(f);
        // Callers call Finish again on the returned session to get the line and the verdict, so a
        // second call has to give the same answer as this one.
        session.Finish(); // whoever played (a stand-in) is no part of the state
        return StateHash.Of(host.World);
    }

    /// <summary>
    /// The recording was made at 1280x720, so the first row repeats its size and the others change
    /// it. A hash that moved with the size would show that the window's layout had leaked into the
    /// match.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(480, 360)]
    public void A_recording_of_orders_replays_to_the_same_state_at_any_window_size(int width, int height)
    {
        var (file, recorded, given) = Recorded.Value;
        // Guards against an empty proof: a match with hardly an order in it would replay equally
        // well if orders were lost on the way.
        Assert.True(given > 50, $"only {given} orders given");
        Assert.Equal(recorded, Replay(file, out var session, width, height));
        var (line, matched) = session.Finish();
        Assert.True(matched, session.Mismatch);
        Assert.Equal($"replay frames=2400 hash={recorded:x16}", line);
    }

    [Fact]
    public void The_orders_make_the_match_and_a_watchers_orders_never_reach_it()
    {
        // Shows first that the hash is sensitive to orders. Without that, the equal hashes in the
        // other tests would say little.
        var (file, recorded, _) = Recorded.Value;
        // the same match with other orders, or none, ends elsewhere
        Record(seed: 9, steps: 2400, out var other, out _);
        Assert.NotEqual(recorded, other);
        // Clock seed 4 is the one the shared recording used, so the clock's seed is not what sets
        // this idle match apart from it.
        var idle = new PlaySession(record: new ReplayWriter(new MemoryStream(), new ReplayHeader(GameScene.Name, ReplayHeader.Person, -1, Easy)), clockSeed: 4);
        var host = NewHost();
        idle.Attach(host);
        host.Begin(GameScene.Name, Easy);
        var f = new InputFrame { RealSeconds = FixedSteps.Seconds };
        for (int i = 0; i < 2400; i++) host.Frame(f);
        Assert.NotEqual(recorded, StateHash.Of(host.World));

        // orders given at the watching machine while the replay plays are dropped
        var meddler = new OrderPlayer(seed: 9, every: 5);
        // Replay keeps its host to itself, so the hook hands the world out for the count of
        // dropped orders below.
        World? watched = null;
        Assert.Equal(recorded, Replay(file, out var session, meddle: w => { watched = w; meddler.BeforeStep(w); }));
        Assert.True(session.Finish().matched);
        // The meddler must really have given orders, or the next check would hold as 0 = 0.
        // Equality then says that not one of them got into the match.
        Assert.True(meddler.Given > 0);
        Assert.Equal(meddler.Given, OrderBook.Of(watched!).Dropped);
    }

    [Fact]
    public void A_run_recorded_from_the_menu_is_kept_from_its_match_built_anew_and_replays_to_its_hash()
    {
        // The recording starts in the menu, but the file should hold the match alone. The test
        // therefore presses Play partway through and checks that the header, the step count and
        // the hash belong to the match.
        var file = new MemoryStream();
        var player = new OrderPlayer(seed: 3);
        var session = new PlaySession(record: new ReplayWriter(file, PlaySession.HeaderFor(MenuScene.Name, 3, autoplay: true), ownsStream: false),
            clockSeed: 3) { Catalog = Program.Catalog() };
        var host = NewHost();
        host.BeforeStep = player.BeforeStep;
        session.Attach(host);
        host.Load(MenuScene.Name);
        // whoever plays has an object of its own in the world (the interface's), as the scripted player does; it is put in the new one too
        SceneObject Stand(World w)
        {
            SceneObject o;
            using (w.InterfaceScope()) o = w.Create("orderPlayer");
            // Persistent, so that the object outlives a scene load in its world. A world built
            // anew doesn't have it, which is why the Player callback below makes another.
            w.MakePersistent(o);
            return o;
        }
        session.AfterLoad(host.World, Stand(host.World));
        int installed = 0;
        // Called by the session when it builds the match's new world. The counter proves that this
        // happens once in the whole run, not at every frame.
        session.Player = w => { installed++; return Stand(w); };
        var f = new InputFrame { RealSeconds = FixedSteps.Seconds };
        for (int i = 0; i < 2000; i++)
        {
            if (i == 100)
            {
                // the menu's choices, then Play, as its buttons make them
                host.World.Find(Objects.Setting)!.Get<gameSetting>()!.trudny();
                host.World.Find(Objects.MenuScripts)!.Get<mm>()!.GRA();
            }
            host.Frame(f);
            // AfterFrame may hand back a different host, the one with the newly built match. The
            // loop has to go on with that one, and the hash below is read from its world.
            host = session.AfterFrame(host);
        }
        Assert.Equal(1, installed);
        Assert.True(player.Given > 20);
        var (line, _) = session.Finish();
        ulong recorded = StateHash.Of(host.World);
        session.Dispose();
        var kept = SaveFile.Check(file.ToArray(), "replay file");
        // The header now names the game scene although the session was opened on the menu's, and
        // difficulty 3 is what the trudny choice above has set.
        Assert.Equal((GameScene.Name, ReplayHeader.Autoplay, (byte)3), (kept.Header.Scene, kept.Header.Player, kept.Header.Setup!.Value.Difficulty));
        // Of the 2000 frames, 100 pass before Play is pressed at i = 100, so at most about 1900
        // can belong to the match. A count near 2000 would mean that the menu's steps had been
        // kept too.
        Assert.True(kept.Frames is > 1800 and < 1900, $"{kept.Frames} steps kept");
        Assert.Equal($"record frames={kept.Frames} hash={recorded:x16}", line);
        Assert.Equal(recorded, Replay(file.ToArray(), out var replay, 800, 600));
        Assert.True(replay.Finish().matched, replay.Mismatch);
    }

    [Fact]
    public void A_step_keeps_its_time_clock_reads_and_orders_and_plain_steps_cost_almost_nothing()
    {
        // Three orders of different shape: one with a list of units and the attack-move flag, one
        // aimed at an object with an argument, and one at a point with two arguments. Between them
        // they fill the fields that must survive the file.
        var orders = new[]
        {
            Order.CommandUnits(0, new long[] { 5, 9, 12 }, 40, new Vector3(1.5f, 0, -3.25f), attackMove: true),
            Order.At(OrderKind.Recruit, 1, 77, (int)UnitKind.knight),
            new Order(OrderKind.Place, 0, 0, new Vector3(10, 0, 20), (int)BuildingKind.house, 90),
        };
        // Each row joins a step time with clock reads and orders, so that one can be present
        // without the other. NaN and 0 are here because the time has to come back exactly as
        // written, not tidied up.
        var steps = new (float seconds, int[] reads, Order[] orders)[]
        {
            (FixedSteps.Seconds, new[] { 12, 59 }, Array.Empty<Order>()),
            (float.NaN, Array.Empty<int>(), orders[..1]),
            (0f, new[] { 0 }, orders),
            (0.25f, Array.Empty<int>(), Array.Empty<Order>()),
        };
        var file = new MemoryStream();
        using (var w = new ReplayWriter(file, new ReplayHeader(GameScene.Name, ReplayHeader.Person, -1, Easy), ownsStream: false))
        {
            // A plain step has the fixed time, no clock reads and no orders. At even one byte
            // each, 100,000 of them would break the 300-byte limit below, so they have to be
            // stored together as a run.
            for (int i = 0; i < 100_000; i++) w.Step(FixedSteps.Seconds, default, default);
            foreach (var (seconds, reads, o) in steps) w.Step(seconds, reads, o);
            for (int i = 0; i < 7; i++) w.Step(FixedSteps.Seconds, default, default);
            // The writer takes the final hash as given. No world stands behind this one, so the
            // check below shows that it passes through the file untouched.
            w.End(0xfeed);
        }
        var bytes = file.ToArray();
        Assert.True(bytes.Length < 300, $"{bytes.Length} bytes");
        var s = SaveFile.Check(bytes);
        // 100,000 plain steps, 4 special ones and 7 plain ones make 100,011.
        Assert.Equal((100_011L, 0xfeedUL), (s.Frames, s.Hash));

        var r = new ReplayReader(new MemoryStream(bytes));
        Assert.Equal(Easy, r.Header.Setup);
        // The reader has to unfold the run again, one step per call to Next, with nothing left
        // over from a neighbouring record.
        for (int i = 0; i < 100_000; i++)
        {
            Assert.True(r.Next());
            Assert.Equal((FixedSteps.Seconds, 0, 0), (r.RealSeconds, r.Seconds.Count, r.Orders.Count));
        }
        foreach (var (seconds, reads, o) in steps)
        {
            Assert.True(r.Next());
            // Compared through Equals, by which NaN equals NaN; with == the second row could never
            // pass.
            Assert.Equal(seconds, r.RealSeconds);
            Assert.Equal(reads, r.Seconds.ToArray());
            Assert.Equal(o, r.Orders.ToArray());
            // The units are compared one by one, so the check doesn't depend on how an order's own
            // equality treats its list of units.
            Assert.Equal(o.Select(x => x.Units.ToArray()), r.Orders.Select(x => x.Units.ToArray()));
        }
        // The second run of plain steps must come back too. After its seventh step Next gives
        // false, and Ended tells that the end record was reached, not merely that the bytes ran
        // out.
        for (int i = 0; i < 7; i++) Assert.True(r.Next());
        Assert.False(r.Next());
        Assert.True(r.Ended);
    }

    [Fact]
    public void A_copy_kept_mid_recording_replays_to_the_state_at_that_moment()
    {
        // how a harness keeps the step where something went wrong while the run goes on
        var file = new MemoryStream();
        var writer = new ReplayWriter(file, new ReplayHeader(GameScene.Name, ReplayHeader.Person, -1, Easy), ownsStream: false);
        var session = new PlaySession(record: writer, clockSeed: 5);
        var player = new OrderPlayer(5);
        var host = NewHost();
        host.BeforeStep = player.BeforeStep;
        session.Attach(host);
        host.Begin(GameScene.Name, Easy);
        var f = new InputFrame { RealSeconds = FixedSteps.Seconds };
        var kept = new MemoryStream();
        ulong atCopy = 0;
        for (int i = 0; i < 1500; i++)
        {
            host.Frame(f);
            // At i = 999 a thousand steps are done. CopyTo is given the hash of this moment to end
            // the copy with, while the writer stays open and records the 500 steps that follow.
            if (i == 999) writer.CopyTo(kept, atCopy = StateHash.Of(host.World));
        }
        // The state must have moved on since the copy. Otherwise a replay that ran to the later
        // end would pass for one that stopped at the copy.
        Assert.NotEqual(atCopy, StateHash.Of(host.World));
        Assert.Equal(atCopy, Replay(kept.ToArray(), out var replay));
        Assert.True(replay.Finish().matched);
    }

    [Theory]
    [InlineData("version")]
    [InlineData("cut")]
    [InlineData("cut header")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("end count")]
    [InlineData("order")]
    [InlineData("run of none")]
    public void A_file_of_another_version_cut_short_or_not_a_replay_is_refused_with_a_message(string damage)
    {
        var file = Recorded.Value.file;
        // The first step that carries orders, found by its tag and flag bytes next to each other.
        // The "order" case counts from here to the kind of that step's first order.
        int step = file.AsSpan().IndexOf(new byte[] { ReplayFormat.StepTag, ReplayFormat.HasOrders });
        int run = file.AsSpan().IndexOf(ReplayFormat.RunTag);
        // Every case builds a new array, which leaves the shared recording whole. The file opens
        // with an eight-byte mark, so index 8 is the first byte of the version, and the 12 bytes
        // of "cut header" stop soon after it. The garbage begins with the right mark, so the mark
        // alone must not be enough to get a file accepted. The zeroed four bytes after the run tag
        // turn a run into one of no steps.
        byte[] bad = damage switch
        {
            "version" => file.Select((b, i) => i == 8 ? (byte)(b + 1) : b).ToArray(),
            "cut" => file[..(file.Length / 2)],
            "cut header" => file[..12],
            "garbage" => "PSREPLAY"u8.ToArray().Concat(new byte[] { 7, 0 }).Concat(Enumerable.Range(0, 500).Select(i => (byte)(i * 37))).ToArray(),
            "empty" => Array.Empty<byte>(),
            "order" => file.Select((b, i) => i == step + 4 ? (byte)200 : b).ToArray(), // the first order's kind
            "run of none" => file.Select((b, i) => i > run && i <= run + 4 ? (byte)0 : b).ToArray(),
            _ => file.Select((b, i) => i == file.Length - 16 ? (byte)(b + 1) : b).ToArray(), // the end record's frame count
        };
        // IndexOf gives -1 for a tag it doesn't find. The "order" case would then hit byte 3,
        // inside the mark, and the file would be refused for the wrong reason.
        Assert.True(step > 0 && run > 0);
        var ex = Assert.Throws<ReplayFormatException>(() => SaveFile.Check(bad, "replay file"));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    public void A_recording_with_bytes_changed_anywhere_is_refused_or_plays_without_a_fault(int seed, bool inOrders)
    {
        // A copy, because the bytes are changed in place below and the recording is shared.
        var file = Recorded.Value.file.ToArray();
        var rng = new Random(seed);
        // anywhere, or in what the orders name: the target, the point and the arguments of a step's first order
        var orders = new List<int>();
        // The furthest byte changed below is i + 4 + 2 + 19 = i + 25, so a margin of 28 keeps it
        // inside the file. The test on the kind weeds out places where the two tag values turn up
        // by chance.
        for (int i = 0; i + 28 < file.Length; i++)
            if (file[i] == ReplayFormat.StepTag && file[i + 1] == ReplayFormat.HasOrders && file[i + 4] <= (byte)OrderKind.Leave) orders.Add(i + 4);
        Assert.NotEmpty(orders);
        for (int i = 0; i < 3; i++)
        {
            // Bytes 0 to 9, the mark and what follows directly on it, are left alone; otherwise
            // many files would be refused before anything behind them was read. With inOrders, + 2
            // steps over the order's first two bytes.
            int at = inOrders ? orders[rng.Next(orders.Count)] + 2 + rng.Next(20) : rng.Next(10, file.Length);
            // Flips a single bit, so this change does alter the byte, whatever it held.
            file[at] ^= (byte)(1 << rng.Next(8));
        }
        SavedRecording s;
        // A refusal counts as a pass, but only with the format's own exception: another kind
        // thrown by the check fails the test.
        try { s = SaveFile.Check(file, "replay file"); }
        catch (ReplayFormatException) { return; }
        // a file that still reads whole plays to its end, whatever its orders now name
        var (reader, _, host) = PlayThrough(s.Bytes);
        Assert.True(reader.Ended);
        Assert.Equal(0, host.World.HookFailures);
    }

    // ---------------------------------------------------------------- the interface is out of the match

    /// <summary>Moves every group of the interface (each widget straight under a canvas) this far off its place.</summary>
    static int ShiftHud(World w, Vector2 by)
    {
        int moved = 0;
        // Only the top widget of a group is moved; widgets deeper down are passed over, and so is
        // a canvas inside a canvas. The count lets the caller prove that there was something to
        // move.
        foreach (var o in w.AllObjects)
            if (o.Get<Widget>() is { } widget and not Canvas && o.Parent?.Get<Canvas>() != null)
            {
                widget.Offset += by;
                moved++;
            }
        return moved;
    }

    /// <summary>Plays a recording with every group of the interface 37 px off its place, shifted again in each scene it loads.</summary>
    static ulong ReplayShifted(byte[] file, int width, int height, out PlaySession session)
    {
        string? laidOut = null;
        int moved = 0;
        ulong hash = Replay(file, out session, width, height, meddle: w =>
        {
            // The hook runs before every step, but the shift adds to the offset. Without this
            // check the groups would drift another 37 px at each step instead of staying 37 px
            // off.
            if (w.SceneName == laidOut) return;
            laidOut = w.SceneName;
            moved += ShiftHud(w, new Vector2(37, 37));
        });
        // If the interface were missing or built differently, nothing would move and the replay
        // would match without proving anything.
        Assert.True(moved > 10, $"only {moved} groups moved");
        return hash;
    }

    /// <summary>Recordings of each kind of player: the hand's are made through the interface, which gives their orders.</summary>
    static byte[] RecordingOf(string kind, out ulong hash)
    {
        if (kind == "orders")
        {
            hash = Recorded.Value.hash;
            return Recorded.Value.file;
        }
        var file = new MemoryStream();
        var host = NewHost();
        PlaySession session;
        var f = new InputFrame { RealSeconds = FixedSteps.Seconds };
        if (kind.StartsWith("autoplay-", StringComparison.Ordinal))
        {
            // The rest of the kind is the level's name: "autoplay-hard" gives "hard".
            var level = kind["autoplay-".Length..];
            session = new PlaySession(record: new ReplayWriter(file, PlaySession.HeaderFor(MenuScene.Name, 3, autoplay: true), ownsStream: false), clockSeed: 3)
            {
                // The scripted player is installed twice: for the menu's world by the AfterLoad
                // call below, and through this callback for the world in which the match is built
                // anew.
                Catalog = Program.Catalog(), Player = w => ScriptedPlayer.Install(w, 3, level, gameSpeed: 3).Owner,
            };
            session.Attach(host);
            host.Load(MenuScene.Name);
            session.AfterLoad(host.World, ScriptedPlayer.Install(host.World, 3, level, gameSpeed: 3).Owner);
            for (int i = 0; i < 2400; i++)
            {
                host.Frame(f);
                host = session.AfterFrame(host);
            }
        }
        else if (kind == "random")
        {
            session = new PlaySession(6, record: new ReplayWriter(file, PlaySession.HeaderFor(MenuScene.Name, 6), ownsStream: false),
                randomOptions: RandomInputOptions.Everything) { Catalog = Program.Catalog() };
            session.Attach(host);
            host.Load(MenuScene.Name);
            // Next supplies the random input for the frame, and can also end the run before 3000
            // steps.
            for (int i = 0; i < 3000 && session.Next(host.World, f); i++)
            {
                host.Frame(f);
                host = session.AfterFrame(host);
            }
        }
        else
        {
            // a person's hand on the mouse and keys: the city centre, its recruit buttons, an idle villager, a right click
            session = new PlaySession(record: new ReplayWriter(file, new ReplayHeader(GameScene.Name, ReplayHeader.Person, -1, Easy), ownsStream: false),
                clockSeed: 8);
            session.Attach(host);
            host.Begin(GameScene.Name, Easy);
            // The edges go into the first of the n frames only, and BeginFrame starts each frame
            // afresh. A key or click is thus pressed and released within one frame, followed by 19
            // frames in which its effect can play out.
            void Steps(int n, params RawEdge[] edges)
            {
                for (int i = 0; i < n; i++)
                {
                    f.BeginFrame();
                    if (i == 0) foreach (var e in edges) f.AddEdge(e);
                    host.Frame(f);
                }
            }
            void Key(Key k) => Steps(20, RawEdge.KeyEdge(k, true), RawEdge.KeyEdge(k, false));
            void Click(Vector2 at, bool right = false)
            {
                f.Mouse = at;
                Steps(20, right ? RawEdge.Right(true, at) : RawEdge.Mouse(true, at), right ? RawEdge.Right(false, at) : RawEdge.Mouse(false, at));
            }
            Steps(60);
            // Written in full because the local function Key hides the type of the same name here.
            Key(PocketSiege.Platform.Key.H);
            // Listed before the first click, since a click can change the world's objects while
            // they are being walked through. With three buttons found, the whole script comes to
            // 60 + 20 + 60 + 600 + 20 + 20 + 1200 = 1980 steps.
            foreach (var b in host.World.AllObjects.Select(o => o.Get<Button>()).Where(b => b is { IsActive: true, Interactable: true }).Take(3).ToList())
                Click(b!.Rect.Center);
            Steps(600);
            Key(PocketSiege.Platform.Key.Period);
            Click(new Vector2(700, 420), right: true);
            Steps(1200);
        }
        session.Finish();
        session.Dispose();
        // the hash the recording ends on: random input may have left its match (which ends it) and gone on
        hash = SaveFile.Check(file.ToArray(), "replay file").Hash;
        return file.ToArray();
    }

    /// <summary>
    /// Pairs every kind with both sizes, so six kinds give twelve cases. Neither size is the
    /// 1280x720 at which the shared recording was made.
    /// </summary>
    static TheoryData<string, int, int> Sized(params string[] kinds)
    {
        var data = new TheoryData<string, int, int>();
        foreach (var kind in kinds)
            foreach (var (w, h) in new[] { (800, 600), (1920, 1080) })
                data.Add(kind, w, h);
        return data;
    }

    /// <summary>
    /// Public and static because xUnit looks the member up by the name given in MemberData.
    /// </summary>
    public static TheoryData<string, int, int> OrderRecordings() =>
        Sized("orders", "autoplay-sandbox", "autoplay-easy", "autoplay-medium", "autoplay-hard", "autoplay-warlord");

    public static TheoryData<string, int, int> HandRecordings() => Sized("random", "person");

    [Theory]
    [MemberData(nameof(OrderRecordings))]
    public void With_every_interface_group_37_px_off_its_place_a_recording_replays_to_its_hash(string kind, int width, int height)
    {
        // The kinds differ in length and in the scene they start from, so the last check looks at
        // the end of the line, where the hash stands, and leaves the frame count out.
        var file = RecordingOf(kind, out var recorded);
        ReplayShifted(file, width, height, out var session);
        var (line, matched) = session.Finish();
        Assert.True(matched, session.Mismatch);
        Assert.EndsWith($"hash={recorded:x16}", line);
    }

    /// <summary>
    /// These orders came from clicks and keys on the interface. If the replay repeated the clicks
    /// instead of the stored orders, they would land beside widgets that now stand 37 px away.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandRecordings))]
    public void With_every_interface_group_37_px_off_its_place_a_recording_of_the_hand_replays_to_its_hash(string kind, int width, int height) =>
        With_every_interface_group_37_px_off_its_place_a_recording_replays_to_its_hash(kind, width, height);

    // ---------------------------------------------------------------- files of the older version

    /// <summary>
    /// A file of the older version with the same steps as a recording of the current one, whose orders it must not have
    /// (the older one kept only input): every frame at this window size, focused, nothing pressed, the same clock reads.
    /// </summary>
    internal static byte[] OlderOf(byte[] now, int width, int height, string? player = null, int clickAt = -1)
    {
        // Reads the current file step by step and writes the older layout by hand. Field order and
        // width must match what the older reader expects, so the type of each value written here
        // is part of the format.
        var r = new ReplayReader(new MemoryStream(now));
        var m = new MemoryStream();
        var w = new BinaryWriter(m);
        w.Write("PSREPLAY"u8);
        w.Write(InputReplayFormat.Version);
        foreach (var text in new[] { r.Header.Scene, player ?? r.Header.Player })
        {
            // The length is a two-byte count of UTF-8 bytes, not of characters. BinaryWriter's own
            // string overload writes another kind of prefix, so it can't be used.
            w.Write((ushort)System.Text.Encoding.UTF8.GetByteCount(text));
            w.Write(System.Text.Encoding.UTF8.GetBytes(text));
        }
        w.Write(r.Header.Seed);
        if (r.Header.Setup is MatchSetup setup)
        {
            w.Write((byte)1);
            w.Write(new[] { setup.Difficulty, (byte)(setup.Desert ? 1 : 0), setup.Colour1, setup.Colour2 });
        }
        else w.Write((byte)0);
        long frames = 0;
        while (r.Next())
        {
            // Stops with a failed assertion if the recording has orders, since the frames written
            // here have no place for them.
            Assert.Empty(r.Orders);
            w.Write(InputReplayFormat.FrameTag);
            w.Write(r.RealSeconds);
            w.Write((ushort)width);
            w.Write((ushort)height);
            w.Write((byte)1);
            // The pointer rests in the middle of the window: 640, 360 at 1280x720.
            w.Write(width / 2f);
            w.Write(height / 2f);
            // Nothing is pressed, yet the zeros have to be there at their full widths: 4, 8, 1 and
            // 2 bytes, set by the types of the literals.
            w.Write(0);
            w.Write(0UL);
            w.Write((byte)0);
            w.Write((ushort)0);
            w.Write((byte)r.Seconds.Count);
            foreach (var s in r.Seconds) w.Write((byte)s);
            // Frames count from 0, so the default of -1 matches none and every frame then says
            // that it holds no action.
            if (frames == clickAt)
            {
                // the scripted player clicks a button by a place in the object list that holds none
                w.Write((byte)1);
                w.Write((byte)OldActionKind.Click);
                w.Write(1_000_000);
            }
            else w.Write((byte)0);
            frames++;
        }
        // The count and the hash close the file. The hash is the one the current recording ended
        // on, and it is read after the loop, when the reader has come to the end.
        w.Write(InputReplayFormat.EndTag);
        w.Write(frames);
        w.Write(r.RecordedHash);
        return m.ToArray();
    }

    /// <summary>A match where nobody gives an order (the opponent plays its side), recorded.</summary>
    internal static byte[] Unplayed(int steps)
    {
        // No order player is hooked in, so the file holds no orders, as OlderOf requires. The
        // opponent's moves come out of the simulation again when it is replayed.
        var file = new MemoryStream();
        var session = new PlaySession(record: new ReplayWriter(file, new ReplayHeader(GameScene.Name, ReplayHeader.Person, -1, Easy), ownsStream: false),
            clockSeed: 2);
        var host = NewHost();
        session.Attach(host);
        host.Begin(GameScene.Name, Easy);
        var f = new InputFrame { RealSeconds = FixedSteps.Seconds };
        for (int i = 0; i < steps; i++) host.Frame(f);
        session.Finish();
        session.Dispose();
        return file.ToArray();
    }

    [Theory]
    [InlineData(1280, 720, ReplayHeader.Person)]
    [InlineData(800, 600, ReplayHeader.Autoplay)]
    public void A_file_of_the_older_version_is_carried_over_and_plays_to_its_end(int width, int height, string player)
    {
        var now = Unplayed(1800);
        var older = OlderOf(now, width, height, player);
        var old = SaveFile.Check(older, "replay file");
        Assert.Equal(InputReplayFormat.Version, old.Version);
        var carried = Conversion.Convert(Program.Catalog(), old, "replay file");
        // The version is the new one, while the frame count and the header, player included, must
        // come through the conversion unchanged.
        Assert.Equal((ReplayFormat.Version, old.Frames, old.Header), (carried.Version, carried.Frames, carried.Header));
        // no hand did anything: a person's ends on the very hash it was recorded with (the scripted player's stand-in,
        // made where the player stood, counts among the objects made in a way the person's recording did not know)
        if (player == ReplayHeader.Person) Assert.Equal(old.Hash, carried.Hash);
        // An older frame takes at least 34 bytes, so 1800 of them are more than 61,200, and the
        // limit lies a little above 3,000 bytes. Idle steps can only fit into that as runs.
        Assert.True(carried.Bytes.Length < older.Length / 20, $"{carried.Bytes.Length} bytes from {older.Length}");

        using var dir = new TempFolder();
        var path = dir.File("older.replay");
        File.WriteAllBytes(path, older);
        // The command line gets the older file itself and converts it on its own. It must arrive
        // at the hash of the conversion made above, at both window sizes.
        foreach (var size in new[] { "1280x720", "1920x1080" })
        {
            var (code, output) = Run("--headless", "--replay", path, "--size", size);
            Assert.Equal(0, code);
            Assert.Contains($"replay frames=1800 hash={carried.Hash:x16}", output);
        }
        Assert.Equal(older, File.ReadAllBytes(path)); // a replay file is carried over in memory; only a save is rewritten
    }

    [Fact]
    public void A_file_of_the_older_version_that_cannot_be_carried_over_is_refused_with_code_2()
    {
        // one that goes another way through this interface: a button its scripted player clicked is not there
        var older = OlderOf(Unplayed(600), 1280, 720, ReplayHeader.Autoplay, clickAt: 300);
        var ex = Assert.Throws<ReplayFormatException>(() => Conversion.Convert(Program.Catalog(), SaveFile.Check(older, "replay file"), "replay file"));
        Assert.Equal($"this replay file is version {InputReplayFormat.Version}; this game plays version {ReplayFormat.Version}", ex.Message);
        using var dir = new TempFolder();
        var path = dir.File("older.replay");
        File.WriteAllBytes(path, older);
        // Both ways of opening the file must refuse it with the same exit code. The checks after
        // them make sure that a failed conversion leaves the file as it was and no old copy beside
        // it.
        Assert.Equal(2, Program.Run(new[] { "--headless", "--replay", path }));
        Assert.Equal(2, Program.Run(new[] { "--headless", "--continue", path }));
        Assert.Equal(older, File.ReadAllBytes(path));
        Assert.False(File.Exists(Conversion.OldCopyOf(path)));
    }

    [Theory]
    [InlineData("person-easy")]
    public void A_kept_recording_of_the_older_version_converts_to_the_outcome_it_had(string name)
    {
        var old = SaveFile.Check(KeptRecordings.Read(name), "replay file");
        var carried = Conversion.Convert(Program.Catalog(), old, "replay file");
        // the hash may move where an order now takes effect at the step's place for orders; the outcome is the same
        var (_, session, host) = PlayThrough(carried.Bytes);
        string kept = KeptRecordings.KeptOutcome(name);
        // The kept text also holds the frame count and the hash of the time. Comparing only its
        // beginning tests the outcome and lets the hash differ.
        Assert.StartsWith(KeptRecordings.Outcome(host.World), kept);
        Assert.True(session.Finish().matched, session.Mismatch);
    }

    // the scripted player's older files name the buttons it clicked by their places in the object list, and random
    // input's tap a menu that has changed since: played through today's interface they part from what was recorded,
    // so they are refused as another version, whole and unchanged, rather than converted into another match
    [Theory]
    [InlineData("autoplay-sandbox"), InlineData("autoplay-hard"), InlineData("random-6")]
    public void A_kept_recording_that_no_longer_plays_as_recorded_is_refused_as_another_version(string name)
    {
        var older = KeptRecordings.Read(name);
        var old = SaveFile.Check(older, "replay file");
        // Reading the file succeeds and only the conversion refuses it, so the message speaks of
        // the version, not of damage.
        var refused = Assert.Throws<ReplayFormatException>(() => Conversion.Convert(Program.Catalog(), old, "replay file"));
        Assert.Contains("version 6", refused.Message);
        using var dir = new TempFolder();
        var path = dir.File(name + ".replay");
        File.WriteAllBytes(path, older);
        Assert.Equal(2, Program.Run(new[] { "--headless", "--replay", path }));
        Assert.Equal(older, File.ReadAllBytes(path));
    }

    [Fact]
    public void The_kept_recordings_of_the_older_version_still_read_whole()
    {
        // Reads the files without playing them. The count and hash in each end record are held
        // against the text kept beside it, so this also covers the recordings that can no longer
        // be converted.
        foreach (var name in KeptRecordings.Names)
        {
            var old = SaveFile.Check(KeptRecordings.Read(name), "replay file");
            Assert.Equal(InputReplayFormat.Version, old.Version);
            Assert.Contains($"frames={old.Frames} hash={old.Hash:x16}", KeptRecordings.KeptOutcome(name));
        }
    }

    [Fact]
    public void A_scripted_players_recording_replays_to_the_same_state_without_the_scripted_player()
    {
        var file = new MemoryStream();
        var session = new PlaySession(record: new ReplayWriter(file, PlaySession.HeaderFor(MenuScene.Name, 2, autoplay: true), ownsStream: false), clockSeed: 2)
        {
            Catalog = Program.Catalog(), Player = w => ScriptedPlayer.Install(w, 2, "easy", gameSpeed: 3).Owner,
        };
        var host = NewHost();
        session.Attach(host);
        host.Load(MenuScene.Name);
        session.AfterLoad(host.World, ScriptedPlayer.Install(host.World, 2, "easy", gameSpeed: 3).Owner);
        var f = new InputFrame { RealSeconds = FixedSteps.Seconds };
        for (int i = 0; i < 3000; i++)
        {
            host.Frame(f);
            host = session.AfterFrame(host);
        }
        session.Finish();
        session.Dispose();
        // The recording began in the menu, so a header naming the game scene shows that the match
        // was reached. If it wasn't, the comparison below would be about a menu.
        Assert.Equal(GameScene.Name, SaveFile.Check(file.ToArray(), "replay file").Header.Scene);
        var recorded = StateHash.Of(host.World);
        // Replay installs no scripted player, so the match can reach this hash only through the
        // orders in the file.
        Assert.Equal(recorded, Replay(file.ToArray(), out var replay));
        Assert.True(replay.Finish().matched, replay.Mismatch);
    }


    [Fact]
    public void Random_input_recorded_through_the_interface_replays_to_the_same_state()
    {
        var file = new MemoryStream();
        ulong recorded;
        using (var session = new PlaySession(6, record: new ReplayWriter(file, PlaySession.HeaderFor(MenuScene.Name, 6), ownsStream: false),
                   randomOptions: RandomInputOptions.Everything) { Catalog = Program.Catalog() })
        {
            var host = NewHost();
            session.Attach(host);
            host.Load(MenuScene.Name);
            var f = new InputFrame();
            // The session produces the input here, so its Next comes before each frame, as in a
            // replay, and may end the run early.
            for (int i = 0; i < 4000 && session.Next(host.World, f); i++)
            {
                host.Frame(f);
                host = session.AfterFrame(host);
            }
            session.Finish();
        }
        // Taken from the file and not from the world, which may have gone on after the recording
        // ended. The using block has closed the session by now.
        recorded = SaveFile.Check(file.ToArray(), "replay file").Hash;
        Replay(file.ToArray(), out var replay, 1920, 1080);
        var (line, matched) = replay.Finish();
        Assert.True(matched, replay.Mismatch);
        Assert.EndsWith($"hash={recorded:x16}", line);
    }

    /// <summary>Runs the command line and gives its exit code and what it printed.</summary>
    internal static (int code, string output) Run(params string[] args)
    {
        var output = new StringWriter();
        // Console.Out belongs to the whole process, so it is put back in the finally even when the
        // run throws.
        var was = Console.Out;
        Console.SetOut(output);
        // A tuple is evaluated from left to right: the program has finished printing before the
        // output is read. Swapped round, the text would come back empty.
        try { return (Program.Run(args), output.ToString()); }
        finally { Console.SetOut(was); }
    }

    [Fact]
    public void The_command_lines_replay_ends_on_the_same_hash_at_any_size_it_is_given()
    {
        using var dir = new TempFolder();
        var path = dir.File("run.replay");
        var (code, recorded) = Run("--headless", "--scene", GameScene.Name, "--frames", "1200", "--record", path);
        Assert.Equal(0, code);
        // Single fails if the line is missing or printed twice. Trim takes off the carriage return
        // that splitting at '\n' leaves on Windows.
        var line = recorded.Split('\n').Single(l => l.StartsWith("record frames=1200 hash=", StringComparison.Ordinal)).Trim();
        // null stands for a replay without --size, which has to end on the same hash as the sized
        // ones.
        foreach (var size in new[] { null, "800x600", "1920x1080", "480x360" })
        {
            var (c, played) = size == null ? Run("--headless", "--replay", path) : Run("--headless", "--replay", path, "--size", size);
            Assert.Equal(0, c);
            // Turns "record frames=1200 hash=..." into the line the replay should print, so frame
            // count and hash are compared in one go.
            Assert.Contains(line.Replace("record", "replay"), played);
        }
    }

    /// <summary>
    /// The rows cover a window too small, a size with one or three numbers, a seed that is negative
    /// or no number, an option without its value, and --replay together with options that
    /// contradict it.
    /// </summary>
    [Theory]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "800")]
    [InlineData("--size", "800x600x2")]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "x")]
    [InlineData("--record")]
    [InlineData("--replay", "a.rep", "--scene", "game")]
    [InlineData("--replay", "a.rep", "--record", "b.rep")]
    public void Replay_options_refuse_what_cannot_be_done(params string[] args)
    {
        // A refusal gives no options and a message; the parser returns it instead of throwing.
        var (o, error) = CommandLine.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var usage = CommandLine.Usage;
        // The list is kept by hand, so a new option is covered only once it is added here.
        foreach (var o in new[] { "--scene", "--frames", "--screenshot", "--headless", "--seed", "--record", "--replay", "--help" })
            Assert.Contains(o, usage);
    }
}
