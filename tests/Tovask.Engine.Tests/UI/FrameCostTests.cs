using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Gallery;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Engine.UI;

/// <summary>What a steady interface frame costs (nothing allocated, no layout) and that layout still follows every
/// kind of change.</summary>
[Collection("Global")]
public sealed class FrameCostTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>Bytes this thread allocates in <paramref name="frames"/> frames, counted frame by frame (so what the
    /// runtime does to the loop driving them, such as compiling it anew, is not counted).</summary>
    private long AllocatedOver(int frames)
    {
        long total = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _ui.Host.Step();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return total;
    }

    /// <summary>A still screen: panels, labels, a button, a row laid out by a group and a fitted label, nothing moving.</summary>
    private (RectTransform Row, Label Caption, List<RectTransform> Items) StillScreen()
    {
        var panel = UiFixture.Box("Panel", _ui.CanvasObject, new Vector2(540, 960), new Vector2(900, 1200));
        var title = UiFixture.Box("Title", panel, new Vector2(450, 1100), new Vector2(800, 80), image: false).AddComponent<Label>();
        title.Text = "<b>Settings</b> and <color=#F5C542>options</color>";
        var row = UiFixture.Box("Row", panel, new Vector2(450, 800), new Vector2(800, 120), image: false);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        var items = new List<RectTransform>();
        for (var i = 0; i < 3; i++)
        {
            var item = UiFixture.Box("Item" + i, row, Vector2.Zero, new Vector2(100, 100));
            item.AddComponent<Button>();
            items.Add(item.GetComponent<RectTransform>()!);
        }

        var captionObject = UiFixture.Box("Caption", panel, new Vector2(450, 500), new Vector2(300, 10), image: false);
        var caption = captionObject.AddComponent<Label>();
        caption.FontSize = 30;
        caption.Text = "one two three four five six";
        captionObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return (row.GetComponent<RectTransform>()!, caption, items);
    }

    [Fact]
    public void A_still_screen_allocates_nothing_and_is_not_laid_out_again()
    {
        StillScreen();
        _ui.Host.Input.MovePointer(new Vector2(300, 300));
        _ui.Host.Step(30);
        AllocatedOver(1000);
        var rebuilds = LayoutRebuilder.RebuildCount;

        Assert.Equal(0, AllocatedOver(1000));
        Assert.Equal(rebuilds, LayoutRebuilder.RebuildCount);
    }

    [Fact]
    public void A_steady_gallery_frame_allocates_nothing()
    {
        GalleryScene.Build();
        // Long enough for every step of the looping radial fill and every leg of the tween sequence to have shown once,
        // and for the runtime to have compiled the measuring loop.
        _ui.Host.Step(600);
        AllocatedOver(1000);

        Assert.Equal(0, AllocatedOver(1000));
    }

    [Fact]
    public void A_label_in_a_pulsing_button_is_not_laid_out_again_while_its_scale_moves()
    {
        // A start button breathing between its size and 4 % more, as the lobby's does, with a label that wraps.
        var button = UiFixture.Box("Start", _ui.CanvasObject, new Vector2(540, 960), new Vector2(520, 124));
        button.AddComponent<Pulse>();
        var label = UiFixture.Box("Label", button, new Vector2(260, 62), new Vector2(300, 100), image: false).AddComponent<Label>();
        label.WordWrap = true;
        label.Text = "Start the battle now";
        _ui.Host.Step(30);
        AllocatedOver(1000);

        Assert.Equal(0, AllocatedOver(1000));
    }

    /// <summary>Scales its object by a different amount every frame.</summary>
    private sealed class Pulse : Behaviour
    {
        private int _frame;

        protected override void Update()
        {
            var s = 1f + (0.04f * MathF.Sin(++_frame * 0.1f));
            GameObject.GetComponent<RectTransform>()!.LocalScale = new Vector2(s, s);
        }
    }

    public static TheoryData<string> Changes => new() { "size", "spacing", "deactivate", "add", "remove", "reparent", "reorder hidden", "ignore" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Layout_follows_a_change_in_the_next_frame(string change)
    {
        var (row, _, items) = StillScreen();
        _ui.Host.Step(2);
        var left = row.WorldRect.X;
        Assert.Equal(new[] { 0f, 110f, 220f }, items.Select(i => MathF.Round(i.WorldRect.X - left)).ToArray());

        float[] expected;
        switch (change)
        {
            case "size":
                items[0].SizeDelta = new Vector2(150, 100);
                expected = [0, 160, 270];
                break;
            case "spacing":
                row.GetComponent<HorizontalLayoutGroup>()!.Spacing = 30;
                expected = [0, 130, 260];
                break;
            case "deactivate":
                items[0].GameObject.SetActive(false);
                items.RemoveAt(0);
                expected = [0, 110];
                break;
            case "add":
                items.Add(UiFixture.Box("Item3", row.GameObject, Vector2.Zero, new Vector2(100, 100)).GetComponent<RectTransform>()!);
                expected = [0, 110, 220, 330];
                break;
            case "remove":
                GameObject.Destroy(items[1].GameObject);
                items.RemoveAt(1);
                expected = [0, 110];
                break;
            case "reparent":
                var other = UiFixture.Box("Other", _ui.CanvasObject, new Vector2(540, 200), new Vector2(800, 120), image: false);
                other.AddComponent<HorizontalLayoutGroup>();
                items[2].GameObject.SetParent(other);
                var moved = items[2];
                items.RemoveAt(2);
                _ui.Host.Step();
                Assert.Equal(0f, MathF.Round(moved.WorldRect.X - other.GetComponent<RectTransform>()!.WorldRect.X));
                expected = [0, 110];
                break;
            case "reorder hidden":
                // Moved while inactive (no change of the tree for the caches), then shown: laid out in its new place.
                var hidden = items[2];
                hidden.GameObject.SetActive(false);
                _ui.Host.Step();
                hidden.GameObject.SetParent(row.GameObject, 0);
                hidden.GameObject.SetActive(true);
                items.RemoveAt(2);
                items.Insert(0, hidden);
                expected = [0, 110, 220];
                break;
            default:
                items[0].GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
                items.RemoveAt(0);
                expected = [0, 110];
                break;
        }

        _ui.Host.Step();
        Assert.Equal(expected, items.Select(i => MathF.Round(i.WorldRect.X - row.WorldRect.X)).ToArray());
    }

    [Fact]
    public void Labels_whose_texts_change_every_frame_allocate_nothing_once_each_text_was_shown_and_lay_out_as_fresh_ones()
    {
        // More texts than a label remembers, so each change lays a text out again: an HP counter (one line) and an
        // auto-sized wrapped caption (the fitted size searched anew), as the battle panels change them every hit.
        var amounts = Enumerable.Range(0, 9).Select(i => (160 - i * 7) + " / 160").ToArray();
        var captions = Enumerable.Range(0, 9).Select(i => "Turn " + i + " of the long battle, " + (i * 13) + " damage").ToArray();
        var hp = UiFixture.Box("Hp", _ui.CanvasObject, new Vector2(200, 100), new Vector2(240, 50), image: false).AddComponent<Label>();
        var caption = UiFixture.Box("Caption", _ui.CanvasObject, new Vector2(600, 100), new Vector2(260, 90), image: false).AddComponent<Label>();
        caption.AutoSize = true;
        long Cycle()
        {
            long bytes = 0;
            for (var i = 0; i < amounts.Length * 2; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                hp.Text = amounts[i % amounts.Length];
                caption.Text = captions[i % captions.Length];
                _ui.Host.Step();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            return bytes;
        }

        // Warm-up: every text shown at every size the fitting tries, and the kept lists grown to the longest.
        Cycle();
        Cycle();
        Assert.Equal(0, Cycle());

        foreach (var (label, text) in new[] { (hp, amounts[3]), (caption, captions[3]) })
        {
            label.Text = text;
            _ui.Host.Step();
            var fresh = UiFixture.Box("Fresh", _ui.CanvasObject, label.RectTransform.AnchoredPosition, label.RectTransform.Size, image: false)
                .AddComponent<Label>();
            fresh.AutoSize = label.AutoSize;
            fresh.Text = text;
            _ui.Host.Step();
            Assert.Equal(fresh.RenderedFontSize, label.RenderedFontSize);
            Assert.Equal(Describe(fresh.Lines()), Describe(label.Lines()));
        }

        static string[] Describe(IReadOnlyList<tovask.Engine.UI.Text.TextLine> lines) =>
            lines.Select(l => l.Width + ":" + string.Join("|", l.Pieces.Select(p => p.Text + (p.Bold ? "*" : "")))).ToArray();
    }

    [Fact]
    public void A_clock_shown_from_its_own_characters_allocates_nothing_as_it_ticks_and_lays_out_as_its_text_does()
    {
        // A time of day ticking every frame, never the same text twice: as a plain label and as an auto-sized one.
        var clock = UiFixture.Box("Clock", _ui.CanvasObject, new Vector2(200, 100), new Vector2(300, 60), image: false).AddComponent<Label>();
        var fitted = UiFixture.Box("Fitted", _ui.CanvasObject, new Vector2(600, 100), new Vector2(120, 60), image: false).AddComponent<Label>();
        fitted.AutoSize = true;
        var chars = new char[8];
        void Show(int second)
        {
            Print(second / 3600, 0);
            Print(second / 60 % 60, 3);
            Print(second % 60, 6);
            chars[2] = chars[5] = ':';
            clock.SetText(chars);
            fitted.SetText(chars);
        }

        void Print(int value, int at)
        {
            chars[at] = (char)('0' + (value / 10));
            chars[at + 1] = (char)('0' + (value % 10));
        }

        // Warm-up: the first seconds lay out into the labels' kept layouts, and the runtime compiles the loop.
        for (var second = 0; second < 4; second++)
        {
            Show(second);
            _ui.Host.Step();
        }

        long bytes = 0;
        for (var second = 4; second < 604; second++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Show(second);
            Show(second);
            _ui.Host.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, bytes);
        Assert.Equal("00:10:03", clock.Text);
        Assert.Equal("00:10:03", fitted.PlainText);

        // Laid out one piece a character, as wide and at the size the same text as a string is.
        foreach (var label in new[] { clock, fitted })
        {
            var fresh = UiFixture.Box("Fresh", _ui.CanvasObject, label.RectTransform.AnchoredPosition, label.RectTransform.Size, image: false)
                .AddComponent<Label>();
            fresh.AutoSize = label.AutoSize;
            fresh.Text = "00:10:03";
            _ui.Host.Step();
            Assert.Equal(fresh.RenderedFontSize, label.RenderedFontSize, 2);
            var line = Assert.Single(label.Lines());
            Assert.Equal(Assert.Single(fresh.Lines()).Width, line.Width, 2);
            Assert.Equal(["0", "0", ":", "1", "0", ":", "0", "3"], line.Pieces.Select(p => p.Text));
        }

        // A string of the same text is no change; another one is shown as any text is.
        clock.Text = "00:10:03";
        Assert.Equal(8, clock.Lines()[0].Pieces.Count);
        clock.Text = "<b>Done</b>";
        _ui.Host.Step();
        Assert.Equal("Done*", string.Join("|", clock.Lines()[0].Pieces.Select(p => p.Text + (p.Bold ? "*" : ""))));
        clock.SetText("<b>");
        Assert.Equal("<b>", clock.PlainText);
    }

    [Fact]
    public void Empty_labels_and_layouts_refilled_with_fewer_lines_allocate_nothing_and_lay_out_as_fresh_ones()
    {
        // Labels of a popup made ahead have no text until it opens (a title filled in later), and are laid out meanwhile
        // at whatever width and size they have.
        var empty = Enumerable.Range(0, 3)
            .Select(i => UiFixture.Box("Empty" + i, _ui.CanvasObject, new Vector2(200, 100 + (i * 60)), new Vector2(240, 50), image: false).AddComponent<Label>())
            .ToArray();
        var fresh = TextLayout.Lines(RichText.Parse(""), float.PositiveInfinity, (t, b) => UiFonts.Width(t, 32, b));
        var sizes = new[] { (240f, 32f), (120f, 32f), (240f, 20f), (float.PositiveInfinity, 48f) };
        // Another empty label is laid out first (what the first layout of all makes once is not this test's).
        _ = UiFixture.Box("First", _ui.CanvasObject, new Vector2(600, 100), new Vector2(240, 50), image: false).AddComponent<Label>().PreferredHeight;
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var label in empty)
        {
            foreach (var (width, size) in sizes)
            {
                _ = label.PreferredHeightFor(width, size);
            }

            _ = label.GetLayoutSizes(0);
            _ = label.GetLayoutSizes(1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        foreach (var label in empty)
        {
            Assert.Equal(fresh.Count, label.Lines().Count);
            Assert.Equal(fresh.Count * UiFonts.LineHeight(label.FontSize), label.PreferredHeight);
        }

        // Layouts of two lines refilled with texts of one, as the kept layouts' first texts are: each leaves a line
        // for the next layout that needs more, kept without growing anything.
        var measure = (Func<string, bool, float>)((t, b) => UiFonts.Width(t, 32, b));
        var two = RichText.Parse("first\nsecond");
        var one = RichText.Parse("one");
        var layouts = Enumerable.Range(0, 300).Select(_ => new List<TextLine>(2)).ToList();
        layouts.ForEach(l => TextLayout.LinesInto(two, float.PositiveInfinity, measure, l));
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < layouts.Count; i++)
        {
            TextLayout.LinesInto(one, float.PositiveInfinity, measure, layouts[i]);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(layouts, l => Assert.Equal(Describe(TextLayout.Lines(one, float.PositiveInfinity, measure)), Describe(l)));

        static string[] Describe(IReadOnlyList<TextLine> lines) =>
            lines.Select(l => l.Width + ":" + string.Join("|", l.Pieces.Select(p => p.Text))).ToArray();
    }

    [Fact]
    public void New_labels_take_their_first_texts_from_the_kept_stock_allocating_nothing_and_lay_out_as_fresh_ones()
    {
        // A counter and an auto-sized caption, as the battle panels show them.
        (Label Counter, Label Caption) Pair(string name)
        {
            var counter = UiFixture.Box(name + "Counter", _ui.CanvasObject, new Vector2(200, 100), new Vector2(240, 50), image: false).AddComponent<Label>();
            var caption = UiFixture.Box(name + "Caption", _ui.CanvasObject, new Vector2(600, 100), new Vector2(260, 90), image: false).AddComponent<Label>();
            caption.AutoSize = true;
            counter.Text = "0";
            caption.Text = "<b>Turn</b> 0 of <color=#F5C542>the long battle</color>, a wrapped caption of many pieces";
            _ui.Host.Step();
            return (counter, caption);
        }

        var texts = new[] { ("12", "Turn 1 of the long battle"), ("7 / 160", "Turn 2"), ("1,024", "Turn 3, 13 damage") };

        // A first pair shows the texts and is destroyed: its words are known (laying out keeps each word's string once)
        // and what it kept, stale lines of other texts, goes back to the stock for the next labels.
        var (oldCounter, oldCaption) = Pair("Old");
        foreach (var (amount, turn) in texts)
        {
            oldCounter.Text = amount;
            oldCaption.Text = turn;
            _ui.Host.Step();
        }

        GameObject.Destroy(oldCounter.GameObject);
        GameObject.Destroy(oldCaption.GameObject);
        _ui.Host.Step();
        Label.Reserve(16, 32);

        var (counter, caption) = Pair("New");
        var stock = Label.StockCount;
        long bytes = 0;
        foreach (var (amount, turn) in texts)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            counter.Text = amount;
            caption.Text = turn;
            _ui.Host.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            foreach (var label in new[] { counter, caption })
            {
                var size = label.RectTransform.Size;
                var fresh = TextLayout.Lines(RichText.Parse(label.Text), size.X, (t, b) => UiFonts.Width(t, label.RenderedFontSize, b));
                Assert.Equal(Describe(fresh), Describe(label.Lines()));
            }
        }

        // Taken from the stock, the texts, their layouts and line lists are made before: made by the labels, these first
        // texts cost about 8 kB (a text entry and two or three layouts each); a line's advances may still be sized anew.
        Assert.True(bytes <= 256, bytes + " bytes");
        Assert.True(Label.StockCount.Entries < stock.Entries && Label.StockCount.Layouts < stock.Layouts, "the labels took nothing from the stock");

        static string[] Describe(IReadOnlyList<TextLine> lines) =>
            lines.Select(l => l.Width + ":" + string.Join("|", l.Pieces.Select(p => p.Text + (p.Bold ? "*" : "") + p.Color))).ToArray();
    }

    [Fact]
    public void A_text_a_destroyed_label_never_laid_out_gets_room_in_the_stock_before_the_next_label_lays_it_out()
    {
        // The same words laid out once before, so that their strings are known.
        var warm = UiFixture.Box("Warm", _ui.CanvasObject, new Vector2(540, 300), new Vector2(400, 80), image: false).AddComponent<Label>();
        warm.Text = "Heavy blow";
        _ui.Host.Step();

        // Hidden labels take the whole stock, so the next text is made new; a card's label is given a second text before
        // the first was ever laid out and is destroyed: that first text goes back to the stock without room for a layout.
        var hidden = new GameObject("Hidden", _ui.CanvasObject);
        hidden.AddComponent<RectTransform>();
        hidden.SetActive(false);
        for (var i = 0; i < 2048 && Label.StockCount.Entries > 0; i++)
        {
            UiFixture.Box("Drain" + i, hidden, Vector2.Zero, new Vector2(100, 40), image: false).AddComponent<Label>().Text = "x";
        }

        Assert.Equal(0, Label.StockCount.Entries);
        var card = UiFixture.Box("Card", _ui.CanvasObject, new Vector2(540, 900), new Vector2(400, 80), image: false).AddComponent<Label>();
        card.Text = "Quick jab";
        card.Text = "Slow guard";
        GameObject.Destroy(card.GameObject);
        GameObject.Destroy(hidden);
        _ui.Host.Step();
        Assert.Equal(1, Label.StockCount.Entries);

        // The battle's opening reserves; the next label, on a card shown later, takes that text and is first laid out in
        // play, when its card is shown.
        Label.Reserve(0, 32);
        var later = UiFixture.Box("Later", _ui.CanvasObject, new Vector2(540, 600), new Vector2(400, 80), image: false);
        var next = UiFixture.Box("Next", later, new Vector2(200, 40), new Vector2(400, 80), image: false).AddComponent<Label>();
        _ui.Host.Step(2);
        later.SetActive(false);
        _ui.Host.Step();
        next.Text = "Heavy blow";
        _ui.Host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        later.SetActive(true);
        _ui.Host.Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes == 0, bytes + " bytes");
        Assert.Equal(warm.Lines().Select(l => l.Width), next.Lines().Select(l => l.Width));
    }

    [Fact]
    public void A_screen_grown_in_play_lays_out_into_the_room_reserved_for_it()
    {
        StillScreen();
        _ui.Host.Step(2);
        var root = _ui.CanvasObject.GetComponent<RectTransform>()!;
        long Rebuild()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            LayoutRebuilder.ForceRebuildLayoutImmediate(root);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // A popup of many rectangles opened over the screen: each layout run keeps the size of every one of them.
        void Open(string name)
        {
            var popup = UiFixture.Box(name, _ui.CanvasObject, new Vector2(540, 960), new Vector2(800, 800), image: false);
            for (var i = 0; i < 150; i++)
            {
                UiFixture.Box(name + i, popup, new Vector2(10 * i, 10), new Vector2(40, 40), image: false);
            }
        }

        Open("First");
        Assert.True(Rebuild() > 0, "without room made ahead, the first larger screen makes it");

        LayoutRebuilder.Reserve(400);
        Open("Second");
        Assert.Equal(0, Rebuild());
    }

    [Fact]
    public void A_fitted_label_follows_its_text_and_its_width()
    {
        var (_, caption, _) = StillScreen();
        _ui.Host.Step(2);
        var oneLine = caption.RectTransform.Size.Y;

        caption.Text = string.Join(' ', Enumerable.Repeat("word", 30));
        _ui.Host.Step();
        var wrapped = caption.RectTransform.Size.Y;
        Assert.True(wrapped > oneLine * 2, "a long text wraps into a taller label");

        caption.RectTransform.SizeDelta = new Vector2(900, caption.RectTransform.SizeDelta.Y);
        _ui.Host.Step();
        Assert.True(caption.RectTransform.Size.Y < wrapped, "a wider label needs fewer lines");
    }

    [Fact]
    public void A_still_pointer_over_a_button_that_moves_away_leaves_it()
    {
        var (row, _, items) = StillScreen();
        _ui.Host.Step(2);
        var button = items[1].GetComponent<Button>()!;
        _ui.Host.Input.MovePointer(UiFixture.ScreenOf(button.GameObject));
        _ui.Host.Step(2);
        Assert.Same(button.GameObject, EventSystemHovered());

        row.AnchoredPosition += new Vector2(0, 400);
        _ui.Host.Step(2);
        Assert.NotSame(button.GameObject, EventSystemHovered());
    }

    private static GameObject? EventSystemHovered() => tovask.Engine.UI.Events.EventSystem.Pointer.PointerEnter;
}
