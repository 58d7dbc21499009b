using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The interstitial placement for the end of a match: requested by the match statistics, shown by the end panel's control.</summary>
[NotHashed(Because.Link, "GameID", "InterstitialAdID"), NotHashed(Because.Service, "interstitial")]
public sealed class reklamaWinnLose : Behaviour
{
    readonly string GameID = AdIds.App;
    readonly string InterstitialAdID = AdIds.WinLose;
    public IInterstitial? interstitial;

    protected override void OnLoad() => Advertising.Of(World).Initialize(GameID);

    public void interstitialOn1() => interstitial = Interstitials.Load(World, interstitial, InterstitialAdID);

    public void interstitialOn2() => Interstitials.Show(interstitial);

    public void bannerOn() { }

    public void bannerOff() { }
}
