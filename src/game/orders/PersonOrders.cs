using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>How the person's buttons, keys and ghost hand an order to the match: the world's book, as the person at this machine.</summary>
public static class PersonOrders
{
    public static void Give(World w, OrderKind kind, long target = 0, Vector3 point = default, int arg = 0, int arg2 = 0)
    {
        var book = OrderBook.Of(w);
        book.Give(new Order(kind, book.LocalPerson, target, point, arg, arg2));
    }

    /// <summary>An order on the object (a shop, a farm), with its arguments.</summary>
    public static void Give(SceneObject target, OrderKind kind, int arg = 0, int arg2 = 0) =>
        Give(target.World, kind, target.Id, default, arg, arg2);
}
