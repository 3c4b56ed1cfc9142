namespace tovask
{
    /// <summary>One change notification of an intent plan. Immutable value; raised on the main thread.</summary>
    public readonly struct ActionIntentChange
    {
        public readonly ActionIntentChangeType ChangeType;
        public readonly IActionIntent? Intent;
        /// <summary>Position of the intent concerned; -1 when no single intent is concerned.</summary>
        public readonly int Index;
        public readonly bool VisualValueChanged;

        public ActionIntentChange(ActionIntentChangeType changeType, IActionIntent? intent, int index, bool visualValueChanged)
        {
            ChangeType = changeType;
            Intent = intent;
            Index = index;
            VisualValueChanged = visualValueChanged;
        }
    }
}
