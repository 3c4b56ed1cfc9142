namespace tovask;

/// <summary>A text chosen when a screen is authored: a string table and an entry of it.</summary>
public readonly record struct LocalizedStringReference(string? TableReference, string? EntryReference)
{
    /// <summary>True when the table or the entry is not named.</summary>
    public bool IsEmpty => string.IsNullOrWhiteSpace(TableReference) || string.IsNullOrWhiteSpace(EntryReference);
}
