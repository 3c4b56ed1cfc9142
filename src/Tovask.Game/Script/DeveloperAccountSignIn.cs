using tovask.Backend.Apps;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// Signs a developer scene's own local account in, as the title does for a player: binds the account, opens a game
/// session on the local back end, lets the back-end manager follow the account's documents and takes the server's
/// snapshot of the account. Used by the scenes that start by
/// themselves (the demo battle, the lobby started directly). Main thread.
/// </summary>
public static class DeveloperAccountSignIn
{
    /// <summary>True once the account is signed in; false (with a warning naming the account) when the back end refuses.</summary>
    public static async Task<bool> SignInAsync(GameContext context, string userId, CancellationToken ct)
    {
        if (!context.BindAuthenticatedUser(userId, developerAccount: true))
        {
            Log.Warn("[DeveloperAccount] The account " + userId + " could not be bound.");
            return false;
        }

        var start = new StartSessionAPI(null);
        start.PostQueue();
        await GameTask.WaitUntil(() => start.Completed, ct);
        if (!start.TransportSuccess)
        {
            context.CancelPendingAuthenticatedUser();
            Log.Warn("[DeveloperAccount] The game session of " + userId + " could not be opened: " + start.ErrorCode);
            return false;
        }

        FirebasePostManager.Instance.SetGameSession(start.SessionId);

        // The account's notifications and content-state documents are followed as a signed-in player's are.
        _ = FirebaseNotificationManager.Instance;
        FirebaseManager.Instance?.UseDeveloperAccount(BackendApp.DefaultInstance, userId);
        var snapshot = new GetUserSnapshot(null);
        snapshot.PostQueue();
        await GameTask.WaitUntil(() => snapshot.Completed, ct);
        if (!snapshot.TransportSuccess || !context.ConfirmAuthenticatedUser())
        {
            context.CancelPendingAuthenticatedUser();
            Log.Warn("[DeveloperAccount] The data of " + userId + " could not be loaded: " + snapshot.ErrorCode);
            return false;
        }

        return true;
    }
}
