using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask.Engine.UI.Text;

/// <summary>
/// Keeps the <see cref="Label"/> on its object showing the looked-up text of <see cref="Table"/> and <see cref="Key"/>
/// (<see cref="TextLookup"/>), or <see cref="Fallback"/> when there is none; refreshed when enabled and after every
/// language change while enabled. Main thread.
/// </summary>
public sealed class LookupText : Behaviour
{
    private Label? _label;

    // The refresh handed to the language change, made with the text: an object shown and hidden again and again (a
    // unit's panel) subscribes at every enable.
    private readonly Action _refresh;

    public LookupText()
    {
        _refresh = Refresh;
    }

    public string Table { get; private set; } = string.Empty;

    public string Key { get; private set; } = string.Empty;

    public string Fallback { get; private set; } = string.Empty;

    /// <summary>Names the text to show and shows it at once.</summary>
    public void Set(string table, string key, string fallback)
    {
        Table = table ?? string.Empty;
        Key = key ?? string.Empty;
        Fallback = fallback ?? string.Empty;
        Refresh();
    }

    public void Refresh()
    {
        _label ??= GetComponent<Label>();
        if (_label != null)
        {
            _label.Text = TextLookup.Get(Table, Key, Fallback);
        }
    }

    protected override void OnEnable()
    {
        TextLookup.Changed += _refresh;
        Refresh();
    }

    protected override void OnDisable() => TextLookup.Changed -= _refresh;
}
