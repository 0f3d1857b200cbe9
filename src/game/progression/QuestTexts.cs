using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// The quest descriptions in the game's four languages, from <c>quests/quest_texts.json</c> (an object per
/// language code, each mapping a text key to its text). A key missing in the chosen language falls back to
/// English, then to the key itself.
/// </summary>
public static class QuestTexts
{
    public const string DefaultPath = "quests/quest_texts";
    public const string FallbackLanguage = "en";

    /// <summary>The languages the game ships, in the order the settings list them.</summary>
    public static readonly IReadOnlyList<string> languages = ["vi", "en", "ko", "ja"];

    private static Dictionary<string, Dictionary<string, string>>? s_tables;

    static QuestTexts()
    {
        EngineRuntime.onReset += static () =>
        {
            s_tables = null;
            language = FallbackLanguage;
        };
    }

    /// <summary>The language descriptions are given in; <see cref="FollowLocalization"/> keeps it on the player's choice.</summary>
    public static string language { get; set; } = FallbackLanguage;

    /// <summary>Takes the localisation service's language now and on every later change.</summary>
    public static void FollowLocalization()
    {
        if (Localization.isInitialized) language = Localization.selectedLanguage;
        Localization.languageChanged -= Localization_OnLanguageChanged;
        Localization.languageChanged += Localization_OnLanguageChanged;
    }

    private static void Localization_OnLanguageChanged(string code) => language = code;

    public static string Get(string key) => Get(key, language);

    public static string Get(string key, string lang)
    {
        Dictionary<string, Dictionary<string, string>> tables = Tables();
        if (tables.TryGetValue(lang, out var table) && table.TryGetValue(key, out string? text))
            return text;
        if (tables.TryGetValue(FallbackLanguage, out table) && table.TryGetValue(key, out text))
            return text;
        return key;
    }

    /// <summary>Whether a language has its own text for a key (no fallback).</summary>
    public static bool Has(string key, string lang) => Tables().TryGetValue(lang, out var table) && table.ContainsKey(key);

    /// <summary>Replaces the tables (tests and tools); none reloads the shipped file on next use.</summary>
    public static void Use(Dictionary<string, Dictionary<string, string>>? tables) => s_tables = tables;

    private static Dictionary<string, Dictionary<string, string>> Tables() => s_tables ??= Load(DefaultPath);

    public static Dictionary<string, Dictionary<string, string>> Load(string path)
    {
        var tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        TextAsset? asset = Resources.Load<TextAsset>(path);
        if (asset is null)
            return tables;
        try
        {
            using JsonDocument doc = TuningReader.ParseDocument(asset.text);
            foreach (JsonProperty lang in doc.RootElement.EnumerateObject())
            {
                if (lang.Value.ValueKind != JsonValueKind.Object)
                    continue;
                var table = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (JsonProperty entry in lang.Value.EnumerateObject())
                {
                    if (entry.Value.ValueKind == JsonValueKind.String)
                        table[entry.Name] = entry.Value.GetString()!;
                    else
                        Log.Warning($"{path}: {lang.Name}.{entry.Name} is not a string");
                }
                tables[lang.Name] = table;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Warning($"{path}: quest texts could not be read ({e.Message})");
        }
        return tables;
    }
}
