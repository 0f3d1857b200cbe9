using Engine;
using Engine.Tweening;

namespace Game.Screens.PK;

/// <summary>Screenshot-tour stops of a PK match: the intro, the scoring, the result bar and the ranking climb.</summary>
public static class PKTour
{
    /// <summary>A styled look for the tour's player, over the home character's outfit.</summary>
    static readonly string[] s_look =
    {
        "hair_twintails_mint", "eyes_sparkle_sky", "cheekbone_blush_soft", "mouth_cat_grin", "shirt_sailor_navy", "skirt_pleated_pink", "shoes_maryjane_red",
    };

    static Dictionary<CostumeType, Costume?> Look()
    {
        var outfit = HomeCharacter.CurrentOutfit() ?? new Dictionary<CostumeType, Costume?>();
        foreach (var skin in s_look)
            if (CostumeManager.GetCostume(skin) is { } c) outfit[c.type] = c;
        return outfit;
    }

    static void Later(float seconds, Action action) => Tweens.DelayedCall(seconds, action, unscaled: true);

    static PKBattleScreen? battle => Objects.FindObjectOfType<PKBattleScreen>(true);
    static PKResultScreen? result => Objects.FindObjectOfType<PKResultScreen>(true);

    public static IEnumerable<TourStops.Stop> Stops() => new[]
    {
        new TourStops.Stop("pk-battle-intro", () =>
        {
            // Closing whatever the earlier stops left open (an advertisement view) is not the tour's business here.
            Later(0.1f, () =>
            {
                Korvel.KorvelAdsSdk.HideBanner();
                PKScreens.StartMatch(Look());
            });
        }, 1.6f),
        // Mid-count: the second step has landed and the player cheers with the plus button.
        new TourStops.Stop("pk-battle-scoring", () =>
        {
            for (int i = 0; i < 5; i++)
                Later(1.6f + i * 0.25f, () => battle?._btnPlus?.onClick.Invoke());
        }, 3.9f),
        new TourStops.Stop("pk-result-bar", () =>
        {
            // The tour photographs the ranking popup, not the interstitial that may follow the result.
            if (result?.result is { } r) r.showInterstitial = static () => { };
        }, 7.5f),
        // No thanks: the pill shows the coins it pays, not the multiplied amount.
        new TourStops.Stop("pk-result-no-thanks", () => Later(0.1f, () => result?._btnCancel?.onClick.Invoke()), 0.6f),
        new TourStops.Stop("pk-ranking-climb", () => { }, 2.95f),
        new TourStops.Stop("pk-ranking-gift", () => { }, 2.6f),
    };
}
