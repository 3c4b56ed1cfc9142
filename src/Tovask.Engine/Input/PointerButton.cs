namespace tovask.Engine.Input;

/// <summary>Pointer buttons; the primary button is the touch.</summary>
public enum PointerButton
{
    Primary = 0,
    Secondary = 1,
    Middle = 2,
}
