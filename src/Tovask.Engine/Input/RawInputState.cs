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

    // Copied every frame, twice: the sets are copied only when either holds a key (most frames hold none).
    public void CopyTo(RawInputState other)
    {
        other.PointerPosition = PointerPosition;
        other.PointerInCanvas = PointerInCanvas;
        ButtonsDown.AsSpan().CopyTo(other.ButtonsDown);
        ButtonsPressed.AsSpan().CopyTo(other.ButtonsPressed);
        ButtonsReleased.AsSpan().CopyTo(other.ButtonsReleased);
        other.WheelDelta = WheelDelta;
        CopyKeys(KeysDown, other.KeysDown);
        CopyKeys(KeysTapped, other.KeysTapped);
        other.TypedText = TypedText;
    }

    private static void CopyKeys(HashSet<Key> from, HashSet<Key> to)
    {
        if (to.Count != 0)
        {
            to.Clear();
        }

        if (from.Count != 0)
        {
            to.UnionWith(from);
        }
    }
}
