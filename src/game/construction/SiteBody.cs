using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// What a tap meets of a building while it goes up: the construction site's drawn shape, and the finished building's
/// once the finished model shows; then this leaves the building.
/// </summary>
[Hashed("sawSite", "showing"), NotHashed(Because.Link, "body", "model"), NotHashed(Because.Looks, "finishedLook", "siteLook")]
public sealed class SiteBody : Behaviour
{
    public SceneObject? model;
    public Mesh? siteLook;
    public Mesh? finishedLook;
    public BoxCollider? body;

    bool? showing;
    bool sawSite;

    protected override void OnFrame()
    {
        if (!model.Exists()) return;
        bool finished = model!.ActiveFlag;
        sawSite |= !finished;
        if (showing != finished)
        {
            showing = finished;
            var look = finished ? finishedLook : siteLook;
            if (look != null && body != null) Content.ShapeFit.Apply(look, body);
        }
        // done once the site it followed is finished
        if (finished && sawSite) World.RemoveComponent(this);
    }
}
