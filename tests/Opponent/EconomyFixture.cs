using PocketSiege.Game;

namespace PocketSiege.Tests.Opponent;

/// <summary>
/// The opponent's city centre alone on an empty world: a door, ten build places in a row, and templates that are
/// bare "Enemy" objects named after their kind (the house carries its <see cref="houseE"/>). Optionally a settings
/// object that has started and been set to one difficulty before the centre starts.
/// </summary>
sealed class EconomyFixture
{
    public readonly HeadlessHost Host;
    public readonly centerEnemy Cen;
    public readonly SceneObject[] Places = new SceneObject[centerEnemy.BuildPlaces];

    public EconomyFixture(Action<gameSetting>? difficulty = null, Action<centerEnemy>? editor = null)
    {
        Host = new HeadlessHost(new SceneCatalog().Add("empty", _ => { }));
        Host.Load("empty");
        var w = Host.World;
        if (difficulty != null)
        {
            var s = w.Create("setting").Add<gameSetting>();
            Host.Step();
            difficulty(s);
        }
        centerEnemy cen = null!;
        w.Build(() =>
        {
            var o = w.Create("cityCenterE");
            o.Tag = "Enemy";
            cen = o.Add<centerEnemy>();
            cen.difficultyNumer = 120;
            cen.door = w.Create("door", o);
            cen.door.Position = new Vector3(0, 0, -5);
            for (int i = 0; i < Places.Length; i++)
            {
                Places[i] = w.Create("place" + i);
                Places[i].Position = new Vector3(10 + 8 * i, 0, 0);
            }
            cen.housePlace = Places.ToArray<SceneObject?>();
            cen.villagerF = Bare("villagerF");
            cen.villagerW = Bare("villagerW");
            cen.villagerG = Bare("villagerG");
            cen.swordman = Bare("swordman");
            cen.archer = Bare("archer");
            cen.house = Bare("house", o => o.Add<houseE>());
            cen.barrack = Bare("barrack");
            cen.tower = Bare("tower");
            editor?.Invoke(cen);
        });
        Cen = cen;
        Host.Step();
    }

    static Template Bare(string name, Action<SceneObject>? dress = null) => new(name, w =>
    {
        var o = w.Create(name);
        o.Tag = "Enemy";
        dress?.Invoke(o);
        return o;
    });

    public World World => Host.World;

    public void Frame(int frames = 1) => Host.Step(frames);

    /// <summary>Living instances of a template, in the order they were made.</summary>
    public List<SceneObject> All(string kind) =>
        World.AllObjects.Where(o => o.Name == kind + "(Clone)" && o.ActiveInTree).ToList();

    public int Count(string kind) => All(kind).Count;

    /// <summary>The build place a building stands on, or −1.</summary>
    public int PlaceOf(SceneObject building) => Array.FindIndex(Places, p => Vector3.Distance(p.Position, building.Position) < 0.01f);

    /// <summary>What destruction does to an opponent building: hides it and lowers the counts it stands for.</summary>
    public void Lose(SceneObject building)
    {
        building.SetActiveFlag(false);
        if (building.Name.StartsWith("house")) { Cen.houseQuantity -= 1; Cen.buildsQuantity -= 1; }
        if (building.Name.StartsWith("barrack")) { Cen.barrackQuantity -= 1; Cen.buildsQuantity -= 1; }
    }
}
