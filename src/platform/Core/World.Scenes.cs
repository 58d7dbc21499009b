namespace PocketSiege.Platform;

// Scenes: asking for one, and replacing the current one with it.
public sealed partial class World
{
    string? pendingScene;

    /// <summary>Runs when the current scene is about to be replaced, while its objects still stand.</summary>
    public Action<World>? BeforeSceneReplaced { get; set; }

    /// <summary>Asks for a scene; it replaces the current one at the end of the frame. Unknown names are refused.</summary>
    public bool LoadScene(string name)
    {
        if (!Catalog.Contains(name))
        {
            Services.Device.Log($"no scene named '{name}'");
            return false;
        }
        pendingScene = name;
        return true;
    }

    // the engine's scratch lists hold whatever they last held until their next use, which may come late or never in
    // the next scene: emptied here, they keep nothing of the scene that went
    void ForgetOldScene()
    {
        startBatch.Clear();
        foreach (var g in tagGrids.Values) g.SyncQueued();
        Physics.ForgetScratch();
        Navigation.ForgetGone();
    }

    /// <summary>Replaces the current scene at once: every object that is not persistent is destroyed, then the scene is built.</summary>
    public void LoadSceneNow(string name)
    {
        var builder = Catalog.Get(name) ?? throw new ArgumentException($"no scene named '{name}'", nameof(name));
        pendingScene = null;
        BeforeSceneReplaced?.Invoke(this);
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.Parent == null && !o.IsPersistent) DestroyNow(o);
        }
        DropDestroyed();
        foreach (var o in destroyAtEnd) o.destroyQueued = false;
        destroyAtEnd.Clear();
        destroyLater.RemoveAll(static o => o.IsDestroyed);
        delayed.RemoveAll(d => !d.Owner.IsAlive);
        CompactBehaviours();
        PrunePlatformLists();
        ForgetOldScene();
        TellServicesSceneReplaced();
        SceneName = name;
        Build(() => builder(this));
    }
}
