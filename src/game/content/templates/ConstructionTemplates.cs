using System.Numerics;
using PocketSiege.Platform;
using C = PocketSiege.Game.Vocabulary.Construction;

namespace PocketSiege.Game.Content;

/// <summary>
/// The templates of construction: the eight buildings a villager can place, each built from its row (hit points,
/// ring and panel, owner colours, a body that carves the walkable ground, a site with its progress bar), the one
/// placement ghost that takes the look of the kind chosen, a farm's crop, and the build menu in a villager's panel.
/// </summary>
public static class ConstructionTemplates
{
    /// <summary>The kinds a villager can place, in the order of the build-selection flags.</summary>
    public static readonly IReadOnlyList<BuildingKind> Placeable = BuildingTable.Placeable.Select(r => r.Kind).ToArray();

    /// <summary>Food on a freshly sown farm.</summary>
    public const int FarmQuantity = 300;

    /// <summary>Wood that sowing a spent farm again costs.</summary>
    public const float SowCost = 100f;

    /// <summary>The ghost floats this high over the ground; its body starts this little above it, so the ground never blocks it.</summary>
    public const float GhostHeight = 0.7f;
    const float GhostClearance = 0.1f;

    static readonly Rgba GhostGreen = new(0f, 1f, 0f, 1f);
    static readonly Rgba RallyRed = new(0.85f, 0.25f, 0.2f);

    static readonly Dictionary<BuildingKind, Template> buildings = new();

    /// <summary>The template of a building kind, named after the kind.</summary>
    /// <summary>The placement ghost's body for a kind: its size and its centre in the ghost's space (the ghost stands <see cref="GhostHeight"/> up).</summary>
    public static (Vector3 Size, Vector3 Center) GhostBody(BuildingKind kind)
    {
        var row = BuildingTable.Of(kind);
        float top = MathF.Max(row.Height, GhostClearance + 0.5f);
        return (new Vector3(row.Footprint.X, top - GhostClearance, row.Footprint.Y), new Vector3(0, (top + GhostClearance) / 2 - GhostHeight, 0));
    }

    public static Template Building(BuildingKind kind)
    {
        lock (buildings)
        {
            if (!buildings.TryGetValue(kind, out var t))
                buildings[kind] = t = new Template(kind.ToString(), w => BuildBuilding(w, BuildingTable.Of(kind)));
            return t;
        }
    }

    public static IEnumerable<Template> AllBuildings => Placeable.Select(Building);

    // ---------------------------------------------------------------- buildings

    static SceneObject BuildBuilding(World w, BuildingRow row)
    {
        var o = w.Create(row.Kind.ToString());
        o.Tag = Vocabulary.Tags.Player;
        var model = Templates.BuildingBody(w, o, row, player: true);
        var site = Models.BuildingSite(w, row.Kind, o);
        if (row.Kind != BuildingKind.farm)
        {
            var body = o.Add<SiteBody>();
            (body.model, body.siteLook, body.finishedLook) = (model.Owner, site.Mesh, model.Mesh);
            body.body = o.Get<BoxCollider>();
        }
        var siteTint = site.Owner.Add<color>();
        (siteTint.buildOrMachine, siteTint.player) = (true, true);
        Templates.SelectionRing(w, o, row.RingRadius);

        var pc = o.Add<PlayerController>();
        pc.build = true;
        if (row.RallyFlag)
        {
            // the flag stands with the finished building, in front of its door
            pc.haveFlag = true;
            pc.flag = Templates.Flag(w, Vocabulary.Tags.FlagBarrack, model.Owner, new Vector3(0, 0, row.Footprint.Y / 2 + 2.5f), RallyRed);
        }

        var hp = CombatKit.HitPoints(w, o, row.HitPoints, enemy: false, barHeight: row.BarHeight,
            barWidth: 40f + 6f * MathF.Max(row.Footprint.X, row.Footprint.Y), markerRadius: row.RingRadius);
        hp.house = row.Kind == BuildingKind.house;
        hp.efectD = true;
        hp.deathUnit = Effects.Death;

        if (row.Kind == BuildingKind.farm) DressFarm(w, o, model.Owner);
        var canvas = BuildPanel(w, o, row, hp);
        pc.GOCanvas = canvas;

        var bt = o.Add<buildTime>();
        bt.time = row.BuildTime;
        bt.highBuildBarbar = row.BarHeight + 1;
        BuildProgressBar(w, o, bt);
        bt.buildPlane = site.Owner;
        bt.blenderModel = model.Owner;
        bt.canvas = canvas;
        var follow = o.Get<hpFollow>();
        if (follow != null)
        {
            // the progress bar keeps up with a moving camera as the health bar does
            follow.build = true;
            follow.loadingBars = bt.buildBar;
            follow.highLOADINGbar = bt.highBuildBarbar;
        }
        if (row.Kind == BuildingKind.tower) bt.towerBow = TowerBow(w, o);
        CheckBuilding(o, row);
        return o;
    }

