namespace tovask.Engine.Input;

/// <summary>A host's input devices: filled once per frame, first thing in the frame, on the main thread.</summary>
public interface IInputSource
{
    void Poll(RawInputState state);
}
