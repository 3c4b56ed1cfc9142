using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>Fetches the pass states of some pass groups ("getPassStatesCallable"); the ids are sent above 0, once
/// each, ascending. The local server answers it in <see cref="GetPassStatesHandler"/>. Main thread.</summary>
public sealed class GetPassStatesAPI : FirebasePrivateAPI
{
    public const string CallableName = "getPassStatesCallable";

    public GetPassStatesAPI(IEnumerable<int>? questGroupIds, Action<bool, string, JObject?>? completeAction)
    {
        this.questGroupIds = QuestContainer.NormalizeIds(questGroupIds);
        Add("questGroupIds", this.questGroupIds.ToArray());
        SetCallback(completeAction);
    }

    public List<int> questGroupIds { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => GetPassStatesHandler.Handle(server, this);
}
