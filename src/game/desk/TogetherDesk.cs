using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// What a match played together shows and takes beside the orders: the other person's selection as thin rings on
/// those units, this person's selection told to the other when it changes, Alt+click on the map or the minimap to ping
/// a place for both, Enter to type a line for both (Enter sends, Esc cancels), the lines and pings that come, who
/// paused the game when it was the other, and a corner with the round trip and, while the other machine is silent,
/// how long the match waits for it. Nothing shows while not playing together.
/// </summary>
[NotHashed(Because.Link, "Map", "Desk", "Corner", "CornerPlate", "WaitLine", "ChatBox", "ChatField", "ChatLines", "PausedLine", "Rings", "Pings", "MarkRoot",
    "RingMesh", "PingMesh", "MarkMaterial", "ringMeshNow", "book", "appliedHook", "EndPanel", "EndLine", "EndNote", "EndLeave", "EndPlayOn", "MakeEnd"),
 NotHashed(Because.Player, "shared", "lineUntil", "pingUntil", "pausedBy", "shownOther", "wasOn", "shownOn", "shownMs", "shownLeft",
    "hadGame", "endDismissed"),
 NotHashed(Because.Scratch, "selected", "current")]
public sealed class TogetherDesk : Behaviour
{
    /// <summary>Real seconds a chat line and a ping marker stay.</summary>
    public const float LineSeconds = 8f, PingSeconds = 4f;

    /// <summary>The teal of the other person's rings where player 2's colour is the side's own.</summary>
    public static readonly Rgba Teal = new(0.2f, 0.85f, 0.8f);

    public const string EndPanelName = "togetherEnd", EndLineName = "togetherEndLine", EndLeaveName = "togetherEndLeave",
        EndPlayOnName = "togetherEndPlayOn";

    public const string KeptText = "The match is kept: you can continue it alone from the menu.";

    public Minimap? Map;
    public DeskCommands? Desk;
    public Label? Corner, WaitLine, PausedLine;

    /// <summary>The plate under the corner's text.</summary>
    public SceneObject? CornerPlate;
    public SceneObject? ChatBox;
    public TextField? ChatField;
    public readonly List<Label> ChatLines = new();

    /// <summary>The card that says the game together ended, why, and the way on.</summary>
    public SceneObject? EndPanel;
    public Label? EndLine, EndNote;
    public Button? EndLeave, EndPlayOn;

    /// <summary>Makes the end card (and sets the fields above) the first time a game together ends.</summary>
    public Action? MakeEnd;

    /// <summary>Where rings and ping markers are made (through <see cref="TogetherMarks"/>), and their meshes.</summary>
    public SceneObject? MarkRoot;
    public Func<Rgba, Mesh>? RingMesh;
    public Mesh? PingMesh;
    public Material? MarkMaterial;
    Mesh? ringMeshNow;
    public readonly List<SceneObject> Rings = new();
    public readonly List<SceneObject> Pings = new();

    readonly List<long> shared = new();
    readonly List<long> current = new();
    readonly List<PlayerController> selected = new();
    readonly List<double> lineUntil = new();
    readonly List<double> pingUntil = new();
    string pausedBy = ""; // the line saying who paused, or none
    int shownOther = -1;
    bool wasOn, shownOn, hadGame, endDismissed;
    int shownMs = int.MinValue, shownLeft = int.MinValue;
    OrderBook? book;
    Action<long, List<Order>>? appliedHook;

    ITogether? Together => World.Services.Get<ITogether>();

    /// <summary>Whether the match is being played together now.</summary>
    public bool On => Together is { State: TogetherState.Playing or TogetherState.Stalled };

    /// <summary>The chat box is open for typing.</summary>
    public bool Chatting => ChatBox != null && ChatBox.ActiveFlag;

    protected override void OnStart()
    {
        ChatBox?.SetActiveFlag(false);
        if (ChatField != null)
        {
            ChatField.Entered = Send;
            ChatField.Escaped = CloseChat;
        }
        foreach (var l in ChatLines) { l.Text = ""; lineUntil.Add(0); }
        foreach (var p in Pings) { p.SetActiveFlag(false); pingUntil.Add(0); }
        foreach (var r in Rings) r.SetActiveFlag(false);
        // told of the orders as they apply, beside whoever else listens (a recording)
        book = OrderBook.Of(World);
        appliedHook = OnApplied;
        book.Applied += appliedHook;
        Show(false);
    }

