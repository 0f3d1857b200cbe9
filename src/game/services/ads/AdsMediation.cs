/*
 * Drives advertisements through an IMediationSdk by reacting to its events. The constructor
 * subscribes and starts the SDK; once that reports it is initialised, the formats get their
 * handlers and their first load, or their banners. Interstitial, rewarded and app-open
 * advertisements then run in a cycle of load, show, hidden and load again. A show method stores
 * the caller's callback in a field, and the hidden handler takes it out and invokes it. A format
 * whose ad unit id is empty in the configuration is not loaded.
 */
using System.Numerics;
using Engine;

namespace Korvel;

/// <summary>
/// The advertising implementation over the mediation SDK: keeps one advertisement of each kind loaded, retries
/// failed interstitial and rewarded loads with an exponential back-off, and reports revenue.
/// </summary>
public sealed class AdsMediation : IAdsManager
{
    /// <summary>
    /// Caps the exponent so that the wait stops growing: the sixth failure in a row gives 2^6 = 64
    /// seconds, and the ninth gives min(6, 9) = 6, which is 64 again.
    /// </summary>
    public const int MAX_BACKOFF_EXPONENT = 6;

    private int _interstitialRetryAttempt;
    private int _rewardedRetryAttempt;
    /// <summary>
    /// Ad unit id that ShowBanner and HideBanner act on. While it is empty, both do nothing.
    /// </summary>
    private string _bannerID = "";
    private ServiceTimer? _tweenInterstitial;
    private ServiceTimer? _tweenRewardedVideo;
    /// <summary>
    /// Whether the current rewarded show has earned its reward: cleared by ShowRewarded, set when
    /// the SDK reports the reward, and read when the advertisement is hidden.
    /// </summary>
    private bool _rewarded;
    private Action? _onInterstitialClosed;
    private Action<bool>? _onRewardedClosed;
    private Action? _onBannerLoaded;
    public bool hasTopBanner;
    public bool hasBottomBanner;
    public Action? actionAppOpenClose;

    private readonly IMediationSdk _sdk;
    private readonly KorvelConfig _config;

    public IMediationSdk sdk => _sdk;
    public int interstitialRetryAttempt => _interstitialRetryAttempt;
    public int rewardedRetryAttempt => _rewardedRetryAttempt;
    public string bannerId => _bannerID;

    /// <summary>Seconds before the next load after <paramref name="attempt"/> failures in a row: 2, 4, … 64.</summary>
    public static double RetryDelay(int attempt) => Math.Pow(2, Math.Min(MAX_BACKOFF_EXPONENT, attempt));

    public AdsMediation(IMediationSdk sdk, KorvelConfig? config = null)
    {
        _sdk = sdk;
        // Has to be assigned before Initialize runs, because the initialisation handlers read
        // their ad unit ids from it.
        _config = config ?? KorvelConfig.CONFIG;
        hasTopBanner = !string.IsNullOrEmpty(_config.adsBannerTop);
        hasBottomBanner = !string.IsNullOrEmpty(_config.adsBannerBottom);
        // Subscribed ahead of Initialize, so an SDK that raises the event inside that call is
        // still heard.
        _sdk.onSdkInitialized += OnSdkInitialized;
        // Goes through the whole enumeration, so a newly added format reports its revenue without
        // a change here, provided the SDK returns events for it.
        foreach (AdFormat f in Enum.GetValues<AdFormat>())
            _sdk.Events(f).onRevenuePaid += OnRevenuePaid;
        _sdk.SetSdkKey(_config.adsSdkKey);
        _sdk.Initialize();
    }

    /// <summary>
    /// Expects to run once per instance: the methods it calls add handlers with +=, so a second run
    /// would make each handler fire twice.
    /// </summary>
    private void OnSdkInitialized()
    {
        Log.Message("AdsMediation: SDK initialized");
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        InitializeAppOpenAds();
    }

    // ---------- interstitial ----------

