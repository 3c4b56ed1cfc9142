using System.Globalization;
using Microsoft.Data.Sqlite;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask.Backend.Storage;

/// <summary>
/// The recovery copies of a store file, in a folder beside it ("backend.db" keeps them in "backend-copies"): whole
/// copies made with SQLite's online backup while the game writes on, each written under a temporary name, checked and
/// only then given its name ("backend-NNNNNNNNNN.db", a rising number), so a copy cut short by a kill or a full disk is
/// never taken for a whole one; the newest <see cref="Kept"/> are kept. A copy runs on a worker with a connection of its
/// own (<see cref="CopyIfDue"/>, every <see cref="IntervalSeconds"/> of play that changed something) or, at the end of
/// the game, on the calling thread (<see cref="CopyNow"/>). <see cref="RestoreNewest"/> puts the newest copy that passes
/// its check in place of a lost or damaged file. Main thread, except the copy on its worker.
/// </summary>
public sealed class StoreCopies
{
    /// <summary>Whole copies kept; a new one removes the oldest past this count.</summary>
    public const int Kept = 3;

    /// <summary>Seconds of play between two copies (taken only when the store changed since the last).</summary>
    public const double IntervalSeconds = 180;

    /// <summary>The suffix of a copy being written; such a file is never read as a copy.</summary>
    public const string PartialSuffix = ".partial";

    /// <summary>The suffix a copy that failed its check is renamed to; it is never read again.</summary>
    public const string UnusableSuffix = ".unusable";

    private readonly Func<long>? _changes;
    private WorkerResult<string?>? _running;
    private double _lastCopyAt = double.NaN;
    private long _changesAtLastCopy;

    /// <summary>The copies of <paramref name="storeFile"/>; <paramref name="changes"/> counts the store's writes so far
    /// (main thread), so a store that did not change is not copied again.</summary>
    public StoreCopies(string storeFile, Func<long>? changes = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(storeFile);
        StoreFile = Path.GetFullPath(storeFile);
        Folder = Path.Combine(Path.GetDirectoryName(StoreFile)!, Path.GetFileNameWithoutExtension(StoreFile) + "-copies");
        _changes = changes;

        // A store without any copy yet is copied at the first chance even when nothing changed.
        _changesAtLastCopy = Whole().Count > 0 ? 0 : -1;
    }

    /// <summary>The store file that is copied.</summary>
    public string StoreFile { get; }

    /// <summary>The folder of the copies.</summary>
    public string Folder { get; }

    /// <summary>Whether a copy is being written on its worker.</summary>
    public bool IsCopying => _running is { IsDone: false };

    /// <summary>The whole copies (by name: those that finished and were renamed), newest first.</summary>
    public IReadOnlyList<string> Whole()
    {
        if (!Directory.Exists(Folder))
        {
            return Array.Empty<string>();
        }

        try
        {
            return Directory.GetFiles(Folder, Prefix + "*.db")
                .Where(f => Sequence(f) != null)
                .OrderByDescending(f => Sequence(f)!.Value)
                .ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Copies that cannot be listed are none to restore from; the store itself still opens.
            Log.Warn("[LocalServer] The recovery copies in " + Folder + " cannot be read: " + ex.Message);
            return Array.Empty<string>();
        }
    }

    /// <summary>
    /// Starts a copy on a worker when <see cref="IntervalSeconds"/> passed since the last one (by
    /// <paramref name="nowSeconds"/>, the play clock), the store changed since then and no copy is running; reports
    /// a copy that finished with a failure. Nothing is read or written on the calling thread but the store's count of
    /// changes.
    /// </summary>
    public void CopyIfDue(double nowSeconds)
    {
        if (_running is { IsDone: true } done)
        {
            _running = null;
            ReportFailure(done.Take());
        }

        if (double.IsNaN(_lastCopyAt) || nowSeconds < _lastCopyAt)
        {
            // The clock starts here (or began again).
            _lastCopyAt = nowSeconds;
            return;
        }

        if (_running != null || nowSeconds - _lastCopyAt < IntervalSeconds)
        {
            return;
        }

        _lastCopyAt = nowSeconds;
        if (!Changed(out var changes))
        {
            return;
        }

        _changesAtLastCopy = changes;
        _running = WorkerResult<string?>.Start(() => Copy(StoreFile, Folder));
    }

    /// <summary>
    /// Waits for a copy that is running, then copies the store on this thread unless nothing changed since the last
    /// whole copy (the end of the game). Answers the failure's reason, or null.
    /// </summary>
    public string? CopyNow()
    {
        Wait();
        if (!Changed(out var changes) && Whole().Count > 0)
        {
            return null;
        }

        var failure = Copy(StoreFile, Folder);
        if (failure == null)
        {
            _changesAtLastCopy = changes;
        }

        ReportFailure(failure);
        return failure;
    }

    /// <summary>Waits for a copy that is running to end (the store is about to close).</summary>
    public void Wait()
    {
        if (_running is { } running)
        {
            _running = null;
            ReportFailure(running.Take());
        }
    }

