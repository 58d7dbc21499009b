using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The mind of the fifth difficulty, beside the opponent's economy on its city centre. In a warlord match it takes
/// the centre's decisions over and makes them with the centre's own purchases: a fallen unit frees its place (the
/// houses still set the limit), soldiers gather at a muster point in front of the base and leave in waves that grow,
/// walk past the player's soldiers to its base and come back to the muster when worn down; a few soldiers near home
/// meet whoever attacks the base and then go back to the muster, while the others raid the player's base; and a lost
/// barrack, tower or house is put up again while it can pay. In any other match it does nothing. Its numbers are <see cref="WarlordTable.Row"/>.
/// </summary>
[Hashed("active", "away", "defending", "marching", "elapsed", "mustered", "nextWave", "towerStanding", "underAttack", "watchIn", "waveSent", "waves"), NotHashed(Because.Link, "cen")]
public sealed class Warlord : Behaviour
{
    centerEnemy? cen;
    bool active;

    // soldiers held at the muster (their own fighting switched off), soldiers of a wave marching on the player's centre
    // (fighting off until a player object comes near), soldiers of a wave let loose, soldiers let loose to meet an
    // attack on the base
    readonly List<SceneObject> mustered = new();
    readonly List<SceneObject> marching = new();
    readonly List<SceneObject> away = new();
    readonly List<SceneObject> defending = new();
    SceneObject? towerStanding;

    float elapsed;
    float nextWave;
    int waves;
    int waveSent;
    bool underAttack;
    float watchIn;

    static WarlordRow T => WarlordTable.Row;

    /// <summary>Whether this match is a warlord match, so this mind decides for the opponent.</summary>
    public bool Active => active;

    /// <summary>Waves sent so far.</summary>
    public int Waves => waves;

    /// <summary>Soldiers of a wave marching on the player's city centre, not yet fighting.</summary>
    public int Marching => marching.Count;

    /// <summary>Soldiers gathered at the muster now, waiting for their wave.</summary>
    public int Mustered => mustered.Count;

    /// <summary>Whether it is meeting an attack on its base now.</summary>
    public bool UnderAttack => underAttack;

    /// <summary>Soldiers the next wave waits for.</summary>
    public int NextWaveSize => Math.Min(T.FirstWave + waves * T.WaveGrowth, T.LargestWave);

    /// <summary>Where its soldiers gather: in front of the centre, towards the middle of the map.</summary>
    public Vector3 MusterPoint => sceneObject.Position + Inward * T.MusterDistance;

    protected override void OnLoad() => FallNotice.Of(World).Listen(this, null, Fell);

    protected override void OnStart()
    {
        cen = sceneObject.Get<centerEnemy>();
        var setting = Find(Vocabulary.Objects.Setting)?.Get<gameSetting>();
        if (cen == null || setting == null || !setting.Warlord) return;
        Take(cen);
    }

    /// <summary>Takes the opponent's decisions over: its surcharge and stock become the warlord's.</summary>
    public void Take(centerEnemy economy)
    {
        cen = economy;
        active = true;
        cen.Enabled = false;
        cen.difficultyNumer = T.Surcharge;
        (cen.food, cen.wood, cen.gold) = (T.Food, T.Wood, T.Gold);
        cen.Placed = Placed;
        nextWave = T.FirstWaveAt;
    }

    // Room comes back with every fallen unit; a fallen house takes its 5 places of room with it.
    void Fell(hpAll fallen)
    {
        if (!active || cen == null || !fallen.enemy) return;
        if (fallen.enemyVillagerF || fallen.enemyVillagerW || fallen.enemyVillagerG || fallen.enemySwordman || fallen.enemyArcher)
            cen.unitsQuantity = Math.Max(0, cen.unitsQuantity - 1);
        if (fallen.enemyHouse) cen.unitsLimit -= 5;
    }

    void Placed(SceneObject placed)
    {
        if (placed.GetInChildren<towerBowE>() != null) { towerStanding = placed; return; }
        if (placed.Get<SwordUnit>() == null && placed.Get<ArcherUnit>() == null) return;
        if (underAttack && defending.Count < T.MostDefenders)
        {
            defending.Add(placed);
            return;
        }
        Hold(placed, mustered.Count);
        mustered.Add(placed);
    }

