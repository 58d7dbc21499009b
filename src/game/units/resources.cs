using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The player's stockpile, population and army statistics, and the four labels that show them.
/// Other behaviours change the fields directly and call <see cref="resourcesUpdate"/> after every change of a shown value;
/// a player house adds five places of room while it stands; a fallen player unit gives back its place in the
/// population, a fallen house its room.
/// </summary>
[Hashed("archerySelect", "armorKnight", "armorViking", "attackAxeman", "attackBow", "attackCatapult", "attackCrossbowman", "attackSpearman", "attackSword", "attackViking", "attackVillager", "barrackSelect", "blacksmithSelect", "farmSelect", "food", "gold", "houseSelect", "lvAxe", "lvBow", "lvSpear", "lvSword", "towerSelect", "units", "unitsLimit", "wallSelect", "wood", "workshopSelect"), NotHashed(Because.Looks, "foodTx", "goldTx", "unitsLimitTx", "woodTx")]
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
    public bool houseSelect;
    public bool towerSelect;
    public bool barrackSelect;
    public bool archerySelect;
    public bool blacksmithSelect;
    public bool farmSelect;
    public bool workshopSelect;
    public bool wallSelect;

    protected override void OnLoad() => FallNotice.Of(World).Listen(this, Stood, Fell);

    void Stood(hpAll standing)
    {
        if (!standing.house) return;
        unitsLimit += 5;
        resourcesUpdate();
    }

    void Fell(hpAll fallen)
    {
        if (fallen.enemy) return;
        // a unit leaves the population; a building (its controller's build flag set) holds no place in it
        if (fallen.Owner.Get<PlayerController>() is { build: false }) units -= 1;
        if (fallen.house) unitsLimit -= 5;
        resourcesUpdate();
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
