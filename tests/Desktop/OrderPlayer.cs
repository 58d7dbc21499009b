using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Desktop;

/// <summary>
/// A seeded person who gives orders straight to the book, as the interface gives them once it has read a hand: every
/// so often it recruits a villager at its city centre, sends one of its units to a deposit or to open ground, or steps
/// the game speed on. It runs before each step (a host's BeforeStep), so its orders apply in that step.
/// </summary>
public sealed class OrderPlayer(int seed, int every = 15)
{
    readonly Random rng = new(seed);
    readonly List<SceneObject> units = new(), deposits = new();
    int step;

    /// <summary>Orders given so far.</summary>
    public int Given { get; private set; }

    public void BeforeStep(World w)
    {
        if (w.SceneName != Vocabulary.Scenes.Game || ++step % every != 0) return;
        var book = OrderBook.Of(w);
        var centre = w.Find(Objects.PlayerCityCenter);
        int pick = rng.Next(10);
        if (pick < 3 && centre != null)
        {
            book.Give(Order.At(OrderKind.Recruit, 0, centre.Id, (int)UnitKind.villager));
            Given++;
            return;
        }
        if (pick == 9)
        {
            if (rng.Next(4) == 0)
            {
                book.Give(new Order(OrderKind.Speed));
                Given++;
            }
            return;
        }
        units.Clear();
        deposits.Clear();
        foreach (var o in w.AllObjects)
        {
            if (!o.Exists()) continue;
            if (o.Tag == Tags.Player && o.Get<PlayerController>() != null) units.Add(o);
            else if (o.Tag is Tags.Food or Tags.Wood or Tags.Gold) deposits.Add(o);
        }
        if (units.Count == 0) return;
        var unit = units[rng.Next(units.Count)];
        if (deposits.Count > 0 && rng.Next(2) == 0)
        {
            var d = deposits[rng.Next(deposits.Count)];
            book.Give(Order.CommandUnits(0, new[] { unit.Id }, d.Id, d.Position));
        }
        else
        {
            var at = unit.Position + new Vector3(rng.Next(-8, 9), 0, rng.Next(-8, 9));
            book.Give(Order.CommandUnits(0, new[] { unit.Id }, 0, at));
        }
        Given++;
    }
}
