using System.Globalization;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Tutorial.API;

namespace tovask.Tutorial;

/// <summary>
/// The tutorial overlay of a scene (at most one per scene; the lobby and the battle scene each carry one). It runs one
/// tutorial group at a time, step by step: each step waits until the screen elements it names are on screen and
/// ready, pauses the game, frames the element, shows the speaking character's line and waits for the tap, the drag,
/// the memo or nothing at all that the step asks for; after the last step it reports the group complete and hides.
/// <see cref="IsOnTutorial"/> is true from the moment a group begins until the overlay hides after it, and
/// <see cref="OnTutorialStateChanged"/> reports both moments; readers first ask <see cref="Singleton{T}.HasInstance"/>:
/// without an overlay no tutorial runs. Main thread; lives with its scene.
/// </summary>
/// <remarks>It stays one class: it is the running state the rest of the game reads, and its steps, waits and frames advance one group together; the look lives in TutorialScreenLook and the focus, drag and blocker in their own components.</remarks>
public sealed class TutorialScreen : Singleton<TutorialScreen>, ITutorialPresenter
{
    /// <summary>How long a step that holds input back waits for its element before it is skipped, in real seconds.</summary>
    public const float FocusWaitTimeoutSeconds = 10f;

#pragma warning disable IDE1006 // Field names as the layout sets them.
    public GameObject? contents;
    public TutorialInputBlocker? waitInputBlocker;
    public Dictionary<FocusAnchor, RectTransform> textParents = new();
    public List<TutorialText> tutorialTexts = new();
    public TutorialFocus? memoFocus;
    public TutorialFocus? touchFocus;
    public TutorialDrag? dragFocus;
    public TutorialFocusTarget? dynamicDragSource;
    public TutorialFocusTarget? dynamicDragTarget;
    public GuideGroup? currentGroup;
    public GuideData? currentData;
#pragma warning restore IDE1006

    private readonly Dictionary<string, List<TutorialFocusTarget>> _focusTargets = new(StringComparer.Ordinal);
    private CancellationTokenSource? _applyTask;
    private bool _isCompletingGroup;
    private TutorialWaitInputMode _waitInputMode = TutorialWaitInputMode.AllowAll;
    private bool _isOnTutorial;

    /// <summary>Raised with true right after a group begins and with false right after the overlay hides.</summary>
    public event Action<bool>? OnTutorialStateChanged;

    /// <summary>Real time the last step's set-up has been waiting for its elements (diagnostics and tests).</summary>
    public float FocusWaitSeconds { get; private set; }

    public bool IsOnTutorial => _isOnTutorial;

    public bool IsStartedApply => _applyTask != null;

    public bool IsGuideVisible => _isOnTutorial && contents != null && !contents.IsDestroyed && contents.ActiveSelf;

    public bool ShouldBlockBackInput => _isOnTutorial && (_isCompletingGroup || IsGuideVisible || _waitInputMode != TutorialWaitInputMode.AllowAll);

    public TutorialWaitInputMode WaitInputMode => _waitInputMode;

    public bool IsCompletingGroup => _isCompletingGroup;

    // ---- entry points ----

    public void ShowTutorial(GuideGroup? guideGroup, GuideData? guideData)
    {
        if (_isOnTutorial || _isCompletingGroup || guideGroup == null || guideData == null)
        {
            return;
        }

        BeginTutorial(guideGroup, guideData);
    }

    public void ShowTutorial(int groupID, int startType)
    {
        var group = GuideTable.GetGroup(groupID);
        var start = group?.GetStartData(startType);
        if (group != null && start != null)
        {
            ShowTutorial(group, start);
        }
    }

    public bool HasReadyFocus(string focusKey) => FindReadyFocus(focusKey) != null;

