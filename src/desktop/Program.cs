/*
 * Turns a command line into one run of the game and an exit code. Run parses the options and takes
 * the first path that applies: help, comparing two recordings, continuing a saved match, or
 * playing a scene. For a scene it prepares the replay to read and the recording to write, hands
 * both to a PlaySession, and lets RunHeadless or RunWindow drive the frames. Finish then closes
 * the session and settles the exit code, and only after that is a requested save written to disk,
 * because its frame count and hash are read from the finished recording.
 */
using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Input;
using PocketSiege.Desktop.Replays;
using PocketSiege.Game.Content;
using PocketSiege.Game;
using PocketSiege.Platform;

namespace PocketSiege.Desktop;

/// <summary>
/// Exit codes set here: 0 for success, 1 when a replay or restored match ends differently from its
/// recording or the window game did not succeed, 2 for refused input or a file that cannot be used,
/// 3 when the window could not be opened. A comparison returns its own code.
/// </summary>
public static class Program
{
    static int Main(string[] args)
    {
        // Comes before Run, which may write to the console at once when parsing fails.
        WindowsConsole.BorrowParent();
        return Run(args);
    }

    /// <summary>The whole program for a command line; returns the exit code.</summary>
    public static int Run(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        // Null options are the sign that parsing failed; error then holds the text to show.
        if (options == null)
        {
            Console.Error.WriteLine($"PocketSiege: {error}");
            Console.Error.WriteLine("try --help");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        var catalog = Catalog();
        // The pattern matches only a list of exactly two names. A comparison wins over --continue,
        // and both return before any replay, scene or recording option is looked at.
        if (options.Compare is [var a, var b]) return Net.RecordingCompare.Run(catalog, a, b, options.ToFrame, Console.Out);
        if (options.Continue != null) return Continue(catalog, options);

        ReplayReader? replay = null;
        if (options.Replay != null)
        {
            try
            {
                // checked whole before a frame is played: a file that cannot be played to its end is refused at once
                var whole = Conversion.Convert(catalog, SaveFile.Read(options.Replay, "replay file"), "replay file");
                // The reader works on the bytes in memory, already in the current version, so the
                // rest of the run does not need the replay file again.
                replay = new ReplayReader(new MemoryStream(whole.Bytes, writable: false));
            }
            catch (ReplayFormatException ex)
            {
                Console.Error.WriteLine($"PocketSiege: cannot play '{options.Replay}': {ex.Message}");
                return 2;
            }
        }
        // A replay's own scene wins over the one asked for, since its input only makes sense
        // there. The catalog check still matters for a replay: Convert returns a recording of the
        // current version without looking at its scene.
        var scene = replay?.Header.Scene ?? options.Scene ?? catalog.FirstScene;
        if (scene == null || !catalog.Contains(scene))
        {
            // No session exists yet to take the reader, so it is disposed by hand before leaving.
            replay?.Dispose();
            Console.Error.WriteLine($"PocketSiege: unknown scene '{scene}'; scenes: {string.Join(", ", catalog.Names)}");
            return 2;
        }

        ReplayWriter? record = null;
        MemoryStream? saving = null;
        if (options.Save != null)
        {
            // A save wins over a plain recording when both are given, and its target is checked
            // before the run starts.
            if (SaveTargetProblem(options.Save) is string problem) return Refuse(problem);
            // The recording is gathered in memory and reaches the disk only after the run. The
            // writer must not own this stream: its Length is read after the session has finished,
            // and a disposed MemoryStream throws there.
            saving = new MemoryStream();
            record = new ReplayWriter(saving, PlaySession.HeaderFor(scene, options.Seed, options.Autoplay), ownsStream: false);
        }
        else if (options.Record != null)
        {
            try
            {
                // File.Create empties an existing file at this path right away, before the first
                // frame is played.
                record = new ReplayWriter(File.Create(options.Record), PlaySession.HeaderFor(scene, options.Seed, options.Autoplay));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"PocketSiege: cannot write the recording '{options.Record}': {ex.Message}");
                return 2;
            }
        }

        // with the scripted player at the controls the seed is its own (and the wall clock's), not random input's
        using var session = new PlaySession(options.Autoplay ? null : options.Seed, replay, record,
            clockSeed: options.Autoplay ? options.Seed : null) { RecordWord = saving != null ? "save" : "record", Catalog = catalog };
        int code = options.Headless ? RunHeadless(catalog, scene, options, session) : RunWindow(catalog, scene, options, session);
        code = Finish(session, code, out var line);
        // Finish leaves the line empty when the replay stopped on a failure, so nothing is saved
        // in that case.
        if (saving != null && record != null && line.Length > 0)
        {
            // the closing line only once the file is in place
            var bytes = saving.GetBuffer().AsSpan(0, (int)saving.Length);
            var (frames, hash) = ReadEnd(bytes);
            // SaveFile.Write takes the frame count and hash separately, so the recording's closing
            // EndSize bytes are cut off the body.
            if (WriteSave(options.Save!, bytes[..^ReplayFormat.EndSize], frames, hash) is string problem) return Refuse(problem);
        }
        if (line.Length > 0) Console.WriteLine(line);
        return code;
    }

