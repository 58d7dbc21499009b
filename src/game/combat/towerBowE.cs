/*
 * Runs the shared TowerShooting frame against colliders with the Player tag, keeping its own
 * countdown between frames.
 */
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The opponent's tower: as the player's, shooting at the player's objects.</summary>
[Hashed("range", "speedAttack", "tim"), NotHashed(Because.Link, "arrow", "pos"), NotHashed(Because.Scratch, "inReach")]
public sealed class towerBowE : Behaviour
{
    public float range;
    public int speedAttack;
    /// <summary>
    /// Falls below zero while no target is in reach, so the next one is shot at immediately.
    /// </summary>
    public float tim;
    public Template? arrow;
    public SceneObject? pos;

    readonly List<Collider> inReach = new();

    protected override void OnFrame() => TowerShooting.Frame(this, sceneObject, Vocabulary.Tags.Player, range, speedAttack, ref tim, arrow, pos, inReach);
}
