using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Drawing;
using PocketSiege.Desktop.Input;
using PocketSiege.Desktop.Replays;
using PocketSiege.Game;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Desktop;

/// <summary>
/// Owns the running world in the window: feeds it each step's input, keeps the screen size and the interface
/// scale, steps it by the step's real time and advances the models' motion by game time. Drawing is done by the
/// window, which hands over steps of a fixed length whatever it draws at.
/// </summary>
public sealed class DesktopHost
{
    public const float BaseWidth = HudLayout.BaseWidth, BaseHeight = HudLayout.BaseHeight;

    readonly InputFeeder feeder = new();
    readonly List<int> secondsRead = new();
    readonly List<Order> ordersApplied = new();
    ReplayWriter? recorder;
    PlayerView? viewKept;

    public DesktopHost(SceneCatalog catalog, DesktopDevice device, DesktopAudio audio)
    {
        Device = device;
        Audio = audio;
        World = new World(catalog, new Services { Device = device, Audio = audio }) { StrictHooks = false };
        audio.Attach(World);
        LocalAdvertising.Install(World, HouseAds.Settings());
        device.SecondRead = NoteSecond;
        // a recording keeps the orders each step applied, whoever gave them; the person at this machine is its first
        // person (in a game played together, the one who joined keeps a match of their own, in which they left)
        OrderBook.Of(World).Applied += (_, orders) =>
        {
            if (recorder == null) return;
            byte local = OrderBook.Of(World).LocalPerson;
            foreach (var o in orders) ordersApplied.Add(local == 0 || o.Person > 1 ? o : o with { Person = (byte)(1 - o.Person) });
        };
        World.BeforeSceneReplaced = w => hashOfSceneLeft ??= StateHash.Of(w);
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

    /// <summary>
    /// A restored match goes on with input of another source (the window, in this process or a new one): the wheel's
    /// running total is that source's own, counted from 0 in each process, while the recording goes on from the total
    /// it ended on. From the next frame on, totals are counted on from the last one fed, so the gap is no turn at all
    /// (and the recording stays one that plays back the same).
    /// </summary>
    public void CountWheelOnFromHere() => rebaseWheel = true;

    int wheelOffset;
    int? lastWheelFed;
    bool rebaseWheel;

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

    public void Load(string scene)
    {
        World.LoadSceneNow(scene);
        hashOfSceneLeft = null;
    }

    // the hash of the scene the last frame replaced, taken just before it went; null when that frame replaced none
    ulong? hashOfSceneLeft;

    /// <summary>
    /// The hash a run or a recording ends on: when its last frame replaced the scene, the state of the scene it left
    /// as it stood then (the match played, not the menu that followed it); otherwise the state now.
    /// </summary>
    public ulong EndHash() => hashOfSceneLeft ?? StateHash.Of(World);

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
        hashOfSceneLeft = null;
    }

    /// <summary>Frames played so far through <see cref="Frame(InputFrame)"/>.</summary>
    public long Frames { get; private set; }

    /// <summary>Keeps every step from now on in this recording (null stops).</summary>
    public void Record(ReplayWriter? writer)
    {
        recorder = writer;
        viewKept = null;
        secondsRead.Clear();
        ordersApplied.Clear();
    }

    /// <summary>Keeps the person's view in the recording now, if it moved since it was last kept.</summary>
    public void KeepView()
    {
        if (recorder == null || PlayerView.Of(World) is not PlayerView v || v == viewKept) return;
        recorder.View(v);
        viewKept = v;
    }

