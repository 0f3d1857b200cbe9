/*
 * Checks the sounds that SoundBank makes by measuring their samples rather than comparing them
 * with stored audio. The effect and music tests walk the name lists in SoundNames, fetch each clip
 * with SoundBank.Get and pass it to Stats, whose peak, mean and step size they hold to fixed
 * limits. The other two tests cover the lookup itself: an unknown name gives null, and a
 * registered factory runs on first use.
 */
using Engine;

namespace Engine.Tests.Audio;

public class SoundBankTests
{
    static readonly string[] s_gameEffects =
    [
        SoundNames.ButtonClick, SoundNames.PopupOpen, SoundNames.PopupClose, SoundNames.Coin, SoundNames.Gem,
        SoundNames.Sparkle, SoundNames.Reward, SoundNames.Win, SoundNames.Lose, SoundNames.CameraShutter,
        SoundNames.Pose, SoundNames.Unlock, SoundNames.Whoosh,
    ];

    /// <summary>
    /// Fails on a sample that is not finite, then returns the largest magnitude, the average and
    /// the mean change between neighbouring frames. The change is taken within a channel: stereo 0,
    /// 0.5, 0.1, 0.3 gives (0.1 + 0.2) / 2 = 0.15. The clip needs at least two frames, or the last
    /// division is 0 / 0.
    /// </summary>
    static (float peak, double mean, double meanStep) Stats(AudioClip c)
    {
        var d = c.data;
        float peak = 0f;
        double sum = 0, steps = 0;
        for (int i = 0; i < d.Length; i++)
        {
            Assert.True(float.IsFinite(d[i]), $"{c.name}: sample {i} is {d[i]}");
            peak = Math.Max(peak, MathF.Abs(d[i]));
            sum += d[i];
            if (i >= c.channels) steps += Math.Abs(d[i] - d[i - c.channels]);
        }
        return (peak, sum / d.Length, steps / (d.Length - c.channels));
    }

    [Fact]
    public void Every_effect_is_audible_in_range_centred_and_starts_and_ends_at_rest()
    {
        SoundBank.RenderAll();
        // The first set is the allowed superset. The loop below walks SoundNames.effects, so it
        // could not notice a game effect missing from that list.
        Assert.Subset(SoundNames.effects.ToHashSet(), s_gameEffects.ToHashSet());
        foreach (var name in SoundNames.effects)
        {
            var c = SoundBank.Get(name);
            Assert.NotNull(c);
            Assert.Equal(name, c.name);
            Assert.InRange(c.length, 0.03f, 3f);
            Assert.False(c.streaming);
            var (peak, mean, _) = Stats(c);
            Assert.InRange(peak, 0.5f, 1f);
            Assert.True(Math.Abs(mean) < 0.01, $"{name}: DC offset {mean:0.0000}");
            for (int ch = 0; ch < c.channels; ch++)
            {
                Assert.True(MathF.Abs(c.data[ch]) < 0.05f, $"{name} starts with a click");
                // Counting from the end visits the last frame's channels in reverse, which is
                // enough because they share one limit.
                Assert.True(MathF.Abs(c.data[^(ch + 1)]) < 0.01f, $"{name} ends with a click");
            }
        }
    }

    [Fact]
    public void Music_loops_are_long_stereo_streams_that_join_without_a_jump()
    {
        Assert.Contains(SoundNames.MusicHome, SoundNames.music);
        Assert.Contains(SoundNames.MusicBattle, SoundNames.music);
        foreach (var name in SoundNames.music)
        {
            var c = SoundBank.Get(name)!;
            Assert.True(c.streaming);
            Assert.Equal(2, c.channels);
            Assert.InRange(c.length, 8f, 40f);
            var (peak, mean, meanStep) = Stats(c);
            Assert.InRange(peak, 0.5f, 1f);
            Assert.True(Math.Abs(mean) < 0.01, $"{name}: DC offset {mean:0.0000}");
            // Across the seam the wave moves no more than it does between neighbouring frames inside the loop.
            for (int ch = 0; ch < 2; ch++)
            {
                // A loop plays its first frame right after its last, so these two are compared.
                // With a mean step of 0.01 the limit is 4 * 0.01 + 0.005 = 0.045.
                float seam = MathF.Abs(c.data[ch] - c.data[c.data.Length - 2 + ch]);
                Assert.True(seam < 4 * meanStep + 0.005, $"{name}: loop seam jumps {seam:0.0000} (mean step {meanStep:0.0000})");
            }
        }
    }

    [Fact]
    public void Unknown_names_give_nothing_and_are_logged_once()
    {
        Log.capture = true;
        Log.ClearCaptured();
        try
        {
            Assert.Null(SoundBank.Get("no_such_sound"));
            Assert.Null(SoundBank.Get("no_such_sound"));
            Assert.Single(Log.captured, e => e.text.Contains("no sound named \"no_such_sound\""));
        }
        finally { Log.capture = false; }
    }

    [Fact]
    public void Registered_sounds_render_once_on_first_use()
    {
        int renders = 0;
        SoundBank.Register("test_blip", () => { renders++; return AudioFixture.Constant("test_blip", 0.1f); });
        // Registering must not call the factory; the first Get does, and the second returns the
        // same clip.
        Assert.False(SoundBank.IsRendered("test_blip"));
        var a = SoundBank.Get("test_blip");
        var b = SoundBank.Get("test_blip");
        Assert.Same(a, b);
        Assert.Equal(1, renders);
    }
}
