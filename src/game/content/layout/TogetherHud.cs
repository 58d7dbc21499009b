using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// What a match played together adds to the desk: the corner with the round trip and the wait for a silent friend,
/// the line that says who paused, the chat's column and its one-line box, the rings and ping markers over the
/// map, and the card that says the game together ended and why. All of it is made through <see cref="TogetherMarks"/>, and shows only while playing together.
/// </summary>
public static class TogetherHud
{
    /// <summary>Chat lines shown at once, and rings made ready before the match needs them.</summary>
    public const int ChatRows = 5, ReadyRings = 24, ReadyPings = 4;

    const float ChatTop = 184f, ChatRow = 24f, ChatWidth = 440f;

    static readonly Vector2 EndSize = new(560, 200);

    /// <summary>The round trip's corner: in the top row, right of the stockpile bar.</summary>
    public static readonly Vector2 CornerSize = new(124, 44);
    public static readonly Vector2 CornerOffset = new(HudLayout.ResourceBar.X / 2 + HudLayout.Gap + CornerSize.X / 2, 8);

    /// <summary>On a portrait screen the stockpile bar takes a row of its own: the corner stays in the top row, between the clock and the buttons.</summary>
    public static readonly Vector2 PortraitCornerShift = new(56 - CornerOffset.X, 0);

    public static void Build(World w, SceneObject rig, Minimap minimap, DeskCommands desk)
    {
        var canvas = TogetherMarks.Make(w, "togetherCanvas");
        canvas.Add<Canvas>().SortOrder = 60; // over the pause menu: who paused shows on it

        var desktop = rig.Add<TogetherDesk>();
        (desktop.Map, desktop.Desk) = (minimap, desk);

        // the corner: right of the stockpile bar, the round trip (the wait for a silent friend shows with the messages)
        var plate = Plate(w, canvas, Widgets.TogetherCorner, CornerOffset, CornerSize);
        desktop.CornerPlate = plate;
        desktop.Corner = Label(w, plate, "togetherCornerText", Anchor.Centre, Vector2.Zero, CornerSize - new Vector2(8, 4), 15, TextAlign.Center,
            UiKit.TextColor);
        desktop.WaitLine = Label(w, canvas, Widgets.TogetherStallLine, Anchor.Top, new(0, ChatTop - 2 * ChatRow - 6), new(HudLayout.MessageWidth, 26), 19,
            TextAlign.Center, new Rgba(1f, 0.45f, 0.38f));
        desktop.PausedLine = Label(w, canvas, Widgets.TogetherPausedLine, Anchor.Top, new(0, ChatTop - ChatRow - 4), new(HudLayout.MessageWidth, 26), 19,
            TextAlign.Center, UiKit.GoldText);

        // the chat: lines in the top middle under the messages, newest at the bottom, and the box under them
        for (int i = 0; i < ChatRows; i++)
        {
            var line = Plate(w, canvas, Widgets.TogetherChatLine, new(0, ChatTop + i * ChatRow), new(ChatWidth, ChatRow - 2));
            desktop.ChatLines.Add(Label(w, line, "togetherChatText", Anchor.Centre, Vector2.Zero, new(ChatWidth - 16, ChatRow - 2), 16, TextAlign.Left,
                UiKit.TextColor));
        }
        var box = UiKit.Place(TogetherMarks.Make(w, Widgets.TogetherChatBox, canvas).Add<Image>(), Anchor.Top, new(0, ChatTop + ChatRows * ChatRow + 4),
            new(ChatWidth, 32));
        box.Color = new Rgba(0.1f, 0.09f, 0.08f, 0.92f);
        box.Rounding = 4;
        var text = Label(w, box.Owner, Widgets.ButtonText, Anchor.Centre, Vector2.Zero, new(ChatWidth - 16, 28), 17, TextAlign.Left, UiKit.TextColor);
        var field = box.Owner.Add<TextField>();
        (field.Shown, field.MaxLength, field.Placeholder) = (text, 80, "");
        (desktop.ChatBox, desktop.ChatField) = (box.Owner, field);

        // the end of the game together (why, and the way on): made only when a game together ends
        desktop.MakeEnd = () => BuildEnd(w, canvas, desktop);

        // over the map: rings and pings, made ready here so that the match makes none in the common case
        var marks = TogetherMarks.Make(w, "togetherMarks");
        desktop.MarkRoot = marks;
        var material = new Material("together", Rgba.White) { Unlit = true };
        desktop.RingMesh = c => Models.Cached($"together-ring-{c.R:0.00}-{c.G:0.00}-{c.B:0.00}", () => new MeshBuilder()
            .Ring(new Vector3(0, 0.06f, 0), 1.3f, 1.38f, c, 40).Build("togetherRing"));
        desktop.PingMesh = Models.Cached("together-ping", () => new MeshBuilder()
            .Ring(new Vector3(0, 0.08f, 0), 1.6f, 1.9f, UiKit.GoldText, 32)
            .Cylinder(Vector3.Zero, 0.08f, 0.04f, 3.2f, UiKit.GoldText, 6)
            .Build("togetherPing"));
        desktop.MarkMaterial = material;
        var ringMesh = desktop.RingMesh(TogetherDesk.Teal);
        for (int i = 0; i < ReadyRings; i++) desktop.Rings.Add(Mark(w, marks, Widgets.TogetherRing, ringMesh, material));
        for (int i = 0; i < ReadyPings; i++) desktop.Pings.Add(Mark(w, marks, Widgets.TogetherPing, desktop.PingMesh, material));
    }

