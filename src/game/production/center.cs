using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Recruiting in the player's city centre and barracks: one paid queue per unit kind, a unit every recruit time of its
/// kind's row (10 s of game time) at the door while the population has room, refunds on cancel, and the rally flag
/// that the next tap places. Every kind a city centre or barrack recruits has its queue here, kept by kind; the city
/// centre's kinds run on one timer, the barrack's kinds share the other, so one of those runs at a time. Prices and
/// texts are the kinds' rows'. What a building recruits follows only from the buy buttons its panel offers.
/// </summary>
[Hashed("queueOn", "queued", "timBarrack", "timCenter"), NotHashed(Because.Interface, "setFlag"), NotHashed(Because.Link, "InfoFlag", "buttons", "buttonX", "canvasWhitePanel", "costInfo", "door", "flag", "gc", "resor", "templates", "whiteBar", "whiteBar2", "whitePanel"), NotHashed(Because.Looks, "costInfoTx", "costInfoTxInBuildPanel", "counts")]
public sealed class center : Behaviour
{
    /// <summary>The kinds a city centre or a barrack recruits, in the order of the rows: the order queues run in.</summary>
    public static readonly IReadOnlyList<UnitKind> Kinds = UnitTable.Rows
        .Where(r => Array.Exists(r.RecruitedAt, p => BuildingTable.Of(p.Building).Trains == Training.Queues)).Select(r => r.Kind).ToArray();

    // the kinds on the city centre's timer; the rest share the barrack's
    static readonly HashSet<UnitKind> centreTimed = Kinds.Where(k => UnitTable.Of(k).RecruitedIn(BuildingKind.cityCenter)).ToHashSet();

    readonly Dictionary<UnitKind, Template?> templates = Kinds.ToDictionary(k => k, _ => (Template?)null);
    readonly Dictionary<UnitKind, bool> queueOn = Kinds.ToDictionary(k => k, _ => false);
    readonly Dictionary<UnitKind, int> queued = Kinds.ToDictionary(k => k, _ => 0);
    readonly Dictionary<UnitKind, Label?> counts = Kinds.ToDictionary(k => k, _ => (Label?)null);
    readonly Dictionary<UnitKind, SceneObject?> buttons = Kinds.ToDictionary(k => k, _ => (SceneObject?)null);

    public SceneObject? flag;
    public SceneObject? InfoFlag;
    public SceneObject? costInfo;
    public bool setFlag;
    public SceneObject? whitePanel;
    public SceneObject? canvasWhitePanel;
    public SceneObject? whiteBar;
    public SceneObject? whiteBar2;
    public SceneObject? buttonX;
    public Label? costInfoTx;
    public Label? costInfoTxInBuildPanel;
    public SceneObject? door;
    public float timCenter;
    public float timBarrack;
    public resources? resor;
    public GameController? gc;

    // ---- the named fields of the three kinds, over the state kept by kind

    public Template? villager { get => templates[UnitKind.villager]; set => templates[UnitKind.villager] = value; }
    public Template? swordman { get => templates[UnitKind.swordman]; set => templates[UnitKind.swordman] = value; }
    public Template? archer { get => templates[UnitKind.archer]; set => templates[UnitKind.archer] = value; }
    public bool villagerOn { get => queueOn[UnitKind.villager]; set => queueOn[UnitKind.villager] = value; }
    public bool swordmanOn { get => queueOn[UnitKind.swordman]; set => queueOn[UnitKind.swordman] = value; }
    public bool archerOn { get => queueOn[UnitKind.archer]; set => queueOn[UnitKind.archer] = value; }
    public SceneObject? buttonBuySwordman { get => buttons[UnitKind.swordman]; set => buttons[UnitKind.swordman] = value; }
    public SceneObject? buttonBuyArcher { get => buttons[UnitKind.archer]; set => buttons[UnitKind.archer] = value; }
    public Label? villagerTx { get => counts[UnitKind.villager]; set => counts[UnitKind.villager] = value; }
    public Label? swordmanTx { get => counts[UnitKind.swordman]; set => counts[UnitKind.swordman] = value; }
    public Label? archerTx { get => counts[UnitKind.archer]; set => counts[UnitKind.archer] = value; }
    public int recruitVillager { get => queued[UnitKind.villager]; set => queued[UnitKind.villager] = value; }
    public int recruitSwordman { get => queued[UnitKind.swordman]; set => queued[UnitKind.swordman] = value; }
    public int recruitArcher { get => queued[UnitKind.archer]; set => queued[UnitKind.archer] = value; }

    // ---- the state of any kind

    /// <summary>The template a kind's queue spawns.</summary>
    public Template? TemplateOf(UnitKind kind) => templates[kind];
    public void SetTemplate(UnitKind kind, Template? template) => templates[kind] = template;

    /// <summary>Units of a kind still queued.</summary>
    public int Queued(UnitKind kind) => queued[kind];

    /// <summary>Whether a kind's queue runs.</summary>
    public bool Running(UnitKind kind) => queueOn[kind];

    /// <summary>The label on a kind's buy button with its queued count.</summary>
    public Label? CountOf(UnitKind kind) => counts[kind];
    public void SetCount(UnitKind kind, Label? label) => counts[kind] = label;

    /// <summary>A kind's buy button, which the recruiting hides while a queue on the same timer runs.</summary>
    public SceneObject? ButtonOf(UnitKind kind) => buttons[kind];
    public void SetButton(UnitKind kind, SceneObject? button) => buttons[kind] = button;

