namespace tovask
{
    /// <summary>An intent that shows the value of a conditional stage effect with its own display row. Main thread.</summary>
    public interface IConditionalEffectIntentDisplayValue
    {
        bool TryGetConditionalEffectDisplay(out decimal value, out StageStatEffectData? effectData);
    }
}
