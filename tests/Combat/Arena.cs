using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Combat;

/// <summary>
/// A small open field for fights: the scripts object with the stockpile and the statistics (and its end panel),
/// a camera looking at the origin, ground, and the real unit templates. Opponent stand-ins are built here.
/// </summary>
sealed class Arena
{
    public const string SceneName = "arena";
    public readonly HeadlessHost Host;

    public Arena()
    {
        Host = new HeadlessHost(new SceneCatalog().Add(SceneName, Build));
        Host.Load(SceneName);
        Host.Step();
    }

    public World World => Host.World;
    public resources Res => World.Find(Vocabulary.Objects.Scripts)!.Get<resources>()!;
    public allStatistic Stat => World.Find(Vocabulary.Objects.Scripts)!.Get<allStatistic>()!;

    static void Build(World w)
    {
        w.Navigation.Bake(new Vector2(-40), new Vector2(40), 1f);
        var ground = w.Create("Terrain");
        var gc = ground.Add<GroundCollider>();
        gc.Min = new Vector2(-40);
        gc.Max = new Vector2(40);

        var scripts = w.Create(Vocabulary.Objects.Scripts);
        var res = scripts.Add<resources>();
        (res.food, res.wood, res.gold, res.unitsLimit) = (100, 100, 100, 5);
        res.attackVillager = 3; res.attackSword = 6; res.attackBow = 5; res.attackCatapult = 20;
        res.attackSpearman = 6; res.attackAxeman = 7; res.attackCrossbowman = 7; res.attackViking = 9;
        res.armorKnight = 3; res.armorViking = 2;
        res.unitsLimitTx = w.Create("unitsLimitTx").Add<Label>();
        var stat = scripts.Add<allStatistic>();
        stat.endGamePanel = w.Create("endGamePanel");
        stat.endGamePanel.SetActiveFlag(false);
        stat.endGamePanelText = w.Create("endGamePanelText", stat.endGamePanel).Add<Label>();

        var rig = w.Create(Vocabulary.Objects.MainCamera);
        rig.Rotation = Angles.Euler(30f, -45f, 0f);
        rig.Add<Camera>().OrthographicSize = 12f;
    }

    public SceneObject Unit(UnitKind kind, Vector3 at, bool attackMode = false)
    {
        var o = World.Instantiate(Templates.Unit(kind), at, Quaternion.Identity);
        var pc = o.Get<PlayerController>()!;
        if (attackMode) pc.modeAttackOn(); else pc.modeAttackOff();
        Host.Step(1, 0f);
        return o;
    }

    /// <summary>An object of either side with hit points and one body, as every attackable object has.</summary>
    public hpAll Target(string tag, Vector3 at, float hp, float radius = 0.5f, Action<hpAll>? set = null, bool withController = false)
    {
        hpAll h = null!;
        World.Build(() =>
        {
            var o = World.Create(tag == Vocabulary.Tags.Enemy ? "enemy" : "player");
            o.Tag = tag;
            o.Position = at;
            var body = o.Add<CapsuleCollider>();
            body.Radius = radius;
            body.Height = 1.9f;
            body.Center = new Vector3(0, 0.95f, 0);
            if (withController) o.Add<PlayerController>().build = true;
            h = o.Add<hpAll>();
            h.enemy = tag == Vocabulary.Tags.Enemy;
            h.hp = hp;
            h.greenBar = World.Create("greenBar", o);
            h.hpTx = World.Create("hpTx", o).Add<Label>();
            h.redTarget = World.Create("redTarget", o);
            h.redTarget.SetActiveFlag(false);
            set?.Invoke(h);
        });
        Host.Step(1, 0f);
        return h;
    }

    /// <summary>A projectile template of either side that flies along +x from where it is placed.</summary>
    public static Template Projectile(string name, Action<SceneObject> add) => new(name, w =>
    {
        var o = w.Create(name);
        add(o);
        return o;
    });

    public static PlayerController Pc(SceneObject o) => o.Get<PlayerController>()!;

    /// <summary>Facing +x.</summary>
    public static readonly Quaternion East = Angles.LookRotation(Vector3.UnitX);
}
