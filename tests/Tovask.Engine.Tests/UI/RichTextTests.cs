using tovask.Engine;
using tovask.Engine.UI.Text;

namespace tovask.Tests.Engine.UI;

// The layout's pooled words and lists are the main thread's statics, which the labels' tests measure and count
// allocations of: these cases run with them, one at a time, not beside them on another thread.
[Collection("Global")]
public sealed class RichTextTests
{
    [Fact]
    public void ParsesBoldColoursShortColoursAndBreaks()
    {
        var spans = RichText.Parse("a<b>b</b><color=#FF0000>c<#00FF0080>d</color>e</color><br>f<unknown>");
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "", "f<unknown>" }, spans.Select(s => s.Text));
        Assert.True(spans[1].Bold);
        Assert.Equal(Color.FromHex("#FF0000"), spans[2].Color);
        Assert.Equal(Color.FromHex("#00FF0080"), spans[3].Color);
        Assert.Equal(Color.FromHex("#FF0000"), spans[4].Color);
        Assert.True(spans[5].LineBreak);
        Assert.Null(spans[6].Color);
        Assert.Equal("abcde\nf<unknown>", RichText.Strip("a<b>b</b><color=#FF0000>c<#00FF0080>d</color>e</color><br>f<unknown>"));
    }

    [Fact]
    public void A_label_with_mark_up_off_draws_every_tag_as_written()
    {
        const string typed = "<color=#FF0000>Boss</color><b>\n</b>";
        var label = new tovask.Engine.UI.Widgets.Label { Text = typed };
        Assert.Equal("Boss\n", label.PlainText);
        label.Markup = false;
        Assert.Equal(typed, label.PlainText);
        Assert.Equal(new[] { "<color=#FF0000>Boss</color><b>", "", "</b>" }, RichText.Literal(typed).Select(s => s.Text));
        Assert.All(RichText.Literal(typed), s => Assert.Null(s.Color));
        label.Markup = true;
        Assert.Equal("Boss\n", label.PlainText);
    }

    [Theory]
    [InlineData("one two three", 100f, new[] { "one two", "three" })]
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })]
    // Korean breaks at the spaces between its words, never inside a word that fits a line.
    [InlineData("골드를 받았습니다", 64f, new[] { "골드를", "받았습니다" })]
    [InlineData("보상을 받았습니다. 우편함을 확인하세요.", 130f, new[] { "보상을 받았습니다.", "우편함을 확인하세요." })]
    [InlineData("Gold 보상 획득", 70f, new[] { "Gold", "보상 획득" })]
    // A word wider than the line breaks between characters, its closing punctuation kept off a line's start.
    [InlineData("가나다라", 25f, new[] { "가나", "다라" })]
    [InlineData("가나다.", 36f, new[] { "가나", "다." })]
    [InlineData("가나다!) 라", 36f, new[] { "가나", "다!)", "라" })]
    [InlineData("abcd.", 40f, new[] { "abc", "d." })]
    // Chinese and Japanese, written without spaces, break between any two characters but before closing punctuation.
    [InlineData("中文字符", 25f, new[] { "中文", "字符" })]
    [InlineData("日本語。", 36f, new[] { "日本", "語。" })]
    public void WrapsAtSpacesOrBetweenCharacters(string text, float width, string[] expected)
    {
        // Every character 10 wide, except full-width ones at 12.
        var lines = TextLayout.Lines(RichText.Parse(text), width, (s, _) => s.Sum(c => c >= 0x2E80 ? 12f : 10f));
        Assert.Equal(expected, lines.Select(l => string.Concat(l.Pieces.Select(p => p.Text))));
        Assert.All(lines, l => Assert.True(l.Width <= width));
    }

    [Theory]
    [InlineData("one two three", 100f)]
    [InlineData("abcdefghij", 40f)]
    [InlineData("가나다라", 25f)]
    [InlineData("a<b>b c</b> d<color=red>ee ff</color>   g<br>  h  ", 45f)]
    [InlineData("160 / 160", 0f)]
    public void Laying_out_into_a_used_list_gives_the_lines_of_a_fresh_layout(string text, float width)
    {
        static float Measure(string s, bool bold) => s.Sum(c => c >= 0x2E80 ? 12f : bold ? 11f : 10f);
        var expected = TextLayout.Lines(RichText.Parse(text), width, Measure);
        var used = new List<TextLine>();
        TextLayout.LinesInto(RichText.Parse("a long first text <b>with</b> many words over several lines<br>and a break"), 40f, Measure, used);
        TextLayout.LinesInto(RichText.Parse(text), width, Measure, used);
        Assert.Equal(Describe(expected), Describe(used));

        static string[] Describe(IReadOnlyList<TextLine> lines) =>
            lines.Select(l => l.Width + ":" + string.Join("|", l.Pieces.Select(p => p.Text + (p.Bold ? "*" : "") + p.Color))).ToArray();
    }
}
