using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Game;

/// <summary>The real match scene, headless, with the wall clock's second fixed.</summary>
sealed class Match
{
    public readonly HeadlessHost Host = new(global::PocketSiege.Game.Content.Scenes.Catalog());

    public Match(int second = 0, int settleFrames = 30)
    {
        Host.Device.FixedSecond = second;
        Host.Load(GameScene.Name);
        Host.Step(settleFrames);
    }

    public World World => Host.World;
    public resources Res => World.Find(Objects.Scripts)!.Get<resources>()!;
    public GameController Gc => World.Find(Objects.Scripts)!.Get<GameController>()!;
    public SceneObject Rig => World.Find(Objects.MainCamera)!;
    public CameraMove CameraMove => Rig.Get<CameraMove>()!;
    public Camera Camera => World.MainCamera!;
    public SceneObject Center => World.Find(Objects.PlayerCityCenter)!;

    public List<SceneObject> Villagers() =>
        World.AllObjects.Where(o => o.Name == Objects.UnitOf(UnitKind.villager) && o.Exists()).ToList();

    public SceneObject Spawn(UnitKind kind, Vector3 at)
    {
        var o = World.Instantiate(Templates.Unit(kind), at, Quaternion.Identity);
        Host.Step();
        return o;
    }

    /// <summary>Taps the unit's body so the camera's ray meets it first.</summary>
    public void TapUnit(SceneObject unit) => Host.TapWorld(unit.Position + new Vector3(0, 1f, 0));

    /// <summary>Moves the camera over a point so that both it and its surroundings are on screen.</summary>
    public void TurnToFace(Vector3 p)
    {
        Rig.Position = p;
        Host.Step();
    }

    public static PlayerController Pc(SceneObject o) => o.Get<PlayerController>()!;
}
