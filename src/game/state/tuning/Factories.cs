using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>One entry of the mix: which built-in sound a configuration plays, as what, and how loud.</summary>
public sealed record FactoryAudioSound(string name, string clip, AudioType type, float peakDb);

/// <summary>Shared sounds. The audio configuration is named here and resolved by the audio layer.</summary>
public sealed class FactoryAudio : AssetSingleton<FactoryAudio>
{
    private string? _uiButton;
    private readonly Dictionary<string, FactoryAudioSound> _sounds = new(StringComparer.Ordinal);

    public FactoryAudio(string? uiButton = null, IEnumerable<FactoryAudioSound>? sounds = null)
    {
        _uiButton = uiButton;
        foreach (var s in sounds ?? []) _sounds[s.name] = s;
    }

    private static FactoryAudio? asset => GameTuning.Load<FactoryAudio>();

    /// <summary>The audio configuration every sound-enabled button plays when pressed; none without the asset or its sound.</summary>
    public static AudioConfig? uiButton => AudioConfigs.Get(uiButtonName);

    /// <summary>The name under which <see cref="uiButton"/> is authored.</summary>
    public static string? uiButtonName => asset?._uiButton;

    /// <summary>The mix entry of a configuration name, or none (the audio layer then uses its default level).</summary>
    public static FactoryAudioSound? GetSound(string name) => asset is { } a && a._sounds.TryGetValue(name, out var s) ? s : null;

    public static IReadOnlyCollection<FactoryAudioSound> sounds => asset?._sounds.Values ?? (IReadOnlyCollection<FactoryAudioSound>)[];

    internal static FactoryAudio Read(TuningReader r)
    {
        var sounds = new List<FactoryAudioSound>();
        int i = 0;
        foreach (var e in r.Array("sounds"))
        {
            var s = new TuningReader(e, $"{r.where}: sound {i++}");
            string? name = s.String("name", null);
            if (string.IsNullOrEmpty(name))
            {
                Log.Warning($"{s.where}: a sound without a name is ignored");
                continue;
            }
            var type = s.Enum("type", AudioType.Sound);
            float fallback = type == AudioType.Music ? AudioConfigs.DefaultMusicPeakDb : AudioConfigs.DefaultSoundPeakDb;
            // Never louder than full scale: a level above 0 dBFS would only drive the limiter.
            float peak = MathF.Min(0f, s.Float("peakDb", fallback));
            sounds.Add(new FactoryAudioSound(name, s.String("clip", name) ?? name, type, peak));
            s.WarnUnknownKeys();
        }
        return new(r.String("uiButton", null), sounds);
    }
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
    private readonly List<string> _avatars;
    private List<Sprite?>? _loaded;

    public FactorySprite(IEnumerable<string>? avatars = null)
    {
        _avatars = avatars is null ? new List<string>() : new List<string>(avatars);
    }

    private static FactorySprite? asset => GameTuning.Load<FactorySprite>();

    /// <summary>Content paths of the avatar pictures.</summary>
    public static IReadOnlyList<string> avatarPaths => asset?._avatars ?? (IReadOnlyList<string>)[];

    /// <summary>The avatar pictures, loaded on first use (a missing picture is none).</summary>
    public static List<Sprite?> avatars
    {
        get
        {
            FactorySprite? f = asset;
            // A fresh empty list each time, so a caller that writes to it cannot change what the next one sees.
            if (f is null)
                return new List<Sprite?>();
            if (f._loaded is null)
            {
                f._loaded = new List<Sprite?>(f._avatars.Count);
                foreach (string path in f._avatars)
                    f._loaded.Add(Resources.Load<Sprite>(path));
            }
            return f._loaded;
        }
    }

    /// <summary>The avatar at an index clamped into the list: the first below 0, the last past the end.</summary>
    public static Sprite? GetAvatar(int index) => avatars.GetClamp(index);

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
