using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Korvel.Framework;

public enum AudioType
{
    Sound = 0,
    Music = 1,
}

/// <summary>How one sound plays: its clip, whether it is music, 3D hearing distances and a loudness factor.</summary>
public sealed class AudioConfig
{
    public AudioClip? _clip;
    public AudioType _type = AudioType.Sound;
    public bool _is3D;
    /// <summary>Minimum and maximum hearing distance.</summary>
    public Vector2 _distance = new(1f, 10f);
    public float _volumeScale = 1f;

    public AudioConfig() { }

    public AudioConfig(AudioClip? clip, AudioType type = AudioType.Sound, float volumeScale = 1f)
    {
        _clip = clip;
        _type = type;
        _volumeScale = volumeScale;
    }

    public AudioClip? clip => _clip;
    public AudioType type => _type;
    public bool is3D => _is3D;
    public Vector2 distance => _distance;
    public float volumeScale => _volumeScale;
}

/// <summary>
/// Every sound and the music go through here: pooled players whose loudness follows the two global volumes.
/// </summary>
public sealed class AudioManager : MonoSingleton<AudioManager>
{
    public const int INITIAL_POOL_SIZE = 10;

    /// <summary>Music loudness, 0 … 1; the settings drive it (the values live with the game's layers, one pair per run).</summary>
    public static KValue<float> volumeMusic => Game.GameLayers.volumeMusic;
    /// <summary>Sound loudness, 0 … 1.</summary>
    public static KValue<float> volumeSound => Game.GameLayers.volumeSound;

    ComponentPool<AudioScript>? _pool;

    internal ComponentPool<AudioScript> pool => _pool!;

    /// <summary>Players handed out and not yet back.</summary>
    public int activeCount => _pool?.CountActive ?? 0;
    /// <summary>Players waiting in the pool.</summary>
    public int inactiveCount => _pool?.CountInactive ?? 0;

    protected override void OnAwake()
    {
        var owner = node;
        var template = new Template(nameof(AudioScript), () =>
        {
            var n = new Node(nameof(AudioScript), owner);
            n.SetActive(false);
            n.AddComponent<AudioSource>();
            n.AddComponent<AudioScript>();
            return n;
        });
        _pool = new ComponentPool<AudioScript>(template, INITIAL_POOL_SIZE);
        _pool.PreWarm(INITIAL_POOL_SIZE);
    }

    public static AudioScript? Play(AudioConfig? config, bool loop) => Play(config, Vector3.Zero, loop);

    /// <summary>Plays a config at a position; none when it has no clip (or the application is closing).</summary>
    public static AudioScript? Play(AudioConfig? config, Vector3 position, bool loop)
    {
        if (config?.clip == null) return null;
        var manager = instance;
        if (manager?._pool == null) return null;
        var script = manager._pool.Get();
        script.inPool = false;
        script.enabled = true;
        script.Play(config, loop);
        script.node.position = position;
        return script;
    }

    /// <summary>Plays a config fading in from silence (the music does); none when it has no clip.</summary>
    public static AudioScript? PlayFadeIn(AudioConfig? config, float fadeDuration, bool loop)
    {
        if (config?.clip == null) return null;
        var manager = instance;
        if (manager?._pool == null) return null;
        var script = manager._pool.Get();
        script.inPool = false;
        script.enabled = true;
        script.PlayFadeIn(config, fadeDuration, loop);
        script.node.position = Vector3.Zero;
        return script;
    }

    /// <summary>Gives a player back; one that is already back is left alone.</summary>
    public static void ReturnPool(AudioScript script)
    {
        if (script == null || script.inPool || script.isDestroyed) return;
        var manager = instance;
        if (manager?._pool == null) return;
        script.inPool = true;
        manager._pool.Release(script);
    }
}

/// <summary>A pooled player of one <see cref="AudioConfig"/> at a time.</summary>
public sealed class AudioScript : MonoCached
{
    AudioConfig? _config;
    AudioSource? _audioSource;
    Tween? _tween;
    int _playId;
    KValue<float>? _music, _sound;

