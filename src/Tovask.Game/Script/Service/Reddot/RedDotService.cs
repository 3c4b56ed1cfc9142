namespace tovask;

/// <summary>
/// The badge states by id, stored only when they change, and the refresh requests that tell badge listeners to
/// recompute. Static; main thread only; listeners run synchronously inside the call that notifies them.
/// </summary>
public static class RedDotService
{
    private static readonly Dictionary<RedDotId, bool> _states = new();

    /// <summary>A badge changed state.</summary>
    public static event Action<RedDotId, bool>? Changed;

    /// <summary>Listeners of a key should recompute its badges.</summary>
    public static event Action<RedDotKey>? RefreshRequested;

    /// <summary>Every listener should recompute its badges.</summary>
    public static event Action? RefreshAllRequested;

    public static bool IsOn(RedDotKey key, int subId = 0) => IsOn(new RedDotId(key, subId));

    public static bool IsOn(RedDotId id) => _states.TryGetValue(id, out var on) && on;

    public static void Set(RedDotKey key, bool value) => Set(new RedDotId(key, 0), value);

    public static void Set(RedDotKey key, int subId, bool value) => Set(new RedDotId(key, subId), value);

    public static void Set(RedDotId id, bool value)
    {
        if (id.key == RedDotKey.None || IsOn(id) == value)
        {
            return;
        }

        _states[id] = value;
        Changed?.Invoke(id, value);
    }

    public static void Clear(RedDotKey key) => Set(new RedDotId(key, 0), false);

    public static void Clear(RedDotKey key, int subId) => Set(new RedDotId(key, subId), false);

    public static void Clear(RedDotId id) => Set(id, false);

    public static void RequestRefresh(RedDotKey key) => RefreshRequested?.Invoke(key);

    public static void RequestRefreshAll() => RefreshAllRequested?.Invoke();

    /// <summary>Forgets every badge state and listener (tests and return to the title).</summary>
    public static void Reset()
    {
        _states.Clear();
        Changed = null;
        RefreshRequested = null;
        RefreshAllRequested = null;
    }
}
