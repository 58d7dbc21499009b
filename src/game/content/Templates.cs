/*
 * Defines how the match's objects are put together: the target marker, each kind of player unit
 * and the player's city centre. Each Template pairs a name with a function that builds the object
 * in a given world. Unit templates are created on first request and kept in a dictionary, while
 * the marker and the city centre are static fields. BuildUnit reads its numbers from Values.Units,
 * adds body, model, sound and animation, and fills the PlayerController last, since that refers to
 * the parts made before it.
 */
using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>The templates of the match: units, the city centre, marker and flags.</summary>
public static class Templates
{
    public static readonly Template Marker = new(Parts.Marker, w =>
    {
        var o = w.Create(Parts.Marker);
        var r = o.Add<MeshRenderer>();
        r.Mesh = Models.Marker();
        r.CommonMaterial = new Material("marker", Rgba.White) { Unlit = true };
        return o;
    });

    /// <summary>
    /// Filled on demand by Unit, which holds a lock on this dictionary for both the lookup and the
    /// insertion.
    /// </summary>
    static readonly Dictionary<UnitKind, Template> units = new();

    /// <summary>The template of one player unit kind, named after the kind.</summary>
    public static Template Unit(UnitKind kind)
    {
        // Without the lock two threads could each create a template for the same kind and hold
        // different instances. With it, the first request for archer stores a template named
        // "archer" and later requests get that same object.
        lock (units)
        {
            if (!units.TryGetValue(kind, out var t)) units[kind] = t = new Template(kind.ToString(), w => BuildUnit(w, kind));
            return t;
        }
    }

    /// <summary>
    /// Runs through the kinds in the enum's numeric order, villager first. Each step goes through
    /// Unit, so repeated enumeration hands out the cached templates and does not make new ones.
    /// </summary>
    public static IEnumerable<Template> AllUnits => Enum.GetValues<UnitKind>().Select(Unit);

    static SceneObject BuildUnit(World w, UnitKind kind)
    {
        // Throws when the table has no row for the kind, so a new member of UnitKind needs a row
        // in Values.Units as well.
        var v = Values.Units[kind];
        var o = w.Create(kind.ToString());
        o.Tag = Tags.Player;

        var body = o.Add<CapsuleCollider>();
        body.Radius = v.Radius;
        body.Height = 1.9f;
        // Half of the height, which puts the capsule's lower end at the object's origin.
        body.Center = new Vector3(0, 0.95f, 0);
        var agent = o.Add<NavAgent>();
        agent.Speed = v.Speed;
        agent.Radius = v.Radius;

        // The model has to come before the colour, animation and controller components, which take
        // its skin, animation controller, tools and muzzle.
        var model = Models.Unit(w, kind, o);
        var skin = o.Add<color>();
        (skin.unitSkin, skin.blue, skin.red, skin.green, skin.player) = (model.Skin, Models.SkinBlue, Models.SkinRed, Models.SkinGreen, true);
        var ring = w.Create(Objects.SelectionRing, o);
        var ringRenderer = ring.Add<MeshRenderer>();
        // The ring reaches 0.3 beyond the body: a knight of radius 0.7 gets a ring of 1.0.
        ringRenderer.Mesh = Models.SelectionRing(v.Radius + 0.3f);
        ringRenderer.CommonMaterial = new Material("select", Rgba.White) { Unlit = true };
        ring.SetActiveFlag(false);

        var sound = o.Add<SoundSource>();
        sound.Clip = kind is UnitKind.archer or UnitKind.crossbowman ? Sounds.Bow : Sounds.Sword;

        var a = o.Add<animeXD>();
        a.anim = model.AnimationController;
        // These flags are coarser than those of the controller. Five kinds share the swordman flag
        // here, so a knight has a.swordman set but pc.knight in SetKind. The other four kinds have
        // a flag each.
        a.swordman = kind is UnitKind.swordman or UnitKind.knight or UnitKind.viking or UnitKind.axeman or UnitKind.villager;
        a.archer = kind == UnitKind.archer;
        a.catapult = kind == UnitKind.catapult;
        a.spearman = kind == UnitKind.spearman;
        a.crossbowman = kind == UnitKind.crossbowman;

        var pc = o.Add<PlayerController>();
        pc.range = v.Range;
        pc.rangeAttackMode = v.RangeAttackMode;
        pc.speedAttack = v.SpeedAttack;
        pc.tim = v.StartTim;
        pc.armor = v.Armor;
        pc.attackMode = v.AttackMode;
        SetKind(pc, kind);
        pc.target = Marker;
        pc.axe = model.Axe;
        pc.pick = model.Pick;
        pc.bow = model.Muzzle;
        pc.audioWeapon = sound;
        // Comes after the controller's set-up because the panel's buttons are bound to this
        // controller and its labels are stored in it.
        BuildUnitPanel(w, o, pc, v, kind);
        return o;
    }