    // The building's own panel at the bottom of the screen: its name, its hit points and what its row offers.
    static SceneObject BuildPanel(World w, SceneObject o, BuildingRow row, hpAll hp)
    {
        var canvas = UiKit.Canvas(w, Vocabulary.Parts.UnitCanvas, 5, o);
        var panel = UiKit.Panel(w, canvas.Owner, "buildingPanel", anchor: Anchor.Bottom, offset: new(0, -HudLayout.Margin), size: HudLayout.BuildingPanel,
            color: UiKit.SelectionPanelColor);
        UiKit.Label(w, panel.Owner, Vocabulary.Widgets.PanelTitle, row.Name, anchor: Anchor.TopLeft, offset: new(14, 8), size: new(250, 28),
            fontSize: 24, align: TextAlign.Left, color: UiKit.GoldText);
        hp.hpTx = UiKit.Label(w, panel.Owner, Vocabulary.CombatObjects.HpTx, "Hp: 0/ 0", anchor: Anchor.TopRight, offset: new(-14, 10),
            size: new(200, 24), fontSize: 18, align: TextAlign.Right);
        if (row.Panel != null) row.Panel(w, o, panel);
        else
            UiKit.Label(w, panel.Owner, "hint", row.PanelLine, anchor: Anchor.TopLeft, offset: new(14, 46), size: new(390, 24), fontSize: 18,
                align: TextAlign.Left);
        canvas.Owner.SetActiveFlag(false);
        return canvas.Owner;
    }

    // The bar over the site: a dark back and a light fill that grows from its left end.
    static void BuildProgressBar(World w, SceneObject o, buildTime bt)
    {
        var canvas = UiKit.Canvas(w, C.BuildCanvas, CombatKit.BarsSortOrder, o);
        var back = w.Create(C.BuildBar, canvas.Owner).Add<Image>();
        back.Size = new Vector2(90, 10);
        back.Color = new Rgba(0.05f, 0.05f, 0.05f, 0.8f);
        back.Rounding = 2;
        back.BlocksPointer = false;
        var fill = w.Create(C.WhiteBar, back.Owner).Add<Image>();
        fill.AnchorMin = fill.AnchorMax = new Vector2(0, 0.5f);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.Offset = new Vector2(1, 0);
        fill.Size = new Vector2(88, 8);
        fill.Color = new Rgba(0.96f, 0.94f, 0.86f);
        fill.BlocksPointer = false;
        fill.Owner.LocalScale = new Vector3(0, 1, 1);
        back.Owner.SetActiveFlag(false);
        bt.buildCanvas = canvas.Owner;
        bt.buildBar = back.Owner;
        bt.whiteBar = fill.Owner;
    }

