using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The interstitial placement for entering a shop panel: requested when it starts, shown by its show control.</summary>
public sealed class reklamaShopIn : Behaviour
{
    readonly string GameID = AdIds.App;
    readonly string InterstitialAdID = AdIds.ShopIn;
    public IInterstitial? interstitial;
    public SceneObject? buttonClickAdsOn;

    protected override void OnLoad() => Advertising.Of(World).Initialize(GameID);

    protected override void OnStart() => LoadStep();

    public void interstitialOn1() => LoadStep();

    public void interstitialOn2() => ShowStep();

    void LoadStep()
    {
        var ads = Advertising.Of(World);
        interstitial?.Destroy();
        interstitial = ads.CreateInterstitial(InterstitialAdID);
        interstitial.Load(ads.BuildRequest());
    }

    void ShowStep()
    {
        if (interstitial != null && interstitial.IsLoaded) interstitial.Show();
    }
}
