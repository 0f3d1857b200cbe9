/*
 * Tests AnimationState, which plays animations on numbered tracks and writes the result onto a
 * skeleton. Update moves time, switches queued entries and raises events; Apply then poses the
 * bones and slots. The tests drive time by hand with Step or Update, read single values through
 * Pose, and compare the order of events recorded by the constructor's handlers. The expected
 * numbers rely on the shared rig, where idle lasts 2 s and pose lasts 1 s.
 */
using Engine.Skeleton;
using Xunit;

namespace Engine.Tests.Skeleton;

public class AnimationStateTests
{
    readonly Engine.Skeleton.Skeleton _skeleton = SkeletonFixtures.NewRig();
    readonly AnimationState _state;
    /// <summary>
    /// Start, complete and end events of all tracks, in the order raised. Tests clear it midway to
    /// check one phase alone.
    /// </summary>
    readonly List<string> _events = new();

    public AnimationStateTests()
    {
        _state = new AnimationState(_skeleton.data);
        _state.onStart += e => _events.Add("start " + e.animation.name);
        _state.onComplete += e => _events.Add("complete " + e.animation.name);
        _state.onEnd += e => _events.Add("end " + e.animation.name);
    }

    /// <summary>
    /// Applies before reading, because Update alone leaves the skeleton unchanged. Reading several
    /// properties applies the same moment several times, which must give the same pose.
    /// </summary>
    float Pose(string property)
    {
        _state.Apply(_skeleton);
        return AnimationTests.Read(_skeleton, property);
    }

