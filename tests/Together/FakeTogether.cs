/*
 * Takes the connection's place in screen tests. What the screens ask for is appended to public
 * lists or counted, and a test writes the settable properties to act as the connection and the
 * other person. Host, Join and Leave also move State, but only one step: Lobby, Stalled and Ended
 * come from the test. Notes flow the other way, queued by the test and taken by the game.
 */
using System.Numerics;
using PocketSiege.Game;

namespace PocketSiege.Tests.Together;

/// <summary>
/// Playing together as the screens see it, with no network: it keeps what the screens ask of it, and a test sets
/// where it stands and what the other person did.
/// </summary>
sealed class FakeTogether : ITogether
{
    public TogetherState State { get; set; }
    public bool IsHost { get; set; }
    public byte LocalPerson { get; set; }
    public string Status { get; set; } = "";
    public string Address { get; set; } = "10.0.0.5:7777";
    public List<string> Found { get; } = new();
    IReadOnlyList<string> ITogether.Found => Found;
    /// <summary>
    /// Negative means not measured yet; the corner then shows an ellipsis.
    /// </summary>
    public int RoundTripMs { get; set; } = -1;
    public float StallSecondsLeft { get; set; }
    public List<long> OtherSelection { get; set; } = new();
    IReadOnlyList<long> ITogether.OtherSelection => OtherSelection;
    public MatchSetup? HostSetup { get; set; }
    public string OtherName { get; set; } = "Sam";
    public bool PlaysOn { get; set; }

    public readonly List<int> Hosted = new();
    public readonly List<(string Address, int Port)> Joined = new();
    public readonly List<MatchSetup> Started = new();
    public readonly List<Vector3> Pings = new();
    public readonly List<string> Said = new();
    public readonly List<long[]> Shared = new();
    public readonly Queue<TogetherNote> Notes = new();
    public int Discovers, Leaves;

    /// <summary>Playing, as the host (person 0) or the one who joined (person 1).</summary>
    public static FakeTogether Playing(byte person = 0) =>
        new() { State = TogetherState.Playing, IsHost = person == 0, LocalPerson = person, RoundTripMs = 40 };

    /// <summary>
    /// Records the port unchecked, so refusing a bad one is left to the menu.
    /// </summary>
    public void Host(int port)
    {
        Hosted.Add(port);
        (IsHost, State, LocalPerson) = (true, TogetherState.Hosting, 0);
    }

    public void Join(string address, int port)
    {
        Joined.Add((address, port));
        (IsHost, State, LocalPerson) = (false, TogetherState.Joining, 1);
    }

    public void Discover() => Discovers++;

    public void Start(MatchSetup setup) => Started.Add(setup);

    public readonly List<MatchSetup> Offered = new();

    public void Offer(MatchSetup setup) => Offered.Add(setup);

    /// <summary>
    /// Status keeps its text, so a line that goes blank afterwards was cleared by the screen.
    /// </summary>
    public void Leave()
    {
        Leaves++;
        State = TogetherState.Off;
    }

    public void Ping(Vector3 at) => Pings.Add(at);

    public void Say(string text) => Said.Add(text);

    /// <summary>
    /// Copies the ids, so later changes to the caller's list cannot alter the record.
    /// </summary>
    public void ShareSelection(IReadOnlyList<long> units) => Shared.Add(units.ToArray());

    public bool TryTakeNote(out TogetherNote note) => Notes.TryDequeue(out note);
}
