using System.Numerics;

namespace tovask.Engine.Input;

/// <summary>
/// Input given by code (headless runs and tests): the held state set here is what the next frames read; wheel, typed
/// text, key taps and button or key edges last one frame, so a press and a release given between two frames both
/// count in the next one. Main thread (the thread that steps the host).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly RawInputState _state = new();
    private readonly HashSet<Key> _keysPressedSincePoll = new();

    public Vector2 PointerPosition => _state.PointerPosition;

    public void MovePointer(Vector2 canvasPosition)
    {
        _state.PointerPosition = canvasPosition;
        _state.PointerInCanvas = canvasPosition.X >= 0 && canvasPosition.Y >= 0;
    }

    public void PressPointer(PointerButton button = PointerButton.Primary)
    {
        if (!_state.ButtonsDown[(int)button])
        {
            _state.ButtonsDown[(int)button] = true;
            _state.ButtonsPressed[(int)button] = true;
        }
    }

    public void ReleasePointer(PointerButton button = PointerButton.Primary)
    {
        if (_state.ButtonsDown[(int)button])
        {
            _state.ButtonsDown[(int)button] = false;
            _state.ButtonsReleased[(int)button] = true;
        }
    }

    public void Scroll(float delta) => _state.WheelDelta += delta;

    public void PressKey(Key key)
    {
        if (_state.KeysDown.Add(key))
        {
            _keysPressedSincePoll.Add(key);
        }
    }

    /// <summary>Lets the key go; a key pressed since the last frame still counts as pressed (and released) once.</summary>
    public void ReleaseKey(Key key)
    {
        if (_state.KeysDown.Remove(key) && _keysPressedSincePoll.Contains(key))
        {
            _state.KeysTapped.Add(key);
        }
    }

    /// <summary>The key goes down and up within the next frame.</summary>
    public void TapKey(Key key) => _state.KeysTapped.Add(key);

    public void TypeText(string text) => _state.TypedText += text ?? string.Empty;

    public void Poll(RawInputState state)
    {
        _state.CopyTo(state);
        _state.WheelDelta = 0;
        _state.TypedText = string.Empty;
        _state.KeysTapped.Clear();
        Array.Clear(_state.ButtonsPressed);
        Array.Clear(_state.ButtonsReleased);
        _keysPressedSincePoll.Clear();
    }
}
