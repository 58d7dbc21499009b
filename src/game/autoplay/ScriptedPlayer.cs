using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// What the scripted player did: clicked a button of the menu or of a screen outside the match, or gave the match an
/// order. Press, Release and View are what recordings made before it gave orders hold; it makes none of them now.
/// </summary>
public enum ScriptedActionKind : byte { Press, Release, Click, View, Order }

/// <summary>One thing the scripted player did: the button it clicked, or the order it gave (the other fields are older recordings').</summary>
public readonly record struct ScriptedAction(ScriptedActionKind Kind, Vector2 At = default, Button? Button = null, Vector3 View = default, Order Order = default);

/// <summary>
/// Plays the player's side on its own with the orders a person's interface gives: it reads the match's objects
/// (its units, the deposits, the shops, the stockpile), chooses units and a target, and gives the order that names
/// them to the world's order book, which applies it at the coming step. It never touches a behaviour's private
/// state, the pointer, the view or the match's panels, and changes no rule. Outside the match (the menu, the start
/// info) it clicks the buttons a person would. Its choices come from one seeded random source, so a seed repeats a
/// match.
/// </summary>
[NotHashed(Because.Player)]
public sealed partial class ScriptedPlayer : Behaviour
{
    /// <summary>The name of the scripted player's own (persistent) object.</summary>
    public const string ObjectName = Vocabulary.OpponentObjects.ScriptedPlayer;

    /// <summary>Seeds every choice it makes.</summary>
    public int Seed { get; set; }

    /// <summary>The difficulty it picks in the menu: "sandbox", "easy", "medium", "hard" or "warlord"; null leaves the menu's choice.</summary>
    public string? Difficulty { get; set; }

    /// <summary>Game speed it sets in the match with speed orders (1 to 3).</summary>
    public int GameSpeed { get; set; } = 1;

    /// <summary>Orders given so far.</summary>
    public int OrdersGiven { get; private set; }

    /// <summary>
    /// Told of everything it does, as it does it: a button clicked outside the match, an order given. A recording
    /// keeps these to play them back.
    /// </summary>
    public Action<ScriptedAction>? Acted { get; set; }

    /// <summary>What it is busy with, for a person watching or a log.</summary>
    public string Doing { get; private set; } = "";

    Random rng = new(0);

    IEnumerator<object?>? job;
    float thinkTimer;

    /// <summary>Puts a scripted player into the world, on an object of its own that outlives scene loads.</summary>
    public static ScriptedPlayer Install(World world, int seed, string? difficulty = null, int gameSpeed = 1)
    {
        var existing = Of(world);
        if (existing != null) return existing;
        // whoever plays is no part of the match: its object takes no number of the match's
        SceneObject o;
        using (world.InterfaceScope()) o = world.Create(ObjectName);
        world.MakePersistent(o);
        var p = o.Add<ScriptedPlayer>();
        p.Seed = seed;
        p.Difficulty = difficulty;
        p.GameSpeed = Math.Clamp(gameSpeed, 1, 3);
        return p;
    }

    /// <summary>The scripted player of this world, if one plays.</summary>
    public static ScriptedPlayer? Of(World world) => world.Find(ObjectName)?.Get<ScriptedPlayer>();

    /// <summary>One frame of a headless world the scripted player plays in: its orders need no input of the frame.</summary>
    public static void RunFrame(World world, float realSeconds) => world.Step(realSeconds);

    string? sceneSeen;

    protected override void OnStart() => rng = new Random(Seed);

    protected override void OnFrame()
    {
        if (World.SceneName != sceneSeen)
        {
            sceneSeen = World.SceneName;
            ForgetScene();
        }
        if (job != null)
        {
            bool more;
            try { more = job.MoveNext(); }
            catch (InvalidOperationException) { more = false; }
            if (!more)
            {
                job.Dispose();
                job = null;
            }
            return;
        }
        thinkTimer -= frameTime;
        if (thinkTimer > 0f) return;
        thinkTimer = Profile.ThinkEvery;
        var next = Think();
        if (next != null) job = next.GetEnumerator();
    }

    /// <summary>How it plays; setting it also sets the wave size, defence radius and villager count it wants.</summary>
    public PlayerProfile Profile
    {
        get => profile;
        set
        {
            profile = value;
            (WaveSize, DefenceRadius, WantVillagers) = (value.WaveSize, value.DefenceRadius, value.WantVillagers);
        }
    }

    PlayerProfile profile = PlayerProfiles.Full;

    // ---------------------------------------------------------------- orders and clicks

    /// <summary>
    /// Two machines playing together may each run a scripted player of the same seed and share its orders between
    /// their people: each gives only the orders whose count (from 0) leaves <see cref="ShareKeep"/> when divided by
    /// <see cref="ShareEvery"/>. Both see the same match, so both decide the same orders, and each order is given once.
    /// </summary>
    public int ShareEvery { get; set; } = 1;

    /// <inheritdoc cref="ShareEvery"/>
    public int ShareKeep { get; set; }

    /// <summary>Gives the match an order, as the person at this machine: it applies at the coming step.</summary>
    void Give(in Order order)
    {
        if (OrdersGiven % Math.Max(1, ShareEvery) == ShareKeep) OrderBook.Of(World).Give(order);
        OrdersGiven++;
        Acted?.Invoke(new ScriptedAction(ScriptedActionKind.Order, Order: order));
    }

    byte Person => OrderBook.Of(World).LocalPerson;

    // The frames a person's hand is busy with an order before the next, which keeps the pace of play a hand allows:
    // each tap is down for one frame and up the next, a button takes one. A unit's order is two taps (the unit, its
    // target), a panel's a tap on the building and a button, a building's a tap on a villager, two buttons, a tap on
    // the ground, a moment for the ghost to show green and the confirm button.
    const int UnitOrderFrames = 4, PanelOrderFrames = 3, PlacingFrames = 10;

    /// <summary>Waits out the hand's frames of an order just given.</summary>
    static IEnumerable<object?> Busy(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }

    /// <summary>Clicks a shown button the way the pointer would: only those of the menu and the start info, which are not the match.</summary>
    bool Click(SceneObject? buttonObject)
    {
        var b = buttonObject?.Get<Button>();
        if (b == null || !b.IsActive || !b.Interactable) return false;
        Acted?.Invoke(new ScriptedAction(ScriptedActionKind.Click, Button: b));
        b.Click();
        return true;
    }

    float Jitter(float amount) => (float)(rng.NextDouble() * 2 - 1) * amount;
}
