/*
 * Assembles the whole match world in one pass: walkable grid, ground, stockpile and controller,
 * camera, start places, opponent's centre, deposits and interface. Build runs the steps in order,
 * and later steps look up what earlier ones made, either through the returned scripts object or by
 * name with Find. The numbers come from Values and the building table, so tuning is done there
 * rather than here. BattleScene calls the same Build and then adds its staged fight, so a change
 * here alters that scene too.
 */
using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>The match scene "game": map, scripts object, camera rig, start places, the opponent's centre and the HUD.</summary>
public static class GameScene
{
    public const string Name = Vocabulary.Scenes.Game;

    /// <summary>
    /// The order matters: the HUD canvas comes before the scripts because the stockpile labels hang
    /// on it, and the scripts and camera come before the buttons, which bind to methods of their
    /// components.
    /// </summary>
    public static void Build(World w)
    {
        // room round buildings for the widest walkers (catapult, knight) so they do not clip corners
        w.Navigation.Clearance = Values.Map.NavClearance;
        // The grid covers the same square, from -Half to +Half on both axes, as the ground
        // collider below; change the two together.
        w.Navigation.Bake(new Vector2(-Values.Map.Half), new Vector2(Values.Map.Half), Values.Map.NavCell);

        var terrain = w.Create(Objects.Terrain);
        var ground = terrain.Add<GroundCollider>();
        ground.Min = new Vector2(-Values.Map.Half);
        ground.Max = new Vector2(Values.Map.Half);
        var groundRenderer = terrain.Add<MeshRenderer>();
        groundRenderer.Mesh = Models.Ground(Values.Map.Half);
        groundRenderer.CommonMaterial = new Material("forest", Rgba.White);
        MapStyles.DressMatch(w, terrain, groundRenderer);

        var hud = UiKit.Canvas(w, Objects.Hud, 0);
        var scripts = BuildScripts(w, hud.Owner);
        BuildCamera(w);
        BuildStartPlaces(w);
        BuildEnemyCenter(w);
        // The layout is computed once from Values.StartPlaces and Values.EnemyCenter, not from the
        // objects created above, so moving a base there moves its deposits as well.
        Deposits.PlaceAll(w);
        BuildHudButtons(w, hud.Owner, scripts);
        MatchScreens.Build(w, scripts, hud.Owner);
        // The camera rig must exist by now, while the menu panel and end panel are passed as null
        // when their owner or component is not found.
        DeskHud.Build(w, hud.Owner, scripts, w.Find(Objects.MainCamera)!, w.Find(Objects.Gui)?.Get<pause>()?.panelMenu,
            scripts.Get<allStatistic>()?.endGamePanel);
        TimelineCard.Build(w, scripts);
        // the end panel's timeline stands in its place: the running clock stays out of sight under it too
        if (w.Find(Objects.Gui) is { } gui && gui.Get<TimelineView>()?.Card is { } timeline) gui.Get<HiddenWhile>()?.While.Add(timeline);
        HudLayout.Portrait(w);
        PressRouter.Install(w);
    }

    /// <summary>
    /// GameController is added here because BuildHudButtons fetches it from the returned object
    /// without a null check.
    /// </summary>
    static SceneObject BuildScripts(World w, SceneObject hud)
    {
        var scripts = w.Create(Objects.Scripts);
        var res = scripts.Add<resources>();
        res.food = Values.Stockpile.Food;
        res.wood = Values.Stockpile.Wood;
        res.gold = Values.Stockpile.Gold;
        res.units = Values.Stockpile.Units;
        res.unitsLimit = Values.Stockpile.UnitsLimit;
        UnitTable.StartStats(res);
        res.lvSword = Values.Stockpile.LvSword;
        res.lvBow = Values.Stockpile.LvBow;
        res.lvSpear = Values.Stockpile.LvSpear;
        res.lvAxe = Values.Stockpile.LvAxe;

        // the stockpile bar along the top of the screen
        var bar = UiKit.Panel(w, hud, Widgets.ResourceBar, anchor: Anchor.Top, offset: new(0, 8), size: HudLayout.ResourceBar);
        res.foodTx = StockLabel(w, bar.Owner, "food", "FOOD", 0, new Rgba(0.95f, 0.45f, 0.35f));
        res.woodTx = StockLabel(w, bar.Owner, "wood", "WOOD", 1, new Rgba(0.75f, 0.55f, 0.3f));
        res.goldTx = StockLabel(w, bar.Owner, "gold", "GOLD", 2, new Rgba(1f, 0.84f, 0.3f));
        res.unitsLimitTx = StockLabel(w, bar.Owner, "units", "POP", 3, new Rgba(0.7f, 0.85f, 1f));
        // Called only after the amounts and all four labels are assigned; the labels are created
        // showing "0".
        res.resourcesUpdate();

        scripts.Add<GameController>();
        return scripts;
    }

