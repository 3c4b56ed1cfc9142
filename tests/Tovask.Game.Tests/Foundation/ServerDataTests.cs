/*
 * Tests how data blocks and the repository that groups them are saved, loaded, merged and released
 * in local storage. The sample blocks differ in whether they are kept locally and in whether their
 * key depends on the user. Each test gets its own folder and store file, opened in the constructor
 * and removed in Dispose. Since the store and the storage context are static, tests that need a
 * user must call BindUser before they save or load.
 */
using System.Text;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Storage;

namespace tovask.Tests.Game.Foundation;

public sealed class ProfileBlock : ServerData
{
    public ProfileBlock()
    {
        DataKey = "profile";
    }

    public string? nickname;
    public int level = 1;
    public List<int> icons = new();
    public bool disposed;

    public override void Dispose()
    {
        disposed = true;
        base.Dispose();
    }
}

/// <summary>
/// Data that is not kept locally: the repository leaves it out of its export, ignores it in local
/// payloads and does not save when it alone changes.
/// </summary>
public sealed class MailBlock : ServerData
{
    public MailBlock()
    {
        DataKey = "mails";
        IsSaveLocal = false;
    }

    public int count;
}

/// <summary>
/// Belongs to the device and not to a user, so its storage key is available before a user is bound.
/// </summary>
public sealed class OptionsBlock : ServerData
{
    public OptionsBlock()
    {
        DataKey = "options";
        StorageScope = LocalDataScope.Device;
    }

    public float volume = 1f;
}

/// <summary>
/// Counts saves and block set-ups while still running the base behaviour, so tests can check how
/// often each happens.
/// </summary>
public sealed class TestRepository : ServerDataRepository
{
    public int saves;
    public int inits;

    public ProfileBlock Profile => (ProfileBlock)DataDict["profile"];

    public MailBlock Mail => (MailBlock)DataDict["mails"];

    public override void Save()
    {
        saves++;
        base.Save();
    }

    /// <summary>
    /// Fills the dictionary under the names used in the JSON payloads. The order matters to the
    /// export test, which expects profile before options.
    /// </summary>
    protected override void _Init()
    {
        inits++;
        DataDict.Add("profile", new ProfileBlock());
        DataDict.Add("mails", new MailBlock());
        DataDict.Add("options", new OptionsBlock());
    }
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which the shared static
/// store and context require.
/// </summary>
[Collection("Global")]
public sealed class ServerDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives each one an empty
    /// store.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-blocks-" + Guid.NewGuid().ToString("N"));

    public ServerDataTests()
    {
        EngineTestReset.ResetAll();
        Directory.CreateDirectory(_folder);
        KeyValueStore.Open(Path.Combine(_folder, "store.db"));
        LocalStorageContext.BindEnvironment(string.Empty);
    }

