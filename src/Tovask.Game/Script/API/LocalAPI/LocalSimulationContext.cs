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

    /// <summary>Runs <paramref name="simulate"/> on a server view of the bound player's account; nested calls share it.</summary>
    public static T Run<T>(Func<T> simulate)
    {
        ArgumentNullException.ThrowIfNull(simulate);
        if (_serverView != null || !GameContext.HasInstance)
        {
            return simulate();
        }

        var view = CreateSeededRepository();
        var document = LocalFunctionServer.Instance.GetAccountDocument();
        foreach (var member in view.DataDict.Values)
        {
            try
            {
                // Merged over the seeded account: a record the document names in part keeps its seeded members.
                if (member.NormalizeData(document) is { } part)
                {
                    member.UpdateJson(part);
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Warn("[LocalServer] " + member.DataKey + " of the account document could not be read: " + ex.Message);
            }
        }

        _serverView = view;
        try
        {
            return simulate();
        }
        finally
        {
            _serverView = null;
            Release(view);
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
        var seeded = CreateSeededRepository();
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
            Release(seeded);
        }

        return document;
    }

    private static UserDataRepository CreateSeededRepository()
    {
        var repository = new UserDataRepository();
        repository.Init();
        return repository;
    }

    private static void Release(UserDataRepository repository)
    {
        repository.masterLevelService.Dispose();
        repository.formationContainer.Dispose();
    }
}
