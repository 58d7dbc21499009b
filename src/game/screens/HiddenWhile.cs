using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Keeps one object out of sight while another is shown: the running clock while the end panel gives the game time
/// of the end, so the two never stand on the screen side by side with different times.
/// </summary>
[NotHashed(Because.Link, "Target", "While")]
public sealed class HiddenWhile : Behaviour
{
    public SceneObject? Target;
    public SceneObject? While;

    protected override void OnFrame()
    {
        if (Target == null || !Target.Exists()) return;
        bool shown = While == null || !While.Exists() || !While.ActiveInTree;
        if (Target.ActiveFlag != shown) Target.SetActiveFlag(shown);
    }
}