    private void InitializeInterstitialAds()
    {
        var ev = _sdk.Events(AdFormat.Interstitial);
        // A successful load ends the run of failures, so the next failure waits 2 seconds again.
        ev.onLoaded += (_, _) => { Log.Message("AdsMediation: interstitial loaded"); _interstitialRetryAttempt = 0; };
        ev.onLoadFailed += (_, code) =>
        {
            // Counted before the delay is computed, so the first failure passes 1 and waits 2
            // seconds, and the third passes 3 and waits 8.
            _interstitialRetryAttempt++;
            double delay = RetryDelay(_interstitialRetryAttempt);
            Log.Message($"AdsMediation: interstitial failed to load with error code {code}\nRetrying in {delay}s...");
            // Drops a retry that is still pending, so that two failures close together leave one
            // scheduled load instead of two.
            _tweenInterstitial?.Kill();
            _tweenInterstitial = ServiceTimers.After(delay, LoadInterstitial);
        };
        ev.onDisplayFailed += (_, _, code) =>
        {
            Log.Message($"AdsMediation: interstitial failed to display with error code {code}");
            LoadInterstitial();
        };
        ev.onHidden += (_, _) =>
        {
            Log.Message("AdsMediation: interstitial hidden");
            var closed = _onInterstitialClosed;
            // Cleared before the callback runs. If the callback shows another interstitial, the
            // callback stored for that show is not wiped afterwards.
            _onInterstitialClosed = null;
            closed?.Invoke();
            LoadInterstitial();
        };
        LoadInterstitial();
    }

    private void LoadInterstitial()
    {
        // Also serves as the retry timer's action, so the check for a configured unit lives here
        // and not at each caller.
        if (!string.IsNullOrEmpty(_config.adsInterstitial)) _sdk.Load(AdFormat.Interstitial, _config.adsInterstitial);
    }

    public void ShowInterstitial(Action? onClosed)
    {
        _onInterstitialClosed = onClosed;
        _sdk.Show(AdFormat.Interstitial, _config.adsInterstitial);
    }

    public bool IsInterstitialReady() => !string.IsNullOrEmpty(_config.adsInterstitial) && _sdk.IsReady(AdFormat.Interstitial, _config.adsInterstitial);

    // ---------- rewarded ----------

    private void InitializeRewardedAds()
    {
        var ev = _sdk.Events(AdFormat.Rewarded);
        ev.onLoaded += (_, _) => { Log.Message("AdsMediation: rewarded loaded"); _rewardedRetryAttempt = 0; };
        ev.onLoadFailed += (_, code) =>
        {
            _rewardedRetryAttempt++;
            double delay = RetryDelay(_rewardedRetryAttempt);
            Log.Message($"AdsMediation: rewarded failed to load with error code {code}\nRetrying in {delay}s...");
            _tweenRewardedVideo?.Kill();
            _tweenRewardedVideo = ServiceTimers.After(delay, LoadRewardedAd);
        };
        ev.onDisplayFailed += (_, _, code) =>
        {
            Log.Message($"AdsMediation: rewarded failed to display with error code {code}");
            // The caller is waiting on its answer (a reward button, a lock panel): tell it once that nothing was earned.
            var closed = _onRewardedClosed;
            // Clearing the field gives the one-time answer: a hidden event that follows the failed
            // display finds null and reports nothing.
            _onRewardedClosed = null;
            closed?.Invoke(false);
            LoadRewardedAd();
        };
        ev.onDisplayed += (_, _) => Log.Message("AdsMediation: rewarded displayed");
        ev.onClicked += (_, _) => Log.Message("AdsMediation: rewarded clicked");
        // Records the reward without answering yet. The caller hears about it from the hidden
        // handler, after the advertisement has left the screen.
        ev.onRewardReceived += (_, _) => { Log.Message("Rewarded Video received reward"); _rewarded = true; };
        ev.onHidden += (_, _) =>
        {
            Log.Message("AdsMediation: rewarded hidden");
            var closed = _onRewardedClosed;
            _onRewardedClosed = null;
            // Passes true if the reward event came before this one, and false if the player closed
            // the advertisement without earning it.
            closed?.Invoke(_rewarded);
            LoadRewardedAd();
        };
        LoadRewardedAd();
    }

    private void LoadRewardedAd()
    {
        if (!string.IsNullOrEmpty(_config.adsRewarded)) _sdk.Load(AdFormat.Rewarded, _config.adsRewarded);
    }

    public void ShowRewarded(Action<bool> onRewarded)
    {
        _onRewardedClosed = onRewarded;
        // Reset before Show, otherwise a reward earned in the previous show would also count for
        // this one.
        _rewarded = false;
        _sdk.Show(AdFormat.Rewarded, _config.adsRewarded);
    }

    public bool IsRewardedReady() => !string.IsNullOrEmpty(_config.adsRewarded) && _sdk.IsReady(AdFormat.Rewarded, _config.adsRewarded);

    // ---------- banner ----------

