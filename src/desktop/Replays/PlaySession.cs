using PocketSiege.Desktop.Input;
using PocketSiege.Game;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Replays;

/// <summary>
/// Who plays a run and what is kept of it: the person at the window, seeded random input or a replay file, and
/// optionally a recording. It sets the host's wall clock to match (a seed's second, or the replay's), hands out
/// each frame's input when the person is not playing, and says at the end what was played and where it ended.
/// </summary>
public sealed class PlaySession : IDisposable
{
    readonly RandomInput? random;
    readonly Random? clock;
    readonly ReplayReader? replay;
    readonly ReplayWriter? record;
    DesktopHost? host;
    ReplayedPlayer? replayed;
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

    /// <summary>The word that starts a recording's closing line: "record", or "save" for a saved match.</summary>
    public string RecordWord { get; init; } = "record";

    /// <summary>How the replayed match was set up, when it starts from the menu's choices.</summary>
    public MatchSetup? Setup => replay?.Header.Setup;

    /// <summary>The header a recording of this run gets.</summary>
    public static ReplayHeader HeaderFor(string scene, int? seed, bool autoplay = false) =>
        autoplay ? new(scene, ReplayHeader.Autoplay, seed ?? 1) :
        new(scene, seed != null ? ReplayHeader.RandomInput : ReplayHeader.Person, seed ?? -1);

    /// <summary>Whether a replay plays back the scripted player's actions.</summary>
    public bool ReplaysScriptedPlayer => replay?.Header.Player == ReplayHeader.Autoplay;

    /// <summary>
    /// Once the first scene is built: keeps what the scripted player does in the recording, or, replaying its
    /// recording, puts in its place the one that plays its actions back.
    /// </summary>
    public void AfterLoad(World world, ScriptedPlayer? player)
    {
        if (player != null)
        {
            hands = player.Owner;
            if (record != null && host != null) player.Acted = host.Note;
        }
        else if (ReplaysScriptedPlayer)
        {
            replayed = ReplayedPlayer.Install(world, replay!.Actions);
            hands = replayed.Owner;
        }
    }

    /// <summary>Between feeding the window's input and the step: a replayed scripted player's presses and releases.</summary>
    public void BeforeStep(World world) => replayed?.FeedInput(world.Input);

    /// <summary>Actions the random input has begun so far.</summary>
    public long Actions => random?.Actions ?? 0;

    /// <summary>Whether the input comes from here rather than from the window.</summary>
    public bool Scripted => random != null || replay != null;

    /// <summary>The replay read the game's wall clock more often than its recording did: it went another way.</summary>
    public bool WentAnotherWay { get; private set; }

    /// <summary>Why the run stopped early, when its replay file could not be read to the end.</summary>
    public string? Failure { get; private set; }

    /// <summary>Ties the session to the host before its first scene is built.</summary>
    public void Attach(DesktopHost h)
    {
        host = h;
        if (replay != null)
        {
            h.Device.SecondSource = ReplaySecond;
            h.Device.QuitIgnored = true;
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

    /// <summary>Fills the next frame's input; false when a replay is over (or cannot be read further).</summary>
    public bool Next(World world, InputFrame f)
    {
        if (replay != null)
        {
            try
            {
                return replay.Next(f);
            }
            catch (ReplayFormatException ex)
            {
                Failure = ex.Message;
                return false;
            }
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
            bool matched = replay.Ended && !WentAnotherWay && replayed is not { WentAnotherWay: true } && replay.RecordedHash == hash;
            return ($"replay frames={replay.Frames} hash={hash:x16}", matched);
        }
        return ("", true);
    }

    /// <summary>Why a replay did not end as recorded.</summary>
    public string Mismatch =>
        replay == null ? "" :
        !replay.Ended ? $"the replay was stopped after {replay.Frames} frames, before its end" :
        WentAnotherWay ? "the game read the wall clock more often than in the recording" :
        replayed is { WentAnotherWay: true } ? "a button the scripted player clicked in the recording was not there to click" :
        $"the final state differs from the recording's (recorded hash={replay.RecordedHash:x16})";

    public void Dispose()
    {
        record?.Dispose();
        replay?.Dispose();
    }
}
