using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// What makes a building recruit or upgrade: the behaviour, its panel (shown while the building is selected), the
/// door its units leave by, its rally flag, and the progress bar that floats over it while it works.
/// What a building offers are the unit rows that name it, in the order <see cref="UnitTable.RecruitedIn"/> lists them;
/// in a shop with levels a kind's button lies under the level button that unlocks it, and shows when that level is
/// bought and its button hides.
/// </summary>
public static class ProductionPanels
{
    public static Vector2 PanelSize => HudLayout.ProductionPanel;

    // the panel for so many rows of buttons: the game's own size, or more for a longer list
    static Vector2 SizeFor(int rows) => Vector2.Max(PanelSize, HudLayout.ProductionPanelFor(rows));

    static readonly Rgba BarBack = new(0.05f, 0.05f, 0.04f, 0.9f);
    static readonly Rgba BarFill = new(0.96f, 0.95f, 0.9f, 1f);
    static readonly Rgba CancelColor = new(0.66f, 0.2f, 0.16f, 1f);
    static readonly Rgba LevelColor = new(0.22f, 0.36f, 0.58f, 1f);
    static readonly Rgba MessageColor = new(0.42f, 0.1f, 0.08f, 0.94f);
    static readonly Rgba HintColor = new(0.10f, 0.09f, 0.08f, 0.9f);
    static readonly Rgba Muted = new(0.8f, 0.78f, 0.7f, 1f);

    const string LostWithBuilding = "Units still queued are lost if the building falls.";

    /// <summary>The panel of a building kind that trains units the way <paramref name="trains"/> says; none for one that does not.</summary>
    public static BuildingPanel? For(BuildingKind kind, Training trains) => trains switch
    {
        Training.Queues => (w, building, panel) => Queues(w, building, panel, kind),
        Training.Orders => (w, building, panel) => Shop(w, building, panel, kind),
        _ => null,
    };

    // ------------------------------------------------------------------ the city centre and the barrack

    /// <summary>
    /// The building's own panel, for a building that has none yet: a canvas shown while the building is selected, and
    /// a frame at the bottom of the screen with the building's name, which the functions below fill.
    /// </summary>
    public static Image OwnPanel(World w, SceneObject building, BuildingKind kind)
    {
        var canvas = UiKit.Canvas(w, Parts.UnitCanvas, 5, building).Owner;
        canvas.SetActiveFlag(false);
        var pc = building.Get<PlayerController>();
        if (pc != null) pc.GOCanvas = canvas;
        var panel = UiKit.Panel(w, canvas, ProductionWidgets.Panel, Anchor.Bottom, new Vector2(0, -HudLayout.Margin), PanelSize, UiKit.SelectionPanelColor);
        UiKit.Label(w, panel.Owner, Widgets.PanelTitle, BuildingTable.Of(kind).Name, Anchor.TopLeft, new Vector2(14, 8), new Vector2(200, 30), 24,
            TextAlign.Left, UiKit.GoldText);
        return panel;
    }

    /// <summary>The city centre's recruiting of villagers, with the villagers' rally flag and the soldiers' fallback flag.</summary>
    public static void CityCenter(World w, SceneObject building, Image panel)
    {
        Recruiting(w, building, panel, BuildingKind.cityCenter, Tags.FlagCenter, new Rgba(0.95f, 0.85f, 0.3f));
        // the villagers' flag set on a deposit sends them on to gather it
        var recruiting = building.Get<center>()!;
        var onDeposit = building.Add<DepositRally>();
        (onDeposit.Flag, onDeposit.Door) = (recruiting.flag, recruiting.door);
        // soldiers gather by the centre until a training building puts up a flag of its own
        var fallback = Flag(w, Tags.FlagBarrack, building, new Vector3(-3.5f, 0, BuildingTable.Of(BuildingKind.cityCenter).Footprint.Y / 2 + 4.5f),
            new Rgba(0.85f, 0.25f, 0.2f));
        building.Add<FallbackRallyFlag>().flag = fallback;
    }

