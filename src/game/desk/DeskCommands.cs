using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Commanding with a mouse and keyboard, on top of the taps (a plain left click selects and orders as it is let go, a
/// left drag only moves the view): right click orders the selection where a tap would (keeping it selected),
/// Shift + left drag draws a selection box, Shift + click adds or removes one unit, a double click takes every unit
/// of that kind on screen, Ctrl+A the whole army, A then a click an attack-move, H the city centre, period the next
/// idle villager, Space the place of the last alert. Nothing here while an ad or a blocking panel (pause menu, end
/// panel) is up.
/// </summary>
[NotHashed(Because.Interface)]
[Hashed("armed", "boxing", "lastClickAt", "lastClickTime", "lastClicked", "lastIdleId"), NotHashed(Because.Link, "Alerts", "AttackMoveHint", "Blockers", "Box", "Controller", "Map"), NotHashed(Because.Scratch, "ordered", "picked", "players", "selected"), NotHashed(Because.Player, "appliedBefore", "keepSelected")]
public sealed class DeskCommands : Behaviour
{
    public const float DoubleClickSeconds = 0.35f;
    const float DoubleClickPixels = 8f;
    const float BoxPixels = 6f;
    const float IdleSpeed = 0.5f;
    const float BodyHeight = 0.9f;

    public GameController? Controller;
    public Minimap? Map;
    public Alerts? Alerts;

    /// <summary>The selection box: a frame object whose image is stretched over the dragged rectangle.</summary>
    public Image? Box;

    /// <summary>Shown while an attack-move waits for its click.</summary>
    public SceneObject? AttackMoveHint;

    /// <summary>Panels that, while shown, stop every desk command (pause menu, end panel).</summary>
    public readonly List<SceneObject> Blockers = new();

    bool boxing;
    bool armed;
    double lastClickTime = double.NegativeInfinity;
    Vector2 lastClickAt;
    SceneObject? lastClicked;
    long lastIdleId;

    readonly List<PlayerController> selected = new();
    readonly List<SceneObject> players = new();
    readonly List<SceneObject> picked = new();
    readonly List<long> ordered = new();
    // the units of the last order given here, to select again once the order has been applied (an attack or a
    // gathering order deselects a unit, but a desk order keeps the selection), and the book's count when it was given
    readonly List<SceneObject> keepSelected = new();
    long appliedBefore;

    /// <summary>An attack-move is waiting for the click that says where.</summary>
    public bool AttackMoveArmed => armed;

    /// <summary>Whether a selection box is being dragged.</summary>
    public bool Boxing => boxing;

    protected override void OnStart()
    {
        Box?.Owner.SetActiveFlag(false);
        AttackMoveHint?.SetActiveFlag(false);
    }

    protected override void OnFrame()
    {
        KeepSelection();
        if (Blocked())
        {
            EndBox(select: false);
            Disarm();
            return;
        }
        Keys();
        MouseButtons();
    }

    /// <summary>An ad, the pause menu or the end panel is up: the desk leaves the game alone.</summary>
    public bool Blocked()
    {
        if (World.Services.Get<IAdvertising>() is { IsShowing: true }) return true;
        foreach (var b in Blockers)
            if (b.Exists() && b.ActiveInTree) return true;
        return false;
    }

    // ---------------------------------------------------------------- keys

    void Keys()
    {
        bool ctrl = Input.IsKeyHeld(Key.Control);
        if (Input.WasKeyPressed(Key.A))
        {
            if (ctrl) SelectArmy();
            else Arm();
        }
        if (Input.WasKeyPressed(Key.H) && !ctrl) SelectCityCentre();
        if (Input.WasKeyPressed(Key.Period)) NextIdleVillager();
        if (Input.WasKeyPressed(Key.Space) && Alerts?.LastPlace is Vector3 place) DeskSelection.CentreView(World, place);
    }

    /// <summary>Every unit of the player's that is not a villager.</summary>
    public void SelectArmy()
    {
        picked.Clear();
        FindByTag(Tags.Player, players);
        foreach (var o in players)
            if (o.Get<PlayerController>() is { build: false, villager: false } && DeskSelection.IsUnit(o)) picked.Add(o);
        if (picked.Count > 0) DeskSelection.SelectOnly(World, picked, Controller);
    }

    public void SelectCityCentre()
    {
        var centre = Find(Objects.PlayerCityCenter);
        if (!DeskSelection.Selectable(centre)) return;
        picked.Clear();
        picked.Add(centre!);
        DeskSelection.SelectOnly(World, picked, Controller);
        DeskSelection.CentreView(World, centre!.Position);
    }

    /// <summary>Selects the next villager without work, after the one this chose last, and centres the view on it.</summary>
    public void NextIdleVillager()
    {
        FindByTag(Tags.Player, players);
        SceneObject? first = null, next = null;
        foreach (var o in players)
        {
            if (o.Get<PlayerController>() is not { villager: true, build: false } pc || !Idle(pc)) continue;
            first ??= o;
            if (next == null && o.Id > lastIdleId) next = o;
        }
        var chosen = next ?? first;
        if (chosen == null) return;
        lastIdleId = chosen.Id;
        picked.Clear();
        picked.Add(chosen);
        DeskSelection.SelectOnly(World, picked, Controller);
        DeskSelection.CentreView(World, chosen.Position);
    }

    /// <summary>
    /// A unit with no work, whatever its last order was: standing about, with no marker showing, and not at work on
    /// an order target (its target gone, or standing by it without a strike or take).
    /// </summary>
    public static bool Idle(PlayerController pc)
    {
        if (pc.WorksOnTarget) return false;
        if (pc.targetMarker.Exists() && pc.targetMarker!.ActiveFlag) return false;
        var agent = pc.Owner.Get<NavAgent>();
        return agent == null || agent.Velocity.LengthSquared() < IdleSpeed * IdleSpeed;
    }

    // ---------------------------------------------------------------- attack-move

    void Arm()
    {
        DeskSelection.Selected(World, selected);
        bool anyUnit = false;
        foreach (var pc in selected) anyUnit |= !pc.build;
        if (!anyUnit) return;
        armed = true;
        Input.ClaimNextPress = true;
        AttackMoveHint?.SetActiveFlag(true);
    }

    void Disarm()
    {
        if (!armed) return;
        armed = false;
        Input.ClaimNextPress = false;
        AttackMoveHint?.SetActiveFlag(false);
    }

    // ---------------------------------------------------------------- mouse

    void MouseButtons()
    {
        if (armed)
        {
            DeskSelection.Selected(World, selected);
            bool anyUnit = false;
            foreach (var pc in selected) anyUnit |= !pc.build;
            if (!anyUnit) Disarm();
        }

        if (Input.RightDown)
        {
            // a right click cancels a waiting attack-move instead of ordering
            if (armed) Disarm();
            else if (!boxing) RightOrder(Input.MousePosition);
        }

        if (Input.LeftDown)
        {
            var at = Input.MousePosition;
            if (Input.LeftClaimedByAlt) { } // a ping, when playing together: no box, no view drag, no order
            else if (Input.LeftClaimed && armed)
            {
                Disarm();
                AttackMove(at);
            }
            else if (Input.LeftClaimed)
            {
                var spot = World.Ui.SpotAt(at);
                if (spot == PressSpot.Open) boxing = true;
                else if (spot == PressSpot.MouseWidget) Map?.StartViewDrag(at);
            }
            else Disarm(); // the press went to a button, or is a click or a drag of the view
        }

        // a plain click selects where it is let go, as the units take its order then; a drag of the view selects nothing
        if (Input.Tapped && Input.HasMouse)
        {
            var at = Input.PointerPosition;
            SelectOnlyUnderPointer(at);
            MaybeDoubleClick(at);
        }

        if (boxing)
        {
            if (Input.LeftHeld) ShowBox();
            else EndBox(select: true);
        }
    }

    /// <summary>Orders the selection at the screen point as a tap there would, or at the minimap's point.</summary>
    void RightOrder(Vector2 screen)
    {
        switch (World.Ui.SpotAt(screen))
        {
            case PressSpot.Interface:
                return;
            case PressSpot.MouseWidget:
                if (Map != null && Map.WorldPointAt(screen, out var point)) OrderSelection(null, point, attackMove: false);
                return;
        }
        var cam = MainCamera;
        if (cam == null || !Physics.CastRayFromCamera(cam, screen, out var hit)) return;
        OrderSelection(hit.Object, hit.Point, attackMove: false);
    }

    /// <summary>Orders the selection at a place seen on the screen or the minimap, in attack mode.</summary>
    void AttackMove(Vector2 screen)
    {
        switch (World.Ui.SpotAt(screen))
        {
            case PressSpot.Interface:
                return;
            case PressSpot.MouseWidget:
                if (Map != null && Map.WorldPointAt(screen, out var point)) OrderSelection(null, point, attackMove: true);
                return;
        }
        var cam = MainCamera;
        if (cam == null || !Physics.CastRayFromCamera(cam, screen, out var hit)) return;
        // one's own objects are no target: the place under them is
        OrderSelection(hit.Object.Tag == Tags.Player ? null : hit.Object, hit.Point, attackMove: true);
    }

    /// <summary>
    /// The selected units get one order, the one a tap would give them (a command, or an attack-move); once it has
    /// been applied, those it deselected are selected again, since a desk order keeps the selection.
    /// </summary>
    public void OrderSelection(SceneObject? target, Vector3 point, bool attackMove)
    {
        DeskSelection.Selected(World, selected);
        ordered.Clear();
        keepSelected.Clear();
        foreach (var pc in selected)
        {
            if (pc.build) continue;
            ordered.Add(pc.Owner.Id);
            keepSelected.Add(pc.Owner);
        }
        if (ordered.Count == 0) return;
        var book = OrderBook.Of(World);
        appliedBefore = book.AppliedCount;
        book.Give(Order.CommandUnits(book.LocalPerson, ordered.ToArray(), target.Exists() ? target!.Id : 0, point, attackMove));
    }

    void KeepSelection()
    {
        if (keepSelected.Count == 0 || OrderBook.Of(World).AppliedCount == appliedBefore) return;
        foreach (var o in keepSelected)
            if (DeskSelection.Selectable(o) && o.Get<PlayerController>() is { isSelected: false }) SendObjectMessage(o, Messages.SelectPlayer);
        keepSelected.Clear();
    }

    /// <summary>
    /// A plain click on one of the player's objects selects it alone, whatever the touch's selection mode (in "many"
    /// a tap adds to the selection; a click with the mouse does that with Shift).
    /// </summary>
    void SelectOnlyUnderPointer(Vector2 at)
    {
        var cam = MainCamera;
        if (cam == null || !Physics.CastRayFromCamera(cam, at, out var hit) || !DeskSelection.Selectable(hit.Object)) return;
        picked.Clear();
        picked.Add(hit.Object);
        DeskSelection.SelectOnly(World, picked, Controller);
    }

    void MaybeDoubleClick(Vector2 at)
    {
        var cam = MainCamera;
        SceneObject? unit = null;
        if (cam != null && Physics.CastRayFromCamera(cam, at, out var hit) && DeskSelection.IsUnit(hit.Object)) unit = hit.Object;
        double now = Time.RealNow;
        bool isDouble = unit != null && unit == lastClicked && now - lastClickTime <= DoubleClickSeconds &&
                        Vector2.Distance(at, lastClickAt) <= DoubleClickPixels;
        if (isDouble)
        {
            SelectKindOnScreen(unit!);
            lastClicked = null;
            return;
        }
        lastClicked = unit;
        lastClickTime = now;
        lastClickAt = at;
    }

    /// <summary>Every unit of the same kind as this one that shows on the screen.</summary>
    public void SelectKindOnScreen(SceneObject unit)
    {
        var kind = DeskSelection.KindOf(unit.Get<PlayerController>()!);
        if (kind == null) return;
        picked.Clear();
        FindByTag(Tags.Player, players);
        foreach (var o in players)
            if (DeskSelection.IsUnit(o) && DeskSelection.KindOf(o.Get<PlayerController>()!) == kind && DeskSelection.OnScreen(World, o.Position))
                picked.Add(o);
        if (picked.Count > 0) DeskSelection.SelectOnly(World, picked, Controller);
    }

    // ---------------------------------------------------------------- the selection box

    ScreenRect DraggedRect()
    {
        var a = Input.LeftDownPosition;
        var b = Input.MousePosition;
        float w = World.Screen.Width, h = World.Screen.Height;
        // a drag that leaves the window ends at its edge
        float x0 = Math.Clamp(MathF.Min(a.X, b.X), 0, w), x1 = Math.Clamp(MathF.Max(a.X, b.X), 0, w);
        float y0 = Math.Clamp(MathF.Min(a.Y, b.Y), 0, h), y1 = Math.Clamp(MathF.Max(a.Y, b.Y), 0, h);
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    void ShowBox()
    {
        if (Box == null) return;
        var r = DraggedRect();
        bool show = r.Width >= BoxPixels || r.Height >= BoxPixels;
        Box.Owner.SetActiveFlag(show);
        if (!show) return;
        float scale = World.Ui.Scale > 0 ? World.Ui.Scale : 1f;
        Box.Anchor(0, 0);
        Box.Offset = new Vector2(r.X, r.Y) / scale;
        Box.Size = new Vector2(r.Width, r.Height) / scale;
    }

    void EndBox(bool select)
    {
        if (!boxing) return;
        boxing = false;
        Box?.Owner.SetActiveFlag(false);
        if (!select) return;
        var r = DraggedRect();
        if (r.Width < BoxPixels && r.Height < BoxPixels) ToggleUnderPointer(Input.LeftDownPosition);
        else SelectInBox(r);
    }

    /// <summary>
    /// The player's units inside the rectangle; with none, the building whose middle is nearest the rectangle's
    /// (one building, since each shows its own panel in the same place). An empty box changes nothing.
    /// </summary>
    public void SelectInBox(ScreenRect r)
    {
        var cam = MainCamera;
        if (cam == null) return;
        picked.Clear();
        SceneObject? building = null;
        float best = float.MaxValue;
        FindByTag(Tags.Player, players);
        foreach (var o in players)
        {
            if (!DeskSelection.Selectable(o)) continue;
            bool unit = !o.Get<PlayerController>()!.build;
            // a unit counts where its body shows, a building where it stands
            var s = cam.WorldToScreen(unit ? o.Position + new Vector3(0, BodyHeight, 0) : o.Position);
            if (!r.Contains(s)) continue;
            if (unit) picked.Add(o);
            else
            {
                float d = Vector2.DistanceSquared(s, r.Center);
                if (d < best) { best = d; building = o; }
            }
        }
        if (picked.Count == 0 && building != null) picked.Add(building);
        if (picked.Count > 0) DeskSelection.SelectOnly(World, picked, Controller);
    }

    /// <summary>Shift + click: a unit of the player's joins the selection, or leaves it if it was in it.</summary>
    void ToggleUnderPointer(Vector2 at)
    {
        var cam = MainCamera;
        if (cam == null || !Physics.CastRayFromCamera(cam, at, out var hit) || !DeskSelection.Selectable(hit.Object)) return;
        var o = hit.Object;
        if (o.Get<PlayerController>()!.isSelected) DeskSelection.Remove(World, o);
        else DeskSelection.Add(World, o, Controller);
    }
}
