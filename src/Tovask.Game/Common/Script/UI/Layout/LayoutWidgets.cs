using System.Numerics;
using tovask.Engine.Async;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>A layout group whose children glide to their new places over <see cref="duration"/> instead of jumping
/// when the layout changes; a newly added child appears at its place at full scale. Main thread.</summary>
public sealed class AnimatedLayoutGroup : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public float duration = 0.25f;
    public Ease ease = Ease.OutQuad;
#pragma warning restore IDE1006

    private RectTransform? _rect;
    private LayoutGroup? _group;
    private ContentSizeFitter? _fitter;
    private readonly Dictionary<GameObject, Vector2> _oldPlaces = new();
    private readonly List<RectTransform> _activeChildren = new();
    private readonly Dictionary<RectTransform, Tweener<Vector2>> _glides = new();

    public void AnimateLayout(GameObject? newlyAdded = null)
    {
        Find();
        StopChildTweens();
        var old = _oldPlaces;
        old.Clear();
        foreach (var child in ActiveChildren())
        {
            if (!ReferenceEquals(child.GameObject, newlyAdded))
            {
                old[child.GameObject] = child.AnchoredPosition;
            }
        }

        Rebuild();
        if (_glides.Count > GameObject.ChildCount)
        {
            ForgetLeftChildren();
        }

        foreach (var child in ActiveChildren())
        {
            var target = child.AnchoredPosition;
            if (ReferenceEquals(child.GameObject, newlyAdded) || !old.TryGetValue(child.GameObject, out var from))
            {
                child.AnchoredPosition = target;
                child.LocalScale = Vector2.One;
                continue;
            }

            child.AnchoredPosition = from;
            if (Vector2.DistanceSquared(from, target) > 0.01f)
            {
                // Each child keeps its glide and plays it again (the children above were stopped first).
                var rt = child;
                var glide = _glides.TryGetValue(rt, out var kept)
                    ? Tweens.Replay(kept, target, duration)
                    : NewGlide(rt, target);
                _glides[rt] = glide.SetEase(ease).SetTarget(rt);
            }
        }
    }

    // Made apart from the layout walk: a glide's getter and setter hold the child, and a capture in the walk would be
    // made at every child that glides, kept glide or not.
    private Tweener<Vector2> NewGlide(RectTransform rt, Vector2 target) =>
        Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, target, duration);

    public void ApplyLayoutImmediate()
    {
        Find();
        StopChildTweens();
        Rebuild();
    }

    protected override void OnEnable() => ApplyLayoutImmediate();

    private void Find()
    {
        _rect ??= GetComponent<RectTransform>();
        _group ??= GetComponent<LayoutGroup>();
        _fitter ??= GetComponent<ContentSizeFitter>();
    }

    /// <summary>The active children's rectangles, in child order, in a kept list filled anew on each call (a copy:
    /// moving them does not change it).</summary>
    private List<RectTransform> ActiveChildren()
    {
        var list = _activeChildren;
        list.Clear();
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && children[i].GetComponent<RectTransform>() is { } rt)
            {
                list.Add(rt);
            }
        }

        return list;
    }

    /// <summary>Drops the kept glides of children that left the group (moved elsewhere or destroyed).</summary>
    private void ForgetLeftChildren()
    {
        foreach (var rt in _glides.Keys)
        {
            if (rt.GameObject.IsDestroyed || !ReferenceEquals(rt.GameObject.Parent, GameObject))
            {
                _glides.Remove(rt);
            }
        }
    }

    private void StopChildTweens()
    {
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<RectTransform>() is { } rt)
            {
                Tweens.KillTarget(rt);
            }
        }
    }

    private void Rebuild()
    {
        if (_group != null)
        {
            _group.Enabled = true;
        }

        if (_fitter != null)
        {
            _fitter.Enabled = true;
        }

        if (_rect != null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(_rect);
        }

        if (_group != null)
        {
            _group.Enabled = false;
        }

        if (_fitter != null)
        {
            _fitter.Enabled = false;
        }
    }
}

/// <summary>Turns named animation events into listener lists. Main thread.</summary>
public sealed class AnimationEventRelay : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public readonly List<Action> onStart = new();
    public readonly List<Action> onOpen = new();
    public readonly List<Action> onRewardShow = new();
    public readonly List<Action> onFinish = new();
    public readonly List<Action> onClose = new();
    public readonly List<Action> onEvent01 = new();
    public readonly List<Action> onEvent02 = new();
    public readonly List<Action> onEvent03 = new();
