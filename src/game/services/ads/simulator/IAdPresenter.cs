namespace Korvel;

/// <summary>What the simulated network asks its viewer to show.</summary>
public sealed class AdViewRequest
{
    public AdFormat format;
    public string adUnitId = "";
    public string networkName = "";
    /// <summary>Which made-up product the advertisement promotes.</summary>
    public int creative;
    /// <summary>Seconds before the close button is offered (interstitial, app-open).</summary>
    public float closeDelay;
    /// <summary>Seconds a rewarded advertisement must play to earn its reward.</summary>
    public float duration;
}

/// <summary>How a full-screen advertisement ended.</summary>
public readonly record struct AdViewResult(bool watchedToEnd, bool clicked);

/// <summary>
/// Shows the simulated advertisements: on screen in a window, by a scripted viewer when headless. Either way the
/// close arrives later, never inside the call.
/// </summary>
public interface IAdPresenter
{
    bool isShowing { get; }
    void Present(AdViewRequest request, Action<AdViewResult> onClosed);
    void ShowBanner(AdViewRequest request, bool top);
    void HideBanner();
    bool isBannerVisible { get; }
}

/// <summary>What a scripted viewer does with a rewarded advertisement.</summary>
public enum ScriptedRewardedBehaviour { Watch, Skip }

/// <summary>
/// The headless viewer: closes each advertisement after a scripted time. Rewarded ones are watched to the end
/// (or closed early, as a skip, when told so); interstitials and app-open ones close as soon as they may.
/// </summary>
public sealed class ScriptedAdPresenter : IAdPresenter
{
    public ScriptedRewardedBehaviour rewarded = ScriptedRewardedBehaviour.Watch;
    /// <summary>A skipping viewer closes after this many seconds.</summary>
    public float skipAfterSeconds = 1f;
    /// <summary>Seconds the viewer lingers after the close button appears.</summary>
    public float lingerSeconds = 0.25f;
    /// <summary>Whether the viewer taps the advertisement before closing it.</summary>
    public bool clicks;

    public bool isShowing { get; private set; }
    public bool isBannerVisible { get; private set; }
    public int shownCount { get; private set; }
    public AdViewRequest? lastRequest { get; private set; }

    public void Present(AdViewRequest request, Action<AdViewResult> onClosed)
    {
        isShowing = true;
        shownCount++;
        lastRequest = request;
        bool watch = request.format != AdFormat.Rewarded || rewarded == ScriptedRewardedBehaviour.Watch;
        float seconds = request.format == AdFormat.Rewarded
            ? (watch ? request.duration : Math.Min(skipAfterSeconds, request.duration * 0.5f)) + lingerSeconds
            : request.closeDelay + lingerSeconds;
        ServiceTimers.After(seconds, () =>
        {
            isShowing = false;
            onClosed(new AdViewResult(watch, clicks));
        });
    }

    public void ShowBanner(AdViewRequest request, bool top) => isBannerVisible = true;
    public void HideBanner() => isBannerVisible = false;
}
