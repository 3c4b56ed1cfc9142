using tovask.Engine.Scene;

namespace tovask.Engine.AI;

/// <summary>
/// Something a brain state does: hooks for entering the state, every frame while it is current, and leaving it. Lives as
/// a component on the brain's objects; the brain calls it on the main thread.
/// </summary>
public abstract class AIAction : Behaviour
{
    /// <summary>The brain among the parents, found on first use.</summary>
    public AIBrain? Brain => _brain ??= GameObject.GetComponentInParent<AIBrain>();

    private AIBrain? _brain;

    public virtual void OnEnterState()
    {
    }

    public abstract void PerformAction();

    public virtual void OnExitState()
    {
    }
}
