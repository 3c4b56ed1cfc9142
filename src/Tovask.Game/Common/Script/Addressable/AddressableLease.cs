namespace tovask;

/// <summary>
/// One reference on a key of the <see cref="AddressablesManager"/> and the asset it holds; disposing gives the
/// reference back (without delay) once. A lease converts to its asset. Main loop.
/// </summary>
public sealed class AddressableLease<T> : IDisposable
    where T : class
{
    private bool _disposed;

    public AddressableLease(string key, T? asset)
    {
        Key = key;
        Asset = asset;
    }

    /// <summary>The key whose record holds the reference; none after disposal.</summary>
    public string? Key { get; private set; }

    /// <summary>The asset; none after disposal.</summary>
    public T? Asset { get; private set; }

    public static implicit operator T?(AddressableLease<T> lease) => lease.Asset;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!string.IsNullOrEmpty(Key))
        {
            AddressablesManager.ReleaseAsset(Key, 0);
        }

        Asset = null;
        Key = null;
    }
}
