/*
 * Supplies the timings, required outfit slots and four-language spectator comments of a PK battle.
 * Each static getter goes through the private asset property, which registers the content loader
 * on first use and then asks the singleton base for its instance. The loader parses the JSON text
 * and Read turns it into one FactoryPK. When there is no asset the getters return zeros and empty
 * collections, so callers need no null checks. Create skips the JSON and builds an asset directly
 * from its arguments.
 */
using System.Text.Json;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The spectator feed takes its line languages from the values of this enum, so a new member also
/// needs a field and an arm in GetComment, or its lines come out blank.
/// </summary>
public enum PKCommentLanguage
{
    Vietnamese = 0,
    English = 1,
    Korean = 2,
    Japanese = 3,
}

/// <summary>One spectator comment, written once per language.</summary>
public sealed class PKBattleCommentConfig
{
    private string _vietnamese = string.Empty;
    private string _english = string.Empty;
    private string _korean = string.Empty;
    private string _japanese = string.Empty;

    public PKBattleCommentConfig()
    {
    }

    public PKBattleCommentConfig(string vn, string en, string ko, string ja) => Set(vn, en, ko, ja);

    public string GetComment(PKCommentLanguage language) => language switch
    {
        PKCommentLanguage.Vietnamese => _vietnamese,
        PKCommentLanguage.English => _english,
        PKCommentLanguage.Korean => _korean,
        PKCommentLanguage.Japanese => _japanese,
        _ => string.Empty,
    };

    /// <summary>
    /// Nulls are stored as empty strings, so GetComment never returns null. All four parameters are
    /// strings, so swapped languages still compile.
    /// </summary>
    public void Set(string vn, string en, string ko, string ja)
    {
        _vietnamese = vn ?? string.Empty;
        _english = en ?? string.Empty;
        _korean = ko ?? string.Empty;
        _japanese = ja ?? string.Empty;
    }
}

/// <summary>
/// PK battle tuning: the step timings, the compliment badge and the spectator comments. The asset lives with the
/// battle's own content in "pk/Game.FactoryPK" rather than among the shared tuning files.
/// </summary>
public sealed class FactoryPK : AssetSingleton<FactoryPK>
{
    public const string ContentPath = "pk/Game.FactoryPK";

    /// <summary>
    /// Handed out as is whenever there is no asset, so callers must only read it: an added entry
    /// would show up for every later reader.
    /// </summary>
    private static readonly List<PKBattleCommentConfig> s_noComments = new();
    private static readonly CostumeType[] s_noTypes = [];
    private static bool s_registered;

    /// <summary>
    /// These initial values apply when the asset exists but omits a key; a missing asset gives the
    /// getters' fallbacks instead. Without its key battlePointDelay is 0.5, without the asset it is
    /// 0.
    /// </summary>
    private List<PKBattleCommentConfig> _comments = new();
    private float _battlePointDelay = 0.5f;
    private float _battlePointDelayBetween = 1f;
    private float _battlePointDelayResult = 1.2f;
    /// <summary>
    /// The badge plays these in sequence: with the defaults it waits 0.3, pops in over 0.3, holds
    /// 0.4 and fades over 0.2, so it is gone 1.2 seconds after the point event.
    /// </summary>
    private float _battleComplimentDelay = 0.3f;
    private float _battleComplimentDuration = 0.3f;
    private Ease _battleComplimentEase = Ease.OutBack;
    private float _battleComplimentFadeDelay = 0.4f;
    private float _battleComplimentFadeDuration = 0.2f;
    private float _battleCompleteDelay = 1.5f;
    /// <summary>
    /// Empty means no slot is demanded, and CostumeChoicePK.CanPK then accepts any outfit.
    /// </summary>
    private CostumeType[] _typeRequired = s_noTypes;

    /// <summary>
    /// Runs once, before the first use of the class. An engine reset clears the flag, so the next
    /// read registers the loader again.
    /// </summary>
    static FactoryPK()
    {
        EngineRuntime.onReset += static () => s_registered = false;
    }

    public FactoryPK(IEnumerable<PKBattleCommentConfig>? comments = null)
    {
        if (comments is not null)
            _comments = new List<PKBattleCommentConfig>(comments);
    }

    /// <summary>
    /// Ensure must come first, so that the loader is registered before the instance is looked up.
    /// </summary>
    private static FactoryPK? asset
    {
        get
        {
            Ensure();
            return instance;
        }
    }

