/*
 * Runs a rewarded video from request to payout. OnStart takes the service's video object, requests
 * an ad and attaches the handlers; showaAd plays the video once it is loaded. The reward and close
 * events swap the question panel for the reward panel but add no resources: that happens in
 * collectReward. Closing also requests the next video.
 */
using System.Globalization;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// The rewarded video: the player watches a video and collects 200 food, 150 wood and 100 gold.
/// The service's video object outlives the match, so the handlers are detached when this behaviour goes.
/// </summary>
[NotHashed(Because.Link, "adQuestion", "buttonAD", "nagroda", "rAdID", "res"), NotHashed(Because.Looks, "helpTx"), NotHashed(Because.Service, "rbva")]
public sealed class reklamaNagroda : Behaviour
{
    IRewardedVideo? rbva;
    public SceneObject? nagroda;
    public SceneObject? adQuestion;
    public SceneObject? buttonAD;
    public Label? helpTx;
    readonly string rAdID = AdIds.Rewarded;
    resources? res;

    protected override void OnStart()
    {
        res = Find(Objects.Scripts)?.Get<resources>();
        rbva = Advertising.Of(World).RewardedVideo;
        reuestrAd();
        rbva.Loaded += vLOADED;
        rbva.FailedToLoad += vFAILED;
        rbva.Rewarded += vREWARDED;
        rbva.Closed += vCLOSED;
    }

    protected override void OnDetached()
    {
        // Null when OnStart has not run or the handlers are already detached.
        if (rbva == null) return;
        rbva.Loaded -= vLOADED;
        rbva.FailedToLoad -= vFAILED;
        rbva.Rewarded -= vREWARDED;
        rbva.Closed -= vCLOSED;
        // From here on reuestrAd returns at once and showaAd only logs.
        rbva = null;
    }

    public void reuestrAd()
    {
        if (rbva == null) return;
        var request = Advertising.Of(World).BuildRequest();
        rbva.Load(request, rAdID);
        Log("jestrequwst");
    }

    public void showaAd()
    {
        if (rbva != null && rbva.IsLoaded)
        {
            rbva.Show();
            Log("jest");
        }
        else Log("nie zaladowal sie");
    }

    public void vLOADED(object? sender, EventArgs args) => Log("zaladowane");

    public void vFAILED(object? sender, AdFailedEventArgs args) => Log("blad" + args.Message);

    public void vREWARDED(object? sender, AdRewardEventArgs args)
    {
        // The service's amount and type are only logged; the grant is fixed in RewardBundle.
        Log("dostales zloto " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
        nagroda?.SetActiveFlag(true);
        adQuestion?.SetActiveFlag(false);
    }

    public void vCLOSED(object? sender, EventArgs args)
    {
        Log("skonczone i zamykam wideo");
        reuestrAd();
        nagroda?.SetActiveFlag(true);
        adQuestion?.SetActiveFlag(false);
    }

    public void collectReward()
    {
        // Without the resources found in OnStart nothing is added, but the panel and button below
        // are still hidden.
        if (res != null)
        {
            res.Gain(Content.Resource.food, RewardBundle.Food);
            res.Gain(Content.Resource.wood, RewardBundle.Wood);
            res.Gain(Content.Resource.gold, RewardBundle.Gold);
        }
        nagroda?.SetActiveFlag(false);
        buttonAD?.SetActiveFlag(false);
        if (helpTx != null) helpTx.Text = "YES";
    }

    void Log(string line) => Services.Device.Log(line);
}