    /// <summary>Every scene the command line can start in: the game's, the gallery, the battle stages and the yard.</summary>
    public static SceneCatalog Catalog() =>
        BuildingYard.With(Gallery.With(global::PocketSiege.Game.Content.BattleScene.With(global::PocketSiege.Game.Content.Scenes.Catalog())));

    /// <summary>
    /// Returns the exit code as well as printing, so callers can write return Refuse(...) in one
    /// step.
    /// </summary>
    static int Refuse(string message)
    {
        Console.Error.WriteLine($"PocketSiege: {message}");
        return 2;
    }

    /// <summary>
    /// The recording must be finished: its last 16 bytes are the frame count and then the hash,
    /// both little-endian. In a recording of 100 bytes the count is at offsets 84 to 91 and the
    /// hash at 92 to 99.
    /// </summary>
    static (long frames, ulong hash) ReadEnd(ReadOnlySpan<byte> recording) =>
        (System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(recording[^16..]),
         System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(recording[^8..]));

    /// <summary>Why a save could not go to this path, checked before a run spends its time.</summary>
    static string? SaveTargetProblem(string path)
    {
        try
        {
            if (Directory.Exists(path)) return $"cannot save to '{path}': it is a folder";
            // GetFullPath gives a bare file name the current folder as its parent. A missing
            // folder is no problem here because WriteSave creates it, and lack of write permission
            // shows only when WriteSave tries.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null && File.Exists(folder)) return $"cannot save to '{path}': '{folder}' is a file";
            return null;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or IOException or System.Security.SecurityException)
        {
            return $"cannot save to '{path}': {ex.Message}";
        }
    }

    /// <summary>
    /// Returns null on success and otherwise the message to show, so I/O trouble does not escape as
    /// an exception.
    /// </summary>
    static string? WriteSave(string path, ReadOnlySpan<byte> body, long frames, ulong hash)
    {
        try
        {
            // a folder that is missing is made, as for a screenshot
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            SaveFile.Write(path, body, frames, hash);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot save to '{path}': {ex.Message}";
        }
    }

