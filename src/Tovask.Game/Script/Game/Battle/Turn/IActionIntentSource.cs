namespace tovask
{
    /// <summary>A published plan of intents that the battle screen draws. Main thread.</summary>
    public interface IActionIntentSource
    {
        event Action<ActionIntentChange>? OnIntentChanged;

        /// <summary>The number of planned intents.</summary>
        int Count { get; }

        /// <summary>The planned intent at <paramref name="index"/> (0 to <see cref="Count"/> - 1), in plan order.</summary>
        IActionIntent IntentAt(int index);

        /// <summary>A copy of the planned intents in plan order.</summary>
        IReadOnlyList<IActionIntent> GetIntents();
    }
}
