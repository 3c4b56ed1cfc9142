namespace tovask.Engine;

/// <summary>One written log line: its level, its text exactly as given, and the bracketed tag the text starts with, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, string? Tag)
{
    /// <summary>The tag of a text that starts with "[Tag]", or null.</summary>
    public static string? TagOf(string text)
    {
        if (text.Length < 3 || text[0] != '[')
        {
            return null;
        }

        var end = text.IndexOf(']', 1);
        return end > 1 ? text.Substring(1, end - 1) : null;
    }
}
