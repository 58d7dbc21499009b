using PocketSiege.Game.Content;
using PocketSiege.Platform;
using static PocketSiege.Game.Vocabulary;

namespace PocketSiege.Game;

/// <summary>
/// What each order does to the match: the operation a person's tap or button reaches today, on the objects the order
/// names. An order naming what is gone, what is not the player's, or what cannot take it does nothing; none throws.
/// </summary>
public static class OrderRules
{
    public static void Apply(World w, in Order o)
    {
        switch (o.Kind)
        {
            case OrderKind.Command:
            case OrderKind.AttackMove:
                CommandUnits(w, o);
                break;
            case OrderKind.Stance:
                foreach (var pc in Commanded(w, o))
                    if (o.Arg != 0) pc.modeAttackOn(); else pc.modeAttackOff();
                commandedList!.Clear();
                break;
            case OrderKind.Place:
                if (Enum.IsDefined((BuildingKind)o.Arg)) BuildingPlacement.Place(w, (BuildingKind)o.Arg, o.Point, o.Arg2);
                break;
            case OrderKind.Recruit:
                Recruit(w, o);
                break;
            case OrderKind.Cancel:
                Cancel(w, o);
                break;
            case OrderKind.Level:
                if (Own(w, o.Target)?.Get<unitShop>() is { } workshop)
                {
                    if (o.Arg == 2) workshop.levUP2();
                    else if (o.Arg == 3) workshop.levUP3();
                }
                break;
            case OrderKind.Upgrade:
                if (Own(w, o.Target)?.Get<updatesShop>() is { } smith && o.Arg is 0 or 1)
                    Upgrade(smith, o.Arg == 0, o.Arg2);
                break;
            case OrderKind.Rally:
                Rally(w, o);
                break;
            case OrderKind.Sow:
                Own(w, o.Target)?.Get<FarmField>()?.sowAgain();
                break;
            case OrderKind.Speed:
                Gui(w)?.Get<pause>()?.speedUP();
                break;
            case OrderKind.Pause:
                Gui(w)?.Get<pause>()?.PauseOn();
                break;
            case OrderKind.Resume:
                Gui(w)?.Get<pause>()?.Resume();
                break;
            case OrderKind.Reward:
                w.Find(Objects.Scripts)?.Get<reklamaNagroda>()?.collectReward();
                break;
            case OrderKind.Leave:
                // the one who leaves goes to the menu; in a game played together the other plays on
                if (o.Person == OrderBook.Of(w).LocalPerson) Gui(w)?.Get<goToMenu>()?.goToMen();
                break;
            case OrderKind.Wake:
                foreach (var pc in Commanded(w, o)) pc.TakeInHand();
                commandedList!.Clear();
                break;
        }
    }

    static SceneObject? Gui(World w) => w.Find(Objects.Gui);

    /// <summary>The match's live object an order names: never one of the interface's, whose numbers differ from machine to machine.</summary>
    static SceneObject? Named(World w, long id) => id == 0 || SceneObject.IsInterfaceId(id) ? null : w.WithId(id);

    /// <summary>The player's own live object with this creation number: what an order on a building may name.</summary>
    static SceneObject? Own(World w, long id)
    {
        var o = Named(w, id);
        return o != null && o.ActiveInTree && o.Tag == Tags.Player ? o : null;
    }

    // worlds step on several threads at once in the tests: each thread has its own list
    [ThreadStatic] static List<PlayerController>? commandedList;

    // The player's units among those named: each at most once, in the order named, filled and read within one order
    // and emptied after it.
    static List<PlayerController> Commanded(World w, in Order o)
    {
        var commanded = commandedList ??= new();
        commanded.Clear();
        foreach (var id in o.Units)
        {
            var pc = Own(w, id)?.Get<PlayerController>();
            if (pc == null || !pc.IsActive || commanded.Contains(pc)) continue;
            commanded.Add(pc);
        }
        return commanded;
    }

    static void CommandUnits(World w, in Order o)
    {
        var target = Named(w, o.Target);
        // a target that is gone when the order arrives leaves a move to the point, as a tap on the ground there would
        if (target != null && !target.ActiveInTree) target = null;
        bool attackMove = o.Kind == OrderKind.AttackMove;
        foreach (var pc in Commanded(w, o))
        {
            if (attackMove) pc.modeAttackOn();
            // a unit acts on orders once it has been taken in hand, as a person's selection does before a tap
            pc.startUnit = true;
            pc.OrderAt(target, o.Point);
        }
        // the list would keep a left match's units alive on this thread
        commandedList!.Clear();
    }

    static void Recruit(World w, in Order o)
    {
        if (!Enum.IsDefined((UnitKind)o.Arg)) return;
        var kind = (UnitKind)o.Arg;
        var shop = Own(w, o.Target);
        if (shop == null) return;
        if (shop.Get<center>() is { } centre)
        {
            if (!center.Kinds.Contains(kind)) return;
            if (shop.Get<RecruitButtons>() is { } buttons) buttons.Buy(kind);
            else centre.Buy(kind);
            return;
        }
        if (shop.Get<unitShop>() is { } barracks && barracks.Sells(kind))
        {
            barracks.Choose(kind);
            barracks.buyThisUnit();
        }
    }

    // A page opened at a level (the second argument; 0 for none) that the weapon has left since asks a stale price: as
    // a confirm on such a page, the order opens it again at the level now (closes it at the top) and pays nothing.
    static void Upgrade(updatesShop smith, bool sword, int pageLevel)
    {
        bool stale = pageLevel != 0 && !smith.updateStart && smith.WeaponLevel(sword) != pageLevel;
        if (stale) smith.updateCANCEL();
        if (sword) smith.updateSword1(); else smith.updateBow1();
        if (!stale) smith.updateItem();
    }

    static void Cancel(World w, in Order o)
    {
        var shop = Own(w, o.Target);
        if (shop == null) return;
        shop.Get<center>()?.cancelBuy();
        shop.Get<unitShop>()?.buyCANCEL();
        shop.Get<updatesShop>()?.updateCANCEL();
    }

    static void Rally(World w, in Order o)
    {
        var shop = Own(w, o.Target);
        if (shop == null) return;
        shop.Get<center>()?.PlaceFlagAt(o.Point);
        shop.Get<unitShop>()?.PlaceFlagAt(o.Point);
    }
}
