using System.Numerics;
using PocketSiege.Game;
using PocketSiege.Game.Content;
using PocketSiege.Platform;
using C = PocketSiege.Game.Vocabulary.Construction;

namespace PocketSiege.Desktop;

/// <summary>
/// The scene "yard": the match, with construction played out by a script for looking at it as the game draws it.
/// YARD_STAGE picks what is on screen when the frames run out: "menu" (a villager's build menu), "page" (its
/// second page), "poor" (its refusal), "ghost" (a green ghost), "red" (a ghost on a building), "sites" (all eight kinds under construction),
/// "done" (all eight finished, with soldiers walking round them).
/// </summary>
public static class BuildingYard
{
    public const string Name = "yard";

    public static SceneCatalog With(SceneCatalog catalog) => catalog.Add(Name, w =>
    {
        GameScene.Build(w);
        var script = w.Create("yardScript").Add<YardScript>();
        script.Stage = Environment.GetEnvironmentVariable("YARD_STAGE") ?? "sites";
    });
}

/// <summary>Plays the chosen stage of construction a few frames into the match.</summary>
[Hashed("Stage", "frame", "soldiers", "villager"), NotHashed(Because.Link, "res")]
sealed class YardScript : Behaviour
{
    public string Stage = "sites";
    int frame;
    resources? res;
    SceneObject? villager;
    readonly List<SceneObject> soldiers = new();

    protected override void OnFrame()
    {
        frame++;
        if (frame == 20) Begin();
        if (frame > 20 && Stage == "done") KeepWalking();
    }

    void Begin()
    {
        res = Find(Vocabulary.Objects.Scripts)?.Get<resources>();
        var centre = Find(Vocabulary.Objects.PlayerCityCenter);
        if (res == null || centre == null) return;
        (res.wood, res.gold) = (2000, 500);
        res.resourcesUpdate();
        var rig = Find(Vocabulary.Objects.MainCamera)!;
        var toCentre = -centre.Position;
        var ahead = toCentre.LengthSquared() > 1 ? Vector3.Normalize(toCentre with { Y = 0 }) : Vector3.UnitZ;
        var side = new Vector3(ahead.Z, 0, -ahead.X);
        var yard = centre.Position + ahead * 16f;
        foreach (var o in World.AllObjects)
            if (o.Name == Vocabulary.Objects.UnitOf(UnitKind.villager) && o.Exists()) { villager = o; break; }
        switch (Stage)
        {
            case "menu":
            case "page":
            case "poor":
                rig.Position = villager?.Position ?? centre.Position;
                if (villager == null) return;
                villager.Get<PlayerController>()!.selectPlayer();
                if (Stage != "menu") villager.Get<builder>()!.buildTower();
                if (Stage == "poor")
                {
                    res.gold = 30;
                    villager.Get<builder>()!.startBuild();
                }
                break;
            case "ghost":
            case "red":
            {
                var menu = villager?.Get<builder>();
                if (menu == null) return;
                menu.buildBarrack();
                menu.startBuild();
                var ghost = World.Find(C.GhostObject)!;
                ghost.Position = (Stage == "red" ? centre.Position + side * 3f : yard) with { Y = 0.7f };
                ghost.Rotation = Angles.Euler(0, 20, 0);
                rig.Position = ghost.Position with { Y = 0 };
                break;
            }
            default:
            {
                rig.Position = yard + ahead * 4f;
                rig.Get<Camera>()!.OrthographicSize = 17f;
                var kinds = ConstructionTemplates.Placeable;
                for (int i = 0; i < kinds.Count; i++)
                {
                    var at = yard + side * ((i % 4 - 1.5f) * 8f) + ahead * (i / 4 * 9f);
                    var b = World.Instantiate(ConstructionTemplates.Building(kinds[i]), at, Angles.Euler(0, i * 15f, 0));
                    if (Stage == "done") b.Get<buildTime>()?.buildDone();
                    else if (b.Get<buildTime>() is { } site) site.tim = site.time * (0.2f + 0.1f * i);
                }
                if (Stage == "done")
                    for (int i = 0; i < 6; i++)
                        soldiers.Add(World.Instantiate(Templates.Unit(i % 2 == 0 ? UnitKind.swordman : UnitKind.knight),
                            yard + side * (-18f + i * 1.5f) + ahead * 4.5f, Quaternion.Identity));
                break;
            }
        }
    }

    // the soldiers cross the yard and back, between the rows of buildings
    void KeepWalking()
    {
        var centre = Find(Vocabulary.Objects.PlayerCityCenter);
        if (centre == null) return;
        var ahead = Vector3.Normalize(-centre.Position with { Y = 0 });
        var side = new Vector3(ahead.Z, 0, -ahead.X);
        var yard = centre.Position + ahead * 16f;
        for (int i = 0; i < soldiers.Count; i++)
        {
            var agent = soldiers[i].Get<NavAgent>();
            if (agent == null) continue;
            float sign = (frame / 400) % 2 == 0 ? 1f : -1f;
            agent.Destination = yard + side * (sign * 18f) + ahead * (4.5f + (i % 3 - 1) * 4f);
        }
    }
}
