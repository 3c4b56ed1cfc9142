namespace tovask
{
    /// <summary>An intent that shows a conditional stage effect as a value of a stat. Main thread.</summary>
    public interface IConditionalEffectIntentStatValue
    {
        bool TryGetConditionalEffectValue(out decimal value, out StatusItem statusItem);
    }
}
