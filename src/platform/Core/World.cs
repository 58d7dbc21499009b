namespace PocketSiege.Platform;

/// <summary>
/// The running game: every scene object, the hooks and their order within a frame, time, delayed calls,
/// object messages, scene loading and the engine services (physics, navigation, input, interface, devices).
/// One thread only.
/// </summary>
public sealed partial class World
{
    public World(SceneCatalog? catalog = null, Services? services = null)
    {
        Catalog = catalog ?? new SceneCatalog();
        Services = services ?? new Services();
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Ui = new UiSystem(this);
        Input.SpotAt = Ui.SpotAt;
        Renderers = new RenderRegistry();
        AllObjects = new LiveObjects(this);
        Screen.Resized = ViewChanged;
    }

    public SceneCatalog Catalog { get; }
    public Services Services { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public Screen Screen { get; } = new();
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public UiSystem Ui { get; }
    public RenderRegistry Renderers { get; }

    /// <summary>The name of the scene last loaded.</summary>
    public string? SceneName { get; private set; }

    /// <summary>When set, an exception in a hook is rethrown (tests); otherwise it goes to the debug log and the game goes on.</summary>
    public bool StrictHooks { get; set; } = true;

    /// <summary>Failures of hooks, delayed calls, object messages and button operations caught while <see cref="StrictHooks"/> was off.</summary>
    public int HookFailures { get; private set; }

    internal void CountFailure() => HookFailures++;
}
