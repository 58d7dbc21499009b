/*
 * Checks the state hash from two sides. StateHash.Decisions, the plan for a type, must classify
 * each field of the game's behaviours, and StateHash.Of, the value for a world, must move with
 * hashed state and stay put for what is left out. The small behaviours at the top are fixtures,
 * some with attributes that are wrong on purpose. Most tests of the value build two equal worlds
 * with WorldWith, change one or both, and compare the hashes without stepping again, so only the
 * change can tell them apart.
 */
using System.Reflection;
using PocketSiege.Game;

namespace PocketSiege.Tests.Platform;

/// <summary>
/// Calm is the zero value, which a new PrivateState starts with, so Set has to choose Angry to make
/// a difference.
/// </summary>
enum Mood { Calm, Angry }

// fixtures whose fields only the hash reads
#pragma warning disable CS0169, CS0414, CS0649

/// <summary>A behaviour whose state is all private, of every kind the hash reads, and one field it leaves out.</summary>
[Hashed("timer", "count", "mood", "target", "aim", "queue", "owed", "lastSeen", "pair", "path", "label", "Steps")]
[NotHashed(Because.Looks, "shown")]
sealed class PrivateState : Behaviour
{
    float timer;
    int count;
    Mood mood;
    SceneObject? target;
    Collider? aim;
    readonly Queue<SceneObject> queue = new();
    readonly Dictionary<string, int> owed = new();
    Vector3? lastSeen;
    (SceneObject? who, float when) pair;
    Vector2[] path = Array.Empty<Vector2>();
    string? label;
    /// <summary>
    /// An auto-property is named in the attribute by its property name, as its backing field has no
    /// name in the source.
    /// </summary>
    public int Steps { get; private set; }
    float shown;

    /// <summary>
    /// Serves as the target of CallLater. The tests hash before the call is due, so count stays as
    /// it was and only the waiting call can show.
    /// </summary>
    public void Later() => count++;

    /// <summary>
    /// Moves one field away from the value Fill left in it. Only target, aim and queue use the
    /// other object, which must be one Fill did not choose, and for aim it needs a collider.
    /// </summary>
    public void Set(string what, SceneObject other)
    {
        switch (what)
        {
            case "timer": timer += 0.001f; break;
            case "count": count++; break;
            case "mood": mood = Mood.Angry; break;
            case "target": target = other; break;
            case "aim": aim = other.Get<Collider>(); break;
            case "queue": queue.Enqueue(other); break;
            case "owed": owed["gold"] = 1; break;
            // Changes 3 to 4 under a key that is already there, so the hash must read values and
            // not only keys; the case above adds a second key instead.
            case "owed value": owed["wood"] = 4; break;
            // Goes from null to the zero vector, so the hash must tell a missing value from one
            // that is all zeros.
            case "lastSeen": lastSeen = Vector3.Zero; break;
            // Keeps the object and changes only the number, from 0.25 to 0.5, so the second half
            // of the tuple must be read too.
            case "pair": pair = (pair.who, 0.5f); break;
            case "path": path = new[] { new Vector2(0, 1) }; break;
            case "label": label = ""; break;
            case "Steps": Steps = 1; break;
            case "shown": shown = 3; break;
        }
    }

    /// <summary>The same in two worlds built alike: every reference to an object of its own world, at the same place in it.</summary>
    public void Fill(World w)
    {
        // Picks objects by index, so worlds built in the same order get matching references to
        // different instances.
        var all = w.AllObjects;
        target = all[0];
        aim = all[1].Get<Collider>();
        queue.Enqueue(all[1]);
        // Gives "wood" a first value for the "owed value" case to change.
        owed["wood"] = 3;
        pair = (all[0], 0.25f);
    }
}

/// <summary>
/// Names y while the class declares only x, so making the plan throws.
/// </summary>
[Hashed("y")]
sealed class NamesAMissingField : Behaviour { public float x; }

[Hashed("x", "x")]
sealed class NamesAFieldTwice : Behaviour { public float x; }

/// <summary>
/// Gives x two contradicting decisions, which the plan refuses.
/// </summary>
[Hashed("x")]
[NotHashed(Because.Cache, "x")]
sealed class HashesAndLeavesOutOneField : Behaviour { public float x; }

/// <summary>
/// A delegate is not state the hash can read, so naming one makes the plan throw.
/// </summary>
[Hashed("call")]
sealed class HashesADelegate : Behaviour { Action? call = null; public void Run() => call?.Invoke(); }

/// <summary>
/// Leaves y in neither list. That does not throw: the plan reports y as undecided.
/// </summary>
[Hashed("x")]
sealed class ForgetsAField : Behaviour { public float x; public float y; }