    /// <summary>
    /// Puts the newest whole copy that passes SQLite's quick check and holds the store's tables at
    /// <paramref name="target"/> (where no file is), through a temporary file renamed into place; a copy that fails is
    /// renamed "….unusable" and the next older one tried. Answers the copy used and when it was made, or null when no
    /// copy could be used.
    /// </summary>
    public (string Copy, DateTime TakenAtUtc)? RestoreNewest(string target)
    {
        foreach (var copy in Whole())
        {
            var problem = Check(copy);
            if (problem != null)
            {
                Log.Warn("[LocalServer] The recovery copy " + copy + " cannot be used (" + problem + ").");
                TryMove(copy, copy + UnusableSuffix);
                continue;
            }

            var restoring = target + ".restoring";
            try
            {
                File.Copy(copy, restoring, true);
                File.Move(restoring, target, false);
                return (copy, File.GetLastWriteTimeUtc(copy));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warn("[LocalServer] The recovery copy " + copy + " could not be put in place of " + target + ": " + ex.Message);
                TryDelete(restoring);
            }
        }

        return null;
    }

    /// <summary>Null when <paramref name="copy"/> reads back whole and holds the store's tables, else what is wrong.</summary>
    internal static string? Check(string copy)
    {
        try
        {
            using var connection = new SqliteConnection(SqliteFile.ReadOnly(copy));
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var findings = new List<string>();
            using (var reader = check.ExecuteReader())
            {
                while (reader.Read())
                {
                    findings.Add(reader.GetString(0));
                }
            }

            if (findings is not ["ok"])
            {
                return string.Join("; ", findings);
            }

            using var tables = connection.CreateCommand();
            tables.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'accounts'";
            return Convert.ToInt64(tables.ExecuteScalar(), CultureInfo.InvariantCulture) == 1 ? null : "it holds no accounts";
        }
        catch (SqliteException ex)
        {
            return ex.Message.TrimEnd('.');
        }
    }

    private const string Prefix = "backend-";

    private bool Changed(out long changes)
    {
        changes = _changes?.Invoke() ?? 0;
        return _changes == null || changes != _changesAtLastCopy;
    }

    private void ReportFailure(string? failure)
    {
        if (failure != null)
        {
            Log.Warn("[LocalServer] No recovery copy of " + StoreFile + " could be made (" + failure + "); the earlier copies are kept.");
        }
    }

    // Writes a whole copy of the store and gives it the next number; the oldest copies past the kept count go. Any
    // thread; opens connections of its own. Answers the failure's reason, or null.
    private static string? Copy(string storeFile, string folder)
    {
        string? partial = null;
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var left in Directory.GetFiles(folder, Prefix + "*").Where(f => Sequence(f) == null))
            {
                // What a copy cut short or refused left behind.
                TryDelete(left);
            }

            var whole = Directory.GetFiles(folder, Prefix + "*.db").Select(Sequence).Where(s => s != null).Select(s => s!.Value).ToList();
            var next = (whole.Count == 0 ? 0 : whole.Max()) + 1;
            var final = Path.Combine(folder, Prefix + next.ToString("D10", CultureInfo.InvariantCulture) + ".db");
            partial = final + PartialSuffix;
            using (var source = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = storeFile, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString()))
            using (var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString()))
            {
                source.Open();
                target.Open();
                source.BackupDatabase(target);

                // The copy is a file of its own: no log beside it, readable read-only.
                using var mode = target.CreateCommand();
                mode.CommandText = "PRAGMA journal_mode=DELETE;";
                mode.ExecuteNonQuery();
            }

            if (Check(partial) is { } problem)
            {
                TryDelete(partial);
                return "the copy failed its check: " + problem;
            }

            File.Move(partial, final, false);
            partial = null;
            foreach (var old in Directory.GetFiles(folder, Prefix + "*.db").Where(f => Sequence(f) != null).OrderByDescending(f => Sequence(f)!.Value).Skip(Kept))
            {
                TryDelete(old);
            }

            return null;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            if (partial != null)
            {
                TryDelete(partial);
            }

            return ex is SqliteException sqlite ? tovask.Engine.Storage.StorageFailure.Describe(sqlite, storeFile) : ex.Message.TrimEnd('.');
        }
    }

    // The number of a whole copy's name ("backend-0000000012.db"), or null for any other file.
    private static long? Sequence(string file)
    {
        var name = Path.GetFileName(file);
        if (!name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(".db", StringComparison.Ordinal))
        {
            return null;
        }

        var digits = name.AsSpan(Prefix.Length, name.Length - Prefix.Length - 3);
        return digits.Length == 10 && long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            File.Delete(file + "-journal");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("[LocalServer] Could not remove " + file + ": " + ex.Message);
        }
    }

    private static void TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("[LocalServer] Could not set " + from + " aside: " + ex.Message);
        }
    }
}
