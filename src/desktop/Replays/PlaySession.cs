using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Input;
using PocketSiege.Game;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Replays;

/// <summary>
/// Who plays a run and what is kept of it: the person at the window, seeded random input or a replay file, and
/// optionally a recording. It sets the host's wall clock to match (a seed's second, or the replay's), hands out
/// each frame's input when the person is not playing, and says at the end what was played and where it ended.
/// A replay gives no input at all: before each step it feeds the book that step's recorded orders, and the book is
/// closed to anything given at this machine, so whatever the watcher's interface does reaches no order.
/// </summary>
public sealed class PlaySession : IDisposable
{
    readonly RandomInput? random;
    readonly Random? clock;
    readonly ReplayReader? replay;
    readonly ReplayWriter? record;
    DesktopHost? host;
    SceneObject? hands;

    /// <summary>
    /// A run with random input from <paramref name="seed"/>, or a replay, or the person (or the scripted player)
    /// at the controls; <paramref name="clockSeed"/> seeds the wall clock's second when no random input does.
    /// </summary>
    public PlaySession(int? seed = null, ReplayReader? replay = null, ReplayWriter? record = null, RandomInputOptions? randomOptions = null,
        int? clockSeed = null)
    {
        this.replay = replay;
        this.record = record;
        if (replay != null) return;
        if (seed is int s) random = new RandomInput(s, randomOptions);
        if ((seed ?? clockSeed) is int c) clock = new Random(unchecked(c * 7919 + 13));
    }

    /// <summary>The scenes a match recorded from the menu is built again from (null: a recording keeps the run as it goes).</summary>
    public SceneCatalog? Catalog { get; init; }

    /// <summary>Puts whoever plays (the scripted player) into a world built anew for a match; its object.</summary>
    public Func<World, SceneObject?>? Player { get; set; }

    /// <summary>The word that starts a recording's closing line: "record", or "save" for a saved match.</summary>
    public string RecordWord { get; init; } = "record";

    /// <summary>The recorded person's view as of the step last played, when the replay keeps one.</summary>
    public PlayerView? View => replay?.View;

    /// <summary>How the replayed match was set up, when it starts from the menu's choices.</summary>
    public MatchSetup? Setup => replay?.Header.Setup;

    /// <summary>The header a recording of this run gets.</summary>
    public static ReplayHeader HeaderFor(string scene, int? seed, bool autoplay = false) =>
        autoplay ? new(scene, ReplayHeader.Autoplay, seed ?? 1) :
        new(scene, seed != null ? ReplayHeader.RandomInput : ReplayHeader.Person, seed ?? -1);

    /// <summary>Whether a replay is of the scripted player's run (its place is held by a stand-in).</summary>
    public bool ReplaysScriptedPlayer => replay?.Header.Player == ReplayHeader.Autoplay;

    /// <summary>
    /// Once the first scene is built: the scripted player's object is whoever played, or, replaying its recording,
    /// a stand-in takes its place so the objects made later get the creation numbers they had.
    /// </summary>
    public void AfterLoad(World world, SceneObject? player)
    {
        if (player != null) hands = player;
        else if (ReplaysScriptedPlayer) hands = ReplayedPlayer.Install(world).Owner;
    }

    /// <summary>Actions the random input has begun so far.</summary>
    public long Actions => random?.Actions ?? 0;

    /// <summary>Whether the input comes from here rather than from the window.</summary>
    public bool Scripted => random != null || replay != null;

    /// <summary>The replay read the game's wall clock more often than its recording did: it went another way.</summary>
    public bool WentAnotherWay { get; private set; }

    /// <summary>Why the run stopped early, when its replay file could not be read to the end.</summary>
    public string? Failure { get; private set; }

    string? lastScene;
    ReplayHeader? header;
    ulong? closedOn;

