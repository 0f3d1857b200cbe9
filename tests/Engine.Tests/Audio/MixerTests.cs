/*
 * Checks the audio mixer by comparing rendered samples with values worked out by hand. A test
 * opens an AudioFixture, plays generated clips on its sources, moves the clock through f.host and
 * reads interleaved stereo from AudioFixture.Pull. The argument of Pull counts frames, so frame n
 * sits at mix[2 * n] and mix[2 * n + 1]. The AudioMixer settings are static and shared by the
 * voices of a test. The thread test renders from a second thread while the main thread keeps
 * changing the voices.
 */
using Engine;

namespace Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// The level is clip times volume times master, as in 0.5 * 0.8 * 0.5 = 0.2, and either mute
    /// gives zero. Pan is a linear balance that lowers the opposite side: at 0.5 the left drops to
    /// 0.5 * (1 - 0.5) = 0.25 while the right stays at 0.5.
    /// </summary>
    [Theory]
    // volume, mute, pan, master, master mute, expected left, expected right (a 0.5 mono clip)
    [InlineData(1f, false, 0f, 1f, false, 0.5f, 0.5f)]
    [InlineData(0.5f, false, 0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(1f, true, 0f, 1f, false, 0f, 0f)]
    [InlineData(1f, false, -1f, 1f, false, 0.5f, 0f)]
    [InlineData(1f, false, 0.5f, 1f, false, 0.25f, 0.5f)]
    [InlineData(0.8f, false, 0f, 0.5f, false, 0.2f, 0.2f)]
    [InlineData(1f, false, 0f, 1f, true, 0f, 0f)]
    public void Source_and_master_settings_scale_the_mix(float volume, bool mute, float pan, float master, bool masterMute, float left, float right)
    {
        using var f = new AudioFixture();
        AudioMixer.masterVolume = master;
        AudioMixer.mute = masterMute;
        var s = f.Source(clip: AudioFixture.Constant("dc", 1f));
        s.volume = volume;
        s.mute = mute;
        s.panStereo = pan;
        s.Play();
        var mix = AudioFixture.Pull(1024);
        Assert.Equal(left, mix[^2], 4);
        Assert.Equal(right, mix[^1], 4);
    }

    [Fact]
    public void Volume_changes_and_stops_ramp_instead_of_stepping()
    {
        using var f = new AudioFixture();
        var s = f.Source(clip: AudioFixture.Constant("dc", 2f));
        s.Play();
        Assert.Equal(0.5f, AudioFixture.Pull(16)[0], 4); // a new voice starts at full level: clicks stay crisp

        s.volume = 0f;
        f.host.Frame();
        var mix = AudioFixture.Pull(AudioMixer.RampFrames + 16);
        Assert.InRange(mix[0], 0.45f, 0.5f);
        // The index counts floats, not frames, so this sample lies at frame RampFrames / 2,
        // half-way down the fade, where about 0.25 is left of 0.5.
        Assert.InRange(mix[AudioMixer.RampFrames], 0.2f, 0.3f);
        Assert.Equal(0f, mix[^2]);

        s.volume = 1f;
        f.host.Frame();
        AudioFixture.Pull(AudioMixer.RampFrames);
        s.Stop();
        // Stop takes the voice out of the count at once, yet its tail still sounds: the next pull
        // starts near 0.5 and has faded to zero by its last frame.
        Assert.Equal(0, AudioMixer.voiceCount);
        mix = AudioFixture.Pull(AudioMixer.RampFrames + 16);
        Assert.InRange(mix[0], 0.45f, 0.5f);
        Assert.Equal(0f, mix[^2]);
        Assert.Equal(0f, AudioFixture.Pull(16)[0]);
    }

    [Fact]
    public void Loud_sums_are_limited_below_full_scale_and_quiet_ones_pass_untouched()
    {
        using var f = new AudioFixture();
        var a = f.Source("A", AudioFixture.Constant("a", 1f, 0.7f));
        var b = f.Source("B", AudioFixture.Constant("b", 1f, 0.7f));
        a.Play();
        b.Play();
        // The voices sum to 0.7 + 0.7 = 1.4, which the limiter must bring below 1.
        float loud = AudioFixture.Pull(64)[^1];
        Assert.InRange(loud, 0.85f, 0.9999f);
        b.Stop();
        // The fade-out of b has to finish first, or its tail would add to the 0.7 expected from a
        // alone.
        AudioFixture.Pull(AudioMixer.RampFrames * 2);
        Assert.Equal(0.7f, AudioFixture.Pull(8)[^1], 5);
    }

    [Fact]
    public void Looping_voice_wraps_to_its_first_frame_and_stereo_keeps_its_channels()
    {
        using var f = new AudioFixture();
        var ramp = AudioFixture.Ramp("ramp", 100);
        var s = f.Source(clip: ramp);
        s.loop = true;
        s.Play();
        var mix = AudioFixture.Pull(250);
        // Frame 99 expects 0.5 * 99 / 100 = 0.495, frame 100 is back at 0 and frame 249 expects
        // 0.245.
        for (int i = 0; i < 250; i++) Assert.Equal(0.5f * (i % 100) / 100f, mix[2 * i], 5);

        s.Stop();
        AudioFixture.Pull(AudioMixer.RampFrames * 2);
        var st = f.Source("St", AudioClip.Create("lr", [0.25f, -0.5f, 0.25f, -0.5f, 0.25f, -0.5f], 2, 44100));
        st.loop = true;
        st.Play();
        mix = AudioFixture.Pull(4);
        // Four floats are the first two frames; swapped or averaged channels would show here.
        Assert.Equal([0.25f, -0.5f, 0.25f, -0.5f], mix.Take(4));
    }

    [Fact]
    public void Mixer_pause_holds_every_voice_and_the_output_is_silent()
    {
        using var f = new AudioFixture();
        var s = f.Source(clip: AudioFixture.Constant("dc", 1f));
        s.Play();
        f.host.Step(0.2f);
        AudioMixer.paused = true;
        Assert.All(AudioFixture.Pull(64), x => Assert.Equal(0f, x));
        // This step is longer than the 0.8 s left in the clip, so a voice that ran on during the
        // pause would have finished.
        f.host.Step(1f);
        Assert.Equal(0.2f, s.time, 2);
        AudioMixer.paused = false;
        f.host.Step(0.8f);
        // The clip reaches its end at 0.2 + 0.8 = 1 s; a frame of zero length lets that show in
        // isPlaying without moving the clock.
        f.host.Frame(0);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Captured_output_of_the_silent_backend_follows_the_stepped_clock()
    {
        using var f = new AudioFixture();
        f.recorder.captureOutput = true;
        var s = f.Source(clip: AudioFixture.Constant("dc", 0.5f));
        s.Play();
        f.host.Step(1f);
        var mix = f.recorder.captured;
        // One second gives 44100 frames of two floats, with one frame of slack either way. The 0.5
        // s clip fills frames 0 to 22049, so frame 22050 is the first silent one.
        Assert.InRange(mix.Count, 2 * 44100 - 2, 2 * 44100 + 2);
        Assert.Equal(0.5f, mix[2 * 1000]);
        Assert.Equal(0.5f, mix[2 * 22049]);
        Assert.Equal(0f, mix[2 * 22050]);
        Assert.Equal(AudioEndReason.Finished, f.recorder.records[0].endReason);
    }

    [Fact]
    public void Streamed_clip_mixes_the_same_samples_as_the_clip_in_memory()
    {
        using var f = new AudioFixture();
        string path = Path.Combine(f.host.dataPath, "ramp.wav");
        Directory.CreateDirectory(f.host.dataPath);
        var memory = AudioFixture.Ramp("ramp", 10_000);
        WavWriter.Write(path, memory);
        var streamed = WavReader.OpenStream(path);
        Assert.True(streamed.streaming);
        Assert.False(streamed.inMemory);
        Assert.Equal(memory.samples, streamed.samples);

        var s = f.Source(clip: streamed);
        s.Play();
        var got = new List<float>();
        // The pulls ask for 11,000 frames from a clip of 10,000, so the floats from 20,000 on must
        // be silent.
        for (int i = 0; i < 11; i++) got.AddRange(AudioFixture.Pull(1000)); // crosses the stream's read windows
        // The clip is mono, hence data[i] against the left sample got[2 * i]. The tolerance is
        // about two 16-bit steps, for the rounding in the WAV file.
        for (int i = 0; i < 10_000; i++) Assert.Equal(memory.data[i], got[2 * i], 1f / 16000f);
        Assert.All(got.Skip(20_000), x => Assert.Equal(0f, x));
    }
}

public class MixerThreadTests
{
    [Fact]
    public void A_device_thread_can_mix_while_the_main_thread_starts_steers_and_stops_voices()
    {
        using var f = new AudioFixture();
        // Clips of 0.01 to 0.04 s can run out by themselves, which mixes natural endings with the
        // forced ones.
        var clips = Enumerable.Range(0, 4).Select(i => AudioFixture.Constant($"c{i}", 0.01f + 0.01f * i, 0.2f)).ToArray();
        var sources = Enumerable.Range(0, 6).Select(i => f.Source($"S{i}")).ToArray();
        using var stop = new CancellationTokenSource();
        // Carries an error out of the device thread, where an uncaught exception would end the
        // test process. It is read after Join, so the main thread sees the write.
        Exception? failure = null;
        long blocks = 0;
        var device = new Thread(() =>
        {
            var buffer = new float[2 * 256];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    AudioMixer.Render(buffer);
                    foreach (var x in buffer) if (!float.IsFinite(x) || MathF.Abs(x) > 1f) throw new InvalidOperationException($"sample {x}");
                    blocks++;
                }
            }
            catch (Exception e) { failure = e; }
        });
        device.Start();
        for (int i = 0; i < 3000; i++)
        {
            // Six sources and seven actions share no factor, so any 42 steps in a row pair each
            // source with each action.
            var s = sources[i % sources.Length];
            switch (i % 7)
            {
                case 0: s.clip = clips[i % clips.Length]; s.loop = i % 2 == 0; s.Play(); break;
                case 1: s.PlayOneShot(clips[(i / 7) % clips.Length], 0.5f); break;
                case 2: s.volume = (i % 10) / 10f; break;
                case 3: s.Pause(); break;
                case 4: s.UnPause(); break;
                case 5: if (i % 3 == 0) s.Stop(); else s.node.SetActive(!s.node.activeSelf); break;
                default: f.host.Frame(0.001f); break;
            }
            if (!s.node.activeSelf && i % 11 == 0) s.node.SetActive(true);
        }
        stop.Cancel();
        device.Join();
        Assert.Null(failure);
        // Without this check the test could pass with no block rendered.
        Assert.True(blocks > 0);

        foreach (var s in sources) { s.node.SetActive(true); s.Stop(); }
        AudioFixture.Pull(AudioMixer.RampFrames * 2);
        f.host.Frame();
        Assert.Equal(0, AudioMixer.voiceCount);
        Assert.All(f.recorder.records, r => Assert.False(r.isPlaying));
    }
}
