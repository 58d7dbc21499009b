using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// A training building with levels: the list of kinds its panel offers, the order panel of the chosen kind, one paid
/// order counter produced unit after unit on a timer at the door, refunds on cancel, levels 2 and 3 bought with wood
/// and gold, and the rally flag that the next tap places. Which kinds a level reaches is the panel's layout.
/// </summary>
[Hashed("archerOn", "axemanOn", "catapultOn", "crossbowmanOn", "knightOn", "lv1", "lv2", "lv3", "orderQuantity", "setFlag", "spearmanOn", "swordmanOn", "tim", "timeToUpdate", "vikingOn", "villagerOn"), NotHashed(Because.Link, "InfoFlag", "archer", "axeman", "barPanel1", "barPanel2", "catapult", "crossbowman", "door", "flag", "imageArcher", "imageAxeman", "imageCatapult", "imageCrossbowman", "imageKnight", "imageSpearman", "imageSwordman", "imageViking", "imageVillager", "knight", "lv2Button", "lv3Button", "noMoneyInfoPanel", "noMoneyInfoPanel2", "panelBuild1", "panelBuild2", "resor", "spearman", "swordman", "viking", "villager", "whiteBarIn1", "whiteBarOut2"), NotHashed(Because.Looks, "noMoneyInfo", "noMoneyInfo2", "orderQuantityTX", "unitInfo1", "unitName")]
public sealed class unitShop : Behaviour
{
    public SceneObject? flag;
    public SceneObject? InfoFlag;
    public Template? villager;
    public Template? swordman;
    public Template? archer;
    public Template? catapult;
    public Template? spearman;
    public Template? axeman;
    public Template? crossbowman;
    public Template? knight;
    public Template? viking;
    public SceneObject? panelBuild1;
    public SceneObject? panelBuild2;
    public SceneObject? imageVillager;
    public SceneObject? imageSwordman;
    public SceneObject? imageArcher;
    public SceneObject? imageCatapult;
    public SceneObject? imageSpearman;
    public SceneObject? imageAxeman;
    public SceneObject? imageCrossbowman;
    public SceneObject? imageKnight;
    public SceneObject? imageViking;
    public SceneObject? noMoneyInfoPanel;
    public SceneObject? noMoneyInfoPanel2;
    public SceneObject? whiteBarIn1;
    public SceneObject? whiteBarOut2;
    public SceneObject? barPanel1;
    public SceneObject? barPanel2;
    public SceneObject? lv2Button;
    public SceneObject? lv3Button;
    bool setFlag;
    public bool villagerOn;
    bool swordmanOn;
    bool archerOn;
    bool catapultOn;
    bool spearmanOn;
    bool axemanOn;
    bool crossbowmanOn;
    bool knightOn;
    bool vikingOn;
    bool lv1;
    bool lv2;
    bool lv3;
    public Label? unitName;
    public Label? noMoneyInfo;
    public Label? noMoneyInfo2;
    public Label? unitInfo1;
    public Label? orderQuantityTX;
    public SceneObject? door;
    resources? resor;
    public byte orderQuantity;
    public byte timeToUpdate;
    public float tim;

    /// <summary>The level prices: 1 to 2, and 2 to 3.</summary>
    public const int Lv2Wood = 150, Lv2Gold = 200, Lv3Wood = 190, Lv3Gold = 240;

    static readonly Price Lv2Price = Price.Of(Lv2Wood, Lv2Gold), Lv3Price = Price.Of(Lv3Wood, Lv3Gold);

    /// <summary>The chosen kind's name, or null while the list of kinds is shown.</summary>
    public string? Chosen => ChosenKind() is UnitKind k ? UnitTable.Of(k).Title : null;

    /// <summary>The building's level, 1 to 3 (0 before it has started).</summary>
    public int Level => lv3 ? 3 : lv2 ? 2 : lv1 ? 1 : 0;

    /// <summary>The next tap places the rally flag.</summary>
    public bool PlacingFlag => setFlag;

    protected override void OnStart()
    {
        setFlag = false;
        resor = Find(Objects.Scripts)?.Get<resources>();
        lv1 = true;
    }

    public void buyVillager() => Choose(UnitKind.villager);
    public void buySwordman() => Choose(UnitKind.swordman);
    public void buyArcher() => Choose(UnitKind.archer);
    public void buyCatapult() => Choose(UnitKind.catapult);
    public void buySpearman() => Choose(UnitKind.spearman);
    public void buyAxeman() => Choose(UnitKind.axeman);
    public void buyCrossbowman() => Choose(UnitKind.crossbowman);
    public void buyKnight() => Choose(UnitKind.knight);
    public void buyViking() => Choose(UnitKind.viking);

    void Choose(UnitKind k)
    {
        // every queued unit is of the chosen kind and was paid as that kind: a queue keeps its kind until it is empty
        var chosen = ChosenKind();
        if (orderQuantity > 0 && chosen != null && chosen != k) return;

        panelBuild1?.SetActiveFlag(false);
        panelBuild2?.SetActiveFlag(true);
        var row = UnitTable.Of(k);
        row.ShopPicture(this)?.SetActiveFlag(true);
        foreach (var hidden in row.Hides) UnitTable.Of(hidden).ShopPicture(this)?.SetActiveFlag(false);
        if (unitName != null) unitName.Text = row.Title;
        if (unitInfo1 != null) unitInfo1.Text = row.CostLine;
        var rows = UnitTable.Rows;
        for (int i = 0; i < rows.Count; i++) FlagOf(rows[i].Kind) = rows[i].Kind == k;
    }

