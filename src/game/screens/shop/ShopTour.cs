using Engine;
using Engine.Tweening;
using Game.Screens.Milestones;
using Korvel.Framework;

namespace Game.Screens.Shops;

/// <summary>Screenshot-tour stops of the shop (at rest, free coins waiting, a pack bought, the costume pack) and the milestone track.</summary>
public static class ShopTour
{
    static void Later(float seconds, Action action) => Tweens.DelayedCall(seconds, action, unscaled: true);

    static ShopPopup? shop => Objects.FindObjectOfType<ShopPopup>();
    static MilestonePopup? milestone => Objects.FindObjectOfType<MilestonePopup>();

    static void CloseAll()
    {
        foreach (var p in Objects.FindObjectsOfType<UIPopupBehaviour>())
            if (!p.isDestroyed) p.ForceClose();
    }

    /// <summary>Scrolls the shop's list so <paramref name="node"/> sits near the top of the view.</summary>
    static void ScrollTo(Node node, float fromTop)
    {
        if (shop?.scroll is not { content: { } content, viewport: { } view } scroll) return;
        float y = -(node.rectTransform?.anchoredPosition.Y ?? 0) - (node.rectTransform?.sizeDelta.Y ?? 0) / 2f - fromTop;
        float range = content.rect.height - view.rect.height;
        if (range > 0) scroll.verticalNormalizedPosition = Math.Clamp(1f - y / range, 0f, 1f);
    }

    public static IEnumerable<TourStops.Stop> Stops() => new[]
    {
        // The ladder from home: every row, scrolled to the player's.
        new TourStops.Stop("ranking-home", () => Later(0.1f, () =>
        {
            CloseAll();
            Korvel.KorvelAdsSdk.HideBanner();
            ScreenHooks.TryOpen<Game.Screens.PK.Ranking>();
        }), 1.6f, CloseAll),
        new TourStops.Stop("shop-rest", () => Later(0.1f, () =>
        {
            CloseAll();
            Korvel.KorvelAdsSdk.HideBanner();
            ShopScreens.Open();
        }), 1.6f),
        // A tapped item of today's looks tells what it is and where to get it.
        new TourStops.Stop("shop-item-info", () => Later(0.1f, () =>
            shop?.conveyor.node.GetComponentsInChildren<ShopLineShowItem>().FirstOrDefault(t => t.costume != null && !t.costume.isUnlocked)?.ShowInfo()), 0.6f),
        // The free coins taken: they fly to the counter and the next step's wait starts.
        new TourStops.Stop("shop-free-coins-waiting", () => Later(0.1f, () =>
        {
            if (shop?.rewardCoin._btnClaim is { } claim) claim.onClick.Invoke();
        }), 0.75f),
        new TourStops.Stop("shop-pack-bought", () => Later(0.1f, () =>
        {
            if (shop is not { } s || s.packs.Count < 3) return;
            DataResources.Add(ResourceType.Gem, 60);
            ScrollTo(s.packs[0].node, 140);
            Later(0.3f, () => s.packs[2]._resourceButton?.button?.onClick.Invoke());
        }), 1.15f),
        new TourStops.Stop("shop-costume-pack", () => Later(0.1f, () =>
        {
            if (shop is not { } s) return;
            var pack = s.rewardCostume;
            ScrollTo(pack.node, 40);
            Later(0.2f, () => pack.BtnGet_EventReward(true));
        }), 1.0f, CloseAll),
        new TourStops.Stop("milestone-early", () => Later(0.1f, () =>
        {
            DataMilestone.point = 0;
            DataResources.point = 180;
            MilestoneScreens.Open();
        }), 2.2f, CloseAll),
        // Two wins later: the bar climbs past the first milestones, which light up as it reaches them.
        new TourStops.Stop("milestone-passed", () => Later(0.1f, () =>
        {
            DataResources.point = 3400;
            MilestoneScreens.Open();
        }), 2.4f),
        new TourStops.Stop("milestone-payout", () => Later(0.1f, () =>
        {
            if (milestone?._milestone is not { } m || m._itemManager?.GetItem(0) is not { } item) return;
            // The first milestone, at the bottom of the track, in view so its coins are seen leaving it.
            if (m._scrollRect != null) m._scrollRect.verticalNormalizedPosition = 0f;
            item.button?.onClick.Invoke();
        }), 1.0f),
        new TourStops.Stop("milestone-payout-coins", () => Later(0.1f, () =>
        {
            if (Objects.FindObjectOfType<MilestoneCharacterPreview>() is { } p) p.GetComponent<UIPopupBehaviour>()?.Close();
        }), 0.95f, CloseAll),
    };
}
