using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// On the city centre: the soldiers' gathering flag for as long as no training building has put up a flag of its own.
/// New soldiers walk to the nearest soldiers' flag; this one steps aside while another stands, so it never draws them
/// away from their own building's flag.
/// </summary>
[NotHashed(Because.Link, "flag"), NotHashed(Because.Scratch, "standing")]
public sealed class FallbackRallyFlag : Behaviour
{
    public SceneObject? flag;

    readonly List<SceneObject> standing = new();

    protected override void OnStart() => Refresh();

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        if (!flag.Exists()) return;
        FindByTag(Tags.FlagBarrack, standing);
        bool other = false;
        foreach (var f in standing)
            if (f != flag) { other = true; break; }
        flag!.SetActiveFlag(!other);
    }
}