    /// <summary>A barrack's (or another training building's) recruiting on a queue per kind, one soldiers' queue at a time.</summary>
    public static void Queues(World w, SceneObject building, Image panel, BuildingKind kind) =>
        Queues(w, building, panel, kind, UnitTable.RecruitedIn(kind));

    /// <summary>As <see cref="Queues(World, SceneObject, Image, BuildingKind)"/>, with buy buttons for the given rows.</summary>
    public static void Queues(World w, SceneObject building, Image panel, BuildingKind kind, IReadOnlyList<UnitRow> buys) =>
        Recruiting(w, building, panel, kind, Tags.FlagBarrack, new Rgba(0.85f, 0.25f, 0.2f), buys);

    const float BuyStep = 184, BuyTop = 48;

    static void Recruiting(World w, SceneObject building, Image framePanel, BuildingKind kind, string flagTag, Rgba flagColor,
        IReadOnlyList<UnitRow>? offered = null)
    {
        var buys = offered ?? UnitTable.RecruitedIn(kind);
        var row = BuildingTable.Of(kind);
        var f = Frame(w, building, framePanel, row, flagTag, flagColor, SizeFor(HudLayout.RowsFor(buys.Count, HudLayout.QueueColumns)));
        var c = building.Add<center>();
        var buttons = building.Add<RecruitButtons>();
        buttons.recruiting = c;
        (c.flag, c.door, c.InfoFlag) = (f.Flag, f.Door, f.InfoFlag);
        // every recruiting building knows every kind it could recruit; its buttons say which it does
        foreach (var unit in center.Kinds) c.SetTemplate(unit, Templates.Unit(unit));

        var panel = f.Panel;
        c.costInfoTxInBuildPanel = UiKit.Label(w, panel, ProductionWidgets.Caption, "Units", Anchor.TopLeft, new Vector2(220, 12), new Vector2(300, 26), 20,
            TextAlign.Left, Muted);
        // three buy buttons a row, the cancel button after the first row
        for (int i = 0; i < buys.Count; i++)
        {
            var unitRow = buys[i];
            var unit = unitRow.Kind;
            var b = UiKit.Button(w, panel, ProductionWidgets.BuyButton(unit), unitRow.Title + "\n" + unitRow.CostLine, () => PersonOrders.Give(building, OrderKind.Recruit, (int)unit), Anchor.TopLeft,
                new Vector2(14 + i % HudLayout.QueueColumns * BuyStep, BuyTop + i / HudLayout.QueueColumns * HudLayout.ProductionRowStep),
                new Vector2(176, 64), 17, unitRow.RecruitLine + " each. " + LostWithBuilding).Owner;
            c.SetCount(unit, UiKit.Label(w, b, ProductionWidgets.QueueCount(unit), "0", Anchor.TopRight, new Vector2(-6, 2), new Vector2(34, 14), 14,
                TextAlign.Right, UiKit.GoldText));
            c.SetButton(unit, b);
        }
        var cancel = UiKit.Button(w, panel, ProductionWidgets.CancelButton, "Cancel", () => PersonOrders.Give(building, OrderKind.Cancel), Anchor.TopLeft,
            new Vector2(14 + Math.Min(buys.Count, HudLayout.QueueColumns) * BuyStep, BuyTop),
            new Vector2(110, 64), 18, "Cancel one queued unit of each running queue, with its whole cost back");
        cancel.Color = CancelColor;
        c.buttonX = cancel.Owner;
        c.buttonX.SetActiveFlag(false);

        (c.whitePanel, c.whiteBar) = Bar(w, panel, ProductionWidgets.PanelBar, ProductionWidgets.PanelBarFill, Anchor.BottomLeft, new Vector2(14, -16),
            new Vector2(380, 16), blocks: true);
        (c.canvasWhitePanel, c.whiteBar2) = (f.OverBar, f.OverBarFill);
        (c.costInfo, c.costInfoTx) = Message(w, f, ProductionWidgets.Message);
        UiKit.Button(w, panel, ProductionWidgets.RallyButton, "Rally flag", c.setFlagON, Anchor.BottomRight, new Vector2(-12, -10), new Vector2(140, 36), 17,
            buys.Any(r => r.Carries)
                ? "Then click where new villagers should gather; on a tree, a mine or a field they go on to gather it"
                : "Then click the ground where new units should gather");
    }

