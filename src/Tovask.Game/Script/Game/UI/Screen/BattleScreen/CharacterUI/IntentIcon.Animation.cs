using System.Numerics;
using System.Runtime.CompilerServices;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The intent icon's animator sequences: the entry, the exits and the pulse wait for their states in unscaled time
/// with time-outs and end quietly when cancelled. Each plays on a channel (the base layer's, the buff layer's) whose
/// cancellation is kept for the next sequence once the last one ended uncancelled; the sequences are pooled routines,
/// so a sequence makes no object per play. Main thread.
/// </summary>
public partial class IntentIcon
{
    private Animator? ResolveAnimatorReference()
    {
        if (intentAnimator?.Controller != null)
        {
            return intentAnimator;
        }

        var found = GameObject.GetComponentInChildren<Animator>(true);
        if (found?.Controller != null)
        {
            intentAnimator = found;
            return found;
        }

        return null;
    }

    private static bool IsAnimatorOperational(Animator? animator) =>
        animator is { Controller: not null, Enabled: true, IsDestroyed: false } && animator.GameObject.ActiveInHierarchy && animator.LayerCount > 0;

    private bool RefreshLayerIndices(Animator? animator)
    {
        if (!IsAnimatorOperational(animator))
        {
            _baseLayerIndex = _buffLayerIndex = -1;
            return false;
        }

        var layers = animator!.Controller!.Layers;
        _baseLayerIndex = IndexOfLayer(layers, baseLayerName);
        _buffLayerIndex = IndexOfLayer(layers, buffLayerName);
        return true;
    }

