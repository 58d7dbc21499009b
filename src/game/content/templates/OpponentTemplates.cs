using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// The opponent's templates: its villagers, swordman and archer, its house and barrack (its tower is the combat
/// kit's). Each wears the opponent's colour, shows a red health bar, counts its loss in the opponent's economy
/// as what its row makes it count as, and acts on its own.
/// </summary>
public static class OpponentTemplates
{
    static readonly Dictionary<OpponentKind, Template> units = new();

    /// <summary>The template of an opponent unit kind, named after its row.</summary>
    public static Template Unit(OpponentKind kind)
    {
        lock (units)
        {
            if (!units.TryGetValue(kind, out var t)) units[kind] = t = new Template(OpponentTable.Of(kind).Name, w => BuildUnit(w, OpponentTable.Of(kind)));
            return t;
        }
    }

    public static readonly Template House = new(Vocabulary.OpponentObjects.House, w => BuildBuilding(w, BuildingKind.house));

    public static readonly Template Barrack = new(Vocabulary.OpponentObjects.Barrack, w => BuildBuilding(w, BuildingKind.barrack));

    public static Template Tower => CombatTemplates.EnemyTower;

    /// <summary>Every opponent template, for the test that builds each one.</summary>
    public static IEnumerable<Template> All =>
        OpponentTable.Rows.Select(r => Unit(r.Kind)).Append(House).Append(Barrack).Append(Tower);

    static SceneObject BuildUnit(World w, OpponentRow row)
    {
        var look = UnitTable.Of(row.Look);
        var o = w.Create(row.Name);
        o.Tag = Vocabulary.Tags.Enemy;
        var model = Templates.UnitBody(w, o, row.Look, row.Radius, row.Speed, player: false);
        // the tools stay in the hands of a villager that carries nothing; the carried loads come and go by animation
        var sound = o.Add<SoundSource>();
        sound.Clip = look.WeaponSound;

        var a = o.Add<animeXD>();
        a.anim = model.AnimationController;
        a.swordman = look.Strike == Vocabulary.AnimParams.Sword;
        a.archer = look.Strike == Vocabulary.AnimParams.Bow;

        var hp = CombatKit.HitPoints(w, o, row.HitPoints, enemy: true, barHeight: 2.6f, barWidth: 40, markerRadius: row.Radius + 0.4f);
        hp.efectD = true;
        hp.deathUnit = Effects.Death;
        hp.CountAs(row.Kind);

        switch (row.Kind)
        {
            case OpponentKind.swordman:
            {
                var s = o.Add<SwordUnit>();
                (s.range, s.attack, s.speedAttack, s.tim) = (row.Range, row.Attack, row.SpeedAttack, row.StartTim);
                s.audioWeapon = sound;
                break;
            }
            case OpponentKind.archer:
            {
                var s = o.Add<ArcherUnit>();
                (s.range, s.speedAttack, s.tim) = (row.Range, row.SpeedAttack, row.StartTim);
                s.arrow = ProjectileTable.Template(ProjectileKind.arrowE);
                s.bow = model.Muzzle;
                break;
            }
            default:
            {
                var v = o.Add<villager>();
                (v.food, v.wood, v.gold) = (row.Gathers == Resource.food, row.Gathers == Resource.wood, row.Gathers == Resource.gold);
                (v.speedAttack, v.tim, v.range) = (row.SpeedAttack, row.StartTim, row.Range);
                model.Pick?.SetActiveFlag(row.Gathers == Resource.gold);
                model.Axe?.SetActiveFlag(row.Gathers == Resource.wood);
                break;
            }
        }
        Wiring.Need(o, a.anim, nameof(a.anim));
        Wiring.Need(o, model.Skin, nameof(color.unitSkin));
        return o;
    }

    static SceneObject BuildBuilding(World w, BuildingKind kind)
    {
        var row = BuildingTable.Of(kind);
        var name = kind == BuildingKind.house ? Vocabulary.OpponentObjects.House : Vocabulary.OpponentObjects.Barrack;
        var o = w.Create(name);
        o.Tag = Vocabulary.Tags.Enemy;
        Templates.BuildingBody(w, o, row, player: false);
        var hp = CombatKit.HitPoints(w, o, row.HitPoints, enemy: true, barHeight: row.BarHeight, barWidth: 70,
            markerRadius: MathF.Max(row.Footprint.X, row.Footprint.Y) / 2 + 0.8f);
        hp.efectD = true;
        hp.deathUnit = Effects.Death;
        hp.CountAs(kind);
        if (kind == BuildingKind.house) o.Add<houseE>();
        return o;
    }
}