    // ------------------------------------------------------------------ archery and workshop

    const float Slot = 128, SlotStep = 134, SlotTop = 46, SlotHeight = 64;

    /// <summary>A training building with levels: the kinds whose rows name it, each from its level.</summary>
    public static void Shop(World w, SceneObject building, Image panel, BuildingKind kind) => Shop(w, building, panel, kind, UnitTable.RecruitedIn(kind));

    /// <summary>As <see cref="Shop(World, SceneObject, Image, BuildingKind)"/>, with choose buttons for the given rows (by level).</summary>
    public static void Shop(World w, SceneObject building, Image panel, BuildingKind kind, IReadOnlyList<UnitRow> offers)
    {
        var row = BuildingTable.Of(kind);
        var f = Frame(w, building, panel, row, Tags.FlagBarrack, new Rgba(0.85f, 0.25f, 0.2f), SizeFor(HudLayout.RowsFor(offers.Count, HudLayout.ShopColumns)));
        var s = building.Add<unitShop>();
        s.timeToUpdate = (byte)Math.Clamp(row.ProductionTime, 1, 255);
        (s.flag, s.door, s.InfoFlag) = (f.Flag, f.Door, f.InfoFlag);
        foreach (var unit in UnitTable.Rows) s.SetTemplate(unit.Kind, Templates.Unit(unit.Kind));

        // the list of kinds: the level buttons come after the kinds' buttons so they lie on top of those they unlock
        var list = w.Create(ProductionWidgets.List, f.Panel);
        s.panelBuild1 = list;
        f.Title?.SetParent(list);         // the order panel names the chosen kind in its place
        for (int i = 0; i < offers.Count; i++)
        {
            var unit = offers[i];
            var unitKind = unit.Kind;
            UiKit.Button(w, list, ProductionWidgets.ChooseButton(unit.Kind), unit.Title + "\n" + unit.CostLine, () => s.Show(unitKind), Anchor.TopLeft,
                SlotAt(i), new Vector2(Slot, SlotHeight), 15, unit.RecruitLine + " each. " + LostWithBuilding);
        }
        s.lv2Button = LevelButton(w, list, kind, offers, 2, () => PersonOrders.Give(building, OrderKind.Level, 2));
        s.lv3Button = LevelButton(w, list, kind, offers, 3, () => PersonOrders.Give(building, OrderKind.Level, 3));

        // the order panel of the chosen kind
        var order = w.Create(ProductionWidgets.Order, f.Panel);
        order.SetActiveFlag(false);
        s.panelBuild2 = order;
        // pictures that no choice hides (the villager's, the catapult's) lie underneath, so a later choice covers them
        foreach (var unit in UnitTable.Rows.OrderBy(r => UnitTable.Rows.Any(o => o.Hides.Contains(r.Kind)) ? 1 : 0))
            s.SetPicture(unit.Kind, Picture(w, order, unit));
        order.Add<ChosenPicture>().Shop = s;
        s.unitName = UiKit.Label(w, order, ProductionWidgets.UnitName, "", Anchor.TopLeft, new Vector2(112, 12), new Vector2(220, 28), 24, TextAlign.Left,
            UiKit.GoldText);
        s.unitInfo1 = UiKit.Label(w, order, ProductionWidgets.UnitCost, "", Anchor.TopLeft, new Vector2(112, 44), new Vector2(260, 24), 18, TextAlign.Left);
        UiKit.Label(w, order, "queuedCaption", "Queued:", Anchor.TopLeft, new Vector2(112, 74), new Vector2(80, 24), 18, TextAlign.Left, Muted);
        s.orderQuantityTX = UiKit.Label(w, order, ProductionWidgets.OrderCount, "0", Anchor.TopLeft, new Vector2(192, 74), new Vector2(60, 24), 18,
            TextAlign.Left, UiKit.GoldText);
        UiKit.Button(w, order, ProductionWidgets.TrainButton, "Train", () => Train(building, s), Anchor.TopRight, new Vector2(-152, 46), new Vector2(130, 48), 20,
            "Order one more, paid now. " + LostWithBuilding);
        UiKit.Button(w, order, ProductionWidgets.CancelButton, "Cancel", () => PersonOrders.Give(building, OrderKind.Cancel), Anchor.TopRight, new Vector2(-12, 46), new Vector2(130, 48), 20,
            "Cancel one queued unit with its whole cost back; with none queued, back to the list").Color = CancelColor;
        (s.barPanel1, s.whiteBarIn1) = Bar(w, order, ProductionWidgets.PanelBar, ProductionWidgets.PanelBarFill, Anchor.BottomLeft, new Vector2(14, -16),
            new Vector2(380, 16), blocks: true);
        (s.noMoneyInfoPanel, s.noMoneyInfo) = Message(w, f, ProductionWidgets.Message);

        (s.barPanel2, s.whiteBarOut2) = (f.OverBar, f.OverBarFill);
        (s.noMoneyInfoPanel2, s.noMoneyInfo2) = Message(w, f, ProductionWidgets.LevelMessage);
        UiKit.Button(w, f.Panel, ProductionWidgets.RallyButton, "Rally flag", s.setFlagON, Anchor.BottomRight, new Vector2(-12, -10), new Vector2(140, 32), 17,
            "Then tap the ground where new units should gather");
    }

