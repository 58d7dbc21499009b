using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Drawing;
using PocketSiege.Desktop.Input;
using PocketSiege.Desktop.Replays;
using PocketSiege.Game;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Desktop;

/// <summary>
/// Owns the running world in the window: feeds it the frame's input, keeps the screen size and the interface
/// scale, steps it by real time and advances the models' motion by game time. Drawing is done by the window.
/// </summary>
public sealed class DesktopHost
{
    public const float BaseWidth = HudLayout.BaseWidth, BaseHeight = HudLayout.BaseHeight;

    readonly InputFeeder feeder = new();
    readonly List<int> secondsRead = new();
    readonly List<ReplayAction> actions = new();
    ReplayWriter? recorder;

    public DesktopHost(SceneCatalog catalog, DesktopDevice device, DesktopAudio audio)
    {
        Device = device;
        Audio = audio;
        World = new World(catalog, new Services { Device = device, Audio = audio }) { StrictHooks = false };
        audio.Attach(World);
        LocalAdvertising.Install(World, HouseAds.Settings());
        device.SecondRead = NoteSecond;
        World.Ui.Clicked += b =>
        {
            ButtonsPressed++;
            LastButton = b.Owner.Name;
            Audio.PlayClip(Sounds.Click, 0.6f);
        };
    }

    void NoteSecond(int s)
    {
        if (recorder != null) secondsRead.Add(s);
    }

    /// <summary>
    /// Hands the running world to another device and sound (a match restored out of sight goes on in the window):
    /// the world's services become these, and the wall clock reads the real one again.
    /// </summary>
    public void TakeOver(DesktopDevice device, DesktopAudio audio)
    {
        Device = device;
        Audio = audio;
        World.Services.Device = device;
        World.Services.Audio = audio;
        audio.Attach(World);
        device.SecondRead = NoteSecond;
    }

    /// <summary>Buttons pressed so far, and the name of the last one (the window's check reports them).</summary>
    public int ButtonsPressed { get; private set; }
    public string? LastButton { get; private set; }

    public World World { get; }
    public DesktopDevice Device { get; private set; }
    public DesktopAudio Audio { get; private set; }
    public PartAnimation Animation { get; } = new();

    /// <summary>Runs between feeding the window's input and stepping the world.</summary>
    public Action<World>? BeforeStep { get; set; }

    /// <summary>Pixels per interface unit for a window: 1 at 1280×720, growing with the window, smaller only where the interface would not fit.</summary>
    public static float UiScale(int width, int height) => HudLayout.Scale(width, height);

    public void Load(string scene) => World.LoadSceneNow(scene);

    /// <summary>
    /// Builds where a run starts: the scene, or for a match set up in the menu its first moment (built at the base
    /// size, as every replay of it is; the first frame brings the window's size).
    /// </summary>
    public void Begin(string scene, MatchSetup? setup)
    {
        if (setup is not MatchSetup m)
        {
            Load(scene);
            return;
        }
        Resize((int)BaseWidth, (int)BaseHeight);
        m.StartIn(World);
    }

    /// <summary>Frames played so far through <see cref="Frame(InputFrame)"/>.</summary>
    public long Frames { get; private set; }

    /// <summary>Keeps every frame from now on in this recording (null stops).</summary>
    public void Record(ReplayWriter? writer)
    {
        recorder = writer;
        secondsRead.Clear();
        actions.Clear();
    }

    /// <summary>Keeps what the scripted player did in the frame being played, when recording.</summary>
    public void Note(ScriptedAction a)
    {
        if (recorder == null) return;
        int index = -1;
        if (a.Button is { } b)
        {
            var all = World.AllObjects;
            for (int i = 0; i < all.Count; i++)
                if (all[i] == b.Owner) { index = i; break; }
        }
        actions.Add(new ReplayAction(a.Kind, a.At, index, a.View));
    }

    /// <summary>
    /// One frame as the window, a replay or a harness hands it over: the window's size, then the input and the
    /// world's step by the frame's real time. A recording keeps the frame with the wall-clock seconds read in it
    /// and what the scripted player did.
    /// </summary>
    public void Frame(InputFrame f)
    {
        Resize(f.Width, f.Height);
        World.Screen.FullScreen = f.FullScreen;
        secondsRead.Clear();
        actions.Clear();
        Frame(f.ToRaw(), f.RealSeconds);
        Frames++;
        recorder?.Frame(f, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(secondsRead),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(actions));
        secondsRead.Clear();
        actions.Clear();
    }

    /// <summary>Takes the window's size (any size, even none) for the coming frame.</summary>
    public void Resize(int width, int height)
    {
        World.Screen.Resize(Math.Max(1, width), Math.Max(1, height));
        World.Ui.Scale = UiScale(width, height);
    }

    /// <summary>One frame: input, then the world's step by real time, then motion by game time.</summary>
    public void Frame(in RawFrame input, float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        feeder.Feed(World.Input, input);
        BeforeStep?.Invoke(World);
        World.Step(realSeconds);
        Animation.Advance(World.Time.FrameTime);
        Device.Advance(realSeconds);
    }
}
