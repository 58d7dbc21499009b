using System.Numerics;

namespace PocketSiege.Game;

/// <summary>Where a game played together stands.</summary>
public enum TogetherState : byte
{
    /// <summary>Not playing together.</summary>
    Off,
    /// <summary>Listening for a friend; nobody has joined yet.</summary>
    Hosting,
    /// <summary>Reaching a host.</summary>
    Joining,
    /// <summary>Both are connected and wait for the host to start.</summary>
    Lobby,
    /// <summary>The match runs for both.</summary>
    Playing,
    /// <summary>The other machine stopped answering: the match waits for it, for <see cref="ITogether.StallSecondsLeft"/>.</summary>
    Stalled,
    /// <summary>It ended: refused, out of step, or the other left; <see cref="ITogether.Status"/> says which.</summary>
    Ended,
}

/// <summary>What the other person did that is no order: a ping on the map, a line of text, their selection.</summary>
public enum TogetherNoteKind : byte { Ping, Chat, Joined, Left }

/// <summary>One thing the other person (or this one, echoed) did that the interface shows.</summary>
public readonly record struct TogetherNote(TogetherNoteKind Kind, byte Person, Vector3 At = default, string Text = "");

/// <summary>
/// Playing together over the network, as the game's screens ask for it; the window's host implements it. The orders
/// themselves travel through the order book's scheduler; this is the lobby, the connection and what people show each
/// other beside the match (pings, chat, selections). Everything here is the people's, never the match's.
/// </summary>
public interface ITogether
{
    TogetherState State { get; }

    /// <summary>Whether this machine hosts (and so sets up the match).</summary>
    bool IsHost { get; }

    /// <summary>This machine's person in the match: 0 the host, 1 the one who joined.</summary>
    byte LocalPerson { get; }

    /// <summary>A line for the screen: where it listens, what it waits for, why it ended.</summary>
    string Status { get; }

    /// <summary>The address and port to give a friend while hosting ("192.168.1.20:7777").</summary>
    string Address { get; }

    /// <summary>Hosts found on the local network, as "address:port", newest last.</summary>
    IReadOnlyList<string> Found { get; }

    /// <summary>Round-trip time to the other machine in milliseconds, or -1 while there is none.</summary>
    int RoundTripMs { get; }

    /// <summary>Seconds left before a stalled match goes on alone against the computer.</summary>
    float StallSecondsLeft { get; }

    /// <summary>The units the other person has selected, by creation number (the thin ring in their colour).</summary>
    IReadOnlyList<long> OtherSelection { get; }

    void Host(int port);

    void Join(string address, int port);

    /// <summary>Looks for hosts on the local network; they show in <see cref="Found"/>.</summary>
    void Discover();

    /// <summary>The host starts the match set up so for both.</summary>
    void Start(MatchSetup setup);

    /// <summary>Leaves the lobby or the game together, and closes the port.</summary>
    void Leave();

    void Ping(Vector3 at);

    void Say(string text);

    /// <summary>Tells the other machine what this person has selected.</summary>
    void ShareSelection(IReadOnlyList<long> units);

    /// <summary>The next thing to show that the other person (or this one) did, if any.</summary>
    bool TryTakeNote(out TogetherNote note);

    /// <summary>How the host set the match up, as the one who joined sees it in the lobby; null until the host has told.</summary>
    MatchSetup? HostSetup => null;

    /// <summary>The host's menu is set up so now: the one who joins is told (again whenever it changes, while they wait).</summary>
    void Offer(MatchSetup setup) { }

    /// <summary>Whether the match goes on here after the game together ended (the other left for good).</summary>
    bool PlaysOn => false;

    /// <summary>The other person's name as the screens show it.</summary>
    string OtherName => "Your friend";
}