    // The tower's shooting part on its top, hidden until the tower stands: it turns to foes in reach and shoots the tower arrow.
    static SceneObject TowerBow(World w, SceneObject o)
    {
        var (shooter, muzzle) = CombatTemplates.TowerShot.Part(w, o);
        var bow = shooter.Add<tower>();
        bow.range = CombatTemplates.TowerShot.Range;
        bow.speedAttack = CombatTemplates.TowerShot.SpeedAttack;
        bow.arrow = ProjectileTable.Template(ProjectileKind.towerArrow);
        bow.pos = muzzle;
        shooter.SetActiveFlag(false);
        return shooter;
    }

    // A farm's field is low, so taps on it reach the crop; its shed stands tall. The crop grows with the finished farm.
    static void DressFarm(World w, SceneObject o, SceneObject model)
    {
        var field = o.Get<BoxCollider>()!;
        var foot = BuildingTable.Of(BuildingKind.farm).Footprint;
        field.Size = new Vector3(foot.X, 0.3f, foot.Y);
        field.Center = new Vector3(0, 0.15f, 0);
        var shed = o.Add<BoxCollider>();
        shed.Size = new Vector3(1.9f, 2.4f, 1.9f);
        shed.Center = new Vector3(2.0f, 1.2f, -1.9f);

        var crop = BuildCrop(w);
        crop.SetParent(model);
        var f = o.Add<FarmField>();
        f.crop = crop;
        f.cropTemplate = FarmCrop;
        f.cropParent = model;
        f.sowCost = SowCost;
    }

    /// <summary>A farm's crop: a food deposit over its furrows, with the floating plate that a tap on it opens.</summary>
    public static readonly Template FarmCrop = new(C.FarmCrop, BuildCrop);

    static SceneObject BuildCrop(World w)
    {
        var o = w.Create(C.FarmCrop);
        o.Tag = Vocabulary.Tags.Food;
        var body = o.Add<BoxCollider>();
        // taps meet the crop drawn over the field, higher than the farm's own field; reach meets the ground carved
        // round the farm too, so villagers anywhere at its edge reach the crop
        var foot = BuildingTable.Of(BuildingKind.farm).Footprint;
        float rim = 2f * (Values.Map.NavClearance + 0.2f);
        body.Size = new Vector3(foot.X + rim, 0.7f, foot.Y + rim);
        body.Center = new Vector3(0, 0.35f, 0);
        body.RayParts = new[] { new BoxPart(body.Center, new Vector3(5.4f, 0.7f, 5.4f)) };
        Models.Part(w, o, "crop", ConstructionModels.FarmCrop(), Models.Plain, Vector3.Zero);

        var d = o.Add<resourceFWG>();
        d.quantity = FarmQuantity;
        d.food = true;
        d.animActive = true;
        d.yelowTarget = CombatKit.Marker(w, o, red: false, 3.2f);
        var som = w.Create(Vocabulary.CombatObjects.PickupPoint, o);
        som.LocalPosition = new Vector3(0, 1f, 0);
        d.som = som;
        d.some = Deposits.Pickup(Resource.food);
        d.destroyEffestObject = Effects.Dust;

        var canvas = UiKit.Canvas(w, Vocabulary.CombatObjects.HpCanvas, CombatKit.BarsSortOrder + 1, o);
        var plate = w.Create(Vocabulary.CombatObjects.DepositPanel, canvas.Owner).Add<Image>();
        plate.Size = new Vector2(150, 46);
        plate.Color = UiKit.PanelColor;
        plate.Rounding = 6;
        plate.BlocksPointer = false;
        UiKit.Label(w, plate.Owner, Vocabulary.Widgets.PanelTitle, "Farm field", anchor: Anchor.Top, offset: new(0, 3), size: new(140, 20),
            fontSize: 16, color: UiKit.GoldText);
        d.quantityTx = UiKit.Label(w, plate.Owner, Vocabulary.CombatObjects.QuantityTx, "0/0", anchor: Anchor.Bottom, offset: new(0, -3),
            size: new(140, 22), fontSize: 18);
        d.panel = plate.Owner;
        plate.Owner.SetActiveFlag(false);
        var follow = o.Add<hpFollow>();
        follow.hpBars = plate.Owner;
        follow.hpCanvas = canvas.Owner;
        follow.highHPbar = 2.4f;
        return o;
    }

