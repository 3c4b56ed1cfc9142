using System.Numerics;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>One pooled toast: places itself, writes its title and message, plays its sounds and animates. The base
/// toast does not hide itself; <see cref="TweenToastMessage"/> fades in, waits and fades out. Main thread.</summary>
public class ToastMessage : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ToastMessageUI? parentUI;
    public string toastSound = string.Empty;
    public ToastMessageUI.ShowToast showInfo;
    public Label? titleLabel;
    public Label? messageLabel;
    protected Action? mCallback;
    private bool _inited;
#pragma warning restore IDE1006

    /// <summary>The index of the template this toast was made from.</summary>
    public int TemplateIndex { get; set; }

    public bool isShow => GameObject.ActiveSelf;

    public RectTransform? Rect => GetComponent<RectTransform>();

    public void SetCallback(Action? callback) => mCallback = callback;

    public void Show(ToastMessageUI.ShowToast info)
    {
        if (!_inited)
        {
            _inited = true;
            Init();
        }

        showInfo = info;
        if (Rect is { } rt)
        {
            rt.AnchoredPosition = info.coordinateType == ToastMessageUI.CoordinateType.None ? Vector2.Zero : new Vector2(info.position.X, info.position.Y);
        }

        if (titleLabel != null)
        {
            titleLabel.Text = info.title;
        }

        if (messageLabel != null)
        {
            messageLabel.Text = info.message;
            FitMessage();
        }

        mCallback = info.callback;
        StartAnimate();
        if (toastSound.Length > 0)
        {
            tovask.Audio.AudioEvents.PlaySfx.Trigger(toastSound);
        }

        if (!string.IsNullOrEmpty(info.sfx))
        {
            tovask.Audio.AudioEvents.PlaySfx.Trigger(info.sfx);
        }
    }

    public virtual void Init()
    {
    }

    // The toast's and its message box's heights as made, taken at the first show.
    private float _madeHeight;
    private float _madeMessageHeight;

    /// <summary>A message longer than its box grows the toast upwards to hold it at its full size (the title row stays
    /// on top, and a toast without a title gives its row to the message), so no line runs over the rim or the edge.</summary>
    private void FitMessage()
    {
        if (messageLabel is not { } message || Rect is not { } rt || rt.SizeDelta.Y <= 0)
        {
            return;
        }

        var box = message.RectTransform;
        if (_madeHeight <= 0)
        {
            _madeHeight = rt.SizeDelta.Y;
            _madeMessageHeight = box.SizeDelta.Y;
        }

        var titleRow = titleLabel is { } title && string.IsNullOrEmpty(title.Text) ? title.RectTransform.SizeDelta.Y : 0f;
        var size = message.AutoSize ? message.MaxFontSize : message.FontSize;
        var needed = message.PreferredHeightFor(box.SizeDelta.X, size);
        var room = _madeMessageHeight + titleRow;
        var grow = Math.Max(0f, needed - room);
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, _madeHeight + grow);
        box.SizeDelta = new Vector2(box.SizeDelta.X, room + grow);
    }

    public virtual void Hide()
    {
        var callback = mCallback;
        mCallback = null;
        callback?.Invoke();
        parentUI?.DespawnLabel(this);
    }

    public virtual void StartAnimate()
    {
    }

    /// <summary>The queue's pause after this toast: 0.5 s of game time.</summary>
    public virtual Task WaitMessage(CancellationToken token) => GameTask.Delay(0.5, unscaled: false, token);

    protected override void OnDisable()
    {
        if (GameObject.ActiveSelf && parentUI != null && parentUI.activeList.Contains(this))
        {
            Hide();
        }
    }

    protected override void OnDestroy() => parentUI?.DestoryLabel(this);
}

/// <summary>A toast that animates in, stays <see cref="delayTime"/> seconds and animates out, in real time. With
/// tween animations on <see cref="tweenTarget"/> it plays those (the ones with the id <see cref="hideTweenId"/> hide
/// it, the others show it; without hide animations the show animations play backwards); without any it fades in
/// over 0.2 s, rising a little, and fades out. Main thread.</summary>
public class TweenToastMessage : ToastMessage
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public CanvasGroup? canvasGroup;
    public GameObject? tweenTarget;
    public float delayTime = 2f;
    public string hideTweenId = "hide";
    public readonly List<TweenAnimation> showAnimations = new();
    public readonly List<TweenAnimation> hideAnimations = new();
