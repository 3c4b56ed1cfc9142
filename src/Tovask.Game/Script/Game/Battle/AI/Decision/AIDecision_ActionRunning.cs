using tovask.Engine.AI;

namespace tovask
{
    /// <summary>Brain decision: true when an action of the unit is running. Main thread.</summary>
    public class AIDecision_ActionRunning : AIDecision
    {
        private CharacterObject? _ch;

        public override bool Decide()
        {
            _ch ??= GameObject.GetComponentInParent<CharacterObject>();
            return _ch?.BattleActionController is { } ctrl && ctrl.waitlist.IsRunning;
        }
    }
}