    /// <summary>
    /// Fails loudly when a building's template left unwired what its behaviours would pass over at play time: ring,
    /// panel and hit-point label, the site, the model, the bar and its fill, a tower's shooting part, a trainer's flag.
    /// </summary>
    public static void CheckBuilding(SceneObject o, BuildingRow row)
    {
        var pc = Wiring.Need(o, o.Get<PlayerController>(), nameof(PlayerController));
        var hp = Wiring.Need(o, o.Get<hpAll>(), nameof(hpAll));
        var bt = Wiring.Need(o, o.Get<buildTime>(), nameof(buildTime));
        Wiring.Need(o, o.FindChild(Vocabulary.Objects.SelectionRing), Vocabulary.Objects.SelectionRing);
        Wiring.Need(o, pc.GOCanvas, nameof(pc.GOCanvas));
        Wiring.Need(o, hp.hpTx, nameof(hp.hpTx));
        Wiring.Need(o, hp.greenBar, nameof(hp.greenBar));
        Wiring.Need(o, bt.buildPlane, nameof(bt.buildPlane));
        Wiring.Need(o, bt.blenderModel?.Get<color>(), nameof(bt.blenderModel));
        Wiring.Need(o, bt.buildBar, nameof(bt.buildBar));
        Wiring.Need(o, bt.whiteBar, nameof(bt.whiteBar));
        Wiring.Need(o, bt.buildCanvas, nameof(bt.buildCanvas));
        Wiring.Need(o, bt.canvas, nameof(bt.canvas));
        Wiring.Need(o, o.Get<NavObstacle>(), nameof(NavObstacle));
        if (row.Kind == BuildingKind.tower) Wiring.Need(o, bt.towerBow?.Get<tower>()?.arrow, nameof(bt.towerBow));
        if (row.RallyFlag) Wiring.Need(o, pc.flag, nameof(pc.flag));
        if (row.Kind == BuildingKind.farm) Wiring.Need(o, o.Get<FarmField>()?.crop, nameof(FarmField));
    }

    // ---------------------------------------------------------------- the ghost

