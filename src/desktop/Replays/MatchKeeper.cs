using System.Globalization;
using System.Text.RegularExpressions;
using PocketSiege.Desktop.Audio;
using PocketSiege.Game;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Replays;

/// <summary>
/// Keeps the person's matches between sittings, in the data folder. When a match starts from the menu it is built
/// again in a fresh world from the menu's choices, exactly as a replay of it will be, and every frame from there is
/// recorded in memory. Every few seconds of play the recording so far is written to the save file, out of the
/// frame's way (aside, then renamed into place), so a crash or a kill loses at most those seconds; Save and quit
/// and closing the window write it at once. Continue plays the recording again out of sight with a progress bar,
/// then the game goes on in the world it brought back. A match left for the menu is kept as a replay, the last ten.
/// </summary>
public sealed partial class MatchKeeper : IMatchStore, IDisposable
{
    public const int KeptReplays = 10;

    /// <summary>Real seconds of play between writes of the save file: a crash loses at most this, and the write's time.</summary>
    public const float CheckpointSeconds = 4f;

    /// <summary>Milliseconds of each window frame spent bringing a saved match back (the bar is redrawn between).</summary>
    public const double RestoreSliceMs = 60;

    readonly SceneCatalog catalog;
    readonly Func<DateTime> clock;
    readonly List<(KeptReplay entry, string path)> replays = new();
    readonly List<KeptReplay> listed = new();
    string? notice;
    volatile string? writeProblem;

    // once a write fails (or the folder could not be written from the start) nothing more is tried until the folder changes
    volatile bool unwritable;
    volatile string? unwritableStamp;
    string? lastScene;

    MemoryStream? buffer;
    ReplayWriter? writer;
    MatchSetup setup;
    allStatistic? stats;
    DateTime startedAt;
    float sinceCheckpoint;
    bool matchInSave;
    Task writing = Task.CompletedTask;

    bool leaveAsked, continueAsked, carried;
    MatchRestore? restore;
    int watchAsked = -1;

    public MatchKeeper(SceneCatalog catalog, DataFolder folder, Func<DateTime>? clock = null)
    {
        this.catalog = catalog;
        Folder = folder;
        this.clock = clock ?? (() => DateTime.Now);
        if (!folder.Writable)
        {
            unwritable = true;
            unwritableStamp = folder.Stamp();
            notice = $"Matches cannot be saved: the data folder\n{folder.Path}\ncannot be written. The game plays on without saving.";
            Console.Error.WriteLine($"PocketSiege: {folder.Problem}; playing on without saving matches or replays.");
        }
        else TidyWritesCutShort();
        RefreshSaved();
        RefreshReplays();
    }

    public DataFolder Folder { get; }

    /// <summary>Whether a match is being recorded now.</summary>
    public bool Recording => writer != null;

    /// <summary>Whether a saved match is being brought back (a slice of work after each frame until it is done).</summary>
    public bool Restoring => continueAsked || restore != null;

    /// <summary>Frames recorded of the match being played.</summary>
    public long RecordedFrames => writer?.Frames ?? 0;

    /// <summary>The replay asked for from the menu's list, to be played in the window, and its line in the list; taken once.</summary>
    public (string path, string title)? TakeWatch()
    {
        int i = watchAsked;
        watchAsked = -1;
        return i >= 0 && i < replays.Count ? (replays[i].path, ReplaysList.Line(replays[i].entry)) : null;
    }

    /// <summary>Something to tell the player in the menu.</summary>
    public void Tell(string message) => notice = message;

    /// <summary>Offers this keeper to the world's game as its store of matches.</summary>
    public void Attach(DesktopHost host)
    {
        host.World.Services.Set<IMatchStore>(this);
        lastScene = host.World.SceneName;
    }

    // ---------------------------------------------------------------- the store the game sees

    public SavedMatchState Saved { get; private set; }
    public string SavedProblem { get; private set; } = "";
    public bool CanSave => !unwritable && writer != null;
    public bool CanKeepNew => !unwritable;
    public float RestoreProgress => restore?.Progress ?? (continueAsked ? 0f : -1f);
    public IReadOnlyList<KeptReplay> Replays => listed;

    public void SaveAndLeave() => leaveAsked = writer != null;

    public void ContinueSaved()
    {
        if (restore == null && writer == null && Saved == SavedMatchState.Ready) continueAsked = true;
    }

    public void DiscardSaved()
    {
        var path = Folder.SavePath;
        try
        {
            if (File.Exists(path)) File.Delete(path);
            else if (Directory.Exists(path)) Directory.Delete(path, recursive: false); // only an empty one: what is in it is not ours
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            notice = $"The saved match could not be removed:\n{ex.Message}";
        }
        RefreshSaved();
    }