    private static int IndexOfLayer(List<AnimatorLayerDefinition> layers, string name)
    {
        for (var i = 0; i < layers.Count; i++)
        {
            if (layers[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    private string ControllerName(Animator? animator) => animator?.Controller?.Name is { Length: > 0 } n ? n : "None";

    private bool PlayBaseTrigger(Animator? animator, string triggerName)
    {
        if (!IsAnimatorOperational(animator) || string.IsNullOrEmpty(triggerName) || !RefreshLayerIndices(animator))
        {
            return false;
        }

        if (_baseLayerIndex < 0)
        {
            if (!_warnedBaseLayer)
            {
                _warnedBaseLayer = true;
                Log.Warn("[IntentIcon] Base Layer가 없습니다. Controller:" + ControllerName(animator) + ", Layer:" + baseLayerName);
            }

            return false;
        }

        ResetBaseTriggers(animator!);
        animator!.SetTrigger(triggerName);
        return true;
    }

    private void ResetBaseTriggers(Animator animator)
    {
        ResetTrigger(animator, inTrigger);
        ResetTrigger(animator, outTrigger);
        ResetTrigger(animator, cancelTrigger);
    }

    private static void ResetTrigger(Animator animator, string trigger)
    {
        if (!string.IsNullOrEmpty(trigger))
        {
            animator.ResetTrigger(trigger);
        }
    }

    private bool PlayBuffTrigger(Animator? animator)
    {
        if (!IsAnimatorOperational(animator) || string.IsNullOrEmpty(buffTrigger) || string.IsNullOrEmpty(buffStateName) || !RefreshLayerIndices(animator))
        {
            return false;
        }

        if (_buffLayerIndex < 0)
        {
            if (!_warnedBuffLayer)
            {
                _warnedBuffLayer = true;
                Log.Warn("[IntentIcon] Buff Layer가 없습니다. Controller:" + ControllerName(animator) + ", Layer:" + buffLayerName);
            }

            return false;
        }

        animator!.SetLayerWeight(_buffLayerIndex, 1f);
        animator.ResetTrigger(buffTrigger);
        if (animator.GetCurrentAnimatorStateInfo(_buffLayerIndex).IsName(buffStateName))
        {
            animator.Play(buffStateName, _buffLayerIndex, 0f);
        }
        else
        {
            animator.SetTrigger(buffTrigger);
        }

        return true;
    }

    private void ResetAnimatorVisualStateSilently()
    {
        var animator = ResolveAnimatorReference();
        if (!IsAnimatorOperational(animator))
        {
            return;
        }

        ResetBaseTriggers(animator!);
        if (!string.IsNullOrEmpty(buffTrigger))
        {
            animator!.ResetTrigger(buffTrigger);
        }

        RefreshLayerIndices(animator);
        SetBuffLayerWeightSilently(animator, 0f);
    }

    private void SetBuffLayerWeightSilently(Animator? animator, float weight)
    {
        if (IsAnimatorOperational(animator) && _buffLayerIndex >= 0)
        {
            animator!.SetLayerWeight(_buffLayerIndex, weight);
        }
    }

    private void StopAnimationOperations()
    {
        _baseChannel.Stop();
        _buffChannel.Stop();
        if (intentAnimator?.GameObject.GetComponent<tovask.Engine.UI.RectTransform>() is { } rt && !ReferenceEquals(intentAnimator.GameObject, GameObject))
        {
            rt.AnchoredPosition = Vector2.Zero;
        }
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<Animator?> WaitForAnimatorReadyAsync(CancellationToken token)
    {
        var elapsed = 0f;
        while (elapsed < animatorReadyTimeout)
        {
            token.ThrowIfCancellationRequested();
            var animator = ResolveAnimatorReference();
            if (IsAnimatorOperational(animator))
            {
                RefreshLayerIndices(animator);
                return animator;
            }

            elapsed += GameTime.UnscaledDeltaTime;
            await GameTask.NextFrame(token);
        }

        if (!_warnedAnimator)
        {
            _warnedAnimator = true;
            Log.Warn("[IntentIcon] 재생 가능한 AnimatorController가 없습니다.");
        }

        return null;
    }

    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
    private async ValueTask WaitForStateCompletionAsync(Animator? animator, int layerIndex, string stateName, StateKind kind, CancellationToken token)
    {
        if (!IsAnimatorOperational(animator) || layerIndex < 0 || string.IsNullOrEmpty(stateName))
        {
            return;
        }

        await GameTask.NextFrame(token);
        var elapsed = 0f;
        var entered = false;
        while (elapsed < animationWaitTimeout)
        {
            token.ThrowIfCancellationRequested();
            if (!IsAnimatorOperational(animator))
            {
                return;
            }

            if (animator!.GetCurrentAnimatorStateInfo(layerIndex).IsName(stateName) && !animator.IsInTransition(layerIndex))
            {
                entered = true;
                break;
            }

            elapsed += GameTime.UnscaledDeltaTime;
            await GameTask.NextFrame(token);
        }

        if (!entered)
        {
            if (!_warnedState[(int)kind])
            {
                _warnedState[(int)kind] = true;
                Log.Warn("[IntentIcon] Animator State 진입 실패. Controller:" + ControllerName(animator) + ", State:" + stateName);
            }

            return;
        }

        elapsed = 0f;
        while (elapsed < animationWaitTimeout)
        {
            token.ThrowIfCancellationRequested();
            if (!IsAnimatorOperational(animator))
            {
                return;
            }

            var info = animator!.GetCurrentAnimatorStateInfo(layerIndex);
            if (!info.IsName(stateName) || (!animator.IsInTransition(layerIndex) && info.NormalizedTime >= 1f))
            {
                return;
            }

            elapsed += GameTime.UnscaledDeltaTime;
            await GameTask.NextFrame(token);
        }
    }

    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
    private async ValueTask PlayInSequenceAsync(bool playBuffAfterIn)
    {
        var (token, run) = _baseChannel.Start(DestroyCancellationToken);
        try
        {
            var animator = await WaitForAnimatorReadyAsync(token).Resume();
            if (animator == null)
            {
                return;
            }

            if (PlayBaseTrigger(animator, inTrigger))
            {
                await WaitForStateCompletionAsync(animator, _baseLayerIndex, inStateName, StateKind.In, token).Resume();
            }

            if (playBuffAfterIn && _isBound && !token.IsCancellationRequested)
            {
                PlayBuffLayerAsync().Detach();
            }
        }
        catch (OperationCanceledException)
        {
            // Cancelled by a new show, a hide or the icon's destruction: the sequence ends quietly.
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[IntentIcon] entry failed");
        }
        finally
        {
            _baseChannel.End(run);
        }
    }

    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
    private async ValueTask PlayBuffLayerAsync()
    {
        var (token, run) = _buffChannel.Start(DestroyCancellationToken);
        try
        {
            var animator = await WaitForAnimatorReadyAsync(token).Resume();
            if (animator == null || !PlayBuffTrigger(animator))
            {
                return;
            }

            await WaitForStateCompletionAsync(animator, _buffLayerIndex, buffStateName, StateKind.Buff, token).Resume();
            if (!token.IsCancellationRequested)
            {
                SetBuffLayerWeightSilently(animator, 0f);
            }
        }
        catch (OperationCanceledException)
        {
            // A newer pulse, an exit or a hide took over.
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[IntentIcon] pulse failed");
        }
        finally
        {
            _buffChannel.End(run);
        }
    }

    /// <summary>Plays the exit with <paramref name="triggerName"/>, then hides the icon and calls <paramref name="onComplete"/>
    /// and <paramref name="onExited"/>. A request for an icon that is already leaving is dropped (its completion never comes).</summary>
    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
    private async ValueTask PlayBaseExitAndHideAsync(string triggerName, string stateName, Action? onComplete, Action<IntentIcon>? onExited)
    {
        if (_isTransitioning)
        {
            return;
        }

        _isTransitioning = true;
        _buffChannel.Stop();
        var (token, run) = _baseChannel.Start(DestroyCancellationToken);
        try
        {
            var animator = await WaitForAnimatorReadyAsync(token).Resume();
            if (animator != null)
            {
                SetBuffLayerWeightSilently(animator, 0f);
                if (PlayBaseTrigger(animator, triggerName))
                {
                    await WaitForStateCompletionAsync(animator, _baseLayerIndex, stateName, triggerName == cancelTrigger ? StateKind.Cancel : StateKind.Out, token).Resume();
                }
            }

            if (token.IsCancellationRequested)
            {
                _isTransitioning = false;
                return;
            }

            // Nothing waits on the channel any more: the hide below leaves its cancellation for the next sequence.
            _baseChannel.End(run);
            _isTransitioning = false;
            HideUI();
            onComplete?.Invoke();
            onExited?.Invoke(this);
        }
        catch (OperationCanceledException)
        {
            _isTransitioning = false;
        }
        catch (Exception ex)
        {
            _isTransitioning = false;
            Log.Exception(ex, "[IntentIcon] exit failed");
        }
        finally
        {
            _baseChannel.End(run);
        }
    }

    /// <summary>
    /// The cancellation of the sequences of one animator layer. Starting a sequence cancels the one still running on
    /// the channel (its waits end quietly); once a sequence ended uncancelled its cancellation source is kept for the
    /// next one, as nothing waits on it any more. Main thread.
    /// </summary>
    private sealed class AnimationChannel
    {
        private CancellationTokenSource? _source;
        private int _run;
        private bool _running;

        /// <summary>Cancels the running sequence, if any, and hands the new one its token and run number.</summary>
        public (CancellationToken Token, int Run) Start(CancellationToken destroy)
        {
            Stop();
            _source ??= CancellationTokenSource.CreateLinkedTokenSource(destroy);
            _running = true;
            return (_source.Token, _run);
        }

        /// <summary>The sequence of <paramref name="run"/> waits no more (a later run's sequence is left alone).</summary>
        public void End(int run)
        {
            if (run == _run)
            {
                _running = false;
            }
        }

        /// <summary>Cancels the running sequence, if any; the channel's source is kept when nothing waits on it.</summary>
        public void Stop()
        {
            if (_running || _source is { IsCancellationRequested: true })
            {
                Drop();
            }

            _running = false;
            _run++;
        }

        /// <summary>Cancels whatever runs and lets the source go (the icon is destroyed).</summary>
        public void Close()
        {
            Drop();
            _running = false;
            _run++;
        }

        private void Drop()
        {
            if (_source == null)
            {
                return;
            }

            _source.Cancel();
            _source.Dispose();
            _source = null;
        }
    }
}
