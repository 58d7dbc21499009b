using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The build menu of a player villager: the first page picks one of eight building kinds, the second shows its
/// name, picture and cost with a build and a back button. The build button tests the stockpile (strictly more than
/// the cost), records the kind in the stockpile's build-selection flags and lets out the placement ghost. It charges nothing.
/// </summary>
[Hashed("archery", "barrack", "blacksmith", "farm", "house", "tower", "wall", "workshop"), NotHashed(Because.Link, "buildPlane", "buildPlaneInstance", "imageArchery", "imageBarrack", "imageBlacksmith", "imageFarm", "imageHouse", "imageTower", "imageWall", "imageWorkshop", "noMoneyInfo", "panelBuild1", "panelBuild2", "plaCon", "res"), NotHashed(Because.Looks, "buildInfoTx", "noMoneyInfoTx", "unitName"), NotHashed(Because.Scratch, "waitingGhosts")]
public sealed class builder : Behaviour
{
    public Template? buildPlane;
    public SceneObject? noMoneyInfo;
    public SceneObject? panelBuild1;
    public SceneObject? panelBuild2;
    public SceneObject? imageHouse;
    public SceneObject? imageBarrack;
    public SceneObject? imageArchery;
    public SceneObject? imageTower;
    public SceneObject? imageBlacksmith;
    public SceneObject? imageFarm;
    public SceneObject? imageWorkshop;
    public SceneObject? imageWall;
    public resources? res;
    public PlayerController? plaCon;
    public SceneObject? buildPlaneInstance;
    public Label? unitName;
    public Label? noMoneyInfoTx;
    public Label? buildInfoTx;
    bool house;
    bool barrack;
    bool archery;
    bool tower;
    bool blacksmith;
    bool farm;
    bool workshop;
    bool wall;

    const string NeedWood = "You need WOOD";
    const string NeedWoodOrGold = "You need WOOD or GOLD";

    readonly List<SceneObject> waitingGhosts = new();

    protected override void OnStart()
    {
        res = Find(Vocabulary.Objects.Scripts)?.Get<resources>();
        plaCon = sceneObject.Get<PlayerController>();
    }

    public void buildHouse() { house = true; Chosen("House", "40 wood", imageHouse); }
    public void buildBarrack() { barrack = true; Chosen("Barrack", "80 wood", imageBarrack); }
    public void buildArchery() { archery = true; Chosen("Archery", "90 wood", imageArchery); }
    public void buildTower() { tower = true; Chosen("Tower", "100 wood, 30 gold", imageTower); }
    public void buildBlacksmith() { blacksmith = true; Chosen("Blacksmith", "120 wood", imageBlacksmith); }
    public void buildFarm() { farm = true; Chosen("Farm", "100 wood", imageFarm); }
    public void buildWorkshop() { workshop = true; Chosen("Workshop", "150 wood", imageWorkshop); }
    public void buildWall() { wall = true; Chosen("Wall", "80 wood", imageWall); }

    void Chosen(string name, string cost, SceneObject? picture)
    {
        if (unitName != null) unitName.Text = name;
        if (buildInfoTx != null) buildInfoTx.Text = cost;
        panelBuild1?.SetActiveFlag(false);
        panelBuild2?.SetActiveFlag(true);
        picture?.SetActiveFlag(true);
    }

    /// <summary>The build button: the first chosen kind the stockpile can afford lets out its ghost.</summary>
    public void startBuild()
    {
        if (house) Try(res != null && res.wood > 40, Kind.house, NeedWood);
        if (barrack) Try(res != null && res.wood > 80, Kind.barrack, NeedWood);
        if (archery) Try(res != null && res.wood > 90, Kind.archery, NeedWood);
        if (tower) Try(res != null && res.wood > 100 && res.gold > 30, Kind.tower, NeedWoodOrGold);
        if (blacksmith) Try(res != null && res.wood > 120, Kind.blacksmith, NeedWood);
        if (farm) Try(res != null && res.wood > 100, Kind.farm, NeedWood);
        if (workshop) Try(res != null && res.wood > 150, Kind.workshop, NeedWood);
        if (wall) Try(res != null && res.wood > 80, Kind.wall, NeedWood);
    }

    enum Kind { house, barrack, archery, tower, blacksmith, farm, workshop, wall }

    void Try(bool passes, Kind kind, string message)
    {
        if (!passes)
        {
            noMoneyInfo?.SetActiveFlag(true);
            if (noMoneyInfoTx != null) noMoneyInfoTx.Text = message;
            CallLater(costInfoOFF, 2f);
            return;
        }
        // one ghost at a time: a new build replaces the ghost that still waits, so its flag cannot linger
        CancelWaitingGhosts();
        switch (kind)
        {
            case Kind.house: res!.houseSelect = true; break;
            case Kind.barrack: res!.barrackSelect = true; break;
            case Kind.archery: res!.archerySelect = true; break;
            case Kind.tower: res!.towerSelect = true; break;
            case Kind.blacksmith: res!.blacksmithSelect = true; break;
            case Kind.farm: res!.farmSelect = true; break;
            case Kind.workshop: res!.workshopSelect = true; break;
            case Kind.wall: res!.wallSelect = true; break;
        }
        if (buildPlane != null)
        {
            var at = buildPlaneInstance.Exists() ? buildPlaneInstance! : sceneObject;
            var ghost = Instantiate(buildPlane, at.Position, at.Rotation);
            ghost.Get<GhostAids>()?.FirstSpot(sceneObject.Position);
        }
        plaCon?.unselectPlayer();
        backToPanel1();
    }

    void CancelWaitingGhosts()
    {
        FindByTag(Vocabulary.Construction.GhostTag, waitingGhosts);
        foreach (var g in waitingGhosts) g.Get<buildPlane>()?.cancelBuild();
        waitingGhosts.Clear();
    }

    /// <summary>The back button: the first page again, with no kind chosen, no picture and no message.</summary>
    public void backToPanel1()
    {
        panelBuild1?.SetActiveFlag(true);
        panelBuild2?.SetActiveFlag(false);
        house = barrack = archery = tower = blacksmith = farm = workshop = wall = false;
        noMoneyInfo?.SetActiveFlag(false);
        imageHouse?.SetActiveFlag(false);
        imageBarrack?.SetActiveFlag(false);
        imageArchery?.SetActiveFlag(false);
        imageTower?.SetActiveFlag(false);
        imageBlacksmith?.SetActiveFlag(false);
        imageFarm?.SetActiveFlag(false);
        imageWorkshop?.SetActiveFlag(false);
        imageWall?.SetActiveFlag(false);
    }

    /// <summary>Hides the short-of-resources message; reached as a delayed call.</summary>
    public void costInfoOFF() => noMoneyInfo?.SetActiveFlag(false);
}
