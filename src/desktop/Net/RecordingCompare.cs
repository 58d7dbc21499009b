/*
 * Run opens both recordings through Open, which wraps each in a Played holding its own session and
 * host, then advances the two in lockstep and compares StateHash values after each frame. The
 * first mismatch ends the run, and Differences then walks the digests of both worlds to name what
 * diverged. Nothing is shared between the two Played objects, and their worlds can be compared
 * only while both have taken the same number of steps.
 */
using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Replays;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Net;

/// <summary>
/// Plays two recordings side by side without a window, frame by frame, comparing their state hashes, and at the first
/// frame they differ (or the last asked for) prints which objects and fields differ first: how two machines' records
/// of one game played together show where the games parted.
/// </summary>
public static class RecordingCompare
{
    /// <summary>Exit code 0 when they agree through the frame, 1 when they differ, 2 when a file cannot be played.</summary>
    public static int Run(SceneCatalog catalog, string a, string b, int? toFrame, TextWriter output)
    {
        var left = Open(catalog, a, output);
        // The second file is not opened when the first fails, so only one failure is reported.
        var right = left == null ? null : Open(catalog, b, output);
        if (left == null || right == null)
        {
            left?.Dispose();
            return 2;
        }
        try
        {
            long last = toFrame ?? long.MaxValue;
            for (long frame = 1; frame <= last; frame++)
            {
                // Both sides advance before either result is tested; a short-circuit here would
                // leave the worlds one frame apart.
                bool moreA = left.Next(), moreB = right.Next();
                if (!moreA || !moreB)
                {
                    // The current frame was not played on both sides, so the last one compared is
                    // frame - 1. With 100 frames in a and 90 in b, frame 91 reports agreement
                    // through 90, says b ends, and returns 1.
                    output.WriteLine(moreA == moreB
                        ? $"compare: no difference through frame {frame - 1} (both recordings end there)"
                        : $"compare: no difference through frame {frame - 1}; then {(moreA ? b : a)} ends");
                    return moreA == moreB ? 0 : 1;
                }
                if (StateHash.Of(left.World) == StateHash.Of(right.World) && frame < last) continue;
                if (StateHash.Of(left.World) == StateHash.Of(right.World))
                {
                    output.WriteLine($"compare: no difference through frame {frame}");
                    return 0;
                }
                output.WriteLine($"compare: the recordings differ first at frame {frame}");
                foreach (var line in Differences(left.World, right.World, 12)) output.WriteLine("  " + line);
                return 1;
            }
            // Reached only when toFrame is below 1, since the loop otherwise returns by its last
            // frame.
            output.WriteLine($"compare: no difference through frame {toFrame}");
            return 0;
        }
        finally
        {
            left.Dispose();
            right.Dispose();
        }
    }

    /// <summary>The first objects and fields whose digests differ between two worlds, at most <paramref name="most"/>.</summary>
    public static List<string> Differences(World a, World b, int most)
    {
        var da = new List<StateHash.Digest>();
        var db = new List<StateHash.Digest>();
        StateHash.Digests(a, da);
        StateHash.Digests(b, db);
        var lines = new List<string>();
        int n = Math.Min(da.Count, db.Count);
        for (int i = 0; i < n && lines.Count < most; i++)
        {
            var (x, y) = (da[i], db[i]);
            // Entries are paired by position, so after one mismatched object or field the later
            // pairs would compare unrelated values; the walk stops here.
            if (x.Object != y.Object || x.Field != y.Field)
            {
                lines.Add($"the objects part at #{x.Object} {x.Name} {x.Field} / #{y.Object} {y.Name} {y.Field}");
                return lines;
            }
            if (x.Value != y.Value) lines.Add($"#{x.Object} {x.Name} {x.Field}: {x.Value:x16} / {y.Value:x16}");
        }
        // With 10 and 12 digests, n is 10, which indexes the first entry the shorter list lacks.
        if (lines.Count < most && da.Count != db.Count) lines.Add($"one has {Math.Abs(da.Count - db.Count)} more parts after #{(da.Count > db.Count ? da : db)[n].Object}");
        if (lines.Count == 0) lines.Add("the objects agree: the clock or the delayed calls differ");
        return lines;
    }

    static Played? Open(SceneCatalog catalog, string path, TextWriter output)
    {
        try
        {
            var whole = SaveFile.Read(path, "replay file");
            var replay = new ReplayReader(new MemoryStream(whole.Bytes, writable: false));
            if (!catalog.Contains(replay.Header.Scene))
            {
                // No Played takes over the reader on this path, so it is closed here.
                replay.Dispose();
                output.WriteLine($"compare: '{path}' starts in a scene this game does not have");
                return null;
            }
            return new Played(catalog, replay);
        }
        catch (ReplayFormatException ex)
        {
            output.WriteLine($"compare: cannot play '{path}': {ex.Message}");
            return null;
        }
    }

    sealed class Played : IDisposable
    {
        readonly PlaySession session;
        readonly DesktopHost host;
        readonly InputFrame frame = new() { RealSeconds = FixedSteps.Seconds };
        /// <summary>
        /// Set by the callback given to the device; Next then returns false, which Run treats as
        /// the recording's end.
        /// </summary>
        bool quit;

        public Played(SceneCatalog catalog, ReplayReader replay)
        {
            session = new PlaySession(null, replay, null);
            host = session.OutOfSight(catalog, new DesktopAudio(silent: true), new DesktopDevice(() => quit = true));
        }

        public World World => host.World;

        public bool Next()
        {
            // The session must handle the input frame before the host runs it, and a false result
            // leaves the world unstepped.
            if (quit || !session.Next(host.World, frame)) return false;
            host.Frame(frame);
            return true;
        }

        public void Dispose() => session.Dispose();
    }
}