    /// <summary>The card that says the game together ended and why, with the way to the menu (the match kept) and, when the match goes on alone, on.</summary>
    static void BuildEnd(World w, SceneObject canvas, TogetherDesk desktop)
    {
        using var scope = w.InterfaceScope();
        var end = UiKit.Panel(w, canvas, TogetherDesk.EndPanelName, Anchor.Centre, new(0, -40), EndSize);
        end.Color = UiKit.SelectionPanelColor;
        desktop.EndPanel = end.Owner;
        desktop.EndLine = UiKit.Label(w, end.Owner, TogetherDesk.EndLineName, "", Anchor.Top, new(0, 22), new(EndSize.X - 40, 60), 22,
            color: UiKit.GoldText);
        desktop.EndNote = UiKit.Label(w, end.Owner, "togetherEndNote", "", Anchor.Top, new(0, 86), new(EndSize.X - 40, 28), 17);
        desktop.EndLeave = UiKit.Button(w, end.Owner, TogetherDesk.EndLeaveName, "Main menu", desktop.LeaveToMenu, Anchor.Bottom, new(-110, -20),
            new(190, 46), 21, tooltip: "Leave for the menu; the match is kept");
        desktop.EndPlayOn = UiKit.Button(w, end.Owner, TogetherDesk.EndPlayOnName, "Play on", desktop.PlayOn, Anchor.Bottom, new(110, -20),
            new(190, 46), 21, tooltip: "Go on with the match alone");
    }

    /// <summary>A dark plate for a line over the map, hung from the top middle; it takes no press.</summary>
    static SceneObject Plate(World w, SceneObject canvas, string name, Vector2 offset, Vector2 size)
    {
        var img = UiKit.Place(TogetherMarks.Make(w, name, canvas).Add<Image>(), Anchor.Top, offset, size);
        (img.Color, img.Rounding, img.BlocksPointer) = (UiKit.PanelColor, 4, false);
        img.Owner.SetActiveFlag(false); // shown while playing together
        return img.Owner;
    }

    static SceneObject Mark(World w, SceneObject root, string name, Mesh mesh, Material material)
    {
        var o = TogetherMarks.Make(w, name, root);
        var r = o.Add<MeshRenderer>();
        (r.Mesh, r.CommonMaterial) = (mesh, material);
        o.SetActiveFlag(false);
        return o;
    }

    static Label Label(World w, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, TextAlign align, Rgba color)
    {
        var l = UiKit.Place(TogetherMarks.Make(w, name, parent).Add<Label>(), anchor, offset, size);
        (l.Text, l.FontSize, l.Align, l.Color) = ("", fontSize, align, color);
        return l;
    }
}
