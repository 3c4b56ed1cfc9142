using tovask.Engine.Scene;

namespace tovask.Engine.AI;

/// <summary>
/// A state machine whose states hold actions and whose transitions hold decisions. Every frame while enabled the brain
/// performs the actions of its current state, then evaluates the state's transitions in order and moves to the first
/// state a decision names. Main thread; per-frame update phase.
/// </summary>
public sealed class AIBrain : Behaviour
{
    private readonly List<AIState> _states = new();

    /// <summary>The scene object the brain thinks for (its actions and decisions look for their unit from here).</summary>
    public GameObject? Owner { get; set; }

    public IReadOnlyList<AIState> States => _states;

    public AIState? CurrentState { get; private set; }

    /// <summary>Game seconds spent in the current state.</summary>
    public float TimeInThisState { get; private set; }

    public bool BrainActive
    {
        get => Enabled;
        set => Enabled = value;
    }

    public AIState AddState(string name)
    {
        var state = new AIState(name);
        _states.Add(state);
        return state;
    }

    public AIState? FindState(string name)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].StateName == name)
            {
                return _states[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Leaves the current state and enters the named one. A name that names no state (such as the empty name) goes back to
    /// the first state, the brain's entry state. Entering the state the brain is already in changes nothing.
    /// </summary>
    public void TransitionToState(string newStateName)
    {
        var next = FindState(newStateName) ?? (_states.Count > 0 ? _states[0] : null);
        if (next == CurrentState)
        {
            return;
        }

        CurrentState?.ExitState();
        CurrentState = next;
        TimeInThisState = 0f;
        CurrentState?.EnterState();
    }

    /// <summary>Back to the entry state, entered afresh.</summary>
    public void ResetBrain()
    {
        CurrentState?.ExitState();
        CurrentState = _states.Count > 0 ? _states[0] : null;
        TimeInThisState = 0f;
        CurrentState?.EnterState();
    }

    protected override void Start()
    {
        if (CurrentState == null)
        {
            ResetBrain();
        }
    }

    protected override void Update()
    {
        var state = CurrentState;
        if (state == null)
        {
            return;
        }

        state.PerformActions();
        if (CurrentState != state)
        {
            return;
        }

        TimeInThisState += GameTime.DeltaTime;
        var next = state.EvaluateTransitions();
        if (next != null)
        {
            TransitionToState(next);
        }
    }
}
