using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The player's projectile (arrow, bolt or stone): flies straight along its facing and hurts the first opponent object
/// it meets, once, with the stockpile's bow or crossbow strength read at the moment of impact.
/// </summary>
[Hashed("archer", "bite", "crossbowman", "range", "speed", "stone", "time"), NotHashed(Because.Link, "res")]
public sealed class arrow : Behaviour
{
    public float speed;
    public float range;
    public float time;
    public bool stone;
    public bool bite;
    public bool archer;
    public bool crossbowman;
    resources? res;

    protected override void OnStart()
    {
        res = Find(Vocabulary.Objects.Scripts)?.Get<resources>();
        bite = false;
    }

    protected override void OnPhysics()
    {
        sceneObject.Position += sceneObject.Forward * (speed * Time.PhysicsStep);
        Destroy(sceneObject, time);
        if (bite) return; // a stone that has hit flies on without effect
        // the first opponent collider touched, in query order, takes the hit
        if (!Physics.FirstInSphere(sceneObject.Position, range, Vocabulary.Tags.Enemy, out var first)) return;
        bite = true;
        first!.Owner.Get<hpAll>()?.TakeHit(Strength());
        if (stone) Destroy(sceneObject, 0.2f);
        else Destroy(sceneObject);
    }

    // the bow's or the crossbow's strength of the moment; a stone without either flag adds nothing of its own
    int Strength()
    {
        if (res == null) return 0;
        return (archer ? res.attackBow : 0) + (crossbowman ? res.attackCrossbowman : 0);
    }
}
