/*
 * Describes a mediation SDK as an interface, so that AdsMediation can run over a real or a
 * simulated network. Requests go in through methods such as Load and Show, and outcomes come back
 * through one MediationAdEvents object per format. The SDK side calls the Raise methods, which
 * shield it from exceptions thrown by subscribers.
 */
using Engine;

namespace Korvel;

/// <summary>
/// A new member also needs its own arm in AdInfo.formatName, where the default arm would otherwise
/// report it as "APP_OPEN".
/// </summary>
public enum AdFormat { Interstitial, Rewarded, Banner, AppOpen }

public enum MediationBannerPosition { TopCenter, BottomCenter }

/// <summary>What the network says about a shown or paid advertisement.</summary>
public sealed class AdInfo
{
    public string networkName = "";
    public string adUnitId = "";
    public AdFormat format;
    public string placement = "";
    /// <summary>Revenue in US dollars.</summary>
    public double revenue;

    /// <summary>
    /// These strings go into the ad_format field of the revenue event, so changing one changes the
    /// analytics data.
    /// </summary>
    public string formatName => format switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.Banner => "BANNER",
        _ => "APP_OPEN",
    };
}

/// <summary>The callbacks of one advertising format.</summary>
public sealed class MediationAdEvents
{
    public event Action<string, AdInfo>? onLoaded;
    public event Action<string, int>? onLoadFailed;
    public event Action<string, AdInfo, int>? onDisplayFailed;
    public event Action<string, AdInfo>? onDisplayed;
    public event Action<string, AdInfo>? onHidden;
    public event Action<string, AdInfo>? onClicked;
    public event Action<string, AdInfo>? onRewardReceived;
    public event Action<string, AdInfo>? onRevenuePaid;

    public void RaiseLoaded(string id, AdInfo info) => Safe(() => onLoaded?.Invoke(id, info), "loaded");
    public void RaiseLoadFailed(string id, int code) => Safe(() => onLoadFailed?.Invoke(id, code), "load failed");
    public void RaiseDisplayFailed(string id, AdInfo info, int code) => Safe(() => onDisplayFailed?.Invoke(id, info, code), "display failed");
    public void RaiseDisplayed(string id, AdInfo info) => Safe(() => onDisplayed?.Invoke(id, info), "displayed");
    public void RaiseHidden(string id, AdInfo info) => Safe(() => onHidden?.Invoke(id, info), "hidden");
    public void RaiseClicked(string id, AdInfo info) => Safe(() => onClicked?.Invoke(id, info), "clicked");
    public void RaiseRewardReceived(string id, AdInfo info) => Safe(() => onRewardReceived?.Invoke(id, info), "reward received");
    public void RaiseRevenuePaid(string id, AdInfo info) => Safe(() => onRevenuePaid?.Invoke(id, info), "revenue paid");

    /// <summary>
    /// Logs a subscriber's exception and returns normally, so the SDK code that raised the event
    /// carries on. The try surrounds the whole event: when one handler throws, the handlers
    /// subscribed after it are skipped for that call.
    /// </summary>
    private static void Safe(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"Advertising callback ({what})"); }
    }
}

/// <summary>
/// The advertising-mediation SDK as <see cref="AdsMediation"/> uses it: key and start-up, per-format callbacks,
/// load, show and readiness by ad unit id, and banners.
/// </summary>
public interface IMediationSdk
{
    /// <summary>The mediation platform's name, as revenue events report it.</summary>
    string platformName { get; }
    /// <summary>
    /// AdsMediation does its format set-up in response to this event, so no advertisement is loaded
    /// before it is raised.
    /// </summary>
    event Action? onSdkInitialized;
    void SetSdkKey(string key);
    void Initialize();
    /// <summary>
    /// Has to return the same object for a format on each call, since subscribers and the raising
    /// side meet on that instance.
    /// </summary>
    MediationAdEvents Events(AdFormat format);
    void Load(AdFormat format, string adUnitId);
    /// <summary>
    /// Returns nothing; the result arrives as a displayed, display-failed or hidden event of the
    /// format.
    /// </summary>
    void Show(AdFormat format, string adUnitId);
    bool IsReady(AdFormat format, string adUnitId);
    void CreateBanner(string adUnitId, MediationBannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    bool isTablet { get; }
}
