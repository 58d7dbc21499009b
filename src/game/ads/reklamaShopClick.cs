using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The interstitial placement behind its own button <see cref="buttonClickAdsOn"/>: requested when it starts; the button
/// shows the ad and goes away once an ad was shown.
/// </summary>
[NotHashed(Because.Link, "GameID", "InterstitialAdID", "buttonClickAdsOn"), NotHashed(Because.Service, "interstitial")]
public sealed class reklamaShopClick : Behaviour
{
    readonly string GameID = AdIds.App;
    readonly string InterstitialAdID = AdIds.ShopClick;
    public IInterstitial? interstitial;
    public SceneObject? buttonClickAdsOn;

    protected override void OnLoad() => Advertising.Of(World).Initialize(GameID);

    protected override void OnStart() => LoadStep();

    public void interstitialOn1() => LoadStep();

    public void interstitialOn2()
    {
        if (Interstitials.Show(interstitial)) buttonClickAdsOn?.SetActiveFlag(false);
    }

    void LoadStep() => interstitial = Interstitials.Load(World, interstitial, InterstitialAdID);
}
