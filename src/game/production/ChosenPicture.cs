using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The order page of a shop shows the picture of the kind it is open for. The shop shows and hides the pictures as its kinds are
/// chosen, and some it never hides (the villager's, the catapult's), so more than one may stand shown in the same place;
/// each picture holds a face, and only the chosen kind's face is drawn.
/// </summary>
[NotHashed(Because.Interface)]
[NotHashed(Because.Link, "Shop"), NotHashed(Because.Looks, "shown")]
public sealed class ChosenPicture : Behaviour
{
    /// <summary>The name of the face each picture holds.</summary>
    public const string Face = "face";

    public unitShop? Shop;
    string? shown = "";

    protected override void OnFrame()
    {
        if (Shop == null) return;
        var chosen = Shop.ShownKind is UnitKind k ? UnitTable.Of(k).Title : null;
        if (chosen == shown) return;
        shown = chosen;
        var rows = UnitTable.Rows;
        for (int i = 0; i < rows.Count; i++)
            Shop.PictureOf(rows[i].Kind)?.FindChild(Face)?.SetActiveFlag(rows[i].Title == chosen);
    }
}
