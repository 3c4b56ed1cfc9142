using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Engine.UI.Scripting;

namespace tovask;

/// <summary>
/// The developer hook "play-progress" for input scripts (only with TOVASK_DEVELOPER=1): the local back end counts for
/// the signed-in player what a first run of three cleared stages and the day's check-in give the quests, and raises the
/// account to level 3 (where the quest menu opens); the client takes the changed account at once and refetches its
/// quests on the next opening. Static; main thread.
/// </summary>
public static class QuestDemoScriptHook
{
    public const string Name = "play-progress";
    public const int DemoLevel = 3;
    public const int DemoStages = 3;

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
            QuestProgressRecord.Count(view, changed, QuestClearType.ClearStage, DemoStages);
            QuestProgressRecord.Count(view, changed, QuestClearType.EnemyKill, DemoStages);
            var account = view.Document[AccountInfo.DATA_KEY] as JObject ?? new JObject();
            if ((account.Value<int?>("level") ?? 1) < DemoLevel)
            {
                changed[AccountInfo.DATA_KEY] = new JObject { ["level"] = DemoLevel, ["exp"] = 250 };
            }
        }

        server.Store.Apply(server.Environment, server.UserId, changed, false, server.Schema);
        if (changed[AccountInfo.DATA_KEY] is JObject accountChange && GameContext.HasInstance && GameContext.Repository is { } repository)
        {
            repository.UpdateJson(new JObject { [AccountInfo.DATA_KEY] = accountChange }, false);
        }

        ServerDataRequestCache.InvalidateAllGroups(QuestContainer.CONTAINER_KEY);
        GameContext.Repository?.questContainer.SetRemoteLatestVersion((GameContext.Repository.questContainer.RemoteLatestVersion) + 1);
        return true;
    }
}
