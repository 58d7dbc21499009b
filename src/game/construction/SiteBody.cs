using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// A building's body while it goes up: its boxes follow the construction site's drawn shape, and the finished
/// building's once the finished model shows; then this leaves the building.
/// </summary>
public sealed class SiteBody : Behaviour
{
    public SceneObject? model;
    public Mesh? siteLook;
    public Mesh? finishedLook;
    public readonly List<BoxCollider> bodies = new();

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
            if (look != null) Content.ShapeFit.Apply(look, bodies);
        }
        // done once the site it followed is finished
        if (finished && sawSite) World.RemoveComponent(this);
    }
}
