using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine;
using Korvel;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The costume price catalogue. Each line holds groups of four cells: item name, amount (paid in coins), rewarded
/// flag, one ignored cell. A name no item of this build has still gets its record, ready for the build that has it.
/// </summary>
public sealed class RemoteCSVCostumeConfig : RemoteCSV
{
    public sealed class Config
    {
        public CostumePrice price;
        public string skin = "";
    }

    /// <summary>The built-in rows as stored with the scene; a download replaces them.</summary>
    public List<Config>? _configs = new();

    private static ICostumePriceRecords? s_records;

    /// <summary>Where the rows are written: the player's costume records unless a test puts its own here.</summary>
    [AllowNull]
    public static ICostumePriceRecords records
    {
        get => s_records ??= new DataCostumePriceRecords();
        set => s_records = value;
    }

    static RemoteCSVCostumeConfig()
    {
        ServicesRuntime.RegisterReset(() => s_records = null);
    }

    public override int _versionLocal
    {
        get => records.versionLocal;
        set => records.versionLocal = value;
    }

    public override int _versionRemote => RemoteConfig.CONFIG.costumePriceConfigVersion;
    public override string? _urlRemote => RemoteConfig.CONFIG.costumePriceConfigURL;

    /// <summary>Reads the groups in order; the first group that cannot be read ends the file, keeping what came before.</summary>
    public override int ParseCSV(string text)
    {
        var rows = new List<Config>();
        _configs = rows;
        foreach (var line in Lines(text ?? ""))
        {
            var cells = line.Split(',');
            for (int i = 0; i < cells.Length; i += 4)
            {
                string skin = cells[i].Trim();
                if (skin.Length == 0) continue;
                if (i + 2 >= cells.Length
                    || !int.TryParse(cells[i + 1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int amount)
                    || !FlatRecord.TryConvert(cells[i + 2], typeof(bool), out var flagObj))
                    return rows.Count;
                rows.Add(new Config { skin = skin, price = CostumePrice.FromRow((bool)flagObj!, amount) });
            }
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
            foreach (var row in rows) r.SetPrice(row.skin, row.price);
            r.Save();
            StaticBus<EventCostumeChoiceItemUpdate>.Post();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Costume prices could not be saved: {e.Message}");
            return false;
        }
    }

    public override void ClearCached() => _configs = null;
}
