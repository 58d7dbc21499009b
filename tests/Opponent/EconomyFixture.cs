using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Opponent;

/// <summary>
/// The opponent's city centre alone in the small scene (<see cref="SmallScene"/>, the player's side empty): a door, ten build places in a row, and the opponent's real
/// unit and building templates (so a loss is a real fall). Optionally a settings object that has started and been
/// set to one difficulty before the centre starts.
/// </summary>
sealed class EconomyFixture
{
    public readonly HeadlessHost Host;
    public readonly centerEnemy Cen;
    public readonly SceneObject[] Places = new SceneObject[centerEnemy.BuildPlaces];

    public EconomyFixture(Action<gameSetting>? difficulty = null, Action<centerEnemy>? editor = null)
    {
        // the small scene reaches past the last build place
        Host = new SmallScene(half: 100f).Host;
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
            OpponentBase.WireTemplates(cen);
            editor?.Invoke(cen);
        });
        Cen = cen;
        Host.Step();
    }

    public World World => Host.World;

    public void Frame(int frames = 1) => Host.Step(frames);

    /// <summary>Living instances of the template of a kind ("house", "villagerF"…), in the order they were made.</summary>
    public List<SceneObject> All(string kind)
    {
        var name = Template(kind).Name + Vocabulary.Objects.Clone;
        return World.AllObjects.Where(o => o.Name == name && o.ActiveInTree).ToList();
    }

    /// <summary>The opponent villager made last.</summary>
    public SceneObject NewestVillager =>
        World.AllObjects.Last(o => o.Get<villager>() != null && o.Name.EndsWith(Vocabulary.Objects.Clone));

    /// <summary>The opponent's standing buildings.</summary>
    public IEnumerable<SceneObject> Buildings => All("house").Concat(All("barrack")).Concat(All("tower"));

    Template Template(string kind) => kind switch
    {
        "house" => Cen.house!,
        "barrack" => Cen.barrack!,
        "tower" => Cen.tower!,
        _ => OpponentTemplates.Unit(Enum.Parse<OpponentKind>(kind)),
    };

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
