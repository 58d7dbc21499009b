using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The unit's animation driver: passes its measured speed to its model's animation parameters and switches the
/// attack and carrying animations on and off. Moving faster than 1 unit per second cancels attack and carrying.
/// A unit that stood still through a frame has told its model a speed of 0, and each frame after that would tell it
/// the same until the unit moves: so the driver rests until then, and the loops of a frame pass over it (its controller
/// and weapon flags are the template's, read again from its next move).
/// </summary>
[Hashed("archer", "catapult", "crossbowman", "curSpeed", "previousPosition", "spearman", "swordman"), NotHashed(Because.Link, "anim"), NotHashed(Because.Cache, "offFor", "offForWeapons", "slotOf", "slotName", "slot")]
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

    // The controller and weapon flags for which walking last turned attack and carrying off, nothing turned on since:
    // a unit walking on turns them off again in every frame, which changes nothing, so that is skipped. Every "on"
    // goes through this behaviour and forgets it.
    AnimationController? offFor;
    int offForWeapons;

    // where the controller keeps the movement parameter, found once per controller and parameter
    AnimationController? slotOf;
    string? slotName;
    int slot;

    int Weapons => (swordman ? 1 : 0) | (archer ? 2 : 0) | (catapult ? 4 : 0) | (spearman ? 8 : 0) | (crossbowman ? 16 : 0);

    protected override void OnStart() => WakeOnMoveOrShowOrHide();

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
        curSpeed = StableMath.Distance(position, previousPosition) / dt;
        previousPosition = position;
        if (anim != null)
        {
            string movement = catapult ? AnimParams.Ride : AnimParams.Speed;
            if (slotOf != anim || !ReferenceEquals(slotName, movement)) (slotOf, slotName, slot) = (anim, movement, anim.FloatSlot(movement));
            anim.SetFloatAt(slot, curSpeed);
        }
        if (curSpeed > 1.0f && !(offFor == anim && offForWeapons == Weapons))
        {
            AttackOff();
            allResourcesOff();
            (offFor, offForWeapons) = (anim, Weapons);
        }
        if (curSpeed == 0f) Rest();
    }

    public void AttackOn()
    {
        offFor = null;
        SetAttack(true);
    }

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

    public void resourcesFoodOn() => CarryOn(AnimParams.FoodOn);

    public void resourcesWoodOn() => CarryOn(AnimParams.WoodOn);

    public void resourcesGoldOn() => CarryOn(AnimParams.GoldOn);

    void CarryOn(string what)
    {
        offFor = null;
        anim?.SetBool(what, true);
    }

    public void allResourcesOff()
    {
        if (anim == null) return;
        anim.SetBool(AnimParams.FoodOn, false);
        anim.SetBool(AnimParams.WoodOn, false);
        anim.SetBool(AnimParams.GoldOn, false);
    }
}
