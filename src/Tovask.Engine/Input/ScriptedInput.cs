using System.Numerics;

namespace tovask.Engine.Input;

/// <summary>
/// Input given by code (headless runs and tests): the held state set here is what the next frames read; wheel, typed
/// text and key taps last one frame. Main thread (the thread that steps the host).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly RawInputState _state = new();

    public Vector2 PointerPosition => _state.PointerPosition;

    public void MovePointer(Vector2 canvasPosition)
    {
        _state.PointerPosition = canvasPosition;
        _state.PointerInCanvas = canvasPosition.X >= 0 && canvasPosition.Y >= 0;
    }

    public void PressPointer(PointerButton button = PointerButton.Primary) => _state.ButtonsDown[(int)button] = true;

    public void ReleasePointer(PointerButton button = PointerButton.Primary) => _state.ButtonsDown[(int)button] = false;

    public void Scroll(float delta) => _state.WheelDelta += delta;

    public void PressKey(Key key) => _state.KeysDown.Add(key);

    public void ReleaseKey(Key key) => _state.KeysDown.Remove(key);

    /// <summary>The key goes down and up within the next frame.</summary>
    public void TapKey(Key key) => _state.KeysTapped.Add(key);

    public void TypeText(string text) => _state.TypedText += text ?? string.Empty;

    public void Poll(RawInputState state)
    {
        _state.CopyTo(state);
        _state.WheelDelta = 0;
        _state.TypedText = string.Empty;
        _state.KeysTapped.Clear();
    }
}
