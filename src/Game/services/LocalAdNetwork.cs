using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>
/// The café's own ad network: it serves the game's house ads, drawn in code, through the same calls a mediation
/// SDK answers (<see cref="IAdNetwork"/>). An ad "loads" after a seeded delay around <see cref="LoadSeconds"/>; it
/// can be told to fail every load (<see cref="FailLoads"/>) or every display (<see cref="FailDisplays"/>), from the
/// deployment settings or at run time, so every path of the ads can be played. Shown ads stand over everything on
/// the screen and take all input: the banner strip at the bottom, the interstitial card whose close button appears
/// after 3 s, and the rewarded card that counts down 5 s before it pays. Every impression pays 0 US dollars.
/// <para>Its object persists across scene loads; events are raised on the main thread, from its frame update or
/// from the player's taps on the ads.</para>
/// </summary>
public sealed class LocalAdNetwork : Component, IAdNetwork
{
    public const string NETWORK_NAME = "Carton Cafe house ads";

    /// <summary>Seconds before the interstitial's close button appears.</summary>
    public const float INTERSTITIAL_CLOSE_DELAY = 3f;

    /// <summary>Seconds a rewarded ad must be watched before it pays.</summary>
    public const float REWARD_SECONDS = 5f;

    /// <summary>Error codes, as a mediation SDK reports them.</summary>
    public const int ERROR_NO_FILL = 204;
    public const int ERROR_NOT_READY = -24;
    public const int ERROR_DISPLAY_FAILED = -23;
    public const int ERROR_NOT_INITIALIZED = -5;
    public const int ERROR_NO_AD_UNIT = -4;

    /// <summary>The seed of the load delays when none is given.</summary>
    public const int DEFAULT_SEED = 20251225;

    private readonly Dictionary<string, double> _loading = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly List<string> _due = new();
    private readonly Dictionary<string, AdFormat> _formats = new(StringComparer.Ordinal);
    private string _sdkKey = "";
    private bool _initializing;
    private HouseAdViews? _views;
    private string? _bannerUnit;
    private bool _bannerShown;

    /// <summary>Draws the load delays; seeded, so a run with the same seed loads at the same moments.</summary>
    public Random random = new(DEFAULT_SEED);

    /// <summary>The mean seconds a load takes; each load takes between half and one and a half times this.</summary>
    public float LoadSeconds { get; set; } = Main.Scripts.Utils.DeploymentSettings.DEFAULT_AD_LOAD_SECONDS;

    /// <summary>Every load ends in a failure ("no fill").</summary>
    public bool FailLoads { get; set; }

    /// <summary>Every display of a loaded interstitial or rewarded ad fails.</summary>
    public bool FailDisplays { get; set; }

    public event Action? Initialized;

    public bool IsInitialized { get; private set; }

    public AdEvents Banner { get; } = new();
    public AdEvents Interstitial { get; } = new();
    public AdEvents Rewarded { get; } = new();

    /// <summary>Every load asked for: the ad unit and the moment (unscaled seconds of the clock).</summary>
    public List<(string AdUnitId, double At)> LoadRequests { get; } = new();

    /// <summary>The full-screen ad showing now, if any.</summary>
    public HouseAdCard? ShowingCard => _views?.Card;

    /// <summary>The banner strip, once it is created.</summary>
    public HouseAdBanner? BannerView => _views?.Banner;

    public float BannerHeightPixels => _bannerShown && _views?.Banner is { } b ? b.HeightPixels : 0f;

    private double Now => Host.Time.UnscaledTime;

    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey ?? "";

    /// <summary>Starts on the next frame; a key of the wrong form is refused and the network never starts.</summary>
    public void Initialize()
    {
        if (IsInitialized || _initializing) return;
        if (!AdSdkKey.IsWellFormed(_sdkKey))
        {
            Log.Error("House ads: the SDK key is not of the right form; the ad network does not start");
            return;
        }
        _initializing = true;
    }

