using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The strike of either side's fighters: a melee strike, the draw of a shot and its loosing, and the end of a melee
/// strike. The side comes with the caller: its delays from its row (a player's unit row, an opponent's row), and the
/// armour a hit meets from the target's side (<see cref="hpAll.TakeHit"/>). The animation and the weapon sound touch
/// nothing else, so the order between them in a step is free.
/// </summary>
static class Strikes
{
    /// <summary>
    /// A melee strike: the attack on <paramref name="target"/>'s hit points now (none, nothing hurt), the attack
    /// animation and the weapon sound on, and <paramref name="end"/> <paramref name="delay"/> seconds later.
    /// </summary>
    public static void Melee(Behaviour striker, hpAll? target, float attack, animeXD? anim, SoundSource? sound, float delay, Action end)
    {
        target?.TakeHit(attack);
        anim?.AttackOn();
        sound?.Play();
        striker.World.CallLater(striker, end, delay);
    }

    /// <summary>Ends a melee strike: the attack animation off, the weapon sound stopped.</summary>
    public static void EndMelee(animeXD? anim, SoundSource? sound)
    {
        anim?.AttackOff();
        sound?.Stop();
    }

    /// <summary>The draw of a shot: <paramref name="loose"/> <paramref name="delay"/> seconds later, and the attack animation on.</summary>
    public static void Draw(Behaviour shooter, animeXD? anim, float delay, Action loose)
    {
        shooter.World.CallLater(shooter, loose, delay);
        anim?.AttackOn();
    }

    /// <summary>Looses a drawn shot (<see cref="Launch"/>) and ends the attack animation; a shooter that fell during the draw looses nothing.</summary>
    public static void Loose(Behaviour shooter, Template? projectile, SceneObject? muzzle, animeXD? anim)
    {
        if (shooter.Owner.ActiveInTree) Launch(shooter, projectile, muzzle);
        anim?.AttackOff();
    }

    /// <summary>A projectile from the muzzle (the shooter itself without one), pointing as it points now; no template, no projectile.</summary>
    public static void Launch(Behaviour shooter, Template? projectile, SceneObject? muzzle)
    {
        if (projectile == null) return;
        var from = muzzle.Exists() ? muzzle! : shooter.Owner;
        shooter.World.Instantiate(projectile, from.Position, from.Rotation);
    }
}
