/*
 * Plays a mediation SDK inside the process, with one slot for each pair of format and ad unit. A
 * slot goes from Idle through Loading to Ready, and a full-screen one on to Showing and back to
 * Idle, with events raised along the way. SetSdkKey has to come before Initialize, and loads are
 * ignored until the initialization timer has fired. Show hands a ready slot to the presenter,
 * whose callback frees it. Banners use the same loading path but stay Ready while shown, and
 * separate flags track whether they are on screen.
 */
using Engine;

namespace Korvel;

/// <summary>
/// A mediation network on one machine. Loads fill by chance (the fill rate) after a load delay, or fail with one
/// of the configured error codes; ready advertisements may fail to display; shown ones pay the configured revenue
/// and are put on screen by the presenter. Tests script load results and the viewer.
/// </summary>
public sealed class SimulatedMediationNetwork : IMediationSdk
{
    public const int ERROR_NOT_READY = -24;

    /// <summary>
    /// Load accepts only an Idle slot. A failed load, a failed display and a closed view all lead
    /// back to Idle.
    /// </summary>
    private enum SlotState { Idle, Loading, Ready, Showing }

    private sealed class Slot
    {
        public SlotState state;
        public ServiceTimer? timer;
        public int creative;
        public MediationBannerPosition bannerPosition;
        /// <summary>
        /// bannerWanted remembers a ShowBanner that came before the load was done, so that
        /// FinishLoad can put the banner up. bannerOnScreen keeps one appearance from being
        /// reported and paid twice.
        /// </summary>
        public bool bannerCreated, bannerWanted, bannerOnScreen;
    }

    private readonly Dictionary<(AdFormat, string), Slot> _slots = new();
    private readonly Dictionary<AdFormat, MediationAdEvents> _events = new();
    private readonly Dictionary<AdFormat, Queue<int>> _scriptedLoads = new();
    /// <summary>
    /// One queue for all formats, unlike the scripted loads: the next ready advertisement shown
    /// takes the next result, whatever its format.
    /// </summary>
    private readonly Queue<int> _scriptedDisplays = new();
    private string _sdkKey = "";
    private int _nextCreative;

    public KorvelServiceSettings settings { get; }
    public IAdPresenter presenter { get; set; }
    /// <summary>When set, every load takes this long instead of a draw between the configured bounds.</summary>
    public float? fixedLoadDelay { get; set; }
    public bool initialized { get; private set; }
    public string platformName => "Korvel Sim Mediation";
    public bool isTablet => settings.simAdsTablet;
    public event Action? onSdkInitialized;

    /// <summary>Every load started, in order (tests read it).</summary>
    public List<(AdFormat format, string adUnitId, double at)> loads { get; } = new();
    /// <summary>
    /// Records each call of Show, including those that then fail.
    /// </summary>
    public List<(AdFormat format, string adUnitId)> shows { get; } = new();

    public SimulatedMediationNetwork(KorvelServiceSettings? settings = null, IAdPresenter? presenter = null)
    {
        this.settings = settings ?? KorvelServiceSettings.CONFIG;
        this.presenter = presenter ?? DefaultPresenter(this.settings);
        // Filled for all formats up front, so Events and the raising code can index it without a
        // check.
        foreach (AdFormat f in Enum.GetValues<AdFormat>()) _events[f] = new MediationAdEvents();
    }

    private static IAdPresenter DefaultPresenter(KorvelServiceSettings s)
    {
        // A headless run gets the scripted presenter instead of the drawn one. The setting "skip",
        // in any case, makes it leave rewarded advertisements early; any other value keeps the
        // presenter's own default.
        if (!Application.isHeadless) return new OnScreenAdPresenter();
        var scripted = new ScriptedAdPresenter();
        if (string.Equals(s.simAdsHeadlessRewarded, "skip", StringComparison.OrdinalIgnoreCase)) scripted.rewarded = ScriptedRewardedBehaviour.Skip;
        return scripted;
    }

    /// <summary>The next loads of <paramref name="format"/> end with these results in order: 0 fills, anything else fails with that code.</summary>
    public void ScriptLoads(AdFormat format, params int[] results)
    {
        // Adds to results not used yet. When the queue runs out, loads are decided by the fill
        // rate again.
        if (!_scriptedLoads.TryGetValue(format, out var q)) _scriptedLoads[format] = q = new Queue<int>();
        foreach (var r in results) q.Enqueue(r);
    }

