/*
 * Builds resource deposits and the loads that rise from them, handing out cached templates instead
 * of ready objects. Template stores a lambda per kind, amount and variant, and Build runs when
 * that lambda is given a world. Build puts the collider, resource state, model, marker and pickup
 * point on one object, then has BuildPanel add the name plate. The two static dictionaries are
 * shared state, each read and filled under a lock on itself.
 */
using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

// The deposits' templates, each built from its row, and the load that rises from a deposit at a take.
public static partial class Deposits
{
    /// <summary>
    /// The build lambda captures amount and variant, so both belong in the key; without them a
    /// deposit could get another's stock or tree.
    /// </summary>
    static readonly Dictionary<(Resource, int, int), Template> templates = new();

    /// <summary>The template of a deposit of this kind and amount (a tree of a model variant).</summary>
    public static Template Template(Resource resource, int quantity, int variant = 0)
    {
        lock (templates)
        {
            var key = (resource, quantity, variant);
            // Only the resource goes into the name, so wood deposits of 100 and of 300 are
            // separate templates both named "wood". The row is looked up when the lambda runs, not
            // here.
            if (!templates.TryGetValue(key, out var t))
                templates[key] = t = new Template(resource.ToString(), w => Build(w, Of(resource), quantity, variant));
            return t;
        }
    }

    static SceneObject Build(World w, DepositRow row, int quantity, int variant)
    {
        var o = w.Create(row.Tag);
        o.Tag = row.Tag;
        var body = o.Add<BoxCollider>();
        // Half the height puts the box's bottom at the object's origin: a body 2 high is centred
        // at 1 and spans 0 to 2. Set it before RayParts, which copies this centre.
        body.Center = new Vector3(0, row.Body.Y / 2, 0);
        if (row.Reach is Vector2 reach)
        {
            // reach and placement meet the whole ground it covers; taps only what is drawn
            body.Size = new Vector3(reach.X, row.Body.Y, reach.Y);
            body.RayParts = new[] { new BoxPart(body.Center, row.Body) };
        }
        else body.Size = row.Body;
        if (row.Obstacle is Vector2 footprint) o.Add<NavObstacle>().Size = footprint;

        var d = o.Add<resourceFWG>();
        d.quantity = quantity;
        d.food = row.Resource == Resource.food;
        d.wood = row.Resource == Resource.wood;
        d.gold = row.Resource == Resource.gold;
        d.animActive = true;
        // A new Resource value needs its own flag above and its own case here, or default gives it
        // the food field model.
        switch (row.Resource)
        {
            case Resource.wood:
                // Both trees are built under the deposit and only the forest one starts active.
                // Wood alone uses the variant.
                d.treeForest = Models.Tree(w, o, desert: false, variant).Owner;
                d.treeDesert = Models.Tree(w, o, desert: true, variant).Owner;
                d.treeDesert.SetActiveFlag(false);
                break;
            case Resource.gold:
                Models.Deposit(w, DepositKind.goldMine, o);
                break;
            default:
                Models.Deposit(w, DepositKind.foodField, o);
                break;
        }
        d.yelowTarget = CombatKit.Marker(w, o, red: false, row.MarkerRadius);
        var som = w.Create(Vocabulary.CombatObjects.PickupPoint, o);
        som.LocalPosition = new Vector3(0, row.Body.Y + 0.3f, 0);
        d.som = som;
        d.some = Pickup(row.Resource);
        d.destroyEffestObject = Effects.Dust;
        BuildPanel(w, o, d, row);
        return o;
    }

    // The information panel: a small plate over the deposit with its name and what is left of it.
    static void BuildPanel(World w, SceneObject o, resourceFWG d, DepositRow row)
    {
        var canvas = UiKit.Canvas(w, Vocabulary.CombatObjects.HpCanvas, CombatKit.BarsSortOrder + 1, o);
        var panel = w.Create(Vocabulary.CombatObjects.DepositPanel, canvas.Owner).Add<Image>();
        panel.Size = new Vector2(150, 46);
        panel.Color = UiKit.PanelColor;
        panel.Rounding = 6;
        // Lets the pointer through to what lies behind the plate.
        panel.BlocksPointer = false;
        UiKit.Label(w, panel.Owner, "title", row.Title, Anchor.Top, new Vector2(0, 3), new Vector2(140, 20), 16, TextAlign.Center, UiKit.GoldText);
        d.quantityTx = UiKit.Label(w, panel.Owner, Vocabulary.CombatObjects.QuantityTx, "0/0", Anchor.Bottom, new Vector2(0, -3), new Vector2(140, 22), 18);
        d.panel = panel.Owner;
        panel.Owner.SetActiveFlag(false);
        // The follower sits on the deposit, not on the plate, so hiding the plate does not
        // deactivate its owner.
        var follow = o.Add<hpFollow>();
        follow.hpBars = panel.Owner;
        follow.hpCanvas = canvas.Owner;
        follow.highHPbar = row.PanelHeight;
    }

    /// <summary>
    /// The resource alone is the key, since nothing in the load depends on the deposit's amount.
    /// </summary>
    static readonly Dictionary<Resource, Template> pickups = new();

    /// <summary>The load that rises from a deposit at each of the player's takes.</summary>
    public static Template Pickup(Resource resource)
    {
        lock (pickups)
        {
            if (!pickups.TryGetValue(resource, out var t))
                pickups[resource] = t = new Template("pickup" + resource, w =>
                {
                    var o = w.Create("pickup" + resource);
                    var r = o.Add<MeshRenderer>();
                    r.Mesh = CombatModels.Pickup(resource.ToString());
                    r.CommonMaterial = Models.Plain;
                    var s = o.Add<someFWG>();
                    (s.speed, s.time) = (1.6f, 0.9f);
                    return o;
                });
            return t;
        }
    }
}
