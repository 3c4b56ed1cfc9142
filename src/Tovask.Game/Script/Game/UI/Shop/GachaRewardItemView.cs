/*
 * Drives one reward card through its reveal, mixing a tween on the card's scale with an optional
 * animator. Setup stores the reward and draws its initial form, then one of the two async reveal
 * methods runs, depending on whether the reward is a character, and ShowConvertedReward may later
 * redraw the card as the final reward. Both async methods share PlayRewardRevealAsync, which picks
 * the animator, a delay, a turn of the card or a pop. A single tween slot and one notified flag
 * carry the state between steps, so each new step kills the running tween before it touches the
 * scale.
 */
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Async;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// One revealed reward of a gacha: created hidden, it appears with a scale pop (or its reveal clip), a character waits
/// for its clip's event (at most <see cref="characterRevealTimeout"/>), and a reward that was converted (a duplicate
/// turned into pieces) first shows what was drawn and is turned over to what it became. Plain component; main thread.
/// </summary>
public class GachaRewardItemView : Behaviour
{
    public const string LOG_PREFIX = "[GachaRewardItemView]";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public RewardUI? rewardUI;
    public RectTransform? revealRoot;
    public GameObject? cardBack;
    /// <summary>
    /// Seconds for the whole turn, both halves together; zero or less turns the card at once.
    /// </summary>
    public float turnDuration = 0.24f;
    public float normalRevealFromScale = 0.7f;
    public float normalRevealDuration = 0.2f;
    public Ease normalRevealEase = Ease.OutBack;
    public float conversionRevealDuration = 0.2f;
    public Ease conversionRevealEase = Ease.OutBack;
    public Animator? characterAnimator;
    public AnimatorController? characterAnimatorController;
    public string normalAnimatorTriggerName = "Normal";
    public string characterAnimatorTriggerName = "Character";
    /// <summary>
    /// Used twice: as the wait when no animator can play a character, and as the lower bound of the
    /// event timeout.
    /// </summary>
    public float characterRevealFallbackDelay = 0.75f;
    public float characterRevealTimeout = 1.5f;
    private ConsumeData? reward;
    private Tween? revealTween;
    private bool rewardRevealNotified;
#pragma warning restore IDE1006

    public ConsumeData? Reward => reward;

    public bool IsCharacterReward => reward?.consumeType == ConsumeType.Character;

    public bool HasConversion => reward != null && !IsCharacterReward && reward.sourceData != null;

    /// <summary>
    /// Falls back to the reward itself when there is no source, so null comes back only for null
    /// data.
    /// </summary>
    public static ConsumeData? GetInitialDisplayData(ConsumeData? data) => data?.sourceData ?? data;

    protected override void Awake()
    {
        ResolveReferences();
        StopAnimation();
    }

    protected override void OnEnable()
    {
        // A non-character card drops its animator whenever it is enabled, which is why
        // PlayRewardRevealAsync activates the object before it assigns the controller.
        if (reward != null && !IsCharacterReward)
        {
            StopAnimation();
        }
    }

    protected override void OnDestroy() => KillTween();

    /// <summary>
    /// Fills only references still null, so assigned ones win; inactive children are searched too.
    /// Setup calls it again and so does not depend on Awake having run.
    /// </summary>
    private void ResolveReferences()
    {
        rewardUI ??= GameObject.GetComponentInChildren<RewardUI>(true);
        revealRoot ??= GetComponent<RectTransform>();
        characterAnimator ??= GameObject.GetComponentInChildren<Animator>(true);
    }

    /// <summary>
    /// Resets everything a previous reward left behind, so a card can be reused. The reward is
    /// stored even when the slot is missing; only the drawing is skipped then.
    /// </summary>
    public void Setup(ConsumeData? data)
    {
        ResolveReferences();
        KillTween();
        reward = data;
        rewardRevealNotified = false;
        StopAnimation();
        if (revealRoot != null)
        {
            revealRoot.LocalScale = System.Numerics.Vector2.One;
        }

        if (rewardUI == null)
        {
            Log.Error(LOG_PREFIX + " rewardUI가 연결되지 않았습니다.");
            return;
        }

        rewardUI.ShowUI(GetInitialDisplayData(data));
    }

    /// <summary>
    /// Does nothing visible for a character reward, as PlayCharacterRevealAsync does for the
    /// others. The result tells whether the token is still uncancelled, not whether something was
    /// played.
    /// </summary>
    public async Task<bool> PlayNormalRevealAsync(CancellationToken token)
    {
        if (IsCharacterReward)
        {
            StopAnimation();
            return !token.IsCancellationRequested;
        }

        return await PlayRewardRevealAsync(normalAnimatorTriggerName, false, token);
    }

    public async Task<bool> PlayCharacterRevealAsync(CancellationToken token)
    {
        if (!IsCharacterReward)
        {
            StopAnimation();
            return !token.IsCancellationRequested;
        }

        return await PlayRewardRevealAsync(characterAnimatorTriggerName, true, token);
    }

    /// <summary>Shown face down, waiting to be turned.</summary>
    public void ShowFaceDown() => Lay(true);

    /// <summary>Shown face up at once (a skipped turn).</summary>
    public void ShowFaceUp() => Lay(false);

