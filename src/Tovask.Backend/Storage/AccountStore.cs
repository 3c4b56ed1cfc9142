using System.Globalization;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask.Backend.Storage;

/// <summary>
/// The local server's authoritative store: one account document per environment and player, the player's open game
/// session and the users of the authentication service (<see cref="Users"/>), in a SQLite file of their own. Every write is one transaction, so a crash never leaves half a merge.
/// All SQL is parameterised; nothing a client sends becomes part of a statement.
/// Main thread only (the local server answers requests on the main loop); lives from <see cref="Open"/> to
/// <see cref="Dispose"/>.
/// </summary>
public sealed partial class AccountStore : IDisposable
{
    private readonly SqliteConnection _connection;
    private SqliteTransaction? _change;
    private KeptDocument? _kept;
    private bool _disposed;
    private bool _recoveryTaken;

    private AccountStore(SqliteConnection connection, string? filePath)
    {
        _connection = connection;
        FilePath = filePath;
        CreateSchema();
        Users = new UserDirectory(Command, () => _connection.BeginTransaction());
        Documents = new DocumentStore(Command, () => _connection.BeginTransaction());
        Rankings = new RankingStore(Command);
        Receipts = new ReceiptLedger(Command);
    }

    /// <summary>The server's records of verified store transactions, in the same file.</summary>
    public ReceiptLedger Receipts { get; }

    /// <summary>The leaderboards of the local server, in the same file.</summary>
    public RankingStore Rankings { get; }

    /// <summary>The documents of the local document service, in the same file.</summary>
    public DocumentStore Documents { get; }

    /// <summary>The users of the local authentication service, in the same file.</summary>
    public UserDirectory Users { get; }

    /// <summary>The database file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Opens (creating when needed) the store at <paramref name="filePath"/>.</summary>
    public static AccountStore Open(string filePath)
    {
        return SqliteFile.Open(filePath, (connection, full) => new AccountStore(connection, full));
    }

    /// <summary>
    /// Like <see cref="Open"/>, but a file that is not a readable store never stops the game and is never taken for a
    /// new installation: a file that is damaged or not SQLite at all, and one that is empty or holds no tables while its
    /// log is beside it or <paramref name="earlierSaves"/> says the device saved before, is moved aside to
    /// "FILE.damaged-TIMESTAMP" (with its journal files) and kept; a file that is missing while its recovery copies
    /// (<see cref="StoreCopies"/>) or the device's earlier saves say it was there is lost. Either way the newest whole
    /// recovery copy is put in its place, and every account document, user and granted receipt that could still be read
    /// from a damaged file (and which user this device signed in last) is carried into it; without a whole copy a new
    /// store is begun with what could be read. Error lines name the files, and <see cref="Recovery"/> says what was
    /// done. Sessions of a damaged file are not carried over (the next sign-in opens a new one).
    /// </summary>
    public static AccountStore OpenOrRecover(string filePath, Func<bool>? earlierSaves = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var full = Path.GetFullPath(filePath);
        var copies = new StoreCopies(full);
        var existed = File.Exists(full);
        var hadLog = File.Exists(full + "-wal") && new FileInfo(full + "-wal").Length > 0;
        bool SavedBefore() => hadLog || earlierSaves?.Invoke() == true;
        string reason;
        if (!existed && !hadLog && (copies.Whole().Count > 0 || earlierSaves?.Invoke() == true))
        {
            return Restore(full, copies, null, copies.Whole().Count > 0 ? "recovery copies of it exist" : "this device saved before");
        }

        if (existed && new FileInfo(full).Length == 0 && SavedBefore())
        {
            // An empty file would be taken for a new database, and its log beside it thrown away.
            reason = "the file is empty";
        }
        else
        {
            try
            {
                var store = SqliteFile.Open(full, (connection, path) =>
                {
                    if (existed && !SqliteFile.HasTables(connection) && SavedBefore())
                    {
                        throw new EmptyStoreException();
                    }

                    return new AccountStore(connection, path);
                });
                reason = store.CheckIntegrity();
                if (reason.Length == 0)
                {
                    store.Copies = new StoreCopies(full, store.TotalChanges);
                    return store;
                }

                store.Dispose();
            }
            catch (EmptyStoreException)
            {
                reason = "it holds no tables";
            }
            catch (SqliteException ex) when (SqliteFile.IsDamage(ex))
            {
                reason = ex.Message.TrimEnd('.');
            }
        }

        return Restore(full, copies, SqliteFile.SetAside(full), reason);
    }

