/*
 * Keeps leaderboard rows in one SQLite table and answers how many entries a board has, who leads
 * it and where a player stands. The constructor creates the table through the command factory it
 * is given, and the other methods build their statements with the same factory. Bind fills in the
 * environment and board that scope each query, and Read turns a result row back into a
 * RankingEntry for both Get and Top. No rank is stored: RankOf loads the player's row and counts
 * the rows ahead of it, so a score change needs no renumbering.
 */
using Microsoft.Data.Sqlite;

namespace tovask.Backend.Storage;

/// <summary>One entry of a leaderboard: a player (or a computer player) with a score and what the game shows beside it.</summary>
public sealed record RankingEntry(
    string PlayerId,
    string NickName,
    long Score,
    int LastClearStageId,
    int StageProgress,
    int CharacterId,
    int IconId,
    int Level,
    bool IsComputer,
    long UpdatedAtMs);

/// <summary>
/// The local server's leaderboards, kept in the account store's file: per environment and board (the game names a
/// board per ranking type and season) one entry per player, real or computer. Ordered by score (higher first), then by
/// who reached it first, then by player id. All SQL is parameterised. Main thread only; lives with its
/// <see cref="AccountStore"/>.
/// </summary>
public sealed class RankingStore
{
    /// <summary>
    /// Top sorts by this text, while RankOf spells out the same order as comparisons; change both
    /// together, or a player's rank will disagree with their place in the list. Since player_id is
    /// unique within a board, no two rows tie.
    /// </summary>
    private const string Order = "score DESC, updated_at ASC, player_id ASC";
    private readonly Func<string, SqliteCommand> _command;

    /// <summary>
    /// Runs SQL at once, so the factory must already be able to supply executable commands. IF NOT
    /// EXISTS leaves an existing table untouched: a column added to this text does not reach a file
    /// that already has the table.
    /// </summary>
    internal RankingStore(Func<string, SqliteCommand> command)
    {
        _command = command;
        using var create = _command(
            "CREATE TABLE IF NOT EXISTS ranking_entries (env TEXT NOT NULL, board TEXT NOT NULL, player_id TEXT NOT NULL, " +
            "nickname TEXT NOT NULL, score INTEGER NOT NULL, last_clear_stage INTEGER NOT NULL, stage_progress INTEGER NOT NULL, " +
            "character_id INTEGER NOT NULL, icon_id INTEGER NOT NULL, level INTEGER NOT NULL, is_computer INTEGER NOT NULL, " +
            "updated_at INTEGER NOT NULL, PRIMARY KEY (env, board, player_id));");
        create.ExecuteNonQuery();
    }

