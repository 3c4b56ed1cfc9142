using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Async;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using tovask.UI;

namespace tovask;

/// <summary>
/// One support-gear toast: the icon of what fired (a symbol item, a support item or a perk card) and its line of text,
/// played by its animation state machine. The presenter waits for that animation to end: it must enter its state
/// (within <see cref="animatorEnterTimeout"/> seconds), finish any transition, then run to its end (within
/// <see cref="animatorWaitTimeout"/> seconds); a toast without a usable state machine lives
/// <see cref="fallbackLifetime"/> seconds of game time. Main thread.
/// </summary>
public class SupportGearToast : Behaviour
{
#pragma warning disable IDE1006 // Field names as the toast's documentation names them.
    public Label? effectLabel;
    public ToastIconUI? actionGearUI;
    public ToastIconUI? supportGearUI;
    public BattleOwnedCardItem? cardItemUI;
    public Animator? animator;
    public string playTriggerName = "Play";
    public string playStateName = string.Empty;
    public int animationLayer;
    public float animatorEnterTimeout = 0.5f;
    public float animatorWaitTimeout = 5f;
    public float fallbackLifetime = 1f;
    private CanvasGroup? _canvasGroup;
    private RectTransform? _cacheRectTransform;
    private CancellationTokenSource? _animatorWaitCts;
    private int _playSourceStateHash;
    private bool _hasPlaySourceStateHash;
#pragma warning restore IDE1006

    public CanvasGroup? canvasGroup
    {
        get => _canvasGroup;
        set => _canvasGroup = value;
    }

    public RectTransform? cacheRectTransform
    {
        get => _cacheRectTransform;
        set => _cacheRectTransform = value;
    }

    protected override void Awake() => EnsureCached();

    protected override void OnDisable()
    {
        CancelAnimatorWait();
        StopTween();
    }

    protected override void OnDestroy()
    {
        CancelAnimatorWait();
        StopTween();
    }

    public void EnsureCached()
    {
        _canvasGroup ??= GetComponent<CanvasGroup>();
        _cacheRectTransform ??= GetComponent<RectTransform>();
    }

    public void Setup(TableData? provider, string text)
    {
        EnsureCached();
        CancelAnimatorWait();
        StopTween();
        if (effectLabel != null)
        {
            effectLabel.Text = text;
        }

        switch (provider)
        {
            case SymbolItemData symbol:
                actionGearUI?.ShowUI(symbol);
                supportGearUI?.HideUI();
                cardItemUI?.HideUI();
                break;
            case StageItemData item:
                supportGearUI?.ShowUI(item);
                actionGearUI?.HideUI();
                cardItemUI?.HideUI();
                break;
            case BattleCardData card:
                cardItemUI?.ShowUI(card, null);
                actionGearUI?.HideUI();
                supportGearUI?.HideUI();
                break;
        }

        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 1f;
        }

