using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The menu's card for playing together: a choice of Host or Join; hosting takes a port, shows the address to give a
/// friend and who is connected, and starts the match as the menu's settings have it; joining takes an address and a
/// port, or a host found on the local network, and waits for the host to start. The lines of the connection show as
/// it says them. Back (or Leave, once connected) closes the port.
/// </summary>
[NotHashed(Because.Link, "Card", "ChoiceView", "HostView", "JoinView", "PortField", "AddressField",
    "JoinPortField", "ListenButton", "ConnectButton", "AddressLine", "StatusLine", "Person1Line", "Person2Line", "SetupLine", "WaitLine",
    "StartButton", "BackButton", "PortCaption", "BackCaption", "FoundRows", "FoundTexts", "Setting", "UnavailableNote"),
 NotHashed(Because.Player, "view", "problem", "seen")]
public sealed class TogetherMenu : Behaviour
{
    public const int DefaultPort = 7777, LowestPort = 1024, HighestPort = 65535;

    public const string NotAvailableText = "Playing together is not available here";
    public const string BadPortText = "The port is a number from 1024 to 65535.";
    public const string BadAddressText = "Type the host's address, such as 192.168.1.20.";
    public const string WaitingForFriendText = "Waiting for a friend…";
    public const string WaitingForHostText = "Waiting for the host to start";

    public SceneObject? Card, ChoiceView, HostView, JoinView, ListenButton, ConnectButton;
    public Label? AddressLine, StatusLine, Person1Line, Person2Line, SetupLine, WaitLine, BackCaption;
    public TextField? PortField, AddressField, JoinPortField;
    public Button? StartButton, BackButton;
    public SceneObject? PortCaption;
    public readonly List<Button> FoundRows = new();
    public readonly List<Label> FoundTexts = new();
    public gameSetting? Setting;

    public enum View { Choice, Host, Join }

    View view;
    string problem = "";
    TogetherState seen;

    public View Showing => view;

    ITogether? Together => World.Services.Get<ITogether>();

    bool Connected => Together is { State: TogetherState.Hosting or TogetherState.Joining or TogetherState.Lobby or TogetherState.Playing or TogetherState.Stalled };

    protected override void OnStart()
    {
        Card?.SetActiveFlag(false);
        if (PortField != null) PortField.Value = DefaultPort.ToString();
        if (JoinPortField != null) JoinPortField.Value = DefaultPort.ToString();
    }

    /// <summary>Says, beside the button, that there is no playing together here (no card opens then).</summary>
    public Label? UnavailableNote;

    public void Open()
    {
        if (Together == null)
        {
            Set(UnavailableNote, NotAvailableText);
            return;
        }
        Card?.SetActiveFlag(true);
        view = View.Choice;
        problem = "";
        Refresh();
    }

    public void ChooseHost()
    {
        if (Together == null) return;
        view = View.Host;
        problem = "";
        PortField?.Focus();
        Refresh();
    }

    public void ChooseJoin()
    {
        if (Together is not { } t) return;
        view = View.Join;
        problem = "";
        AddressField?.Focus();
        t.Discover();
        Refresh();
    }

    /// <summary>Looks for hosts on the local network again.</summary>
    public void LookAgain() => Together?.Discover();

    /// <summary>Starts listening on the port typed, or says what is wrong with it.</summary>
    public void Listen()
    {
        if (Together is not { } t) return;
        if (!TryPort(PortField?.Value, out int port)) { problem = BadPortText; return; }
        problem = "";
        PortField?.Blur();
        t.Host(port);
    }

    /// <summary>Reaches the host at the address and port typed, or says what is wrong with them.</summary>
    public void Connect()
    {
        if (Together is not { } t) return;
        string address = (AddressField?.Value ?? "").Trim();
        string portText = JoinPortField?.Value ?? "";
        // "address:port" typed whole into the address field
        if (SplitHostPort(address, out var a, out var p)) (address, portText) = (a, p);
        if (!IsAddress(address)) { problem = BadAddressText; return; }
        if (!TryPort(portText, out int port)) { problem = BadPortText; return; }
        problem = "";
        AddressField?.Blur();
        JoinPortField?.Blur();
        t.Join(address, port);
    }

    /// <summary>A host found on the local network: its address and port go into the fields, and it is joined.</summary>
    public void Pick(int index)
    {
        if (Together is not { } t || index < 0 || index >= t.Found.Count) return;
        if (!SplitHostPort(t.Found[index], out var address, out var port)) return;
        AddressField?.Set(address);
        JoinPortField?.Set(port);
        Connect();
    }

    /// <summary>The host starts the match, set up as the menu's settings are now.</summary>
    public void StartMatch()
    {
        if (Together is not { IsHost: true, State: TogetherState.Lobby } t || Setting == null) return;
        t.Start(MatchSetup.Of(Setting));
    }

    /// <summary>Leaves what is connected (closing the port); from the first choice, closes the card.</summary>
    public void Back()
    {
        if (Together is { State: not TogetherState.Off } t && (Connected || t.State == TogetherState.Ended))
        {
            t.Leave();
            view = View.Choice;
        }
        else if (view != View.Choice) view = View.Choice;
        else Card?.SetActiveFlag(false);
        problem = "";
        PortField?.Blur();
        AddressField?.Blur();
        JoinPortField?.Blur();
        Refresh();
    }

    public static bool TryPort(string? text, out int port)
    {
        port = 0;
        if (string.IsNullOrEmpty(text) || text.Length > 5) return false;
        foreach (char c in text) if (c is < '0' or > '9') return false;
        port = int.Parse(text);
        return port is >= LowestPort and <= HighestPort;
    }