    // ---- banner ----

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (!IsInitialized || string.IsNullOrEmpty(adUnitId))
        {
            Banner.RaiseLoadFailed(adUnitId, IsInitialized ? new AdError(ERROR_NO_AD_UNIT, "No banner ad unit") : new AdError(ERROR_NOT_INITIALIZED, "The ad network has not started"));
            return;
        }
        _bannerUnit = adUnitId;
        Views.MakeBanner(position, () => Banner.RaiseClicked(adUnitId, Info(adUnitId, AdFormat.Banner, "")));
        Banner.RaiseLoaded(adUnitId, Info(adUnitId, AdFormat.Banner, ""));
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (adUnitId == _bannerUnit && _views?.Banner is { } b) b.SetBackground(color);
    }

    /// <summary>Only "adaptive_banner" means something here; the house banner has one fixed size either way.</summary>
    public void SetBannerExtraParameter(string adUnitId, string key, string value) =>
        Log.Debug($"House ads: banner parameter {key} = {value}");

    public void ShowBanner(string adUnitId)
    {
        if (adUnitId != _bannerUnit || _views?.Banner is not { } b) return;
        if (!_bannerShown)
        {
            _bannerShown = true;
            b.Show(true);
            var info = Info(adUnitId, AdFormat.Banner, "");
            Banner.RaiseDisplayed(adUnitId, info);
            Banner.RaiseRevenuePaid(adUnitId, info);
        }
    }

    public void HideBanner(string adUnitId)
    {
        if (adUnitId != _bannerUnit || _views?.Banner is not { } b) return;
        _bannerShown = false;
        b.Show(false);
    }

    // ---- interstitials and rewarded ads ----

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial);

    public bool IsInterstitialReady(string adUnitId) => _ready.Contains(adUnitId) && _formats.GetValueOrDefault(adUnitId) == AdFormat.Interstitial;

    public void ShowInterstitial(string adUnitId, string placement) => Show(adUnitId, AdFormat.Interstitial, placement);

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdFormat.Rewarded);

    public bool IsRewardedAdReady(string adUnitId) => _ready.Contains(adUnitId) && _formats.GetValueOrDefault(adUnitId) == AdFormat.Rewarded;

    public void ShowRewardedAd(string adUnitId, string placement) => Show(adUnitId, AdFormat.Rewarded, placement);

    private AdEvents EventsOf(AdFormat format) => format == AdFormat.Interstitial ? Interstitial : Rewarded;

    private void Load(string adUnitId, AdFormat format)
    {
        LoadRequests.Add((adUnitId, Now));
        var events = EventsOf(format);
        if (!IsInitialized)
        {
            events.RaiseLoadFailed(adUnitId, new AdError(ERROR_NOT_INITIALIZED, "The ad network has not started"));
            return;
        }
        if (string.IsNullOrEmpty(adUnitId))
        {
            events.RaiseLoadFailed(adUnitId, new AdError(ERROR_NO_AD_UNIT, "No ad unit"));
            return;
        }
        // One ad per unit: a unit that is loading or holds an ad already is left as it is.
        if (_ready.Contains(adUnitId) || _loading.ContainsKey(adUnitId)) return;
        _formats[adUnitId] = format;
        var seconds = LoadSeconds * (0.5 + random.NextDouble());
        _loading[adUnitId] = Now + seconds;
        Log.Debug($"House ads: loading {format} {adUnitId} for {seconds:F2} s");
    }

    private void Show(string adUnitId, AdFormat format, string placement)
    {
        var events = EventsOf(format);
        var info = Info(adUnitId, format, placement);
        if (!_ready.Contains(adUnitId) || _formats.GetValueOrDefault(adUnitId) != format)
        {
            events.RaiseDisplayFailed(adUnitId, new AdError(ERROR_NOT_READY, "No ad is ready"), info);
            return;
        }
        _ready.Remove(adUnitId);
        if (FailDisplays || _views?.Card is not null)
        {
            events.RaiseDisplayFailed(adUnitId, new AdError(ERROR_DISPLAY_FAILED, FailDisplays ? "Display failed" : "Another ad is showing"), info);
            return;
        }
        var card = format == AdFormat.Interstitial
            ? Views.MakeInterstitial(placement, INTERSTITIAL_CLOSE_DELAY)
            : Views.MakeRewarded(placement, REWARD_SECONDS);
        card.Clicked = () => events.RaiseClicked(adUnitId, info);
        card.Rewarded = () => events.RaiseReceivedReward(adUnitId, info);
        card.Closed = () =>
        {
            Views.CloseCard();
            events.RaiseHidden(adUnitId, info);
        };
        events.RaiseDisplayed(adUnitId, info);
        events.RaiseRevenuePaid(adUnitId, info);
    }

    private static AdInfo Info(string unit, AdFormat format, string placement) => new(unit, format, NETWORK_NAME, placement, 0d);

    private HouseAdViews Views => _views ??= new HouseAdViews(Transform);

    protected override void Update()
    {
        if (_initializing)
        {
            _initializing = false;
            IsInitialized = true;
            Log.Info("House ads: the ad network has started");
            Initialized?.Invoke();
        }
        if (_loading.Count == 0) return;
        var now = Now;
        _due.Clear();
        foreach (var (unit, at) in _loading)
            if (now >= at - 1e-9) _due.Add(unit);
        foreach (var unit in _due)
        {
            _loading.Remove(unit);
            var format = _formats[unit];
            if (FailLoads)
            {
                EventsOf(format).RaiseLoadFailed(unit, new AdError(ERROR_NO_FILL, "No fill"));
                continue;
            }
            _ready.Add(unit);
            EventsOf(format).RaiseLoaded(unit, Info(unit, format, ""));
        }
    }
}