    /// <summary>
    /// --continue: restores the saved match by playing its recording again, says where it stands and how fast the
    /// restore went, then plays on for --frames frames with nobody at the controls, and saves again if asked.
    /// </summary>
    static int Continue(SceneCatalog catalog, Options options)
    {
        SavedRecording saved;
        // Set only when the version differs and the scene is known. A save with an unknown scene
        // is left unconverted, so the check further down can name the scene instead of Convert
        // refusing it over its version.
        bool carried = false;
        try
        {
            saved = SaveFile.Read(options.Continue!);
            // a save of the older version is carried over first, and written back in its place
            carried = saved.Version != ReplayFormat.Version && catalog.Contains(saved.Header.Scene);
            if (carried) saved = Conversion.CarryOverSave(catalog, options.Continue!, saved);
        }
        catch (ReplayFormatException ex)
        {
            return Refuse($"cannot continue '{options.Continue}': {ex.Message}");
        }
        if (!catalog.Contains(saved.Header.Scene))
            return Refuse($"cannot continue '{options.Continue}': it starts in a scene this game does not have ('{saved.Header.Scene}')");
        if (options.Save != null && SaveTargetProblem(options.Save) is string problem) return Refuse(problem);

        bool quit = false;
        using var restore = new MatchRestore(catalog, saved, new DesktopDevice(() => quit = true), new DesktopAudio(silent: true));
        // Step is called until it reports the restore is done; quit is not looked at during this
        // loop.
        while (!restore.Step(4096)) { }
        // Must run before the mismatch return below, because both outcomes need it: a match
        // deletes the old copy, a mismatch moves the old file back into place.
        if (carried) Conversion.SettleCarriedOver(options.Continue!, restore.Matched);
        if (!restore.Matched)
        {
            Console.Error.WriteLine($"PocketSiege: the saved match did not come back as it was saved: {restore.Failure}");
            return 1;
        }
        var host = restore.Host;
        // Read before the extra frames run, so the speedup covers the restore alone: 600 s of game
        // time restored in 2 s prints 300. A restore time of zero prints 0 instead of dividing.
        double game = host.World.Time.Now;
        Console.WriteLine(FormattableString.Invariant(
            $"continue frames={saved.Frames} hash={restore.Hash:x16} restore_s={restore.Seconds:0.000} speedup={(restore.Seconds > 0 ? game / restore.Seconds : 0):0}"));

        host.CountWheelOnFromHere();
        var buffer = options.Save != null ? new MemoryStream() : null;
        // The writer is given the saved body and frame count, so the new save carries on the old
        // match and does not begin at the extra frames.
        var writer = buffer != null ? new ReplayWriter(buffer, saved.Body, saved.Frames) : null;
        host.Record(writer);
        var frame = new InputFrame();
        int more = 0;
        // Without --frames no extra frame is played, unlike a headless run, which falls back to
        // 600.
        for (; more < (options.Frames ?? 0) && !quit; more++)
        {
            frame.BeginFrame();
            frame.RealSeconds = FixedSteps.Seconds;
            host.Frame(frame);
        }
        if (more > 0)
            Console.WriteLine(FormattableString.Invariant(
                $"ran {more} more frames, ending in '{host.World.SceneName}' ({host.World.Time.Now:0.0} s of game time)"));
        if (writer == null) return 0;
        ulong hash = host.EndHash();
        // Flushed before the buffer is read below. End is not called on this writer, so the whole
        // buffer goes to WriteSave as the body, with no closing bytes to cut.
        writer.Flush();
        host.Record(null);
        if (WriteSave(options.Save!, buffer!.GetBuffer().AsSpan(0, (int)buffer.Length), writer.Frames, hash) is string failed) return Refuse(failed);
        Console.WriteLine($"save frames={writer.Frames} hash={hash:x16}");
        return 0;
    }

    static int Finish(PlaySession session, int code, out string line)
    {
        line = "";
        // A failure replaces whatever code the run gave with 2, and session.Finish is not called.
        if (session.Failure != null)
        {
            Console.Error.WriteLine($"PocketSiege: the replay stopped: {session.Failure}");
            return 2;
        }
        (line, bool matched) = session.Finish();
        if (!matched)
        {
            Console.Error.WriteLine($"PocketSiege: the replay did not end as it was recorded: {session.Mismatch}");
            // A mismatch turns only a code of 0 into 1; an earlier 3 from the window stays 3.
            return code == 0 ? 1 : code;
        }
        return code;
    }

