/*
 * Plays AnimationSequence components on a real node and checks where things stand after the
 * inherited host has stepped a given time. Build makes the node with its steps and normally
 * activates it, which builds and starts the tween sequence. The tests then step the clock and
 * compare positions, callback counts or the sequence's total duration. Settings that affect how
 * the sequence is built must be in place before the node is activated, so some tests ask Build to
 * leave it inactive.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game.Tests.UI;

public sealed class AnimationSequenceTests : UITestBase
{
    /// <summary>
    /// Set by Build and replaced on each call, so after a second Build it refers to the newer node.
    /// </summary>
    Node _node = null!;

    AnimationSequence Build(bool active, params AnimationSequenceStep[] steps)
    {
        // A root rectangle: its local position is its anchored position.
        _node = new Node("Animated");
        // Switched off before the components are added, so that enabling happens once, with the
        // image and steps already in place. Adding the sequence to an active node would enable it
        // with no steps.
        _node.SetActive(false);
        _node.AddComponent<RectTransform>();
        _node.AddComponent<Image>().color = Color.white;
        var seq = _node.AddComponent<AnimationSequence>();
        seq._steps.AddRange(steps);
        if (active) _node.SetActive(true);
        return seq;
    }

    /// <summary>
    /// Allows a small error, since stepped tween times and float maths rarely land exactly on the
    /// end value.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// No duration is given, so the move takes the step's default of one second, the figure the
    /// timings in these tests rest on.
    /// </summary>
    static AnimationSequenceStepTransformMove Move(Vector3 to, AnimationSequenceStep.AddType add = AnimationSequenceStep.AddType.Append) =>
        new() { _value = to, _addType = add };

    [Fact]
    public void AppendedMovesFollowEachOther()
    {
        Build(true, Move(new Vector3(100, 0, 0)), Move(new Vector3(100, 100, 0)));
        host.Step(1f);
        Near(new Vector3(100, 0, 0), _node.localPosition);
        // Half of the second move: X stays at the 100 reached by the first, while Y is halfway
        // from 0 to 100.
        host.Step(0.5f);
        Assert.Equal(50f, _node.localPosition.Y, 2);
        Assert.Equal(100f, _node.localPosition.X, 2);
        host.Step(0.5f);
        Near(new Vector3(100, 100, 0), _node.localPosition);
    }

    [Fact]
    public void AJoinedFirstStepActsAsAppendAndAnInsertedCallbackFiresOnTime()
    {
        var callback = new AnimationSequenceStepCallback { _isInserted = true, _insertTime = 0.5f };
        int fired = 0;
        callback._callback.AddListener(() => fired++);
        // The first step has nothing before it to join, so it counts as appended: one second of
        // move and one of interval make 2. The callback sits at 0.5 and adds no length.
        var seq = Build(true,
            Move(new Vector3(0, 200, 0), AnimationSequenceStep.AddType.Join),
            new AnimationSequenceStepInterval { _duration = 1f },
            callback);
        Assert.Equal(2f, seq.sequence!.Duration(), 4);
        // The steps stop at 0.45 and 0.55, either side of the callback's 0.5. The last one runs
        // past the end to show that it does not fire again.
        host.Step(0.45f);
        Assert.Equal(0, fired);
        host.Step(0.1f);
        Assert.Equal(1, fired);
        host.Step(2f);
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// With _isSpeedBased the _duration field holds a speed, and the time is distance over speed.
    /// The anchored move covers 50 units (30 and 40 across a right angle, the 999 in Z ignored) at
    /// 25, giving 2 seconds. Red to green changes two channels by 1, so its distance is the square
    /// root of 2. Scaling X from 1 to 3 at speed 1 takes 2. A speed of 0 cannot be divided by, so
    /// that case takes 1 second.
    /// </summary>
    public static TheoryData<string, AnimationSequenceStep, float> SpeedCases() => new()
    {
        { "move 200 at 100/s", new AnimationSequenceStepTransformMove { _value = new Vector3(200, 0, 0), _isSpeedBased = true, _duration = 100 }, 2f },
        { "anchored move 3-4-5", new AnimationSequenceStepRectTransformAnchorPos { _value = new Vector3(30, 40, 999), _isSpeedBased = true, _duration = 25 }, 2f },
        { "red to green", new AnimationSequenceStepGraphicColor { _value = new Color(0, 1, 0, 1), _isSpeedBased = true, _duration = 1 }, MathF.Sqrt(2) },
        { "turn about z", new AnimationSequenceStepTransformRotate { _value = new Vector3(0, 0, 90), _isSpeedBased = true, _duration = 45 }, 2f },
        { "scale up", new AnimationSequenceStepTransformScale { _value = new Vector3(3, 1, 1), _isSpeedBased = true, _duration = 1 }, 2f },
        { "no speed", new AnimationSequenceStepTransformMove { _value = new Vector3(200, 0, 0), _isSpeedBased = true, _duration = 0 }, 1f },
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void SpeedBasedStepsTakeDistanceOverSpeed(string what, AnimationSequenceStep step, float seconds)
    {
        // Left inactive because the distance is measured from the node's state when the sequence
        // is built; the red starting colour has to be set before that.
        var seq = Build(false, step);
        _node.GetComponent<Image>()!.color = new Color(1, 0, 0, 1); // the colour case starts red
        _node.SetActive(true);
        Assert.True(seq.sequence!.Duration() == seconds || MathF.Abs(seq.sequence.Duration() - seconds) < 1e-3f, what);
    }

    [Fact]
    public void EndValuesAreTakenFromATargetOrAddedWhenRelative()
    {
        var target = new Node("Target") { localPosition = new Vector3(7, 8, 0) };
        // With a target, the first step goes to the target's position and ignores its own 999
        // values. The relative step adds 10 to where the first one ended, so X goes from 7 to 17.
        Build(true,
            new AnimationSequenceStepTransformMove { _isUseTarget = true, _target = target, _value = new Vector3(999, 999, 0) },
            new AnimationSequenceStepTransformMove { _relative = true, _value = new Vector3(10, 0, 0) });
        host.Step(1f);
        Near(new Vector3(7, 8, 0), _node.localPosition);
        host.Step(1f);
        Near(new Vector3(17, 8, 0), _node.localPosition);
    }

    [Fact]
    public void AStepOnAnotherObjectKeepsItsEndValueThere()
    {
        var other = new Node("Other");
        // The first step moves the other node, but it still takes its second in the sequence, so
        // the node's own move runs from 1 to 2 seconds.
        Build(true,
            new AnimationSequenceStepTransformMove { _isSelf = false, _owner = other, _value = new Vector3(50, 0, 0) },
            Move(new Vector3(0, 80, 0)));
        host.Step(1.5f);
        Near(new Vector3(0, 40, 0), _node.localPosition); // its own move starts where it stood, not at the other's end
        host.Step(0.5f);
        Near(new Vector3(50, 0, 0), other.localPosition);
        Near(new Vector3(0, 80, 0), _node.localPosition);
    }

    [Fact]
    public void ReEnablingRestartsOnlyWhenAskedAndRebuildsAKilledSequence()
    {
        var seq = Build(false, Move(new Vector3(100, 0, 0)));
        // Set before activation, so the sequence is built to outlive its end and can be picked up
        // again when the node is re-enabled.
        seq._isAutoKill = false;
        _node.SetActive(true);
        host.Step(0.5f);
        var first = seq.sequence;
        _node.SetActive(false);
        _node.SetActive(true);
        Assert.Same(first, seq.sequence);
        host.Frame();
        Assert.True(_node.localPosition.X >= 50f); // went on from where it was

        // With this set, enabling rewinds the kept sequence, so a quarter second later X is 25
        // instead of beyond 50.
        seq._playOnEnable = true;
        _node.SetActive(false);
        _node.SetActive(true);
        host.Step(0.25f);
        Assert.Equal(25f, _node.localPosition.X, 1); // from the start again

        // This one keeps the default auto-kill, so 1.1 seconds takes it past its one-second end
        // and kills it. A killed sequence cannot resume, so enabling has to build a new one.
        var killing = Build(true, Move(new Vector3(10, 0, 0)));
        host.Step(1.1f);
        Assert.False(killing.sequence!.IsActive()); // auto-killed on completion
        _node.SetActive(false);
        _node.SetActive(true);
        Assert.True(killing.sequence!.IsActive());
    }

    [Fact]
    public void DisplayNamesNameTheObjectAndTheEnd()
    {
        var step = new AnimationSequenceStepTransformScale { _value = new Vector3(2, 2, 1) };
        // Built before the name is read, because the step shows the name of the node it belongs
        // to.
        Build(true, step);
        Assert.Equal("Animated: Scale To <2, 2, 1>", step.displayName);
        // With no owner and no target assigned, both places in the name read "Null" instead of
        // throwing.
        var targeted = new AnimationSequenceStepGraphicColor { _isSelf = false, _isUseTarget = true };
        Assert.Equal("Null: Color To Null", targeted.displayName);
        Assert.Equal("Callback", new AnimationSequenceStepCallback().displayName);
    }
}
