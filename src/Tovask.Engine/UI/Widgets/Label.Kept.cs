using tovask.Engine.UI.Text;

namespace tovask.Engine.UI.Widgets;

/// <summary>
/// What a label keeps of its texts: the remembered texts with their parsed mark-up and line layouts, and the shared
/// stock of them that labels take their first ones from. A destroyed label hands its own back to the stock, and a
/// screen about to show many changing numbers can fill it ahead (<see cref="Reserve"/>), so that labels showing their
/// first texts in play make nothing. Whatever is taken is filled anew before it is read, as a new one would be. Main thread.
/// </summary>
public sealed partial class Label
{
    // The stock is bounded: a scene of many destroyed labels leaves no more than this behind.
    private const int StockCapacity = 1024;
    private static readonly Stack<TextEntry> StockEntries = new();
    private static readonly Stack<LaidOutText> StockLayouts = new();

    /// <summary>Fills the shared stock up to <paramref name="entries"/> remembered texts and <paramref name="layouts"/> line
    /// layouts (at most 1024 of each), made now rather than by the labels' first texts; the texts already in the stock
    /// get the room a text made here has.</summary>
    public static void Reserve(int entries, int layouts)
    {
        // Texts handed back by destroyed labels that never laid them out have no room for a layout yet: the first label
        // to take one would make it in play.
        foreach (var entry in StockEntries)
        {
            entry.MakeRoom();
        }

        while (StockEntries.Count < Math.Min(entries, StockCapacity))
        {
            StockEntries.Push(TextEntry.MadeAhead());
        }

        while (StockLayouts.Count < Math.Min(layouts, StockCapacity))
        {
            StockLayouts.Push(LaidOutText.MadeAhead());
        }
    }

    /// <summary>How many remembered texts and line layouts the shared stock holds (tests).</summary>
    internal static (int Entries, int Layouts) StockCount => (StockEntries.Count, StockLayouts.Count);

    // The layout of an empty text, whatever its width and size: one line of no pieces. Only read.
    private static readonly LaidOutText EmptyText = LaidOutText.Empty();

    // A text made while the stock is empty (a label built before its screen filled the stock) gets the room a stocked
    // one has: a label built hidden lays nothing out until it shows, and a later text that its history hands that
    // entry would otherwise make the entry's layout table in play.
    private static TextEntry TakeEntry() => StockEntries.Count > 0 ? StockEntries.Pop() : TextEntry.MadeAhead();

    private LaidOutText TakeLayout() => _spare.Count > 0 ? _spare.Pop() : StockLayouts.Count > 0 ? StockLayouts.Pop() : new LaidOutText();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The entry shown stays (a destroyed label may still be given a text); the others and every layout go back.
        for (var i = 0; i < _history.Length; i++)
        {
            if (_history[i] is not { } entry)
            {
                continue;
            }

            Release(entry.Lines);
            if (!ReferenceEquals(entry.Lines, _lineCache) && StockEntries.Count < StockCapacity)
            {
                StockEntries.Push(entry);
                _history[i] = null;
            }
        }

        if (_charsEntry != null)
        {
            Release(_charsEntry.Lines);
        }

        Release(_lineCache);
        while (_spare.Count > 0)
        {
            var laid = _spare.Pop();
            if (StockLayouts.Count < StockCapacity)
            {
                StockLayouts.Push(laid);
            }
        }
    }

    /// <summary>A text the label showed lately, with its parsed mark-up and its line layouts.</summary>
    private sealed class TextEntry
    {
        public string Text { get; set; } = string.Empty;

        public List<TextSpan> Spans { get; } = new();

        public Dictionary<(float MaxWidth, float FontSize), LaidOutText> Lines { get; } = new();

        public int LastUse { get; set; }

        /// <summary>An entry with room for a text of a few pieces laid out at a few sizes.</summary>
        public static TextEntry MadeAhead()
        {
            var entry = new TextEntry();
            entry.MakeRoom();
            return entry;
        }

        /// <summary>Room for a text of a few pieces laid out at a few sizes, where the entry has less.</summary>
        public void MakeRoom()
        {
            if (Spans.Capacity < 4)
            {
                Spans.Capacity = 4;
            }

            Lines.EnsureCapacity(4);
        }
    }

    /// <summary>The lines of one layout, with the advance of each piece measured once, the first time it is drawn.</summary>
    private sealed class LaidOutText
    {
        private readonly List<TextLine> _lines = new();
        private float[]?[] _advances = Array.Empty<float[]?>();
        private bool[] _measured = Array.Empty<bool>();

        public IReadOnlyList<TextLine> Lines => _lines;

        /// <summary>A layout with room for a few lines of a few pieces, two of them made. Its lines are stale until the first
        /// <see cref="LayOut"/>, which every taker calls first.</summary>
        public static LaidOutText MadeAhead()
        {
            var laid = new LaidOutText();
            laid._lines.Capacity = 4;
            laid._advances = new float[]?[8];
            for (var i = 0; i < 4; i++)
            {
                if (i < LinesAhead)
                {
                    laid._lines.Add(new TextLine(new List<TextSpan>(4), 0f));
                }

                laid._advances[i] = new float[4];
            }

            laid._measured = new bool[8];
            return laid;
        }

        private const int LinesAhead = 2;

        /// <summary>The layout of an empty text (nothing is measured).</summary>
        public static LaidOutText Empty()
        {
            var laid = new LaidOutText();
            laid.LayOut(Array.Empty<TextSpan>(), float.PositiveInfinity, static (_, _) => 0f);
            return laid;
        }

        /// <summary>Lays a text out again into the lists and buffers of the last one; <paramref name="apart"/> keeps every
        /// span a piece of its own.</summary>
        public void LayOut(IReadOnlyList<TextSpan> spans, float maxWidth, Func<string, bool, float> measure, bool apart = false)
        {
            TextLayout.LinesInto(spans, maxWidth, measure, _lines, apart);
            if (_advances.Length < _lines.Count)
            {
                // Room for a few lines more than needed: the layout is refilled with other texts, longer ones too.
                Array.Resize(ref _advances, Math.Max(_lines.Count, Math.Max(8, _advances.Length * 2)));
                _measured = new bool[_advances.Length];
            }
            else
            {
                Array.Clear(_measured);
            }

            // Each line's advances get their room now, as the layout is made, not when it is first drawn: a layout
            // refilled with a text of as many pieces (the next second of a clock) is drawn without making any.
            for (var i = 0; i < _lines.Count; i++)
            {
                var pieces = _lines[i].Pieces.Count;
                if (_advances[i] is not { } kept || kept.Length < pieces)
                {
                    _advances[i] = new float[Math.Max(4, pieces)];
                }
            }
        }

        /// <summary>The advance of each piece of <paramref name="line"/>; <paramref name="bold"/> measures every piece in the bold face.</summary>
        public float[] AdvancesOf(int line, float fontSize, bool bold)
        {
            var pieces = Lines[line].Pieces;
            if (_measured[line])
            {
                return _advances[line]!;
            }

            var advances = _advances[line]!;
            for (var p = 0; p < pieces.Count; p++)
            {
                advances[p] = pieces[p].Text.Length == 0 ? 0f : UiFonts.Width(pieces[p].Text, fontSize, pieces[p].Bold || bold);
            }

            _advances[line] = advances;
            _measured[line] = true;
            return advances;
        }
    }
}