    static void SetKind(PlayerController pc, UnitKind kind)
    {
        // Sets the one flag that matches the kind and leaves the others as they are. There is no
        // default case, so a kind added to the enum without a case here would get no flag and
        // raise no error.
        switch (kind)
        {
            case UnitKind.villager: pc.villager = true; break;
            case UnitKind.swordman: pc.swordman = true; break;
            case UnitKind.archer: pc.archer = true; break;
            case UnitKind.catapult: pc.catapult = true; break;
            case UnitKind.spearman: pc.spearman = true; break;
            case UnitKind.axeman: pc.axeman = true; break;
            case UnitKind.crossbowman: pc.crossbowman = true; break;
            case UnitKind.knight: pc.knight = true; break;
            case UnitKind.viking: pc.viking = true; break;
        }
    }

    // The unit's panel at the bottom of the screen: name, attack, armour and the two mode buttons.
    static void BuildUnitPanel(World w, SceneObject unit, PlayerController pc, UnitValues v, UnitKind kind)
    {
        // The canvas is a child of the unit, so the panel belongs to that unit alone.
        var canvas = UiKit.Canvas(w, Parts.UnitCanvas, 5, unit);
        var panel = UiKit.Panel(w, canvas.Owner, "unitPanel", 0.5f, 1f, new Vector2(0, -12), new Vector2(420, 118));
        UiKit.Label(w, panel.Owner, "title", v.Title, 0f, 0f, new Vector2(14, 8), new Vector2(200, 28), 24, TextAlign.Left, UiKit.GoldText);
        pc.attackTx = UiKit.Label(w, panel.Owner, "attackTx", "Attack: 0", 0f, 0f, new Vector2(14, 42), new Vector2(200, 24), 20, TextAlign.Left);
        // The other kinds get no armour label here, and armorTx is left unassigned for them. Code
        // that writes to it has to allow for that.
        if (kind is UnitKind.knight or UnitKind.viking)
            pc.armorTx = UiKit.Label(w, panel.Owner, "armorTx", "Armor: 0", 0f, 0f, new Vector2(14, 70), new Vector2(200, 24), 20, TextAlign.Left);
        UiKit.Button(w, panel.Owner, Widgets.AttackModeButton, "Attack mode", pc.modeAttackOn, 1f, 0f, new Vector2(-12, 10), new Vector2(170, 34), 18,
            "Attack mode: the unit seeks enemies near it");
        UiKit.Button(w, panel.Owner, Widgets.DefenceModeButton, "Defence mode", pc.modeAttackOff, 1f, 0f, new Vector2(-12, 48), new Vector2(170, 34), 18,
            "Defence mode: the unit fights only what comes within reach");
        // Both captions occupy the same rectangle, so just one may be active. The start value
        // decides: a villager has AttackMode false and shows DEFENCE MODE, an archer shows ATTACK
        // MODE. The same value went into pc.attackMode, which keeps the panel and the controller
        // in step.
        var atk = UiKit.Label(w, panel.Owner, "attackModTx", "ATTACK MODE", 1f, 1f, new Vector2(-12, -6), new Vector2(170, 22), 16, TextAlign.Center, new Rgba(1f, 0.45f, 0.35f));
        var def = UiKit.Label(w, panel.Owner, "defenceModTx", "DEFENCE MODE", 1f, 1f, new Vector2(-12, -6), new Vector2(170, 22), 16, TextAlign.Center, new Rgba(0.5f, 0.8f, 1f));
        pc.attackModTx = atk.Owner;
        pc.defenceModTx = def.Owner;
        atk.Owner.SetActiveFlag(v.AttackMode);
        def.Owner.SetActiveFlag(!v.AttackMode);
        pc.GOCanvas = canvas.Owner;
        canvas.Owner.SetActiveFlag(false);
    }

