using Engine;

namespace Korvel.Framework;

/// <summary>
/// Audio configurations by name, as the tuning names them: registered ones first, else a built-in sound of
/// that name (music for the music tracks). "ui_button" is the button click.
/// </summary>
public static class AudioConfigs
{
    public const string UI_BUTTON = "ui_button";

    static readonly Dictionary<string, AudioConfig?> s_configs = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> s_aliases = new(StringComparer.Ordinal)
    {
        [UI_BUTTON] = SoundNames.ButtonClick,
    };

    static AudioConfigs()
    {
        EngineRuntime.onReset += static () => { lock (s_configs) s_configs.Clear(); };
    }

    public static void Register(string name, AudioConfig config)
    {
        lock (s_configs) s_configs[name] = config;
    }

    /// <summary>The configuration named <paramref name="name"/>, or none (the caller then plays nothing).</summary>
    public static AudioConfig? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (s_configs)
        {
            if (s_configs.TryGetValue(name, out var found)) return found;
            string sound = s_aliases.TryGetValue(name, out var alias) ? alias : name;
            var clip = SoundBank.Contains(sound) ? SoundBank.Get(sound) : null;
            var config = clip == null ? null
                : new AudioConfig(clip, SoundNames.music.Contains(sound) ? AudioType.Music : AudioType.Sound);
            s_configs[name] = config;
            return config;
        }
    }
}
