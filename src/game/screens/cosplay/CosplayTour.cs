using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game.Screens.Cosplay;

/// <summary>Screenshot-tour stops of a cosplay: the list, a locked card paid and opened, dressing part-way and fully, and the result.</summary>
public static class CosplayTour
{
    const CostumeCharacterType Played = CostumeCharacterType.StarlightIdol;
    const CostumeCharacterType Offered = CostumeCharacterType.MoonlitDoll;

    static void Later(float seconds, Action action) => Tweens.DelayedCall(seconds, action, unscaled: true);

    static CosplaySelection? selection => Objects.FindObjectOfType<CosplaySelection>(true);
    static CostumeChoice? dressUp => Objects.FindObjectOfType<CostumeChoice>(true);
    static CosplayResultScreen? result => Objects.FindObjectOfType<CosplayResultScreen>(true);

    /// <summary>A list that has been played: one cosplay done, two part-way, one advertisement watched.</summary>
    static void Progress()
    {
        if (CostumeManager.GetCharacter(CostumeCharacterType.MoonlightWitch) is { } done)
        {
            done.cosplayData.costumes = done.costumes.Select(c => c.skin).ToList();
            done.cosplayData.Complete();
        }
        if (CostumeManager.GetCharacter(CostumeCharacterType.TidebreakCaptain) is { } part)
            part.cosplayData.costumes = part.costumes.Take(part.costumes.Count / 2).Select(c => c.skin).ToList();
        if (CostumeManager.GetCharacter(Played) is { } played)
            played.cosplayData.costumes = played.costumes.Take(3).Select(c => c.skin).ToList();
        var ad = DataCosplay.Get(CostumeCharacterType.AzureKnight);
        if (ad.unlockProgress == 0) ad.unlockProgress = 1;
    }

    /// <summary>
    /// The request a tapped cell makes; opening each tab would paint its thumbnails first, longer than a stop.
    /// The last item's tab is opened so the grid shows it picked.
    /// </summary>
    static void Wear(Costume costume, bool openTab)
    {
        if (!costume.isUnlocked) costume.Unlock();
        if (openTab && dressUp?.GetComponent<CostumeChoiceTab>()?.Find(costume.type) is { } tab) tab.Button_OnClick();
        StaticBus<EventCostumeChoiceItem>.Post(new EventCostumeChoiceItem(costume, true));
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
        // A coin card paid at a tap: the opened character celebrates (taken away unanswered, so no cosplay starts).
        new TourStops.Stop("cosplay-unlock-preview", () => Later(0.1f, () =>
        {
            if (selection?.Find(Offered) is { } card) card.GetComponent<Button>()?.onClick.Invoke();
        }), 1.2f, () => { if (UIPopupBehaviour.top is { } popup) Node.Destroy(popup.node); }),
        new TourStops.Stop("cosplay-dressup-partial", () => Later(0.4f, () =>
        {
            if (selection?.Find(Played) is { } card) card.GetComponent<Button>()?.onClick.Invoke();
            Later(0.3f, () => Objects.FindObjectOfType<Loading>()?.Complete());
        }), 2.6f),
        new TourStops.Stop("cosplay-dressup-full", () =>
        {
            if (CostumeManager.GetCharacter(Played) is not { } set) return;
            float t = 0.1f;
            for (int i = 0; i < set.costumes.Count; i++)
            {
                var item = set.costumes[i];
                bool last = i == set.costumes.Count - 1;
                Later(t, () => Wear(item, last));
                t += 0.25f;
            }
        }, 3.5f),
        // The face tabs zoom the camera onto the head, next to the match bar's stars.
        new TourStops.Stop("cosplay-face-zoom", () => Later(0.1f, () =>
            dressUp?.GetComponent<CostumeChoiceTab>()?.Find(CostumeType.Eyes)?.Button_OnClick()), 1.5f),
        // The goal card zoomed by a tap stays in its corner.
        new TourStops.Stop("cosplay-goal-zoom", () => Later(0.1f, () =>
            dressUp?.GetComponent<CostumeChoiceCosplayPreview>()?.Zoom(true)), 1.0f,
            () => dressUp?.GetComponent<CostumeChoiceCosplayPreview>()?.Zoom(false)),
        new TourStops.Stop("cosplay-result", () => Later(0.1f, () =>
        {
            if (dressUp?.GetComponent<CostumeChoiceCosplay>() is { _btnConfirm: { } confirm }) confirm.onClick.Invoke();
            Later(0.5f, () => dressUp?.GetComponent<CostumeChoiceConfirm>()?._btnOK?.onClick.Invoke());
            Later(0.7f, () => { if (result?.result is { } r) r.showInterstitial = static () => { }; });
        }), 2.6f, Finish),
    };
}