    private void Lay(bool faceDown)
    {
        // A running turn would go on writing the scale and could hide the back again, so it is
        // stopped first. The scale is then reset because a turn stopped halfway leaves the card
        // with almost no width.
        KillTween();
        GameObject.SetActive(true);
        cardBack?.SetActive(faceDown);
        if (revealRoot != null)
        {
            revealRoot.LocalScale = System.Numerics.Vector2.One;
        }
    }

    public bool IsFaceDown => cardBack is { ActiveSelf: true };

    public void ShowConvertedReward()
    {
        if (!HasConversion || rewardUI == null)
        {
            return;
        }

        StopAnimation();
        rewardUI.ShowUI(reward);
        PlayScaleReveal(conversionRevealDuration, conversionRevealEase);
    }

    /// <summary>
    /// Both event handlers set the same flag, which the wait loop in PlayRewardRevealAsync polls
    /// each frame.
    /// </summary>
    public void OnRewardRevealAnimationEvent() => rewardRevealNotified = true;

    public void OnCharacterRevealAnimationEvent() => rewardRevealNotified = true;

    public void Release()
    {
        KillTween();
        StopAnimation();
        reward = null;
        rewardRevealNotified = false;
    }

    private async Task<bool> PlayRewardRevealAsync(string triggerName, bool isCharacterAnimation, CancellationToken token)
    {
        // Cleared before playing, so an event from an earlier clip cannot end this wait at once.
        rewardRevealNotified = false;
        KillTween();
        GameObject.SetActive(true);
        if (revealRoot != null)
        {
            revealRoot.LocalScale = System.Numerics.Vector2.One;
        }

        if (characterAnimator == null || characterAnimatorController == null || string.IsNullOrEmpty(triggerName))
        {
            if (isCharacterAnimation)
            {
                Log.Warn(LOG_PREFIX + " Reward Animator가 연결되지 않아 지연 시간으로 대체합니다.");
                return await GachaRewardResultView.DelayAsync(characterRevealFallbackDelay, token);
            }

            if (IsFaceDown)
            {
                return await PlayTurnAsync(token);
            }

            // The pop is started but not awaited: the method returns while the tween still runs,
            // unlike the turn above.
            PlayScaleReveal(normalRevealDuration, normalRevealEase);
            return !token.IsCancellationRequested;
        }

        characterAnimator.Controller = characterAnimatorController;
        characterAnimator.Enabled = true;
        characterAnimator.Rebind();
        characterAnimator.Update(0f);
        // Both triggers are cleared so that one left set earlier cannot fire beside the one set
        // next.
        foreach (var name in new[] { normalAnimatorTriggerName, characterAnimatorTriggerName })
        {
            if (!string.IsNullOrEmpty(name))
            {
                characterAnimator.ResetTrigger(name);
            }
        }

        characterAnimator.SetTrigger(triggerName);
        if (!isCharacterAnimation)
        {
            return !token.IsCancellationRequested;
        }

        // The longer value wins: 0.75 and 1.5 give 1.5 s, while a timeout of 0.3 would still wait
        // 0.75 s.
        var timeout = Math.Max(characterRevealFallbackDelay, characterRevealTimeout);
        var elapsed = 0f;
        while (!rewardRevealNotified && elapsed < timeout)
        {
            await GameTask.NextFrame(token);
            elapsed += GameTime.UnscaledDeltaTime;
        }

        if (!rewardRevealNotified)
        {
            Log.Warn(LOG_PREFIX + " " + triggerName + " 보상 Animation Event가 호출되지 않아 타임아웃으로 진행합니다.");
        }

        return !token.IsCancellationRequested;
    }

    // A turn: the back narrows to nothing, then the face widens from nothing.
    private async Task<bool> PlayTurnAsync(CancellationToken token)
    {
        var target = revealRoot ?? GetComponent<RectTransform>();
        if (target == null || turnDuration <= 0)
        {
            ShowFaceUp();
            return !token.IsCancellationRequested;
        }

        // One value from 0 to 2 drives both halves: 0.5 gives half width with the back showing, 1
        // gives zero width and hides the back, 1.5 gives half width with the face showing, 2 gives
        // full width.
        revealTween = Tweens.Float(0f, 2f, turnDuration, v =>
        {
            if (v >= 1f && cardBack is { ActiveSelf: true })
            {
                cardBack.SetActive(false);
            }

            target.LocalScale = new System.Numerics.Vector2(v < 1f ? 1f - v : v - 1f, 1f);
        }).SetUnscaled().SetTarget(this);
        return await GachaRewardResultView.DelayAsync(turnDuration, token);
    }

    private void PlayScaleReveal(float duration, Ease ease)
    {
        KillTween();
        var target = revealRoot ?? GetComponent<RectTransform>();
        if (target == null)
        {
            return;
        }

        if (duration <= 0)
        {
            target.LocalScale = System.Numerics.Vector2.One;
            return;
        }

        // Conversions start from this same scale. A negative setting is raised to 0, which keeps
        // the card from starting mirrored.
        var from = Math.Max(0, normalRevealFromScale);
        target.LocalScale = new System.Numerics.Vector2(from, from);
        revealTween = Tweens.Float(from, 1f, duration, v => target.LocalScale = new System.Numerics.Vector2(v, v)).SetEase(ease).SetUnscaled().SetTarget(this);
    }

    private void StopAnimation()
    {
        if (characterAnimator != null)
        {
            characterAnimator.Enabled = false;
            characterAnimator.Controller = null;
        }
    }

    private void KillTween()
    {
        revealTween?.Kill();
        revealTween = null;
    }
}