    /// <summary>
    /// Advances in whole frames, as a game would, so that events can fall between calls. The small
    /// tolerance stops rounding in the running sum from adding an extra frame: Step(4.5f, 0.5f)
    /// makes nine updates.
    /// </summary>
    void Step(float seconds, float frame = 0.1f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += frame) _state.Update(frame);
    }

    [Fact]
    public void Looping_entries_wrap_and_complete_every_loop_while_one_shots_hold_and_complete_once()
    {
        var idle = _state.SetAnimation(0, "idle", loop: true)!;
        // Idle lasts 2 s, so 4.5 s passes its end at 2 and at 4, giving two completes, and leaves
        // 0.5 s into the third loop.
        Step(4.5f, 0.5f);
        Assert.Equal(4.5f, idle.trackTime, 4);
        Assert.Equal(0.5f, idle.animationTime, 4);
        Assert.Equal(5f, Pose("torso.rotation"), 3);
        Assert.Equal(["start idle", "complete idle", "complete idle"], _events);

        _events.Clear();
        var pose = _state.SetAnimation(0, "pose", loop: false)!;
        // Replacing takes effect inside SetAnimation, with the old entry's end before the new
        // one's start and no Update needed.
        Assert.Equal(["end idle", "start pose"], _events);
        Assert.True(idle.isEnded);
        Step(3f, 0.25f);
        Assert.True(pose.isComplete);
        // The track time runs on to 3 s, but the animation time of a one-shot stops at its
        // duration of 1 s.
        Assert.Equal(1f, pose.animationTime);
        Assert.Equal(0f, Pose("arm_back.rotation"), 3);   // held at the last key
        Assert.Equal(["end idle", "start pose", "complete pose"], _events);

        pose.trackTime = 0.5f;                               // seeking back replays the end
        Step(1f, 0.25f);
        Assert.Equal(["end idle", "start pose", "complete pose", "complete pose"], _events);
    }

    /// <summary>
    /// Both tracks key the back arm, and the higher number wins. Properties keyed by one track
    /// alone come from that track.
    /// </summary>
    [Fact]
    public void Higher_track_overrides_lower_and_clearing_it_gives_the_lower_track_back()
    {
        _state.SetAnimation(0, "wave", loop: false);
        _state.SetAnimation(1, "pose", loop: false);
        Step(1f);

        Assert.Equal(0f, Pose("arm_back.rotation"), 3);     // track 1 (pose) wins over track 0 (wave: -45)
        Assert.Equal(100f, Pose("hip.y"), 3);
        Assert.Equal(2f, Pose("torso.scaleX"), 3);

        // No Update follows: the next Apply is enough to show the lower track and to put back what
        // only the cleared entry had keyed, the body colour included.
        _state.ClearTrack(1);
        Assert.Null(_state.GetCurrent(1));
        Assert.Equal(-45f, Pose("arm_back.rotation"), 3);   // wave shows again
        Assert.Equal(1f, Pose("torso.scaleX"), 3);          // only pose keyed it: back to setup
        SkeletonJsonTests.AssertColor(1f, 0xEE / 255f, 0xDD / 255f, 1f, _skeleton.FindSlot("body")!.color);
    }

    [Fact]
    public void Replacing_an_entry_resets_what_only_the_old_one_keyed()
    {
        _state.SetAnimation(0, "pose", loop: false);
        // At 0.6 s the hip holds its stepped key of 20, which gives a value that wave does not
        // write and that has to be undone.
        Step(0.6f);
        Assert.Equal(20f, Pose("hip.x"), 3);
        _skeleton.FindSlot("eyes")!.SetColor(new Color(0.1f, 0.2f, 0.3f, 1f)); // not keyed by anything

        _state.SetAnimation(0, "wave", loop: false);

        Assert.Equal(0f, Pose("hip.x"), 3);
        Assert.Equal(-90f, Pose("arm_back.rotation"), 3);   // wave at its start
        Assert.Equal(1f, Pose("body.a"), 3);
        // The reset is limited to properties the old entry keyed, so a colour set by game code
        // survives a change of animation.
        Assert.Equal(0.1f, _skeleton.FindSlot("eyes")!.color.r, 3);
    }

    /// <summary>
    /// A delay counts from the start of the previous entry. Zero means at its end, so the delay of
    /// wave is filled in as the 1 s length of pose. Time left over at a switch goes to the next
    /// entry, so playback does not drift with the frame length.
    /// </summary>
    [Fact]
    public void Queued_entries_take_over_at_the_previous_end_or_after_their_delay_with_the_time_left()
    {
        _state.SetAnimation(0, "pose", loop: false);
        var wave = _state.AddAnimation(0, "wave", loop: false, delay: 0f)!;
        var idle = _state.AddAnimation(0, "idle", loop: true, delay: 0.3f)!;
        Assert.Equal(1f, wave.delay);
        Assert.Same(wave, _state.GetCurrent(0)!.next);

        _state.Update(0.8f);
        Assert.Equal("pose", _state.GetCurrent(0)!.animation.name);
        _state.Update(0.4f);                                // 0.2 s past the end of pose
        Assert.Same(wave, _state.GetCurrent(0));
        Assert.Equal(0.2f, wave.trackTime, 4);
        // Wave turns the arm from -90 by 45 degrees in its first 0.5 s. At 0.2 s it is 0.4 of the
        // way, which gives -72.
        Assert.Equal(-90f + 45f * 0.4f, Pose("arm_back.rotation"), 3);
        Assert.Equal(0f, Pose("hip.x"), 3);                 // pose ended: its keys are gone

        _state.Update(0.15f);                               // wave reaches 0.35, past idle's delay of 0.3
        Assert.Same(idle, _state.GetCurrent(0));
        // 0.2 + 0.15 puts wave at 0.35 s. Idle was due at 0.3, so it starts with the remaining
        // 0.05 s.
        Assert.Equal(0.05f, idle.trackTime, 4);
        // Wave has an end but no complete, because idle took over before it had played through.
        Assert.Equal(["start pose", "complete pose", "end pose", "start wave", "end wave", "start idle"], _events);
    }

    /// <summary>
    /// With no previous entry the new one becomes current at once but stays unstarted through its
    /// delay. After 0.4 + 0.35 = 0.75 s, less the 0.5 s delay, it has played 0.25 s.
    /// </summary>
    [Fact]
    public void Adding_to_an_empty_track_waits_out_the_delay()
    {
        var wave = _state.AddAnimation(1, "wave", loop: false, delay: 0.5f)!;
        Assert.Same(wave, _state.GetCurrent(1));
        _state.Update(0.4f);
        Assert.Equal(-90f, Pose("arm_back.rotation"), 3);   // not started: setup pose
        _state.Update(0.35f);
        Assert.Equal(0.25f, wave.trackTime, 4);
        Assert.Equal(-90f + 22.5f, Pose("arm_back.rotation"), 3);
    }

    /// <summary>
    /// State scale, entry scale, seconds passed, expected track time. The last is the product of
    /// the first three, for example 2 * 0.5 * 1 = 1. A zero in either scale freezes the entry.
    /// </summary>
    public static TheoryData<float, float, float, float> Scales => new()
    {
        { 1f, 1f, 0.5f, 0.5f },
        { 2f, 1f, 0.5f, 1f },
        { 1f, 0.5f, 0.5f, 0.25f },
        { 2f, 0.5f, 1f, 1f },
        { 0f, 1f, 1f, 0f },
        { 1f, 0f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void State_and_entry_time_scales_multiply(float stateScale, float entryScale, float dt, float expectedTime)
    {
        _state.timeScale = stateScale;
        var idle = _state.SetAnimation(0, "idle", loop: true)!;
        idle.timeScale = entryScale;
        _state.Update(dt);
        Assert.Equal(expectedTime, idle.trackTime, 5);
    }

    [Fact]
    public void Invalid_time_scales_and_tracks_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _state.timeScale = -1f);
        // Only the scale is refused here; the animation itself is set and becomes current on track
        // 0, which the last check relies on.
        Assert.Throws<ArgumentOutOfRangeException>(() => _state.SetAnimation(0, "idle", true)!.timeScale = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => _state.SetAnimation(-1, "idle", true));
        // A NaN step is ignored without an exception. If it were added, the track time would stay
        // NaN for good.
        _state.Update(float.NaN);
        Assert.Equal(0f, _state.GetCurrent(0)!.trackTime);
    }

    [Fact]
    public void Unknown_animation_names_log_once_and_leave_the_track_alone()
    {
        bool capture = Log.capture;
        Log.capture = true;
        Log.ClearCaptured();
        try
        {
            var idle = _state.SetAnimation(0, "idle", true);
            Assert.Null(_state.SetAnimation(0, "dance", true));
            Assert.Null(_state.AddAnimation(0, "dance", true, 0f));
            Assert.Same(idle, _state.GetCurrent(0));
            Assert.Null(idle!.next);
            // Two calls with the same unknown name leave one error, so a routine that asks for it
            // each frame does not flood the log.
            Assert.Single(Log.captured, e => e.level == LogLevel.Error && e.text.Contains("\"dance\""));
            Assert.Null(_state.FindAnimation("dance"));
            Assert.Equal(2f, _state.FindAnimation("idle")!.duration);
        }
        finally
        {
            // Capture is static, so the earlier setting is put back even when a check fails.
            Log.capture = capture;
            Log.ClearCaptured();
        }
    }

    [Fact]
    public void Handlers_may_start_animations_from_events()
    {
        // A pose that falls back to idle when it completes, the way a character's pose routine does.
        var pose = _state.SetAnimation(0, "pose", loop: false)!;
        // This calls SetAnimation while Update is still handling the completion, so the state has
        // to cope with its current entry being replaced midway.
        pose.onComplete += _ => _state.SetAnimation(0, "idle", loop: true);
        int ends = 0;
        pose.onEnd += _ => ends++;

        Step(1.2f);

        Assert.Equal("idle", _state.GetCurrent(0)!.animation.name);
        Assert.True(_state.GetCurrent(0)!.loop);
        Assert.Equal(1, ends);
        // The events caused by the handler come after the completion that triggered them, and pose
        // ends once although it was replaced from its own event.
        Assert.Equal(["start pose", "complete pose", "end pose", "start idle"], _events);
    }

    [Fact]
    public void Clearing_all_tracks_ends_current_and_queued_entries()
    {
        _state.SetAnimation(0, "idle", true);
        _state.SetAnimation(1, "pose", false);
        var queued = _state.AddAnimation(1, "wave", false, 0f)!;
        _state.Update(0.5f);
        _events.Clear();

        _state.ClearTracks();

        // Tracks are cleared in rising order, the current entry before its queue. Wave never
        // started but still gets an end, so cleanup hung on onEnd also runs for queued entries.
        Assert.Equal(["end idle", "end pose", "end wave"], _events);
        Assert.True(queued.isEnded);
        Assert.All(_state.tracks, t => Assert.Null(t));
        // The next Apply returns the keyed properties to the setup pose: torso at 0, back arm at
        // -90.
        Assert.Equal(0f, Pose("torso.rotation"), 3);
        Assert.Equal(-90f, Pose("arm_back.rotation"), 3);
    }
}
