namespace tovask.Engine.UI.Scripting;

/// <summary>
/// The developer hooks an input script can run by name ("hook NAME [ARG]"): actions the game registers for what a
/// person's pointer cannot do in a script, such as the local back end sending the player something while the game
/// runs. Only scripts reach them. A hook that throws fails its step. Static; main thread.
/// </summary>
public static class ScriptHooks
{
    private static readonly Dictionary<string, Action<string>> Hooks = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the hook; the action gets the step's argument ("" when none).</summary>
    public static void Register(string name, Action<string> action)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(action);
        Hooks[name] = action;
    }

    public static bool IsRegistered(string name) => Hooks.ContainsKey(name);

    /// <summary>Runs the hook; false with the reason when it is unknown or throws.</summary>
    public static bool TryRun(string name, string argument, out string error)
    {
        if (!Hooks.TryGetValue(name, out var action))
        {
            error = "unknown hook \"" + name + "\"";
            return false;
        }

        try
        {
            action(argument ?? string.Empty);
            error = string.Empty;
            return true;
        }
        catch (Exception ex)
        {
            error = "hook \"" + name + "\" failed: " + ex.Message;
            return false;
        }
    }

    /// <summary>Forgets every hook (tests).</summary>
    public static void Clear() => Hooks.Clear();
}