/// <summary>
/// With no field named, the reason covers the whole class, private y included.
/// </summary>
[NotHashed(Because.Player)]
sealed class LeavesOutAll : Behaviour { public float x; float y = 0; public float Y => y; }

/// <summary>A behaviour of the interface whose fields still say what they would be.</summary>
[NotHashed(Because.Interface)]
[Hashed("x"), NotHashed(Because.Link, "label")]
sealed class OfTheInterface : Behaviour { public float x; public Label? label; public void Later() => x++; }

/// <summary>
/// Four of the hashed fields can lead only to the interface, directly or through a collection. The
/// plain count is there to show that the check does not report everything. Only the type is
/// examined; no instance is made.
/// </summary>
[Hashed("label", "buttons", "panel", "view", "count")]
sealed class PointsAtTheInterface : Behaviour
{
    Label? label;
    List<Button> buttons = new();
    Dictionary<int, OfTheInterface> panel = new();
    Camera? view;
    int count;
}

#pragma warning restore CS0169, CS0414, CS0649

public class StateHashTests
{
    /// <summary>
    /// One known type leads to each assembly. The tests' own assembly is not listed, which keeps
    /// the deliberately wrong fixtures out of the scans of the game.
    /// </summary>
    static readonly Assembly[] GameAssemblies =
        { typeof(Behaviour).Assembly, typeof(hpAll).Assembly, typeof(PocketSiege.Desktop.Program).Assembly };

    [Fact]
    public void Every_field_of_every_behaviour_of_the_game_is_hashed_or_left_out_with_a_reason()
    {
        // Takes in abstract classes and Behaviour itself, so their own fields need a decision too.
        var types = GameAssemblies.SelectMany(a => a.GetTypes()).Where(t => typeof(Behaviour).IsAssignableFrom(t)).ToList();
        // Guards the scan: with an empty list of types the final assertion would pass without
        // having checked anything.
        Assert.Contains(typeof(hpAll), types);
        Assert.Contains(typeof(Behaviour), types);
        // every type's plan is made: a misnamed field or one the hash cannot read fails here
        var undecided = types.SelectMany(StateHash.Decisions).Where(d => !d.Decided).Select(d => d.ToString()).Distinct().Order().ToList();
        Assert.True(undecided.Count == 0, "not classified for the state hash: " + string.Join(", ", undecided));
    }

    // a type only the interface has: a widget, a camera, a behaviour of the interface
    static bool OfInterfaceOnly(Type t) =>
        typeof(Widget).IsAssignableFrom(t) || t == typeof(Camera) || StateHash.IsInterfaceBehaviour(t);

    // the type itself and what it is made of: elements, keys and values, nullable's value
    static IEnumerable<Type> Parts(Type t)
    {
        // Recurses through type arguments: Dictionary<int, OfTheInterface> yields itself, then
        // int, then OfTheInterface. A type that is neither an array nor generic has no inner
        // types, which ends the recursion.
        yield return t;
        var inner = t.IsArray ? new[] { t.GetElementType()! } : t.IsGenericType ? t.GetGenericArguments() : Type.EmptyTypes;
        foreach (var p in inner.SelectMany(Parts)) yield return p;
    }

    /// <summary>The hashed fields of behaviours of the match that can point only at something of the interface.</summary>
    static List<string> HashedLinksToTheInterface(IEnumerable<Type> types) =>
        types.Where(t => !StateHash.IsInterfaceBehaviour(t))
            .SelectMany(StateHash.Decisions)
            .Where(d => d.Hashed && Parts(d.Field.FieldType).Any(OfInterfaceOnly))
            .Select(d => d.ToString()).Distinct().Order().ToList();

    [Fact]
    public void No_hashed_field_of_a_behaviour_of_the_match_points_only_at_the_interface()
    {
        // the check finds such fields: a widget, a list of buttons, a dictionary of an interface behaviour, a camera
        Assert.Equal(new[] { "PointsAtTheInterface.buttons", "PointsAtTheInterface.label", "PointsAtTheInterface.panel", "PointsAtTheInterface.view" },
            HashedLinksToTheInterface(new[] { typeof(PointsAtTheInterface), typeof(OfTheInterface) }));
        // Abstract classes can be skipped because no object carries one directly.
        var types = GameAssemblies.SelectMany(a => a.GetTypes()).Where(t => typeof(Behaviour).IsAssignableFrom(t) && !t.IsAbstract);
        var found = HashedLinksToTheInterface(types);
        Assert.True(found.Count == 0, "hashed, yet only the interface can be there: " + string.Join(", ", found));
    }

