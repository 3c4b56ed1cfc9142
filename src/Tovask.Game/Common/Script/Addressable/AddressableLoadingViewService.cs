using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// A pool of loading views made from one view template (an object template whose instance carries an
/// <see cref="AddressableLoadingView"/>): <see cref="Acquire"/> gives a handle that, after the show delay, places a
/// view over a target rectangle; releasing the handle gives the view back, which returns to the pool root at the end
/// of the frame. At most <c>_maxPoolCount</c> idle views are kept. Main loop.
/// </summary>
public sealed class AddressableLoadingViewService : IDisposable
{
    /// <summary>The global service (owned by the UI manager); none while there is none.</summary>
    public static AddressableLoadingViewService? Global { get; set; }

    private readonly ObjectTemplate? _viewPrefab;
    private readonly GameObject? _poolRoot;
    private readonly float _showDelay;
    private readonly int _maxPoolCount;
    private readonly Stack<AddressableLoadingView> _pool = new();
    private readonly HashSet<AddressableLoadingView> _activeViews = new();
    private readonly HashSet<AddressableLoadingView> _pendingReturnViews = new();
    private bool _disposed;
    private IDisposable? _endOfFrame;

    public AddressableLoadingViewService(ObjectTemplate? viewPrefab, GameObject? poolRoot, int prewarmCount, float showDelay)
    {
        _viewPrefab = viewPrefab;
        _poolRoot = poolRoot;
        _maxPoolCount = Math.Max(1, prewarmCount);
        _showDelay = Math.Max(0f, showDelay);
        if (!IsAvailable)
        {
            return;
        }

        for (var i = 0; i < prewarmCount; i++)
        {
            if (MakeView() is { } view)
            {
                _pool.Push(view);
            }
        }
    }

    public bool IsAvailable => !_disposed && _viewPrefab != null && _poolRoot is { IsDestroyed: false };

    public static bool IsGlobalAvailable => Global is { IsAvailable: true };

    public float ShowDelay => _showDelay;

    public int PooledCount => _pool.Count;

    public int ActiveCount => _activeViews.Count;

    public static AddressableLoadingHandle? AcquireGlobal(RectTransform? target, CancellationToken token) =>
        target == null || Global == null ? null : Global.Acquire(target, token);

    /// <summary>A handle that shows a view over <paramref name="target"/> after the show delay; none when the service is
    /// unavailable or the target is none.</summary>
    public AddressableLoadingHandle? Acquire(RectTransform? target, CancellationToken token) =>
        !IsAvailable || target == null ? null : new AddressableLoadingHandle(this, target, _showDelay, token);

    /// <summary>A view from the pool (or a new one), hidden, inactive and marked active.</summary>
    public AddressableLoadingView? AcquireView()
    {
        if (!IsAvailable)
        {
            return null;
        }

        AddressableLoadingView? view = null;
        while (view == null && _pool.Count > 0)
        {
            var candidate = _pool.Pop();
            if (!candidate.IsDestroyed && !candidate.GameObject.IsDestroyed)
            {
                view = candidate;
            }
        }

        view ??= MakeView();
        if (view == null)
        {
            return null;
        }

        view.Hide();
        view.GameObject.SetActive(false);
        _activeViews.Add(view);
        return view;
    }

    /// <summary>Places an active view over <paramref name="target"/> and shows it.</summary>
    public async Task ShowAsync(AddressableLoadingView? view, RectTransform? target, CancellationToken token)
    {
        if (view == null || view.IsDestroyed || target == null || target.IsDestroyed || token.IsCancellationRequested || !_activeViews.Contains(view))
        {
            return;
        }

        PrepareView(view, target);
        if (!token.IsCancellationRequested && _activeViews.Contains(view))
        {
            await view.ShowAsync(token);
        }
    }

    /// <summary>Takes a view back: hidden at once, back in the pool at the end of the frame (at once if never placed).</summary>
    public void Release(AddressableLoadingView? view)
    {
        if (view == null || !_activeViews.Remove(view))
        {
            return;
        }

        if (view.IsDestroyed || view.GameObject.IsDestroyed)
        {
            return;
        }

        view.Hide();
        view.GameObject.SetActive(false);
        if (_disposed || _poolRoot is not { IsDestroyed: false })
        {
            GameObject.Destroy(view.GameObject);
            return;
        }

        if (view.GameObject.Parent == _poolRoot)
        {
            ReturnToPool(view);
            return;
        }

        _pendingReturnViews.Add(view);
        _endOfFrame ??= FrameLoop.AddHandler(FramePhase.EndOfFrame, ReturnPendingViews);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _endOfFrame?.Dispose();
        _endOfFrame = null;
        DestroyAll(_activeViews);
        DestroyAll(_pendingReturnViews);
        while (_pool.Count > 0)
        {
            var view = _pool.Pop();
            if (!view.GameObject.IsDestroyed)
            {
                GameObject.Destroy(view.GameObject);
            }
        }

        if (ReferenceEquals(Global, this))
        {
            Global = null;
        }
    }

