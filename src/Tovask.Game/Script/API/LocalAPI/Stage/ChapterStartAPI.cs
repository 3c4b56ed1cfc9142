using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Enters a chapter's normal mode ("enterChapterCallable"); the answer hands out the run's battle key. The local server
/// answers it in <see cref="ChapterStartHandler"/>. Main thread.
/// </summary>
public sealed class ChapterStartAPI : FirebasePrivateAPI
{
    public const string CallableName = "enterChapterCallable";
    public const string ChapterLocked = "ChapterLocked";

    public ChapterStartAPI(int stageId, Action<bool, string, JObject?>? completeAction)
    {
        this.stageId = stageId;
        Add("chapterId", stageId);
        SetCallback(completeAction);
    }

    /// <summary>The id of the chapter to enter.</summary>
    public int stageId { get; }

    public ChapterData? chapterData => BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, stageId) as ChapterData;

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => ChapterStartHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        if (FirebaseManager.HasInstance && FirebaseManager.Instance?.AnalyticsManager is { } analytics)
        {
            analytics.LogEvent(FirebaseAnalyticsManager.ChapterStartEventName(stageId));
        }
    }
}
