namespace tovask;

/// <summary>Reads stat cells that hold a member name (exact case) or a number. Stateless; any thread.</summary>
internal static class StatNames
{
    /// <summary>The stat named or numbered by the text; None when it is neither.</summary>
    public static StatusItem ParseExact(string? text)
    {
        if (TryParseExact(text, out StatusItem item))
        {
            return item;
        }

        return StatusItem.None;
    }

    public static bool TryParseExact(string? text, out StatusItem item)
    {
        item = StatusItem.None;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        string trimmed = text.Trim();
        if (TSVRow.TryInt(trimmed, out int number))
        {
            item = (StatusItem)number;
            return true;
        }

        return SheetEnumNames.TryParse(trimmed, false, out item) && SheetEnumNames.IsDefined(item);
    }
}
