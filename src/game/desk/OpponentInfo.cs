using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// A click on one of the opponent's units or buildings shows, on a plate over it, what it is and its hit points, for a
/// few seconds or until a click elsewhere or its fall. It selects nothing and orders nothing: the click does
/// whatever else it does as before (selected units still take it as their order to attack).
/// </summary>
[NotHashed(Because.Interface)]
[Hashed("ShowSeconds"), NotHashed(Because.Looks, "HitPoints", "Plate", "Title", "hpShown", "target", "targetHp", "until")]
public sealed class OpponentInfo : Behaviour
{
    public Image? Plate;
    public Label? Title;
    public Label? HitPoints;

    /// <summary>Real seconds the plate stays up after the click.</summary>
    public float ShowSeconds = 5f;

    SceneObject? target;
    hpAll? targetHp;
    double until;
    float hpShown = float.NaN;

    /// <summary>The opponent object whose plate shows, if any.</summary>
    public SceneObject? Shown => target;

    protected override void OnStart() => Hide();

    protected override void OnFrame()
    {
        if (Input.Tapped) Clicked(Input.PointerPosition);
        if (target == null) return;
        if (!target.Exists() || !target.ActiveInTree || targetHp == null || targetHp.Fallen || Time.RealNow >= until)
        {
            Hide();
            return;
        }
        Follow();
    }

    void Clicked(Vector2 at)
    {
        var cam = MainCamera;
        if (cam == null || !Physics.CastRayFromCamera(cam, at, out var hit)) return;
        var o = hit.Object;
        if (o.Tag == Tags.Enemy && o.Get<hpAll>() is { Fallen: false } hp)
        {
            target = o;
            targetHp = hp;
            until = Time.RealNow + ShowSeconds;
            hpShown = float.NaN;
            if (Title != null) Title.Text = "Opponent's " + TitleOf(hp, o);
            Plate?.Owner.SetActiveFlag(true);
            Follow();
        }
        else Hide(); // a click on anything else closes it
    }

    void Follow()
    {
        if (Plate == null || targetHp == null) return;
        var cam = MainCamera;
        if (cam == null) return;
        float height = target!.Get<hpFollow>()?.highHPbar ?? 2f;
        var s = cam.WorldToScreen(target.Position + new Vector3(0, height, 0));
        // above the health bar, kept whole on the screen; where the interface covers that (the top bar over an object
        // near the top), below the object's feet, and where both are covered, just below the interface at the top
        float scale = World.Ui.Scale;
        var half = Plate.Size * scale / 2;
        var above = InterfaceRoom.OnScreen(World, s - new Vector2(0, half.Y + 10 * scale), half);
        var at = above;
        if (!InterfaceRoom.IsClear(World, above, half))
        {
            var feet = cam.WorldToScreen(target.Position);
            var below = InterfaceRoom.OnScreen(World, feet + new Vector2(0, half.Y + 10 * scale), half);
            if (InterfaceRoom.IsClear(World, below, half)) at = below;
            else
                for (float y = above.Y; y < World.Screen.Height - half.Y; y += half.Y)
                    if (InterfaceRoom.IsClear(World, new Vector2(above.X, y), half)) { at = new Vector2(above.X, y); break; }
        }
        Plate.ScreenPoint = at;
        if (targetHp.hp != hpShown && HitPoints != null)
        {
            hpShown = targetHp.hp;
            HitPoints.Text = "Hp: " + Show.Float(MathF.Max(0f, targetHp.hp)) + "/ " + Show.Float(targetHp.HpStart);
        }
    }

    void Hide()
    {
        target = null;
        targetHp = null;
        Plate?.Owner.SetActiveFlag(false);
    }

    /// <summary>What an opponent object is, in the words the player's own panels use.</summary>
    public static string TitleOf(hpAll hp, SceneObject o)
    {
        // a unit by the player's kind whose model it wears
        if (hp.Counts.Unit is { } unit) return UnitTable.Of(OpponentTable.Of(unit).Look).Title;
        if (hp.Counts.Building is { } building) return BuildingTable.Of(building).Name;
        if (hp.centerEnemy) return BuildingTable.Of(BuildingKind.cityCenter).Name;
        // a tower shoots from a part above it, a child object
        if (o.GetInChildren<tower>() != null || o.GetInChildren<towerBowE>() != null) return BuildingTable.Of(BuildingKind.tower).Name;
        return o.Name.Replace(Objects.Clone, "");
    }
}
