using Microsoft.Data.Sqlite;
using tovask.Backend.Storage;

namespace tovask.Backend.Store;

/// <summary>One order as the local store keeps it on the device.</summary>
public sealed record StoredOrder(
    string TransactionId,
    string ProductKey,
    string StoreProductId,
    string Receipt,
    StoreOrderState State,
    long CreatedAtMs,
    long UpdatedAtMs);

/// <summary>
/// The local store's orders on this device, in a SQLite file of their own ("store.db" in the data folder): every paid or
/// deferred order with its receipt and state, so that an order left open when the game ends (paid but not confirmed) is
/// still there at the next start. Every change is one statement, committed at once. All SQL is parameterised. Main
/// thread only; lives from <see cref="Open"/> to <see cref="Dispose"/>.
/// </summary>
public sealed class StoreOrderBook : IDisposable
{
    public const string DatabaseFileName = "store.db";
    private readonly SqliteConnection _connection;
    private bool _disposed;

    private StoreOrderBook(SqliteConnection connection)
    {
        _connection = connection;
        using var create = Command(
            "CREATE TABLE IF NOT EXISTS store_orders (transaction_id TEXT NOT NULL PRIMARY KEY, product_key TEXT NOT NULL, " +
            "store_product_id TEXT NOT NULL, receipt TEXT NOT NULL, state INTEGER NOT NULL, created_at INTEGER NOT NULL, " +
            "updated_at INTEGER NOT NULL);");
        create.ExecuteNonQuery();
    }

    public static StoreOrderBook Open(string filePath)
    {
        return SqliteFile.Open(filePath, (connection, _) => new StoreOrderBook(connection));
    }

    /// <summary>
    /// Like <see cref="Open"/>, but a file that is not a readable order book (damaged, or not SQLite at all) never breaks
    /// the store: it is moved aside to "FILE.damaged-TIMESTAMP" (with its journal files) and kept, a new book is begun
    /// with every order that could still be read from it, and an error line names both files.
    /// </summary>
    public static StoreOrderBook OpenOrRecover(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var full = Path.GetFullPath(filePath);
        string reason;
        try
        {
            var book = Open(full);
            using (var check = book.Command("PRAGMA quick_check"))
            {
                reason = check.ExecuteScalar() as string ?? string.Empty;
            }

            if (reason == "ok")
            {
                return book;
            }

            book.Dispose();
        }
        catch (SqliteException ex) when (SqliteFile.IsDamage(ex))
        {
            reason = ex.Message.TrimEnd('.');
        }

        var aside = SqliteFile.SetAside(full);
        var fresh = Open(full);
        var orders = SqliteFile.ReadAside(aside, readable =>
        {
            var copied = 0;
            try
            {
                using var source = new SqliteConnection(SqliteFile.ReadOnly(readable));
                source.Open();
                using var read = source.CreateCommand();
                read.CommandText = "SELECT * FROM store_orders";
                using var reader = read.ExecuteReader();
                while (reader.Read())
                {
                    var order = ReadOne(reader);
                    if (fresh.Find(order.TransactionId) == null)
                    {
                        fresh.Add(order);
                        copied++;
                    }
                }
            }
            catch (SqliteException)
            {
                // Nothing more can be read past this point; what was read is kept.
            }

            return copied;
        });
        tovask.Engine.Log.Error("[Store] The order book " + full + " could not be read (" + reason + "). It is kept as " + aside +
                  "; a new book was begun with the " + orders.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                  " order(s) that could still be read.");
        return fresh;
    }

    /// <summary>A book that lives only as long as this object (tests).</summary>
    public static StoreOrderBook InMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        return new StoreOrderBook(connection);
    }

    public void Add(StoredOrder order)
    {
        ArgumentNullException.ThrowIfNull(order);
        using var command = Command(
            "INSERT INTO store_orders (transaction_id, product_key, store_product_id, receipt, state, created_at, updated_at) " +
            "VALUES ($txn, $product, $store, $receipt, $state, $created, $updated)");
        command.Parameters.AddWithValue("$txn", order.TransactionId);
        command.Parameters.AddWithValue("$product", order.ProductKey);
        command.Parameters.AddWithValue("$store", order.StoreProductId);
        command.Parameters.AddWithValue("$receipt", order.Receipt);
        command.Parameters.AddWithValue("$state", (int)order.State);
        command.Parameters.AddWithValue("$created", order.CreatedAtMs);
        command.Parameters.AddWithValue("$updated", order.UpdatedAtMs);
        command.ExecuteNonQuery();
    }

    /// <summary>Moves the order to <paramref name="state"/> (with a new receipt when given); false when there is no such order.</summary>
    public bool SetState(string transactionId, StoreOrderState state, long updatedAtMs, string? receipt = null)
    {
        using var command = Command(
            "UPDATE store_orders SET state = $state, updated_at = $updated, receipt = COALESCE($receipt, receipt) WHERE transaction_id = $txn");
        command.Parameters.AddWithValue("$txn", transactionId ?? string.Empty);
        command.Parameters.AddWithValue("$state", (int)state);
        command.Parameters.AddWithValue("$updated", updatedAtMs);
        command.Parameters.AddWithValue("$receipt", (object?)receipt ?? DBNull.Value);
        return command.ExecuteNonQuery() > 0;
    }

    public StoredOrder? Find(string transactionId)
    {
        using var command = Command("SELECT * FROM store_orders WHERE transaction_id = $txn");
        command.Parameters.AddWithValue("$txn", transactionId ?? string.Empty);
        return Read(command).FirstOrDefault();
    }

    /// <summary>The orders in <paramref name="state"/>, oldest first.</summary>
    public List<StoredOrder> InState(StoreOrderState state)
    {
        using var command = Command("SELECT * FROM store_orders WHERE state = $state ORDER BY created_at, transaction_id");
        command.Parameters.AddWithValue("$state", (int)state);
        return Read(command);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Closing the last connection copies the log into the file and removes the log.
        _connection.Dispose();
    }

    private static List<StoredOrder> Read(SqliteCommand command)
    {
        var list = new List<StoredOrder>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            list.Add(ReadOne(reader));
        }

        return list;
    }

    private static StoredOrder ReadOne(SqliteDataReader reader) => new(
        reader.GetString(reader.GetOrdinal("transaction_id")),
        reader.GetString(reader.GetOrdinal("product_key")),
        reader.GetString(reader.GetOrdinal("store_product_id")),
        reader.GetString(reader.GetOrdinal("receipt")),
        (StoreOrderState)reader.GetInt32(reader.GetOrdinal("state")),
        reader.GetInt64(reader.GetOrdinal("created_at")),
        reader.GetInt64(reader.GetOrdinal("updated_at")));

    private SqliteCommand Command(string sql)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }
}
