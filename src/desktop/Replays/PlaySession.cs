using PocketSiege.Desktop.Input;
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

    public PlaySession(int? seed = null, ReplayReader? replay = null, ReplayWriter? record = null, RandomInputOptions? randomOptions = null)
    {
        this.replay = replay;
        this.record = record;
        if (seed is int s && replay == null)
        {
            random = new RandomInput(s, randomOptions);
            clock = new Random(unchecked(s * 7919 + 13));
        }
    }

    /// <summary>The header a recording of this run gets.</summary>
    public static ReplayHeader HeaderFor(string scene, int? seed) =>
        new(scene, seed != null ? ReplayHeader.RandomInput : ReplayHeader.Person, seed ?? -1);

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
        ulong hash = StateHash.Of(host.World);
        if (record != null)
        {
            record.End(hash);
            host.Record(null);
            return ($"record frames={record.Frames} hash={hash:x16}", true);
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
