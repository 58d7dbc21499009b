using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests;

/// <summary>
/// The real scenes, headless, with the wall clock's second fixed and a local advertising service that shows the
/// game's house ads with latency and outcome as a test chooses. <c>new Match()</c> is a match already running;
/// <see cref="At"/> opens any scene and runs its first frame.
/// </summary>
sealed class Match
{
    public readonly HeadlessHost Host;

    public Match(int second = 0, int settleFrames = 30) : this(GameScene.Name, second, settleFrames, AdOutcome.Arrive, 1f) { }

    Match(string scene, int second, int settleFrames, AdOutcome outcome, float latency)
    {
        var ads = HouseAds.Settings();
        (ads.Outcome, ads.Latency, ads.RewardSeconds) = (outcome, latency, 3f);
        Host = new HeadlessHost(global::PocketSiege.Game.Content.Scenes.Catalog(), ads: ads);
        Host.Device.FixedSecond = second;
        Host.Load(scene);
        Host.Step(settleFrames);
    }

    /// <summary>The scene, built and through its first frame.</summary>
    public static Match At(string scene = MenuScene.Name, AdOutcome outcome = AdOutcome.Arrive, float latency = 1f) =>
        new(scene, 0, 1, outcome, latency);

    public World World => Host.World;
    public LocalAdvertising Ads => Host.Ads;
    public List<string> Log => Host.Device.LogLines;
    public string? Scene => World.SceneName;
    public float TimeScale => World.Time.TimeScale;

    // ---------------------------------------------------------------- well-known objects

    public resources Res => Get<resources>(Objects.Scripts);
    public allStatistic Stats => Get<allStatistic>(Objects.Scripts);
    public GameController Gc => Get<GameController>(Objects.Scripts);
    public gameSetting? Setting => World.Find(Objects.Setting)?.Get<gameSetting>();
    public int SettingsObjects => World.AllObjects.Count(o => o.Name == Objects.Setting && !o.IsDestroyed);
    public SceneObject Rig => World.Find(Objects.MainCamera)!;
    public CameraMove CameraMove => Rig.Get<CameraMove>()!;
    public global::PocketSiege.Platform.Camera Camera => World.MainCamera!;
    public SceneObject Center => World.Find(Objects.PlayerCityCenter)!;

    /// <summary>A live object by name, shown or hidden.</summary>
    public SceneObject Obj(string name) =>
        World.AllObjects.LastOrDefault(o => o.Name == name && !o.IsDestroyed) ?? throw new InvalidOperationException($"no object '{name}'");

    public T Get<T>(string name) where T : class => Obj(name).Get<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    public bool Shown(string name) => Obj(name).ActiveInTree;

    public string Text(string name) => Get<Label>(name).Text;

    // ---------------------------------------------------------------- the player's moves

    /// <summary>Clicks a button as the player would (nothing happens if it is hidden) and runs a frame.</summary>
    public void Click(string name)
    {
        Get<Button>(name).Click();
        Host.Step();
    }

    /// <summary>Clicks and runs the frames a scene load takes to be built and started.</summary>
    public void ClickAndLoad(string name)
    {
        Click(name);
        Host.Step(2);
    }

    public void Play() => ClickAndLoad(Widgets.PlayButton);

    public void Wait(float realSeconds) => Host.StepSeconds(realSeconds);

    /// <summary>Presses a key for one frame.</summary>
    public void Key(Key k)
    {
        Host.PressKey(k);
    }

    // ---------------------------------------------------------------- units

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
