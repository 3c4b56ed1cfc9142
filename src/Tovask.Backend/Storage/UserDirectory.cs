using Microsoft.Data.Sqlite;

namespace tovask.Backend.Storage;

/// <summary>
/// The users of the local authentication service, kept in the account store's file: each user of a project (random
/// id, anonymous or not, e-mail, disabled flag), the provider identities linked to it, and which user each app on this
/// device has signed in (the SDK's persisted session). All SQL is parameterised. Main thread only; lives with its
/// <see cref="AccountStore"/>.
/// </summary>
public sealed class UserDirectory
{
    private readonly Func<string, SqliteCommand> _command;
    private readonly Func<SqliteTransaction> _begin;

    internal UserDirectory(Func<string, SqliteCommand> command, Func<SqliteTransaction> begin)
    {
        _command = command;
        _begin = begin;
        using var create = _command(
            "CREATE TABLE IF NOT EXISTS auth_users (project TEXT NOT NULL, user_id TEXT NOT NULL, anonymous INTEGER NOT NULL, " +
            "email TEXT NOT NULL, disabled INTEGER NOT NULL DEFAULT 0, created_at INTEGER NOT NULL, PRIMARY KEY (project, user_id));" +
            "CREATE TABLE IF NOT EXISTS auth_providers (project TEXT NOT NULL, provider_id TEXT NOT NULL, provider_uid TEXT NOT NULL, " +
            "user_id TEXT NOT NULL, linked_at INTEGER NOT NULL, PRIMARY KEY (project, provider_id, provider_uid));" +
            "CREATE TABLE IF NOT EXISTS auth_signed_in (app_name TEXT NOT NULL PRIMARY KEY, project TEXT NOT NULL, user_id TEXT NOT NULL);");
        create.ExecuteNonQuery();
    }

    /// <summary>The user, or null when the project has no such user.</summary>
    public StoredUser? Find(string project, string userId)
    {
        using var command = _command("SELECT anonymous, email, disabled FROM auth_users WHERE project = $project AND user_id = $user");
        command.Parameters.AddWithValue("$project", project);
        command.Parameters.AddWithValue("$user", userId);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        var user = new StoredUser(project, userId, reader.GetInt64(0) != 0, reader.GetString(1), reader.GetInt64(2) != 0);
        reader.Close();
        return user with { Providers = Providers(project, userId) };
    }

    /// <summary>The user a provider identity is linked to, or null.</summary>
    public string? FindByProvider(string project, string providerId, string providerUid)
    {
        using var command = _command(
            "SELECT user_id FROM auth_providers WHERE project = $project AND provider_id = $provider AND provider_uid = $uid");
        command.Parameters.AddWithValue("$project", project);
        command.Parameters.AddWithValue("$provider", providerId.ToLowerInvariant());
        command.Parameters.AddWithValue("$uid", providerUid);
        return command.ExecuteScalar() as string;
    }

    /// <summary>Adds a user; with a provider identity, linked to it in the same transaction.</summary>
    public void Add(string project, string userId, bool anonymous, string email, ProviderIdentity? provider, long nowMs)
    {
        using var transaction = _begin();
        using (var insert = _command(
                   "INSERT INTO auth_users (project, user_id, anonymous, email, disabled, created_at) VALUES ($project, $user, $anon, $email, 0, $now)"))
        {
            insert.Transaction = transaction;
            insert.Parameters.AddWithValue("$project", project);
            insert.Parameters.AddWithValue("$user", userId);
            insert.Parameters.AddWithValue("$anon", anonymous ? 1 : 0);
            insert.Parameters.AddWithValue("$email", email);
            insert.Parameters.AddWithValue("$now", nowMs);
            insert.ExecuteNonQuery();
        }

        if (provider != null)
        {
            InsertProvider(transaction, project, userId, provider, nowMs);
        }

        transaction.Commit();
    }

