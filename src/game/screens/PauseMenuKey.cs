using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// Esc opens the pause menu (pausing the game) and closes it again (resuming), as the pause button and the menu's
/// Resume button do, by the same orders. While an ad covers the screen the key does nothing.
/// </summary>
[NotHashed(Because.Interface)]
[NotHashed(Because.Link, "PanelMenu", "PauseControl")]
public sealed class PauseMenuKey : Behaviour
{
    public pause? PauseControl;
    public SceneObject? PanelMenu;

    protected override void OnFrame()
    {
        if (!Input.WasKeyPressed(Key.Escape) || PanelMenu == null || PauseControl == null) return;
        if (Advertising.Of(World).IsShowing) return;
        if (PanelMenu.ActiveFlag)
        {
            PersonOrders.Give(World, OrderKind.Resume);
            PanelMenu.SetActiveFlag(false);
        }
        else
        {
            PersonOrders.Give(World, OrderKind.Pause);
            PanelMenu.SetActiveFlag(true);
        }
    }
}
