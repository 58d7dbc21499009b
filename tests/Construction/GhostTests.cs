/*
 * Exercises the placement ghost, from opening it through the build menu to confirming or
 * cancelling it, in the small scene that Yard sets up. Each test makes its own Yard, lets a ghost
 * out, moves it with simulated taps and calls the ghost's own methods. It then reads back the
 * stockpile, the selection flags and the objects in the world. Placing and removing are checked
 * after a further Host.Step, so an assertion put straight after builgHere or cancelBuild would
 * look too early.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Construction;

public class GhostTests
{
    static readonly Rgba Green = new(0, 1, 0, 1);
    static readonly Rgba Red = new(1, 0, 0, 1);

    static Rgba Colour(buildPlane g) => g.Owner.Get<MeshRenderer>()!.Material.GetColor("_Color");

    /// <summary>
    /// Checks the verdict in the four places it shows: the goodPlace field, the material colour and
    /// the two panels, of which exactly one may be active. A change that updates only some of them
    /// fails here.
    /// </summary>
    static void AssertGood(buildPlane g, bool good)
    {
        Assert.Equal(good, g.goodPlace);
        Assert.Equal(good ? Green : Red, Colour(g));
        Assert.Equal(good, g.panelYN!.ActiveFlag);
        Assert.Equal(!good, g.panelX!.ActiveFlag);
    }

    [Fact]
    public void Confirming_with_exactly_the_cost_places_the_building_on_the_ground_under_the_ghost_with_its_heading()
    {
        // The stock is cut to the exact cost only after the ghost is out, so the confirmation
        // itself is tested at the boundary: equal is enough, and the stock ends at 0.
        var y = new Yard(BuildingTable.Of(BuildingKind.house).Wood + 1);   // one more than the menu asks
        var g = y.OpenGhost();
        y.TapGround(new Vector3(10, 0, 4));
        g.leftRotation(); g.leftRotation(); g.leftRotation(); g.rightRotation();
        // Each turn is 20 degrees and left counts as plus: three left and one right give 60 - 20 =
        // 40.
        Assert.Equal(40, g.rotacjaNaPlus);
        Assert.Equal(40f, Angles.Yaw(g.Owner.Rotation), 2);
        var at = g.Owner.Position;
        // The ghost keeps the 0.7 height of the spot it was let out at, while the finished house
        // must stand at height 0.
        Assert.Equal(0.7f, at.Y, 4);
        Assert.Equal(10f, at.X, 1);
        Assert.Equal(4f, at.Z, 1);

        y.Res.wood = BuildingTable.Of(BuildingKind.house).Wood;
        g.builgHere();
        y.Host.Step();
        Assert.Equal(0f, y.Res.wood);
        Assert.False(y.AnyFlag);
        Assert.Null(y.GhostObject);
        var house = y.World.Find("house(Clone)")!;
        Assert.Equal(new Vector3(at.X, 0, at.Z), house.Position);
        Assert.Equal(40f, Angles.Yaw(house.Rotation), 2);
    }

    [Fact]
    public void The_ghost_jumps_only_to_a_tapped_point_off_the_interface()
    {
        var y = new Yard();
        var g = y.OpenGhost();
        y.TapGround(new Vector3(3, 0, 3));
        var before = g.Owner.Position;

        // a drag does not carry it along, and a tap on its own turn button turns it without moving it
        y.Host.Press(y.Host.ScreenOf(new Vector3(3, 0, 3)));
        y.Host.HoldAt(y.Host.ScreenOf(new Vector3(9, 0, 9)));
        y.Host.Release();
        PocketSiege.Tests.Platform.SceneGraphTests.AssertNear(before, g.Owner.Position);
        // The turn button is a child of panelYN, the panel shown on a good place, so this tap
        // relies on the ghost standing on free ground.
        var turn = g.panelYN!.FindChild("leftButton")!.Get<Button>()!;
        y.Host.Tap(turn.Rect.Center);
        Assert.Equal(20, g.rotacjaNaPlus);
        PocketSiege.Tests.Platform.SceneGraphTests.AssertNear(before, g.Owner.Position);

        // a tap inside its own outline puts it where the ground is, not on its own top
        y.TapGround(before with { Y = 0 } + new Vector3(0.5f, 0, 0));
        // The tap lies 0.5 from the centre of a ghost 3 wide, so the ghost itself covers the
        // tapped point. If the ray stopped at the ghost's top, the slanted view could shift the
        // result.
        Assert.Equal(before.X + 0.5f, g.Owner.Position.X, 1);
        Assert.Equal(before.Z, g.Owner.Position.Z, 1);
    }

    [Fact]
    public void Red_on_an_obstacle_green_off_it_and_a_jump_between_two_obstacles_stays_red()
    {
        var y = new Yard();
        var g = y.OpenGhost();
        // Free ground comes first, to show the green state before any obstacle exists.
        y.TapGround(new Vector3(20, 0, 0));
        AssertGood(g, true);
        y.Obstacle("deposit", new Vector3(0, 0, 20));
        y.Obstacle("building", new Vector3(20, 0, 20));

        y.TapGround(new Vector3(0, 0, 20));
        AssertGood(g, false);
        // The ghost goes from one obstacle straight onto the other, so leaving the first and
        // touching the second fall into the same move. The result must still be red.
        y.TapGround(new Vector3(20, 0, 20));
        AssertGood(g, false);
        g.builgHere();
        y.Host.Step();
        Assert.NotNull(y.GhostObject);
        Assert.Null(y.World.Find("house(Clone)"));

        y.TapGround(new Vector3(20, 0, 0));
        AssertGood(g, true);
    }

    [Fact]
    public void Leaving_one_of_two_obstacles_makes_the_place_good_though_the_other_still_touches()
    {
        var y = new Yard();
        var g = y.OpenGhost();
        y.Obstacle("a", new Vector3(0, 0, 20));
        y.Obstacle("b", new Vector3(2.5f, 0, 20));
        // Along x the ghost covers -0.25 to 2.75, obstacle "a" -1 to 1 and "b" 1.5 to 3.5, so it
        // touches both. At x = 4 it covers 2.5 to 5.5, which overlaps only "b". The test pins that
        // the exit from "a" alone turns the place good.
        y.TapGround(new Vector3(1.25f, 0, 20));
        AssertGood(g, false);
        // a little to the right: off "a", still on "b"
        y.TapGround(new Vector3(4f, 0, 20));
        AssertGood(g, true);
    }

    [Fact]
    public void A_ghost_let_out_over_a_unit_is_red_from_its_first_frame()
    {
        var y = new Yard(100);
        var unit = y.World.Create("unit");
        // The unit stands on the very spot where the menu lets the ghost out, so the two overlap
        // without the ghost ever being moved.
        unit.Position = y.Menu.buildPlaneInstance!.Position with { Y = 0 };
        var body = unit.Add<CapsuleCollider>();
        body.Center = new Vector3(0, 0.95f, 0);
        y.Menu.buildHouse();
        // Goes through the real button instead of OpenGhost, and adds no step of its own before
        // the check, so the red state has to be there by the time the tap returns.
        y.Host.Tap(y.BuildButton.Rect.Center);
        var g = y.Ghost;
        AssertGood(g, false);
        g.builgHere();
        y.Host.Step();
        Assert.Equal(100f, y.Res.wood);
        Assert.NotNull(y.GhostObject);
    }

    [Fact]
    public void Cancel_after_a_refused_confirmation_removes_the_ghost_and_refunds_nothing()
    {
        var y = new Yard(100);
        var g = y.OpenGhost();
        y.Obstacle("rock", new Vector3(0, 0, 20));
        y.TapGround(new Vector3(0, 0, 20));
        g.builgHere();
        y.Host.Step();
        Assert.NotNull(y.GhostObject);
        g.cancelBuild();
        y.Host.Step();
        Assert.Null(y.GhostObject);
        Assert.False(y.AnyFlag);
        // Wood is taken on a successful confirmation, not when the ghost is let out, so after a
        // refusal and a cancel the stock is still the starting 100.
        Assert.Equal(100f, y.Res.wood);
    }

    [Fact]
    public void A_stockpile_that_fell_since_the_menu_builds_nothing_charges_nothing_and_clears_the_flags()
    {
        var y = new Yard(100);
        var g = y.OpenGhost();
        y.TapGround(new Vector3(20, 0, 0));
        // The menu has already accepted the purchase, so only the check made at confirmation can
        // catch the shortage. Unlike a blocked place, which keeps the ghost, this refusal removes
        // it.
        y.Res.wood = 39;
        g.builgHere();
        y.Host.Step();
        Assert.Null(y.GhostObject);
        Assert.Null(y.World.Find("house(Clone)"));
        Assert.Equal(39f, y.Res.wood);
        Assert.False(y.AnyFlag);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Confirm_cancel_turns_and_taps_in_any_order_never_charge_twice_nor_leave_a_flag(int seed)
    {
        var y = new Yard(1000);
        var g = y.OpenGhost();
        // A fixed seed makes each sequence repeatable, so a failing case can be run again exactly.
        var rnd = new Random(seed);
        y.Obstacle("rock", new Vector3(0, 0, 20));
        for (int i = 0; i < 40; i++)
        {
            switch (rnd.Next(6))
            {
                // The same reference is used for all 40 rounds, so confirm, cancel and turn also
                // reach a ghost that is already placed or cancelled, at times twice with no step
                // between.
                case 0: g.builgHere(); break;
                case 1: g.cancelBuild(); break;
                case 2: g.leftRotation(); break;
                // Next leaves out its upper bound, so coordinates run from -30 to 20 in tens, and
                // the rock at (0, 0, 20) can be hit.
                case 3: y.TapGround(new Vector3(rnd.Next(-3, 3) * 10, 0, rnd.Next(-3, 3) * 10)); break;
                // off the map: the ray meets nothing and the ghost stays
                case 4: y.Host.Tap(new Vector2(-5000, -5000)); break;
                default: y.Host.Step(); break;
            }
        }
        y.Host.Step();
        int houses = y.World.AllObjects.Count(o => o.Name == "house(Clone)");
        Assert.InRange(houses, 0, 1);
        // Ties the charge to the result: no house leaves 1000, one house takes its cost once. A
        // second charge or a free house breaks the equality.
        Assert.Equal(1000f - BuildingTable.Of(BuildingKind.house).Wood * houses, y.Res.wood);
        Assert.Equal(y.GhostObject != null, y.AnyFlag);
    }

    [Fact]
    public void The_villager_that_opened_the_menu_dying_leaves_the_ghost_working()
    {
        var y = new Yard(100);
        var g = y.OpenGhost();
        // The villager is switched off, not destroyed. The ghost must finish the build and clear
        // the flags without its opener being active.
        y.Villager.SetActiveFlag(false);
        y.TapGround(new Vector3(20, 0, 0));
        g.builgHere();
        y.Host.Step();
        Assert.NotNull(y.World.Find("house(Clone)"));
        Assert.Equal(100f - BuildingTable.Of(BuildingKind.house).Wood, y.Res.wood);
        Assert.False(y.AnyFlag);
    }
}
