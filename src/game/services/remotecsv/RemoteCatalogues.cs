using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// Puts the two remote catalogues into the game scene with what the content stores for them: the built-in
/// version, the address used when remote configuration gives none, and the built-in rows. The rows are read in
/// the catalogue's own CSV format, so the shipped file and a downloaded one go through the same reader.
/// </summary>
public static class RemoteCatalogues
{
    public const string SettingsPath = "settings/RemoteCSV/catalogues";

    /// <summary>One catalogue's built-in values. A version of −1 applies nothing (every save already holds −1 or more).</summary>
    public sealed record Entry(int version, string url, string rows)
    {
        public static readonly Entry none = new(-1, "", "");
    }

    public sealed record Settings(Entry costumePrice, Entry cosplay);

    /// <summary>The content's settings; a missing or broken file is logged and gives catalogues that apply nothing.</summary>
    public static Settings LoadSettings(string path = SettingsPath)
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            Log.Warning($"{path}: not found; the shipped catalogues are not applied");
            return new Settings(Entry.none, Entry.none);
        }
        try
        {
            using JsonDocument doc = TuningReader.ParseDocument(asset.text);
            return new Settings(Read(doc.RootElement, "costumePrice", path), Read(doc.RootElement, "cosplay", path));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning($"{path}: could not be read ({e.Message}); the shipped catalogues are not applied");
            return new Settings(Entry.none, Entry.none);
        }
    }

    static Entry Read(JsonElement root, string name, string path)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out JsonElement e) || e.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"{path}: no \"{name}\" entry; that catalogue is not applied");
            return Entry.none;
        }
        int version = e.TryGetProperty("version", out JsonElement v) ? v.GetInt32() : -1;
        string url = e.TryGetProperty("url", out JsonElement u) ? u.GetString() ?? "" : "";
        string rows = e.TryGetProperty("rows", out JsonElement r) ? r.GetString() ?? "" : "";
        return new Entry(version, url.Trim(), rows.Trim());
    }

    /// <summary>Creates the "RemoteCSV" node with both catalogues in the scene being built.</summary>
    public static Node Build(Node? parent = null, Settings? settings = null)
    {
        settings ??= LoadSettings();
        var root = new Node("RemoteCSV", parent);
        root.SetActive(false);
        var costume = new Node(nameof(RemoteCSVCostumeConfig), root).AddComponent<RemoteCSVCostumeConfig>();
        Configure(costume, settings.costumePrice);
        var cosplay = new Node(nameof(RemoteCSVCosplayConfig), root).AddComponent<RemoteCSVCosplayConfig>();
        Configure(cosplay, settings.cosplay);
        root.SetActive(true);
        return root;
    }

    static void Configure(RemoteCSV catalogue, Entry entry)
    {
        catalogue._versionDefault = entry.version;
        catalogue._urlDefault = entry.url;
        string text = "";
        if (entry.rows.Length > 0)
        {
            if (Resources.Load<TextAsset>(entry.rows) is { } asset) text = asset.text;
            else Log.Warning($"{catalogue.GetType().Name}: built-in rows '{entry.rows}' not found");
        }
        int count = catalogue.ParseCSV(text);
        // Without rows there is nothing to write, and the built-in version must not be claimed either.
        if (count == 0 && entry.version >= 0)
        {
            Log.Warning($"{catalogue.GetType().Name}: no built-in rows; the built-in version {entry.version} is not applied");
            catalogue._versionDefault = -1;
        }
    }
}
