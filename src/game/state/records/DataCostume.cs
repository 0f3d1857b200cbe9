using Korvel.Framework;

namespace Game;

/// <summary>Unlock state and stored price of every costume item that was ever looked at, by skin name.</summary>
public sealed class DataCostume : KDataBlock<DataCostume>
{
    private OrderedDictionary<string, CostumeData> _datas = null!;
    private KValue<int> _versionLocal = null!;

    protected override void Init()
    {
        base.Init();
        _datas ??= new OrderedDictionary<string, CostumeData>(StringComparer.Ordinal);
        _versionLocal ??= new KValue<int>(-1);
    }

    /// <summary>Version of the price catalogue last written into the record.</summary>
    public static KValue<int> versionLocal => instance._versionLocal;

    /// <summary>Number of items with a stored entry.</summary>
    public static int count => instance._datas.Count;

    /// <summary>The entry of a skin; the first call for a skin creates and keeps one with the defaults. Entries are never removed.</summary>
    public static CostumeData Get(string? costume)
    {
        OrderedDictionary<string, CostumeData> datas = instance._datas;
        costume ??= string.Empty;
        if (!datas.TryGetValue(costume, out CostumeData? data) || data is null)
        {
            data = new CostumeData();
            datas[costume] = data;
        }
        return data;
    }

    /// <summary>Whether a skin has a stored entry (does not create one).</summary>
    public static bool Has(string costume) => instance._datas.ContainsKey(costume);
}
