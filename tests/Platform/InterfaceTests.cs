/*
 * Checks that objects of the interface draw their ids from a count of their own and leave the
 * match's state hash, the ids of its later objects, its overlap queries and its contact events as
 * they were. Most tests keep two matches or worlds side by side, touch the interface of one, then
 * compare StateHash.Of and the id of an object made afterwards in both. Such a comparison needs
 * both sides at the same frame with the same earlier match actions. Some tests end by changing a
 * value that does belong to the match and expect the hashes to part, so that equal hashes mean
 * something. The lower half uses bare worlds, where an object becomes the interface's through a
 * scope, a template or its parent.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Platform;

/// <summary>The interface's objects: their own numbers, out of the match's hash and out of the match's queries.</summary>
public class InterfaceTests
{
    // ---------------------------------------------------------------- the real match

    /// <summary>What a person's interface does to a running match without giving an order: selects, opens panels, lets a ghost out and takes it back, hovers, makes a group.</summary>
    static void Fiddle(Match m)
    {
        // The order matters: the villager must be selected before its builder menu is used, and
        // the ghost must be let out before it can be turned and cancelled.
        var villager = m.Villagers()[0];
        m.TapUnit(villager);
        var menu = villager.Get<builder>()!;
        menu.buildHouse();
        menu.startBuild();
        m.Host.Step(3);
        // Single throws unless exactly one living object carries a buildPlane, so the three frames
        // before must have let the ghost out and no second one may be standing.
        var ghost = m.World.AllObjects.Single(o => o.Get<buildPlane>() != null && o.Exists()).Get<buildPlane>()!;
        ghost.leftRotation();
        m.Host.Step(2);
        ghost.cancelBuild();
        m.Host.Step(2);
        m.TapUnit(m.Center);
        m.Host.Step(2);
        m.TapUnit(villager);
        // The group is made from the current selection, so the villager is tapped again first; the
        // centre was selected just before. The caller later looks for the badge this leaves
        // behind.
        m.Host.PressKey(Key.D1, Key.Control);
        m.Host.Hand.MoveTo(m.Host.ScreenOf(m.Center.Position + new Vector3(3, 0, -3)), 4);
        m.Host.Step(10);
        // The camera rig is moved directly, as scrolling would leave it. Its position belongs to
        // the interface and must not reach the hash.
        m.Rig.Position += new Vector3(2, 0, 1);
        m.Host.Step(2);
    }

    // Selecting one of the player's objects starts its own thinking, a rule of the match: in both matches every one of
    // them thinks for itself already, so that what the interface does is all that tells them apart.
    static (Match busy, Match idle) Twins()
    {
        var busy = new Match();
        var idle = new Match();
        // Both matches get the flag, not just the one that will be fiddled with; otherwise the
        // first selection would start an object in one match that still waits in the other, and
        // the hashes would part for a reason of the match.
        foreach (var m in new[] { busy, idle })
            foreach (var o in m.World.AllObjects)
                if (o.Get<PlayerController>() is { } pc) pc.startUnit = true;
        return (busy, idle);
    }

    [Fact]
    public void A_match_whose_interface_did_much_hashes_as_one_whose_interface_did_nothing_and_numbers_its_new_objects_alike()
    {
        var (busy, idle) = Twins();
        // The match has interface objects from its start, so the test needs the count before
        // Fiddle to show that new ones were really made.
        long made = busy.World.AllObjects.Count(o => SceneObject.IsInterfaceId(o.Id));
        Fiddle(busy);
        // The gap is read from the frame counters instead of being written as a number: Fiddle
        // asks for 21 frames outright, and its taps, key press and pointer move may run more.
        // Without this catch-up the hashes would compare two different moments.
        idle.Host.Step((int)(busy.World.Time.FrameCount - idle.World.Time.FrameCount));
        Assert.Equal(busy.World.Time.FrameCount, idle.World.Time.FrameCount);
        // the interface made objects of its own on the way (the ghost and its panels, a badge)
        Assert.Contains(busy.World.AllObjects, o => o.Name == Widgets.GroupBadge);
        Assert.True(busy.World.AllObjects.Count(o => SceneObject.IsInterfaceId(o.Id)) > made);
        Assert.Equal(StateHash.Of(idle.World), StateHash.Of(busy.World));

        // One position, taken from the idle match, serves both spawns. Equal ids then show that
        // the interface objects made in the busy match used up none of the match's numbers.
        var at = idle.Center.Position + new Vector3(6, 0, -6);
        var a = busy.Spawn(UnitKind.swordman, at);
        var b = idle.Spawn(UnitKind.swordman, at);
        Assert.False(SceneObject.IsInterfaceId(a.Id));
        Assert.Equal(b.Id, a.Id);
        Assert.Equal(StateHash.Of(idle.World), StateHash.Of(busy.World));

        // not blind: a field of the match still tells the two apart
        busy.Res.food += 1;
        Assert.NotEqual(StateHash.Of(idle.World), StateHash.Of(busy.World));
    }

    [Fact]
    public void In_a_running_match_the_interface_and_only_it_takes_the_interfaces_numbers()
    {
        var m = new Match();
        Fiddle(m);
        // Comparing the two booleans finds errors in both directions: an interface object with a
        // number of the match, and a match object with a number of the interface. The names go
        // into the failure message.
        var wrong = m.World.AllObjects.Where(o => o.IsInterface != SceneObject.IsInterfaceId(o.Id)).Select(o => o.Name).ToList();
        Assert.True(wrong.Count == 0, "numbered by the other count: " + string.Join(", ", wrong));
        // canvases, the camera rig and the rings are the interface's; the units, the stockpile and the speed control are not
        Assert.True(m.Rig.IsInterface);
        // The ring hangs under the city centre, a match object, and is still the interface's: a
        // child can belong to the interface though its parent does not.
        Assert.True(m.Center.FindChild(Objects.SelectionRing)!.IsInterface);
        Assert.All(m.World.AllObjects.Where(o => o.Get<Widget>() != null), o => Assert.True(o.IsInterface, o.Name));
        Assert.False(m.Center.IsInterface);
        Assert.False(m.Villagers()[0].IsInterface);
        Assert.False(m.World.Find(Objects.Scripts)!.IsInterface);
        Assert.False(m.World.Find(Objects.Gui)!.IsInterface);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]   // a tall screen lays the interface out anew, with an object of its own for that
    public void A_match_on_another_screen_hashes_and_numbers_its_new_objects_as_on_the_usual_one(int width, int height)
    {
        // Builds a fresh host for one screen size and runs it for 30 frames. The second has to be
        // fixed before Load, because the scene reads it while starting.
        HeadlessHost Run(int w, int h)
        {
            var host = new HeadlessHost(global::PocketSiege.Game.Content.Scenes.Catalog(), w, h);
            // the match reads the wall clock's second as it starts: both read the same one, whenever the test runs
            host.Device.FixedSecond = 17;
            host.Load(GameScene.Name);
            host.Step(30);
            return host;
        }
        var usual = Run(1280, 720);
        var other = Run(width, height);
        Assert.Equal(StateHash.Of(usual.World), StateHash.Of(other.World));
        var at = new Vector3(5, 0, 5);
        // The ids agree only if both matches have handed out equally many numbers of their own
        // during loading and the 30 frames, whatever extra objects the screen size called for.
        Assert.Equal(usual.World.Instantiate(Templates.Unit(UnitKind.knight), at, Quaternion.Identity).Id,
            other.World.Instantiate(Templates.Unit(UnitKind.knight), at, Quaternion.Identity).Id);
    }

    [Theory]
    [InlineData("scripted player")]
    [InlineData("its stand-in in a replay")]
    public void Whoever_plays_takes_no_number_of_the_match(string who)
    {
        var with = new Match();
        var without = new Match();
        var player = who == "scripted player"
            ? ScriptedPlayer.Install(with.World, seed: 1).Owner
            : PocketSiege.Desktop.Replays.ReplayedPlayer.Install(with.World, []).Owner;
        Assert.True(player.IsInterface);
        // No frame is stepped between the installation and the comparison: what is tested is the
        // making of the player's object, not the orders it would give.
        var at = with.Center.Position + new Vector3(6, 0, -6);
        var a = with.World.Instantiate(Templates.Unit(UnitKind.archer), at, Quaternion.Identity);
        var b = without.World.Instantiate(Templates.Unit(UnitKind.archer), at, Quaternion.Identity);
        Assert.Equal(b.Id, a.Id);
        Assert.Equal(StateHash.Of(without.World), StateHash.Of(with.World));
    }

    [Theory]
    [InlineData(typeof(PlayerController), "isSelected")]
    [InlineData(typeof(resources), "selecting")]
    [InlineData(typeof(builder), "choice")]
    [InlineData(typeof(center), "setFlag")]
    [InlineData(typeof(unitShop), "setFlag")]
    public void What_a_person_has_selected_or_chosen_on_a_panel_is_no_part_of_the_hash(Type type, string field)
    {
        // Decisions tells for a type's fields whether they are hashed and, if not, why. Single
        // also fails the test when the named field has gone or been renamed.
        var d = StateHash.Decisions(type).Single(d => d.Field.Name == field);
        Assert.Equal((false, (Because?)Because.Interface), (d.Hashed, d.Reason));

        // in a running match with an archery standing, the field changed on a live one
        var m = new Match();
        m.World.Instantiate(ConstructionTemplates.Building(BuildingKind.archery), m.Center.Position + new Vector3(14, 0, -14), Quaternion.Identity);
        m.Host.Step();
        // The exact type is asked for, so a component of a derived class does not count, and First
        // throws if no living one is found. The frame stepped before lets the new building enter
        // the running match.
        var owner = m.World.AllObjects.SelectMany(o => o.Components).First(c => c.GetType() == type && c.IsAlive);
        ulong plain = StateHash.Of(m.World);
        // The change depends on what the field holds now. A bool is flipped; in a dictionary the
        // value under the first key is flipped, so true becomes false. Anything else, null
        // included, lands in the default branch and fails, so a changed field type cannot pass
        // unnoticed.
        switch (d.Field.GetValue(owner))
        {
            case bool b: d.Field.SetValue(owner, !b); break;
            case System.Collections.IDictionary kinds:
                var first = kinds.Keys.Cast<object>().First();
                kinds[first] = !(bool)kinds[first]!;
                break;
            default: Assert.Fail($"{d} is of a kind this test cannot change"); break;
        }
        // No frame has run since the first hash was taken, so the changed field is the one
        // difference between the two.
        Assert.Equal(plain, StateHash.Of(m.World));
    }

    // ---------------------------------------------------------------- numbers

    static readonly Template Panel = new("panel", w => w.Create("panel")) { IsInterface = true };
    static readonly Template Plain = new("plain", w => w.Create("plain"));

    [Theory]
    [InlineData("in a scope")]
    [InlineData("under an interface object")]
    [InlineData("under an object carrying a canvas")]
    [InlineData("under an object carrying a camera")]
    [InlineData("by an interface template")]
    [InlineData("by a plain template under an interface object")]
    public void An_interface_object_takes_a_number_of_its_own_and_the_match_counts_on_as_if_it_were_never_made(string how)
    {
        var w = new World();
        var first = w.Create("first");
        // The scope closes when this returns. A child made under the holder afterwards can
        // therefore be the interface's only through its parent.
        SceneObject Holder()
        {
            using (w.InterfaceScope()) return w.Create("holder");
        }
        var ui = how switch
        {
            "in a scope" => Holder(),
            "under an interface object" => w.Create("child", Holder()),
            "under an object carrying a canvas" => w.Create("child", w.Create("layer").Add<Canvas>().Owner),
            "under an object carrying a camera" => w.Create("child", w.Create("rig").Add<Camera>().Owner),
            "by an interface template" => w.Instantiate(Panel, Vector3.Zero, Quaternion.Identity),
            _ => w.Instantiate(Plain, Vector3.Zero, Quaternion.Identity, Holder()),
        };
        // Made outside any scope to read the match's counter. If first has id 5, next gets 6 where
        // the interface object took no number; in the two carrying cases the layer or rig itself
        // took 6, so next gets 7.
        var next = w.Create("next");
        Assert.True(ui.IsInterface && SceneObject.IsInterfaceId(ui.Id), how);
        Assert.False(next.IsInterface || SceneObject.IsInterfaceId(next.Id));
        // what carries a canvas or a camera was numbered before it got one: only what is made under it counts apart
        Assert.Equal(first.Id + (how.Contains("carrying") ? 2 : 1), next.Id);
        // Lookup by id has to work for both counts, each id leading back to its own object.
        Assert.Same(ui, w.WithId(ui.Id));
        Assert.Same(next, w.WithId(next.Id));
    }

    [Fact]
    public void A_lookup_finds_the_matchs_object_before_an_interface_object_of_the_same_name_or_tag_made_earlier()
    {
        var w = new World();
        SceneObject ui;
        // The interface object is made first on purpose: a search in order of creation would
        // return it, and the test would notice.
        using (w.InterfaceScope()) ui = w.Create("flag");
        ui.Tag = "Player";
        var match = w.Create("flag");
        match.Tag = "Player";
        Assert.Same(match, w.Find("flag"));
        Assert.Same(match, w.FindByTag("Player"));
        var all = new List<SceneObject>();
        w.FindAllByTag("Player", all);
        Assert.Equal(new[] { match, ui }, all);
        // Neither object has been moved, so both are equally near and the preference for the match
        // decides.
        Assert.Same(match, w.FindNearestByTag("Player", Vector3.Zero));
        // Once the match's object is hidden the lookups pass over it and fall back to the
        // interface's, which shows that interface objects are ranked later and not left out.
        match.SetActiveFlag(false);
        Assert.Same(ui, w.Find("flag"));
        Assert.Same(ui, w.FindNearestByTag("Player", Vector3.Zero));
    }

    // ---------------------------------------------------------------- the hash

    // a match object whose behaviour may point at things, and an interface panel with a behaviour and a label
    static (World w, PrivateState state, SceneObject panel) WithPanel()
    {
        var w = new World(new SceneCatalog().Add("s", w =>
        {
            w.Create("a").Add<PrivateState>();
            using (w.InterfaceScope())
            {
                var panel = w.Create("panel");
                panel.Add<PrivateState>();
                w.Create("label", panel);
            }
        }));
        w.LoadSceneNow("s");
        w.Step(0.02f);
        return (w, w.Find("a")!.Get<PrivateState>()!, w.Find("panel")!);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("hidden")]
    [InlineData("renamed")]
    [InlineData("its behaviour changed")]
    [InlineData("a call it waits for")]
    [InlineData("a destruction it waits for")]
    [InlineData("a new child")]
    [InlineData("a reference from the match to another of its objects")]
    public void What_the_interface_does_leaves_the_hash_of_the_match_as_it_was(string what)
    {
        var (a, stateA, panelA) = WithPanel();
        var (b, stateB, panel) = WithPanel();
        // Each match object points at the panel of its own world, so the hash has to cope with a
        // reference into the interface before anything is changed.
        stateA.Set("target", panelA);
        stateB.Set("target", panel);
        Assert.Equal(StateHash.Of(a), StateHash.Of(b));
        var own = panel.Get<PrivateState>()!;
        switch (what)
        {
            case "moved": panel.Position = new Vector3(3, 0, 1); break;
            case "hidden": panel.SetActiveFlag(false); break;
            case "renamed": panel.Name = "other"; break;
            // The same call on the match's own behaviour, at the end of the test, must change the
            // hash; here it goes to the panel's behaviour and must not.
            case "its behaviour changed": own.Set("count", panel); break;
            case "a call it waits for": b.CallLater(own, own.Later, 1f); break;
            case "a destruction it waits for": b.Destroy(panel, 2f); break;
            case "a new child": b.Create("badge", panel); break;
            // Here a field of the match does change, from the panel to the label under it. The
            // hash is expected not to tell one interface object from another as the target.
            default: stateB.Set("target", panel.FindChild("label")!); break;
        }
        Assert.Equal(StateHash.Of(a), StateHash.Of(b));
        // the match itself is still seen
        stateB.Set("count", panel);
        Assert.NotEqual(StateHash.Of(a), StateHash.Of(b));
    }

    // ---------------------------------------------------------------- physics

    static SceneObject Block(World w, string name, Vector3 at, bool body = false, SceneObject? parent = null)
    {
        var o = w.Create(name, parent);
        o.Tag = "Player";
        o.Position = at;
        o.Add<BoxCollider>().Size = Vector3.One * 2;
        if (body) o.Add<RigidBody>().GravityOn = false;
        o.Add<Contacts>();
        return o;
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("sphere of a tag")]
    [InlineData("count of a tag")]
    [InlineData("first and last of a tag")]
    [InlineData("box")]
    public void The_matchs_queries_do_not_meet_an_interface_collider_and_a_ray_does(string query)
    {
        var w = new World();
        SceneObject ghost;
        using (w.InterfaceScope()) ghost = Block(w, "ghost", Vector3.Zero);
        var found = new List<Collider>();
        // Brings the different queries to one number: those that answer yes or no count as 1 or 0,
        // so the same assertions fit them all.
        int Seen() => query switch
        {
            "sphere" => w.Physics.QuerySphere(Vector3.Zero, 3f, found),
            "sphere of a tag" => w.Physics.QuerySphere(Vector3.Zero, 3f, "Player", found),
            "count of a tag" => w.Physics.CountInSphere(Vector3.Zero, 3f, "Player"),
            "first and last of a tag" => w.Physics.FirstAndLastInSphere(Vector3.Zero, 3f, "Player", out _, out _) ? 1 : 0,
            _ => w.Physics.BoxTouchesAny(Vector3.Zero, Vector3.One, Quaternion.Identity, found, _ => true) ? 1 : 0,
        };
        Assert.Equal(0, Seen());
        // The ray starts at height 10 and meets the top of the ghost at height 1, well within its
        // length of 20. Picking with a ray must still find interface objects.
        Assert.True(w.Physics.CastRay(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), 20f, out var hit));
        Assert.Same(ghost, hit.Object);

        // a match object moved under the interface leaves the queries with it, and comes back when taken out
        var crate = Block(w, "crate", new Vector3(0.5f, 0, 0));
        Assert.Equal(1, Seen());
        // The crate keeps its place in the world, so the query loses it because of its new parent
        // and not because it moved out of reach.
        crate.SetParent(ghost, keepWorldTransform: true);
        Assert.True(crate.IsInterface);
        Assert.Equal(0, Seen());
        crate.SetParent(null, keepWorldTransform: true);
        Assert.False(crate.IsInterface);
        Assert.Equal(1, Seen());
    }

    [Fact]
    public void Only_the_interface_side_hears_a_contact_between_the_interface_and_the_match()
    {
        var w = new World();
        // The wall covers x from -1 to 1 and the ghost 0 to 2, so they overlap at once, while the
        // walker waits far off at 20.
        var wall = Block(w, "wall", Vector3.Zero);
        var walker = Block(w, "walker", new Vector3(20, 0, 0), body: true);
        SceneObject ghost;
        using (w.InterfaceScope()) ghost = Block(w, "ghost", new Vector3(1, 0, 0), body: true);
        w.Step(0.02f);
        Assert.Equal(new[] { "begin wall" }, ghost.Get<Contacts>()!.events);
        Assert.Empty(wall.Get<Contacts>()!.events);

        // a body of the match walks into the ghost and meets nothing; the ghost meets it
        walker.Position = new Vector3(2.8f, 0, 0);
        w.Step(0.02f);
        Assert.Empty(walker.Get<Contacts>()!.events);
        // The wall is listed once although the overlap lasted through both steps: a lasting
        // contact begins a single time.
        Assert.Equal(new[] { "begin wall", "begin walker" }, ghost.Get<Contacts>()!.events);
        Assert.Empty(wall.Get<Contacts>()!.events);
    }
}
