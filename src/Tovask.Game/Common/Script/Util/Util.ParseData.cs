/// <summary>
/// The key=value parser of back-end answers and its map, and the entity request form. Main thread only: the map is
/// not guarded.
/// </summary>
public static partial class Util
{
    private static readonly Dictionary<string, string> m_response_data = new(StringComparer.Ordinal);

    /// <summary>
    /// Parses "key=value&amp;key=value" into the parse-data map (emptied first). A value keeps any further "=".
    /// False, with the map left empty, for a piece without "=" or a repeated key; empty pieces are skipped.
    /// </summary>
    public static bool ParseData(string? param)
    {
        m_response_data.Clear();
        if (param == null)
        {
            return false;
        }

        foreach (var piece in param.Split('&'))
        {
            if (piece.Length == 0)
            {
                continue;
            }

            var separator = piece.IndexOf('=', StringComparison.Ordinal);
            if (separator < 0 || !m_response_data.TryAdd(piece[..separator], piece[(separator + 1)..]))
            {
                m_response_data.Clear();
                return false;
            }
        }

        return true;
    }

    public static string? GetParseData(string key) => m_response_data.TryGetValue(key, out var value) ? value : null;

    public static void ResetParseData() => m_response_data.Clear();

    /// <summary>An entity request: "name", then "id" unless it is -1, "query" and "fields" when given.</summary>
    public static Dictionary<string, object> CreateEntityReq(string name, int id = -1, object? fieldNames = null, object? query = null)
    {
        var request = new Dictionary<string, object> { ["name"] = name };
        if (id != -1)
        {
            request["id"] = id;
        }

        if (query != null)
        {
            request["query"] = query;
        }

        if (fieldNames != null)
        {
            request["fields"] = fieldNames;
        }

        return request;
    }
}
