using Microsoft.Data.Sqlite;

namespace tovask.Backend.Storage;

/// <summary>The server's record of one store transaction it has verified (or is verifying).</summary>
public sealed record ReceiptRecord(
    string TransactionId,
    string Environment,
    string UserId,
    int ProductId,
    string StoreProductId,
    ReceiptState State,
    long UpdatedAtMs);

/// <summary>Where the server is with one store transaction.</summary>
public enum ReceiptState
{
    /// <summary>A verification has taken the transaction and has not finished its grant yet.</summary>
    Verifying = 0,

    /// <summary>The transaction's goods were granted to <see cref="ReceiptRecord.UserId"/>.</summary>
    Granted = 1,
}

/// <summary>
/// The local server's receipt records, kept in the account store's file: one row per store transaction. A row in
/// <see cref="ReceiptState.Granted"/> is written in the same transaction as the grant's account change
/// (<see cref="AccountStore.Apply(string, string, Newtonsoft.Json.Linq.JObject, bool, DocumentSchema, ReceiptRecord?)"/>),
/// so a receipt is never recorded without its goods nor granted twice. A <see cref="ReceiptState.Verifying"/> row marks a
/// verification in progress; it only outlives its call when the call failed half-way, and then only for its lease.
/// All SQL is parameterised. Main thread only; lives with its <see cref="AccountStore"/>.
/// </summary>
public sealed class ReceiptLedger
{
    private readonly Func<string, SqliteCommand> _command;

    internal ReceiptLedger(Func<string, SqliteCommand> command)
    {
        _command = command;
        using var create = _command(
            "CREATE TABLE IF NOT EXISTS store_receipts (transaction_id TEXT NOT NULL PRIMARY KEY, env TEXT NOT NULL, " +
            "user_id TEXT NOT NULL, product_id INTEGER NOT NULL, store_product_id TEXT NOT NULL, state INTEGER NOT NULL, " +
            "updated_at INTEGER NOT NULL);");
        create.ExecuteNonQuery();
    }

    /// <summary>The record of the transaction, or null when the server has never seen it.</summary>
    public ReceiptRecord? Find(string transactionId)
    {
        using var command = _command(
            "SELECT transaction_id, env, user_id, product_id, store_product_id, state, updated_at FROM store_receipts WHERE transaction_id = $txn");
        command.Parameters.AddWithValue("$txn", transactionId ?? string.Empty);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        return new ReceiptRecord(
            reader.GetString(0),
            reader.GetString(1),
            reader.GetString(2),
            reader.GetInt32(3),
            reader.GetString(4),
            (ReceiptState)reader.GetInt32(5),
            reader.GetInt64(6));
    }

    /// <summary>All records, oldest first (diagnostics and tests).</summary>
    public List<ReceiptRecord> All()
    {
        using var command = _command("SELECT transaction_id FROM store_receipts ORDER BY updated_at, transaction_id");
        var ids = new List<string>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                ids.Add(reader.GetString(0));
            }
        }

        return ids.Select(Find).OfType<ReceiptRecord>().ToList();
    }

    /// <summary>Writes the record, replacing an earlier one of the same transaction, in its own commit.</summary>
    public void Write(ReceiptRecord record) => Write(record, null);

    /// <summary>Removes the transaction's record when it is still <see cref="ReceiptState.Verifying"/>.</summary>
    public void ReleaseVerifying(string transactionId)
    {
        using var command = _command("DELETE FROM store_receipts WHERE transaction_id = $txn AND state = $state");
        command.Parameters.AddWithValue("$txn", transactionId ?? string.Empty);
        command.Parameters.AddWithValue("$state", (int)ReceiptState.Verifying);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Copies the granted records that still read from a damaged store file (a verification in progress is not carried
    /// over: its grant was never committed); the number copied. A table that reads no further keeps what was read.
    /// </summary>
    internal int RecoverFrom(string damagedFile)
    {
        var copied = 0;
        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = damagedFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using var source = new SqliteConnection(builder.ToString());
            source.Open();
            using var read = source.CreateCommand();
            read.CommandText = "SELECT transaction_id, env, user_id, product_id, store_product_id, updated_at FROM store_receipts WHERE state = $state";
            read.Parameters.AddWithValue("$state", (int)ReceiptState.Granted);
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                if (Find(reader.GetString(0)) != null)
                {
                    continue;
                }

                Write(new ReceiptRecord(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetString(4),
                    ReceiptState.Granted, reader.GetInt64(5)));
                copied++;
            }
        }
        catch (SqliteException)
        {
            // The damaged file reads no further (or an older file has no receipts); what was read is kept.
        }

        return copied;
    }

    internal void Write(ReceiptRecord record, SqliteTransaction? transaction)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var command = _command(
            "INSERT INTO store_receipts (transaction_id, env, user_id, product_id, store_product_id, state, updated_at) " +
            "VALUES ($txn, $env, $user, $product, $store, $state, $updated) ON CONFLICT (transaction_id) DO UPDATE SET " +
            "env = excluded.env, user_id = excluded.user_id, product_id = excluded.product_id, " +
            "store_product_id = excluded.store_product_id, state = excluded.state, updated_at = excluded.updated_at");
        command.Transaction = transaction;
        command.Parameters.AddWithValue("$txn", record.TransactionId);
        command.Parameters.AddWithValue("$env", record.Environment ?? string.Empty);
        command.Parameters.AddWithValue("$user", record.UserId ?? string.Empty);
        command.Parameters.AddWithValue("$product", record.ProductId);
        command.Parameters.AddWithValue("$store", record.StoreProductId ?? string.Empty);
        command.Parameters.AddWithValue("$state", (int)record.State);
        command.Parameters.AddWithValue("$updated", record.UpdatedAtMs);
        command.ExecuteNonQuery();
    }
}
