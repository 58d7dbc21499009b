using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Passes a unit's measured speed to its model's animation parameters and switches the attack and carrying
/// animations on and off. Moving faster than 1 unit per second cancels attack and carrying.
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
        if (catapult) anim?.SetFloat("ride", curSpeed);
        else anim?.SetFloat("speed", curSpeed);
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
        if (swordman) anim.SetBool("SWORD", on);
        if (archer) anim.SetBool("BOW", on);
        if (catapult) anim.SetBool("shotCatapult", on);
        if (spearman) anim.SetBool("SPEAR", on);
        if (crossbowman) anim.SetBool("CROSSBOW", on);
    }

    public void resourcesFoodOn() => anim?.SetBool("foodON", true);

    public void resourcesWoodOn() => anim?.SetBool("woodON", true);

    public void resourcesGoldOn() => anim?.SetBool("goldON", true);

    public void allResourcesOff()
    {
        if (anim == null) return;
        anim.SetBool("foodON", false);
        anim.SetBool("woodON", false);
        anim.SetBool("goldON", false);
    }
}
