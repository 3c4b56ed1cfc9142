using System.Numerics;
using tovask.Engine.Animation;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// The show and hide animation of one popup window: the window's canvas group fades, its content scales and may move,
/// an animator trigger and the window's tween animations may play, all joined in one sequence on real time by default.
/// While a sequence runs the window counts as transitioning. The popup base starts it and listens to the two
/// completion events. Main thread; the sequence advances in the tween update of each frame.
/// </summary>
public sealed class UITransition : Behaviour
{
    public enum TweenState
    {
        Stop = 0,
        Add = 1,
        Remove = 2,
    }

#pragma warning disable IDE1006 // Field names as the window's documentation names them.
    public TweenState tweenState = TweenState.Stop;
    public float fadeDuration = 0.25f;
    public CanvasGroup? canvasGroup;
    public RectTransform? contentTransform;
    public bool useFade = true;
    public bool useScale = true;
    public bool useMove;
    public bool useAnimator;
    public Animator? animator;
    public string animatorTriggerName = "Play";
    public string animatorStateName = "Play";
    public bool waitAnimatorStateLength = true;
    public bool syncAnimatorUpdateMode = true;
    public bool useTweenAnimations;
    public List<TweenAnimation?> tweenAnimations = new();
    public bool playTweenAnimationsOnShow = true;
    public bool playTweenAnimationsOnHide;
    public bool recreateTweenAnimationsOnShow = true;
    public bool syncTweenAnimationUpdateMode = true;
    public bool waitTweenAnimationLength = true;
    public Ease fadeEase = Ease.OutQuad;
    public Ease scaleEase = Ease.OutBack;
    public Ease moveEase = Ease.OutCubic;
    public bool ignoreTimeScale = true;
    public Vector3 startScale = new(0.8f, 0.8f, 1f);
    public Vector3 startPosition = new(0f, -100f, 0f);
    public Vector3 targetScale = new(1f, 1f, 1f);
    public Vector3 targetPosition = Vector3.Zero;
    public readonly List<Action> onShowStart = new(ListenersAhead);
    public readonly List<Action> onShowComplete = new(ListenersAhead);
    public readonly List<Action> onHideStart = new(ListenersAhead);
    public readonly List<Action> onHideComplete = new(ListenersAhead);
    private Sequence? seq;
#pragma warning restore IDE1006

    // Room for the few listeners of each event (the popup's own and its class's).
    private const int ListenersAhead = 4;

    /// <summary>Made with its kept motions, so that a window kept closed ahead shows for the first time making none.</summary>
    public UITransition()
    {
        _keptSequence = Tweens.KeptSequence(JoinedAtMost);
        _fade = Tweens.Kept(() => _fadeGroup!.Alpha, v => _fadeGroup!.Alpha = v);
        _scale = Tweens.Kept(() => _movedContent!.LocalScale, v => _movedContent!.LocalScale = v);
        _move = Tweens.Kept(() => _movedContent!.AnchoredPosition, v => _movedContent!.AnchoredPosition = v);
        _wait = Tweens.KeptFloat(static _ => { });
        _sequenceCompleted = SequenceCompleted;
        if (ListenerCopies.Count == 0)
        {
            ListenerCopies.Push(new List<Action>(ListenersAhead));
        }
    }

    /// <summary>True while a show or hide sequence exists.</summary>
    public bool IsTransitioning => seq != null;

    /// <summary>The canvas group the window fades and gates, looked up on the same object when not set.</summary>
    public CanvasGroup? TargetCanvasGroup => canvasGroup ??= GameObject.GetComponent<CanvasGroup>();

    protected override void Awake()
    {
        canvasGroup ??= GameObject.GetComponent<CanvasGroup>();
        contentTransform ??= GameObject.GetComponent<RectTransform>();
        animator ??= GameObject.GetComponent<Animator>();
        ApplyAnimatorUpdateMode();
    }

    protected override void OnDestroy() => CancelTween(false);

