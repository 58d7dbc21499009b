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
        var villager = m.Villagers()[0];
        m.TapUnit(villager);
        var menu = villager.Get<builder>()!;
        menu.buildHouse();
        menu.startBuild();
        m.Host.Step(3);
        var ghost = m.World.AllObjects.Single(o => o.Get<buildPlane>() != null && o.Exists()).Get<buildPlane>()!;
        ghost.leftRotation();
        m.Host.Step(2);
        ghost.cancelBuild();
        m.Host.Step(2);
        m.TapUnit(m.Center);
        m.Host.Step(2);
        m.TapUnit(villager);
        m.Host.PressKey(Key.D1, Key.Control);
        m.Host.Hand.MoveTo(m.Host.ScreenOf(m.Center.Position + new Vector3(3, 0, -3)), 4);
        m.Host.Step(10);
        m.Rig.Position += new Vector3(2, 0, 1);
        m.Host.Step(2);
    }

    // Selecting one of the player's objects starts its own thinking, a rule of the match: in both matches every one of
    // them thinks for itself already, so that what the interface does is all that tells them apart.
    static (Match busy, Match idle) Twins()
    {
        var busy = new Match();
        var idle = new Match();
        foreach (var m in new[] { busy, idle })
            foreach (var o in m.World.AllObjects)
                if (o.Get<PlayerController>() is { } pc) pc.startUnit = true;
        return (busy, idle);
    }

    [Fact]
    public void A_match_whose_interface_did_much_hashes_as_one_whose_interface_did_nothing_and_numbers_its_new_objects_alike()
    {
        var (busy, idle) = Twins();
        long made = busy.World.AllObjects.Count(o => SceneObject.IsInterfaceId(o.Id));
        Fiddle(busy);
        idle.Host.Step((int)(busy.World.Time.FrameCount - idle.World.Time.FrameCount));
        Assert.Equal(busy.World.Time.FrameCount, idle.World.Time.FrameCount);
        // the interface made objects of its own on the way (the ghost and its panels, a badge)
        Assert.Contains(busy.World.AllObjects, o => o.Name == Widgets.GroupBadge);
        Assert.True(busy.World.AllObjects.Count(o => SceneObject.IsInterfaceId(o.Id)) > made);
        Assert.Equal(StateHash.Of(idle.World), StateHash.Of(busy.World));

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
        var wrong = m.World.AllObjects.Where(o => o.IsInterface != SceneObject.IsInterfaceId(o.Id)).Select(o => o.Name).ToList();
        Assert.True(wrong.Count == 0, "numbered by the other count: " + string.Join(", ", wrong));
        // canvases, the camera rig and the rings are the interface's; the units, the stockpile and the speed control are not
        Assert.True(m.Rig.IsInterface);
        Assert.True(m.Center.FindChild(Objects.SelectionRing)!.IsInterface);
        Assert.All(m.World.AllObjects.Where(o => o.Get<Widget>() != null), o => Assert.True(o.IsInterface, o.Name));
        Assert.False(m.Center.IsInterface);
        Assert.False(m.Villagers()[0].IsInterface);
        Assert.False(m.World.Find(Objects.Scripts)!.IsInterface);
        Assert.False(m.World.Find(Objects.Gui)!.IsInterface);
    }

    [Theory]
    [InlineData(typeof(PlayerController), "isSelected")]
    [InlineData(typeof(resources), "selecting")]
    [InlineData(typeof(builder), "choice")]
    public void What_a_person_has_selected_or_chosen_on_a_panel_is_no_part_of_the_hash(Type type, string field)
    {
        var d = StateHash.Decisions(type).Single(d => d.Field.Name == field);
        Assert.Equal((false, (Because?)Because.Interface), (d.Hashed, d.Reason));

        var m = new Match();
        var pc = Match.Pc(m.Villagers()[0]);
        ulong plain = StateHash.Of(m.World);
        pc.isSelected = !pc.isSelected;
        m.Res.houseSelect = !m.Res.houseSelect;
        Assert.Equal(plain, StateHash.Of(m.World));
    }
}
