using System.Numerics;
using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Input;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Replays;

/// <summary>
/// Watching a kept replay in the window. The replay plays in a world of its own at the watcher's window size, fed
/// each step's recorded orders at the chosen speed; the controls live in another world that takes the window's input,
/// so the watcher's hand never reaches the match (and the replayed world's book takes no order given there). The watcher's view is an offset and a zoom laid over the recorded camera only while drawing.
/// A jump plays the replay ahead out of sight, from the start when it goes back, a slice of each window frame.
/// The bar and the time count the match's game time, as its clock does (a match played at 3x runs three game
/// seconds a second): that is known only by playing, so a pass on another thread plays the replay through once when
/// it opens, and until it is done the bar counts the seconds as they were played.
/// </summary>
public sealed class ReplayViewer : IReplayWatch, IDisposable
{
    const double SliceMs = 30;
    const float MinZoom = 0.35f, MaxZoom = 3f;

    readonly SceneCatalog catalog;
    readonly SavedRecording recording;
    readonly double[] endsAt; // the replay's seconds at the end of each frame, as played
    double[]? gameEndsAt;     // the match's game seconds at the end of each frame, once measured
    readonly Task<double[]?> measuring;
    volatile bool disposed;
    readonly DesktopAudio audio;
    readonly DesktopAudio silent = new(silent: true);
    readonly InputFrame pending = new();
    readonly List<(Widget widget, Vector2 point)> moved = new();
    readonly List<Widget> drawList = new();
    readonly List<Vector3> worldPoints = new();
    PlaySession session = null!;
    bool hasPending;
    double budget;
    long target = -1, jumpFrom;
    int speed = 1;
    Vector3 viewOffset;
    float viewZoom = 1f;
    Vector3 savedRig;
    Quaternion savedTurn = Quaternion.Identity;
    float savedSize;

    public ReplayViewer(SceneCatalog catalog, SavedRecording recording, string title, DesktopAudio audio)
    {
        this.catalog = catalog;
        this.recording = recording;
        this.audio = audio;
        Title = title;
        endsAt = FrameTimes(recording, out hasViewTrack);
        measuring = Task.Run(() => GameTimes(catalog, recording, endsAt.Length, () => disposed));
        Controls = new DesktopHost(WatchScreen.With(new SceneCatalog()), new DesktopDevice(() => { }), audio);
        Controls.World.Services.Set<IReplayWatch>(this);
        Controls.Load(WatchScreen.Name);
        StartOver();
    }

    /// <summary>The world of the match being played back, and the one of the controls over it.</summary>
    public DesktopHost Watched { get; private set; } = null!;
    public DesktopHost Controls { get; }

    /// <summary>Frames of the replay played so far.</summary>
    public long Frame { get; private set; }

    /// <summary>Set once the watcher asked to go back to the menu.</summary>
    public bool Left { get; private set; }

    /// <summary>Why the replay stopped before its end, if it did.</summary>
    public string? Failure => session.Failure;

    /// <summary>
    /// The frames the viewer shows. A kept match ends on the frame whose click left it for the menu, and playing that
    /// one would end the replay on the menu's first frame, drawn blank: it stops on the match's last moment instead.
    /// </summary>
    public static long ShownFrames(SavedRecording r) =>
        r.Header is { Player: ReplayHeader.Person, Setup: not null } && r.Frames > 1 ? r.Frames - 1 : r.Frames;

    static double[] FrameTimes(SavedRecording r, out bool views)
    {
        var times = new double[ShownFrames(r)];
        using var reader = new ReplayReader(new MemoryStream(r.Bytes, writable: false));
        double t = 0;
        for (long i = 0; i < times.Length && reader.Next(); i++)
        {
            t += ReplayFormat.PlayedSeconds(reader.RealSeconds);
            times[i] = t;
        }
        views = reader.View != null;
        return times;
    }

