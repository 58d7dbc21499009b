using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Input;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Replays;

/// <summary>
/// Brings a saved match back by playing its recording again, out of sight and as fast as it goes, a number of frames
/// at a time (the window shows a progress bar between them). Once every frame is played the world stands exactly
/// where it stood when saved; the stand-in for the scripted player, if any, is gone and the world plays on.
/// </summary>
public sealed class MatchRestore : IDisposable
{
    readonly PlaySession session;
    readonly InputFrame frame = new();
    long started;

    public MatchRestore(SceneCatalog catalog, SavedRecording saved, DesktopDevice device, DesktopAudio audio)
    {
        Saved = saved;
        session = new PlaySession(replay: new ReplayReader(new MemoryStream(saved.Bytes, writable: false), "saved match"));
        Host = new DesktopHost(catalog, device, audio);
        session.Attach(Host);
        Host.Begin(saved.Header.Scene, saved.Header.Setup);
        session.AfterLoad(Host.World, null);
    }

    public SavedRecording Saved { get; }
    public DesktopHost Host { get; }

    /// <summary>Frames played again so far, and the share of them in the whole (0 to 1).</summary>
    public long Done { get; private set; }
    public float Progress => Saved.Frames == 0 ? 1f : (float)Done / Saved.Frames;

    public bool Finished { get; private set; }

    /// <summary>The state's hash once restored, and whether it is the one the save ended on.</summary>
    public ulong Hash { get; private set; }
    public bool Matched { get; private set; }

    /// <summary>Why it could not be restored, or why it did not end where it was saved.</summary>
    public string? Failure { get; private set; }

    /// <summary>Wall seconds spent restoring so far.</summary>
    public double Seconds { get; private set; }

    /// <summary>Plays up to <paramref name="frames"/> more frames; true once the whole save is played and checked.</summary>
    public bool Step(int frames)
    {
        if (Finished) return true;
        if (started == 0) started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            if (!session.Next(Host.World, frame))
            {
                Finish();
                break;
            }
            Host.Frame(frame);
            Done++;
        }
        Seconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        return Finished;
    }

    void Finish()
    {
        Finished = true;
        var (_, matched) = session.Finish();
        Hash = StateHash.Of(Host.World);
        Matched = matched && session.Failure == null;
        Failure = session.Failure ?? (matched ? null : session.Mismatch);
        // the person gets their view back where it stood when the match was kept
        session.View?.ApplyTo(Host.World);
        // from here on the world plays on: no stand-in, the real wall clock, quitting allowed, orders taken again
        Game.OrderBook.Of(Host.World).Closed = false;
        Host.Device.SecondSource = static () => DateTime.Now.Second;
        Host.Device.QuitIgnored = false;
    }

    public void Dispose() => session.Dispose();
}
