/*
 * Plays the appearance of rewards in a scrolling grid, where one cell may show different entries
 * over time. The timing lives in AnimateConsumeState, which belongs to the AnimateConsumeData
 * entry and not to the cell, so a cell bound to an entry again picks up its progress. Refresh
 * binds the entry and starts its clock if it has none; Update then applies the current progress
 * each frame until the entry is done.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.UI;

namespace tovask;

/// <summary>One run of a timed animation on the real-time or game clock, eased by a curve.</summary>
public sealed class AnimateConsumeState
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public float expandingStartTime;
    public float initialExpandedAmount;
    public float targetExpandedAmount = 1;
    public float duration;
    public int itemIndex;
    private bool _ForcefullyFinished;
    private readonly bool _UseUnscaledTime;
    private readonly Func<float, float> _AnimationCurve;
#pragma warning restore IDE1006

    public AnimateConsumeState(bool useUnscaledTime, Func<float, float> curve, float duration)
    {
        _UseUnscaledTime = useUnscaledTime;
        _AnimationCurve = curve;
        this.duration = duration;
        // The clock starts at construction, so create the state only when the animation should
        // begin.
        expandingStartTime = Now;
    }

    private float Now => _UseUnscaledTime ? GameTime.UnscaledTime : GameTime.Time;

    /// <summary>
    /// A zero duration counts as finished, which also avoids dividing by zero. With a duration of
    /// 0.4, 0.1 seconds after the start gives 0.25.
    /// </summary>
    public float ElapsedFraction => _ForcefullyFinished || duration == 0 ? 1 : Math.Min((Now - expandingStartTime) / duration, 1);

    /// <summary>
    /// The curve is bypassed at the end, so the final value is exactly 1 even for a curve that ends
    /// elsewhere.
    /// </summary>
    public float Progress => ElapsedFraction >= 1 ? 1 : _AnimationCurve(ElapsedFraction);

    public bool IsDone => ElapsedFraction >= 1;

    public bool IsExpanding => initialExpandedAmount < targetExpandedAmount;

    /// <summary>
    /// Progress is clamped, so an overshooting curve cannot leave the range. From 2 to 10 at
    /// progress 0.25 this gives 4, while CurrentAmountInverse gives 8.
    /// </summary>
    public float CurrentAmount => initialExpandedAmount + ((targetExpandedAmount - initialExpandedAmount) * Math.Clamp(Progress, 0, 1));

    public float CurrentAmountInverse => targetExpandedAmount + ((initialExpandedAmount - targetExpandedAmount) * Math.Clamp(Progress, 0, 1));

    public void ForceFinish() => _ForcefullyFinished = true;
}

/// <summary>One animated reward of a grid: the entry and its appearance, started once however often the cell scrolls
/// out of view and back.</summary>
public sealed class AnimateConsumeData : IListData
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ConsumeData consumeData;
    public AnimateConsumeState? expandCollapseAnimationState;
    private readonly float _animateDruation;
#pragma warning restore IDE1006

    public AnimateConsumeData(ConsumeData consumeData, float duration = 0.4f)
    {
        this.consumeData = consumeData;
        _animateDruation = duration;
    }

    public bool IsStarted { get; private set; }

    public float Progress => expandCollapseAnimationState?.Progress ?? 0;

    public bool IsDone => expandCollapseAnimationState?.IsDone == true;

    /// <summary>Starts the appearance once; false when it had started before.</summary>
    public bool StartAnimate(Func<float, float> curve)
    {
        // The state is never cleared once set, so this check holds even after StopAnimate.
        if (expandCollapseAnimationState != null)
        {
            return false;
        }

        // Passing true selects unscaled time, so the appearance does not follow the game's time
        // scale.
        expandCollapseAnimationState = new AnimateConsumeState(true, curve, _animateDruation);
        IsStarted = true;
        return true;
    }

    /// <summary>
    /// Ends the per-frame updates only; the state stays, so Progress and IsDone keep answering.
    /// </summary>
    public void StopAnimate() => IsStarted = false;
}

/// <summary>A grid cell that shows an animated reward: it fades and scales in along its curves. Main thread.</summary>
public sealed class AnimateConsumeHolderObj : ZMGridIHolderObj
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public RewardUI? rewardUI;
    public Func<float, float> alphaCurve = t => t;
    public CanvasGroup? alphaAnimateTarget;
    public Func<float, float> scaleCurve = t => t;
    public RectTransform? scaleAnimateTarget;
    /// <summary>
    /// Eases out: half of the time gives 1 - 0.5 * 0.5 = 0.75.
    /// </summary>
    public Func<float, float> durationCurve = t => 1 - ((1 - t) * (1 - t));
#pragma warning restore IDE1006

    public override void Refresh()
    {
        base.Refresh();
        if (data is not AnimateConsumeData item)
        {
            rewardUI?.HideUI();
            return;
        }

        GameObject.Name = item.consumeData.UniqueID;
        rewardUI?.ShowUI(item.consumeData);
        // Clears what the cell's previous entry left behind. The second Apply then sets the real
        // progress, which is already 1 for an entry that finished earlier.
        Apply(0);
        item.StartAnimate(durationCurve);
        Apply(item.Progress);
    }

    protected override void Update()
    {
        if (data is AnimateConsumeData { IsStarted: true } item)
        {
            // Applied before the done check, so the finishing frame is still drawn before updates
            // stop.
            Apply(item.Progress);
            if (item.IsDone)
            {
                item.StopAnimate();
            }
        }
    }

    /// <summary>
    /// The progress passed in is already eased by durationCurve, and the alpha and scale curves are
    /// applied on top of it.
    /// </summary>
    private void Apply(float p)
    {
        if (alphaAnimateTarget != null)
        {
            alphaAnimateTarget.Alpha = alphaCurve(p);
        }

        if (scaleAnimateTarget != null)
        {
            var s = scaleCurve(p);
            scaleAnimateTarget.LocalScale = new Vector2(s, s);
        }
    }
}
