using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

// What the scripted player chooses to do next: one errand at a time, each an order or two.
public sealed partial class ScriptedPlayer
{
    /// <summary>Only starts the match (menu, speed) and then does nothing at all.</summary>
    public bool Passive { get; set; }

    /// <summary>Soldiers that wait by the base before they march on the opponent together.</summary>
    public int WaveSize { get; set; } = PlayerProfiles.Full.WaveSize;

    /// <summary>How near to the city centre an enemy has to come for the soldiers to turn on it.</summary>
    public float DefenceRadius { get; set; } = PlayerProfiles.Full.DefenceRadius;

    // the player's side as seen in the last look
    readonly List<SceneObject> scratch = new();
    readonly List<PlayerController> villagers = new();
    readonly List<PlayerController> soldiers = new();
    readonly List<SceneObject> buildings = new();
    readonly List<SceneObject> enemies = new();
    readonly Dictionary<SceneObject, double> triedAt = new();
    bool speedChosen;
    bool menuDone;

    /// <summary>
    /// A new scene: lets go of the last one's objects, which its own object (outliving scene loads) would otherwise
    /// keep from being collected, and of the places it found blocked there.
    /// </summary>
    void ForgetScene()
    {
        // an errand of the last scene names its objects: it ends with the scene
        job?.Dispose();
        job = null;
        scratch.Clear();
        villagers.Clear();
        soldiers.Clear();
        buildings.Clear();
        enemies.Clear();
        triedAt.Clear();
        blockedSpots.Clear();
        spotContacts.Clear();
        defenders.Clear();
        orderScratch.Clear();
        marching = false;
        intruderSince = double.NaN;
    }

    SceneObject? MyCenter => Find(Vocabulary.Objects.PlayerCityCenter);
    SceneObject? EnemyCenter => Find(Vocabulary.Objects.EnemyCityCenter);

    /// <summary>The match is decided: an end panel is shown.</summary>
    public bool MatchOver
    {
        get
        {
            var stats = Find(Vocabulary.Objects.Scripts)?.Get<allStatistic>();
            return stats?.endGamePanel != null && stats.endGamePanel.ActiveInTree;
        }
    }

    IEnumerable<object?>? Think()
    {
        if (World.SceneName == Vocabulary.Scenes.Menu) return menuDone ? null : InMenu();
        if (World.SceneName != Vocabulary.Scenes.Game || MatchOver) return null;
        menuDone = false;
        var center = MyCenter;
        if (center == null) return null;
        if (CloseInfoPanel()) return null;
        if (!speedChosen) return ChooseSpeed();
        if (Passive) return null;

        Survey();
        var defend = Defence(center);
        if (defend != null) return defend;
        var gather = Gathering(center);
        if (gather != null) return gather;
        var recruit = Recruiting(center);
        if (recruit != null) return recruit;
        var more = Growth(center);
        if (more != null) return more;
        return Offence();
    }

    // ---------------------------------------------------------------- menu and match screens

    IEnumerable<object?> InMenu()
    {
        Doing = "choosing the match";
        var button = Difficulty switch
        {
            "sandbox" => Vocabulary.Widgets.SandboxButton,
            "easy" => Vocabulary.Widgets.EasyButton,
            "medium" => Vocabulary.Widgets.MediumButton,
            "hard" => Vocabulary.Widgets.HardButton,
            "warlord" => Vocabulary.Widgets.WarlordButton,
            _ => null,
        };
        if (button != null) Click(Find(button));
        yield return null;
        if (Click(Find(Vocabulary.Widgets.PlayButton))) menuDone = true;
        speedChosen = false;
    }

    bool CloseInfoPanel()
    {
        var ok = Find(Vocabulary.Widgets.InfoOkButton);
        return ok != null && Click(ok);
    }

    IEnumerable<object?> ChooseSpeed()
    {
        Doing = "setting the game speed";
        // each order steps the speed on once; it shows from the coming step
        for (int i = 0; i < 3 && Math.Abs(Time.TimeScale - GameSpeed) > 0.01f; i++)
        {
            Give(new Order(OrderKind.Speed, Person));
            yield return null;
        }
        speedChosen = true;
    }

    // ---------------------------------------------------------------- looking at the match

    void Survey()
    {
        villagers.Clear();
        soldiers.Clear();
        buildings.Clear();
        FindByTag(Vocabulary.Tags.Player, scratch);
        foreach (var o in scratch)
        {
            var pc = o.Get<PlayerController>();
            if (pc == null) continue;
            if (pc.build) buildings.Add(o);
            else if (pc.villager) villagers.Add(pc);
            else soldiers.Add(pc);
        }
        FindByTag(Vocabulary.Tags.Enemy, enemies);
        if (triedAt.Count > 64) triedAt.Clear();
        // with a blacksmith standing, the weapon levels want wood and gold more than new mouths want food
        bool smith = false;
        foreach (var b in buildings) if (b.GetInChildren<updatesShop>() != null) smith = true;
        (wantFood, wantWood, wantGold) = smith ? (0.3f, 0.4f, 0.3f) : (0.45f, 0.35f, 0.2f);
    }

    /// <summary>Without an order target worth following: none, a fallen enemy, or the unit's own move marker.</summary>
    static bool Idle(PlayerController pc)
    {
        var t = pc.ono;
        return t == null || !t.ActiveInTree || t == pc.targetMarker;
    }

    bool RecentlyTried(SceneObject o, float seconds) => triedAt.TryGetValue(o, out var at) && Time.Now - at < seconds;

    void Tried(SceneObject o) => triedAt[o] = Time.Now;

