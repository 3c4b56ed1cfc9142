using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// Instantiates interface templates by asset key through the asset manager and releases them again: each live
/// instance holds one reference of its key, dropped when the instance is released. Main thread.
/// </summary>
public static class UIAssetInstances
{
    /// <summary>True when a template or asset is known under <paramref name="key"/>.</summary>
    public static bool Exists(string key) => AssetSystem.Exists(key);

    /// <summary>A new instance of the template <paramref name="key"/> under <paramref name="parent"/>; fails when the
    /// key names no template or the template cannot be built.</summary>
    public static async Task<GameObject> InstantiateAsync(string key, GameObject? parent, CancellationToken token = default)
    {
        _ = AddressablesManager.Instance ?? throw new InvalidOperationException("The asset manager is not available.");
        var template = await AddressablesManager.LoadAssetAsync<ObjectTemplate>(key, token == default ? GameTask.SessionToken : token)
            ?? throw new KeyNotFoundException("No interface template under the key \"" + key + "\".");
        GameObject instance;
        try
        {
            instance = template.Instantiate(parent);
        }
        catch
        {
            AddressablesManager.ReleaseAsset(key, 0f);
            throw;
        }

        instance.AddComponent<InstanceKey>().Key = key;
        return instance;
    }

    /// <summary>Destroys an instance and gives its key's reference back.</summary>
    public static void Release(GameObject? instance)
    {
        if (instance == null)
        {
            return;
        }

        var marker = instance.GetComponent<InstanceKey>();
        var key = marker?.Key;
        if (marker != null)
        {
            marker.Key = null;
        }

        if (!instance.IsDestroyed)
        {
            GameObject.Destroy(instance);
        }

        if (key != null)
        {
            AddressablesManager.ReleaseAsset(key, 0f);
        }
    }

    /// <summary>Remembers the key an instance was made from.</summary>
    private sealed class InstanceKey : Component
    {
        public string? Key { get; set; }
    }
}
