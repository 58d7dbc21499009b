using System.Net;
using PocketSiege.Game;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Net;

/// <summary>How a game played together runs: what it tells the other machine it is, and the lockstep's limits.</summary>
public sealed record class TogetherOptions
{
    /// <summary>The port a host listens on when none is chosen, and the one discovery asks on the local network.</summary>
    public const int DefaultPort = 7777;

    /// <summary>The least and the most steps an order waits before it applies, as the round trip asks for.</summary>
    public const int MinDelay = 3, MaxDelay = 30;

    /// <summary>What this build says it is in the handshake (a test plays another build by changing it).</summary>
    public string BuildVersion { get; init; } = NetWire.BuildVersion;

    public ulong Fingerprint { get; init; } = NetWire.ContentFingerprint;

    public ushort Protocol { get; init; } = NetWire.ProtocolVersion;

    /// <summary>Where the host listens: every address of the machine by default; the loopback address in tests.</summary>
    public IPAddress ListenV4 { get; init; } = IPAddress.Any;
    public IPAddress ListenV6 { get; init; } = IPAddress.IPv6Any;

    /// <summary>Steps an order waits, fixed; null adapts it to the round trip between <see cref="MinDelay"/> and <see cref="MaxDelay"/>.</summary>
    public int? FixedDelay { get; init; }

    /// <summary>Steps of one turn: the empty steps committed are sent at least this often (orders go at once).</summary>
    public int TurnSteps { get; init; } = 3;

    /// <summary>
    /// Unreliable copies sent with each turn of every step the other machine may still lack, beside the reliable one
    /// (one more when the turn holds orders): a packet lost then costs no wait for the reliable channel's resend.
    /// </summary>
    public int SpareCopies { get; init; } = 1;

    /// <summary>Steps between state hashes sent to the other machine.</summary>
    public int HashEvery { get; init; } = 30;

    /// <summary>Seconds of silence from the other machine before the match pauses for it.</summary>
    public float SilenceSeconds { get; init; } = 2f;

    /// <summary>Seconds a paused match waits for the other machine before going on alone.</summary>
    public float StallSeconds { get; init; } = 30f;

    /// <summary>Milliseconds of silence after which the connection is given up (the other may join again).</summary>
    public int DisconnectMs { get; init; } = 5000;

    /// <summary>The wall clock's second the host starts the match with; null reads the clock.</summary>
    public int? Second { get; init; }

    /// <summary>
    /// Builds a fresh match world for the setup and the wall clock's second, through its first moment (no step run):
    /// the window makes a new host for it, a test a headless one.
    /// </summary>
    public required Func<MatchSetup, int, World> StartMatch { get; init; }

    /// <summary>
    /// Runs one step of a match the session plays by itself, out of sight (one brought back by joining again, played
    /// from its start): the window runs it through its host, so that its recording keeps the step.
    /// </summary>
    public Action<World> StepOutOfSight { get; init; } = static w => w.Step(FixedSteps.Seconds);

    /// <summary>Where the report of games gone out of step goes (the window's log by default).</summary>
    public Action<string> Report { get; init; } = Console.Error.WriteLine;

    /// <summary>Seconds of a steady clock (the countdowns read it).</summary>
    public Func<double> Clock { get; init; } = static () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
}
