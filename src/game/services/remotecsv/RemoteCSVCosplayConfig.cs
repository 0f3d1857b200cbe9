using System.Globalization;
using Engine;
using Korvel;

namespace Game;

/// <summary>
/// The cosplay catalogue: one line per cosplay, in list order: character type (its number), price value, price
/// kind ("FREE", "REWARD", "COIN" or "GEM"; anything else is free). An empty line ends the list.
/// </summary>
public sealed class RemoteCSVCosplayConfig : RemoteCSV
{
    public sealed class Config
    {
        public RemoteCosplayPrice price;
        public int characterType;
    }

    public List<Config>? _configs = new();

    /// <summary>The player's cosplay records; the game's start-up wires them.</summary>
    public static ICosplayRecords? records;

    static RemoteCSVCosplayConfig()
    {
        ServicesRuntime.RegisterReset(() => records = null);
    }

    protected override int _versionLocal
    {
        get => records?.versionLocal ?? base._versionLocal;
        set { if (records != null) records.versionLocal = value; else base._versionLocal = value; }
    }

    protected override int _versionRemote => RemoteConfig.CONFIG.cosplayConfigVersion;
    protected override string? _urlRemote => RemoteConfig.CONFIG.cosplayConfigURL;

    public static RemoteCosplayPriceKind KindOf(string text) => text switch
    {
        "REWARD" => RemoteCosplayPriceKind.Reward,
        "COIN" => RemoteCosplayPriceKind.Coin,
        "GEM" => RemoteCosplayPriceKind.Gem,
        _ => RemoteCosplayPriceKind.Free,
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
            if (cells.Length < 3) break;
            if (!int.TryParse(cells[0].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int type)
                || (records != null && !records.IsKnownCharacterType(type)))
            {
                Log.Warning($"Cosplay list, line {lineNo}: '{cells[0].Trim()}' is not a known character type; skipped");
                continue;
            }
            if (!int.TryParse(cells[1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < 0)
            {
                Log.Warning($"Cosplay list, line {lineNo}: character type {type} has no valid price; skipped");
                continue;
            }
            rows.Add(new Config { characterType = type, price = new RemoteCosplayPrice(KindOf(cells[2].Trim()), value) });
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
