using System.Numerics;
using PocketSiege.Game.Content;
using PocketSiege.Platform;

namespace PocketSiege.Game;

// The combat and gathering half of the unit controller: attack and gathering orders from taps, the engagement at the
// end of each frame in defence and attack mode, strikes and takes, and the delayed operations that finish them.
public sealed partial class PlayerController
{
    // seconds from a take to the end of its carrying animation
    const float CarryDelay = 0.5f;

    readonly List<Collider> reach = new();
    // the delayed operations, made once rather than at every strike or take
    Action? maleAttackCall, shooterAttackCall, endResourceAnimCall;

    // An attack order on an opponent object, or a gathering order on a deposit (a villager's only).
    partial void OrderOnTarget(SceneObject targetObject)
    {
        if (targetObject.Tag == Vocabulary.Tags.Enemy)
        {
            var hp = targetObject.Get<hpAll>();
            if (hp == null || hp.Fallen) return; // nothing to fight: no order
            hp.target();
            unselectPlayer();
            resourceCollector = false;
        }
        else
        {
            var deposit = targetObject.Get<resourceFWG>();
            if (deposit == null || deposit.Removed) return; // nothing to gather: no order
            if (villager)
            {
                deposit.target();
                unselectPlayer();
                resourceCollector = true;
            }
        }
        ono = targetObject;
        if (targetMarker.Exists()) targetMarker!.SetActiveFlag(false);
        anim?.allResourcesOff();
        anim?.AttackOff();
        if (villager) HideTools();
    }

    partial void Engage()
    {
        if (attackMode) EngageNearestEnemy();
        else Defend();
    }

    // Defence: strike every opponent that comes within reach, and work on the order target; the first eligible
    // collider in query order when the countdown has run out gets the action.
    void Defend()
    {
        Physics.QuerySphere(sceneObject.Position, range, reach);
        for (int i = 0; i < reach.Count; i++)
        {
            var o = reach[i].Owner;
            if (o == ono)
            {
                Face(o);
                if (tim > 0f) continue;
                if (resourceCollector) TakeFrom(o);
                else Strike(o);
            }
            else if (o.Tag == Vocabulary.Tags.Enemy)
            {
                Face(o);
                if (tim > 0f) continue;
                Strike(o);
            }
        }
    }

    // Attack mode: once any opponent is noticed, head for the opponent nearest in the whole scene and strike only it.
    // The search runs once for every opponent collider noticed. With a positive speedAttack only the first two runs can
    // differ (a strike in the first may take the nearest out of the match); later runs repeat the second exactly, so
    // counting the noticed colliders stops at two. The nearest comes from the tag's cells, and of the colliders within
    // reach only the nearest object's own count, so the cost follows what is near the unit, not what is on the map.
    void EngageNearestEnemy()
    {
        var here = sceneObject.Position;
        int noticedFoes = Physics.CountInSphere(here, rangeAttackMode, Vocabulary.Tags.Enemy, speedAttack > 0f ? 2 : int.MaxValue);
        SceneObject? nearest = null;
        bool nearestKnown = false;
        for (int i = 0; i < noticedFoes; i++)
        {
            if (!nearestKnown)
            {
                nearest = World.FindNearestByTag(Vocabulary.Tags.Enemy, here);
                nearestKnown = true;
            }
            if (nearest == null) continue;
            if (agent != null) agent.Destination = nearest.Position;
            int inReach = Physics.CountTouching(nearest, here, range);
            for (int k = 0; k < inReach; k++)
            {
                Face(nearest);
                if (tim <= 0f)
                {
                    Strike(nearest);
                    nearestKnown = false;
                }
            }
        }
    }

    // Face an object and halt at reach from it instead of walking into it.
    void Face(SceneObject o)
    {
        sceneObject.TurnToFace(o.Position);
        if (agent != null) agent.StoppingDistance = range;
    }

    // A melee kind hits at once and ends its strike its row's delay later; a ranged kind's projectile leaves that delay later.
    void Strike(SceneObject o)
    {
        var row = UnitTable.Of(this);
        if (row == null) return;
        tim = speedAttack;
        if (row.Projectile == null)
        {
            var hp = o.Get<hpAll>();
            if (hp != null)
            {
                Strikes.Melee(this, hp, attack, anim, audioWeapon, row.StrikeDelay, maleAttackCall ??= maleAttack);
                if (villager)
                {
                    axe?.SetActiveFlag(true);
                    pick?.SetActiveFlag(false);
                }
            }
        }
        else Strikes.Draw(this, anim, row.StrikeDelay, shooterAttackCall ??= shooterAttack);
    }

    void TakeFrom(SceneObject o)
    {
        tim = speedAttack;
        o.Get<resourceFWG>()?.takeSome();
        var tag = o.Tag;
        if (tag == Vocabulary.Tags.Food) anim?.resourcesFoodOn();
        else if (tag == Vocabulary.Tags.Wood)
        {
            anim?.resourcesWoodOn();
            axe?.SetActiveFlag(true);
        }
        else if (tag == Vocabulary.Tags.Gold)
        {
            anim?.resourcesGoldOn();
            pick?.SetActiveFlag(true);
        }
        CallLater(endResourceAnimCall ??= endResourceAnim, CarryDelay);
    }

    /// <summary>Launches the projectile from the bow; a shooter that fell meanwhile launches nothing.</summary>
    public void shooterAttack() => Strikes.Loose(this, arrow, bow, anim);

    /// <summary>Ends a melee strike: the attack animation and the weapon sound.</summary>
    public void maleAttack() => Strikes.EndMelee(anim, audioWeapon);

    /// <summary>Ends the carrying animation of a take.</summary>
    public void endResourceAnim() => anim?.allResourcesOff();
}
