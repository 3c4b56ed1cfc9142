using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Game.UI;

/// <summary>The battle's popups opened from their templates through the UI manager: pause and revive.</summary>
public sealed class BattlePopupTests : UITest
{
    public BattlePopupTests()
    {
        BattlePopupLooks.RegisterAll();
    }

    private T Open<T>(UIPopupTypes type, IPopupData? data)
        where T : UIPopup
    {
        var popup = Await(() => Ui.SpawnUIPopupAsync(type, data));
        Settle();
        return Assert.IsType<T>(popup);
    }

    private static void Press(UIPopup popup, string name) =>
        popup.GameObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == name).Press();

    /// <summary>A run whose stage failures are recorded with their reasons.</summary>
    private sealed class RecordingRun : SlotBattleInfo
    {
        public List<BattleEndReason> Failures { get; } = new();

        public override void StageFail(BattleEndReason reason) => Failures.Add(reason);
    }

    [Fact]
    public void The_pause_stops_the_time_and_its_close_brings_back_the_battle_speed()
    {
        var stage = new GameObject("stage").AddComponent<StageManager>();
        var pause = Open<PausePopup>(UIPopupTypes.PausePopup, null);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(0f, Timef.timeScale);

        Press(pause, BattlePopupLooks.ResumeButtonName);
        Settle();

        Assert.Empty(Popups.ActivePopups);
        Assert.Equal(1f, Timef.timeScale);
        Assert.Equal(1f, GameTime.TimeScale);
        GameObject.Destroy(stage.GameObject);
    }

    [Fact]
    public void Giving_up_asks_first_a_no_keeps_the_pause_and_a_yes_fails_the_stage_as_given_up()
    {
        var run = new RecordingRun();
        var stage = new GameObject("stage").AddComponent<StageManager>();
        stage.SlotBattle = run;
        var pause = Open<PausePopup>(UIPopupTypes.PausePopup, null);

        Press(pause, BattlePopupLooks.GiveUpButtonName);
        Settle();
        var question = Assert.IsType<YesNoPopup>(Popups.GetTopPopup());
        Assert.Equal(LocalizationManager.GetLoc("ui", PausePopup.GiveUpTitleKey), question.title!.Text);
        question.OnClickNo();
        Settle();
        Assert.Same(pause, Popups.GetTopPopup());
        Assert.Empty(run.Failures);

        Press(pause, BattlePopupLooks.GiveUpButtonName);
        Settle();
        ((YesNoPopup)Popups.GetTopPopup()!).OnClickYes();
        Settle();

        Assert.Equal(new[] { BattleEndReason.GiveUp }, run.Failures);
        Assert.Equal(3, (int)run.Failures[0]);
        Assert.Empty(Popups.ActivePopups);
        Assert.Equal(1f, Timef.timeScale);
        GameObject.Destroy(stage.GameObject);
    }

    [Fact]
    public void Giving_up_on_the_revive_answers_once_and_the_back_key_never_closes_it()
    {
        var answers = new List<bool>();
        var revive = Open<RevivePopup>(UIPopupTypes.GiveupRevivePopup, new RevivePopupData { reviveAction = answers.Add });
        Assert.Equal(LocalizationManager.GetLoc("ui", RevivePopup.TitleKey), revive.title!.Text);

        PressBack();
        Settle();
        Assert.Same(revive, Popups.GetTopPopup());

        Press(revive, BattlePopupLooks.GiveUpButtonName);
        Press(revive, BattlePopupLooks.GiveUpButtonName);
        Press(revive, BattlePopupLooks.ReviveButtonName);
        Settle();

        Assert.Equal(new[] { false }, answers);
        Assert.Empty(Popups.ActivePopups);
    }
}
