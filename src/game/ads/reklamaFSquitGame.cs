/*
 * Keeps one interstitial for quitting: loading initializes the ad service, starting requests the
 * ad, and interstitialOn1 repeats that request, replacing the held ad.
 */
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The interstitial placement for quitting the game: requested when it starts, shown by the quit control.</summary>
[NotHashed(Because.Link, "GameID", "InterstitialAdID"), NotHashed(Because.Service, "interstitial")]
public sealed class reklamaFSquitGame : Behaviour
{
    readonly string GameID = AdIds.App;
    readonly string InterstitialAdID = AdIds.QuitGame;
    public IInterstitial? interstitial;

    protected override void OnLoad() => Advertising.Of(World).Initialize(GameID);

    protected override void OnStart() => LoadStep();

    public void interstitialOn1() => LoadStep();

    /// <summary>
    /// Does nothing until an ad has arrived, and requests no successor: interstitialOn1 has to run
    /// before another can show.
    /// </summary>
    public void interstitialOn2() => Interstitials.Show(interstitial);

    public void bannerOn() { }

    public void bannerOff() { }

    void LoadStep() => interstitial = Interstitials.Load(World, interstitial, InterstitialAdID);
}
