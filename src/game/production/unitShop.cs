using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// A training building with levels: the list of kinds its panel offers, the order panel of the chosen kind, one paid
/// order counter produced unit after unit on a timer at the door, refunds on cancel, levels 2 and 3 bought with wood
/// and gold, and the rally flag that the next tap places. Which kinds a level reaches is the panel's layout. The
/// template, picture and order flag of every kind are kept by kind; the chosen kind is the one whose flag is set.
/// </summary>
[Hashed("kindOn", "lv1", "lv2", "lv3", "orderQuantity", "tim", "timeToUpdate"), NotHashed(Because.Interface, "setFlag"), NotHashed(Because.Link, "InfoFlag", "barPanel1", "barPanel2", "door", "flag", "lv2Button", "lv3Button", "noMoneyInfoPanel", "noMoneyInfoPanel2", "panelBuild1", "panelBuild2", "pictures", "resor", "templates", "whiteBarIn1", "whiteBarOut2"), NotHashed(Because.Looks, "noMoneyInfo", "noMoneyInfo2", "orderQuantityTX", "shown", "unitInfo1", "unitName")]
public sealed class unitShop : Behaviour
{
    readonly Dictionary<UnitKind, Template?> templates = UnitTable.Rows.ToDictionary(r => r.Kind, _ => (Template?)null);
    readonly Dictionary<UnitKind, SceneObject?> pictures = UnitTable.Rows.ToDictionary(r => r.Kind, _ => (SceneObject?)null);
    // the order flag of each kind
    readonly Dictionary<UnitKind, bool> kindOn = UnitTable.Rows.ToDictionary(r => r.Kind, _ => false);

    public SceneObject? flag;
    public SceneObject? InfoFlag;
    public SceneObject? panelBuild1;
    public SceneObject? panelBuild2;
    public SceneObject? noMoneyInfoPanel;
    public SceneObject? noMoneyInfoPanel2;
    public SceneObject? whiteBarIn1;
    public SceneObject? whiteBarOut2;
    public SceneObject? barPanel1;
    public SceneObject? barPanel2;
    public SceneObject? lv2Button;
    public SceneObject? lv3Button;
    bool setFlag;
    /// <summary>
    /// From OnStart on exactly one of the three level flags is set; each upgrade clears the old one
    /// and sets the next.
    /// </summary>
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
    /// <summary>
    /// Units paid for but not yet spawned, including the one in production.
    /// </summary>
    public byte orderQuantity;
    public byte timeToUpdate;
    /// <summary>
    /// Game seconds spent on the unit in production; back to 0 when it is finished or the last
    /// order is cancelled.
    /// </summary>
    public float tim;

    /// <summary>The level prices: 1 to 2, and 2 to 3.</summary>
    public const int Lv2Wood = 150, Lv2Gold = 200, Lv3Wood = 190, Lv3Gold = 240;

    static readonly Price Lv2Price = Price.Of(Lv2Wood, Lv2Gold), Lv3Price = Price.Of(Lv3Wood, Lv3Gold);