    /// <summary>A name or a numeric address of a machine (no port, no path).</summary>
    public static bool IsAddress(string? text) =>
        !string.IsNullOrWhiteSpace(text) && text.Length <= 253 && Uri.CheckHostName(text) != UriHostNameType.Unknown;

    /// <summary>Splits "address:port" ("[::1]:7777" for an address with colons of its own); false when there is no port.</summary>
    public static bool SplitHostPort(string text, out string address, out string port)
    {
        address = text;
        port = "";
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) return false;
        string host = text[..colon];
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        else if (host.Contains(':')) return false; // an address with colons of its own and no brackets has no port
        (address, port) = (host, text[(colon + 1)..]);
        return true;
    }

    static bool IsDigit(char c) => c is >= '0' and <= '9';

    static bool IsAddressChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '.' or ':' or '-' or '[' or ']';

    /// <summary>What each field takes: digits for a port, letters, digits, dots, colons and hyphens for an address.</summary>
    public void WireFields()
    {
        foreach (var f in new[] { PortField, JoinPortField })
            if (f != null) (f.Allows, f.MaxLength) = (IsDigit, 5);
        if (AddressField != null) (AddressField.Allows, AddressField.MaxLength) = (IsAddressChar, 60);
        if (PortField != null) PortField.Entered = Listen;
        if (AddressField != null) AddressField.Entered = () => JoinPortField?.Focus();
        if (JoinPortField != null) JoinPortField.Entered = Connect;
    }

    protected override void OnFrame()
    {
        if (Card != null && Card.ActiveFlag) Refresh();
    }

    void Refresh()
    {
        var t = Together;
        var state = t?.State ?? TogetherState.Off;
        // a lobby refused or ended (or a host that could not be reached) goes back to the first choice, saying why
        if (state == TogetherState.Ended && seen is TogetherState.Joining or TogetherState.Lobby) view = View.Choice;
        seen = state;
        ChoiceView?.SetActiveFlag(view == View.Choice);
        HostView?.SetActiveFlag(view == View.Host);
        // once connected the join view's fields give way to who is there and what the host chose
        JoinView?.SetActiveFlag(view == View.Join && !Connected);

        bool connected = Connected;
        Set(BackCaption, connected ? "Leave" : "Back");
        Set(StatusLine, problem.Length > 0 ? problem : view == View.Choice && state != TogetherState.Ended ? "" : t?.Status ?? "");
        if (t == null) return;

        bool hosting = view == View.Host && t.IsHost && state is TogetherState.Hosting or TogetherState.Lobby;
        ListenButton?.SetActiveFlag(view == View.Host && !hosting);
        PortField?.Owner.SetActiveFlag(!hosting);
        PortCaption?.SetActiveFlag(!hosting);
        Set(AddressLine, hosting ? "Give your friend this address: " + t.Address : "");
        bool lobby = state == TogetherState.Lobby;
        bool people = view != View.Choice && (hosting || (!t.IsHost && lobby));
        Set(Person1Line, !people ? "" : t.IsHost ? "Player 1 (host): you" : "Player 1 (host): " + t.OtherName);
        Set(Person2Line, !people ? "" : !lobby ? "Player 2: " + WaitingForFriendText : t.IsHost ? "Player 2: " + t.OtherName : "Player 2: you");
        if (StartButton != null)
        {
            StartButton.Owner.SetActiveFlag(view == View.Host && hosting);
            StartButton.Interactable = lobby;
            // Back stands in the middle when it stands alone
            if (BackButton != null) BackButton.Offset = BackButton.Offset with { X = StartButton.Owner.ActiveFlag ? -110 : 0 };
        }

        bool joined = view == View.Join && !t.IsHost && lobby;
        ConnectButton?.SetActiveFlag(view == View.Join && !connected);
        AddressField?.Owner.SetActiveFlag(!connected);
        JoinPortField?.Owner.SetActiveFlag(!connected);
        Set(WaitLine, joined ? WaitingForHostText : "");
        var setup = t.IsHost ? (Setting != null ? MatchSetup.Of(Setting) : (MatchSetup?)null) : t.HostSetup;
        // the one who joins sees the match as the host's menu sets it, as it changes
        if (t.IsHost && setup is { } offer && state is TogetherState.Hosting or TogetherState.Lobby) t.Offer(offer);
        Set(SetupLine, lobby && setup is { } s ? (t.IsHost ? "The match: " : "The host chose: ") + Describe(s) : "");
        var found = t.Found;
        for (int i = 0; i < FoundRows.Count; i++)
        {
            bool shown = view == View.Join && !connected && i < found.Count;
            FoundRows[i].Owner.SetActiveFlag(shown);
            if (shown && i < FoundTexts.Count) Set(FoundTexts[i], "Join " + found[found.Count - 1 - i]);
        }
    }

    /// <summary>The found host a row stands for: the newest first.</summary>
    public void PickRow(int row)
    {
        if (Together is { } t) Pick(t.Found.Count - 1 - row);
    }

    /// <summary>A setup in words: "Medium, forest map; colours blue and red".</summary>
    public static string Describe(MatchSetup s) =>
        $"{char.ToUpperInvariant(s.DifficultyName[0])}{s.DifficultyName[1..]}, {(s.Desert ? "desert" : "forest")} map; colours {ColourName(s.Colour1)} and {ColourName(s.Colour2)}";

    static string ColourName(byte c) => c switch { 2 => "red", 3 => "green", _ => "blue" };

    static void Set(Label? l, string text)
    {
        if (l != null && l.Text != text) l.Text = text;
    }
}
