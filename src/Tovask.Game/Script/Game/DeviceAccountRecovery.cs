using Newtonsoft.Json.Linq;
using tovask.Audio;
using System.Globalization;
using tovask.Backend.Auth;
using tovask.Backend.Functions;
using tovask.Backend.Storage;
using tovask.Engine;
using tovask.Engine.Storage;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask;

/// <summary>
/// The start-up's check of the player this device signed in last (its "lastFirebaseUserId" of the environment)
/// against the back end's store: a store begun anew, or recovered without its users, would otherwise sign a new guest
/// in and leave the player's account behind. The back end puts the user back (<see cref="BackendAuth.RecoverDeviceUser"/>),
/// with the account it still holds or one made from the device's own saved copy, and the title then tells the player
/// (<see cref="ShowPending"/>); a store that was lost or damaged and put back from its recovery copy is told too, with
/// the time of the copy. Static; main thread; what was found waits for the title until it is shown.
/// </summary>
public static class DeviceAccountRecovery
{
    public const string TitleKey = "deviceAccountRecoveredTitle";
    public const string RecoveredKey = "deviceAccountRecoveredMessage";
    public const string RebuiltKey = "deviceAccountRebuiltMessage";
    public const string RestoredLostKey = "deviceAccountRestoredLostMessage";
    public const string RestoredDamagedKey = "deviceAccountRestoredDamagedMessage";

    /// <summary>What the last check did, until the title has shown it.</summary>
    public static DeviceUserRecovery Pending { get; private set; }

    /// <summary>The back end's store put back from a recovery copy at its opening, until the title has shown it.</summary>
    public static StoreRecovery? PendingRestore { get; private set; }

    /// <summary>The popup's text for what waits (empty when nothing waits): a store put back from its recovery copy,
    /// unless the account itself had to be made again from the device's copy.</summary>
    public static string PendingMessage()
    {
        if (Pending == DeviceUserRecovery.Rebuilt)
        {
            return TableData.GetLoc("ui", RebuiltKey, true);
        }

        if (PendingRestore is { CopyTakenAtUtc: { } taken } restore)
        {
            var when = taken.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            return LocalizationManager.GetLocFormat("ui", restore.Damaged ? RestoredDamagedKey : RestoredLostKey, when);
        }

        return Pending == DeviceUserRecovery.Recovered ? TableData.GetLoc("ui", RecoveredKey, true) : string.Empty;
    }

    /// <summary>Checks the device's last player of <paramref name="environment"/> against the store; answers what was done.</summary>
    public static DeviceUserRecovery Run(BackendAuth? auth, string? environment)
    {
        var env = LocalStorageContext.NormalizeEnvironmentKey(environment);
        if (auth == null || env.Length == 0)
        {
            return DeviceUserRecovery.None;
        }

        // Told once per opening of the store, whichever check comes first.
        if (LocalFunctionServer.HasInstance && LocalFunctionServer.Instance.Store.TakeRecovery() is { CopyTakenAtUtc: not null } restore)
        {
            PendingRestore = restore;
        }

        var userId = KeyValueStore.GetString(LocalStorageContext.LAST_USER_ID_BASE_KEY + "_" + env, string.Empty);
        if (userId.Length == 0)
        {
            return DeviceUserRecovery.None;
        }

        var outcome = auth.RecoverDeviceUser(env, userId, () => DeviceCopy(env, userId));
        if (outcome != DeviceUserRecovery.None)
        {
            Pending = outcome;

            // The user is back as a guest (a provider's link was in what the store lost): the title's touch signs the
            // guest in, and the player can link the provider again from the settings.
            if (LoginManager.HasInstance && LoginManager.Instance!.prevLoginType is not LoginType.GUEST)
            {
                LoginManager.Instance.prevLoginType = LoginType.GUEST;
            }
        }

        return outcome;
    }

    /// <summary>Opens the popup that says what was recovered, once; false when nothing waits.</summary>
    public static bool ShowPending()
    {
        var message = PendingMessage();
        if (message.Length == 0 || !UIManager.HasInstance)
        {
            return false;
        }

        Pending = DeviceUserRecovery.None;
        PendingRestore = null;
        AudioEvents.PlaySfx.Trigger(SoundType.warningMessage, 1f, 1f, false);
        var data = YesNoPopupData.Default();
        data.title = TableData.GetLoc("ui", TitleKey, true);
        data.description = message;
        UIManager.Instance!.SpawnUIPopup(UIPopupTypes.OkPopup, data, true, true);
        return true;
    }

    /// <summary>Forgets what waits (tests).</summary>
    internal static void ResetForTests()
    {
        Pending = DeviceUserRecovery.None;
        PendingRestore = null;
    }

    /// <summary>
    /// The device's own copy of the player's account: the locally kept containers (one member per data key) and the
    /// account record; a value that no longer decodes is left out with a warning. Null when the device holds neither.
    /// </summary>
    internal static JObject? DeviceCopy(string environment, string userId)
    {
        var suffix = "_" + environment + "_" + userId;
        JObject? copy = null;
        foreach (var (key, member) in new[] { ("SaveData" + suffix, (string?)null), (AccountInfo.DATA_KEY + suffix, AccountInfo.DATA_KEY) })
        {
            var stored = KeyValueStore.GetString(key, string.Empty);
            if (stored.Length == 0)
            {
                continue;
            }

            try
            {
                var data = LocalStorageCodec.Decode(stored);
                WithoutBookkeeping(data);
                copy ??= new JObject();
                if (member == null)
                {
                    copy.Merge(data);
                }
                else
                {
                    copy[member] = data;
                }
            }
            catch (Exception ex) when (ex is FormatException or Newtonsoft.Json.JsonException or ArgumentException or InvalidDataException)
            {
                Log.Warn("[DeviceAccountRecovery] The device's copy " + key + " could not be read: " + ex.Message);
            }
        }

        return copy;
    }

    /// <summary>
    /// Drops the bookkeeping flag that earlier builds wrote into every block (and the blob around them), so a document
    /// rebuilt from such a copy holds only the blocks' data.
    /// </summary>
    internal static void WithoutBookkeeping(JToken data)
    {
        if (data is not JObject blob)
        {
            return;
        }

        blob.Remove(nameof(ServerData.LocalCopyUnreadable));
        foreach (var property in blob.Properties())
        {
            if (property.Value is JObject block)
            {
                block.Remove(nameof(ServerData.LocalCopyUnreadable));
            }
        }
    }
}
