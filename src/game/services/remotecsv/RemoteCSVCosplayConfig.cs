using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine;
using Korvel;

namespace Game;

/// <summary>
/// The cosplay catalogue: one line per cosplay, in list order: character type (its number), price value, price
/// kind ("FREE", "REWARD", "COIN" or "GEM"; anything else is free). The first line that cannot be read ends the list.
/// </summary>
public sealed class RemoteCSVCosplayConfig : RemoteCSV
{
    public sealed class Config
    {
        public CosplayPrice price;
        public CostumeCharacterType characterType;
    }

    public List<Config>? _configs = new();

    private static ICosplayRecords? s_records;

    /// <summary>Where the rows are written: the player's cosplay records unless a test puts its own here.</summary>
    [AllowNull]
    public static ICosplayRecords records
    {
        get => s_records ??= new DataCosplayRecords();
        set => s_records = value;
    }

    static RemoteCSVCosplayConfig()
    {
        ServicesRuntime.RegisterReset(() => s_records = null);
    }

    public override int _versionLocal
    {
        get => records.versionLocal;
        set => records.versionLocal = value;
    }

    public override int _versionRemote => RemoteConfig.CONFIG.cosplayConfigVersion;
    public override string? _urlRemote => RemoteConfig.CONFIG.cosplayConfigURL;

    /// <summary>The price kind of a cell, matched exactly.</summary>
    public static CosplayPrice.Type KindOf(string text) => text switch
    {
        "REWARD" => CosplayPrice.Type.Reward,
        "COIN" => CosplayPrice.Type.Coin,
        "GEM" => CosplayPrice.Type.Gem,
        _ => CosplayPrice.Type.Free,
    };

    public override int ParseCSV(string text)
    {
        var rows = new List<Config>();
        _configs = rows;
        int lineNo = 0;
        foreach (var line in Lines(text ?? ""))
        {
            lineNo++;
            var cells = line.Split(',');
            if (cells.Length < 3
                || !int.TryParse(cells[0].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number)
                || !int.TryParse(cells[1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                break;
            var type = (CostumeCharacterType)number;
            // A negative amount would pay the player for opening the cosplay.
            if (value < 0)
            {
                Log.Warning($"Cosplay list, line {lineNo}: character type {number} has a negative price; skipped");
                continue;
            }
            rows.Add(new Config { characterType = type, price = new CosplayPrice(KindOf(cells[2]), value) });
        }
        return rows.Count;
    }

    public override bool SaveRemoteData()
    {
        try
        {
            var r = records;
            var rows = _configs;
            if (rows == null) return false;
            for (int i = 0; i < rows.Count; i++) r.SetPriceAndIndex(rows[i].characterType, rows[i].price, i);
            _configs = null;
            r.Save();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Cosplay list could not be saved: {e.Message}");
            return false;
        }
    }
}
