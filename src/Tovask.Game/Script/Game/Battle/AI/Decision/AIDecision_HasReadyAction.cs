using tovask.Engine.AI;

namespace tovask
{
    /// <summary>Brain decision: true when the unit is alive and its controller finds a runnable intent at the front of the wait list (dropping stale ones). Main thread.</summary>
    public class AIDecision_HasReadyAction : AIDecision
    {
        private CharacterObject? _ch;

        public override bool Decide()
        {
            _ch ??= GameObject.GetComponentInParent<CharacterObject>();
            return _ch != null && _ch.IsLive && _ch.BattleActionController is { } ctrl && ctrl.AcquireNextRunnableActionNode();
        }
    }
}
