using Newtonsoft.Json.Linq;
using tovask.Backend.Storage;

namespace tovask.Tests.Backend.Storage;

public sealed class AccountStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-store-" + Guid.NewGuid().ToString("N"));

    private static readonly DocumentSchema Schema = new DocumentSchema()
        .List("userItems", "id")
        .List("wealthInfos", "wealthType")
        .List("mailInfos", "id", "mailId")
        .Record("user");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void Documents_and_sessions_survive_reopening_and_stay_apart_per_player()
    {
        var path = Path.Combine(_folder, "backend.db");
        // Quotes and SQL in the ids are data, never part of a statement.
        const string hostile = "u1'; DROP TABLE accounts; --";
        using (var store = AccountStore.Open(path))
        {
            store.Apply("live", hostile, JObject.Parse("""{"userItems":[{"id":7,"quantity":3}]}"""), false, Schema);
            store.Apply("stage", hostile, JObject.Parse("""{"userItems":[{"id":7,"quantity":99}]}"""), false, Schema);
            store.SetSession("live", hostile, "s-1", 1);
        }

        using (var reopened = AccountStore.Open(path))
        {
            Assert.Equal(3, reopened.Load("live", hostile).SelectToken("userItems[0].quantity")!.Value<long>());
            Assert.Equal(99, reopened.Load("stage", hostile).SelectToken("userItems[0].quantity")!.Value<long>());
            Assert.Equal("s-1", reopened.GetSession("live", hostile));
            Assert.Equal(string.Empty, reopened.GetSession("stage", hostile));
            Assert.False(reopened.Exists("live", "other"));
            reopened.Delete("live", hostile);
            Assert.False(reopened.Exists("live", hostile));
            Assert.Equal(string.Empty, reopened.GetSession("live", hostile));
            Assert.True(reopened.Exists("stage", hostile));
        }
    }

    [Fact]
    public void The_document_a_change_answers_is_the_merged_one_and_the_callers_own()
    {
        using var store = AccountStore.Open(Path.Combine(_folder, "backend.db"));
        store.Apply("live", "u1", JObject.Parse("""{"userItems":[{"id":7,"quantity":3}]}"""), false, Schema);
        var answered = store.Apply("live", "u1", JObject.Parse("""{"userItems":[{"id":8,"quantity":1}]}"""), false, Schema);
        Assert.True(JToken.DeepEquals(store.Load("live", "u1"), answered));

        // Changing the answer changes nothing stored, nor the next answer.
        answered["userItems"]![0]!["quantity"] = 500;
        Assert.Equal(3, store.Load("live", "u1").SelectToken("userItems[0].quantity")!.Value<long>());
        var next = store.Apply("live", "u1", new JObject(), false, Schema);
        Assert.Equal(3, next.SelectToken("userItems[0].quantity")!.Value<long>());
    }

    [Fact]
    public void A_change_merges_into_the_callers_reading_only_while_the_stored_document_is_still_the_one_read()
    {
        using var store = AccountStore.Open(Path.Combine(_folder, "backend.db"));
        store.Apply("live", "u1", JObject.Parse("""{"userItems":[{"id":7,"quantity":3}]}"""), false, Schema);

        // Unchanged since read: the reading itself is merged (and answered), not a second parse of the stored text.
        var reading = store.Read("live", "u1");
        var answered = store.Apply("live", "u1", JObject.Parse("""{"userItems":[{"id":8,"quantity":1}]}"""), false, Schema, null, reading, null);
        Assert.Same(reading.Document, answered);
        Assert.True(JToken.DeepEquals(store.Load("live", "u1"), answered));

        // Written over since read (a handler storing the document itself), or read for another player: the merge starts
        // from what is stored, so nothing of the old reading comes back.
        var stale = store.Read("live", "u1");
        store.Apply("live", "u1", JObject.Parse("""{"userItems":[{"id":7,"quantity":50}]}"""), false, Schema);
        var other = store.Read("live", "u2");
        foreach (var old in new[] { stale, other })
        {
            var merged = store.Apply("live", "u1", JObject.Parse("""{"userItems":[{"id":9,"quantity":2}]}"""), false, Schema, null, old, null);
            Assert.NotSame(old.Document, merged);
            Assert.Equal(50, store.Load("live", "u1").SelectToken("userItems[?(@.id == 7)].quantity")!.Value<long>());
        }

        Assert.Equal(3, store.Load("live", "u1")["userItems"]!.Count());
    }

    [Fact]
    public void The_document_the_store_keeps_between_changes_reads_as_its_stored_text_does()
    {
        var path = Path.Combine(_folder, "backend.db");
        using var store = AccountStore.Open(path);
        using var other = AccountStore.Open(path);

        // Values made in code whose text reads back as another kind (a date written as a string, a whole double, an
        // integer past a long) must read the same from the kept document as from the stored text.
        store.ApplyAnswer("live", "u1", new JObject
        {
            ["user"] = new JObject
            {
                ["lastLogin"] = "2026-12-30T18:00:00+09:00", ["createdAt"] = "2026-12-30T09:00:00Z", ["ratio"] = 0.1, ["whole"] = 1.0,
                ["big"] = JToken.Parse("12345678901234567890"), ["nickName"] = "한글 \"q\"", ["at"] = new DateTime(2026, 12, 30, 0, 0, 0, DateTimeKind.Utc),
            },
        }, false, Schema, null, null);
        store.ApplyAnswer("live", "u1", JObject.Parse("""{"userItems":[{"id":7,"quantity":3}],"user":{"level":2}}"""), false, Schema, null, null);
        AssertReadsAsStored(store.Read("live", "u1"));
        Assert.Equal(JTokenType.Date, store.Load("live", "u1").SelectToken("user.lastLogin")!.Type);

        // A write through another connection is seen at once: the kept document stands only for the text it was kept for.
        other.Apply("live", "u1", JObject.Parse("""{"userItems":[{"id":7,"quantity":9}]}"""), false, Schema);
        Assert.Equal(9, store.Load("live", "u1").SelectToken("userItems[0].quantity")!.Value<long>());
        store.ApplyAnswer("live", "u1", JObject.Parse("""{"userItems":[{"id":8,"quantity":1}]}"""), false, Schema, null, null);
        var stored = other.Read("live", "u1");
        AssertReadsAsStored(stored);
        Assert.Equal("""[{"id":7,"quantity":9},{"id":8,"quantity":1}]""", stored.Document["userItems"]!.ToString(Newtonsoft.Json.Formatting.None));

        // A reading is the caller's own: changing it changes nothing kept.
        store.Read("live", "u1").Document["userItems"]![0]!["quantity"] = 500;
        store.ApplyAnswer("live", "u1", JObject.Parse("""{"user":{"level":3}}"""), false, Schema, null, null);
        Assert.Equal(9, other.Load("live", "u1").SelectToken("userItems[0].quantity")!.Value<long>());
        AssertReadsAsStored(store.Read("live", "u1"));
    }

    private static void AssertReadsAsStored(AccountReading reading) =>
        Assert.True(JToken.DeepEquals(JToken.Parse(reading.Text!), reading.Document), reading.Document.ToString());

    [Fact]
    public void A_change_and_the_documents_written_alongside_it_are_stored_together_or_not_at_all()
    {
        var path = Path.Combine(_folder, "backend.db");
        using (var store = AccountStore.Open(path))
        {
            store.Apply("live", "u1", JObject.Parse("""{"userItems":[{"id":7,"quantity":3}]}"""), false, Schema, null, null,
                () => store.Documents.Set("p", "users/u1/questState/summary", new JObject { ["latestVersion"] = 1 }));

            // A follow-up that fails takes the change with it: neither is stored, and the store goes on working.
            Assert.Throws<InvalidOperationException>(() => store.Apply("live", "u1", JObject.Parse("""{"userItems":[{"id":7,"quantity":9}]}"""),
                false, Schema, null, null, () =>
                {
                    store.Documents.Set("p", "users/u1/questState/summary", new JObject { ["latestVersion"] = 2 });
                    throw new InvalidOperationException("follow-up failed");
                }));
            Assert.Equal(3, store.Load("live", "u1").SelectToken("userItems[0].quantity")!.Value<long>());
            Assert.Equal(1, store.Documents.Get("p", "users/u1/questState/summary")!.Value<long>("latestVersion"));
            store.Documents.Set("p", "users/u1/other", new JObject { ["a"] = 1 });
        }

        using var reopened = AccountStore.Open(path);
        Assert.Equal(3, reopened.Load("live", "u1").SelectToken("userItems[0].quantity")!.Value<long>());
        Assert.Equal(1, reopened.Documents.Get("p", "users/u1/questState/summary")!.Value<long>("latestVersion"));
        Assert.NotNull(reopened.Documents.Get("p", "users/u1/other"));
    }

    [Theory]
    [InlineData("text")]
    [InlineData("torn")]
    public void A_damaged_store_is_kept_aside_and_a_new_one_begun_with_the_accounts_that_still_read(string damage)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "backend.db");
        if (damage == "text")
        {
            DamagedFile.WriteNotADatabase(path);
        }
        else
        {
            using (var store = AccountStore.Open(path))
            {
                store.Save("live", "kept", JObject.Parse("""{"user":{"level":7}}"""));
                store.Users.Add("tovask-live", "kept", true, string.Empty, null, 1);
                store.Users.SetSignedIn("[DEFAULT]", "tovask-live", "kept");
                store.Receipts.Write(new ReceiptRecord("LS.granted", "live", "kept", 701000007, "tovask.neonstone.100", ReceiptState.Granted, 1));
                store.Receipts.Write(new ReceiptRecord("LS.verifying", "live", "kept", 701000007, "tovask.neonstone.100", ReceiptState.Verifying, 2));
                store.Save("live", "torn", new JObject { ["user"] = new JObject { ["nickName"] = new string('n', 40_000) } });
            }

            // The last pages (the long document's overflow) are overwritten.
            DamagedFile.TearTail(path);
        }

        var original = File.ReadAllBytes(path);
        var errors = new List<string>();
        using (tovask.Engine.Log.Capture(e => errors.Add(e.Text)))
        using (var recovered = AccountStore.OpenOrRecover(path))
        {
            Assert.Equal(damage == "torn", recovered.Exists("live", "kept"));
            if (damage == "torn")
            {
                Assert.Equal(7, recovered.Load("live", "kept").SelectToken("user.level")!.Value<int>());

                // The sign-in user of the recovered account, and this installation's signed-in record, go along.
                Assert.True(recovered.Users.Find("tovask-live", "kept")!.Anonymous);
                Assert.Equal(("tovask-live", "kept"), recovered.Users.SignedIn("[DEFAULT]"));

                // A granted receipt stays granted (a resent one is not granted again); a verification never finished does not.
                Assert.Equal(["LS.granted"], recovered.Receipts.All().Select(r => r.TransactionId));
            }

            recovered.Save("live", "new", new JObject { ["user"] = new JObject() });
        }

        var aside = Assert.Single(Directory.GetFiles(_folder, "backend.db.damaged-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains(errors, e => e.Contains(path, StringComparison.Ordinal) && e.Contains(aside, StringComparison.Ordinal));
        using var reopened = AccountStore.Open(path);
        Assert.True(reopened.Exists("live", "new"));
    }

    [Fact]
    public void The_log_is_copied_into_the_file_at_a_checkpoint_on_close_and_past_a_bounded_size()
    {
        var path = Path.Combine(_folder, "backend.db");
        var copy = Path.Combine(_folder, "copy", "backend.db");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        using (var store = AccountStore.Open(path))
        {
            store.Save("live", "a", JObject.Parse("""{"user":{"level":3}}"""));
            store.Users.Add("tovask-live", "a", true, string.Empty, null, 1);

            // As at a pause or quit: the file alone, without its log, holds every account.
            store.Checkpoint();
            File.Copy(path, copy);
            using (var alone = AccountStore.Open(copy))
            {
                Assert.Equal(3, alone.Load("live", "a").SelectToken("user.level")!.Value<int>());
                Assert.NotNull(alone.Users.Find("tovask-live", "a"));
            }

            // Many saves never grow the log past its bound.
            for (var i = 0; i < 400; i++)
            {
                store.Save("live", "u" + i, new JObject { ["user"] = new JObject { ["nickName"] = new string('n', 3000) } });
            }

            Assert.InRange(new FileInfo(path + "-wal").Length, 0, (SqliteFile.CheckpointPages + 16) * 4096L);
            store.Save("live", "b", JObject.Parse("""{"user":{"level":5}}"""));
        }

        // A clean close leaves no log.
        Assert.False(File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0);
        File.Copy(path, copy, true);
        File.Delete(copy + "-wal");
        using var closed = AccountStore.Open(copy);
        Assert.Equal(5, closed.Load("live", "b").SelectToken("user.level")!.Value<int>());
        Assert.True(closed.Exists("live", "u399"));
    }

    [Theory]
    [InlineData("empty beside its log")]
    [InlineData("empty beside earlier saves")]
    [InlineData("no tables beside earlier saves")]
    [InlineData("signed-in record lost")]
    public void A_store_found_empty_after_earlier_saves_is_reported_and_recovered_never_begun_as_new(string damage)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "backend.db");
        var source = Path.Combine(_folder, "source", "backend.db");
        using (var store = AccountStore.Open(source))
        {
            store.Save("live", "kept", JObject.Parse("""{"user":{"level":7}}"""));
            store.Users.Add("tovask-live", "kept", true, string.Empty, null, 1);
            store.Users.SetSignedIn("[DEFAULT]", "tovask-live", "kept");
            store.SetSession("live", "kept", "s-1", 5);
            if (damage == "signed-in record lost")
            {
                store.Users.SetSignedIn("[DEFAULT]", "tovask-live", null);
                store.ClearSession("live", "kept");
            }

            // Copied while open: every save is still in the log, as a game that never checkpointed left it.
            File.Copy(source, path);
            File.Copy(source + "-wal", path + "-wal");
        }

        var earlierSaves = damage is not ("empty beside its log" or "signed-in record lost");
        switch (damage)
        {
            case "empty beside its log" or "signed-in record lost":
                File.WriteAllBytes(path, []);
                break;
            case "empty beside earlier saves":
                File.WriteAllBytes(path, []);
                File.Delete(path + "-wal");
                break;
            case "no tables beside earlier saves":
                File.Delete(path + "-wal");
                break;
        }

        var errors = new List<string>();
        using (tovask.Engine.Log.Capture(e => errors.Add(e.Text)))
        using (var recovered = AccountStore.OpenOrRecover(path, () => earlierSaves))
        {
            // The accounts in the log come back, and so does the user this device played as last.
            var fromLog = damage is "empty beside its log" or "signed-in record lost";
            Assert.Equal(fromLog, recovered.Exists("live", "kept"));
            Assert.Equal(fromLog ? ("tovask-live", "kept") : null, recovered.Users.SignedIn("[DEFAULT]"));
        }

        // Kept aside as it was (an empty file keeps its log beside it), and named in the log.
        var aside = Assert.Single(Directory.GetFiles(_folder, "backend.db.damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("The account store " + path + " could not be read", StringComparison.Ordinal) && e.Contains(aside, StringComparison.Ordinal));
        Assert.Equal(damage is "empty beside its log" or "signed-in record lost", File.Exists(aside + "-wal"));
        Assert.False(File.Exists(aside + "-shm"));
        Assert.Empty(Directory.GetDirectories(_folder, ".recover-*"));

        // A new installation is no damage.
        var fresh = Path.Combine(_folder, "fresh", "backend.db");
        using (AccountStore.OpenOrRecover(fresh, () => false))
        {
        }

        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(fresh)!, "*.damaged-*"));
    }

    public static TheoryData<string, string, bool, string> MergeCases => new()
    {
        // Merge updates items by key and adds new ones; untouched members stay.
        {
            """{"userItems":[{"id":1,"quantity":5},{"id":2,"quantity":1}],"user":{"level":3,"nickName":"a"}}""",
            """{"userItems":[{"id":2,"quantity":9},{"id":3,"quantity":4}]}""",
            false,
            """{"userItems":[{"id":1,"quantity":5},{"id":2,"quantity":9},{"id":3,"quantity":4}],"user":{"level":3,"nickName":"a"}}"""
        },
        // A record merges member by member; nulls count as absent.
        {
            """{"user":{"level":3,"nickName":"a"}}""",
            """{"user":{"level":4,"nickName":null}}""",
            false,
            """{"user":{"level":4,"nickName":"a"}}"""
        },
        // A replace swaps only the members it names.
        {
            """{"mailInfos":[{"id":"m1"},{"id":"m2"}],"userItems":[{"id":1,"quantity":5}]}""",
            """{"mailInfos":[{"mailId":"m3"}]}""",
            true,
            """{"mailInfos":[{"mailId":"m3"}],"userItems":[{"id":1,"quantity":5}]}"""
        },
        // Items keyed by a second key member match existing ones keyed by the first.
        {
            """{"mailInfos":[{"id":"m1","read":false}]}""",
            """{"mailInfos":[{"mailId":"m1","read":true}]}""",
            false,
            """{"mailInfos":[{"id":"m1","read":true,"mailId":"m1"}]}"""
        },
        // Members outside the schema (rewards, keys) never reach the document; a container's own export form is read.
        {
            """{}""",
            """{"rewards":[{"consumeType":1}],"battleKey":"k","wealthInfos":{"wealthInfos":[{"wealthType":"gold","quantity":10}]}}""",
            false,
            """{"wealthInfos":[{"wealthType":"gold","quantity":10}]}"""
        },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public void Changed_data_applies_with_the_repository_rules(string document, string changed, bool replace, string expected)
    {
        var target = JObject.Parse(document);
        DocumentMerge.Apply(target, JObject.Parse(changed), replace, Schema);
        Assert.True(JToken.DeepEquals(JObject.Parse(expected), target), target.ToString());
    }
}
