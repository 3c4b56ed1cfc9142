using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The application-wide manager of screens, popups and HUDs. This smallest form holds the object under which
/// screen-space effects are placed. Main thread only; lives for the whole application.
/// </summary>
public class UIManager : PersistentSingleton<UIManager>
{
    /// <summary>The parent of screen-space effects.</summary>
    public GameObject? effectRoot;
}