    protected override void OnDetached()
    {
        // the match is over: it listens to the book no more, and the Alt press is the desk's again
        if (book != null) book.Applied -= appliedHook;
        book = null;
        if (Owner.World.Input.ClaimAltPresses) Owner.World.Input.ClaimAltPresses = false;
    }

    void OnApplied(long step, List<Order> orders)
    {
        if (!this.Exists()) return;
        var t = Together;
        if (t == null) return;
        foreach (var o in orders)
        {
            // the line is made once, when the pause comes, not every frame it shows
            if (o.Kind == OrderKind.Pause) pausedBy = o.Person != t.LocalPerson ? t.OtherName + " paused" : "";
            else if (o.Kind == OrderKind.Resume) pausedBy = "";
        }
    }

    protected override void OnFrame()
    {
        var t = Together;
        bool on = On;
        if (on != wasOn)
        {
            if (on && t != null) ColourRings(t);
            Show(on);
        }
        wasOn = on;
        hadGame |= on;
        ShowEnd(t);
        Input.ClaimAltPresses = on;
        if (!on || t == null)
        {
            if (Chatting) CloseChat();
            return;
        }
        bool blocked = Desk?.Blocked() ?? false;
        if (!blocked) PingUnderMouse(t);
        ShareSelection(t);
        TakeNotes(t);
        ShowRings(t);
        OpenChat(blocked);
        Fade();
        ShowCorner(t);
    }

    void Show(bool on)
    {
        (CornerPlate ?? Corner?.Owner)?.SetActiveFlag(on);
        WaitLine?.Owner.SetActiveFlag(on);
        PausedLine?.Owner.SetActiveFlag(on);
        shownOn = on;
        foreach (var l in ChatLines) Plate(l);
        if (!on)
        {
            foreach (var r in Rings) r.SetActiveFlag(false);
            foreach (var p in Pings) p.SetActiveFlag(false);
            shownOther = -1;
            if (Input.ClaimAltPresses) Input.ClaimAltPresses = false;
        }
    }

    // ---------------------------------------------------------------- pings

    void PingUnderMouse(ITogether t)
    {
        if (!Input.LeftDown || !Input.LeftClaimedByAlt) return;
        var at = Input.MousePosition;
        if (World.Ui.SpotAt(at) == PressSpot.MouseWidget)
        {
            if (Map != null && Map.WorldPointAt(at, out var point)) t.Ping(point);
            return;
        }
        var cam = MainCamera;
        if (cam != null && Physics.CastRayFromCamera(cam, at, out var hit)) t.Ping(hit.Point);
    }

    void ShowPing(Vector3 at)
    {
        Map?.Ping(at);
        if (MarkRoot == null) return;
        int slot = 0;
        for (int i = 1; i < Pings.Count; i++) if (pingUntil[i] < pingUntil[slot]) slot = i; // the oldest gives way
        if (Pings.Count == 0 || (pingUntil[slot] > Time.RealNow && Pings.Count < 8))
        {
            var p = TogetherMarks.Make(World, Vocabulary.Widgets.TogetherPing, MarkRoot);
            if (PingMesh != null) Dress(p, PingMesh);
            Pings.Add(p);
            pingUntil.Add(0);
            slot = Pings.Count - 1;
        }
        Pings[slot].Position = at;
        Pings[slot].SetActiveFlag(true);
        pingUntil[slot] = Time.RealNow + PingSeconds;
    }

    // ---------------------------------------------------------------- selections

    void ShareSelection(ITogether t)
    {
        DeskSelection.Selected(World, selected);
        current.Clear();
        foreach (var pc in selected) current.Add(pc.Owner.Id);
        selected.Clear();
        bool same = current.Count == shared.Count;
        for (int i = 0; same && i < current.Count; i++) same = current[i] == shared[i];
        if (same) return;
        shared.Clear();
        shared.AddRange(current);
        t.ShareSelection(current.ToArray());
    }

