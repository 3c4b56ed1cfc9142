using tovask.Engine.AI;

namespace tovask
{
    /// <summary>Brain decision: true when the unit exists and is not alive. Main thread.</summary>
    public class AIDecision_IsDead : AIDecision
    {
        private CharacterObject? _ch;

        public override bool Decide()
        {
            _ch ??= GameObject.GetComponentInParent<CharacterObject>();
            return _ch != null && !_ch.IsLive;
        }
    }
}
