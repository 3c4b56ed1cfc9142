namespace tovask;

/// <summary>
/// The floating text that names an effect as it lowers a stat the battle screen shows ("Burn: Max HP down"), so a stat
/// never drops without a word. Written once per effect and language, so a battle that applies the effect again makes
/// nothing. Main thread.
/// </summary>
public static class StatChangeNotice
{
    public const string FormatKey = "StatLoweredNotice";

    private static readonly Dictionary<BuffData, string> Texts = new();
    private static string? _language;

    /// <summary>The notice of <paramref name="buff"/>: its name and the first shown stat it lowers; null when it lowers
    /// none (or has no name).</summary>
    public static string? TextOf(BuffData? buff)
    {
        if (buff == null || !buff.HasStatEffects || buff.buffConfig?.name is not { Length: > 0 } name)
        {
            return null;
        }

        var language = LocalizationManager.GetCurrentLanguageCode();
        if (!string.Equals(language, _language, StringComparison.Ordinal))
        {
            Texts.Clear();
            _language = language;
        }

        if (Texts.TryGetValue(buff, out var kept))
        {
            return kept.Length > 0 ? kept : null;
        }

        var text = string.Empty;
        foreach (var effect in buff.GetStatEffects())
        {
            if (effect == null || effect.statValue >= 0m || TableBootstrap.StatData.Get((int)effect.statusItem) is not { visible: not 0 } stat ||
                string.IsNullOrEmpty(stat.name))
            {
                continue;
            }

            var format = LocalizationManager.GetLoc("ui", FormatKey, true);
            try
            {
                text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, name, stat.name);
            }
            catch (FormatException)
            {
                text = format;
            }

            break;
        }

        Texts[buff] = text;
        return text.Length > 0 ? text : null;
    }
}
