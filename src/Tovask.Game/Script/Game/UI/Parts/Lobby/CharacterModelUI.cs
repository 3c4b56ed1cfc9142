/*
 * Puts a pooled skeleton figure into a widget. ShowUI takes the bundle and skin from an
 * IModelGetter, then either changes the skin of the bound figure or starts LateBindingAsync, which
 * awaits the pool and passes the object to BindingComplete. Time, colour and flip settings live in
 * fields that are written to the figure again at binding, so they can be set before one exists.
 * Loading and cancelling share _bindingCts and _requestVersion, which tell a current result from
 * an outdated one. Hiding and destroying call CancelLoad before ReleaseAsset.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// A character's animated figure inside the interface: spawns the model object of the UI bundle ("UI_" + the row's
/// model) from the interface pool, binds it under itself, applies skin, grey look, colour, flip and time settings and
/// plays the queued animations. Loads are asynchronous; a newer request always wins over an older one still loading
/// (the older result is given back to the pool unseen). Hiding or destroying releases the model. Main thread.
/// </summary>
public class CharacterModelUI : UIBase
{
    /// <summary>A model named by hand: its bundle and skin.</summary>
    public sealed class ModelData : IModelGetter
    {
        private readonly string _bundleName;
        private readonly string _skin;

        public ModelData(string bundleName, string skin)
        {
            _bundleName = bundleName ?? string.Empty;
            _skin = skin ?? string.Empty;
        }

        public string GetBundleName() => _bundleName;

        /// <summary>
        /// ShowUI compares and stores this prefixed form, so "Hero" is tracked as "UI_Hero" in
        /// _bundleName.
        /// </summary>
        public string GetUIBundleName() => "UI_" + _bundleName;

        public string GetSkin() => _skin;
    }

    public readonly record struct AnimationInfo(string animationName, bool loop);

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public string bundleName = string.Empty;
    public string skin = string.Empty;
    /// <summary>
    /// Used for both spawning and despawning; changing it while a figure is bound or loading would
    /// return that object under a different pool type.
    /// </summary>
    public PrefabPoolManager.PoolType poolType = PrefabPoolManager.PoolType.UI;
    public float modelScale = 1f;
    public Color grayTint = new(0.45f, 0.45f, 0.5f, 1f);
    /// <summary>
    /// Animations requested while no active figure could play them; ApplyAnimation empties the
    /// queue at the next binding.
    /// </summary>
    public Queue<AnimationInfo> animationInfos = new();
    public string mAnimationName = "Idle";
#pragma warning restore IDE1006

    private float _timeScale = 1f;
    private bool _unscaledTime;
    private float _alpha = 1f;
    private bool _grayScale;
    private bool _flip;
    /// <summary>
    /// Loop flag that belongs to mAnimationName; the two change together when an animation starts,
    /// so a rebind can replay it the same way.
    /// </summary>
    private bool _loopAnimation = true;
    private IModelGetter? _modelGetter;
    private SkeletonAnimation? _model;
    private string _bundleName = string.Empty;
    private string _skin = string.Empty;
    /// <summary>
    /// Set from the start of a load until its result arrives or CancelLoad runs; IsLoading is read
    /// from it.
    /// </summary>
    private CancellationTokenSource? _bindingCts;
    /// <summary>
    /// Rises in CancelLoad and again in LateBindingAsync. From 0, the first request holds version
    /// 2; a hide makes it 3, so the result for 2 no longer matches and goes back to the pool.
    /// </summary>
    private int _requestVersion;
    private bool _shownFromLayout;

    /// <summary>The bound figure, or none.</summary>
    public SkeletonAnimation? Model => _model;

    /// <summary>The UI bundle of the bound figure.</summary>
    public string BoundBundle => _bundleName;

    public string BoundSkin => _skin;

    public string CurrentAnimation => mAnimationName;

    public float timeScale
    {
        get => _timeScale;
        set
        {
            _timeScale = value;
            if (_model != null)
            {
                _model.TimeScale = value;
            }
        }
    }

    public bool unscaledTime
    {
        get => _unscaledTime;
        set
        {
            _unscaledTime = value;
            if (_model != null)
            {
                _model.UnscaledTime = value;
            }
        }
    }

    public float alpha
    {
        get => _alpha;
        set
        {
            _alpha = value;
            ApplyColour();
        }
    }

    public bool grayScale
    {
        get => _grayScale;
        set
        {
            _grayScale = value;
            ApplyColour();
        }
    }

    /// <summary>Shows the model of <paramref name="modelGetter"/>; a non-empty animation name becomes the current one.
    /// The same getter again only shows the widget; another one reloads only when its UI bundle differs.</summary>
    public void ShowUI(IModelGetter? modelGetter, string? animationName)
    {
        if (!string.IsNullOrEmpty(animationName))
        {
            mAnimationName = animationName;
        }

        if (modelGetter != null && !ReferenceEquals(modelGetter, _modelGetter))
        {
            _modelGetter = modelGetter;
            var bundle = modelGetter.GetUIBundleName();
            var skinName = modelGetter.GetSkin();
            // While a load is pending, _bundleName still describes the older figure. With A bound
            // and B loading, a request for A must start a new load even though the names match, or
            // B would arrive and replace it.
            if (_model == null || !string.Equals(_bundleName, bundle, StringComparison.Ordinal) || IsLoading)
            {
                LateBindingAsync(bundle, skinName).Forget();
            }
            else
            {
                SetSkin(skinName);
            }
        }

        ShowUI();
    }

    /// <summary>True while a requested model has not arrived yet.</summary>
    public bool IsLoading => _bindingCts != null;

    public override void HideUI()
    {
        // Cancelling first keeps a pending load from binding a figure after the release.
        // Forgetting the getter lets the same one load again on the next ShowUI.
        CancelLoad();
        ReleaseAsset();
        _modelGetter = null;
        base.HideUI();
    }

    public void SetSkin(string? skinName)
    {
        // Skips the skin already applied. _skin changes only when the skeleton accepts the name,
        // so a refused skin can be tried again.
        if (_model?.Skeleton is not { } skeleton || string.IsNullOrEmpty(skinName) || string.Equals(skinName, _skin, StringComparison.Ordinal))
        {
            return;
        }

        if (skeleton.SetSkin(skinName))
        {
            _skin = skinName;
        }
    }

    public void Flip(bool isFlip)
    {
        // Kept even when the figure is missing or inactive, since BindingComplete reads it.
        _flip = isFlip;
        if (_model?.Skeleton is { } skeleton && _model.GameObject.ActiveInHierarchy)
        {
            skeleton.FlipX = isFlip;
        }
    }

    public void SetAnimation(int track, string name, bool loop)
    {
        // A new animation replaces whatever was waiting, on both branches.
        animationInfos.Clear();
        if (_model?.AnimationState is { } state && _model.GameObject.ActiveInHierarchy)
        {
            mAnimationName = name;
            _loopAnimation = loop;
            state.SetAnimation(track, name, loop);
        }
        else
        {
            // Only name and loop are queued; ApplyAnimation plays them on track 0.
            animationInfos.Enqueue(new AnimationInfo(name, loop));
        }
    }

    public void AddAnimation(int track, string name, bool loop, float delay)
    {
        if (_model?.AnimationState is { } state && _model.GameObject.ActiveInHierarchy)
        {
            var entry = state.AddAnimation(track, name, loop, delay);
            if (entry != null)
            {
                // The entry waits its turn on the track, so the current name and loop change when
                // it starts, not when it is added.
                entry.Start += _ =>
                {
                    mAnimationName = name;
                    _loopAnimation = loop;
                };
            }
        }
        else
        {
            animationInfos.Enqueue(new AnimationInfo(name, loop));
        }
    }

    public void SetOffset(float x, float y, float z)
    {
        // Acts on the bound figure only and is not remembered; BindingComplete places the next one
        // at zero. z is not used.
        if (_model?.GameObject.GetComponent<RectTransform>() is { } rt)
        {
            rt.AnchoredPosition = new Vector2(x, y);
        }
    }

    public void SetScale(float x, float y, float z)
    {
        // Only x is used, as one uniform scale. The next binding goes back to modelScale.
        if (_model != null)
        {
            _model.Scale = x;
        }
    }

    protected override void Start()
    {
        base.Start();
        if (!_shownFromLayout && !string.IsNullOrEmpty(bundleName))
        {
            _shownFromLayout = true;
            // The empty animation name leaves mAnimationName as it is, "Idle" by default.
            ShowUI(new ModelData(bundleName, skin), string.Empty);
        }
    }

    protected override void OnDestroy()
    {
        CancelLoad();
        ReleaseAsset();
        base.OnDestroy();
    }

    private async Task LateBindingAsync(string bundle, string skinName)
    {
        CancelLoad();
        var cts = new CancellationTokenSource();
        _bindingCts = cts;
        var version = ++_requestVersion;
        GameObject? spawned;
        try
        {
            spawned = await PrefabPoolManager.SpawnAsync(poolType, bundle, 0, 10f, cts);
        }
        catch (OperationCanceledException)
        {
            // CancelLoad has already cleared _bindingCts, and a newer request may have stored its
            // own source there, so the field is left alone.
            return;
        }

        if (version != _requestVersion || cts.IsCancellationRequested || IsDestroyed)
        {
            // A newer request (or a hide) came while this one loaded: its result is given back unseen.
            PrefabPoolManager.Despawn(poolType, spawned);
            return;
        }

        // Reached only by the current request; CancelLoad disposes the source of a superseded one.
        _bindingCts = null;
        cts.Dispose();
        if (spawned != null)
        {
            BindingComplete(bundle, skinName, spawned);
        }
    }

    private void BindingComplete(string bundle, string skinName, GameObject spawned)
    {
        // The old figure stays visible until its replacement has loaded, and is returned only
        // here.
        ReleaseAsset();
        _bundleName = bundle;
        try
        {
            var graphic = spawned.GetComponent<SkeletonAnimation>();
            if (graphic == null)
            {
                // _model stays null on this path, so the next different getter loads again even
                // for the same bundle.
                PrefabPoolManager.Despawn(poolType, spawned);
                return;
            }

            spawned.SetParent(GameObject);
            var rt = spawned.GetOrAddComponent<RectTransform>();
            rt.Place(new Vector2(0.5f, 0), Vector2.Zero, rt.Size, new Vector2(0.5f, 0));
            graphic.RaycastTarget = false;
            graphic.Scale = modelScale;
            _model = graphic;
            graphic.UnscaledTime = _unscaledTime;
            graphic.TimeScale = _timeScale;
            _skin = string.Empty;
            SetSkin(skinName);
            ApplyColour();
            if (graphic.Skeleton != null)
            {
                // Written directly because Flip needs an object active in the hierarchy, and this
                // one is activated last, once it is fully set up.
                graphic.Skeleton.FlipX = _flip;
            }

            ApplyAnimation();
            spawned.SetActive(true);
        }
        catch (Exception ex)
        {
            Log.Error("bundleName : " + bundle + " _skin : " + _skin + " Skeleton : " + (_model?.Skeleton?.Data.ToString() ?? string.Empty) + " Error : " + ex.Message);
        }
    }

    private void ApplyColour()
    {
        if (_model == null)
        {
            return;
        }

        var colour = _grayScale ? grayTint : Color.White;
        _model.Color = colour.WithAlpha(_alpha);
    }

    private void ApplyAnimation()
    {
        if (_model?.AnimationState is not { } state)
        {
            return;
        }

        // Queued animations take precedence over mAnimationName: the first plays at once and the
        // rest follow in order with delay 0.
        if (animationInfos.Count > 0)
        {
            var first = animationInfos.Dequeue();
            mAnimationName = first.animationName;
            _loopAnimation = first.loop;
            state.SetAnimation(0, first.animationName, first.loop);
            while (animationInfos.Count > 0)
            {
                var next = animationInfos.Dequeue();
                var entry = state.AddAnimation(0, next.animationName, next.loop, 0);
                if (entry != null)
                {
                    entry.Start += _ =>
                    {
                        mAnimationName = next.animationName;
                        _loopAnimation = next.loop;
                    };
                }
            }
        }
        else if (!string.IsNullOrEmpty(mAnimationName))
        {
            state.SetAnimation(0, mAnimationName, _loopAnimation);
        }
    }

    private void ReleaseAsset()
    {
        // Without a pool instance there is nowhere to return the object, so only the references
        // are dropped.
        if (_model != null && PrefabPoolManager.HasInstance)
        {
            PrefabPoolManager.Despawn(poolType, _model.GameObject);
        }

        _model = null;
        _bundleName = string.Empty;
        _skin = string.Empty;
    }

    private void CancelLoad()
    {
        if (_bindingCts != null)
        {
            _bindingCts.Cancel();
            _bindingCts.Dispose();
            _bindingCts = null;
        }

        // Raised even with no load pending, so a result from any earlier request fails the version
        // check.
        _requestVersion++;
    }
}
