using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Registers the resource loader of a tuning asset that lives beside its screen rather than in the shared
/// tuning list: the file is "tuning/Full.Type.Name.json", read the same way. Registered again after every reset.
/// </summary>
public static class ScreenTuning
{
    static readonly HashSet<Type> s_registered = new();

    static ScreenTuning()
    {
        EngineRuntime.onReset += static () => { lock (s_registered) s_registered.Clear(); };
    }

    public static T? Load<T>(Func<TuningReader, T> read) where T : AssetSingleton<T>
    {
        GameTuning.Ensure();
        lock (s_registered)
        {
            // Registered apart from this method: the loader's closure over `read` is then made once, not on every call.
            if (s_registered.Add(typeof(T)))
                GameTuning.Register(read);
        }
        return AssetSingleton<T>.instance;
    }
}

/// <summary>
/// The shop's tuning: the coin packs sold for gems, the free coin ladder, the costume pack given for an
/// advertisement and the gems one advertisement gives.
/// </summary>
public sealed class FactoryShop : AssetSingleton<FactoryShop>
{
    static readonly List<int> s_noInts = new();
    static readonly List<double> s_noDoubles = new();
    static readonly List<string> s_noStrings = new();

    private readonly List<int> _gemCounts;
    private readonly List<int> _coinCounts;
    private readonly List<int> _coinPrices;
    private readonly List<int> _coinRewardCounts;
    private readonly List<double> _coinRewardTime;
    private readonly double _coinRewardRefreshTime;
    private readonly List<string> _costumePack;
    private readonly int _costumePackCoins;
    private readonly int _adGemCount;

    public FactoryShop(IEnumerable<int>? coinCounts = null, IEnumerable<int>? coinPrices = null, IEnumerable<int>? coinRewardCounts = null,
        IEnumerable<double>? coinRewardTime = null, double coinRewardRefreshTime = 86400, IEnumerable<string>? costumePack = null,
        int costumePackCoins = 0, int adGemCount = 0, IEnumerable<int>? gemCounts = null)
    {
        _gemCounts = gemCounts?.ToList() ?? new List<int>();
        _coinCounts = coinCounts?.ToList() ?? new List<int>();
        _coinPrices = coinPrices?.ToList() ?? new List<int>();
        _coinRewardCounts = coinRewardCounts?.ToList() ?? new List<int>();
        _coinRewardTime = coinRewardTime?.ToList() ?? new List<double>();
        _coinRewardRefreshTime = coinRewardRefreshTime;
        _costumePack = costumePack?.ToList() ?? new List<string>();
        _costumePackCoins = costumePackCoins;
        _adGemCount = adGemCount;
    }

    private static FactoryShop? asset => ScreenTuning.Load(Read);

    /// <summary>Gems per gem pack, by pack index. No screen sells gem packs (the game takes no payments), so it is authored empty.</summary>
    public static IReadOnlyList<int> gemCounts => asset?._gemCounts ?? s_noInts;

    /// <summary>Coins per coin pack, by pack index.</summary>
    public static IReadOnlyList<int> coinCounts => asset?._coinCounts ?? s_noInts;

    /// <summary>Gem price per coin pack.</summary>
    public static IReadOnlyList<int> coinPrices => asset?._coinPrices ?? s_noInts;

    /// <summary>Coins of the free reward, by step.</summary>
    public static IReadOnlyList<int> coinRewardCounts => asset?._coinRewardCounts ?? s_noInts;

    /// <summary>Seconds to wait before each free reward step.</summary>
    public static IReadOnlyList<double> coinRewardTime => asset?._coinRewardTime ?? s_noDoubles;

    /// <summary>Seconds after which the free reward ladder starts again at step 0.</summary>
    public static double coinRewardRefreshTime => asset?._coinRewardRefreshTime ?? 86400;

    /// <summary>Skins of the costume pack given for an advertisement.</summary>
    public static IReadOnlyList<string> costumePack => asset?._costumePack ?? s_noStrings;

    /// <summary>Coins that come with the costume pack.</summary>
    public static int costumePackCoins => asset?._costumePackCoins ?? 0;

    /// <summary>Gems one watched advertisement gives.</summary>
    public static int adGemCount => asset?._adGemCount ?? 0;

    /// <summary>The entry at an index clamped into the list; the fallback when the list is empty.</summary>
    public static T Clamped<T>(IReadOnlyList<T> list, int index, T fallback) =>
        list.Count == 0 ? fallback : list[Math.Clamp(index, 0, list.Count - 1)];

    internal static FactoryShop Read(TuningReader r) => new(
        r.Ints("coinCounts"), r.Ints("coinPrices"), r.Ints("coinRewardCounts"), r.Doubles("coinRewardTime"),
        r.Double("coinRewardRefreshTime", 86400), r.Strings("costumePack"), r.Int("costumePackCoins", 0), r.Int("adGemCount", 0),
        r.Ints("gemCounts"));
}
