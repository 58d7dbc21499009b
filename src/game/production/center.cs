using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Recruiting in the player's city centre and barracks: one paid queue per unit kind (villager, swordsman, archer),
/// a unit every recruit time of its kind's row (10 s of game time) at the door while the population has room, refunds
/// on cancel, and the rally flag that the next tap places. Prices and texts are the kinds' rows'. What a building
/// recruits follows only from the buy buttons its panel offers.
/// </summary>
[Hashed("archerOn", "recruitArcher", "recruitSwordman", "recruitVillager", "setFlag", "swordmanOn", "timBarrack", "timCenter", "villagerOn"), NotHashed(Because.Link, "InfoFlag", "archer", "buttonBuyArcher", "buttonBuySwordman", "buttonX", "canvasWhitePanel", "costInfo", "door", "flag", "gc", "resor", "swordman", "villager", "whiteBar", "whiteBar2", "whitePanel"), NotHashed(Because.Looks, "archerTx", "costInfoTx", "costInfoTxInBuildPanel", "swordmanTx", "villagerTx")]
public sealed class center : Behaviour
{
    public SceneObject? flag;
    public SceneObject? InfoFlag;
    public Template? villager;
    public Template? swordman;
    public Template? archer;
    public SceneObject? costInfo;
    public bool villagerOn;
    public bool swordmanOn;
    public bool archerOn;
    public bool setFlag;
    public SceneObject? whitePanel;
    public SceneObject? canvasWhitePanel;
    public SceneObject? whiteBar;
    public SceneObject? whiteBar2;
    public SceneObject? buttonX;
    public SceneObject? buttonBuySwordman;
    public SceneObject? buttonBuyArcher;
    public Label? costInfoTx;
    public Label? villagerTx;
    public Label? swordmanTx;
    public Label? archerTx;
    public Label? costInfoTxInBuildPanel;
    public SceneObject? door;
    public float timCenter;
    public float timBarrack;
    public int recruitVillager;
    public int recruitSwordman;
    public int recruitArcher;
    public resources? resor;
    public GameController? gc;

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

    public void villagerBuy() => Buy(UnitTable.Of(UnitKind.villager), false, ref villagerOn, ref recruitVillager);

    public void swordManBuy() => Buy(UnitTable.Of(UnitKind.swordman), true, ref swordmanOn, ref recruitSwordman);

    public void archerBuy() => Buy(UnitTable.Of(UnitKind.archer), true, ref archerOn, ref recruitArcher);

    void Buy(UnitRow row, bool soldier, ref bool on, ref int count)
    {
        if (costInfoTxInBuildPanel != null) costInfoTxInBuildPanel.Text = row.RecruitLine;
        var r = resor;
        // a fallen building takes no more orders
        if (r == null || !IsAlive) return;
        if (r.units < r.unitsLimit && r.TryPay(row.Price))
        {
            // the list is taken before the new unit exists
            if (soldier && gc != null) FindByTag(Tags.Player, gc.mercenaries);
            on = true;
            count += 1;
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
        if (villagerOn) CancelOne(UnitTable.Of(UnitKind.villager), ref villagerOn, ref recruitVillager, ref timCenter, villagerTx, null);
        if (swordmanOn) CancelOne(UnitTable.Of(UnitKind.swordman), ref swordmanOn, ref recruitSwordman, ref timBarrack, swordmanTx, buttonBuyArcher);
        if (archerOn) CancelOne(UnitTable.Of(UnitKind.archer), ref archerOn, ref recruitArcher, ref timBarrack, archerTx, buttonBuySwordman);
        canvasWhitePanel?.SetActiveFlag(false);
    }

    void CancelOne(UnitRow row, ref bool on, ref int count, ref float timer, Label? tx, SceneObject? showAgain)
    {
        count -= 1;
        resor?.Refund(row.Price);
        if (tx != null) tx.Text = CountText.Of(count);
        if (count <= 0) QueueEmptied(ref on, ref timer, showAgain);
    }

    public void costInfoOFF()
    {
        costInfo?.SetActiveFlag(false);
        resor?.resourcesUpdate();
    }

    protected override void OnFrame()
    {
        PlaceFlag();
        if (resor != null && resor.units >= resor.unitsLimit) return;
        if (villagerOn) RunQueue(UnitKind.villager, ref timCenter, ref recruitVillager, ref villagerOn, villagerTx, villager, null);
        if (swordmanOn) RunQueue(UnitKind.swordman, ref timBarrack, ref recruitSwordman, ref swordmanOn, swordmanTx, swordman, buttonBuyArcher);
        if (archerOn) RunQueue(UnitKind.archer, ref timBarrack, ref recruitArcher, ref archerOn, archerTx, archer, buttonBuySwordman);
    }

    void PlaceFlag()
    {
        if (!Input.PointerDown || !setFlag) return;
        var cam = MainCamera;
        if (cam == null || !Physics.CastRayFromCamera(cam, Input.PointerPosition, out var hit)) return;
        if (flag.Exists()) flag!.Position = hit.Point;
        setFlag = false;
        InfoFlag?.SetActiveFlag(false);
    }

    void RunQueue(UnitKind kind, ref float timer, ref int count, ref bool on, Label? tx, Template? unit, SceneObject? showAgain)
    {
        float recruitTime = UnitTable.Of(kind).RecruitTime;
        timer += frameTime;
        whitePanel?.SetActiveFlag(true);
        canvasWhitePanel?.SetActiveFlag(true);
        var progress = new Vector3(timer / recruitTime, 1, 1);
        if (whiteBar.Exists()) whiteBar!.LocalScale = progress;
        if (whiteBar2.Exists()) whiteBar2!.LocalScale = progress;
        if (tx != null) tx.Text = CountText.Of(count);

        if (timer >= recruitTime)
        {
            timer = 0;
            count -= 1;
            Spawn(unit);
            if (tx != null) tx.Text = CountText.Of(count);
            whitePanel?.SetActiveFlag(false);
            canvasWhitePanel?.SetActiveFlag(false);
        }
        if (count <= 0) QueueEmptied(ref on, ref timer, showAgain);
    }

    void Spawn(Template? unit)
    {
        if (unit == null) return;
        var at = door.Exists() ? door! : sceneObject;
        Instantiate(unit, at.Position, at.Rotation);
    }

    void QueueEmptied(ref bool on, ref float timer, SceneObject? showAgain)
    {
        buttonX?.SetActiveFlag(false);
        on = false;
        whitePanel?.SetActiveFlag(false);
        timer = 0;
        if (costInfoTxInBuildPanel != null) costInfoTxInBuildPanel.Text = "Units";
        showAgain?.SetActiveFlag(true);
    }
}
