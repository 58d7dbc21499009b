using PocketSiege.Game;

namespace PocketSiege.Tests.Units;

public class AnimationTests
{
    /// <summary>
    /// The callback runs inside Build, after the controller is attached, so the weapon flags are in
    /// place before the first Step. The tuple hands back the world as well, because the tests
    /// advance time themselves.
    /// </summary>
    static (World w, SceneObject unit, animeXD drv, AnimationController anim) Unit(Action<animeXD> flags)
    {
        var w = new World();
        SceneObject unit = null!;
        animeXD drv = null!;
        AnimationController anim = null!;
        w.Build(() =>
        {
            unit = w.Create("unit");
            anim = unit.Add<AnimationController>();
            drv = unit.Add<animeXD>();
            drv.anim = anim;
            flags(drv);
        });
        w.Step(0.1f); // the first frame measures the jump from the origin
        return (w, unit, drv, anim);
    }

    [Fact]
    public void Walking_sets_the_speed_and_cancels_attack_and_carrying()
    {
        var (w, unit, drv, anim) = Unit(d => d.swordman = true);
        drv.AttackOn();
        drv.resourcesWoodOn();
        Assert.True(anim.GetBool(AnimParams.Sword));
        // A move of 0.35 in a 0.1 second frame gives the speed 3.5, and that same frame has to
        // clear the sword and wood flags set just before.
        unit.Position += new Vector3(0.35f, 0, 0);
        w.Step(0.1f);
        Assert.Equal(3.5f, anim.GetFloat(AnimParams.Speed), 3);
        Assert.False(anim.GetBool(AnimParams.Sword));
        Assert.False(anim.GetBool(AnimParams.WoodOn));

        // standing: speed 0 and the attack stays as the unit set it
        drv.AttackOn();
        w.Step(0.1f);
        Assert.Equal(0f, anim.GetFloat(AnimParams.Speed));
        Assert.True(anim.GetBool(AnimParams.Sword));
    }

    [Fact]
    public void A_catapult_rides_and_shoots()
    {
        var (w, unit, drv, anim) = Unit(d => d.catapult = true);
        // A catapult reports its speed under Ride: 0.2 in 0.1 seconds gives 2. HasFloat then shows
        // that Speed was not written at all, which is stricter than its being zero.
        unit.Position += new Vector3(0, 0, 0.2f);
        w.Step(0.1f);
        Assert.Equal(2f, anim.GetFloat(AnimParams.Ride), 3);
        Assert.False(anim.HasFloat(AnimParams.Speed));
        drv.AttackOn();
        Assert.True(anim.GetBool(AnimParams.ShotCatapult));
    }

    [Fact]
    public void Without_weapon_flags_attack_sets_nothing_but_carrying_still_follows()
    {
        var (_, _, drv, anim) = Unit(_ => { });
        drv.AttackOn();
        foreach (var p in new[] { AnimParams.Sword, AnimParams.Bow, AnimParams.ShotCatapult, AnimParams.Spear, AnimParams.Crossbow }) Assert.False(anim.HasBool(p));
        drv.resourcesFoodOn();
        drv.resourcesGoldOn();
        Assert.True(anim.GetBool(AnimParams.FoodOn) && anim.GetBool(AnimParams.GoldOn));
        drv.allResourcesOff();
        Assert.False(anim.GetBool(AnimParams.FoodOn) || anim.GetBool(AnimParams.GoldOn) || anim.GetBool(AnimParams.WoodOn));
    }

    [Fact]
    public void Paused_the_last_speed_is_held_and_resuming_shows_no_jump()
    {
        var (w, unit, drv, anim) = Unit(d => d.archer = true);
        unit.Position += new Vector3(0.3f, 0, 0);
        w.Step(0.1f);
        // With a time scale of 0 a speed worked out as distance over time has no finite value, so
        // the driver must keep the 3 it got from 0.3 in 0.1 seconds.
        w.Time.TimeScale = 0;
        w.Step(0.1f);
        Assert.Equal(3f, anim.GetFloat(AnimParams.Speed), 3);
        Assert.True(float.IsFinite(drv.curSpeed));
        w.Time.TimeScale = 1;
        w.Step(0.1f);
        Assert.Equal(0f, anim.GetFloat(AnimParams.Speed));
    }