    /// <summary>
    /// Columns are 136 apart: column 1 has its caption at 148 and its amount at 202, whose 76 width
    /// ends at 278, 6 short of column 2 at 284. Only the amount label is returned, since the
    /// caption stays fixed.
    /// </summary>
    static Label StockLabel(World w, SceneObject bar, string name, string caption, int column, Rgba captionColor)
    {
        float x = 12 + column * 136;
        UiKit.Label(w, bar, name + "Caption", caption, anchor: Anchor.Left, offset: new(x, 0), size: new(52, 30), fontSize: 15,
            align: TextAlign.Left, color: captionColor);
        return UiKit.Label(w, bar, name + "Tx", "0", anchor: Anchor.Left, offset: new(x + 54, 0), size: new(76, 30), fontSize: 21,
            align: TextAlign.Left);
    }

    static void BuildCamera(World w)
    {
        // the view is the person's: the rig is the interface's
        SceneObject rig;
        // Only the creation happens inside the scope; the tag, rotation and components are set
        // after it closes.
        using (w.InterfaceScope()) rig = w.Create(Objects.MainCamera);
        rig.Tag = Tags.MainCamera;
        rig.Rotation = Angles.Euler(Values.View.StartRotation);
        var cam = rig.Add<Camera>();
        cam.OrthographicSize = Values.View.StartSize;
        rig.Add<KeyboardCamera>();
        var move = rig.Add<CameraMove>();
        move.zoomMIN = Values.View.ZoomMin;
        move.zoomMAX = Values.View.ZoomMax;
        rig.Add<CameraController>();
    }

    static void BuildStartPlaces(World w)
    {
        var holder = w.Create(Objects.Respawn);
        var resp = holder.Add<respawPlayer>();
        var places = new SceneObject[8];
        // Indices run from 0 but names from "resp1" to "resp8". StartPlaces needs at least eight
        // entries; a ninth would get deposits from the layout but no marker here.
        for (int i = 0; i < 8; i++)
        {
            var (pos, heading) = Values.StartPlaces[i];
            places[i] = w.Create("resp" + (i + 1), holder);
            places[i].Position = pos;
            places[i].Rotation = Angles.Euler(0, heading, 0);
        }
        resp.resp1 = places[0]; resp.resp2 = places[1]; resp.resp3 = places[2]; resp.resp4 = places[3];
        resp.resp5 = places[4]; resp.resp6 = places[5]; resp.resp7 = places[6]; resp.resp8 = places[7];
        resp.cityCenterToRespaw = Templates.CityCenter;
    }

    /// <summary>
    /// The opponent's centre is built directly in the scene, whereas the player's is handed to
    /// respawPlayer as a template. Its row gives 28000 hit points and a marker radius of 6 / 2 +
    /// 1.6 = 4.6.
    /// </summary>
    static void BuildEnemyCenter(World w)
    {
        var o = w.Create(Objects.EnemyCityCenter);
        o.Tag = Tags.Enemy;
        o.Position = Values.EnemyCenter.Position;
        o.Rotation = Angles.Euler(0, Values.EnemyCenter.Heading, 0);
        Templates.CityCenterBody(w, o, player: false);
        var row = BuildingTable.Of(BuildingKind.cityCenter);
        var hp = CombatKit.HitPoints(w, o, row.HitPoints, enemy: true, barHeight: row.BarHeight, barWidth: 80, markerRadius: row.RingRadius);
        hp.centerEnemy = true;
        hp.efectD = true;
        hp.deathUnit = Effects.Death;
        OpponentBase.Dress(w, o);
    }

    static void BuildHudButtons(World w, SceneObject hud, SceneObject scripts)
    {
        var gc = scripts.Get<GameController>()!;
        var multi = UiKit.Button(w, hud, Widgets.MultiSelectButton, "Select: one", gc.mutliMod, anchor: Anchor.BottomLeft,
            offset: new(HudLayout.Margin, -HudLayout.Margin), size: HudLayout.SideButton, fontSize: 18,
            tooltip: "Switch between selecting one unit and adding units to the selection");
        // The label component needs both the controller and the button's own text child, so it is
        // wired after the button exists.
        var mode = multi.Owner.Add<SelectionModeLabel>();
        mode.Controller = gc;
        mode.Label = multi.Owner.FindChild(Widgets.ButtonText)!.Get<Label>();

        var rig = w.Find(Objects.MainCamera)!.Get<CameraMove>()!;
        UiKit.Button(w, hud, Widgets.RotLeftButton, "<", rig.rotLeft, anchor: Anchor.BottomRight, offset: new(-70, -12), size: new(50, 44),
            fontSize: 24, tooltip: "Turn the view left (Q)");
        // The two turn buttons sit 58 apart and are 50 wide, which leaves a gap of 8; widening
        // them means moving the left one.
        UiKit.Button(w, hud, Widgets.RotRightButton, ">", rig.rotRight, anchor: Anchor.BottomRight, offset: new(-12, -12), size: new(50, 44),
            fontSize: 24, tooltip: "Turn the view right (E)");
    }
}
