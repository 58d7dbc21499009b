using System.Numerics;

namespace PocketSiege.Platform;

/// <summary>What becomes of the ads a local service is asked for.</summary>
public enum AdOutcome
{
    /// <summary>The ad arrives after the latency.</summary>
    Arrive,

    /// <summary>The load fails after the latency.</summary>
    Fail,

    /// <summary>The ad never arrives and no failure is reported.</summary>
    Never,
}

/// <summary>The knobs of the local advertising service; tests change them to make ads fail or never arrive.</summary>
public sealed class LocalAdSettings
{
    /// <summary>Real seconds from a load to the ad's arrival (or failure).</summary>
    public float Latency { get; set; } = 1.5f;

    public AdOutcome Outcome { get; set; } = AdOutcome.Arrive;

    public string FailureMessage { get; set; } = "No fill";

    /// <summary>Real seconds a rewarded video runs before it grants its reward.</summary>
    public float RewardSeconds { get; set; } = 5f;

    public double RewardAmount { get; set; } = 1;

    public string RewardType { get; set; } = "coins";

    /// <summary>The heading of a house ad (an interstitial); the game gives its own.</summary>
    public string HouseAdHeading { get; set; } = "";

    /// <summary>The line in the overlay's corner that says what kind of ad is up: an interstitial, a rewarded video.</summary>
    public string InterstitialCaption { get; set; } = "Advertisement";

    public string RewardedCaption { get; set; } = "Rewarded video";

    /// <summary>The house ads' texts, shown in turn; the game gives its own.</summary>
    public IReadOnlyList<string> Tips { get; set; } = Array.Empty<string>();
}

/// <summary>
/// An advertising service without a network: ads "arrive" after a short latency counted in real time, and showing
/// one puts a full-screen overlay of interface widgets on a persistent canvas above everything else. While the overlay
/// is up the game's time stands still; closing it gives the game back the speed it had.
/// </summary>
public sealed class LocalAdvertising : IAdvertising
{
    /// <summary>Above every canvas of the game.</summary>
    public const int OverlaySortOrder = 10000;

    readonly World world;
    readonly LocalRewardedVideo rewarded;
    readonly SceneObject overlay;
    readonly Label title;
    readonly Label body;
    readonly Label countdown;
    readonly Label unitLabel;
    readonly Label closeText;
    int nextTip;
    float resumeScale = 1f;
    bool rewardedShowing;
    double rewardAt;
    int shownLeft = -1;

    LocalAdvertising(World world, LocalAdSettings settings)
    {
        this.world = world;
        Settings = settings;
        rewarded = new LocalRewardedVideo(this);

        // the person's ads, shown over the interface: none of it is the match's
        SceneObject root;
        using (world.InterfaceScope()) root = world.Create("adService");
        world.MakePersistent(root);
        root.Add<AdServiceTicker>().Service = this;

        overlay = world.Create("adOverlay", root);
        overlay.Add<Canvas>().SortOrder = OverlaySortOrder;
        var dim = world.Create("dim", overlay).Add<Image>();
        dim.Stretch();
        dim.Color = new Rgba(0.02f, 0.02f, 0.04f, 0.9f);
        var card = world.Create("card", overlay).Add<Image>();
        Place(card, new Vector2(0, 0), new Vector2(640, 360));
        card.Color = new Rgba(0.16f, 0.2f, 0.28f, 1f);
        card.Rounding = 12;
        var badge = Text(card.Owner, "badge", "AD", new Vector2(-282, -160), new Vector2(56, 26), 16);
        badge.Color = new Rgba(1f, 0.84f, 0.35f);
        unitLabel = Text(card.Owner, "unit", "", new Vector2(120, -160), new Vector2(360, 26), 13);
        unitLabel.Color = new Rgba(0.7f, 0.75f, 0.85f);
        unitLabel.Align = TextAlign.Right;
        title = Text(card.Owner, "title", "", new Vector2(0, -100), new Vector2(600, 44), 30);
        body = Text(card.Owner, "body", "", new Vector2(0, -20), new Vector2(580, 90), 22);
        countdown = Text(card.Owner, "countdown", "", new Vector2(0, 60), new Vector2(400, 34), 22);
        countdown.Color = new Rgba(1f, 0.84f, 0.35f);
        var close = world.Create("closeButton", card.Owner).Add<Button>();
        Place(close, new Vector2(0, 130), new Vector2(180, 48));
        close.Color = new Rgba(0.55f, 0.40f, 0.22f);
        close.Rounding = 8;
        close.OnClick = CloseButton;
        close.Tooltip = "Close the ad and return to the game";
        closeText = Text(close.Owner, "Text", "Close", Vector2.Zero, new Vector2(180, 48), 22);
        closeText.Stretch();
        CloseButtonWidget = close;
        overlay.SetActiveFlag(false);
    }

