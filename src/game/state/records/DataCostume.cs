using Korvel.Framework;

namespace Game;

/// <summary>Unlock state and stored price of every costume item that was ever looked at, by skin name.</summary>
public sealed class DataCostume : KDataBlock<DataCostume>
{
    /// <summary>
    /// Entries kept for names the catalogue does not hold: a later remote catalogue may still bring those items, but
    /// no more than this, so stray names cannot grow the record without end.
    /// </summary>
    public const int MaxUnknownEntries = 256;

    /// <summary>Most items one outfit can wear (a generous bound on the slots).</summary>
    public const int MaxSlotsPerOutfit = 256;

    private OrderedDictionary<string, CostumeData> _datas = null!;
    private KValue<int> _versionLocal = null!;
    [NonSerialized]
    private int _unknown;

    protected override void Init()
    {
        base.Init();
        _datas ??= new OrderedDictionary<string, CostumeData>(StringComparer.Ordinal);
        _versionLocal ??= new KValue<int>(-1);
        DropUnknown();
    }

    // Without a catalogue nothing can be judged, and everything stays; asking must not load one early either.
    private static bool CatalogueKnown => CostumeManager.isBuilt && CostumeManager.costumes.Count > 0;

    private static bool Holds(string name) => CostumeManager.GetCostume(name) is not null;

    private void DropUnknown()
    {
        _unknown = 0;
        if (!CatalogueKnown) return;
        var dropped = new List<string>();
        foreach (string name in _datas.Keys)
        {
            if (Holds(name)) continue;
            if (_unknown < MaxUnknownEntries) _unknown++;
            else dropped.Add(name);
        }
        foreach (string name in dropped) _datas.Remove(name);
        if (dropped.Count > 0)
            Engine.Log.Warning($"Costume record: {dropped.Count} entries for items the catalogue does not hold were dropped (the first {MaxUnknownEntries} stay)");
    }

    /// <summary>Version of the price catalogue last written into the record.</summary>
    public static KValue<int> versionLocal => instance._versionLocal;

    /// <summary>Number of items with a stored entry.</summary>
    public static int count => instance._datas.Count;

    /// <summary>
    /// The entry of a skin; the first call for a skin creates and keeps one with the defaults. A name the catalogue
    /// does not hold is kept only while fewer than <see cref="MaxUnknownEntries"/> such names are; past that it gets
    /// a fresh entry that is not stored.
    /// </summary>
    public static CostumeData Get(string? costume)
    {
        DataCostume record = instance;
        OrderedDictionary<string, CostumeData> datas = record._datas;
        costume ??= string.Empty;
        if (!datas.TryGetValue(costume, out CostumeData? data) || data is null)
        {
            data = new CostumeData();
            if (CatalogueKnown && !Holds(costume))
            {
                if (record._unknown >= MaxUnknownEntries) return data;
                record._unknown++;
            }
            datas[costume] = data;
        }
        return data;
    }

    /// <summary>Whether a skin has a stored entry (does not create one).</summary>
    public static bool Has(string costume) => instance._datas.ContainsKey(costume);
}