    // the train button orders one more of the kind whose page is open
    static void Train(SceneObject building, unitShop s)
    {
        if (s.ShownKind is UnitKind k) PersonOrders.Give(building, OrderKind.Recruit, (int)k);
    }

    // five slots a row, in the order of the offers
    static Vector2 SlotAt(int i) => new(14 + i % HudLayout.ShopColumns * SlotStep, SlotTop + i / HudLayout.ShopColumns * HudLayout.ProductionRowStep);

    // A level's button covers the slots of the kinds it unlocks; a shop without such kinds has none. Slots of one level
    // that run on into the next row are covered there by a second part of the button, hung from the first, so the
    // level's button shows and hides as one.
    static SceneObject? LevelButton(World w, SceneObject list, BuildingKind kind, IReadOnlyList<UnitRow> offers, int level, Action buy)
    {
        var at = new List<int>();
        for (int i = 0; i < offers.Count; i++) if (offers[i].LevelIn(kind) == level) at.Add(i);
        if (at.Count == 0) return null;
        string unlocks = string.Join(", ", at.Select(i => offers[i].Title));
        string text = "Level " + level + "\n" + unitShop.LevelPrice(level).CostLine;
        string name = level == 2 ? ProductionWidgets.Level2Button : ProductionWidgets.Level3Button;
        Button? first = null;
        for (int k = 0; k < at.Count;)
        {
            int row = at[k] / HudLayout.ShopColumns, end = k;
            while (end + 1 < at.Count && at[end + 1] / HudLayout.ShopColumns == row) end++;
            var size = new Vector2(Slot + (at[end] - at[k]) * SlotStep, SlotHeight);
            var b = first == null
                ? UiKit.Button(w, list, name, text, buy, Anchor.TopLeft, SlotAt(at[k]), size, 15, "Unlocks: " + unlocks)
                : UiKit.Button(w, first.Owner, name + "More", text, buy, Anchor.TopLeft, SlotAt(at[k]) - SlotAt(at[0]), size, 15, "Unlocks: " + unlocks);
            b.Color = LevelColor;
            first ??= b;
            k = end + 1;
        }
        return first!.Owner;
    }