#pragma warning restore IDE1006

    public void InvokeStart() => Raise(onStart);

    public void InvokeOpen() => Raise(onOpen);

    public void InvokeRewardShow() => Raise(onRewardShow);

    public void InvokeFinish() => Raise(onFinish);

    public void InvokeClose() => Raise(onClose);

    public void InvokeEvent01() => Raise(onEvent01);

    public void InvokeEvent02() => Raise(onEvent02);

    public void InvokeEvent03() => Raise(onEvent03);

    private static void Raise(List<Action> listeners)
    {
        foreach (var l in listeners.ToArray())
        {
            l();
        }
    }
}

/// <summary>A fill bar driven by a tween: each new fill kills the running one where it stands. Main thread.</summary>
public class DisplaySlider : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Image? fill;
    private Tween? fillAmountTween;
#pragma warning restore IDE1006

    public float Fill
    {
        get => fill?.FillAmount ?? 0;
        set
        {
            if (fill != null)
            {
                fill.FillAmount = value;
            }
        }
    }

    public void PlayFillAmount(float value, float duration) => PlayFillAmount(value, duration, null);

    public void PlayFillAmount(float value, float duration, Action? onComplete)
    {
        fillAmountTween?.Kill();
        fillAmountTween = null;
        if (fill == null)
        {
            return;
        }

        var tween = Tweens.To(() => Fill, v => Fill = v, value, duration).SetTarget(this);
        if (onComplete != null)
        {
            tween.OnComplete(onComplete);
        }

        fillAmountTween = tween;
    }

    public async Task PlayFillAmountAsync(float value, float duration, CancellationToken token = default)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        PlayFillAmount(value, duration, () => done.TrySetResult());
        var tween = fillAmountTween;
        using var registration = token.Register(() =>
        {
            tween?.Kill();
            done.TrySetCanceled(token);
        });
        if (tween == null)
        {
            return;
        }

        await done.Task;
    }

    protected override void Awake() => fill ??= GetComponent<Image>() ?? GetComponentInChildren<Image>();
}

/// <summary>A circular gauge's fill (an image filled radially) with an effect placed at the fill's tip. Main thread.</summary>
public sealed class GaugeEffectController : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Image? gaugeImage;
    public RectTransform? effect;
    public float fillAmount;
    public float radius = 100;
    public float startAngle;
    public float midAngle = 90;
    public float endAngle = 180;
#pragma warning restore IDE1006

    public void SetFill(float value) => fillAmount = Math.Clamp(value, 0, 1);

    /// <summary>The tip angle in degrees: start to mid over the first half of the fill, mid to end over the second.</summary>
    public float TipAngle()
    {
        if (fillAmount <= 0.5f)
        {
            var t = Math.Clamp(2 * fillAmount, 0, 1);
            return startAngle + (t * (midAngle - startAngle));
        }

        var u = Math.Min(2 * (fillAmount - 0.5f), 1);
        return midAngle + (u * (endAngle - midAngle));
    }

    protected override void Update()
    {
        if (gaugeImage == null || effect == null)
        {
            return;
        }

        gaugeImage.FillAmount = fillAmount;
        var a = TipAngle() * MathF.PI / 180;
        effect.AnchoredPosition = new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
    }
}

/// <summary>The sale badge of a shop product: hidden for no sale, else the sale title and the percentage.</summary>
public class ProductSaleBadge : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? image;
    public Label? title;
    public Label? description;
    private SaleType _saleType;
    private int _saleValue;
#pragma warning restore IDE1006

    public void ShowUI(SaleType saleType, int saleValue)
    {
        _saleType = saleType;
        _saleValue = saleValue;
        if (saleType == SaleType.None)
        {
            HideUI();
        }
        else
        {
            ShowUI();
        }
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (title != null)
        {
            title.Text = LocalizationManager.GetLoc("ui", "saleTitle_" + _saleType);
        }

        if (description != null && _saleType == SaleType.Sale)
        {
            description.Text = _saleValue.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
    }
}

/// <summary>The base of view-model collections: created subscribed; disposing unsubscribes.</summary>
public class VMCollection : IDisposable
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    protected bool mSubscribe;
#pragma warning restore IDE1006

    public VMCollection() => mSubscribe = true;

    public virtual void Dispose()
    {
        _SetSubscribe(false);
        GC.SuppressFinalize(this);
    }

    /// <summary>Stores the flag; true when it changed.</summary>
    protected virtual bool _SetSubscribe(bool subscribe)
    {
        if (mSubscribe == subscribe)
        {
            return false;
        }

        mSubscribe = subscribe;
        return true;
    }
}
