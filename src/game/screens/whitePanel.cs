using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>A white overlay that removes itself 1 s after it starts.</summary>
public sealed class whitePanel : Behaviour
{
    protected override void OnStart() => Destroy(sceneObject, 1f);
}