    /// <summary>
    /// One step of the world as the window's clock (<see cref="FixedSteps"/>), a replay or a harness hands it over: the
    /// window's size, then the input and the world's step by the frame's real time. A recording keeps the step's real
    /// time, the wall-clock seconds read in it and the orders it applied: nothing of the screen or the hand.
    /// </summary>
    public void Frame(InputFrame f)
    {
        if (rebaseWheel)
        {
            rebaseWheel = false;
            wheelOffset = lastWheelFed is int last ? unchecked(last - f.WheelTotal) : 0;
        }
        // counted on for this frame only: the frame is the caller's, who may hand it over again unchanged
        int ownWheel = f.WheelTotal;
        f.WheelTotal = unchecked(ownWheel + wheelOffset);
        lastWheelFed = f.WheelTotal;
        Resize(f.Width, f.Height);
        World.Screen.FullScreen = f.FullScreen;
        secondsRead.Clear();
        ordersApplied.Clear();
        Frame(f.ToRaw(), f.RealSeconds);
        Frames++;
        recorder?.Step(f.RealSeconds, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(secondsRead),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ordersApplied));
        if (Frames % ReplayFormat.ViewEvery == 0) KeepView();
        f.WheelTotal = ownWheel;
        secondsRead.Clear();
        ordersApplied.Clear();
    }

    /// <summary>
    /// One line of what a person's play left behind, for the real-window checks: where the view stands and where
    /// the player's city centre and villagers show on the screen, what is selected, where each selected unit heads
    /// (a ground order with the screen point it heads for), and where a waiting placement ghost shows on the screen.
    /// </summary>
    public string StateLine()
    {
        var w = World;
        var sb = new System.Text.StringBuilder("window state:");
        var rig = w.Find(Vocabulary.Objects.MainCamera);
        if (rig != null) sb.Append(System.FormattableString.Invariant($" view={rig.Position.X:0.00},{rig.Position.Z:0.00}"));
        var cam = w.MainCamera;
        string OnScreen(SceneObject o)
        {
            var s = cam!.WorldToScreen(o.Position);
            return System.FormattableString.Invariant($"{s.X:0},{s.Y:0}");
        }
        var centre = w.Find(Vocabulary.Objects.PlayerCityCenter);
        if (cam != null && centre != null) sb.Append(" centre=").Append(OnScreen(centre));
        var list = new List<SceneObject>();
        w.FindAllByTag(Vocabulary.Tags.Player, list);
        int count = 0;
        var names = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var heading = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var o in list)
        {
            if (o.Get<PlayerController>() is not { isSelected: true } pc) continue;
            count++;
            names[o.Name] = names.GetValueOrDefault(o.Name) + 1;
            if (pc.build) continue;
            string to = !pc.ono.Exists() ? "none"
                : pc.ono != pc.targetMarker ? pc.ono!.Name
                : pc.ono!.ActiveFlag && cam != null ? "ground@" + OnScreen(pc.ono) : "here";
            heading[to] = heading.GetValueOrDefault(to) + 1;
        }
        sb.Append(" villagers=");
        bool first = true;
        foreach (var o in list)
        {
            if (cam == null || o.Get<PlayerController>() is not { villager: true, build: false }) continue;
            var s = cam.WorldToScreen(o.Position + new System.Numerics.Vector3(0, 0.9f, 0)); // where the body shows
            sb.Append(first ? "" : ";").Append(System.FormattableString.Invariant($"{s.X:0},{s.Y:0}"));
            first = false;
        }
        sb.Append($" selected={count}");
        foreach (var (n, c) in names) sb.Append($" {n}x{c}");
        sb.Append(" heading=");
        sb.Append(heading.Count == 0 ? "-" : string.Join(",", heading.Select(h => $"{h.Key}x{h.Value}")));
        if (cam != null && OpenGround(list, out var open)) sb.Append(" open=").Append(System.FormattableString.Invariant($"{open.X:0},{open.Y:0}"));
        var ghost = w.Find(Vocabulary.Construction.GhostObject);
        if (ghost != null && cam != null) sb.Append(" ghost=").Append(OnScreen(ghost));
        return sb.ToString();
    }

    /// <summary>
    /// A screen point of open ground near the player's villagers, where a click meets the ground and nothing else:
    /// nothing stands within a few steps of it and no widget is near it on the screen.
    /// </summary>
    bool OpenGround(List<SceneObject> players, out System.Numerics.Vector2 screen)
    {
        screen = default;
        var w = World;
        var cam = w.MainCamera!;
        var middle = System.Numerics.Vector3.Zero;
        int n = 0;
        foreach (var o in players)
            if (o.Get<PlayerController>() is { villager: true, build: false }) { middle += o.Position; n++; }
        if (n == 0) return false;
        middle /= n;
        var near = new List<Collider>();
        for (float ring = 4f; ring <= 24f; ring += 2f)
            for (int i = 0; i < 16; i++)
            {
                float a = i * MathF.Tau / 16;
                var p = new System.Numerics.Vector3(middle.X + MathF.Cos(a) * ring, 0f, middle.Z + MathF.Sin(a) * ring);
                var s = cam.WorldToScreen(p);
                if (s.X < 60 || s.Y < 60 || s.X > w.Screen.Width - 60 || s.Y > w.Screen.Height - 60) continue;
                bool clear = true;
                for (int c = 0; c < 9 && clear; c++)
                    clear = w.Ui.TopWidgetAt(s + new System.Numerics.Vector2((c % 3 - 1) * 40, (c / 3 - 1) * 40)) == null;
                if (!clear || !w.Physics.CastRayFromCamera(cam, s, out var hit) || hit.Collider is not GroundCollider) continue;
                w.Physics.QuerySphere(p + new System.Numerics.Vector3(0, 1f, 0), 2.5f, near);
                foreach (var c in near) clear &= c is GroundCollider;
                if (!clear) continue;
                screen = s;
                return true;
            }
        return false;
    }

    /// <summary>Takes the window's size (any size, even none) for the coming frame.</summary>
    public void Resize(int width, int height)
    {
        World.Screen.Resize(Math.Max(1, width), Math.Max(1, height));
        World.Ui.Scale = HudLayout.Scale(width, height, HudLayout.LaidOutForPortrait(World));
    }

    /// <summary>One frame: input, then the world's step by real time, then motion by game time.</summary>
    public void Frame(in RawFrame input, float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        hashOfSceneLeft = null;
        feeder.Feed(World.Input, input);
        BeforeStep?.Invoke(World);
        World.Step(realSeconds);
        Animation.Advance(World.Time.FrameTime);
        Device.Advance(realSeconds);
    }
}
