using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Content;

/// <summary>What is drawn in front is what a tap takes: each kind's body against its model.</summary>
public class BodyTests
{
    static SceneObject Finished(Match m, BuildingKind kind, Vector3 at)
    {
        var o = m.World.Instantiate(ConstructionTemplates.Building(kind), at, Quaternion.Identity);
        m.Host.Step();
        o.Get<buildTime>()?.buildDone();
        m.Host.Step(2);
        return o;
    }

    [Theory]
    [InlineData(UnitKind.villager)]
    [InlineData(UnitKind.swordman)]
    [InlineData(UnitKind.archer)]
    [InlineData(UnitKind.catapult)]
    [InlineData(UnitKind.spearman)]
    [InlineData(UnitKind.axeman)]
    [InlineData(UnitKind.crossbowman)]
    [InlineData(UnitKind.knight)]
    [InlineData(UnitKind.viking)]
    public void A_tap_high_on_a_unit_drawn_in_front_of_a_house_takes_the_unit(UnitKind kind)
    {
        var m = new Match();
        var at = m.Center.Position + new Vector3(14, 0, -14);
        var house = Finished(m, BuildingKind.house, at);
        var back = m.Camera.Owner.Forward with { Y = 0 };
        back = Vector3.Normalize(back);
        var unit = m.Spawn(kind, at - back * 3.2f); // between the camera and the house, clear of its walls
        m.Host.Step();
        unit.Get<NavAgent>()!.ResetPath();
        DeskSelection.CentreView(m.World, at);
        m.Host.Step();
        float top = DrawnTop(unit);
        Assert.True(top > 1.5f);
        // near the top of what is drawn: a rider's head, a catapult's arm
        var tap = m.Host.ScreenOf(unit.Position + new Vector3(0, top * 0.9f, 0));
        Assert.True(m.World.Physics.CastRayFromCamera(m.Camera, tap, out var hit));
        Assert.Same(unit, hit.Object);
        m.Host.Hand.Click(tap);
        Assert.True(Match.Pc(unit).isSelected);
        Assert.False(Match.Pc(house).isSelected);
    }

    // the top of the unit's far look, which draws every lasting part as a box
    static float DrawnTop(SceneObject unit)
    {
        var renderers = new List<MeshRenderer>();
        void Walk(SceneObject o) { var rs = new List<MeshRenderer>(); o.GetAll(rs); renderers.AddRange(rs); foreach (var c in o.Children) Walk(c); }
        Walk(unit);
        var far = renderers.Single(r => r.FarMesh != null);
        return far.FarMesh!.BoundsMax.Y * far.Owner.WorldScale.Y + far.Owner.Position.Y - unit.Position.Y;
    }

    [Theory]
    [InlineData(BuildingKind.house)]
    [InlineData(BuildingKind.barrack)]
    [InlineData(BuildingKind.archery)]
    [InlineData(BuildingKind.tower)]
    [InlineData(BuildingKind.blacksmith)]
    [InlineData(BuildingKind.workshop)]
    [InlineData(BuildingKind.wall)]
    public void What_a_tap_meets_of_a_building_stays_inside_its_drawn_shape_as_a_site_and_finished(BuildingKind kind)
    {
        var m = new Match();
        var o = m.World.Instantiate(ConstructionTemplates.Building(kind), m.Center.Position + new Vector3(14, 0, -14), Quaternion.Identity);
        m.Host.Step(2);
        var site = o.Get<buildTime>()!;
        AssertInside(o, site.buildPlane!.Get<MeshRenderer>()!.Mesh!);
        site.buildDone();
        m.Host.Step(2);
        var drawn = site.blenderModel!.Get<MeshRenderer>()!.Mesh!;
        AssertInside(o, drawn);
        // and it still reaches most of the way up what is drawn, so the building itself is there to tap
        Assert.True(Parts(o).Max(b => b.Center.Y + b.Size.Y / 2) >= 0.6f * drawn.BoundsMax.Y);
    }

    // walkers, placement and reach meet the whole footprint, whatever a tap meets: a ghost cannot stand closer to a
    // building than the ground its units can walk around
    [Theory]
    [InlineData(BuildingKind.house)]
    [InlineData(BuildingKind.barrack)]
    [InlineData(BuildingKind.tower)]
    public void A_buildings_footprint_meets_queries_and_contacts_where_nothing_is_drawn(BuildingKind kind)
    {
        var m = new Match();
        var at = m.Center.Position + new Vector3(16, 0, -16);
        var row = BuildingTable.Of(kind);
        var o = Finished(m, kind, at);
        var body = o.Get<BoxCollider>()!;
        Assert.Equal(row.Footprint.X, body.Size.X, 3);
        Assert.Equal(row.Footprint.Y, body.Size.Z, 3);
        Assert.NotEmpty(Parts(o));
        // a small sphere at the footprint's corner, outside the drawn walls, still meets the building
        var corner = at + new Vector3(row.Footprint.X / 2 - 0.05f, 0.3f, row.Footprint.Y / 2 - 0.05f);
        var found = new List<Collider>();
        m.World.Physics.QuerySphere(corner, 0.02f, found);
        Assert.Contains(found, c => c.Owner == o);
    }

    static IReadOnlyList<BoxPart> Parts(SceneObject o) => o.Get<BoxCollider>()!.RayParts ?? Array.Empty<BoxPart>();

    static void AssertInside(SceneObject o, Mesh drawn)
    {
        var parts = Parts(o);
        Assert.NotEmpty(parts);
        const float slack = 0.02f;
        foreach (var b in parts)
        {
            var lo = b.Center - b.Size / 2;
            var hi = b.Center + b.Size / 2;
            Assert.True(lo.X >= drawn.BoundsMin.X - slack && lo.Z >= drawn.BoundsMin.Z - slack && lo.Y >= drawn.BoundsMin.Y - slack,
                $"what a tap meets of {o.Name} reaches below or beside its drawn shape: {lo} against {drawn.BoundsMin}");
            Assert.True(hi.X <= drawn.BoundsMax.X + slack && hi.Z <= drawn.BoundsMax.Z + slack && hi.Y <= drawn.BoundsMax.Y + slack,
                $"what a tap meets of {o.Name} reaches above or beside its drawn shape: {hi} against {drawn.BoundsMax}");
        }
    }
}
