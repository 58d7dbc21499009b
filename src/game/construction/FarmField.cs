using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// A farm's field. Once the farm stands its crop is a food deposit that villagers of both sides gather from;
/// when the crop is used up the field lies fallow, and its panel offers to sow it again for wood.
/// </summary>
[Hashed("crop", "fallow", "sowCost"), NotHashed(Because.Link, "cropParent", "cropTemplate", "noMoneyInfo", "res", "sowButton"), NotHashed(Because.Cache, "deposit"), NotHashed(Because.Looks, "shownQuantity", "stateTx")]
public sealed class FarmField : Behaviour
{
    /// <summary>The crop now on the field, a food deposit; gone once it is used up.</summary>
    public SceneObject? crop;

    /// <summary>What a new sowing makes, and where it is put (the finished farm's model).</summary>
    public Template? cropTemplate;
    public SceneObject? cropParent;

    /// <summary>Wood that sowing again costs.</summary>
    public float sowCost = 100f;

    public SceneObject? sowButton;
    public Label? stateTx;
    public SceneObject? noMoneyInfo;

    public const string NeedWood = "You need WOOD";
    public const string FallowText = "The field lies fallow";

    resources? res;
    resourceFWG? deposit;
    bool fallow;
    int shownQuantity = int.MinValue;

    /// <summary>The field has no crop.</summary>
    public bool Fallow => !crop.Exists();

    protected override void OnStart()
    {
        res = Find(Vocabulary.Objects.Scripts)?.Get<resources>();
        Refresh();
    }

    protected override void OnFrame()
    {
        if (fallow != Fallow) Refresh();
        if (fallow || deposit == null || stateTx == null || deposit.quantity == shownQuantity) return;
        shownQuantity = deposit.quantity;
        stateTx.Text = "Food left: " + Show.Int(shownQuantity);
    }

    void Refresh()
    {
        fallow = Fallow;
        deposit = fallow ? null : crop!.Get<resourceFWG>();
        shownQuantity = int.MinValue;
        sowButton?.SetActiveFlag(fallow);
        if (fallow && stateTx != null) stateTx.Text = FallowText;
    }

    /// <summary>The sow button: a new crop for the cost in wood, while the field lies fallow.</summary>
    public void sowAgain()
    {
        if (!Fallow || cropTemplate == null) return;
        if (res == null || !res.TryPay(Price.Of(sowCost, 0)))
        {
            noMoneyInfo?.SetActiveFlag(true);
            CallLater(sowInfoOff, 2f);
            return;
        }
        var parent = cropParent.Exists() ? cropParent! : sceneObject;
        crop = Instantiate(cropTemplate, parent.Position, parent.Rotation);
        crop.SetParent(parent, keepWorldTransform: true);
        Refresh();
    }

    /// <summary>Hides the short-of-wood message; reached as a delayed call.</summary>
    public void sowInfoOff() => noMoneyInfo?.SetActiveFlag(false);
}
