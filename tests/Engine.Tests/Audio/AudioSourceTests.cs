/*
 * Checks audio sources without a sound device, on a headless host whose time moves only when a
 * test steps it. A typical test creates an AudioFixture, plays a constant-valued clip, advances
 * the host with Step or Frame, and then compares the source's state with the mixer's records, one
 * for each started voice in order of starting. The mixer, the log capture and the time scale are
 * static and shared between tests. Disposing the fixture ends its host, and tests that capture the
 * log switch that off again in a finally block.
 */
using Engine;

namespace Engine.Tests.Audio;

/// <summary>
/// xUnit runs the tests of one class one after another, which the shared static mixer depends on.
/// </summary>
public class AudioSourceTests
{
    /// <summary>
    /// The first two cases stand on either side of the end of a 0.5 s clip. The third loops: 1.75 s
    /// is three full passes and 0.25 s into the fourth, which is the position checked at the end.
    /// </summary>
    [Theory]
    // loop, seconds stepped after the start, still playing, end reason
    [InlineData(false, 0.45f, true, AudioEndReason.None)]
    [InlineData(false, 0.5f, false, AudioEndReason.Finished)]
    [InlineData(true, 1.75f, true, AudioEndReason.None)]
    public void Clip_plays_for_exactly_its_length_unless_it_loops(bool loop, float seconds, bool playing, AudioEndReason reason)
    {
        using var f = new AudioFixture();
        var clip = AudioFixture.Constant("tone", 0.5f);
        var s = f.Source(clip: clip);
        s.loop = loop;
        s.Play();
        f.host.Step(seconds);
        f.host.Frame(0);

        Assert.Equal(playing, s.isPlaying);
        // Looping does not open a new record for each pass; one Play gives one record.
        var rec = Assert.Single(f.recorder.records);
        Assert.Equal("tone", rec.clipName);
        Assert.Equal(0.5f, rec.length, 4);
        Assert.Equal(loop, rec.loop);
        Assert.Equal(reason, rec.endReason);
        if (reason == AudioEndReason.Finished) Assert.Equal(0.5, rec.endTime!.Value - rec.startTime, 3);
        if (loop) Assert.Equal(0.25f, s.time, 2);
    }