    /// <summary>The next shows end with these results in order: 0 displays, anything else fails to display with that code.</summary>
    public void ScriptDisplays(params int[] results)
    {
        foreach (var r in results) _scriptedDisplays.Enqueue(r);
    }

    public MediationAdEvents Events(AdFormat format) => _events[format];

    public void SetSdkKey(string key) => _sdkKey = key ?? "";

    public void Initialize()
    {
        if (_sdkKey.Length == 0)
        {
            Log.Warning("Simulated mediation: no SDK key in the service settings; advertising stays off");
            return;
        }
        ServiceTimers.After(0, () =>
        {
            // Set before the event, so a handler can call Load or CreateBanner right away.
            initialized = true;
            onSdkInitialized?.Invoke();
        });
    }

    /// <summary>
    /// Adds an Idle slot at first use. IsReady, ShowBanner and HideBanner look the slot up
    /// themselves and so never add one.
    /// </summary>
    private Slot SlotOf(AdFormat format, string id)
    {
        if (!_slots.TryGetValue((format, id), out var s)) _slots[(format, id)] = s = new Slot();
        return s;
    }

    private AdInfo Info(AdFormat format, string id, Slot slot) => new()
    {
        networkName = settings.simAdsNetworkName,
        adUnitId = id,
        format = format,
        placement = "",
        revenue = format switch
        {
            AdFormat.Interstitial => settings.simAdsRevenueInterstitial,
            AdFormat.Rewarded => settings.simAdsRevenueRewarded,
            AdFormat.Banner => settings.simAdsRevenueBanner,
            _ => settings.simAdsRevenueAppOpen,
        },
    };

    public void Load(AdFormat format, string adUnitId)
    {
        if (!initialized || string.IsNullOrEmpty(adUnitId)) return;
        var slot = SlotOf(format, adUnitId);
        // A call for a slot that is loading, ready or showing is dropped without an event and
        // without an entry in loads.
        if (slot.state != SlotState.Idle) return;
        slot.state = SlotState.Loading;
        loads.Add((format, adUnitId, Time.realtimeSinceStartupAsDouble));
        // Min and Max let the two bounds be configured in either order.
        float delay = fixedLoadDelay ?? Rng.Range(Math.Min(settings.simAdsLoadDelayMin, settings.simAdsLoadDelayMax),
            Math.Max(settings.simAdsLoadDelayMin, settings.simAdsLoadDelayMax));
        slot.timer = ServiceTimers.After(Math.Max(0, delay), () => FinishLoad(format, adUnitId, slot));
    }

    private void FinishLoad(AdFormat format, string id, Slot slot)
    {
        slot.timer = null;
        int result;
        // Scripted results come first, then the chance of the fill rate, and only a miss draws one
        // of the failure codes.
        if (_scriptedLoads.TryGetValue(format, out var q) && q.Count > 0) result = q.Dequeue();
        else if (Rng.Chance(Math.Clamp(settings.simAdsFillRate, 0f, 1f))) result = 0;
        else
        {
            var codes = settings.failureCodes;
            result = codes[Rng.Range(0, codes.Length)];
            // Zero means filled, so a zero among the configured codes would turn this failure into
            // a success.
            if (result == 0) result = 204;
        }
        if (result != 0)
        {
            // Freed before the event, so the handler can start the next load at once.
            slot.state = SlotState.Idle;
            _events[format].RaiseLoadFailed(id, result);
            return;
        }
        slot.state = SlotState.Ready;
        // The counter is shared by all formats and goes up with each fill, so successive fills
        // show different creatives. SimAdCreatives.Of wraps it.
        slot.creative = _nextCreative++;
        _events[format].RaiseLoaded(id, Info(format, id, slot));
        // Runs after the loaded event, whose handler may already have called ShowBanner;
        // PutBannerOnScreen then returns without a second display.
        if (format == AdFormat.Banner && slot.bannerWanted) PutBannerOnScreen(id, slot);
    }

    public bool IsReady(AdFormat format, string adUnitId) =>
        _slots.TryGetValue((format, adUnitId), out var s) && s.state == SlotState.Ready;

