using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// A component that holds asset references and the objects instantiated through it for its scene object, and gives
/// them up at most once in its life: when destroyed (by default), when disabled (if set), or on
/// <see cref="ReleaseAll"/>. Each listed key is one reference, given back without delay. Main loop.
/// </summary>
public sealed class AddressableScopeMB : Behaviour
{
#pragma warning disable IDE1006 // The settings' documented field names.
    public bool _releaseOnDisable;
    public bool _releaseOnDestroy = true;
    public bool _destroyInstancesOnRelease = true;
#pragma warning restore IDE1006

    private readonly List<string> _keys = new(8);
    private readonly List<GameObject> _instances = new(8);
    private bool _released;

    /// <summary>The references held, in the order they were registered.</summary>
    public IReadOnlyList<string> Keys => _keys;

    public IReadOnlyList<GameObject> Instances => _instances;

    public bool IsReleased => _released;

    /// <summary>Lists a reference the scope gives back when it releases.</summary>
    public void RegisterKey(string key)
    {
        if (!string.IsNullOrEmpty(key))
        {
            _keys.Add(key);
        }
    }

    /// <summary>Borrows a held asset (a reference on a hit); with <paramref name="registerToRelease"/> the scope gives it
    /// back, otherwise the caller must.</summary>
    public T? Borrow<T>(string key, bool registerToRelease = true)
        where T : class
    {
        var asset = AddressablesManager.Instance?.GetAsset<T>(key);
        if (asset != null && registerToRelease)
        {
            RegisterKey(key);
        }

        return asset;
    }

    public void ReleaseNow(string key)
    {
        if (!string.IsNullOrEmpty(key) && _keys.Remove(key))
        {
            AddressablesManager.ReleaseAsset(key, 0);
        }
    }

    /// <summary>Loads an asset whose reference the scope then holds; none (nothing listed) when it did not load.</summary>
    public async Task<T?> LoadAsync<T>(string key, CancellationToken token)
        where T : class
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }

        var asset = await AddressablesManager.LoadAssetAsync<T>(key, token);
        if (asset != null)
        {
            RegisterKey(key);
        }

        return asset;
    }

    /// <summary>Instantiates the template <paramref name="key"/> under <paramref name="parent"/> and tracks the instance.</summary>
    public async Task<GameObject?> InstantiateAsync(string key, GameObject? parent, CancellationToken token)
    {
        var template = await LoadAsync<ObjectTemplate>(key, token);
        if (template == null)
        {
            return null;
        }

        var instance = template.Instantiate(parent);
        TrackInstance(instance);
        return instance;
    }

    public void TrackInstance(GameObject? instance)
    {
        if (instance != null && !instance.IsDestroyed)
        {
            _instances.Add(instance);
        }
    }

    public void DestroyInstanceNow(GameObject? instance)
    {
        if (instance != null && _instances.Remove(instance) && !instance.IsDestroyed)
        {
            GameObject.Destroy(instance);
        }
    }

    /// <summary>Gives every listed reference back and (by default) destroys the tracked instances; once only.</summary>
    public void ReleaseAll()
    {
        if (_released)
        {
            return;
        }

        _released = true;
        var keys = _keys.ToArray();
        _keys.Clear();
        foreach (var key in keys)
        {
            AddressablesManager.ReleaseAsset(key, 0);
        }

        if (_destroyInstancesOnRelease)
        {
            DestroyTracked();
        }

        _instances.Clear();
    }

    /// <summary>Destroys the tracked instances; the keys stay listed.</summary>
    public void DestroyAllInstances()
    {
        DestroyTracked();
        _instances.Clear();
    }

    protected override void OnDisable()
    {
        if (_releaseOnDisable)
        {
            ReleaseAll();
        }
    }

    protected override void OnDestroy()
    {
        if (_releaseOnDestroy)
        {
            ReleaseAll();
        }
    }

    private void DestroyTracked()
    {
        foreach (var instance in _instances.ToArray())
        {
            if (!instance.IsDestroyed)
            {
                GameObject.Destroy(instance);
            }
        }
    }
}

public static class AddressableScopeMBExtensions
{
    /// <summary>The scope component of the component's object, added when it has none; none for a none component.</summary>
    public static AddressableScopeMB? GetAddressableScope(this Component? component) =>
        component == null ? null : component.GameObject.GetOrAddComponent<AddressableScopeMB>();
}