    /// <summary>
    /// The one placement ghost: a see-through body that takes the chosen kind's footprint and model when it is made,
    /// its panels (confirm, turns and cancel while the place is good; cancel only while it is blocked), and the outline.
    /// It is the interface's: what it touches the match never hears of.
    /// </summary>
    public static readonly Template Ghost = new(C.Ghost, w =>
    {
        var o = w.Create(C.Ghost);
        o.Tag = C.GhostTag;
        var body = o.Add<BoxCollider>();
        o.Add<RigidBody>();
        var lookMaterial = new Material("ghost", GhostGreen, transparent: true);
        // the ghost's own renderer, whose colour tells good from blocked
        var look = o.Add<MeshRenderer>();
        look.Mesh = ConstructionModels.Ghost(BuildingKind.house, GhostHeight);
        look.Material = lookMaterial;
        var outline = Models.Part(w, o, C.GhostOutline, ConstructionModels.Outline(BuildingTable.Of(BuildingKind.house).Footprint),
            new Material("outline", Rgba.White, transparent: true) { Unlit = true }, Vector3.Zero);
        outline.Owner.SetActiveFlag(false);

        var plane = o.Add<buildPlane>();
        var shape = o.Add<GhostShape>();
        (shape.body, shape.look, shape.outline) = (body, look, outline);
        for (int i = 0; i < Placeable.Count; i++)
        {
            var row = BuildingTable.Of(Placeable[i]);
            (shape.sizes[i], shape.centers[i]) = GhostBody(row.Kind);
            shape.looks[i] = ConstructionModels.Ghost(row.Kind, GhostHeight);
            shape.outlines[i] = ConstructionModels.Outline(row.Footprint);
        }
        body.Size = shape.sizes[0];
        body.Center = shape.centers[0];
        foreach (var row in BuildingTable.Placeable) plane.SetTemplate(row.Kind, Building(row.Kind));

        // the ghost's panels stand in the right-hand column above the minimap, clear of the selected objects' panels
        // (other villagers may stay selected while the ghost waits)
        var canvas = UiKit.Canvas(w, C.GhostCanvas, 6, o);
        var at = new Vector2(-HudLayout.Margin, -HudLayout.GhostPanelBottom);
        var yn = UiKit.Panel(w, canvas.Owner, C.PanelYN, anchor: Anchor.BottomRight, offset: at, size: HudLayout.GhostPanel);
        UiKit.Label(w, yn.Owner, "hint", "Click the map\nto move it", anchor: Anchor.Top, offset: new(0, 6), size: new(196, 44), fontSize: 17,
            color: UiKit.GoldText);
        var (left, right) = (new Vector2(10, -58), new Vector2(-10, -58));
        UiKit.Button(w, yn.Owner, C.LeftButton, "Turn left", plane.leftRotation, anchor: Anchor.BottomLeft, offset: left, size: GhostButton,
            fontSize: 16, tooltip: "Turn it by 20 degrees (R)");
        UiKit.Button(w, yn.Owner, C.RightButton, "Turn right", plane.rightRotation, anchor: Anchor.BottomRight, offset: right,
            size: GhostButton, fontSize: 16, tooltip: "Turn it back by 20 degrees (T)");
        UiKit.Button(w, yn.Owner, C.ConfirmButton, "Build", plane.Confirm, anchor: Anchor.BottomLeft, offset: new(10, -10), size: GhostButton,
            fontSize: 18, tooltip: "Build it here (Enter)");
        UiKit.Button(w, yn.Owner, C.CancelButton, "Cancel", plane.cancelBuild, anchor: Anchor.BottomRight, offset: new(-10, -10),
            size: GhostButton, fontSize: 18, tooltip: "Build nothing (Backspace)");
        var x = UiKit.Panel(w, canvas.Owner, C.PanelX, anchor: Anchor.BottomRight, offset: at, size: HudLayout.GhostPanel);
        UiKit.Label(w, x.Owner, "hint", "Something is in the way:\nclick a free place", anchor: Anchor.Top, offset: new(0, 6), size: new(196, 60),
            fontSize: 17, color: new Rgba(1f, 0.55f, 0.45f));
        UiKit.Button(w, x.Owner, C.CancelButton, "Cancel", plane.cancelBuild, anchor: Anchor.BottomRight, offset: new(-10, -10),
            size: GhostButton, fontSize: 18, tooltip: "Build nothing (Backspace)");
        x.Owner.SetActiveFlag(false);
        plane.panelYN = yn.Owner;
        plane.panelX = x.Owner;

        var aids = o.Add<GhostAids>();
        aids.ghost = plane;
        aids.outline = outline.Owner;
        return o;
    }) { IsInterface = true };

    static readonly Vector2 GhostButton = new(92, 42);

    // ---------------------------------------------------------------- the build menu

    /// <summary>
    /// The build menu of a villager, above its panel in its panel's canvas: the first page lists the eight kinds,
    /// the second shows the chosen one's picture, name and cost with the build and back buttons.
    /// </summary>
    public static builder BuildMenu(World w, SceneObject villager, SceneObject canvas, Image unitPanel) =>
        BuildMenu(w, villager, canvas, unitPanel, BuildingTable.Placeable);

