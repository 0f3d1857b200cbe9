/*
 * Implements the advertising interface without an SDK: interstitial and rewarded calls log a line
 * and invoke their callback before they return, and both readiness checks answer true. It keeps no
 * state, so its methods can be called in any order.
 */
using System.Numerics;
using Engine;

namespace Korvel;

/// <summary>Answers every request at once, as if each advertisement were ready and watched to the end.</summary>
public sealed class AdsDebug : IAdsManager
{
    public void ConstructPaidCallback(Action<long, string> callback) { }
    public void ConstructBannerLoadedCallback(Action callback) { }
    public void ShowAppOpen(Action? onClosed) { }

    public void ShowInterstitial(Action? onClosed)
    {
        Log.Message("Ads: Show interstitial called");
        onClosed?.Invoke();
    }

    public void ShowRewarded(Action<bool> onRewarded)
    {
        Log.Message("Ads: Show reward called");
        onRewarded?.Invoke(true);
    }

    public void SetBannerPosition(AdsBannerPosition position) { }
    public void ShowBanner() => Log.Message("Ads: Show banner called");
    public void HideBanner() => Log.Message("Ads: Hide banner called");
    public bool IsRewardedReady() => true;
    public bool IsInterstitialReady() => true;
    /// <summary>
    /// Zero because no banner is drawn, so there is no room to reserve.
    /// </summary>
    public Vector2 GetBannerSize() => Vector2.Zero;
}
