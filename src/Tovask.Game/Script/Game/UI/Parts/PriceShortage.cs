using System.Globalization;

namespace tovask;

/// <summary>
/// What a price is short of, told to the player: the first entry the account cannot pay, with what it holds against
/// what it takes, and where that resource comes from in play (a text of its own per currency and per kind of item, so
/// the sources can change with the content). Reads the account through <see cref="ResourceService"/> (reserved growth
/// included). Static; main thread.
/// </summary>
public static class PriceShortage
{
    /// <summary>"ui" text: "Not enough {0} ({1} / {2})." with the resource's name, what the player holds and the price.</summary>
    public const string ShortKey = "Shortage_Have";

    /// <summary>"ui" text of where a currency comes from, by its wealth id.</summary>
    public const string WealthSourceKeyFormat = "Shortage_Source_Wealth_{0}";

    /// <summary>"ui" text of where an item comes from, by its item type (insignia, gear parts, potential cores ...).</summary>
    public const string ItemSourceKeyFormat = "Shortage_Source_Item_{0}";

    /// <summary>The first entry of <paramref name="price"/> the player cannot pay, or none when all of it can be paid.</summary>
    public static ConsumeData? FirstShort(IEnumerable<ConsumeData>? price) =>
        price?.FirstOrDefault(IsShort);

    /// <summary>Every entry of <paramref name="price"/> the player cannot pay, items (the scarcer pieces) first.</summary>
    public static List<ConsumeData> AllShort(IEnumerable<ConsumeData>? price) =>
        price?.Where(IsShort).OrderBy(entry => entry.consumeType == ConsumeType.Item ? 0 : 1).ToList() ?? new List<ConsumeData>();

    private static bool IsShort(ConsumeData entry) => entry.consumeVal > 0 && !ResourceService.Check(entry);

    /// <summary>The "ui" key of where the entry's resource comes from, or none for a kind without one.</summary>
    public static string? SourceKey(ConsumeData entry) => entry.consumeType switch
    {
        ConsumeType.Wealth => string.Format(CultureInfo.InvariantCulture, WealthSourceKeyFormat, entry.consumeId),
        ConsumeType.Item when TableBootstrap.IsCreated && TableBootstrap.Item.Get(entry.consumeId) is { } item =>
            string.Format(CultureInfo.InvariantCulture, ItemSourceKeyFormat, item.itemType),
        _ => null,
    };

    /// <summary>The text that says what is missing: a line per entry that cannot be paid, then where the first of them
    /// comes from when the game has a text for that; empty when nothing is missing.</summary>
    public static string Describe(IEnumerable<ConsumeData>? price)
    {
        var missing = AllShort(price);
        if (missing.Count == 0)
        {
            return string.Empty;
        }

        var lines = missing.Select(entry => LocalizationManager.GetLocFormat("ui", ShortKey, entry.name, ResourceService.Get(entry), entry.consumeVal)).ToList();
        if (SourceKey(missing[0]) is { } key && LocalizationManager.GetLoc("ui", key, false) is { Length: > 0 } source)
        {
            lines.Add(source);
        }

        return string.Join("\n", lines);
    }

    /// <summary>When <paramref name="price"/> cannot be paid, the warning toast that says what is missing; true when it
    /// was shown.</summary>
    public static bool Tell(IEnumerable<ConsumeData>? price)
    {
        var text = Describe(price);
        if (text.Length == 0)
        {
            return false;
        }

        LobbyFeedback.Toast(text);
        return true;
    }
}