    public int Count(string environment, string board)
    {
        using var command = Bind(_command("SELECT COUNT(*) FROM ranking_entries WHERE env = $env AND board = $board"), environment, board);
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Writes the entry, replacing the player's earlier one.</summary>
    public void Upsert(string environment, string board, RankingEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // On conflict each non-key column is overwritten, even when the new score is lower. The
        // update time is replaced too, so rewriting an equal score with a later time moves the
        // player behind others tied on it.
        using var command = Bind(_command(
            "INSERT INTO ranking_entries (env, board, player_id, nickname, score, last_clear_stage, stage_progress, character_id, icon_id, level, " +
            "is_computer, updated_at) VALUES ($env, $board, $player, $nick, $score, $stage, $progress, $character, $icon, $level, $computer, $updated) " +
            "ON CONFLICT (env, board, player_id) DO UPDATE SET nickname = excluded.nickname, score = excluded.score, " +
            "last_clear_stage = excluded.last_clear_stage, stage_progress = excluded.stage_progress, character_id = excluded.character_id, " +
            "icon_id = excluded.icon_id, level = excluded.level, is_computer = excluded.is_computer, updated_at = excluded.updated_at"), environment, board);
        command.Parameters.AddWithValue("$player", entry.PlayerId);
        command.Parameters.AddWithValue("$nick", entry.NickName);
        command.Parameters.AddWithValue("$score", entry.Score);
        command.Parameters.AddWithValue("$stage", entry.LastClearStageId);
        command.Parameters.AddWithValue("$progress", entry.StageProgress);
        command.Parameters.AddWithValue("$character", entry.CharacterId);
        command.Parameters.AddWithValue("$icon", entry.IconId);
        command.Parameters.AddWithValue("$level", entry.Level);
        // SQLite has no boolean column type, so the flag is stored as 1 or 0 and Read tests for
        // non-zero.
        command.Parameters.AddWithValue("$computer", entry.IsComputer ? 1 : 0);
        command.Parameters.AddWithValue("$updated", entry.UpdatedAtMs);
        command.ExecuteNonQuery();
    }

    public RankingEntry? Get(string environment, string board, string playerId)
    {
        using var command = Bind(_command("SELECT * FROM ranking_entries WHERE env = $env AND board = $board AND player_id = $player"), environment, board);
        command.Parameters.AddWithValue("$player", playerId ?? string.Empty);
        using var reader = command.ExecuteReader();
        return reader.Read() ? Read(reader) : null;
    }

    /// <summary>The best <paramref name="count"/> entries in board order.</summary>
    public List<RankingEntry> Top(string environment, string board, int count)
    {
        using var command = Bind(_command("SELECT * FROM ranking_entries WHERE env = $env AND board = $board ORDER BY " + Order + " LIMIT $limit"), environment, board);
        // SQLite takes a negative LIMIT as no limit, so a count of -1 becomes 0 and gives an empty
        // list instead of the whole board.
        command.Parameters.AddWithValue("$limit", Math.Max(0, count));
        var list = new List<RankingEntry>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            list.Add(Read(reader));
        }

        return list;
    }

    /// <summary>The player's place on the board, 1 for the best; 0 when the player has no entry.</summary>
    public int RankOf(string environment, string board, string playerId)
    {
        var mine = Get(environment, board, playerId);
        if (mine == null)
        {
            return 0;
        }

        // Counts the rows strictly ahead of the player's own, which never counts itself. With A at
        // 500 since time 10, B at 500 since time 20 and C at 300, B has only A ahead, so the count
        // is 1 and the rank 2.
        using var command = Bind(_command(
            "SELECT COUNT(*) FROM ranking_entries WHERE env = $env AND board = $board AND (score > $score OR (score = $score AND " +
            "(updated_at < $updated OR (updated_at = $updated AND player_id < $player))))"), environment, board);
        command.Parameters.AddWithValue("$score", mine.Score);
        command.Parameters.AddWithValue("$updated", mine.UpdatedAtMs);
        command.Parameters.AddWithValue("$player", mine.PlayerId);
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) + 1;
    }

    /// <summary>
    /// Returns the same command it was given, so the caller's using disposes it.
    /// </summary>
    private static SqliteCommand Bind(SqliteCommand command, string environment, string board)
    {
        command.Parameters.AddWithValue("$env", environment ?? string.Empty);
        command.Parameters.AddWithValue("$board", board ?? string.Empty);
        return command;
    }

    /// <summary>
    /// Columns are found by name, so their order in the table does not matter, but the arguments
    /// must follow the record's parameter order: swapping two neighbouring int values would still
    /// compile.
    /// </summary>
    private static RankingEntry Read(SqliteDataReader reader) => new(
        reader.GetString(reader.GetOrdinal("player_id")),
        reader.GetString(reader.GetOrdinal("nickname")),
        reader.GetInt64(reader.GetOrdinal("score")),
        reader.GetInt32(reader.GetOrdinal("last_clear_stage")),
        reader.GetInt32(reader.GetOrdinal("stage_progress")),
        reader.GetInt32(reader.GetOrdinal("character_id")),
        reader.GetInt32(reader.GetOrdinal("icon_id")),
        reader.GetInt32(reader.GetOrdinal("level")),
        reader.GetInt32(reader.GetOrdinal("is_computer")) != 0,
        reader.GetInt64(reader.GetOrdinal("updated_at")));
}
