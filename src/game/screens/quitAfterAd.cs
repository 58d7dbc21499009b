using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The menu's Quit: shows the quitting placement's ad if one has arrived and quits once it is closed;
/// with no ad to show it quits at once.
/// </summary>
public sealed class quitAfterAd : Behaviour
{
    public reklamaFSquitGame? ads;
    public mm? menu;
    bool waiting;

    public void quit()
    {
        if (waiting) return;
        ads?.interstitialOn2();
        if (Advertising.Of(World).IsShowing) waiting = true;
        else menu?.outGame();
    }

    protected override void OnFrame()
    {
        if (!waiting || Advertising.Of(World).IsShowing) return;
        waiting = false;
        menu?.outGame();
    }
}
