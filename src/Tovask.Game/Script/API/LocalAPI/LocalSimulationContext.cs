using tovask.Backend.Functions;
using tovask.Engine;

namespace tovask;

/// <summary>
/// Runs a request's local simulation against the local back end's account document instead of the client's copy: for
/// the length of the call the game context's repository is a server view built from the stored document, and the
/// client's uncommitted growth reservations are left out of every level and balance. So a simulation checks what the
/// client sends against the account the server keeps, and the totals it answers are the server's. Main thread only.
/// </summary>
public static class LocalSimulationContext
{
    private static UserDataRepository? _serverView;

    /// <summary>True while a simulation runs on the server view.</summary>
    public static bool IsActive => _serverView != null;

    /// <summary>The server view while a simulation runs, else null.</summary>
    public static UserDataRepository? ServerView => _serverView;

    /// <summary>Runs <paramref name="simulate"/> with the repository of <paramref name="server"/> as the game context's.</summary>
    public static T Run<T>(global::tovask.ServerView server, Func<T> simulate)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(simulate);
        if (_serverView != null || server.Repository == null)
        {
            return simulate();
        }

        _serverView = server.Repository;
        try
        {
            return simulate();
        }
        finally
        {
            _serverView = null;
        }
    }

    /// <summary>
    /// The stored account document completed with the seeded records of a new account for every member it does not
    /// hold yet (the characters, stage items, chapters and balances a new player starts with), as the account snapshot
    /// answers it.
    /// </summary>
    public static Newtonsoft.Json.Linq.JObject CreateAccountSnapshot()
    {
        var server = LocalFunctionServer.Instance;
        var document = server.GetAccountDocument();
        var seeded = global::tovask.ServerView.CreateSeededRepository();
        try
        {
            foreach (var member in seeded.DataDict.Values)
            {
                var key = member.DataKey;
                if (string.IsNullOrEmpty(key) || document.ContainsKey(key) || !server.Schema.Contains(key))
                {
                    continue;
                }

                var export = member.ExportJson();
                var value = export[key] ?? export;
                if (value is not Newtonsoft.Json.Linq.JArray { Count: 0 })
                {
                    document[key] = value;
                }
            }
        }
        finally
        {
            global::tovask.ServerView.Release(seeded);
        }

        return document;
    }
}
