using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Input;
using PocketSiege.Desktop.Replays;
using PocketSiege.Game.Content;
using PocketSiege.Game;
using PocketSiege.Platform;

namespace PocketSiege.Desktop;

static class Program
{
    static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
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
        var catalog = BuildingYard.With(Gallery.With(global::PocketSiege.Game.Content.BattleScene.With(global::PocketSiege.Game.Content.Scenes.Catalog())));

        ReplayReader? replay = null;
        if (options.Replay != null)
        {
            try
            {
                replay = new ReplayReader(File.OpenRead(options.Replay));
            }
            catch (Exception ex) when (ex is ReplayFormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"PocketSiege: cannot play '{options.Replay}': {ex.Message}");
                return 2;
            }
        }
        var scene = replay?.Header.Scene ?? options.Scene ?? catalog.FirstScene;
        if (scene == null || !catalog.Contains(scene))
        {
            replay?.Dispose();
            Console.Error.WriteLine($"PocketSiege: unknown scene '{scene}'; scenes: {string.Join(", ", catalog.Names)}");
            return 2;
        }

        ReplayWriter? record = null;
        if (options.Record != null)
        {
            try
            {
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
            clockSeed: options.Autoplay ? options.Seed : null);
        int code = options.Headless ? RunHeadless(catalog, scene, options, session) : RunWindow(catalog, scene, options, session);
        return Finish(session, code);
    }

    static int Finish(PlaySession session, int code)
    {
        if (session.Failure != null)
        {
            Console.Error.WriteLine($"PocketSiege: the replay stopped: {session.Failure}");
            return 2;
        }
        var (line, matched) = session.Finish();
        if (line.Length > 0) Console.WriteLine(line);
        if (!matched)
        {
            Console.Error.WriteLine($"PocketSiege: the replay did not end as it was recorded: {session.Mismatch}");
            return code == 0 ? 1 : code;
        }
        return code;
    }

    static int RunHeadless(SceneCatalog catalog, string scene, Options options, PlaySession session)
    {
        bool quit = false;
        var host = new DesktopHost(catalog, new DesktopDevice(() => quit = true), new DesktopAudio(silent: true))
        {
            BeforeStep = BeforeStep(options, session),
        };
        session.Attach(host);
        host.Load(scene);
        var player = Autoplay(host.World, options);
        session.AfterLoad(host.World, player);
        var frame = new InputFrame { RealSeconds = RandomInput.NormalFrame };
        int frames = options.Frames ?? 600;
        while (!quit && (options.Replay != null || host.Frames < frames))
        {
            if (session.Scripted)
            {
                if (!session.Next(host.World, frame)) break;
            }
            else
            {
                frame.BeginFrame();
                frame.RealSeconds = RandomInput.NormalFrame;
            }
            host.Frame(frame);
        }
        Console.WriteLine($"ran {host.World.Time.FrameCount} frames from '{scene}', ending in '{host.World.SceneName}' ({host.World.Time.Now:0.0} s of game time)");
        if (player != null) Console.WriteLine($"scripted player: {player.Taps} taps; last: {player.Doing}");
        return 0;
    }

    // The scripted player, when asked for, at game speed 3 so that a match is over in a quarter of an hour.
    static ScriptedPlayer? Autoplay(World world, Options options) =>
        options.Autoplay ? ScriptedPlayer.Install(world, options.Seed ?? 1, options.AutoplayDifficulty, gameSpeed: 3) : null;

    /// <summary>After the window's input: the scripted player's taps, or their replay.</summary>
    static Action<World>? BeforeStep(Options options, PlaySession session)
    {
        if (options.Autoplay) return w => ScriptedPlayer.Of(w)?.FeedInput(w.Input);
        return session.ReplaysScriptedPlayer ? session.BeforeStep : null;
    }

    static int RunWindow(SceneCatalog catalog, string scene, Options options, PlaySession session)
    {
        DesktopGame? game = null;
        try
        {
            game = new DesktopGame(new WindowSettings
            {
                Catalog = catalog,
                Scene = scene,
                Frames = options.Frames,
                Screenshot = options.Screenshot,
                Session = session,
                AfterLoad = w => session.AfterLoad(w, Autoplay(w, options)),
                BeforeStep = BeforeStep(options, session),
            });
            game.Run();
            if (options.Frames is int n && game.Host is { } h)
                Console.WriteLine(FormattableString.Invariant(
                    $"ran {n} frames of '{scene}' in the window; buttons pressed: {h.ButtonsPressed}{(h.LastButton != null ? $" (last: {h.LastButton})" : "")}; time scale at the end: {h.World.Time.TimeScale:0.##}"));
            return game.Succeeded ? 0 : 1;
        }
        catch (Exception ex) when (game == null || !game.Started)
        {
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
