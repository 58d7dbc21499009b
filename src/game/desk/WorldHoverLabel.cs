using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// With the mouse resting over a deposit, a small label by the pointer names it and what is left of it ("Tree 40/40").
/// It stands on whichever side of the pointer leaves the interface uncovered, and hides where no side does, while the
/// pointer is over the interface, while a button is held and while the desk is blocked (pause menu, end panel, an ad).
/// The ray under the mouse is cast a few times a second, not every frame.
/// </summary>
[NotHashed(Because.Interface)]
[Hashed("LookSeconds"), NotHashed(Because.Link, "Desk"), NotHashed(Because.Looks, "Plate", "Text", "nextLook", "placedAt", "quantityShown", "shown")]
public sealed class WorldHoverLabel : Behaviour
{
    public Image? Plate;
    public Label? Text;
    public DeskCommands? Desk;

    /// <summary>Real seconds between two looks under the mouse.</summary>
    public float LookSeconds = 0.1f;

    double nextLook;
    resourceFWG? shown;
    int quantityShown = int.MinValue;
    Vector2 placedAt = new(float.NaN);

    /// <summary>The deposit the label names now, if it shows.</summary>
    public resourceFWG? Shown => shown;

    protected override void OnStart() => Hide();

    protected override void OnFrame()
    {
        var at = Input.MousePosition;
        if (Input.LeftHeld || Input.RightHeld || World.Ui.IsOverWidget(at) || (Desk != null && Desk.Blocked()))
        {
            Hide();
            return;
        }
        if (Time.RealNow >= nextLook)
        {
            nextLook = Time.RealNow + LookSeconds;
            placedAt = new Vector2(float.NaN); // the panels may have changed under a resting pointer
            Look(at);
        }
        if (shown == null) return;
        if (!shown.IsAlive || shown.Removed) { Hide(); return; }
        Place(at);
    }

    void Look(Vector2 at)
    {
        var cam = MainCamera;
        resourceFWG? under = null;
        if (cam != null && Physics.CastRayFromCamera(cam, at, out var hit) && IsDeposit(hit.Object.Tag)) under = hit.Object.Get<resourceFWG>();
        if (under == null) { Hide(); return; }
        if (under != shown) quantityShown = int.MinValue;
        shown = under;
        if (under.quantity != quantityShown && Text != null)
        {
            quantityShown = under.quantity;
            Text.Text = NameOf(under) + " " + Show.Int(under.quantity) + "/" + Show.Int(under.QuantityStart);
        }
    }

    static bool IsDeposit(string tag) => tag == Tags.Food || tag == Tags.Wood || tag == Tags.Gold;

    // as its own information panel names it
    static string NameOf(resourceFWG d) =>
        d.panel?.FindChild(Widgets.PanelTitle)?.Get<Label>()?.Text is { Length: > 0 } title ? title : d.Owner.Tag;

    // below and right of the pointer, else on another side of it, whole on the screen and over no panel or button
    void Place(Vector2 at)
    {
        if (Plate == null || at == placedAt) return;
        placedAt = at;
        float scale = World.Ui.Scale;
        var half = Plate.Size * scale / 2;
        float dx = half.X + 14 * scale, dy = half.Y + 18 * scale, back = 8 * scale;
        Span<Vector2> sides = stackalloc Vector2[]
        {
            at + new Vector2(dx, dy), at + new Vector2(-half.X - back, dy), at + new Vector2(dx, -half.Y - back), at + new Vector2(-half.X - back, -half.Y - back),
        };
        foreach (var side in sides)
        {
            var p = InterfaceRoom.OnScreen(World, side, half);
            if (!InterfaceRoom.IsClear(World, p, half)) continue;
            Plate.ScreenPoint = p;
            if (!Plate.Owner.ActiveFlag) Plate.Owner.SetActiveFlag(true);
            return;
        }
        if (Plate.Owner.ActiveFlag) Plate.Owner.SetActiveFlag(false);
    }

    void Hide()
    {
        shown = null;
        placedAt = new Vector2(float.NaN);
        if (Plate != null && Plate.Owner.ActiveFlag) Plate.Owner.SetActiveFlag(false);
    }
}