    public void AddFocus(TutorialFocusTarget? focus)
    {
        if (focus == null || string.IsNullOrEmpty(focus.Key))
        {
            return;
        }

        if (!_focusTargets.TryGetValue(focus.Key, out var list))
        {
            list = new List<TutorialFocusTarget>();
            _focusTargets[focus.Key] = list;
        }

        if (!list.Contains(focus))
        {
            list.Add(focus);
        }
    }

    public void RemoveFocus(TutorialFocusTarget? focus)
    {
        if (focus == null || string.IsNullOrEmpty(focus.Key) || !_focusTargets.TryGetValue(focus.Key, out var list))
        {
            return;
        }

        list.Remove(focus);
    }

    public TutorialFocusTarget? FindFocus(string? key)
    {
        if (string.IsNullOrEmpty(key) || !_focusTargets.TryGetValue(key, out var list))
        {
            return null;
        }

        foreach (var target in list)
        {
            if (target != null && !target.IsDestroyed && target.InitUI())
            {
                return target;
            }
        }

        return null;
    }

    public TutorialFocusTarget? FindReadyFocus(string? key) => FindFocus(key) is { } found && found.IsReady() ? found : null;

    /// <summary>The player's answer on the framed element.</summary>
    public void RequestFocusAction(TutorialFocusTarget? target)
    {
        if (!_isOnTutorial || currentData == null || _isCompletingGroup)
        {
            return;
        }

        switch (currentData.focusAction)
        {
            case FocusActionTypes.Memo:
            case FocusActionTypes.FocusMemo:
                NextTutorial();
                break;
            case FocusActionTypes.Touch:
                if (currentGroup?.GetStepData(currentData.step + 1) == null)
                {
                    CompleteCurrentGroup(() =>
                    {
                        HideTutorial();
                        target?.TouchAction(null);
                    });
                }
                else if (target != null)
                {
                    var step = currentData;
                    target.TouchAction(ok =>
                    {
                        if (ok && ReferenceEquals(currentData, step))
                        {
                            NextTutorial();
                        }
                    });
                }

                break;
        }
    }

    public void NextTutorial()
    {
        if (!_isOnTutorial || currentGroup == null || currentData == null || _isCompletingGroup)
        {
            return;
        }

        var next = currentGroup.GetStepData(currentData.step + 1);
        if (next == null)
        {
            CompleteCurrentGroup(HideTutorial);
            return;
        }

        ClearDynamicPlacementTargets();
        TutorialScenarioService.ExitGuide(currentData);
        currentData = next;
        TutorialScenarioService.EnterGuide(next);
        EnterWaitState(next, next.resumeFindFocus);
        StartApply();
    }

    /// <summary>
    /// Reports the group complete and runs <paramref name="onComplete"/> once the server took it. A failed report does
    /// not keep the player on the overlay: the group is kept for a later report (<see cref="TutorialCompletionRetry"/>)
    /// and the player goes on all the same.
    /// </summary>
    public void CompleteCurrentGroup(Action? onComplete)
    {
        if (_isCompletingGroup || currentGroup == null)
        {
            return;
        }

        _isCompletingGroup = true;
        var groupId = currentGroup.GroupID;
        TutorialCompletionRetry.Post(groupId, success =>
        {
            if (IsDestroyed)
            {
                return;
            }

            _isCompletingGroup = false;
            if (!success)
            {
                Log.Warn(string.Format(CultureInfo.InvariantCulture, "[TutorialScreen] Completion of group {0} failed; it is sent again later.", groupId));
            }

            onComplete?.Invoke();
        });
    }

    public void HideTutorial()
    {
        StopApply();
        HideAllVisuals();
        ClearDynamicPlacementTargets();
        waitInputBlocker?.Hide();
        contents?.SetActive(false);
        SetTimeScale(1f);
        TutorialScenarioService.Reset();
        var wasRunning = _isOnTutorial;
        currentGroup = null;
        _waitInputMode = TutorialWaitInputMode.AllowAll;
        currentData = null;
        _isOnTutorial = false;
        if (wasRunning)
        {
            OnTutorialStateChanged?.Invoke(false);
        }

        GameContext.Repository?.Save();
    }

