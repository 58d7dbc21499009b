using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>Leaves the match for the menu: the old settings go, the menu brings new ones, and the game runs at 1x again.</summary>
[NotHashed(Because.Link, "setting")]
public sealed class goToMenu : Behaviour
{
    SceneObject? setting;

    protected override void OnStart() => setting = Find(Objects.Setting);

    public void goToMen()
    {
        Destroy(setting);
        World.LoadScene(Vocabulary.Scenes.Menu);
        Time.TimeScale = 1f;
    }
}
