/*
 * Builds unit and building models in a bare World and checks their parts, meshes and materials
 * without drawing anything. For motion, a test sets a parameter on the model's
 * AnimationController, moves PartAnimation forward with Advance, and asks Place for the matrix a
 * part would be drawn with. That pose is worked out apart from the scene objects, whose own
 * rotation stays as it was.
 */
using PocketSiege.Desktop.Drawing;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Desktop;

public class ModelTests
{
    static (World w, SceneObject unit, UnitModel model) Unit(UnitKind kind)
    {
        var w = new World();
        var o = w.Create("unit");
        return (w, o, Models.Unit(w, kind, o));
    }

    [Theory]
    [InlineData(UnitKind.villager)]
    [InlineData(UnitKind.knight)]
    [InlineData(UnitKind.catapult)]
    public void Far_out_one_cheaper_stand_in_replaces_a_units_parts_but_not_its_tools_or_loads(UnitKind kind)
    {
        var (_, _, model) = Unit(kind);
        var far = model.Root.Get<MeshRenderer>()!;
        Assert.Null(far.Mesh);                      // nothing of it shows near
        Assert.True(far.CommonMaterial!.FollowsOwnerSkin);
        var parts = new List<MeshRenderer>();
        void Walk(SceneObject o) { foreach (var c in o.Children) { c.GetAll(parts); Walk(c); } }
        Walk(model.Root);
        var replaced = parts.Where(p => p.OnlyNear).ToList();
        Assert.Contains(model.Skin, replaced);
        Assert.DoesNotContain(parts, p => p.OnlyNear && (p.Owner.Name.StartsWith("carry") || p.Owner.Name is Parts.Axe or Parts.Pick));
        int partTriangles = replaced.Sum(p => (p.Mesh!.Coarse ?? p.Mesh!).Indices.Length / 3);
        Assert.InRange(far.FarMesh!.Indices.Length / 3, 12, partTriangles - 1);
    }

    /// <summary>
    /// Place returns whether the part is shown and hands out its matrix. The matrix is returned
    /// here so that two poses can be compared directly.
    /// </summary>
    static Matrix4x4 Placed(PartAnimation anim, SceneObject part, out bool shown)
    {
        shown = anim.Place(part.Get<MeshRenderer>()!, out var m, out _);
        return m;
    }

    /// <summary>
    /// The walking part differs by kind: a knight moves by its horse's leg and a catapult by its
    /// wheel.
    /// </summary>
    [Theory]
    [InlineData(UnitKind.villager, Joints.LegL, Joints.ArmR)]
    [InlineData(UnitKind.archer, Joints.LegR, Joints.ArmL)]
    [InlineData(UnitKind.knight, Joints.HorseLegFL, Joints.ArmR)]
    [InlineData(UnitKind.catapult, Joints.Wheel, Joints.ThrowArm)]
    public void Every_kind_has_a_skinned_body_and_the_joints_its_motion_needs(UnitKind kind, string walkPart, string strikePart)
    {
        var (_, _, model) = Unit(kind);
        Assert.Equal(Joints.Model, model.Root.Name);
        Assert.Equal(Joints.Body, model.Skin.Owner.Name);
        Assert.True(model.Skin.BlobShadow > 0f);
        Assert.Same(Models.SkinBlue, model.Skin.CommonMaterial);
        Assert.NotNull(model.Root.FindChild(walkPart)?.Get<MeshRenderer>());
        Assert.NotNull(model.Root.FindChild(strikePart)?.Get<MeshRenderer>());
        Assert.Equal(Parts.Muzzle, model.Muzzle.Name);
        // Compares two truths: a villager must have both tools, and no other kind listed may have
        // both.
        Assert.Equal(kind == UnitKind.villager, model.Axe != null && model.Pick != null);
    }

