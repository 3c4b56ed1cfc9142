/*
 * Three service events and OnEnable feed the badge, and its state ends up in ApplyVisible, which
 * changes the target object, or in RefreshExternalState, which only reads it. Both record the
 * result in _currentVisible and then start or stop a short asynchronous task that moves the
 * animator to the shared phase. That task is owned through _sync, so a new request, hiding or
 * disabling cancels the one before. RedDotPulse needs none of this: it computes its scale from the
 * same Phase function each frame.
 */
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// SetActive switches the target object on and off; CanvasGroup keeps it active and hides it
/// through alpha. ApplyVisible uses the second way regardless of this setting when the target is
/// the badge's own object, since deactivating that would disable this component too.
/// </summary>
public enum RedDotDisplayMode
{
    SetActive = 0,
    CanvasGroup = 1,
}

/// <summary>
/// The on-screen badge of one red-dot id: shows or hides its root as the red-dot service resolves the id, redrawing
/// when the service announces a change of exactly that id, when a refresh of it or of every badge is asked for, and
/// when enabled. Every visible badge's pulse runs in phase with one common clock. A badge with key <c>None</c> is
/// driven by other code and only keeps its pulse in phase. Main thread.
/// </summary>
public class RedDotUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public RedDotKey redDotKey;
    public int subId;
    public GameObject? redDotRoot;
    public RedDotDisplayMode displayMode = RedDotDisplayMode.SetActive;
    public bool refreshOnEnable = true;
    public bool syncAnimationTimeline = true;
    public Animator? syncedAnimator;
    public string syncedStateName = "RedDot";
    /// <summary>
    /// In seconds, and must match the state's real length. With a real length of 1 and a value of
    /// 0.5, a badge started at 0 is at phase 0.5 after half a second, while one synchronised at
    /// that moment would start at 0.
    /// </summary>
    public float syncedClipLength = 0.5f;
    public bool useUnscaledTimeForSync = true;
    /// <summary>
    /// Null means nothing has been applied since the last disable; it differs from both true and
    /// false, so the next ApplyVisible does its full work even when hiding.
    /// </summary>
    private bool? _currentVisible;
    private CanvasGroup? _canvasGroup;
    private CancellationTokenSource? _sync;