    protected override void OnFrame()
    {
        if (!active || cen == null) return;
        elapsed += frameTime;
        Prune(mustered);
        Prune(marching);
        Prune(away);
        Prune(defending);
        Decide(cen);
        Watch();
        SendWave();
    }

    // ---------------------------------------------------------------- spending

    void Decide(centerEnemy c)
    {
        int villagers = c.villagerQuantityF + c.villagerQuantityW + c.villagerQuantityG;
        int army = c.swordmanQuantity + c.archerQuantity;
        c.allVillagersQuantity = villagers;
        c.allArmyQuantity = army;
        if (towerStanding != null && !Standing(towerStanding))
        {
            towerStanding = null;
            if (c.towerQuantity > 0) c.towerQuantity -= 1;
        }

        // rebuilding first: the barrack as soon as a house stands, the tower once enough houses do
        bool barrackMissing = c.houseQuantity >= 1 && c.barrackQuantity == 0;
        if (barrackMissing) c.buildBarrack();
        if (c.houseQuantity >= T.TowerAfterHouses && c.towerQuantity == 0) c.buildTower();

        // a house ahead of need, or with the wood beyond its reserve; not while the barrack waits for wood
        int room = c.unitsLimit - c.unitsQuantity;
        if (c.houseQuantity < Math.Min(T.MostHouses, centerEnemy.MaxHouses) && (room <= T.HouseAhead || (!barrackMissing && c.wood >= T.ReserveWood + centerEnemy.HouseWood)))
        {
            c.buildHouse();
            room = c.unitsLimit - c.unitsQuantity;
        }
        if (room <= 0) return;

        bool canArm = c.houseQuantity >= 1 && c.barrackQuantity >= 1;
        if (canArm && (villagers >= T.Villagers || (villagers >= T.VillagersFirst && army < T.EarlySoldiers)))
        {
            int before = c.unitsQuantity;
            c.buyArmy();
            // no soldier to be had (gold is short): more hands while the workforce is short, or while food or wood piles up
            if (c.unitsQuantity == before && (villagers < T.Villagers || (villagers < T.MostVillagers && Math.Max(c.food, c.wood) >= T.SpendAbove)))
                c.buyVillager();
        }
        else if (villagers < T.Villagers) c.buyVillager();
    }

    // ---------------------------------------------------------------- waves

    void SendWave()
    {
        if (mustered.Count == 0) return;
        // with its base pressed, what gathers beyond the defence leaves at once for the player's base, so the attackers
        // have a base of their own to save
        bool raid = underAttack && mustered.Count >= T.RaidSize;
        bool full = raid || mustered.Count >= NextWaveSize;
        // with no room left the wave cannot grow by waiting: a full one goes at once, and its losses make room again
        bool noRoom = cen != null && cen.unitsQuantity >= cen.unitsLimit && cen.houseQuantity >= Math.Min(T.MostHouses, centerEnemy.MaxHouses);
        if (elapsed < nextWave && !(full && (noRoom || raid))) return;
        bool waitedLong = elapsed >= nextWave + T.PatienceIntervals * T.WaveInterval;
        if (!full && !waitedLong) return;
        // together towards the player's city centre, in the muster's rows; without one, each for the nearest player object
        var target = Find(Vocabulary.Objects.PlayerCityCenter);
        for (int i = 0; i < mustered.Count; i++)
        {
            var s = mustered[i];
            if (target == null || !target.ActiveInTree)
            {
                Loose(s);
                away.Add(s);
                continue;
            }
            // its place in the rows is where it was sent at the muster
            if (s.Get<NavAgent>() is { } agent) agent.Destination = target.Position + (agent.Destination - MusterPoint);
            marching.Add(s);
        }
        mustered.Clear();
        if (raid) return;
        waveSent = marching.Count + away.Count;
        waves += 1;
        nextWave = elapsed + T.WaveInterval;
    }

