using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// A deposit of food, wood or gold that both sides gather from one unit at a time: it counts what is left, shows it on
/// a panel that a tap opens, pays each take into the right stockpile and statistic, shows a rising pickup at the
/// player's takes, marks itself when a player villager is sent to it, and removes itself when used up.
/// A wood deposit shows the tree model of the map style.
/// </summary>
[Hashed("animActive", "food", "gold", "quantity", "quantityStart", "removed", "wood"), NotHashed(Because.Link, "cen", "destroyEffestObject", "panel", "res", "setting", "som", "some", "stat", "treeDesert", "treeForest", "yelowTarget"), NotHashed(Because.Looks, "quantityTx")]
public sealed class resourceFWG : Behaviour
{
    public int quantity;
    int quantityStart;
    public Label? quantityTx;
    public bool food;
    public bool wood;
    public bool gold;
    public bool animActive;
    public SceneObject? panel;
    public Template? some;
    public Template? destroyEffestObject;
    public SceneObject? treeForest;
    public SceneObject? treeDesert;
    resources? res;
    allStatistic? stat;
    centerEnemy? cen;
    public SceneObject? yelowTarget;
    public SceneObject? som;
    gameSetting? setting;

    bool removed;

    /// <summary>The deposit was used up; it disappears at the end of the frame and pays nothing more.</summary>
    public bool Removed => removed;

    /// <summary>The amount the deposit started with.</summary>
    public int QuantityStart => quantityStart;

    protected override void OnStart()
    {
        quantityStart = quantity;
        ShowQuantity();
        var scripts = Find(Vocabulary.Objects.Scripts);
        res = scripts?.Get<resources>();
        stat = scripts?.Get<allStatistic>();
        cen = Find(Vocabulary.Objects.EnemyCityCenter)?.Get<centerEnemy>();
        setting = Find(Vocabulary.Objects.Setting)?.Get<gameSetting>();
        if (wood && setting != null)
        {
            if (setting.mapForest)
            {
                treeForest?.SetActiveFlag(true);
                treeDesert?.SetActiveFlag(false);
            }
            if (setting.mapDesert)
            {
                treeForest?.SetActiveFlag(false);
                treeDesert?.SetActiveFlag(true);
            }
        }
    }

    /// <summary>A player villager's take: one unit into the stockpile, or removal when used up.</summary>
    public void takeSome()
    {
        if (removed) return;
        // the take that finds less than 2 removes the deposit and pays nothing; the count, the stockpile's labels and
        // the pickup follow either way
        bool pays = quantity >= 2;
        if (!pays) Remove();
        else
        {
            if (food) { quantity -= 1; if (stat != null) stat.food1 += 1f; }
            if (wood) { quantity -= 1; if (stat != null) stat.wood1 += 1f; }
            if (gold) { quantity -= 1; if (stat != null) stat.gold1 += 1f; }
        }
        ShowQuantity();
        // the stockpile's gain redraws its labels; a take that paid nothing redraws them all the same
        if (!pays) res?.resourcesUpdate();
        else if (res != null)
        {
            if (food) res.Gain(Resource.food, 1f);
            if (wood) res.Gain(Resource.wood, 1f);
            if (gold) res.Gain(Resource.gold, 1f);
        }
        if (some != null)
        {
            var at = som.Exists() ? som! : sceneObject;
            Instantiate(some, at.Position, at.Rotation);
        }
    }

    /// <summary>An opponent villager's take: one unit into the opponent's stock, or removal when used up.</summary>
    public void takeSomeEnemy()
    {
        if (removed) return;
        if (quantity > 1)
        {
            if (food) { quantity -= 1; if (stat != null) stat.food2 += 1f; }
            if (wood) { quantity -= 1; if (stat != null) stat.wood2 += 1f; }
            if (gold) { quantity -= 1; if (stat != null) stat.gold2 += 1f; }
            cen?.Gathered(food, wood, gold);
            ShowQuantity();
        }
        else Remove();
    }

    /// <summary>Shows the yellow marker for 1.5 s.</summary>
    public void target()
    {
        if (yelowTarget.Exists()) yelowTarget!.SetActiveFlag(true);
        CallLater(targetOff, 1.5f);
    }

    public void targetOff()
    {
        if (yelowTarget.Exists()) yelowTarget!.SetActiveFlag(false);
    }

    // Used up: the deposit goes, leaving its effect where it stood. A second take in the same frame finds it gone.
    void Remove()
    {
        removed = true;
        Destroy(sceneObject);
        if (animActive && destroyEffestObject != null)
            Instantiate(destroyEffestObject, sceneObject.Position, sceneObject.Rotation);
    }

    void ShowQuantity()
    {
        if (quantityTx != null) quantityTx.Text = Show.Int(quantity) + "/" + Show.Int(quantityStart);
    }
}
