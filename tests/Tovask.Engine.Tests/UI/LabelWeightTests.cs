using System.Numerics;
using tovask.Engine;
using tovask.Engine.Rendering;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Engine.UI;

/// <summary>A bold label lays out, measures, fits and draws every piece in the bold face, and what it keeps of its
/// layouts never shows the other weight's. The device measures the bold face half as wide again as the regular one.</summary>
[Collection("Global")]
public sealed class LabelWeightTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly RecordingGraphics _device = new() { BoldWidth = 1.5f };

    public LabelWeightTests() => GraphicsDevice.Use(_device);

    public void Dispose() => _ui.Dispose();

    private Label NewLabel(string name, string text, Vector2 size, bool bold)
    {
        var label = UiFixture.Box(name, _ui.CanvasObject, new Vector2(540, 960), size, image: false).AddComponent<Label>();
        label.FontSize = 40;
        label.WordWrap = false;
        label.Text = text;
        label.Bold = bold;
        return label;
    }

    /// <summary>The faces the label's pieces were drawn with in a frame, "B" bold and "R" regular, with their texts.</summary>
    private string[] Drawn(Label label)
    {
        _ui.Host.Step();
        _device.Texts.Clear();
        _device.DrawFrame();
        return _device.Texts.Select(t => (ReferenceEquals(t.Font, Fonts.Bold) ? "B " : "R ") + t.Text).ToArray();
    }

    public static TheoryData<string, bool, string[]> Faces => new()
    {
        { "Play", false, new[] { "R Play" } },
        { "Play", true, new[] { "B Play" } },
        { "<b>Stage</b> clear", false, new[] { "B Stage", "R  clear" } },
        { "<b>Stage</b> clear", true, new[] { "B Stage", "B  clear" } },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Every_piece_of_a_bold_label_is_drawn_and_measured_in_the_bold_face(string text, bool bold, string[] faces)
    {
        var label = NewLabel("Label", text, new Vector2(1000, 80), bold);

        Assert.Equal(faces, Drawn(label));
        var expected = faces.Sum(f => UiFontsWidth(f[2..], f[0] == 'B'));
        Assert.Equal(expected, label.PreferredWidth, 3);
        Assert.Equal(expected, label.Lines()[0].Width, 3);
    }

    private static float UiFontsWidth(string text, bool bold) => tovask.Engine.UI.Text.UiFonts.Width(text, 40, bold);

    [Fact]
    public void A_label_switching_weight_and_two_labels_of_one_text_never_show_the_other_weights_layout()
    {
        const string text = "Victory at last";
        var regular = NewLabel("Regular", text, new Vector2(1000, 80), bold: false);
        var bold = NewLabel("Bold", text, new Vector2(1000, 80), bold: true);
        var narrow = UiFontsWidth(text, false);
        var wide = UiFontsWidth(text, true);
        Drawn(regular);
        Assert.Equal(narrow, regular.PreferredWidth, 3);
        Assert.Equal(wide, bold.PreferredWidth, 3);

        // The layouts kept of the regular weight (preferred width, the drawn lines) are laid out again in the bold one,
        // and back.
        regular.Bold = true;
        Assert.Equal(new[] { "B " + text, "B " + text }, Drawn(regular));
        Assert.Equal(wide, regular.PreferredWidth, 3);
        Assert.Equal(wide, regular.Lines()[0].Width, 3);
        regular.Bold = false;
        Assert.Equal(new[] { "R " + text, "B " + text }, Drawn(regular));
        Assert.Equal(narrow, regular.PreferredWidth, 3);

        // A text met again from the label's history is not the layout of the weight it was last shown in.
        regular.Text = "Defeat";
        Drawn(regular);
        regular.Bold = true;
        regular.Text = text;
        Drawn(regular);
        Assert.Equal(wide, regular.PreferredWidth, 3);
        Assert.Equal(wide, regular.Lines()[0].Width, 3);
        regular.Bold = false;

        // A fitted label finds the size its weight fits, switching either way.
        var fitted = NewLabel("Fitted", text, new Vector2(narrow, 80), bold: false);
        fitted.AutoSize = true;
        fitted.MaxFontSize = 40;
        Drawn(fitted);
        Assert.Equal(40, fitted.RenderedFontSize, 3);
        fitted.Bold = true;
        Drawn(fitted);
        Assert.InRange(fitted.RenderedFontSize, (40 / 1.5f) - 0.2f, (40 / 1.5f) + 0.2f);
        Assert.True(fitted.Lines()[0].Width <= narrow + 0.5f, "the bold text fits its box");
        fitted.Bold = false;
        Drawn(fitted);
        Assert.Equal(40, fitted.RenderedFontSize, 3);

        // A line cut short is cut where its weight runs out of room.
        var cut = NewLabel("Cut", text, new Vector2(narrow, 80), bold: false);
        cut.Ellipsis = true;
        Assert.Contains("R " + text, Drawn(cut));
        cut.Bold = true;
        var cutBold = Drawn(cut).Where(t => !t.EndsWith(text, StringComparison.Ordinal) && t.StartsWith("B ", StringComparison.Ordinal)).ToArray();
        Assert.Contains("B …", cutBold);
        Assert.True(cutBold.Sum(t => UiFontsWidth(t[2..], true)) <= narrow + 0.5f, "the cut bold line fits its box");
    }

    [Fact]
    public void Steady_frames_of_bold_labels_allocate_nothing_after_a_switch_of_weight()
    {
        var label = NewLabel("Title", "<b>Stage</b> 3 clear", new Vector2(600, 80), bold: true);
        var fitted = NewLabel("Fitted", "Perk chosen", new Vector2(200, 80), bold: false);
        fitted.AutoSize = true;
        _device.Listing = false;
        Drawn(label);
        label.Bold = false;
        fitted.Bold = true;
        Drawn(label);
        label.Bold = true;
        fitted.Bold = false;
        for (var i = 0; i < 300; i++)
        {
            Drawn(label);
        }

        long total = 0;
        for (var i = 0; i < 300; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _ui.Host.Step();
            _device.DrawFrame();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, total);
    }
}
