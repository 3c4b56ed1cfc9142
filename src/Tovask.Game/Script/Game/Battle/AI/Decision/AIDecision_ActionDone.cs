using tovask.Engine.AI;

namespace tovask
{
    /// <summary>Brain decision: true when the unit has no controller, or nothing runs and nothing waits. Main thread.</summary>
    public class AIDecision_ActionDone : AIDecision
    {
        private CharacterObject? _ch;

        public override bool Decide()
        {
            _ch ??= GameObject.GetComponentInParent<CharacterObject>();
            return _ch?.BattleActionController is not { } ctrl || (!ctrl.waitlist.IsRunning && !ctrl.waitlist.HasPending);
        }
    }
}