    [Fact]
    public void A_class_of_the_interface_leaves_out_every_field_and_the_hash_passes_over_it_and_its_calls()
    {
        // Only the Interface reason makes a class one of the interface; leaving out a whole class
        // for another reason, such as Player, does not.
        Assert.True(StateHash.IsInterfaceBehaviour(typeof(OfTheInterface)));
        Assert.False(StateHash.IsInterfaceBehaviour(typeof(LeavesOutAll)));
        // The reason of the class overrides the lists on its fields: x is named as hashed and
        // label has the reason Link, yet both come out as left out for Interface.
        Assert.All(StateHash.Decisions(typeof(OfTheInterface)).Where(d => d.Declarer == typeof(OfTheInterface)),
            d => Assert.Equal((false, (Because?)Because.Interface), (d.Hashed, d.Reason)));

        var (a, _) = WorldWith();
        var (b, _) = WorldWith();
        // on an object of the match, added, changed and waiting for a call: all of it unseen
        var ui = b.Find("a")!.Add<OfTheInterface>();
        ui.x = 5;
        // The same kind of waiting call does change the hash when it belongs to a behaviour of the
        // match.
        b.CallLater(ui, ui.Later, 1f);
        Assert.Equal(StateHash.Of(a), StateHash.Of(b));
    }

