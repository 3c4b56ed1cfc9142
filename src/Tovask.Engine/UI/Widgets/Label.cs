using System.Numerics;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;

namespace tovask.Engine.UI.Widgets;

/// <summary>
/// A rich-text label: mark-up of <see cref="RichText"/>, size, alignment in its rectangle, word wrapping, optional
/// auto-sizing between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> so the text fits, and its preferred
/// size for layout. Main thread.
/// Kept as one class in two files (the kept texts apart): the mark-up, wrapping, auto-sizing and the preferred size all read the same parsed spans and line cache,
/// which every setter invalidates.
/// </summary>
public sealed partial class Label : Graphic, ILayoutElement
{
    // The text shown: a string, or the characters of the last SetText(chars) (then null until read).
    private string? _text = string.Empty;
    private char[] _chars = Array.Empty<char>();
    private int _charCount;
    private bool _fromChars;
    private TextEntry? _charsEntry;
    // Counts every change of the text or of how it is read: what an auto-sized label's fit was found for.
    private long _textVersion;
    private float _fontSize = 36f;
    private bool _bold;
    private bool _wordWrap = true;
    private float _lineSpacing = 1f;
    private bool _markup = true;
    private IReadOnlyList<TextSpan> _spans = Array.Empty<TextSpan>();

    // Line layouts of the current text by (maximum width, font size): layout, auto-sizing and drawing ask for the
    // same few every frame. Dropped when the text, the device, the faces or the label's weight change.
    private Dictionary<(float MaxWidth, float FontSize), LaidOutText> _lineCache = new();
    private FitKey _fit;
    private LineMeasure _lineCacheMeasure;

    // The last few texts with their mark-up and line layouts, so a label that cycles through a few texts (a counter,
    // a status line) parses and lays out each of them once.
    private const int TextHistory = 4;
    private readonly TextEntry?[] _history = new TextEntry?[TextHistory];
    private int _historyUse;
    private const int LineCacheCapacity = 32;

    // Layouts of texts no longer shown, refilled by the next ones; made with room for a text's few, so that the first
    // change of text in play (a counter's next number) keeps them without growing it.
    private readonly Stack<LaidOutText> _spare = new(4);

    // The measuring function every label lays out with, made once, at the font size of the layout under way (main
    // thread, one layout at a time: measuring lays nothing else out).
    private static float _measureSize;
    private static bool _measureBold;
    private static readonly Func<string, bool, float> Measure = static (t, b) => UiFonts.Width(t, _measureSize, b || _measureBold);

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= string.Empty;
            if (_fromChars ? value.AsSpan().SequenceEqual(_chars.AsSpan(0, _charCount)) : value == _text)
            {
                _text ??= value;
                return;
            }

            _text = value;
            _fromChars = false;
            _textVersion++;
            var entry = Remember(value);
            _spans = entry.Spans;
            _lineCache = entry.Lines;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    /// <summary>The text without mark-up.</summary>
    public string PlainText => _markup && !_fromChars ? RichText.Strip(_text) : Text;

    /// <summary>
    /// Shows <paramref name="chars"/> as the text, drawn as written (no mark-up; a new line still breaks the line), with
    /// no string made: the label copies them into a buffer of its own, does nothing when they are what it shows, and
    /// lays each character out as a piece of its own, whose strings are kept for any text. For a text that changes
    /// often and is seldom the same twice, such as a running clock; <see cref="Text"/> reads it as a string, made when
    /// read. Lines wrap between any two characters, so give it a rectangle its texts fit in.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (_fromChars ? chars.SequenceEqual(_chars.AsSpan(0, _charCount)) : chars.SequenceEqual(_text))
        {
            return;
        }

