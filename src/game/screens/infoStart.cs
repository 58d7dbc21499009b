using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The match's opening notice: shows the information panel when the match begins; the panel's own button closes it.</summary>
[NotHashed(Because.Interface)]
[NotHashed(Because.Link, "infoPanel")]
public sealed class infoStart : Behaviour
{
    public SceneObject? infoPanel;

    protected override void OnStart() => infoPanel?.SetActiveFlag(true);
}
