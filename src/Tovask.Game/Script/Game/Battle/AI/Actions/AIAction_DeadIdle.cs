/*
 * Sets the parent character's condition to Dead when the brain state is entered; performing the
 * action adds nothing.
 */
using tovask.Engine;
using tovask.Engine.AI;

namespace tovask
{
    /// <summary>Brain action of the dead state: the unit's condition becomes Dead. Main thread.</summary>
    public class AIAction_DeadIdle : AIAction
    {
        private CharacterObject? _ch;

        public override void OnEnterState()
        {
            // Cached after the first successful lookup; while it is null, each entry searches the
            // parents again.
            _ch ??= GameObject.GetComponentInParent<CharacterObject>();
            if (_ch?.CharacterState == null)
            {
                Log.Warn("CharacterObject or CharacterState is null in AIAction_DeadIdle");
                return;
            }

            _ch.CharacterState.ChangeState(CharacterStates.CharacterConditions.Dead);
        }

        public override void PerformAction()
        {
        }
    }
}
