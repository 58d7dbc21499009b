using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The main menu's buttons: play, quit, and dismissing the white overlay.</summary>
[NotHashed(Because.Link, "whitePanel")]
public sealed class mm : Behaviour
{
    public SceneObject? whitePanel;

    public void GRA() => World.LoadScene(Vocabulary.Scenes.Game);

    public void outGame() => Services.Device.Quit();

    public void whitePanelOff()
    {
        whitePanel?.SetActiveFlag(false);
        Destroy(whitePanel, 1f);
    }
}