    static SceneObject? Nearest(List<SceneObject> among, Vector3 to, Func<SceneObject, bool>? keep = null)
    {
        SceneObject? best = null;
        float bestD = float.MaxValue;
        foreach (var o in among)
        {
            if (!o.ActiveInTree || (keep != null && !keep(o))) continue;
            float d = StableMath.DistanceSquared(o.Position, to);
            if (d < bestD) { best = o; bestD = d; }
        }
        return best;
    }

    // ---------------------------------------------------------------- orders to units

    /// <summary>Orders units at a target, as a tap on it with them selected would: gather, attack or move.</summary>
    IEnumerable<object?> Order(List<PlayerController> units, SceneObject target, string doing, bool attackMove = false)
    {
        Doing = doing;
        var ids = new long[units.Count];
        for (int i = 0; i < ids.Length; i++)
        {
            ids[i] = units[i].Owner.Id;
            Tried(units[i].Owner);
        }
        Give(Game.Order.CommandUnits(Person, ids, target.Id, target.Position, attackMove));
        foreach (var f in Busy(UnitOrderFrames)) yield return f;
    }

    IEnumerable<object?> Order(PlayerController unit, SceneObject target, string doing, bool attackMove = false)
    {
        orderScratch.Clear();
        orderScratch.Add(unit);
        return Order(orderScratch, target, doing, attackMove);
    }

    // the unit of a one-unit order, read when its errand starts in the coming frame
    readonly List<PlayerController> orderScratch = new();

    // ---------------------------------------------------------------- gathering

    // the share of the workforce each resource is meant to have
    float wantFood = 0.45f, wantWood = 0.35f, wantGold = 0.2f;

    IEnumerable<object?>? Gathering(SceneObject center)
    {
        PlayerController? idle = null;
        int food = 0, wood = 0, gold = 0;
        foreach (var v in villagers)
        {
            if (Idle(v))
            {
                if (idle == null && !RecentlyTried(v.Owner, 3f)) idle = v;
                continue;
            }
            switch (v.ono!.Tag)
            {
                case Vocabulary.Tags.Food: food++; break;
                case Vocabulary.Tags.Wood: wood++; break;
                case Vocabulary.Tags.Gold: gold++; break;
            }
        }
        if (idle == null) return null;
        int n = food + wood + gold + 1;
        // the resource furthest below its share, then the nearest deposit of it that is not crowded
        var order = new (string tag, float gap)[]
        {
            (Vocabulary.Tags.Food, wantFood * n - food),
            (Vocabulary.Tags.Wood, wantWood * n - wood),
            (Vocabulary.Tags.Gold, wantGold * n - gold),
        };
        Array.Sort(order, (a, b) => b.gap.CompareTo(a.gap));
        foreach (var (tag, _) in order)
        {
            FindByTag(tag, scratch);
            var deposit = Nearest(scratch, center.Position + new Vector3(Jitter(4f), 0, Jitter(4f)),
                d => !RecentlyTried(d, 5f) && Gatherers(d) < 4);
            if (deposit != null) return Order(idle, deposit, "sending a villager for " + tag);
        }
        return null;
    }

    int Gatherers(SceneObject deposit)
    {
        int n = 0;
        foreach (var v in villagers) if (v.ono == deposit) n++;
        return n;
    }

    // ---------------------------------------------------------------- fighting

    IEnumerable<object?>? Defence(SceneObject center)
    {
        var intruder = Nearest(enemies, center.Position, e => e.Get<NavAgent>() != null
            && StableMath.DistanceSquared(e.Position, center.Position) < DefenceRadius * DefenceRadius);
        if (intruder == null)
        {
            intruderSince = double.NaN;
            return null;
        }
        // it sees the attack only some time after it began
        if (double.IsNaN(intruderSince)) intruderSince = Time.Now;
        if (Time.Now - intruderSince < Profile.NoticeAfter) return null;
        // every soldier not already on it or on another intruder by the centre, in one order
        defenders.Clear();
        foreach (var s in soldiers)
        {
            if (s.ono == intruder || RecentlyTried(s.Owner, 2f)) continue;
            if (!Idle(s) && s.ono != null && s.ono.Tag == Vocabulary.Tags.Enemy &&
                StableMath.DistanceSquared(s.ono.Position, center.Position) < DefenceRadius * DefenceRadius) continue;
            defenders.Add(s);
        }
        return defenders.Count > 0 ? Order(defenders, intruder, "defending the base") : null;
    }

    readonly List<PlayerController> defenders = new();

    // when an enemy was first seen by the centre, of the attack going on (NaN: none)
    double intruderSince = double.NaN;

    bool marching;

    IEnumerable<object?>? Offence()
    {
        int idle = 0;
        foreach (var s in soldiers) if (Idle(s)) idle++;
        if (!marching && idle < WaveSize) return null;
        marching = idle > 0;
        if (!marching) return null;
        foreach (var s in soldiers)
        {
            if (!Idle(s) || RecentlyTried(s.Owner, 2f)) continue;
            var target = OffenceTarget(s.Owner.Position);
            if (target == null) return null;
            return Order(s, target, "marching on the enemy", attackMove: true);
        }
        return null;
    }

    // The opponent's city centre wins the match; a building or soldier nearer to the unit is what stands in the way.
    SceneObject? OffenceTarget(Vector3 from)
    {
        var center = EnemyCenter;
        if (center == null) return Nearest(enemies, from);
        var blocker = Nearest(enemies, from, e => e.Get<NavAgent>() != null);
        if (blocker != null && StableMath.DistanceSquared(blocker.Position, from) < 12f * 12f) return blocker;
        return center;
    }

}
