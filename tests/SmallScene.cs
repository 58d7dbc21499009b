using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests;

/// <summary>
/// A small scene made from the game's own content: flat ground with its navigation, the scripts object with the
/// stockpile as a match starts it (every figure read from <see cref="Values"/>) and its labels, the statistics with
/// their end panel, and a camera as the match sets it. Units and buildings come from the real templates.
/// Tests that need more of the match use <see cref="Match"/>.
/// </summary>
sealed class SmallScene
{
    public const string Name = "small";
    public readonly HeadlessHost Host;

    /// <param name="half">half the side of the square ground</param>
    /// <param name="frameTime">the host's frame, in real seconds</param>
    /// <param name="add">more of the scene, built after the scripts object and the camera</param>
    public SmallScene(float half = 40f, float? frameTime = null, Action<World>? add = null, bool statistics = true,
        bool controller = false)
    {
        Host = new HeadlessHost(new SceneCatalog().Add(Name, w =>
        {
            Build(w, half, statistics, controller);
            add?.Invoke(w);
        }));
        if (frameTime is float f) Host.FrameTime = f;
        Host.Load(Name);
    }

    public World World => Host.World;
    public SceneObject Scripts => World.Find(Vocabulary.Objects.Scripts)!;
    public resources Res => Scripts.Get<resources>()!;
    public allStatistic Stat => Scripts.Get<allStatistic>()!;

    /// <summary>The scripts object, ground and camera of a small scene, into a world being built.</summary>
    public static void Build(World w, float half, bool statistics = true, bool controller = false)
    {
        w.Navigation.Bake(new Vector2(-half), new Vector2(half), Values.Map.NavCell);
        var ground = w.Create(Vocabulary.Objects.Terrain).Add<GroundCollider>();
        ground.Min = new Vector2(-half);
        ground.Max = new Vector2(half);

        var scripts = w.Create(Vocabulary.Objects.Scripts);
        Stockpile(scripts.Add<resources>());
        var res = scripts.Get<resources>()!;
        res.foodTx = Label(scripts, "foodTx");
        res.woodTx = Label(scripts, "woodTx");
        res.goldTx = Label(scripts, "goldTx");
        res.unitsLimitTx = Label(scripts, "unitsLimitTx");
        if (statistics)
        {
            var stat = scripts.Add<allStatistic>();
            stat.endGamePanel = w.Create("endGamePanel");
            stat.endGamePanel.SetActiveFlag(false);
            stat.endGamePanelText = w.Create("endGamePanelText", stat.endGamePanel).Add<Label>();
        }
        if (controller) scripts.Add<GameController>();

        var rig = w.Create(Vocabulary.Objects.MainCamera);
        rig.Rotation = Angles.Euler(Values.View.StartRotation);
        rig.Add<Camera>().OrthographicSize = Values.View.StartSize;
        PressRouter.Install(w);
    }

    /// <summary>The stockpile as a match starts it.</summary>
    public static void Stockpile(resources res)
    {
        (res.food, res.wood, res.gold) = (Values.Stockpile.Food, Values.Stockpile.Wood, Values.Stockpile.Gold);
        (res.units, res.unitsLimit) = (Values.Stockpile.Units, Values.Stockpile.UnitsLimit);
        UnitTable.StartStats(res);
        (res.lvSword, res.lvBow, res.lvSpear, res.lvAxe) =
            (Values.Stockpile.LvSword, Values.Stockpile.LvBow, Values.Stockpile.LvSpear, Values.Stockpile.LvAxe);
    }

    static Label Label(SceneObject parent, string name) => parent.World.Create(name, parent).Add<Label>();

    /// <summary>A deposit from its real template, of the resource that a deposit tag names.</summary>
    public resourceFWG Deposit(string tag, int quantity, Vector3 at) =>
        World.Instantiate(Deposits.Template(Enum.Parse<Resource>(tag), quantity), at, Quaternion.Identity).Get<resourceFWG>()!;

    /// <summary>A unit of the player's from its real template.</summary>
    public SceneObject Unit(UnitKind kind, Vector3 at) => World.Instantiate(Templates.Unit(kind), at, Quaternion.Identity);
}
