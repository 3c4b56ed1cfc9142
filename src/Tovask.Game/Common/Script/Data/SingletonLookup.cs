using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>The find-or-create step shared by the two singleton bases. Main thread only.</summary>
internal static class SingletonLookup
{
    /// <summary>
    /// Registers an active <typeparamref name="T"/> of the loaded scenes, or a new one on an object named after the
    /// class's full name (whose creation hook normally registers it), and answers the registered instance.
    /// </summary>
    public static T FindOrCreate<T>(ref T? registered)
        where T : Behaviour, new()
    {
        var found = GameObject.FindObjectOfType<T>();
        if (found != null && !found.IsDestroyed)
        {
            registered = found;
            return found;
        }

        var created = new GameObject(typeof(T).FullName ?? typeof(T).Name).AddComponent<T>();
        registered ??= created;
        return registered;
    }

    /// <summary>
    /// The quitting flag of this application run. A new engine run in the same process (the headless test hosts)
    /// starts with the flag cleared, as a fresh application would.
    /// </summary>
    public static bool IsQuitting(ref bool applicationIsQuitting)
    {
        if (applicationIsQuitting && !Application.IsQuitting)
        {
            applicationIsQuitting = false;
        }

        return applicationIsQuitting;
    }
}
