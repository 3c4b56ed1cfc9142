using System.Globalization;

namespace tovask;

/// <summary>
/// Display texts of stat values: a value framed by its stat row's prefix, format and suffix, a highlighted value, and
/// a stat's description with one value or a range. The formatter never scales a value; digits are cut only by the
/// truncation of integer stats and by the row's value format. Stateless; main thread (it reads the stat table and
/// the localization).
/// </summary>
public static class StatFormatter
{
    /// <summary>The colour of highlighted numbers.</summary>
    public const string HighlightColor = "#FF9248";

    private const string HighlightMarkup = "<b><color={0}>{1}</color></b>";
    private const string DescriptionCollection = "description";
    private const string AdjacentKeyFormat = "Adjacent_{0}";

    /// <summary>The rich-text markup that highlights <paramref name="value"/>.</summary>
    public static string HighliteValue(object? value) =>
        string.Format(CultureInfo.InvariantCulture, HighlightMarkup, HighlightColor, value);

    /// <summary>
    /// The caller's prefix, the row's prefix, the number (truncated for integer stats, written with the row's value
    /// format when it has one) and the row's suffix; the plain number without a row.
    /// </summary>
    public static string GetFormattedValue(StatData? statData, decimal value, string prefix = "") =>
        Format(statData, value, prefix, highlight: false);

    /// <inheritdoc cref="GetFormattedValue(StatData?, decimal, string)"/>
    public static string GetFormattedValue(StatusItem statusItem, decimal value, string prefix = "") =>
        Format(StatusExtention.FindStatData(statusItem), value, prefix, highlight: false);

    /// <summary>As <see cref="GetFormattedValue(StatData?, decimal, string)"/> with the number highlighted; the prefixes and the suffix stay outside the markup.</summary>
    public static string GetFormattedHighliteValue(StatData? statData, decimal value, string prefix = "") =>
        Format(statData, value, prefix, highlight: true);

    /// <inheritdoc cref="GetFormattedHighliteValue(StatData?, decimal, string)"/>
    public static string GetFormattedHighliteValue(StatusItem statusItem, decimal value, string prefix = "") =>
        Format(StatusExtention.FindStatData(statusItem), value, prefix, highlight: true);

    /// <summary>The stat's description filled with one formatted value followed by <paramref name="suffixText"/>.</summary>
    public static string ToDescription(StatusItem statusItem, decimal value, bool highlight = true, string prefix = "",
        string suffixText = "")
    {
        var row = StatusExtention.FindStatData(statusItem);
        if (row == null)
        {
            return PlainText(value);
        }

        var number = NumberText(row, statusItem, value, highlight, prefix);
        return SafeFormat(row.description, number + suffixText);
    }

    /// <summary>The stat's description filled with a range of two formatted values, each followed by its suffix.</summary>
    public static string ToDescription(StatusItem statusItem, decimal value1, decimal value2, bool highlight = true,
        string prefix = "", string suffixText1 = "", string suffixText2 = "")
    {
        var row = StatusExtention.FindStatData(statusItem);
        if (row == null)
        {
            return PlainText(value1);
        }

        var first = NumberText(row, statusItem, value1, highlight, prefix);
        var second = NumberText(row, statusItem, value2, highlight, prefix);
        return SafeFormat(row.description, first + suffixText1, second + suffixText2);
    }

    /// <summary>
    /// The description of a stat granted to adjacent items: the localized "Adjacent_{id}" text of the "description"
    /// table, or the row's description when that is empty, filled with the formatted value (no suffix).
    /// </summary>
    public static string ToAdjacentOptionDescription(StatusItem statusItem, decimal value, bool highlight = true,
        string prefix = "")
    {
        var row = StatusExtention.FindStatData(statusItem);
        if (row == null)
        {
            return PlainText(value);
        }

        var key = string.Format(CultureInfo.InvariantCulture, AdjacentKeyFormat, row.id);
        var format = LocalizationManager.GetLoc(DescriptionCollection, key, false);
        if (string.IsNullOrEmpty(format))
        {
            format = row.description;
        }

        return SafeFormat(format, NumberText(row, statusItem, value, highlight, prefix));
    }

    /// <summary>The number with its stored fraction digits and a minus sign when negative.</summary>
    internal static string PlainText(decimal value) => value.ToString(CultureInfo.InvariantCulture);

    private static string NumberText(StatData row, StatusItem statusItem, decimal value, bool highlight, string prefix) =>
        highlight ? GetFormattedHighliteValue(row, value, prefix) : GetFormattedValue(statusItem, value, prefix);

    private static string Format(StatData? row, decimal value, string prefix, bool highlight)
    {
        if (row == null)
        {
            return PlainText(value);
        }

        var x = row.integer ? decimal.Truncate(value) : value;
        var number = string.IsNullOrEmpty(row.valueFormat) ? PlainText(x) : SafeFormat(row.valueFormat, x);
        if (highlight)
        {
            number = HighliteValue(number);
        }

        return (prefix ?? string.Empty) + row.prefix + number + row.suffix;
    }

    /// <summary>A composite format; a malformed format shows its arguments plainly instead of failing.</summary>
    private static string SafeFormat(string? format, params object[] args)
    {
        if (string.IsNullOrEmpty(format))
        {
            return string.Empty;
        }

        try
        {
            return TextRules.Format(format, args);
        }
        catch (FormatException)
        {
            return string.Join(" ", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture)));
        }
    }
}
