/*
 * Checks the order in which a label-keyed state machine runs its callbacks. States are added first
 * and then entered, through ChangeState or by assigning CurrentState, and Update drives whichever
 * state is current. The callbacks write short texts to a list, and comparing that list whole makes
 * a missing, extra or misplaced call fail the test. States are given as lambdas, as a nested
 * machine or as an object implementing IStateMachine.
 */
using Korvel.Framework;
using Xunit;

namespace Framework.Tests;

public class StateMachineTests
{
    public enum Label { A, B, C, Sub }
    private enum SubLabel { One, Two }

    /// <summary>
    /// Each pass of the foreach has its own label variable, so every lambda logs the label it was
    /// added with. The change listener is attached before any state is entered, so the first entry
    /// is logged too. Sub is left out for the tests that add it themselves.
    /// </summary>
    private static StateMachine<Label> Machine(List<string> log)
    {
        var machine = new StateMachine<Label>();
        foreach (Label label in new[] { Label.A, Label.B, Label.C })
            machine.AddState(label, () => log.Add("start " + label), () => log.Add("update " + label), () => log.Add("stop " + label));
        machine.OnStateChanged += () => log.Add("changed");
        return machine;
    }

    /// <summary>
    /// After a single entry PreviousState reads A, the label just entered. The third row enters A
    /// twice: the second entry is not skipped but runs stop A, start A and the change again.
    /// </summary>
    public static TheoryData<Label[], string[], Label, Label> Transitions => new()
    {
        // entered in order, expected log, current, previous
        { new[] { Label.A }, new[] { "start A", "changed" }, Label.A, Label.A },
        { new[] { Label.A, Label.B }, new[] { "start A", "changed", "stop A", "start B", "changed" }, Label.B, Label.A },
        { new[] { Label.A, Label.A }, new[] { "start A", "changed", "stop A", "start A", "changed" }, Label.A, Label.A },
        { new[] { Label.A, Label.B, Label.C }, new[] { "start A", "changed", "stop A", "start B", "changed", "stop B", "start C", "changed" }, Label.C, Label.B },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void ChangesRunStopThenStartAndRaiseTheChange(Label[] entered, string[] expected, Label current, Label previous)
    {
        var log = new List<string>();
        StateMachine<Label> machine = Machine(log);
        foreach (Label label in entered)
            machine.ChangeState(label);
        Assert.Equal(expected, log);
        Assert.Equal(current, machine.CurrentState);
        Assert.Equal(previous, machine.PreviousState);
        Assert.Equal(current.ToString(), machine.ToString());
    }

    [Fact]
    public void UpdateRunsOnlyTheCurrentStatesUpdateAction()
    {
        var log = new List<string>();
        StateMachine<Label> machine = Machine(log);
        // With no state entered this call has to pass without throwing.
        machine.Update(); // no state yet
        machine.AddState(Label.Sub, () => log.Add("start only"));
        machine.CurrentState = Label.B;
        machine.Update();
        machine.CurrentState = Label.Sub;
        // Drops what the earlier entries and B's update wrote, so the check covers only the Update
        // made in Sub, which has a start action and no update action.
        log.Clear();
        machine.Update();
        Assert.Empty(log);
    }

    [Fact]
    public void ASubMachineRestartsOnEveryEntryAndAdvancesWithTheOuterUpdate()
    {
        var log = new List<string>();
        var sub = new StateMachine<SubLabel>();
        // One changes its own machine from inside its update. The first outer Update therefore
        // logs "sub update One" and "sub start Two", and Two's update waits for the second.
        sub.AddState(SubLabel.One, () => log.Add("sub start One"), () => { log.Add("sub update One"); sub.ChangeState(SubLabel.Two); });
        sub.AddState(SubLabel.Two, () => log.Add("sub start Two"), () => log.Add("sub update Two"));
        var outer = new StateMachine<Label>();
        // SubLabel.One is the state the inner machine is put into on each entry to Sub.
        outer.AddState(Label.Sub, sub, SubLabel.One);
        outer.AddState(Label.A);

        outer.ChangeState(Label.Sub);
        outer.Update();
        outer.Update();
        Assert.Equal(new[] { "sub start One", "sub update One", "sub start Two", "sub update Two" }, log);

        log.Clear();
        outer.ChangeState(Label.A);
        outer.ChangeState(Label.Sub);
        // The inner machine was in Two when the outer one left, so reading One here shows a
        // restart, not a resume.
        Assert.Equal(SubLabel.One, sub.CurrentState);
        Assert.Equal(new[] { "sub start One" }, log);
    }

    private sealed class ObjectState : IStateMachine
    {
        public readonly List<string> log = new();
        public void Init() => log.Add("init");
        public void OnStart() => log.Add("start");
        public void OnUpdate() => log.Add("update");
        public void OnStop() => log.Add("stop");
    }

    [Fact]
    public void AnObjectStateIsInitialisedOnceWhenAdded()
    {
        var state = new ObjectState();
        var machine = new StateMachine<Label>();
        machine.AddState(Label.A, state);
        machine.AddState(Label.B);
        machine.ChangeState(Label.A);
        machine.Update();
        machine.ChangeState(Label.B);
        machine.ChangeState(Label.A);
        // "init" is written by AddState, before any entry. The second entry to A adds another
        // "start" but no second "init".
        Assert.Equal(new[] { "init", "start", "update", "stop", "start" }, state.log);
    }

    [Fact]
    public void AnActionMayChangeTheStateItself()
    {
        var log = new List<string>();
        var machine = new StateMachine<Label>();
        // The nested change runs while A's entry is still in progress, so B must still be current
        // once the outer ChangeState returns.
        machine.AddState(Label.A, () => { log.Add("start A"); machine.ChangeState(Label.B); }, null, () => log.Add("stop A"));
        machine.AddState(Label.B, () => log.Add("start B"));
        machine.ChangeState(Label.A);
        Assert.Equal(new[] { "start A", "stop A", "start B" }, log);
        Assert.Equal(Label.B, machine.CurrentState);
    }

    [Fact]
    public void EnteringALabelThatWasNeverAddedFailsWithoutChangingState()
    {
        var machine = new StateMachine<Label>();
        machine.AddState(Label.A);
        machine.ChangeState(Label.A);
        // C is a valid enum value but has no state behind it; the failed entry must leave A as the
        // current label.
        Assert.Throws<InvalidOperationException>(() => machine.ChangeState(Label.C));
        Assert.Equal(Label.A, machine.CurrentState);
    }
}
