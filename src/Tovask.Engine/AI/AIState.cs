namespace tovask.Engine.AI;

/// <summary>One state of an <see cref="AIBrain"/>: its actions and its transitions, evaluated in order. Main thread.</summary>
public sealed class AIState
{
    public AIState(string stateName)
    {
        StateName = stateName;
    }

    public string StateName { get; }

    public List<AIAction> Actions { get; } = new();

    public List<AITransition> Transitions { get; } = new();

    public AIState Add(AIAction action)
    {
        Actions.Add(action);
        return this;
    }

    public AIState When(AIDecision decision, string trueState, string? falseState = null)
    {
        Transitions.Add(new AITransition(decision, trueState, falseState));
        return this;
    }

    internal void EnterState()
    {
        foreach (var action in Actions)
        {
            action.OnEnterState();
        }

        foreach (var transition in Transitions)
        {
            transition.Decision.OnEnterState();
        }
    }

    internal void ExitState()
    {
        foreach (var action in Actions)
        {
            action.OnExitState();
        }

        foreach (var transition in Transitions)
        {
            transition.Decision.OnExitState();
        }
    }

    // Every frame while the state is current: indexed loops, no enumerator.
    internal void PerformActions()
    {
        var actions = Actions;
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (action.Enabled && !action.IsDestroyed)
            {
                action.PerformAction();
            }
        }
    }

    /// <summary>The state the first deciding transition leads to, or null to stay.</summary>
    internal string? EvaluateTransitions()
    {
        var transitions = Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            var next = transition.Decision.Decide() ? transition.TrueState : transition.FalseState;
            if (!string.IsNullOrEmpty(next))
            {
                return next;
            }
        }

        return null;
    }
}