    // The store put back in place of a lost file (aside null) or of a damaged one kept as aside: the newest whole copy,
    // then what still reads in the damaged file over it (it may be newer than the copy); a new store without a copy.
    private static AccountStore Restore(string full, StoreCopies copies, string? aside, string reason)
    {
        var restored = copies.RestoreNewest(full);
        var fresh = Open(full);
        fresh.Copies = new StoreCopies(full, fresh.TotalChanges);
        fresh.Recovery = new StoreRecovery(aside != null, restored?.TakenAtUtc);
        var source = restored is { } used
            ? "the recovery copy " + used.Copy + " of " + used.TakenAtUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC was put in its place"
            : "no whole recovery copy was found, so a new store was begun";
        if (aside == null)
        {
            Log.Error("[LocalServer] The account store " + full + " is missing, though " + reason + "; " + source + ".");
            return fresh;
        }

        var (accounts, users, receipts) = SqliteFile.ReadAside(aside, readable =>
        {
            var recovered = ReadWhatCanBeRead(readable);
            foreach (var (environment, userId, document) in recovered)
            {
                fresh.Save(environment, userId, document);
            }

            // The sign-in users go along, or every recovered account would lose the user it belongs to; so do the
            // granted receipts, or a store order still open would be granted a second time.
            return (recovered.Count, fresh.Users.RecoverFrom(readable, Apps.BackendApp.DefaultName), fresh.Receipts.RecoverFrom(readable));
        });
        Log.Info("[LocalServer] " + users.ToString(CultureInfo.InvariantCulture) + " sign-in user(s) carried over from " + aside + ".");
        Log.Info("[LocalServer] " + receipts.ToString(CultureInfo.InvariantCulture) + " granted receipt record(s) carried over from " + aside + ".");
        Log.Error("[LocalServer] The account store " + full + " could not be read (" + reason + "). It is kept as " + aside + "; " + source +
                  ", and the " + accounts.ToString(CultureInfo.InvariantCulture) +
                  " account(s) that could still be read were carried into it. An account that could not be read starts anew at its next sign-in.");
        return fresh;
    }

    /// <summary>What <see cref="OpenOrRecover"/> found and did when the file was lost or damaged; null when it opened as
    /// it was (and for stores opened otherwise).</summary>
    public StoreRecovery? Recovery { get; private set; }

    /// <summary>
    /// <see cref="Recovery"/> the first time it is asked for (null after): what the player is to be told once.
    /// </summary>
    public StoreRecovery? TakeRecovery()
    {
        var recovery = _recoveryTaken ? null : Recovery;
        _recoveryTaken = true;
        return recovery;
    }

    /// <summary>The recovery copies of this store (stores opened with <see cref="OpenOrRecover"/>); null otherwise.</summary>
    public StoreCopies? Copies { get; private set; }

    /// <summary>
    /// Starts a recovery copy on a worker when one is due (<see cref="StoreCopies.CopyIfDue"/>, by the play clock
    /// <paramref name="nowSeconds"/>); nothing without copies.
    /// </summary>
    public void CopyIfDue(double nowSeconds)
    {
        if (!_disposed)
        {
            Copies?.CopyIfDue(nowSeconds);
        }
    }

    /// <summary>Makes a recovery copy now unless nothing changed since the last (the end of the game; no frame is drawn).</summary>
    public void CopyNow()
    {
        if (!_disposed)
        {
            Copies?.CopyNow();
        }
    }

    /// <summary>
    /// Copies the write-ahead log into the file, so the file alone holds every account (on quit, on pause); a failure
    /// (a full disk) is logged and leaves the saves in the log.
    /// </summary>
    public void Checkpoint()
    {
        if (_disposed || FilePath == null)
        {
            return;
        }

        if (SqliteFile.Checkpoint(_connection) is { } failure)
        {
            Log.Warn("[LocalServer] The account store's log could not be copied into " + FilePath + " (" + failure + "); its saves stay in the log.");
        }
    }