#pragma warning restore IDE1006

    private CancellationTokenSource? _animation;

    public const float FadeSeconds = 0.2f;

    /// <summary>The warning of an animation without its tween (the tween is made then).</summary>
    public const string TweenNullWarning = "Toast Tween Null";

    public override void Init()
    {
        base.Init();
        showAnimations.Clear();
        hideAnimations.Clear();
        if (tweenTarget == null)
        {
            return;
        }

        foreach (var animation in tweenTarget.GetComponents<TweenAnimation>())
        {
            (animation.Id == hideTweenId ? hideAnimations : showAnimations).Add(animation);
        }
    }

    public override void StartAnimate()
    {
        _animation?.Cancel();
        _animation = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        AnimateAsync(_animation.Token).Forget();
    }

    public override void Hide()
    {
        _animation?.Cancel();
        _animation = null;
        foreach (var animation in showAnimations.Concat(hideAnimations))
        {
            animation.Rewind();
        }

        base.Hide();
    }

    private async Task AnimateAsync(CancellationToken token)
    {
        try
        {
            if (showAnimations.Count > 0)
            {
                await PlayAsync(showAnimations, forward: true, token);
                await GameTask.Delay(delayTime, unscaled: true, token);
                await (hideAnimations.Count > 0 ? PlayAsync(hideAnimations, forward: true, token) : PlayAsync(showAnimations, forward: false, token));
                Hide();
                return;
            }

            var rt = Rect;
            var rest = rt?.AnchoredPosition ?? Vector2.Zero;
            await Fade(t => t, rt, rest, token);
            await GameTask.Delay(delayTime, unscaled: true, token);
            await Fade(t => 1 - t, rt, rest, token);
            Hide();
        }
        catch (OperationCanceledException)
        {
            // Hidden or destroyed while animating.
        }
    }

    /// <summary>Plays the animations of <see cref="tweenTarget"/> that share the id of the longest one in
    /// <paramref name="list"/> (all of them when that id is empty) and waits until the longest completes (forward)
    /// or has rewound (backwards).</summary>
    private async Task PlayAsync(List<TweenAnimation> list, bool forward, CancellationToken token)
    {
        TweenAnimation? chosen = null;
        foreach (var animation in list)
        {
            if (animation.Tween == null)
            {
                Log.Warn(TweenNullWarning);
                animation.CreateTween();
            }

            if (chosen == null || animation.TotalDuration > chosen.TotalDuration)
            {
                chosen = animation;
            }
        }

        var id = chosen?.Id ?? string.Empty;
        foreach (var animation in tweenTarget?.GetComponents<TweenAnimation>() ?? [])
        {
            if (id.Length > 0 && animation.Id != id)
            {
                continue;
            }

            if (forward)
            {
                animation.PlayForward();
            }
            else
            {
                animation.PlayBackwards();
            }
        }

        if (chosen?.Tween is not { } tween)
        {
            Log.Warn(TweenNullWarning);
            await GameTask.NextFrame(token);
            return;
        }

        while (tween.IsActive && (forward ? !tween.IsComplete : tween.Position > 0 || tween.IsPlaying))
        {
            await GameTask.NextFrame(token);
        }
    }

    private async Task Fade(Func<float, float> alphaOf, RectTransform? rt, Vector2 rest, CancellationToken token)
    {
        var timer = 0f;
        while (timer < FadeSeconds)
        {
            timer += GameTime.UnscaledDeltaTime;
            var a = SineIn(Math.Clamp(alphaOf(timer / FadeSeconds), 0f, 1f));
            if (canvasGroup != null)
            {
                canvasGroup.Alpha = a;
            }

            if (rt != null)
            {
                rt.AnchoredPosition = rest + new Vector2(0, -24 * (1 - a));
            }

            await GameTask.NextFrame(token);
        }

        var end = alphaOf(1);
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = end;
        }

        if (rt != null)
        {
            rt.AnchoredPosition = rest;
        }
    }

    private static float SineIn(float t) => 1 - MathF.Cos(t * MathF.PI / 2);
}
