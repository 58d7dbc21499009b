/*
 * Drives a waiting ghost in the full Match with keys, pointer, taps and direct calls. OpenGhost
 * lets a house ghost out through the first villager's menu; the tests then turn, move, cancel or
 * confirm it and read the stock, the flags and the world. While a ghost waits, taps on the map
 * belong to it and not to the units, and an outline shows where the pointer would put it. Other
 * tests check the first spot the ghost chooses for itself: on screen, clear of panels and with a
 * way left for walkers. A seeded random run at the end holds ghosts, flags and stock to fixed
 * rules after each action.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;
using C = PocketSiege.Game.Vocabulary.Construction;

namespace PocketSiege.Tests.Construction;

/// <summary>The desktop's keys and outline for the ghost, and bad input while a ghost waits in the real match.</summary>
public class GhostAidsTests
{
    /// <summary>
    /// Sets the wood to 500 on each call, so a second ghost in the same test starts from that
    /// amount again.
    /// </summary>
    static buildPlane OpenGhost(Match m)
    {
        m.Res.wood = 500;
        var menu = m.Villagers()[0].Get<builder>()!;
        menu.buildHouse();
        menu.startBuild();
        m.Host.Step(2);
        return m.Get<buildPlane>(C.GhostObject);
    }

    [Fact]
    public void R_and_T_turn_the_ghost_Backspace_cancels_it_and_Enter_confirms_it()
    {
        var m = new Match();
        var g = OpenGhost(m);
        m.Key(Key.R);
        m.Key(Key.R);
        m.Key(Key.T);
        // R turns by 20 and T takes 20 back: 20 + 20 - 20 = 20.
        Assert.Equal(20, g.rotacjaNaPlus);
        m.Key(Key.Backspace);
        m.Host.Step();
        Assert.Throws<InvalidOperationException>(() => m.Obj(C.GhostObject));
        Assert.False(m.Res.houseSelect);
        // Nothing was charged when the ghost came out, so cancelling leaves the stock as it was
        // and has nothing to refund.
        Assert.Equal(500f, m.Res.wood);

        g = OpenGhost(m);
        // Moves the ghost straight to open ground far from the centre. The steps matter: goodPlace
        // still speaks of the old position until the ghost has looked around at the new one.
        g.Owner.Position = new Vector3(-70, 0.7f, 70);
        m.Host.Step(3);
        Assert.True(g.goodPlace);
        m.Key(Key.Enter);
        m.Host.Step();
        Assert.Equal(500f - BuildingTable.Of(BuildingKind.house).Wood, m.Res.wood);
        Assert.NotNull(m.World.Find(nameof(BuildingKind.house) + Objects.Clone));
    }

    [Fact]
    public void Enter_in_the_frame_of_a_tap_onto_a_building_waits_for_the_ghost_to_see_it_and_builds_nothing()
    {
        var m = new Match();
        var g = OpenGhost(m);
        g.Owner.Position = new Vector3(-70, 0.7f, 70);
        m.Host.Step(3);
        Assert.True(g.goodPlace);
        m.TurnToFace(m.Center.Position);
        // Enter is held while the pointer goes down on the city centre, so both reach the ghost
        // together. Its goodPlace is still true from the free corner; confirming on that old
        // answer would build a house inside the centre.
        m.Host.HoldKeys(Key.Enter);
        m.Host.Press(m.Host.ScreenOf(m.Center.Position + new Vector3(0, 1, 0)));
        m.Host.ReleaseKeys(Key.Enter);
        m.Host.Release();
        m.Host.Step(3);
        Assert.False(g.goodPlace);
        Assert.Equal(500f, m.Res.wood);
        Assert.Null(m.World.Find(nameof(BuildingKind.house) + Objects.Clone));

        // At time scale 0 the match is paused and the cancel key must do nothing; the same key
        // works once time runs again.
        m.World.Time.TimeScale = 0;
        m.Key(Key.Backspace);
        Assert.NotNull(m.World.Find(C.GhostObject));
        m.World.Time.TimeScale = 1;
        m.Key(Key.Backspace);
        m.Host.Step();
        Assert.Null(m.World.Find(C.GhostObject));
    }

    [Fact]
    public void The_outline_follows_the_pointer_over_the_map_and_hides_over_the_interface()
    {
        var m = new Match();
        var g = OpenGhost(m);
        var outline = g.Owner.FindChild(C.GhostOutline)!;
        // A ground point a few units from the ghost, far enough for the outline to be told apart
        // from the ghost itself.
        var point = g.Owner.Position with { Y = 0 } + new Vector3(6, 0, -4);
        m.Host.Mouse(m.Host.ScreenOf(point));
        Assert.True(outline.ActiveInTree);
        Assert.Equal(point.X, outline.Position.X, 1);
        Assert.Equal(point.Z, outline.Position.Z, 1);
        Assert.Equal(g.Owner.Rotation, outline.Rotation);
        // the ghost does not move for a pointer that only hovers
        Assert.NotEqual(point.X, g.Owner.Position.X, 1);

        var cancel = g.panelYN!.FindDescendant(C.CancelButton)!.Get<Button>()!;
        // The pointer moves onto the ghost's own cancel button. A press there would not move the
        // ghost, so no outline may promise it.
        m.Host.Mouse(cancel.Rect.Center);
        Assert.False(outline.ActiveInTree);
    }

    [Fact]
    public void The_ghost_goes_to_a_ground_point_handed_in_and_its_outline_shows_at_one_and_hides_for_none()
    {
        var m = new Match();
        var g = OpenGhost(m);
        var aids = g.Owner.Get<GhostAids>()!;
        var outline = g.Owner.FindChild(C.GhostOutline)!;
        // The height of 2.5 is there to be ignored: MoveTo takes X and Z and keeps the ghost at
        // 0.7.
        var p = g.Owner.Position with { Y = 2.5f } + new Vector3(5, 0, 2);
        g.MoveTo(p);
        Assert.Equal(new Vector3(p.X, 0.7f, p.Z), g.Owner.Position);
        // Points that are not finite are dropped whole, so the ghost keeps its last good position.
        g.MoveTo(new Vector3(float.NaN, 0, 0));
        g.MoveTo(new Vector3(float.PositiveInfinity, 0, 1));
        Assert.Equal(new Vector3(p.X, 0.7f, p.Z), g.Owner.Position);

        // Turns the ghost first, so that the outline has a rotation of its own to follow.
        g.rightRotation();
        var q = p + new Vector3(-4, 0, 3);
        aids.PointerOver(q);
        Assert.True(outline.ActiveInTree);
        PocketSiege.Tests.Platform.SceneGraphTests.AssertNear(new Vector3(q.X, aids.outlineLift, q.Z), outline.Position);
        Assert.Equal(g.Owner.Rotation, outline.Rotation);
        aids.PointerOver(null);
        Assert.False(outline.ActiveInTree);
        aids.PointerOver(p);                             // right under the ghost
        Assert.False(outline.ActiveInTree);
        // A point that is no number counts as no point at all: the outline hides as it does for
        // null.
        aids.PointerOver(new Vector3(float.NaN, 0, 0));
        Assert.False(outline.ActiveInTree);

        g.cancelBuild();
        g.MoveTo(q);                                     // a ghost that is gone answers nothing more
        Assert.Equal(new Vector3(p.X, 0.7f, p.Z), g.Owner.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_a_ghost_waits_a_tap_or_click_on_the_map_moves_the_ghost_and_orders_no_unit(bool click)
    {
        var m = new Match();
        var villagers = m.Villagers();
        // With the villagers selected, a tap on the map would normally send them off, which is
        // what the waiting ghost has to prevent.
        DeskSelection.SelectOnly(m.World, villagers, m.Gc);
        m.Host.Step();
        var g = OpenGhost(m);
        var before = villagers.Select(v => (Match.Pc(v).ono, v.Get<NavAgent>()!.Destination)).ToList();
        var at = m.Host.ScreenOf(g.Owner.Position) + new Vector2(-160, -120); // open ground above the panels
        // Works out the ground point under the tap in advance. The ghost itself is passed along to
        // be left out, since otherwise its body could stop the ray.
        Assert.True(m.World.Physics.CastRayFromCamera(m.Camera, at, out var ground, g.Owner));
        var point = ground.Point;
        Assert.False(m.World.Ui.IsOverWidget(at));
        if (click) m.Host.Hand.Click(at);
        else m.Host.Tap(at);
        m.Host.Step(2);
        Assert.Equal(point.X, g.Owner.Position.X, 1);
        Assert.Equal(point.Z, g.Owner.Position.Z, 1);
        for (int i = 0; i < villagers.Count; i++)
        {
            var pc = Match.Pc(villagers[i]);
            Assert.Same(before[i].ono, pc.ono);
            // A marker may still show from an earlier order, so it counts as a new order only if
            // it lies within one unit of the tapped point.
            Assert.False(pc.targetMarker.Exists() && pc.targetMarker!.ActiveFlag && Vector3.Distance(pc.targetMarker.Position, point) < 1f);
        }

        // with the ghost gone, the same tap is an order again
        g.cancelBuild();
        m.Host.Step();
        DeskSelection.SelectOnly(m.World, villagers, m.Gc);
        m.Host.Step();
        m.Host.Tap(at);
        Assert.Contains(villagers, v => Match.Pc(v).ono == Match.Pc(v).targetMarker && Vector3.Distance(Match.Pc(v).targetMarker!.Position, point) < 1f);
    }

    /// <summary>
    /// The villager looks in four directions, because its heading decides where the ghost first
    /// comes out while the camera and the panels stay put.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void The_first_ghost_shows_whole_on_a_free_spot_near_the_villager_under_no_panel(float heading)
    {
        var m = new Match();
        m.Res.wood = 500;
        var v = m.Villagers()[0];
        v.Rotation = Angles.Euler(0, heading, 0);
        DeskSelection.CentreView(m.World, v.Position);
        m.Host.Step();
        DeskSelection.SelectOnly(m.World, new[] { v }, m.Gc);
        m.Host.Step();
        var menu = v.Get<builder>()!;
        menu.buildHouse();
        menu.startBuild();
        m.Host.Step(3);
        var g = m.Get<buildPlane>(C.GhostObject);
        Assert.True(g.goodPlace);
        var p = g.Owner.Position;
        // Distance on the ground alone: at least 1, so the ghost is not on top of the villager,
        // and at most 12, so it is still near.
        Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(v.Position.X, v.Position.Z)), 1f, 12f);
        // The sizes are in the order of the placeable kinds, and the house is the first.
        var size = g.Owner.Get<GhostShape>()!.sizes[0];
        // Goes through the eight corners of the house, four on the ground and four at its full
        // height, since the roof can leave the screen or slip under a panel while the base is
        // still in view.
        foreach (var dx in new[] { -1f, 1f })
        foreach (var dz in new[] { -1f, 1f })
        foreach (var y in new[] { 0f, size.Y })
        {
            var s = m.Host.ScreenOf(p with { Y = y } + new Vector3(dx * size.X / 2, 0, dz * size.Z / 2));
            Assert.InRange(s.X, 0, m.World.Screen.Width);
            Assert.InRange(s.Y, 0, m.World.Screen.Height);
            var top = m.World.Ui.TopWidgetAt(s);
            // A widget over a corner is allowed if it belongs to the ghost, whose own buttons hang
            // around it.
            Assert.True(top == null || top.Owner.Root == g.Owner, $"the ghost's corner at {s} is under {top?.Owner.Name}");
        }
    }

    // the villager seen where its own panel and the build menu lie while it is chosen: they close as the ghost shows,
    // so the ghost lands as near as if they had never been there (at most a ring of the search farther)
    [Theory]
    [InlineData(-8f, 8f)]
    [InlineData(0f, 0f)]
    public void The_first_ghost_is_placed_against_the_screen_as_it_shows_not_under_the_panels_that_close(float dx, float dz)
    {
        var m = new Match();
        m.Res.wood = 500;
        var v = m.Villagers()[0];
        DeskSelection.CentreView(m.World, v.Position + new Vector3(dx, 0, dz));
        m.Host.Step();
        DeskSelection.SelectOnly(m.World, new[] { v }, m.Gc);
        m.Host.Step();
        var menu = v.Get<builder>()!;
        menu.buildHouse();
        m.Host.Step();
        menu.startBuild();
        m.Host.Step(3);
        var g = m.Get<buildPlane>(C.GhostObject);
        // Reads the ghost's position anew at each call, so the same function gives the distance
        // before and after the second search.
        float Away() => new Vector2(g.Owner.Position.X - v.Position.X, g.Owner.Position.Z - v.Position.Z).Length();
        float first = Away();
        Assert.False(Match.Pc(v).GOCanvas!.ActiveInTree);
        // Repeats the search now that the villager's panels are closed. The first spot may be at
        // most one unit farther than this one, or it was chosen around panels that no longer show.
        g.Owner.Get<GhostAids>()!.FirstSpot(v.Position);
        Assert.True(first <= Away() + 1f, $"the first spot is {first:F2} from the villager, a free one shows {Away():F2} from it");
    }

    // the least distance on the ground between the ghost's footprint and a building's body, from points round the footprint
    static float Gap(SceneObject ghost, Vector3 size, SceneObject building)
    {
        var body = building.Get<BoxCollider>()!;
        float least = float.MaxValue;
        for (int i = 0; i <= 40; i++)
        {
            // t runs from 0 to 1 and t * 2 - 1 from -1 to 1, so the four pairs walk along the four
            // sides together. At i = 10, t is 0.25 and the first pair is (-0.5, -1): a quarter of
            // the way along one edge. LocalToWorld adds the ghost's place and rotation.
            float t = i / 40f;
            foreach (var (u, v) in new[] { (t * 2 - 1, -1f), (t * 2 - 1, 1f), (-1f, t * 2 - 1), (1f, t * 2 - 1) })
            {
                var q = ghost.LocalToWorld(new Vector3(u * size.X / 2, 0.1f, v * size.Z / 2));
                var c = body.ClosestPoint(q);
                least = MathF.Min(least, new Vector2(c.X - q.X, c.Z - q.Z).Length());
            }
        }
        return least;
    }

    // a workshop stands right by the villager: the blacksmith's first ghost keeps a walkers' way between the two, and
    // between it and the city centre
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(0f, 5f)]
    [InlineData(-5f, 0f)]
    [InlineData(0f, -5f)]
    public void The_first_ghost_leaves_walkers_a_way_between_it_and_the_buildings_beside_it(float dx, float dz)
    {
        var m = new Match();
        m.Res.wood = 500;
        var v = m.Villagers()[0];
        // The theory's numbers give the direction alone, since normalising removes their length;
        // the workshop goes 5.5 units that way, or to the nearest walkable ground.
        var workshopAt = m.World.Navigation.NearestWalkable(v.Position + Vector3.Normalize(new Vector3(dx, 0, dz)) * 5.5f);
        var workshop = m.World.Instantiate(ConstructionTemplates.Building(BuildingKind.workshop), workshopAt, Quaternion.Identity);
        m.Host.Step();
        // Finishes the site at once without waiting out its building time.
        workshop.Get<buildTime>()!.buildDone();
        m.Host.Step(2);
        // Drops any path the villager still has, so it stays beside the workshop while the ghost
        // looks for its spot.
        v.Get<NavAgent>()!.ResetPath();
        DeskSelection.CentreView(m.World, v.Position);
        m.Host.Step();
        DeskSelection.SelectOnly(m.World, new[] { v }, m.Gc);
        m.Host.Step();
        var menu = v.Get<builder>()!;
        menu.buildBlacksmith();
        menu.startBuild();
        m.Host.Step(3);
        var g = m.Get<buildPlane>(C.GhostObject);
        Assert.True(g.goodPlace);
        // The ghost's sizes follow the order of BuildingTable.Placeable, so the position of the
        // kind in that list is the index here.
        var size = g.Owner.Get<GhostShape>()!.sizes[BuildingTable.Placeable.ToList().FindIndex(r => r.Kind == BuildingKind.blacksmith)];
        // room for a cell of ground that neither carves for its walkers
        float way = 2f * Values.Map.NavClearance + Values.Map.NavCell;
        foreach (var b in new[] { workshop, m.Center })
        {
            float gap = Gap(g.Owner, size, b);
            Assert.True(gap >= way, $"{b.Name} stands {gap:F2} from the ghost");
        }
    }

    /// <summary>
    /// Starts with the object itself and climbs through its parents, so a button matches if it or
    /// anything above it has one of the names.
    /// </summary>
    static bool Under(SceneObject o, params string[] names)
    {
        for (var p = o; p != null; p = p.Parent) if (names.Contains(p.Name)) return true;
        return false;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Any_taps_buttons_and_keys_while_ghosts_come_and_go_never_throw_nor_charge_twice(int seed)
    {
        // The seed feeds both the match and the choice of actions, so a failing run can be
        // repeated.
        var m = new Match(seed);
        var rnd = new Random(seed);
        m.Res.wood = 10000;
        m.Res.gold = 10000;
        float W() => m.World.Screen.Width;
        float H() => m.World.Screen.Height;
        // Spreads the points from 20 % before the screen's edge to 20 % beyond it: at a width of
        // 1000, X runs from -200 to 1200. Taps outside the screen are part of the input to
        // survive.
        Vector2 P() => new((float)rnd.NextDouble() * W() * 1.4f - 0.2f * W(), (float)rnd.NextDouble() * H() * 1.4f - 0.2f * H());
        var keys = new[] { Key.R, Key.T, Key.Enter, Key.Backspace, Key.Delete };
        for (int i = 0; i < 300; i++)
        {
            // the buttons of build menus and of the ghost (the others may leave the match)
            var buttons = m.World.AllObjects.Select(o => o.Get<Button>()).OfType<Button>()
                .Where(b => b.IsActive && Under(b.Owner, C.BuildPanel, C.GhostCanvas)).ToList();
            switch (rnd.Next(7))
            {
                case 0: m.Host.Tap(P()); break;
                case 1: if (buttons.Count > 0) buttons[rnd.Next(buttons.Count)].Click(); break;
                case 2: m.Key(keys[rnd.Next(keys.Length)]); break;
                case 3:
                    var vs = m.Villagers();
                    if (vs.Count > 0) vs[rnd.Next(vs.Count)].Get<PlayerController>()!.selectPlayer();
                    break;
                case 4:
                    // the villager that let the ghost out may fall meanwhile
                    var v = m.Villagers().FirstOrDefault(o => o.ActiveInTree);
                    // About one time in ten the first active villager falls, possibly the one
                    // whose menu let the ghost out.
                    if (v != null && rnd.Next(10) == 0) { var hp = v.Get<hpAll>(); if (hp != null) { hp.hp = 0; hp.hpUpdate(); } }
                    break;
                // Sets the wood to 0, 100 or 200, since the upper bound of Next is left out, so
                // refusals for want of wood turn up as well as successes.
                case 5: m.Res.wood = rnd.Next(0, 3) * 100; break;
                default: m.Host.Step(rnd.Next(1, 20)); break;
            }
            // Checked right after each action, with no extra step between: a ghost and its kind's
            // flag must appear and vanish together, and a new ghost must replace the old one at
            // once.
            int ghosts = m.World.AllObjects.Count(o => o.Name == C.GhostObject && o.ActiveInTree);
            Assert.InRange(ghosts, 0, 1);
            int flags = BuildingTable.Placeable.Count(r => m.Res.Selecting(r.Kind));
            Assert.Equal(ghosts, flags);
            // Confirming twice or with too little wood must not push the stock below zero.
            Assert.True(m.Res.wood >= 0 && m.Res.gold >= 0);
        }
    }
}
