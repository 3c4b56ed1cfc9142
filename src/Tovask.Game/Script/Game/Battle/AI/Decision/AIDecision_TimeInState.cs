using tovask.Engine;
using tovask.Engine.AI;

namespace tovask
{
    /// <summary>Brain decision: true once the state has lasted <see cref="RequiredTime"/> seconds (game or real time). Main thread.</summary>
    public class AIDecision_TimeInState : AIDecision
    {
        public float RequiredTime = 1f;
        public bool UseUnscaledTime;
        private float _enterTime;

        public override void OnEnterState() => _enterTime = UseUnscaledTime ? GameTime.UnscaledTime : GameTime.Time;

        public override bool Decide()
        {
            if (RequiredTime <= 0f)
            {
                return true;
            }

            if (UseUnscaledTime)
            {
                return GameTime.UnscaledTime - _enterTime >= RequiredTime;
            }

            return Brain != null && Brain.TimeInThisState >= RequiredTime;
        }
    }
}
