using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Keeps one object out of sight while any of some others is shown: the running clock while the end panel gives the
/// game time of the end (or its timeline stands in its place), so two times never stand on the screen together.
/// </summary>
[NotHashed(Because.Interface)]
[NotHashed(Because.Link, "Target", "While")]
public sealed class HiddenWhile : Behaviour
{
    public SceneObject? Target;
    public readonly List<SceneObject> While = new();

    protected override void OnFrame()
    {
        if (Target == null || !Target.Exists()) return;
        bool shown = true;
        for (int i = 0; i < While.Count; i++)
            if (While[i].Exists() && While[i].ActiveInTree) shown = false;
        if (Target.ActiveFlag != shown) Target.SetActiveFlag(shown);
    }
}
