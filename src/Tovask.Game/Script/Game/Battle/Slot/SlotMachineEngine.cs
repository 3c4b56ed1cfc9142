/*
 * Remembers the last requested animation level and fires the matching animator trigger; the level
 * is recorded even when no animator is set.
 */
using tovask.Engine.Animation;

namespace tovask;

/// <summary>An animated engine decoration of the slot machine, driven together with the others. Main thread only.</summary>
public class SlotMachineEngine
{
    public enum State
    {
        None = 0,
        Idle = 1,
        Burst = 2,
        FullBurst = 3,
    }

    public Animator? engineAnimator;

    /// <summary>
    /// Starts as None, so the first Idle call still fires "Loop"; only repeated Idle calls are
    /// skipped.
    /// </summary>
    private State _currentState;

    public State CurrentState => _currentState;

    public void Idle()
    {
        if (_currentState == State.Idle)
        {
            return;
        }

        _currentState = State.Idle;
        engineAnimator?.SetTrigger("Loop");
    }

    public void Burst()
    {
        // No guard here: a repeated call fires the trigger again, and a call during FullBurst
        // lowers the state to Burst.
        _currentState = State.Burst;
        engineAnimator?.SetTrigger("Burst");
    }

    public void FullBurst()
    {
        _currentState = State.FullBurst;
        engineAnimator?.SetTrigger("FullBurst");
    }
}
