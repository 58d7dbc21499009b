using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// With the mouse resting over a deposit, a small label by the pointer names it and what is left of it ("Tree 40/40").
/// It hides while the pointer is over the interface, while a button is held and while the desk is blocked (pause
/// menu, end panel, an ad). The ray under the mouse is cast a few times a second, not every frame.
/// </summary>
[Hashed("LookSeconds"), NotHashed(Because.Link, "Desk"), NotHashed(Because.Looks, "Plate", "Text", "nextLook", "quantityShown", "shown")]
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
        Plate?.Owner.SetActiveFlag(true);
    }

    static bool IsDeposit(string tag) => tag == Tags.Food || tag == Tags.Wood || tag == Tags.Gold;

    // as its own information panel names it
    static string NameOf(resourceFWG d) =>
        d.panel?.FindChild(Widgets.PanelTitle)?.Get<Label>()?.Text is { Length: > 0 } title ? title : d.Owner.Tag;

    // below and right of the pointer, kept whole on the screen
    void Place(Vector2 at)
    {
        if (Plate == null) return;
        float scale = World.Ui.Scale;
        var half = Plate.Size * scale / 2;
        var p = at + new Vector2(half.X + 14 * scale, half.Y + 18 * scale);
        float w = World.Screen.Width, h = World.Screen.Height;
        if (p.X + half.X > w) p.X = at.X - half.X - 8 * scale;
        if (p.Y + half.Y > h) p.Y = at.Y - half.Y - 8 * scale;
        Plate.ScreenPoint = new Vector2(Math.Clamp(p.X, half.X, MathF.Max(half.X, w - half.X)), Math.Clamp(p.Y, half.Y, MathF.Max(half.Y, h - half.Y)));
    }

    void Hide()
    {
        shown = null;
        if (Plate != null && Plate.Owner.ActiveFlag) Plate.Owner.SetActiveFlag(false);
    }
}
