using Engine;

namespace Engine.Tests.Audio;

/// <summary>A headless host with helpers to make clips and sources and read what the mixer did.</summary>
public sealed class AudioFixture : IDisposable
{
    public readonly HeadlessHost host = HeadlessHost.Start();

    public HeadlessAudioBackend recorder => AudioMixer.recorder ?? throw new InvalidOperationException("No recorder");

    /// <summary>A clip holding one value throughout (levels are then easy to read off the mix).</summary>
    public static AudioClip Constant(string name, float seconds, float value = 0.5f, int rate = 44100, int channels = 1)
    {
        var data = new float[(int)MathF.Round(seconds * rate) * channels];
        Array.Fill(data, value);
        return AudioClip.Create(name, data, channels, rate);
    }

    /// <summary>A clip whose samples count up (frame i holds i / frames / 2, under the limiter), to check positions and seams.</summary>
    public static AudioClip Ramp(string name, int frames, int rate = 44100)
    {
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = 0.5f * i / frames;
        return AudioClip.Create(name, data, 1, rate);
    }

    public AudioSource Source(string name = "Speaker", AudioClip? clip = null)
    {
        var s = new Node(name).AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>Mixes <paramref name="frames"/> frames right now (as a device would pull them) and returns them.</summary>
    public static float[] Pull(int frames)
    {
        var buffer = new float[frames * 2];
        AudioMixer.Render(buffer);
        return buffer;
    }

    public void Dispose() => host.Dispose();
}