        if (_chars.Length < chars.Length)
        {
            _chars = new char[Math.Max(chars.Length, Math.Max(16, _chars.Length * 2))];
        }

        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _text = null;
        _fromChars = true;
        _textVersion++;
        var entry = _charsEntry ??= TakeEntry();
        Release(entry.Lines);
        TextLayout.CharactersInto(chars, entry.Spans);
        _spans = entry.Spans;
        _lineCache = entry.Lines;
        LayoutRebuilder.MarkLayoutDirty();
    }

    /// <summary>Whether tags in the text are read as mark-up (the default). Off, the text is drawn exactly as written,
    /// tags and all: for what players typed, such as other players' names.</summary>
    public bool Markup
    {
        get => _markup;
        set
        {
            if (value == _markup)
            {
                return;
            }

            _markup = value;
            _textVersion++;
            Array.Clear(_history);
            if (_fromChars)
            {
                // Characters are drawn as written either way.
                return;
            }

            var entry = Remember(Text);
            _spans = entry.Spans;
            _lineCache = entry.Lines;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    /// <summary>Every piece of the text in the bold face (mark-up still bolds pieces of a regular label). The layouts
    /// kept of the other weight are laid out again when next asked for.</summary>
    public bool Bold
    {
        get => _bold;
        set
        {
            if (value == _bold)
            {
                return;
            }

            _bold = value;
            _cutFrom = null;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool WordWrap
    {
        get => _wordWrap;
        set
        {
            _wordWrap = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            _lineSpacing = value;
            LayoutRebuilder.MarkLayoutDirty();
        }
    }

    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 18f;
    public float MaxFontSize { get; set; } = 72f;

    /// <summary>Lines that do not fit are cut with an ellipsis when set.</summary>
    public bool Ellipsis { get; set; }

    /// <summary>A soft shadow under the glyphs for text over busy art.</summary>
    public Color? Shadow { get; set; }

    /// <summary>A ring drawn round every glyph (the text stamped at eight offsets of <see cref="OutlineWidth"/>) so it
    /// reads over any picture; none by default.</summary>
    public Color? Outline { get; set; }

    public float OutlineWidth { get; set; } = 3f;

    /// <summary>The font size used the last time the label was drawn or measured (differs from <see cref="FontSize"/> when auto-sizing).</summary>
    public float RenderedFontSize { get; private set; }

    public float PreferredWidth
    {
        get
        {
            var lines = LayoutLines(float.PositiveInfinity, FontSize);
            if (lines.Count == 0)
            {
                return 0f;
            }

            var max = lines[0].Width;
            for (var i = 1; i < lines.Count; i++)
            {
                max = Math.Max(max, lines[i].Width);
            }

            return max;
        }
    }

    public float PreferredHeight => PreferredHeightFor(WordWrap ? RectTransform.Size.X : float.PositiveInfinity, FontSize);

    public float PreferredHeightFor(float width, float fontSize)
    {
        var lines = LayoutLines(width, fontSize);
        return lines.Count == 0 ? 0 : lines.Count * UiFonts.LineHeight(fontSize) * LineSpacing;
    }

    public LayoutSizes GetLayoutSizes(int axis) =>
        axis == 0 ? new LayoutSizes(0, PreferredWidth, 0) : new LayoutSizes(0, PreferredHeight, 0);

    /// <summary>
    /// Lays the text out as the layout pass and the first draw will (its preferred width and height, its lines in its
    /// rectangle), so that a label made ahead, hidden, makes none of its layouts when it is first shown.
    /// </summary>
    public void LayOutAhead()
    {
        _ = PreferredWidth;
        _ = PreferredHeight;
        _ = Lines();
    }

    /// <summary>The lines as they would be drawn in the current rectangle.</summary>
    public IReadOnlyList<TextLine> Lines()
    {
        var size = RectTransform.Size;
        float fs = FitFontSize(size);
        return LayoutLines(WordWrap ? size.X : float.PositiveInfinity, fs);
    }

    public override void OnDraw(UIDrawContext context)
    {
        if (_spans.Count == 0 || Color.A <= 0)
        {
            return;
        }

        var rect = RectTransform.WorldRect;
        var scale = RectTransform.WorldScale;
        float own = FitFontSize(RectTransform.Size);
        float fs = own * scale.Y;
        // Laid out at the label's own size and drawn scaled: a label in a pulsing or popping widget lays nothing out
        // again while its scale moves (text widths grow with the font size).
        var laid = Laid(WordWrap ? RectTransform.Size.X : float.PositiveInfinity, own);
        var lines = laid.Lines;
        float k = scale.Y;
        float lineHeight = UiFonts.LineHeight(fs) * LineSpacing;
        int maxLines = Ellipsis ? Math.Max(1, (int)MathF.Floor((rect.Height + 0.5f) / lineHeight)) : lines.Count;
        float total = Math.Min(lines.Count, maxLines) * lineHeight;
        float v = AnchorMath.Vertical(Alignment);
        float h = AnchorMath.Horizontal(Alignment);
        float top = rect.Y + rect.Height - (rect.Height - total) * (1f - v);
        var regular = UiFonts.Regular;
        var bold = UiFonts.Bold;
        for (int i = 0; i < lines.Count && i < maxLines; i++)
        {
            var line = lines[i];
            var pieces = line.Pieces;
            float width = line.Width * k;
            float[]? advances = null;
            if (Ellipsis && i == maxLines - 1 && (i < lines.Count - 1 || width > rect.Width))
            {
                (pieces, width) = Ellipsize(pieces, rect.Width, fs);
            }
            else
            {
                advances = laid.AdvancesOf(i, own, _bold);
            }
            float x = rect.X + (rect.Width - width) * h;
            float y = top - i * lineHeight - (lineHeight - fs * 1.25f) / 2f;
            for (int p = 0; p < pieces.Count; p++)
            {
                var piece = pieces[p];
                if (piece.Text.Length == 0)
                {
                    continue;
                }

                var color = piece.Color ?? Color;
                color = color.WithAlpha(color.A * Color.A);
                var font = piece.Bold || _bold ? bold : regular;
                if (Shadow is { } shadow)
                {
                    context.DrawText(font, piece.Text, new Vector2(x + 2, y - 3), fs, shadow.WithAlpha(shadow.A * color.A));
                }

                if (Outline is { } outline)
                {
                    var w = OutlineWidth * k;
                    var ring = outline.WithAlpha(outline.A * color.A);
                    for (var o = 0; o < 8; o++)
                    {
                        var (dx, dy) = OutlineOffsets[o];
                        context.DrawText(font, piece.Text, new Vector2(x + (dx * w), y + (dy * w)), fs, ring);
                    }
                }

                context.DrawText(font, piece.Text, new Vector2(x, y), fs, color);
                x += advances != null ? advances[p] * k : UiFonts.Width(piece.Text, fs, piece.Bold || _bold);
            }
        }
        RenderedFontSize = fs / Math.Max(0.0001f, scale.Y);
    }

    private static readonly (float X, float Y)[] OutlineOffsets =
        { (-1, 0), (1, 0), (0, -1), (0, 1), (-0.7f, -0.7f), (0.7f, -0.7f), (-0.7f, 0.7f), (0.7f, 0.7f) };

    // The last line cut short, kept while its pieces, width and size stay: a label standing cut makes nothing per frame.
    private IReadOnlyList<TextSpan>? _cutFrom;
    private float _cutWidth;
    private float _cutSize;
    private (IReadOnlyList<TextSpan>, float) _cut;

    private (IReadOnlyList<TextSpan>, float) Ellipsize(IReadOnlyList<TextSpan> pieces, float maxWidth, float fs)
    {
        if (ReferenceEquals(pieces, _cutFrom) && _cutWidth == maxWidth && _cutSize == fs)
        {
            return _cut;
        }

        _cut = CutShort(pieces, maxWidth, fs, _bold);
        (_cutFrom, _cutWidth, _cutSize) = (pieces, maxWidth, fs);
        return _cut;
    }

    private static (IReadOnlyList<TextSpan>, float) CutShort(IReadOnlyList<TextSpan> pieces, float maxWidth, float fs, bool bold)
    {
        var list = pieces.ToList();
        float ell = UiFonts.Width("…", fs, bold);
        float Total() => list.Sum(p => UiFonts.Width(p.Text, fs, p.Bold || bold));
        while (list.Count > 0 && Total() + ell > maxWidth)
        {
            var last = list[^1];
            if (last.Text.Length <= 1)
            {
                list.RemoveAt(list.Count - 1);
            }
            else
            {
                list[^1] = last with { Text = last.Text[..^1] };
            }
        }
        var style = list.Count > 0 ? list[^1] : new TextSpan("", false, null);
        list.Add(style with { Text = "…" });
        return (list, Total());
    }

    private float FitFontSize(Vector2 size)
    {
        if (!AutoSize)
        {
            return RenderedFontSize = FontSize;
        }

        // The fitted size depends only on the text, the rectangle, the settings and the faces: kept until one changes.
        var key = new FitKey(_textVersion, size, MinFontSize, MaxFontSize, WordWrap, LineSpacing, _bold, Rendering.GraphicsDevice.Current,
            UiFonts.Regular, UiFonts.Bold, 0f);
        if (_fit.SameInputs(key))
        {
            return RenderedFontSize = _fit.Result;
        }

        var fitted = SearchFontSize(size);
        _fit = key with { Result = fitted };
        return RenderedFontSize = fitted;
    }

    private float SearchFontSize(Vector2 size)
    {
        float lo = MinFontSize, hi = MaxFontSize;
        if (Fits(hi, size))
        {
            return hi;
        }

        for (int i = 0; i < 12; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Fits(mid, size))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    // The lines of the size a font size search tries: one list for every label (main thread, one search at a time), so
    // a search keeps nothing and makes no layout; only the size found is laid out into the label's own.
    private static readonly List<TextLine> SearchLines = new();

    private bool Fits(float fs, Vector2 size)
    {
        _measureSize = fs;
        _measureBold = _bold;
        TextLayout.LinesInto(_spans, WordWrap ? size.X : float.PositiveInfinity, Measure, SearchLines, _fromChars);
        var lines = SearchLines;
        float height = lines.Count * UiFonts.LineHeight(fs) * LineSpacing;
        if (height > size.Y + 0.5f)
        {
            return false;
        }

        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Width > size.X + 0.5f)
            {
                return false;
            }
        }

        return true;
    }

    private IReadOnlyList<TextLine> LayoutLines(float maxWidth, float fs) => Laid(maxWidth, fs).Lines;

    private LaidOutText Laid(float maxWidth, float fs)
    {
        if (_spans.Count == 0)
        {
            // Nothing to lay out: the one empty line every empty text has, shared (a label made ahead and given its
            // text later is laid out meanwhile, and its own table has no room yet).
            return EmptyText;
        }

        var measure = new LineMeasure(Rendering.GraphicsDevice.Current, UiFonts.Regular, UiFonts.Bold, _bold);
        var sameMeasure = measure.Same(_lineCacheMeasure);
        if (!sameMeasure || _lineCache.Count >= LineCacheCapacity)
        {
            if (!sameMeasure)
            {
                // Other faces, another device or the other weight: every remembered layout is stale.
                foreach (var e in _history)
                {
                    if (e != null)
                    {
                        Release(e.Lines);
                    }
                }
            }

            Release(_lineCache);
            _lineCacheMeasure = measure;
        }
        if (!_lineCache.TryGetValue((maxWidth, fs), out var laid))
        {
            laid = TakeLayout();
            _measureSize = fs;
            _measureBold = _bold;
            laid.LayOut(_spans, maxWidth, Measure, _fromChars);
            _lineCache[(maxWidth, fs)] = laid;
        }
        return laid;
    }

    /// <summary>The remembered entry of <paramref name="text"/>, parsed now when it is not among the last few.</summary>
    private TextEntry Remember(string text)
    {
        _historyUse++;
        var slot = 0;
        for (var i = 0; i < _history.Length; i++)
        {
            var e = _history[i];
            if (e != null && string.Equals(e.Text, text, StringComparison.Ordinal))
            {
                e.LastUse = _historyUse;
                return e;
            }

            if (e == null || (_history[slot] != null && e.LastUse < _history[slot]!.LastUse))
            {
                slot = i;
            }
        }

        var entry = _history[slot];
        if (entry == null)
        {
            entry = TakeEntry();
            _history[slot] = entry;
        }

        entry.Text = text;
        if (_markup)
        {
            RichText.ParseInto(text, entry.Spans);
        }
        else
        {
            RichText.LiteralInto(text, entry.Spans);
        }

        Release(entry.Lines);
        entry.LastUse = _historyUse;
        return entry;
    }

    /// <summary>Empties a line cache, keeping its layouts to be refilled by the next texts.</summary>
    private void Release(Dictionary<(float MaxWidth, float FontSize), LaidOutText> cache)
    {
        // Walked by pair: a table's value view is made the first time it is asked for.
        foreach (var pair in cache)
        {
            if (_spare.Count < LineCacheCapacity * TextHistory)
            {
                _spare.Push(pair.Value);
            }
        }

        cache.Clear();
    }

    /// <summary>What an auto-sized label's fitted font size was found for, and the size found.</summary>
    private readonly record struct FitKey(long Text, Vector2 Size, float Min, float Max, bool Wrap, float Spacing, bool BoldLabel, object? Device,
        object? Regular, object? Bold, float Result)
    {
        public bool SameInputs(in FitKey other) =>
            Text == other.Text && Size == other.Size && Min == other.Min && Max == other.Max && Wrap == other.Wrap &&
            Spacing == other.Spacing && BoldLabel == other.BoldLabel && ReferenceEquals(Device, other.Device) &&
            ReferenceEquals(Regular, other.Regular) && ReferenceEquals(Bold, other.Bold);
    }

    /// <summary>What the kept line layouts were measured with: the device, the faces and the label's weight.</summary>
    private readonly record struct LineMeasure(Rendering.IGraphics? Device, Rendering.Font? Regular, Rendering.Font? Bold, bool BoldLabel)
    {
        public bool Same(in LineMeasure other) =>
            ReferenceEquals(Device, other.Device) && ReferenceEquals(Regular, other.Regular) && ReferenceEquals(Bold, other.Bold) &&
            BoldLabel == other.BoldLabel;
    }
}