    // A kind's picture on the order panel: a tile in the kind's colour with its initials, its face, which only the chosen
    // kind's picture shows (ChosenPicture).
    static SceneObject Picture(World w, SceneObject parent, UnitRow row)
    {
        var tile = UiKit.Panel(w, parent, ProductionWidgets.Picture(row.Kind), Anchor.TopLeft, new Vector2(14, 12), new Vector2(86, 86), new Rgba(0, 0, 0, 0));
        var face = UiKit.Panel(w, tile.Owner, ChosenPicture.Face, Anchor.Centre, Vector2.Zero, new Vector2(86, 86), row.PictureColor);
        UiKit.Label(w, face.Owner, "initials", row.Title[..2].ToUpperInvariant(), Anchor.Centre, Vector2.Zero, new Vector2(86, 86), 34);
        face.Owner.SetActiveFlag(false);
        tile.Owner.SetActiveFlag(false);
        return tile.Owner;
    }

    // ------------------------------------------------------------------ blacksmith

    /// <summary>The blacksmith's two upgrades, sword and bow.</summary>
    public static void Blacksmith(World w, SceneObject building, Image panel)
    {
        var row = BuildingTable.Of(BuildingKind.blacksmith);
        var f = Frame(w, building, panel, row, flagTag: null, default);
        building.Add<blacksmith>();
        var s = building.Add<updatesShop>();
        s.timeToUpdate = (byte)Math.Clamp(row.ProductionTime, 1, 255);

        var first = w.Create(ProductionWidgets.List, f.Panel);
        s.panelBuild1 = first;
        f.Title?.SetParent(first);        // the second page names the chosen upgrade in its place
        const string Lost = " Paid when confirmed; an upgrade under way is lost if the blacksmith falls.";
        UiKit.Button(w, first, ProductionWidgets.SwordButton, "Sword", s.ShowSword, Anchor.TopLeft, new Vector2(14, 48), new Vector2(190, 64), 20,
            "Swordsmen and knights strike 1 harder per level." + Lost);
        UiKit.Button(w, first, ProductionWidgets.BowButton, "Bow", s.ShowBow, Anchor.TopLeft, new Vector2(218, 48), new Vector2(190, 64), 20,
            "Archers shoot 1 harder per level." + Lost);
        UiKit.Label(w, first, "swordLevelCaption", "Sword level", Anchor.TopLeft, new Vector2(430, 52), new Vector2(120, 24), 17, TextAlign.Left, Muted);
        s.levelInfoSword = UiKit.Label(w, first, ProductionWidgets.SwordLevel, "1", Anchor.TopLeft, new Vector2(560, 52), new Vector2(50, 24), 20,
            TextAlign.Left, UiKit.GoldText);
        UiKit.Label(w, first, "bowLevelCaption", "Bow level", Anchor.TopLeft, new Vector2(430, 84), new Vector2(120, 24), 17, TextAlign.Left, Muted);
        s.levelInfoBow = UiKit.Label(w, first, ProductionWidgets.BowLevel, "1", Anchor.TopLeft, new Vector2(560, 84), new Vector2(50, 24), 20,
            TextAlign.Left, UiKit.GoldText);

        var second = w.Create(ProductionWidgets.Order, f.Panel);
        second.SetActiveFlag(false);
        s.panelBuild2 = second;
        s.imageSword = UpgradePicture(w, second, ProductionWidgets.SwordPicture, BuildPictures.Weapon.sword, new Rgba(0.32f, 0.36f, 0.44f));
        s.imageBow = UpgradePicture(w, second, ProductionWidgets.BowPicture, BuildPictures.Weapon.bow, new Rgba(0.28f, 0.42f, 0.28f));
        s.updateName = UiKit.Label(w, second, ProductionWidgets.UnitName, "", Anchor.TopLeft, new Vector2(112, 12), new Vector2(220, 28), 24, TextAlign.Left,
            UiKit.GoldText);
        s.updateInfo1 = UiKit.Label(w, second, ProductionWidgets.UpgradeLevels, "", Anchor.TopLeft, new Vector2(112, 44), new Vector2(220, 24), 18,
            TextAlign.Left);
        s.updateInfo2 = UiKit.Label(w, second, ProductionWidgets.UnitCost, "", Anchor.TopLeft, new Vector2(112, 72), new Vector2(260, 24), 18, TextAlign.Left);
        UiKit.Button(w, second, ProductionWidgets.UpgradeButton, "Upgrade", () => Upgrade(building, s), Anchor.TopRight, new Vector2(-152, 46), new Vector2(130, 48), 20,
            "Pay now and start; it cannot be cancelled." + Lost);
        UiKit.Button(w, second, ProductionWidgets.BackButton, "Back", () => PersonOrders.Give(building, OrderKind.Cancel), Anchor.TopRight, new Vector2(-12, 46), new Vector2(130, 48), 20);

        (s.barPanel1, s.whiteBarIn1) = Bar(w, f.Panel, ProductionWidgets.PanelBar, ProductionWidgets.PanelBarFill, Anchor.BottomLeft, new Vector2(14, -16),
            new Vector2(380, 16), blocks: true);
        (s.barPanel2, s.whiteBarOut2) = (f.OverBar, f.OverBarFill);
        (s.noMoneyInfoPanel, s.noMoneyInfo) = Message(w, f, ProductionWidgets.Message);
    }

