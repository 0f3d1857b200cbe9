/*
 * Defines the contract between the advertising facade and its implementations, AdsMediation and
 * AdsDebug, so that the facade can work with either.
 */
using System.Numerics;

namespace Korvel;

/// <summary>
/// AdsMediation has units for Top and Bottom; the other values do not change its selection.
/// </summary>
public enum AdsBannerPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

/// <summary>What the advertising facade needs of an advertising implementation.</summary>
public interface IAdsManager
{
    void ConstructPaidCallback(Action<long, string> callback);
    void ConstructBannerLoadedCallback(Action callback);
    void ShowAppOpen(Action? onClosed);
    void ShowInterstitial(Action? onClosed);
    void ShowRewarded(Action<bool> onRewarded);
    void SetBannerPosition(AdsBannerPosition position);
    void ShowBanner();
    void HideBanner();
    bool IsRewardedReady();
    bool IsInterstitialReady();
    /// <summary>Banner size in points.</summary>
    Vector2 GetBannerSize();
}
