namespace tovask.Tests;

/// <summary>
/// The battle context of tests: the scene's services, except those a test replaces (saving the run, the end
/// request, the perk-card triggers, the presenter).
/// </summary>
public sealed class TestBattleContext : SceneBattleContext
{
    /// <summary>The presenter the battle plays its effects on; the scene's when none is set.</summary>
    public IBattlePresenter? PresenterOverride { get; set; }

    public override IBattlePresenter Presenter => PresenterOverride ?? base.Presenter;

    public Action<SlotBattleInfo>? Saver { get; set; }

    public Action<SlotBattleInfo, Action<bool, string, IReadOnlyList<ConsumeData>>>? EndRequester { get; set; }

    public Func<CardTriggerType, CancellationToken, Task>? Cards { get; set; }

    public override void SaveRun(SlotBattleInfo run)
    {
        if (Saver != null)
        {
            Saver(run);
            return;
        }

        base.SaveRun(run);
    }

    public override void RequestBattleEnd(SlotBattleInfo run, Action<bool, string, IReadOnlyList<ConsumeData>> onComplete)
    {
        if (EndRequester != null)
        {
            EndRequester(run, onComplete);
            return;
        }

        base.RequestBattleEnd(run, onComplete);
    }

    public override ValueTask TriggerCards(SlotBattleInfo run, CardTriggerType type, CancellationToken token) =>
        Cards != null ? new ValueTask(Cards(type, token)) : base.TriggerCards(run, type, token);
}
