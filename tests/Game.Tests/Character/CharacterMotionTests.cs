/*
 * Checks how a character moves between its looping idle and one-shot poses, and what may start,
 * stop or refuse a pose. Each motion test makes a character, runs a frame so the idle is on the
 * track, then calls PlayPose, PlayIdle or a tap and advances the host's clock by hand. Results are
 * read from the live animation track, from isPosing and currentPose, or from the audio components
 * in use. The last test instead covers the colour rule of the filter laid over the character.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Tests.Rig;

public sealed class CharacterMotionTests : CharacterTestBase
{
    /// <summary>
    /// Gives null when nothing plays on the track. The tests also read GetCurrent(0) directly, so
    /// they count on s_layerAll being track 0.
    /// </summary>
    static string? Track0(Character c) => c.skin.skeletonGraphic!.state!.GetCurrent(CharacterAnimation.s_layerAll)?.animation.name;

    [Fact]
    public void A_pose_plays_once_then_hands_back_to_the_looping_idle()
    {
        var c = Make();
        host.Frame();
        Assert.Equal("idle", Track0(c));
        Assert.True(c.skin.skeletonGraphic!.state!.GetCurrent(0)!.loop);

        // The seed makes the random pick repeatable; the test still accepts either pose and takes
        // the duration from the one picked.
        Rng.Seed(3);
        c.PlayPose(false);
        string pose = Track0(c)!;
        Assert.Contains(pose, new[] { "wave", "hop" });
        Assert.False(c.skin.skeletonGraphic.state.GetCurrent(0)!.loop);
        float duration = pose == "wave" ? TestRig.WaveDuration : TestRig.HopDuration;

        // Stops 0.1 s before the pose ends; the next step of 0.2 s lands 0.1 s past its end.
        host.Step(duration - 0.1f);
        Assert.Equal(pose, Track0(c));
        host.Step(0.2f);
        Assert.Equal("idle", Track0(c));
        Assert.True(c.skin.skeletonGraphic.state.GetCurrent(0)!.loop);
        Assert.False(c.anim!.isPosing);
    }

    [Fact]
    public void Idle_stops_a_running_pose_and_destroying_the_character_ends_it()
    {
        var c = Make();
        host.Frame();
        c.PlayPose(false);
        host.Step(0.3f);
        c.PlayIdle();
        Assert.Equal("idle", Track0(c));
        var idleEntry = c.skin.skeletonGraphic!.state!.GetCurrent(0);
        // Idle is already showing, so a name check could not notice it being set again; only the
        // identity of the track entry can.
        host.Step(2.5f);
        Assert.Same(idleEntry, c.skin.skeletonGraphic.state.GetCurrent(0)); // the stopped routine never set idle again

        c.anim!.PlayPose();
        Assert.True(c.anim.isPosing);
        Node.Destroy(c.node);
        host.Step(2.5f);
        Assert.False(c.anim.isPosing);
    }

    [Theory]
    [InlineData(1.0f, 1)]
    [InlineData(1.99f, 1)]
    [InlineData(2.0f, 2)]
    public void Poses_are_throttled_by_game_time(float gap, int expected)
    {
        var c = Make();
        host.Frame();
        int poses = 0;
        // Attached after the first frame, so it misses the opening idle; the name test leaves out
        // any later return to idle. With a gap of 1.99 s the second call is refused, at exactly
        // 2.0 s it is accepted.
        c.skin.skeletonGraphic!.state!.onStart += e => { if (e.animation.name != "idle") poses++; };
        c.PlayPose(false);
        host.Step(gap, gap / 10f);
        c.PlayPose(false);
        Assert.Equal(expected, poses);
    }

    [Fact]
    public void Interaction_sounds_cycle_one_per_accepted_pose()
    {
        _ = AudioManager.instance;
        var c = Make(sounds: true);
        var sfx = c.sfx!;
        sfx._interacts.Clear();
        // Each clip lasts 441 / 44100 = 0.01 s, so it is long over when the 2.05 s step ends,
        // which also outlasts the 2 s cooldown.
        var configs = Enumerable.Range(1, 4).Select(i => new AudioConfig(AudioClip.Create($"s{i}", new float[441], 1, 44100))).ToArray();
        sfx._interacts.AddRange(configs);
        host.Frame();
        var heard = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            c.PlayPose(true);
            c.PlayPose(true); // inside the cooldown: no pose, no sound
            // Turns each playing config into its number from 1 to 4; a config from elsewhere would
            // give 0.
            var playing = host.FindComponents<AudioScript>().Where(s => !s.inPool).Select(s => Array.IndexOf(configs, s.config) + 1).ToList();
            heard.Add(Assert.Single(playing));
            host.Step(2.05f);
        }
        Assert.Equal([1, 2, 3, 4, 1, 2], heard);

        // A character without sounds (or with none authored) poses quietly.
        sfx._interacts.Clear();
        c.PlayPose(true);
        Assert.DoesNotContain(host.FindComponents<AudioScript>(), s => !s.inPool);
        Assert.NotNull(c.anim!.currentPose);
    }

    [Fact]
    public void Tapping_the_character_makes_it_pose()
    {
        var c = Make();
        c.rectTransform!.anchoredPosition = Vector2.Zero;
        host.Frame();
        host.Tap(c.skin.skeletonGraphic!.node);
        Assert.NotNull(c.anim!.currentPose);
    }

    [Fact]
    public void An_empty_pose_list_keeps_the_idle()
    {
        var c = Make();
        c.anim!._animPose.Clear();
        host.Frame();
        c.PlayPose(false);
        Assert.Equal("idle", Track0(c));
        Assert.False(c.anim.isPosing);
    }

    /// <summary>
    /// Authored colour i is a grey of i * 0.1 with alpha 1, and the shown alpha is 0.4 times the
    /// slider: index 1 at 0.5 gives grey 0.1 with alpha 0.2. Index 99 of 4 colours falls back to
    /// index 3, grey 0.3.
    /// </summary>
    public static TheoryData<string, int, float, int, Color> Filters => new()
    {
        { "index 0 is no filter", 0, 1f, 4, new Color(0, 0, 0, 0) },
        { "negative index", -3, 1f, 4, new Color(0, 0, 0, 0) },
        { "a colour at 40 %", 2, 1f, 4, new Color(0.2f, 0.2f, 0.2f, 0.4f) },
        { "slider scales the alpha", 1, 0.5f, 4, new Color(0.1f, 0.1f, 0.1f, 0.2f) },
        { "past the end shows the last", 99, 1f, 4, new Color(0.3f, 0.3f, 0.3f, 0.4f) },
        { "no colours authored", 2, 1f, 0, new Color(0, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Filter_colour_rule(string @case, int index, float alpha, int colourCount, Color expected)
    {
        var c = Make();
        var filter = c.GetComponent<CharacterFilter>()!;
        filter._colors = Enumerable.Range(0, colourCount).Select(i => new Color(i * 0.1f, i * 0.1f, i * 0.1f, 1f)).ToList();
        filter.Construct(new ArchiveData { filterIndex = index, filterAlpha = alpha });
        Color got = c.node.Find("Filter")!.GetComponent<RawImage>()!.color;
        Assert.True(Near(expected, got), $"{@case}: {got}");
    }

    static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) + MathF.Abs(a.a - b.a) < 1e-4f;
}
