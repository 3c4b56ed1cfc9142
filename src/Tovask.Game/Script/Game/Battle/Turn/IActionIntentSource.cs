namespace tovask
{
    /// <summary>A published plan of intents that the battle screen draws. Main thread.</summary>
    public interface IActionIntentSource
    {
        event Action<ActionIntentChange>? OnIntentChanged;

        /// <summary>The number of planned intents.</summary>
        int Count { get; }

        /// <summary>A copy of the planned intents in plan order.</summary>
        IReadOnlyList<IActionIntent> GetIntents();

        /// <summary>The same copy appended to <paramref name="into"/>: the form for the battle screen, which keeps its lists.</summary>
        List<IActionIntent> GetIntents(List<IActionIntent> into);
    }
}
