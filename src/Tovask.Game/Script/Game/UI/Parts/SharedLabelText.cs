using System.Globalization;
using tovask.Engine;

namespace tovask;

/// <summary>The texts of the shared labels: counts, prices, timers. Stateless; invariant culture; any thread.</summary>
public static class SharedLabelText
{
    /// <summary>A count: the shortened symbol number, or the number with thousands separators.</summary>
    public static string CountText(long amount, bool showSymbolNumber) =>
        showSymbolNumber ? Util.ConvertNumberToSymbolNumber("{0:#,0}", amount) : string.Format(CultureInfo.InvariantCulture, "{0:#,##0}", amount);

    /// <summary>A reward's amount: a range, nothing for entries that are not counted (or below 1 without
    /// <paramref name="showOneCount"/>), else the amount in <paramref name="countFormat"/>.</summary>
    public static string RewardCount(ConsumeData entry, bool showSymbolNumber, bool showOneCount, string countFormat = "{0}", string rangeCountFormat = "{0}~{1}")
    {
        if (entry.IsRandomVal)
        {
            return string.Format(CultureInfo.InvariantCulture, rangeCountFormat, CountText(entry.consumeVal_min, showSymbolNumber), CountText(entry.consumeVal_max, showSymbolNumber));
        }

        if (IsUncounted(entry.consumeType) || (!showOneCount && entry.consumeVal < 1))
        {
            return string.Empty;
        }

        return string.Format(CultureInfo.InvariantCulture, countFormat, CountText(entry.consumeVal, showSymbolNumber));
    }

    /// <summary>The amount the player owns, shown from 2 on unless <paramref name="showOneCount"/>.</summary>
    public static string OwnedCount(ConsumeType type, long owned, bool showOneCount, string countFormat = "{0}") =>
        IsUncounted(type) || (!showOneCount && owned < 2) ? string.Empty : string.Format(CultureInfo.InvariantCulture, countFormat, owned);

    /// <summary>A price in its colour ("&lt;#RRGGBBAA&gt;amount&lt;/color&gt;"), followed by "/" and the amount owned when
    /// <paramref name="owned"/> is given.</summary>
    public static string PriceText(long amount, bool affordable, Color defaultColor, Color shortColor, bool inApp = false, long? owned = null)
    {
        var number = inApp ? amount.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, "{0:#,0}", amount);
        var text = "<#" + Util.ColorToHex(affordable ? defaultColor : shortColor) + ">" + number + "</color>";
        return owned is { } has ? text + "/" + has.ToString(CultureInfo.InvariantCulture) : text;
    }

    /// <summary>Whole minutes and seconds, "mm:ss"; a negative value shows as 0.</summary>
    public static string TimerText(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
    }

    /// <summary>Seconds until the next interval charge: the charge time less the time since the last use modulo the
    /// charge time (a last use in the future counts as now).</summary>
    public static int SecondsToNextCharge(DateTime now, DateTime lastUsed, int chargeSeconds)
    {
        var elapsed = Math.Max(0, (now - lastUsed).TotalSeconds);
        return (int)(chargeSeconds - (elapsed % chargeSeconds));
    }

    /// <summary>The sign prefix of a bonus: "+" for 0 or more, nothing for a negative value.</summary>
    public static string SignPrefix(double value) => value >= 0 ? "+" : string.Empty;

    private static bool IsUncounted(ConsumeType type) => type is ConsumeType.Inapp or ConsumeType.RemoveAD or ConsumeType.AccountBenefit;
}
