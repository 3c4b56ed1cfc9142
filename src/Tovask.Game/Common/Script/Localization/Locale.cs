namespace tovask;

/// <summary>One language the string tables are written in: its code ("ko", "en"), as the tables' column names carry it.</summary>
public sealed class Locale
{
    public Locale(string code, string displayName)
    {
        ArgumentException.ThrowIfNullOrEmpty(code);
        Code = code;
        DisplayName = string.IsNullOrEmpty(displayName) ? code : displayName;
    }

    public string Code { get; }

    /// <summary>The language's own name, as the platform knows it.</summary>
    public string DisplayName { get; }

    /// <summary>The code and its parent codes, most specific first ("ko-KR", "ko").</summary>
    public IEnumerable<string> CultureChain() => CultureChainOf(Code);

    /// <summary>A language code and its parents: each step drops the last "-" or "_" part.</summary>
    public static IEnumerable<string> CultureChainOf(string code)
    {
        var current = code.Replace('_', '-');
        while (current.Length > 0)
        {
            yield return current;
            var cut = current.LastIndexOf('-');
            if (cut <= 0)
            {
                yield break;
            }

            current = current.Substring(0, cut);
        }
    }

    public override string ToString() => Code;
}
