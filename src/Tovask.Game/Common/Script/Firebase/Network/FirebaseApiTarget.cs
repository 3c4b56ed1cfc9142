namespace tovask.API;

/// <summary>Which back-end app a request is sent to.</summary>
public enum FirebaseApiTarget
{
    /// <summary>The control app (the client version check).</summary>
    Control = 0,

    /// <summary>The app of the active environment (every other request).</summary>
    Active = 1,
}