    /// <summary>Starts the show animation; ignored while the show already runs. A running hide is killed where it stands.</summary>
    public void OnWindowAdded()
    {
        if (tweenState == TweenState.Add)
        {
            return;
        }

        CancelTween(false);
        Invoke(onShowStart);
        tweenState = TweenState.Add;
        var sequence = NewSequence();
        var group = TargetCanvasGroup;
        if (group != null)
        {
            group.Interactable = true;
        }

        var joined = false;
        if (PlayAnimator() && waitAnimatorStateLength)
        {
            var length = GetAnimatorPlayDuration();
            if (length > 0)
            {
                joined = JoinTween(sequence, KeptWait(length));
            }
        }

        joined |= PlayTweenAnimations(sequence, true);
        if (useFade && group != null)
        {
            group.Alpha = 0;
            joined = JoinTween(sequence, Fade(group, 1f));
        }

        var content = contentTransform;
        if (useScale && content != null)
        {
            content.LocalScale = new Vector2(startScale.X, startScale.Y);
            joined = JoinTween(sequence, Scale(content, new Vector2(targetScale.X, targetScale.Y)));
        }

        if (useMove && content != null)
        {
            content.AnchoredPosition = new Vector2(startPosition.X, startPosition.Y);
            joined = JoinTween(sequence, Move(content, new Vector2(targetPosition.X, targetPosition.Y)));
        }

        Finish(sequence, joined, onShowComplete);
    }

    /// <summary>Starts the hide animation from the current values; ignored while the hide already runs.</summary>
    public void OnWindowRemove()
    {
        if (tweenState == TweenState.Remove)
        {
            return;
        }

        CancelTween(false);
        Invoke(onHideStart);
        tweenState = TweenState.Remove;
        var sequence = NewSequence();
        var group = TargetCanvasGroup;
        if (group != null)
        {
            group.Interactable = false;
        }

        var joined = PlayTweenAnimations(sequence, false);
        if (useFade && group != null)
        {
            joined = JoinTween(sequence, Fade(group, 0f));
        }

        var content = contentTransform;
        if (useScale && content != null)
        {
            joined = JoinTween(sequence, Scale(content, new Vector2(startScale.X, startScale.Y)));
        }

        if (useMove && content != null)
        {
            joined = JoinTween(sequence, Move(content, new Vector2(startPosition.X, startPosition.Y)));
        }

        Finish(sequence, joined, onHideComplete);
    }

    /// <summary>Kills the running sequence (completing it first when asked) and returns to <see cref="TweenState.Stop"/>.</summary>
    public void CancelTween(bool invokeCompleteEvents = false)
    {
        var running = seq;
        if (running != null)
        {
            if (!invokeCompleteEvents)
            {
                seq = null;
            }

            running.Kill(invokeCompleteEvents);
        }

        seq = null;
        tweenState = TweenState.Stop;
    }

    /// <summary>Stops the window's animation at once, the tween animations included.</summary>
    public void ForceStopTransition()
    {
        CancelTween(false);
        foreach (var animation in tweenAnimations)
        {
            animation?.Tween?.Kill();
        }
    }

    /// <summary>Fires the show trigger; false when no state machine is used.</summary>
    public bool PlayAnimator()
    {
        if (!useAnimator || animator == null || string.IsNullOrEmpty(animatorTriggerName))
        {
            return false;
        }

        animator.ResetTrigger(animatorTriggerName);
        animator.SetTrigger(animatorTriggerName);
        return true;
    }

    /// <summary>How long the target state plays: the next state when the trigger starts a transition into it, the
    /// current state when it is the target, else the length of the state of that name; 0 when unknown.</summary>
    public float GetAnimatorPlayDuration()
    {
        if (animator?.Controller == null || string.IsNullOrEmpty(animatorStateName))
        {
            return 0f;
        }

        animator.Update(0f);
        if (animator.IsInTransition(0) && animator.GetNextAnimatorStateInfo(0).IsName(animatorStateName))
        {
            return animator.GetNextAnimatorStateInfo(0).Length;
        }

        var current = animator.GetCurrentAnimatorStateInfo(0);
        if (current.IsName(animatorStateName))
        {
            return current.Length;
        }

        return animator.GetStateLength(animatorStateName) ?? 0f;
    }

    /// <summary>Runs the state machine on real time when the window ignores the time scale.</summary>
    public void ApplyAnimatorUpdateMode()
    {
        if (syncAnimatorUpdateMode && animator != null)
        {
            animator.UpdateMode = ignoreTimeScale ? AnimatorUpdateMode.UnscaledTime : AnimatorUpdateMode.Normal;
        }
    }

    /// <summary>A tween that only holds a sequence open for <paramref name="duration"/> seconds.</summary>
    public Tween CreateWaitTween(float duration)
    {
        var dummy = 0f;
        return Tweens.To(() => dummy, v => dummy = v, 1f, duration).SetEase(Ease.Linear);
    }

    /// <summary>Length of one tween animation: its delay plus its duration times its loops (one for endless).</summary>
    public static float GetTweenAnimationDuration(TweenAnimation animation) =>
        Math.Max(animation.Delay, 0f) + (Math.Max(animation.Duration, 0f) * (animation.Loops >= 2 ? animation.Loops : 1));

