namespace Engine;

/// <summary>
/// Where the mixer's output goes. A device backend pulls mixed frames with <see cref="AudioMixer.Render"/> from its
/// own thread; a backend without a device advances the mixer by the real time of each frame instead, so voices
/// still start and finish on time and everything that depends on sounds ending keeps working.
/// </summary>
public interface IAudioBackend
{
    string name { get; }
    /// <summary>True when the output reaches a sound device.</summary>
    bool audible { get; }
    /// <summary>Output rate in Hz; clips at other rates are resampled.</summary>
    int sampleRate { get; }
    /// <summary>Once per frame on the main thread, with the real seconds since the last call (none while paused).</summary>
    void Update(double realSeconds);
    /// <summary>A voice started (main thread).</summary>
    void OnStarted(AudioRecord record);
    /// <summary>A voice finished, was stopped or was dropped (main thread).</summary>
    void OnEnded(AudioRecord record);
    /// <summary>Releases the device. Called when another backend replaces this one.</summary>
    void Shutdown();
}

public enum AudioEndReason
{
    /// <summary>Still playing.</summary>
    None,
    /// <summary>Reached the end of a clip that does not loop.</summary>
    Finished,
    /// <summary>Stopped by code (Stop, a fade-out, the source disabled or destroyed).</summary>
    Stopped,
    /// <summary>Taken away to make room when too many voices played at once.</summary>
    Dropped,
}

/// <summary>One playback of a clip, from start to end: what tests and debug views see of the mixer.</summary>
public sealed class AudioRecord
{
    internal AudioRecord(AudioClip clip, bool loop, bool oneShot, AudioSource? source, double startTime, float volume)
    {
        this.clip = clip;
        this.loop = loop;
        this.oneShot = oneShot;
        this.source = source;
        sourcePath = source?.node.path;
        this.startTime = startTime;
        startVolume = this.volume = volume;
    }

    public AudioClip clip { get; }
    public string clipName => clip.name;
    /// <summary>Clip length in seconds.</summary>
    public float length => clip.length;
    public bool loop { get; }
    /// <summary>Played with <see cref="AudioSource.PlayOneShot"/>.</summary>
    public bool oneShot { get; }
    public AudioSource? source { get; }
    public string? sourcePath { get; }
    /// <summary><see cref="Time.realtimeSinceStartupAsDouble"/> at the start.</summary>
    public double startTime { get; }
    public double? endTime { get; internal set; }
    public AudioEndReason endReason { get; internal set; }
    public bool isPlaying => endReason == AudioEndReason.None;
    /// <summary>The voice's gain when it started (source volume, mute and distance; the master volume is not included).</summary>
    public float startVolume { get; }
    /// <summary>The voice's gain now, or when it ended.</summary>
    public float volume { get; internal set; }
    /// <summary>Lowest gain the voice had while playing (0 when it was ever muted or faded out).</summary>
    public float minVolume { get; internal set; } = float.MaxValue;
    public float pitch { get; internal set; } = 1f;

    public override string ToString() =>
        $"{clipName} at {startTime:0.###} s{(loop ? " loop" : "")}{(oneShot ? " one-shot" : "")} vol {volume:0.##} " +
        (isPlaying ? "playing" : $"{endReason} at {endTime:0.###} s");
}

/// <summary>
/// The backend without a device: it advances the mixer by each frame's real time and keeps a record of every
/// playback, so tests can assert what played, for how long, and how loud. It runs silent wherever no device is.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    readonly List<AudioRecord> _records = new();
    double _seconds;
    long _framesDone;
    float[] _scratch = Array.Empty<float>();
    readonly List<float> _captured = new();

    public HeadlessAudioBackend(int sampleRate = 44100) => this.sampleRate = sampleRate;

    public string name => "silent";
    public bool audible => false;
    public int sampleRate { get; }

    /// <summary>Every playback since the start (or since <see cref="Clear"/>), in start order.</summary>
    public IReadOnlyList<AudioRecord> records => _records;

    /// <summary>When set, the mixer really mixes each frame's samples and keeps them in <see cref="captured"/>.</summary>
    public bool captureOutput { get; set; }
    /// <summary>Mixed interleaved stereo since capture began (capped at <see cref="captureLimitFrames"/>).</summary>
    public IReadOnlyList<float> captured => _captured;
    public int captureLimitFrames { get; set; } = 44100 * 30;

    public void Update(double realSeconds)
    {
        // Frames follow the total time to the nearest frame, so many small steps add up to the same count as one big one.
        _seconds += realSeconds;
        long target = (long)Math.Round(_seconds * sampleRate);
        long due = target - _framesDone;
        if (due <= 0) return;
        int frames = (int)Math.Min(due, int.MaxValue / 4);
        _framesDone += frames;
        if (!captureOutput)
        {
            AudioMixer.Advance(frames);
            return;
        }
        if (_scratch.Length < frames * 2) _scratch = new float[frames * 2];
        var span = _scratch.AsSpan(0, frames * 2);
        AudioMixer.Render(span);
        int room = Math.Max(0, captureLimitFrames * 2 - _captured.Count);
        for (int i = 0; i < Math.Min(room, span.Length); i++) _captured.Add(span[i]);
    }

    /// <summary>Records kept; a long headless run forgets its oldest playbacks beyond this.</summary>
    public int recordLimit { get; set; } = 10_000;

    public void OnStarted(AudioRecord record)
    {
        if (_records.Count >= Math.Max(1, recordLimit)) _records.RemoveRange(0, Math.Max(1, _records.Count / 10));
        _records.Add(record);
    }
    public void OnEnded(AudioRecord record) { }
    public void Shutdown() { }

    public void Clear()
    {
        _records.Clear();
        _captured.Clear();
    }

    public void ClearCaptured() => _captured.Clear();

    /// <summary>Playbacks of the clip named <paramref name="clipName"/>.</summary>
    public AudioRecord[] Played(string clipName) => _records.Where(r => r.clipName == clipName).ToArray();

    public int CountPlayed(string clipName) => _records.Count(r => r.clipName == clipName);

    /// <summary>Playbacks still going.</summary>
    public AudioRecord[] playing => _records.Where(r => r.isPlaying).ToArray();

    public AudioRecord? Last(string? clipName = null)
    {
        for (int i = _records.Count - 1; i >= 0; i--)
            if (clipName == null || _records[i].clipName == clipName) return _records[i];
        return null;
    }
}
