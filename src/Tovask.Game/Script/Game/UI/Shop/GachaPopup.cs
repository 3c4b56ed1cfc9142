using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Async;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The result of a gacha purchase: the box opens (a normal or, for a tab of grade 3 and more, an epic animation; the
/// skip button shows from <see cref="skipEnableDrawCount"/> draws on), then the result view reveals the granted rewards
/// one by one and waits for a tap, which closes the popup. The result view opens once per show, whether the animation
/// ended, the skip was pressed or both; the back key never closes the popup directly. Main thread; lives from its spawn
/// to its close.
/// </summary>
public class GachaPopup : UIPopup
{
    public const string ShowResultPopupEvent = "ShowResultPopup";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Animator? gachaAnimator;
    public string normalTriggerName = "Normal";
    public string epicTriggerName = "Epic";
    public string normalStateName = "Gacha_Normal";
    public string epicStateName = "Gacha_Epic";
    public RewardUI? rewardUI;

    /// <summary>The box the opening shows: the gacha tab's picture when the art draws it.</summary>
    public AddressableImage? boxImage;

    /// <summary>What the opening draws; put away when the reveal takes over, so a skipped opening leaves nothing behind.</summary>
    public GameObject? animationRoot;
    public GachaRewardResultView? rewardResultView;
    public Button? skipButton;
    public int skipEnableDrawCount = 10;
    public int currentRewardIndex;
    public bool animationStarted;
    public bool resultViewOpened;
    public bool closeActionInvoked;
    private CancellationTokenSource? rewardResultCts;
    private IDisposable? _animationEnd;
#pragma warning restore IDE1006

    private GachaPopupData? Data => popupData as GachaPopupData;

    /// <summary>The state the box animation plays (tests read it).</summary>
    public string PlayedStateName { get; private set; } = string.Empty;

    protected override void Awake()
    {
        base.Awake();
        CacheReferences();
        if (skipButton != null)
        {
            skipButton.Clicked -= OnClickSkip;
            skipButton.Clicked += OnClickSkip;
        }

        _animationEnd = gachaAnimator?.AddEventReceiver(ShowResultPopupEvent, _ => ShowResultPopup());
    }

    private void CacheReferences()
    {
        gachaAnimator ??= GameObject.GetComponentInChildren<Animator>(true);
        rewardUI ??= GameObject.GetComponentInChildren<RewardUI>(true);
        if (skipButton == null && FindDepthFirst(GameObject, "Button_Skip") is { } skip)
        {
            skipButton = skip.GetComponent<Button>();
        }
    }

    private static GameObject? FindDepthFirst(GameObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name)
            {
                return child;
            }

            if (FindDepthFirst(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public override void ShowUI()
    {
        CancelResultSequence();
        currentRewardIndex = 0;
        animationStarted = false;
        resultViewOpened = false;
        closeActionInvoked = false;
        PlayedStateName = string.Empty;
        CacheReferences();
        SetSkipShown(false);
        rewardUI?.HideUI();
        animationRoot?.SetActive(true);
        base.ShowUI();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        StartSequence();
    }

    private void StartSequence()
    {
        if (animationStarted)
        {
            return;
        }

        animationStarted = true;
        var data = Data;
        if (data == null || data.rewards.Count == 0)
        {
            CloseNow();
            return;
        }

        currentRewardIndex = 0;
        if (boxImage != null && data.sectionTabData?.displayImage is { Length: > 0 } picture && tovask.Engine.Theme.Art.ArtLibrary.HasSprite(picture))
        {
            boxImage.SetAtlasSprite(UISpriteAtlas.IconAtlas, picture);
        }

        SetSkipShown(data.DrawCount >= skipEnableDrawCount);
        PlayCurrentRewardAnimation();
    }

    private void SetSkipShown(bool shown)
    {
        if (skipButton != null)
        {
            skipButton.GameObject.SetActive(shown);
            skipButton.Interactable = shown;
        }
    }

    private void PlayCurrentRewardAnimation()
    {
        if (resultViewOpened)
        {
            return;
        }

        var data = Data;
        if (data == null || data.rewards.Count == 0)
        {
            CloseNow();
            return;
        }

        if (currentRewardIndex < 0 || currentRewardIndex >= data.rewards.Count)
        {
            OpenResultView();
            return;
        }

        if (rewardUI != null)
        {
            foreach (var tween in rewardUI.GameObject.GetComponentsInChildren<TweenAnimation>(true))
            {
                tween.AutoPlay = true;
                tween.Rewind();
            }
        }

        PlayAnimator(data);
    }

    private void PlayAnimator(GachaPopupData data)
    {
        if (gachaAnimator == null)
        {
            ShowResultPopup();
            return;
        }

        var epic = data.IsEpic;
        var state = epic ? epicStateName : normalStateName;
        var trigger = epic ? epicTriggerName : normalTriggerName;
        foreach (var name in new[] { normalTriggerName, epicTriggerName })
        {
            if (!string.IsNullOrEmpty(name))
            {
                gachaAnimator.ResetTrigger(name);
            }
        }

        if (!string.IsNullOrEmpty(state))
        {
            PlayedStateName = state;
            gachaAnimator.Play(state, 0, 0f);
            gachaAnimator.Update(0f);
        }
        else if (!string.IsNullOrEmpty(trigger))
        {
            gachaAnimator.SetTrigger(trigger);
        }
        else
        {
            ShowResultPopup();
        }
    }

    /// <summary>The end of the box animation (its clip's event): opens the result view, once.</summary>
    public void ShowResultPopup()
    {
        if (resultViewOpened || !isOpen)
        {
            return;
        }

        currentRewardIndex++;
        if (Data is { rewards.Count: > 0 })
        {
            OpenResultView();
        }
        else
        {
            CloseNow();
        }
    }

    public void OnClickSkip()
    {
        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        OpenResultView();
    }

    private void OpenResultView()
    {
        if (resultViewOpened)
        {
            return;
        }

        resultViewOpened = true;
        SetSkipShown(false);
        animationRoot?.SetActive(false);
        var data = Data;
        if (data is { rewards.Count: > 0 } && rewardResultView != null)
        {
            rewardResultCts = new CancellationTokenSource();
            RunResultAsync(new List<ConsumeData>(data.rewards), rewardResultCts.Token).Forget();
            return;
        }

        if (data is { rewards.Count: > 0 })
        {
            Log.Error("[GachaPopup] rewardResultView가 연결되지 않았습니다.");
        }

        CloseNow();
    }

    private async Task RunResultAsync(List<ConsumeData> rewards, CancellationToken token)
    {
        try
        {
            var closed = await rewardResultView!.PlayAsync(rewards, token);
            if (closed && !GameObject.IsDestroyed && !token.IsCancellationRequested && isOpen)
            {
                CloseNow();
            }
        }
        catch (OperationCanceledException)
        {
            // Closed or hidden while the reveal ran.
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[GachaPopup] The reveal failed.");
            if (!GameObject.IsDestroyed && isOpen)
            {
                CloseNow();
            }
        }
    }

    /// <summary>Closes with result true: with the hide motion, or at once while the show motion still runs (a close is
    /// otherwise ignored then, and an empty result would leave the popup open).</summary>
    private void CloseNow()
    {
        if (IsTransitioning)
        {
            ForceClosePopup(true);
        }
        else
        {
            ClosePopup(true);
        }
    }

    public override Task<bool> OnBackRequestAsync()
    {
        if (resultViewOpened)
        {
            rewardResultView?.TryClose();
        }

        return Task.FromResult(false);
    }

    public override void HideUI()
    {
        if (!isOpen)
        {
            return;
        }

        CancelResultSequence();
        InvokeCloseActionOnce();
        base.HideUI();
    }

    private void CancelResultSequence()
    {
        if (rewardResultCts != null)
        {
            rewardResultCts.Cancel();
            rewardResultCts.Dispose();
            rewardResultCts = null;
        }

        rewardResultView?.Cancel();
    }

    private void InvokeCloseActionOnce()
    {
        if (closeActionInvoked)
        {
            return;
        }

        closeActionInvoked = true;
        Data?.closeAction?.Invoke();
    }

    protected override void OnDestroy()
    {
        CancelResultSequence();
        if (skipButton != null)
        {
            skipButton.Clicked -= OnClickSkip;
        }

        _animationEnd?.Dispose();
        base.OnDestroy();
    }
}