    /// <summary>
    /// After each frame of a recorded run: a match begun from the menu is built again in a fresh world from the menu's
    /// choices, exactly as its replay will be (the menu's buttons give no orders), and the recording begins again
    /// there: it holds the last match begun, from its first step. A match left for the menu ends the recording when
    /// nobody's own object plays (random input); the run may go on unrecorded. Returns the host to play on with.
    /// </summary>
    public DesktopHost AfterFrame(DesktopHost h)
    {
        if (record == null || Catalog == null || closedOn != null) return h;
        var scene = h.World.SceneName;
        var was = lastScene;
        lastScene = scene;
        if (was == Vocabulary.Scenes.Menu && scene == Vocabulary.Scenes.Game &&
            h.World.Find(Vocabulary.Objects.Setting)?.Get<gameSetting>() is { } settings)
        {
            var setup = MatchSetup.Of(settings);
            var fresh = new DesktopHost(Catalog, h.Device, h.Audio) { BeforeStep = h.BeforeStep };
            h.Record(null);
            header = (header ?? record.Header ?? new ReplayHeader(Vocabulary.Scenes.Game, ReplayHeader.Person, -1)) with { Scene = Vocabulary.Scenes.Game, Setup = setup };
            record.Restart(header);
            Attach(fresh);
            fresh.Begin(Vocabulary.Scenes.Game, setup);
            hands = Player?.Invoke(fresh.World);
            lastScene = fresh.World.SceneName;
            return fresh;
        }
        if (was == Vocabulary.Scenes.Game && scene != Vocabulary.Scenes.Game && header != null && hands == null)
        {
            closedOn = h.EndHash();
            record.End(closedOn.Value);
            h.Record(null);
        }
        return h;
    }

    /// <summary>
    /// A recording's playback out of sight: a host of its own, begun at the recording's start with this session
    /// attached, ready for <see cref="Next"/>; <paramref name="device"/> is the host's (a silent one when null).
    /// </summary>
    public DesktopHost OutOfSight(SceneCatalog catalog, DesktopAudio audio, DesktopDevice? device = null)
    {
        var header = replay?.Header ?? throw new InvalidOperationException("no recording to play");
        var host = new DesktopHost(catalog, device ?? new DesktopDevice(() => { }), audio);
        Attach(host);
        host.Begin(header.Scene, header.Setup);
        AfterLoad(host.World, null);
        return host;
    }

    /// <summary>Ties the session to the host before its first scene is built.</summary>
    public void Attach(DesktopHost h)
    {
        host = h;
        if (replay != null)
        {
            h.Device.SecondSource = ReplaySecond;
            h.Device.QuitIgnored = true;
            OrderBook.Of(h.World).Closed = true;
        }
        else if (clock != null) h.Device.SecondSource = () => clock.Next(60);
        if (record != null) h.Record(record);
    }

    int ReplaySecond()
    {
        if (replay!.Seconds.Count > 0) return replay.Seconds.Dequeue();
        WentAnotherWay = true;
        return 0;
    }

    /// <summary>
    /// Fills the next frame's input; false when a replay is over (or cannot be read further). A replay's frame is
    /// empty but for the step's time (the window's size stays the caller's), and its orders are fed to the book.
    /// </summary>
    public bool Next(World world, InputFrame f)
    {
        if (replay != null)
        {
            try
            {
                if (!replay.Next()) return false;
            }
            catch (ReplayFormatException ex)
            {
                Failure = ex.Message;
                return false;
            }
            f.BeginFrame();
            f.RealSeconds = replay.RealSeconds;
            f.LeftButton = f.RightButton = f.MiddleButton = false;
            f.KeyBits = 0;
            var book = OrderBook.Of(world);
            var orders = replay.Orders;
            for (int i = 0; i < orders.Count; i++) book.Feed(orders[i]);
            return true;
        }
        random?.Next(world, f);
        return true;
    }

    /// <summary>
    /// Ends the run: closes a recording with the final state's hash, and gives the line to print and whether a
    /// replay ended where its recording did.
    /// </summary>
    public (string line, bool matched) Finish()
    {
        if (host == null) return ("", true);
        // whoever played is no part of the game's state: a recording and its replay end on the same hash. Without
        // them, a run whose last frame left a scene (a match left for the menu) ends on the scene it left.
        ulong hash;
        if (closedOn is ulong closed)
            return ($"{RecordWord} frames={record!.Frames} hash={closed:x16}", true);
        if (hands != null)
        {
            if (!hands.IsDestroyed) host.World.DestroyNow(hands);
            hash = StateHash.Of(host.World);
        }
        else hash = host.EndHash();
        if (record != null)
        {
            record.End(hash);
            host.Record(null);
            return ($"{RecordWord} frames={record.Frames} hash={hash:x16}", true);
        }
        if (replay != null)
        {
            bool matched = replay.Ended && !WentAnotherWay && replay.RecordedHash == hash;
            return ($"replay frames={replay.Frames} hash={hash:x16}", matched);
        }
        return ("", true);
    }

    /// <summary>Why a replay did not end as recorded.</summary>
    public string Mismatch =>
        replay == null ? "" :
        !replay.Ended ? $"the replay was stopped after {replay.Frames} frames, before its end" :
        WentAnotherWay ? "the game read the wall clock more often than in the recording" :
        $"the final state differs from the recording's (recorded hash={replay.RecordedHash:x16})";

    public void Dispose()
    {
        record?.Dispose();
        replay?.Dispose();
    }
}
