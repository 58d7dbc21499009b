using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The small pickup that rises from a deposit at each of the player's takes and vanishes.</summary>
[Hashed("speed", "time")]
public sealed class someFWG : Behaviour
{
    public float speed;
    public float time;

    protected override void OnPhysics()
    {
        sceneObject.Position += sceneObject.Up * (speed * Time.PhysicsStep);
        // asked every step; the earliest request stands, so it lives `time` seconds from its first step
        Destroy(sceneObject, time);
    }
}
