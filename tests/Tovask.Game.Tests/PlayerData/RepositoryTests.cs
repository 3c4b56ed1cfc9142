/*
 * Checks how the player repository merges, replaces, saves and reloads account data on the device.
 * SignedIn takes a new repository through the required order: preview load, binding to a user,
 * then confirmation, which opens the account blob for writing. Tests then feed JSON through
 * UpdateJson, which merges, or ImportJson, which replaces the members it names, and compare the
 * containers with the blob that StoredBlob decodes from the key-value store. A test that needs an
 * existing blob writes it before SignedIn, because the stored value is read during sign-in.
 */
using System.Text;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Storage;
using tovask.Tests.Game.Foundation;

namespace tovask.Tests.Game.PlayerData;

public sealed class RepositoryTests : PlayerDataTest
{
    /// <summary>
    /// Built from the "live" and "u1" that SignedIn passes in; changing either there means changing
    /// this key too.
    /// </summary>
    private const string BlobKey = "SaveData_live_u1";

    /// <summary>
    /// The base constructor has reset the statics by now, and the tables must be in place before a
    /// test creates its first repository.
    /// </summary>
    public RepositoryTests()
    {
        LoadTables();
    }

    /// <summary>
    /// With confirm false the repository stays bound but unconfirmed, the state in which merges
    /// change memory and the account blob is not written.
    /// </summary>
    private static UserDataRepository SignedIn(bool confirm)
    {
        var repository = new UserDataRepository();
        repository.LoadPreviewUserData("live");
        Assert.True(repository.BindAuthenticatedUser("u1"));
        if (confirm)
        {
            Assert.True(repository.ConfirmAuthenticatedUser());
        }

        return repository;
    }

