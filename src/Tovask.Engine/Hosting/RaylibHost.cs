using tovask.Engine.Async;
using tovask.Engine.Audio;
using tovask.Engine.Rendering;
using tovask.Engine.Theme.Art;
using RL = Raylib_cs;

namespace tovask.Engine.Hosting;

/// <summary>
/// Runs the game in a resizable window: every frame draws the fixed 1080x1920 canvas into a render target and shows it
/// letterboxed. The mouse is the pointer, Escape is the back key (Raylib's exit key is off), closing the window quits,
/// losing focus and minimising become the focus and pause notifications. Raylib's log goes to ours. Everything runs on
/// the thread that created the host, which becomes the main thread.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly RaylibGraphics _graphics;
    private readonly IAudioDevice _audio;
    private readonly RaylibInput _input;
    private readonly DrivenClock? _frameClock;
    private bool _disposed;

    /// <summary>Opens the window; throws <see cref="HostUnavailableException"/> when there is no display to open it on.</summary>
    public RaylibHost(HostOptions? options = null, string title = Application.ProductName)
    {
        Options = options ?? new HostOptions();
        var problem = CheckDisplay();
        if (problem != null)
        {
            throw new HostUnavailableException(problem);
        }

        // The engine starts first (data folder, log file, store), so the window's own start-up lines reach the log file.
        _frameClock = Options.WindowFrameClock ? new DrivenClock() : null;
        _runtime = new EngineRuntime(Options, headless: false, _frameClock ?? (IGameClock)new StopwatchClock());
        try
        {
            OpenWindow(title);
        }
        catch
        {
            _runtime.Stop();
            throw;
        }

        _graphics = new RaylibGraphics(CanvasSize.Width, CanvasSize.Height);
        _audio = (IAudioDevice?)RaylibAudioDevice.TryOpen() ?? new NullAudioDevice();
        _input = new RaylibInput(() => CurrentLetterbox);
        GraphicsDevice.Use(_graphics);
        AudioDevice.Use(_audio);
        Application.UseClipboard(() => RL.Raylib.GetClipboardText_() ?? string.Empty, RL.Raylib.SetClipboardText);
    }

    private static void OpenWindow(string title)
    {
        RaylibLog.Install();
        // Uncapped (a frame rate of 0 or less) means as fast as the machine draws, so without waiting for vsync either.
        RL.Raylib.SetConfigFlags(Application.TargetFrameRate > 0 ? RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint : RL.ConfigFlags.ResizableWindow);
        RL.Raylib.InitWindow(CanvasSize.Width / 2, CanvasSize.Height / 2, title);
        if (!RL.Raylib.IsWindowReady())
        {
            throw new HostUnavailableException("The window could not be opened (no usable OpenGL driver?). Run with --headless to play without a window.");
        }

        SetWindowIcon();
        RaylibButtonEdges.TryInstall();
        FitToMonitor();
        RL.Raylib.SetWindowMinSize(CanvasSize.Width / 8, CanvasSize.Height / 8);
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        SetFrameCap(Application.TargetFrameRate);
    }

    // The frame rate the window's end of a frame waits for (Raylib's own cap, which it does not tell).
    private static int _frameCap;

    private static void SetFrameCap(int frameRate)
    {
        _frameCap = frameRate;
        RL.Raylib.SetTargetFPS(frameRate);
    }

    /// <summary>The generated sprite the window shows as its icon.</summary>
    public const string WindowIconSprite = "app_icon";

    private static unsafe void SetWindowIcon()
    {
        var sprite = ArtLibrary.FindSprite(WindowIconSprite);
        if (sprite == null)
        {
            Log.Warn("[Engine] The window has no icon: no art description has the sprite \"" + WindowIconSprite + "\".");
            return;
        }

        // GLFW copies the pixels while setting the icon, so they only need to stay put for the call.
        var pixels = sprite.CopyPixels();
        fixed (byte* data = pixels)
        {
            RL.Raylib.SetWindowIcon(new RL.Image
            {
                Data = data,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    public HostOptions Options { get; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>The canvas's place in the window this frame.</summary>
    public Letterbox CurrentLetterbox => Letterbox.Fit(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight(), CanvasSize.Width, CanvasSize.Height);

    /// <summary>Null when a window can be opened here, else a plain explanation. The X display is actually connected to,
    /// because Raylib cannot recover from a display that fails to open.</summary>
    public static string? CheckDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "No display: DISPLAY is not set, so no window can be opened. Run with --headless, or start a display " +
                   "(for example xvfb-run).";
        }

        return X11Probe.TryConnect(display);
    }

    private long _lastPresented;

    // When the window last showed the canvas (its scaled copy and the swap), and where in the window.
    private long _lastShown;
    private Rect _shownArea;

    /// <summary>At most this long, in seconds, the window goes without showing a canvas that did not change, so that a
    /// window another one covered and uncovered shows its picture again soon.</summary>
    private const double LongestLeftShown = 0.25;

    /// <summary>Whether the window shows the canvas this frame (at <paramref name="now"/>): it changed since the window last
    /// showed it, the window's size changed, or that was a while ago. A frame that drew nothing into the canvas (a popup
    /// standing still, shown from the kept copy the canvas holds already) skips the scaled copy into the window and the
    /// swap, where the software renderer does the most of a frame's work: the window shows the same pixels.</summary>
    private bool ShowsAgain(long now)
    {
        var changed = _graphics.TakeCanvasChanged();
        var area = CurrentLetterbox.WindowArea;
        if (changed || _lastShown == 0 || area != _shownArea ||
            now - _lastShown > (long)(LongestLeftShown * System.Diagnostics.Stopwatch.Frequency))
        {
            _shownArea = area;
            return true;
        }

        DrawStats.ShowsLeft++;
        return false;
    }

    /// <summary>Ends a frame whose canvas the window shows already as the window's end of a frame would, without the
    /// showing: the window's events are taken in, and under a frame cap the rest of the frame's time is waited out.</summary>
    private void LeaveShown()
    {
        RL.Raylib.PollInputEvents();
        if (_frameCap <= 0 || _lastPresented == 0)
        {
            return;
        }

        var due = _lastPresented + (System.Diagnostics.Stopwatch.Frequency / _frameCap);
        var left = due - System.Diagnostics.Stopwatch.GetTimestamp();
        if (left > 0)
        {
            RL.Raylib.WaitTime((double)left / System.Diagnostics.Stopwatch.Frequency);
        }
    }

    /// <summary>Game steps that draw nothing while <see cref="Application.StepBetweenDrawsWhile"/> asks for them, until
    /// a frame at <paramref name="frameRate"/> is due after the last one shown, and at least as long as that one took
    /// to draw (on a busy machine the steps keep half the time); and as long as <see cref="Application.HoldDrawsWhile"/>
    /// holds the drawing.</summary>
    private void StepUntilDrawDue(int frameRate)
    {
        var drawn = FrameLoop.LastTiming.DrawMilliseconds;
        var spacing = Math.Max(1000.0 / frameRate, double.IsFinite(drawn) ? drawn : 0);
        var due = _lastPresented + (long)(spacing * System.Diagnostics.Stopwatch.Frequency / 1000);
        while (_lastPresented != 0 && !Application.IsQuitRequested)
        {
            // Both are asked at every step (the steps' conditions may end a hold).
            var stepping = Application.StepsBetweenDrawsNow();
            if (!Application.DrawsHeldNow() && !(stepping && System.Diagnostics.Stopwatch.GetTimestamp() < due))
            {
                break;
            }

            FrameLoop.RunFrame(_input, _graphics, _audio, draw: false);
        }
    }

    /// <summary>Runs frames until the window closes, the game quits, or <paramref name="maxFrames"/> frames ran; then
    /// writes the canvas to <paramref name="screenshotPath"/> when given. Returns false when the screenshot failed.</summary>
    public bool Run(int? maxFrames = null, string? screenshotPath = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        FrameScheduler.BindToCurrentThread();
        var focused = true;
        var minimised = false;
        var frameRate = Application.TargetFrameRate;
        while (maxFrames == null || FramesRun < maxFrames)
        {
            if (RL.Raylib.WindowShouldClose())
            {
                Application.Quit();
            }

            if (Application.IsQuitRequested)
            {
                break;
            }

            if (frameRate != Application.TargetFrameRate)
            {
                frameRate = Application.TargetFrameRate;
                SetFrameCap(frameRate);
            }

            var nowFocused = RL.Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                Application.NotifyFocus(focused);
            }

            var nowMinimised = RL.Raylib.IsWindowMinimized();
            if (nowMinimised != minimised)
            {
                minimised = nowMinimised;
                Application.NotifyPause(minimised);
            }

            // On the frame clock a frame may play several game steps and draw after the last (scripted runs on a slow
            // machine); on the real clock every frame is one step, and while a loading screen asks for it the steps
            // that draw nothing before it.
            if (_frameClock == null && frameRate > 0)
            {
                StepUntilDrawDue(frameRate);
            }

            var steps = _frameClock != null ? Options.SubSteps : 1;
            for (var step = 1; step <= steps; step++)
            {
                // A quit asked for during a step (a signal, the last script step) ends the frame there.
                if (step > 1 && Application.IsQuitRequested)
                {
                    break;
                }

                _frameClock?.Advance(Options.FixedStep);
                FrameLoop.RunFrame(_input, _graphics, _audio, draw: step == steps);
            }

            var present = System.Diagnostics.Stopwatch.GetTimestamp();
            if (ShowsAgain(present))
            {
                RL.Raylib.BeginDrawing();
                RL.Raylib.ClearBackground(RL.Color.Black);
                _graphics.PresentCanvas(_shownArea);
                RL.Raylib.EndDrawing();
                _lastShown = System.Diagnostics.Stopwatch.GetTimestamp();
            }
            else
            {
                LeaveShown();
            }

            _lastPresented = System.Diagnostics.Stopwatch.GetTimestamp();
            FrameLoop.AddPresentTime(_lastPresented - present);
            if (FramesRun == 0)
            {
                // The start-up benchmark times the process to this line.
                Log.Info("[Engine] First frame shown");
            }

            FramesRun++;
        }

        return screenshotPath == null || _graphics.SaveCanvasPng(screenshotPath);
    }

    /// <summary>Runs the quit sequence and closes the window. The audio device stays open for the process.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _runtime.Stop();
        Application.UseClipboard(null, null);
        GraphicsDevice.Reset();
        _graphics.Dispose();
        RL.Raylib.CloseWindow();
    }

    private static void FitToMonitor()
    {
        var monitor = RL.Raylib.GetCurrentMonitor();
        var mh = RL.Raylib.GetMonitorHeight(monitor);
        var mw = RL.Raylib.GetMonitorWidth(monitor);
        if (mh <= 0 || mw <= 0)
        {
            return;
        }

        var height = (int)(mh * 0.85f);
        var width = height * CanvasSize.Width / CanvasSize.Height;
        if (width > mw * 0.9f)
        {
            width = (int)(mw * 0.9f);
            height = width * CanvasSize.Height / CanvasSize.Width;
        }

        RL.Raylib.SetWindowSize(width, height);
        RL.Raylib.SetWindowPosition((mw - width) / 2, Math.Max(0, (mh - height) / 2));
    }
}
