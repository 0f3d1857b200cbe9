using System.Globalization;
using Engine;
using Korvel.Framework;

namespace Game.Screens;

/// <summary>Screenshot-tour stops of the dress-up screen, for the game's tour to append.</summary>
public static class DressUpTour
{
    /// <summary>
    /// Writes the price list shipped with the catalogue into the save when no price has arrived yet, so the
    /// grid shows its coin and advertisement badges (the remote catalogue overwrites them when it loads).
    /// </summary>
    public static int ApplyShippedPrices()
    {
        if (Resources.Load<TextAsset>("costume/prices") is not { } asset) return 0;
        var rows = new List<(string skin, CostumePrice price)>();
        foreach (string line in asset.text.Replace("\r\n", "\n").Split('\n'))
        {
            string[] cells = line.Split(',');
            if (cells.Length < 3 || cells[0].Trim().Length == 0) continue;
            if (!int.TryParse(cells[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount)) continue;
            bool reward = string.Equals(cells[2].Trim(), "true", StringComparison.OrdinalIgnoreCase);
            rows.Add((cells[0].Trim(), CostumePrice.FromRow(reward, amount)));
        }
        CostumeManager.ApplyPrices(rows);
        return rows.Count;
    }

    static CostumeChoice? screen => Objects.FindObjectOfType<CostumeChoice>(true);

    static void Later(float seconds, Action action) => Engine.Tweening.Tweens.DelayedCall(seconds, action, unscaled: true);

    static void Tab(CostumeType type)
    {
        if (screen?.GetComponent<CostumeChoiceTab>()?.Find(type) is { } tab) tab.Button_OnClick();
    }

    static Costume? First(CostumeType type, Func<Costume, bool> which) => CostumeManager.GetCostumesByType(type).FirstOrDefault(which);

    static void Wear(Costume? costume)
    {
        if (costume != null && screen?.GetComponent<CostumeChoiceItemManager>()?.Find(costume) is { } cell) cell.Button_OnClick();
    }

    static void Enter(Action mode) => Later(0.1f, () =>
    {
        mode();
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(true));
        Later(0.2f, () => Objects.FindObjectOfType<Loading>()?.Complete());
    });

    static void FinishAd()
    {
        if (Korvel.KorvelAdsSdk.s_adsManager is Korvel.AdsMediation { sdk: Korvel.SimulatedMediationNetwork { presenter: Korvel.OnScreenAdPresenter p } } && p.currentView != null)
            p.currentView.Finish(true);
    }

    public static IEnumerable<TourStops.Stop> Stops() => new[]
    {
        // The wardrobe from home, through the loading screen, on the hair tab.
        new TourStops.Stop("dressup-hair", () =>
        {
            ServicesTour.EnsureAds();
            ApplyShippedPrices();
            DataResources.Add(ResourceType.Coin, 480);
            Enter(() =>
            {
                DataArchive.index = DataArchive.count;
                GameManager.PlayArchive();
            });
            Later(0.8f, () =>
            {
                Tab(CostumeType.Hair);
                Wear(First(CostumeType.Hair, c => c.isUnlocked && !c.isDefault));
            });
        }, 2.2f),
        // Face slots bring the camera in to the head and shoulders.
        new TourStops.Stop("dressup-eyes", () => Later(0.1f, () =>
        {
            Tab(CostumeType.Eyes);
            Wear(First(CostumeType.Eyes, c => c.isUnlocked && !c.isDefault));
        }), 1.2f),
        // Backgrounds are the avatar maker's own tabs.
        new TourStops.Stop("dressup-background", () => Later(0.1f, () =>
        {
            Tab(CostumeType.Dress);
            Wear(First(CostumeType.Dress, c => c.isUnlocked));
            Tab(CostumeType.Background);
            Wear(First(CostumeType.Background, c => c.isUnlocked));
        }), 1.2f),
        // A duel: a coin-priced dress tried on opens the lock panel.
        new TourStops.Stop("dressup-pk-locked", () =>
        {
            Enter(GameManager.PlayPK);
            Later(0.8f, () =>
            {
                Tab(CostumeType.Dress);
                Wear(First(CostumeType.Dress, c => !c.isUnlocked && c.price.type == CostumePrice.Type.Gem));
            });
        }, 2f),
        // Paid: the unlock preview.
        new TourStops.Stop("dressup-unlocked", () => Later(0.1f, () => screen?.GetComponent<CostumeChoiceUnlock>()?.PayWithCoins()), 1.2f),
        // No shoes yet: PK names the missing slot and opens its glowing tab.
        new TourStops.Stop("dressup-pk-missing", () => Later(0.1f, () =>
        {
            UIPopupBehaviour.top?.Close();
            Later(0.5f, () => screen?.GetComponent<CostumeChoicePKPanel>()?.PressPK());
        }), 1.2f),
        // A rewarded item starts its advertisement at once.
        new TourStops.Stop("dressup-rewarded-ad", () => Later(0.1f, () =>
        {
            UIPopupBehaviour.top?.Close();
            Later(0.5f, () =>
            {
                Tab(CostumeType.Shoes);
                Wear(First(CostumeType.Shoes, c => !c.isUnlocked && c.price.type == CostumePrice.Type.Reward));
            });
        }), 3f),
        // Watched to the end and closed: the item stays on.
        new TourStops.Stop("dressup-shoes", () => Later(13f, FinishAd), 14f),
        // Ready for the duel: the confirm bar.
        new TourStops.Stop("dressup-pk-confirm", () => Later(0.1f, () =>
        {
            UIPopupBehaviour.top?.Close();
            Tab(CostumeType.Hair);
            Wear(First(CostumeType.Hair, c => c.isUnlocked && !c.isDefault));
            Later(0.5f, () => screen?.GetComponent<CostumeChoicePKPanel>()?.PressPK());
        }), 1.6f),
    };
}
