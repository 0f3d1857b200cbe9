using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>Shared sounds. The audio configuration is named here and resolved by the audio layer.</summary>
public sealed class FactoryAudio : AssetSingleton<FactoryAudio>
{
    private string? _uiButton;

    public FactoryAudio(string? uiButton = null)
    {
        _uiButton = uiButton;
    }

    private static FactoryAudio? asset => GameTuning.Load<FactoryAudio>();

    /// <summary>Name of the audio configuration every sound-enabled button plays when pressed.</summary>
    public static string? uiButton => asset?._uiButton;

    internal static FactoryAudio Read(TuningReader r) => new(r.String("uiButton", null));
}

/// <summary>Shared materials.</summary>
public sealed class FactoryMaterial : AssetSingleton<FactoryMaterial>
{
    private Material? _uiGrayscale;

    public FactoryMaterial(Material? uiGrayscale = null)
    {
        _uiGrayscale = uiGrayscale;
    }

    private static FactoryMaterial? asset => GameTuning.Load<FactoryMaterial>();

    /// <summary>Grey rendering of disabled buttons and items.</summary>
    public static Material? uiGrayscale => asset?._uiGrayscale;

    internal static FactoryMaterial Read(TuningReader r)
    {
        string? shader = r.String("uiGrayscale", Material.GrayscaleShader);
        return new FactoryMaterial(shader switch
        {
            null or "" => null,
            Material.GrayscaleShader => Material.grayscale,
            _ => new Material(shader),
        });
    }
}

/// <summary>Shared screen templates, named here and found among the registered templates when first used.</summary>
public sealed class FactoryPrefab : AssetSingleton<FactoryPrefab>
{
    private string? _uiNotificationText;
    private string? _debugPopup;

    public FactoryPrefab(string? uiNotificationText = null, string? debugPopup = null)
    {
        _uiNotificationText = uiNotificationText;
        _debugPopup = debugPopup;
    }

    private static FactoryPrefab? asset => GameTuning.Load<FactoryPrefab>();

    public static Template? uiNotificationText => Find(asset?._uiNotificationText);

    public static Template? debugPopup => Find(asset?._debugPopup);

    private static Template? Find(string? name) => string.IsNullOrEmpty(name) ? null : Templates.Find(name);

    internal static FactoryPrefab Read(TuningReader r) => new(r.String("uiNotificationText", null), r.String("debugPopup", null));
}

/// <summary>Shared pictures: the player and rival avatars.</summary>
public sealed class FactorySprite : AssetSingleton<FactorySprite>
{
    private static readonly IReadOnlyList<Sprite?> s_none = [];

    private readonly List<string> _avatars;
    private Sprite?[]? _loaded;

    public FactorySprite(IEnumerable<string>? avatars = null)
    {
        _avatars = avatars is null ? new List<string>() : new List<string>(avatars);
    }

    private static FactorySprite? asset => GameTuning.Load<FactorySprite>();

    /// <summary>Content paths of the avatar pictures.</summary>
    public static IReadOnlyList<string> avatarPaths => asset?._avatars ?? (IReadOnlyList<string>)[];

    /// <summary>The avatar pictures, loaded on first use (a missing picture is none).</summary>
    public static IReadOnlyList<Sprite?> avatars
    {
        get
        {
            FactorySprite? f = asset;
            if (f is null)
                return s_none;
            if (f._loaded is null)
            {
                f._loaded = new Sprite?[f._avatars.Count];
                for (int i = 0; i < f._avatars.Count; i++)
                    f._loaded[i] = Resources.Load<Sprite>(f._avatars[i]);
            }
            return f._loaded;
        }
    }

    /// <summary>The avatar at an index clamped into the list: the first below 0, the last past the end.</summary>
    public static Sprite? GetAvatar(int index) => avatars.Count == 0 ? null : avatars[Math.Clamp(index, 0, avatars.Count - 1)];

    internal static FactorySprite Read(TuningReader r) => new(r.Strings("avatars"));
}

/// <summary>Gacha tuning; the gacha record takes its first roll count from it.</summary>
public sealed class FactoryGacha : AssetSingleton<FactoryGacha>
{
    private int _rollCost;
    private int _rollMaxCount;
    private float _rollFreeDuration;

    public FactoryGacha(int rollCost, int rollMaxCount, float rollFreeDuration)
    {
        _rollCost = rollCost;
        _rollMaxCount = rollMaxCount;
        _rollFreeDuration = rollFreeDuration;
    }

    private static FactoryGacha? asset => GameTuning.Load<FactoryGacha>();

    /// <summary>Gems per paid roll.</summary>
    public static int rollCost => asset?._rollCost ?? 0;

    /// <summary>Cap of stored rolls.</summary>
    public static int rollMaxCount => asset?._rollMaxCount ?? 0;

    /// <summary>Seconds per regenerated roll.</summary>
    public static float rollFreeDuration => asset?._rollFreeDuration ?? 0f;

    internal static FactoryGacha Read(TuningReader r) =>
        new(r.Int("rollCost", 0), r.Int("rollMaxCount", 0), r.Float("rollFreeDuration", 0f));
}