    // the upgrade button orders the weapon whose page is open, at the level the page asks the price of
    static void Upgrade(SceneObject building, updatesShop s)
    {
        if (s.ShownWeapon >= 0) PersonOrders.Give(building, OrderKind.Upgrade, s.ShownWeapon, s.ShownLevel);
    }

    static SceneObject UpgradePicture(World w, SceneObject parent, string name, BuildPictures.Weapon weapon, Rgba color)
    {
        var tile = BuildPictures.Picture(w, parent, name, weapon, Anchor.TopLeft, new Vector2(14, 12), new Vector2(86, 86), color);
        tile.SetActiveFlag(false);
        return tile;
    }

    // ------------------------------------------------------------------ wiring

    /// <summary>Fails loudly when a production building left a reference its recruiting or upgrading needs unwired.</summary>
    public static void Check(SceneObject building)
    {
        Wiring.Need(building, building.Get<PlayerController>()?.GOCanvas, "GOCanvas");
        if (building.Get<center>() is { } c)
        {
            NeedFields(building, c);
            // each kind it has a buy button for has its count and its template
            int offered = 0;
            foreach (var kind in center.Kinds)
            {
                if (c.ButtonOf(kind) == null) continue;
                offered++;
                Wiring.Need(building, c.CountOf(kind), "the count of " + kind);
                Wiring.Need(building, c.TemplateOf(kind), "the template of " + kind);
            }
            if (offered == 0) Wiring.Need<SceneObject>(building, null, "a buy button");
            Wiring.Need(building, building.Get<RecruitButtons>()?.recruiting, "buy buttons");
        }
        if (building.Get<unitShop>() is { } s)
        {
            NeedFields(building, s, nameof(s.lv3Button));
            // every kind's template and picture, as the order panel may show any of them
            foreach (var unit in UnitTable.Rows)
            {
                Wiring.Need(building, s.TemplateOf(unit.Kind), "the template of " + unit.Kind);
                Wiring.Need(building, s.PictureOf(unit.Kind), "the picture of " + unit.Kind);
            }
        }
        if (building.Get<updatesShop>() is { } u)
        {
            NeedFields(building, u);
            Wiring.Need(building, building.Get<blacksmith>(), nameof(blacksmith));
        }
    }

    // Every object, template and label the editor sets on the behaviour, except those the building does without.
    static void NeedFields(SceneObject building, Behaviour b, params string[] optional)
    {
        foreach (var f in b.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (f.FieldType != typeof(SceneObject) && f.FieldType != typeof(Template) && f.FieldType != typeof(Label)) continue;
            if (optional.Contains(f.Name)) continue;
            Wiring.Need(building, f.GetValue(b), b.GetType().Name + "." + f.Name);
        }
    }

    // ------------------------------------------------------------------ shared pieces

    sealed record FrameParts(SceneObject Canvas, SceneObject Panel, SceneObject? Title, SceneObject? Flag, SceneObject Door, SceneObject? InfoFlag,
        SceneObject OverBar, SceneObject OverBarFill);

