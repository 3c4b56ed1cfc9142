using tovask.Engine.Async;
using tovask.Engine.Events;

namespace tovask;

/// <summary>
/// What makes a shop surface (the shop screen, the shop popup) redraw: a <c>ChangeProduct</c> of a tab it shows asks
/// for a refresh with a rebind, a <c>ChangeResource</c> for one without (prices turn to the short colour), and the
/// product container's daily invalidation fetches the shown tabs again and then rebinds. Requests of one frame are
/// merged into one refresh at the end of the frame, with a rebind when any asked for one, run only while the owner
/// still exists and is visible. Owned by its surface; main thread.
/// </summary>
public sealed class ShopRefreshFollower
{
    private readonly UIBase _owner;
    private readonly IReadOnlySet<int> _shownTabIds;
    private readonly Action<bool> _refresh;
    private ProductContainer? _container;
    private IDisposable? _productEvents;
    private IDisposable? _resourceEvents;
    private bool _pending;
    private bool _withRebind;

    public ShopRefreshFollower(UIBase owner, IReadOnlySet<int> shownTabIds, Action<bool> refresh)
    {
        _owner = owner;
        _shownTabIds = shownTabIds;
        _refresh = refresh;
    }

    /// <summary>How many merged refreshes ran.</summary>
    public int RefreshCount { get; private set; }

    public void Subscribe()
    {
        _productEvents = EventBus.Subscribe<ChangeProduct>(e =>
        {
            if (_owner.IsVisible && e.tabId > 0 && _shownTabIds.Contains(e.tabId))
            {
                Request(true);
            }
        });
        _resourceEvents = EventBus.Subscribe<ChangeResource>(_ =>
        {
            if (_owner.IsVisible)
            {
                Request(false);
            }
        });
        _container = ShopSectionBinding.Container;
        if (_container != null)
        {
            _container.OnDailyProductDataInvalidated += OnDailyProductDataInvalidated;
        }
    }

    public void Unsubscribe()
    {
        _productEvents?.Dispose();
        _productEvents = null;
        _resourceEvents?.Dispose();
        _resourceEvents = null;
        if (_container != null)
        {
            _container.OnDailyProductDataInvalidated -= OnDailyProductDataInvalidated;
        }

        _container = null;
    }

    private void OnDailyProductDataInvalidated()
    {
        if (!_owner.IsVisible || _container == null || _shownTabIds.Count == 0)
        {
            return;
        }

        _container.RequestProductTabs(_shownTabIds.ToList(), (success, _, _) =>
        {
            if (success && !_owner.GameObject.IsDestroyed && _owner.IsVisible)
            {
                Request(true);
            }
        }, false);
    }

    /// <summary>Asks for one refresh at the end of this frame (with a rebind when <paramref name="rebind"/>).</summary>
    public void Request(bool rebind)
    {
        _withRebind |= rebind;
        if (_pending)
        {
            return;
        }

        _pending = true;
        RefreshAtEndOfFrameAsync().Forget();
    }

    private async Task RefreshAtEndOfFrameAsync()
    {
        try
        {
            await GameTask.EndOfFrame(_owner.DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        var rebind = _withRebind;
        _pending = false;
        _withRebind = false;
        if (_owner.GameObject.IsDestroyed || !_owner.IsVisible)
        {
            return;
        }

        RefreshCount++;
        _refresh(rebind);
    }
}
