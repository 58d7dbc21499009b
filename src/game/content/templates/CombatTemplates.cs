using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>Fighting buildings: the opponent's tower, and the numbers of towers of both sides.</summary>
public static class CombatTemplates
{
    /// <summary>What a tower's shooting part is tuned with.</summary>
    public static class TowerShot
    {
        public const float Range = 12f;
        public const int SpeedAttack = 2;
        public const float Height = 6.3f;

        /// <summary>The bow on a tower's top, drawn, with the muzzle its arrows leave from.</summary>
        public static (SceneObject shooter, SceneObject muzzle) Part(World w, SceneObject tower)
        {
            var shooter = w.Create(Vocabulary.CombatObjects.TowerBow, tower);
            shooter.LocalPosition = new Vector3(0, Height, 0);
            var r = shooter.Add<MeshRenderer>();
            r.Mesh = CombatModels.TowerBow();
            r.CommonMaterial = Models.Plain;
            var muzzle = w.Create(Vocabulary.CombatObjects.Muzzle, shooter);
            muzzle.LocalPosition = new Vector3(0, 0.2f, 1f);
            return (shooter, muzzle);
        }
    }

    /// <summary>
    /// The opponent's tower, which its economy builds once: a tower with hit points and a bar, and on its top a bow
    /// that turns towards the player's objects within reach and shoots the opponent's arrows.
    /// </summary>
    public static readonly Template EnemyTower = new(Vocabulary.CombatObjects.EnemyTower, w =>
    {
        var o = w.Create(Vocabulary.CombatObjects.EnemyTower);
        o.Tag = Vocabulary.Tags.Enemy;
        var row = BuildingTable.Of(BuildingKind.tower);
        var foot = row.Footprint;
        var box = o.Add<BoxCollider>();
        box.Size = new Vector3(foot.X, TowerShot.Height, foot.Y);
        box.Center = new Vector3(0, TowerShot.Height / 2, 0);
        o.Add<NavObstacle>().Size = foot;
        var look = Models.Building(w, BuildingKind.tower, o);
        Templates.FitBody(box, look.Mesh);
        var tint = look.Owner.Add<color>();
        (tint.buildOrMachine, tint.player) = (true, false);

        var hp = CombatKit.HitPoints(w, o, row.HitPoints, enemy: true, barHeight: TowerShot.Height + 2f, barWidth: 70, markerRadius: 2.4f);
        hp.efectD = true;
        hp.deathUnit = Effects.Death;

        var (shooter, muzzle) = TowerShot.Part(w, o);
        var bow = shooter.Add<towerBowE>();
        bow.range = TowerShot.Range;
        bow.speedAttack = TowerShot.SpeedAttack;
        bow.arrow = ProjectileTable.Template(ProjectileKind.arrowE);
        bow.pos = muzzle;
        return o;
    });
}
