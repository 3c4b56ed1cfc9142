using tovask.Engine.Scene;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;
using tovask.Tutorial;

namespace tovask.Tests.Flow.Tutorial;

/// <summary>
/// The kept Korean tutorial flow ("flows/tutorial-ko.script") played headless as the window plays it, from a fresh
/// account in the developers' battle scene: every group of the guided first battle and the lobby's own begins, runs to
/// its last step and is stored, on the device and by the server, and the lobby's start opens the battle-ready popup
/// only after its group was stored.
/// </summary>
[Collection("Global")]
public sealed class TutorialFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-tutorial-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void The_kept_script_plays_every_guided_group_to_its_end_and_each_is_stored()
    {
        var script = KeptFlows.Read("tutorial-ko.script");
        Assert.Contains("# scene: " + DemoBattleScene.Name, script, StringComparison.Ordinal);
        using var game = new LocalGame(_folder, seed: 1);
        var begun = new List<int>();
        var readyWithGroup10 = new List<bool>();
        var popups = new List<UIPopup>();
        InputScriptRunner? runner = null;
        game.Host.RunUntilComplete(game.Host.Start(async () =>
        {
            await LocalizationManager.Instance!.InitLocalization();
            await LocalizationManager.Instance.SetLanguage("ko", false);
            UITemplates.Register();
            BattlePopupLooks.RegisterAll();
            StageShopLooks.RegisterAll();
            StartupScenes.Register();
            DemoBattleScene.Register();
            LobbyScene.Register();
            SceneManager.LoadScene(DemoBattleScene.Name);
            UIManager.Instance!.popupManager.OnPopupOpened += popups.Add;
            runner = InputScriptRunner.Start(script);
        }), 60);

        Assert.True(game.Host.StepUntil(() =>
        {
            if (TutorialScreen.HasInstance && TutorialScreen.Instance is { currentGroup: { } group } && (begun.Count == 0 || begun[^1] != group.GroupID))
            {
                begun.Add(group.GroupID);
            }

            if (UIManager.HasInstance && UIManager.Instance!.popupManager.FindPopup(UIPopupTypes.BattleReadyPopup) != null && readyWithGroup10.Count == 0)
            {
                readyWithGroup10.Add(GameContext.Repository!.tutorialContainer.IsComplete(10));
            }

            return runner!.IsFinished;
        }, 60 * 60 * 5));

        Assert.False(runner!.Failed, runner.FailureMessage);
        Assert.Equal(new[] { 1, 2, 5, 10 }, begun);
        Assert.Equal(new[] { 1, 2, 5, 10 }, game.Repository.tutorialContainer.completeIds);
        Assert.Equal(new[] { 1, 2, 5, 10 }, (TutorialContainer.IdsOf(game.Document[TutorialContainer.DATA_KEY]) ?? new()).Select(t => (int)t));
        Assert.Equal(new[] { true }, readyWithGroup10);
        Assert.False(TutorialScreen.Instance!.IsOnTutorial);

        // The result's experience tile opened that reward's description.
        var result = Assert.IsType<ResultPopup>(Assert.Single(popups, p => p.PopupType == UIPopupTypes.ResultPopup));
        var info = Assert.Single(popups, p => p.PopupType == UIPopupTypes.ItemDescPopup);
        Assert.Same(result.rewards.Single(r => r.consumeType == ConsumeType.Exp), Assert.IsType<ItemDescPopupData>(info.popupData).consumeData);
    }
}