    /// <summary>
    /// Undoes the storage encoding step by step: base64 to bytes, bytes to UTF-8 text, text to
    /// JSON. It throws on a damaged value, so it suits only a blob expected to be readable.
    /// </summary>
    private static JObject StoredBlob() =>
        JObject.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(KeyValueStore.GetString(BlobKey))));

    /// <summary>
    /// Builds the form the server sends, where userItems is a bare array. The stored form nests it
    /// inside a block of the same name, hence the userItems.userItems paths used on StoredBlob.
    /// </summary>
    private static JObject Items(params (int Id, long Quantity)[] items) => new()
    {
        ["userItems"] = new JArray(items.Select(i => (object)new JObject { ["id"] = i.Id, ["quantity"] = i.Quantity }).ToArray()),
    };

    [Fact]
    public void Before_a_confirmed_sign_in_only_the_game_options_are_saved()
    {
        var repository = SignedIn(confirm: false);
        repository.UpdateJson(Items((103000001, 5)), false);
        repository.Save();

        // The merge is visible in memory, while Save leaves both account keys absent and does not
        // raise the save count.
        Assert.Equal(5, repository.itemContainer.GetQuantity(103000001));
        Assert.False(KeyValueStore.HasKey(BlobKey));
        Assert.False(KeyValueStore.HasKey("user_live_u1"));
        Assert.True(KeyValueStore.HasKey("gameOptionInfo"));
        Assert.Equal(0, repository.UserDataSaveCount);

        // No Save follows: confirming must itself write what was merged while the account was
        // pending, so the quantity 5 is in the blob straight away.
        Assert.True(repository.ConfirmAuthenticatedUser());
        Assert.Equal(5, StoredBlob().SelectToken("userItems.userItems[0].quantity")!.Value<long>());
    }

    [Fact]
    public void The_saved_blob_is_the_stored_form_of_the_export_written_block_by_block()
    {
        var repository = SignedIn(confirm: true);
        repository.UpdateJson(JObject.Parse("""
            {"userItems":[{"id":103000001,"quantity":3},{"id":103000002,"quantity":7}],
             "wealthInfos":[{"wealthType":"gold","quantity":50}],
             "userStageItems":[{"id":1,"level":3,"active":true},{"id":2,"level":1,"active":false}],
             "userChapters":[{"id":401000001,"clear":true}]}
            """), false);
        repository.Save();

        // The streamed writer gives the export's own text, container members and item arrays alike.
        Assert.Equal(LocalStorageCodec.Encode(repository.ExportJson()), CompactJsonWriterTests.WithoutStorePadding(KeyValueStore.GetString(BlobKey)));
        // Guards the comparison above: two blobs with empty arrays would also be equal and would
        // prove nothing about writing items.
        Assert.NotEmpty((JArray)StoredBlob().SelectToken("userStageItems.userStageItems")!);
        Assert.NotEmpty((JArray)StoredBlob().SelectToken("userItems.userItems")!);
    }

    /// <summary>
    /// The first case touches two saved blocks and still expects one save, so saving happens per
    /// merge and not per block. Chapters and quests are kept by the server only, and unknown
    /// members or a null block change nothing worth saving.
    /// </summary>
    [Theory]
    [InlineData("""{"userItems":[{"id":103000001,"quantity":3}],"wealthInfos":[{"wealthType":"gold","quantity":50}]}""", 1)]
    [InlineData("""{"userChapters":[{"id":401000001,"clear":true}]}""", 0)]
    [InlineData("""{"questInfos":[{"questId":"7","state":1}]}""", 0)]
    [InlineData("""{"rewards":[],"battleKey":"k"}""", 0)]
    [InlineData("""{"userItems":null}""", 0)]
    public void A_merge_saves_once_when_it_touches_locally_saved_data_and_never_otherwise(string delta, int saves)
    {
        var repository = SignedIn(confirm: true);
        // Signing in may already have saved, so only the difference made by the merge is counted.
        var before = repository.UserDataSaveCount;
        repository.UpdateJson(JObject.Parse(delta), false);
        Assert.Equal(saves, repository.UserDataSaveCount - before);
    }

    [Fact]
    public void A_replace_changes_only_the_members_it_names()
    {
        var repository = SignedIn(confirm: true);
        repository.UpdateJson(JObject.Parse("""{"mailInfos":[{"id":"m1","title":"hi"}],"userItems":[{"id":103000001,"quantity":3}]}"""), false);
        var mails = repository.mailContainer;

        // The replace names only userItems: the old item falls to 0 and the new one is 9, while
        // the mail container stays the very same instance.
        repository.ImportJson(Items((103000002, 9)), false);
        Assert.Same(mails, repository.mailContainer);
        Assert.NotNull(repository.mailContainer.Get("m1"));
        Assert.Equal(0, repository.itemContainer.GetQuantity(103000001));
        Assert.Equal(9, repository.itemContainer.GetQuantity(103000002));

        // An empty array still names its member, so the mails are cleared; the items, which are
        // absent from this document, keep their 9.
        repository.ImportJson(JObject.Parse("""{"mailInfos":[]}"""), false);
        Assert.Equal(0, repository.mailContainer.Count);
        Assert.Equal(9, repository.itemContainer.GetQuantity(103000002));
    }

    [Fact]
    public void The_local_blob_never_feeds_what_only_the_server_keeps()
    {
        var repository = SignedIn(confirm: true);
        var blob = new JObject
        {
            ["questInfos"] = JObject.Parse("""{"questInfos":[{"id":3}]}"""),
            ["userChapters"] = JObject.Parse("""{"userChapters":[{"id":401000001,"clear":true}]}"""),
            ["autoRewardState"] = JObject.Parse("""{"pending":5}"""),
            ["userItems"] = JObject.Parse("""{"userItems":[{"id":103000001,"quantity":2}]}"""),
        };
        // Passing true imports the document as the local copy. Quests and auto-reward state stay
        // empty, the chapter record exists but does not take its clear flag, and only the items
        // are accepted.
        repository.ImportJson(blob, true);
        Assert.Equal(0, repository.questContainer.Count);
        Assert.False(repository.chapterContainer.Get(401000001)!.clear);
        Assert.Empty(repository.autoRewardState.Data.Properties());
        Assert.Equal(2, repository.itemContainer.GetQuantity(103000001));

        // The same kinds of data are accepted when they come as server data. The questId is the
        // string "3" here and is found under the number 3.
        repository.UpdateJson(JObject.Parse("""{"questInfos":[{"questId":"3","state":2}],"autoRewardState":{"pending":5}}"""), false);
        Assert.Equal(2, repository.questContainer.Get(3)!.Data.Value<int>("state"));
        Assert.Equal(5, repository.autoRewardState.Data.Value<int>("pending"));
        // Quests are now in memory, yet the export leaves them out, which keeps them from reaching
        // the blob.
        Assert.DoesNotContain("questInfos", repository.ExportJson().Properties().Select(p => p.Name));
    }

    [Fact]
    public void A_whole_import_keeps_a_record_for_every_table_character_and_currency()
    {
        var repository = SignedIn(confirm: true);
        var characters = TableBootstrap.Character.Datas.Select(c => c.id).ToList();
        var currencies = TableBootstrap.Wealth.Datas.Select(w => w.type).ToList();
        // With a single row in either table, the import below could name every record itself and
        // the seeding of the others would go untested.
        Assert.True(characters.Count > 1 && currencies.Count > 1);

        repository.ImportJson(JObject.Parse("""{"userCharacters":[{"id":101000002,"level":7,"active":true}],"wealthInfos":[{"wealthType":"gold","quantity":120}]}"""), false);

        Assert.All(characters, id => Assert.NotNull(repository.characterContainer.Get(id)));
        Assert.Equal(7, repository.characterContainer.Get(101000002)!.level);
        Assert.All(currencies, type => Assert.NotNull(repository.wealth.Get(type)));
        Assert.Equal(120, repository.wealth.GetQuantity(ResourceType.gold));
        // The import does not mention neonStone, so its record must exist with a quantity of 0.
        Assert.Equal(0, repository.wealth.GetQuantity(ResourceType.neonStone));
    }

    [Fact]
    public void The_sign_in_token_is_never_written_to_the_device()
    {
        var repository = SignedIn(confirm: true);
        repository.accountInfo.SignIn("secret-token-1", JObject.Parse("""{"userId":"u1","nickName":"Ari","level":4}"""));
        repository.SaveBoundUserData();

        // The value is decoded before searching, since a token inside base64 text would not be
        // found by a plain search.
        var stored = Encoding.UTF8.GetString(Convert.FromBase64String(KeyValueStore.GetString("user_live_u1")));
        // Finding the nickname proves that the right record was decoded, which gives the negative
        // checks below their meaning.
        Assert.Contains("Ari", stored, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-token-1", stored, StringComparison.Ordinal);
        Assert.DoesNotContain("authToken", stored, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-token-1", repository.accountInfo.ExportJson().ToString(), StringComparison.Ordinal);
        Assert.Equal("secret-token-1", repository.accountInfo.authToken);
    }

    [Fact]
    public void A_stored_blob_that_does_not_load_is_kept_aside_and_until_the_server_restores_the_account()
    {
        // The @ sign is outside the base64 alphabet, so decoding this value is certain to fail.
        const string damaged = "@@not base64@@";
        KeyValueStore.SetString(BlobKey, damaged);
        var errors = new List<string>();
        // The capture has to begin before SignedIn, because the load error is logged during
        // sign-in.
        using var capture = Log.Capture(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                errors.Add(e.Text);
            }
        });

        var repository = SignedIn(confirm: true);
        Assert.True(repository.IsBlobLoadFailed);
        var error = Assert.Single(errors, w => w.StartsWith("[LocalStorage] Repository load failed. StorageKey:" + BlobKey, StringComparison.Ordinal));
        Assert.EndsWith("; the value is kept as " + BlobKey + ".unreadable.", error, StringComparison.Ordinal);
        Assert.Equal(damaged, KeyValueStore.GetString(BlobKey + ".unreadable"));

        // A merge of items normally saves at once. While the load-failed flag is up it must leave
        // the stored value as it was.
        repository.UpdateJson(Items((103000001, 4)), false);
        Assert.Equal(damaged, KeyValueStore.GetString(BlobKey));

        // Data imported from the server replaces what could not be read, so the flag goes down and
        // Save may overwrite the blob, now with quantity 6 instead of the merged 4.
        repository.ImportJson(JObject.Parse("""{"userItems":[{"id":103000001,"quantity":6}],"wealthInfos":[]}"""), false);
        repository.Save();
        Assert.False(repository.IsBlobLoadFailed);
        Assert.Equal(6, StoredBlob().SelectToken("userItems.userItems[0].quantity")!.Value<long>());
    }

    [Fact]
    public void No_blocks_json_carries_the_unreadable_flag_and_a_blob_written_with_it_reads_back_without_it()
    {
        // A blob as the game wrote it before: every block with the flag beside its data.
        var written = JObject.Parse("""{"userItems":{"LocalCopyUnreadable":false,"userItems":[{"id":103000001,"quantity":7}]},"wealthInfos":{"LocalCopyUnreadable":true,"wealthInfos":[]}}""");
        KeyValueStore.SetString(BlobKey, LocalStorageCodec.Encode(written));
        var repository = SignedIn(confirm: true);
        Assert.Equal(7, repository.itemContainer.GetQuantity(103000001));

        repository.Save();

        // The $.. path searches at every depth, so a flag left inside a nested block is found too.
        Assert.Null(StoredBlob().SelectTokens("$..LocalCopyUnreadable").FirstOrDefault());
        // The account and stage blocks are appended explicitly so that their exports are checked
        // along with those in DataDict.
        foreach (var block in repository.DataDict.Values.Append<ServerData>(repository.accountInfo).Append(repository.stageInfo))
        {
            Assert.Null(block.ExportJson().SelectTokens("$..LocalCopyUnreadable").FirstOrDefault());
        }
    }

    [Fact]
    public void An_account_rebuilt_from_a_device_copy_written_with_the_unreadable_flag_holds_only_the_blocks_data()
    {
        // The flag appears both at the top level and inside a block, so removing it at one depth
        // alone would not pass.
        var written = JObject.Parse("""{"LocalCopyUnreadable":false,"userItems":{"LocalCopyUnreadable":false,"userItems":[{"id":103000001,"quantity":7}]}}""");
        KeyValueStore.SetString(BlobKey, LocalStorageCodec.Encode(written));

        var copy = DeviceAccountRecovery.DeviceCopy("live", "u1");

        Assert.NotNull(copy);
        Assert.Null(copy!.SelectTokens("$..LocalCopyUnreadable").FirstOrDefault());
        Assert.Equal(7, copy.SelectToken("userItems.userItems[0].quantity")!.Value<long>());
    }

    [Fact]
    public void Another_player_gets_fresh_containers_and_the_previous_player_comes_back_on_cancel()
    {
        var repository = SignedIn(confirm: true);
        repository.UpdateJson(Items((103000001, 2)), false);
        var oldItems = repository.itemContainer;

        // Binds the second player without confirming, which leaves the change open to being
        // cancelled below.
        Assert.True(repository.BindAuthenticatedUser("u2"));
        Assert.NotSame(oldItems, repository.itemContainer);
        Assert.Equal(0, repository.itemContainer.GetQuantity(103000001));
        // Writes through a reference kept from the first player; the second player's items must
        // not see it.
        oldItems.AddOrReplace(103000001, new JObject { ["id"] = 103000001, ["quantity"] = 99 });
        Assert.Equal(0, repository.itemContainer.GetQuantity(103000001));

        // Cancelling brings back u1 with the saved quantity 2, not the 99 written to the old
        // container in between.
        repository.CancelPendingAuthentication();
        Assert.Equal("u1", LocalStorageContext.BoundUserId);
        Assert.Equal(2, repository.itemContainer.GetQuantity(103000001));
    }
}
