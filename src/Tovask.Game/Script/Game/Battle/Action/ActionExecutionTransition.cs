namespace tovask
{
    /// <summary>A start or cancellation report of a wait list, with a copy of the intent. Immutable value; main thread.</summary>
    public readonly struct ActionExecutionTransition
    {
        public readonly ActionExecutionTransitionType TransitionType;
        public readonly ActionExecutionIntent Intent;

        public ActionExecutionTransition(ActionExecutionTransitionType transitionType, ActionExecutionIntent intent)
        {
            TransitionType = transitionType;
            Intent = intent;
        }
    }
}
