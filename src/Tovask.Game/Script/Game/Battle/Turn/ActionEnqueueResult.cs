namespace tovask
{
    /// <summary>Whether a wait list took an intent, and how the planner removes it from its plan. Immutable value.</summary>
    public readonly struct ActionEnqueueResult
    {
        public readonly bool Enqueued;
        public readonly ActionIntentChangeType ChangeType;

        public ActionEnqueueResult(bool enqueued, ActionIntentChangeType changeType)
        {
            Enqueued = enqueued;
            ChangeType = changeType;
        }
    }
}