    void ShowRings(ITogether t)
    {
        var other = t.OtherSelection;
        int n = 0;
        foreach (long id in other)
        {
            var unit = World.WithId(id);
            if (unit == null || !unit.ActiveInTree || unit.Get<PlayerController>() == null) continue;
            if (n == Rings.Count)
            {
                if (MarkRoot == null || Rings.Count >= 200) break;
                var made = TogetherMarks.Make(World, Vocabulary.Widgets.TogetherRing, MarkRoot);
                if (ringMeshNow != null) Dress(made, ringMeshNow);
                Rings.Add(made);
            }
            var ring = Rings[n++];
            ring.Position = unit.Position;
            if (!ring.ActiveFlag) ring.SetActiveFlag(true);
        }
        for (int i = n; i < Rings.Count; i++)
            if (Rings[i].ActiveFlag) Rings[i].SetActiveFlag(false);
        shownOther = n;
    }

    void Dress(SceneObject o, Mesh mesh)
    {
        var r = o.Get<MeshRenderer>() ?? o.Add<MeshRenderer>();
        r.Mesh = mesh;
        if (MarkMaterial != null) r.CommonMaterial = MarkMaterial;
    }

    /// <summary>The rings take the other person's colour as the match is set up.</summary>
    void ColourRings(ITogether t)
    {
        ringMeshNow = RingMesh?.Invoke(RingColour(t));
        if (ringMeshNow == null) return;
        foreach (var r in Rings) Dress(r, ringMeshNow);
    }

    /// <summary>The units the other person's rings stand on now.</summary>
    public int RingsShown => Math.Max(0, shownOther);

    /// <summary>The other person's colour: player 2's choice when it is not the side's own colour, else teal.</summary>
    public Rgba RingColour(ITogether t)
    {
        var s = World.Find(Vocabulary.Objects.Setting)?.Get<gameSetting>();
        byte side = OwnerColors.PlayerColour(s);
        byte second = s == null ? side : s.green2p ? (byte)3 : s.red2p ? (byte)2 : (byte)1;
        return t.LocalPerson == 0 && second != side ? OwnerColors.Swatch(second) : Teal;
    }

    // ---------------------------------------------------------------- chat

    void OpenChat(bool blocked)
    {
        if (Chatting || blocked || ChatField == null) return;
        if (!Input.WasKeyPressed(Key.Enter) || Input.ShortcutHeld) return;
        // Enter builds a waiting ghost; the chat opens only when none waits
        if (World.FindByTag(Vocabulary.Construction.GhostTag) is { ActiveInTree: true }) return;
        ChatBox!.SetActiveFlag(true);
        ChatField.Value = "";
        ChatField.Focus();
    }

    void Send()
    {
        var text = ChatField?.Value.Trim() ?? "";
        if (text.Length > 0) Together?.Say(text);
        CloseChat();
    }

    void CloseChat()
    {
        ChatField?.Blur();
        ChatBox?.SetActiveFlag(false);
    }

    void TakeNotes(ITogether t)
    {
        for (int guard = 0; guard < 64 && t.TryTakeNote(out var note); guard++)
        {
            string who = note.Person == t.LocalPerson ? "You" : t.OtherName;
            switch (note.Kind)
            {
                case TogetherNoteKind.Ping: ShowPing(note.At); break;
                case TogetherNoteKind.Chat: AddLine($"{who}: {note.Text}"); break;
                case TogetherNoteKind.Joined: AddLine($"{t.OtherName} joined"); break;
                case TogetherNoteKind.Left: AddLine($"{t.OtherName} left"); break;
            }
        }
    }

    /// <summary>A line at the bottom of the chat's column; the others move up, the oldest goes.</summary>
    void AddLine(string text)
    {
        if (ChatLines.Count == 0) return;
        for (int i = 0; i < ChatLines.Count - 1; i++)
        {
            ChatLines[i].Text = ChatLines[i + 1].Text;
            lineUntil[i] = lineUntil[i + 1];
        }
        ChatLines[^1].Text = text.Length > 80 ? text[..80] : text;
        lineUntil[^1] = Time.RealNow + LineSeconds;
        foreach (var l in ChatLines) Plate(l);
    }

