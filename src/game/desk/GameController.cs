using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The selection mode, single or multi-selection, and the list of the player's objects that "deselect all" works on.</summary>
[NotHashed(Because.Interface)]
[Hashed("multiModOff"), NotHashed(Because.Scratch, "mercenaries")]
public sealed class GameController : Behaviour
{
    public bool multiModOff;
    public List<SceneObject> mercenaries = new();

    protected override void OnStart() => multiModOff = true;

    protected override void OnFrame()
    {
        if (multiModOff) FindByTag(Tags.Player, mercenaries);
    }

    /// <summary>Deselects every listed object, in single selection only.</summary>
    public void unselectAll()
    {
        if (multiModOff) UnselectListed();
    }

    /// <summary>Toggles multi-selection; leaving it deselects everything listed.</summary>
    public void mutliMod()
    {
        if (multiModOff)
        {
            multiModOff = false;
            return;
        }
        multiModOff = true;
        UnselectListed();
    }

    void UnselectListed()
    {
        foreach (var o in mercenaries)
        {
            if (!o.Exists()) continue;
            o.Get<PlayerController>()?.unselectPlayer();
        }
    }
}
