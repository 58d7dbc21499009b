using PocketSiege.Game;
using PocketSiege.Game.Content;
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
        var catalog = Gallery.With(global::PocketSiege.Game.Content.BattleScene.With(global::PocketSiege.Game.Content.Scenes.Catalog()));
        var scene = options.Scene ?? catalog.FirstScene;
        if (scene == null || !catalog.Contains(scene))
        {
            Console.Error.WriteLine($"PocketSiege: unknown scene '{scene}'; scenes: {string.Join(", ", catalog.Names)}");
            return 2;
        }
        if (options.Autoplay && options.Scene == null) scene = MenuScene.Name;
        return options.Headless ? RunHeadless(catalog, scene, options) : RunWindow(catalog, scene, options);
    }

    static int RunHeadless(SceneCatalog catalog, string scene, Options options)
    {
        int frames = options.Frames ?? 600;
        var host = new HeadlessHost(catalog, ads: HouseAds.Settings());
        host.World.StrictHooks = false;
        host.Device.EchoToStderr = true;
        host.Load(scene);
        var player = Autoplay(host.World, options);
        for (int i = 0; i < frames && !host.Device.QuitRequested; i++)
        {
            if (player != null) ScriptedPlayer.RunFrame(host.World, host.FrameTime);
            else host.Step();
        }
        Console.WriteLine($"ran {host.World.Time.FrameCount} frames of '{host.World.SceneName}' ({host.World.Time.Now:0.0} s of game time)");
        if (player != null) Console.WriteLine($"scripted player: {player.Taps} taps; last: {player.Doing}");
        return 0;
    }

    // The scripted player, when asked for, at game speed 3 so a match is over in a quarter of an hour.
    static ScriptedPlayer? Autoplay(World world, Options options) =>
        options.Autoplay ? ScriptedPlayer.Install(world, options.Seed ?? 1, options.AutoplayDifficulty, gameSpeed: 3) : null;

    static int RunWindow(SceneCatalog catalog, string scene, Options options)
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
                AfterLoad = options.Autoplay ? w => Autoplay(w, options) : null,
                BeforeStep = options.Autoplay ? w => ScriptedPlayer.Of(w)?.FeedInput(w.Input) : null,
            });
            game.Run();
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
