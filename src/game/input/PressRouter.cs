using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Where a tap on the map is routed, once the widgets have had the press: one ray from the main camera meets the
/// world, and the touch rules turn it into orders and into what the person's interface shows. In this order: a
/// waiting placement ghost takes the place (and the units get no order while it waits), a shop waiting for its rally
/// flag gets a rally order there, the selected units get one command order at what the ray met, and a deposit's panel
/// opens (a tap on anything else closes them all). The orders apply in the same step, before the frame hooks.
/// </summary>
public sealed class PressRouter : IWorldService
{
    readonly List<SceneObject> found = new();
    readonly List<long> units = new();
    World? world;

    /// <summary>Routes the presses of this world's game scene from now on; the next scene starts without.</summary>
    public static PressRouter Install(World w)
    {
        var router = w.Service<PressRouter>();
        router.world = w;
        OrderBook.Of(w).RoutePress = router.Route;
        return router;
    }

    /// <summary>What the last tap's ray met, held until a later tap or until the scene is replaced.</summary>
    public SceneObject? Met { get; private set; }

    void Route(World w)
    {
        var input = w.Input;
        var cam = w.MainCamera;
        var ghost = w.FindByTag(Vocabulary.Construction.GhostTag);
        if (ghost != null) ShowOutline(w, cam, ghost);
        if (!input.Tapped) return;
        // the waiting ghost's own body is left out: a tap on it says where the ground under the pointer is
        if (cam == null || !w.Physics.CastRayFromCamera(cam, input.PointerPosition, out var hit, ghost))
        {
            Met = null;
            return;
        }
        Met = hit.Object;
        var book = OrderBook.Of(w);
        bool overWidget = w.Ui.IsOverWidget(PrimaryPointer(input));
        // while a placement ghost waits, a tap on the map says where the ghost goes, not where the units go
        if (ghost != null && !overWidget) ghost.Get<buildPlane>()?.MoveTo(hit.Point);
        Rally(w, book, hit.Point);
        // a tap on one of the player's own objects is a selection change, never an order
        if (ghost == null && input.TouchCount != 2 && !overWidget && hit.Object.Tag != Tags.Player) Command(w, book, hit);
        DepositPanels(w, hit.Object);
    }

    // the waiting ghost's outline shows where a click would put it, while the pointer is over the map
    static void ShowOutline(World w, Camera? cam, SceneObject ghost)
    {
        var aids = ghost.Get<GhostAids>();
        if (aids == null) return;
        var at = w.Input.PointerPosition;
        RayHit hit = default;
        bool over = cam != null && !w.Ui.IsOverWidget(at) && w.Physics.CastRayFromCamera(cam, at, out hit, ghost);
        aids.PointerOver(over ? hit.Point : null);
    }

    static Vector2 PrimaryPointer(InputState input) => input.TouchCount > 0 ? input.GetTouch(0).Position : input.PointerPosition;

    // the city centre and each shop that waits for "the next tap places the flag"
    void Rally(World w, OrderBook book, Vector3 point)
    {
        w.FindAllByTag(Tags.Player, found);
        foreach (var o in found)
        {
            if (o.Get<center>() is { IsActive: true, setFlag: true } || o.Get<unitShop>() is { IsActive: true, PlacingFlag: true })
                book.Give(new Order(OrderKind.Rally, book.LocalPerson, o.Id, point));
        }
    }

    // the player's selected units, in lookup order, as one order; the order decides move, attack or gather
    void Command(World w, OrderBook book, in RayHit hit)
    {
        units.Clear();
        w.FindAllByTag(Tags.Player, found);
        foreach (var o in found)
            if (o.Get<PlayerController>() is { IsActive: true, isSelected: true, startUnit: true, build: false }) units.Add(o.Id);
        if (units.Count == 0) return;
        book.Give(Order.CommandUnits(book.LocalPerson, units.ToArray(), hit.Object.Id, hit.Point));
    }

    // a tap on a deposit opens its panel; a tap on anything else closes every deposit's panel
    void DepositPanels(World w, SceneObject met)
    {
        if (!met.Exists()) return;
        if (IsDeposit(met.Tag))
        {
            var tapped = met.Get<resourceFWG>();
            if (tapped != null && tapped.panel.Exists()) tapped.panel!.SetActiveFlag(true);
            return;
        }
        foreach (var tag in DepositTags)
        {
            w.FindAllByTag(tag, found);
            foreach (var o in found)
                if (o.Get<resourceFWG>() is { IsActive: true } d && d.panel.Exists()) d.panel!.SetActiveFlag(false);
        }
    }

    static readonly string[] DepositTags = { Tags.Food, Tags.Wood, Tags.Gold };

    static bool IsDeposit(string tag) => tag == Tags.Food || tag == Tags.Wood || tag == Tags.Gold;

    public void SceneReplaced()
    {
        Met = null;
        found.Clear();
        units.Clear();
        // the scene that comes installs its own routing, if it has a map to tap
        if (world != null)
        {
            var book = OrderBook.Of(world);
            if (book.RoutePress == Route) book.RoutePress = null;
        }
    }
}