    public void buyThisUnit()
    {
        var k = ChosenKind();
        var r = resor;
        // a fallen building takes no more orders
        if (k == null || r == null || !IsAlive) return;
        // the counter holds 255 orders; more are refused without a charge
        if (orderQuantity == byte.MaxValue) return;
        var row = UnitTable.Of(k.Value);
        if (r.units < r.unitsLimit && r.TryPay(row.Price))
        {
            orderQuantity += 1;
        }
        else if (Short(r.food, row.Food) || Short(r.wood, row.Wood) || Short(r.gold, row.Gold))
        {
            noMoneyInfoPanel?.SetActiveFlag(true);
            if (noMoneyInfo != null) noMoneyInfo.Text = row.OrderRefusal;
        }
        // enough of everything but no room in the population: refused without a word
    }

    static bool Short(float stock, float cost) => cost > 0 && stock <= cost - 1;

    public void buyCANCEL()
    {
        // a fallen building's queue fell with it: nothing to give back
        if (!IsAlive) return;
        if (orderQuantity > 0)
        {
            orderQuantity -= 1;
            if (ChosenKind() is UnitKind k) resor?.Refund(UnitTable.Of(k).Price);
            // the unit in production keeps its progress
            if (orderQuantity > 0) return;
        }
        panelBuild1?.SetActiveFlag(true);
        panelBuild2?.SetActiveFlag(false);
        var rows = UnitTable.Rows;
        for (int i = 0; i < rows.Count; i++) FlagOf(rows[i].Kind) = false;
        ShopBars.Hide(barPanel1, barPanel2);
        tim = 0;
        if (orderQuantityTX != null) orderQuantityTX.Text = "0";
        noMoneyInfoPanel?.SetActiveFlag(false);
    }

    public void levUP2()
    {
        if (!lv1) return;
        if (!Pay(Lv2Price)) return;
        lv1 = false;
        lv2 = true;
        lv2Button?.SetActiveFlag(false);
    }

    public void levUP3()
    {
        if (!lv2)
        {
            RefuseLevel("Update to Lv2");
            return;
        }
        if (!Pay(Lv3Price)) return;
        lv2 = false;
        lv3 = true;
        lv3Button?.SetActiveFlag(false);
    }

    bool Pay(Price price)
    {
        var r = resor;
        if (r == null || !IsAlive) return false;
        if (r.TryPay(price)) return true;
        RefuseLevel("You need WOOD or GOLD");
        return false;
    }

    void RefuseLevel(string text)
    {
        noMoneyInfoPanel2?.SetActiveFlag(true);
        if (noMoneyInfo2 != null) noMoneyInfo2.Text = text;
        CallLater(costInfoOFF2, 2f);
    }

    public void costInfoOFF2() => noMoneyInfoPanel2?.SetActiveFlag(false);

    public void setFlagON()
    {
        InfoFlag?.SetActiveFlag(true);
        setFlag = true;
    }

    protected override void OnFrame()
    {
        PlaceFlag();
        if (orderQuantity > 0) Produce();
    }

    void PlaceFlag()
    {
        if (!Input.PointerDown || !setFlag) return;
        var cam = MainCamera;
        if (cam == null || !Physics.CastRayFromCamera(cam, Input.PointerPosition, out var hit)) return;
        if (flag.Exists()) flag!.Position = hit.Point;
        InfoFlag?.SetActiveFlag(false);
        setFlag = false;
        flag?.SetActiveFlag(true);
    }

    void Produce()
    {
        noMoneyInfoPanel?.SetActiveFlag(false);
        tim += frameTime;
        float time = Math.Max((byte)1, timeToUpdate);
        ShopBars.Show(barPanel1, barPanel2, whiteBarIn1, whiteBarOut2, tim / time);
        if (orderQuantityTX != null) orderQuantityTX.Text = CountText.Of(orderQuantity);
        if (tim < time) return;

        tim = 0;
        orderQuantity -= 1;
        if (orderQuantityTX != null) orderQuantityTX.Text = CountText.Of(orderQuantity);
        ShopBars.Hide(barPanel1, barPanel2);
        var unit = ChosenKind() is UnitKind k ? UnitTable.Of(k).ShopTemplate(this) : null;
        if (unit == null) return;
        var at = door.Exists() ? door! : sceneObject;
        Instantiate(unit, at.Position, at.Rotation);
    }

    UnitKind? ChosenKind()
    {
        var rows = UnitTable.Rows;
        for (int i = 0; i < rows.Count; i++) if (FlagOf(rows[i].Kind)) return rows[i].Kind;
        return null;
    }

    // the order flag of each kind
    ref bool FlagOf(UnitKind k)
    {
        switch (k)
        {
            case UnitKind.villager: return ref villagerOn;
            case UnitKind.swordman: return ref swordmanOn;
            case UnitKind.archer: return ref archerOn;
            case UnitKind.catapult: return ref catapultOn;
            case UnitKind.spearman: return ref spearmanOn;
            case UnitKind.axeman: return ref axemanOn;
            case UnitKind.crossbowman: return ref crossbowmanOn;
            case UnitKind.knight: return ref knightOn;
            default: return ref vikingOn;
        }
    }
}
