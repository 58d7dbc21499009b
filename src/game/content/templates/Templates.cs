using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>The templates of the match: units, the city centre, marker and flags.</summary>
public static class Templates
{
    // The marker where a unit was sent is the interface's: a person's deselection hides it, so its shown state may
    // differ between two people's machines; where it stands is what the unit's order set and its walk follows.
    public static readonly Template Marker = new(Parts.Marker, w =>
    {
        var o = w.Create(Parts.Marker);
        var r = o.Add<MeshRenderer>();
        r.Mesh = Models.Marker();
        r.CommonMaterial = new Material("marker", Rgba.White) { Unlit = true };
        return o;
    }) { IsInterface = true };

    static readonly Dictionary<UnitKind, Template> units = new();

    /// <summary>The template of one player unit kind, named after the kind and built from its row.</summary>
    public static Template Unit(UnitKind kind)
    {
        lock (units)
        {
            if (!units.TryGetValue(kind, out var t)) units[kind] = t = new Template(kind.ToString(), w => BuildUnit(w, UnitTable.Of(kind)));
            return t;
        }
    }

    public static IEnumerable<Template> AllUnits => UnitTable.Rows.Select(r => Unit(r.Kind));

    /// <summary>Every template of the match, for the test that builds each one and checks its wiring.</summary>
    public static IEnumerable<Template> All => AllUnits.Append(CityCenter).Append(Marker)
        .Concat(ConstructionTemplates.AllBuildings).Append(ConstructionTemplates.Ghost).Append(ConstructionTemplates.FarmCrop);

    /// <summary>
    /// What every unit of either side is made of: the body that taps, queries and walkers meet, its navigation agent,
    /// and the model of the given look in its owner's skin.
    /// </summary>
    public static UnitModel UnitBody(World w, SceneObject o, UnitKind look, float radius, float speed, bool player)
    {
        var body = o.Add<CapsuleCollider>();
        body.Radius = radius;
        body.Height = 1.9f;
        body.Center = new Vector3(0, 0.95f, 0);
        var agent = o.Add<NavAgent>();
        agent.Speed = speed;
        agent.Radius = radius;

        var model = Models.Unit(w, look, o);
        ReachDrawnTop(body, model);
        var skin = o.Add<color>();
        (skin.unitSkin, skin.blue, skin.red, skin.green, skin.player) = (model.Skin, Models.SkinBlue, Models.SkinRed, Models.SkinGreen, player);
        return model;
    }

    /// <summary>The body reaches as high as the unit is drawn (a rider's head, a catapult's arm), so a tap there takes it.</summary>
    public static void ReachDrawnTop(CapsuleCollider body, UnitModel model)
    {
        float top = DrawnTop(model);
        if (top <= body.Height) return;
        body.Height = top;
        body.Center = new Vector3(0, top / 2, 0);
    }

    /// <summary>How high a unit's model is drawn standing, from its far look (every lasting part as a box).</summary>
    public static float DrawnTop(UnitModel model)
    {
        var far = model.Root.Get<MeshRenderer>()?.FarMesh;
        return far == null ? 0f : far.BoundsMax.Y * model.Root.LocalScale.Y + model.Root.LocalPosition.Y;
    }

