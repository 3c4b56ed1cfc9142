namespace tovask.Backend.Analytics;

/// <summary>One parameter of an analytics event as the analytics service takes it: a name and a text, whole-number or
/// floating value. A value; any thread.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsParameterKind Kind, string Text, long Integer, double Floating)
{
    public static AnalyticsParameter OfText(string name, string? value) => new(name, AnalyticsParameterKind.Text, value ?? string.Empty, 0, 0);

    public static AnalyticsParameter OfInteger(string name, long value) => new(name, AnalyticsParameterKind.Integer, string.Empty, value, 0);

    public static AnalyticsParameter OfFloating(string name, double value) => new(name, AnalyticsParameterKind.Floating, string.Empty, 0, value);
}
