/*
 * Each test signs in a player through SignedIn, prepares the account, the saved run or a server
 * failure, and then calls a start method on GameContext.Instance. The start finishes over later
 * frames, so the test steps the game until a scene or callback shows the outcome. The recorded
 * server calls then tell a new run, which sends ChapterStartAPI, from one entered without it.
 * GameContext.Instance is shared static state, and the "Global" collection keeps these tests from
 * running in parallel with others in it.
 */
using tovask.Engine;

namespace tovask.Tests.Flow.Title;

/// <summary>
/// Entering the game from a signed-in account: the lobby for a player who cleared the first chapter, else the first
/// chapter's battle after its start request; a saved run that has not ended is entered without a request; a start
/// that fails clears the guard and reports the failure; a selected chapter that does not exist falls back to the first.
/// </summary>
[Collection("Global")]
public sealed class GameStartFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets its own folder and
    /// no saved run carries over.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-gamestart-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test's using declarations have disposed the game, so the folder is deleted
    /// only once the game is closed.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Theory]
    [InlineData(true, "Lobby", false)]
    [InlineData(false, "Battle", true)]
    public void The_first_chapter_decides_between_the_lobby_and_a_new_battle(bool firstChapterCleared, string scene, bool startRequest)
    {
        using var title = SignedIn();
        var context = GameContext.Instance;
        context.gameDataRepository.chapterContainer.GetOrCreate(StageInfo.DEFAULT_CHAPTER_ID)!.clear = firstChapterCleared;
        title.Calls.Clear();

        // The second call comes before any frame is stepped, while the first start is under way;
        // the count of one request below shows that it adds none.
        context.GameStart();
        context.GameStart();
        Assert.True(title.StepUntil(() => title.ActiveScene == scene && context.IsRuntimeServicesRunning, 600));

        Assert.Equal(startRequest ? 1 : 0, title.Calls.Count(c => c == ChapterStartAPI.CallableName));
        Assert.True(context.gameStart);
        Assert.Equal(startRequest, context.gameDataRepository.stageInfo.BattleInfo != null);
    }

    [Theory]
    [InlineData(SlotBattleInfo.StageStateTypes.Ready, false)]
    [InlineData(SlotBattleInfo.StageStateTypes.Battle, false)]
    [InlineData(SlotBattleInfo.StageStateTypes.Shop, false)]
    [InlineData(SlotBattleInfo.StageStateTypes.PostBattleChoice, false)]
    [InlineData(SlotBattleInfo.StageStateTypes.End, true)]
    public void A_saved_run_is_resumed_without_a_request_unless_it_has_ended(SlotBattleInfo.StageStateTypes state, bool startsAnew)
    {
        using var title = SignedIn();
        var stageInfo = GameContext.Instance.gameDataRepository.stageInfo;
        var started = false;
        // A real start creates the run, so the resume below works on a battle the server has
        // accepted.
        GameContext.Instance.BattleStart((ok, _) => started = ok);
        Assert.True(title.StepUntil(() => started, 600));
        var run = stageInfo.BattleInfo!;
        run.stageState = state;
        if (startsAnew)
        {
            run = null;
        }

        // Drops the ChapterStartAPI call made by the setup; otherwise the rows expecting 0 would
        // count 1.
        title.Calls.Clear();
        GameContext.Instance.ResumeBattle();
        Assert.True(title.StepUntil(() => title.ActiveScene == GameContext.BattleSceneName, 600));

        Assert.Equal(startsAnew ? 1 : 0, title.Calls.Count(c => c == ChapterStartAPI.CallableName));
        if (!startsAnew)
        {
            Assert.Same(run, stageInfo.BattleInfo);
        }
    }

    [Fact]
    public void A_refused_start_logs_clears_the_guard_and_answers_the_caller()
    {
        using var title = SignedIn();
        // The failure applies to one call only, which lets the second GameStart below succeed.
        title.Game.Server.Failures.FailFunction(ChapterStartAPI.CallableName, "INTERNAL", times: 1);
        var warnings = new List<string>();
        using var capture = Log.Capture(e => warnings.Add(e.Text));
        string? failure = null;

        GameContext.Instance.GameStart(error => failure = error);
        Assert.True(title.StepUntil(() => failure != null, 600));

        Assert.Contains(warnings, w => w.StartsWith("[GameStart] BattleStart  err:", StringComparison.Ordinal));
        Assert.False(GameContext.Instance.gameStart);
        Assert.Null(GameContext.Instance.gameDataRepository.stageInfo.BattleInfo);

        // Entering the battle now proves that the refused start left nothing behind that blocks
        // another try.
        GameContext.Instance.GameStart();
        Assert.True(title.StepUntil(() => title.ActiveScene == GameContext.BattleSceneName, 600));
    }

    [Fact]
    public void A_selected_chapter_that_does_not_exist_starts_the_first_chapter()
    {
        using var title = SignedIn();
        var stageInfo = GameContext.Instance.gameDataRepository.stageInfo;
        stageInfo.SetSelectedChapter(999999999);
        // Stays null until the callback runs, so a refused start (false) ends the wait and fails
        // the assertion instead of timing out.
        bool? answer = null;

        GameContext.Instance.BattleStart((ok, _) => answer = ok);
        Assert.True(title.StepUntil(() => answer != null, 600));

        Assert.True(answer);
        Assert.Equal(StageInfo.DEFAULT_CHAPTER_ID, stageInfo.selectedChapterId);
        Assert.NotNull(stageInfo.BattleInfo);
    }

    private TitleGame SignedIn()
    {
        var title = new TitleGame(_folder);
        title.Game.SignIn("player-" + Guid.NewGuid().ToString("N")[..8]);
        return title;
    }
}