        PlayAnimator();
    }

    public void PlayAnimator()
    {
        if (animator == null || !animator.IsActiveAndEnabled || string.IsNullOrEmpty(playTriggerName))
        {
            return;
        }

        _playSourceStateHash = animator.GetCurrentAnimatorStateInfo(GetLayerIndex()).FullPathHash;
        _hasPlaySourceStateHash = true;
        animator.ResetTrigger(playTriggerName);
        animator.SetTrigger(playTriggerName);
    }

    public int GetLayerIndex() =>
        animator == null || animator.LayerCount == 0 ? 0 : Math.Clamp(animationLayer, 0, animator.LayerCount - 1);

    public bool IsAnimatorValid() =>
        animator != null && !animator.IsDestroyed && animator.IsActiveAndEnabled && animator.Controller != null && GameObject.ActiveInHierarchy;

    public bool IsTargetState(AnimatorStateInfo stateInfo)
    {
        if (!string.IsNullOrEmpty(playStateName))
        {
            return stateInfo.IsName(playStateName);
        }

        return !_hasPlaySourceStateHash || stateInfo.FullPathHash != _playSourceStateHash;
    }

    /// <summary>Waits until the toast's animation has ended (or its limits or the fallback lifetime passed); cancelled
    /// by <paramref name="externalToken"/>, by the next wait of this toast or by <see cref="CancelAnimatorWait"/>.</summary>
    public async Task WaitAnimatorComplete(CancellationToken externalToken)
    {
        CancelAnimatorWait();
        var cts = CancellationTokenSource.CreateLinkedTokenSource(externalToken);
        _animatorWaitCts = cts;
        try
        {
            await WaitAnimatorCompleteInternal(cts.Token);
        }
        finally
        {
            if (ReferenceEquals(_animatorWaitCts, cts))
            {
                _animatorWaitCts = null;
            }

            cts.Dispose();
        }
    }

    public async Task WaitAnimatorCompleteInternal(CancellationToken cancelToken)
    {
        cancelToken.ThrowIfCancellationRequested();
        if (!IsAnimatorValid())
        {
            await WaitFallbackLifetime(cancelToken);
            return;
        }

        var layer = GetLayerIndex();
        await GameTask.NextFrame(cancelToken);

        // Enter: the state machine reaches its state.
        var enterLimit = Math.Max(0.01f, animatorEnterTimeout);
        var elapsed = 0f;
        while (elapsed < enterLimit)
        {
            cancelToken.ThrowIfCancellationRequested();
            if (!IsAnimatorValid())
            {
                await WaitFallbackLifetime(cancelToken);
                return;
            }

            if (!animator!.IsInTransition(layer) && IsTargetState(animator.GetCurrentAnimatorStateInfo(layer)))
            {
                break;
            }

            await GameTask.NextFrame(cancelToken);
            elapsed += GameTime.UnscaledDeltaTime;
        }

        while (IsAnimatorValid() && animator!.IsInTransition(layer))
        {
            cancelToken.ThrowIfCancellationRequested();
            await GameTask.NextFrame(cancelToken);
        }

        cancelToken.ThrowIfCancellationRequested();
        if (!IsAnimatorValid())
        {
            await WaitFallbackLifetime(cancelToken);
            return;
        }

        var target = animator!.GetCurrentAnimatorStateInfo(layer).FullPathHash;

        // Complete: the state runs to its end.
        elapsed = 0f;
        while (animatorWaitTimeout <= 0f || elapsed < animatorWaitTimeout)
        {
            cancelToken.ThrowIfCancellationRequested();
            if (!IsAnimatorValid())
            {
                return;
            }

            if (!animator.IsInTransition(layer))
            {
                var state = animator.GetCurrentAnimatorStateInfo(layer);
                var same = string.IsNullOrEmpty(playStateName) ? state.FullPathHash == target : state.IsName(playStateName);
                if (!same || (!state.Loop && state.NormalizedTime >= 1f))
                {
                    return;
                }
            }

            await GameTask.NextFrame(cancelToken);
            elapsed += GameTime.UnscaledDeltaTime;
        }
    }

    /// <summary>The lifetime of a toast whose state machine cannot be watched, in game time.</summary>
    public async Task WaitFallbackLifetime(CancellationToken cancelToken)
    {
        cancelToken.ThrowIfCancellationRequested();
        if (fallbackLifetime > 0f)
        {
            await GameTask.Delay(fallbackLifetime, unscaled: false, cancelToken);
        }
    }

    public void CancelAnimatorWait()
    {
        var cts = _animatorWaitCts;
        _animatorWaitCts = null;
        if (cts == null)
        {
            return;
        }

        try
        {
            cts.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The wait has just ended and disposed its source.
        }
    }

    /// <summary>Kills the tweens on the toast's opacity and position without completing them.</summary>
    public void StopTween()
    {
        if (_canvasGroup != null)
        {
            Tweens.KillTarget(_canvasGroup);
        }

        if (_cacheRectTransform != null)
        {
            Tweens.KillTarget(_cacheRectTransform);
        }
    }
}
