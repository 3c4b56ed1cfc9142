using Microsoft.Data.Sqlite;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask.Backend.Storage;

/// <summary>
/// The documents of the local document service, kept in the account store's file: one JSON object of fields per
/// project and path ("collection/document"). All SQL is parameterised. Main thread only; lives with its
/// <see cref="AccountStore"/>.
/// </summary>
public sealed class DocumentStore
{
    private readonly Func<string, SqliteCommand> _command;
    private readonly Func<SqliteTransaction> _begin;

    internal DocumentStore(Func<string, SqliteCommand> command, Func<SqliteTransaction> begin)
    {
        _command = command;
        _begin = begin;
        using var create = _command(
            "CREATE TABLE IF NOT EXISTS documents (project TEXT NOT NULL, path TEXT NOT NULL, fields TEXT NOT NULL, " +
            "PRIMARY KEY (project, path));");
        create.ExecuteNonQuery();
    }

    /// <summary>The document's fields, or null when it does not exist (or its stored text is not an object).</summary>
    public JObject? Get(string project, string path)
    {
        using var command = _command("SELECT fields FROM documents WHERE project = $project AND path = $path");
        command.Parameters.AddWithValue("$project", project);
        command.Parameters.AddWithValue("$path", path);
        var text = command.ExecuteScalar() as string;
        if (text == null)
        {
            return null;
        }

        try
        {
            return JToken.Parse(text) as JObject;
        }
        catch (JsonReaderException)
        {
            return null;
        }
    }

    public void Set(string project, string path, JObject fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        using var command = _command(
            "INSERT INTO documents (project, path, fields) VALUES ($project, $path, $fields) " +
            "ON CONFLICT (project, path) DO UPDATE SET fields = excluded.fields");
        command.Parameters.AddWithValue("$project", project);
        command.Parameters.AddWithValue("$path", path);
        command.Parameters.AddWithValue("$fields", fields.ToString(Formatting.None));
        command.ExecuteNonQuery();
    }

    /// <summary>Writes several documents whole in one transaction: all of them land, or none.</summary>
    public void SetMany(string project, IEnumerable<(string Path, JObject Fields)> documents)
    {
        using var transaction = _begin();
        foreach (var (path, fields) in documents)
        {
            ArgumentNullException.ThrowIfNull(fields);
            using var command = _command(
                "INSERT INTO documents (project, path, fields) VALUES ($project, $path, $fields) " +
                "ON CONFLICT (project, path) DO UPDATE SET fields = excluded.fields");
            command.Transaction = transaction;
            command.Parameters.AddWithValue("$project", project);
            command.Parameters.AddWithValue("$path", path);
            command.Parameters.AddWithValue("$fields", fields.ToString(Formatting.None));
            command.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>The documents directly in a collection ("users/u1/notifications"), by path, in path order.</summary>
    public List<(string Path, JObject Fields)> List(string project, string collectionPath)
    {
        var prefix = collectionPath + "/";
        using var command = _command(
            "SELECT path, fields FROM documents WHERE project = $project AND substr(path, 1, length($prefix)) = $prefix ORDER BY path");
        command.Parameters.AddWithValue("$project", project);
        command.Parameters.AddWithValue("$prefix", prefix);
        var found = new List<(string, JObject)>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var path = reader.GetString(0);
            if (path.IndexOf('/', prefix.Length) >= 0)
            {
                continue;
            }

            try
            {
                if (JToken.Parse(reader.GetString(1)) is JObject fields)
                {
                    found.Add((path, fields));
                }
            }
            catch (JsonReaderException)
            {
                // A stored text that is not an object is no document, as for Get.
            }
        }

        return found;
    }

    public void Delete(string project, string path)
    {
        using var command = _command("DELETE FROM documents WHERE project = $project AND path = $path");
        command.Parameters.AddWithValue("$project", project);
        command.Parameters.AddWithValue("$path", path);
        command.ExecuteNonQuery();
    }
}