    /// <summary>The game seconds at the end of each shown frame, from the match's first moment; null when stopped.</summary>
    public static double[]? GameTimes(SceneCatalog catalog, SavedRecording r, int frames, Func<bool> stop)
    {
        var times = new double[frames];
        using var session = new PlaySession(replay: new ReplayReader(new MemoryStream(r.Bytes, writable: false)));
        using var audio = new DesktopAudio(silent: true);
        var host = session.OutOfSight(catalog, audio);
        double start = host.World.Time.Now, t = 0;
        var f = new InputFrame();
        for (int i = 0; i < frames; i++)
        {
            if ((i & 255) == 0 && stop()) return null;
            if (session.Next(host.World, f))
            {
                host.Frame(f);
                t = Math.Max(t, host.World.Time.Now - start);
            }
            times[i] = t;
        }
        return times;
    }

    /// <summary>Whether the bar counts game time yet (the pass that measures it is done).</summary>
    public bool Measured => Times == gameEndsAt;

    /// <summary>Waits for the pass that measures game time (tests).</summary>
    public void WaitUntilMeasured()
    {
        try { measuring.Wait(); } catch (AggregateException) { }
        TakeMeasure();
    }

    void TakeMeasure()
    {
        if (gameEndsAt == null && measuring.IsCompletedSuccessfully && measuring.Result is { } times) gameEndsAt = times;
    }

    double[] Times => gameEndsAt ?? endsAt;

    void StartOver()
    {
        session?.Dispose();
        session = new PlaySession(replay: new ReplayReader(new MemoryStream(recording.Bytes, writable: false)));
        Watched = new DesktopHost(catalog, new DesktopDevice(() => { }), audio);
        session.Attach(Watched);
        Watched.Begin(recording.Header.Scene, recording.Header.Setup);
        session.AfterLoad(Watched.World, null);
        Frame = 0;
        hasPending = false;
        budget = 0;
    }

    // ---------------------------------------------------------------- what the controls see

    public string Title { get; }
    public double Seconds => Frame == 0 ? 0 : Times[Math.Min(Frame, Times.Length) - 1];
    public double Length => Times.Length == 0 ? 0 : Times[^1];
    public bool Paused { get; set; }

    public int Speed
    {
        get => speed;
        set => speed = value is 1 or 2 or 4 or 8 ? value : speed;
    }

    public float Jumping => target < 0 ? -1f : target == jumpFrom ? 1f : (float)(Frame - jumpFrom) / (target - jumpFrom);

    public void Seek(double seconds)
    {
        var times = Times;
        if (!double.IsFinite(seconds)) return;
        // up to the first frame that ends at or after the second (the frames of a pause all end on one second)
        seconds = Math.Clamp(seconds, 0, Length);
        long frame = seconds <= 0 ? 0 : Math.Min(FirstAtOrAfter(times, seconds) + 1, times.Length);
        if (frame < Frame) StartOver();
        target = frame;
        jumpFrom = Frame;
        Watched.TakeOver(Watched.Device, silent); // no sound while playing ahead
    }

