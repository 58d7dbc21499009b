using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The player's stockpile, population and army statistics, and the four labels that show them.
/// What is paid, refunded and gathered goes through <see cref="TryPay"/>, <see cref="Refund"/> and <see cref="Gain"/>,
/// the population through <see cref="Enlist"/>; each tells <see cref="Changed"/>, which the labels follow. A player house adds five places of room while it stands; a fallen player unit gives back its place in the
/// population, a fallen house its room.
/// </summary>
[Hashed("armorKnight", "armorViking", "attackAxeman", "attackBow", "attackCatapult", "attackCrossbowman", "attackSpearman", "attackSword", "attackViking", "attackVillager", "food", "gold", "lvAxe", "lvBow", "lvSpear", "lvSword", "units", "unitsLimit", "wood"), NotHashed(Because.Looks, "foodTx", "goldTx", "unitsLimitTx", "woodTx"), NotHashed(Because.Link, "Changed"), NotHashed(Because.Interface, "selecting")]
public sealed class resources : Behaviour
{
    public float food;
    public float wood;
    public float gold;
    public int units;
    public int unitsLimit;
    public Label? foodTx;
    public Label? woodTx;
    public Label? goldTx;
    public Label? unitsLimitTx;
    public int attackVillager;
    public int attackSword;
    public int attackBow;
    public int attackCatapult;
    public int attackSpearman;
    public int attackAxeman;
    public int attackCrossbowman;
    public int attackViking;
    public int armorKnight;
    public int armorViking;
    public byte lvSword;
    public byte lvBow;
    public byte lvSpear;
    public byte lvAxe;

    // the build-selection flag of each kind a villager places
    readonly Dictionary<BuildingKind, bool> selecting = BuildingTable.Placeable.ToDictionary(r => r.Kind, _ => false);

    public bool houseSelect { get => selecting[BuildingKind.house]; set => selecting[BuildingKind.house] = value; }
    public bool towerSelect { get => selecting[BuildingKind.tower]; set => selecting[BuildingKind.tower] = value; }
    public bool barrackSelect { get => selecting[BuildingKind.barrack]; set => selecting[BuildingKind.barrack] = value; }
    public bool archerySelect { get => selecting[BuildingKind.archery]; set => selecting[BuildingKind.archery] = value; }
    public bool blacksmithSelect { get => selecting[BuildingKind.blacksmith]; set => selecting[BuildingKind.blacksmith] = value; }
    public bool farmSelect { get => selecting[BuildingKind.farm]; set => selecting[BuildingKind.farm] = value; }
    public bool workshopSelect { get => selecting[BuildingKind.workshop]; set => selecting[BuildingKind.workshop] = value; }
    public bool wallSelect { get => selecting[BuildingKind.wall]; set => selecting[BuildingKind.wall] = value; }

    /// <summary>Whether a building kind is chosen to be placed (its build-selection flag).</summary>
    public bool Selecting(BuildingKind kind) => selecting[kind];

    /// <summary>Sets or clears a building kind's build-selection flag.</summary>
    public void Select(BuildingKind kind, bool chosen) => selecting[kind] = chosen;

    /// <summary>Told after every change of a shown value made through this stockpile's operations.</summary>
    public event Action? Changed;

    protected override void OnLoad()
    {
        Changed += resourcesUpdate;
        FallNotice.Of(World).Listen(this, Stood, Fell);
    }

    /// <summary>Whether the stockpile holds at least the price in each resource.</summary>
    public bool CanPay(Price price) => food >= price.Food && wood >= price.Wood && gold >= price.Gold;

    /// <summary>Takes the price if the stockpile holds at least that much of each resource; otherwise takes nothing.</summary>
    public bool TryPay(Price price)
    {
        if (!CanPay(price)) return false;
        food -= price.Food;
        wood -= price.Wood;
        gold -= price.Gold;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Gives a price back whole.</summary>
    public void Refund(Price price)
    {
        food += price.Food;
        wood += price.Wood;
        gold += price.Gold;
        Changed?.Invoke();
    }

    /// <summary>Adds to one resource: a take from a deposit, a reward.</summary>
    public void Gain(Resource resource, float amount)
    {
        switch (resource)
        {
            case Resource.food: food += amount; break;
            case Resource.wood: wood += amount; break;
            case Resource.gold: gold += amount; break;
            default: throw new ArgumentOutOfRangeException(nameof(resource), resource, "not a resource");
        }
        Changed?.Invoke();
    }

    /// <summary>Adds to the population and its limit (negative amounts take away).</summary>
    public void Enlist(int unitsAdded, int limitAdded = 0)
    {
        units += unitsAdded;
        unitsLimit += limitAdded;
        Changed?.Invoke();
    }

    void Stood(hpAll standing)
    {
        if (standing.house) Enlist(0, 5);
    }

    void Fell(hpAll fallen)
    {
        if (fallen.enemy) return;
        // a unit leaves the population; a building (its controller's build flag set) holds no place in it
        Enlist(fallen.Owner.Get<PlayerController>() is { build: false } ? -1 : 0, fallen.house ? -5 : 0);
    }

    /// <summary>Rewrites the population and stockpile labels from the fields.</summary>
    public void resourcesUpdate()
    {
        if (unitsLimitTx != null) unitsLimitTx.Text = Show.Int(units) + "/" + Show.Int(unitsLimit);
        if (foodTx != null) foodTx.Text = Show.Float(food);
        if (woodTx != null) woodTx.Text = Show.Float(wood);
        if (goldTx != null) goldTx.Text = Show.Float(gold);
    }
}

/// <summary>What something costs in each resource (whole amounts in the game's tables).</summary>
public readonly record struct Price(float Food, float Wood, float Gold)
{
    /// <summary>A price in wood and gold only.</summary>
    public static Price Of(float wood, float gold) => new(0, wood, gold);

    /// <summary>The price as panels write it: each resource it asks for, in the order food, wood, gold ("40 food, 10 gold").</summary>
    public string CostLine
    {
        get
        {
            var parts = new List<string>(3);
            if (Food > 0) parts.Add(Show.Float(Food) + " food");
            if (Wood > 0) parts.Add(Show.Float(Wood) + " wood");
            if (Gold > 0) parts.Add(Show.Float(Gold) + " gold");
            return string.Join(", ", parts);
        }
    }
}
