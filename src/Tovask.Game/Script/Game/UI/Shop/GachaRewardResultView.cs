using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI.Events;

namespace tovask;

/// <summary>
/// The reveal of a gacha's rewards inside the gacha popup: one item view per reward, turned one after another
/// (<see cref="rewardRevealInterval"/> apart; several are dealt face down and turned <see cref="rewardTurnInterval"/>
/// apart, and the skip turns the rest at once), a character-unlock popup after each character when the game has one,
/// then the converted rewards turned to what they became, and finally a tap anywhere closes it. Every reward is shown
/// exactly once per play. A new play, <see cref="Cancel"/> and destruction end the current one at its next step. Taps
/// during the reveal do nothing. Main thread.
/// </summary>
public class GachaRewardResultView : UIBase, IPointerClickHandler
{
    public const string LOG_PREFIX = "[GachaRewardResultView]";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? rewardRoot;
    public Func<GameObject, GachaRewardItemView>? rewardItemPrefab;
    public float rewardRevealInterval = 0.08f;
    public float rewardTurnInterval = 0.16f;
    public GameObject? skipButton;
    public float rewardConversionDelay = 0.35f;
    public float rewardConversionInterval = 0.08f;
    public readonly List<GachaRewardItemView> rewardItems = new();
    private TaskCompletionSource<bool>? closeSource;
    private int playVersion;
    private bool canClose;
#pragma warning restore IDE1006

    public bool CanClose => canClose;

    private bool _skipRequested;

    /// <summary>The skip of a reveal of several cards: the cards not yet turned are turned at once.</summary>
    public void OnClickSkip()
    {
        if (_skipRequested || canClose)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        _skipRequested = true;
        skipButton?.SetActive(false);
    }

