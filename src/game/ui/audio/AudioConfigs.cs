using Engine;

namespace Korvel.Framework;

/// <summary>
/// Audio configurations by name, as the tuning names them: registered ones first, then the mix of the audio
/// tuning (which built-in sound, and how loud), else a built-in sound of that name at the default level (music
/// for the music tracks). "ui_button" is the button click.
/// </summary>
/// <remarks>
/// The built-in clips are rendered at full scale; the mix sets each one's loudness as a peak level, so one table
/// balances the whole game: effects sit near −12 dBFS and the music well under them, leaving room for a few
/// effects at once over the music before the output limiter has to act.
/// </remarks>
public static class AudioConfigs
{
    public const string UI_BUTTON = "ui_button";
    public const float DefaultSoundPeakDb = -12f;
    public const float DefaultMusicPeakDb = -20f;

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
            var config = Build(name);
            s_configs[name] = config;
            return config;
        }
    }

    static AudioConfig? Build(string name)
    {
        var tuned = Game.FactoryAudio.GetSound(name);
        string sound = tuned?.clip ?? (s_aliases.TryGetValue(name, out var alias) ? alias : name);
        var clip = SoundBank.Contains(sound) ? SoundBank.Get(sound) : null;
        if (clip == null) return null;
        var type = tuned?.type ?? (SoundNames.music.Contains(sound) ? AudioType.Music : AudioType.Sound);
        float peakDb = tuned?.peakDb ?? (type == AudioType.Music ? DefaultMusicPeakDb : DefaultSoundPeakDb);
        return new AudioConfig(clip, type, ScaleForPeak(clip, peakDb));
    }

    /// <summary>The volume scale that brings the clip's loudest sample to <paramref name="peakDb"/> dBFS.</summary>
    public static float ScaleForPeak(AudioClip clip, float peakDb)
    {
        float peak = Peak(clip);
        if (peak <= 1e-6f) return 1f;
        return MathF.Min(1f, MathF.Pow(10f, peakDb / 20f) / peak);
    }

    /// <summary>The clip's loudest sample, 0 … 1; a clip read from disk as it plays counts as full scale.</summary>
    public static float Peak(AudioClip clip)
    {
        float peak = 0f;
        if (clip.inMemory)
        {
            foreach (float v in clip.data) peak = MathF.Max(peak, MathF.Abs(v));
            return peak;
        }
        return 1f;
    }

    public static float ToDb(float linear) => linear <= 0f ? float.NegativeInfinity : 20f * MathF.Log10(linear);
}
