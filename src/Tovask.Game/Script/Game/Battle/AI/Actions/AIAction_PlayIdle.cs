using tovask.Engine.AI;

namespace tovask
{
    /// <summary>Brain action of the idle state: a live unit becomes Idle and plays its idle animation. Main thread.</summary>
    public class AIAction_PlayIdle : AIAction
    {
        private CharacterObject? _ch;

        public override void OnEnterState()
        {
            _ch ??= GameObject.GetComponentInParent<CharacterObject>();
            if (_ch != null && _ch.IsLive)
            {
                _ch.CharacterState?.ChangeState(CharacterStates.CharacterConditions.Idle);
                _ch.AnimBinder?.PlayIdle();
            }
        }

        public override void PerformAction()
        {
        }
    }
}
