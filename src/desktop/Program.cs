using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Desktop;

static class Program
{
    static int Main(string[] args)
    {
        string? scene = null;
        int frames = -1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine("usage: PocketSiege [--scene NAME] [--frames N]");
                    return 0;
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n >= 0: frames = n; i++; break;
                default:
                    Console.Error.WriteLine($"unknown or incomplete option '{args[i]}' (try --help)");
                    return 2;
            }
        }
        var catalog = Scenes.Catalog();
        scene ??= catalog.FirstScene!;
        if (!catalog.Contains(scene))
        {
            Console.Error.WriteLine($"unknown scene '{scene}'; scenes: {string.Join(", ", catalog.Names)}");
            return 2;
        }
        var host = new HeadlessHost(catalog);
        host.World.StrictHooks = false;
        host.Device.EchoToStderr = true;
        host.Load(scene);
        host.Step(frames < 0 ? 600 : frames);
        return 0;
    }
}
