using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>A short-lived effect object: it removes itself 2 s after it starts.</summary>
public sealed class efektS : Behaviour
{
    protected override void OnStart() => Destroy(sceneObject, 2f);
}
