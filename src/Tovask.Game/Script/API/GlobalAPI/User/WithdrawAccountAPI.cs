using Newtonsoft.Json.Linq;
using tovask.Engine.Storage;

namespace tovask;

/// <summary>
/// Deletes the player's account on the server ("deleteAccountCallable"). On success the player's locally kept data
/// (the account blob, the account, run and formation records) and the remembered last player are removed too, so the
/// next start does not preview the deleted account. Main thread.
/// </summary>
public sealed class WithdrawAccountAPI : FirebasePrivateAPI
{
    public const string CallableName = "deleteAccountCallable";

    public WithdrawAccountAPI(Action<bool, string, JObject?>? completeAction)
    {
        SetCallback(completeAction);
    }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => WithdrawAccountHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        var userId = LocalStorageContext.BoundUserId;
        var repository = GameContext.Repository;
        if (repository != null && LocalStorageContext.HasBoundUser)
        {
            var blobKey = repository.LocalStorageKey;
            if (!string.IsNullOrEmpty(blobKey))
            {
                KeyValueStore.DeleteKey(blobKey);
            }

            repository.accountInfo.DeleteLocalData();
            repository.formationContainer.DeleteLocalData();
            repository.stageInfo.DeleteLocalData();
        }

        LocalStorageContext.ForgetUser(userId);
    }
}
