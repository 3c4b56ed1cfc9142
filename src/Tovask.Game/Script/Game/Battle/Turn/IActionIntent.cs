namespace tovask
{
    /// <summary>One planned use of a battle action: who acts, with what, and with which numbers. Read on the main thread.</summary>
    public interface IActionIntent
    {
        long IntentId { get; }
        SymbolType SymbolType { get; }
        IReadOnlyList<int> ActionTagIds { get; }
        StageCharacter? Owner { get; }
        BattleAction? Action { get; }
        ActionContext Context { get; }
        ActionBurstKind BurstKind { get; }
        decimal TriggerMultiplier { get; }

        /// <summary>Whether the intent at this position of the owner's plan is blocked by paralysis.</summary>
        bool IsBlocked(int actionIndex);

        string GetExpectedActionText(IIntentActionFormatter? formatter);
    }
}
