using PocketSiege.Game;

namespace PocketSiege.Tests.Units;

public class AnimationTests
{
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
        w.Time.TimeScale = 0;
        w.Step(0.1f);
        Assert.Equal(3f, anim.GetFloat(AnimParams.Speed), 3);
        Assert.True(float.IsFinite(drv.curSpeed));
        w.Time.TimeScale = 1;
        w.Step(0.1f);
        Assert.Equal(0f, anim.GetFloat(AnimParams.Speed));
    }
}