    public void Watch(int index)
    {
        if (index >= 0 && index < replays.Count) watchAsked = index;
    }

    public string? TakeNotice()
    {
        var n = notice ?? writeProblem;
        notice = null;
        writeProblem = null;
        return n;
    }

    // ---------------------------------------------------------------- the window's frame

    /// <summary>
    /// After each frame the window played: starts, records and ends matches, writes the save file now and then,
    /// and brings a saved match back. Returns the host the window plays on with from the next frame.
    /// </summary>
    public DesktopHost AfterFrame(DesktopHost host, float realSeconds)
    {
        if (continueAsked || restore != null) return StepRestore(host);
        var scene = host.World.SceneName;
        if (writer != null)
        {
            if (leaveAsked)
            {
                leaveAsked = false;
                if (SaveNow(host))
                {
                    StopRecording();
                    // the game's own way back to the menu, once the frame of the click is in the save
                    host.World.Find(Objects.Gui)?.Get<goToMenu>()?.goToMen();
                }
            }
            else if (scene != Vocabulary.Scenes.Game) EndMatch(host);
            else if (float.IsFinite(realSeconds) && realSeconds > 0 && (sinceCheckpoint += realSeconds) >= CheckpointSeconds && writing.IsCompleted)
            {
                if (FolderWritable()) Checkpoint(host);
                else sinceCheckpoint = 0;
            }
        }
        if (writer == null && lastScene == Vocabulary.Scenes.Menu && scene == Vocabulary.Scenes.Game && FolderWritable())
            host = StartMatch(host);
        lastScene = host.World.SceneName;
        return host;
    }

    /// <summary>The window is closing: a match being played is saved, and writes under way are finished.</summary>
    public void Closing(DesktopHost host)
    {
        if (writer != null && host.World.SceneName == Vocabulary.Scenes.Game && FolderWritable()) SaveNow(host);
        WaitForWrites();
    }

    /// <summary>Waits until the files being written are on the disk.</summary>
    public void WaitForWrites() => writing.Wait();

    DesktopHost StartMatch(DesktopHost host)
    {
        var settings = host.World.Find(Objects.Setting)?.Get<gameSetting>();
        if (settings == null) return host;
        var chosen = MatchSetup.Of(settings);
        // the match starts again in a fresh world, built from the menu's choices as its replay will be
        var fresh = new DesktopHost(catalog, host.Device, host.Audio) { BeforeStep = host.BeforeStep };
        fresh.Begin(Vocabulary.Scenes.Game, chosen);
        BeginRecording(fresh, chosen);
        return fresh;
    }

    /// <summary>
    /// A match played together starts in a fresh world of its own, at its first moment, with no step run: it is kept
    /// from there on this machine as any match is (saved every few seconds, on Save and quit and on closing, and as a
    /// replay when left), as this person's own, which they can continue alone.
    /// </summary>
    public void KeepTogether(DesktopHost fresh, MatchSetup chosen)
    {
        if (restore != null || continueAsked || !FolderWritable())
        {
            Attach(fresh);
            return;
        }
        // a match recorded before (one left by a game killed, joined again) is what its save holds
        if (writer != null) StopRecording();
        BeginRecording(fresh, chosen);
    }

    void BeginRecording(DesktopHost fresh, MatchSetup chosen)
    {
        setup = chosen;
        Attach(fresh);
        buffer = new MemoryStream(1 << 20);
        writer = new ReplayWriter(buffer, new ReplayHeader(Vocabulary.Scenes.Game, ReplayHeader.Person, -1, setup), ownsStream: false);
        fresh.Record(writer);
        stats = StatsOf(fresh.World);
        startedAt = clock();
        sinceCheckpoint = 0;
        matchInSave = false;
    }

    /// <summary>Writes the recording so far to the save file on another thread; the bytes written are never changed again.</summary>
    void Checkpoint(DesktopHost host)
    {
        sinceCheckpoint = 0;
        var (bytes, length, frames, hash) = Snapshot(host);
        var path = Folder.SavePath;
        matchInSave = true;
        writing = Task.Run(() => WriteQuietly(path, bytes, length, frames, hash));
    }

    (byte[] bytes, int length, long frames, ulong hash) Snapshot(DesktopHost host)
    {
        // a match kept to be continued keeps where the person's view stands at this moment
        if (host.World.SceneName == Vocabulary.Scenes.Game) host.KeepView();
        writer!.Flush();
        return (buffer!.GetBuffer(), (int)buffer.Length, writer.Frames, host.EndHash());
    }