    static SceneObject BuildUnit(World w, UnitRow row)
    {
        var o = w.Create(row.Kind.ToString());
        o.Tag = Tags.Player;

        var model = UnitBody(w, o, row.Kind, row.Radius, row.Speed, player: true);
        SelectionRing(w, o, row.Radius + 0.3f);

        var sound = o.Add<SoundSource>();
        sound.Clip = row.WeaponSound;

        var a = o.Add<animeXD>();
        a.anim = model.AnimationController;
        a.swordman = row.Strike == AnimParams.Sword;
        a.archer = row.Strike == AnimParams.Bow;
        a.catapult = row.Strike == AnimParams.ShotCatapult;
        a.spearman = row.Strike == AnimParams.Spear;
        a.crossbowman = row.Strike == AnimParams.Crossbow;

        var pc = o.Add<PlayerController>();
        pc.range = row.Range;
        pc.rangeAttackMode = row.RangeAttackMode;
        pc.speedAttack = row.SpeedAttack;
        pc.tim = row.StartTim;
        pc.armor = row.Armor;
        pc.attackMode = row.AttackMode;
        pc.Kind = row.Kind;
        pc.target = Marker;
        pc.axe = model.Axe;
        pc.pick = model.Pick;
        pc.bow = model.Muzzle;
        pc.audioWeapon = sound;
        if (row.Projectile is ProjectileKind shot) pc.arrow = ProjectileTable.Template(shot);
        // its first order target: its own hidden marker at the rally flag it walks to
        o.Add<RallyOrder>();
        var hp = CombatKit.HitPoints(w, o, row.HitPoints, enemy: false, barHeight: row.BarHeight, barWidth: 36);
        hp.efectD = true;
        hp.deathUnit = Effects.Death;
        BuildUnitPanel(w, o, pc, row);
        CheckUnit(o, row);
        return o;
    }

    internal static SceneObject SelectionRing(World w, SceneObject owner, float radius)
    {
        // what this person has selected: the interface's
        SceneObject ring;
        using (w.InterfaceScope()) ring = w.Create(Objects.SelectionRing, owner);
        var r = ring.Add<MeshRenderer>();
        r.Mesh = Models.SelectionRing(radius);
        r.CommonMaterial = new Material("select", Rgba.White) { Unlit = true };
        ring.SetActiveFlag(false);
        return ring;
    }

    /// <summary>
    /// Fails loudly when a unit's template left a reference unwired that its behaviours would otherwise pass over
    /// quietly at play time: ring, panel and its labels, muzzle, weapon sound, model, skin, and a gatherer's tools.
    /// </summary>
    public static void CheckUnit(SceneObject unit, UnitRow row)
    {
        var pc = Wiring.Need(unit, unit.Get<PlayerController>(), nameof(PlayerController));
        var a = Wiring.Need(unit, unit.Get<animeXD>(), nameof(animeXD));
        var skin = Wiring.Need(unit, unit.Get<color>(), nameof(color));
        Wiring.Need(unit, unit.FindChild(Objects.SelectionRing), Objects.SelectionRing);
        Wiring.Need(unit, pc.GOCanvas, nameof(pc.GOCanvas));
        Wiring.Need(unit, pc.attackTx, nameof(pc.attackTx));
        Wiring.Need(unit, pc.attackModTx, nameof(pc.attackModTx));
        Wiring.Need(unit, pc.defenceModTx, nameof(pc.defenceModTx));
        Wiring.Need(unit, pc.bow, nameof(pc.bow));
        Wiring.Need(unit, pc.audioWeapon, nameof(pc.audioWeapon));
        Wiring.Need(unit, pc.target, nameof(pc.target));
        Wiring.Need(unit, a.anim, nameof(a.anim));
        Wiring.Need(unit, skin.unitSkin, nameof(skin.unitSkin));
        var hp = Wiring.Need(unit, unit.Get<hpAll>(), nameof(hpAll));
        Wiring.Need(unit, hp.greenBar, nameof(hp.greenBar));
        Wiring.Need(unit, hp.hpTx, nameof(hp.hpTx));
        Wiring.Need(unit, hp.deathUnit, nameof(hp.deathUnit));
        Wiring.Need(unit, unit.Get<hpFollow>()?.hpBars, nameof(hpFollow.hpBars));
        if (row.Projectile != null) Wiring.Need(unit, pc.arrow, nameof(pc.arrow));
        if (row.ArmorStat != null) Wiring.Need(unit, pc.armorTx, nameof(pc.armorTx));
        if (row.Carries)
        {
            Wiring.Need(unit, pc.axe, nameof(pc.axe));
            Wiring.Need(unit, pc.pick, nameof(pc.pick));
        }
    }

