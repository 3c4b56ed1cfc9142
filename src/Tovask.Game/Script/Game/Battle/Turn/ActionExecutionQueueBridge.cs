namespace tovask
{
    /// <summary>Turns a wait list's start and cancel reports into one awaitable answer per queued intent. Main thread only.</summary>
    public static class ActionExecutionQueueBridge
    {
        /// <summary>
        /// Queues the intent and completes when the wait list reports its start (Executed) or cancellation (Canceled). A
        /// refused intent answers at once; a cancelled token ends the wait with the cancellation error.
        /// </summary>
        public static async Task<ActionEnqueueResult> EnqueueAndWaitForStartAsync(
            BattleActionWaitlist waitlist,
            ActionExecutionIntent intent,
            CancellationToken token)
        {
            var source = new TaskCompletionSource<ActionExecutionTransitionType>();
            var intentId = intent.IntentId;

            void Handler(ActionExecutionTransition transition)
            {
                if (transition.Intent.IntentId == intentId)
                {
                    source.TrySetResult(transition.TransitionType);
                }
            }

            waitlist.OnExecutionTransition += Handler;
            try
            {
                // The wait list assigns an id to intents without one; the handler must match that id.
                if (intentId < 1)
                {
                    intent.IntentId = intentId = ActionIntentIdGenerator.Next();
                }

                if (!waitlist.ReadyAction(ref intent))
                {
                    return new ActionEnqueueResult(false, ActionIntentChangeType.Canceled);
                }

                var transition = await source.Task.WaitAsync(token);
                return new ActionEnqueueResult(
                    true,
                    transition == ActionExecutionTransitionType.Started ? ActionIntentChangeType.Executed : ActionIntentChangeType.Canceled);
            }
            finally
            {
                waitlist.OnExecutionTransition -= Handler;
            }
        }
    }
}
