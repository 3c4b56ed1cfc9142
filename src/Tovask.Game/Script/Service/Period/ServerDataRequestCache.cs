/*
 * Acts as a gate around requests: TryBeginRequest admits one and marks it in flight, and
 * EndRequest or MarkFresh closes it and stamps the time. A new request passes when it is forced,
 * the entry is stale, or the cooldown since the last success is over. Entries are created on first
 * use and shared by all methods through one dictionary. Invalidation leaves the in-flight mark
 * alone, which lets EndRequest notice that an answer became outdated on its way.
 */
namespace tovask;

/// <summary>
/// The freshness table of lists fetched on demand (mails, notices, quest groups, pass states, shop tabs): per data key
/// and group, whether a request is in flight, whether the cached answer was declared stale, and when the last successful
/// answer arrived (server time). Decides whether a new request may go out. Static; main thread only; emptied by
/// <see cref="ResetAll"/> when the game returns to the title.
/// </summary>
public static class ServerDataRequestCache
{
    public const double DefaultCooldownSeconds = 900.0;

    private static readonly Dictionary<ServerDataRequestKey, RequestState> _states = new();

    /// <summary>
    /// A true result obliges the caller to finish with EndRequest or MarkFresh; until then the key
    /// refuses further requests unless duplicates are allowed. Force skips the cooldown but not the
    /// in-flight test.
    /// </summary>
    public static bool TryBeginRequest(string? dataKey, int groupId = 0, bool force = false,
        double cooldownSeconds = DefaultCooldownSeconds, bool allowDuplicateInFlight = false)
    {
        var key = new ServerDataRequestKey(dataKey, groupId);
        if (!key.IsValid)
        {
            return false;
        }

        var state = GetOrCreate(key);
        if (state.inFlight && !allowDuplicateInFlight)
        {
            return false;
        }

        if (!force && !state.invalidated && !CooldownElapsed(state, cooldownSeconds))
        {
            return false;
        }

        state.inFlight = true;
        // Cleared at the start, so if the flag is set when the answer arrives, the invalidation
        // happened during the request.
        state.invalidated = false;
        return true;
    }

    public static void EndRequest(string? dataKey, int groupId = 0, bool success = true)
    {
        var key = new ServerDataRequestKey(dataKey, groupId);
        if (!key.IsValid)
        {
            return;
        }

        var state = GetOrCreate(key);
        state.inFlight = false;
        if (success)
        {
            // An answer overtaken by an invalidation gets no time stamp and the entry stays stale,
            // so the next request may go out at once.
            if (!state.invalidated)
            {
                state.lastSuccessTimestampMs = Timef.timestamp;
            }
        }
        else
        {
            // A failure leaves the entry stale, so a retry need not wait for the cooldown.
            state.invalidated = true;
            state.lastSuccessTimestampMs = 0;
        }
    }

    /// <summary>
    /// For data that arrived without a TryBeginRequest of its own. Unlike EndRequest, it also
    /// clears an invalidation made in the meantime.
    /// </summary>
    public static void MarkFresh(string? dataKey, int groupId = 0)
    {
        var key = new ServerDataRequestKey(dataKey, groupId);
        if (!key.IsValid)
        {
            return;
        }

        var state = GetOrCreate(key);
        state.inFlight = false;
        state.invalidated = false;
        state.lastSuccessTimestampMs = Timef.timestamp;
    }

    /// <summary>
    /// Answers without reserving anything or creating an entry; a key never seen may be requested.
    /// </summary>
    public static bool CanRequest(string? dataKey, int groupId = 0, bool force = false, double cooldownSeconds = DefaultCooldownSeconds)
    {
        var key = new ServerDataRequestKey(dataKey, groupId);
        if (!key.IsValid)
        {
            return false;
        }

        if (!_states.TryGetValue(key, out var state))
        {
            return true;
        }

        if (state.inFlight)
        {
            return false;
        }

        return force || state.invalidated || CooldownElapsed(state, cooldownSeconds);
    }

    /// <summary>
    /// Creates the entry if it is missing and affects this one group only.
    /// </summary>
    public static void Invalidate(string? dataKey, int groupId = 0)
    {
        var key = new ServerDataRequestKey(dataKey, groupId);
        if (!key.IsValid)
        {
            return;
        }

        MarkInvalid(GetOrCreate(key));
    }

    public static void InvalidateAllGroups(string? dataKey)
    {
        if (string.IsNullOrEmpty(dataKey))
        {
            return;
        }

        // Changes only the state objects, not the dictionary, so the enumeration stays valid.
        foreach (var pair in _states)
        {
            if (string.Equals(pair.Key.dataKey, dataKey, StringComparison.Ordinal))
            {
                MarkInvalid(pair.Value);
            }
        }
    }

    public static void InvalidateAll()
    {
        foreach (var state in _states.Values)
        {
            MarkInvalid(state);
        }
    }

    public static bool IsInFlight(string? dataKey, int groupId = 0)
    {
        var key = new ServerDataRequestKey(dataKey, groupId);
        return key.IsValid && _states.TryGetValue(key, out var state) && state.inFlight;
    }

    public static void ResetAll() => _states.Clear();

    /// <summary>
    /// Zero for unknown, stale or never answered entries. With 900 seconds of cooldown and a
    /// success 300,000 ms ago it returns 600. A request in flight is not considered.
    /// </summary>
    public static float GetRemainingCooldownSeconds(string? dataKey, int groupId = 0, double cooldownSeconds = DefaultCooldownSeconds)
    {
        var key = new ServerDataRequestKey(dataKey, groupId);
        if (!key.IsValid || !_states.TryGetValue(key, out var state) || state.invalidated || state.lastSuccessTimestampMs < 1)
        {
            return 0f;
        }

        var remaining = cooldownSeconds - ((Timef.timestamp - state.lastSuccessTimestampMs) / 1000.0);
        return (float)Math.Max(0.0, remaining);
    }

    private static RequestState GetOrCreate(ServerDataRequestKey key)
    {
        if (!_states.TryGetValue(key, out var state))
        {
            state = new RequestState();
            _states[key] = state;
        }

        return state;
    }

    private static bool CooldownElapsed(RequestState state, double cooldownSeconds)
    {
        // Zero stands for no valid success, so there is no cooldown to wait for.
        if (state.lastSuccessTimestampMs < 1)
        {
            return true;
        }

        var cooldownMs = (long)(cooldownSeconds * 1000.0);
        // The limit itself counts as elapsed: 900 seconds pass at exactly 900,000 ms.
        return Timef.timestamp - state.lastSuccessTimestampMs >= cooldownMs;
    }

    private static void MarkInvalid(RequestState state)
    {
        state.lastSuccessTimestampMs = 0;
        state.invalidated = true;
    }

    /// <summary>
    /// A class, so changes made through a looked-up reference reach the dictionary without writing
    /// the entry back.
    /// </summary>
    private sealed class RequestState
    {
        public long lastSuccessTimestampMs;
        public bool inFlight;
        public bool invalidated;
    }
}
