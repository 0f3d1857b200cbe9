namespace Game;

/// <summary>Price kinds of costume items as the remote catalogue writes them (the catalogue's own values).</summary>
public enum RemoteCostumePriceKind { Free = 0, Gem = 1, Reward = 2 }

public readonly record struct RemoteCostumePrice(RemoteCostumePriceKind kind, int value);

/// <summary>Price kinds of cosplays as the remote catalogue writes them (ordered differently from costume prices).</summary>
public enum RemoteCosplayPriceKind { Free = 0, Reward = 1, Coin = 2, Gem = 3 }

public readonly record struct RemoteCosplayPrice(RemoteCosplayPriceKind kind, int value);

/// <summary>
/// Where the costume price catalogue is written: the player's costume records. The game wires its records here;
/// the catalogue never reads or writes anything else of them.
/// </summary>
public interface ICostumePriceRecords
{
    /// <summary>Version of the catalogue the records hold (−1 in a new save).</summary>
    int versionLocal { get; set; }
    /// <summary>Whether a skin name belongs to a costume item of the game.</summary>
    bool IsKnownSkin(string skin);
    /// <summary>Sets the price of the item's record, creating the record when absent.</summary>
    void SetPrice(string skin, RemoteCostumePrice price);
    void Save();
}

/// <summary>Where the cosplay catalogue is written: the player's cosplay records.</summary>
public interface ICosplayRecords
{
    int versionLocal { get; set; }
    /// <summary>Whether a number is a character set a cosplay can be made of.</summary>
    bool IsKnownCharacterType(int characterType);
    /// <summary>Sets price and list position of the character's record, creating it with its defaults when absent.</summary>
    void SetPriceAndIndex(int characterType, RemoteCosplayPrice price, int index);
    void Save();
}
