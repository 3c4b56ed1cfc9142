using System.Text;
using Newtonsoft.Json.Linq;
using tovask.Engine.Storage;

namespace tovask;

/// <summary>
/// The process-wide binding of local storage to a back-end environment and a player: builds the scoped key of every
/// stored block, tracks how far the bound player's sign-in has got, and remembers per environment the last player whose
/// sign-in was confirmed (shown as a preview at the next start). Static; main thread only; the binding lives for the
/// whole process and changes only through these operations.
/// </summary>
public static class LocalStorageContext
{
    public const string LAST_USER_ID_BASE_KEY = "lastFirebaseUserId";
    public const string LegacyUserKey = "user";
    public const string LegacyStageInfoKey = "stageInfo";
    public const string LegacySaveDataKey = "SaveData";

    private static string _environmentKey = string.Empty;
    private static string _boundUserId = string.Empty;
    private static string _lastConfirmedUserId = string.Empty;
    private static LocalUserBindingState _bindingState = LocalUserBindingState.None;

    public static string EnvironmentKey => _environmentKey;

    public static string BoundUserId => _boundUserId;

    public static string LastConfirmedUserId => _lastConfirmedUserId;

    public static LocalUserBindingState BindingState => _bindingState;

    public static bool HasEnvironment => _environmentKey.Length > 0;

    public static bool HasBoundUser => _boundUserId.Length > 0;

    public static bool IsPendingAuthentication => _bindingState == LocalUserBindingState.PendingAuthentication;

    public static bool IsAuthenticated => _bindingState == LocalUserBindingState.Authenticated;

    /// <summary>The scoped key of a block; empty when the scope's binding is missing (the block is then not stored).</summary>
    public static string GetStorageKey(string? baseKey, LocalDataScope scope)
    {
        if (string.IsNullOrEmpty(baseKey))
        {
            return string.Empty;
        }

        switch (scope)
        {
            case LocalDataScope.Device:
                return baseKey;
            case LocalDataScope.Environment when HasEnvironment:
            case LocalDataScope.User when HasEnvironment && HasBoundUser:
                break;
            default:
                return string.Empty;
        }

        // The run is saved under its scoped key after every turn: a key is built once per binding and kept.
        if (!ReferenceEquals(_keysEnvironment, _environmentKey) || !ReferenceEquals(_keysUser, _boundUserId))
        {
            ScopedKeys.Clear();
            _keysEnvironment = _environmentKey;
            _keysUser = _boundUserId;
        }

        if (!ScopedKeys.TryGetValue((baseKey, scope), out var key))
        {
            key = scope == LocalDataScope.User ? baseKey + "_" + _environmentKey + "_" + _boundUserId : baseKey + "_" + _environmentKey;
            ScopedKeys[(baseKey, scope)] = key;
        }

        return key;
    }

    // The scoped keys built for the binding of _keysEnvironment and _keysUser.
    private static readonly Dictionary<(string BaseKey, LocalDataScope Scope), string> ScopedKeys = new();
    private static string _keysEnvironment = string.Empty;
    private static string _keysUser = string.Empty;

    public static string NormalizeEnvironmentKey(string? environmentKey) =>
        string.IsNullOrWhiteSpace(environmentKey) ? string.Empty : environmentKey.Trim().ToLowerInvariant();

    public static void BindEnvironment(string? environmentKey)
    {
        var normalized = NormalizeEnvironmentKey(environmentKey);
        if (string.Equals(normalized, _environmentKey, StringComparison.Ordinal))
        {
            return;
        }

        _environmentKey = normalized;
        _boundUserId = string.Empty;
        _bindingState = LocalUserBindingState.None;
        _lastConfirmedUserId = LoadLastConfirmedUserId();
    }

    public static string GetLastUserIdKey() => LAST_USER_ID_BASE_KEY + "_" + _environmentKey;

    public static string LoadLastConfirmedUserId() =>
        HasEnvironment ? KeyValueStore.GetString(GetLastUserIdKey(), string.Empty) : string.Empty;

    public static bool BindPreviewUser() => BindPreviewUser(_lastConfirmedUserId);

    public static bool BindPreviewUser(string? userId)
    {
        if (!HasEnvironment || string.IsNullOrEmpty(userId))
        {
            _boundUserId = string.Empty;
            _bindingState = LocalUserBindingState.None;
            return false;
        }

        _boundUserId = userId;
        _bindingState = LocalUserBindingState.Preview;
        return true;
    }

    /// <summary>Binds the signing-in player, pending confirmation; true when the bound player changed.</summary>
    public static bool BeginAuthentication(string? userId)
    {
        if (!HasEnvironment || string.IsNullOrEmpty(userId))
        {
            return false;
        }

        var changed = !string.Equals(_boundUserId, userId, StringComparison.Ordinal);
        _boundUserId = userId;
        _bindingState = LocalUserBindingState.PendingAuthentication;
        return changed;
    }

