using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Engine.Motion;

/// <summary>
/// A tween set up on an object (a window's pop-in, a pulsing badge): what it animates, from and to, delay, duration,
/// loops and ease, with an id, an active flag and an independent-update flag (unscaled time). The tween is created
/// once and kept (not killed on completion), so it can play forward and backward, rewind and restart.
/// Main thread.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    private Tween? _tween;

    public string Id { get; set; } = string.Empty;
    public TweenAnimationKind Kind { get; set; } = TweenAnimationKind.Fade;
    public bool IsActive { get; set; } = true;
    public bool IsIndependentUpdate { get; set; }
    public bool AutoPlay { get; set; }
    public float Delay { get; set; }
    public float Duration { get; set; } = 0.3f;

    /// <summary>-1 loops for ever.</summary>
    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; } = LoopType.Restart;
    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>Start and end as numbers: x for fade, x and y for scale and move, the four channels for a colour.</summary>
    public Vector4 From { get; set; }

    public Vector4 To { get; set; } = Vector4.One;

    /// <summary>The tween while it exists.</summary>
    public Tween? Tween => _tween is { IsActive: true } t ? t : null;

    /// <summary>Builds the tween (again when <paramref name="regenerate"/>), at its start, paused unless <paramref name="andPlay"/>.</summary>
    public Tween CreateTween(bool regenerate = false, bool andPlay = false)
    {
        if (_tween is { IsActive: true } existing && !regenerate)
        {
            if (andPlay)
            {
                existing.Play();
            }

            return existing;
        }
        _tween?.Kill();
        _tween = (Replayed() ?? Build()).SetDelay(Delay).SetLoops(Loops, LoopType).SetEase(Ease).SetUnscaled(IsIndependentUpdate)
            .SetAutoKill(false).SetId(string.IsNullOrEmpty(Id) ? null : Id).SetTarget(this);
        _tween.Goto(0);
        if (andPlay)
        {
            _tween.Play();
        }

        return _tween;
    }

    public void PlayForward()
    {
        if (!IsActive)
        {
            return;
        }

        var t = CreateTween();
        t.IsUnscaled = IsIndependentUpdate;
        t.PlayForward();
    }

    public void PlayBackwards() => Tween?.PlayBackwards();

    public void Play() => PlayForward();

    public void Pause() => Tween?.Pause();

    public void Rewind() => Tween?.Rewind();

    public void Restart()
    {
        if (!IsActive)
        {
            return;
        }

        CreateTween().Restart();
    }

    /// <summary>Kills the tween (it is rebuilt by the next play).</summary>
    public void Kill(bool complete = false)
    {
        _tween?.Kill(complete);
        _tween = null;
    }

    /// <summary>Seconds one play lasts: delay plus all loops (infinite loops count once).</summary>
    public float TotalDuration => Delay + Duration * Math.Max(1, Loops);

    protected override void Start()
    {
        base.Start();
        if (AutoPlay && IsActive)
        {
            CreateTween(andPlay: true);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Kill();
    }

    /// <summary>The last tween built, played again as new by the next rebuild when it animates the same kind on the same
    /// components (the getter and setter it was made with still reach them), and what it was made for.</summary>
    private Tween? _built;
    private TweenAnimationKind _builtKind;
    private RectTransform? _builtRect;
    private Graphic? _builtGraphic;
    private CanvasGroup? _builtGroup;

    /// <summary>The last tween built, replayed as <see cref="Build"/> would make it now; null when it cannot stand for that one.</summary>
    private Tween? Replayed()
    {
        if (_built == null || _builtKind != Kind || !ReferenceEquals(_builtRect, GameObject.GetOrAddComponent<RectTransform>()))
        {
            return null;
        }

        switch (Kind)
        {
            case TweenAnimationKind.Scale or TweenAnimationKind.Move when _built is Tweener<Vector2> kept:
                return _built = Tweens.Replay(kept, new Vector2(To.X, To.Y), Duration).From(new Vector2(From.X, From.Y));
            case TweenAnimationKind.Color when _built is Tweener<Color> kept && ReferenceEquals(_builtGraphic, GameObject.GetComponent<Graphic>()):
                return _built = Tweens.Replay(kept, new Color(To.X, To.Y, To.Z, To.W), Duration).From(new Color(From.X, From.Y, From.Z, From.W));
            case TweenAnimationKind.Fade when _built is Tweener<float> kept && ReferenceEquals(_builtGraphic, GameObject.GetComponent<Graphic>())
                && ReferenceEquals(_builtGroup, GameObject.GetComponent<CanvasGroup>()):
                return _built = Tweens.Replay(kept, To.X, Duration).From(From.X);
            default:
                return null;
        }
    }

    /// <summary>Makes the tween now, stopped and applying nothing, for the first play to replay as it replays a tween
    /// played before (an owner about to play it in a busy moment makes it at its set-up instead).</summary>
    public void MakeAhead()
    {
        if (_built == null)
        {
            Build(ahead: true);
        }
    }

    private static readonly Func<float, float, float, float> FloatLerp = (a, b, t) => a + (b - a) * t;

    /// <summary>The tween of the kind set, made as <see cref="Tweens"/> makes one and started from its start value; made
    /// <paramref name="ahead"/>, stopped (not registered) and its start value not applied.</summary>
    private Tween Build(bool ahead = false)
    {
        var rt = GameObject.GetOrAddComponent<RectTransform>();
        _builtKind = Kind;
        _builtRect = rt;
        _builtGraphic = null;
        _builtGroup = null;
        switch (Kind)
        {
            case TweenAnimationKind.Scale:
                return _built = Made(() => rt.LocalScale, v => rt.LocalScale = v, new Vector2(To.X, To.Y), new Vector2(From.X, From.Y), Vector2.Lerp, ahead);
            case TweenAnimationKind.Move:
                return _built = Made(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, new Vector2(To.X, To.Y), new Vector2(From.X, From.Y), Vector2.Lerp, ahead);
            case TweenAnimationKind.Color:
            {
                var g = _builtGraphic = GameObject.GetComponent<Graphic>();
                return _built = Made(() => g?.Color ?? Color.White, v => { if (g != null) { g.Color = v; } }, new Color(To.X, To.Y, To.Z, To.W),
                    new Color(From.X, From.Y, From.Z, From.W), Color.Lerp, ahead);
            }
            default:
            {
                var group = _builtGroup = GameObject.GetComponent<CanvasGroup>();
                var g = _builtGraphic = GameObject.GetComponent<Graphic>();
                return _built = Made(() => group?.Alpha ?? g?.Alpha ?? 1f, v =>
                {
                    if (group != null)
                    {
                        group.Alpha = v;
                    }
                    else if (g != null)
                    {
                        g.Alpha = v;
                    }
                }, To.X, From.X, FloatLerp, ahead);
            }
        }
    }

    private Tweener<T> Made<T>(Func<T> getter, Action<T> setter, T end, T from, Func<T, T, float, T> lerp, bool ahead)
    {
        if (!ahead)
        {
            return Tweens.To(getter, setter, end, Duration, lerp).From(from);
        }

        var kept = new Tweener<T>(getter, setter, end, Duration, lerp);
        kept.Kill();
        return kept;
    }
}