    /// <summary>A store that lives only as long as this object (tests).</summary>
    public static AccountStore InMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        return new AccountStore(connection, null);
    }

    /// <summary>Whether an account document exists for the player.</summary>
    public bool Exists(string environment, string userId)
    {
        using var command = Command("SELECT 1 FROM accounts WHERE env = $env AND user_id = $user");
        Bind(command, environment, userId);
        return command.ExecuteScalar() != null;
    }

    /// <summary>A copy of the player's document; an empty object when the player has none.</summary>
    public JObject Load(string environment, string userId) => Read(environment, userId).Document;

    /// <summary>
    /// The player's document as stored now, with the text it was read from: a change merged with
    /// <see cref="Apply(string, string, JObject, bool, DocumentSchema, ReceiptRecord?, AccountReading?, Action?)"/> starts from
    /// it instead of reading the document again while the stored text is still the same. The document is the caller's
    /// own copy. The store keeps the document it last read or wrote, parsed, beside its text: while the stored text is
    /// still that text, a reading copies it instead of parsing the text again, and a change merges into it.
    /// </summary>
    public AccountReading Read(string environment, string userId)
    {
        var text = ReadText(environment, userId);
        return new AccountReading(environment, userId, text, (JObject)Kept(environment, userId, text).DeepClone());
    }

    /// <summary>Stores <paramref name="document"/> as the player's whole document.</summary>
    public void Save(string environment, string userId, JObject document)
    {
        ArgumentNullException.ThrowIfNull(document);
        _kept = null;
        using var transaction = _connection.BeginTransaction();
        Write(transaction, environment, userId, document);
        transaction.Commit();
    }

    /// <summary>Removes the player's document and session.</summary>
    public void Delete(string environment, string userId)
    {
        _kept = null;
        using var transaction = _connection.BeginTransaction();
        foreach (var sql in new[]
                 {
                     "DELETE FROM accounts WHERE env = $env AND user_id = $user",
                     "DELETE FROM sessions WHERE env = $env AND user_id = $user",
                 })
        {
            using var command = Command(sql);
            command.Transaction = transaction;
            Bind(command, environment, userId);
            command.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>The player's open game session id, or empty when none is open.</summary>
    public string GetSession(string environment, string userId)
    {
        using var command = Command("SELECT session_id FROM sessions WHERE env = $env AND user_id = $user");
        Bind(command, environment, userId);
        return command.ExecuteScalar() as string ?? string.Empty;
    }

    /// <summary>Opens <paramref name="sessionId"/> as the player's one game session, closing any earlier one.</summary>
    public void SetSession(string environment, string userId, string sessionId, long startedAtMs)
    {
        ArgumentException.ThrowIfNullOrEmpty(sessionId);
        using var transaction = _connection.BeginTransaction();
        using var command = Command(
            "INSERT INTO sessions (env, user_id, session_id, started_at) VALUES ($env, $user, $session, $started) " +
            "ON CONFLICT (env, user_id) DO UPDATE SET session_id = excluded.session_id, started_at = excluded.started_at;" +
            // The account that played last on this device: what a recovery signs in when the signed-in record is lost.
            "INSERT INTO last_played (slot, env, user_id, at) VALUES (1, $env, $user, $started) " +
            "ON CONFLICT (slot) DO UPDATE SET env = excluded.env, user_id = excluded.user_id, at = excluded.at");
        Bind(command, environment, userId);
        command.Parameters.AddWithValue("$session", sessionId);
        command.Parameters.AddWithValue("$started", startedAtMs);
        command.Transaction = transaction;
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    /// <summary>Closes the player's game session.</summary>
    public void ClearSession(string environment, string userId)
    {
        using var command = Command("DELETE FROM sessions WHERE env = $env AND user_id = $user");
        Bind(command, environment, userId);
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Copies?.Wait();
        // Closing the last connection copies the log into the file and removes the log.
        _connection.Dispose();
    }

    /// <summary>
    /// Lets the store grow no further than the pages it has now (null: no limit), so that a write needing room fails as
    /// on a full disk, with SQLite's own error (tests).
    /// </summary>
    internal void LimitGrowth(bool limited)
    {
        using var command = Command(limited ? "PRAGMA page_count" : "PRAGMA max_page_count = 1073741823");
        var pages = Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        if (limited)
        {
            using var limit = Command("PRAGMA max_page_count = " + pages.ToString(CultureInfo.InvariantCulture));
            limit.ExecuteScalar();
        }
    }

    // The rows this connection changed since it opened, so an unchanged store is not copied again.
    private long TotalChanges()
    {
        using var command = Command("SELECT total_changes()");
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>Empty when the file's pages read back whole, else what the check found.</summary>
    private string CheckIntegrity()
    {
        using var command = Command("PRAGMA quick_check");
        var findings = new List<string>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            findings.Add(reader.GetString(0));
        }

        return findings is ["ok"] ? string.Empty : string.Join("; ", findings);
    }

    /// <summary>The account documents of a damaged file that still read and parse, up to the first unreadable row.</summary>
    private static List<(string Environment, string UserId, JObject Document)> ReadWhatCanBeRead(string damagedFile)
    {
        var found = new List<(string, string, JObject)>();
        try
        {
            using var connection = new SqliteConnection(SqliteFile.ReadOnly(damagedFile));
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT env, user_id, document FROM accounts";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                try
                {
                    if (JToken.Parse(reader.GetString(2)) is JObject document)
                    {
                        found.Add((reader.GetString(0), reader.GetString(1), document));
                    }
                }
                catch (JsonException)
                {
                    // A document that no longer parses is left in the kept file.
                }
            }
        }
        catch (SqliteException)
        {
            // Nothing more can be read past this point; what was read is kept.
        }

        return found;
    }

    private sealed class EmptyStoreException : Exception
    {
    }

    private void CreateSchema()
    {
        using var command = Command(
            "CREATE TABLE IF NOT EXISTS accounts (env TEXT NOT NULL, user_id TEXT NOT NULL, document TEXT NOT NULL, " +
            "PRIMARY KEY (env, user_id));" +
            "CREATE TABLE IF NOT EXISTS sessions (env TEXT NOT NULL, user_id TEXT NOT NULL, session_id TEXT NOT NULL, " +
            "started_at INTEGER NOT NULL, PRIMARY KEY (env, user_id));" +
            "CREATE TABLE IF NOT EXISTS last_played (slot INTEGER NOT NULL PRIMARY KEY CHECK (slot = 1), env TEXT NOT NULL, " +
            "user_id TEXT NOT NULL, at INTEGER NOT NULL);");
        command.ExecuteNonQuery();
    }

    // Writes the document and answers the text it was stored as.
    private string Write(SqliteTransaction transaction, string environment, string userId, JObject document)
    {
        using var command = Command(
            "INSERT INTO accounts (env, user_id, document) VALUES ($env, $user, $doc) " +
            "ON CONFLICT (env, user_id) DO UPDATE SET document = excluded.document");
        command.Transaction = transaction;
        Bind(command, environment, userId);
        var text = document.ToString(Formatting.None);
        command.Parameters.AddWithValue("$doc", text);
        command.ExecuteNonQuery();
        return text;
    }

    private SqliteCommand Command(string sql)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var command = _connection.CreateCommand();
        command.CommandText = sql;

        // Inside a change (Apply), every statement of the store is part of its transaction.
        command.Transaction = _change;
        return command;
    }

    private static void Bind(SqliteCommand command, string environment, string userId)
    {
        command.Parameters.AddWithValue("$env", environment ?? string.Empty);
        command.Parameters.AddWithValue("$user", userId ?? string.Empty);
    }

    private static JObject Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return new JObject();
        }

        return JToken.Parse(text) as JObject ?? new JObject();
    }
}

/// <summary>
/// What opening found of a lost or damaged account store: <see cref="Damaged"/> (false: the file was missing) and when the
/// recovery copy put in its place was made (null: no whole copy was found and the store was begun anew).
/// </summary>
public sealed record StoreRecovery(bool Damaged, DateTime? CopyTakenAtUtc);

/// <summary>
/// A player's account document as <see cref="AccountStore.Read"/> found it: the stored <see cref="Text"/> (null when the
/// player has none) and the <see cref="Document"/> parsed from it (empty when none).
/// </summary>
public sealed record AccountReading(string Environment, string UserId, string? Text, JObject Document);
