using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Makes a scene object destructible: its hit points, the health bar's fill and the hit-point label, destruction
/// (hide, death effect) and the red marker of a chosen target. Every attacker hurts through <see cref="TakeHit"/>,
/// which lowers <see cref="hp"/> and calls <see cref="hpUpdate"/>. What the object's start and its fall change
/// elsewhere (population and house room, statistics, match end, the opponent's counters) is told through
/// <see cref="FallNotice"/> to whoever keeps it.
/// </summary>
[Hashed("centerEnemy", "centerPlayer", "efectD", "enemy", "enemyArcher", "enemyBarrack", "enemyHouse", "enemySwordman", "enemyVillagerF", "enemyVillagerG", "enemyVillagerW", "fallen", "house", "hp", "hpStart"), NotHashed(Because.Link, "deathUnit", "falls", "greenBar", "redTarget"), NotHashed(Because.Cache, "counts", "plCon"), NotHashed(Because.Looks, "hpTx")]
public sealed class hpAll : Behaviour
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
    PlayerController? plCon;
    FallNotice? falls;
    // the kind flag above as a value: both are set together by CountAs, and never change after
    OpponentCount counts;

    // A death counts once: set by the first hpUpdate that finds hp at or below 0.
    bool fallen;

    /// <summary>The maximum hit points, copied from <see cref="hp"/> at start.</summary>
    public float HpStart => hpStart;

    /// <summary>True once the object was destroyed by its hit points (hidden; an opponent's removed 10 s later).</summary>
    public bool Fallen => fallen;

    /// <summary>
    /// What the object counts as in the opponent's counters while it stands and once it falls: one of the opponent's
    /// unit kinds or buildings, or nothing (the player's objects, the opponent's centre and tower).
    /// </summary>
    public OpponentCount Counts => counts;

    /// <summary>Makes an opponent unit count as <paramref name="kind"/>, and sets the kind flag that names it.</summary>
    public void CountAs(OpponentKind kind)
    {
        switch (kind)
        {
            case OpponentKind.villagerF: enemyVillagerF = true; break;
            case OpponentKind.villagerW: enemyVillagerW = true; break;
            case OpponentKind.villagerG: enemyVillagerG = true; break;
            case OpponentKind.swordman: enemySwordman = true; break;
            case OpponentKind.archer: enemyArcher = true; break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "an opponent kind without a kind flag");
        }
        counts = new(kind, null);
    }

    /// <summary>Makes an opponent building count as <paramref name="kind"/> (a house or a barrack), and sets its kind flag.</summary>
    public void CountAs(BuildingKind kind)
    {
        switch (kind)
        {
            case BuildingKind.house: enemyHouse = true; break;
            case BuildingKind.barrack: enemyBarrack = true; break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "a building the opponent does not count");
        }
        counts = new(null, kind);
    }

    /// <summary>
    /// A hit of <paramref name="attack"/>: lowers the hit points and applies them (<see cref="hpUpdate"/>). Armour
    /// counts only against the opponent's attacks, which hit the player's objects: a player object's controller's
    /// armour is taken off the attack; the opponent's objects have none. The loss is never below 0, so an armour at or
    /// above the attack blocks the hit fully and a hit never heals.
    /// </summary>
    public void TakeHit(float attack)
    {
        int armor = enemy ? 0 : (plCon ?? sceneObject.Get<PlayerController>())?.armor ?? 0;
        hp -= MathF.Max(0f, attack - armor);
        hpUpdate();
    }

    protected override void OnStart()
    {
        plCon = sceneObject.Get<PlayerController>();
        falls = FallNotice.Of(World);
        hpStart = hp;
        if (!enemy) ShowLabel();
        falls.TellStood(this);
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
            sceneObject.SetActiveFlag(false);
            Destroy(sceneObject, 10f);
            if (efectD && deathUnit != null) Instantiate(deathUnit, sceneObject.Position, sceneObject.Rotation);
        }
        else destroyUnit();
        (falls ??= FallNotice.Of(World)).TellFell(this);
    }

    /// <summary>
    /// Hides a destroyed player object for good, with its move marker, and leaves the death effect; its place in the
    /// population goes back through the fall's notice (<see cref="resources"/>).
    /// </summary>
    public void destroyUnit()
    {
        sceneObject.SetActiveFlag(false);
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

    /// <summary>The hit-point label's text for <paramref name="hp"/> of <paramref name="hpStart"/>.</summary>
    public static string LabelText(float hp, float hpStart) => "Hp: " + Show.Float(hp) + "/ " + Show.Float(hpStart);

    static readonly Func<float, float, string> labelText = LabelText;

    // written on every hit, formatted only when the label is drawn or read
    void ShowLabel() => hpTx?.SetText(labelText, hp, hpStart);
}
