using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The mind of one player unit, or the selection of one player building: population count, the walk to a rally flag,
/// selection ring and panel, orders (which the press router and the desk give), and following the order target.
/// </summary>
[Hashed("armor", "attack", "attackMode", "build", "haveFlag", "kind", "ono", "range", "rangeAttackMode", "resourceCollector", "speedAttack", "startUnit", "tim"), NotHashed(Because.Link, "GOCanvas", "agent", "anim", "arrow", "axe", "bow", "flag", "pick", "playerSelection", "res", "target", "targetMarker"), NotHashed(Because.Cache, "endResourceAnimCall", "maleAttackCall", "shooterAttackCall"), NotHashed(Because.Looks, "armorTx", "attackModTx", "attackTx", "audioWeapon", "defenceModTx"), NotHashed(Because.Scratch, "flags", "reach"), NotHashed(Because.Interface, "isSelected")]
public sealed partial class PlayerController : Behaviour
{
    int attack;
    public int armor;
    public float range;
    public float rangeAttackMode;
    public float speedAttack;
    public float tim;
    public Label? attackTx;
    public Label? armorTx;
    public bool build;
    // the unit's kind; none on a building
    UnitKind? kind;
    public bool isSelected;
    public bool startUnit;
    public bool haveFlag;
    public bool resourceCollector;
    public bool attackMode;
    public SceneObject? GOCanvas;
    public SceneObject? flag;
    public Template? arrow;
    public SceneObject? axe;
    public SceneObject? pick;
    public SceneObject? targetMarker;
    public Template? target;
    public SceneObject? ono;
    public SceneObject? attackModTx;
    public SceneObject? defenceModTx;
    SceneObject? playerSelection;
    public SceneObject? bow;
    NavAgent? agent;
    resources? res;
    animeXD? anim;
    public SoundSource? audioWeapon;

    readonly List<SceneObject> flags = new();

    /// <summary>The unit's attack, as copied from the stockpile.</summary>
    public int Attack => attack;


    /// <summary>The unit's kind, which its row gives; none on a building.</summary>
    public UnitKind? Kind { get => kind; set => kind = value; }

    // the kind flags: exactly one is set on a unit, none on a building
    public bool villager { get => kind == UnitKind.villager; set => Flag(UnitKind.villager, value); }
    public bool swordman { get => kind == UnitKind.swordman; set => Flag(UnitKind.swordman, value); }
    public bool archer { get => kind == UnitKind.archer; set => Flag(UnitKind.archer, value); }
    public bool catapult { get => kind == UnitKind.catapult; set => Flag(UnitKind.catapult, value); }
    public bool spearman { get => kind == UnitKind.spearman; set => Flag(UnitKind.spearman, value); }
    public bool axeman { get => kind == UnitKind.axeman; set => Flag(UnitKind.axeman, value); }
    public bool crossbowman { get => kind == UnitKind.crossbowman; set => Flag(UnitKind.crossbowman, value); }
    public bool knight { get => kind == UnitKind.knight; set => Flag(UnitKind.knight, value); }
    public bool viking { get => kind == UnitKind.viking; set => Flag(UnitKind.viking, value); }

    void Flag(UnitKind k, bool on)
    {
        if (on) kind = k;
        else if (kind == k) kind = null;
    }
    protected override void OnStart()
    {
        playerSelection = sceneObject.FindChild(Objects.SelectionRing);
        isSelected = false;
        startUnit = false;
        if (target != null)
        {
            targetMarker = Instantiate(target, sceneObject.Position, sceneObject.Rotation);
            targetMarker.SetActiveFlag(false);
        }
        agent = sceneObject.Get<NavAgent>();
        res = Find(Objects.Scripts)?.Get<resources>();
        updateStatistic();
        if (villager) HideTools();
        if (!build)
        {
            res?.Enlist(1);
            anim = sceneObject.Get<animeXD>();
            if (UnitTable.Of(this)?.ArmorStat != null && armorTx != null) armorTx.Text = "Armor: " + Show.Int(armor);
        }
        if (villager) WalkToNearest(Tags.FlagCenter);
        else if (!build) WalkToNearest(Tags.FlagBarrack);
    }

    // Each object of the tag in lookup order; the running nearest (strictly nearer replaces) becomes the destination.
    void WalkToNearest(string tag)
    {
        if (agent == null) return;
        FindByTag(tag, flags);
        var here = sceneObject.Position;
        SceneObject? nearest = null;
        float best = float.MaxValue;
        foreach (var f in flags)
        {
            float d = StableMath.DistanceSquared(f.Position, here);
            if (nearest == null || d < best)
            {
                nearest = f;
                best = d;
            }
            agent.Destination = nearest.Position;
        }
    }

    /// <summary>Seconds past its countdown that a unit standing at its order target without a strike or take still counts as at work.</summary>
    public const float WorkGrace = 1f;

