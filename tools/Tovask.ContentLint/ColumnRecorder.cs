namespace tovask.ContentLint;

/// <summary>A key comparer that remembers every key a dictionary is asked about: a row dictionary built with it
/// tells which columns a table's row class reads. Used on the test thread only.</summary>
public sealed class ColumnRecorder : IEqualityComparer<string>
{
    public HashSet<string> Asked { get; } = new(StringComparer.Ordinal);

    public bool Equals(string? x, string? y) => string.Equals(x, y, StringComparison.Ordinal);

    public int GetHashCode(string obj)
    {
        Asked.Add(obj);
        return StringComparer.Ordinal.GetHashCode(obj);
    }
}