    // The unit's panel at the bottom of the screen: name, attack, armour and the two mode buttons.
    // the mode buttons on a unit's panel give a stance order for that unit
    static void GiveStance(World w, SceneObject unit, bool attack)
    {
        var book = OrderBook.Of(w);
        book.Give(new Order(OrderKind.Stance, book.LocalPerson, arg: attack ? 1 : 0, units: new[] { unit.Id }));
    }

    static void BuildUnitPanel(World w, SceneObject unit, PlayerController pc, UnitRow row)
    {
        var canvas = UiKit.Canvas(w, Parts.UnitCanvas, 5, unit);
        // the left column tells what the unit is (name, hit points, attack, armour); the right one holds its two modes
        var panel = UiKit.Panel(w, canvas.Owner, "unitPanel", anchor: Anchor.Bottom, offset: new(0, -HudLayout.Margin), size: HudLayout.UnitPanel,
            color: UiKit.SelectionPanelColor);
        UiKit.Label(w, panel.Owner, Widgets.PanelTitle, row.Title, anchor: Anchor.TopLeft, offset: new(14, 8), size: new(210, 28), fontSize: 24,
            align: TextAlign.Left, color: UiKit.GoldText);
        unit.Get<hpAll>()!.hpTx = UiKit.Label(w, panel.Owner, CombatObjects.HpTx, "Hp: 0/ 0", anchor: Anchor.TopLeft, offset: new(14, 40),
            size: new(210, 24), fontSize: 19, align: TextAlign.Left, color: CombatKit.PlayerBar);
        pc.attackTx = UiKit.Label(w, panel.Owner, "attackTx", "Attack: 0", anchor: Anchor.TopLeft, offset: new(14, 68), size: new(210, 24),
            fontSize: 19, align: TextAlign.Left);
        if (row.ArmorStat != null)
            pc.armorTx = UiKit.Label(w, panel.Owner, "armorTx", "Armor: 0", anchor: Anchor.TopLeft, offset: new(14, 94), size: new(210, 24),
                fontSize: 19, align: TextAlign.Left);
        UiKit.Button(w, panel.Owner, Widgets.AttackModeButton, "Attack mode", () => GiveStance(w, unit, attack: true), anchor: Anchor.TopRight, offset: new(-12, 10),
            size: new(170, 36), fontSize: 18, tooltip: "Attack mode: the unit seeks enemies near it");
        UiKit.Button(w, panel.Owner, Widgets.DefenceModeButton, "Defence mode", () => GiveStance(w, unit, attack: false), anchor: Anchor.TopRight,
            offset: new(-12, 52), size: new(170, 36), fontSize: 18, tooltip: "Defence mode: the unit fights only what comes within reach");
        var atk = UiKit.Label(w, panel.Owner, "attackModTx", "ATTACK MODE", anchor: Anchor.BottomRight, offset: new(-12, -8),
            size: new(170, 22), fontSize: 16, align: TextAlign.Center, color: new Rgba(1f, 0.45f, 0.35f));
        var def = UiKit.Label(w, panel.Owner, "defenceModTx", "DEFENCE MODE", anchor: Anchor.BottomRight, offset: new(-12, -8),
            size: new(170, 22), fontSize: 16, align: TextAlign.Center, color: new Rgba(0.5f, 0.8f, 1f));
        pc.attackModTx = atk.Owner;
        pc.defenceModTx = def.Owner;
        atk.Owner.SetActiveFlag(row.AttackMode);
        def.Owner.SetActiveFlag(!row.AttackMode);
        if (row.Kind == UnitKind.villager) ConstructionTemplates.BuildMenu(w, unit, canvas.Owner, panel);
        pc.GOCanvas = canvas.Owner;
        canvas.Owner.SetActiveFlag(false);
    }

    /// <summary>A rally flag with the tag that new units look for, under its building.</summary>
    internal static SceneObject Flag(World w, string tag, SceneObject parent, Vector3 local, Rgba color)
    {
        var f = w.Create(tag, parent);
        f.Tag = tag;
        f.LocalPosition = local;
        // turned off the 45° steps of headings and views, so the cloth is never seen edge-on there
        f.LocalRotation = Angles.Euler(0, 22.5f, 0);
        var r = f.Add<MeshRenderer>();
        r.Mesh = Models.Flag();
        r.CommonMaterial = new Material("flag", color);
        return f;
    }