    /// <summary>
    /// Whether the unit stands at work on its order target: it has one other than its own marker, and struck or took
    /// within its countdown and a moment more (every strike and take resets the countdown, which falls from then on).
    /// A unit whose target is gone, or that stands by one out of its reach, has none.
    /// </summary>
    public bool WorksOnTarget => ono.Exists() && ono != targetMarker && tim > -WorkGrace;

    /// <summary>Copies the unit's attack (and the armour of a kind that copies it) from the stockpile, as its kind's row says.</summary>
    public void updateStatistic()
    {
        if (res != null && UnitTable.Of(this) is { } row)
        {
            attack = row.AttackStat.Field(res);
            if (row.ArmorStat != null) armor = row.ArmorStat.Field(res);
        }
        if (!build && attackTx != null) attackTx.Text = "Attack: " + Show.Int(attack);
    }

    public void selectPlayer()
    {
        // what a first selection changes in the match reaches a replay and the other machine as an order
        if (Wakes) OrderBook.Of(World).Give(new Order(OrderKind.Wake, OrderBook.Of(World).LocalPerson, units: [sceneObject.Id]));
        isSelected = true;
        startUnit = true;
        GOCanvas?.SetActiveFlag(true);
        playerSelection?.SetActiveFlag(true);
        if (haveFlag) flag?.SetActiveFlag(true);
    }

    // whether selecting it would change the match: a unit not yet thinking, a building whose rally flag is hidden
    bool Wakes => build ? haveFlag && flag.Exists() && !flag!.ActiveFlag : !startUnit;

    /// <summary>The match's half of a first selection: the unit's frame logic runs from now on; a building's rally flag shows.</summary>
    public void TakeInHand()
    {
        if (build)
        {
            if (haveFlag) flag?.SetActiveFlag(true);
        }
        else startUnit = true;
    }

    public void unselectPlayer()
    {
        isSelected = false;
        GOCanvas?.SetActiveFlag(false);
        playerSelection?.SetActiveFlag(false);
        // a unit deselected before its first frame has no marker yet
        if (!build && targetMarker.Exists()) targetMarker!.SetActiveFlag(false);
    }

    public void modeAttackOn()
    {
        attackModTx?.SetActiveFlag(true);
        defenceModTx?.SetActiveFlag(false);
        attackMode = true;
    }

    public void modeAttackOff()
    {
        attackModTx?.SetActiveFlag(false);
        defenceModTx?.SetActiveFlag(true);
        attackMode = false;
    }

    protected override void OnFrame()
    {
        if (!startUnit || build) return;

        if (!ono.Exists())
        {
            // the order target was removed: stand idle here rather than walk on to where it was
            if (ono != null)
            {
                ono = null;
                agent?.ResetPath();
            }
            return;
        }
        if (agent != null) agent.Destination = ono!.Position;

        if (targetMarker.Exists() && StableMath.Distance(sceneObject.Position, targetMarker!.Position) < 1.0f)
            targetMarker.SetActiveFlag(false);

        tim -= frameTime;
        Engage();
    }

    /// <summary>
    /// The order a tap gives where its ray met <paramref name="hitObject"/> at <paramref name="point"/>: an attack or
    /// gathering order on an opponent or a deposit, none on one of the player's own objects, a move anywhere else
    /// (also with no object, as from the minimap). A command order carries this out for each unit it names.
    /// </summary>
    public void OrderAt(SceneObject? hitObject, Vector3 point)
    {
        if (build || !float.IsFinite(point.X + point.Y + point.Z)) return;
        if (hitObject == null || !hitObject.Exists())
        {
            MoveOrder(point);
            return;
        }
        switch (hitObject.Tag)
        {
            case Tags.Enemy:
            case Tags.Food:
            case Tags.Wood:
            case Tags.Gold:
                OrderOnTarget(hitObject);
                break;
            case Tags.Player:
                break; // selecting by tap is the camera's business
            default:
                MoveOrder(point);
                break;
        }
    }

    // Attack orders on "Enemy" objects and gathering orders on deposits: the combat and gathering half of this class.
    partial void OrderOnTarget(SceneObject targetObject);

    // The last stage of the frame: engaging what is within reach, in the combat and gathering half of this class.
    partial void Engage();

    void MoveOrder(Vector3 point)
    {
        if (targetMarker.Exists())
        {
            targetMarker!.Position = point;
            targetMarker.SetActiveFlag(true);
            ono = targetMarker;
        }
        anim?.AttackOff();
        resourceCollector = false;
        if (agent != null) agent.StoppingDistance = 0f;
        if (villager)
        {
            HideTools();
            anim?.allResourcesOff();
        }
    }

    void HideTools()
    {
        axe?.SetActiveFlag(false);
        pick?.SetActiveFlag(false);
    }
}
