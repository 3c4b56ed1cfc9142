using Newtonsoft.Json.Linq;

namespace tovask.Tutorial.API;

/// <summary>
/// Reports a finished tutorial group ("tutorialCompleteCallable" with "groupId"). Its success adds the group to the
/// account's completed list and logs the completion, before the default handling merges the answer (whose "tutorials"
/// replaces the list with the server's) and before the callback runs. The local server answers it in
/// <see cref="TutorialCompleteHandler"/>. Main thread.
/// </summary>
public sealed class TutorialUpdateAPI : FirebasePrivateAPI
{
    public const string CallableName = "tutorialCompleteCallable";

    public TutorialUpdateAPI(int groupId, Action<bool, string, JObject?>? completeAction)
    {
        this.groupId = groupId;
        Add("groupId", groupId);
        SetCallback(completeAction);
    }

    public int groupId { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => TutorialCompleteHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        GameContext.Repository?.tutorialContainer?.AddComplete(groupId);
        GameAnalytics.LogTutorialComplete(groupId);
        base.HandleTransportSuccess();
    }
}
