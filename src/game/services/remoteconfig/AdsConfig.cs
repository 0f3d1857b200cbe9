namespace Korvel;

/// <summary>The advertising rules that travel inside the remote configuration as JSON text.</summary>
public sealed class AdsConfig
{
    /// <summary>Seconds after first install before banners may show.</summary>
    public float timeStartToShowBanner;
    /// <summary>Seconds after first install before app-open advertisements may show.</summary>
    public float timeStartToShowAppOpen;
    public float levelStartToShowBanner;
    public float levelStartToShowAppOpen;
    /// <summary>Whether an app-open advertisement may show at the first start of a run.</summary>
    public bool showAppOpenFirst;
    public float levelStartToShowInterstitial;
    /// <summary>Minimum gap between interstitials, by stage.</summary>
    public List<float> listTimeBetweenShowInterstitial = new() { 40, 22 };
    /// <summary>Stage boundaries in seconds since first install.</summary>
    public List<float> listTimeStartToShowInterstitial = new() { 60, 300 };
}