    public static bool ConfirmAuthentication()
    {
        if (_bindingState != LocalUserBindingState.PendingAuthentication || !HasBoundUser)
        {
            return false;
        }

        _lastConfirmedUserId = _boundUserId;
        _bindingState = LocalUserBindingState.Authenticated;
        KeyValueStore.SetString(GetLastUserIdKey(), _boundUserId);
        KeyValueStore.Commit();
        return true;
    }

    /// <summary>Drops a pending sign-in; true when the bound player changed (back to the last confirmed one, or none).</summary>
    public static bool CancelPendingAuthentication()
    {
        if (_bindingState != LocalUserBindingState.PendingAuthentication)
        {
            return false;
        }

        var changed = !string.Equals(_boundUserId, _lastConfirmedUserId, StringComparison.Ordinal);
        FallBackToLastConfirmed();
        return changed;
    }

    public static void EnterPreviewState()
    {
        if (_bindingState == LocalUserBindingState.PendingAuthentication)
        {
            FallBackToLastConfirmed();
            return;
        }

        _bindingState = HasBoundUser ? LocalUserBindingState.Preview : LocalUserBindingState.None;
    }

    /// <summary>
    /// Forgets a player whose account is gone: the binding when it is that player's, and the remembered last player
    /// (in memory and in the store) when it is that one, so the next start previews nobody's data.
    /// </summary>
    public static void ForgetUser(string? userId)
    {
        if (string.IsNullOrEmpty(userId))
        {
            return;
        }

        if (string.Equals(_boundUserId, userId, StringComparison.Ordinal))
        {
            ClearBinding();
        }

        if (string.Equals(_lastConfirmedUserId, userId, StringComparison.Ordinal))
        {
            _lastConfirmedUserId = string.Empty;
        }

        if (HasEnvironment && string.Equals(KeyValueStore.GetString(GetLastUserIdKey(), string.Empty), userId, StringComparison.Ordinal))
        {
            KeyValueStore.DeleteKey(GetLastUserIdKey());
        }

        KeyValueStore.Commit();
    }

    public static void ClearBinding()
    {
        _boundUserId = string.Empty;
        _bindingState = LocalUserBindingState.None;
    }

    /// <summary>
    /// Copies the blocks an earlier client stored without scope ("user", "stageInfo", "SaveData") to the player's scoped
    /// keys, once: only when the legacy account belongs to <paramref name="userId"/> and the scoped key is still empty.
    /// The legacy entries stay. <paramref name="targets"/> are the scoped keys of the account record, run record and
    /// repository blob, in that order.
    /// </summary>
    public static bool CopyLegacyKeys(string? userId, string accountKey, string stageInfoKey, string saveDataKey)
    {
        if (string.IsNullOrEmpty(userId))
        {
            return false;
        }

        var legacyUserId = ReadLegacyUserId();
        if (string.IsNullOrEmpty(legacyUserId) || !string.Equals(legacyUserId, userId, StringComparison.Ordinal))
        {
            return false;
        }

        var copied = false;
        copied |= CopyOne(LegacyUserKey, accountKey);
        copied |= CopyOne(LegacyStageInfoKey, stageInfoKey);
        copied |= CopyOne(LegacySaveDataKey, saveDataKey);
        if (copied)
        {
            KeyValueStore.Commit();
        }

        return copied;
    }

    /// <summary>Forgets the whole binding (tests).</summary>
    internal static void ResetForTests()
    {
        _environmentKey = string.Empty;
        _boundUserId = string.Empty;
        _lastConfirmedUserId = string.Empty;
        _bindingState = LocalUserBindingState.None;
    }

    private static void FallBackToLastConfirmed()
    {
        if (string.IsNullOrEmpty(_lastConfirmedUserId))
        {
            _boundUserId = string.Empty;
            _bindingState = LocalUserBindingState.None;
        }
        else
        {
            _boundUserId = _lastConfirmedUserId;
            _bindingState = LocalUserBindingState.Preview;
        }
    }

    private static string ReadLegacyUserId()
    {
        try
        {
            var stored = KeyValueStore.GetString(LegacyUserKey, string.Empty);
            if (string.IsNullOrEmpty(stored))
            {
                return string.Empty;
            }

            var text = Encoding.UTF8.GetString(Convert.FromBase64String(stored));
            return (JToken.Parse(text) as JObject)?.Value<string?>("userId") ?? string.Empty;
        }
        catch (Exception)
        {
            return string.Empty;
        }
    }

    private static bool CopyOne(string legacyKey, string scopedKey)
    {
        if (string.IsNullOrEmpty(scopedKey) || KeyValueStore.HasKey(scopedKey) || !KeyValueStore.HasKey(legacyKey))
        {
            return false;
        }

        var value = KeyValueStore.GetString(legacyKey, string.Empty);
        if (string.IsNullOrEmpty(value))
        {
            return false;
        }

        KeyValueStore.SetString(scopedKey, value);
        return true;
    }
}
