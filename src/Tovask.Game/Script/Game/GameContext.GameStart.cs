using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// Entering the game from the title: a new player goes into the first chapter's battle, a player who cleared the
/// first chapter into the lobby, and a player with an unfinished run back into that battle. A start that fails clears
/// the guard again and tells the caller, so the title can offer the start once more. Main thread.
/// </summary>
public sealed partial class GameContext
{
    /// <summary>The error a start reports when neither the selected chapter nor the first chapter exists.</summary>
    public const string NoChapterError = "ChapterDataNull";

    /// <summary>The scene a signed-in player enters when the first chapter is cleared.</summary>
    public const string LobbySceneName = "Lobby";

    /// <summary>The scene of a battle run.</summary>
    public const string BattleSceneName = "Battle";

    private string _lastBattleStartError = string.Empty;

    /// <summary>
    /// Enters the lobby when the first chapter is cleared (no request), else selects the first chapter, starts its run
    /// on the server and enters the battle. A second call while a start holds the guard does nothing. When the run
    /// cannot be started the guard is cleared and <paramref name="onStartFailed"/> gets the error code (the request
    /// layer has already shown its error popup for a refused request).
    /// </summary>
    public void GameStart(Action<string>? onStartFailed = null)
    {
        if (gameStart)
        {
            return;
        }

        gameStart = true;
        var firstChapter = gameDataRepository.chapterContainer?.GetOrCreate(StageInfo.DEFAULT_CHAPTER_ID);
        if (firstChapter is { clear: true })
        {
            LoadGameScene(LobbySceneName);
            return;
        }

        gameDataRepository.stageInfo.SetSelectedChapter(StageInfo.DEFAULT_CHAPTER_ID);
        BattleStart((success, _) =>
        {
            if (success)
            {
                LoadGameScene(BattleSceneName);
                return;
            }

            gameStart = false;
            onStartFailed?.Invoke(_lastBattleStartError);
        });
    }

    /// <summary>Enters the saved run when there is one that has not ended (no request: the battle scene picks it up),
    /// else behaves as <see cref="GameStart"/>.</summary>
    public void ResumeBattle(Action<string>? onStartFailed = null)
    {
        if (gameStart)
        {
            return;
        }

        var run = gameDataRepository.stageInfo?.BattleInfo;
        if (run != null && run.stageState != SlotBattleInfo.StageStateTypes.End)
        {
            gameStart = true;
            LoadGameScene(BattleSceneName);
            return;
        }

        GameStart(onStartFailed);
    }

    /// <summary>
    /// Starts a run of the selected main chapter, or of the first chapter when the selected one does not exist (with a
    /// warning); without either the callback gets a failure at once.
    /// </summary>
    public void BattleStart(Action<bool, SlotBattleInfo?>? completeAction)
    {
        var stageInfo = gameDataRepository.stageInfo;
        var chapter = stageInfo.GetSelectedMainChapter();
        if (chapter == null)
        {
            Log.Warn("[GameStart] No selected chapter exists. Check the stage table and the selected stage id: " + stageInfo.selectedChapterId);
            chapter = BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, StageInfo.DEFAULT_CHAPTER_ID) as ChapterData;
            if (chapter == null)
            {
                _lastBattleStartError = NoChapterError;
                completeAction?.Invoke(false, null);
                return;
            }

            stageInfo.SetSelectedChapter(StageInfo.DEFAULT_CHAPTER_ID);
        }

        BattleStart(chapter, completeAction);
    }

    /// <summary>Starts a run of <paramref name="chapterData"/> and calls back with the new run, or with a failure (logged;
    /// the request layer shows its error popup).</summary>
    public void BattleStart(ChapterData chapterData, Action<bool, SlotBattleInfo?>? completeAction)
    {
        var stageInfo = gameDataRepository.stageInfo;
        stageInfo.BattleStart(chapterData, (success, error, _) =>
        {
            if (!success)
            {
                Log.Warn("[GameStart] BattleStart  err:" + error);
                _lastBattleStartError = string.IsNullOrEmpty(error) ? "BattleStartFailed" : error;
                completeAction?.Invoke(false, null);
                return;
            }

            completeAction?.Invoke(true, stageInfo.BattleInfo);
        });
    }

    /// <summary>Switches to a game scene without a loading screen; the runtime services start once it is ready. A switch
    /// that fails (the scene manager has gone back to the title) clears the guard, so the title can start again.</summary>
    private void LoadGameScene(string sceneName) => LoadGameSceneAsync(sceneName).Forget();

    private async Task LoadGameSceneAsync(string sceneName)
    {
        try
        {
            await CustomSceneManager.Instance!.LoadSceneAsync(sceneName, string.Empty, () =>
            {
                StartGameRuntimeServices();
                return Task.CompletedTask;
            });
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            gameStart = false;
            Log.Warn("[GameStart] The scene " + sceneName + " could not be entered: " + ex.Message);
        }
    }
}