    // The panel (in the building's own canvas, shown while selected) made room for the production widgets, the door
    // and rally flag in front (a flag the building brings is kept), and the overlay with the bar over the building and
    // the flag hint, which stay up whether the building is selected or not.
    static FrameParts Frame(World w, SceneObject building, Image framePanel, BuildingRow row, string? flagTag, Rgba flagColor, Vector2? size = null)
    {
        var pc = building.Get<PlayerController>();
        var panel = framePanel.Owner;
        framePanel.Size = size ?? PanelSize;
        var canvas = panel.Parent ?? panel;
        var title = panel.FindChild(Widgets.PanelTitle);

        float front = row.Footprint.Y / 2;
        var door = w.Create(ProductionWidgets.Door, building);
        door.LocalPosition = new Vector3(0, 0, front + 1.2f);
        SceneObject? flag = null;
        if (flagTag != null)
        {
            flag = pc != null && pc.flag.Exists() && pc.flag!.Tag == flagTag ? pc.flag : Flag(w, flagTag, building, new Vector3(2.5f, 0, front + 4.5f), flagColor);
            if (pc != null) (pc.haveFlag, pc.flag) = (true, flag);
        }

        var overlay = UiKit.Canvas(w, ProductionWidgets.Overlay, 3, building).Owner;
        var (overBar, overFill) = Bar(w, overlay, ProductionWidgets.OverBar, ProductionWidgets.OverBarFill, Anchor.Centre, Vector2.Zero,
            new Vector2(96, 10), blocks: false);
        var follow = building.Add<FollowOnScreen>();
        (follow.widget, follow.height) = (overBar, row.BarHeight - 0.9f);
        SceneObject? hint = null;
        if (flagTag != null)
        {
            var h = UiKit.Panel(w, overlay, ProductionWidgets.FlagHint, Anchor.Top, new Vector2(0, 62), new Vector2(420, 36), HintColor);
            h.BlocksPointer = false;
            UiKit.Label(w, h.Owner, Widgets.ButtonText, "Tap the ground to place the rally flag", Anchor.Centre, Vector2.Zero, new Vector2(420, 36), 18);
            hint = h.Owner;
            hint.SetActiveFlag(false);
        }
        return new FrameParts(canvas, panel, title, flag, door, hint, overBar, overFill);
    }

    // A bar: a dark holder with a light fill whose horizontal scale is the progress; hidden until work starts.
    static (SceneObject holder, SceneObject fill) Bar(World w, SceneObject parent, string name, string fillName, Vector2 anchor, Vector2 offset,
        Vector2 size, bool blocks)
    {
        var back = UiKit.Panel(w, parent, name, anchor, offset, size, BarBack);
        back.Rounding = 3;
        back.BlocksPointer = blocks;
        var fill = w.Create(fillName, back.Owner).Add<Image>();
        fill.AnchorMin = new Vector2(0, 0);
        fill.AnchorMax = new Vector2(0, 1);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.Offset = new Vector2(2, 0);
        fill.Size = new Vector2(size.X - 4, -4);
        fill.Color = BarFill;
        fill.Rounding = 2;
        fill.BlocksPointer = false;
        fill.Owner.LocalScale = new Vector3(0, 1, 1);
        back.Owner.SetActiveFlag(false);
        return (back.Owner, fill.Owner);
    }

    // A refusal message just above the panel.
    static (SceneObject panel, Label text) Message(World w, FrameParts f, string name)
    {
        float height = f.Panel.Get<Image>()?.Size.Y ?? PanelSize.Y;
        var p = UiKit.Panel(w, f.Canvas, name, Anchor.Bottom, new Vector2(0, -(HudLayout.Margin + height + HudLayout.Gap)), HudLayout.PanelMessage,
            MessageColor);
        var t = UiKit.Label(w, p.Owner, Widgets.ButtonText, "", Anchor.Centre, Vector2.Zero, new Vector2(440, 36), 20);
        p.Owner.SetActiveFlag(false);
        return (p.Owner, t);
    }

    static SceneObject Flag(World w, string tag, SceneObject parent, Vector3 local, Rgba color) => Templates.Flag(w, tag, parent, local, color);
}
