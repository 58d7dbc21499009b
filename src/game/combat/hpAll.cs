using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Makes a scene object destructible: its hit points, the health bar's fill and the hit-point label, destruction
/// (hide, death effect, the counters of the statistics and of the opponent's economy, a house's population room),
/// the match end when a city centre falls, and the red marker of a chosen target.
/// Damage contract: an attacker lowers <see cref="hp"/> and then calls <see cref="hpUpdate"/>.
/// </summary>
public sealed partial class hpAll : Behaviour
{
    public bool enemy;
    public bool enemyVillagerF;
    public bool enemyVillagerW;
    public bool enemyVillagerG;
    public bool enemySwordman;
    public bool enemyArcher;
    public bool enemyHouse;
    public bool enemyBarrack;
    public bool centerPlayer;
    public bool centerEnemy;
    public bool house;
    public bool efectD;
    public float hp;
    float hpStart;
    public SceneObject? greenBar;
    public Template? deathUnit;
    public SceneObject? redTarget;
    public Label? hpTx;
    resources? resor;
    PlayerController? plCon;
    allStatistic? stat;
    // `cen`, the opponent's economy, lives in the seam of OpponentCounters.cs until `centerEnemy` exists

    // A death counts once: set by the first hpUpdate that finds hp at or below 0.
    bool fallen;

    /// <summary>The maximum hit points, copied from <see cref="hp"/> at start.</summary>
    public float HpStart => hpStart;

    /// <summary>True once the object was destroyed by its hit points (hidden; an opponent's removed 10 s later).</summary>
    public bool Fallen => fallen;

    /// <summary>
    /// What an opponent's hit takes off a player object: the attack less the armour, never below 0, so an armour at or
    /// above the attack blocks the hit fully and a hit never heals. Every opponent attacker uses it (arrowE, SwordUnit).
    /// </summary>
    public static float ArmouredDamage(float attack, int armor) => MathF.Max(0f, attack - armor);

    protected override void OnStart()
    {
        plCon = sceneObject.Get<PlayerController>();
        var scripts = Find(Vocabulary.Objects.Scripts);
        resor = scripts?.Get<resources>();
        stat = scripts?.Get<allStatistic>();
        FindOpponentEconomy();
        hpStart = hp;
        if (enemy)
        {
            if (stat != null) stat.units2 += 1f;
        }
        else
        {
            ShowLabel();
            if (stat != null) stat.units1 += 1f;
        }
        if (house && resor != null)
        {
            resor.unitsLimit += 5;
            resor.resourcesUpdate();
        }
    }

    /// <summary>Applies the current hit points: label, bar, and destruction at 0 or below (once).</summary>
    public void hpUpdate()
    {
        if (!enemy)
        {
            ShowLabel();
            if (plCon != null) plCon.startUnit = true;
        }
        if (greenBar.Exists()) greenBar!.LocalScale = new System.Numerics.Vector3(hpStart != 0f ? hp / hpStart : 0f, 1f, 1f);

        // a later hit on an object that has already fallen (two arrows in one step, two colliders of one object)
        // neither destroys nor counts it again
        if (hp > 0f || fallen) return;
        fallen = true;

        if (enemy)
        {
            if (stat != null) stat.kils2 += 1f;
            sceneObject.SetActiveFlag(false);
            Destroy(sceneObject, 10f);
            if (efectD && deathUnit != null) Instantiate(deathUnit, sceneObject.Position, sceneObject.Rotation);
            LowerOpponentCounters();
        }
        else
        {
            destroyUnit();
            if (stat != null) stat.kils1 += 1f;
            if (house && resor != null)
            {
                resor.unitsLimit -= 5;
                resor.resourcesUpdate();
            }
        }
        if (centerPlayer) stat?.loseEnd();
        if (centerEnemy) stat?.winnEnd();
    }

    /// <summary>Hides a destroyed player object for good and gives back its place in the population.</summary>
    public void destroyUnit()
    {
        sceneObject.SetActiveFlag(false);
        if (resor != null)
        {
            if (plCon != null && !plCon.build) resor.units -= 1;
            resor.resourcesUpdate();
        }
        if (plCon != null && plCon.targetMarker.Exists()) plCon.targetMarker!.SetActiveFlag(false);
        if (efectD && deathUnit != null) Instantiate(deathUnit, sceneObject.Position, sceneObject.Rotation);
    }

    /// <summary>Shows the red marker for one second.</summary>
    public void target()
    {
        if (redTarget.Exists()) redTarget!.SetActiveFlag(true);
        CallLater(targetOff, 1f);
    }

    public void targetOff()
    {
        if (redTarget.Exists()) redTarget!.SetActiveFlag(false);
    }

    void ShowLabel()
    {
        if (hpTx != null) hpTx.Text = "Hp: " + Show.Float(hp) + "/ " + Show.Float(hpStart);
    }

    // The opponent's economy: found at start, its counters lowered by a destruction.
    // Both are implemented in OpponentCounters.cs once `centerEnemy` exists; until then they are skipped.
    partial void FindOpponentEconomy();
    partial void LowerOpponentCounters();
}
