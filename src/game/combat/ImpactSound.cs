using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The thud of a projectile's hit. It sits after the projectile's own behaviour on the same object, so in each step it
/// sees what that step did: a player projectile that has bitten, or an opponent one that asked to go at once.
/// </summary>
[NotHashed(Because.Link, "players"), NotHashed(Because.Looks, "Sound", "sounded")]
public sealed class ImpactSound : Behaviour
{
    public SoundSource? Sound;
    arrow? players;
    bool sounded;

    protected override void OnStart() => players = sceneObject.Get<arrow>();

    protected override void OnPhysics()
    {
        if (sounded) return;
        bool hit = players != null ? players.bite : sceneObject.DestroyPending;
        if (!hit) return;
        sounded = true;
        Sound?.Play();
    }
}
