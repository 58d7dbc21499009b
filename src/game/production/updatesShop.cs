using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The blacksmith's shop: sword and bow upgrades in two steps each, paid when confirmed, done after a fixed time of
/// game time; then the weapon's attack and level rise by one and every player object copies its attack again.
/// </summary>
[Hashed("bow", "bowGold", "bowLV", "bowWood", "sword", "swordGold", "swordLV", "swordWood", "tim", "timeToUpdate", "updateStart"), NotHashed(Because.Link, "barPanel1", "barPanel2", "imageBow", "imageSword", "noMoneyInfoPanel", "panelBuild1", "panelBuild2", "resor", "whiteBarIn1", "whiteBarOut2"), NotHashed(Because.Looks, "levelInfoBow", "levelInfoSword", "noMoneyInfo", "shownLevel", "shownWeapon", "updateInfo1", "updateInfo2", "updateName"), NotHashed(Because.Scratch, "mercenaries", "others")]
public sealed class updatesShop : Behaviour
{
    public int swordLV;
    public int bowLV;
    public byte timeToUpdate;
    public int swordWood;
    public int swordGold;
    public int bowWood;
    public int bowGold;
    float tim;
    public bool sword;
    public bool bow;
    public bool updateStart;
    public Label? updateName;
    public Label? noMoneyInfo;
    public Label? updateInfo1;
    public Label? updateInfo2;
    public Label? levelInfoSword;
    public Label? levelInfoBow;
    public SceneObject? panelBuild1;
    public SceneObject? panelBuild2;
    public SceneObject? imageSword;
    public SceneObject? imageBow;
    public SceneObject? noMoneyInfoPanel;
    public SceneObject? whiteBarIn1;
    public SceneObject? whiteBarOut2;
    public SceneObject? barPanel1;
    public SceneObject? barPanel2;
    public List<SceneObject> mercenaries = new();
    public resources? resor;

    /// <summary>Prices of the next level: from level 1, and from level 2.</summary>
    public const int SwordWood1 = 200, SwordGold1 = 250, SwordWood2 = 500, SwordGold2 = 625;
    public const int BowWood1 = 300, BowGold1 = 200, BowWood2 = 750, BowGold2 = 500;

    /// <summary>Shown when another blacksmith is already making the upgrade this one was asked for.</summary>
    public const string BusyElsewhere = "Another blacksmith is on it";

    /// <summary>Game seconds spent on the running upgrade.</summary>
    public float Elapsed => tim;

    readonly List<SceneObject> others = new();

    protected override void OnStart()
    {
        tim = 0;
        resor = Find(Objects.Scripts)?.Get<resources>();
        CopyLevels();
    }

    void CopyLevels()
    {
        if (resor == null) return;
        swordLV = resor.lvSword;
        bowLV = resor.lvBow;
        if (levelInfoSword != null) levelInfoSword.Text = CountText.Of(swordLV);
        if (levelInfoBow != null) levelInfoBow.Text = CountText.Of(bowLV);
    }

    /// <summary>The weapon whose page is open (0 the sword, 1 the bow), or -1 while the list shows: what the upgrade button orders.</summary>
    public int ShownWeapon => shownWeapon;

    /// <summary>The level the open page was opened at, whose price it asks.</summary>
    public int ShownLevel => shownLevel;

    // the page the person has open
    int shownWeapon = -1;
    int shownLevel;

    /// <summary>The sword button: the sword's page at its level now. The page is the person's; the shop takes the weapon when the upgrade is ordered.</summary>
    public void ShowSword() => ShowPage(true);

    /// <summary>The bow button: the bow's page at its level now.</summary>
    public void ShowBow() => ShowPage(false);

    void ShowPage(bool isSword)
    {
        if (updateStart) return;
        int l = WeaponLevel(isSword);
        if (!PriceOf(isSword, l, out int wood, out int gold)) return;
        Page(isSword, l, wood, gold);
    }

    /// <summary>The level a weapon is at now, as the stockpile keeps it.</summary>
    public int WeaponLevel(bool isSword) => resor == null ? (isSword ? swordLV : bowLV) : isSword ? resor.lvSword : resor.lvBow;

    /// <summary>The sword is chosen, at its price now, with its page.</summary>
    public void updateSword1()
    {
        CopyLevels();
        if (updateStart) return;
        int l = swordLV;
        // level 3 is the top; below level 1 the table has no price, and a page there would sell a level for nothing
        if (!PriceOf(true, l, out int wood, out int gold)) return;
        (swordWood, swordGold) = (wood, gold);
        Page(true, l, swordWood, swordGold);
        sword = true;
        bow = false;
    }

    /// <summary>The bow is chosen, at its price now, with its page.</summary>
    public void updateBow1()
    {
        CopyLevels();
        if (updateStart) return;
        int l = bowLV;
        if (!PriceOf(false, l, out int wood, out int gold)) return;
        (bowWood, bowGold) = (wood, gold);
        Page(false, l, bowWood, bowGold);
        bow = true;
        sword = false;
    }