    [Fact]
    public void Walking_swings_the_legs_by_game_time_and_a_pause_holds_the_pose()
    {
        var (_, _, model) = Unit(UnitKind.swordman);
        var anim = new PartAnimation();
        var leg = model.Root.FindChild(Joints.LegL)!;
        // Taken before Speed is set, so it is the standing pose that the walking one must differ
        // from.
        var rest = Placed(anim, leg, out _);

        model.AnimationController.SetFloat(AnimParams.Speed, 3.5f);
        for (int i = 0; i < 10; i++) anim.Advance(1f / 60f);
        var walking = Placed(anim, leg, out _);
        Assert.NotEqual(rest, walking);

        // The pose moves only by the time passed to Advance, so a step of zero must leave the
        // matrix exactly equal.
        anim.Advance(0f); // paused
        anim.Advance(0f);
        Assert.Equal(walking, Placed(anim, leg, out _));

        // the scene object the game reads did not move
        Assert.Equal(Quaternion.Identity, leg.LocalRotation);
    }

    [Theory]
    [InlineData(UnitKind.swordman, AnimParams.Sword, Joints.ArmR)]
    [InlineData(UnitKind.spearman, AnimParams.Spear, Joints.ArmR)]
    [InlineData(UnitKind.archer, AnimParams.Bow, Joints.ArmL)]
    [InlineData(UnitKind.crossbowman, AnimParams.Crossbow, Joints.ArmR)]
    [InlineData(UnitKind.catapult, AnimParams.ShotCatapult, Joints.ThrowArm)]
    public void Each_weapon_parameter_moves_its_striking_part(UnitKind kind, string parameter, string part)
    {
        var (_, _, model) = Unit(kind);
        var anim = new PartAnimation();
        var p = model.Root.FindChild(part)!;
        var rest = Placed(anim, p, out _);
        model.AnimationController.SetBool(parameter, true);
        // Thirty steps are half a second, and the part must be away from its rest pose at the end
        // of them.
        for (int i = 0; i < 30; i++) anim.Advance(1f / 60f);
        Assert.NotEqual(rest, Placed(anim, p, out _));
    }

    [Fact]
    public void Loads_show_only_while_carried()
    {
        var (_, _, model) = Unit(UnitKind.villager);
        var anim = new PartAnimation();
        var wood = model.Root.FindChild(Joints.CarryWood)!;
        var gold = model.Root.FindChild(Joints.CarryGold)!;
        Placed(anim, wood, out bool shown);
        Assert.False(shown);
        model.AnimationController.SetBool(AnimParams.WoodOn, true);
        anim.Advance(1f / 60f);
        Placed(anim, wood, out shown);
        Assert.True(shown);
        // The gold load stays hidden, which shows that each load answers to its own parameter and
        // not to carrying in general.
        Placed(anim, gold, out shown);
        Assert.False(shown);
    }

    [Fact]
    public void Every_building_has_its_own_tintable_material_and_a_coarse_stand_in_where_it_pays()
    {
        var w = new World();
        // Goes through the enum itself, so a newly added building kind is tested without a new
        // row.
        foreach (var kind in Enum.GetValues<BuildingKind>())
        {
            var o = w.Create(kind.ToString());
            var r = Models.Building(w, kind, o);
            Assert.Equal(Parts.BuildingModel, r.Owner.Name);
            Assert.NotNull(r.Mesh);
            Assert.NotNull(r.Mesh!.TintMask); // stone and wood keep their colours
            Assert.Contains(1f, r.Mesh.TintMask!); // the roof or banners take the owner's
            // A second building of the same kind needs a material of its own, or tinting one for
            // its owner would recolour the other. Units differ, as their skins share
            // Models.SkinBlue.
            var other = Models.Building(w, kind, w.Create("other"));
            Assert.NotSame(r.CommonMaterial, other.CommonMaterial);
            // A building may do without a coarse mesh, but one that has it must save triangles.
            // The swordman's body below must have one.
            if (r.Mesh.Coarse != null) Assert.True(r.Mesh.Coarse.Indices.Length < r.Mesh.Indices.Length);
        }
        var unitBody = Models.Unit(w, UnitKind.swordman, w.Create("u")).Skin.Mesh!;
        Assert.NotNull(unitBody.Coarse);
    }
}