    /// <summary>Back in the pool (not playing for anyone).</summary>
    public bool inPool { get; internal set; } = true;
    /// <summary>Grows with every play, so a holder can tell its own playback from a later one on the same player.</summary>
    public int playId => _playId;
    public AudioConfig? config => _config;
    public AudioSource audioSource => _audioSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

    protected override void Awake()
    {
        audioSource.rolloffMode = AudioRolloffMode.Linear;
        var manager = AudioManager.hasInstance ? AudioManager.instance : null;
        if (manager != null && node.parent != manager.node) node.SetParent(manager.node);
        _music = AudioManager.volumeMusic;
        _sound = AudioManager.volumeSound;
        _music.eventValueChanged += Volume_OnChanged;
        _sound.eventValueChanged += Volume_OnChanged;
    }

    protected override void OnDestroy()
    {
        if (_music != null) _music.eventValueChanged -= Volume_OnChanged;
        if (_sound != null) _sound.eventValueChanged -= Volume_OnChanged;
        CancelTween();
    }

    void Volume_OnChanged(float _) => ApplyVolume();

    public float GetVolume()
    {
        if (_config == null) return 0f;
        float global = _config.type == AudioType.Music ? AudioManager.volumeMusic.value : AudioManager.volumeSound.value;
        return _config.volumeScale * global;
    }

    void ApplyVolume()
    {
        if (_config == null) return;
        float v = GetVolume();
        var source = audioSource;
        // A running fade sets the volume itself every frame, towards the value it started with.
        if (_tween == null || _tween is TimerTween) source.volume = v;
        source.mute = v <= 0f;
    }

    void SetUp(AudioConfig config, bool loop)
    {
        _config = config;
        _playId++;
        var source = audioSource;
        source.clip = config.clip;
        source.loop = loop;
        source.minDistance = config.distance.X;
        source.maxDistance = config.distance.Y;
        source.spatialBlend = config.is3D ? 1f : 0f;
    }

    public void Play(AudioConfig config, bool loop)
    {
        SetUp(config, loop);
        CancelTween();
        ApplyVolume();
        audioSource.Play();
        if (!loop) ScheduleStop(config.clip?.length ?? 0f);
    }

    public void PlayFadeIn(AudioConfig config, float fadeDuration, bool loop)
    {
        SetUp(config, loop);
        CancelTween();
        ApplyVolume();
        var source = audioSource;
        float length = config.clip?.length ?? 0f;
        float fade = MathF.Max(0f, MathF.Min(fadeDuration, length));
        float target = GetVolume();
        // Silent before it starts, so not even the first few milliseconds play at the full volume.
        source.volume = 0f;
        source.Play();
        _tween = Tweens.To(() => source.volume, v => source.volume = v, target, fade)
            .SetStartValue(0f).SetEase(Ease.Linear).SetUnscaled(true).KillWith(this)
            .OnComplete(() =>
            {
                _tween = null;
                if (!loop) ScheduleStop(length - fade);
            });
    }

    public void FadeOut(float duration)
    {
        CancelTween();
        var source = audioSource;
        float from = GetVolume();
        _tween = Tweens.To(() => source.volume, v => source.volume = v, 0f, duration)
            .SetStartValue(from).SetEase(Ease.Linear).SetUnscaled(true).KillWith(this)
            .OnComplete(() =>
            {
                _tween = null;
                Stop();
            });
    }

    /// <summary>Stops and goes back to the pool; nothing once the manager is gone (the application is closing).</summary>
    public void Stop()
    {
        if (AudioManager.isDestroyed) return;
        CancelTween();
        if (!isDestroyed) audioSource.Stop();
        AudioManager.ReturnPool(this);
    }

    void ScheduleStop(float seconds)
    {
        _tween = Tweens.DelayedCall(MathF.Max(0f, seconds), () =>
        {
            _tween = null;
            Stop();
        }, unscaled: true).KillWith(this);
    }

    void CancelTween()
    {
        var t = _tween;
        _tween = null;
        t?.Kill();
    }
}
