using System.Globalization;
using System.Runtime.CompilerServices;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>A stage's clear: its reward and banner, the perk-card choice and the opening of the stage shop.</summary>
public partial class StageManager
{
    /// <summary>
    /// The scrap bonus for clearing on <paramref name="turn"/>: the bonus array's entry for that turn (turn 1 is the
    /// first entry), 0 past its end and for a turn below 1 (a run that never counted a turn).
    /// </summary>
    public static int GetTurnBonus(IReadOnlyList<int>? turnBonusCurrency, int turn, out bool applied)
    {
        applied = turnBonusCurrency != null && turn >= 1 && turn <= turnBonusCurrency.Count;
        return applied ? turnBonusCurrency![turn - 1] : 0;
    }

    /// <summary>A stage's clear: its reward, the banner, the clear cards, the loop stopped, the reward's flight, then the
    /// perk-card choice. Once a stage: its wait is boxed from the main loop's list (made ahead by
    /// <see cref="KeepClearRoutinesAhead"/>), and taken once by its caller.</summary>
    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
    public async ValueTask ProcessStageClearAndOpenShopAsync()
    {
        var run = SlotBattle;
        if (run == null)
        {
            return;
        }

        var stage = run.stageData;
        var bonus = GetTurnBonus(stage?.turnBonusCurrency, run.CurrentTurn, out var applied);
        var amount = (stage?.clearRewardCurrency ?? 0) + bonus;
        run.PlayerInventory.AddCurrency(amount, callEvent: false);
        if (Log.Listens(LogLevel.Info))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[StageManager] Stage {0} cleared on turn {1}.", stage?.id ?? 0, run.CurrentTurn));
        }

        // The banner plays out before the reward flies and the cards are offered over it.
        try
        {
            await Context.Presenter.PlayStageClearAsync(applied, bonus, GetEffectiveToken(default)).Resume();
        }
        catch (OperationCanceledException)
        {
            return;
        }

        Context.Presenter.PlaySound(SoundType.stageWin);
        await TriggerCardsAsync(CardTriggerType.BattleEnd, GetEffectiveToken(default));
        if (_engine != null)
        {
            await _engine.StopTurnLoopAsync().Resume();
        }

        if (IsDestroyed)
        {
            return;
        }

        // The clear reward bursts out where the enemy stood and flies into the scrap label, which shows the new amount
        // when its icons land.
        await Context.Presenter.PlayScrapFly(GrivelEffectRequest.RewardFromWorldBurst(amount, FirstEnemyPointPosition())).Resume();
        var token = GetEffectiveToken(default);
        try
        {
            await GameTask.Delay(1.0, unscaled: false, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (IsDestroyed)
        {
            return;
        }

        await ProcessPostBattleChoiceAsync(token).Resume();
    }

    /// <summary>
    /// The perk-card choice after a clear: the offer of the stage's choice setting (kept with the run, so a restart
    /// offers the same cards); a card taken goes to the run and the shop opens. A stage without a card choice goes to
    /// the shop at once; a popup closed without a card keeps the run in the choice. Once a stage: its wait is boxed
    /// from the main loop's list, and awaited once by its caller.
    /// </summary>
    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
    public virtual async ValueTask ProcessPostBattleChoiceAsync(CancellationToken token)
    {
        var run = SlotBattle;
        if (run?.stageState != SlotBattleInfo.StageStateTypes.PostBattleChoice)
        {
            return;
        }

        var setting = run.stageData != null ? TableBootstrap.BattleChoiceSetting.Get(run.stageData.choiceSettingId) : null;
        if (setting == null || setting.choiceType != BattleChoiceType.Card || setting.cardPoolGroupId < 1)
        {
            run.CardManager?.ClearPendingChoiceCards();
        }
        else
        {
            var cards = run.CardManager?.GetOrCreatePendingChoiceCards(setting.cardPoolGroupId, CardsOffered);
            if (cards is { Count: > 0 })
            {
                SaveRun();

                // The offer's record is kept for the next stage's, unless an offer still waits on it.
                var choice = _cardChoice is { Busy: false } free ? free : new CardChoice();
                _cardChoice ??= choice;
                choice.Busy = true;
                BattleCardData? selected;
                try
                {
                    choice.Selected = null;
                    choice.Data.CardDatas = cards;
                    choice.Data.PresentationType = setting.presentationType;
                    var popups = Context.Popups;
                    var popup = popups != null ? await popups.popupManager.RequestPopupAsync(UIPopupTypes.BattleCardPopup, choice.Data) : null;
                    if (popup == null)
                    {
                        Log.Error("[Resume] BattleCardPopup creation failed. PostBattleChoice state is preserved for retry.");
                        return;
                    }

                    await popup.CloseWaitAsync();
                    selected = choice.Selected;
                }
                finally
                {
                    choice.Busy = false;
                }

                if (token.IsCancellationRequested || selected == null)
                {
                    return;
                }

                await run.CardManager!.AddNewCard(selected).Resume();
                run.CardManager.ClearPendingChoiceCards();
            }
        }

        if (!token.IsCancellationRequested)
        {
            OpenShop(false);
        }
    }

    private CardChoice? _cardChoice;

    // The perk cards a clear offers.
    private const int CardsOffered = 3;

    /// <summary>
    /// Makes at the battle's set-up what a stage's first clear would make in play: the boxes of the clear's two
    /// routines, the cancellation the banner's wait registers with (its token source keeps the node of a registration
    /// once it is undone, for the next), the perk-card offer's record, a kept wait for its popup, and the offer's and
    /// the shop's popups, built now and kept closed (the run they show is read when they open).
    /// </summary>
    private void KeepClearRoutinesAhead()
    {
        GetEffectiveToken(default).Register(static () => { }).Dispose();
        MainLoopRoutineBuilder.KeepBoxes(typeof(StageManager).GetMethod(nameof(ProcessStageClearAndOpenShopAsync))!, 1);
        MainLoopRoutineBuilder.KeepBoxes(typeof(StageManager).GetMethod(nameof(ProcessPostBattleChoiceAsync))!, 1);
        _cardChoice ??= new CardChoice();
        SlotBattle?.CardManager?.KeepRoomForDraws(CardsOffered);
        SlotBattle?.Shop.KeepRoomAhead();
        GameContext.KeepTutorialLookupsAhead();
        if (Context.HasPopups && Context.Popups?.popupManager is { } popups)
        {
            popups.KeepRequestWaitsAhead(1);
            popups.KeepClosedAheadAsync(UIPopupTypes.BattleCardPopup).Forget();
            popups.KeepClosedAheadAsync(UIPopupTypes.StageShopPopup).Forget();
        }
    }

    /// <summary>A perk-card offer's popup record and the card taken from it.</summary>
    private sealed class CardChoice
    {
        public readonly BattleCardPopupData Data = new();
        public BattleCardData? Selected;
        public bool Busy;

        public CardChoice() => Data.OnSelected = card => Selected = card;
    }

    public async Task ResumePostBattleChoiceAsync(CancellationToken token)
    {
        try
        {
            await GameTask.NextFrame(token);
            if (token.IsCancellationRequested)
            {
                return;
            }

            await ProcessPostBattleChoiceAsync(token).Resume();
        }
        catch (OperationCanceledException)
        {
            // The battle was left before the choice came up; there is nothing to resume.
        }
    }

    public void OpenShop(bool isResume)
    {
        if (SlotBattle == null)
        {
            return;
        }

        SlotBattle.PrepareShop(isResume);
        SaveRun();
        Context.Popups?.SpawnUIPopup(UIPopupTypes.StageShopPopup);
    }
}
