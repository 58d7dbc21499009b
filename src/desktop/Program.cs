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
        var catalog = Gallery.With(global::PocketSiege.Game.Content.Scenes.Catalog());
        var scene = options.Scene ?? catalog.FirstScene;
        if (scene == null || !catalog.Contains(scene))
        {
            Console.Error.WriteLine($"PocketSiege: unknown scene '{scene}'; scenes: {string.Join(", ", catalog.Names)}");
            return 2;
        }
        return options.Headless ? RunHeadless(catalog, scene, options.Frames ?? 600) : RunWindow(catalog, scene, options);
    }

    static int RunHeadless(SceneCatalog catalog, string scene, int frames)
    {
        var host = new HeadlessHost(catalog, ads: HouseAds.Settings());
        host.World.StrictHooks = false;
        host.Device.EchoToStderr = true;
        host.Load(scene);
        for (int i = 0; i < frames && !host.Device.QuitRequested; i++) host.Step();
        Console.WriteLine($"ran {host.World.Time.FrameCount} frames of '{scene}' ({host.World.Time.Now:0.0} s of game time)");
        return 0;
    }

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
