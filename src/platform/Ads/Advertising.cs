namespace PocketSiege.Platform;

/// <summary>An ad request; the game asks for ads with no options.</summary>
public sealed class AdRequest
{
}

/// <summary>Why an ad did not arrive.</summary>
public sealed class AdFailedEventArgs : EventArgs
{
    public AdFailedEventArgs(string message) => Message = message;

    public string Message { get; }
}

/// <summary>What a finished rewarded video grants, as the service tells it.</summary>
public sealed class AdRewardEventArgs : EventArgs
{
    public AdRewardEventArgs(double amount, string type)
    {
        Amount = amount;
        Type = type;
    }

    public double Amount { get; }
    public string Type { get; }
}

/// <summary>One full-screen ad for one ad unit: load it, ask whether it arrived, show it once.</summary>
public interface IInterstitial
{
    string AdUnitId { get; }

    /// <summary>Asks for an ad; returns at once, the ad arrives later or not at all.</summary>
    void Load(AdRequest request);

    bool IsLoaded { get; }

    /// <summary>Shows the ad full-screen if it has arrived; otherwise does nothing.</summary>
    void Show();

    /// <summary>Releases the ad: it can no longer arrive or be shown.</summary>
    void Destroy();
}

/// <summary>The application's one rewarded-video object: load, ask, show, and four events.</summary>
public interface IRewardedVideo
{
    void Load(AdRequest request, string adUnitId);

    bool IsLoaded { get; }

    /// <summary>Shows the video if one is loaded; otherwise does nothing.</summary>
    void Show();

    event EventHandler<EventArgs>? Loaded;
    event EventHandler<AdFailedEventArgs>? FailedToLoad;
    event EventHandler<AdRewardEventArgs>? Rewarded;
    event EventHandler<EventArgs>? Closed;
}

/// <summary>
/// The advertising service a host provides: interstitials per ad unit and one rewarded video.
/// Events are raised on the game's thread, between frames' hooks.
/// </summary>
public interface IAdvertising
{
    /// <summary>Initialises the service for the application; repeated calls are harmless.</summary>
    void Initialize(string appId);

    AdRequest BuildRequest();

    IInterstitial CreateInterstitial(string adUnitId);

    IRewardedVideo RewardedVideo { get; }

    /// <summary>True while an ad covers the screen.</summary>
    bool IsShowing { get; }

    /// <summary>
    /// When set, an ad asks it to stop the game's time as it opens (true) and to give the time back as it closes
    /// (false), instead of setting the time scale itself: a match stops by its own rules, the same on every machine
    /// and in every replay of it.
    /// </summary>
    Action<bool>? HoldTime { get => null; set { } }
}

/// <summary>Finds the world's advertising service.</summary>
public static class Advertising
{
    /// <summary>The service the host installed; looking it up never installs one.</summary>
    public static IAdvertising Of(World world) =>
        world.Services.Get<IAdvertising>() ?? throw new InvalidOperationException("no advertising service: the host installs one");
}