    /// <summary>Links a provider identity to the user, which stops being anonymous; fills an empty e-mail.</summary>
    public void Link(string project, string userId, ProviderIdentity provider, long nowMs)
    {
        using var transaction = _begin();
        InsertProvider(transaction, project, userId, provider, nowMs);
        using (var update = _command(
                   "UPDATE auth_users SET anonymous = 0, email = CASE WHEN email = '' THEN $email ELSE email END " +
                   "WHERE project = $project AND user_id = $user"))
        {
            update.Transaction = transaction;
            update.Parameters.AddWithValue("$project", project);
            update.Parameters.AddWithValue("$user", userId);
            update.Parameters.AddWithValue("$email", provider.Email);
            update.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>Removes the user's link to a provider; false when it had none.</summary>
    public bool Unlink(string project, string userId, string providerId)
    {
        using var command = _command("DELETE FROM auth_providers WHERE project = $project AND user_id = $user AND provider_id = $provider");
        command.Parameters.AddWithValue("$project", project);
        command.Parameters.AddWithValue("$user", userId);
        command.Parameters.AddWithValue("$provider", providerId.ToLowerInvariant());
        return command.ExecuteNonQuery() > 0;
    }

    /// <summary>Disables or enables a user (the console's switch; tests).</summary>
    public void SetDisabled(string project, string userId, bool disabled)
    {
        using var command = _command("UPDATE auth_users SET disabled = $disabled WHERE project = $project AND user_id = $user");
        command.Parameters.AddWithValue("$project", project);
        command.Parameters.AddWithValue("$user", userId);
        command.Parameters.AddWithValue("$disabled", disabled ? 1 : 0);
        command.ExecuteNonQuery();
    }

    /// <summary>Deletes a user and its provider links (the console's delete; tests).</summary>
    public void Delete(string project, string userId)
    {
        using var transaction = _begin();
        foreach (var sql in new[]
                 {
                     "DELETE FROM auth_users WHERE project = $project AND user_id = $user",
                     "DELETE FROM auth_providers WHERE project = $project AND user_id = $user",
                 })
        {
            using var command = _command(sql);
            command.Transaction = transaction;
            command.Parameters.AddWithValue("$project", project);
            command.Parameters.AddWithValue("$user", userId);
            command.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>Number of users of a project.</summary>
    public int Count(string project)
    {
        using var command = _command("SELECT COUNT(*) FROM auth_users WHERE project = $project");
        command.Parameters.AddWithValue("$project", project);
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The user an app on this device has signed in, or null.</summary>
    public (string Project, string UserId)? SignedIn(string appName)
    {
        using var command = _command("SELECT project, user_id FROM auth_signed_in WHERE app_name = $app");
        command.Parameters.AddWithValue("$app", appName);
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetString(0), reader.GetString(1)) : null;
    }

    /// <summary>Remembers the user an app has signed in; null forgets it (sign-out).</summary>
    public void SetSignedIn(string appName, string project, string? userId)
    {
        using var command = _command(userId == null
            ? "DELETE FROM auth_signed_in WHERE app_name = $app"
            : "INSERT INTO auth_signed_in (app_name, project, user_id) VALUES ($app, $project, $user) " +
              "ON CONFLICT (app_name) DO UPDATE SET project = excluded.project, user_id = excluded.user_id");
        command.Parameters.AddWithValue("$app", appName);
        command.Parameters.AddWithValue("$project", project);
        command.Parameters.AddWithValue("$user", userId ?? string.Empty);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Copies the users, links and signed-in records that still read from a damaged store file into this one (rows
    /// already present stay); reading stops quietly at the first unreadable page. When the record of who
    /// <paramref name="appName"/> signed in is lost, the user of the account that last played on this device (its last
    /// game session) is signed in instead, so the player keeps their account. Answers the number of users copied.
    /// </summary>
    internal int RecoverFrom(string damagedFile, string appName)
    {
        var copied = 0;
        var tables = new (string Table, string Columns)[]
        {
            ("auth_users", "project, user_id, anonymous, email, disabled, created_at"),
            ("auth_providers", "project, provider_id, provider_uid, user_id, linked_at"),
            ("auth_signed_in", "app_name, project, user_id"),
        };
        try
        {
            using var source = new SqliteConnection(SqliteFile.ReadOnly(damagedFile));
            source.Open();
            foreach (var (table, columns) in tables)
            {
                var names = columns.Split(", ");
                using var read = source.CreateCommand();
                read.CommandText = "SELECT " + columns + " FROM " + table;
                try
                {
                    using var reader = read.ExecuteReader();
                    while (reader.Read())
                    {
                        using var insert = _command("INSERT OR IGNORE INTO " + table + " (" + columns + ") VALUES (" +
                                                    string.Join(", ", names.Select(n => "$" + n)) + ")");
                        for (var i = 0; i < names.Length; i++)
                        {
                            insert.Parameters.AddWithValue("$" + names[i], reader.GetValue(i));
                        }

                        if (insert.ExecuteNonQuery() > 0 && table == "auth_users")
                        {
                            copied++;
                        }
                    }
                }
                catch (SqliteException)
                {
                    // This table reads no further (or an older file has none); what was read is kept.
                }
            }

            if (SignedIn(appName) == null && LastPlayed(source) is { } last)
            {
                SetSignedIn(appName, last.Project, last.UserId);
            }
        }
        catch (SqliteException)
        {
            // The damaged file cannot be opened at all; nothing is carried over.
        }

        return copied;
    }

    // The user of the account that played last in a damaged file, among the users carried over; null when unknown.
    private (string Project, string UserId)? LastPlayed(SqliteConnection source)
    {
        foreach (var sql in new[]
                 {
                     "SELECT user_id FROM last_played",
                     "SELECT user_id FROM sessions ORDER BY started_at DESC",
                 })
        {
            try
            {
                using var read = source.CreateCommand();
                read.CommandText = sql;
                using var reader = read.ExecuteReader();
                while (reader.Read())
                {
                    using var find = _command("SELECT project FROM auth_users WHERE user_id = $user ORDER BY created_at DESC LIMIT 1");
                    find.Parameters.AddWithValue("$user", reader.GetString(0));
                    if (find.ExecuteScalar() is string project)
                    {
                        return (project, reader.GetString(0));
                    }
                }
            }
            catch (SqliteException)
            {
                // Not readable (or an older file has no such table): the next source is asked.
            }
        }

        return null;
    }

    private List<ProviderIdentity> Providers(string project, string userId)
    {
        using var command = _command(
            "SELECT provider_id, provider_uid FROM auth_providers WHERE project = $project AND user_id = $user ORDER BY linked_at, rowid");
        command.Parameters.AddWithValue("$project", project);
        command.Parameters.AddWithValue("$user", userId);
        using var reader = command.ExecuteReader();
        var list = new List<ProviderIdentity>();
        while (reader.Read())
        {
            list.Add(new ProviderIdentity(reader.GetString(0), reader.GetString(1), string.Empty));
        }

        return list;
    }

    private void InsertProvider(SqliteTransaction transaction, string project, string userId, ProviderIdentity provider, long nowMs)
    {
        using var command = _command(
            "INSERT INTO auth_providers (project, provider_id, provider_uid, user_id, linked_at) VALUES ($project, $provider, $uid, $user, $now)");
        command.Transaction = transaction;
        command.Parameters.AddWithValue("$project", project);
        command.Parameters.AddWithValue("$provider", provider.ProviderId.ToLowerInvariant());
        command.Parameters.AddWithValue("$uid", provider.Subject);
        command.Parameters.AddWithValue("$user", userId);
        command.Parameters.AddWithValue("$now", nowMs);
        command.ExecuteNonQuery();
    }
}

/// <summary>One stored user: its project, random id, anonymity, e-mail, disabled flag and linked provider identities.</summary>
public sealed record StoredUser(string Project, string UserId, bool Anonymous, string Email, bool Disabled)
{
    public IReadOnlyList<ProviderIdentity> Providers { get; init; } = Array.Empty<ProviderIdentity>();
}

/// <summary>A provider's identity of a person: the provider id ("google.com"), its subject and e-mail.</summary>
public sealed record ProviderIdentity(string ProviderId, string Subject, string Email);
