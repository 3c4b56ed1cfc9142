namespace tovask
{
    /// <summary>An intent that shows a conditional stage effect as a plain number. Main thread.</summary>
    public interface IConditionalEffectIntentValue
    {
        bool TryGetConditionalEffectValue(out decimal value);
    }
}
