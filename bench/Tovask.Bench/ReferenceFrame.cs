using System.Diagnostics;
using System.Numerics;
using tovask.Engine.Assets;
using tovask.Engine.Hosting;
using tovask.Engine.Rendering;
using RL = Raylib_cs;

namespace tovask.Bench;

/// <summary>
/// The reference frame of the benchmarks: a bare Raylib window of the game's size that loads the game's font and draws
/// 400 sprites, 40 rounded panels and 30 lines of Korean text into a 1080x1920 target, shown letterboxed, uncapped.
/// Opening it opens the window (the start benchmark times a process doing just that and one frame). Main thread.
/// </summary>
internal sealed class ReferenceFrame : IDisposable
{
    private const string Line = "슬롯을 돌려 전투를 시작하세요 — 공격력 120, 방어력 45";
    private readonly RL.Font _font;
    private readonly RL.Texture2D _sprite;
    private readonly RL.RenderTexture2D _target;
    private int _frame;

    public ReferenceFrame()
    {
        AssetRegistry.Initialize();
        var fontData = AssetRegistry.LoadBytes(Fonts.RegularKey) ?? throw new InvalidOperationException("The font asset is missing.");
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        RL.Raylib.InitWindow(CanvasSize.Width / 2, CanvasSize.Height / 2, "reference");
        RL.Raylib.SetTargetFPS(0);
        var codepoints = Line.EnumerateRunes().Select(r => r.Value).Concat(Enumerable.Range(32, 95)).Distinct().ToArray();
        _font = RL.Raylib.LoadFontFromMemory(".ttf", fontData, Fonts.BaseSize, codepoints, codepoints.Length);
        var image = RL.Raylib.GenImageChecked(64, 64, 8, 8, RL.Color.Gold, RL.Color.Maroon);
        _sprite = RL.Raylib.LoadTextureFromImage(image);
        RL.Raylib.UnloadImage(image);
        _target = RL.Raylib.LoadRenderTexture(CanvasSize.Width, CanvasSize.Height);
    }

    /// <summary>The part of the last frame's time its showing in the window took (the copy into the window and the swap),
    /// in <see cref="Stopwatch"/> ticks.</summary>
    public long LastPresentTicks { get; private set; }

    /// <summary>Draws and shows one frame; its time as the draw part.</summary>
    public FrameTiming Draw()
    {
        var start = Stopwatch.GetTimestamp();
        var t = _frame++ / 60f;
        RL.Raylib.BeginTextureMode(_target);
        RL.Raylib.ClearBackground(new RL.Color(18, 20, 28, 255));
        for (var i = 0; i < 40; i++)
        {
            var panel = new RL.Rectangle(20 + (i % 4 * 265), 20 + (i / 4 * 190), 245, 170);
            RL.Raylib.DrawRectangleRounded(panel, 0.15f, 12, new RL.Color(42, 47, 85, 255));
        }

        for (var i = 0; i < 400; i++)
        {
            var x = 40 + (i % 20 * 50) + (MathF.Sin(t + i) * 6);
            var y = 80 + (i / 20 * 90);
            RL.Raylib.DrawTexturePro(_sprite, new RL.Rectangle(0, 0, 64, 64), new RL.Rectangle(x, y, 48, 48), Vector2.Zero, 0, RL.Color.White);
        }

        for (var i = 0; i < 30; i++)
        {
            RL.Raylib.DrawTextEx(_font, Line, new Vector2(40, 40 + (i * 62)), 40, 0, RL.Color.RayWhite);
        }

        RL.Raylib.EndTextureMode();
        var present = Stopwatch.GetTimestamp();
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.Black);
        var box = Letterbox.Fit(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight(), CanvasSize.Width, CanvasSize.Height).WindowArea;
        RL.Raylib.DrawTexturePro(_target.Texture, new RL.Rectangle(0, 0, CanvasSize.Width, -CanvasSize.Height),
            new RL.Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, RL.Color.White);
        RL.Raylib.EndDrawing();
        var end = Stopwatch.GetTimestamp();
        LastPresentTicks = end - present;
        return new FrameTiming(0, end - start);
    }

    public void Dispose()
    {
        RL.Raylib.UnloadRenderTexture(_target);
        RL.Raylib.UnloadTexture(_sprite);
        RL.Raylib.UnloadFont(_font);
        RL.Raylib.CloseWindow();
    }
}
