using System.Numerics;

namespace tovask.Engine.Input;

/// <summary>What the host read from its devices at the start of a frame, in canvas pixels. Main thread.</summary>
public sealed class RawInputState
{
    public Vector2 PointerPosition { get; set; }

    /// <summary>False when the pointer is outside the canvas (on the letterbox bars or outside the window).</summary>
    public bool PointerInCanvas { get; set; } = true;

    public bool[] ButtonsDown { get; } = new bool[3];

    /// <summary>Buttons that went down since the previous frame, even when they are up again by now (a quick tap).</summary>
    public bool[] ButtonsPressed { get; } = new bool[3];

    /// <summary>Buttons that went up since the previous frame, even when they are down again by now.</summary>
    public bool[] ButtonsReleased { get; } = new bool[3];

    /// <summary>Wheel movement of this frame (positive away from the user).</summary>
    public float WheelDelta { get; set; }

    public HashSet<Key> KeysDown { get; } = new();

    /// <summary>Keys that went down and up again within the frame (they still count as pressed once).</summary>
    public HashSet<Key> KeysTapped { get; } = new();

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; set; } = string.Empty;

    public void CopyTo(RawInputState other)
    {
        other.PointerPosition = PointerPosition;
        other.PointerInCanvas = PointerInCanvas;
        Array.Copy(ButtonsDown, other.ButtonsDown, ButtonsDown.Length);
        Array.Copy(ButtonsPressed, other.ButtonsPressed, ButtonsPressed.Length);
        Array.Copy(ButtonsReleased, other.ButtonsReleased, ButtonsReleased.Length);
        other.WheelDelta = WheelDelta;
        other.KeysDown.Clear();
        other.KeysDown.UnionWith(KeysDown);
        other.KeysTapped.Clear();
        other.KeysTapped.UnionWith(KeysTapped);
        other.TypedText = TypedText;
    }
}
