using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game.Screens.Cosplay;

/// <summary>Screenshot-tour stops of a cosplay: the list, a locked card's offer, dressing part-way and fully, and the result.</summary>
public static class CosplayTour
{
    const CostumeCharacterType Played = CostumeCharacterType.Power;
    const CostumeCharacterType Offered = CostumeCharacterType.Nezuko;

    static void Later(float seconds, Action action) => Tweens.DelayedCall(seconds, action, unscaled: true);

    static CosplaySelection? selection => Objects.FindObjectOfType<CosplaySelection>(true);
    static CostumeChoice? dressUp => Objects.FindObjectOfType<CostumeChoice>(true);
    static CosplayResultScreen? result => Objects.FindObjectOfType<CosplayResultScreen>(true);

    /// <summary>A list that has been played: one cosplay done, two part-way, one advertisement watched.</summary>
    static void Progress()
    {
        if (CostumeManager.GetCharacter(CostumeCharacterType.Megumin) is { } done)
        {
            done.cosplayData.costumes = done.costumes.Select(c => c.skin).ToList();
            done.cosplayData.Complete();
        }
        if (CostumeManager.GetCharacter(CostumeCharacterType.Emilia) is { } part)
            part.cosplayData.costumes = part.costumes.Take(part.costumes.Count / 2).Select(c => c.skin).ToList();
        if (CostumeManager.GetCharacter(Played) is { } played)
            played.cosplayData.costumes = played.costumes.Take(3).Select(c => c.skin).ToList();
        var ad = DataCosplay.Get(CostumeCharacterType.Anya);
        if (ad.unlockProgress == 0) ad.unlockProgress = 1;
    }

    static void Wear(Costume costume)
    {
        if (!costume.isUnlocked) costume.Unlock();
        if (dressUp?.GetComponent<CostumeChoiceTab>()?.Find(costume.type) is { } tab) tab.Button_OnClick();
        if (dressUp?.GetComponent<CostumeChoiceItemManager>()?.Find(costume) is { } cell && !cell.isSelected) cell.Button_OnClick();
    }

    /// <summary>Takes the coins and goes home, so the stops after start from the home screen.</summary>
    static void Finish()
    {
        if (result is not { } screen) return;
        screen.bar.PressCancel();
        screen.result?.EndLogic();
    }

    public static IEnumerable<TourStops.Stop> Stops() => new[]
    {
        new TourStops.Stop("cosplay-selection", () => Later(0.1f, () =>
        {
            Korvel.KorvelAdsSdk.HideBanner();
            Progress();
            DataResources.Add(ResourceType.Coin, 400);
            if (Objects.FindObjectOfType<Home>() is { _btnCosplay: { } button }) button.onClick.Invoke();
            else StaticBus<EventCosplaySelectionStart>.Post();
        }), 2.2f),
        new TourStops.Stop("cosplay-unlock-offer", () => Later(0.1f, () =>
        {
            if (selection?.Find(Offered) is { } card) card.GetComponent<Button>()?.onClick.Invoke();
        }), 0.9f, () => UIPopupBehaviour.top?.ForceClose()),
        new TourStops.Stop("cosplay-dressup-partial", () => Later(0.4f, () =>
        {
            if (selection?.Find(Played) is { } card) card.GetComponent<Button>()?.onClick.Invoke();
            Later(0.3f, () => Objects.FindObjectOfType<Loading>()?.Complete());
        }), 2.6f),
        new TourStops.Stop("cosplay-dressup-full", () =>
        {
            if (CostumeManager.GetCharacter(Played) is not { } set) return;
            float t = 0.1f;
            foreach (var c in set.costumes)
            {
                var item = c;
                Later(t, () => Wear(item));
                t += 0.12f;
            }
        }, 3.2f),
        new TourStops.Stop("cosplay-result", () => Later(0.1f, () =>
        {
            if (dressUp?.GetComponent<CostumeChoiceCosplay>() is { _btnConfirm: { } confirm }) confirm.onClick.Invoke();
            Later(0.5f, () => dressUp?.GetComponent<CostumeChoiceConfirm>()?._btnOK?.onClick.Invoke());
            Later(0.7f, () => { if (result?.result is { } r) r.showInterstitial = static () => { }; });
        }), 2.6f, Finish),
    };
}
