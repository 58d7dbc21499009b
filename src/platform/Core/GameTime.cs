namespace PocketSiege.Platform;

/// <summary>Frame time, the global time scale and the fixed physics step.</summary>
public sealed class GameTime
{
    float timeScale = 1f;

    /// <summary>Multiplies real time into game time; 0 pauses. Survives scene loads.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Game seconds of the current frame: real time times the time scale, capped.</summary>
    public float FrameTime { get; internal set; }

    /// <summary>Real seconds of the current frame, uncapped.</summary>
    public float RealFrameTime { get; internal set; }

    /// <summary>Largest game time one frame may advance; longer frames are cut to it.</summary>
    public float MaxFrameTime { get; set; } = 1f / 3f;

    /// <summary>Game seconds of one physics step.</summary>
    public float PhysicsStep { get; } = 0.02f;

    /// <summary>Game seconds since the world started.</summary>
    public double Now { get; internal set; }

    /// <summary>Real seconds since the world started.</summary>
    public double RealNow { get; internal set; }

    public long FrameCount { get; internal set; }

    /// <summary>True while the physics hooks run.</summary>
    public bool InPhysicsStep { get; internal set; }
}
