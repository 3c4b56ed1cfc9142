using System.Numerics;

namespace tovask.Engine.Input;

/// <summary>
/// Pointer and keyboard state of the current frame, in canvas pixels: positions, held buttons and keys, and the edges
/// (pressed or released this frame) against the previous frame. Updated by the host in the input phase, read by the UI
/// and the game on the main thread.
/// </summary>
public static class GameInput
{
    private static readonly RawInputState Current = new();
    private static readonly RawInputState Previous = new();
    private static Vector2 _delta;

    /// <summary>When set, frames read this source instead of the host's devices (the input script runner drives
    /// either host this way).</summary>
    public static IInputSource? Override { get; set; }

    public static Vector2 PointerPosition => Current.PointerPosition;

    /// <summary>Pointer movement since the previous frame.</summary>
    public static Vector2 PointerDelta => _delta;

    public static bool IsPointerInCanvas => Current.PointerInCanvas;

    public static float WheelDelta => Current.WheelDelta;

    /// <summary>Characters typed this frame, for text fields.</summary>
    public static string TypedText => Current.TypedText;

    /// <summary>True in the frame the back key (Escape) went down.</summary>
    public static bool BackPressed => WasKeyPressed(Key.Escape);

    public static bool IsPointerDown(PointerButton button = PointerButton.Primary) => Current.ButtonsDown[(int)button];

    /// <summary>True when the button went down since the previous frame, also when it is already up again (then
    /// <see cref="WasPointerReleased"/> is true in the same frame).</summary>
    public static bool WasPointerPressed(PointerButton button = PointerButton.Primary) =>
        Current.ButtonsPressed[(int)button] || (Current.ButtonsDown[(int)button] && !Previous.ButtonsDown[(int)button]);

    /// <summary>True when the button went up since the previous frame, also when it is down again already.</summary>
    public static bool WasPointerReleased(PointerButton button = PointerButton.Primary) =>
        Current.ButtonsReleased[(int)button] || (!Current.ButtonsDown[(int)button] && Previous.ButtonsDown[(int)button]);

    public static bool IsKeyDown(Key key) => Current.KeysDown.Contains(key);

    public static bool WasKeyPressed(Key key) =>
        Current.KeysTapped.Contains(key) || (Current.KeysDown.Contains(key) && !Previous.KeysDown.Contains(key));

    public static bool WasKeyReleased(Key key) =>
        Current.KeysTapped.Contains(key) || (!Current.KeysDown.Contains(key) && Previous.KeysDown.Contains(key));

    /// <summary>Reads the host's devices for a new frame. Called by the frame loop.</summary>
    internal static void BeginFrame(IInputSource source)
    {
        Current.CopyTo(Previous);
        Current.WheelDelta = 0;
        Current.TypedText = string.Empty;
        Current.KeysTapped.Clear();
        Array.Clear(Current.ButtonsPressed);
        Array.Clear(Current.ButtonsReleased);
        (Override ?? source).Poll(Current);
        _delta = Current.PointerPosition - Previous.PointerPosition;
    }

    internal static void Reset()
    {
        Override = null;
        new RawInputState().CopyTo(Current);
        new RawInputState().CopyTo(Previous);
        _delta = Vector2.Zero;
    }
}