    private void InitializeBannerAds()
    {
        var ev = _sdk.Events(AdFormat.Banner);
        ev.onLoaded += (_, _) => { Log.Message("AdsMediation: banner loaded"); _onBannerLoaded?.Invoke(); };
        ev.onLoadFailed += (_, code) => Log.Message($"AdsMediation: banner failed to load with error code {code}");
        ev.onClicked += (_, _) => Log.Message("AdsMediation: banner clicked");
        if (hasBottomBanner)
        {
            _sdk.CreateBanner(_config.adsBannerBottom, MediationBannerPosition.BottomCenter);
            _sdk.SetBannerBackgroundColor(_config.adsBannerBottom, Color.clear);
        }
        if (hasTopBanner)
        {
            _sdk.CreateBanner(_config.adsBannerTop, MediationBannerPosition.TopCenter);
            _sdk.SetBannerBackgroundColor(_config.adsBannerTop, Color.clear);
        }
        // The bottom banner is the default until SetBannerPosition picks another. With no bottom
        // unit configured this is empty, and ShowBanner does nothing.
        _bannerID = _config.adsBannerBottom;
        // Created banners are hidden at once, so they are prepared but stay off screen until
        // ShowBanner is called.
        if (hasBottomBanner) _sdk.HideBanner(_config.adsBannerBottom);
        if (hasTopBanner) _sdk.HideBanner(_config.adsBannerTop);
    }

    public void SetBannerPosition(AdsBannerPosition position)
    {
        // Top and Bottom select a unit; the other positions leave the current choice as it is.
        if (position == AdsBannerPosition.Top) _bannerID = _config.adsBannerTop;
        else if (position == AdsBannerPosition.Bottom) _bannerID = _config.adsBannerBottom;
    }

    public void ShowBanner()
    {
        if (!string.IsNullOrEmpty(_bannerID)) _sdk.ShowBanner(_bannerID);
    }

    public void HideBanner()
    {
        if (!string.IsNullOrEmpty(_bannerID)) _sdk.HideBanner(_bannerID);
    }

    public Vector2 GetBannerSize() => _sdk.isTablet ? new Vector2(728, 90) : new Vector2(320, 50);

    /// <summary>
    /// Keeps a single callback: a later call replaces the earlier one. It runs on each banner load,
    /// for the top and the bottom unit alike.
    /// </summary>
    public void ConstructBannerLoadedCallback(Action callback) => _onBannerLoaded = callback;

    public void ConstructPaidCallback(Action<long, string> callback) { }

    // ---------- app-open ----------

    private void InitializeAppOpenAds()
    {
        if (string.IsNullOrEmpty(_config.adsAppOpen)) return;
        var ev = _sdk.Events(AdFormat.AppOpen);
        ev.onLoaded += (_, _) =>
        {
            Log.Message("AdsMediation: app-open loaded");
            // The app-open manager decides whether this load leads to a show; its own flag limits
            // that to the first load of a run.
            KorvelAppOpenManager.INSTANCE?.CheckShowAppOpenFirst();
        };
        ev.onHidden += (_, _) =>
        {
            Log.Message("AdsMediation: app-open hidden");
            var closed = actionAppOpenClose;
            // Taken out before it is invoked, as for interstitials, so a show started by the
            // callback keeps its own callback.
            actionAppOpenClose = null;
            closed?.Invoke();
            _sdk.Load(AdFormat.AppOpen, _config.adsAppOpen);
        };
        _sdk.Load(AdFormat.AppOpen, _config.adsAppOpen);
    }

    public void ShowAppOpen(Action? onClosed)
    {
        // With no unit configured nothing will be hidden later, so the caller is answered here and
        // can continue.
        if (string.IsNullOrEmpty(_config.adsAppOpen)) { onClosed?.Invoke(); return; }
        if (!_sdk.IsReady(AdFormat.AppOpen, _config.adsAppOpen))
        {
            _sdk.Load(AdFormat.AppOpen, _config.adsAppOpen);
            return;
        }
        actionAppOpenClose = onClosed;
        _sdk.Show(AdFormat.AppOpen, _config.adsAppOpen);
    }

    // ---------- revenue ----------

    private void OnRevenuePaid(string adUnitId, AdInfo info)
    {
        // Reports one payment twice: as an analytics event and to attribution. The currency is
        // fixed because AdInfo carries revenue in US dollars.
        RemoteConfigManager.LogWithParameters("ad_impression", new KeyValuePair<string, object>[]
        {
            new("ad_platform", _sdk.platformName),
            new("ad_source", info.networkName),
            new("ad_unit_name", info.adUnitId),
            new("ad_format", info.formatName),
            new("value", info.revenue),
            new("currency", "USD"),
        });
        AttributionManager.TrackAdRevenue(_sdk.platformName, info.revenue, info.networkName, info.adUnitId, info.placement);
    }
}
