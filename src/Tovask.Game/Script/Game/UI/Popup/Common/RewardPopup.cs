/*
 * Reveals received rewards slot by slot and controls when the popup may be closed. Drawing fills
 * the slots, records the granted reward of each shown slot in rewardDisplayMap, and starts two
 * tasks on one cancellation source: one permits closing after a computed delay, the other pops in
 * the slots and then flips the converted ones. A redraw, a hide, a permitted back request and
 * destruction stop both through CancelReveal. The flag canCloseByBack gates the back request, and
 * closeActionInvoked keeps the callback to one run per opening.
 */
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Motion;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// Shows what the player has just received: the slots pop in one after another, then converted rewards flip from
/// the entry they replaced to the one granted. The back key and the close button are refused until the reveal has
/// had its time (capped at <see cref="maxBackEnableDelay"/>). The close callback runs once per opening, at the first
/// permitted back request or at the hide; a forced close or an immediate destruction skips it. Waits run in real
/// time. Main thread; lives from its spawn to its close.
/// </summary>
public class RewardPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? rewardRoot;
    public Func<GameObject, RewardUI>? rewardSlotTemplate;
    /// <summary>
    /// Slots placed in advance; when this list has entries, the template and spawnedRewards are not
    /// used for drawing.
    /// </summary>
    public List<RewardUI?> rewardSlots = new();
    public float rewardRevealInterval = 0.08f;
    public float rewardConversionDelay = 0.35f;
    public float rewardConversionInterval = 0.08f;
    public float maxBackEnableDelay = 1.4f;
    public bool canCloseByBack;
    public readonly List<RewardUI> spawnedRewards = new();
    /// <summary>
    /// Holds the granted reward for a shown slot; a non-null sourceData on it marks a conversion.
    /// </summary>
    public readonly Dictionary<RewardUI, ConsumeData> rewardDisplayMap = new();
    private CancellationTokenSource? rewardAnimationCts;
    private bool closeActionInvoked;
