using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The unit's animation driver: passes its measured speed to its model's animation parameters and switches the
/// attack and carrying animations on and off. Moving faster than 1 unit per second cancels attack and carrying.
/// </summary>
public sealed class animeXD : Behaviour
{
    public AnimationController? anim;
    Vector3 previousPosition;
    public float curSpeed;
    public bool swordman;
    public bool archer;
    public bool catapult;
    public bool spearman;
    public bool crossbowman;

    protected override void OnFrame()
    {
        var position = sceneObject.Position;
        float dt = frameTime;
        if (dt <= 0f)
        {
            // Paused: nothing moved and no speed can be measured. Keep the last speed so the model holds its pose
            // instead of snapping to standing, and take the position so nothing counts as a jump on resume.
            previousPosition = position;
            return;
        }
        curSpeed = Vector3.Distance(position, previousPosition) / dt;
        previousPosition = position;
        if (catapult) anim?.SetFloat(AnimParams.Ride, curSpeed);
        else anim?.SetFloat(AnimParams.Speed, curSpeed);
        if (curSpeed > 1.0f)
        {
            AttackOff();
            allResourcesOff();
        }
    }

    public void AttackOn() => SetAttack(true);

    public void AttackOff() => SetAttack(false);

    void SetAttack(bool on)
    {
        if (anim == null) return;
        if (swordman) anim.SetBool(AnimParams.Sword, on);
        if (archer) anim.SetBool(AnimParams.Bow, on);
        if (catapult) anim.SetBool(AnimParams.ShotCatapult, on);
        if (spearman) anim.SetBool(AnimParams.Spear, on);
        if (crossbowman) anim.SetBool(AnimParams.Crossbow, on);
    }

    public void resourcesFoodOn() => anim?.SetBool(AnimParams.FoodOn, true);

    public void resourcesWoodOn() => anim?.SetBool(AnimParams.WoodOn, true);

    public void resourcesGoldOn() => anim?.SetBool(AnimParams.GoldOn, true);

    public void allResourcesOff()
    {
        if (anim == null) return;
        anim.SetBool(AnimParams.FoodOn, false);
        anim.SetBool(AnimParams.WoodOn, false);
        anim.SetBool(AnimParams.GoldOn, false);
    }
}