    [Fact]
    public void One_shots_layer_over_the_clip_and_stop_ends_everything()
    {
        using var f = new AudioFixture();
        var s = f.Source(clip: AudioFixture.Constant("music", 4f));
        s.loop = true;
        s.Play();
        var click = AudioFixture.Constant("click", 0.1f);
        s.PlayOneShot(click);
        s.PlayOneShot(click, 0.5f);
        f.host.Frame();
        Assert.Equal(2, s.oneShotCount);
        // The looping music and the two clicks each take a voice.
        Assert.Equal(3, AudioMixer.voiceCount);

        // 0.2 s outlasts the 0.1 s clicks but not the 4 s music, so only the one-shots end.
        f.host.Step(0.2f);
        Assert.Equal(0, s.oneShotCount);
        Assert.True(s.isPlaying);
        var clicks = f.recorder.Played("click");
        Assert.All(clicks, r => Assert.True(r.oneShot && r.endReason == AudioEndReason.Finished));
        Assert.Equal([1f, 0.5f], clicks.Select(r => r.startVolume));

        // Starts a fresh click so that Stop has a one-shot still sounding to cut off; the earlier
        // two have already finished.
        s.PlayOneShot(click);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.oneShotCount);
        Assert.All(f.recorder.records, r => Assert.False(r.isPlaying));
        Assert.Equal(AudioEndReason.Stopped, f.recorder.Last("music")!.endReason);
        Assert.Equal(AudioEndReason.Stopped, f.recorder.Last("click")!.endReason);
    }

    /// <summary>
    /// A second Play ends the first voice as Stopped and opens a new record, so records[0] is the
    /// first run and records[1] the second.
    /// </summary>
    [Fact]
    public void Play_again_restarts_and_seek_moves_the_end()
    {
        using var f = new AudioFixture();
        var s = f.Source(clip: AudioFixture.Constant("jingle", 1f));
        s.Play();
        f.host.Step(0.6f);
        s.Play();
        Assert.Equal(AudioEndReason.Stopped, f.recorder.records[0].endReason);
        Assert.Equal(0f, s.time);
        f.host.Step(0.6f);
        // 1.2 s have passed since the first Play, longer than the 1 s clip, so it can only be
        // playing because the second Play began again from zero.
        Assert.True(s.isPlaying);
        Assert.Equal(0.6f, s.time, 2);

        // Seeking to 0.9 s leaves 0.1 s, so the clip ends after that short step and not 0.4 s
        // later, as it would have from 0.6 s.
        s.time = 0.9f;
        // 0.9 s is frame 39,690 at 44,100 Hz; one frame either way allows for float rounding.
        Assert.InRange(s.timeSamples, (int)(0.9f * 44100) - 1, (int)(0.9f * 44100) + 1);
        f.host.Step(0.1f);
        f.host.Frame(0);
        Assert.False(s.isPlaying);
        Assert.Equal(AudioEndReason.Finished, f.recorder.records[1].endReason);
    }

    /// <summary>
    /// Only unpaused time counts: 0.25 + 0.25 + 0.5 s add up to the 1 s clip, although 5 s more
    /// pass while paused.
    /// </summary>
    [Fact]
    public void Pause_holds_the_position_for_the_source_and_for_the_application()
    {
        using var f = new AudioFixture();
        var s = f.Source(clip: AudioFixture.Constant("song", 1f));
        s.Play();
        f.host.Step(0.25f);
        s.Pause();
        Assert.True(s.isPaused);
        Assert.False(s.isPlaying);
        // Longer than the whole clip, so a position that kept moving would show.
        f.host.Step(2f);
        Assert.Equal(0.25f, s.time, 2);
        s.UnPause();
        f.host.Step(0.25f);
        Assert.Equal(0.5f, s.time, 2);

        f.host.Pause(true);
        f.host.Step(3f);
        Assert.Equal(0.5f, s.time, 2);
        f.host.Pause(false);
        f.host.Step(0.5f);
        f.host.Frame(0);
        Assert.False(s.isPlaying);
        Assert.Equal(AudioEndReason.Finished, f.recorder.records[0].endReason);
    }

    [Fact]
    public void Disabled_or_destroyed_sources_fall_silent_and_do_not_start()
    {
        using var f = new AudioFixture();
        Log.capture = true;
        Log.ClearCaptured();
        try
        {
            var clip = AudioFixture.Constant("loop", 2f);
            var a = f.Source("A", clip);
            a.loop = true;
            a.Play();
            a.node.SetActive(false);
            // Checked without running a frame: deactivating the node must silence the source at
            // once.
            Assert.False(a.isPlaying);
            Assert.Equal(AudioEndReason.Stopped, f.recorder.records[0].endReason);

            a.Play();
            // The refused Play leaves a warning but no record, so the next source's record is at
            // index 1.
            Assert.Single(f.recorder.records);
            Assert.True(Log.Contains("'A', which is disabled or inactive", LogLevel.Warning));

            var b = f.Source("B", clip);
            b.loop = true;
            b.Play();
            Node.Destroy(b.node);
            // Destroying is checked only after a frame has run, unlike deactivating above.
            f.host.Frame();
            Assert.Equal(AudioEndReason.Stopped, f.recorder.records[1].endReason);
            Assert.Equal(0, AudioMixer.voiceCount);
        }
        finally { Log.capture = false; }
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled()
    {
        using var f = new AudioFixture();
        var n = new Node("Ambience");
        // The node is inactive before the component is added, so the clip and playOnAwake are set
        // before the source is first enabled. On an active node the source would be enabled with
        // neither.
        n.SetActive(false);
        var s = n.AddComponent<AudioSource>();
        s.clip = AudioFixture.Constant("wind", 1f);
        s.playOnAwake = true;
        Assert.Empty(f.recorder.records);
        n.SetActive(true);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Fades_follow_the_chosen_clock_and_fade_out_stops_at_the_end()
    {
        using var f = new AudioFixture();
        var s = f.Source(clip: AudioFixture.Constant("bgm", 10f));
        s.loop = true;
        s.volume = 0.8f;
        bool inDone = false;
        // The volume set beforehand, 0.8, is the fade's target: it drops to 0 at once and reaches
        // 0.4 halfway.
        s.FadeIn(1f, onComplete: () => inDone = true);
        Assert.Equal(0f, s.volume);
        Assert.True(s.isPlaying);
        f.host.Step(0.5f);
        Assert.Equal(0.4f, s.volume, 3);
        Assert.Equal(0.4f, f.recorder.records[0].volume, 3);
        f.host.Step(0.5f);
        Assert.Equal(0.8f, s.volume, 3);
        Assert.True(inDone);
        Assert.False(s.isFading);

        // Game time stopped: a real-time fade goes on, a game-time fade waits.
        Time.timeScale = 0f;
        // While game time stands still the volume holds at 0.8. Once time runs again, half the
        // fade gives 0.8 - 0.6 × 0.5 = 0.5.
        s.FadeTo(0.2f, 1f, unscaledTime: false);
        f.host.Step(0.5f);
        Assert.Equal(0.8f, s.volume, 3);
        Time.timeScale = 1f;
        f.host.Step(0.5f);
        Assert.Equal(0.5f, s.volume, 3);

        bool outDone = false;
        // Replaces the half-finished fade and starts from the 0.5 it had reached, so its own
        // halfway point is 0.25.
        s.FadeOut(0.5f, onComplete: () => outDone = true);
        f.host.Step(0.25f);
        Assert.True(s.isPlaying);
        Assert.Equal(0.25f, s.volume, 3);
        f.host.Step(0.25f);
        Assert.True(outDone);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.volume);
        // A fade-out ends the voice as a stop, not as a clip that ran out.
        Assert.Equal(AudioEndReason.Stopped, f.recorder.records[0].endReason);
    }

    [Fact]
    public void A_running_fade_keeps_its_course_over_outside_volume_changes_until_stopped()
    {
        using var f = new AudioFixture();
        var s = f.Source(clip: AudioFixture.Constant("bgm", 10f));
        s.Play();
        s.FadeTo(1f, 1f);
        Assert.Equal(1f, s.volume); // from the current volume, 1
        s.volume = 0f;
        // A new fade starts from the current volume, now 0, so half a second later it stands at
        // 0.5.
        s.FadeTo(1f, 1f);
        f.host.Step(0.5f);
        s.volume = 0.1f;
        // The fade computes from its own start and progress: one more frame gives about 0.517. Had
        // it carried on from the outside value of 0.1, it would be near 0.117.
        f.host.Frame(1f / 60f);
        Assert.True(s.volume > 0.5f);
        s.StopFade();
        s.volume = 0.1f;
        // With the fade stopped, nothing overwrites the volume any more.
        f.host.Step(0.5f);
        Assert.Equal(0.1f, s.volume);
    }

    /// <summary>
    /// Linear falls evenly from the minimum to the maximum distance: (10 - 5.5) / (10 - 1) = 0.5.
    /// Logarithmic is minimum over distance, 1 / 4 = 0.25, and holds its value from the maximum on,
    /// so 40 gives 1 / 10 = 0.1 where linear gives 0.
    /// </summary>
    [Theory]
    // distance, roll-off, expected attenuation with min 1, max 10
    [InlineData(0f, AudioRolloffMode.Linear, 1f)]
    [InlineData(1f, AudioRolloffMode.Linear, 1f)]
    [InlineData(5.5f, AudioRolloffMode.Linear, 0.5f)]
    [InlineData(10f, AudioRolloffMode.Linear, 0f)]
    [InlineData(40f, AudioRolloffMode.Linear, 0f)]
    [InlineData(4f, AudioRolloffMode.Logarithmic, 0.25f)]
    [InlineData(40f, AudioRolloffMode.Logarithmic, 0.1f)]
    public void Roll_off_curves(float distance, AudioRolloffMode mode, float expected) =>
        Assert.Equal(expected, AudioSource.Attenuation(distance, 1f, 10f, mode), 4);

    [Fact]
    public void Spatial_blend_mixes_distance_into_the_voice_gain()
    {
        using var f = new AudioFixture();
        var listener = new Node("Ears").AddComponent<AudioListener>();
        listener.node.localPosition = new System.Numerics.Vector3(100, 0, 0);
        var s = f.Source(clip: AudioFixture.Constant("hum", 5f));
        s.rolloffMode = AudioRolloffMode.Linear;
        s.minDistance = 1f;
        s.maxDistance = 10f;
        // 5.5 units from the listener, the linear case that gives an attenuation of 0.5.
        s.node.localPosition = new System.Numerics.Vector3(105.5f, 0, 0);
        s.Play();
        f.host.Frame();
        Assert.Equal(1f, f.recorder.records[0].volume, 3); // 2D: distance ignored

        s.spatialBlend = 1f;
        f.host.Frame();
        Assert.Equal(0.5f, f.recorder.records[0].volume, 3);
        // Half of the flat gain 1 and half of the attenuated 0.5 make 0.75.
        s.spatialBlend = 0.5f;
        f.host.Frame();
        Assert.Equal(0.75f, f.recorder.records[0].volume, 3);

        // Without a listener the origin hears it: far beyond the maximum distance.
        Node.Destroy(listener.node);
        f.host.Frame();
        f.host.Frame();
        // The source is 105.5 units from the origin, so its attenuation is 0 and only the flat
        // half of the blend remains.
        Assert.Equal(0.5f, f.recorder.records[0].volume, 3);
    }

    [Fact]
    public void Mute_keeps_volume_and_playback()
    {
        using var f = new AudioFixture();
        var s = f.Source(clip: AudioFixture.Constant("bgm", 2f));
        s.volume = 0.7f;
        s.Play();
        s.mute = true;
        f.host.Step(0.5f);
        Assert.True(s.isPlaying);
        Assert.Equal(0.7f, s.volume);
        // Mute shows in the voice's gain and the effective volume, while the volume property keeps
        // its 0.7 for unmuting.
        Assert.Equal(0f, f.recorder.records[0].volume);
        Assert.Equal(0f, s.effectiveVolume);
        s.mute = false;
        f.host.Frame();
        Assert.Equal(0.7f, f.recorder.records[0].volume, 4);
        Assert.Equal(0.5f, s.time, 1);
    }

    /// <summary>
    /// Each clip holds 1 s of sound whatever its rate, so only the pitch changes the playing time:
    /// 1 / 2 = 0.5 s and 1 / 0.5 = 2 s.
    /// </summary>
    [Theory]
    // clip rate, pitch, seconds until it ends
    [InlineData(22050, 1f, 1f)]
    [InlineData(48000, 1f, 1f)]
    [InlineData(44100, 2f, 0.5f)]
    [InlineData(44100, 0.5f, 2f)]
    public void Clip_rate_and_pitch_set_the_playing_time(int rate, float pitch, float seconds)
    {
        using var f = new AudioFixture();
        var s = f.Source(clip: AudioFixture.Constant("c", 1f, rate: rate));
        s.pitch = pitch;
        s.Play();
        // Stops 0.05 s short of the expected end, so a clip that ends too early fails here and one
        // that ends too late fails below.
        f.host.Step(seconds - 0.05f);
        Assert.True(s.isPlaying);
        f.host.Step(0.05f);
        f.host.Frame(0);
        Assert.False(s.isPlaying);
        Assert.Equal(seconds, f.recorder.records[0].endTime!.Value - f.recorder.records[0].startTime, 2);
    }

    [Fact]
    public void Too_many_voices_drop_the_oldest_one_shots_and_spare_the_loops()
    {
        using var f = new AudioFixture();
        Log.capture = true;
        Log.ClearCaptured();
        try
        {
            // The music takes one of the four voices and leaves three for the coins. Coins 3, 4
            // and 5 each push out the oldest one-shot, so coins 0, 1 and 2 are dropped. The music
            // is older than them all but is spared.
            AudioMixer.maxVoices = 4;
            var music = f.Source("Music", AudioFixture.Constant("music", 5f));
            music.loop = true;
            music.Play();
            var sfx = f.Source("Sfx");
            for (int i = 0; i < 6; i++) sfx.PlayOneShot(AudioFixture.Constant($"coin{i}", 1f));
            Assert.Equal(4, AudioMixer.voiceCount);
            Assert.Equal(3, sfx.oneShotCount);
            Assert.Equal(["coin0", "coin1", "coin2"],
                f.recorder.records.Where(r => r.endReason == AudioEndReason.Dropped).Select(r => r.clipName));
            Assert.True(music.isPlaying);
            // Three voices were dropped, yet the warning is logged once.
            Assert.Single(Log.captured, e => e.text.Contains("voices at once"));
        }
        finally { Log.capture = false; }
    }

    [Fact]
    public void A_new_host_starts_with_a_fresh_mixer()
    {
        // Leaves a looping voice, a lowered master volume and a mute behind on purpose; the using
        // block disposes the host before the second fixture starts, and none of the three may
        // carry over.
        using (var f = new AudioFixture())
        {
            var s = f.Source(clip: AudioFixture.Constant("x", 5f));
            s.loop = true;
            s.Play();
            AudioMixer.masterVolume = 0.3f;
            AudioMixer.mute = true;
        }
        using var g = new AudioFixture();
        Assert.Equal(0, AudioMixer.voiceCount);
        Assert.Empty(g.recorder.records);
        Assert.Equal(1f, AudioMixer.masterVolume);
        Assert.False(AudioMixer.mute);
    }
}
