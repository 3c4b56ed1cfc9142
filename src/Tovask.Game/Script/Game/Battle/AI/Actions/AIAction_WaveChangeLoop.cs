/*
 * Sets a unit's state and animation as its brain enters and leaves this action, choosing by camp
 * on entry. PerformAction is empty, so nothing happens between those two moments.
 */
using tovask.Engine.AI;

namespace tovask
{
    /// <summary>Brain action between waves: player units walk on, enemies wait idle; back to idle on leaving. Main thread.</summary>
    public class AIAction_WaveChangeLoop : AIAction
    {
        private CharacterObject? _ch;

        public override void OnEnterState()
        {
            // The lookup result is kept and reused by later entries and by the exit; it is tried
            // again only while it is null.
            _ch ??= GameObject.GetComponentInParent<CharacterObject>();
            if (_ch == null)
            {
                return;
            }

            if (_ch.campType == CampType.Player)
            {
                _ch.CharacterState?.ChangeState(CharacterStates.CharacterConditions.WaveWalk);
                _ch.AnimBinder?.PlayMove();
            }
            else
            {
                _ch.CharacterState?.ChangeState(CharacterStates.CharacterConditions.Idle);
                _ch.AnimBinder?.PlayIdle();
            }
        }

        public override void PerformAction()
        {
        }

        public override void OnExitState()
        {
            // A unit that is no longer alive on leaving keeps its state and animation.
            if (_ch != null && _ch.IsLive)
            {
                _ch.CharacterState?.ChangeState(CharacterStates.CharacterConditions.Idle);
                _ch.AnimBinder?.PlayIdle();
            }
        }
    }
}
