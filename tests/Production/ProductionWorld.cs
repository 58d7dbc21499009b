using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Production;

/// <summary>
/// A small match for the production buildings: the game's small scene (<see cref="SmallScene"/>) with the selection
/// controller and the stock a test asks for, over a bounded piece of ground (beyond it the camera sees sky), and the
/// real unit templates.
/// Frames are a quarter second, so ten game seconds are exactly forty frames.
/// </summary>
sealed class ProductionWorld
{
    /// <summary>
    /// A quarter is exact in binary floating point, so timers add up without rounding and tests may
    /// compare them with values such as 6f directly.
    /// </summary>
    public const float Frame = 0.25f;
    /// <summary>
    /// Tests must keep their buildings, flags and ground taps within this distance of the centre.
    /// </summary>
    public const float GroundHalf = 15f;

    /// <summary>
    /// Created by the field initialiser, before the constructor body runs, which is why the
    /// constructor can already use World.
    /// </summary>
    public readonly HeadlessHost Host = new(new SceneCatalog()) { FrameTime = Frame };
    public readonly resources Res;
    public readonly GameController Gc;

    /// <summary>
    /// Starts with nothing in stock unless told otherwise, so a test names just the resources it
    /// needs. The units value sets the population count without putting any unit on the map.
    /// </summary>
    public ProductionWorld(float food = 0, float wood = 0, float gold = 0, int units = 0, int unitsLimit = 50)
    {
        SmallScene.Build(World, GroundHalf, statistics: false, controller: true);
        var scripts = World.Find(Objects.Scripts)!;
        Res = scripts.Get<resources>()!;
        (Res.food, Res.wood, Res.gold, Res.units, Res.unitsLimit) = (food, wood, gold, units, unitsLimit);
        Gc = scripts.Get<GameController>()!;
        // Runs a first frame without letting game time pass, so timers still stand at zero when a
        // test begins.
        Host.Step(1, 0f);
    }

    public World World => Host.World;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps whole frames until this much game time has passed at the current time scale.</summary>
    public void Seconds(float gameSeconds) => Host.Step((int)MathF.Round(gameSeconds / (Frame * World.Time.TimeScale)));

    /// <summary>
    /// Replaces the three amounts outright and leaves the population and its limit alone.
    /// </summary>
    public void SetStock(float food, float wood, float gold) => (Res.food, Res.wood, Res.gold) = (food, wood, gold);

    /// <summary>
    /// One number for all three resources lets a test check a charge or refund in a single
    /// comparison. It can't tell which resource changed.
    /// </summary>
    public float Stock => Res.food + Res.wood + Res.gold;

    /// <summary>A world whose stock is exactly <paramref name="times"/> the price of the kind.</summary>
    public static ProductionWorld Priced(UnitKind kind, int times = 1)
    {
        var row = UnitTable.Of(kind);
        return new ProductionWorld(food: row.Food * times, wood: row.Wood * times, gold: row.Gold * times);
    }

    /// <summary>
    /// A stock of exactly the kind's price, one short in <paramref name="shortOf"/> if given, and
    /// <paramref name="elsewhere"/> of each resource the price does not ask for.
    /// </summary>
    public static (float food, float wood, float gold) PriceStock(UnitKind kind, Resource? shortOf, float elsewhere = 0)
    {
        var row = UnitTable.Of(kind);
        float Of(Resource r, int price) => r == shortOf ? price - 1 : price == 0 ? elsewhere : price;
        return (Of(Resource.food, row.Food), Of(Resource.wood, row.Wood), Of(Resource.gold, row.Gold));
    }

    /// <summary>Live units of a kind, by their template's name.</summary>
    public int Count(UnitKind kind) => World.AllObjects.Count(o => o.Name == Objects.UnitOf(kind) && o.Exists());

    public int CountUnits() => Enum.GetValues<UnitKind>().Sum(Count);

    /// <summary>
    /// The list is a snapshot: units that appear or fall in later frames don't change it.
    /// </summary>
    public List<SceneObject> Units(UnitKind kind) => World.AllObjects.Where(o => o.Name == Objects.UnitOf(kind) && o.Exists()).ToList();

