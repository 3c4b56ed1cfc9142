using tovask.Backend.Functions;
using tovask.Engine.Async;

namespace tovask.Bench;

/// <summary>
/// What the benchmarks that play a chapter battle on the local back end share: signing a fresh account in, and the
/// simple policy that answers the battle's popups (the start confirmed, the first offered perk card, no shop purchase
/// and the next stage started after the shop, the revive given up). Main thread.
/// </summary>
internal static class BenchBattle
{
    /// <summary>The account environment the benchmarks' accounts live in.</summary>
    public const string AccountEnvironment = "live";

    /// <summary>Signs <paramref name="userId"/> in on <paramref name="server"/>, starts a game session and loads the
    /// account snapshot, stepping frames with <paramref name="stepUntil"/> (condition, most frames) while the requests
    /// run. Returns what failed, or null when the account is signed in.</summary>
    public static string? SignIn(LocalFunctionServer server, string userId, Func<Func<bool>, int, bool> stepUntil)
    {
        var repository = GameContext.Instance.gameDataRepository;
        server.BindAccount(AccountEnvironment, userId);
        repository.LoadPreviewUserData(AccountEnvironment);
        if (!repository.BindAuthenticatedUser(userId))
        {
            return "the sign-in failed";
        }

        var session = new StartSessionAPI(null);
        session.PostQueue();
        if (!stepUntil(() => session.Completed, 600))
        {
            return "the game session did not start";
        }

        FirebasePostManager.Instance.SetGameSession(session.SessionId);
        var snapshot = new GetUserSnapshot(null);
        snapshot.PostQueue();
        if (!stepUntil(() => snapshot.Completed, 600) || !snapshot.TransportSuccess || !repository.ConfirmAuthenticatedUser())
        {
            return "the account snapshot failed";
        }

        return null;
    }

    /// <summary>Marks the battle's guides done, as for a player past the first battle: a guide running keeps auto
    /// battle off and waits for a tap the benchmarks never give.</summary>
    public static void CompleteBattleGuides(UserDataRepository repository)
    {
        foreach (var row in TableBootstrap.TutorialGroup.Dict.Values)
        {
            if (row.startType != (int)tovask.Tutorial.TutorialStartType.Lobby)
            {
                repository.tutorialContainer.AddComplete(row.group);
            }
        }

        repository.tutorialContainer.AddComplete(TurnEngine.AutoBattleTutorialId);
    }

    /// <summary>Answers one popup the battle of <paramref name="run"/> opened, then closes it.</summary>
    public static void Answer(StageManager stage, SlotBattleInfo run, UIPopup popup)
    {
        switch (popup.popupData)
        {
            case BattleStartData start:
                start.OnComplete?.Invoke();
                break;
            case BattleCardPopupData offer when offer.CardDatas.Count > 0:
                offer.OnSelected?.Invoke(offer.CardDatas[0]);
                break;
            case RevivePopupData revive:
                revive.reviveAction?.Invoke(false);
                break;
        }

        popup.ClosePopup();
        if (popup.PopupType == UIPopupTypes.StageShopPopup && run.nextStageData != null)
        {
            NextStage.Stage = stage;
            NextStage.Id = run.nextStageData.id;
            GameTask.RunOnMainThread(NextStage.Start);
        }
    }

    // The next stage's start, as the shop's button starts it, run in the next frame: kept, so that the answer's own
    // work adds nothing to the frames measured beside the game's.
    private static readonly NextStageStart NextStage = new();

    private sealed class NextStageStart
    {
        public NextStageStart() => Start = Run;

        public StageManager? Stage { get; set; }

        public int Id { get; set; }

        public Action Start { get; }

        private void Run()
        {
            var stage = Stage!;
            Stage = null;
            var starting = stage.StartNextStage(Id, CancellationToken.None);
            if (starting.IsCompletedSuccessfully)
            {
                stage.StageStart();
                return;
            }

            Then(stage, starting).Forget();
        }

        private static async Task Then(StageManager stage, Task starting)
        {
            await starting;
            stage.StageStart();
        }
    }
}
