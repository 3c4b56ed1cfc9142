/*
 * Wraps a single state machine over the unit's conditions: changes pass straight through to it and
 * reads come from its current state, so no second copy can drift.
 */
using tovask.Engine.AI;

namespace tovask
{
    /// <summary>The condition machine of a character unit. Created when the unit is initialised; main thread.</summary>
    public class CharacterStates
    {
        public enum CharacterConditions
        {
            Idle = 0,
            ReinforceEnter = 1,
            WaveWalk = 2,
            Action = 3,
            Dead = 4,
            Hide = 5,
        }

        public CharacterStates(object? owner, bool sendStateChangeEvents)
        {
            ConditionState = new StateMachine<CharacterConditions>(owner, sendStateChangeEvents);
        }

        public StateMachine<CharacterConditions> ConditionState { get; }

        public CharacterConditions Current => ConditionState.CurrentState;

        /// <summary>
        /// Overloads rather than overrides the inherited Equals: an argument typed as object, even
        /// a boxed condition, gets reference comparison and yields false.
        /// </summary>
        public bool Equals(CharacterConditions states) => ConditionState.CurrentState == states;

        public void ChangeState(CharacterConditions states) => ConditionState.ChangeState(states);
    }
}
