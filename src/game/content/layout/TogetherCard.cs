/*
 * Lays out the menu's card for playing together and hands the widgets that change later to a
 * TogetherMenu component, which also supplies the buttons' click handlers. Build makes that
 * component first, then the opening button, then a full-screen shade holding the card. Inside the
 * card, three views (choice, host, join) fill the same rectangle, while the people, setup and
 * status lines and the bottom buttons hang on the card itself and so stay when the view changes.
 * Build leaves the shade and the three views hidden; showing them is up to the component.
 */
using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// The menu's "Play together" button and its card: the choice of Host or Join, the port to host on and the address to
/// give a friend, the address and port to join (or a host found nearby), who is connected, how the match is set up,
/// and the connection's own line.
/// </summary>
public static class TogetherCard
{
    static readonly Rgba Muted = new(0.8f, 0.78f, 0.7f);
    static readonly Rgba FieldColor = new(0.2f, 0.18f, 0.15f, 1f);
    static readonly Rgba Clear = new(0, 0, 0, 0);
    const float Width = 640, Height = 520, ViewTop = 56, ViewHeight = 220;

    /// <summary>How many hosts found on the local network the card lists at once.</summary>
    public const int FoundRows = 3;

    public static void Build(World w, SceneObject canvas, SceneObject scripts, gameSetting setting)
    {
        // Comes before the widgets because the buttons below take its methods as their handlers.
        var menu = scripts.Add<TogetherMenu>();
        menu.Setting = setting;
        UiKit.Button(w, canvas, Widgets.TogetherButton, "Play together", menu.Open, anchor: Anchor.BottomRight, offset: new(-310, -96),
            size: new(150, 50), fontSize: 17, tooltip: "Play one side with a friend over the network, against the computer");

        // Starts empty and gets its text from the menu component. The button's top edge is 96 + 50
        // = 146 above the screen's bottom, so this line, at 150, clears it by 4.
        menu.UnavailableNote = UiKit.Label(w, canvas, Widgets.TogetherUnavailable, "", anchor: Anchor.BottomRight, offset: new(-310, -150),
            size: new(300, 22), fontSize: 14, align: TextAlign.Right, color: Muted);

        // A canvas of its own gives the card its own sort order, 55, apart from the menu canvas
        // that holds the opening button.
        var cards = UiKit.Canvas(w, "togetherCanvas", 55).Owner;
        var shade = w.Create(Widgets.TogetherCard, cards);
        var dim = shade.Add<Image>();
        dim.Stretch();
        dim.Color = new Rgba(0f, 0f, 0f, 0.55f);
        var card = MatchScreens.Card(w, shade, Widgets.TogetherCard + "Box", new Vector2(Width, Height), "PLAY TOGETHER");
        card.Get<Image>()!.Color = UiKit.SelectionPanelColor; // whole: the menu's settings do not show through
        // Showing and hiding is done on the shade, the card's parent, so the card itself has to be
        // active or opening the shade would show only the dimming.
        card.SetActiveFlag(true);
        menu.Card = shade;

        // the first choice
        var choice = View(w, card, "togetherChoice");
        menu.ChoiceView = choice;
        UiKit.Label(w, choice, "intro", "One side, two commanders, against the computer.", anchor: Anchor.Top, offset: new(0, 10),
            size: new(580, 30), fontSize: 19, color: Muted);
        UiKit.Button(w, choice, Widgets.TogetherHostButton, "Host", menu.ChooseHost, anchor: Anchor.TopLeft, offset: new(60, 70),
            size: new(220, 60), fontSize: 26, tooltip: "Open a game on this machine for a friend to join");
        UiKit.Button(w, choice, Widgets.TogetherJoinButton, "Join", menu.ChooseJoin, anchor: Anchor.TopLeft, offset: new(320, 70),
            size: new(220, 60), fontSize: 26, tooltip: "Join a game a friend has opened");

        // hosting: the port, then the address to give
        var host = View(w, card, "togetherHost");
        menu.HostView = host;
        menu.PortCaption = Caption(w, host, "Port", 40, 14, 90);
        // The last argument is the field's placeholder, not text entered into it.
        menu.PortField = Field(w, host, Widgets.TogetherPortField, 140, 10, 140, "7777");
        menu.ListenButton = UiKit.Button(w, host, Widgets.TogetherListenButton, "Open the game", menu.Listen, anchor: Anchor.TopLeft,
            offset: new(300, 10), size: new(220, 40), fontSize: 19, tooltip: "Listen on this port for a friend (1024 to 65535)").Owner;
        menu.AddressLine = UiKit.Label(w, host, "togetherAddress", "", anchor: Anchor.Top, offset: new(0, 80), size: new(580, 30), fontSize: 20,
            color: UiKit.GoldText);

        // joining: the address and port, or a host found nearby
        var join = View(w, card, "togetherJoin");
        menu.JoinView = join;
        Caption(w, join, "Address", 20, 8, 100);
        menu.AddressField = Field(w, join, Widgets.TogetherAddressField, 120, 4, 250, "192.168.1.20");
        Caption(w, join, "Port", 390, 8, 60);
        menu.JoinPortField = Field(w, join, Widgets.TogetherJoinPortField, 450, 4, 110, "7777");
        menu.ConnectButton = UiKit.Button(w, join, Widgets.TogetherConnectButton, "Join", menu.Connect, anchor: Anchor.TopLeft, offset: new(120, 56),
            size: new(170, 42), fontSize: 21, tooltip: "Reach the host at this address and port").Owner;
        UiKit.Button(w, join, Widgets.TogetherLookButton, "Look again", menu.LookAgain, anchor: Anchor.TopLeft, offset: new(310, 56),
            size: new(170, 42), fontSize: 19, tooltip: "Look for games hosted on this network");
        for (int i = 0; i < FoundRows; i++)
        {
            // A for loop's variable is shared by the lambdas made in it, so without this copy a
            // click on any row would pass 3, the value i ends with.
            int row = i;
            // Rows start at 110, 146 and 182, and the last ends at 214, inside the view's 220. A
            // fourth would end at 250 and run over the shared lines, so raising FoundRows needs a
            // new layout.
            var b = UiKit.Button(w, join, Widgets.TogetherFoundRow, "", () => menu.PickRow(row), anchor: Anchor.TopLeft, offset: new(20, 110 + i * 36),
                size: new(560, 32), fontSize: 17, tooltip: "Join this game found on your network");
            // The rows share one object name, so they are told apart by their place in this list,
            // which matches the index given to PickRow and the order of FoundTexts.
            menu.FoundRows.Add(b);
            menu.FoundTexts.Add(b.Owner.FindChild(Widgets.ButtonText)!.Get<Label>()!);
        }

        // what both views share: who is there, the match, the connection's line
        float y = ViewTop + ViewHeight + 6;
        // Here y is 56 + 220 + 6 = 282. The lines are 28 tall and 30 apart, so the fifth runs from
        // 402 to 430.
        menu.Person1Line = Line(w, card, "togetherPerson1", y, UiKit.TextColor);
        menu.Person2Line = Line(w, card, "togetherPerson2", y + 30, UiKit.TextColor);
        menu.SetupLine = Line(w, card, "togetherSetup", y + 60, Muted);
        menu.WaitLine = Line(w, card, "togetherWait", y + 90, UiKit.GoldText);
        menu.StatusLine = Line(w, card, Widgets.TogetherStatus, y + 120, new Rgba(1f, 0.7f, 0.45f));

        var back = UiKit.Button(w, card, Widgets.TogetherBackButton, "Back", menu.Back, anchor: Anchor.Bottom, offset: new(-110, -16), size: new(180, 46),
            fontSize: 22, tooltip: "Back, leaving any game and closing the port");
        menu.BackButton = back;
        menu.BackCaption = back.Owner.FindChild(Widgets.ButtonText)!.Get<Label>();
        menu.StartButton = UiKit.Button(w, card, Widgets.TogetherStartButton, "START", menu.StartMatch, anchor: Anchor.Bottom, offset: new(110, -16),
            size: new(180, 46), fontSize: 24, tooltip: "Start the match for both, set up as the menu's settings are");
        // Stays after the views are built: by now the port, address and join port fields are all
        // assigned.
        menu.WireFields();
        shade.SetActiveFlag(false);
    }