    /// <summary>A value one step away from this one, of the field's own type.</summary>
    static object? Nudged(object? v) => v switch
    {
        bool b => !b,
        float f => float.IsFinite(f) ? f + 1f : 0f,
        double d => double.IsFinite(d) ? d + 1d : 0d,
        int i => i + 1,
        long l => l + 1,
        byte b => (byte)(b + 1),
        Enum e => Enum.ToObject(e.GetType(), Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture) == 0 ? 1 : 0),
        Vector3 p => p + Vector3.One,
        _ => null,
    };

    [Fact]
    public void In_a_running_match_a_change_to_any_hashed_field_of_any_behaviour_of_the_match_changes_the_hash()
    {
        var m = new Match();
        var world = m.World;
        // The baseline for each trial below. The world is not stepped after this, so any
        // difference comes from the field just set.
        ulong plain = StateHash.Of(world);
        var unseen = new List<string>();
        var tried = new HashSet<FieldInfo>();
        // the interface's objects are out of the hash whatever their behaviours name
        foreach (var o in world.AllObjects.Where(o => !o.IsInterface).ToList())
            foreach (var b in o.Components.OfType<Behaviour>().Where(b => b.IsAlive))
                foreach (var d in StateHash.Decisions(b.GetType()).Where(d => d.Hashed))
                {
                    var was = d.Field.GetValue(b);
                    // Nudged gives null for a value it cannot step, such as a reference, and that
                    // field is passed over. The field is marked as tried only after a successful
                    // nudge, and once marked it is not tried again on other behaviours. An
                    // infinite float is nudged to 0, since adding 1 would leave it the same.
                    if (Nudged(was) is not { } other || !tried.Add(d.Field)) continue;
                    d.Field.SetValue(b, other);
                    if (StateHash.Of(world) == plain) unseen.Add(d.ToString());
                    // Puts the old value back so that each field is tried alone; the assertion
                    // after the loop confirms that nothing was left changed.
                    d.Field.SetValue(b, was);
                }
        Assert.Equal(plain, StateHash.Of(world));
        // Shows that the loop really reached a known private field, as an empty run would leave
        // unseen empty too.
        Assert.Contains(typeof(hpAll).GetField("hpStart", BindingFlags.Instance | BindingFlags.NonPublic)!, tried);
        Assert.True(unseen.Count == 0, "changed without changing the hash: " + string.Join(", ", unseen));
    }

    [Theory]
    [InlineData(typeof(NamesAMissingField), "y")]
    [InlineData(typeof(NamesAFieldTwice), "x")]
    [InlineData(typeof(HashesAndLeavesOutOneField), "x")]
    [InlineData(typeof(HashesADelegate), "call")]
    public void A_class_that_names_its_fields_wrongly_fails_when_its_plan_is_made(Type type, string field)
    {
        // Accepts any exception type but requires the message to name both class and field, so
        // that whoever misnames a field can find it.
        var ex = Assert.ThrowsAny<Exception>(() => StateHash.Decisions(type));
        Assert.Contains($"{type.Name}", ex.Message);
        Assert.Contains(field, ex.Message);
    }

    [Fact]
    public void A_field_not_named_is_undecided_and_one_left_out_by_the_whole_class_carries_its_reason()
    {
        // The plan also covers fields inherited from base classes, so the filter keeps only those
        // this class declares.
        var forgot = StateHash.Decisions(typeof(ForgetsAField)).Where(d => d.Declarer == typeof(ForgetsAField)).ToList();
        Assert.Equal(new[] { ("x", true), ("y", false) }, forgot.Select(d => (d.Field.Name, d.Decided)));
        var all = StateHash.Decisions(typeof(LeavesOutAll)).Where(d => d.Declarer == typeof(LeavesOutAll)).ToList();
        Assert.All(all, d => Assert.Equal((false, (Because?)Because.Player), (d.Hashed, d.Reason)));
        // Assert.All passes on an empty list, so the count proves that both the public and the
        // private field were seen.
        Assert.Equal(2, all.Count);
    }

    /// <summary>
    /// Builds a filled world of three objects: a holds the state, b is what Fill refers to, and c
    /// is the spare that tests point at. Both b and c have a collider, so aim can move from one to
    /// the other.
    /// </summary>
    static (World world, PrivateState state) WorldWith()
    {
        var w = new World(new SceneCatalog().Add("s", w =>
        {
            w.Create("a").Add<PrivateState>();
            w.Create("b").Add<SphereCollider>();
            w.Create("c").Add<SphereCollider>();
        }));
        w.LoadSceneNow("s");
        // Runs before Fill, so the values Fill sets are not touched by a step before they are
        // hashed.
        w.Step(0.02f);
        var state = w.Find("a")!.Get<PrivateState>()!;
        state.Fill(w);
        return (w, state);
    }

    [Theory]
    [InlineData("timer")]
    [InlineData("count")]
    [InlineData("mood")]
    [InlineData("target")]
    [InlineData("aim")]
    [InlineData("queue")]
    [InlineData("owed")]
    [InlineData("owed value")]
    [InlineData("lastSeen")]
    [InlineData("pair")]
    [InlineData("path")]
    [InlineData("label")]
    [InlineData("Steps")]
    public void Two_worlds_differing_only_in_a_private_hashed_field_hash_differently(string field)
    {
        var (a, _) = WorldWith();
        var (b, state) = WorldWith();
        // Without this the last assertion would prove nothing, since worlds that already differed
        // would pass it for any field.
        Assert.Equal(StateHash.Of(a), StateHash.Of(b));
        state.Set(field, b.Find("c")!);
        Assert.NotEqual(StateHash.Of(a), StateHash.Of(b));
    }

    /// <summary>
    /// The first two rows differ only in the delay, 1 against 2. The last keeps the delay equal and
    /// changes which object is to be destroyed.
    /// </summary>
    [Theory]
    [InlineData("call", 1f, 2f)]
    [InlineData("destruction", 1f, 2f)]
    [InlineData("destruction of another object", 1f, 1f)]
    public void Two_worlds_differing_only_in_what_waits_for_later_hash_differently(string what, float delayA, float delayB)
    {
        var (a, sa) = WorldWith();
        var (b, sb) = WorldWith();
        switch (what)
        {
            case "call":
                a.CallLater(sa, sa.Later, delayA);
                b.CallLater(sb, sb.Later, delayB);
                break;
            case "destruction":
                a.Destroy(a.Find("c")!, delayA);
                b.Destroy(b.Find("c")!, delayB);
                break;
            default:
                a.Destroy(a.Find("c")!, delayA);
                b.Destroy(b.Find("b")!, delayB);
                break;
        }
        Assert.NotEqual(StateHash.Of(a), StateHash.Of(b));
    }

    [Fact]
    public void A_field_left_out_changes_nothing()
    {
        var (a, _) = WorldWith();
        var (b, state) = WorldWith();
        // Changes shown from 0 to 3, the one field the class declares as not hashed, so the hashes
        // must stay equal.
        state.Set("shown", b.Find("c")!);
        Assert.Equal(StateHash.Of(a), StateHash.Of(b));
    }

    [Fact]
    public void A_reference_reads_as_which_object_it_is_never_as_its_address()
    {
        // two objects alike in name and place: only which one is meant tells them apart
        var (a, sa) = WorldWith();
        var (b, sb) = WorldWith();
        // After this b and c share a name and a kind of collider, so neither can tell the hash
        // which one target means.
        foreach (var w in new[] { a, b }) w.Find("c")!.Name = "b";
        sa.Set("target", a.AllObjects[2]);
        sb.Set("target", b.AllObjects[1]);
        Assert.NotEqual(StateHash.Of(a), StateHash.Of(b));
        // the same object of each world (two different instances) reads the same
        sb.Set("target", b.AllObjects[2]);
        // The two targets are different instances at the same index, so a hash built on object
        // identity would fail here.
        Assert.Equal(StateHash.Of(a), StateHash.Of(b));
    }
}