#pragma warning restore IDE1006

    /// <summary>Length of one slot's pop-in.</summary>
    public const float SlotPopSeconds = 0.22f;

    public override void ShowUI()
    {
        // Both flags are reset ahead of the base call, so that a draw made during it can permit
        // closing without being overruled afterwards.
        closeActionInvoked = false;
        canCloseByBack = false;
        base.ShowUI();
    }

    public override void HideUI()
    {
        // Hiding a popup that is not open must not run the callback.
        if (IsOpen)
        {
            CancelReveal();
            InvokeCloseActionOnce();
        }

        base.HideUI();
    }

    public override Task<bool> OnBackRequestAsync()
    {
        if (!canCloseByBack)
        {
            return Task.FromResult(false);
        }

        CancelReveal();
        // The hide that follows finds the callback already run and does not repeat it.
        InvokeCloseActionOnce();
        return Task.FromResult(true);
    }

    /// <summary>How long the back request stays refused for a reveal of that many slots and conversions.</summary>
    public float CalculateBackEnableDelay(int rewardCount, int conversionCount)
    {
        if (rewardCount <= 0)
        {
            return 0;
        }

        // Negative settings count as zero. With the defaults, 5 rewards of which 2 are converted
        // give 0.08 * 5 + 0.35 + 0.08 * 1 = 0.83 seconds; 20 plain rewards give 1.6, cut to 1.4.
        var d = Math.Max(rewardRevealInterval, 0) * rewardCount;
        if (conversionCount > 0)
        {
            d += Math.Max(rewardConversionDelay, 0) + (Math.Max(rewardConversionInterval, 0) * (conversionCount - 1));
        }

        return Math.Min(d, Math.Max(maxBackEnableDelay, 0));
    }

    /// <summary>A wait in whole milliseconds (to the nearest, ties to even), at least 1.</summary>
    public static int ToMilliseconds(float seconds) => Math.Max(1, (int)Math.Round(seconds * 1000, MidpointRounding.ToEven));

    protected override void _DrawContents()
    {
        base._DrawContents();
        DrawRewards();
    }

    protected override void OnDestroy()
    {
        // Stops the pending waits without running the close callback.
        CancelReveal();
        base.OnDestroy();
    }

    private void DrawRewards()
    {
        var rewards = (popupData as RewardPopupData)?.rewards;
        rewardDisplayMap.Clear();
        if (rewards == null || rewards.Count == 0)
        {
            HideAllSlots();
            return;
        }

        var shown = new List<RewardUI>();
        if (rewardSlots.Count > 0)
        {
            Fill(rewardSlots, rewards, shown);
        }
        else if (rewardRoot != null && rewardSlotTemplate != null)
        {
            // Spawned slots are kept and reused, so the list only grows. After a draw of 5
            // rewards, a draw of 3 reuses the first three and Fill hides the other two.
            while (spawnedRewards.Count < rewards.Count)
            {
                spawnedRewards.Add(rewardSlotTemplate(rewardRoot));
            }

            Fill(spawnedRewards!, rewards, shown);
        }

        PlayRewardAppearAnimations(shown);
    }

    private void Fill(IReadOnlyList<RewardUI?> slots, List<ConsumeData> rewards, List<RewardUI> shown)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i] is not { } slot)
            {
                continue;
            }

            if (i < rewards.Count)
            {
                // A converted reward first appears as the entry it replaced; the map keeps the
                // granted one for the later flip.
                slot.ShowUI(rewards[i].sourceData ?? rewards[i]);
                rewardDisplayMap[slot] = rewards[i];
                shown.Add(slot);
            }
            else
            {
                slot.HideUI();
            }
        }
    }

    private void HideAllSlots()
    {
        CancelReveal();
        // With nothing to reveal there is nothing to wait for, so closing is permitted at once.
        canCloseByBack = true;
        foreach (var slot in rewardSlots.Concat(spawnedRewards))
        {
            slot?.HideUI();
        }
    }

    private void PlayRewardAppearAnimations(List<RewardUI> slots)
    {
        // The previous run must be cancelled first, or its tasks would go on changing the same
        // slots and the flag.
        CancelReveal();
        if (slots.Count == 0)
        {
            canCloseByBack = true;
            return;
        }

        canCloseByBack = false;
        var cts = new CancellationTokenSource();
        rewardAnimationCts = cts;
        // The direct lookup cannot miss, because Fill adds a slot to the map whenever it adds it
        // to the shown list.
        var conversions = slots.Count(s => rewardDisplayMap[s].sourceData != null);
        // Neither task is awaited: the delay runs alongside the reveal and is estimated from the
        // same intervals, not triggered by the reveal's end.
        BackEnableAsync(CalculateBackEnableDelay(slots.Count, conversions), cts.Token).Forget();
        PlayRewardAppearAnimationsAsync(slots, cts.Token).Forget();
    }

    private async Task BackEnableAsync(float delay, CancellationToken token)
    {
        if (delay <= 0)
        {
            canCloseByBack = true;
            return;
        }

        try
        {
            await Wait(delay, token);
            canCloseByBack = true;
        }
        catch (OperationCanceledException)
        {
            // A redraw, hide or destruction cancelled the wait; the run that cancelled it sets the flag.
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[RewardPopup] The back-enable wait failed.");
            // A failed wait still permits closing, otherwise the player could be stuck in the
            // popup.
            canCloseByBack = true;
        }
    }

    private async Task PlayRewardAppearAnimationsAsync(List<RewardUI> slots, CancellationToken token)
    {
        try
        {
            // This loop runs before the first await, so the slots Fill has just shown are hidden
            // again within the same call. Killing their tweens stops an earlier pop-in from still
            // driving the scale.
            foreach (var slot in slots)
            {
                Tweens.KillTarget(slot);
                slot.GameObject.SetActive(false);
            }

            for (var i = 0; i < slots.Count; i++)
            {
                // Checked on each pass because the popup can be destroyed or the run cancelled
                // during the wait before it.
                if (GameObject.IsDestroyed || token.IsCancellationRequested)
                {
                    return;
                }

                slots[i].GameObject.SetActive(true);
                PlaySlot(slots[i]);
                // There is no wait after the last slot. Three slots wait twice, 0.16 seconds by
                // default, while the back delay allows for three intervals.
                if (rewardRevealInterval > 0 && i < slots.Count - 1)
                {
                    await Wait(rewardRevealInterval, token);
                }
            }

            await PlayRewardConversionsAsync(slots, token);
        }
        catch (OperationCanceledException)
        {
            // The reveal was replaced or the popup went away.
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[RewardPopup] The reward reveal failed.");
            canCloseByBack = true;
        }
    }

    private async Task PlayRewardConversionsAsync(List<RewardUI> slots, CancellationToken token)
    {
        // The total is needed up front so that the loop below can leave out the wait after the
        // last conversion.
        var count = slots.Count(s => rewardDisplayMap.TryGetValue(s, out var r) && r.sourceData != null);
        if (count == 0)
        {
            return;
        }

        if (rewardConversionDelay > 0)
        {
            // Leaves the replaced entries visible for a moment before they flip.
            await Wait(rewardConversionDelay, token);
        }

        var k = 0;
        foreach (var slot in slots)
        {
            if (GameObject.IsDestroyed || token.IsCancellationRequested)
            {
                return;
            }

            if (!rewardDisplayMap.TryGetValue(slot, out var reward) || reward.sourceData == null)
            {
                continue;
            }

            slot.ShowUI(reward);
            PlaySlot(slot);
            k++;
            if (rewardConversionInterval > 0 && k < count)
            {
                await Wait(rewardConversionInterval, token);
            }
        }
    }

    /// <summary>A slot pops in: scaled up from nothing with an overshoot, on real time.</summary>
    private static void PlaySlot(RewardUI slot)
    {
        if (slot.rectTransform is not { } rt)
        {
            return;
        }

        // The slot is the tween's target, so this finds a pop-in still running on it; two tweens
        // would otherwise both write the scale.
        Tweens.KillTarget(slot);
        // The pop-in starts at a fifth of full size.
        rt.LocalScale = new System.Numerics.Vector2(0.2f, 0.2f);
        Tweens.To(() => rt.LocalScale, v => rt.LocalScale = v, System.Numerics.Vector2.One, SlotPopSeconds)
            .SetEase(Ease.OutBack).SetUnscaled().SetTarget(slot);
    }

    /// <summary>
    /// Rounding to whole milliseconds keeps a wait at 1 ms or more: 0.08 becomes 80 ms, and 0.0001
    /// becomes 1 ms.
    /// </summary>
    private static Task Wait(float seconds, CancellationToken token) => GameTask.Delay(ToMilliseconds(seconds) / 1000.0, unscaled: true, token);

    private void CancelReveal()
    {
        if (rewardAnimationCts != null)
        {
            rewardAnimationCts.Cancel();
            rewardAnimationCts.Dispose();
            // Clearing the field makes a repeated call do nothing, so the callers need not check
            // whether a reveal is running.
            rewardAnimationCts = null;
        }
    }

    private void InvokeCloseActionOnce()
    {
        if (closeActionInvoked)
        {
            return;
        }

        // Set before the callback runs, so a callback that itself closes the popup cannot trigger
        // a second run.
        closeActionInvoked = true;
        (popupData as RewardPopupData)?.closeAction?.Invoke();
    }
}
