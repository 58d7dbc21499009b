using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The build menu of a player villager: the first page picks one of eight building kinds, the second shows its
/// name, picture and cost with a build and a back button. The build button tests the stockpile (strictly more than
/// the cost), records the kind in the stockpile's build-selection flags and lets out the placement ghost. It charges nothing.
/// Names, costs, messages, pictures and flags are read from each kind's row.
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

    readonly List<SceneObject> waitingGhosts = new();

    protected override void OnStart()
    {
        res = Find(Vocabulary.Objects.Scripts)?.Get<resources>();
        plaCon = sceneObject.Get<PlayerController>();
    }

    public void buildHouse() => Chosen(BuildingKind.house);
    public void buildBarrack() => Chosen(BuildingKind.barrack);
    public void buildArchery() => Chosen(BuildingKind.archery);
    public void buildTower() => Chosen(BuildingKind.tower);
    public void buildBlacksmith() => Chosen(BuildingKind.blacksmith);
    public void buildFarm() => Chosen(BuildingKind.farm);
    public void buildWorkshop() => Chosen(BuildingKind.workshop);
    public void buildWall() => Chosen(BuildingKind.wall);

    // the menu's own record of which kinds were chosen, one named flag each
    ref bool Choice(BuildingKind kind)
    {
        switch (kind)
        {
            case BuildingKind.house: return ref house;
            case BuildingKind.barrack: return ref barrack;
            case BuildingKind.archery: return ref archery;
            case BuildingKind.tower: return ref tower;
            case BuildingKind.blacksmith: return ref blacksmith;
            case BuildingKind.farm: return ref farm;
            case BuildingKind.workshop: return ref workshop;
            case BuildingKind.wall: return ref wall;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a kind the menu offers");
        }
    }

    // a kind chosen on the first page: the second shows its name, cost and picture
    void Chosen(BuildingKind kind)
    {
        Choice(kind) = true;
        var row = BuildingTable.Of(kind);
        if (unitName != null) unitName.Text = row.Name;
        if (buildInfoTx != null) buildInfoTx.Text = row.CostLine;
        panelBuild1?.SetActiveFlag(false);
        panelBuild2?.SetActiveFlag(true);
        row.MenuImage?.Invoke(this)?.SetActiveFlag(true);
    }

    /// <summary>The build button: the first chosen kind the stockpile can afford lets out its ghost.</summary>
    public void startBuild()
    {
        foreach (var row in BuildingTable.Placeable)
            if (Choice(row.Kind)) Try(row);
    }

    void Try(BuildingRow row)
    {
        if (res == null || !row.MenuAllows(res.wood, res.gold))
        {
            noMoneyInfo?.SetActiveFlag(true);
            if (noMoneyInfoTx != null) noMoneyInfoTx.Text = row.ShortText;
            CallLater(costInfoOFF, 2f);
            return;
        }
        // one ghost at a time: a new build replaces the ghost that still waits, so its flag cannot linger
        CancelWaitingGhosts();
        row.Selected!(res) = true;
        SceneObject? ghost = null;
        if (buildPlane != null)
        {
            var at = buildPlaneInstance.Exists() ? buildPlaneInstance! : sceneObject;
            ghost = Instantiate(buildPlane, at.Position, at.Rotation);
        }
        plaCon?.unselectPlayer();
        backToPanel1();
        // the first spot is chosen against the screen as it is once the ghost shows: the villager's panel and this
        // menu have closed by now
        ghost?.Get<GhostAids>()?.FirstSpot(sceneObject.Position);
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
        foreach (var row in BuildingTable.Placeable) Choice(row.Kind) = false;
        noMoneyInfo?.SetActiveFlag(false);
        foreach (var row in BuildingTable.Placeable) row.MenuImage?.Invoke(this)?.SetActiveFlag(false);
    }

    /// <summary>Hides the short-of-resources message; reached as a delayed call.</summary>
    public void costInfoOFF() => noMoneyInfo?.SetActiveFlag(false);
}
