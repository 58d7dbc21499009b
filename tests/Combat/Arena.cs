using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Combat;

/// <summary>
/// A small open field for fights: the game's own small scene (<see cref="SmallScene"/>: the stockpile and statistics
/// as a match starts them, ground, camera) and the real unit templates. Opponent stand-ins are built here.
/// </summary>
sealed class Arena
{
    public const string SceneName = SmallScene.Name;
    public readonly SmallScene Scene = new();

    public Arena() => Host.Step();

    public HeadlessHost Host => Scene.Host;
    public World World => Host.World;
    public resources Res => Scene.Res;
    public allStatistic Stat => Scene.Stat;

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