    /// <summary>Creates a local service for the world and registers it as the world's advertising service.</summary>
    public static LocalAdvertising Install(World world, LocalAdSettings? settings = null)
    {
        var service = new LocalAdvertising(world, settings ?? new LocalAdSettings());
        world.Services.Set<IAdvertising>(service);
        return service;
    }

    public LocalAdSettings Settings { get; }

    /// <summary>The identifier the service was initialised with; null before.</summary>
    public string? AppId { get; private set; }

    public int InitializeCount { get; private set; }

    /// <summary>How many ads were put on the screen so far (interstitials and videos).</summary>
    public int ShownCount { get; private set; }

    /// <summary>The ad unit of the ad on the screen now, or null.</summary>
    public string? ShowingAdUnit { get; private set; }

    /// <summary>The overlay's root object (hidden while no ad is shown).</summary>
    public SceneObject Overlay => overlay;

    /// <summary>The overlay's close button.</summary>
    public Button CloseButtonWidget { get; }

    public bool IsShowing => ShowingAdUnit != null;

    internal double Now => world.Time.RealNow;

    public void Initialize(string appId)
    {
        AppId = appId;
        InitializeCount++;
    }

    internal bool Initialized => AppId != null;

    public AdRequest BuildRequest() => new();

    public IInterstitial CreateInterstitial(string adUnitId) => new LocalInterstitial(this, adUnitId);

    public IRewardedVideo RewardedVideo => rewarded;

    // ---------------------------------------------------------------- overlay

    internal bool TryShowInterstitial(string adUnitId)
    {
        if (IsShowing) return false;
        Open(adUnitId, Settings.InterstitialCaption, Settings.HouseAdHeading, "Close");
        countdown.Text = "";
        return true;
    }

    internal bool TryShowRewarded(string adUnitId)
    {
        if (IsShowing) return false;
        Open(adUnitId, Settings.RewardedCaption, "Watch to earn your reward", "Close");
        rewardedShowing = true;
        rewardAt = Now + Math.Max(0f, Settings.RewardSeconds);
        shownLeft = -1;
        ShowCountdown();
        return true;
    }

    // the ad unit's identifier is the service's business: the player reads what kind of ad it is
    void Open(string adUnitId, string caption, string heading, string closeCaption)
    {
        ShowingAdUnit = adUnitId;
        ShownCount++;
        resumeScale = world.Time.TimeScale;
        world.Time.TimeScale = 0f;
        title.Text = heading;
        body.Text = NextTip();
        unitLabel.Text = caption;
        closeText.Text = closeCaption;
        overlay.SetActiveFlag(true);
    }

    string NextTip()
    {
        var tips = Settings.Tips;
        if (tips.Count == 0) return "";
        var tip = tips[nextTip % tips.Count];
        nextTip = (nextTip + 1) % tips.Count;
        return tip;
    }