    /// <summary>Plays the window's tween animations for a show or a hide; true when the sequence waits for them.</summary>
    public bool PlayTweenAnimations(Sequence? sequence, bool show)
    {
        if (!useTweenAnimations || tweenAnimations.Count == 0 || !(show ? playTweenAnimationsOnShow : playTweenAnimationsOnHide))
        {
            return false;
        }

        var longest = 0f;
        var played = false;
        foreach (var animation in tweenAnimations)
        {
            if (animation == null || !animation.IsActive)
            {
                continue;
            }

            if (syncTweenAnimationUpdateMode)
            {
                animation.IsIndependentUpdate = ignoreTimeScale;
            }

            if (show)
            {
                if (recreateTweenAnimationsOnShow)
                {
                    animation.CreateTween(regenerate: true);
                }

                animation.PlayForward();
            }
            else
            {
                animation.PlayBackwards();
            }

            played = true;
            longest = Math.Max(longest, GetTweenAnimationDuration(animation));
        }

        if (!played)
        {
            return false;
        }

        if (sequence != null && waitTweenAnimationLength && longest > 0)
        {
            sequence.Join(CreateWaitTween(longest));
        }

        return longest > 0 && waitTweenAnimationLength;
    }

    private static bool JoinTween(Sequence sequence, Tween tween)
    {
        sequence.Join(tween);
        return true;
    }

    // The window's sequence and its fade, scale, move and wait, kept and played again at every show and hide as new
    // ones would be made (a window shows and hides again and again: a kept popup at every stage), with the values
    // they animate read from the fields set at each play.
    private readonly Action _sequenceCompleted;
    private Sequence _keptSequence;
    private Tweener<float> _fade;
    private Tweener<Vector2> _scale;
    private Tweener<Vector2> _move;
    private Tweener<float> _wait;
    private CanvasGroup? _fadeGroup;
    private RectTransform? _movedContent;
    private List<Action>? _completeListeners;

    // A show joins at most the animator's wait, the tween animations' wait, the fade, the scale and the move.
    private const int JoinedAtMost = 5;

    // Lists the listeners are copied into before they are called (a listener may add or remove some), taken from a
    // shared stock: a listener may start another window's transition, or this one's.
    private static readonly Stack<List<Action>> ListenerCopies = new();

    private Tweener<float> Fade(CanvasGroup group, float alpha)
    {
        _fadeGroup = group;
        _fade = Tweens.Replay(_fade, alpha, fadeDuration);
        _fade.SetEase(fadeEase);
        return _fade;
    }

    private Tweener<Vector2> Scale(RectTransform content, Vector2 scale)
    {
        _movedContent = content;
        _scale = Tweens.Replay(_scale, scale, fadeDuration);
        _scale.SetEase(scaleEase);
        return _scale;
    }

    private Tweener<Vector2> Move(RectTransform content, Vector2 position)
    {
        _movedContent = content;
        _move = Tweens.Replay(_move, position, fadeDuration);
        _move.SetEase(moveEase);
        return _move;
    }

    /// <summary>The kept <see cref="CreateWaitTween"/>: a tween that only holds the sequence open.</summary>
    private Tweener<float> KeptWait(float duration)
    {
        _wait = Tweens.Replay(_wait, 1f, duration);
        _wait.SetEase(Ease.Linear);
        return _wait;
    }

    private Sequence NewSequence()
    {
        var sequence = _keptSequence = Tweens.Replay(_keptSequence).SetUnscaled(ignoreTimeScale);
        seq = sequence;
        return sequence;
    }

    private void Finish(Sequence sequence, bool joined, List<Action> complete)
    {
        if (!joined)
        {
            sequence.AppendInterval(0f);
        }

        _completeListeners = complete;
        sequence.Completed += _sequenceCompleted;
    }

    /// <summary>The end of the sequence last started: a sequence killed or replaced before it ended calls nothing.</summary>
    private void SequenceCompleted()
    {
        if (!ReferenceEquals(seq, _keptSequence) || _completeListeners is not { } complete)
        {
            return;
        }

        _CompleteTween();
        Invoke(complete);
    }

    private void _CompleteTween()
    {
        seq = null;
        tweenState = TweenState.Stop;
    }

    private static void Invoke(List<Action> listeners)
    {
        if (listeners.Count == 0)
        {
            return;
        }

        var copy = ListenerCopies.Count > 0 ? ListenerCopies.Pop() : new List<Action>(listeners.Count);
        try
        {
            copy.AddRange(listeners);
            foreach (var listener in copy)
            {
                listener();
            }
        }
        finally
        {
            copy.Clear();
            ListenerCopies.Push(copy);
        }
    }
}