    void Fade()
    {
        double now = Time.RealNow;
        for (int i = 0; i < ChatLines.Count; i++)
            if (ChatLines[i].Text.Length > 0 && lineUntil[i] <= now)
            {
                ChatLines[i].Text = "";
                Plate(ChatLines[i]);
            }
        for (int i = 0; i < Pings.Count; i++)
            if (Pings[i].ActiveFlag && pingUntil[i] <= now) Pings[i].SetActiveFlag(false);
    }

    /// <summary>A chat line's plate shows while the line has text.</summary>
    void Plate(Label line)
    {
        var plate = line.Owner.Parent;
        bool shown = shownOn && line.Text.Length > 0;
        if (plate != null && plate.Get<Canvas>() == null && plate.ActiveFlag != shown) plate.SetActiveFlag(shown);
    }

    /// <summary>
    /// While the match waits for the other machine no step runs, so no frame hook: the window calls this each drawn
    /// frame meanwhile, and the corner turns red and the countdown runs.
    /// </summary>
    public void WhileWaiting()
    {
        if (Together is not { State: TogetherState.Stalled } t || !this.Exists()) return;
        if (!shownOn) Show(true);
        ShowCorner(t);
    }

    // ---------------------------------------------------------------- the end

    /// <summary>Whether the card that says the game together ended shows.</summary>
    public bool EndShown => EndPanel != null && EndPanel.ActiveFlag;

    void ShowEnd(ITogether? t)
    {
        bool show = hadGame && !endDismissed && t is { State: TogetherState.Ended };
        if (show && EndPanel == null) MakeEnd?.Invoke();
        if (EndPanel != null && EndPanel.ActiveFlag != show) EndPanel.SetActiveFlag(show);
        if (!show) return;
        if (EndLine != null && EndLine.Text != t!.Status) EndLine.Text = t.Status;
        string note = Services.Get<IMatchStore>() is { CanSave: true } ? KeptText : "";
        if (EndNote != null && EndNote.Text != note) EndNote.Text = note;
        bool on = t!.PlaysOn;
        if (EndPlayOn != null && EndPlayOn.Owner.ActiveFlag != on) EndPlayOn.Owner.SetActiveFlag(on);
        // the way to the menu stands in the middle when it stands alone
        if (EndLeave != null) EndLeave.Offset = EndLeave.Offset with { X = on ? -110 : 0 };
    }

    /// <summary>Leaves the game together for the menu, keeping the match as a saved one where matches are kept.</summary>
    public void LeaveToMenu()
    {
        Together?.Leave();
        endDismissed = true;
        if (Services.Get<IMatchStore>() is { CanSave: true } store)
        {
            store.SaveAndLeave();
            return;
        }
        var b = OrderBook.Of(World);
        b.Give(new Order(OrderKind.Leave, b.LocalPerson));
    }

    /// <summary>The other left for good: the card goes, and the match goes on alone.</summary>
    public void PlayOn() => endDismissed = true;

    // ---------------------------------------------------------------- the corner

    static readonly Rgba Fine = new(0.75f, 0.95f, 0.75f), Stalled = new(1f, 0.35f, 0.3f);

    void ShowCorner(ITogether t)
    {
        bool stalled = t.State == TogetherState.Stalled;
        // the texts are made again only when what they say changes
        int ms = Math.Max(-1, t.RoundTripMs);
        if (Corner != null && ms != shownMs)
        {
            shownMs = ms;
            Corner.Text = ms >= 0 ? $"Round trip\n{ms} ms" : "Round trip\n…";
        }
        if (Corner != null) Corner.Color = stalled ? Stalled : Fine;
        int left = stalled ? (int)MathF.Ceiling(MathF.Max(0f, t.StallSecondsLeft)) : -1;
        if (WaitLine != null && left != shownLeft)
        {
            shownLeft = left;
            WaitLine.Text = left >= 0 ? $"Waiting for your friend… {left} s" : "";
        }
        if (PausedLine != null)
        {
            if (PausedLine.Text != pausedBy) PausedLine.Text = pausedBy;
        }
    }
}
