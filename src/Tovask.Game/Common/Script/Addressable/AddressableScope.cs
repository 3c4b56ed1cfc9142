using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// Entry points that hold assets for their caller: a load into a lease, an instance of an object template together
/// with its template's lease, a borrow of an already held asset into a multi-key scope. Main loop.
/// </summary>
public static class AddressableScope
{
    /// <summary>The asset of <paramref name="key"/> in a lease holding the load's reference; none when it did not load.</summary>
    public static async Task<AddressableLease<T>?> Get<T>(string key, CancellationToken token)
        where T : class
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }

        var asset = await AddressablesManager.LoadAssetAsync<T>(key, token);
        return asset == null ? null : new AddressableLease<T>(key, asset);
    }

    public static Task<AddressableLease<ObjectTemplate>?> GetPrefab(string key, CancellationToken token) => Get<ObjectTemplate>(key, token);

    /// <summary>An instance of the template <paramref name="key"/> under <paramref name="parent"/>, the template's
    /// lease and a disposable that destroys the instance; three nones when the template does not load.</summary>
    public static async Task<(GameObject? instance, AddressableLease<ObjectTemplate>? lease, IDisposable? disposer)> InstantiateWithLease(string key, GameObject? parent, CancellationToken token)
    {
        var lease = await GetPrefab(key, token);
        if (lease?.Asset == null)
        {
            return (null, null, null);
        }

        var instance = lease.Asset.Instantiate(parent);
        return (instance, lease, new ActionDisposable(() =>
        {
            if (!instance.IsDestroyed)
            {
                GameObject.Destroy(instance);
            }
        }));
    }

    /// <summary>Borrows a held asset into <paramref name="scope"/> (which then gives the reference back); none when the
    /// key is not held with that type. Starts no load.</summary>
    public static T? AddToScope<T>(AddressableMultiScope? scope, string key)
        where T : class
    {
        if (scope == null || string.IsNullOrEmpty(key))
        {
            return null;
        }

        var asset = AddressablesManager.Instance?.GetAsset<T>(key);
        if (asset != null)
        {
            scope.Add(key);
        }

        return asset;
    }

    /// <summary>Runs an action once, on the first disposal.</summary>
    public sealed class ActionDisposable : IDisposable
    {
        private Action? _onDispose;
        private bool _disposed;

        public ActionDisposable(Action? onDispose)
        {
            _onDispose = onDispose;
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            var action = _onDispose;
            _onDispose = null;
            action?.Invoke();
        }
    }
}

/// <summary>
/// A disposable list of keys, one entry per reference held (a key can be listed more than once); disposing gives each
/// entry back once, without delay. Main loop.
/// </summary>
public sealed class AddressableMultiScope : IDisposable
{
    private readonly List<string> _keys = new(8);
    private bool _disposed;

    /// <summary>The references held, in the order they were added.</summary>
    public IReadOnlyList<string> Keys => _keys;

    /// <summary>Lists a reference; a key added after disposal is kept on the list but never released by the scope.</summary>
    public void Add(string key)
    {
        if (!string.IsNullOrEmpty(key))
        {
            _keys.Add(key);
        }
    }

    /// <summary>Gives one listed reference of <paramref name="key"/> back now.</summary>
    public void ReleaseNow(string key)
    {
        if (!string.IsNullOrEmpty(key) && _keys.Remove(key))
        {
            AddressablesManager.ReleaseAsset(key, 0);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        var keys = _keys.ToArray();
        _keys.Clear();
        foreach (var key in keys)
        {
            AddressablesManager.ReleaseAsset(key, 0);
        }
    }
}
