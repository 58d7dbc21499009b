using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>Shows or hides one panel from a button: what a button's "show this object" would do in a scene editor.</summary>
[NotHashed(Because.Interface)]
[NotHashed(Because.Link, "Target")]
public sealed class PanelSwitch : Behaviour
{
    public SceneObject? Target;

    public void Show() => Target?.SetActiveFlag(true);

    public void Hide() => Target?.SetActiveFlag(false);
}
