using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The interstitial placement for entering a shop panel: requested when it starts, shown by its show control.</summary>
[NotHashed(Because.Link, "GameID", "InterstitialAdID", "buttonClickAdsOn"), NotHashed(Because.Service, "interstitial")]
public sealed class reklamaShopIn : Behaviour
{
    readonly string GameID = AdIds.App;
    readonly string InterstitialAdID = AdIds.ShopIn;
    public IInterstitial? interstitial;
    public SceneObject? buttonClickAdsOn;

    protected override void OnLoad() => Advertising.Of(World).Initialize(GameID);

    protected override void OnStart() => LoadStep();

    public void interstitialOn1() => LoadStep();

    public void interstitialOn2() => Interstitials.Show(interstitial);

    void LoadStep() => interstitial = Interstitials.Load(World, interstitial, InterstitialAdID);
}
