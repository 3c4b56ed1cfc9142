using System.Globalization;

namespace tovask;

/// <summary>One setting a window passes to a HUD bar, as text with typed reads. Value record; any thread.</summary>
public record struct UIHudParameter(string key, string value)
{
    /// <summary>The text as a 32-bit integer, 0 when it is not one.</summary>
    public readonly int AsInt() => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>The text as a float, 0 when it is not one.</summary>
    public readonly float AsFloat() => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    /// <summary>True only when the text is the word true (any case).</summary>
    public readonly bool AsBool() => bool.TryParse(value, out var v) && v;
}