    /// <summary>Whether two kinds' queues run on the same timer, so only one of them runs at a time.</summary>
    public static bool SameTimer(UnitKind a, UnitKind b) => centreTimed.Contains(a) == centreTimed.Contains(b);

    protected override void OnStart()
    {
        setFlag = false;
        var scripts = Find(Objects.Scripts);
        resor = scripts?.Get<resources>();
        gc = scripts?.Get<GameController>();
    }

    public void setFlagON()
    {
        setFlag = true;
        InfoFlag?.SetActiveFlag(true);
    }

    public void villagerBuy() => Buy(UnitKind.villager);

    public void swordManBuy() => Buy(UnitKind.swordman);

    public void archerBuy() => Buy(UnitKind.archer);

    /// <summary>Queues one unit of a kind, paid now, if the stockpile holds its price and the population has room.</summary>
    public void Buy(UnitKind kind)
    {
        var row = UnitTable.Of(kind);
        if (costInfoTxInBuildPanel != null) costInfoTxInBuildPanel.Text = row.RecruitLine;
        var r = resor;
        // a fallen building takes no more orders
        if (r == null || !IsAlive) return;
        if (r.units < r.unitsLimit && r.TryPay(row.Price))
        {
            // the list is taken before the new unit exists
            if (!centreTimed.Contains(kind) && gc != null) FindByTag(Tags.Player, gc.mercenaries);
            queueOn[kind] = true;
            queued[kind] += 1;
        }
        else if (Short(r.food, row.Food) || Short(r.wood, row.Wood) || Short(r.gold, row.Gold))
        {
            costInfo?.SetActiveFlag(true);
            if (costInfoTx != null) costInfoTx.Text = row.RecruitRefusal;
            CallLater(costInfoOFF, 1f);
        }
        // enough of everything but no room in the population: refused without a word
    }

    // Only the resources the kind costs can be short: a stock at or below the cost minus one.
    static bool Short(float stock, float cost) => cost > 0 && stock <= cost - 1;

    public void cancelBuy()
    {
        // a fallen building's queue fell with it: nothing to give back
        if (!IsAlive) return;
        for (int i = 0; i < Kinds.Count; i++)
            if (queueOn[Kinds[i]]) CancelOne(Kinds[i]);
        canvasWhitePanel?.SetActiveFlag(false);
    }

    void CancelOne(UnitKind kind)
    {
        int count = queued[kind] -= 1;
        resor?.Refund(UnitTable.Of(kind).Price);
        if (counts[kind] is { } tx) tx.Text = CountText.Of(count);
        if (count <= 0) QueueEmptied(kind);
    }

    public void costInfoOFF()
    {
        costInfo?.SetActiveFlag(false);
        resor?.resourcesUpdate();
    }

    protected override void OnFrame()
    {
        if (resor != null && resor.units >= resor.unitsLimit) return;
        for (int i = 0; i < Kinds.Count; i++)
            if (queueOn[Kinds[i]]) RunQueue(Kinds[i]);
    }

    /// <summary>The rally flag goes to the point, and the next tap is a tap again.</summary>
    public void PlaceFlagAt(Vector3 point)
    {
        if (!float.IsFinite(point.X + point.Y + point.Z)) return;
        if (flag.Exists()) flag!.Position = point;
        setFlag = false;
        InfoFlag?.SetActiveFlag(false);
    }

    ref float TimerOf(UnitKind kind) => ref centreTimed.Contains(kind) ? ref timCenter : ref timBarrack;

    void RunQueue(UnitKind kind)
    {
        float recruitTime = UnitTable.Of(kind).RecruitTime;
        ref float timer = ref TimerOf(kind);
        var tx = counts[kind];
        timer += frameTime;
        whitePanel?.SetActiveFlag(true);
        canvasWhitePanel?.SetActiveFlag(true);
        var progress = new Vector3(timer / recruitTime, 1, 1);
        if (whiteBar.Exists()) whiteBar!.LocalScale = progress;
        if (whiteBar2.Exists()) whiteBar2!.LocalScale = progress;
        if (tx != null) tx.Text = CountText.Of(queued[kind]);

        if (timer >= recruitTime)
        {
            timer = 0;
            queued[kind] -= 1;
            Spawn(templates[kind]);
            if (tx != null) tx.Text = CountText.Of(queued[kind]);
            whitePanel?.SetActiveFlag(false);
            canvasWhitePanel?.SetActiveFlag(false);
        }
        if (queued[kind] <= 0) QueueEmptied(kind);
    }

    void Spawn(Template? unit)
    {
        if (unit == null) return;
        var at = door.Exists() ? door! : sceneObject;
        Instantiate(unit, at.Position, at.Rotation);
    }

    // the queue's timer starts again, and the buy buttons it kept hidden show again
    void QueueEmptied(UnitKind kind)
    {
        buttonX?.SetActiveFlag(false);
        queueOn[kind] = false;
        whitePanel?.SetActiveFlag(false);
        TimerOf(kind) = 0;
        if (costInfoTxInBuildPanel != null) costInfoTxInBuildPanel.Text = "Units";
        for (int i = 0; i < Kinds.Count; i++)
            if (Kinds[i] != kind && SameTimer(Kinds[i], kind)) buttons[Kinds[i]]?.SetActiveFlag(true);
    }
}
