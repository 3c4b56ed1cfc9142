using Newtonsoft.Json.Linq;
using tovask.Backend.Storage;

namespace tovask.Tests.Backend.Storage;

/// <summary>
/// The account store's recovery copies: made whole or not at all, the last three kept, and a lost or damaged store put
/// back from the newest copy that passes its check, never from one cut short.
/// </summary>
[Collection("Global")]
public sealed class StoreCopiesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-copies-" + Guid.NewGuid().ToString("N"));

    public StoreCopiesTests() => Directory.CreateDirectory(_folder);

    private string StorePath => Path.Combine(_folder, "backend.db");

    private string CopiesFolder => Path.Combine(_folder, "backend-copies");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Theory]
    [InlineData("lost")]
    [InlineData("not a database")]
    [InlineData("zeroed first page")]
    public void A_lost_or_damaged_store_comes_back_from_the_newest_whole_copy_never_one_cut_short(string loss)
    {
        // The quit-time copy of a played account: its chapters, its user signed in on this device, a granted receipt.
        using (var store = AccountStore.OpenOrRecover(StorePath))
        {
            Played(store, chapters: 2);
            store.CopyNow();
            Played(store, chapters: 3);
            store.CopyNow();
        }

        var whole = new StoreCopies(StorePath).Whole();
        Assert.Equal(2, whole.Count);

        // A newer copy a kill cut short (its temporary name, half its pages), and one under a whole name that is not.
        var bytes = File.ReadAllBytes(whole[0]);
        File.WriteAllBytes(Path.Combine(CopiesFolder, "backend-0000000009.db" + StoreCopies.PartialSuffix), bytes[..(bytes.Length / 2)]);
        File.WriteAllBytes(Path.Combine(CopiesFolder, "backend-0000000008.db"), bytes[..(bytes.Length / 2)]);
        Damage(loss);

        var errors = new List<string>();
        using (tovask.Engine.Log.Capture(e => errors.Add(e.Text)))
        using (var restored = AccountStore.OpenOrRecover(StorePath, () => true))
        {
            Assert.Equal(3, restored.Load("live", "player").SelectToken("chapters")!.Count());
            Assert.Equal(("tovask-live", "player"), restored.Users.SignedIn("[DEFAULT]"));
            Assert.Equal(["LS.granted"], restored.Receipts.All().Select(r => r.TransactionId));
            var recovery = Assert.IsType<StoreRecovery>(restored.Recovery);
            Assert.Equal(loss != "lost", recovery.Damaged);
            Assert.Equal(File.GetLastWriteTimeUtc(whole[0]), recovery.CopyTakenAtUtc);
            Assert.Same(recovery, restored.TakeRecovery());
            Assert.Null(restored.TakeRecovery());
        }

        Assert.Contains(errors, e => e.Contains(StorePath, StringComparison.Ordinal) && e.Contains(whole[0], StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(CopiesFolder, "backend-0000000008.db" + StoreCopies.UnusableSuffix)));
        Assert.Equal(loss != "lost", Directory.GetFiles(_folder, "backend.db.damaged-*").Length == 1);
    }

    [Fact]
    public void Without_a_whole_copy_a_lost_store_is_begun_anew_and_says_so()
    {
        Directory.CreateDirectory(CopiesFolder);
        File.WriteAllBytes(Path.Combine(CopiesFolder, "backend-0000000001.db" + StoreCopies.PartialSuffix), new byte[4096]);

        // A new installation is no loss; a device that saved before makes the missing file one.
        using (var fresh = AccountStore.OpenOrRecover(StorePath, () => false))
        {
            Assert.Null(fresh.Recovery);
        }

        File.Delete(StorePath);
        using var begun = AccountStore.OpenOrRecover(StorePath, () => true);
        Assert.Equal(new StoreRecovery(false, null), begun.Recovery);
    }

    [Fact]
    public void Copies_are_made_whole_when_the_store_changed_and_the_newest_three_kept()
    {
        using var store = AccountStore.OpenOrRecover(StorePath);
        var copies = store.Copies!;
        for (var chapters = 1; chapters <= 5; chapters++)
        {
            Played(store, chapters);
            store.CopyNow();
        }

        // Nothing changed: no sixth copy.
        store.CopyNow();
        Assert.Equal(["backend-0000000005.db", "backend-0000000004.db", "backend-0000000003.db"], copies.Whole().Select(Path.GetFileName));
        Assert.Equal(3, Directory.GetFiles(CopiesFolder).Length);
        Assert.All(copies.Whole(), c => Assert.Null(StoreCopies.Check(c)));
    }

    [Fact]
    public void Copies_during_play_start_every_few_minutes_on_a_worker_while_the_game_writes_on()
    {
        using var store = AccountStore.OpenOrRecover(StorePath);
        var copies = store.Copies!;

        // An existing store without a copy is copied at the first chance; the clock begins at the first frame.
        store.CopyIfDue(10);
        store.CopyIfDue(10 + StoreCopies.IntervalSeconds - 1);
        Assert.False(copies.IsCopying);
        Assert.Empty(copies.Whole());
        store.CopyIfDue(10 + StoreCopies.IntervalSeconds);
        for (var chapters = 1; chapters <= 20; chapters++)
        {
            // The main thread's writes go on while the worker copies.
            Played(store, chapters);
        }

        copies.Wait();
        Assert.Null(StoreCopies.Check(Assert.Single(copies.Whole())));

        // The store changed since: the next copy comes one interval later, not before; then nothing changes.
        store.CopyIfDue(10 + (1.5 * StoreCopies.IntervalSeconds));
        Assert.False(copies.IsCopying);
        store.CopyIfDue(10 + (2 * StoreCopies.IntervalSeconds));
        copies.Wait();
        Assert.Equal(2, copies.Whole().Count);
        store.CopyIfDue(10 + (3 * StoreCopies.IntervalSeconds));
        Assert.False(copies.IsCopying);
        Assert.Equal(2, copies.Whole().Count);
        using var copy = AccountStore.Open(copies.Whole()[0]);
        Assert.Equal(20, copy.Load("live", "player").SelectToken("chapters")!.Count());
    }

    // The account after clearing chapters 1..count, with its user signed in and a granted purchase.
    private static void Played(AccountStore store, int chapters)
    {
        var list = new JArray(Enumerable.Range(1, chapters).Select(i => new JObject { ["id"] = 401000000 + i, ["clear"] = true }));
        store.Save("live", "player", new JObject { ["chapters"] = list });
        if (store.Users.Find("tovask-live", "player") == null)
        {
            store.Users.Add("tovask-live", "player", true, string.Empty, null, 1);
            store.Users.SetSignedIn("[DEFAULT]", "tovask-live", "player");
            store.Receipts.Write(new ReceiptRecord("LS.granted", "live", "player", 701000007, "tovask.neonstone.100", ReceiptState.Granted, 1));
        }
    }

    private void Damage(string loss)
    {
        switch (loss)
        {
            case "lost":
                File.Delete(StorePath);
                break;
            case "not a database":
                DamagedFile.WriteNotADatabase(StorePath);
                break;
            default:
                using (var stream = new FileStream(StorePath, FileMode.Open, FileAccess.Write))
                {
                    stream.Write(new byte[4096]);
                }

                break;
        }
    }
}
