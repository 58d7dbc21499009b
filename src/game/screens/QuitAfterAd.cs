using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The menu's Quit: shows the quitting placement's ad if one has arrived and quits once it is closed;
/// with no ad to show it quits at once.
/// </summary>
[Hashed("waiting"), NotHashed(Because.Link, "Ads", "Menu")]
public sealed class QuitAfterAd : Behaviour
{
    public reklamaFSquitGame? Ads;
    public mm? Menu;
    bool waiting;

    public void Quit()
    {
        if (waiting) return;
        Ads?.interstitialOn2();
        if (Advertising.Of(World).IsShowing) waiting = true;
        else Menu?.outGame();
    }

    protected override void OnFrame()
    {
        if (!waiting || Advertising.Of(World).IsShowing) return;
        waiting = false;
        Menu?.outGame();
    }
}
