namespace Engine;

public enum AudioRolloffMode
{
    /// <summary>Full volume up to the minimum distance, then falling as min/distance.</summary>
    Logarithmic,
    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear,
}

/// <summary>
/// Plays clips on a node: one main clip (play, pause, stop, loop, seek) plus any number of one-shots layered on
/// top, all following the source's volume, mute, pitch, pan and distance to the listener. Fades run on the
/// engine clock (real time by default), so they are exact under the headless host's stepped clock.
/// A disabled or destroyed source falls silent.
/// </summary>
public sealed class AudioSource : Component
{
    static readonly List<AudioSource> s_active = new();

    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f, _pan, _spatialBlend, _minDistance = 1f, _maxDistance = 500f;
    bool _loop;
    AudioMixer.Voice? _main;
    readonly List<AudioMixer.Voice> _oneShots = new();
    bool _paused;

    // fade
    bool _fading, _fadeUnscaled, _fadeStop;
    float _fadeFrom, _fadeTo, _fadeDuration, _fadeElapsed;
    Action? _fadeDone;

    public AudioClip? clip
    {
        get => _clip;
        set => _clip = value;
    }

    /// <summary>0..1. A running fade sets it every frame until the fade ends.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Silences the source without changing <see cref="volume"/>; playback goes on.</summary>
    public bool mute { get; set; }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_main != null) AudioMixer.SetLoop(_main, value);
        }
    }

    /// <summary>Playback speed and pitch together, 0.05..4.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : 1f;
            if (_main != null) AudioMixer.SetPitch(_main, _pitch);
            foreach (var v in _oneShots) AudioMixer.SetPitch(v, _pitch);
        }
    }

    /// <summary>-1 (left) .. 1 (right).</summary>
    public float panStereo
    {
        get => _pan;
        set => _pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>0: the distance to the listener does not matter; 1: it fully applies.</summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Hearing distances in world units: full volume within the minimum.</summary>
    public float minDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    public float maxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? Math.Max(0f, value) : 500f;
    }

    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Start the clip when the source is enabled.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>The main clip is playing (not paused, not ended). One-shots do not count.</summary>
    public bool isPlaying => _main != null && !_main.ended && !_paused;

    public bool isPaused => _paused && _main != null && !_main.ended;

    /// <summary>One-shots still sounding.</summary>
    public int oneShotCount => _oneShots.Count;

    /// <summary>The playback of the main clip, for tests and debug views.</summary>
    public AudioRecord? current => _main?.record;

    public bool isFading => _fading;

    /// <summary>Position in the main clip, seconds.</summary>
    public float time
    {
        get => _main != null && _clip != null ? (float)(AudioMixer.GetPosition(_main) / _main.clip.frequency) : 0f;
        set
        {
            // Seconds arrive as floats; rounding to a hundredth of a frame lands 0.9 s on frame 39690, not just before it.
            if (_main != null) AudioMixer.Seek(_main, Math.Round(Math.Max(0f, value) * (double)_main.clip.frequency, 2));
        }
    }

    /// <summary>Position in the main clip, frames.</summary>
    public int timeSamples
    {
        get => _main != null ? (int)AudioMixer.GetPosition(_main) : 0;
        set { if (_main != null) AudioMixer.Seek(_main, Math.Max(0, value)); }
    }

    // ---------- playback ----------

    /// <summary>Starts the clip from the beginning (restarting it when it already plays).</summary>
    public void Play() => PlayFrom(0);

    /// <summary>Starts the clip at <paramref name="seconds"/> into it.</summary>
    public void PlayFrom(float seconds)
    {
        if (!CanPlay("Play")) return;
        if (_clip == null) return;
        StopMain();
        _paused = false;
        var (l, r) = Gains(1f);
        _main = AudioMixer.Start(_clip, this, _loop, oneShot: false, l, r, _pitch, Math.Max(0f, seconds) * (double)_clip.frequency);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever already plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanPlay("PlayOneShot")) return;
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        var (l, r) = Gains(scale);
        var v = AudioMixer.Start(clip, this, loop: false, oneShot: true, l, r, _pitch, 0);
        if (v == null) return;
        v.scale = scale;
        if (_paused) AudioMixer.SetPaused(v, true);
        _oneShots.Add(v);
    }

    /// <summary>Stops the clip, every one-shot and any fade.</summary>
    public void Stop()
    {
        _fading = false;
        _fadeDone = null;
        _paused = false;
        StopMain();
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (i >= _oneShots.Count) continue;
            AudioMixer.Stop(_oneShots[i]);
        }
        _oneShots.Clear();
    }

    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        if (_main != null) AudioMixer.SetPaused(_main, paused);
        foreach (var v in _oneShots) AudioMixer.SetPaused(v, paused);
    }

    void StopMain()
    {
        var m = _main;
        _main = null;
        if (m != null) AudioMixer.Stop(m);
    }

    bool CanPlay(string what)
    {
        if (isDestroyed || _node == null || !isActiveAndEnabled)
        {
            Log.Warning($"Audio: {what} on '{_node?.path ?? "(detached)"}', which is disabled or inactive");
            return false;
        }
        return true;
    }

    // ---------- fades ----------

    /// <summary>
    /// Moves the volume to <paramref name="target"/> over <paramref name="duration"/> seconds (real time unless
    /// <paramref name="unscaledTime"/> is false), then calls <paramref name="onComplete"/>. Replaces a running fade.
    /// </summary>
    public void FadeTo(float target, float duration, bool unscaledTime = true, Action? onComplete = null) =>
        BeginFade(_volume, target, duration, unscaledTime, stopAtEnd: false, onComplete);

    /// <summary>
    /// Starts the clip silent and fades it up to <paramref name="to"/> (the current volume, or 1 when that is 0).
    /// </summary>
    public void FadeIn(float duration, float? to = null, bool unscaledTime = true, Action? onComplete = null)
    {
        float target = to ?? (_volume > 0f ? _volume : 1f);
        _fading = false;
        volume = 0f;
        Play();
        if (_main == null) { volume = target; return; }
        BeginFade(0f, target, duration, unscaledTime, stopAtEnd: false, onComplete);
    }

    /// <summary>Fades the volume to 0 and then stops; the volume stays at 0 afterwards.</summary>
    public void FadeOut(float duration, bool unscaledTime = true, Action? onComplete = null) =>
        BeginFade(_volume, 0f, duration, unscaledTime, stopAtEnd: true, onComplete);

    /// <summary>Ends a running fade where it is, without its completion call.</summary>
    public void StopFade()
    {
        _fading = false;
        _fadeDone = null;
    }

    void BeginFade(float from, float to, float duration, bool unscaledTime, bool stopAtEnd, Action? onComplete)
    {
        _fadeFrom = Math.Clamp(from, 0f, 1f);
        _fadeTo = float.IsFinite(to) ? Math.Clamp(to, 0f, 1f) : 0f;
        _fadeDuration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        _fadeElapsed = 0f;
        _fadeUnscaled = unscaledTime;
        _fadeStop = stopAtEnd;
        _fadeDone = onComplete;
        _fading = true;
        volume = _fadeFrom;
        if (_fadeDuration <= 0f) FinishFade();
    }

    internal void TickFade()
    {
        if (!_fading) return;
        _fadeElapsed += _fadeUnscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        // Frame times are floats; a fade stepped in frames that add up to its duration must finish on that frame.
        if (_fadeElapsed >= _fadeDuration - 1e-4f) { FinishFade(); return; }
        volume = _fadeFrom + (_fadeTo - _fadeFrom) * (_fadeElapsed / _fadeDuration);
    }

    void FinishFade()
    {
        volume = _fadeTo;
        _fading = false;
        var done = _fadeDone;
        _fadeDone = null;
        if (_fadeStop) Stop();
        try { done?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"Audio: fade completion on '{_node?.path}'"); }
    }

    // ---------- gains ----------

    /// <summary>Gain for a listener at <paramref name="distance"/> under a roll-off (before the spatial blend).</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        distance = Math.Max(0f, distance);
        if (distance <= minDistance) return 1f;
        if (mode == AudioRolloffMode.Linear)
        {
            if (distance >= maxDistance || maxDistance <= minDistance) return 0f;
            return 1f - (distance - minDistance) / (maxDistance - minDistance);
        }
        float d = Math.Min(distance, Math.Max(maxDistance, minDistance));
        return minDistance <= 0f ? 0f : minDistance / d;
    }

    /// <summary>The source's gain now: volume, mute, and distance to the listener.</summary>
    public float effectiveVolume
    {
        get
        {
            if (mute) return 0f;
            float g = _volume;
            if (_spatialBlend > 0f && _node != null)
            {
                float d = System.Numerics.Vector2.Distance(_node.position2, AudioListener.position);
                float a = Attenuation(d, _minDistance, _maxDistance, rolloffMode);
                g *= 1f - _spatialBlend + _spatialBlend * a;
            }
            return g;
        }
    }

    (float left, float right) Gains(float scale)
    {
        float g = effectiveVolume * scale;
        return (g * Math.Min(1f, 1f - _pan), g * Math.Min(1f, 1f + _pan));
    }

    internal void PushGains()
    {
        if (_main != null)
        {
            var (l, r) = Gains(1f);
            AudioMixer.SetGain(_main, l, r);
        }
        foreach (var v in _oneShots)
        {
            var (l, r) = Gains(v.scale);
            AudioMixer.SetGain(v, l, r);
        }
    }

    internal void OnVoiceEnded(AudioMixer.Voice v)
    {
        if (ReferenceEquals(_main, v))
        {
            _main = null;
            _paused = false;
        }
        else _oneShots.Remove(v);
    }

    // ---------- lifecycle ----------

    protected internal override void OnEnable()
    {
        if (!s_active.Contains(this)) s_active.Add(this);
        if (playOnAwake && _clip != null && _main == null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        s_active.Remove(this);
    }

    protected internal override void OnDestroy()
    {
        Stop();
        s_active.Remove(this);
    }

    // ---------- the per-frame work of every enabled source ----------

    internal static void TickFades()
    {
        for (int i = 0; i < s_active.Count; i++) s_active[i].TickFade();
    }

    internal static void PushAll()
    {
        for (int i = 0; i < s_active.Count; i++) s_active[i].PushGains();
    }

    internal static void ResetRegistry() => s_active.Clear();
}
