using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Desktop;

/// <summary>The device on a desktop: a vibration shakes the view briefly, the log goes to standard error.</summary>
public sealed class DesktopDevice : IDevice
{
    public const float ShakeSeconds = 0.3f;
    const float ShakePixels = 7f;

    readonly Action quit;
    float shakeLeft;
    int seed = 1;

    public DesktopDevice(Action quit) => this.quit = quit;

    /// <summary>Where the wall clock's second comes from: the real clock, a seed, or a replay.</summary>
    public Func<int> SecondSource { get; set; } = static () => DateTime.Now.Second;

    /// <summary>Told of every second the game reads (a recording keeps them).</summary>
    public Action<int>? SecondRead { get; set; }

    public int WallClockSecond
    {
        get
        {
            int s = Math.Clamp(SecondSource(), 0, 59);
            SecondRead?.Invoke(s);
            return s;
        }
    }

    public bool QuitRequested { get; private set; }

    public void Vibrate() => shakeLeft = ShakeSeconds;

    /// <summary>A replay plays on past a request to quit, as the run it recorded did.</summary>
    public bool QuitIgnored { get; set; }

    public void Quit()
    {
        QuitRequested = true;
        if (!QuitIgnored) quit();
    }

    /// <summary>Where the debug log goes: standard error, unless a harness keeps it.</summary>
    public Action<string> LogLine { get; set; } = Console.Error.WriteLine;

    public void Log(string line) => LogLine(line);

    /// <summary>Advances the shake by real seconds.</summary>
    public void Advance(float realSeconds)
    {
        if (shakeLeft > 0f) shakeLeft = Math.Max(0f, shakeLeft - Math.Max(0f, realSeconds));
    }

    /// <summary>How far the view is pushed this frame, in pixels; fades out over the shake.</summary>
    public Vector2 ShakeOffset()
    {
        if (shakeLeft <= 0f) return Vector2.Zero;
        float k = shakeLeft / ShakeSeconds * ShakePixels;
        return new Vector2(Noise() * k, Noise() * k);
    }

    float Noise()
    {
        seed = seed * 1103515245 + 12345;
        return ((seed >> 8) & 0xFFFF) / 32767.5f - 1f;
    }
}