    // walking turns attack and carrying off once and then skips the repeats; in any mix of walking, standing, attacks,
    // loads and a weapon flag changed, the controller holds what turning them off in every walking frame leaves
    [Theory]
    [InlineData("wwwawwcwsaswwg", 1)]
    [InlineData("awcwwwwfswwwwaw", 2)]
    [InlineData("wwWwwaWw", 4)]
    [InlineData("swawcfgwwsswwaw", 8)]
    public void Walking_leaves_attack_and_carrying_as_turning_them_off_every_frame_would(string script, int weapons)
    {
        // Each bit of weapons stands for one weapon: 1 sword, 2 bow, 4 catapult, 8 spear, 16
        // crossbow. The order must match the attacks array below, since PlainAttack tests bit i
        // for attacks[i].
        static void Flags(animeXD d, int weapons)
        {
            (d.swordman, d.archer, d.catapult, d.spearman, d.crossbowman) =
                ((weapons & 1) != 0, (weapons & 2) != 0, (weapons & 4) != 0, (weapons & 8) != 0, (weapons & 16) != 0);
        }
        var (w, unit, drv, anim) = Unit(d => Flags(d, weapons));
        var plain = new AnimationController();
        string[] attacks = { AnimParams.Sword, AnimParams.Bow, AnimParams.ShotCatapult, AnimParams.Spear, AnimParams.Crossbow };
        string[] loads = { AnimParams.FoodOn, AnimParams.WoodOn, AnimParams.GoldOn };
        // Reads the current value of weapons, so after a change of weapon it writes the new
        // weapon's parameter and leaves the earlier one as it last stood.
        void PlainAttack(bool on)
        {
            for (int i = 0; i < attacks.Length; i++) if ((weapons & (1 << i)) != 0) plain.SetBool(attacks[i], on);
        }
        foreach (char step in script)
        {
            switch (step)
            {
                case 'a': drv.AttackOn(); PlainAttack(true); break;
                case 'c': drv.resourcesWoodOn(); plain.SetBool(AnimParams.WoodOn, true); break;
                case 'f': drv.resourcesFoodOn(); plain.SetBool(AnimParams.FoodOn, true); break;
                case 'g': drv.resourcesGoldOn(); plain.SetBool(AnimParams.GoldOn, true); break;
                // Moves the single set bit round the five weapons: 4 becomes 8, then 16, and 16 *
                // 2 % 31 comes back to 1.
                case 'W': weapons = weapons * 2 % 31; Flags(drv, weapons); break;
                case 'w':
                    unit.Position += new Vector3(0.5f, 0, 0);
                    w.Step(0.1f);
                    PlainAttack(false);
                    foreach (var l in loads) plain.SetBool(l, false);
                    break;
                default: w.Step(0.1f); break;
            }
            // Presence is compared as well as value: a walking frame writes false to loads never
            // carried, so the driver has to create those parameters too.
            foreach (var p in attacks.Concat(loads))
            {
                Assert.Equal(plain.HasBool(p), anim.HasBool(p));
                Assert.Equal(plain.GetBool(p), anim.GetBool(p));
            }
        }
    }

    // a driver that stood through a frame rests until its unit moves; in any mix of walking, standing, attacks, pauses
    // and moves made between frames it tells the model what measuring the speed in every frame tells it
    [Theory]
    [InlineData("sswsssawss")]
    [InlineData("wpswtsspswws")]
    [InlineData("ssptpssstssw")]
    [InlineData("wwpppsaswtws")]
    public void A_resting_driver_tells_the_model_what_measuring_every_frame_would(string script)
    {
        var (w, unit, drv, anim) = Unit(d => d.swordman = true);
        var previous = unit.Position;
        float speed = drv.curSpeed;
        bool attack = anim.GetBool(AnimParams.Sword);
        foreach (char step in script)
        {
            switch (step)
            {
                case 'a': drv.AttackOn(); attack = true; continue;
                case 'p': w.Time.TimeScale = w.Time.TimeScale == 0 ? 1 : 0; continue;
                case 't': unit.Position += new Vector3(0, 0, 0.7f); continue;
                case 'w': unit.Position += new Vector3(0.5f, 0, 0); break;
            }
            w.Step(0.1f);
            // the rule, frame by frame
            if (w.Time.FrameTime > 0)
            {
                speed = Vector3.Distance(unit.Position, previous) / w.Time.FrameTime;
                if (speed > 1f) attack = false;
            }
            previous = unit.Position;
            Assert.Equal(speed, drv.curSpeed);
            Assert.Equal(speed, anim.GetFloat(AnimParams.Speed));
            Assert.Equal(attack, anim.GetBool(AnimParams.Sword));
        }
    }

    // the driver writes the movement parameter at the place the controller keeps it, found once per controller and
    // parameter: a place stays right as other parameters come, the kind's parameter changes, or the controller does
    [Fact]
    public void The_movement_parameter_follows_the_kind_and_the_controller_as_setting_it_by_name_would()
    {
        var (w, unit, drv, anim) = Unit(d => d.swordman = true);
        unit.Position += new Vector3(0.2f, 0, 0);
        w.Step(0.1f);
        for (int i = 0; i < 9; i++) anim.SetFloat("extra" + i, i); // the controller's lists grow past their first size
        unit.Position += new Vector3(0.3f, 0, 0);
        w.Step(0.1f);
        Assert.Equal(3f, anim.GetFloat(AnimParams.Speed), 3);
        Assert.Equal(8f, anim.GetFloat("extra8"));

        drv.catapult = true;
        unit.Position += new Vector3(0.1f, 0, 0);
        w.Step(0.1f);
        Assert.Equal(1f, anim.GetFloat(AnimParams.Ride), 3);
        Assert.Equal(3f, anim.GetFloat(AnimParams.Speed), 3); // left as it was last set

        var other = unit.Add<AnimationController>();
        drv.anim = other;
        unit.Position += new Vector3(0.4f, 0, 0);
        w.Step(0.1f);
        Assert.Equal(4f, other.GetFloat(AnimParams.Ride), 3);
        Assert.False(other.HasFloat(AnimParams.Speed));
        Assert.Equal(1f, anim.GetFloat(AnimParams.Ride), 3);
        Assert.Equal(0, other.FloatSlot(AnimParams.Ride));
        other.SetFloatAt(0, float.NaN); // as by name: what is not a number is 0
        Assert.Equal(0f, other.GetFloat(AnimParams.Ride));
        int names = other.ParameterNames.Count();
        other.SetFloatAt(7, 1f); // a place never given sets nothing
        Assert.Equal(names, other.ParameterNames.Count());
        Assert.Equal(0f, other.GetFloat(AnimParams.Ride));
    }
}
