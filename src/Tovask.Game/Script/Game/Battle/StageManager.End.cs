using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>Defeat, revive and the end of the battle: the end request and the result popup.</summary>
public partial class StageManager
{
    private bool _isProcessingDefeat;

    public bool IsProcessingDefeat => _isProcessingDefeat;

    /// <summary>The run's player unit died in battle; ignored while a defeat sequence runs.</summary>
    public void OnAllPlayerDead()
    {
        if (_isProcessingDefeat || SlotBattle == null)
        {
            return;
        }

        _contentFlow?.HandleAllPlayerDead(this);
    }

    public void StartPlayerDefeatProcess()
    {
        _isProcessingDefeat = true;
        ProcessAllPlayerDeadAsync().Forget();
    }

    public async Task ProcessAllPlayerDeadAsync()
    {
        HoldTurnForPlayerDefeat();
        await WaitBeforeDefeatPopupAsync();
        if (await TryReviveByPlayerDeadCardAsync())
        {
            CompletePlayerReviveProcess();
        }
        else if (SlotBattle?.isRevivedByAd == true)
        {
            CompletePlayerDefeatProcess();
        }
        else
        {
            ShowRevivePopup();
        }
    }

    public void HoldTurnForPlayerDefeat()
    {
        if (_engine == null)
        {
            return;
        }

        _engine.SetTurnHold(true);
        _engine.ForceSkipEnemyTurn();
    }

    public async Task WaitBeforeDefeatPopupAsync()
    {
        await GameTask.Delay(1.5, unscaled: false, GetEffectiveToken(default));
        Pause();
    }

    public async Task<bool> TryReviveByPlayerDeadCardAsync()
    {
        await TriggerCardsAsync(CardTriggerType.PlayerDead, GetEffectiveToken(default));
        return SlotBattle?.Player?.IsLive == true;
    }

    public void ShowRevivePopup() =>
        Context.Popups?.SpawnUIPopup(UIPopupTypes.GiveupRevivePopup, new RevivePopupData { slotBattle = SlotBattle, reviveAction = OnRevivePopupResult });

    public void OnRevivePopupResult(bool revive)
    {
        if (revive)
        {
            RevivePlayerByAd();
        }
        else
        {
            CompletePlayerDefeatProcess();
        }
    }

    /// <summary>
    /// Heals the player by half its maximum HP, rounded down, and marks the run's one advertisement revive as used.
    /// The heal goes through the player's battlefield unit, so the fallen figure stands up, its bars come back and its
    /// brain acts again; healing only the record would leave a unit that counts as dead and never acts.
    /// </summary>
    public void RevivePlayerByAd()
    {
        var player = SlotBattle?.Player;
        if (player != null)
        {
            var amount = Math.Floor(player.maxHP * 0.5m);
            if (player.Primary != null)
            {
                player.Primary.Recovery(amount, revival: true);
            }
            else
            {
                player.Recovery(amount, revival: true);
            }
        }

        SlotBattle?.MarkRevivedByAd();
        CompletePlayerReviveProcess();
    }

    public void CompletePlayerReviveProcess()
    {
        _isProcessingDefeat = false;
        Resume();
        _engine?.SetTurnHold(false);
        SaveRun();
    }

    public void CompletePlayerDefeatProcess()
    {
        _isProcessingDefeat = false;
        Resume();
        _engine?.SetTurnHold(false);
        SlotBattle?.StageFail();
    }

    public void BeginStageEnd(bool success) => StageEndAsync(success).Forget();

    public async Task StageEndAsync(bool success)
    {
        await GameTask.Delay(1.5, unscaled: false, GetEffectiveToken(default));
        if (_engine != null)
        {
            await _engine.StopTurnLoopAsync().Resume();
        }

        _BattleEnd(success);
    }

    public void _BattleEnd(bool clear)
    {
        if (!_paused)
        {
            Pause();
        }

        _contentFlow?.HandleBattleEnd(this, clear);
    }

    /// <summary>Sends the end request of the run through the battle context; a request that cannot be sent answers a failure, so the result still shows.</summary>
    public void RequestBattleEnd(Action<bool, string, IReadOnlyList<ConsumeData>> onComplete)
    {
        var run = SlotBattle;
        if (run != null)
        {
            Context.RequestBattleEnd(run, onComplete);
            return;
        }

        Log.Warn("[StageManager] The battle end request could not be sent.");
        onComplete(false, "NetworkFail", Array.Empty<ConsumeData>());
    }

    public void ShowResultPopup(BattleResultViewData view, SlotBattleInfo? chapterRun) =>
        ShowResultPopup(view, chapterRun, _contentFlow?.ResultPopupType ?? UIPopupTypes.ResultPopup);

    public void ShowResultPopup(BattleResultViewData view, SlotBattleInfo? chapterRun, UIPopupTypes popupType) =>
        Context.Popups?.SpawnUIPopup(popupType, new ResultPopupData { ViewData = view, ChapterBattleInfo = chapterRun });
}
