/*
 * Checks how local save keys are built and how the player binding behind them moves between
 * pending, authenticated and preview. The binding lives in the static LocalStorageContext and the
 * remembered values in KeyValueStore, so the tests bind an environment before a player and then
 * read both. The last test copies old unscoped entries into a player's own keys.
 */
using tovask.Engine.Storage;

namespace tovask.Tests.Game.PlayerData;

public sealed class StorageKeyTests : PlayerDataTest
{
    /// <summary>
    /// A user key needs environment and player, an environment key only the environment; when a
    /// part is missing, or the scope is unknown, the key is empty rather than partial. The
    /// environment is trimmed and lower-cased, so " Stage " gives "stage". A device key uses
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(null, null, LocalDataScope.User, "")]
    [InlineData("live", null, LocalDataScope.User, "")]
    [InlineData("live", "u1", LocalDataScope.User, "SaveData_live_u1")]
    [InlineData(" Stage ", "u1", LocalDataScope.User, "SaveData_stage_u1")]
    [InlineData("live", "u1", LocalDataScope.Environment, "SaveData_live")]
    [InlineData(null, null, LocalDataScope.Environment, "")]
    [InlineData(null, null, LocalDataScope.Device, "SaveData")]
    [InlineData("live", "u1", (LocalDataScope)7, "")]
    public void Keys_carry_the_scope_environment_and_player(string? environment, string? user, LocalDataScope scope, string expected)
    {
        LocalStorageContext.BindEnvironment(environment);
        if (user != null)
        {
            Assert.True(LocalStorageContext.BeginAuthentication(user));
        }

        Assert.Equal(expected, LocalStorageContext.GetStorageKey("SaveData", scope));
        Assert.Equal(string.Empty, LocalStorageContext.GetStorageKey("", LocalDataScope.Device));
    }

    [Fact]
    public void Sign_in_states_move_as_the_binding_rules_say_and_only_a_confirmation_is_remembered()
    {
        LocalStorageContext.BindEnvironment("Live");
        Assert.False(LocalStorageContext.ConfirmAuthentication());
        Assert.True(LocalStorageContext.BeginAuthentication("u1"));
        Assert.False(LocalStorageContext.BeginAuthentication("u1")); // same player: no change, still pending
        Assert.True(LocalStorageContext.IsPendingAuthentication);
        Assert.True(LocalStorageContext.ConfirmAuthentication());
        // Confirming writes the remembered player under the normalised environment name, which is
        // why "Live" ends in "_live".
        Assert.Equal("u1", KeyValueStore.GetString("lastFirebaseUserId_live"));

        LocalStorageContext.BindEnvironment("LIVE"); // same environment: binding kept
        Assert.True(LocalStorageContext.IsAuthenticated);

        Assert.True(LocalStorageContext.BeginAuthentication("u2"));
        // Cancelling u2 falls back to the last confirmed player, u1, but only as a preview, not as
        // signed in.
        Assert.True(LocalStorageContext.CancelPendingAuthentication());
        Assert.Equal("u1", LocalStorageContext.BoundUserId);
        Assert.Equal(LocalUserBindingState.Preview, LocalStorageContext.BindingState);

        // A different environment drops the binding, and stage has no remembered player to
        // preview. Back in live, the stored u1 is found again.
        LocalStorageContext.BindEnvironment("stage");
        Assert.Equal(string.Empty, LocalStorageContext.BoundUserId);
        Assert.False(LocalStorageContext.BindPreviewUser());
        LocalStorageContext.BindEnvironment("live");
        Assert.True(LocalStorageContext.BindPreviewUser());
        Assert.Equal("u1", LocalStorageContext.BoundUserId);
    }

    [Theory]
    [InlineData("u1", true)]
    [InlineData("someone-else", false)]
    public void Legacy_blocks_are_copied_once_and_only_for_their_own_player(string legacyOwner, bool copied)
    {
        // The owner of the old entries is the userId in this Base64 JSON; the copy goes ahead only
        // if it matches the player asked for.
        KeyValueStore.SetString("user", Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("{\"userId\":\"" + legacyOwner + "\"}")));
        KeyValueStore.SetString("SaveData", "legacy-blob");
        KeyValueStore.SetString("stageInfo_live_u1", "already-there");
        LocalStorageContext.BindEnvironment("live");
        LocalStorageContext.BeginAuthentication("u1");

        var result = LocalStorageContext.CopyLegacyKeys("u1", "user_live_u1", "stageInfo_live_u1", "SaveData_live_u1");

        Assert.Equal(copied, result);
        Assert.Equal(copied ? "legacy-blob" : string.Empty, KeyValueStore.GetString("SaveData_live_u1"));
        Assert.Equal("already-there", KeyValueStore.GetString("stageInfo_live_u1"));
        Assert.True(KeyValueStore.HasKey("SaveData")); // legacy entries stay
    }
}
