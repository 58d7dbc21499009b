/*
 * Follows buildings through the full Match, from the menu and the ghost to the site, the finished
 * building and its fall. Place instantiates a building directly and skips price and ghost, while
 * OpenGhost goes through a villager's menu and returns the waiting ghost. Either way the building
 * starts as a site with a buildTime component, which is removed when the work is done. FreeSpot
 * finds ground by asking the physics world what stands there now, so it has to be called again
 * after a placement. Taps go through the camera, so the view is turned to the point first.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;
using C = PocketSiege.Game.Vocabulary.Construction;

namespace PocketSiege.Tests.Construction;

/// <summary>The eight buildings and the build flow in the real match: menu, ghost, site, finished building.</summary>
public class BuildingTests
{
    /// <summary>
    /// Taken from the list of placeable kinds, so a kind added there runs through these theories
    /// without a change here.
    /// </summary>
    public static TheoryData<BuildingKind> Kinds => new(ConstructionTemplates.Placeable);

    /// <summary>A point near the player's centre with nothing within <paramref name="clear"/> of it.</summary>
    static Vector3 FreeSpot(Match m, float clear = 6f, float from = 14f)
    {
        var hits = new List<Collider>();
        var c = m.Center.Position;
        // Rings grow by 3 from the starting radius with 16 points on each, 22.5 degrees apart, so
        // the first hit lies on the nearest ring that has room. With a = 4 the angle is 90 degrees
        // and the point lies r away along Z. Nothing is random: the same scene gives the same
        // spot.
        for (float r = from; r < 60; r += 3)
            for (int a = 0; a < 16; a++)
            {
                var p = c + new Vector3(MathF.Cos(a * MathF.Tau / 16) * r, 0, MathF.Sin(a * MathF.Tau / 16) * r);
                // Keeps ten units from the map's edge, so a large building on the spot does not
                // hang over it.
                if (MathF.Abs(p.X) > Values.Map.Half - 10 || MathF.Abs(p.Z) > Values.Map.Half - 10) continue;
                m.World.Physics.QuerySphere(p + Vector3.UnitY, clear, hits);
                // A sphere of this size around a point one unit up also touches the ground, so
                // ground colliders do not count as obstacles.
                if (hits.All(h => h is GroundCollider)) return p;
            }
        // Fails here with a clear message, before a crowded spot could make some later assertion
        // fail for no visible reason.
        throw new InvalidOperationException("no free ground near the centre");
    }

    /// <summary>
    /// Puts up a site without charging for it; heading is in degrees about the vertical axis. The
    /// step gives the new object a first frame before a test reads it.
    /// </summary>
    static SceneObject Place(Match m, BuildingKind kind, Vector3 at, float heading = 0)
    {
        var o = m.World.Instantiate(ConstructionTemplates.Building(kind), at, Angles.Euler(0, heading, 0));
        m.Host.Step();
        return o;
    }

    /// <summary>
    /// Overwrites the stock with 1000 wood and 1000 gold, more than any placeable kind costs, so
    /// later charges are counted from 1000. The two steps let the ghost appear before it is looked
    /// up.
    /// </summary>
    static buildPlane OpenGhost(Match m, BuildingKind kind)
    {
        m.Res.wood = 1000;
        m.Res.gold = 1000;
        var menu = m.Villagers()[0].Get<builder>()!;
        menu.Choose(kind);
        menu.startBuild();
        m.Host.Step(2);
        return m.Get<buildPlane>(C.GhostObject);
    }

    /// <summary>A tap on a button where it shows.</summary>
    static void Tap(Match m, SceneObject button)
    {
        // A hidden button still has a rectangle, and a tap there would reach whatever lies
        // beneath. Checking first names the button in the failure.
        Assert.True(button.ActiveInTree, button.Name + " is hidden");
        m.Host.Tap(button.Get<Button>()!.Rect.Center);
        m.Host.Step();
    }

    /// <summary>
    /// After the tap three steps pass, so that a waiting ghost has moved and renewed its goodPlace
    /// before a test reads it.
    /// </summary>
    static void TapGround(Match m, Vector3 at)
    {
        m.TurnToFace(at);
        m.Host.TapWorld(at);
        m.Host.Step(3);
    }

    /// <summary>
    /// Takes one building through its whole life: the site blocks the ground from the start, the
    /// finished model replaces the scaffold, a tap selects it, and its fall hides it and opens the
    /// ground to walkers again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_building_stands_as_a_site_then_finished_is_selectable_and_can_be_destroyed(BuildingKind kind)
    {
        var m = new Match();
        var row = BuildingTable.Of(kind);
        var at = FreeSpot(m);
        var o = Place(m, kind, at, 30);
        // This reference outlives the component: once the work is done Get finds no buildTime, but
        // the models are still reached through it.
        var site = o.Get<buildTime>()!;
        var pc = Match.Pc(o);
        var hp = o.Get<hpAll>()!;
        Assert.Equal(row.BuildTime, site.time);
        Assert.Equal(row.HitPoints, hp.hp);
        Assert.Equal(Tags.Player, o.Tag);
        Assert.True(site.buildPlane!.ActiveInTree);
        Assert.False(site.blenderModel!.ActiveInTree);
        Assert.True(site.buildBar!.ActiveInTree);
        Assert.False(m.World.Navigation.IsWalkable(at));

        // Half a second beyond the build time, so that rounding of the frame times cannot leave
        // the site unfinished.
        m.Wait(row.BuildTime + 0.5f);
        Assert.Null(o.Get<buildTime>());
        Assert.True(site.blenderModel.ActiveInTree);
        Assert.False(site.buildPlane.ActiveInTree);
        // the owner's colour on the finished model
        var tint = site.blenderModel.Get<MeshRenderer>()!.Material.Color;
        Assert.NotEqual(Rgba.White, tint);

        m.TurnToFace(at);
        // on its walls, where it is drawn; a farm by its shed, since a tap on its field reaches the crop
        m.Host.TapWorld(o.LocalToWorld(kind == BuildingKind.farm ? new Vector3(2.0f, 2.2f, -1.9f) : new Vector3(0, 1.2f, 0)));
        m.Host.Step(3);
        Assert.True(pc.isSelected);
        Assert.True(pc.GOCanvas!.ActiveInTree);
        Assert.True(o.FindChild(Objects.SelectionRing)!.ActiveInTree);
        Assert.Equal(row.Name, pc.GOCanvas.FindDescendant(Widgets.PanelTitle)!.Get<Label>()!.Text);

        // The test sets the hit points directly and calls hpUpdate itself, which is where the fall
        // is worked out.
        hp.hp = 0;
        hp.hpUpdate();
        m.Host.Step();
        Assert.False(o.ActiveInTree);
        Assert.True(m.World.Navigation.IsWalkable(at));
    }

    [Fact]
    public void A_ghost_at_the_map_edge_builds_what_stands_half_off_the_map_without_harm()
    {
        var m = new Match();
        var ghost = OpenGhost(m, BuildingKind.workshop);
        // One unit inside the map on both axes, so about half of the workshop hangs over the edge
        // in X and in Z.
        var edge = new Vector3(Values.Map.Half - 1f, 0, -Values.Map.Half + 1f);
        TapGround(m, edge);
        // Precision 0 compares whole units, which is enough to tell the edge from a point 30 units
        // beyond it.
        Assert.Equal(edge.X, ghost.Owner.Position.X, 0);
        // beyond the edge the ray meets no ground and the ghost stays
        m.Host.TapWorld(edge + new Vector3(30, 0, -30));
        m.Host.Step(3);
        Assert.Equal(edge.X, ghost.Owner.Position.X, 0);
        ghost.builgHere();
        m.Wait(60);
        var shop = m.Obj(nameof(BuildingKind.workshop) + Objects.Clone);
        Assert.Null(shop.Get<buildTime>());
        Assert.False(m.World.Navigation.IsWalkable(edge));
    }

    [Fact]
    public void A_villager_builds_a_house_through_its_panel_the_ghost_and_the_site()
    {
        var m = new Match();
        // A villager of its own on free ground, so that the tap on it does not pick a neighbour or
        // the centre.
        var villager = m.Spawn(UnitKind.villager, FreeSpot(m, clear: 3f, from: 10f));
        m.Host.Step(120);
        SceneObject Part(string name) => villager.FindDescendant(name)!;
        // The price plus 101: the menu asks for more than the price, and the amount left at the
        // end shows that exactly one house was charged.
        float wood = BuildingTable.Of(BuildingKind.house).Wood + 101;
        m.Res.wood = wood;
        m.TurnToFace(villager.Position);
        m.TapUnit(villager);
        Assert.True(Part(C.PanelBuild1).ActiveInTree);
        Tap(m, Part(C.ChooseButton(BuildingKind.house)));
        Assert.False(Part(C.PanelBuild1).ActiveInTree);
        Assert.Equal("House", Part("unitName").Get<Label>()!.Text);
        Assert.Equal(BuildingTable.Of(BuildingKind.house).CostLine, Part("buildInfoTx").Get<Label>()!.Text);
        Assert.True(Part("image" + BuildingKind.house).ActiveInTree);
        Tap(m, Part(C.StartBuildButton));
        m.Host.Step();
        Assert.False(Match.Pc(villager).isSelected);
        var ghost = m.Get<buildPlane>(C.GhostObject);
        Assert.True(m.Res.houseSelect);
        // A waiting ghost has cost nothing yet; the stock falls at the confirm button below.
        Assert.Equal(wood, m.Res.wood);

        var spot = FreeSpot(m);
        TapGround(m, spot);
        Assert.True(ghost.goodPlace);
        // Read from the ghost and not from the tapped spot, since the tap goes through the camera
        // and lands only within a tenth or so of it.
        var at = ghost.Owner.Position;
        Assert.Equal(spot.X, at.X, 1);
        Assert.Equal(spot.Z, at.Z, 1);
        // One press on the left button turns the ghost by 20 degrees, which the finished house
        // must show as its yaw.
        Tap(m, ghost.Owner.FindDescendant(C.LeftButton)!);
        Tap(m, ghost.Owner.FindDescendant(C.ConfirmButton)!);
        m.Host.Step();
        Assert.Equal(wood - BuildingTable.Of(BuildingKind.house).Wood, m.Res.wood);
        Assert.False(m.Res.houseSelect);
        // Obj throws when it finds no object, so the exception is the proof that the ghost is
        // gone.
        Assert.Throws<InvalidOperationException>(() => m.Obj(C.GhostObject));
        var house = m.Obj(nameof(BuildingKind.house) + Objects.Clone);
        // The ghost floats above the ground but the house must stand on it, hence the height of 0.
        Assert.Equal(new Vector3(at.X, 0, at.Z), house.Position);
        Assert.Equal(20f, Angles.Yaw(house.Rotation), 1);
        Assert.True(house.Get<buildTime>()!.buildBar!.ActiveInTree);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_one_ghost_takes_the_chosen_kinds_footprint_and_look(BuildingKind kind)
    {
        var m = new Match();
        var ghost = OpenGhost(m, kind);
        TapGround(m, FreeSpot(m));
        var row = BuildingTable.Of(kind);
        var body = ghost.Owner.Get<BoxCollider>()!;
        // The footprint is flat, so its Y is the depth of the building and is compared with the
        // body's Z.
        Assert.Equal(row.Footprint.X, body.Size.X, 3);
        Assert.Equal(row.Footprint.Y, body.Size.Z, 3);
        // the body reaches from just above the ground to the building's top, wherever the ghost floats
        Assert.InRange(0.7f + body.Center.Y - body.Size.Y / 2, 0.05f, 0.2f);
        Assert.Equal(row.Height, 0.7f + body.Center.Y + body.Size.Y / 2, 2);
        var look = ghost.Owner.Get<MeshRenderer>()!;
        Assert.Equal("ghost-" + kind, look.Mesh!.Name);
        Assert.True(look.Material.Transparent);
        // Opaque green is the colour of a ghost on a free place.
        Assert.Equal(new Rgba(0, 1, 0, 1), look.Material.Color);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Confirming_the_chosen_kinds_ghost_places_that_kind_and_charges_its_price(BuildingKind kind)
    {
        var m = new Match();
        var ghost = OpenGhost(m, kind);
        var at = FreeSpot(m);
        TapGround(m, at);
        Assert.True(ghost.goodPlace);
        ghost.builgHere();
        m.Host.Step();
        var row = BuildingTable.Of(kind);
        Assert.Equal((1000f - row.Wood, 1000f - row.Gold), (m.Res.wood, m.Res.gold));
        // Looks through the whole world for living sites, so a second building or one of the wrong
        // kind would show up in the list.
        var placed = m.World.AllObjects.Where(o => !o.IsDestroyed && o.Get<buildTime>() != null).Select(o => o.Name).ToList();
        Assert.Equal(new[] { kind + "(Clone)" }, placed);
        // Chosen gives -1 when no kind's flag is set; a flag left up would keep the kind selected
        // after its ghost is gone.
        Assert.Equal(-1, GhostShape.Chosen(m.Res));
    }

    [Fact]
    public void A_turned_wall_ghost_is_red_only_where_it_really_touches_a_unit()
    {
        var m = new Match();
        var spot = FreeSpot(m);
        var ghost = OpenGhost(m, BuildingKind.wall);
        TapGround(m, spot);
        // Two turns left, then left, right and left again make three net turns of 20 degrees, the
        // 60 checked below. The mixed order shows that a turn right takes back exactly one turn
        // left.
        for (int i = 0; i < 2; i++) ghost.leftRotation();
        ghost.leftRotation();
        ghost.rightRotation();
        ghost.leftRotation();
        m.Host.Step(3);
        Assert.Equal(60, ghost.rotacjaNaPlus);
        Assert.True(ghost.goodPlace);
        var g = ghost.Owner.Position;
        // The ghost's own axes laid flat on the ground, so the unit can be placed relative to the
        // turned wall.
        var along = ghost.Owner.Right with { Y = 0 };
        var across = ghost.Owner.Forward with { Y = 0 };

        // beside the wall's middle, inside the box that bounds the turned wall but clear of the wall itself
        var unit = m.Spawn(UnitKind.swordman, g with { Y = 0 } + along * 1.3f + across * 1.6f);
        // Without speed the unit stays where it is put, and the overlap depends on the chosen
        // position alone.
        unit.Get<NavAgent>()!.Speed = 0;
        m.Host.Step(3);
        Assert.True(ghost.goodPlace);
        // The same place along the wall but 0.6 from its middle line instead of 1.6, near enough
        // to touch. The confirm panel must then give way to the one that refuses.
        unit.Position = g with { Y = 0 } + along * 1.3f + across * 0.6f;
        m.Host.Step(3);
        Assert.False(ghost.goodPlace);
        Assert.False(m.Shown(C.PanelYN));
        Assert.True(m.Shown(C.PanelX));
    }

    [Fact]
    public void A_wall_closes_a_gap_and_walkers_go_round_a_building()
    {
        var m = new Match();
        var spot = FreeSpot(m, clear: 9f);
        var from = spot + new Vector3(-4, 0, 0);
        var to = spot + new Vector3(4, 0, 0);
        Assert.True(m.World.Navigation.IsClear(from, to));
        // Turned by 90 degrees, so the wall's length lies along Z, across the straight way from -4
        // to 4 on X.
        Place(m, BuildingKind.wall, spot, 90);
        Assert.False(m.World.Navigation.IsClear(from, to));

        var walker = m.Spawn(UnitKind.swordman, from);
        var agent = walker.Get<NavAgent>()!;
        agent.Destination = to;
        float nearest = float.MaxValue;
        for (int i = 0; i < 600 && Vector3.Distance(walker.Position, to) > 0.6f; i++)
        {
            m.Host.Step();
            // Records how far from the wall's middle the walker crosses its line. A frame counts
            // while the walker is within 0.6 of the line in X: at 0.3 in X and 2.8 in Z it gives
            // 2.8, while farther away MaxValue leaves the minimum alone. A walker going straight
            // through would bring it near 0.
            nearest = MathF.Min(nearest, MathF.Abs(walker.Position.X - spot.X) < 0.6f ? MathF.Abs(walker.Position.Z - spot.Z) : float.MaxValue);
        }
        Assert.True(Vector3.Distance(walker.Position, to) < 1f);
        // it crossed the wall's line beyond the wall's end, not through it
        Assert.True(nearest > 2f);
    }

    [Fact]
    public void A_house_gives_room_for_five_from_its_placement_and_its_fall_takes_it_back_once()
    {
        var m = new Match();
        int limit = m.Res.unitsLimit;
        var site = Place(m, BuildingKind.house, FreeSpot(m));
        // The room is added when the site is placed, before any building time has passed.
        Assert.Equal(limit + 5, m.Res.unitsLimit);
        var hp = site.Get<hpAll>()!;
        hp.hp = 0;
        hp.hpUpdate();
        // A second update on a house already fallen must not take another five from the limit.
        hp.hp = -10;
        hp.hpUpdate();
        m.Host.Step();
        Assert.Equal(limit, m.Res.unitsLimit);

        var house = Place(m, BuildingKind.house, FreeSpot(m));
        m.Wait(BuildingTable.Of(BuildingKind.house).BuildTime + 0.5f);
        Assert.Null(house.Get<buildTime>());
        // Finishing adds nothing more: a house that counted at placement and again at completion
        // would give limit + 10.
        Assert.Equal(limit + 5, m.Res.unitsLimit);
        house.Get<hpAll>()!.hp = 0;
        house.Get<hpAll>()!.hpUpdate();
        Assert.Equal(limit, m.Res.unitsLimit);
    }

    [Fact]
    public void A_tower_shoots_only_once_it_stands_with_arrows_that_carry_the_bow_strength()
    {
        var m = new Match();
        var at = FreeSpot(m, clear: 12f);
        var tower = Place(m, BuildingKind.tower, at);
        // The foe is put together by hand from what makes a target: tag, body, hit points and the
        // enemy mark. It does not walk or fight, and 1000 hit points let it outlast the shooting.
        var foe = m.World.Create("foe");
        foe.Tag = Tags.Enemy;
        foe.Position = at + new Vector3(6, 0, 0);
        var body = foe.Add<BoxCollider>();
        body.Center = new Vector3(0, 1, 0);
        var foeHp = foe.Add<hpAll>();
        foeHp.enemy = true;
        foeHp.hp = 1000;
        // Five seconds fall within the building time, with the foe only six units away, so a site
        // that already shot would be noticed.
        m.Wait(5);
        Assert.Equal(1000f, foeHp.hp);
        Assert.DoesNotContain(m.World.AllObjects, o => o.Name == nameof(ProjectileKind.towerArrow) + Objects.Clone);

        // The full building time on top of the five seconds already gone, so the tower is
        // certainly finished.
        m.Wait(BuildingTable.Of(BuildingKind.tower).BuildTime);
        var shooter = tower.FindChild(Vocabulary.CombatObjects.TowerBow)!;
        Assert.True(shooter.ActiveInTree);
        m.Wait(4);
        Assert.True(foeHp.hp < 1000f);
        // The lost hit points above prove that arrows have struck; here the arrows still in the
        // world are checked for the mark that ties them to the bow's strength.
        Assert.All(m.World.AllObjects.Where(o => o.Name == nameof(ProjectileKind.towerArrow) + Objects.Clone),
            a => Assert.True(a.Get<arrow>()!.archer));
    }

    [Fact]
    public void A_farm_feeds_villagers_once_it_stands_lies_fallow_when_spent_and_can_be_sown_again()
    {
        var m = new Match();
        var at = FreeSpot(m, clear: 9f);
        var farm = Place(m, BuildingKind.farm, at);
        var field = farm.Get<FarmField>()!;
        var crop = field.crop!;
        Assert.False(crop.ActiveInTree);
        var villager = m.Villagers()[0];
        var pc = Match.Pc(villager);
        pc.startUnit = true;
        m.Wait(BuildingTable.Of(BuildingKind.farm).BuildTime + 0.5f);
        Assert.True(crop.ActiveInTree);
        Assert.Equal(Tags.Food, crop.Tag);

        // a gathering order on the field: the villager walks to it and takes food
        float food = m.Res.food;
        pc.isSelected = true;
        m.TurnToFace(at);
        // a point of the field off to the side, so the shed is not in the way of the view
        var side = Vector3.Normalize(m.Camera.Owner.Right with { Y = 0 });
        m.Host.TapWorld(at + side * 2f + new Vector3(0, 0.7f, 0));
        m.Wait(30);
        Assert.True(m.Res.food > food);
        Assert.Same(crop, pc.ono);
        var deposit = crop.Get<resourceFWG>()!;
        Assert.True(deposit.quantity < ConstructionTemplates.FarmQuantity);

        // With one unit left the next helping empties the field. It then lies fallow and offers
        // the button to sow, while the farm itself stays.
        deposit.quantity = 1;
        m.Wait(5);
        Assert.True(field.Fallow);
        Assert.True(farm.ActiveInTree);
        Assert.True(field.sowButton!.ActiveFlag);
        Assert.Equal(FarmField.FallowText, field.stateTx!.Text);

        // Sowing costs 100 wood and accepts exactly that amount, unlike the build menu, which
        // wants more than the price: 99 is refused with the message, 100 passes and leaves 0.
        m.Res.wood = 99;
        field.sowAgain();
        m.Host.Step();
        Assert.True(field.Fallow);
        Assert.True(field.noMoneyInfo!.ActiveFlag);
        m.Res.wood = 100;
        field.sowAgain();
        // A second call on a field just sown must do nothing, neither charge again nor go below
        // zero.
        field.sowAgain();
        m.Host.Step();
        Assert.False(field.Fallow);
        Assert.Equal(0f, m.Res.wood);
        // The crop is read from the field again, because the reference taken before the field was
        // spent may no longer be the one growing.
        Assert.Equal(ConstructionTemplates.FarmQuantity, field.crop!.Get<resourceFWG>()!.quantity);
        Assert.False(field.sowButton.ActiveFlag);
    }
}
