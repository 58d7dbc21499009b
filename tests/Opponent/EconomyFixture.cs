using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Opponent;

/// <summary>
/// The opponent's city centre alone on an empty world: a door, ten build places in a row, and templates that are
/// bare "Enemy" objects named after their kind (the house carries its <see cref="houseE"/>; the buildings carry hit
/// points with their kind flags, so a loss is a real fall). Optionally a settings object that has started and been
/// set to one difficulty before the centre starts.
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
            cen.difficultyNumer = OpponentTable.Base.DifficultyNumer;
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
            cen.house = Bare("house", o => { o.Add<houseE>(); Fallible(o).enemyHouse = true; });
            cen.barrack = Bare("barrack", o => Fallible(o).enemyBarrack = true);
            cen.tower = Bare("tower", o => Fallible(o));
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

    static hpAll Fallible(SceneObject o)
    {
        var h = o.Add<hpAll>();
        (h.enemy, h.hp) = (true, 1f);
        return h;
    }

    public World World => Host.World;

    public void Frame(int frames = 1) => Host.Step(frames);

    /// <summary>Living instances of a template, in the order they were made.</summary>
    public List<SceneObject> All(string kind) =>
        World.AllObjects.Where(o => o.Name == kind + "(Clone)" && o.ActiveInTree).ToList();

    public int Count(string kind) => All(kind).Count;

    /// <summary>The build place a building stands on, or −1.</summary>
    public int PlaceOf(SceneObject building) => Array.FindIndex(Places, p => Vector3.Distance(p.Position, building.Position) < 0.01f);

    /// <summary>An opponent building falls to a hit of all its hit points: hidden, and its counts lowered.</summary>
    public void Lose(SceneObject building)
    {
        var hp = building.Get<hpAll>()!;
        hp.TakeHit(hp.hp);
        Assert.True(hp.Fallen);
        Assert.False(building.ActiveInTree);
    }
}
