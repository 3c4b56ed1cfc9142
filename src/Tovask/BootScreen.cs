/*
 * Paints a static title page with three animated reels and quits the application on a back press.
 * Update only polls input, while Draw repaints the whole canvas on each call and keeps no state
 * between calls. Horizontal positions follow the canvas width, but vertical ones are fixed numbers
 * reaching down to 1800.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Input;
using tovask.Engine.Rendering;

namespace tovask.App;

/// <summary>The start screen: name, version and a line in Korean and English over the reels motif. Escape quits.
/// Update and Draw run on the main thread.</summary>
public sealed class BootScreen : DrawBehaviour
{
    public const string KoreanLine = "슬롯을 돌려 전투를 시작하세요";
    public const string EnglishLine = "Spin the reels. Win the battle.";

    private static readonly Color Top = Color.FromHex("#1B1F3B");
    private static readonly Color Bottom = Color.FromHex("#4A1D5C");
    private static readonly Color Gold = Color.FromHex("#F5C542");
    private static readonly Color Ink = Color.FromHex("#F4F1EA");
    private static readonly Color Muted = Color.FromHex("#B9B3C9");
    private static readonly Color Reel = Color.FromHex("#2A2F55");
    /// <summary>
    /// Draw indexes this by reel number, so it needs at least three colours.
    /// </summary>
    private static readonly Color[] Symbols = [Color.FromHex("#E8505B"), Color.FromHex("#3FB6A8"), Color.FromHex("#F5C542")];

    protected override void Update()
    {
        if (GameInput.BackPressed)
        {
            Application.Quit();
        }
    }

    public override void Draw(IGraphics g)
    {
        float w = g.CanvasWidth;
        float h = g.CanvasHeight;
        // Must come first: it covers the full canvas, and everything after it is painted on top.
        g.FillRectGradient(new Rect(0, 0, w, h), Top, Bottom);

        Centered(g, Fonts.Bold, "TOVASK", 560, 180, Gold);
        Centered(g, Fonts.Bold, "토바스크", 780, 72, Ink);
        Centered(g, Fonts.Regular, "v" + Application.Version, 890, 40, Muted);

        // Three reels, each showing one symbol that bobs gently.
        var t = GameTime.UnscaledTime;
        const float reelW = 220, reelH = 300, gap = 40;
        // Centres the row: 3 × 220 + 2 × 40 = 740, so a canvas 1080 wide gives a left edge of 170.
        var x0 = (w - ((reelW * 3) + (gap * 2))) / 2f;
        for (var i = 0; i < 3; i++)
        {
            var rect = new Rect(x0 + (i * (reelW + gap)), 1010, reelW, reelH);
            g.FillRoundedRect(rect, 28, Reel);
            g.DrawRoundedRectOutline(rect, 28, 6, Gold.WithAlpha(0.8f));
            // Swings 12 units either way about every 3.14 seconds; the 1.3 radian offset per reel
            // keeps the symbols out of step.
            var bob = MathF.Sin((t * 2f) + (i * 1.3f)) * 12f;
            g.FillCircle(new Vector2(rect.Center.X, rect.Center.Y + bob), 64, Symbols[i]);
        }

        Centered(g, Fonts.Regular, KoreanLine, 1440, 56, Ink);
        Centered(g, Fonts.Regular, EnglishLine, 1530, 48, Muted);
        Centered(g, Fonts.Regular, "Esc: quit", 1800, 32, Muted.WithAlpha(0.7f));
    }

    private static void Centered(IGraphics g, Font font, string text, float y, float size, Color color)
    {
        // Measure with the same font and size as the drawing, or the text sits off centre; text
        // wider than the canvas gets a negative x.
        var measured = g.MeasureText(font, text, size);
        g.DrawText(font, text, new Vector2((g.CanvasWidth - measured.X) / 2f, y), size, color);
    }
}