#pragma warning restore IDE1006

    public RedDotId CurrentId => RedDotId.Of(redDotKey, subId);

    public RedDotKey Key => redDotKey;

    public int SubId => subId;

    public bool IsExternallyControlled => redDotKey == RedDotKey.None;

    /// <summary>The visibility last applied, or none since the last disable.</summary>
    public bool? CurrentVisible => _currentVisible;

    private GameObject Target => redDotRoot ?? GameObject;

    /// <summary>The pulse phase (0 to 1) every badge with that clip length shows at this moment.</summary>
    public static float Phase(double time, float clipLength)
    {
        // Whole cycles are dropped and the fraction kept: time 1.3 with length 0.5 gives 2.6, so
        // phase 0.6. The 0.01 floor prevents division by zero.
        var t = time / Math.Max(clipLength, 0.01f);
        return (float)Math.Clamp(t - Math.Floor(t), 0, 1);
    }

    /// <summary>
    /// With refresh false, the picture of the previous id stays until the next redraw or
    /// announcement.
    /// </summary>
    public void SetTarget(RedDotKey key, int targetSubId = 0, bool refresh = true)
    {
        redDotKey = key;
        subId = targetSubId;
        if (refresh)
        {
            Refresh();
        }
    }

    public void SetTarget(RedDotId id, bool refresh = true) => SetTarget(id.key, id.subId, refresh);

    public void ClearTarget()
    {
        redDotKey = RedDotKey.None;
        subId = 0;
        ApplyVisible(false);
    }

    public override void Refresh()
    {
        if (IsVisible)
        {
            _DrawContents();
            _StopDirty();
        }
    }

    public override bool SetSubscribe(bool subscribe)
    {
        // Handlers change only when the base accepts the switch, so a refused call neither adds
        // them twice nor removes them. The events are static and hold a reference to the badge
        // until it unsubscribes.
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            RedDotService.OnChanged += HandleRedDotChanged;
            RedDotService.OnRefreshRequested += HandleRefreshRequested;
            RedDotService.OnRefreshAllRequested += HandleRefreshAllRequested;
        }
        else
        {
            RedDotService.OnChanged -= HandleRedDotChanged;
            RedDotService.OnRefreshRequested -= HandleRefreshRequested;
            RedDotService.OnRefreshAllRequested -= HandleRefreshAllRequested;
        }

        return true;
    }

    /// <summary>
    /// Takes the announced value as it is, without asking the service again or checking IsVisible
    /// as Refresh does.
    /// </summary>
    public void HandleRedDotChanged(RedDotId id, bool value)
    {
        if (!IsExternallyControlled && id == CurrentId)
        {
            ApplyVisible(value);
        }
    }

    public void HandleRefreshRequested(RedDotId id)
    {
        if (!IsExternallyControlled && id == CurrentId)
        {
            Refresh();
        }
    }

    public void HandleRefreshAllRequested() => Refresh();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (IsExternallyControlled)
        {
            RefreshExternalState();
        }
        else if (refreshOnEnable)
        {
            Refresh();
        }
    }

    protected override void OnDisable()
    {
        _currentVisible = null;
        StopSync();
        base.OnDisable();
    }

    protected override void _DrawContents()
    {
        if (IsExternallyControlled)
        {
            RefreshExternalState();
        }
        else
        {
            ApplyVisible(RedDotService.IsOn(redDotKey, subId));
        }
    }

    private void ApplyVisible(bool visible)
    {
        if (_currentVisible != visible)
        {
            _currentVisible = visible;
            var target = Target;
            if (displayMode == RedDotDisplayMode.CanvasGroup || ReferenceEquals(target, GameObject))
            {
                if (!target.ActiveSelf)
                {
                    target.SetActive(true);
                }

                // The cached group is reused only while it sits on the current target, because
                // redDotRoot can be reassigned.
                var group = _canvasGroup != null && ReferenceEquals(_canvasGroup.GameObject, target) ? _canvasGroup : target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();
                _canvasGroup = group;
                group.Alpha = visible ? 1 : 0;
                group.Interactable = false;
                group.BlocksRaycasts = false;
            }
            else if (target.ActiveSelf != visible)
            {
                target.SetActive(visible);
            }

            if (visible)
            {
                RequestSync();
            }
            else
            {
                StopSync();
            }
        }
        else if (visible)
        {
            // Nothing to redraw, but the pulse is put back in phase.
            RequestSync();
        }
    }

    private void RefreshExternalState()
    {
        var target = Target;
        // Reads the state other code has set, counting inactive parents as hidden, and never
        // changes it.
        _currentVisible = target.ActiveInHierarchy;
        if (_currentVisible == true)
        {
            RequestSync();
        }
        else
        {
            StopSync();
        }
    }

    private Animator? FindAnimator()
    {
        if (syncedAnimator != null)
        {
            return syncedAnimator;
        }

        var owner = Target;
        // Inactive children are searched too. RequestSync stores what is found in syncedAnimator,
        // so later requests skip the search.
        return owner.GetComponent<Animator>() ?? owner.GetComponentsInChildren<Animator>(true).FirstOrDefault();
    }

    private void RequestSync()
    {
        if (!syncAnimationTimeline || !IsActiveAndEnabled)
        {
            return;
        }

        syncedAnimator = FindAnimator();
        if (syncedAnimator == null)
        {
            return;
        }

        StopSync();
        _sync = new CancellationTokenSource();
        SyncAsync(_sync.Token).Forget();
    }

    /// <summary>
    /// Checks once per frame, starting one frame after the request, and gives up silently after
    /// five failed checks.
    /// </summary>
    private async Task SyncAsync(CancellationToken token)
    {
        try
        {
            await GameTask.NextFrame(token);
            for (var attempt = 0; attempt < 5; attempt++)
            {
                if (CanSync())
                {
                    var time = useUnscaledTimeForSync ? GameTime.UnscaledTime : GameTime.Time;
                    syncedAnimator!.Play(syncedStateName, 0, Phase(time, syncedClipLength));
                    return;
                }

                await GameTask.NextFrame(token);
            }
        }
        catch (OperationCanceledException)
        {
            // Hidden or disabled before the pulse was synchronised.
        }
    }

    /// <summary>
    /// Evaluated anew at each attempt, since the badge or its animator may have changed during the
    /// wait.
    /// </summary>
    private bool CanSync() =>
        syncAnimationTimeline && _currentVisible == true && syncedAnimator is { IsActiveAndEnabled: true } animator
        && animator.GameObject.ActiveInHierarchy && !string.IsNullOrEmpty(syncedStateName) && animator.HasState(0, syncedStateName);

    private void StopSync()
    {
        _sync?.Cancel();
        _sync?.Dispose();
        _sync = null;
    }
}

/// <summary>The look of a badge's pulse: the dot breathes in scale on the common real-time clock, so that every
/// badge breathes in phase however late it appeared. Main thread.</summary>
public sealed class RedDotPulse : Behaviour
{
    public float period = 1.2f;

    protected override void Update()
    {
        if (GetComponent<RectTransform>() is { } rt)
        {
            // Scale runs between 0.88 and 1.12: with period 1.2 it peaks 0.3 seconds into the
            // cycle and is smallest at 0.9. Being derived from the clock rather than accumulated,
            // it cannot drift.
            var s = 1f + (0.12f * MathF.Sin(RedDotUI.Phase(GameTime.UnscaledTime, period) * MathF.Tau));
            rt.LocalScale = new System.Numerics.Vector2(s, s);
        }
    }
}