    public static List<PKBattleCommentConfig> comments => asset?._comments ?? s_noComments;
    public static float battlePointDelay => asset?._battlePointDelay ?? 0f;
    public static float battlePointDelayBetween => asset?._battlePointDelayBetween ?? 0f;
    public static float battlePointDelayResult => asset?._battlePointDelayResult ?? 0f;
    public static float battleComplimentDelay => asset?._battleComplimentDelay ?? 0f;
    public static float battleComplimentDuration => asset?._battleComplimentDuration ?? 0f;
    public static Ease battleComplimentEase => asset?._battleComplimentEase ?? Ease.Default;
    public static float battleComplimentFadeDelay => asset?._battleComplimentFadeDelay ?? 0f;
    public static float battleComplimentFadeDuration => asset?._battleComplimentFadeDuration ?? 0f;
    public static float battleCompleteDelay => asset?._battleCompleteDelay ?? 0f;

    /// <summary>The slots the dress-up screen's PK panel requires before a match.</summary>
    public static CostumeType[] typeRequired => asset?._typeRequired ?? s_noTypes;

    /// <summary>Builds an asset from code (tests, tools) with the given timings.</summary>
    public static FactoryPK Create(IEnumerable<PKBattleCommentConfig>? comments = null, float pointDelay = 0f, float pointDelayBetween = 0f,
        float pointDelayResult = 0f, float completeDelay = 0f, IEnumerable<CostumeType>? typeRequired = null) => new(comments)
    {
        _battlePointDelay = pointDelay,
        _battlePointDelayBetween = pointDelayBetween,
        _battlePointDelayResult = pointDelayResult,
        _battleCompleteDelay = completeDelay,
        _typeRequired = typeRequired?.ToArray() ?? s_noTypes,
    };

    /// <summary>Registers the loader; the asset's path among the resources is mapped onto its content file.</summary>
    public static void Ensure()
    {
        if (s_registered)
            return;
        // Set before the work below, so a nested call returns at once instead of registering
        // twice.
        s_registered = true;
        GameTuning.Ensure();
        Resources.RegisterLoader<FactoryPK>(_ =>
        {
            // The requested path is ignored; the text always comes from ContentPath.
            TextAsset? text = Resources.Load<TextAsset>(ContentPath);
            if (text is null)
            {
                Log.Warning($"{ContentPath} is missing; the PK battle runs without comments and with no delays");
                return null;
            }
            using JsonDocument doc = TuningReader.ParseDocument(text.text);
            var reader = new TuningReader(doc.RootElement, ContentPath);
            // Read has to copy out all it needs, because doc is disposed when the loader returns
            // and its elements can't be used afterwards.
            FactoryPK asset = Read(reader);
            reader.WarnUnknownKeys();
            return asset;
        });
    }

    internal static FactoryPK Read(TuningReader r)
    {
        var f = new FactoryPK();
        // The new object's own value is passed as the fallback, which keeps each default in one
        // place, at its field.
        f._battlePointDelay = r.Float("battlePointDelay", f._battlePointDelay);
        f._battlePointDelayBetween = r.Float("battlePointDelayBetween", f._battlePointDelayBetween);
        f._battlePointDelayResult = r.Float("battlePointDelayResult", f._battlePointDelayResult);
        f._battleComplimentDelay = r.Float("battleComplimentDelay", f._battleComplimentDelay);
        f._battleComplimentDuration = r.Float("battleComplimentDuration", f._battleComplimentDuration);
        f._battleComplimentEase = r.Enum("battleComplimentEase", f._battleComplimentEase);
        f._battleComplimentFadeDelay = r.Float("battleComplimentFadeDelay", f._battleComplimentFadeDelay);
        f._battleComplimentFadeDuration = r.Float("battleComplimentFadeDuration", f._battleComplimentFadeDuration);
        f._battleCompleteDelay = r.Float("battleCompleteDelay", f._battleCompleteDelay);
        var types = new List<CostumeType>();
        foreach (JsonElement e in r.Array("typeRequired"))
        {
            // A bad entry is dropped with a warning and the rest stay in file order. Unset parses
            // but is refused too, since CanPK would otherwise demand an item in it.
            if (TuningReader.ParseEnum(e, out CostumeType t) && t != CostumeType.Unset)
                types.Add(t);
            else
                Log.Warning($"{r.where}: \"typeRequired\" holds {e}, which names no slot");
        }
        f._typeRequired = types.ToArray();
        int i = 0;
        foreach (JsonElement e in r.Array("comments"))
        {
            // Rows count from zero in warnings: the first is "comment 0".
            var row = new TuningReader(e, $"{r.where}: comment {i++}");
            // A missing language becomes an empty string and the row is kept, so a feed line in
            // that language can show blank.
            var c = new PKBattleCommentConfig(row.String("vietnamese", "") ?? "", row.String("english", "") ?? "",
                row.String("korean", "") ?? "", row.String("japanese", "") ?? "");
            row.WarnUnknownKeys();
            f._comments.Add(c);
        }
        return f;
    }
}