    public void Dispose()
    {
        LocalStorageContext.BindEnvironment(string.Empty);
        // The store is closed before its folder is deleted, because the database file lies inside
        // it.
        KeyValueStore.Close();
        EngineTestReset.ResetAll();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Binds the environment and the user that make up the key suffix: Live is lower-cased, so
    /// profile becomes profile_live_u1.
    /// </summary>
    private static void BindUser()
    {
        LocalStorageContext.BindEnvironment("Live");
        LocalStorageContext.BindPreviewUser("u1");
    }

    [Fact]
    public void Unbound_user_scope_stores_nothing()
    {
        // Save, delete and load must each do nothing, without an exception, while the block has no
        // key.
        var block = new ProfileBlock { nickname = "kim" };
        block.Save();
        block.DeleteLocalData();
        block.Load();

        Assert.Equal(string.Empty, block.LocalStorageKey);
        Assert.False(block.HasLocalData());
        Assert.False(KeyValueStore.HasKey("profile"));
        Assert.Equal("options", new OptionsBlock().LocalStorageKey); // the device scope needs no binding
    }

    [Fact]
    public void Block_saves_base64_of_its_json_under_the_scoped_key_and_loads_after_a_store_restart()
    {
        BindUser();
        var block = new ProfileBlock { nickname = "김", level = 7, icons = { 3, 4 } };
        block.Save();

        Assert.Equal("profile_live_u1", block.LocalStorageKey);
        var stored = KeyValueStore.GetString("profile_live_u1");
        Assert.Equal(block.ToString(), Encoding.UTF8.GetString(Convert.FromBase64String(stored)));

        // Reopening the file shows that the value was written to it and is not just held in
        // memory.
        KeyValueStore.Close();
        KeyValueStore.Open(Path.Combine(_folder, "store.db"));

        var loaded = new ProfileBlock();
        Assert.True(loaded.HasLocalData());
        loaded.Load();
        Assert.Equal(block.ToString(), loaded.ToString());

        loaded.DeleteLocalData();
        Assert.False(loaded.HasLocalData());
    }

    [Fact]
    public void A_long_block_is_stored_padded_to_a_whole_step_and_reads_back_the_same()
    {
        BindUser();
        // The 900 numbers alone take 10 + 180 + 2,400 = 2,590 digits, well above the 1,024 bytes
        // up to which a block is stored unpadded.
        var block = new ProfileBlock { nickname = "긴 이름", icons = Enumerable.Range(0, 900).ToList() };
        block.Save();

        // The JSON, followed by spaces up to a whole step: the stored length stays while the text changes within it.
        var stored = Convert.FromBase64String(KeyValueStore.GetString("profile_live_u1"));
        var json = Encoding.UTF8.GetBytes(block.ToString());
        Assert.True(json.Length > LocalStorageCodec.PaddedAbove);
        Assert.Equal(0, stored.Length % LocalStorageCodec.PaddingStep);
        // The JSON ends with a brace, so trimming spaces from the end removes just the padding.
        Assert.Equal(json, stored.AsSpan().TrimEnd((byte)' ').ToArray());
        // Level grows from 1 to 12345, four more characters, which the padding absorbs.
        block.level = 12345;
        block.Save();
        Assert.Equal(stored.Length, Convert.FromBase64String(KeyValueStore.GetString("profile_live_u1")).Length);

        KeyValueStore.Close();
        KeyValueStore.Open(Path.Combine(_folder, "store.db"));
        var loaded = new ProfileBlock();
        loaded.Load();
        Assert.Equal(block.ToString(), loaded.ToString());
    }

    /// <summary>
    /// Above 1,024 bytes the length rises to the next multiple of 3,072, so 1,025 gives 3,072 and
    /// 3,073 gives 6,144. An exact multiple gains nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1024, 1024)] // fits on its page: not padded
    [InlineData(1025, 3072)]
    [InlineData(3072, 3072)]
    [InlineData(3073, 6144)]
    public void Stored_lengths_are_padded_only_above_a_page(int jsonLength, int stored) =>
        Assert.Equal(stored, LocalStorageCodec.StoredLength(jsonLength));

    /// <summary>
    /// Each value fails at a later stage: decoding the Base64, finding an object in the JSON, then
    /// importing a member. The outcome must be the same for all three.
    /// </summary>
    [Theory]
    [InlineData("%%% not base64 %%%")]
    [InlineData("WzEsMl0=")] // Base64 of [1,2]: JSON, but not an object
    [InlineData("eyJsZXZlbCI6InRlbiJ9")] // {"level":"ten"}: the import fails
    public void Corrupt_value_logs_an_error_and_keeps_the_value_aside_and_the_block(string corrupt)
    {
        BindUser();
        KeyValueStore.SetString("profile_live_u1", corrupt);
        var block = new ProfileBlock { nickname = "kept" };
        var errors = new List<string>();

        // Collects warnings and errors, so the single entry expected below also rules out an extra
        // warning.
        using (Log.Capture(e => { if (e.Level >= LogLevel.Warn) { errors.Add(e.Level + " " + e.Text); } }))
        {
            block.Load();
        }

        var error = Assert.Single(errors);
        Assert.StartsWith("Error [LocalStorage] Load failed. DataKey:profile, StorageKey:profile_live_u1, Error:", error, StringComparison.Ordinal);
        Assert.EndsWith("; the value is kept as profile_live_u1.unreadable.", error, StringComparison.Ordinal);
        Assert.True(block.LocalCopyUnreadable);
        // The unreadable value stays under its own key and is also copied to a second one, while
        // the block keeps the values it had before the load.
        Assert.Equal(corrupt, KeyValueStore.GetString("profile_live_u1"));
        Assert.Equal(corrupt, KeyValueStore.GetString("profile_live_u1.unreadable"));
        Assert.Equal("kept", block.nickname);
        Assert.Equal(1, block.level);
    }

    [Fact]
    public void Merge_saves_once_only_when_a_locally_kept_block_changed()
    {
        BindUser();
        var repo = new TestRepository();
        repo.Init();
        // The second Init must not build the blocks again, or the changes held in them would be
        // lost.
        repo.Init();
        Assert.Equal(1, repo.inits);

        repo.UpdateJson(JObject.Parse("""{ "mails": { "count": 3 } }"""), isLocalData: false);
        Assert.Equal(3, repo.Mail.count);
        Assert.Equal(0, repo.saves);

        // Two locally kept blocks change in this one payload, yet it leads to a single save. The
        // mail change before it led to none.
        repo.UpdateJson(JObject.Parse("""{ "profile": { "level": 5 }, "options": { "volume": 0.5 }, "mails": { "count": 4 } }"""), isLocalData: false);
        Assert.Equal(1, repo.saves);
        Assert.True(repo.HasLocalData());
        Assert.Equal("SaveData_live_u1", repo.LocalStorageKey);

        repo.UpdateJson(JObject.Parse("""{ "profile": { "level": 6 } }"""), isLocalData: true);
        Assert.Equal(1, repo.saves); // local payloads never save
    }

    [Fact]
    public void Repository_save_holds_only_local_blocks_and_its_load_skips_the_others()
    {
        BindUser();
        var repo = new TestRepository();
        repo.Init();
        // As a server payload this does feed the mail block, so its absence from the export below
        // comes from the block's setting and not from missing data.
        repo.ImportJson(JObject.Parse("""{ "profile": { "nickname": "lee", "icons": [ 1 ] }, "mails": { "count": 2 } }"""), isLocalData: false);

        var export = repo.ExportJson();
        Assert.Equal(new[] { "profile", "options" }, export.Properties().Select(p => p.Name));
        repo.Save();

        // A local save that (wrongly) carries a non-local block must not feed it.
        var fresh = new TestRepository();
        fresh.Init();
        fresh.ImportJson(JObject.Parse("""{ "profile": "{\"level\": 9}", "mails": { "count": 8 } }"""), isLocalData: true);
        Assert.Equal(9, fresh.Profile.level); // a member holding JSON text is parsed
        Assert.Equal(0, fresh.Mail.count);

        // A third repository starts from defaults, so the name and icons it shows can only come
        // from the stored save.
        var restored = new TestRepository();
        restored.Init();
        restored.Load();
        Assert.Equal("lee", restored.Profile.nickname);
        Assert.Equal(new[] { 1 }, restored.Profile.icons);
    }

    [Fact]
    public void Repository_corrupt_save_is_reported_and_kept()
    {
        BindUser();
        KeyValueStore.SetString("SaveData_live_u1", "{not base64}");
        var repo = new TestRepository();
        repo.Init();
        var warnings = new List<string>();
        using (Log.Capture(e => warnings.Add(e.Text)))
        {
            repo.Load();
        }

        Assert.Contains(warnings, w => w.StartsWith("[LocalStorage] Repository load failed. StorageKey:SaveData_live_u1, Error:", StringComparison.Ordinal));
        // The failed load must not delete the stored value, so it is still found afterwards.
        Assert.True(repo.HasLocalData());
    }

    /// <summary>
    /// Release disposes the current blocks and sets up new ones straight away: the set-up count
    /// goes from 1 to 2 and the repository remains initialised. A block reference taken before the
    /// call is therefore stale.
    /// </summary>
    [Fact]
    public void Release_disposes_the_blocks_and_builds_new_ones()
    {
        var repo = new TestRepository();
        repo.Init();
        var old = repo.Profile;
        repo.Release();
        Assert.True(old.disposed);
        Assert.NotSame(old, repo.Profile);
        Assert.True(repo.Inited);
        Assert.Equal(2, repo.inits);
    }
}
