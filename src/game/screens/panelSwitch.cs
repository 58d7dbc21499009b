using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>Shows or hides one panel from a button: what a button's "show this object" would do in a scene editor.</summary>
public sealed class panelSwitch : Behaviour
{
    public SceneObject? target;

    public void show() => target?.SetActiveFlag(true);

    public void hide() => target?.SetActiveFlag(false);
}
