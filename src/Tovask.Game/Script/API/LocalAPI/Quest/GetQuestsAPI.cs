using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Fetches the quest records of some quest groups ("getQuestsCallable"); the ids are sent above 0, once each,
/// ascending. The local server answers it in <see cref="GetQuestsHandler"/>. Main thread.
/// </summary>
public sealed class GetQuestsAPI : FirebasePrivateAPI
{
    public const string CallableName = "getQuestsCallable";

    public GetQuestsAPI(IEnumerable<int>? questGroupIds, Action<bool, string, JObject?>? completeAction)
    {
        questGroupIds = QuestContainer.NormalizeIds(questGroupIds);
        this.questGroupIds = (List<int>)questGroupIds;
        Add("questGroupIds", this.questGroupIds.ToArray());
        SetCallback(completeAction);
    }

    public GetQuestsAPI(int questGroupId, Action<bool, string, JObject?>? completeAction)
        : this(new[] { questGroupId }, completeAction)
    {
    }

    public GetQuestsAPI(QuestCategory category, Action<bool, string, JObject?>? completeAction)
        : this(QuestContainer.GroupIdsOf(category), completeAction)
    {
    }

    public GetQuestsAPI(Action<bool, string, JObject?>? completeAction)
        : this(QuestContainer.GroupRows().Select(g => g.group), completeAction)
    {
    }

    public List<int> questGroupIds { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => GetQuestsHandler.Handle(server, this);
}
