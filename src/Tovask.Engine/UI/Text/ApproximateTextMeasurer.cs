namespace tovask.Engine.UI.Text;

/// <summary>
/// Font-free text metrics for headless runs: fixed advance ratios per character class (narrow, normal, wide, Hangul
/// and other full-width scripts). Deterministic; any thread.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Width(string text, float fontSize, bool bold)
    {
        float w = 0;
        foreach (char c in text) w += Advance(c);
        return w * fontSize * (bold ? 1.05f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.25f;

    private static float Advance(char c)
    {
        if (c == ' ') return 0.28f;
        if (c >= 0x1100 && (c <= 0x11FF || (c >= 0x3000 && c <= 0x9FFF) || (c >= 0xAC00 && c <= 0xD7AF) || (c >= 0xFF00 && c <= 0xFFEF))) return 0.95f;
        if ("iljtf.,:;'!|()[]".Contains(c, StringComparison.Ordinal)) return 0.3f;
        if ("mwMW@".Contains(c, StringComparison.Ordinal)) return 0.85f;
        if (char.IsUpper(c) || char.IsDigit(c)) return 0.62f;
        return 0.52f;
    }
}
