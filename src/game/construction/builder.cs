using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The build menu of a player villager: the first page picks one of eight building kinds, the second shows its
/// name, picture and cost with a build and a back button. The build button tests the stockpile (strictly more than
/// the cost), records the kind in the stockpile's build-selection flags and lets out the placement ghost. It charges nothing.
/// Names, costs, messages, pictures and flags are read from each kind's row.
/// </summary>
[NotHashed(Because.Interface, "choice"), NotHashed(Because.Link, "buildPlane", "buildPlaneInstance", "images", "noMoneyInfo", "panelBuild1", "panelBuild2", "plaCon", "res"), NotHashed(Because.Looks, "buildInfoTx", "noMoneyInfoTx", "unitName"), NotHashed(Because.Scratch, "waitingGhosts")]
public sealed class builder : Behaviour
{
    public Template? buildPlane;
    public SceneObject? noMoneyInfo;
    public SceneObject? panelBuild1;
    public SceneObject? panelBuild2;
    public resources? res;
    public PlayerController? plaCon;
    public SceneObject? buildPlaneInstance;
    public Label? unitName;
    public Label? noMoneyInfoTx;
    public Label? buildInfoTx;
    // the kind chosen on the first page, and each kind's picture on the second, kept by kind
    readonly Dictionary<BuildingKind, bool> choice = BuildingTable.Placeable.ToDictionary(r => r.Kind, _ => false);
    readonly Dictionary<BuildingKind, SceneObject?> images = BuildingTable.Placeable.ToDictionary(r => r.Kind, _ => (SceneObject?)null);

    public SceneObject? imageHouse { get => images[BuildingKind.house]; set => images[BuildingKind.house] = value; }
    public SceneObject? imageBarrack { get => images[BuildingKind.barrack]; set => images[BuildingKind.barrack] = value; }
    public SceneObject? imageArchery { get => images[BuildingKind.archery]; set => images[BuildingKind.archery] = value; }
    public SceneObject? imageTower { get => images[BuildingKind.tower]; set => images[BuildingKind.tower] = value; }
    public SceneObject? imageBlacksmith { get => images[BuildingKind.blacksmith]; set => images[BuildingKind.blacksmith] = value; }
    public SceneObject? imageFarm { get => images[BuildingKind.farm]; set => images[BuildingKind.farm] = value; }
    public SceneObject? imageWorkshop { get => images[BuildingKind.workshop]; set => images[BuildingKind.workshop] = value; }
    public SceneObject? imageWall { get => images[BuildingKind.wall]; set => images[BuildingKind.wall] = value; }

    /// <summary>A kind's picture on the second page.</summary>
    public SceneObject? PictureOf(BuildingKind kind) => images[kind];
    public void SetPicture(BuildingKind kind, SceneObject? picture) => images[kind] = picture;

    readonly List<SceneObject> waitingGhosts = new();

    protected override void OnStart()
    {
        res = Find(Vocabulary.Objects.Scripts)?.Get<resources>();
        plaCon = sceneObject.Get<PlayerController>();
    }

    public void buildHouse() => Choose(BuildingKind.house);
    public void buildBarrack() => Choose(BuildingKind.barrack);
    public void buildArchery() => Choose(BuildingKind.archery);
    public void buildTower() => Choose(BuildingKind.tower);
    public void buildBlacksmith() => Choose(BuildingKind.blacksmith);
    public void buildFarm() => Choose(BuildingKind.farm);
    public void buildWorkshop() => Choose(BuildingKind.workshop);
    public void buildWall() => Choose(BuildingKind.wall);

    /// <summary>A kind chosen on the first page: the second shows its name, cost and picture.</summary>
    public void Choose(BuildingKind kind)
    {
        choice[kind] = true;
        var row = BuildingTable.Of(kind);
        if (unitName != null) unitName.Text = row.Name;
        if (buildInfoTx != null) buildInfoTx.Text = row.CostLine;
        panelBuild1?.SetActiveFlag(false);
        panelBuild2?.SetActiveFlag(true);
        images[kind]?.SetActiveFlag(true);
    }

    /// <summary>The build button: the first chosen kind the stockpile can afford lets out its ghost.</summary>
    public void startBuild()
    {
        foreach (var row in BuildingTable.Placeable)
            if (choice[row.Kind]) Try(row);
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
        res.Select(row.Kind, true);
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
        foreach (var row in BuildingTable.Placeable) choice[row.Kind] = false;
        noMoneyInfo?.SetActiveFlag(false);
        foreach (var row in BuildingTable.Placeable) images[row.Kind]?.SetActiveFlag(false);
    }

    /// <summary>Hides the short-of-resources message; reached as a delayed call.</summary>
    public void costInfoOFF() => noMoneyInfo?.SetActiveFlag(false);
}
