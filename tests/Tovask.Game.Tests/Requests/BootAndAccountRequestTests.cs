/*
 * Checks the requests around start-up and the account: version, asset and table answers, and the
 * snapshot, withdrawal and restoration of an account. The parsing tests hand a payload straight to
 * the request through Answer and read its properties, with no server call. The account tests use
 * Send, so their steps build on each other: the server keeps the account, the repository holds the
 * local copy, and the key-value store holds what the next start would read.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine.Storage;

namespace tovask.Tests.Game.Requests;

public sealed class BootAndAccountRequestTests : RequestTest
{
    /// <summary>
    /// Completes the request as a success with the payload under "data", so only the request's own
    /// parsing is under test.
    /// </summary>
    private static void Answer(FirebaseAPI request, string payload) =>
        request.PostComplete(true, string.Empty, new JObject { ["data"] = JToken.Parse(payload) });

    /// <summary>
    /// Without serverEnvironment the numeric apiMode decides, and 1 gives Stage. An unknown name
    /// such as "moon" falls back to Live, and a missing isEnabledVersion counts as false.
    /// </summary>
    [Theory]
    [InlineData("{\"isEnabledVersion\":true,\"serverEnvironment\":\"stage\"}", true, FirebaseEnvironmentType.Stage)]
    [InlineData("{\"isEnabledVersion\":true,\"apiMode\":1}", true, FirebaseEnvironmentType.Stage)]
    [InlineData("{\"isEnabledVersion\":true,\"serverEnvironment\":\"moon\"}", true, FirebaseEnvironmentType.Live)]
    [InlineData("{\"serverEnvironment\":\"LIVE\"}", false, FirebaseEnvironmentType.Live)]
    public void The_version_answer_chooses_the_back_end(string payload, bool enabled, FirebaseEnvironmentType environment)
    {
        var request = new VersionCheckAPI(null);
        Answer(request, payload);
        Assert.Equal(enabled, request.isEnabledVersion);
        Assert.Equal(environment, request.serverEnvironment);
    }

    /// <summary>
    /// The manifest may sit under "asset" or at the top level. A null asset or a blank dataVersion
    /// means built-in content, whereas a real version with an empty file list, or one marked as
    /// incomplete, is an error.
    /// </summary>
    [Theory]
    [InlineData("{\"asset\":null}", true, "")]
    [InlineData("{\"asset\":{\"dataVersion\":\"3\",\"isCompleteContent\":false,\"files\":[{\"fileName\":\"a\"}]}}", false, "ClientAssetManifestMustBeComplete")]
    [InlineData("{\"dataVersion\":\"  \",\"files\":[]}", true, "")]
    [InlineData("{\"dataVersion\":\"3\",\"files\":[]}", false, "ClientAssetManifestFileListEmpty")]
    [InlineData("{\"dataVersion\":\"3\",\"isCompleteContent\":true,\"files\":[{\"fileName\":\"a\",\"byteSize\":5}]}", false, "")]
    public void The_content_answer_is_built_in_a_complete_manifest_or_a_parse_error(string payload, bool builtIn, string error)
    {
        var request = new GetClientAssetConfigAPI(null);
        Answer(request, payload);
        Assert.Equal(builtIn, request.UseBuiltInAssets);
        Assert.Equal(error, request.ParseError);
        // A manifest is exposed only when the answer is neither built-in nor faulty, so a caller
        // can't pick up a rejected one.
        Assert.Equal(!builtIn && error.Length == 0, request.Manifest != null);
    }

    /// <summary>
    /// Listed files don't make up for a missing flag: the first row is still an error. With the
    /// flag false, entries under "statics" alone are enough, but an empty list is refused.
    /// </summary>
    [Theory]
    [InlineData("{\"files\":[{\"fileName\":\"t\"}]}", false, "UseBuiltInTablesMissing")]
    [InlineData("{\"useBuiltInTables\":true,\"tableRevisionId\":7}", true, "")]
    [InlineData("{\"useBuiltInTables\":false,\"statics\":[{\"fileName\":\"s\"}]}", false, "")]
    [InlineData("{\"useBuiltInTables\":false,\"files\":[]}", false, "ClientTableManifestFileListEmpty")]
    public void The_table_answer_needs_its_built_in_flag(string payload, bool builtIn, string error)
    {
        var request = new GetClientTableConfigAPI(null);
        Answer(request, payload);
        Assert.Equal(builtIn, request.UseBuiltInTables);
        Assert.Equal(error, request.ParseError);
    }

    /// <summary>
    /// Case and separators must not matter: underscores, hyphens and spaces all occur in codes that
    /// count as deleted. An empty code does not.
    /// </summary>
    [Theory]
    [InlineData("ACCOUNT_DELETED", true)]
    [InlineData("soft-deleted-user-account", true)]
    [InlineData("Account Withdraw", true)]
    [InlineData("SESSION_INVALID", false)]
    [InlineData("", false)]
    public void A_deleted_account_is_told_by_its_error_code(string code, bool deleted) =>
        Assert.Equal(deleted, RestoreDeletedAccountAPI.IsDeletedAccountError(code));

    [Fact]
    public void The_client_config_requests_name_this_platform_as_an_android_device() =>
        Assert.Equal(("ANDROID", "ANDROID"), (GetClientTableConfigAPI.GetDevicePlatform(), GetClientAssetConfigAPI.GetDevicePlatform()));

    [Fact]
    public void The_snapshot_returns_the_stored_account_and_replaces_the_local_one()
    {
        SetAccount(new JObject { ["wealthInfos"] = new JArray(new JObject { ["wealthType"] = "gold", ["quantity"] = 777 }) });
        // The local quantity is set to 5 after the stored account got 777, so reading 777 at the
        // end proves that the snapshot replaced the local value.
        Repository.UpdateJson(new JObject { ["wealthInfos"] = new JArray(new JObject { ["wealthType"] = "gold", ["quantity"] = 5 }) }, false);

        var snapshot = Send(new GetUserSnapshot(null));

        Assert.True(snapshot.TransportSuccess, snapshot.ErrorCode);
        Assert.Equal(777, Repository.wealth.GetQuantity(ResourceType.gold));
    }

    [Fact]
    public void A_withdrawn_account_leaves_no_local_data_for_the_next_start_to_preview()
    {
        Repository.SaveBoundUserData();
        // Both key names are taken while the user is still bound, since the checks below need them
        // after the binding is gone.
        var blobKey = Repository.LocalStorageKey;
        var lastUserKey = LocalStorageContext.GetLastUserIdKey();
        Assert.True(KeyValueStore.HasKey(blobKey));
        Assert.Equal("u1", KeyValueStore.GetString(lastUserKey));

        var withdraw = Send(new WithdrawAccountAPI(null));

        Assert.True(withdraw.TransportSuccess, withdraw.ErrorCode);
        Assert.True(withdraw.Result!.Value<bool>("withdraw"));
        Assert.False(KeyValueStore.HasKey(blobKey));
        Assert.False(KeyValueStore.HasKey(lastUserKey));
        Assert.False(LocalStorageContext.HasBoundUser);
        // With nobody bound, a late save must not bring the deleted data back.
        Repository.SaveBoundUserData();
        Assert.False(KeyValueStore.HasKey(blobKey));
        // The last user id is gone as well, so the preview finds no account to bind.
        Repository.LoadPreviewUserData(Environment);
        Assert.False(LocalStorageContext.HasBoundUser);
    }

    [Fact]
    public void A_deleted_account_cannot_start_a_session_until_it_is_restored_and_keeps_its_progress()
    {
        SetAccount(new JObject { ["wealthInfos"] = new JArray(new JObject { ["wealthType"] = "gold", ["quantity"] = 777 }) });
        Assert.True(Send(new WithdrawAccountAPI(null)).TransportSuccess);

        var refused = Send(new StartSessionAPI(null));
        Assert.Equal(AccountDeletionRecord.AccountDeletedErrorCode, refused.ErrorCode);
        // Ties the code the server really sends to the recogniser, so that the two can't drift
        // apart.
        Assert.True(RestoreDeletedAccountAPI.IsDeletedAccountError(refused.ErrorCode));

        var restore = Send(new RestoreDeletedAccountAPI(null));
        Assert.True(restore.TransportSuccess, restore.ErrorCode);
        var start = Send(new StartSessionAPI(null));
        Assert.True(start.TransportSuccess, start.ErrorCode);
        // The new session id has to be handed over before the snapshot is requested, so that the
        // request runs in the restored account's session.
        FirebasePostManager.Instance.SetGameSession(start.SessionId);
        Assert.True(Send(new GetUserSnapshot(null)).TransportSuccess);
        // The quantity set before the withdrawal is still there, so restoring brings back the old
        // account and not an empty one.
        Assert.Equal(777, Repository.wealth.GetQuantity(ResourceType.gold));
    }
}