    void ShowCountdown()
    {
        int left = (int)Math.Ceiling(Math.Max(0, rewardAt - Now) - 1e-6);
        if (left == shownLeft) return;
        shownLeft = left;
        countdown.Text = "Reward in " + left.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The close button: an interstitial ends, a video ends early without its reward.</summary>
    void CloseButton() => Close(rewarding: false);

    void Close(bool rewarding)
    {
        if (!IsShowing) return;
        bool wasVideo = rewardedShowing;
        rewardedShowing = false;
        ShowingAdUnit = null;
        overlay.SetActiveFlag(false);
        world.Time.TimeScale = resumeScale;
        if (wasVideo) rewarded.Finished(rewarding);
    }

    /// <summary>Once a frame, also while the game is paused.</summary>
    internal void Tick()
    {
        if (IsShowing)
        {
            // the game may ask for a speed while the ad is up (a scene that starts sets 1): keep it for later
            if (world.Time.TimeScale != 0f)
            {
                resumeScale = world.Time.TimeScale;
                world.Time.TimeScale = 0f;
            }
            if (rewardedShowing)
            {
                if (Now >= rewardAt - 1e-9) Close(rewarding: true);
                else ShowCountdown();
            }
        }
        rewarded.Tick();
    }

    static void Place(Widget w, Vector2 offset, Vector2 size)
    {
        w.Anchor(0.5f, 0.5f);
        w.Offset = offset;
        w.Size = size;
    }

    Label Text(SceneObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize)
    {
        var l = world.Create(name, parent).Add<Label>();
        Place(l, offset, size);
        l.Text = text;
        l.FontSize = fontSize;
        return l;
    }

    // ---------------------------------------------------------------- ads

    /// <summary>Where a load stands.</summary>
    internal enum LoadState { None, Loading, Loaded, Shown, Released }

    sealed class LocalInterstitial : IInterstitial
    {
        readonly LocalAdvertising service;
        LoadState state;
        double readyAt;
        AdOutcome outcome;

        public LocalInterstitial(LocalAdvertising service, string adUnitId)
        {
            this.service = service;
            AdUnitId = adUnitId;
        }

        public string AdUnitId { get; }

        public void Load(AdRequest request)
        {
            if (state is LoadState.Released or LoadState.Loaded or LoadState.Loading) return;
            state = LoadState.Loading;
            readyAt = service.Now + Math.Max(0f, service.Settings.Latency);
            // an uninitialised service has nothing to deliver
            outcome = service.Initialized ? service.Settings.Outcome : AdOutcome.Fail;
        }

        public bool IsLoaded
        {
            get
            {
                if (state == LoadState.Loading && outcome == AdOutcome.Arrive && service.Now >= readyAt - 1e-9)
                    state = LoadState.Loaded;
                return state == LoadState.Loaded;
            }
        }

        public void Show()
        {
            if (!IsLoaded) return;
            if (service.TryShowInterstitial(AdUnitId)) state = LoadState.Shown;
        }

        public void Destroy() => state = LoadState.Released;
    }

    sealed class LocalRewardedVideo : IRewardedVideo
    {
        readonly LocalAdvertising service;
        LoadState state;
        double readyAt;
        AdOutcome outcome;
        string adUnitId = "";
        string failure = "";

        public LocalRewardedVideo(LocalAdvertising service) => this.service = service;

        public event EventHandler<EventArgs>? Loaded;
        public event EventHandler<AdFailedEventArgs>? FailedToLoad;
        public event EventHandler<AdRewardEventArgs>? Rewarded;
        public event EventHandler<EventArgs>? Closed;

        public bool IsLoaded => state == LoadState.Loaded;

        public void Load(AdRequest request, string adUnitId)
        {
            // a video on its way or ready stays as it is
            if (state is LoadState.Loading or LoadState.Loaded) return;
            this.adUnitId = adUnitId;
            state = LoadState.Loading;
            readyAt = service.Now + Math.Max(0f, service.Settings.Latency);
            outcome = service.Initialized ? service.Settings.Outcome : AdOutcome.Fail;
            failure = service.Initialized ? service.Settings.FailureMessage : "Advertising service not initialised";
        }

        public void Show()
        {
            if (state != LoadState.Loaded) return;
            if (service.TryShowRewarded(adUnitId)) state = LoadState.Shown;
        }

        internal void Tick()
        {
            if (state != LoadState.Loading || service.Now < readyAt - 1e-9) return;
            switch (outcome)
            {
                case AdOutcome.Arrive:
                    state = LoadState.Loaded;
                    Loaded?.Invoke(this, EventArgs.Empty);
                    break;
                case AdOutcome.Fail:
                    state = LoadState.None;
                    FailedToLoad?.Invoke(this, new AdFailedEventArgs(failure));
                    break;
            }
        }

        internal void Finished(bool rewarding)
        {
            state = LoadState.None;
            if (rewarding) Rewarded?.Invoke(this, new AdRewardEventArgs(service.Settings.RewardAmount, service.Settings.RewardType));
            Closed?.Invoke(this, EventArgs.Empty);
        }

        /// <summary>Handlers attached to each event, for checking that a finished scene left none behind.</summary>
        internal int HandlerCount =>
            (Loaded?.GetInvocationList().Length ?? 0) + (FailedToLoad?.GetInvocationList().Length ?? 0) +
            (Rewarded?.GetInvocationList().Length ?? 0) + (Closed?.GetInvocationList().Length ?? 0);
    }

    /// <summary>Handlers attached to the rewarded video's events (all four together).</summary>
    public int RewardedHandlerCount => rewarded.HandlerCount;
}

/// <summary>Drives the local advertising service once a frame from its persistent object.</summary>
[NotHashed(Because.Link, "Service")]
sealed class AdServiceTicker : Behaviour
{
    internal LocalAdvertising? Service;

    protected internal override void OnFrame() => Service?.Tick();
}
