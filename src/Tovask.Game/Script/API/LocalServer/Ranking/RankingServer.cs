using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Backend.Storage;

namespace tovask;

/// <summary>
/// The local server's ranking seasons and leaderboards. Seasons follow the season table's cycle by the server clock:
/// season 1 begins at the cycle start and each row's length follows the last, again and again. Each board (one per
/// ranking type and season) holds a small population of computer players with plausible scores, made once from a seed
/// of the type and season (so the same on every machine) and stored in the server's database beside the players'
/// entries. The player's own run results, claimed seasons and open endless run live in the account document under
/// "rankingRecord". Stateless; main thread.
/// </summary>
public static class RankingServer
{
    public const string DATA_KEY = "rankingRecord";
    public const string SeasonNotFound = "RANKING_SEASON_NOT_FOUND";
    public const int PopulationSize = 24;

    private static readonly string[] NamePrefixes = { "Rust", "Neon", "Bolt", "Scrap", "Volt", "Ember", "Gear", "Chrome", "고철", "네온", "번개", "강철" };
    private static readonly string[] NameSuffixes = { "Fox", "Runner", "Knight", "Pilot", "Wing", "Hound", "Spark", "Ace", "여우", "기사", "매", "늑대" };

    /// <summary>The sheet of the server's season calendar.</summary>
    public const string SeasonSheet = "407_rankingSeason";

    private static RankingSeasonTable? _seasons;
    private static object? _seasonsCycle;

    /// <summary>
    /// The server's season calendar: the cycle of seasons per ranking type. It is the server's own data (a client
    /// learns its seasons from the server's answers), so it is not one of the client's registered tables; the local
    /// server reads the sheet itself, again with each load cycle of the client's tables, so a table update reaches it.
    /// Empty before the tables are registered.
    /// </summary>
    public static RankingSeasonTable Seasons
    {
        get
        {
            var cycle = TableBootstrap.IsCreated ? TableBootstrap.Wealth : null;
            if (_seasons == null || !ReferenceEquals(_seasonsCycle, cycle))
            {
                var seasons = new RankingSeasonTable(SeasonSheet);
                if (cycle != null)
                {
                    try
                    {
                        seasons.LoadDatas();
                    }
                    catch (Exception ex) when (ex is IOException or InvalidDataException or FormatException or UnauthorizedAccessException)
                    {
                        tovask.Engine.Log.Error("[LocalServer] The season calendar " + SeasonSheet + " could not be read: " + ex.Message);
                    }
                }

                (_seasons, _seasonsCycle) = (seasons, cycle);
            }

            return _seasons;
        }
    }

    public static string Board(RankingType type, int seasonId) =>
        ((int)type).ToString(CultureInfo.InvariantCulture) + ":" + seasonId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The season running at <paramref name="timestampMs"/>, with its table row; none before the cycle starts.</summary>
    public static (SeasonInfo Season, RankingSeasonData Row)? SeasonAt(RankingType type, long timestampMs)
    {
        var cycle = Seasons.GetCycle(type);
        if (cycle.Count == 0)
        {
            return null;
        }

        var start = new DateTimeOffset(cycle[0].cycleStart).ToUnixTimeMilliseconds();
        if (timestampMs < start)
        {
            return null;
        }

        var id = 1;
        var index = 0;
        while (true)
        {
            var end = start + (cycle[index].durationDays * 86_400_000L);
            if (timestampMs < end)
            {
                return (new SeasonInfo(id, start, end), cycle[index]);
            }

            start = end;
            id++;
            index = (index + 1) % cycle.Count;
        }
    }

    /// <summary>The season of a number, with its row; none for a number below 1.</summary>
    public static (SeasonInfo Season, RankingSeasonData Row)? SeasonById(RankingType type, int seasonId)
    {
        var cycle = Seasons.GetCycle(type);
        if (seasonId < 1 || cycle.Count == 0)
        {
            return null;
        }

        var start = new DateTimeOffset(cycle[0].cycleStart).ToUnixTimeMilliseconds();
        for (var id = 1; ; id++)
        {
            var row = cycle[(id - 1) % cycle.Count];
            var end = start + (row.durationDays * 86_400_000L);
            if (id == seasonId)
            {
                return (new SeasonInfo(id, start, end), row);
            }

            start = end;
        }
    }

    public static RankingStore Store => LocalFunctionServer.Instance.Store.Rankings;

    public static string Environment => LocalFunctionServer.Instance.Environment;

