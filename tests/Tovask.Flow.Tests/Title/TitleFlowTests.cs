/*
 * Plays the title screen through a TitleGame on a temporary data folder and checks which back-end
 * calls are made, what the player sees and in which scene the game ends up. A test opens the
 * title, clicks it and then steps frames until a condition holds or the frame limit runs out,
 * reading the calls and bar frames that TitleGame recorded on the way. Log warnings and opened
 * popups are collected by the tests themselves. The folder is what carries a saved account and run
 * from one TitleGame to the next, so the first must be disposed before a second can stand for a
 * restart.
 */
using tovask.Engine;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask.Tests.Flow.Title;

/// <summary>
/// The title end to end on the local back end, headless on a driven clock: the six loading steps with the bar moving
/// only forward, a guest sign-in through the login chain into the first chapter's battle, and a second start on the
/// same data folder that goes from the title back into the saved run without a new battle start.
/// </summary>
[Collection("Global")]
public sealed class TitleFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test gets its own folder and cannot find
    /// an account or run saved by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-title-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void A_first_start_loads_signs_in_as_a_guest_and_enters_the_first_battle_and_a_second_start_resumes_it()
    {
        using (var title = new TitleGame(_folder))
        {
            var screen = title.OpenTitle();
            // Only the first three calls are compared, in exact order; calls the loading makes
            // after them do not matter here.
            Assert.Equal(new[] { VersionCheckAPI.CallableName, GetClientTableConfigAPI.CallableName, GetClientAssetConfigAPI.CallableName }, title.Calls.Take(3));
            AssertForwardOnly(title.Bar);
            // AssertForwardOnly has already failed on an empty list, so the last recorded frame
            // exists here.
            Assert.Equal(1f, title.Bar[^1].Progress);
            Assert.True(screen.touchBtnObj!.ActiveSelf);
            Assert.False(screen.loginBtnOBj!.ActiveSelf);
            Assert.False(screen.appleBtnObj!.ActiveSelf);
            Assert.True(screen.settingBtnObj!.ActiveSelf);
            Assert.Equal("Ver." + Application.Version, screen.versionText!.Text);

            // Drops the loading calls, so the list below holds only what the click caused.
            title.Calls.Clear();
            screen.OnClickTitle();
            Assert.True(title.StepUntil(() => title.ActiveScene == GameContext.BattleSceneName && GameContext.Instance.IsRuntimeServicesRunning, 2000));
            Assert.Equal(LoginType.GUEST, LoginManager.Instance!.prevLoginType);
            // The filter lets other calls come in between, but these four must each come once and
            // in this order, as a repeat would lengthen the list.
            Assert.Equal(
                new[] { StartSessionAPI.CallableName, GetUserSnapshot.CallableName, AttendanceAPI.CallableName, ChapterStartAPI.CallableName },
                title.Calls.Where(c => c is StartSessionAPI.CallableName or GetUserSnapshot.CallableName or AttendanceAPI.CallableName or ChapterStartAPI.CallableName));
            Assert.True(GameContext.Instance.gameStart);
            Assert.Equal(StageInfo.DEFAULT_CHAPTER_ID, title.Game.Repository.stageInfo.selectedChapterId);
            Assert.NotNull(title.Game.Repository.stageInfo.BattleInfo);
            Assert.NotNull(StageManager.Instance);
        }

        using (var again = new TitleGame(_folder))
        {
            var screen = again.OpenTitle();
            again.Calls.Clear();
            Assert.True(screen.touchBtnObj!.ActiveSelf);

            // A player who has not cleared the first chapter must go on with the open run: no question, no new start.
            screen.OnClickTitle();
            Assert.True(again.StepUntil(() => again.ActiveScene == GameContext.BattleSceneName, 2000));
            Assert.DoesNotContain(ChapterStartAPI.CallableName, again.Calls);
            Assert.Equal(LoginType.GUEST, LoginManager.Instance!.prevLoginType);
            Assert.NotNull(again.Game.Repository.stageInfo.BattleInfo);
        }
    }

    [Fact]
    public void A_failed_first_battle_start_leaves_the_title_ready_for_another_try()
    {
        using var title = new TitleGame(_folder);
        var screen = title.OpenTitle();
        // The failure is used up by the first start, so the second click meets a working server.
        title.Game.Server.Failures.FailFunction(ChapterStartAPI.CallableName, "INTERNAL", times: 1);
        var warnings = new List<string>();
        using var capture = Log.Capture(e => warnings.Add(e.Text));

        screen.OnClickTitle();
        // The warning alone is not enough: the next click is only meaningful once the login
        // process has ended too.
        Assert.True(title.StepUntil(() => warnings.Any(w => w.StartsWith("[GameStart] BattleStart  err:", StringComparison.Ordinal)) && !screen.IsLoginProcess, 2000));
        Assert.False(GameContext.Instance.gameStart);
        Assert.True(screen.touchBtnObj!.ActiveSelf);
        Assert.Equal(TitleScene.Name, title.ActiveScene);

        screen.OnClickTitle();
        Assert.True(title.StepUntil(() => title.ActiveScene == GameContext.BattleSceneName, 2000), "The second try did not enter the battle.");
    }

    [Fact]
    public void A_signed_in_user_that_cannot_be_confirmed_stops_the_chain_signed_out_with_the_failure_shown()
    {
        using var title = new TitleGame(_folder);
        var screen = title.OpenTitle();
        var popups = new List<UIPopup>();
        UIManager.Instance!.popupManager.OnPopupOpened += popups.Add;
        var warnings = new List<string>();
        using var capture = Log.Capture(e => warnings.Add(e.Text));

        // The local binding is dropped while the account is fetched, as when another sign-in replaced it meanwhile.
        title.Game.Server.CallReceived += call =>
        {
            if (call.Callable == GetUserSnapshot.CallableName)
            {
                GameContext.Instance.CancelPendingAuthenticatedUser();
            }
        };
        screen.OnClickTitle();
        Assert.True(title.StepUntil(() => !screen.IsLoginProcess && popups.Any(p => p.PopupType == UIPopupTypes.OkPopup), 2000));

        Assert.Contains(warnings, w => w.StartsWith("[TitleScreen] Local authenticated user confirm failed", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w == "LoginFail : " + TitleScreen.LocalUserConfirmFailed);
        // Attendance follows the snapshot in a normal sign-in, so its absence shows that the chain
        // stopped in between.
        Assert.DoesNotContain(AttendanceAPI.CallableName, title.Calls);
        Assert.False(GameContext.Instance.gameStart);
        Assert.Equal(LoginType.None, LoginManager.Instance!.prevLoginType);
        Assert.Equal(TitleScene.Name, title.ActiveScene);
        Assert.True(screen.touchBtnObj!.ActiveSelf || screen.loginBtnOBj!.ActiveSelf);
    }

    /// <summary>
    /// Compares each frame with the one before; standing still passes. Progress has no tolerance,
    /// while the fill may drop by up to 0.0001 for float rounding: 0.5 to 0.49995 passes, 0.5 to
    /// 0.499 fails.
    /// </summary>
    private static void AssertForwardOnly(List<(float Progress, float Fill)> bar)
    {
        Assert.NotEmpty(bar);
        for (var i = 1; i < bar.Count; i++)
        {
            Assert.True(bar[i].Progress >= bar[i - 1].Progress, "The committed progress went back at frame " + i);
            Assert.True(bar[i].Fill >= bar[i - 1].Fill - 1e-4f, "The bar went back at frame " + i);
        }
    }
}
