using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Engine.UI.Scripting;

namespace tovask;

/// <summary>
/// The developer hook "play-progress" for input scripts (only with TOVASK_DEVELOPER=1): the local back end records for
/// the signed-in player what the first two chapters' clears and the day's check-in give: the chapters cleared (which
/// starts the auto reward and opens the pass), their stages and the check-in counted for the quests, the account at level 3
/// (where the quest menu opens) and 1 h 2 min 5 s of auto reward production; the client takes the changed chapters and
/// account at once and refetches its quests and auto reward on the next opening. Static; main thread.
/// </summary>
public static class QuestDemoScriptHook
{
    public const string Name = "play-progress";
    public const int DemoLevel = 3;
    public static readonly int[] DemoChapters = { 401000001, 401000002 };
    public const int DemoProductionSec = 3725;

    public static void Register()
    {
        if (!LoginManager.IsDeveloperMode)
        {
            return;
        }

        ScriptHooks.Register(Name, _ =>
        {
            if (!Apply())
            {
                throw new InvalidOperationException("no player is signed in on the local back end");
            }
        });
    }

    public static bool Apply()
    {
        if (!LocalFunctionServer.HasInstance || string.IsNullOrEmpty(LocalFunctionServer.Instance.UserId))
        {
            return false;
        }

        var server = LocalFunctionServer.Instance;
        var changed = new JObject();
        using (var view = ServerView.Open())
        {
            QuestProgressRecord.Count(view, changed, QuestClearType.Attendance, 1);
            QuestProgressRecord.Count(view, changed, QuestClearType.ChapterStart, 1);
            QuestProgressRecord.Count(view, changed, QuestClearType.CharacterLevelUp, 1);
            var chapters = new JArray();
            foreach (var chapter in DemoChapters)
            {
                var stages = ChapterProgressionService.GetStoryProgressionStages(chapter);
                QuestProgressRecord.Count(view, changed, QuestClearType.ClearStage, stages.Count);
                QuestProgressRecord.Count(view, changed, QuestClearType.EnemyKill, stages.Count);
                QuestProgressRecord.Count(view, changed, QuestClearType.ChapterClear, 1, chapter);
                chapters.Add(new JObject { ["id"] = chapter, ["clear"] = true, ["lastClearStageID"] = stages.Count > 0 ? stages[^1].id : 0 });
            }

            changed[ChapterContainer.CONTAINER_KEY] = chapters;
            changed[AutoRewardState.DATA_KEY] = new JObject { ["accumulatedSec"] = DemoProductionSec, ["serverTimestampMs"] = Timef.timestamp };
            var account = view.Document[AccountInfo.DATA_KEY] as JObject ?? new JObject();
            if ((account.Value<int?>("level") ?? 1) < DemoLevel)
            {
                changed[AccountInfo.DATA_KEY] = new JObject { ["level"] = DemoLevel, ["exp"] = 250 };
            }
        }

        server.Store.Apply(server.Environment, server.UserId, changed, false, server.Schema);
        if (GameContext.HasInstance && GameContext.Repository is { } repository)
        {
            var client = new JObject { [ChapterContainer.CONTAINER_KEY] = changed[ChapterContainer.CONTAINER_KEY]!.DeepClone() };
            if (changed[AccountInfo.DATA_KEY] is JObject accountChange)
            {
                client[AccountInfo.DATA_KEY] = accountChange.DeepClone();
            }

            repository.UpdateJson(client, false);
            if (UIManager.HasInstance)
            {
                UIManager.Instance!.hudManager.SetDrity();
            }
        }

        ServerDataRequestCache.InvalidateAllGroups(QuestContainer.CONTAINER_KEY);
        GameContext.Repository?.questContainer.SetRemoteLatestVersion((GameContext.Repository.questContainer.RemoteLatestVersion) + 1);
        return true;
    }
}
