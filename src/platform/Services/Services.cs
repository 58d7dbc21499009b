namespace PocketSiege.Platform;

/// <summary>Plays and stops sounds of <see cref="SoundSource"/>s.</summary>
public interface IAudio
{
    void Play(SoundSource source);
    void Stop(SoundSource source);
}

/// <summary>The device: one vibration, the wall clock's second, quitting, a debug log.</summary>
public interface IDevice
{
    void Vibrate();

    /// <summary>The wall clock's current second, 0 to 59.</summary>
    int WallClockSecond { get; }

    void Quit();

    void Log(string line);
}

/// <summary>The services a host provides; each starts as a silent headless one.</summary>
public sealed class Services
{
    readonly Dictionary<Type, object> extra = new();

    public IAudio Audio { get; set; } = new SilentAudio();
    public IDevice Device { get; set; } = new HeadlessDevice();

    /// <summary>A further service registered by the host (advertising, for one).</summary>
    public T? Get<T>() where T : class => extra.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void Set<T>(T service) where T : class => extra[typeof(T)] = service;
}

/// <summary>No sound at all; remembers what was asked.</summary>
public sealed class SilentAudio : IAudio
{
    public int PlayCount { get; private set; }
    public string? LastClip { get; private set; }

    public void Play(SoundSource source)
    {
        PlayCount++;
        LastClip = source.Clip;
    }

    public void Stop(SoundSource source) { }
}

/// <summary>A device for tests and headless runs: it records vibrations, log lines and quitting.</summary>
public sealed class HeadlessDevice : IDevice
{
    public int Vibrations { get; private set; }
    public bool QuitRequested { get; private set; }
    public List<string> LogLines { get; } = new();

    /// <summary>The second to report; null reads the real clock.</summary>
    public int? FixedSecond { get; set; }

    /// <summary>Also write log lines to standard error.</summary>
    public bool EchoToStderr { get; set; }

    public int WallClockSecond => FixedSecond ?? DateTime.Now.Second;

    public void Vibrate() => Vibrations++;

    public void Quit() => QuitRequested = true;

    public void Log(string line)
    {
        LogLines.Add(line);
        if (EchoToStderr) Console.Error.WriteLine(line);
    }
}

/// <summary>A sound emitter on a scene object; the host's audio service makes it heard.</summary>
public sealed class SoundSource : Component
{
    /// <summary>The name of the sound: "sword", "bow", "hit", "click" and so on.</summary>
    public string Clip { get; set; } = "click";

    public float Volume { get; set; } = 1f;

    public bool IsPlaying { get; internal set; }

    public void Play()
    {
        if (!IsActive) return;
        World.Services.Audio.Play(this);
    }

    public void Stop() => World.Services.Audio.Stop(this);
}