    void Page(bool isSword, int level, int wood, int gold)
    {
        if (isSword) OpenPage(imageSword, imageBow, "Sword", level, "Lv to ", wood, gold);
        else OpenPage(imageBow, imageSword, "Bow", level, "Lv to", wood, gold);
        (shownWeapon, shownLevel) = (isSword ? 0 : 1, level);
    }

    void OpenPage(SceneObject? picture, SceneObject? otherPicture, string name, int level, string separator, int wood, int gold)
    {
        panelBuild1?.SetActiveFlag(false);
        panelBuild2?.SetActiveFlag(true);
        picture?.SetActiveFlag(true);
        otherPicture?.SetActiveFlag(false);
        if (updateName != null) updateName.Text = name;
        if (updateInfo1 != null) updateInfo1.Text = Show.Int(level) + separator + Show.Int(level + 1) + "Lv";
        if (updateInfo2 != null) updateInfo2.Text = Show.Int(wood) + " wood, " + Show.Int(gold) + " gold";
    }

    public void updateItem()
    {
        // a running upgrade is paid already; its page is closed and cannot be confirmed twice
        if (updateStart || resor == null || !IsAlive) return;
        if (sword) Confirm(true, swordWood, swordGold);
        if (bow) Confirm(false, bowWood, bowGold);
    }

    void Confirm(bool isSword, int wood, int gold)
    {
        var r = resor!;
        // the page must ask the price of the level the weapon is at now: after an upgrade done here or in another
        // blacksmith the old price is stale, so the page is opened again (or closed at the top level) instead
        int level = isSword ? r.lvSword : r.lvBow;
        if (!PriceOf(isSword, level, out int w, out int g) || w != wood || g != gold)
        {
            updateCANCEL();
            if (isSword) updateSword1(); else updateBow1();
            return;
        }
        if (RunningElsewhere(isSword))
        {
            ShowRefusal(BusyElsewhere);
            return;
        }
        if (r.TryPay(Price.Of(wood, gold))) updateStart = true;
        else if (r.wood <= wood - 1 || r.gold <= gold - 1)
            ShowRefusal("You need WOOD or GOLD");
    }

    static bool PriceOf(bool isSword, int level, out int wood, out int gold)
    {
        (wood, gold) = (isSword, level) switch
        {
            (true, 1) => (SwordWood1, SwordGold1),
            (true, 2) => (SwordWood2, SwordGold2),
            (false, 1) => (BowWood1, BowGold1),
            (false, 2) => (BowWood2, BowGold2),
            _ => (0, 0),
        };
        return level is 1 or 2;
    }

    // One level at a time per weapon: two blacksmiths never make the same step together.
    bool RunningElsewhere(bool isSword)
    {
        FindByTag(Tags.Player, others);
        foreach (var o in others)
        {
            var shop = o.Get<updatesShop>();
            if (shop == null || shop == this || !shop.IsActive || !shop.updateStart) continue;
            if (isSword ? shop.sword : shop.bow) return true;
        }
        return false;
    }

    void ShowRefusal(string text)
    {
        noMoneyInfoPanel?.SetActiveFlag(true);
        if (noMoneyInfo != null) noMoneyInfo.Text = text;
        CallLater(costInfoOFF, 1f);
    }

    public void updateCANCEL()
    {
        panelBuild1?.SetActiveFlag(true);
        panelBuild2?.SetActiveFlag(false);
        shownWeapon = -1;
        // the running upgrade was paid for: it keeps knowing which weapon it raises
        if (updateStart) return;
        sword = false;
        bow = false;
    }

    public void costInfoOFF() => noMoneyInfoPanel?.SetActiveFlag(false);

    protected override void OnFrame()
    {
        if (!updateStart) return;
        tim += frameTime;
        float time = Math.Max((byte)1, timeToUpdate);
        ShopBars.Show(barPanel1, barPanel2, whiteBarIn1, whiteBarOut2, tim / time);
        panelBuild1?.SetActiveFlag(true);
        panelBuild2?.SetActiveFlag(false);
        if (tim < time) return;

        tim = 0;
        var r = resor;
        if (r != null)
        {
            if (sword)
            {
                swordLV += 1;
                r.attackSword += 1;
                r.lvSword += 1;
                if (levelInfoSword != null) levelInfoSword.Text = CountText.Of(swordLV);
            }
            if (bow)
            {
                bowLV += 1;
                r.attackBow += 1;
                r.lvBow += 1;
                if (levelInfoBow != null) levelInfoBow.Text = CountText.Of(bowLV);
            }
        }
        FindByTag(Tags.Player, mercenaries);
        foreach (var o in mercenaries) o.Get<PlayerController>()?.updateStatistic();
        updateStart = false;
        ShopBars.Hide(barPanel1, barPanel2);
    }
}
