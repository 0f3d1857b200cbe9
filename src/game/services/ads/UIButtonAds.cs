using Korvel.Framework;

namespace Game;

/// <summary>A button that asks for an interstitial of its placement after its own action (which does not wait for it).</summary>
public class UIButtonAdInterstitial : UIButtonBase
{
    public AdsInterPlacement _placement;

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        AdsHelper.ShowInterstitial(_placement);
    }
}

/// <summary>
/// A button that plays a rewarded advertisement of its placement and raises <see cref="eventReward"/> with the
/// outcome. Subclasses skip the advertisement (<see cref="_isSkip"/>) or handle the outcome themselves.
/// </summary>
public class UIButtonAdReward : UIButtonBase
{
    public AdsRewardPlacement _placement;

    public event Action<bool>? eventReward;

    protected virtual bool _isSkip => false;

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        if (_isSkip) HandleRewarded(true);
        else AdsHelper.ShowRewarded(HandleRewarded, _placement);
    }

    protected virtual void HandleRewarded(bool isRewarded) => eventReward?.Invoke(isRewarded);
}