    /// <summary>Taps meet the body only where the mesh is drawn; walkers, placement and reach meet all of it.</summary>
    public static void FitBody(BoxCollider box, Mesh? mesh)
    {
        if (mesh != null) ShapeFit.Apply(mesh, box);
    }

    /// <summary>What both sides' city centres share: the body that taps and walkers meet, and the model in its owner's tint.</summary>
    public static void CityCenterBody(World w, SceneObject o, bool player) => BuildingBody(w, o, BuildingTable.Of(BuildingKind.cityCenter), player);

    /// <summary>What every building shares: a body on its footprint that taps and walkers meet, and its model in its owner's tint.</summary>
    public static MeshRenderer BuildingBody(World w, SceneObject o, BuildingRow row, bool player)
    {
        var box = o.Add<BoxCollider>();
        box.Size = new Vector3(row.Footprint.X, row.Height, row.Footprint.Y);
        box.Center = new Vector3(0, row.Height / 2, 0);
        var obstacle = o.Add<NavObstacle>();
        obstacle.Size = row.Footprint;
        var model = Models.Building(w, row.Kind, o);
        // a tap meets the body only where the building is drawn (walls, then the narrower part above), so a tap on a
        // unit drawn in front of it takes the unit; the farm's low field and tall shed are dressed by the farm itself
        if (row.Kind != BuildingKind.farm) FitBody(box, model.Mesh);
        var tint = model.Owner.Add<color>();
        (tint.buildOrMachine, tint.player) = (true, player);
        return model;
    }

    /// <summary>The player's city centre with its rally flags, its panel and the villagers the player starts with.</summary>
    public static readonly Template CityCenter = new(Objects.CityCenter, w =>
    {
        var row = BuildingTable.Of(BuildingKind.cityCenter);
        var o = w.Create(Objects.CityCenter);
        o.Tag = Tags.Player;
        BuildingBody(w, o, row, player: true);
        SelectionRing(w, o, row.RingRadius);

        var pc = o.Add<PlayerController>();
        pc.build = true;
        // the recruiting of villagers: its panel, door and rally flag, and the soldiers' fallback flag
        var panel = ProductionPanels.OwnPanel(w, o, BuildingKind.cityCenter);
        var hp = CombatKit.HitPoints(w, o, row.HitPoints, enemy: false, barHeight: row.BarHeight, barWidth: 80);
        hp.centerPlayer = true;
        hp.efectD = true;
        hp.deathUnit = Effects.Death;
        hp.hpTx = UiKit.Label(w, panel.Owner, CombatObjects.HpTx, "Hp: 0/ 0", anchor: Anchor.TopRight, offset: new(-14, 8), size: new(210, 28),
            fontSize: 20, align: TextAlign.Right, color: CombatKit.PlayerBar);
        ProductionPanels.CityCenter(w, o, panel);

        var start = o.Add<StartingVillagers>();
        start.Unit = Unit(UnitKind.villager);
        start.Count = Values.StartingVillagers;
        CheckCityCenter(o);
        return o;
    });

    /// <summary>Fails loudly when the city centre's template left its ring, flag, panel, model or starting villagers unwired.</summary>
    public static void CheckCityCenter(SceneObject centre)
    {
        var pc = Wiring.Need(centre, centre.Get<PlayerController>(), nameof(PlayerController));
        Wiring.Need(centre, centre.FindChild(Objects.SelectionRing), Objects.SelectionRing);
        Wiring.Need(centre, centre.FindChild(Parts.BuildingModel)?.Get<color>(), Parts.BuildingModel);
        Wiring.Need(centre, pc.flag, nameof(pc.flag));
        Wiring.Need(centre, pc.GOCanvas, nameof(pc.GOCanvas));
        Wiring.Need(centre, centre.Get<StartingVillagers>()?.Unit, "starting villagers");
        ProductionPanels.Check(centre);
    }
}