    bool WriteQuietly(string path, byte[] bytes, int length, long frames, ulong hash)
    {
        try
        {
            SaveFile.Write(path, bytes.AsSpan(0, length), frames, hash);
            return true;
        }
        catch (IOException ex)
        {
            Console.Error.WriteLine($"PocketSiege: could not write '{path}': {ex.Message}; nothing more is written there until the folder changes");
            unwritableStamp = Folder.Stamp();
            unwritable = true;
            if (!reportedWrite)
            {
                reportedWrite = true;
                writeProblem = $"The match could not be saved:\n{ex.Message}";
            }
            return false;
        }
    }

    bool reportedWrite;

    /// <summary>
    /// Whether the data folder is worth writing to: yes unless a write failed there; then no until the folder changes
    /// (its permissions, attributes or contents), when it is tried again with a small file.
    /// </summary>
    bool FolderWritable()
    {
        if (!unwritable) return true;
        var stamp = Folder.Stamp();
        if (stamp == unwritableStamp) return false;
        unwritableStamp = stamp;
        if (Folder.Probe() != null) return false;
        unwritable = false;
        reportedWrite = false;
        return true;
    }

    bool SaveNow(DesktopHost host)
    {
        writing.Wait();
        var (bytes, length, frames, hash) = Snapshot(host);
        bool ok = WriteQuietly(Folder.SavePath, bytes, length, frames, hash);
        matchInSave |= ok;
        RefreshSaved();
        return ok;
    }

    void StopRecording()
    {
        writer = null;
        buffer = null;
    }

    /// <summary>The match was left for the menu: it is kept as a replay and is no longer a saved match.</summary>
    void EndMatch(DesktopHost host)
    {
        if (!FolderWritable())
        {
            // nothing can be kept: the saved match, if any, stays as it was
            StopRecording();
            RefreshSaved();
            return;
        }
        var (bytes, length, frames, hash) = Snapshot(host);
        string result = ResultOf(stats);
        var name = string.Create(CultureInfo.InvariantCulture, $"match-{startedAt:yyyyMMdd-HHmmss}-{setup.DifficultyName}-{result}.psreplay");
        var path = Path.Combine(Folder.ReplaysPath, name);
        bool dropSave = matchInSave;
        var savePath = Folder.SavePath;
        StopRecording();
        var before = writing;
        writing = Task.Run(() =>
        {
            before.Wait();
            if (dropSave)
                try { File.Delete(savePath); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            WriteQuietly(path, bytes, length, frames, hash);
        });
        writing.Wait(); // a moment in the menu: the list shows the match at once
        RefreshSaved();
        PruneReplays(path);
        RefreshReplays();
    }

    static allStatistic? StatsOf(World world) => world.Find(Objects.Scripts)?.Get<allStatistic>();

    /// <summary>How the match ended, from its end panel's headline (kept by its label after the match scene has gone).</summary>
    static string ResultOf(allStatistic? stats)
    {
        var text = stats?.endGamePanelText?.Text ?? "";
        return text == "YOU WINN" ? "won" : text == "YOU LOSE" ? "lost" : "left";
    }

    // ---------------------------------------------------------------- continue

    DesktopHost StepRestore(DesktopHost host)
    {
        if (restore == null)
        {
            continueAsked = false;
            SavedRecording saved;
            try
            {
                saved = SaveFile.Read(Folder.SavePath);
                if (!catalog.Contains(saved.Header.Scene)) throw new ReplayFormatException($"it starts in a scene this game does not have");
                // a save of the older version is carried over on its first Continue (a moment, out of sight)
                carried = saved.Version != ReplayFormat.Version;
                saved = Conversion.CarryOverSave(catalog, Folder.SavePath, saved);
            }
            catch (ReplayFormatException ex)
            {
                Saved = SavedMatchState.Broken;
                SavedProblem = ex.Message;
                return host;
            }
            try
            {
                restore = new MatchRestore(catalog, saved, new DesktopDevice(() => { }), new DesktopAudio(silent: true));
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or KeyNotFoundException)
            {
                Saved = SavedMatchState.Broken;
                SavedProblem = $"it cannot be set up again ({ex.Message})";
            }
            return host;
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!restore.Step(64) && System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds < RestoreSliceMs) { }
        if (!restore.Finished) return host;

        var r = restore;
        restore = null;
        Console.Error.WriteLine(FormattableString.Invariant(
            $"PocketSiege: restored {r.Saved.Frames} frames in {r.Seconds:0.00} s{(r.Matched ? "" : $" ({r.Failure})")}"));
        if (!r.Matched) notice = "The saved match came back a little differently than it was saved.";
        if (carried) Conversion.SettleCarriedOver(Folder.SavePath, r.Matched);
        carried = false;
        var live = r.Host;
        live.TakeOver(host.Device, host.Audio);
        live.CountWheelOnFromHere();
        Attach(live);
        // the recording goes on from the saved one
        setup = r.Saved.Header.Setup ?? default;
        startedAt = clock() - TimeSpan.FromSeconds(Math.Min(r.Saved.RealSeconds, TimeSpan.FromDays(365).TotalSeconds));
        buffer = new MemoryStream(r.Saved.Bytes.Length * 2);
        writer = new ReplayWriter(buffer, r.Saved.Body, r.Saved.Frames);
        live.Record(writer);
        stats = StatsOf(live.World);
        sinceCheckpoint = 0;
        matchInSave = true;
        r.Dispose();
        return live;
    }

    // ---------------------------------------------------------------- files

    /// <summary>
    /// A write that a kill or a crash stopped leaves its file beside its place. A save written whole and checked there
    /// but never renamed (the process went between the two) is newer than the saved match: it takes its place. Anything
    /// else left there, and every replay left half written, is removed.
    /// </summary>
    void TidyWritesCutShort()
    {
        var save = Folder.SavePath;
        var aside = SaveFile.AsideOf(save);
        try
        {
            if (File.Exists(aside))
            {
                bool newer = !File.Exists(save) || File.GetLastWriteTimeUtc(aside) > File.GetLastWriteTimeUtc(save);
                if (newer && Playable(aside, "saved match") && !Directory.Exists(save)) File.Move(aside, save, overwrite: true);
                else File.Delete(aside);
            }
            if (Directory.Exists(Folder.ReplaysPath))
                foreach (var part in Directory.GetFiles(Folder.ReplaysPath, "*" + SaveFile.AsideOf("")))
                    File.Delete(part);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"PocketSiege: could not tidy a write cut short in '{Folder.Path}': {ex.Message}");
        }
    }

