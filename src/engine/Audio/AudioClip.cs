namespace Engine;

/// <summary>
/// Reads interleaved float PCM at any frame offset. Implementations must allow reads from the mixer thread while
/// the main thread goes on (positional reads, no shared cursor).
/// </summary>
public interface IPcmReader
{
    /// <summary>Fills <paramref name="destination"/> from frame <paramref name="offsetFrames"/>; returns the frames read.</summary>
    int Read(Span<float> destination, int offsetFrames);
}

/// <summary>
/// Sound data: interleaved float PCM in [-1, 1], either held in memory or streamed from a reader in chunks
/// (long music). Clips are immutable once made, so the mixer thread can read them without locking.
/// </summary>
public sealed class AudioClip
{
    readonly float[]? _data;
    readonly IPcmReader? _reader;

    AudioClip(string name, float[]? data, IPcmReader? reader, int samples, int channels, int frequency, bool streaming)
    {
        this.name = name;
        _data = data;
        _reader = reader;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples;
        this.streaming = streaming;
    }

    public string name { get; }

    /// <summary>1 (mono) or 2 (interleaved stereo).</summary>
    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Frames per channel.</summary>
    public int samples { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float length => samples / (float)frequency;

    /// <summary>Long material such as music: the mixer reads it in chunks rather than expecting it whole.</summary>
    public bool streaming { get; }

    /// <summary>True when the samples live in memory (<see cref="data"/> is available).</summary>
    public bool inMemory => _data != null;

    /// <summary>The interleaved samples of an in-memory clip.</summary>
    public ReadOnlySpan<float> data => _data ?? throw new InvalidOperationException($"Clip '{name}' is streamed; read it with GetData.");

    internal float[]? rawData => _data;

    /// <summary>Makes a clip from interleaved samples. The array is copied.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency, bool streaming = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckLayout(channels, frequency);
        if (interleaved.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.", nameof(interleaved));
        return new AudioClip(name, interleaved.ToArray(), null, interleaved.Length / channels, channels, frequency, streaming);
    }

    /// <summary>A streamed clip of <paramref name="frames"/> frames whose samples come from <paramref name="reader"/> on demand.</summary>
    public static AudioClip CreateStream(string name, IPcmReader reader, int frames, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(reader);
        CheckLayout(channels, frequency);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return new AudioClip(name, null, reader, frames, channels, frequency, streaming: true);
    }

    /// <summary>Takes ownership of <paramref name="interleaved"/> without copying (the synthesiser's output).</summary>
    internal static AudioClip Wrap(string name, float[] interleaved, int channels, int frequency, bool streaming)
    {
        if (channels is not (1 or 2) || interleaved.Length % channels != 0) throw new ArgumentException("Bad clip layout.");
        return new AudioClip(name, interleaved, null, interleaved.Length / channels, channels, frequency, streaming);
    }

    static void CheckLayout(int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Sample rate out of range.");
    }

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetFrames"/>; returns the frames copied.</summary>
    public int GetData(Span<float> destination, int offsetFrames)
    {
        if (offsetFrames < 0 || offsetFrames >= samples) return 0;
        int frames = Math.Min(destination.Length / channels, samples - offsetFrames);
        if (frames <= 0) return 0;
        if (_data != null)
        {
            _data.AsSpan(offsetFrames * channels, frames * channels).CopyTo(destination);
            return frames;
        }
        int got = _reader!.Read(destination[..(frames * channels)], offsetFrames);
        return Math.Clamp(got, 0, frames);
    }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz{(streaming ? ", streamed" : "")})";
}
