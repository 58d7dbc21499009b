using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>One look at a side of the match: when (game seconds since the match began) and what it had.</summary>
public readonly record struct TimelineSample(float Seconds, float Food, float Wood, float Gold, float Population, float Army, float Losses);

/// <summary>
/// Keeps how the match went for the end panel's charts: every <see cref="Interval"/> game seconds, from the first frame
/// on, it notes both sides' stockpile, population, army and losses; when either city centre falls it notes them once
/// more at that moment and stops, so the charts end where the match was decided. The player's side is read from
/// <see cref="resources"/>, <see cref="allStatistic"/> and the player's soldiers on the map, the opponent's from
/// <see cref="centerEnemy"/> and its counters. It changes nothing of the game.
/// </summary>
[Hashed("Version", "decided", "elapsed", "nextSample", "opponent", "player"), NotHashed(Because.Link, "cen", "enemyCentre", "playerCentre", "res", "stat"), NotHashed(Because.Scratch, "found")]
public sealed class MatchTimeline : Behaviour
{
    /// <summary>Game seconds between two samples.</summary>
    public const float Interval = 10f;

    resources? res;
    allStatistic? stat;
    centerEnemy? cen;
    hpAll? enemyCentre;
    hpAll? playerCentre;

    readonly List<TimelineSample> player = new();
    readonly List<TimelineSample> opponent = new();
    readonly List<SceneObject> found = new();
    double elapsed;
    double nextSample;
    bool decided;

    /// <summary>The player's samples, oldest first.</summary>
    public IReadOnlyList<TimelineSample> Player => player;

    /// <summary>The opponent's samples, at the same moments as the player's.</summary>
    public IReadOnlyList<TimelineSample> Opponent => opponent;

    /// <summary>A city centre fell: the last sample is the moment of the end and no more are taken.</summary>
    public bool Decided => decided;

    /// <summary>Raised after each new pair of samples (a chart that shows them redraws its lines).</summary>
    public int Version { get; private set; }

    protected override void OnStart()
    {
        var scripts = Find(Vocabulary.Objects.Scripts);
        res = scripts?.Get<resources>();
        stat = scripts?.Get<allStatistic>();
        var centre = Find(Vocabulary.Objects.EnemyCityCenter);
        cen = centre?.Get<centerEnemy>();
        enemyCentre = centre?.Get<hpAll>();
    }

    protected override void OnFrame()
    {
        if (decided) return;
        // the player's centre is placed when the match starts, so it is looked for until it stands
        playerCentre ??= Find(Vocabulary.Objects.PlayerCityCenter)?.Get<hpAll>();
        elapsed += frameTime;
        while (elapsed >= nextSample)
        {
            Take((float)nextSample);
            nextSample += Interval;
        }
        if (enemyCentre is { Fallen: true } || playerCentre is { Fallen: true })
        {
            if (player.Count == 0 || player[^1].Seconds < (float)elapsed) Take((float)elapsed);
            decided = true;
        }
    }

    void Take(float seconds)
    {
        player.Add(new TimelineSample(seconds, res?.food ?? 0f, res?.wood ?? 0f, res?.gold ?? 0f, res?.units ?? 0, PlayerArmy(),
            stat?.kils1 ?? 0f));
        if (cen != null)
        {
            int villagers = cen.villagerQuantityF + cen.villagerQuantityW + cen.villagerQuantityG;
            int army = cen.swordmanQuantity + cen.archerQuantity;
            opponent.Add(new TimelineSample(seconds, cen.food, cen.wood, cen.gold, villagers + army, army, stat?.kils2 ?? 0f));
        }
        else opponent.Add(new TimelineSample(seconds, 0f, 0f, 0f, 0f, 0f, stat?.kils2 ?? 0f));
        Version++;
    }

    // the player's units on the map that are neither villagers nor buildings
    int PlayerArmy()
    {
        FindByTag(Vocabulary.Tags.Player, found);
        int army = 0;
        for (int i = 0; i < found.Count; i++)
            if (found[i].Get<PlayerController>() is { build: false, villager: false }) army++;
        found.Clear();
        return army;
    }
}