    public void ClearDynamicPlacementTargets() => TutorialPlacementRuntime.ClearGuideBinding(dynamicDragSource, dynamicDragTarget);

    // ---- the group and its steps ----

    private void BeginTutorial(GuideGroup group, GuideData data)
    {
        ClearDynamicPlacementTargets();
        currentGroup = group;
        currentData = data;
        _isOnTutorial = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TutorialScreen] Group {0} begins at step {1}.", group.GroupID, data.step));
        OnTutorialStateChanged?.Invoke(true);
        TutorialScenarioService.EnterGuide(currentData);
        EnterWaitState(currentData, currentData.resumeFindFocus);
        StartApply();
    }

    private void EnterWaitState(GuideData? data, bool resumeGame)
    {
        SetTimeScale(resumeGame ? 1f : 0f);
        if (contents != null && contents.ActiveSelf)
        {
            HideAllVisuals();
            contents.SetActive(false);
        }

        _waitInputMode = data?.waitInputMode ?? TutorialWaitInputMode.BlockAll;
        var blocker = waitInputBlocker;
        if (blocker == null)
        {
            return;
        }

        switch (_waitInputMode)
        {
            case TutorialWaitInputMode.AllowTargetOnly:
                var allowed = FindReadyFocus(data?.waitInputKey);
                if (allowed != null)
                {
                    blocker.Apply(TutorialWaitInputMode.AllowTargetOnly, allowed.rectTransform);
                }
                else
                {
                    blocker.BlockAll();
                }

                break;
            case TutorialWaitInputMode.AllowAll:
                blocker.Hide();
                break;
            default:
                blocker.BlockAll();
                break;
        }
    }

    private void EnterGuideVisibleState(GuideData data)
    {
        SetTimeScale(0f);
        if (data.focusAction == FocusActionTypes.Drag)
        {
            waitInputBlocker?.BlockAll();
        }
        else
        {
            waitInputBlocker?.Hide();
        }

        contents?.SetActive(true);
    }

    private void StartApply()
    {
        StopApply();
        var cts = new CancellationTokenSource();
        _applyTask = cts;
        ApplyScreenAsync(cts).Forget();
    }

    private void StopApply()
    {
        _applyTask?.Cancel();
        _applyTask = null;
    }

    private async Task ApplyScreenAsync(CancellationTokenSource cts)
    {
        var token = cts.Token;
        var step = currentData;
        FocusWaitSeconds = 0f;
        try
        {
            if (step == null)
            {
                return;
            }

            while ((LoadingIndicator.IsShowIndicator || (CustomSceneManager.HasInstance && CustomSceneManager.Instance is { IsLoading: true })) && Current(step))
            {
                EnterWaitState(step, true);
                await GameTask.NextFrame(token);
            }

            EnterWaitState(step, step.resumeFindFocus);
            await GameTask.Delay(0.1, unscaled: true, token);
            if (!Current(step))
            {
                return;
            }

            if (step.focusAction == FocusActionTypes.Drag
                && (step.focusKey == TutorialPlacementRuntime.DynamicSourceKey || step.targetKey == TutorialPlacementRuntime.DynamicTargetKey))
            {
                while (Current(step) && !TutorialPlacementRuntime.TryBindActiveRule(dynamicDragSource, dynamicDragTarget))
                {
                    if (await WaitedTooLong(step, "placement", token))
                    {
                        return;
                    }

                    EnterWaitState(step, step.resumeFindFocus);
                    await GameTask.NextFrame(token);
                }

                if (!Current(step))
                {
                    return;
                }
            }

            TutorialFocusTarget? waitTarget = null;
            if (!string.IsNullOrEmpty(step.waitKey))
            {
                waitTarget = await WaitFocusTargetAsync(step.waitKey, step, token);
                if (waitTarget == null || !Current(step))
                {
                    return;
                }
            }

            TutorialFocusTarget? focus = null;
            if (!string.IsNullOrEmpty(step.focusKey))
            {
                focus = step.focusKey == step.waitKey ? waitTarget : await WaitFocusTargetAsync(step.focusKey, step, token);
                if (focus == null || !Current(step))
                {
                    return;
                }
            }

            TutorialFocusTarget? target = null;
            if (!string.IsNullOrEmpty(step.targetKey))
            {
                target = await WaitFocusTargetAsync(step.targetKey, step, token);
                if (target == null || !Current(step))
                {
                    return;
                }
            }

            if (step.focusAction == FocusActionTypes.Wait)
            {
                HideAllVisuals();
                EndApply(cts);
                NextTutorial();
                return;
            }

            if (Current(step))
            {
                ShowFocus(step, focus, target);
                EnterGuideVisibleState(step);
            }

            await GameTask.NextFrame(token);
        }
        catch (OperationCanceledException)
        {
            // A newer step or the overlay's hiding stopped this one.
        }
        finally
        {
            EndApply(cts);
        }
    }

    private void EndApply(CancellationTokenSource cts)
    {
        if (ReferenceEquals(_applyTask, cts))
        {
            _applyTask = null;
        }
    }

    private bool Current(GuideData step) => _isOnTutorial && ReferenceEquals(currentData, step);

    /// <summary>Waits, frame by frame, until the key's element is present and ready; none when the step changed or was
    /// skipped because it held input back too long.</summary>
    private async Task<TutorialFocusTarget?> WaitFocusTargetAsync(string key, GuideData step, CancellationToken token)
    {
        TutorialFocusTarget? candidate = null;
        while (Current(step))
        {
            if (candidate == null || candidate.IsDestroyed)
            {
                EnterWaitState(step, step.resumeFindFocus);
                candidate = FindFocus(key);
                if (candidate == null)
                {
                    if (await WaitedTooLong(step, key, token))
                    {
                        return null;
                    }

                    await GameTask.NextFrame(token);
                    continue;
                }
            }

            if (!candidate.InitUI() || !candidate.IsReady())
            {
                candidate = candidate.InitUI() ? candidate : null;
                EnterWaitState(step, step.resumeFindFocus);
                if (await WaitedTooLong(step, key, token))
                {
                    return null;
                }

                await GameTask.NextFrame(token);
                continue;
            }

            return candidate;
        }

        return null;
    }

    /// <summary>
    /// Counts the real time a step waits. A step that lets every touch through with the game running may wait as long
    /// as play takes; one that holds input back or pauses the game is skipped after
    /// <see cref="FocusWaitTimeoutSeconds"/>, with a warning, so that a missing element never locks the player out.
    /// </summary>
    private Task<bool> WaitedTooLong(GuideData step, string key, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        FocusWaitSeconds += GameTime.UnscaledDeltaTime;
        var holdsInputBack = step.waitInputMode != TutorialWaitInputMode.AllowAll || !step.resumeFindFocus;
        if (!holdsInputBack || FocusWaitSeconds < FocusWaitTimeoutSeconds)
        {
            return Task.FromResult(false);
        }

        Log.Warn(string.Format(CultureInfo.InvariantCulture, "[TutorialScreen] Focus target not found in time; step skipped. Key:{0}, Guide:{1}", key, step.id));
        var cts = _applyTask;
        if (cts != null)
        {
            EndApply(cts);
        }

        NextTutorial();
        return Task.FromResult(true);
    }

    // ---- showing ----

    private void ShowFocus(GuideData step, TutorialFocusTarget? focus, TutorialFocusTarget? target)
    {
        try
        {
            HideAllVisuals();
            if (!string.IsNullOrEmpty(step.Text))
            {
                UpdateText(step);
            }

            if (focus == null)
            {
                // A line without an element still takes its tap, so the player always has a way on.
                if (step.focusAction is FocusActionTypes.Memo or FocusActionTypes.FocusMemo)
                {
                    ShowFrame(memoFocus, false, null, null);
                }

                return;
            }

            switch (step.focusAction)
            {
                case FocusActionTypes.Memo:
                    ShowFrame(memoFocus, false, focus, step);
                    break;
                case FocusActionTypes.Touch:
                    ShowFrame(touchFocus, true, focus, step);
                    break;
                case FocusActionTypes.Drag:
                    if (dragFocus != null)
                    {
                        dragFocus.updateRect = true;
                        dragFocus.Show(focus, target);
                        dragFocus.ApplyGuideData(step);
                    }

                    break;
                case FocusActionTypes.FocusMemo:
                    ShowFrame(touchFocus, true, focus, step);
                    ShowFrame(memoFocus, false, focus, null);
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Warn(string.Format(CultureInfo.InvariantCulture, "[TutorialScreen] ShowFocus failed. {0}", ex));
        }
    }

    /// <summary>Shows a frame on <paramref name="focus"/>, fitted and following it or not, with the step's overlays
    /// when a step is given.</summary>
    private static void ShowFrame(TutorialFocus? frame, bool fit, TutorialFocusTarget? focus, GuideData? step)
    {
        if (frame == null)
        {
            return;
        }

        frame.updateRect = fit;
        frame.Show(focus);
        if (step != null)
        {
            frame.ApplyGuideData(step);
        }
    }

    private void HideAllVisuals()
    {
        memoFocus?.Hide();
        touchFocus?.Hide();
        dragFocus?.Hide();
        foreach (var text in tutorialTexts)
        {
            text.HideUI();
        }
    }

    /// <summary>Text box 0 for the left and bottom-centre anchors, 1 for the others.</summary>
    public static int TextBoxIndex(FocusAnchor anchor) => anchor switch
    {
        FocusAnchor.TopLeft or FocusAnchor.TopCenter or FocusAnchor.MiddleLeft or FocusAnchor.BottomLeft or FocusAnchor.BottomCenter => 0,
        _ => 1,
    };

    private void UpdateText(GuideData data)
    {
        var parent = textParents.TryGetValue(data.textAnchor, out var p) ? p : GameObject.GetComponent<RectTransform>();
        var index = TextBoxIndex(data.textAnchor);
        foreach (var text in tutorialTexts)
        {
            text.HideUI();
        }

        if (index >= tutorialTexts.Count)
        {
            return;
        }

        var box = tutorialTexts[index];
        if (parent != null)
        {
            box.GameObject.SetParent(parent.GameObject);
        }

        if (box.rectTransform is { } rect)
        {
            rect.AnchoredPosition = System.Numerics.Vector2.Zero;
            rect.LocalScale = System.Numerics.Vector2.One;
        }

        box.ShowUI(data);
    }

    private static void SetTimeScale(float scale)
    {
        Timef.timeScale = scale;
        if (StageManager.HasInstance)
        {
            StageManager.Instance?.ApplyTimeScale();
        }
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        base.Awake();
        if (waitInputBlocker == null)
        {
            Log.Error("[TutorialScreen] waitInputBlocker is not assigned.");
        }

        if (dynamicDragSource == null || dynamicDragTarget == null)
        {
            Log.Error("[TutorialScreen] Dynamic placement targets are not assigned.");
        }

        GameContext.TutorialPresenter = this;
        TutorialCompletionRetry.SendPending();
    }

    protected override void OnDestroy()
    {
        StopApply();
        if (ReferenceEquals(GameContext.TutorialPresenter, this))
        {
            GameContext.TutorialPresenter = null;
        }

        if (_isOnTutorial)
        {
            // The scene goes with the group unfinished: the game runs again and the scenario is dropped.
            Timef.timeScale = 1f;
            TutorialScenarioService.Reset();
        }

        base.OnDestroy();
    }
}
