using System.Globalization;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The formats of an item's description: plain and highlighted numbers, stat and option sentences with the run's
/// bonus in parentheses, and localized formats with their fallbacks and warnings. Static and stateless; main thread.
/// </summary>
public static partial class GearStatProcessor
{
    /// <summary>At most two decimals with trailing zeros dropped (1.5, 2.35), whole values as plain digits (3).</summary>
    public static string FormatPlainNumber(decimal value)
    {
        if (decimal.Truncate(value) != value)
        {
            return value.ToString("0.##", CultureInfo.InvariantCulture);
        }

        return ((long)value).ToString(CultureInfo.InvariantCulture);
    }

    public static string FormatStatValue(StatusItem statusItem, decimal value, bool highlight, string prefix)
    {
        var row = StatusExtention.FindStatData(statusItem);
        if (row == null)
        {
            return (prefix ?? string.Empty) + value.ToString(CultureInfo.InvariantCulture);
        }

        return highlight ? StatFormatter.GetFormattedHighliteValue(row, value, prefix ?? string.Empty) : StatFormatter.GetFormattedValue(row, value, prefix ?? string.Empty);
    }

    /// <summary>"+" before a positive amount; nothing before a negative one, whose own minus sign shows.</summary>
    public static string SignPrefix(decimal value) => value < 0m ? string.Empty : "+";

    /// <summary>The parenthesised bonus of the run, "(+3)" or "(-5)"; empty for none.</summary>
    public static string BuildRuntimeBonusText(StatusItem statusItem, decimal bonusValue) =>
        bonusValue == 0m ? string.Empty : "(" + FormatStatValue(statusItem, bonusValue, true, SignPrefix(bonusValue)) + ")";

    public static string BuildStatusDescriptionWithRuntimeBonus(StatusItem statusItem, decimal value, decimal runtimeBonus, bool highlight, string prefix)
    {
        if (StatusExtention.FindStatData(statusItem) == null)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        return StatFormatter.ToDescription(statusItem, value, highlight, prefix, BuildRuntimeBonusText(statusItem, runtimeBonus));
    }

    public static string BuildStatusRangeDescriptionWithRuntimeBonus(StatusItem statusItem, decimal value1, decimal value2,
        decimal runtimeBonus1, decimal runtimeBonus2, bool highlight, string prefix)
    {
        if (StatusExtention.FindStatData(statusItem) == null)
        {
            return value1.ToString(CultureInfo.InvariantCulture);
        }

        return StatFormatter.ToDescription(statusItem, value1, value2, highlight, prefix,
            BuildRuntimeBonusText(statusItem, runtimeBonus1), BuildRuntimeBonusText(statusItem, runtimeBonus2));
    }

    /// <summary>An option's sentence: its own description, else the adjacent sentence of its stat, else the stat's description.</summary>
    public static string BuildOptionDescription(InvenOptionData? option, decimal value, decimal runtimeBonus, bool highlight, string prefix)
    {
        if (option == null)
        {
            return string.Empty;
        }

        var row = StatusExtention.FindStatData(option.statId);
        if (row == null)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        var format = Entry(TableData.DESCRIPTION_COLLECTION, option.id.ToString(CultureInfo.InvariantCulture));
        if (string.IsNullOrEmpty(format) && option.triggerType == OptionTriggerType.Adjacent)
        {
            format = Entry(TableData.DESCRIPTION_COLLECTION, string.Format(CultureInfo.InvariantCulture, "Adjacent_{0}", row.id));
        }

        if (string.IsNullOrEmpty(format))
        {
            format = row.description;
        }

        return StatData.FillFormat(format, FormatStatValue(option.statId, value, highlight, prefix) + BuildRuntimeBonusText(option.statId, runtimeBonus));
    }

    /// <summary>A "ui" format filled with <paramref name="args"/>; the key itself (with a warning) when the text is missing.</summary>
    public static string FormatLocalizedText(string key, params object?[] args)
    {
        var format = Entry(UiCollection, key);
        if (string.IsNullOrEmpty(format) || format == key)
        {
            Log.Warn("[GearStatProcessor] UI localization not found. key:" + key);
            return key;
        }

        try
        {
            return CleanText(TextRules.Format(format, args));
        }
        catch (FormatException ex)
        {
            Log.Warn("[GearStatProcessor] UI format failed. key:" + key + ", format:" + format + ", error:" + ex.Message);
            return CleanText(format);
        }
    }

    /// <summary>The entry of a string table without any fallback to its key; null when absent.</summary>
    internal static string? Entry(string collection, string key) => LocalizationManager.GetEntry(collection, key);
}
