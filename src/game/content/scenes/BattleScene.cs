using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>
/// "battle": the match scene with a fight staged in it, to watch combat without playing up to it. A mixed army of the
/// player's stands before the opponent's base, ordered at its city centre, which a tower and a squad of opponent
/// stand-ins (bodies with hit points that do not move or strike) defend; the player's villagers gather at home.
/// </summary>
public static class BattleScene
{
    public const string Name = "battle";

    /// <summary>The same fight seen from the player's home, where the villagers gather.</summary>
    public const string HomeName = "battleHome";

    /// <summary>The game's scenes and these, for the window's command line.</summary>
    public static SceneCatalog With(SceneCatalog catalog) => catalog.Add(Name, Build).Add(HomeName, BuildHome);

    public static void Build(World w)
    {
        GameScene.Build(w);
        w.Create("stagedFight").Add<StagedFight>();
    }

    static void BuildHome(World w)
    {
        GameScene.Build(w);
        w.Create("stagedFight").Add<StagedFight>().ViewHome = true;
    }

    static readonly UnitKind[] Army =
    {
        UnitKind.swordman, UnitKind.swordman, UnitKind.swordman, UnitKind.swordman, UnitKind.spearman, UnitKind.axeman,
        UnitKind.knight, UnitKind.knight, UnitKind.viking, UnitKind.viking, UnitKind.archer, UnitKind.archer,
        UnitKind.archer, UnitKind.crossbowman, UnitKind.crossbowman, UnitKind.catapult, UnitKind.catapult,
    };

    /// <summary>An opponent stand-in of a unit kind: its model in the opponent's colour, one tagged body, hit points.</summary>
    static readonly Dictionary<UnitKind, Template> standIns = new();

    public static Template StandIn(UnitKind kind)
    {
        lock (standIns)
        {
            if (!standIns.TryGetValue(kind, out var t))
                standIns[kind] = t = new Template("enemy" + kind, w =>
                {
                    var row = UnitTable.Of(kind);
                    var o = w.Create("enemy" + kind);
                    o.Tag = Tags.Enemy;
                    var body = o.Add<CapsuleCollider>();
                    body.Radius = row.Radius;
                    body.Height = 1.9f;
                    body.Center = new Vector3(0, 0.95f, 0);
                    var model = Models.Unit(w, kind, o);
                    Templates.ReachDrawnTop(body, model);
                    var skin = o.Add<color>();
                    (skin.unitSkin, skin.blue, skin.red, skin.green, skin.player) = (model.Skin, Models.SkinBlue, Models.SkinRed, Models.SkinGreen, false);
                    var hp = CombatKit.HitPoints(w, o, row.HitPoints, enemy: true, barHeight: row.BarHeight, barWidth: 36, markerRadius: row.Radius + 0.4f);
                    hp.efectD = true;
                    hp.deathUnit = Effects.Death;
                    return o;
                });
            return t;
        }
    }

    /// <summary>Stages the fight once the match has placed the player's city centre.</summary>
    [Hashed("ViewHome", "army")]
    public sealed class StagedFight : Behaviour
    {
        public bool ViewHome;

        protected override void OnStart() => CallLater(Stage, 0.4f);

        public void Stage()
        {
            var enemy = Find(Objects.EnemyCityCenter);
            var home = Find(Objects.PlayerCityCenter);
            if (enemy == null) return;
            var e = enemy.Position;
            var toMiddle = StableMath.Normalize(-e with { Y = 0 });
            var across = new Vector3(-toMiddle.Z, 0, toMiddle.X);
            var face = Angles.LookRotation(-toMiddle);

            // the opponent's tower and squad in front of its centre
            Instantiate(CombatTemplates.EnemyTower, e + toMiddle * 8f + across * 6f, face);
            for (int i = 0; i < 8; i++)
                Instantiate(StandIn(i % 3 == 0 ? UnitKind.archer : UnitKind.swordman), e + toMiddle * (11f + (i / 4) * 2f) + across * ((i % 4) * 2.2f - 3.3f), face);

            // the player's army a short march away, in ranks, ordered at the opponent's centre in attack mode
            for (int i = 0; i < Army.Length; i++)
            {
                var at = e + toMiddle * (28f + (i / 6) * 2.5f) + across * ((i % 6) * 2.2f - 5.5f);
                army.Add(Instantiate(Templates.Unit(Army[i]), World.Navigation.NearestWalkable(at), Angles.LookRotation(toMiddle * -1f)));
            }
            // the orders once the units have started (a unit's start makes it inert and sends it to a rally flag)
            CallLater(Order, 0.1f);
            // the view over the fight, without the opening notice
            var rig = Find(Objects.MainCamera);
            if (rig != null) rig.Position = ViewHome && home != null ? home.Position : e + toMiddle * 16f;
            Find(Widgets.InfoPanel)?.SetActiveFlag(false);

        }

        readonly List<SceneObject> army = new();

        public void Order()
        {
            var enemy = Find(Objects.EnemyCityCenter);
            var home = Find(Objects.PlayerCityCenter);
            foreach (var unit in army)
            {
                var pc = unit.Get<PlayerController>();
                if (pc == null) continue;
                pc.startUnit = true;
                pc.ono = enemy;
                pc.modeAttackOn();
            }

            // the villagers at home each go to the nearest deposit of one resource
            if (home != null)
            {
                string[] kinds = { Tags.Food, Tags.Wood, Tags.Gold };
                int k = 0;
                var found = new List<SceneObject>();
                foreach (var v in World.AllObjects.Where(o => o.Get<PlayerController>() is { villager: true }).ToList())
                {
                    FindByTag(kinds[k++ % 3], found);
                    var deposit = found.OrderBy(d => StableMath.DistanceSquared(d.Position, home.Position)).FirstOrDefault();
                    if (deposit == null) continue;
                    var pc = v.Get<PlayerController>()!;
                    (pc.ono, pc.resourceCollector, pc.startUnit) = (deposit, true, true);
                }
            }


        }
    }
}
