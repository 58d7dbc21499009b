using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Esc opens the pause menu (pausing the game) and closes it again (resuming), as the pause button and the menu's
/// Resume button do. While an ad covers the screen the key does nothing.
/// </summary>
public sealed class pauseKey : Behaviour
{
    public pause? pauseControl;
    public SceneObject? panelMenu;

    protected override void OnFrame()
    {
        if (!Input.WasKeyPressed(Key.Escape) || panelMenu == null || pauseControl == null) return;
        if (Advertising.Of(World).IsShowing) return;
        if (panelMenu.ActiveFlag)
        {
            pauseControl.Resume();
            panelMenu.SetActiveFlag(false);
        }
        else
        {
            pauseControl.PauseOn();
            panelMenu.SetActiveFlag(true);
        }
    }
}
