using System.Text;
using SQLitePCL;

namespace tovask.Engine.Storage;

/// <summary>The values the store holds in memory and the compiled statements a commit runs.</summary>
public sealed partial class SqliteKeyValueStore
{
    /// <summary>The compiled statements of a commit on one connection.</summary>
    private sealed class CommitStatements : IDisposable
    {
        private CommitStatements(sqlite3_stmt begin, sqlite3_stmt commit, sqlite3_stmt clear, sqlite3_stmt upsert, sqlite3_stmt delete)
        {
            Begin = begin;
            Commit = commit;
            Clear = clear;
            Upsert = upsert;
            Delete = delete;
        }

        public sqlite3_stmt Begin { get; }

        public sqlite3_stmt Commit { get; }

        public sqlite3_stmt Clear { get; }

        public sqlite3_stmt Upsert { get; }

        public sqlite3_stmt Delete { get; }

        public static CommitStatements Prepare(sqlite3 db)
        {
            var made = new List<sqlite3_stmt>(5);
            try
            {
                sqlite3_stmt Compile(string sql)
                {
                    Check(db, raw.sqlite3_prepare_v2(db, sql, out var statement));
                    made.Add(statement);
                    return statement;
                }

                return new CommitStatements(
                    Compile("BEGIN;"),
                    Compile("COMMIT;"),
                    Compile("DELETE FROM kv;"),
                    Compile("INSERT INTO kv (key, kind, value) VALUES (?1, ?2, ?3) " +
                            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;"),
                    Compile("DELETE FROM kv WHERE key = ?1;"));
            }
            catch
            {
                foreach (var statement in made)
                {
                    statement.Dispose();
                }

                throw;
            }
        }

        public void Dispose()
        {
            Begin.Dispose();
            Commit.Dispose();
            Clear.Dispose();
            Upsert.Dispose();
            Delete.Dispose();
        }
    }

    private readonly record struct Entry(StoredValueKind Kind, object Value)
    {
        /// <summary>Same kind and exactly the same value (floats bit for bit, so 0 and -0 differ; strings ordinally).</summary>
        public bool IsSameAs(Entry other) => Kind == other.Kind && (Value, other.Value) switch
        {
            (long a, long b) => a == b,
            (double a, double b) => BitConverter.DoubleToInt64Bits(a) == BitConverter.DoubleToInt64Bits(b),
            (string a, string b) => string.Equals(a, b, StringComparison.Ordinal),
            (Utf8Text a, string b) => string.Equals(a.Text, b, StringComparison.Ordinal),
            _ => false,
        };
    }

    /// <summary>A string value held as its UTF-8 bytes (<see cref="SetUtf8String"/>); the text is made when first read.</summary>
    private sealed class Utf8Text
    {
        private byte[] _buffer;
        private int _length;
        private string? _text;

        public Utf8Text(ReadOnlySpan<byte> utf8)
        {
            _buffer = new byte[Roomy(utf8.Length)];
            utf8.CopyTo(_buffer);
            _length = utf8.Length;
        }

        public ReadOnlySpan<byte> Bytes => _buffer.AsSpan(0, _length);

        public string Text => _text ??= Encoding.UTF8.GetString(Bytes);

        public void Assign(ReadOnlySpan<byte> utf8)
        {
            if (_buffer.Length < utf8.Length || _buffer.Length > Math.Max(4 * utf8.Length, 4096))
            {
                _buffer = new byte[Roomy(utf8.Length)];
            }

            utf8.CopyTo(_buffer);
            _length = utf8.Length;
            _text = null;
        }

        // A save grows as its run goes on (its items, cards and modifiers): the buffer has room for as much again, so it
        // is made anew only when the text has doubled. A run's first save holds no shop offer yet, and its first shop's
        // offer (every product's record) adds about two thirds to it.
        private static int Roomy(int length) => 2 * length;
    }
}
