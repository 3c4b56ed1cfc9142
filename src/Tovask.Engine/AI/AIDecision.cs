using tovask.Engine.Scene;

namespace tovask.Engine.AI;

/// <summary>A condition of a brain transition, asked once per frame while its state is current. Main thread.</summary>
public abstract class AIDecision : Behaviour
{
    public AIBrain? Brain
    {
        get => _brain ??= GameObject.GetComponentInParent<AIBrain>();
        set => _brain = value;
    }

    private AIBrain? _brain;

    public virtual void OnEnterState()
    {
    }

    public virtual void OnExitState()
    {
    }

    public abstract bool Decide();
}
