using System.Numerics;
using tovask.Engine.Hosting;
using tovask.Engine.Input;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;

namespace tovask.Engine.UI.Scripting;

/// <summary>
/// Plays an input script in either host: while it runs it is the frame's input source (<see cref="GameInput.Override"/>),
/// so pointer presses, moves and the back key reach the interface exactly as a person's would. Targets are found by
/// name or path among the active objects when their step starts; a missing target stops the script, logs the line
/// and asks the application to quit with <see cref="Failed"/> set. When the script ends without "quit" the host's own
/// devices take over again. Main thread (polled at the start of each frame).
/// </summary>
public sealed class InputScriptRunner : IInputSource
{
    private readonly List<ScriptStep> _steps;
    private readonly RawInputState _state = new();
    private int _index;
    private int _frame;
    private double _waitUntil = -1;
    private Vector2 _from;
    private Vector2 _to;

    public InputScriptRunner(IEnumerable<ScriptStep> steps)
    {
        _steps = steps.ToList();
    }

    public bool IsFinished => _index >= _steps.Count;

    /// <summary>True when a step could not be carried out.</summary>
    public bool Failed { get; private set; }

    public string? FailureMessage { get; private set; }

    /// <summary>True when a "screenshot" step could not write its file (the script goes on; the game exits with its
    /// screenshot exit code).</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Parses <paramref name="scriptText"/> and installs the runner as the input source.</summary>
    public static InputScriptRunner Start(string scriptText)
    {
        var runner = new InputScriptRunner(InputScript.Parse(scriptText));
        GameInput.Override = runner;
        Log.Info("[InputScript] Running " + runner._steps.Count + " steps");
        return runner;
    }

    public void Poll(RawInputState state)
    {
        _state.KeysTapped.Clear();
        _state.TypedText = string.Empty;
        _state.WheelDelta = 0;
        // A frame may finish several instant steps (zero waits, hooks) before one that takes frames.
        for (int guard = 0; guard < 64 && !IsFinished; guard++)
        {
            if (!Advance())
            {
                break;
            }
        }
        _state.CopyTo(state);
        if (IsFinished && GameInput.Override == this)
        {
            GameInput.Override = null;
        }
    }

    /// <summary>Runs the current step for this frame; true when it finished and the next may start in the same frame.</summary>
    private bool Advance()
    {
        var step = _steps[_index];
        switch (step.Kind)
        {
            case ScriptStepKind.Click:
                if (_frame == 0)
                {
                    if (!Resolve(step, step.Target, out _from))
                    {
                        return false;
                    }

                    _state.PointerPosition = _from;
                    _state.ButtonsDown[(int)PointerButton.Primary] = true;
                    _frame++;
                    return false;
                }
                _state.ButtonsDown[(int)PointerButton.Primary] = false;
                Next();
                return false;
            case ScriptStepKind.Drag:
            {
                int frames = (int)step.Amount;
                if (_frame == 0)
                {
                    if (!Resolve(step, step.Target, out _from) || !Resolve(step, step.Target2, out _to))
                        {
                            return false;
                        }

                        _state.PointerPosition = _from;
                    _state.ButtonsDown[(int)PointerButton.Primary] = true;
                }
                else if (_frame <= frames)
                {
                    _state.PointerPosition = Vector2.Lerp(_from, _to, _frame / (float)frames);
                }
                else
                {
                    _state.ButtonsDown[(int)PointerButton.Primary] = false;
                    Next();
                    return false;
                }
                _frame++;
                return false;
            }
            case ScriptStepKind.Back:
                _state.KeysTapped.Add(Key.Escape);
                Next();
                return false;
            case ScriptStepKind.WaitFrames:
                if (_frame >= (int)step.Amount)
                {
                    Next();
                    return true;
                }
                _frame++;
                return false;
            case ScriptStepKind.WaitSeconds:
                if (_waitUntil < 0)
                {
                    _waitUntil = GameTime.RealtimeSinceStartup + step.Amount;
                }

                if (GameTime.RealtimeSinceStartup + 1e-9 >= _waitUntil)
                {
                    Next();
                    return true;
                }
                return false;
            case ScriptStepKind.Screenshot:
                // The frame drawn for the picture takes no input of the steps after it (a back key would already be
                // closing the popup in the picture): they start in the next frame.
                Screenshot(step);
                Next();
                return false;
            case ScriptStepKind.WaitFor:
                if (FindAny(step.Target) != null)
                {
                    Next();
                    return true;
                }

                if (++_frame > step.Amount)
                {
                    Fail(step, "\"" + step.Target + "\" did not appear within " + step.Amount + " frames");
                }

                return false;
            case ScriptStepKind.ClickUntil:
                return ClickUntil(step);
            case ScriptStepKind.Hook:
                if (!ScriptHooks.TryRun(step.Target, step.Target2, out var hookError))
                {
                    Fail(step, hookError);
                    return false;
                }

                Log.Info("[InputScript] line " + step.Line + ": hook " + step.Target + (step.Target2.Length > 0 ? " " + step.Target2 : string.Empty));
                Next();
                return true;
            case ScriptStepKind.Type:
                // As the keyboard types into the focused text field (a click on the field focuses it).
                if (Events.EventSystem.CurrentSelected?.GetComponent<Widgets.TextInput>() is not { } input)
                {
                    Fail(step, "no text field has the focus");
                    return false;
                }

                input.Type(step.Target);
                Log.Info("[InputScript] line " + step.Line + ": type");
                Next();
                return true;
            case ScriptStepKind.Minimise:
                // As the window host reports a minimised window: paused while it is down, resumed when it comes back.
                if (_frame == 0)
                {
                    Application.NotifyPause(true);
                }

                if (_frame >= (int)step.Amount)
                {
                    Application.NotifyPause(false);
                    Next();
                    return false;
                }

                _frame++;
                return false;
            case ScriptStepKind.Quit:
                Log.Info("[InputScript] line " + step.Line + ": quit");
                Application.Quit();
                _index = _steps.Count;
                return false;
            default:
                Next();
                return true;
        }
    }

