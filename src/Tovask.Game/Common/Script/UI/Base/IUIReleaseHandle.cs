namespace tovask;

/// <summary>Disposes of a loaded interface element on its behalf (the screen and popup managers): an element with a
/// release handle gives itself to it instead of destroying its own object.</summary>
public interface IUIReleaseHandle
{
    void Release(UIBase ui);
}