    public static string PlayerId => LocalFunctionServer.Instance.UserId;

    /// <summary>The board of a season, with its computer players made on first use.</summary>
    public static string EnsureBoard(RankingType type, SeasonInfo season)
    {
        var board = Board(type, season.seasonId);
        if (Store.Count(Environment, board) > 0)
        {
            return board;
        }

        var random = new Random(((int)type * 100_003) + (season.seasonId * 7_919));
        var stages = TableBootstrap.RankingEndlessStage.Datas.OrderBy(s => s.id).ToList();
        var characters = TableBootstrap.Character.Datas.Where(c => c.unitType == UnitTypes.Character).Select(c => c.id).ToList();
        for (var i = 0; i < PopulationSize; i++)
        {
            var floor = random.Next(0, stages.Count + 1);
            var progress = floor >= stages.Count ? 100 : random.Next(0, 100);
            var name = NamePrefixes[random.Next(NamePrefixes.Length)] + NameSuffixes[random.Next(NameSuffixes.Length)] + random.Next(10, 100).ToString(CultureInfo.InvariantCulture);
            Store.Upsert(Environment, board, new RankingEntry(
                "bot-" + season.seasonId.ToString(CultureInfo.InvariantCulture) + "-" + i.ToString("D2", CultureInfo.InvariantCulture),
                name,
                Score(floor, progress),
                floor == 0 ? 0 : stages[floor - 1].id,
                progress,
                characters.Count == 0 ? 0 : characters[random.Next(characters.Count)],
                100_000_001,
                random.Next(3, 40),
                true,
                season.startTime + random.Next(0, 86_400_000)));
        }

        return board;
    }

    /// <summary>A run's score: a thousand per cleared floor and ten per percent of the floor it ended on (a run that
    /// ended by a clear has its last floor counted already).</summary>
    public static long Score(int floor, int stageProgress) =>
        (Math.Max(0, floor) * 1000L) + (stageProgress is > 0 and < 100 ? stageProgress * 10L : 0);

    /// <summary>The floor a cleared endless stage stands for: its place in the endless stage order (0 for none).</summary>
    public static int FloorOf(int lastClearStageId) =>
        lastClearStageId < 1 ? 0 : TableBootstrap.RankingEndlessStage.Datas.OrderBy(s => s.id).ToList().FindIndex(s => s.id == lastClearStageId) + 1;

    public static JObject Record(ServerView server) => server.Document[DATA_KEY] as JObject is { } stored ? (JObject)stored.DeepClone() : new JObject();

    public static bool IsClaimed(ServerView server, RankingType type, int seasonId) =>
        (Record(server)["claimed"] as JArray)?.Any(t => t.Value<string>() == Board(type, seasonId)) == true;

    /// <summary>The "myRank" answer of the player on a board.</summary>
    public static JObject MyRank(ServerView server, string board)
    {
        var account = server.Repository?.accountInfo;
        var entry = Store.Get(Environment, board, PlayerId);
        return new JObject
        {
            ["userId"] = PlayerId,
            ["publicUserId"] = account?.publicUserId ?? string.Empty,
            ["nickName"] = NickName(server),
            ["characterId"] = entry?.CharacterId ?? 0,
            ["rankInfo"] = new JObject
            {
                ["rank"] = entry == null ? 0 : Store.RankOf(Environment, board, PlayerId),
                ["score"] = entry?.Score ?? 0,
                ["tier"] = 0,
                ["lastClearStageId"] = entry?.LastClearStageId ?? 0,
                ["stageProgress"] = entry?.StageProgress ?? 0,
            },
        };
    }

    public static string NickName(ServerView server)
    {
        var nick = server.Repository?.accountInfo.nickName;
        if (!string.IsNullOrEmpty(nick))
        {
            return nick;
        }

        var id = PlayerId;
        return "Pilot-" + (id.Length > 4 ? id[..4] : id);
    }

    public static JObject Row(RankingEntry entry, int rank) => new()
    {
        ["userId"] = entry.PlayerId,
        ["nickName"] = entry.NickName,
        ["level"] = entry.Level,
        ["nationType"] = "KR",
        ["iconId"] = entry.IconId,
        ["characterId"] = entry.CharacterId,
        ["rankInfo"] = new JObject
        {
            ["rank"] = rank,
            ["score"] = entry.Score,
            ["tier"] = 0,
            ["lastClearStageId"] = entry.LastClearStageId,
            ["stageProgress"] = entry.StageProgress,
        },
    };
}
