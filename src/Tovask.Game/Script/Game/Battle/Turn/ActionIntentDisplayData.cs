/*
 * Pairs an intent icon's display mode with just the texts that mode shows. The constructor blanks
 * the hidden text, so equality, hash code and operators see only visible content: two ValueOnly
 * values with different names and the same value text are equal. ShowsName and ShowsValue are the
 * single rule behind both the constructor and the ShowName and ShowValue properties.
 */
namespace tovask
{
    /// <summary>What an intent icon shows: a display mode with a name and a value text (never null). Immutable value; any thread.</summary>
    public readonly struct ActionIntentDisplayData : IEquatable<ActionIntentDisplayData>
    {
        public readonly EffectIntentDisplayMode Mode;
        public readonly string NameText;
        public readonly string ValueText;

        /// <summary>Keeps only the texts that the mode shows.</summary>
        public ActionIntentDisplayData(EffectIntentDisplayMode mode, string? name, string? value)
        {
            Mode = mode;
            // A null text becomes empty too, so readers of a constructed value need no null check.
            NameText = ShowsName(mode) && name != null ? name : string.Empty;
            ValueText = ShowsValue(mode) && value != null ? value : string.Empty;
        }

        public bool ShowName => ShowsName(Mode);

        public bool ShowValue => ShowsValue(Mode);

        private static bool ShowsName(EffectIntentDisplayMode mode) =>
            mode == EffectIntentDisplayMode.NameOnly || mode == EffectIntentDisplayMode.NameAndValue;

        private static bool ShowsValue(EffectIntentDisplayMode mode) =>
            mode == EffectIntentDisplayMode.ValueOnly || mode == EffectIntentDisplayMode.NameAndValue;

        /// <summary>
        /// A default value skips the constructor and holds null texts, so null is compared as empty
        /// here. GetHashCode does the same, which keeps equal values on equal hashes.
        /// </summary>
        public bool Equals(ActionIntentDisplayData other) =>
            Mode == other.Mode
            && string.Equals(NameText ?? string.Empty, other.NameText ?? string.Empty, StringComparison.Ordinal)
            && string.Equals(ValueText ?? string.Empty, other.ValueText ?? string.Empty, StringComparison.Ordinal);

        public override bool Equals(object? obj) => obj is ActionIntentDisplayData other && Equals(other);

        public override int GetHashCode()
        {
            unchecked
            {
                var hash = (int)Mode * 397 ^ (NameText ?? string.Empty).GetHashCode(StringComparison.Ordinal);
                return hash * 397 ^ (ValueText ?? string.Empty).GetHashCode(StringComparison.Ordinal);
            }
        }

        public static bool operator ==(ActionIntentDisplayData left, ActionIntentDisplayData right) => left.Equals(right);

        public static bool operator !=(ActionIntentDisplayData left, ActionIntentDisplayData right) => !left.Equals(right);
    }
}