    public void Show(AdFormat format, string adUnitId)
    {
        var slot = SlotOf(format, adUnitId ?? "");
        var info = Info(format, adUnitId ?? "", slot);
        shows.Add((format, adUnitId ?? ""));
        // The slot keeps its state here, so a load still under way goes on and can become ready
        // later.
        if (slot.state != SlotState.Ready)
        {
            ServiceTimers.After(0, () => _events[format].RaiseDisplayFailed(adUnitId ?? "", info, ERROR_NOT_READY));
            return;
        }
        // A scripted result wins over chance. The extra test for a rate above zero makes sure that
        // a rate of zero never fails a display.
        int displayResult = _scriptedDisplays.Count > 0 ? _scriptedDisplays.Dequeue()
            : Rng.Chance(Math.Clamp(settings.simAdsDisplayFailRate, 0f, 1f)) && settings.simAdsDisplayFailRate > 0 ? settings.simAdsDisplayFailureCode : 0;
        if (displayResult != 0)
        {
            // A failed display uses up the loaded advertisement, so Load has to be called again
            // before the next try.
            slot.state = SlotState.Idle;
            ServiceTimers.After(0, () => _events[format].RaiseDisplayFailed(adUnitId!, info, displayResult));
            return;
        }
        slot.state = SlotState.Showing;
        var request = new AdViewRequest
        {
            format = format,
            adUnitId = adUnitId!,
            networkName = settings.simAdsNetworkName,
            creative = slot.creative,
            closeDelay = format == AdFormat.AppOpen ? settings.simAdsAppOpenCloseDelay : settings.simAdsInterstitialCloseDelay,
            duration = settings.simAdsRewardedDuration,
        };
        var ev = _events[format];
        // Both events go out before Present, so they come ahead of the click, reward and hidden
        // events even if the presenter closes the view at once.
        ev.RaiseDisplayed(adUnitId!, info);
        ev.RaiseRevenuePaid(adUnitId!, info);
        presenter.Present(request, result =>
        {
            if (result.clicked) ev.RaiseClicked(adUnitId!, info);
            if (format == AdFormat.Rewarded && result.watchedToEnd) ev.RaiseRewardReceived(adUnitId!, info);
            // The slot is freed after the reward and before the hidden event, so a handler of the
            // latter can load the next advertisement and already knows whether a reward came.
            slot.state = SlotState.Idle;
            ev.RaiseHidden(adUnitId!, info);
        });
    }

    // ---------- banners ----------

    public void CreateBanner(string adUnitId, MediationBannerPosition position)
    {
        if (!initialized || string.IsNullOrEmpty(adUnitId)) return;
        var slot = SlotOf(AdFormat.Banner, adUnitId);
        slot.bannerCreated = true;
        // For a banner already on screen the new position counts from the next time it is put up.
        slot.bannerPosition = position;
        Load(AdFormat.Banner, adUnitId);
    }

    /// <summary>
    /// Does nothing because the drawn banner takes its colours from the creative.
    /// </summary>
    public void SetBannerBackgroundColor(string adUnitId, Color color) { }

    public void ShowBanner(string adUnitId)
    {
        if (!_slots.TryGetValue((AdFormat.Banner, adUnitId), out var slot) || !slot.bannerCreated) return;
        // Kept even if the load is not finished; FinishLoad reads it.
        slot.bannerWanted = true;
        if (slot.state == SlotState.Ready) PutBannerOnScreen(adUnitId, slot);
    }

    public void HideBanner(string adUnitId)
    {
        if (!_slots.TryGetValue((AdFormat.Banner, adUnitId), out var slot)) return;
        // Cleared before the early return, so a load still running does not bring up a banner that
        // was hidden meanwhile. The slot stays Ready: a later ShowBanner shows the same creative
        // and reports display and revenue again.
        slot.bannerWanted = false;
        if (!slot.bannerOnScreen) return;
        slot.bannerOnScreen = false;
        presenter.HideBanner();
    }

    private void PutBannerOnScreen(string id, Slot slot)
    {
        if (slot.bannerOnScreen) return;
        slot.bannerOnScreen = true;
        presenter.ShowBanner(new AdViewRequest
        {
            format = AdFormat.Banner, adUnitId = id, networkName = settings.simAdsNetworkName, creative = slot.creative,
        }, slot.bannerPosition == MediationBannerPosition.TopCenter);
        var info = Info(AdFormat.Banner, id, slot);
        _events[AdFormat.Banner].RaiseDisplayed(id, info);
        _events[AdFormat.Banner].RaiseRevenuePaid(id, info);
    }
}