    void RefreshSaved()
    {
        var path = Folder.SavePath;
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            Saved = SavedMatchState.None;
            SavedProblem = "";
            return;
        }
        try
        {
            var s = SaveFile.Read(path);
            if (!catalog.Contains(s.Header.Scene)) throw new ReplayFormatException("it starts in a scene this game does not have");
            Saved = SavedMatchState.Ready;
            SavedProblem = "";
        }
        catch (ReplayFormatException ex)
        {
            Saved = SavedMatchState.Broken;
            SavedProblem = ex.Message;
        }
    }

    [GeneratedRegex(@"^match-(\d{8}-\d{6})-(sandbox|easy|medium|hard|warlord)-(won|lost|left)\.psreplay$")]
    private static partial Regex ReplayName();

    void RefreshReplays()
    {
        replays.Clear();
        listed.Clear();
        string[] files;
        try
        {
            files = Directory.Exists(Folder.ReplaysPath) ? Directory.GetFiles(Folder.ReplaysPath, "match-*.psreplay") : Array.Empty<string>();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var f in files)
        {
            var m = ReplayName().Match(Path.GetFileName(f));
            if (!m.Success || !DateTime.TryParseExact(m.Groups[1].Value, "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
                continue;
            replays.Add((new KeptReplay(at, m.Groups[2].Value, m.Groups[3].Value), f));
        }
        replays.Sort((a, b) => string.CompareOrdinal(Path.GetFileName(b.path), Path.GetFileName(a.path)));
        foreach (var r in replays) listed.Add(r.entry);
    }

    /// <summary>
    /// Keeps the newest ten replays that can be played, newest by when each file was written (a name says only the
    /// local time its match began, and a clock set wrong or another time zone can name a file for any date), and the
    /// one just kept whatever the others say. A file written later than now counts as written now. A file that cannot
    /// be read takes no place among the ten; it goes once ten playable ones are newer.
    /// </summary>
    void PruneReplays(string? justKept)
    {
        RefreshReplays();
        var now = DateTime.UtcNow;
        var byAge = new List<(string path, DateTime written, bool justKept)>(replays.Count);
        foreach (var (_, path) in replays)
        {
            DateTime written;
            try { written = File.GetLastWriteTimeUtc(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { written = DateTime.MinValue; }
            byAge.Add((path, written > now ? now : written, path == justKept));
        }
        // newest first; the one just kept before any other of the same moment, then by name
        byAge.Sort((a, b) => a.justKept != b.justKept ? (a.justKept ? -1 : 1)
            : b.written != a.written ? b.written.CompareTo(a.written)
            : string.CompareOrdinal(Path.GetFileName(b.path), Path.GetFileName(a.path)));
        int playable = 0;
        foreach (var (path, _, _) in byAge)
        {
            if (playable >= KeptReplays)
            {
                try { File.Delete(path); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
                continue;
            }
            if (Playable(path)) playable++;
        }
    }

    static bool Playable(string path, string what = "replay file")
    {
        try
        {
            SaveFile.Read(path, what);
            return true;
        }
        catch (ReplayFormatException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        try { writing.Wait(); } catch (AggregateException) { }
        restore?.Dispose();
    }
}