    /// <summary>Puts a view over <paramref name="target"/>: stretched over it when the view is a rectangle, centred
    /// otherwise, drawn over the target's other children.</summary>
    public static void PrepareView(AddressableLoadingView view, RectTransform target)
    {
        view.Hide();
        var obj = view.GameObject;
        obj.SetActive(false);
        obj.SetParent(target.GameObject);
        if (obj.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchorMin = new System.Numerics.Vector2(0, 0);
            rect.AnchorMax = new System.Numerics.Vector2(1, 1);
            rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = System.Numerics.Vector2.Zero;
            rect.SizeDelta = System.Numerics.Vector2.Zero;
            rect.LocalScale = System.Numerics.Vector2.One;
        }
        else
        {
            var transform = SceneTransform.Of(obj);
            transform.LocalPosition = System.Numerics.Vector3.Zero;
            transform.LocalScale = System.Numerics.Vector3.One;
        }

        obj.SetAsLastSibling();
        obj.SetActive(true);
    }

    private AddressableLoadingView? MakeView()
    {
        if (!IsAvailable)
        {
            return null;
        }

        var obj = _viewPrefab!.Instantiate(_poolRoot);
        var view = obj.GetOrAddComponent<AddressableLoadingView>();
        view.Hide();
        obj.SetActive(false);
        return view;
    }

    // At the end of the frame in which they were given back, placed views go back under the pool root.
    private void ReturnPendingViews()
    {
        _endOfFrame?.Dispose();
        _endOfFrame = null;
        var views = _pendingReturnViews.ToList();
        _pendingReturnViews.Clear();
        foreach (var view in views)
        {
            if (view.IsDestroyed || view.GameObject.IsDestroyed)
            {
                continue;
            }

            if (_disposed || _poolRoot is not { IsDestroyed: false })
            {
                GameObject.Destroy(view.GameObject);
                continue;
            }

            view.GameObject.SetParent(_poolRoot);
            ReturnToPool(view);
        }
    }

    private void ReturnToPool(AddressableLoadingView view)
    {
        if (!view.GameObject.IsDestroyed && !_disposed && _poolRoot is { IsDestroyed: false } && _pool.Count < _maxPoolCount)
        {
            _pool.Push(view);
        }
        else if (!view.GameObject.IsDestroyed)
        {
            GameObject.Destroy(view.GameObject);
        }
    }

    private static void DestroyAll(HashSet<AddressableLoadingView> views)
    {
        foreach (var view in views)
        {
            if (!view.GameObject.IsDestroyed)
            {
                GameObject.Destroy(view.GameObject);
            }
        }

        views.Clear();
    }
}

/// <summary>
/// One request for a loading view over one target: the view is taken only once the show delay has passed, so loads
/// that end sooner show nothing; releasing (or disposing) cancels the wait or gives the view back, once. Main loop.
/// </summary>
public sealed class AddressableLoadingHandle : IDisposable
{
    private AddressableLoadingViewService? _service;
    private AddressableLoadingView? _view;
    private RectTransform? _target;
    private readonly CancellationTokenSource _showCTS;
    private readonly float _showDelay;
    private bool _released;

    public AddressableLoadingHandle(AddressableLoadingViewService service, RectTransform target, float showDelay, CancellationToken externalToken)
    {
        _service = service;
        _target = target;
        _showDelay = Math.Max(0f, showDelay);
        _showCTS = CancellationTokenSource.CreateLinkedTokenSource(externalToken);
        ShowDelayed(_showCTS.Token).Forget();
    }

    /// <summary>The view shown, none while waiting and after release.</summary>
    public AddressableLoadingView? View => _view;

    public bool IsReleased => _released;

    public void Release()
    {
        if (_released)
        {
            return;
        }

        _released = true;
        _showCTS.Cancel();
        _showCTS.Dispose();
        var service = _service;
        var view = _view;
        _service = null;
        _view = null;
        _target = null;
        service?.Release(view);
    }

    public void Dispose() => Release();

    private async Task ShowDelayed(CancellationToken token)
    {
        try
        {
            var elapsed = 0f;
            while (elapsed < _showDelay)
            {
                token.ThrowIfCancellationRequested();
                elapsed += GameTime.UnscaledDeltaTime;
                await GameTask.NextFrame(token);
            }

            token.ThrowIfCancellationRequested();
            var service = _service;
            var target = _target;
            if (_released || service == null || target == null || target.IsDestroyed || target.GameObject.IsDestroyed)
            {
                return;
            }

            var view = service.AcquireView();
            if (view == null)
            {
                return;
            }

            if (_released || token.IsCancellationRequested || _service != service || _target != target)
            {
                service.Release(view);
                return;
            }

            _view = view;
            await service.ShowAsync(view, target, token);
        }
        catch (OperationCanceledException)
        {
            // A released handle or a cancelled caller ends the show quietly.
        }
    }
}
