namespace Korvel.Framework;

/// <summary>A state written as an object, added with <see cref="StateMachine{TLabel}.AddState(TLabel, IStateMachine)"/>.</summary>
public interface IStateMachine
{
    void Init();
    void OnStart();
    void OnUpdate();
    void OnStop();
}

/// <summary>
/// Table-driven state machine. Each labelled state has optional start, update and stop actions; the owner
/// calls <see cref="Update"/> once per frame. Changing to the current state is not filtered: it stops and
/// starts that state again.
/// </summary>
public class StateMachine<TLabel> where TLabel : notnull
{
    public sealed class State
    {
        public readonly TLabel label;
        public readonly Action? onStart;
        public readonly Action? onUpdate;
        public readonly Action? onStop;

        public State(TLabel label, Action? onStart, Action? onUpdate, Action? onStop)
        {
            this.label = label;
            this.onStart = onStart;
            this.onUpdate = onUpdate;
            this.onStop = onStop;
        }

        public override string ToString() => label.ToString() ?? string.Empty;
    }

    public readonly Dictionary<TLabel, State> stateDictionary = new();
    public State? currentState { get; private set; }
    public State? previousState { get; private set; }

    public event Action? OnStateChanged;

    public void AddState(TLabel label, Action? onStart, Action? onUpdate, Action? onStop)
    {
        stateDictionary[label] = new State(label, onStart, onUpdate, onStop);
    }

    public void AddState(TLabel label, Action? onStart, Action? onUpdate) => AddState(label, onStart, onUpdate, null);

    public void AddState(TLabel label, Action? onStart) => AddState(label, onStart, null, null);

    public void AddState(TLabel label) => AddState(label, null, null, null);

    public void AddState(TLabel label, IStateMachine state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.Init();
        AddState(label, state.OnStart, state.OnUpdate, state.OnStop);
    }

    /// <summary>A state that restarts <paramref name="subMachine"/> at its start state on entry and updates it while current.</summary>
    public void AddState<TSub>(TLabel label, StateMachine<TSub> subMachine, TSub subMachineStartState) where TSub : notnull
    {
        ArgumentNullException.ThrowIfNull(subMachine);
        AddState(label, () => subMachine.ChangeState(subMachineStartState), subMachine.Update, null);
    }

    public TLabel CurrentState
    {
        get => (currentState ?? throw new InvalidOperationException("The state machine has not entered a state yet.")).label;
        set => ChangeState(value);
    }

    /// <summary>The previous label, or the current one while there has been no previous state.</summary>
    public TLabel PreviousState => previousState is not null ? previousState.label : CurrentState;

    public void ChangeState(TLabel newState)
    {
        if (!stateDictionary.TryGetValue(newState, out State? next))
            throw new InvalidOperationException($"State '{newState}' was never added to the state machine.");
        previousState = currentState;
        currentState?.onStop?.Invoke();
        currentState = next;
        next.onStart?.Invoke();
        OnStateChanged?.Invoke();
    }

    public void Update()
    {
        currentState?.onUpdate?.Invoke();
    }

    public override string ToString() => currentState?.label.ToString() ?? string.Empty;
}
