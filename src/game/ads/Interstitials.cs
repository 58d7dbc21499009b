using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>The two steps every interstitial placement takes.</summary>
static class Interstitials
{
    /// <summary>A fresh interstitial for the ad unit, asked to load an ad; the one held before is released.</summary>
    public static IInterstitial Load(World world, IInterstitial? previous, string adUnitId)
    {
        var ads = Advertising.Of(world);
        previous?.Destroy();
        var fresh = ads.CreateInterstitial(adUnitId);
        fresh.Load(ads.BuildRequest());
        return fresh;
    }

    /// <summary>Shows the ad if one has arrived; true when it was shown (a shown ad is used up, one refused stays loaded).</summary>
    public static bool Show(IInterstitial? interstitial)
    {
        if (interstitial == null || !interstitial.IsLoaded) return false;
        interstitial.Show();
        return !interstitial.IsLoaded;
    }
}
