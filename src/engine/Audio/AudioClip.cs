namespace Engine;

/// <summary>
/// Sound data in memory: interleaved float PCM in [-1, 1]. Clips are immutable once made, so the mixer thread
/// can read them without locking.
/// </summary>
public sealed class AudioClip
{
    readonly float[] _data;

    AudioClip(string name, float[] data, int channels, int frequency, bool streaming)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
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

    /// <summary>Long material such as music: a backend may feed it to the device in chunks instead of uploading it whole.</summary>
    public bool streaming { get; }

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> data => _data;

    internal float[] rawData => _data;

    /// <summary>Makes a clip from interleaved samples. The array is copied.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency, bool streaming = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Sample rate out of range.");
        if (interleaved.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.", nameof(interleaved));
        return new AudioClip(name, interleaved.ToArray(), channels, frequency, streaming);
    }

    /// <summary>Takes ownership of <paramref name="interleaved"/> without copying (the synthesiser's output).</summary>
    internal static AudioClip Wrap(string name, float[] interleaved, int channels, int frequency, bool streaming)
    {
        if (channels is not (1 or 2) || interleaved.Length % channels != 0) throw new ArgumentException("Bad clip layout.");
        return new AudioClip(name, interleaved, channels, frequency, streaming);
    }

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetFrames"/>; returns the frames copied.</summary>
    public int GetData(Span<float> destination, int offsetFrames)
    {
        if (offsetFrames < 0 || offsetFrames >= samples) return 0;
        int frames = Math.Min(destination.Length / channels, samples - offsetFrames);
        _data.AsSpan(offsetFrames * channels, frames * channels).CopyTo(destination);
        return frames;
    }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