    /// <summary>Presses the target (the first of its alternatives that is there) every few frames, a press and a
    /// release, until what it waits for is there.</summary>
    private bool ClickUntil(ScriptStep step)
    {
        if (_state.ButtonsDown[(int)PointerButton.Primary])
        {
            _state.ButtonsDown[(int)PointerButton.Primary] = false;
            _frame++;
            return false;
        }

        if (FindAny(step.Target2) != null)
        {
            Next();
            return true;
        }

        if (_frame > InputScript.ClickUntilLimitFrames)
        {
            Fail(step, "\"" + step.Target2 + "\" did not appear within " + InputScript.ClickUntilLimitFrames + " frames");
            return false;
        }

        if (_frame % (int)step.Amount == 0 && FindAny(step.Target)?.GetComponent<RectTransform>() is { } rt)
        {
            _state.PointerPosition = CanvasSpace.ToScreen(rt.WorldRect.Center);
            _state.ButtonsDown[(int)PointerButton.Primary] = true;
        }

        _frame++;
        return false;
    }

    /// <summary>The first active object of the '|'-separated names or paths, or none.</summary>
    private static GameObject? FindAny(string targets)
    {
        foreach (var target in targets.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            if (GameObject.Find(target) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private void Next()
    {
        _index++;
        _frame = 0;
        _waitUntil = -1;
    }

    /// <summary>The screen point (canvas pixels, y down) of the centre of the object named or at the path <paramref name="target"/>
    /// (the first active one of '|'-separated alternatives).</summary>
    private bool Resolve(ScriptStep step, string target, out Vector2 screen)
    {
        screen = default;
        var o = FindAny(target);
        var rt = o?.GetComponent<RectTransform>();
        if (o == null || rt == null)
        {
            Fail(step, o == null ? "no active object \"" + target + "\"" : "\"" + target + "\" has no rectangle to press");
            return false;
        }
        screen = CanvasSpace.ToScreen(rt.WorldRect.Center);
        return true;
    }

    private void Screenshot(ScriptStep step)
    {
        if (GraphicsDevice.Current is RaylibGraphics raylib)
        {
            // The picture is of this step, drawn for it even when the frame plays several steps and draws only the last.
            FrameLoop.AfterThisStepIsDrawn(() =>
            {
                if (!raylib.SaveCanvasPng(step.Target))
                {
                    ScreenshotFailed = true;
                    Log.Error("[InputScript] line " + step.Line + ": the screenshot could not be written to " + step.Target);
                }
            });
            return;
        }
        Log.Warn("[InputScript] line " + step.Line + ": screenshot skipped: nothing is drawn without a window");
    }

    private void Fail(ScriptStep step, string message)
    {
        Failed = true;
        FailureMessage = "line " + step.Line + ": " + message;
        Log.Error("[InputScript] " + FailureMessage);
        _index = _steps.Count;
        _state.ButtonsDown[(int)PointerButton.Primary] = false;
        Application.Quit();
    }
}
