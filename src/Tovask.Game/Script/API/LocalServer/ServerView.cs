using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The local server's view of the bound player's stored account, the parameter of every local handler:
/// <see cref="Document"/> is a copy of the stored account document, read once for the call, and
/// <see cref="Repository"/> the account records read from that same copy (merged over the records a new account starts
/// with); the call's changed data is merged into the same reading of the document, which the store keeps
/// (<see cref="LocalFunctionServer.GetAnswerAccountDocument"/>). A handler checks what the client sends against this
/// view, never against the client's copy of the account, and the balances and levels it reads are the server's: the
/// client's uncommitted growth reservations are not part of it. Built for one call and released after it
/// (<see cref="Dispose"/>); main thread only.
/// </summary>
public sealed class ServerView : IDisposable
{
    private readonly bool _withAccount;
    private JObject? _document;
    private UserDataRepository? _repository;

    private ServerView(bool withAccount)
    {
        _withAccount = withAccount;
    }

    /// <summary>The account records of the stored document, read on first use (a call that never reads them, such as
    /// the version check before the tables are loaded, never builds them); null while the game context does not exist
    /// yet.</summary>
    public UserDataRepository? Repository => _withAccount ? _repository ??= ReadAccount(Document) : null;

    /// <summary>A copy of the stored account document for this call (empty when the player has none yet); read, never
    /// changed, by the handlers (an answer's changes go into its changed data).</summary>
    public JObject Document => _document ??= LocalFunctionServer.Instance.GetAnswerAccountDocument();

    /// <summary>A view of the bound player's account as the local server stores it now.</summary>
    public static ServerView Open() => new(GameContext.HasInstance);

    private static UserDataRepository ReadAccount(JObject document)
    {
        var repository = CreateSeededRepository();

        // The records copy what they read, so the document is left as it was read.
        foreach (var member in repository.DataDict.Values)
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

        return repository;
    }

    /// <summary>A repository holding only the records a new account starts with; release it with <see cref="Release"/>.</summary>
    internal static UserDataRepository CreateSeededRepository()
    {
        var repository = new UserDataRepository();
        repository.Init();
        return repository;
    }

    internal static void Release(UserDataRepository repository)
    {
        repository.masterLevelService.Dispose();
        repository.formationContainer.Dispose();
        repository.productContainer.Dispose();
    }

    public void Dispose()
    {
        if (_repository != null)
        {
            Release(_repository);
            _repository = null;
        }
    }
}
