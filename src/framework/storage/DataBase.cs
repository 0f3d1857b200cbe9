using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Korvel.Framework;

namespace KorvelCommon;

/// <summary>Names the preference key a <see cref="DataBase{T}"/> record is kept under.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DataAttribute : Attribute
{
    public readonly string pref;

    public DataAttribute(string pref)
    {
        this.pref = pref ?? "";
    }
}

/// <summary>
/// The older record form: one record kept as JSON text (public fields and properties) in the preference
/// store under the key its <see cref="DataAttribute"/> names. Stored as plain text.
/// </summary>
public abstract class DataBase<T> where T : DataBase<T>, new()
{
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true, MaxDepth = KDataSerializer.MAX_DEPTH };

    public static T? INSTANCE { get; private set; }

    static DataBase()
    {
        FrameworkRuntime.RegisterReset(static () => INSTANCE = null);
    }

    /// <summary>The preference key, filled on first use.</summary>
    [JsonIgnore]
    public string? pref;

    public string Pref()
    {
        if (string.IsNullOrEmpty(pref))
        {
            if (typeof(T).GetCustomAttribute<DataAttribute>() is not DataAttribute data)
            {
                Log.Message("Cannot find atrtribute: " + typeof(T).Name);
                return "";
            }
            pref = data.pref;
        }
        return pref;
    }

    /// <summary>Creates the record, then replaces it with the stored one when there is one.</summary>
    public static void Init()
    {
        var fresh = new T();
        INSTANCE = fresh;
        string key = fresh.Pref();
        string stored = key.Length == 0 ? "" : Prefs.GetString(key, "");
        if (stored.Length > 0)
        {
            try
            {
                T? loaded = JsonSerializer.Deserialize<T>(stored, s_json);
                if (loaded is not null)
                {
                    loaded.pref = key;
                    INSTANCE = loaded;
                }
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                Log.Warning($"Stored record '{key}' could not be read ({e.Message}); starting from defaults.");
            }
        }
        INSTANCE?.InitData();
    }

    public static void Save()
    {
        T? record = INSTANCE;
        if (record is null)
            return;
        string key = record.Pref();
        if (key.Length == 0)
            return;
        Prefs.SetString(key, JsonSerializer.Serialize(record, s_json));
    }

    protected virtual void InitData()
    {
    }
}
