using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Drawing;
using PocketSiege.Desktop.Input;
using PocketSiege.Desktop.Replays;
using PocketSiege.Platform;
using Key = PocketSiege.Platform.Key;
using GameTime = Microsoft.Xna.Framework.GameTime;

namespace PocketSiege.Desktop;

/// <summary>How the window runs: which scene, how many frames, a screenshot, and hooks for the benchmark.</summary>
public sealed class WindowSettings
{
    public required SceneCatalog Catalog { get; init; }
    public required string Scene { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool VSync { get; init; } = true;
    public bool Silent { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Who plays and what is recorded; null is the person at the window, unrecorded.</summary>
    public PlaySession? Session { get; init; }

    /// <summary>Keeps the person's matches (saving, continuing, replays); null keeps nothing.</summary>
    public MatchKeeper? Keeper { get; init; }

    /// <summary>Runs once the scene is built (the benchmark fills the view here).</summary>
    public Action<World>? AfterLoad { get; init; }

    /// <summary>Runs before every step of the world, after the window's input was fed (the scripted player taps here).</summary>
    public Action<World>? BeforeStep { get; init; }

    /// <summary>Runs after every frame is shown, with the frame's number (the benchmark times frames here).</summary>
    public Action<long>? AfterFrame { get; init; }
}

/// <summary>
/// The desktop window: a resizable MonoGame window that runs the world in fixed steps of real time (see
/// <see cref="FixedSteps"/>) and draws its latest state every frame it draws.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    static readonly (Keys key, Key to)[] KeyMap =
    {
        (Keys.Left, Key.Left), (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down),
        (Keys.W, Key.W), (Keys.A, Key.A), (Keys.S, Key.S), (Keys.D, Key.D), (Keys.Q, Key.Q), (Keys.E, Key.E),
        (Keys.Escape, Key.Escape), (Keys.Space, Key.Space), (Keys.Enter, Key.Enter), (Keys.F11, Key.F11),
        (Keys.R, Key.R), (Keys.T, Key.T), (Keys.Back, Key.Backspace), (Keys.Delete, Key.Delete),
        (Keys.LeftShift, Key.Shift), (Keys.RightShift, Key.Shift), (Keys.LeftControl, Key.Control), (Keys.RightControl, Key.Control),
        (Keys.LeftAlt, Key.Alt), (Keys.RightAlt, Key.Alt), (Keys.OemPeriod, Key.Period), (Keys.Decimal, Key.Period),
        (Keys.D0, Key.D0), (Keys.D1, Key.D1), (Keys.D2, Key.D2), (Keys.D3, Key.D3), (Keys.D4, Key.D4),
        (Keys.D5, Key.D5), (Keys.D6, Key.D6), (Keys.D7, Key.D7), (Keys.D8, Key.D8), (Keys.D9, Key.D9),
        (Keys.B, Key.B), (Keys.C, Key.C), (Keys.F, Key.F), (Keys.G, Key.G), (Keys.H, Key.H), (Keys.I, Key.I),
        (Keys.J, Key.J), (Keys.K, Key.K), (Keys.L, Key.L), (Keys.M, Key.M), (Keys.N, Key.N), (Keys.O, Key.O),
        (Keys.P, Key.P), (Keys.U, Key.U), (Keys.V, Key.V), (Keys.X, Key.X),
        (Keys.Y, Key.Y), (Keys.Z, Key.Z),
    };

    /// <summary>The window is never made smaller than this (the interface scales down to fit it).</summary>
    public const int MinimumWidth = 480, MinimumHeight = 360;

    readonly WindowSettings settings;
    (int w, int h)? windowed;
    readonly GraphicsDeviceManager graphics;
    readonly RawTouch[] touches = new RawTouch[10];
    readonly InputFrame input = new();
    readonly Queue<char> typed = new();
    readonly FixedSteps steps = new();
    SystemEdges? systemEdges;
    System.Runtime.InteropServices.PosixSignalRegistration? terminate;
    System.Runtime.InteropServices.PosixSignalRegistration? stateSignal;
    volatile bool quitAsked, stateAsked;
    DesktopHost? host;
    SceneRenderer? scene;
    UiRenderer? ui;
    RenderTarget2D? shot;
    bool touchBroken;
    bool fullscreenKeyHeld;
    long framesDrawn;
    string? captureNext;
    readonly HashSet<string> reported = new();
    ReplayViewer? viewer;
    RenderTarget2D? watchTarget;
    SpriteBatch? watchBatch;
    Net.TogetherSession? together;
    DesktopHost? togetherHost;
    string title = "Pocket Siege";

    public DesktopGame(WindowSettings settings)
    {
        this.settings = settings;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = settings.Width,
            PreferredBackBufferHeight = settings.Height,
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = settings.VSync,
            GraphicsProfile = GraphicsProfile.HiDef,
            HardwareModeSwitch = false,
            PreferredDepthStencilFormat = DepthFormat.Depth24,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Pocket Siege";
        Window.ClientSizeChanged += (_, _) => OnResized();
        // typed characters as the system's keyboard layout makes them, for the game's text fields
        Window.TextInput += (_, e) => { lock (typed) typed.Enqueue(e.Character); };
    }

    /// <summary>Whether the run ended as asked (its frames ran and the screenshot, if any, was saved).</summary>
    public bool Succeeded { get; private set; } = true;

    /// <summary>Whether the first frame was drawn: a failure before it is a failure to open the window.</summary>
    public bool Started => framesDrawn > 0;

    /// <summary>The frames drawn so far (fewer than asked for when the window was closed or stopped early).</summary>
    public long FramesDrawn => framesDrawn;

    public World? World => host?.World;

    public DesktopHost? Host => host;

    /// <summary>Milliseconds of the last drawn frame spent stepping the world (every step due), and building and sending the drawing.</summary>
    public double LastStepMs { get; private set; }
    public double LastDrawMs { get; private set; }

    /// <summary>Triangles and renderers drawn in the last frame.</summary>
    public int LastTriangles => scene?.Triangles ?? 0;
    public int LastDrawn => scene?.Drawn ?? 0;
    public double LastBuildMs => scene?.BuildMs ?? 0;
    public double LastUploadMs => scene?.UploadMs ?? 0;

    protected override void LoadContent()
    {
        var fontPath = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf");
        var device = new DesktopDevice(Exit);
        var audio = new DesktopAudio(settings.Silent);
        host = new DesktopHost(settings.Catalog, device, audio) { BeforeStep = settings.BeforeStep };
        scene = new SceneRenderer(GraphicsDevice);
        ui = new UiRenderer(GraphicsDevice, File.ReadAllBytes(fontPath));
        var (w, h) = ClientSize();
        host.Resize(w, h);
        settings.Session?.Attach(host);
        host.Begin(settings.Scene, settings.Session?.Setup);
        settings.AfterLoad?.Invoke(host.World);
        settings.Keeper?.Attach(host);
        if (settings.Session is not { Scripted: true })
        {
            together = new Net.TogetherSession(new Net.TogetherOptions { StartMatch = StartTogether, StepOutOfSight = StepTogetherOutOfSight });
            host.World.Services.Set<PocketSiege.Game.ITogether>(together);
        }
        // asked to end (a session closing, a check script done with it): close as the window's own quit would
        try { terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; quitAsked = true; }); }
        catch (Exception ex) { Report("terminate signal", ex); }
        // a check script asks what the play has left so far with the first user signal
        if (settings.Frames != null && OperatingSystem.IsLinux())
        {
            try { stateSignal = System.Runtime.InteropServices.PosixSignalRegistration.Create((System.Runtime.InteropServices.PosixSignal)10, c => { c.Cancel = true; stateAsked = true; }); }
            catch (Exception ex) { Report("state signal", ex); }
        }
        try
        {
            systemEdges = SystemEdges.TryStart(out var why);
            if (systemEdges == null) Console.Error.WriteLine($"PocketSiege: {why}; a click shorter than a frame may be missed.");
        }
        catch (Exception ex) { Report("input events", ex); }
    }

    protected override void Initialize()
    {
        base.Initialize();
        try
        {
            WindowScreen.SetMinimumSize(Window.Handle, MinimumWidth, MinimumHeight);
            if (WindowScreen.ScreenOf(Window.Handle) is { } screen)
            {
                var (w, h) = StartSize(graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight, screen.W, screen.H);
                if (w != graphics.PreferredBackBufferWidth || h != graphics.PreferredBackBufferHeight)
                {
                    graphics.PreferredBackBufferWidth = w;
                    graphics.PreferredBackBufferHeight = h;
                    graphics.ApplyChanges();
                    Window.Position = new Point(screen.X, screen.Y);
                }
            }
        }
        catch (Exception ex) { Report("window size", ex); }
    }

    /// <summary>
    /// The size the window opens at on a screen: the size asked for where the screen holds it; on a screen too small
    /// for it, the screen's own size, so that a portrait screen gets a portrait window as tall as the screen rather
    /// than a square cut from its width. Never below the least size.
    /// </summary>
    public static (int W, int H) StartSize(int askedW, int askedH, int screenW, int screenH)
    {
        if (screenW <= 0 || screenH <= 0 || (askedW <= screenW && askedH <= screenH)) return (askedW, askedH);
        return (Math.Max(MinimumWidth, screenW), Math.Max(MinimumHeight, screenH));
    }

    /// <summary>
    /// Full screen fills the screen the window is on, drawn at that screen's size; leaving it gives the window back the
    /// size it had.
    /// </summary>
    void ToggleFullScreen()
    {
        if (!graphics.IsFullScreen)
        {
            var b = Window.ClientBounds;
            windowed = (b.Width, b.Height);
            var screen = WindowScreen.ScreenOf(Window.Handle);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = screen?.W ?? mode.Width;
            graphics.PreferredBackBufferHeight = screen?.H ?? mode.Height;
            graphics.IsFullScreen = true;
            graphics.ApplyChanges();
            return;
        }
        graphics.IsFullScreen = false;
        if (windowed is var (w, h))
        {
            graphics.PreferredBackBufferWidth = Math.Max(MinimumWidth, w);
            graphics.PreferredBackBufferHeight = Math.Max(MinimumHeight, h);
        }
        graphics.ApplyChanges(); // the system puts the window back where it stood
    }

    (int w, int h) ClientSize()
    {
        var b = Window.ClientBounds;
        return (Math.Max(0, b.Width), Math.Max(0, b.Height));
    }

    void OnResized()
    {
        try
        {
            var (w, h) = ClientSize();
            if (w < 1 || h < 1) return; // minimised: keep the last back buffer
            if (graphics.PreferredBackBufferWidth == w && graphics.PreferredBackBufferHeight == h) return;
            graphics.PreferredBackBufferWidth = w;
            graphics.PreferredBackBufferHeight = h;
            graphics.ApplyChanges();
        }
        catch (Exception ex)
        {
            Report("resize", ex);
        }
    }

    protected override void Update(GameTime gameTime)
    {
        if (host == null) return;
        if (quitAsked) { Exit(); return; }
        if (stateAsked)
        {
            stateAsked = false;
            try { Console.Error.WriteLine(host.StateLine()); }
            catch (Exception ex) { Report("state line", ex); }
        }
        var kb = Keyboard.GetState();
        bool alt = kb.IsKeyDown(Keys.LeftAlt) || kb.IsKeyDown(Keys.RightAlt);
        bool toggle = IsActive && (kb.IsKeyDown(Keys.F11) || (alt && kb.IsKeyDown(Keys.Enter)));
        if (toggle && !fullscreenKeyHeld)
        {
            try { ToggleFullScreen(); }
            catch (Exception ex) { Report("fullscreen", ex); }
        }
        fullscreenKeyHeld = toggle;

        var vp = GraphicsDevice.PresentationParameters;
        var f = input;
        f.BeginFrame();
        if (viewer != null)
        {
            ReadSystem(f, kb, (float)gameTime.ElapsedGameTime.TotalSeconds, vp.BackBufferWidth, vp.BackBufferHeight);
            try { viewer.Update(f); }
            catch (Exception ex) { Report("the replay", ex); viewer.Leave(); }
            if (viewer.Left) CloseViewer();
            base.Update(gameTime);
            return;
        }
        float seconds = (float)gameTime.ElapsedGameTime.TotalSeconds;
        var session = settings.Session is { Scripted: true } s ? s : null;
        int due;
        if (session != null)
        {
            // a replay keeps nothing of the screen: it plays at the window's size
            (f.Width, f.Height) = (vp.BackBufferWidth, vp.BackBufferHeight);
            due = steps.Due(seconds);
        }
        else
        {
            ReadSystem(f, kb, seconds, vp.BackBufferWidth, vp.BackBufferHeight);
            due = steps.Take(f);
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        together?.Poll();
        TakeTogetherHost();
        for (int i = 0; i < due; i++)
        {
            // played together, a step runs only once both people's orders for it are here
            if (together != null && !together.TryStep()) break;
            var step = session != null ? f : steps.Next();
            if (session != null && !session.Next(host.World, f)) { Exit(); return; } // the replay is over
            host.Frame(step);
            if (settings.Session is { } played) host = played.AfterFrame(host);
            together?.AfterStep();
            if (TakeTogetherHost()) break;
            if (settings.Keeper is not { } keeper) continue;
            host = keeper.AfterFrame(host, step.RealSeconds);
            if (keeper.TakeWatch() is var (path, title))
            {
                OpenViewer(keeper, path, title);
                steps.Drop();
                break;
            }
            // a saved match being brought back takes a slice of each drawn frame, and the bar is drawn between
            if (keeper.Restoring)
            {
                steps.Drop();
                break;
            }
        }
        LastStepMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // a match waiting for the other machine runs no step: its corner and countdown are kept true meanwhile
        if (together is { State: PocketSiege.Game.TogetherState.Stalled })
            host.World.Find(PocketSiege.Game.Vocabulary.Objects.MainCamera)?.Get<PocketSiege.Game.TogetherDesk>()?.WhileWaiting();
        ShowRoundTrip();
        base.Update(gameTime);
    }

    /// <summary>
    /// A match played together starts in a world of its own, from its first moment, with the host's wall-clock
    /// second; the window goes over to it once the step under way is done.
    /// </summary>
    PocketSiege.Platform.World StartTogether(PocketSiege.Game.MatchSetup setup, int second)
    {
        // the host's second while the match lasts here; once it is left (the window stays on this host, in the menu,
        // and later matches start from it) the clock's own
        var session = together!;
        var h = new DesktopHost(settings.Catalog, new DesktopDevice(Exit) { SecondSource = () => session.MatchSecond ?? DateTime.Now.Second }, host!.Audio);
        var (w, hh) = ClientSize();
        h.Resize(w, hh);
        h.Begin(settings.Scene, setup);
        h.World.Services.Set<PocketSiege.Game.ITogether>(together!);
        settings.Keeper?.KeepTogether(h, setup);
        togetherHost = h;
        return h.World;
    }

    readonly InputFrame outOfSight = new() { RealSeconds = FixedSteps.Seconds, Focused = true };

    // a match played together brought back by joining again runs its steps so far through its host: they are recorded
    void StepTogetherOutOfSight(PocketSiege.Platform.World w)
    {
        if (togetherHost?.World != w) { w.Step(FixedSteps.Seconds); return; }
        (outOfSight.Width, outOfSight.Height) = ClientSize();
        outOfSight.BeginFrame();
        outOfSight.RealSeconds = FixedSteps.Seconds;
        togetherHost.Frame(outOfSight);
    }

    bool TakeTogetherHost()
    {
        if (togetherHost == null) return false;
        host = togetherHost;
        togetherHost = null;
        steps.Drop();
        return true;
    }

    // the round trip in the title while playing together, and that it stalls
    void ShowRoundTrip()
    {
        if (together == null) return;
        string t = together.State switch
        {
            PocketSiege.Game.TogetherState.Playing => $"Pocket Siege - together, {together.RoundTripMs} ms",
            PocketSiege.Game.TogetherState.Stalled => $"Pocket Siege - waiting for the other player ({together.StallSecondsLeft:0} s)",
            _ => "Pocket Siege",
        };
        if (t == title) return;
        title = t;
        try { Window.Title = t; }
        catch (Exception ex) { Report("title", ex); }
    }

    void OpenViewer(MatchKeeper keeper, string path, string title)
    {
        try
        {
            var replay = Conversion.Convert(settings.Catalog, SaveFile.Read(path, "replay file"), "replay file");
            if (!settings.Catalog.Contains(replay.Header.Scene))
                throw new ReplayFormatException($"it starts in a scene this game does not have ('{replay.Header.Scene}')");
            viewer = new ReplayViewer(settings.Catalog, replay, title, host!.Audio);
        }
        catch (Exception ex)
        {
            // whatever is wrong with the file, the menu says so and stays
            keeper.Tell($"This replay cannot be watched:\n{ex.Message}");
            viewer = null;
        }
    }

    void CloseViewer()
    {
        if (viewer?.Failure is string why) settings.Keeper?.Tell($"The replay stopped early:\n{why}");
        viewer?.Dispose();
        viewer = null;
        steps.Drop(); // the menu goes on from here, not from when the replay opened
        if (host != null) host.TakeOver(host.Device, host.Audio); // the menu's sounds again
    }

    void ReadSystem(InputFrame f, KeyboardState kb, float realSeconds, int width, int height)
    {
        f.RealSeconds = realSeconds;
        f.Width = width;
        f.Height = height;
        f.KeyBits = 0;
        foreach (var (key, to) in KeyMap)
            if (kb.IsKeyDown(key)) f.SetKey(to, true); // both Shift keys are one key to the game
        var mouse = Mouse.GetState(Window);
        f.Focused = IsActive;
        f.FullScreen = graphics.IsFullScreen;
        // the pointer and its buttons from the window's own events where the system library tells them, so the
        // position moves during a held button as the edges do; the framework's polled state otherwise
        if (systemEdges != null && systemEdges.TryMouse(out var at, out bool left, out bool right, out bool middle))
        {
            f.Mouse = at;
            f.LeftButton = left;
            f.RightButton = right;
            f.MiddleButton = middle;
        }
        else
        {
            f.Mouse = new System.Numerics.Vector2(mouse.X, mouse.Y);
            f.LeftButton = mouse.LeftButton == ButtonState.Pressed;
            f.RightButton = mouse.RightButton == ButtonState.Pressed;
            f.MiddleButton = mouse.MiddleButton == ButtonState.Pressed;
        }
        f.WheelTotal = mouse.ScrollWheelValue;
        int touchCount = ReadTouches();
        for (int i = 0; i < touchCount; i++) f.AddTouch(touches[i]);
        var bounds = Window.ClientBounds;
        f.EdgeCount = systemEdges?.Take(f.Edges, bounds.Width, bounds.Height) ?? 0;
        f.TextCount = 0;
        lock (typed)
            while (typed.Count > 0) f.AddText(typed.Dequeue());
    }

    int ReadTouches()
    {
        if (touchBroken) return 0;
        try
        {
            var state = TouchPanel.GetState();
            int n = 0;
            foreach (var t in state)
            {
                if (n == touches.Length) break;
                if (t.State is TouchLocationState.Pressed or TouchLocationState.Moved)
                    touches[n++] = new RawTouch(t.Id, new System.Numerics.Vector2(t.Position.X, t.Position.Y));
            }
            return n;
        }
        catch (Exception)
        {
            touchBroken = true; // no touch screen support here: the mouse does it all
            return 0;
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        if (host == null || scene == null || ui == null) return;
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        if (w < 1 || h < 1) return;
        bool last = settings.Frames is int n && framesDrawn + 1 >= n;
        string? capturePath = captureNext ?? (last ? settings.Screenshot : null);
        captureNext = null;
        bool capture = capturePath != null;
        if (capture)
        {
            shot = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.Depth24);
            GraphicsDevice.SetRenderTarget(shot);
        }
        GraphicsDevice.Viewport = new Viewport(0, 0, w, h);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        float dt = (float)gameTime.ElapsedGameTime.TotalSeconds;
        if (viewer != null) DrawWatching(viewer, w, h, dt, capture ? shot : null);
        else DrawWorld(host, dt);
        LastDrawMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (capture) SaveShot(w, h, capturePath!);
        base.Draw(gameTime);
        framesDrawn++;
        settings.AfterFrame?.Invoke(framesDrawn);
        if (last) Exit();
    }

    void DrawWorld(DesktopHost h, float dt)
    {
        try
        {
            scene!.Draw(h.World, h.Animation, h.Device.ShakeOffset());
        }
        catch (Exception ex) { Report("scene", ex); }
        try
        {
            ui!.Draw(h.World, dt);
        }
        catch (Exception ex) { Report("interface", ex); }
    }

    /// <summary>
    /// The replay at the window's size (it keeps nothing of the screen it was played on), with the watcher's view laid over its camera;
    /// the controls over it at the window's size.
    /// </summary>
    void DrawWatching(ReplayViewer v, int w, int h, float dt, RenderTarget2D? into)
    {
        var screen = v.Watched.World.Screen;
        int rw = Math.Clamp(screen.Width, 1, 4096), rh = Math.Clamp(screen.Height, 1, 4096);
        if (watchTarget == null || watchTarget.Width != rw || watchTarget.Height != rh)
        {
            watchTarget?.Dispose();
            watchTarget = new RenderTarget2D(GraphicsDevice, rw, rh, false, SurfaceFormat.Color, DepthFormat.Depth24);
        }
        GraphicsDevice.SetRenderTarget(watchTarget);
        GraphicsDevice.Viewport = new Viewport(0, 0, rw, rh);
        v.ApplyView();
        try { DrawWorld(v.Watched, dt); }
        finally { v.RestoreView(); }
        GraphicsDevice.SetRenderTarget(into);
        GraphicsDevice.Viewport = new Viewport(0, 0, w, h);
        GraphicsDevice.Clear(Color.Black);
        float k = Math.Min(w / (float)rw, h / (float)rh);
        var dest = new Rectangle((int)((w - rw * k) / 2), (int)((h - rh * k) / 2), (int)(rw * k), (int)(rh * k));
        watchBatch ??= new SpriteBatch(GraphicsDevice);
        watchBatch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp);
        watchBatch.Draw(watchTarget, dest, Color.White);
        watchBatch.End();
        try { ui!.Draw(v.Controls.World, dt); }
        catch (Exception ex) { Report("replay controls", ex); }
    }

    /// <summary>Saves the next frame drawn as a PNG.</summary>
    public void CaptureNextFrame(string path) => captureNext = path;

    void SaveShot(int w, int h, string file)
    {
        GraphicsDevice.SetRenderTarget(null);
        try
        {
            var path = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var f = File.Create(path)) shot!.SaveAsPng(f, w, h);
            Console.Error.WriteLine($"PocketSiege: saved {w}x{h} screenshot to {path}");
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"PocketSiege: could not save the screenshot: {ex.Message}");
            Succeeded = false;
        }
        // show the captured frame in the window too
        using var sb = new SpriteBatch(GraphicsDevice);
        sb.Begin(SpriteSortMode.Immediate, BlendState.Opaque);
        sb.Draw(shot, Vector2.Zero, Color.White);
        sb.End();
        shot!.Dispose();
        shot = null;
    }

    void Report(string what, Exception ex)
    {
        if (reported.Add(what + ex.GetType().Name + ex.Message))
            Console.Error.WriteLine($"PocketSiege: {what} failed: {ex.GetType().Name}: {ex.Message}");
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        try
        {
            if (host != null) settings.Keeper?.Closing(host);
        }
        catch (Exception ex) { Report("saving the match", ex); }
        // a run of a set number of frames is a check: say what the play left behind
        if (settings.Frames != null && host != null)
        {
            try { Console.Error.WriteLine(host.StateLine()); }
            catch (Exception ex) { Report("state line", ex); }
        }
        together?.Dispose();
        systemEdges?.Dispose();
        systemEdges = null;
        terminate?.Dispose();
        terminate = null;
        stateSignal?.Dispose();
        stateSignal = null;
        host?.Audio.Dispose();
        scene?.Dispose();
        ui?.Dispose();
        viewer?.Dispose();
        watchTarget?.Dispose();
        watchBatch?.Dispose();
        base.OnExiting(sender, args);
    }
}
