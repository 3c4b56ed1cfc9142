namespace tovask.Engine.Scene;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (objects marked to survive loads stay) and make the new scene active.</summary>
    Single,

    /// <summary>Load next to the loaded scenes; the active scene stays.</summary>
    Additive,
}
