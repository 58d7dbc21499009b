using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Takes what the people at this machine do to the match, as orders in the order given, and hands the match the
/// orders of each step at one place in it: once the widgets have had the press and the rest of the press has been
/// routed, before the physics steps and the frame hooks. A recording listens to what was applied; a replay or a
/// network turn feeds the orders of the coming step instead.
/// </summary>
public sealed class OrderBook : IWorldService
{
    readonly List<Order> given = new();
    readonly List<Order> due = new();

    /// <summary>The book of this world, hooked into its steps.</summary>
    public static OrderBook Of(World world)
    {
        var book = world.Service<OrderBook>();
        if (book.world == null)
        {
            book.world = world;
            world.AfterWidgets = book.Step;
        }
        return book;
    }

    World? world;

    /// <summary>Who the person at this machine is when they give an order (0 the first, 1 the second).</summary>
    public byte LocalPerson { get; set; }

    /// <summary>
    /// While set, nothing given here reaches the match (a replay being watched, or a game whose orders all come from
    /// elsewhere); what is given is counted in <see cref="Dropped"/>.
    /// </summary>
    public bool Closed { get; set; }

    /// <summary>
    /// Where the orders given here go when set: the scheduler is handed each step's given orders (and the step's
    /// number) and the book applies only what is fed. When null, what is given applies at the coming step.
    /// </summary>
    public Action<long, List<Order>>? Scheduler { get; set; }

    /// <summary>
    /// Whether a selection here is the person's interface (a match played by orders): what a first selection changes in
    /// the match is then given as an order rather than done at once.
    /// </summary>
    public bool PersonSelects { get; set; }

    /// <summary>Runs first at the place where orders apply: the interface routes the rest of the press here.</summary>
    public Action<World>? RoutePress { get; set; }

    /// <summary>Told of each step's orders as they are applied, with the step's number (a recording keeps them).</summary>
    public Action<long, List<Order>>? Applied { get; set; }

    /// <summary>Orders given while closed, and orders fed that named a person out of range.</summary>
    public int Dropped { get; private set; }

    /// <summary>Orders applied since the world began.</summary>
    public long AppliedCount { get; private set; }

    /// <summary>What has been given since the last step and not yet applied.</summary>
    public IReadOnlyList<Order> Given => given;

    /// <summary>An order of the person at this machine, applied at the coming step (or handed to the scheduler).</summary>
    public void Give(in Order order)
    {
        if (Closed)
        {
            Dropped++;
            return;
        }
        given.Add(order);
    }

    /// <summary>An order for the coming step from a recording or another machine.</summary>
    public void Feed(in Order order)
    {
        if (order.Person > OrderCodec.MaxPerson)
        {
            Dropped++;
            return;
        }
        due.Add(order);
    }

    void Step(World w)
    {
        RoutePress?.Invoke(w);
        if (Scheduler != null)
        {
            Scheduler(w.Time.FrameCount, given);
            given.Clear();
        }
        else if (given.Count > 0)
        {
            due.AddRange(given);
            given.Clear();
        }
        if (due.Count == 0) return;
        Applied?.Invoke(w.Time.FrameCount, due);
        // an order that brings about another (a leave that replaces the scene) ends nothing early: each is applied once
        AppliedCount += due.Count;
        OrderRules.ApplyAll(w, due);
        due.Clear();
    }

    public void SceneReplaced()
    {
        // what was given for a scene that is gone does not reach the next one
        given.Clear();
        due.Clear();
    }
}
