using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The interstitial placement for quitting the game: requested when it starts, shown by the quit control.</summary>
public sealed class reklamaFSquitGame : Behaviour
{
    readonly string GameID = AdIds.App;
    readonly string InterstitialAdID = AdIds.QuitGame;
    public IInterstitial? interstitial;

    protected override void OnLoad() => Advertising.Of(World).Initialize(GameID);

    protected override void OnStart() => LoadStep();

    public void interstitialOn1() => LoadStep();

    public void interstitialOn2() => ShowStep();

    public void bannerOn() { }

    public void bannerOff() { }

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