    /// <summary>As <see cref="BuildMenu(World, SceneObject, SceneObject, Image)"/>, offering the given kinds, four buttons a row.</summary>
    public static builder BuildMenu(World w, SceneObject villager, SceneObject canvas, Image unitPanel, IReadOnlyList<BuildingRow> kinds)
    {
        var menu = villager.Add<builder>();
        menu.buildPlane = Ghost;
        var spot = w.Create(C.BuildPlaneInstance, villager);
        // a little ahead of the villager, where the ghost first shows
        spot.LocalPosition = new Vector3(0, GhostHeight, 5f);
        menu.buildPlaneInstance = spot;

        // the game's own menu is as tall as its kinds need; a longer list grows it by rows of four
        var size = Vector2.Max(HudLayout.BuildMenu, HudLayout.BuildMenuFor(HudLayout.RowsFor(kinds.Count, HudLayout.BuildMenuColumns)));
        var frame = UiKit.Panel(w, canvas, C.BuildPanel, anchor: Anchor.Bottom,
            offset: new(0, -HudLayout.Margin - unitPanel.Size.Y - HudLayout.Gap), size: size, color: UiKit.SelectionPanelColor);
        var page1 = w.Create(C.PanelBuild1, frame.Owner);
        UiKit.Label(w, page1, Vocabulary.Widgets.PanelTitle, "Build", anchor: Anchor.TopLeft, offset: new(14, 6), size: new(200, 24), fontSize: 20,
            align: TextAlign.Left, color: UiKit.GoldText);
        for (int i = 0; i < kinds.Count; i++)
        {
            var row = kinds[i];
            var at = new Vector2(12 + i % HudLayout.BuildMenuColumns * 105, 32 + i / HudLayout.BuildMenuColumns * HudLayout.BuildMenuRowStep);
            var kind = row.Kind;
            UiKit.Button(w, page1, C.ChooseButton(row.Kind), row.Name, () => menu.Choose(kind), anchor: Anchor.TopLeft, offset: at, size: new(100, 42),
                fontSize: 16, tooltip: row.Name + ": " + row.CostLine);
        }

        var page2 = w.Create(C.PanelBuild2, frame.Owner);
        foreach (var row in kinds)
        {
            var picture = BuildPictures.Picture(w, page2, "image" + row.Kind, row, Anchor.Left, new(12, 0), new(104, 104));
            picture.SetActiveFlag(false);
            menu.SetPicture(row.Kind, picture);
        }
        menu.unitName = UiKit.Label(w, page2, "unitName", "", anchor: Anchor.TopLeft, offset: new(130, 8), size: new(270, 28), fontSize: 24,
            align: TextAlign.Left, color: UiKit.GoldText);
        menu.buildInfoTx = UiKit.Label(w, page2, "buildInfoTx", "", anchor: Anchor.TopLeft, offset: new(130, 38), size: new(270, 24), fontSize: 19,
            align: TextAlign.Left);
        UiKit.Button(w, page2, C.StartBuildButton, "Build", menu.startBuild, anchor: Anchor.BottomLeft, offset: new(130, -10), size: new(120, 40),
            fontSize: 20, tooltip: "Choose where to build it");
        UiKit.Button(w, page2, C.BackButton, "Back", menu.backToPanel1, anchor: Anchor.BottomRight, offset: new(-12, -10), size: new(120, 40),
            fontSize: 20);
        page2.SetActiveFlag(false);

        var info = UiKit.Panel(w, frame.Owner, C.NoMoneyInfo, anchor: Anchor.Top, offset: new(0, -HudLayout.Gap - HudLayout.BuildMessage.Y),
            size: HudLayout.BuildMessage, color: new Rgba(0.45f, 0.08f, 0.06f, 0.92f));
        info.BlocksPointer = false;
        menu.noMoneyInfoTx = UiKit.Label(w, info.Owner, "noMoneyInfoTx", "", anchor: Anchor.Centre, offset: Vector2.Zero, size: new(290, 30),
            fontSize: 20);
        info.Owner.SetActiveFlag(false);
        (menu.panelBuild1, menu.panelBuild2, menu.noMoneyInfo) = (page1, page2, info.Owner);
        return menu;
    }
}