    static SceneObject Flag(World w, string tag, SceneObject parent, Vector3 local, Rgba color)
    {
        // The tag doubles as the object's name.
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

    /// <summary>What both sides' city centres share: the body that taps and walkers meet, and the model in its owner's tint.</summary>
    public static void CityCenterBody(World w, SceneObject o, bool player)
    {
        var box = o.Add<BoxCollider>();
        box.Size = new Vector3(6, 4, 6);
        // Half the height of 4, so the box stands on the ground. The obstacle repeats the 6 by 6
        // footprint, and both have to change together.
        box.Center = new Vector3(0, 2, 0);
        var obstacle = o.Add<NavObstacle>();
        obstacle.Size = new Vector2(6, 6);
        // The colour component goes on the model's own object, not on the city centre's root.
        var tint = Models.Building(w, BuildingKind.cityCenter, o).Owner.Add<color>();
        (tint.buildOrMachine, tint.player) = (true, player);
    }

    /// <summary>The player's city centre with its rally flags, its panel and the villagers the player starts with.</summary>
    public static readonly Template CityCenter = new(Objects.CityCenter, w =>
    {
        var o = w.Create(Objects.CityCenter);
        o.Tag = Tags.Player;
        CityCenterBody(w, o, player: true);
        var ring = w.Create(Objects.SelectionRing, o);
        var rr = ring.Add<MeshRenderer>();
        // A corner of the 6 by 6 footprint is about 4.24 from the middle, so a radius of 4.6
        // encloses it.
        rr.Mesh = Models.SelectionRing(4.6f);
        rr.CommonMaterial = new Material("select", Rgba.White) { Unlit = true };
        ring.SetActiveFlag(false);

        var pc = o.Add<PlayerController>();
        pc.build = true;
        pc.haveFlag = true;
        // The controller keeps this flag alone. The second one is not stored in a field and can be
        // told apart by its tag. Both stand beyond the box, which ends at 3.
        pc.flag = Flag(w, Tags.FlagCenter, o, new Vector3(2.5f, 0, 7f), new Rgba(0.95f, 0.85f, 0.3f));
        // soldiers gather by the centre until a training building puts up a flag of its own
        Flag(w, Tags.FlagBarrack, o, new Vector3(-3.5f, 0, 7.5f), new Rgba(0.85f, 0.25f, 0.2f));

        var canvas = UiKit.Canvas(w, Parts.UnitCanvas, 5, o);
        var panel = UiKit.Panel(w, canvas.Owner, "centerPanel", 0.5f, 1f, new Vector2(0, -12), new Vector2(420, 80));
        UiKit.Label(w, panel.Owner, "title", "City Center", 0f, 0f, new Vector2(14, 8), new Vector2(300, 28), 24, TextAlign.Left, UiKit.GoldText);
        UiKit.Label(w, panel.Owner, "hint", "Villagers gather by the yellow flag", 0f, 0f, new Vector2(14, 42), new Vector2(390, 24), 18, TextAlign.Left);
        pc.GOCanvas = canvas.Owner;
        canvas.Owner.SetActiveFlag(false);

        // The villagers are not created here: the component just receives their template and how
        // many there are to be.
        var start = o.Add<startUnits>();
        start.unit = Unit(UnitKind.villager);
        start.count = Values.StartingVillagers;
        return o;
    });
}