    static int RunHeadless(SceneCatalog catalog, string scene, Options options, PlaySession session)
    {
        bool quit = false;
        var host = new DesktopHost(catalog, new DesktopDevice(() => quit = true), new DesktopAudio(silent: true));
        // The session is attached before Begin, which needs its Setup, while AfterLoad and the
        // scripted player need the world that Begin loads.
        session.Attach(host);
        host.Begin(scene, session.Setup);
        var player = Autoplay(host.World, options);
        session.AfterLoad(host.World, player?.Owner);
        // a recorded match begun from the menu starts again in a fresh world, and the scripted player with it
        if (options.Autoplay) session.Player = w => (player = Autoplay(w, options))?.Owner;
        var frame = new InputFrame { RealSeconds = FixedSteps.Seconds };
        if (options.Size is var (w, h)) (frame.Width, frame.Height) = (w, h);
        int frames = options.Frames ?? 600;
        long ran = 0;
        // A replay ignores the frame limit and runs until session.Next returns false or the game
        // quits.
        while (!quit && (options.Replay != null || ran < frames))
        {
            if (session.Scripted)
            {
                if (!session.Next(host.World, frame)) break;
            }
            else
            {
                frame.BeginFrame();
                frame.RealSeconds = FixedSteps.Seconds;
            }
            host.Frame(frame);
            // AfterFrame may hand back a different host, so the world is reached through this
            // variable each time and not kept in a local.
            host = session.AfterFrame(host);
            ran++;
        }
        Console.WriteLine($"ran {ran} frames from '{scene}', ending in '{host.World.SceneName}' ({host.World.Time.Now:0.0} s of game time)");
        if (player != null) Console.WriteLine($"scripted player: {player.OrdersGiven} orders; last: {player.Doing}");
        return 0;
    }

    // The scripted player, when asked for, at game speed 3 so that a match is over in a quarter of an hour.
    static ScriptedPlayer? Autoplay(World world, Options options) =>
        options.Autoplay ? ScriptedPlayer.Install(world, options.Seed ?? 1, options.AutoplayDifficulty, gameSpeed: 3) : null;

    static int RunWindow(SceneCatalog catalog, string scene, Options options, PlaySession session)
    {
        DesktopGame? game = null;
        try
        {
            // only the person's own play is kept: a scripted, recorded or replayed run leaves the data folder alone, and
            // so does a check of a few frames unless it names a folder
            bool keep = !session.Scripted && options.Record == null && !options.Autoplay && (options.Frames == null || options.DataDir != null);
            // The keeper belongs to the try block, so it is disposed before the finally block
            // disposes the game.
            using var keeper = keep ? new MatchKeeper(catalog, DataFolder.Open(options.DataDir)) : null;
            game = new DesktopGame(new WindowSettings
            {
                Keeper = keeper,
                Catalog = catalog,
                Scene = scene,
                Frames = options.Frames,
                Screenshot = options.Screenshot,
                Width = options.Size?.W ?? 1280,
                Height = options.Size?.H ?? 720,
                Session = session,
                AfterLoad = w =>
                {
                    // Same order as in RunHeadless: the scripted player is installed in the loaded
                    // world first, and its owner, or null without --autoplay, is passed to the
                    // session.
                    session.AfterLoad(w, Autoplay(w, options)?.Owner);
                    if (options.Autoplay) session.Player = fresh => Autoplay(fresh, options)?.Owner;
                },
            });
            game.Run();
            if (options.Frames != null && game.Host is { } h)
                Console.WriteLine(FormattableString.Invariant(
                    $"ran {game.FramesDrawn} frames of '{scene}' in the window; buttons pressed: {h.ButtonsPressed}{(h.LastButton != null ? $" (last: {h.LastButton})" : "")}; time scale at the end: {h.World.Time.TimeScale:0.##}"));
            return game.Succeeded ? 0 : 1;
        }
        catch (Exception ex) when (game == null || !game.Started)
        {
            // Only failures before the game has started end here with code 3; a later exception
            // passes through to the caller after the finally block.
            Console.Error.WriteLine($"PocketSiege: could not open the game window with OpenGL graphics: {ex.GetType().Name}: {ex.Message}");
            Console.Error.WriteLine("A display and an OpenGL driver are needed (on a machine without one: xvfb-run, or --headless).");
            return 3;
        }
        finally
        {
            game?.Dispose();
        }
    }
}