    /// <summary>A screen point whose ray meets no collider (the sky past the ground's edge).</summary>
    public Vector2 Sky
    {
        get
        {
            // The ray is cast again on each read, so a change to the camera or the ground fails
            // here and not as a puzzling result in a test that taps the sky.
            var p = new Vector2(4, 4);
            Assert.False(World.Physics.CastRayFromCamera(World.MainCamera!, p, out _));
            return p;
        }
    }

    /// <summary>
    /// The flag is the object's own. An object made active under a hidden parent still doesn't
    /// show, because Shown looks at the whole chain of parents.
    /// </summary>
    public static SceneObject Obj(SceneObject parent, string name, bool active = true)
    {
        var o = parent.World.Create(name, parent);
        o.SetActiveFlag(active);
        return o;
    }

    /// <summary>
    /// A building recruiting villagers, swordsmen and archers on its queues, its panel wired as the game wires a
    /// barrack's, and selected so its panel shows.
    /// </summary>
    public center Recruiting(Vector3? at = null, string flagTag = Tags.FlagBarrack)
    {
        center c = null!;
        World.Build(() =>
        {
            var o = World.Create("barrack");
            o.Tag = Tags.Player;
            o.Position = at ?? Vector3.Zero;
            var pc = o.Add<PlayerController>();
            pc.build = true;
            var flag = Obj(o, flagTag);
            flag.Tag = flagTag;
            flag.LocalPosition = new Vector3(0, 0, 6);
            pc.flag = flag;
            var kinds = new[] { UnitKind.villager, UnitKind.swordman, UnitKind.archer }.Select(UnitTable.Of).ToArray();
            ProductionPanels.Queues(World, o, ProductionPanels.OwnPanel(World, o, BuildingKind.barrack), BuildingKind.barrack, kinds);
            c = o.Get<center>()!;
        });
        Step();
        c.Owner.Get<PlayerController>()!.selectPlayer();
        Step(); // what the selection changes in the match arrives as an order
        return c;
    }

    /// <summary>
    /// A training building with levels offering every kind (those no workshop names from level 1), its panel wired as
    /// the game wires a workshop's, and selected so its panel shows.
    /// </summary>
    public unitShop Shop(byte timeToUpdate = 10, Vector3? at = null)
    {
        unitShop s = null!;
        World.Build(() =>
        {
            var o = World.Create("workshop");
            o.Tag = Tags.Player;
            o.Position = at ?? Vector3.Zero;
            o.Add<PlayerController>().build = true;
            var offers = UnitTable.Rows.OrderBy(r => Math.Max(1, r.LevelIn(BuildingKind.workshop))).ToArray();
            ProductionPanels.Shop(World, o, ProductionPanels.OwnPanel(World, o, BuildingKind.workshop), BuildingKind.workshop, offers);
            s = o.Get<unitShop>()!;
            s.timeToUpdate = timeToUpdate;
        });
        Step();
        s.Owner.Get<PlayerController>()!.selectPlayer();
        Step(); // what the selection changes in the match arrives as an order
        return s;
    }

    /// <summary>A blacksmith with its shop and both pages, its panel wired as the game wires a blacksmith's, and selected so its panel shows.</summary>
    public updatesShop Blacksmith(byte timeToUpdate = 20, Vector3? at = null)
    {
        updatesShop s = null!;
        World.Build(() =>
        {
            var o = World.Create("blacksmith");
            o.Tag = Tags.Player;
            o.Position = at ?? Vector3.Zero;
            o.Add<PlayerController>().build = true;
            BuildingTable.Of(BuildingKind.blacksmith).Panel!(World, o, ProductionPanels.OwnPanel(World, o, BuildingKind.blacksmith));
            s = o.Get<updatesShop>()!;
            s.timeToUpdate = timeToUpdate;
        });
        Step();
        s.Owner.Get<PlayerController>()!.selectPlayer();
        Step(); // what the selection changes in the match arrives as an order
        return s;
    }
}

static class FixtureExtensions
{
    /// <summary>
    /// A null object counts as not shown, so a negative check also passes when a field was never
    /// filled.
    /// </summary>
    public static bool Shown(this SceneObject? o) => o != null && o.ActiveInTree;

    /// <summary>
    /// The bar fills by its horizontal scale: 39 of the 40 frames of a recruitment give 0.975.
    /// </summary>
    public static float Progress(this SceneObject? bar) => bar!.LocalScale.X;
}