    /// <summary>One of the card's views: a clear holder under the heading.</summary>
    static SceneObject View(World w, SceneObject card, string name)
    {
        // The views lie on top of one another, 600 by 220, so two active at once would overlap.
        var holder = UiKit.Panel(w, card, name, anchor: Anchor.Top, offset: new(0, ViewTop), size: new(Width - 40, ViewHeight), color: Clear);
        holder.BlocksPointer = false;
        holder.Owner.SetActiveFlag(false);
        return holder.Owner;
    }

    /// <summary>
    /// The object's name comes from the text, "Port" giving "portCaption". The host and join views
    /// each hold one of that name, so search from the view, not from the card.
    /// </summary>
    static SceneObject Caption(World w, SceneObject view, string text, float x, float y, float width) =>
        UiKit.Label(w, view, text.ToLowerInvariant() + "Caption", text, anchor: Anchor.TopLeft, offset: new(x, y), size: new(width, 32), fontSize: 20,
            align: TextAlign.Left, color: Muted).Owner;

    static Label Line(World w, SceneObject card, string name, float y, Rgba color) =>
        UiKit.Label(w, card, name, "", anchor: Anchor.Top, offset: new(0, y), size: new(Width - 40, 28), fontSize: 18, color: color);

    /// <summary>A field to type into: a dark face that takes the keyboard when clicked, and its text.</summary>
    static TextField Field(World w, SceneObject view, string name, float x, float y, float width, string placeholder)
    {
        // Built by hand instead of with UiKit.Button, as the text is left-aligned and inset by 8
        // on each side: a field 250 wide gets a label of 234.
        var face = UiKit.Place(w.Create(name, view).Add<Button>(), Anchor.TopLeft, new Vector2(x, y), new Vector2(width, 40));
        face.Color = FieldColor;
        face.Rounding = 4;
        face.Tooltip = "Click and type";
        var text = UiKit.Label(w, face.Owner, Widgets.ButtonText, "", anchor: Anchor.Centre, offset: Vector2.Zero, size: new(width - 16, 32),
            fontSize: 20, align: TextAlign.Left);
        // Sits on the same object as the face, so switching that object off takes the face, its
        // text and the field together.
        var field = face.Owner.Add<TextField>();
        (field.Face, field.Shown, field.Placeholder) = (face, text, placeholder);
        face.OnClick = field.Focus;
        return field;
    }
}
