using System.Globalization;

namespace tovask;

/// <summary>
/// The names of numbered sheet columns ("skill_1", "skill_1_cool", ...), each formed once: row readers ask for them
/// for every row. A pattern's "{0}" is the number. Thread-safe: the names are formed again rather than shared when two
/// threads race, and every copy is equal.
/// </summary>
public sealed class NumberedColumns
{
    private readonly string[] _patterns;
    private string[][] _names = Array.Empty<string[]>();

    public NumberedColumns(params string[] patterns)
    {
        ArgumentNullException.ThrowIfNull(patterns);
        _patterns = patterns;
    }

    /// <summary>The column of <paramref name="pattern"/> (its place in the constructor's list) for number <paramref name="n"/>.</summary>
    public string Name(int n, int pattern)
    {
        var names = Volatile.Read(ref _names);
        if ((uint)n < (uint)names.Length)
        {
            return names[n][pattern];
        }

        if (n < 0 || n > 64)
        {
            return string.Format(CultureInfo.InvariantCulture, _patterns[pattern], n);
        }

        var grown = new string[n + 1][];
        Array.Copy(names, grown, names.Length);
        for (var i = names.Length; i <= n; i++)
        {
            grown[i] = Array.ConvertAll(_patterns, p => string.Format(CultureInfo.InvariantCulture, p, i));
        }

        Volatile.Write(ref _names, grown);
        return grown[n][pattern];
    }
}