    /// <summary>The price of a level (2 or 3).</summary>
    public static Price LevelPrice(int level) => level switch
    {
        2 => Lv2Price,
        3 => Lv3Price,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "a shop is bought up to level 2 or 3"),
    };

    // ---- the named fields of the nine kinds, over the state kept by kind

    public Template? villager { get => templates[UnitKind.villager]; set => templates[UnitKind.villager] = value; }
    public Template? swordman { get => templates[UnitKind.swordman]; set => templates[UnitKind.swordman] = value; }
    public Template? archer { get => templates[UnitKind.archer]; set => templates[UnitKind.archer] = value; }
    public Template? catapult { get => templates[UnitKind.catapult]; set => templates[UnitKind.catapult] = value; }
    public Template? spearman { get => templates[UnitKind.spearman]; set => templates[UnitKind.spearman] = value; }
    public Template? axeman { get => templates[UnitKind.axeman]; set => templates[UnitKind.axeman] = value; }
    public Template? crossbowman { get => templates[UnitKind.crossbowman]; set => templates[UnitKind.crossbowman] = value; }
    public Template? knight { get => templates[UnitKind.knight]; set => templates[UnitKind.knight] = value; }
    public Template? viking { get => templates[UnitKind.viking]; set => templates[UnitKind.viking] = value; }
    public SceneObject? imageVillager { get => pictures[UnitKind.villager]; set => pictures[UnitKind.villager] = value; }
    public SceneObject? imageSwordman { get => pictures[UnitKind.swordman]; set => pictures[UnitKind.swordman] = value; }
    public SceneObject? imageArcher { get => pictures[UnitKind.archer]; set => pictures[UnitKind.archer] = value; }
    public SceneObject? imageCatapult { get => pictures[UnitKind.catapult]; set => pictures[UnitKind.catapult] = value; }
    public SceneObject? imageSpearman { get => pictures[UnitKind.spearman]; set => pictures[UnitKind.spearman] = value; }
    public SceneObject? imageAxeman { get => pictures[UnitKind.axeman]; set => pictures[UnitKind.axeman] = value; }
    public SceneObject? imageCrossbowman { get => pictures[UnitKind.crossbowman]; set => pictures[UnitKind.crossbowman] = value; }
    public SceneObject? imageKnight { get => pictures[UnitKind.knight]; set => pictures[UnitKind.knight] = value; }
    public SceneObject? imageViking { get => pictures[UnitKind.viking]; set => pictures[UnitKind.viking] = value; }
    public bool villagerOn { get => kindOn[UnitKind.villager]; set => kindOn[UnitKind.villager] = value; }
    public bool swordmanOn { get => kindOn[UnitKind.swordman]; set => kindOn[UnitKind.swordman] = value; }
    public bool archerOn { get => kindOn[UnitKind.archer]; set => kindOn[UnitKind.archer] = value; }
    public bool catapultOn { get => kindOn[UnitKind.catapult]; set => kindOn[UnitKind.catapult] = value; }
    public bool spearmanOn { get => kindOn[UnitKind.spearman]; set => kindOn[UnitKind.spearman] = value; }
    public bool axemanOn { get => kindOn[UnitKind.axeman]; set => kindOn[UnitKind.axeman] = value; }
    public bool crossbowmanOn { get => kindOn[UnitKind.crossbowman]; set => kindOn[UnitKind.crossbowman] = value; }
    public bool knightOn { get => kindOn[UnitKind.knight]; set => kindOn[UnitKind.knight] = value; }
    public bool vikingOn { get => kindOn[UnitKind.viking]; set => kindOn[UnitKind.viking] = value; }

    /// <summary>The template the shop trains for a kind.</summary>
    public Template? TemplateOf(UnitKind kind) => templates[kind];
    public void SetTemplate(UnitKind kind, Template? template) => templates[kind] = template;

    /// <summary>A kind's picture on the order panel.</summary>
    public SceneObject? PictureOf(UnitKind kind) => pictures[kind];
    public void SetPicture(UnitKind kind, SceneObject? picture) => pictures[kind] = picture;

    /// <summary>The chosen kind's name, or null while the list of kinds is shown.</summary>
    public string? Chosen => ChosenKind() is UnitKind k ? UnitTable.Of(k).Title : null;

    /// <summary>The kind whose order page is open, or null while the list of kinds is shown: what the train button orders.</summary>
    public UnitKind? ShownKind => shown;

    // the order page the person has open
    UnitKind? shown;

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

    /// <summary>
    /// A kind's choose button: its order page, unless a queue of another kind still runs. The page is the person's:
    /// the shop takes the kind when an order to train it arrives.
    /// </summary>
    public void Show(UnitKind k)
    {
        if (!MayChoose(k)) return;
        panelBuild1?.SetActiveFlag(false);
        panelBuild2?.SetActiveFlag(true);
        var row = UnitTable.Of(k);
        pictures[k]?.SetActiveFlag(true);
        foreach (var hidden in row.Hides) pictures[hidden]?.SetActiveFlag(false);
        if (unitName != null) unitName.Text = row.Title;
        if (unitInfo1 != null) unitInfo1.Text = row.CostLine;
        shown = k;
    }

    /// <summary>The kind is chosen for the orders that follow, with its order page, unless a queue of another kind still runs.</summary>
    public void Choose(UnitKind k)
    {
        if (!MayChoose(k)) return;
        Show(k);
        var rows = UnitTable.Rows;
        for (int i = 0; i < rows.Count; i++) kindOn[rows[i].Kind] = rows[i].Kind == k;
    }

    // every queued unit is of the chosen kind and was paid as that kind: a queue keeps its kind until it is empty
    bool MayChoose(UnitKind k)
    {
        var chosen = ChosenKind();
        return !(orderQuantity > 0 && chosen != null && chosen != k);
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

    /// <summary>
    /// With a cost of 40, a stock of 39 is short and 39.5 is not; a resource the kind does not cost
    /// is never short.
    /// </summary>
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
        shown = null;
        var rows = UnitTable.Rows;
        for (int i = 0; i < rows.Count; i++) kindOn[rows[i].Kind] = false;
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
        if (orderQuantity > 0) Produce();
    }

    /// <summary>The rally flag goes to the point, shown, and the next tap is a tap again.</summary>
    public void PlaceFlagAt(System.Numerics.Vector3 point)
    {
        if (!float.IsFinite(point.X + point.Y + point.Z)) return;
        if (flag.Exists()) flag!.Position = point;
        InfoFlag?.SetActiveFlag(false);
        setFlag = false;
        flag?.SetActiveFlag(true);
    }

    /// <summary>Whether this shop makes units of the kind (its template is wired).</summary>
    public bool Sells(UnitKind kind) => templates[kind] != null;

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
        var unit = ChosenKind() is UnitKind k ? templates[k] : null;
        if (unit == null) return;
        var at = door.Exists() ? door! : sceneObject;
        Instantiate(unit, at.Position, at.Rotation);
    }

    UnitKind? ChosenKind()
    {
        var rows = UnitTable.Rows;
        for (int i = 0; i < rows.Count; i++) if (kindOn[rows[i].Kind]) return rows[i].Kind;
        return null;
    }
}
