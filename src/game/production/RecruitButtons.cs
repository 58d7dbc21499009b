using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The buy buttons of a city centre or barrack panel. A purchase that passes shows the cancel button, and a swordsman
/// hides the archer button (an archer the swordsman button) so only one barrack queue runs at a time; the recruiting
/// shows the other button again when its queue empties. A refused purchase changes no button, so it can never hide
/// a button that no queue would bring back.
/// </summary>
[NotHashed(Because.Link, "recruiting")]
public sealed class RecruitButtons : Behaviour
{
    public center? recruiting;

    public void BuyVillager()
    {
        var c = recruiting;
        if (!c.Exists()) return;
        int before = c!.recruitVillager;
        c.villagerBuy();
        if (c.recruitVillager > before) c.buttonX?.SetActiveFlag(true);
    }

    public void BuySwordman()
    {
        var c = recruiting;
        if (!c.Exists()) return;
        int before = c!.recruitSwordman;
        c.swordManBuy();
        if (c.recruitSwordman <= before) return;
        c.buttonX?.SetActiveFlag(true);
        c.buttonBuyArcher?.SetActiveFlag(false);
    }

    public void BuyArcher()
    {
        var c = recruiting;
        if (!c.Exists()) return;
        int before = c!.recruitArcher;
        c.archerBuy();
        if (c.recruitArcher <= before) return;
        c.buttonX?.SetActiveFlag(true);
        c.buttonBuySwordman?.SetActiveFlag(false);
    }
}
