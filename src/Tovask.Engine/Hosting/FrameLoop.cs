using System.Diagnostics;
using tovask.Engine.Async;
using tovask.Engine.Audio;
using tovask.Engine.Input;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;

namespace tovask.Engine.Hosting;

/// <summary>
/// The frame, in this order: time advances; the host's input is polled (then <see cref="FramePhase.Input"/> hooks);
/// the scheduler completes due awaits and runs posted work; behaviours' Start and Update (then
/// <see cref="FramePhase.Update"/> hooks); LateUpdate (then <see cref="FramePhase.LateUpdate"/> hooks); end-of-frame
/// awaits (then <see cref="FramePhase.EndOfFrame"/> hooks); drawing (behaviours deriving from
/// <see cref="DrawBehaviour"/> and draw hooks, by ascending order); audio upkeep. Hooks run on the main thread; an
/// exception in one is logged and the frame goes on.
/// </summary>
public static class FrameLoop
{
    private static readonly List<Hook>[] Hooks = Enumerable.Range(0, 5).Select(_ => new List<Hook>()).ToArray();

    // Per phase, the hooks as an array that a frame walks; made again only after the phase's hooks changed.
    private static readonly Hook[]?[] Snapshots = new Hook[]?[5];
    private static readonly List<DrawHook> DrawHooks = new();
    private static long _sequence;
    private static List<Drawer>? _drawers = new();
    private static long _updateTicks;
    private static long _drawTicks;
    private static long _presentTicks;

    // Work waiting for the current step's drawing (a script's screenshot); such a step is drawn even as a sub-step.
    private static readonly List<Action> AfterDrawActions = new();

    /// <summary>Calls <paramref name="handler"/> every frame in <paramref name="phase"/>, lower <paramref name="order"/>
    /// first (ties in registration order), until the result is disposed.</summary>
    public static IDisposable AddHandler(FramePhase phase, Action handler, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var hook = new Hook(handler, order, _sequence++);
        var index = (int)phase;
        var list = Hooks[index];
        list.Add(hook);
        list.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        Snapshots[index] = null;
        return new Removal(() =>
        {
            list.Remove(hook);
            Snapshots[index] = null;
        });
    }

    /// <summary>Calls <paramref name="draw"/> every frame in the draw phase, lower <paramref name="order"/> first (drawn
    /// below higher orders), until the result is disposed.</summary>
    public static IDisposable AddDrawHandler(Action<IGraphics> draw, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(draw);
        var hook = new DrawHook(draw, order, _sequence++);
        DrawHooks.Add(hook);
        return new Removal(() => DrawHooks.Remove(hook));
    }

    /// <summary>Colour the canvas is cleared to at the start of drawing when no camera says otherwise.</summary>
    public static Color ClearColor { get; set; } = Color.FromBytes(18, 20, 28);

    /// <summary>How long the parts of the last drawn frame took (for frame benchmarks and profiling).</summary>
    public static FrameTiming LastTiming => new(_updateTicks, _drawTicks + _presentTicks);

    /// <summary>The part of the last frame's drawing time (<see cref="LastTiming"/>) the host took to show the canvas in
    /// the window (its scaled copy and the buffer swap, where the software renderer finishes the frame's pixels), in
    /// <see cref="Stopwatch"/> ticks.</summary>
    public static long LastPresentTicks => _presentTicks;

    /// <summary>Runs one whole frame. Called by a host on the main thread with its context installed. Without
    /// <paramref name="draw"/> the frame is a game step only: everything up to the end-of-frame hooks runs as in any
    /// frame, and drawing and the audio upkeep are left out (the headless host's sub-steps).</summary>
    internal static void RunFrame(IInputSource input, IGraphics graphics, IAudioDevice audio, bool draw = true)
    {
        // Only drawn frames are timed (the timing is of the last frame shown); a game step without drawing reads no clock.
        var start = draw ? Stopwatch.GetTimestamp() : 0;
        if (draw)
        {
            _presentTicks = 0;
        }

        GameTime.BeginFrame();
        GameInput.BeginFrame(input);
        RunHooks(FramePhase.Input);
        FrameScheduler.RunSchedulerPhase();
        RunHooks(FramePhase.PreUpdate);
        SceneLoop.RunUpdate();
        RunHooks(FramePhase.Update);
        SceneLoop.RunLateUpdate();
        RunHooks(FramePhase.LateUpdate);
        FrameScheduler.RunEndOfFramePhase();
        RunHooks(FramePhase.EndOfFrame);
        if (!draw && AfterDrawActions.Count == 0)
        {
            return;
        }

        var drawStart = Stopwatch.GetTimestamp();
        Draw(graphics);
        var drawEnd = Stopwatch.GetTimestamp();
        RunAfterDrawActions();
        if (!draw)
        {
            return;
        }

        try
        {
            audio.Update();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[FrameLoop] Audio update failed");
        }

        _drawTicks = drawEnd - drawStart;
        _updateTicks = drawStart - start + (Stopwatch.GetTimestamp() - drawEnd);
    }

