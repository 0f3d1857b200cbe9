namespace Game;

/// <summary>
/// Where the costume price catalogue is written: the player's costume records. The catalogue never reads or
/// writes anything else of them; tests put their own records here.
/// </summary>
public interface ICostumePriceRecords
{
    /// <summary>Version of the catalogue the records hold (−1 in a new save).</summary>
    int versionLocal { get; set; }
    /// <summary>Sets the price of the item's record, creating the record when absent.</summary>
    void SetPrice(string skin, CostumePrice price);
    void Save();
}

/// <summary>Where the cosplay catalogue is written: the player's cosplay records.</summary>
public interface ICosplayRecords
{
    int versionLocal { get; set; }
    /// <summary>Sets price and list position of the character's record, creating it with its defaults when absent.</summary>
    void SetPriceAndIndex(CostumeCharacterType characterType, CosplayPrice price, int index);
    void Save();
}

/// <summary>The costume price catalogue's view of <see cref="DataCostume"/>.</summary>
public sealed class DataCostumePriceRecords : ICostumePriceRecords
{
    public int versionLocal
    {
        get => DataCostume.versionLocal.value;
        set => DataCostume.versionLocal.value = value;
    }

    public void SetPrice(string skin, CostumePrice price) => DataCostume.Get(skin).price = price;

    public void Save() => DataCostume.Save();
}

/// <summary>The cosplay catalogue's view of <see cref="DataCosplay"/>.</summary>
public sealed class DataCosplayRecords : ICosplayRecords
{
    public int versionLocal
    {
        get => DataCosplay.versionLocal.value;
        set => DataCosplay.versionLocal.value = value;
    }

    public void SetPriceAndIndex(CostumeCharacterType characterType, CosplayPrice price, int index)
    {
        var data = DataCosplay.Get(characterType);
        data.price = price;
        data.index = index;
    }

    public void Save() => DataCosplay.Save();
}
