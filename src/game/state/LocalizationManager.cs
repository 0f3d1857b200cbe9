using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The few texts code needs by key, in the current language, from the game scene's holder. Without the scene
/// (tools, tests of single screens) they are read straight from the string tables.
/// </summary>
public sealed class LocalizationManager : MonoSingleton<LocalizationManager>
{
    public LocalizedString _strNoAdsAvailable = new("Messages", "no_ads_available");
    public LocalizedString _strNotEnoughCoin = new("Messages", "not_enough_coin");
    public LocalizedString _strNotEnoughGem = new("Messages", "not_enough_gem");
    public LocalizedString _strNextReward = new("Messages", "next_reward");

    protected override bool _dontDestroyOnLoad => false;

    static LocalizationManager? live => hasInstance ? instance : null;

    public static string strNoAdsAvailable => (live?._strNoAdsAvailable ?? new LocalizedString("Messages", "no_ads_available")).GetLocalizedString();
    public static string strNotEnoughCoin => (live?._strNotEnoughCoin ?? new LocalizedString("Messages", "not_enough_coin")).GetLocalizedString();
    public static string strNotEnoughGem => (live?._strNotEnoughGem ?? new LocalizedString("Messages", "not_enough_gem")).GetLocalizedString();
    public static string strNextReward => (live?._strNextReward ?? new LocalizedString("Messages", "next_reward")).GetLocalizedString();
}
