using PocketSiege.Desktop.Audio;
using PocketSiege.Game;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Replays;

/// <summary>
/// Carries a recording of the older version (the hand's input, frame by frame) over to the current one (the orders of
/// each step). The old recording is played again out of sight through the interface, at the window size it was
/// recorded at and with the scripted player's actions played back where it had any; the orders the interface gives
/// are kept step by step with the wall clock's reads, and the state that play reached closes the new recording. Its
/// hash is the old one when the interface made its decisions at the same moments of the step as the build that
/// recorded it; an order now takes effect where the step applies orders, so it may differ while the match comes to the
/// same. The new recording is then played once on its own and must end on that state: only then is it taken. A play
/// that went another way than its recording (the clock read more often than it was then, a button the scripted player
/// clicked not there to click) or orders that do not bring the match to the same end are refused with the message a
/// file of another version gets.
/// </summary>
public static class Conversion
{
    /// <summary>The recording in the current version, checked; a <see cref="ReplayFormatException"/> when it cannot be carried over.</summary>
    public static SavedRecording Convert(SceneCatalog catalog, SavedRecording old, string what = "saved match")
    {
        if (old.Version == ReplayFormat.Version) return old;
        var refused = ReplayFormat.OtherVersion(what, old.Version);
        if (old.Version != InputReplayFormat.Version || !catalog.Contains(old.Header.Scene)) throw refused;
        byte[] bytes;
        try
        {
            bytes = PlayOld(catalog, old, what);
        }
        catch (Exception ex) when (ex is ReplayFormatException or InvalidOperationException or ArgumentException or KeyNotFoundException)
        {
            throw refused;
        }
        SavedRecording now;
        try
        {
            now = SaveFile.Check(bytes, what);
        }
        catch (ReplayFormatException)
        {
            throw refused;
        }
        if (now.Frames != old.Frames || !PlaysToItsEnd(catalog, now)) throw refused;
        return now;
    }

    /// <summary>Plays the old recording through the interface and gives the new recording of the orders it made.</summary>
    static byte[] PlayOld(SceneCatalog catalog, SavedRecording old, string what)
    {
        using var reader = new InputReplayReader(new MemoryStream(old.Bytes, writable: false), what);
        using var audio = new DesktopAudio(silent: true);
        var device = new DesktopDevice(() => { });
        var host = new DesktopHost(catalog, device, audio);
        bool clockOff = false;
        device.SecondSource = () =>
        {
            if (reader.Seconds.Count > 0) return reader.Seconds.Dequeue();
            clockOff = true;
            return 0;
        };
        device.QuitIgnored = true;
        host.Begin(old.Header.Scene, old.Header.Setup);
        ReplayedPlayer? stand = null;
        if (old.Header.Player == ReplayHeader.Autoplay)
        {
            stand = ReplayedPlayer.Install(host.World, reader.Actions);
            host.BeforeStep = w => stand.FeedInput(w.Input);
        }
        var file = new MemoryStream();
        using var writer = new ReplayWriter(file, old.Header, ownsStream: false);
        host.Record(writer);
        var f = new InputFrame();
        while (reader.Next(f)) host.Frame(f);
        ulong hash;
        if (stand != null)
        {
            if (!stand.Owner.IsDestroyed) host.World.DestroyNow(stand.Owner);
            hash = StateHash.Of(host.World);
        }
        else hash = host.EndHash();
        if (clockOff || stand is { WentAnotherWay: true } || !reader.Ended)
            throw new ReplayFormatException($"this {what} goes another way through this interface");
        host.Record(null);
        writer.End(hash);
        return file.ToArray();
    }

    /// <summary>Whether a recording of the current version plays headless, at this window size, to the hash it ends with.</summary>
    public static bool PlaysToItsEnd(SceneCatalog catalog, SavedRecording r, int width = 1280, int height = 720)
    {
        using var session = new PlaySession(replay: new ReplayReader(new MemoryStream(r.Bytes, writable: false)));
        using var audio = new DesktopAudio(silent: true);
        var host = session.OutOfSight(catalog, audio);
        var f = new InputFrame { Width = width, Height = height };
        while (session.Next(host.World, f)) host.Frame(f);
        var (_, matched) = session.Finish();
        return matched && session.Failure == null;
    }

    /// <summary>What a saved match of the older version is renamed to beside its place while its carried-over copy is checked.</summary>
    public static string OldCopyOf(string path) => path + ".v" + InputReplayFormat.Version;

    /// <summary>
    /// A saved match as the current version: one of the older version is carried over (and checked), the old file is
    /// kept beside it (see <see cref="OldCopyOf"/>), and the new one is written aside and renamed into its place. When
    /// it cannot be written there the match still comes back from the copy in memory, and the old file stays.
    /// </summary>
    public static SavedRecording CarryOverSave(SceneCatalog catalog, string path, SavedRecording saved)
    {
        if (saved.Version == ReplayFormat.Version) return saved;
        var now = Convert(catalog, saved, "saved match");
        try
        {
            File.Copy(path, OldCopyOf(path), overwrite: true);
            SaveFile.Write(path, now.Body, now.Frames, now.Hash);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"PocketSiege: the saved match was carried over but could not be written back to '{path}': {ex.Message}");
        }
        return now;
    }

    /// <summary>
    /// Once a match carried over came back on its end hash the old copy goes; when it did not, the old file takes its
    /// place again.
    /// </summary>
    public static void SettleCarriedOver(string path, bool matched)
    {
        var old = OldCopyOf(path);
        try
        {
            if (!File.Exists(old)) return;
            if (matched) File.Delete(old);
            else File.Move(old, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"PocketSiege: could not tidy '{old}': {ex.Message}");
        }
    }
}
