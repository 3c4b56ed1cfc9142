namespace tovask
{
    /// <summary>A published plan of intents that the battle screen draws. Main thread.</summary>
    public interface IActionIntentSource
    {
        event Action<ActionIntentChange>? OnIntentChanged;

        IReadOnlyList<IActionIntent> GetIntents();
    }
}
