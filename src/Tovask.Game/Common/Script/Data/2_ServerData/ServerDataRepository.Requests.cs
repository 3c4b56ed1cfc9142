using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>The server fetch of the repository's blocks.</summary>
public abstract partial class ServerDataRepository
{
    /// <summary>
    /// Fetches every block's data: the requests of the blocks that fetch their own, in block order, joined in one batch
    /// and queued. With no request the batch completes with success before this returns.
    /// </summary>
    public FirebaseBatch LoadServerData(Action<bool, string, JObject?>? onComplete)
    {
        var requests = new List<FirebaseAPI?>();
        foreach (var block in DataDict.Values)
        {
            if (block is IServerDataRequest requester)
            {
                var list = requester.RequestDatas(null);
                if (list != null)
                {
                    requests.AddRange(list.Where(r => r != null));
                }
            }
        }

        var batch = new FirebaseBatch(requests, onComplete);
        batch.PostQueue();
        return batch;
    }
}
