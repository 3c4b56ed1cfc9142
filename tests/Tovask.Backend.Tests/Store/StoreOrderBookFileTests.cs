/*
 * Checks how an order book is recovered from a damaged file: the theory writes a bad store.db,
 * opens it through StoreOrderBook.OpenOrRecover, then inspects the file set aside, the logged
 * error and a second opening. Each case works in a temporary folder of its own, which Dispose
 * deletes.
 */
using tovask.Backend.Store;

namespace tovask.Tests.Backend.Store;

public sealed class StoreOrderBookFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-orders-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Theory]
    [InlineData("text")]
    [InlineData("torn")]
    public void A_book_that_is_not_a_database_is_kept_aside_and_the_store_goes_on_with_the_orders_that_still_read(string damage)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "store.db");
        if (damage == "text")
        {
            DamagedFile.WriteNotADatabase(path);
        }
        else
        {
            using (var book = StoreOrderBook.Open(path))
            {
                // Added first, with about 80,000 characters of later orders behind it, so the
                // damage at the file's end is expected to leave this one readable.
                book.Add(new StoredOrder("T-kept", "starter", "tovask.starter", "r", StoreOrderState.Pending, 1, 1));
                for (var i = 0; i < 40; i++)
                {
                    book.Add(new StoredOrder("T-" + i, "daily", "tovask.daily", new string('r', 2000), StoreOrderState.Confirmed, 2, 2));
                }
            }

            DamagedFile.TearTail(path);
        }

        // Taken before recovery, because afterwards path holds the recovered book; the file set
        // aside must match these bytes exactly.
        var original = File.ReadAllBytes(path);
        var errors = new List<string>();
        using (tovask.Engine.Log.Capture(e => errors.Add(e.Text)))
        using (var recovered = StoreOrderBook.OpenOrRecover(path))
        {
            // The "text" case never held an order, so there T-kept must be absent.
            Assert.Equal(damage == "torn", recovered.Find("T-kept") != null);
            recovered.Add(new StoredOrder("T-new", "starter", "tovask.starter", "r", StoreOrderState.Pending, 3, 3));
        }

        var aside = Assert.Single(Directory.GetFiles(_folder, "store.db.damaged-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains(errors, e => e.Contains("The order book " + path + " could not be read", StringComparison.Ordinal) && e.Contains(aside, StringComparison.Ordinal));
        // Opening again proves that T-new was persisted and that the recovered book counts as
        // sound: a second damaged file would fail the last assertion.
        using var reopened = StoreOrderBook.OpenOrRecover(path);
        Assert.NotNull(reopened.Find("T-new"));
        Assert.Single(Directory.GetFiles(_folder, "store.db.damaged-*"));
    }
}