    // A wave worn down below its share of what was sent comes back to the muster, so the next wave is larger and its
    // own attack.
    void Regroup()
    {
        int left = marching.Count + away.Count;
        if (waveSent == 0 || left == 0 || left >= waveSent * T.RegroupBelow) return;
        waveSent = 0;
        foreach (var s in marching) Back(s);
        foreach (var s in away) Back(s);
        marching.Clear();
        away.Clear();
    }

    void Back(SceneObject soldier)
    {
        Hold(soldier, mustered.Count);
        mustered.Add(soldier);
    }

    // ---------------------------------------------------------------- defence

    void Watch()
    {
        watchIn -= frameTime;
        if (watchIn > 0f) return;
        watchIn = T.WatchEvery;
        Engage();
        var home = sceneObject.Position;
        bool attacked = World.FindNearestByTag(Vocabulary.Tags.Player, home, T.DefenceRadius) != null;
        if (attacked)
        {
            underAttack = true;
            // whoever is near home goes to meet them: the soldiers at the muster and those of a wave not yet far
            Recall(mustered, home);
            Recall(marching, home);
            Recall(away, home);
            return;
        }
        Regroup();
        if (!underAttack) return;
        underAttack = false;
        foreach (var s in defending)
        {
            Hold(s, mustered.Count);
            mustered.Add(s);
        }
        defending.Clear();
    }

    // A marching soldier with a player object near it fights on its own from then on; it walks past the player's
    // soldiers until it is near the player's centre, so the wave reaches the base instead of meeting the army on the way.
    void Engage()
    {
        var centre = Find(Vocabulary.Objects.PlayerCityCenter);
        float arrive2 = T.ArriveRadius * T.ArriveRadius;
        for (int i = marching.Count - 1; i >= 0; i--)
        {
            var s = marching[i];
            var near = World.FindNearestByTag(Vocabulary.Tags.Player, s.Position, T.EngageRadius);
            if (near == null) continue;
            if (near.Get<PlayerController>() is { build: false, villager: false } && centre != null && centre.ActiveInTree)
            {
                var d = s.Position - centre.Position;
                if (d.X * d.X + d.Z * d.Z > arrive2) continue;
            }
            Loose(s);
            away.Add(s);
            marching.RemoveAt(i);
        }
    }

    void Recall(List<SceneObject> from, Vector3 home)
    {
        float r2 = T.RecallRadius * T.RecallRadius;
        for (int i = from.Count - 1; i >= 0 && defending.Count < T.MostDefenders; i--)
        {
            var s = from[i];
            var d = s.Position - home;
            if (d.X * d.X + d.Z * d.Z > r2) continue;
            Loose(s);
            defending.Add(s);
            from.RemoveAt(i);
            // gone home, not lost: the wave's share is of those still meant for it
            if (from != mustered && waveSent > 0) waveSent -= 1;
        }
    }

    // ---------------------------------------------------------------- soldiers

    // Held: its own fighting switched off and walking to its place at the muster, in rows of five across the way out.
    void Hold(SceneObject soldier, int slot)
    {
        SetFighting(soldier, false);
        var agent = soldier.Get<NavAgent>();
        if (agent == null) return;
        var inward = Inward;
        var across = new Vector3(-inward.Z, 0f, inward.X);
        agent.Destination = MusterPoint + across * ((slot % 5 - 2) * T.MusterSpacing) - inward * (slot / 5 * T.MusterSpacing);
    }

    // Let loose: it fights on its own again, for the nearest player object.
    static void Loose(SceneObject soldier) => SetFighting(soldier, true);

    static void SetFighting(SceneObject soldier, bool on)
    {
        if (soldier.Get<SwordUnit>() is { } sword) sword.Enabled = on;
        if (soldier.Get<ArcherUnit>() is { } archer) archer.Enabled = on;
    }

    static bool Standing(SceneObject o) => o.Exists() && o.ActiveInTree;

    static void Prune(List<SceneObject> soldiers) => soldiers.RemoveAll(static s => !Standing(s));

    // From the centre towards the middle of the map, on the ground; straight ahead of the centre when it stands in the middle.
    Vector3 Inward
    {
        get
        {
            var p = sceneObject.Position;
            float len = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            return len > 1e-3f ? new Vector3(-p.X / len, 0f, -p.Z / len) : sceneObject.Forward;
        }
    }
}
