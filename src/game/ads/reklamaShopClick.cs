using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The interstitial placement behind its own button <see cref="buttonClickAdsOn"/>: requested when it starts; the button
/// shows the ad and goes away once an ad was shown.
/// </summary>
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
        if (ShowStep()) buttonClickAdsOn?.SetActive(false);
    }

    void LoadStep()
    {
        var ads = Advertising.Of(World);
        interstitial?.Destroy();
        interstitial = ads.CreateInterstitial(InterstitialAdID);
        interstitial.Load(ads.BuildRequest());
    }

    bool ShowStep()
    {
        if (interstitial == null || !interstitial.IsLoaded) return false;
        interstitial.Show();
        return !interstitial.IsLoaded; // a shown ad is used up; one refused (another ad on screen) stays loaded
    }
}