    public async Task<bool> PlayAsync(IReadOnlyList<ConsumeData?> rewards, CancellationToken token)
    {
        Cancel();
        var version = ++playVersion;
        // Completed on the main thread by the close tap; its awaiter resumes there too, never by way of the thread pool.
        var source = new TaskCompletionSource<bool>();
        closeSource = source;
        canClose = false;
        try
        {
            BuildItems(rewards);
            base.ShowUI();
            if (!await RevealSequenceAsync(version, token) || !IsCurrent(version, token))
            {
                return false;
            }

            canClose = true;
            return await source.Task.WaitAsync(token);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public bool TryClose()
    {
        if (!canClose || closeSource == null)
        {
            return false;
        }

        canClose = false;
        return closeSource.TrySetResult(true);
    }

    public void Cancel()
    {
        canClose = false;
        playVersion++;
        closeSource?.TrySetCanceled();
        closeSource = null;
        ClearItems();
        if (!GameObject.IsDestroyed && GameObject.ActiveSelf)
        {
            HideUI();
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!canClose)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        TryClose();
    }

    private bool IsCurrent(int version, CancellationToken token) => !GameObject.IsDestroyed && version == playVersion && !token.IsCancellationRequested;

    private void BuildItems(IReadOnlyList<ConsumeData?> rewards)
    {
        ClearItems();
        if (rewardRoot == null)
        {
            Log.Error(LOG_PREFIX + " rewardRoot가 연결되지 않았습니다.");
            return;
        }

        if (rewardItemPrefab == null)
        {
            Log.Error(LOG_PREFIX + " rewardItemPrefab이 연결되지 않았습니다.");
            return;
        }

        foreach (var reward in rewards)
        {
            if (reward == null || reward.consumeType == ConsumeType.None)
            {
                continue;
            }

            var item = rewardItemPrefab(rewardRoot);
            item.GameObject.Name = "Reveal" + rewardItems.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            item.GameObject.SetActive(false);
            item.Setup(reward);
            rewardItems.Add(item);
        }
    }

    private void ClearItems()
    {
        foreach (var item in rewardItems)
        {
            item.Release();
            if (!item.GameObject.IsDestroyed)
            {
                GameObject.Destroy(item.GameObject);
            }
        }

        rewardItems.Clear();
    }

    private async Task<bool> RevealSequenceAsync(int version, CancellationToken token)
    {
        // Several cards are dealt face down and turned one by one; a skip turns the rest at once.
        var several = rewardItems.Count > 1;
        _skipRequested = false;
        if (several)
        {
            foreach (var card in rewardItems)
            {
                card?.ShowFaceDown();
            }
        }

        skipButton?.SetActive(several);
        try
        {
            return await TurnCardsAsync(several, version, token) && await ConversionPassAsync(version, token);
        }
        finally
        {
            if (!GameObject.IsDestroyed)
            {
                skipButton?.SetActive(false);
            }
        }
    }

    private async Task<bool> TurnCardsAsync(bool several, int version, CancellationToken token)
    {
        for (var i = 0; i < rewardItems.Count; i++)
        {
            if (!IsCurrent(version, token))
            {
                return false;
            }

            var item = rewardItems[i];
            if (item == null)
            {
                continue;
            }

            if (_skipRequested)
            {
                // Every card is shown once: the rest face up together.
                for (var j = i; j < rewardItems.Count; j++)
                {
                    rewardItems[j]?.ShowFaceUp();
                }

                return true;
            }

            if (item.IsCharacterReward)
            {
                item.ShowFaceUp();
            }

            if (!item.IsCharacterReward)
            {
                if (!await item.PlayNormalRevealAsync(token) || !IsCurrent(version, token))
                {
                    return false;
                }
            }
            else
            {
                if (!await item.PlayCharacterRevealAsync(token) || !IsCurrent(version, token))
                {
                    return false;
                }

                if (!await ShowCharacterUnlockAsync(item.Reward!, version, token))
                {
                    return false;
                }
            }

            if (i < rewardItems.Count - 1 && !_skipRequested && !await DelayAsync(several ? rewardTurnInterval : rewardRevealInterval, token))
            {
                return false;
            }
        }

        return true;
    }

    private async Task<bool> ShowCharacterUnlockAsync(ConsumeData reward, int version, CancellationToken token)
    {
        var vm = CharacterVMFactory.CreatePlayer(reward.consumeId);
        if (vm == null)
        {
            Log.Warn(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} 캐릭터 ViewModel 생성에 실패했습니다. characterId={1}", LOG_PREFIX, reward.consumeId));
            return true;
        }

        if (!UIManager.HasInstance || UIManager.Instance?.popupManager == null)
        {
            Log.Warn(LOG_PREFIX + " UIManager가 없어 캐릭터 획득 팝업을 생략합니다.");
            return true;
        }

        if (!LobbyFeedback.HasPopup(UIPopupTypes.UnLockObjectPopup))
        {
            // This version has no unlock popup: the revealed card is the announcement.
            return true;
        }

        var popup = await UIManager.Instance.SpawnUIPopupAsync(UIPopupTypes.UnLockObjectPopup, new UnLockObjectPopupData(vm), true, true);
        if (!IsCurrent(version, token))
        {
            if (popup is { IsOpen: true })
            {
                popup.ForceClosePopup(false);
            }

            return false;
        }

        if (popup == null)
        {
            return true;
        }

        try
        {
            var closed = await popup.CloseWait().WaitAsync(token);
            return closed && IsCurrent(version, token);
        }
        catch (OperationCanceledException)
        {
            if (popup.IsOpen)
            {
                popup.ForceClosePopup(false);
            }

            return false;
        }
    }

    private async Task<bool> ConversionPassAsync(int version, CancellationToken token)
    {
        var total = rewardItems.Count(i => i != null && i.HasConversion);
        if (total == 0)
        {
            return true;
        }

        if (!await DelayAsync(rewardConversionDelay, token))
        {
            return false;
        }

        var shown = 0;
        foreach (var item in rewardItems)
        {
            if (!IsCurrent(version, token))
            {
                return false;
            }

            if (item == null || !item.HasConversion)
            {
                continue;
            }

            item.ShowConvertedReward();
            shown++;
            if (shown < total && !await DelayAsync(rewardConversionInterval, token))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Waits <paramref name="seconds"/> of real time (at least a millisecond); true when it ran out, false when
    /// cancelled.</summary>
    public static async Task<bool> DelayAsync(float seconds, CancellationToken token)
    {
        if (seconds <= 0)
        {
            return !token.IsCancellationRequested;
        }

        var ms = Math.Max(1, (int)Math.Round(seconds * 1000, MidpointRounding.ToEven));
        try
        {
            await GameTask.Delay(ms / 1000.0, unscaled: true, token);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    protected override void OnDestroy()
    {
        playVersion++;
        closeSource?.TrySetCanceled();
        closeSource = null;
        ClearItems();
        base.OnDestroy();
    }
}
