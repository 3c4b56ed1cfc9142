using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>A data block that fetches its own data from the server. Main thread.</summary>
public interface IServerDataRequest
{
    /// <summary>The requests that fetch this block's data; none or an empty list when there is nothing to fetch.</summary>
    List<FirebaseAPI>? RequestDatas(Action<bool, string, JObject?>? onComplete);
}