    /// <summary>Calls <paramref name="action"/> once, right after the current step is drawn; a step that would not be
    /// drawn (a sub-step of a frame that plays several) is drawn for it. Main thread.</summary>
    internal static void AfterThisStepIsDrawn(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        AfterDrawActions.Add(action);
    }

    private static void RunAfterDrawActions()
    {
        for (var i = 0; i < AfterDrawActions.Count; i++)
        {
            try
            {
                AfterDrawActions[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[FrameLoop] Work after a step's drawing failed");
            }
        }

        AfterDrawActions.Clear();
    }

    /// <summary>Adds the host's showing of the canvas (after <see cref="RunFrame"/>) to the frame's drawing time.</summary>
    internal static void AddPresentTime(long ticks) => _presentTicks += ticks;

    /// <summary>Draws the canvas: clear, then every drawer by order.</summary>
    internal static void Draw(IGraphics graphics)
    {
        var frame = graphics as ICanvasFrame;
        frame?.BeginCanvas();
        // With a popup marked, the frame up to its end is captured and shown from a kept copy (see FrameKeeper).
        Camera.ClearFrame(FrameKeeper.Begin(graphics), ClearColor);
        // The drawer list is kept between frames so drawing allocates nothing; a nested draw takes a list of its own.
        var drawers = Interlocked.Exchange(ref _drawers, null) ?? new List<Drawer>();
        foreach (var h in DrawHooks)
        {
            drawers.Add(new Drawer(h.Order, h.Sequence, h, null));
        }

        foreach (var d in DrawBehaviour.Live)
        {
            drawers.Add(new Drawer(d.DrawOrder, d.Sequence, null, d));
        }

        drawers.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        foreach (var drawer in drawers)
        {
            try
            {
                var device = FrameKeeper.DrawingOn(graphics);
                if (drawer.Hook != null)
                {
                    drawer.Hook.Draw(device);
                }
                else
                {
                    drawer.Behaviour!.Draw(device);
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[FrameLoop] A drawer failed");
            }
        }

        drawers.Clear();
        _drawers = drawers;
        FrameKeeper.End(graphics);
        frame?.EndCanvas();
    }

    internal static void Reset()
    {
        foreach (var list in Hooks)
        {
            list.Clear();
        }

        Array.Clear(Snapshots);

        DrawHooks.Clear();
        ClearColor = Color.FromBytes(18, 20, 28);
    }

    private static void RunHooks(FramePhase phase)
    {
        var index = (int)phase;
        var list = Hooks[index];
        if (list.Count == 0)
        {
            return;
        }

        // Handlers run from a snapshot (they may add or remove handlers): the kept array of the phase, which a change
        // replaces rather than alters, so a frame without changes allocates nothing.
        var snapshot = Snapshots[index] ??= list.ToArray();
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i].Handler();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[FrameLoop] A " + phase + " handler failed");
            }
        }
    }

    private sealed record Hook(Action Handler, int Order, long Sequence);

    private sealed record DrawHook(Action<IGraphics> Draw, int Order, long Sequence);

    /// <summary>One drawer of a frame: a draw hook or a draw behaviour, with the keys it is sorted by.</summary>
    private readonly record struct Drawer(int Order, long Sequence, DrawHook? Hook, DrawBehaviour? Behaviour);

    private sealed class Removal(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose() => Interlocked.Exchange(ref _remove, null)?.Invoke();
    }

    internal static long NextSequence() => _sequence++;
}
