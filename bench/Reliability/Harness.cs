using System.Globalization;
using System.Numerics;
using PocketSiege.Desktop;
using PocketSiege.Desktop.Audio;
using PocketSiege.Desktop.Input;
using PocketSiege.Game;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Bench;

/// <summary>
/// The real game in the window's own host, without a window: frames go through the desktop's input feeder and the
/// world steps as it does on screen. Sound is off; asking to quit is only counted.
/// </summary>
sealed class Harness
{
    public readonly DesktopHost Host;
    public readonly InputFrame Frame = new() { RealSeconds = Dt };
    public const float Dt = 1f / 60f;

    /// <summary>A harness at this wall-clock second; <paramref name="beforeStep"/> runs after each frame's input is fed (the scripted player taps there).</summary>
    public Harness(int second = 0, Action<World>? beforeStep = null)
    {
        Host = new DesktopHost(Scenes.Catalog(), new DesktopDevice(() => Quits++) { LogLine = _ => LogLines++ }, new DesktopAudio(silent: true))
        {
            BeforeStep = beforeStep,
        };
        Host.Device.SecondSource = () => second;
    }

    public World World => Host.World;
    public int Quits { get; private set; }

    /// <summary>Lines the game logged (kept off the console, where they would drown the figures).</summary>
    public int LogLines { get; private set; }

    /// <summary>Exceptions out of a frame plus the failures the platform caught and logged.</summary>
    public int Exceptions => thrown + World.HookFailures;
    int thrown;

    /// <summary>Plays the frame as it is filled now.</summary>
    public void Step()
    {
        try { Host.Frame(Frame); }
        catch (Exception ex)
        {
            thrown++;
            if (thrown <= 5) Console.Error.WriteLine($"exception in frame {World.Time.FrameCount}: {ex}");
        }
    }

    public void Idle(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame.BeginFrame();
            Frame.RealSeconds = Dt;
            Step();
        }
    }

    /// <summary>A live, shown button by object name.</summary>
    public Button? ButtonNamed(string name)
    {
        foreach (var o in World.AllObjects)
            if (o.Name == name && !o.IsDestroyed && o.ActiveInTree && o.Get<Button>() is { Interactable: true } b) return b;
        return null;
    }

    /// <summary>A quick click on the button, as the window gives it: press and release in one frame, then a frame more.</summary>
    public bool Click(string name)
    {
        var b = ButtonNamed(name);
        if (b == null) return false;
        var at = b.Rect.Center;
        Frame.BeginFrame();
        Frame.RealSeconds = Dt;
        Frame.Mouse = at;
        Frame.LeftButton = false;
        Frame.AddEdge(RawEdge.Mouse(true, at));
        Frame.AddEdge(RawEdge.Mouse(false, at));
        Step();
        Idle(1);
        return true;
    }

    /// <summary>
    /// Clicks the button until the condition holds (an overlay that fades out may take the first clicks), for at
    /// most two seconds; whether it came.
    /// </summary>
    public bool ClickUntil(string name, Func<bool> condition)
    {
        for (int tries = 0; tries < 12; tries++)
        {
            Click(name);
            if (WaitFor(condition, 3)) return true;
            Idle(8);
        }
        return false;
    }

    /// <summary>Idles until the condition holds, at most this many frames; whether it came.</summary>
    public bool WaitFor(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Idle(1);
        }
        return condition();
    }

    public int SettingsObjects()
    {
        int n = 0;
        foreach (var o in World.AllObjects)
            if (o.Name == Vocabulary.Objects.Setting && !o.IsDestroyed) n++;
        return n;
    }

    public static long ManagedKiB()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true) / 1024;
    }

    /// <summary>"--name value" pairs; a missing or bad number is a message.</summary>
    public static bool Number(string[] args, string name, ref int value, int min, out string? error)
    {
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] != name) continue;
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min)
            {
                error = $"{name} needs a whole number of at least {min}";
                return false;
            }
            value = v;
        }
        return true;
    }

    public static string? Unknown(string[] args, params string[] known)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (Array.IndexOf(known, args[i]) < 0) return args[i];
            i++; // its value
        }
        return null;
    }
}
