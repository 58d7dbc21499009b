/*
 * Builds the scene that the ghost tests run in and offers short helpers to drive it. The
 * constructor registers a scene whose builder creates the stockpile, the villager and the menu and
 * stores them in the public fields. Loading that scene runs the builder, and a few steps follow
 * before the test gets control. A test then usually calls OpenGhost, perhaps adds obstacles, and
 * moves the ghost with TapGround. GhostTemplate and Building supply the objects that the menu and
 * the ghost create.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Construction;

/// <summary>
/// A small building yard: the game's small scene (<see cref="SmallScene"/>: the stockpile, a camera over flat ground)
/// with the stock a test asks for, one villager with its build menu,
/// the placement ghost and a building template for each kind, each with a site, a bar and a panel.
/// </summary>
sealed class Yard
{
    /// <summary>
    /// The ghost's footprint equals the 3 by 3 box of Building. Tests compute overlaps from it, so
    /// changing it shifts which taps touch an obstacle.
    /// </summary>
    public const float GhostSize = 3f;
    public const float GroundHalf = 60f;
    public readonly HeadlessHost Host;
    /// <summary>
    /// This field and the ones below hold null until the scene builder runs during Host.Load,
    /// inside the constructor.
    /// </summary>
    public resources Res = null!;
    public SceneObject Villager = null!;
    public builder Menu = null!;
    public PlayerController Pc = null!;
    public Button BuildButton = null!;

    /// <summary>
    /// The building is passed as a function and asked for when a ghost is created, not when this
    /// template is made.
    /// </summary>
    public static Template GhostTemplate(Func<Template> building) => new("buildPlane", w =>
    {
        var o = w.Create("buildPlane");
        o.Tag = PocketSiege.Game.Vocabulary.Construction.GhostTag;
        var box = o.Add<BoxCollider>();
        box.Size = new Vector3(GhostSize, 1f, GhostSize);
        o.Add<RigidBody>();
        o.Add<MeshRenderer>().CommonMaterial = new Material("ghost", Rgba.White, transparent: true);
        var canvas = w.Create("ghostCanvas", o).Add<Canvas>();
        var yn = w.Create("panelYN", canvas.Owner).Add<Image>();
        var x = w.Create("panelX", canvas.Owner).Add<Image>();
        var b = o.Add<buildPlane>();
        b.panelYN = yn.Owner;
        b.panelX = x.Owner;
        // Hangs under panelYN, so it is hidden together with that panel when the place is bad.
        var turn = w.Create("leftButton", yn.Owner).Add<Button>();
        (turn.AnchorMin, turn.AnchorMax, turn.Pivot, turn.Offset, turn.Size) = (new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0, -10), new(120, 60));
        turn.OnClick = b.leftRotation;
        var t = building();
        (b.house, b.barrack, b.archery, b.tower, b.blacksmith, b.farm, b.workshop, b.wall) = (t, t, t, t, t, t, t, t);
        return o;
    });

    /// <summary>A building with a site model, a finished model, a progress bar, a panel and, for a tower, a shooting part.</summary>
    public static Template Building(string name, int seconds, bool tower = false) => new(name, w =>
    {
        var o = w.Create(name);
        o.Tag = "Player";
        var box = o.Add<BoxCollider>();
        box.Size = new Vector3(3, 3, 3);
        // Half the height of 3, so the box stands on the ground when the object is at height 0.
        box.Center = new Vector3(0, 1.5f, 0);
        o.Add<NavObstacle>().Size = new Vector2(3, 3);
        var model = w.Create("model", o);
        var site = w.Create("site", o);
        var barCanvas = w.Create("buildCanvas", o).Add<Canvas>();
        var bar = w.Create("buildBar", barCanvas.Owner).Add<Image>();
        var fill = w.Create("whiteBar", bar.Owner).Add<Image>();
        var panel = w.Create("GOCanvas", o).Add<Canvas>();
        panel.Owner.SetActiveFlag(false);
        var ring = w.Create("GreenSelect", o);
        ring.SetActiveFlag(false);
        var pc = o.Add<PlayerController>();
        pc.build = true;
        pc.GOCanvas = panel.Owner;
        var bt = o.Add<buildTime>();
        (bt.time, bt.highBuildBarbar, bt.buildBar, bt.whiteBar, bt.buildCanvas) = (seconds, 4, bar.Owner, fill.Owner, barCanvas.Owner);
        (bt.buildPlane, bt.blenderModel, bt.canvas) = (site, model, panel.Owner);
        if (tower)
        {
            var bow = w.Create("towerBow", model);
            // The bow starts hidden beneath the finished model and is handed to buildTime. Other
            // kinds leave towerBow unset.
            bow.SetActiveFlag(false);
            bt.towerBow = bow;
        }
        return o;
    });

    public Yard(float wood = 200, float gold = 100, Template? building = null)
    {
        // With no template given, each kind builds a "house" with a time of 30, the name the ghost
        // tests look up.
        var built = building ?? Building("house", 30);
        var ghost = GhostTemplate(() => built);
        var catalog = new SceneCatalog().Add("yard", w =>
        {
            // Has to come first: the next line looks up the scripts object that this call creates,
            // and the stock is then overwritten with the test's amounts.
            SmallScene.Build(w, GroundHalf, statistics: false);
            Res = w.Find(PocketSiege.Game.Vocabulary.Objects.Scripts)!.Get<resources>()!;
            (Res.wood, Res.gold) = (wood, gold);

            Villager = w.Create("villager");
            Villager.Tag = "Player";
            Villager.Position = new Vector3(-6, 0, -6);
            var body = Villager.Add<CapsuleCollider>();
            (body.Radius, body.Height, body.Center) = (0.45f, 1.9f, new Vector3(0, 0.95f, 0));
            var panel = w.Create("GOCanvas", Villager).Add<Canvas>();
            Pc = Villager.Add<PlayerController>();
            Pc.villager = true;
            Pc.GOCanvas = panel.Owner;
            Menu = Villager.Add<builder>();
            Menu.buildPlane = ghost;
            Menu.panelBuild1 = w.Create("panelBuild1", panel.Owner);
            Menu.panelBuild2 = w.Create("panelBuild2", panel.Owner);
            // The second panel starts hidden, and the build button sits on it, so a test picks a
            // building before it taps the button.
            Menu.panelBuild2.SetActiveFlag(false);
            Menu.noMoneyInfo = w.Create("noMoneyInfo", panel.Owner);
            Menu.noMoneyInfoTx = Menu.noMoneyInfo.Add<Label>();
            Menu.noMoneyInfo.SetActiveFlag(false);
            var build = w.Create("buildButton", Menu.panelBuild2).Add<Button>();
            (build.AnchorMin, build.AnchorMax, build.Pivot, build.Offset, build.Size) = (new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0, -10), new(120, 60));
            build.OnClick = Menu.startBuild;
            BuildButton = build;
            Menu.unitName = w.Create("unitName", Menu.panelBuild2).Add<Label>();
            Menu.buildInfoTx = w.Create("buildInfoTx", Menu.panelBuild2).Add<Label>();
            // Each picture starts hidden, as a child of the second panel.
            SceneObject Pic(string n) { var p = w.Create(n, Menu.panelBuild2); p.SetActiveFlag(false); return p; }
            (Menu.imageHouse, Menu.imageBarrack, Menu.imageArchery, Menu.imageTower) = (Pic("house"), Pic("barrack"), Pic("archery"), Pic("tower"));
            (Menu.imageBlacksmith, Menu.imageFarm, Menu.imageWorkshop, Menu.imageWall) = (Pic("blacksmith"), Pic("farm"), Pic("workshop"), Pic("wall"));
            var spot = w.Create("buildPlaneInstance", Villager);
            // Relative to the villager at (-6, 0, -6) this gives (0, 0.7, 0), so the ghost first
            // appears above the middle of the yard.
            spot.LocalPosition = new Vector3(6, 0.7f, 6);
            Menu.buildPlaneInstance = spot;
        });
        Host = new HeadlessHost(catalog);
        // Loading runs the scene builder above and fills the fields. The steps after it give the
        // new components time to start before a test uses them.
        Host.Load("yard");
        Host.Step(3);
    }

    public World World => Host.World;

    /// <summary>
    /// Searched by name on every read, so it turns null once the ghost is gone. Ghost expects one
    /// to be there and throws otherwise.
    /// </summary>
    public SceneObject? GhostObject => World.Find("buildPlane(Clone)");
    public buildPlane Ghost => GhostObject!.Get<buildPlane>()!;

    /// <summary>
    /// Asks about each placeable kind, so a flag left set for a kind other than the chosen one is
    /// noticed too.
    /// </summary>
    public bool AnyFlag => BuildingTable.Placeable.Any(r => Res.Selecting(r.Kind));

    /// <summary>Lets a ghost out through the menu and runs a frame so it starts.</summary>
    public buildPlane OpenGhost(Action<builder>? choose = null)
    {
        (choose ?? (m => m.buildHouse()))(Menu);
        // Needs a choice made first, which is a house unless the caller passes another. The stock
        // must satisfy the menu, or there is no ghost to return.
        Menu.startBuild();
        Host.Step(2);
        return Ghost;
    }

    /// <summary>
    /// No step is run here, so contacts appear with the next one. With the default size an unturned
    /// ghost overlaps the box while their centres are less than 1.5 + 1 = 2.5 apart along both x
    /// and z.
    /// </summary>
    public SceneObject Obstacle(string name, Vector3 at, float size = 2f)
    {
        var o = World.Create(name);
        o.Position = at;
        var box = o.Add<BoxCollider>();
        box.Size = new Vector3(size, 3, size);
        box.Center = new Vector3(0, 1.5f, 0);
        return o;
    }

    /// <summary>A tap on the ground at this point (as the camera shows it), then a few physics steps.</summary>
    public void TapGround(Vector3 at)
    {
        Host.TapWorld(at);
        // The tap moves the ghost, but its contacts, and so its good or bad state, are only up to
        // date after the physics has run.
        Host.Step(2);
    }
}
