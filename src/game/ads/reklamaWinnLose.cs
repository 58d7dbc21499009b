using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The interstitial placement for the end of a match: requested by the match statistics, shown by the end panel's control.</summary>
public sealed class reklamaWinnLose : Behaviour
{
    readonly string GameID = AdIds.App;
    readonly string InterstitialAdID = AdIds.WinLose;
    public IInterstitial? interstitial;

    protected override void OnLoad() => Advertising.Of(World).Initialize(GameID);

    public void interstitialOn1()
    {
        var ads = Advertising.Of(World);
        interstitial?.Destroy();
        interstitial = ads.CreateInterstitial(InterstitialAdID);
        interstitial.Load(ads.BuildRequest());
    }

    public void interstitialOn2()
    {
        if (interstitial != null && interstitial.IsLoaded) interstitial.Show();
    }

    public void bannerOn() { }

    public void bannerOff() { }
}
