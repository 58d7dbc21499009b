using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>Panels of the buildings of construction that offer more than their name and hit points.</summary>
public static class ConstructionPanels
{
    /// <summary>A farm's panel: how much food its crop holds, and the button that sows a spent field again.</summary>
    public static void Farm(World w, SceneObject building, Image panel)
    {
        var field = building.Get<FarmField>();
        if (field == null) return;
        field.stateTx = UiKit.Label(w, panel.Owner, "stateTx", "", anchor: Anchor.TopLeft, offset: new(14, 46), size: new(240, 24), fontSize: 18,
            align: TextAlign.Left);
        var sow = UiKit.Button(w, panel.Owner, Vocabulary.Construction.SowButton, "Sow: " + Show.Float(field.sowCost) + " wood", () => PersonOrders.Give(building, OrderKind.Sow),
            anchor: Anchor.BottomRight, offset: new(-12, -10), size: new(160, 40), fontSize: 18, tooltip: "Sow the fallow field again");
        field.sowButton = sow.Owner;
        sow.Owner.SetActiveFlag(false);
        var info = UiKit.Label(w, panel.Owner, "noMoneyInfo", FarmField.NeedWood, anchor: Anchor.Top, offset: new(0, -30), size: new(300, 26),
            fontSize: 20, color: new Rgba(1f, 0.55f, 0.45f));
        field.noMoneyInfo = info.Owner;
        info.Owner.SetActiveFlag(false);
    }
}
