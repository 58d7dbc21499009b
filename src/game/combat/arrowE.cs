using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The opponent's projectile: flies straight along its facing and hurts every player object it touches in the step of
/// impact, each by its strength less that object's armour (never below 0), then is gone.
/// </summary>
[Hashed("attack", "range", "speed", "time"), NotHashed(Because.Scratch, "touched")]
public sealed class arrowE : Behaviour
{
    public float speed;
    public float attack;
    public float range;
    public float time;

    readonly List<Collider> touched = new();

    protected override void OnPhysics()
    {
        sceneObject.Position += sceneObject.Forward * (speed * Time.PhysicsStep);
        Destroy(sceneObject, time);
        // the player colliders touched, in query order
        Physics.QuerySphere(sceneObject.Position, range, Vocabulary.Tags.Player, touched);
        for (int i = 0; i < touched.Count; i++)
        {
            if (touched[i].Tag != Vocabulary.Tags.Player) continue;
            touched[i].Owner.Get<hpAll>()?.TakeHit(attack);
            Destroy(sceneObject);
        }
    }
}