    static long FirstAtOrAfter(double[] times, double seconds)
    {
        int lo = 0, hi = times.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (times[mid] < seconds) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    public void MoveView(Vector2 pixels)
    {
        var cam = Watched.World.MainCamera;
        if (cam == null || !float.IsFinite(pixels.X) || !float.IsFinite(pixels.Y)) return;
        float unitsPerPixel = 2f * cam.OrthographicSize * viewZoom / Math.Max(1, Watched.World.Screen.Height);
        var o = cam.Owner;
        viewOffset += (-o.Right * pixels.X + o.Up * pixels.Y) * unitsPerPixel;
        // never so far that the map is lost
        if (viewOffset.Length() > 120f) viewOffset = Vector3.Normalize(viewOffset) * 120f;
    }

    public void ZoomView(float notches)
    {
        if (float.IsFinite(notches)) viewZoom = Math.Clamp(viewZoom * MathF.Pow(0.93f, notches), MinZoom, MaxZoom);
    }

    /// <summary>Whether the watcher's view is off the player's.</summary>
    public bool ViewMoved => viewOffset != Vector3.Zero || viewZoom != 1f;

    public void ResetView()
    {
        viewOffset = Vector3.Zero;
        viewZoom = 1f;
    }

    public void Leave() => Left = true;

    /// <summary>Whether the replay keeps the recorded person's view (it has shown one so far, or will).</summary>
    public bool HasPlayerView => hasViewTrack;

    /// <summary>While on, the view drawn is the recorded person's as it moved, with the watcher's offset and zoom over it.</summary>
    public bool FollowPlayer
    {
        get => follow && HasPlayerView;
        set => follow = value;
    }

    bool follow;
    readonly bool hasViewTrack;

    // ---------------------------------------------------------------- the window's frame

    /// <summary>One window frame: the controls take the window's input, then the replay goes on at its speed or jumps.</summary>
    public void Update(InputFrame window)
    {
        TakeMeasure();
        Controls.Frame(window);
        // the match is drawn at the watcher's window size: nothing of the recorded screen is kept
        pending.Width = window.Width;
        pending.Height = window.Height;
        if (target >= 0)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            bool more = true;
            while (Frame < target && more && System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds < SliceMs)
                more = PlayOne();
            if (Frame >= target || !more)
            {
                target = -1;
                Watched.TakeOver(Watched.Device, audio);
            }
            return;
        }
        if (Paused) return;
        float dt = float.IsFinite(window.RealSeconds) && window.RealSeconds > 0 ? window.RealSeconds : 0f;
        budget = Math.Min(budget + dt * speed, 0.5);
        while (Frame < endsAt.Length)
        {
            if (!hasPending && !Read()) break;
            float step = ReplayFormat.PlayedSeconds(pending.RealSeconds);
            if (step > budget) break;
            budget -= step;
            Play();
        }
        if (Frame >= endsAt.Length || session.Failure != null) Paused = true;
    }

    bool Read() => hasPending = session.Next(Watched.World, pending);

    bool PlayOne()
    {
        if (!hasPending && !Read()) return false;
        Play();
        return true;
    }

    void Play()
    {
        Watched.Frame(pending);
        hasPending = false;
        Frame++;
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>Lays the watcher's view over the recorded camera for drawing (bars over units follow it).</summary>
    public void ApplyView()
    {
        var cam = Watched.World.MainCamera;
        moved.Clear();
        if (cam == null) return;
        Watched.World.Ui.CollectDrawList(drawList);
        foreach (var w in drawList)
            if (w.ScreenPoint is Vector2 p) moved.Add((w, p));
        var rig = cam.Owner;
        savedRig = rig.Position;
        savedTurn = rig.Rotation;
        savedSize = cam.OrthographicSize;
        worldPoints.Clear();
        for (int i = 0; i < moved.Count; i++) worldPoints.Add(cam.ScreenToWorld(moved[i].point));
        if (FollowPlayer && session.View is PlayerView v)
        {
            rig.Rotation = v.Rotation;
            rig.Position = v.Position + viewOffset;
            cam.OrthographicSize = v.Zoom * viewZoom;
        }
        else
        {
            rig.Position = savedRig + viewOffset;
            cam.OrthographicSize = savedSize * viewZoom;
        }
        for (int i = 0; i < moved.Count; i++) moved[i].widget.ScreenPoint = cam.WorldToScreen(worldPoints[i]);
    }

    /// <summary>Puts the recorded camera and the bars back before the replay's next frame.</summary>
    public void RestoreView()
    {
        var cam = Watched.World.MainCamera;
        if (cam == null) return;
        cam.Owner.Position = savedRig;
        cam.Owner.Rotation = savedTurn;
        cam.OrthographicSize = savedSize;
        foreach (var (w, p) in moved) w.ScreenPoint = p;
        moved.Clear();
    }

    public void Dispose()
    {
        disposed = true;
        session.Dispose();
        silent.Dispose();
    }
}
