namespace tovask.Engine.AI;

/// <summary>
/// A simple state machine over an enumeration: the current and previous state, and an optional change notification.
/// Main thread.
/// </summary>
public sealed class StateMachine<T>
    where T : struct, Enum
{
    /// <summary>Creates the machine for a scene object; with <paramref name="triggerEvents"/> every change raises <see cref="OnStateChange"/>.</summary>
    public StateMachine(object? target, bool triggerEvents)
    {
        Target = target;
        TriggerEvents = triggerEvents;
    }

    public object? Target { get; }

    public bool TriggerEvents { get; set; }

    public T CurrentState { get; private set; }

    public T PreviousState { get; private set; }

    /// <summary>Raised with the previous and the new state after a change, when events are on.</summary>
    public event Action<T, T>? OnStateChange;

    public void ChangeState(T newState)
    {
        if (EqualityComparer<T>.Default.Equals(newState, CurrentState))
        {
            return;
        }

        PreviousState = CurrentState;
        CurrentState = newState;
        if (TriggerEvents)
        {
            OnStateChange?.Invoke(PreviousState, CurrentState);
        }
    }

    public void RestorePreviousState() => ChangeState(PreviousState);
}
