namespace tovask
{
    /// <summary>Whether a wait list took an intent, and how the planner removes it from its plan (or, for the turn
    /// loop, that its wait was stopped before the start was reported). Immutable value.</summary>
    public readonly struct ActionEnqueueResult
    {
        public readonly bool Enqueued;
        public readonly ActionIntentChangeType ChangeType;

        /// <summary>The wait for the start was cancelled: the intent stays queued and nothing was reported.</summary>
        public readonly bool Stopped;

        public ActionEnqueueResult(bool enqueued, ActionIntentChangeType changeType)
        {
            Enqueued = enqueued;
            ChangeType = changeType;
        }

        private ActionEnqueueResult(bool stopped)
        {
            Enqueued = true;
            ChangeType = ActionIntentChangeType.Canceled;
            Stopped = stopped;
        }

        /// <summary>The answer of a wait stopped by its token.</summary>
        public static ActionEnqueueResult StoppedWait => new(stopped: true);
    }
}
