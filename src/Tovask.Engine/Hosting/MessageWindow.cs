using System.Numerics;
using RL = Raylib_cs;

namespace tovask.Engine.Hosting;

/// <summary>
/// A small window of its own that tells the player something before (or instead of) the game's window: the text,
/// wrapped, and an OK button; it closes on OK, Enter, Escape or the window's close button. Only where a display can
/// be opened; otherwise it shows nothing and returns false. Main thread, outside any running host.
/// </summary>
public static class MessageWindow
{
    private const int Width = 720;
    private const int Height = 300;
    private const int FontSize = 28;

    /// <summary>Shows the message until the player closes it; false when no window could be opened.</summary>
    public static bool Show(string title, string message, string okCaption, string fontPath)
    {
        if (RaylibHost.CheckDisplay() != null)
        {
            return false;
        }

        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.Msaa4xHint);
        RL.Raylib.InitWindow(Width, Height, title);
        if (!RL.Raylib.IsWindowReady())
        {
            return false;
        }

        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        RL.Raylib.SetTargetFPS(30);
        var codepoints = (message + okCaption + title + "…").EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        var font = File.Exists(fontPath) ? RL.Raylib.LoadFontEx(fontPath, FontSize, codepoints, codepoints.Length) : RL.Raylib.GetFontDefault();
        var lines = Wrap(font, message, Width - 64);
        var button = new RL.Rectangle((Width / 2f) - 90, Height - 84, 180, 60);
        try
        {
            while (!RL.Raylib.WindowShouldClose())
            {
                var mouse = RL.Raylib.GetMousePosition();
                var over = RL.Raylib.CheckCollisionPointRec(mouse, button);
                if ((over && RL.Raylib.IsMouseButtonReleased(RL.MouseButton.Left))
                    || RL.Raylib.IsKeyPressed(RL.KeyboardKey.Enter) || RL.Raylib.IsKeyPressed(RL.KeyboardKey.Escape))
                {
                    break;
                }

                RL.Raylib.BeginDrawing();
                RL.Raylib.ClearBackground(new RL.Color(30, 35, 52, 255));
                for (var i = 0; i < lines.Count; i++)
                {
                    RL.Raylib.DrawTextEx(font, lines[i], new Vector2(32, 32 + (i * (FontSize + 8))), FontSize, 0, new RL.Color(243, 245, 250, 255));
                }

                RL.Raylib.DrawRectangleRounded(button, 0.3f, 8, over ? new RL.Color(255, 196, 96, 255) : new RL.Color(255, 182, 72, 255));
                var size = RL.Raylib.MeasureTextEx(font, okCaption, FontSize, 0);
                RL.Raylib.DrawTextEx(font, okCaption, new Vector2(button.X + ((button.Width - size.X) / 2), button.Y + ((button.Height - size.Y) / 2)), FontSize, 0, new RL.Color(22, 26, 39, 255));
                RL.Raylib.EndDrawing();
            }
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }

        return true;
    }

    private static List<string> Wrap(RL.Font font, string text, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && RL.Raylib.MeasureTextEx(font, candidate, FontSize, 0).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            lines.Add(line);
        }

        return lines;
    }
}
