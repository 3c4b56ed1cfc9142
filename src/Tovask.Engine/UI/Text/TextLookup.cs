namespace tovask.Engine.UI.Text;

/// <summary>
/// The engine's hook for looked-up texts. Without an installed <see cref="ITextSource"/> every lookup answers its
/// fallback, so the engine runs alone; the game installs its string tables, and every <see cref="LookupText"/> label
/// follows a language change by itself. Main thread.
/// </summary>
public static class TextLookup
{
    private static ITextSource? _source;

    // The listeners in the order they came, kept in a list rather than a combined delegate: the labels of a screen
    // listen and stop at every enable and disable, and each combination of a delegate makes a new one.
    private static readonly List<Action> Listeners = new();
    private static readonly Stack<List<Action>> Copies = new();

    /// <summary>Raised when the source is installed or replaced, and after each language change of the source.
    /// Listeners are called in the order they were added; one added twice is called twice, and a removal takes the
    /// last added, as with a delegate's.</summary>
    public static event Action? Changed
    {
        add
        {
            if (value != null)
            {
                Listeners.Add(value);
            }
        }

        remove
        {
            if (value != null && Listeners.LastIndexOf(value) is var at and >= 0)
            {
                Listeners.RemoveAt(at);
            }
        }
    }

    public static ITextSource? Source => _source;

    /// <summary>Installs <paramref name="source"/> (null removes it) and tells every listener.</summary>
    public static void Install(ITextSource? source)
    {
        if (ReferenceEquals(_source, source))
        {
            return;
        }

        if (_source != null)
        {
            _source.Changed -= OnSourceChanged;
        }

        _source = source;
        if (_source != null)
        {
            _source.Changed += OnSourceChanged;
        }

        OnSourceChanged();
    }

    /// <summary>The text of <paramref name="key"/> in <paramref name="table"/>, or <paramref name="fallback"/> when no
    /// source is installed or it has no non-empty text for it.</summary>
    public static string Get(string table, string key, string fallback)
    {
        var text = _source?.Find(table, key);
        return string.IsNullOrEmpty(text) ? fallback : text;
    }

    /// <summary>Selects the language after the current one of the source, wrapping around; false without a source
    /// that offers more than one language.</summary>
    public static bool SelectNextLanguage()
    {
        var codes = _source?.LanguageCodes;
        if (_source == null || codes == null || codes.Count < 2)
        {
            return false;
        }

        var at = -1;
        for (var i = 0; i < codes.Count; i++)
        {
            if (string.Equals(codes[i], _source.LanguageCode, StringComparison.OrdinalIgnoreCase))
            {
                at = i;
                break;
            }
        }

        _source.SelectLanguage(codes[(at + 1) % codes.Count]);
        return true;
    }

    internal static void Reset()
    {
        if (_source != null)
        {
            _source.Changed -= OnSourceChanged;
        }

        _source = null;
        Listeners.Clear();
    }

    /// <summary>Tells every listener, those there were when it began (a listener may add or remove some, or change
    /// the language again).</summary>
    private static void OnSourceChanged()
    {
        if (Listeners.Count == 0)
        {
            return;
        }

        var copy = Copies.Count > 0 ? Copies.Pop() : new List<Action>(Listeners.Count);
        try
        {
            copy.AddRange(Listeners);
            foreach (var listener in copy)
            {
                listener();
            }
        }
        finally
        {
            copy.Clear();
            Copies.Push(copy);
        }
    }
}
