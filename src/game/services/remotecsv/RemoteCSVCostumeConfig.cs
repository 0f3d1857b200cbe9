using System.Globalization;
using Engine;
using Korvel;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The costume price catalogue. Each line holds groups of four cells: item name, amount (paid in coins), rewarded
/// flag, one ignored cell. Rows that would not name a real item or would carry an impossible price are skipped.
/// </summary>
public sealed class RemoteCSVCostumeConfig : RemoteCSV
{
    public sealed class Config
    {
        public RemoteCostumePrice price;
        public string skin = "";
    }

    /// <summary>The built-in rows as stored with the scene; a download replaces them.</summary>
    public List<Config>? _configs = new();

    /// <summary>The player's costume records; the game's start-up wires them.</summary>
    public static ICostumePriceRecords? records;

    static RemoteCSVCostumeConfig()
    {
        ServicesRuntime.RegisterReset(() => records = null);
    }

    protected override int _versionLocal
    {
        get => records?.versionLocal ?? base._versionLocal;
        set { if (records != null) records.versionLocal = value; else base._versionLocal = value; }
    }

    protected override int _versionRemote => RemoteConfig.CONFIG.costumePriceConfigVersion;
    protected override string? _urlRemote => RemoteConfig.CONFIG.costumePriceConfigURL;

    public override int ParseCSV(string text)
    {
        var rows = new List<Config>();
        _configs = rows;
        int lineNo = 0;
        foreach (var line in Lines(text ?? ""))
        {
            lineNo++;
            var cells = line.Split(',');
            for (int i = 0; i < cells.Length; i += 4)
            {
                string skin = cells[i].Trim();
                if (skin.Length == 0) continue;
                if (i + 2 >= cells.Length || !FlatRecord.TryConvert(cells[i + 2], typeof(bool), out var flagObj))
                    return rows.Count;
                bool rewarded = (bool)flagObj!;
                if (!int.TryParse(cells[i + 1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int amount) || amount < 0)
                {
                    Log.Warning($"Costume prices, line {lineNo}: '{skin}' has no valid amount; skipped");
                    continue;
                }
                if (records != null && !records.IsKnownSkin(skin))
                {
                    Log.Warning($"Costume prices, line {lineNo}: no costume item is named '{skin}'; skipped");
                    continue;
                }
                var price = rewarded ? new RemoteCostumePrice(RemoteCostumePriceKind.Reward, 0)
                    : amount >= 1 ? new RemoteCostumePrice(RemoteCostumePriceKind.Gem, amount)
                    : new RemoteCostumePrice(RemoteCostumePriceKind.Free, 0);
                rows.Add(new Config { skin = skin, price = price });
            }
        }
        return rows.Count;
    }

    protected override bool SaveRemoteData()
    {
        try
        {
            var r = records;
            var rows = _configs;
            if (r == null || rows == null) return false;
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

    protected override void ClearCached() => _configs = null;
}
